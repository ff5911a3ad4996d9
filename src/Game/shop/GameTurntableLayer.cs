using System.Globalization;
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;

namespace Pondrel.Game.Shop;

/// <summary>
/// The lucky wheel pop-up: the free wheel of eight slots with six chance lamps, spun for free once a day and then
/// for rewarded videos; its purchase slot switches to the paid wheel of six slots, spun when shop row 12 is bought.
/// Every reward is paid the moment a spin starts (so closing or quitting keeps it); the ten-second spin and the
/// fly-outs only show it. A paid spin bought while the wheel was shut is handed in by the opener.
/// </summary>
[TemplateComponent]
public sealed partial class GameTurntableLayer : BaseUIForm
{
    public const string NAME = GameDef.UILAYER_TURNTABLELAYER;
    public const int PaidSpinRow = MySdkTool.TurntableShopRow;
    public const string VideoPlacement = nameof(MySdkTool.VIDEO_INDEX.Spin);
    public const string SpinClip = "clip_wheel_all";
    public const string CollectClip = "clip_wheel_collect_item";
    public const string FireworksClip = "clip_wheel_fireworks";
    public const string Atlas = "MainTex_5";
    public const int LampCount = GameTurntableLayerDataModel.MAX_TURN_COUNT;
    /// <summary>An opener hands a pending paid spin in this long after opening the wheel.</summary>
    public const float PendingSpinDelay = 1f;

    /// <summary>Set by the opener: run when the player closes the wheel.</summary>
    [TemplateIgnore] public Action? CloseBackFunc;
    /// <summary>Set by the opener: the world point the wheel shrinks into when closed (its entrance); none shrinks it in place.</summary>
    [TemplateIgnore] public Vector2? TargetPos;
    /// <summary>The ease of the ten-second spin; the template sets it.</summary>
    public AnimationCurve MyRotationCurve = new(new Keyframe(0, 0, 0, 0.8f), new Keyframe(0.12f, 0.16f, 2.2f, 2.2f), new Keyframe(1, 1, 0, 0));

    [TemplateIgnore] public Node? GameProbability, FreeTable, PayTable, TouchMask, CoinRoot, Free_Efect, BYGlow_free, BYGlow_Pay;
    [TemplateIgnore] public Text? CoinNum;
    /// <summary>The free wheel's three slot highlights.</summary>
    [TemplateIgnore] public Node?[] GaoGuang = new Node?[3];
    /// <summary>The booster counters under the wheel: back, shuffle, hint; where won boosters fly.</summary>
    [TemplateIgnore] public Node[] BotItems = Array.Empty<Node>();
    [TemplateIgnore] public ShopItemInfo? _packShopInfo;
    /// <summary>A paid spin is turning: the wheel cannot be closed.</summary>
    public bool IsInSpin;

    // A spin, its reward show or a switch between the wheels is running; a late store result waits meanwhile.
    private bool _busy;
    private bool _closed;
    private bool _tookTouch;

    private static GameTurntableLayerDataModel Wheel => GameTurntableLayerDataModel.GetInstance();
    private static GameGlobalDataModel Model => GameGlobalDataModel.GetInstance();

    /// <summary>Opens the wheel as an entrance does; a pending paid spin (<paramref name="pendingId"/> 12) is handed in a second later.</summary>
    public static GameTurntableLayer? Open(Action? closeBack, Vector2? targetPos, int pendingId = 0)
    {
        var layer = UIManager.GetInstance().ShowUIForms(NAME, GameDef.UILAYER_PATH_LAYER_1)?.GetComponent<GameTurntableLayer>();
        if (layer == null)
        {
            Log.Warn($"{NAME}: the lucky wheel did not open.");
            return null;
        }
        layer.CloseBackFunc = closeBack;
        layer.TargetPos = targetPos;
        Tween.DelayedCall(PendingSpinDelay, () => layer.UntreatedPurchaseSucKey(pendingId)).SetTarget(layer);
        return layer;
    }

    protected override void Awake()
    {
        CurrentUIType.UIForms_Type = UIFormType.PopUp;
        CurrentUIType.UIForms_ShowMode = UIFormShowMode.Normal;
        CurrentUIType.UI_IsCanBack = true;
        var facade = ApplicationFacade.Current;
        facade.RemoveMediator(GameTurntableLayerMediator.NAME);
        facade.RegisterMediator(new GameTurntableLayerMediator(this));
        _packShopInfo = ShopScrollView.CatalogueItem(PaidSpinRow);
    }

    protected override void Start()
    {
        // Today's state from its record, so the wheel never shows a day the model has not caught up with.
        Wheel.Init();
        FindParts();
        BindControls();
        var def = GameDef.GetInstance();
        if (def.IsFullScreen)
        {
            if (Find("Root") is { } root) root.LocalScale = new Vector2(def.FullScreenScale);
            if (Find("Top")?.GetComponent<RectTransform>() is { } top && def.FullScreenScale > 0)
                top.AnchoredPosition = new Vector2(top.AnchoredPosition.X, (top.AnchoredPosition.Y - 70) / def.FullScreenScale);
        }

        // The pop-up always opens on the free wheel.
        Wheel.CurType = TurntableType.Free;
        PayTable?.SetActive(false);
        GameProbability?.SetActive(false);
        Find("Help")?.SetActive(false);
        FillProbability();
        FillFreeTable();
        FillPayTable();
        SetSpinChance();
        SetMultipleLanguage();
        SetDefaulPointer();
        RefreshCounts();
        PlayEntrance();

        if (Wheel.MyTableCount > 0) MySdkTool.GetInstance()?.ReachPlacementRewardVideo(VideoPlacement);
        if (Model.IfInMainLayer) ApplicationFacade.Notify(ApplicationFacade.MainPopLayerOpen);
    }

    protected override void OnDestroy()
    {
        FormMediators.RemoveMediatorOf(this, GameTurntableLayerMediator.NAME);
        if (_tookTouch) Model.CanTouch = true;
    }

    /// <summary>Back is taken and does nothing: the wheel closes only by its button.</summary>
    public override void BackMsg() { }

    private Node? Find(string name) => SceneHelper.FindTheChildNode(Node, name);
    private static Node? Ring(Node? table) => table?.Find("Table/Items");
    private static Node? RollBt(Node? table) => table?.Find("RollBt");

    private void FindParts()
    {
        GameProbability = Find("Root/ProbabilityLayer");
        FreeTable = Find("Root/FreeTable");
        PayTable = Find("Root/PayTable");
        TouchMask = Find("TouchMask");
        CoinRoot = Find("CoinRoot");
        CoinNum = CoinRoot == null ? null : SceneHelper.FindTheChildNode(CoinRoot, "CoinNum")?.GetComponent<Text>();
        Free_Efect = FreeTable?.Find("XX");
        BYGlow_free = FreeTable?.Find("by");
        BYGlow_Pay = PayTable?.Find("by");
        for (int i = 0; i < GaoGuang.Length; i++) GaoGuang[i] = FreeTable == null ? null : SceneHelper.FindTheChildNode(FreeTable, "by" + (i + 1).ToString(CultureInfo.InvariantCulture));
        BotItems = Find("Root/Items")?.Children.ToArray() ?? Array.Empty<Node>();
        if (FreeTable == null || PayTable == null || TouchMask == null)
            Log.Error($"{NAME}: the template lacks a wheel or the touch mask; the wheel cannot spin.");
    }

    private void BindControls()
    {
        RigisterButtonObjectEvent(RollBt(FreeTable), _ => VideoFunc(), true, true, Vector2.Zero);
        RigisterButtonObjectEvent(RollBt(PayTable), _ => BuyFunc(), true, true, Vector2.Zero);
        RigisterButtonObjectEvent(Find("CloseBt"), _ => CloseFunc(), true, true, Vector2.Zero);
        RigisterButtonObjectEvent(Find("Help"), _ => ShowProbability(), true, true, Vector2.Zero);
        RigisterButtonObjectEvent(GameProbability?.Find("Root/OKBt"), _ => HideProbability(), true, true, Vector2.Zero);
    }

    // ---------- slots, lamps and texts ----------

    /// <summary>The picture of a reward kind: its atlas and sprite; none for a kind no slot pays.</summary>
    public static (string Atlas, string Sprite)? SpriteOf(RewardType type) => type switch
    {
        RewardType.Coin => ("MainTex_1", "mall_gold_1"),
        RewardType.Hint => ("MainTex_2", "GamePlay_button_prompt"),
        RewardType.Back => ("MainTex_2", "GamePlay_button_withdraw"),
        RewardType.Shuffle => ("MainTex_2", "GamePlay_button_shuffle"),
        RewardType.LevelUp => (Atlas, "table_item2"),
        RewardType.Purchase => (Atlas, "table_item1"),
        _ => null,
    };

    private static Sprite? LoadSprite(string atlas, string name) =>
        AssetManager.GetInstance().LoadSpriteFromArchiveSpriteAtlas(GameDef.UILAYER_PATH_SPRITE, GameDef.UILAYER_PATH_SPRITE, atlas, name, true);

    private static bool IsBooster(RewardType type) => type is RewardType.Hint or RewardType.Back or RewardType.Shuffle;

    /// <summary>A booster sits in its frame "Bg"; anything else is the plain picture "ItemReward" (a coin pile set off to the right).</summary>
    public static void SetItemImage(Node item, RewardType type, bool setPos)
    {
        var bg = item.Find("Bg");
        var reward = item.Find("ItemReward");
        bool booster = IsBooster(type);
        bg?.SetActive(booster);
        reward?.SetActive(!booster);
        var target = booster ? bg?.Find("Image") : reward;
        var image = target?.GetComponent<Image>();
        if (image == null) return;
        if (SpriteOf(type) is { } s && LoadSprite(s.Atlas, s.Sprite) is { } sprite)
        {
            image.Sprite = sprite;
            image.SetNativeSize();
        }
        if (!booster && setPos && target != null) target.LocalPosition = type == RewardType.Coin ? new Vector2(15, 0) : Vector2.Zero;
    }

    private static string Times(int value) => "×" + value.ToString(CultureInfo.InvariantCulture);
    private static string Grouped(int value) => value.ToString("0,0", CultureInfo.InvariantCulture);

    public void FillFreeTable()
    {
        var ring = Ring(FreeTable);
        if (ring == null) return;
        var wheel = Wheel;
        for (int i = 0; i < wheel.MyFreeTableData.Length; i++)
        {
            var slot = wheel.MyFreeTableData[i];
            if (ring.Find(SlotName(i)) is not { } item) continue;
            SetItemImage(item, slot.rewardType, true);
            var num = item.Find("Num");
            bool special = slot.rewardType is RewardType.LevelUp or RewardType.Purchase;
            num?.SetActive(!special);
            if (!special && num?.GetComponent<Text>() is { } label) label.Value = Times(slot.GetValue());
        }
        int count = wheel.MyTableCount;
        var button = RollBt(FreeTable);
        var text1 = button?.Find("Text1");
        text1?.SetActive(count == 0 || count >= LampCount);
        button?.Find("Text")?.SetActive(count is >= 1 and < LampCount);
        if (count >= LampCount && text1?.GetComponent<Text>() is { } tomorrow) tomorrow.Value = GetText("turntable_tomorrow");
    }

    public void FillPayTable()
    {
        var ring = Ring(PayTable);
        if (ring == null) return;
        foreach (var slot in Wheel.MyPayTableData)
        {
            if (ring.Find(SlotName(slot.index)) is not { } item) continue;
            SetItemImage(item, slot.rewardType, true);
            if (item.Find("Num")?.GetComponent<Text>() is { } num)
                num.Value = slot.rewardType == RewardType.Coin ? "×" + Grouped(slot.GetValue()) : Times(slot.GetValue());
        }
        if (RollBt(PayTable)?.Find("Price")?.GetComponent<Text>() is { } price && _packShopInfo != null
            && Model.PriceDic.TryGetValue(_packShopInfo.IapKey, out var info))
            price.Value = info.RealPrice;
    }

    /// <summary>The paid wheel's chances: each slot's picture, amount and share of the draw.</summary>
    public void FillProbability()
    {
        var show = GameProbability?.Find("Root/ItemShow");
        if (show == null) return;
        foreach (var slot in Wheel.MyPayTableData)
        {
            if (show.Find(SlotName(slot.index)) is not { } item) continue;
            SetItemImage(item, slot.rewardType, false);
            float percent = GameTurntableLayerDataModel.Probability_Pay[slot.index] / 1000f * 100;
            DialogPopUp.SetText(item, "Percent", percent.ToString("F1", CultureInfo.InvariantCulture) + "%");
            DialogPopUp.SetText(item, "Count", Grouped(slot.GetValue()));
        }
    }

    public static string SlotName(int index) => "Item_" + (index + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>A lit lamp for every spin left today.</summary>
    public void SetSpinChance()
    {
        var button = RollBt(FreeTable);
        int count = Wheel.MyTableCount;
        for (int k = 1; k <= LampCount; k++)
            button?.Find("BG" + k.ToString(CultureInfo.InvariantCulture) + "/Image")?.SetActive(k - 1 >= count);
        MySdkTool.MyTGAEventTrigger(19, (int)MySdkTool.VIDEO_INDEX.Spin);
    }

    private void SetMultipleLanguage()
    {
        var lang = LauguageMgr.GetInstance();
        string spin = lang.ShowText("turntable_spin") ?? "";
        DialogPopUp.SetText(Node, "Root/FreeTable/RollBt/Text", spin);
        if (Wheel.MyTableCount < LampCount) DialogPopUp.SetText(Node, "Root/FreeTable/RollBt/Text1", spin);
        DialogPopUp.SetText(Node, "Root/PayTable/RollBt/Text", lang.ShowText("turntable_payspin"));
        DialogPopUp.SetText(Node, "Root/WheelTitle/TitleStr", lang.ShowText("turntable_title"));
        if (GameProbability?.Find("Root") is { } panel)
        {
            DialogPopUp.SetText(panel, "Title", lang.ShowText("turntable_reward"));
            DialogPopUp.SetText(panel, "Tip", lang.ShowText("turntable_gift"));
            DialogPopUp.SetText(panel, "Tip1", lang.ShowText("turntable_amount"));
            DialogPopUp.SetText(panel, "Tip2", lang.ShowText("turntable_chance"));
            DialogPopUp.SetText(panel, "SubStr", lang.ShowText("turntable_gotit"));
        }
    }

    /// <summary>The free ring turned so that the slot of the last result stands under the pointer.</summary>
    public void SetDefaulPointer()
    {
        if (Ring(FreeTable) is { } ring) ring.LocalRotation = Normalized(ring.LocalRotation) + FreeStep * Wheel.PointerData_Free.index;
    }

    /// <summary>The booster counters and the coin balance.</summary>
    public void RefreshCounts()
    {
        var model = Model;
        int[] counts = { model.GamePropBack, model.GamePropShuffle, model.GamePropHit };
        for (int i = 0; i < counts.Length && i < BotItems.Length; i++)
        {
            if (SceneHelper.FindTheChildNode(BotItems[i], "FrontNum")?.GetComponent<Text>() is not { } label) continue;
            label.Value = counts[i].ToString(CultureInfo.InvariantCulture);
            label.FontSize = counts[i] < 100 ? 40 : 30;
        }
        if (CoinNum != null) CoinNum.Value = model.MyCoins.ToString(CultureInfo.InvariantCulture);
    }

    private void SetButtenDis(TurntableType type, bool isDisable)
    {
        var image = RollBt(type == TurntableType.Free ? FreeTable : PayTable)?.GetComponent<Image>();
        string name = (type, isDisable) switch
        {
            (TurntableType.Free, false) => "table_bt",
            (TurntableType.Free, true) => "table_btdis",
            (_, false) => "table_bt3",
            _ => "table_btdis1",
        };
        if (image != null && LoadSprite(Atlas, name) is { } sprite) image.Sprite = sprite;
    }

    // ---------- spins ----------

    /// <summary>The free spin button: the day's first spin is free, the next five each cost a rewarded video.</summary>
    public void VideoFunc()
    {
        int count = Wheel.MyTableCount;
        if (count == 0)
        {
            StartFreeSpin();
            return;
        }
        if (count >= LampCount) return;
        MySdkTool.MyTGAEventTrigger(21, (int)MySdkTool.VIDEO_INDEX.Spin);
        MySdkTool.GetInstance()?.SubcribeVideoFunc(MySdkTool.VIDEO_INDEX.Spin, -1);
    }

    public void VideoSuc() => StartFreeSpin();

    public void StartFreeSpin()
    {
        var wheel = Wheel;
        if (wheel.MyTableCount >= LampCount)
        {
            Log.Error($"请明天再来: {NAME} was asked for a spin after today's {LampCount} spins; refused.");
            return;
        }
        if (_busy)
        {
            Log.Warn($"{NAME}: a free spin was asked for while the wheel is turning; refused.");
            return;
        }
        _busy = true;
        PlayClip(SpinClip);
        SetButtenDis(TurntableType.Free, true);
        TouchMask?.SetActive(true);
        Free_Efect?.SetActive(true);

        var target = RandomRun(TurntableType.Free);
        LetsRockAndRoll(TurntableType.Free, target.index, () => FinishCallback_Free(target));
        wheel.PointerData_Free = target;
        GetRewardImediately(target);
        switch (target.index)
        {
            case GameTurntableLayerDataModel.UpgradeSlot: wheel.GetUpgrade(); break;
            case GameTurntableLayerDataModel.PurchaseSlot: wheel.GetPayTable(); break;
            default: wheel.UpdateReward(target.index); break;
        }
        wheel.SaveData(default);

        var inv = CultureInfo.InvariantCulture;
        int coins = Totals.Add(Model.MyCoins, target.rewardType == RewardType.Coin ? target.GetValue() : 0);
        string reward = target.rewardType + (target.rewardType == RewardType.Coin ? target.index.ToString(inv) : "");
        string location = wheel.MyTableCount == 0 ? "free" : wheel.MyTableCount.ToString(inv);
        MySdkTool.MyTGAEventTrigger(62, new[] { "location", "reward", "coins" }, new[] { location, reward, coins.ToString(inv) });
    }

    /// <summary>
    /// The slot the spin stops on. On the free wheel a special slot already used today is drawn again, so its
    /// weight falls to the others; the paid wheel is a single draw.
    /// </summary>
    public TurntableData RandomRun(TurntableType type)
    {
        var wheel = Wheel;
        if (type == TurntableType.Pay) return wheel.GetRandomReward(TurntableType.Pay);
        for (int draw = 0; draw < 1000; draw++)
        {
            var slot = wheel.GetRandomReward(TurntableType.Free);
            if (Allowed(slot.index)) return slot;
        }
        // Only a broken random source gets here; a coin slot keeps the spin going.
        Log.Error($"{NAME}: no allowed slot in 1000 draws; the spin stops on slot 0.");
        return wheel.MyFreeTableData[0];

        bool Allowed(int index) => index switch
        {
            GameTurntableLayerDataModel.UpgradeSlot => wheel.GetUpgradeCount == 0,
            GameTurntableLayerDataModel.PurchaseSlot => wheel.GetPayTableCount == 0,
            _ => true,
        };
    }

    /// <summary>The reward is paid as the spin starts; the upgrade and the purchase slot pay nothing.</summary>
    public static void GetRewardImediately(TurntableData result)
    {
        if (ApplicationFacade.GrantOf(result.rewardType) is { } grant) ApplicationFacade.Notify(grant, result.GetValue());
    }

    /// <summary>The paid spin button: the store purchase of shop row 12.</summary>
    public void BuyFunc()
    {
        if (_packShopInfo == null)
        {
            Log.Error($"{NAME}: shop row {PaidSpinRow} is not in the catalogue; the paid spin cannot be bought.");
            return;
        }
        MySdkTool.GetInstance()?.MyPuchase(_packShopInfo.IapKey, QVSDK.PARAM_PURCHASE_ITEM_TYPE_CONSUMPTIVE);
    }

    /// <summary>
    /// The store reports a paid spin: it spins on the paid wheel, switching to it first when the free wheel is up.
    /// While another spin or switch runs it stays on the pending list, and the wheel is offered again later.
    /// </summary>
    public void BuySuc()
    {
        if (Wheel.CurType == TurntableType.Pay && !_busy && !IsInSpin) StartPaySpin();
        else UntreatedPurchaseSucKey(PaidSpinRow);
    }

    public void StartPaySpin()
    {
        var wheel = Wheel;
        IsInSpin = true;
        _busy = true;
        PlayClip(SpinClip);
        var target = RandomRun(TurntableType.Pay);
        TouchMask?.SetActive(true);
        SetButtenDis(TurntableType.Pay, true);
        LetsRockAndRoll(TurntableType.Pay, target.index, () => FinishCallback_Pay(target));
        wheel.PointerData_pay = target;
        GetRewardImediately(target);
        wheel.SaveData(default);
        if (MySdkTool.GetInstance() is { } sdk) sdk.RemoveUntreatedPurchaseSucKey(PaidSpinRow);
        else Model.RemoveUntreatedPurchaseSucKey(PaidSpinRow);

        var inv = CultureInfo.InvariantCulture;
        string location = target.rewardType + (target.rewardType == RewardType.Coin ? target.GetValue().ToString(inv) : "");
        MySdkTool.MyTGAEventTrigger(63, new[] { "location", "coins" }, new[] { location, Model.MyCoins.ToString(inv) });
    }

    /// <summary>A paid spin bought while the wheel was shut (id 12): the wheel switches to the paid wheel and spins at once.</summary>
    public void UntreatedPurchaseSucKey(int id)
    {
        if (id != PaidSpinRow || IsDestroyed) return;
        if (_busy || IsInSpin)
        {
            // It stays on the pending list, and the home page offers the wheel with it again.
            Log.Info($"{NAME}: a pending paid spin arrived while the wheel is busy; it stays pending.");
            return;
        }
        var wheel = Wheel;
        wheel.PointerData_Free.index = GameTurntableLayerDataModel.PurchaseSlot;
        _busy = true;
        TouchMask?.SetActive(true);
        FinishCallback_Free(wheel.PointerData_Free);
        Find("bg")?.SetActive(false);
        StartPaySpin();
    }

    private static void PlayClip(string clip) =>
        AudioHelper.GetInstance().PlayEffectFromArchive(AudioHelper.AudioFile, AudioHelper.ClipArchive, clip, true, false);

    // ---------- closing ----------

    /// <summary>
    /// The close button: refused while a paid spin turns; on the paid wheel it goes back to the free one (the
    /// day's purchase slot stays used); otherwise the wheel shrinks into its entrance.
    /// </summary>
    public void CloseFunc()
    {
        if (IsInSpin || _closed) return;
        if (Wheel.CurType == TurntableType.Pay)
        {
            if (_busy) return;
            _busy = true;
            TouchMask?.SetActive(true);
            PayAnimOver();
            return;
        }
        if (!RewardPopUp.TakeTouch()) return;
        _tookTouch = true;
        _closed = true;
        ApplicationFacade.Notify(ApplicationFacade.MainPopCheckLayerClose);
        try { CloseBackFunc?.Invoke(); }
        catch (Exception e) { Log.Exception(e, $"{NAME}: the opener's close action"); }
        PlayExit();
        if (Wheel.MyTableCount >= LampCount) ApplicationFacade.Notify(ApplicationFacade.SpinAllfinish);
    }
}
