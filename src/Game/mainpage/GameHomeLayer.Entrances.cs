/*
 * Sets up the home tab's entrances and keeps them in step with their data models. InitLeftContent
 * and InitRightContent run an Init method for each offer; FirstSetUp lets its one-time work (tap
 * handler, countdown, art) through once, and a Refresh method then decides from the model whether
 * the entrance shows. A tap opens a pop-up with a close callback, which brings the entrance back.
 * BindEntrances has to run before these, as they use the nodes it finds, and StopTicking undoes
 * the links to the shared GameTimeManager.
 */
using System.Globalization;
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;
using Pondrel.Game.Shop;

namespace Pondrel.Game.MainPage;

/// <summary>
/// The home tab's entrances: the shop pack, the wheel, the subscription and the tracking gift on the left, the
/// piggy bank or the daily tasks on the right. Each shows while its offer is on, opens its pop-up when tapped,
/// hides while that is open and pops back in when it closes. Each is set up once; later calls only refresh it.
/// </summary>
public sealed partial class GameHomeLayer
{
    /// <summary>Entrance ids: shop rows 8 (shop pack), 11 (piggy bank), 12 (wheel), 13 (subscription); the tab's own.</summary>
    public const int ShopPackId = 8, PiggyBankId = 11, TurntableId = 12, SubscribeId = 13, AttGiftId = 2001, DailyTaskId = 2222;
    public const float PopBackSeconds = 0.4f;
    public const string AttGiftTextKey = "att_gift";

    /// <summary>
    /// The pack number found by the last RefreshShopPack; a tap opens the offer for this number
    /// without asking the model again.
    /// </summary>
    public int _item1State;
    private Node? _item1Root, _item2Root, _item3Root, _item4Root, _item5Root, _item6Root;
    private Node? _packTipNode, _piggyNode, _dailyIconNode, _attGiftIcon;
    private Text? _packCountdown, turnCountDownText, _wheelChance, _attGiftCountdown, _piggyCountdown, _piggyProgressText, dailyCountDownText;
    private Image? _piggyProgress, _dailyProgress;
    private SkeletonAnimation? _packTip, _piggy, _dailyIcon;
    /// <summary>
    /// The timers subscribed to are kept, so that the handlers are removed from the same objects
    /// they were added to.
    /// </summary>
    private GameTimeManager? _dailyTicking, _wheelTicking;

    private static GameTurntableLayerDataModel Wheel => GameTurntableLayerDataModel.GetInstance();
    private static GameDailyTaskLayerDataModel Daily => GameDailyTaskLayerDataModel.GetInstance();

    public Node? Entrance(int index) => index switch
    {
        1 => _item1Root,
        2 => _item2Root,
        3 => _item3Root,
        4 => _item4Root,
        5 => _item5Root,
        6 => _item6Root,
        _ => null,
    };

    private Node? CoinRoot => _coinRoot;

    // Every entrance has a "CountdownStr", some an "Icon" or a "Progress": those are found below their entrance.
    private void BindEntrances()
    {
        _item1Root = Required("Item1");
        _packTipNode = Required(_item1Root, "ShopPackTip");
        _packCountdown = Required<Text>(_item1Root, "CountdownStr");
        _item2Root = Required("Item2");
        _piggyNode = Required(_item2Root, "Cunqianguang");
        _piggyProgress = Required<Image>(_item2Root, "Progress");
        _piggyProgressText = Required<Text>(_item2Root, "ProgressStr");
        _piggyCountdown = Required<Text>(_item2Root, "CountdownStr");
        _item3Root = Required("Item3");
        _dailyIconNode = Required(_item3Root, "Icon");
        _dailyProgress = Required<Image>(_item3Root, "Progress");
        dailyCountDownText = Required<Text>(_item3Root, "CountdownStr");
        _item4Root = Required("Item4");
        _wheelChance = Required<Text>(_item4Root, "ChanceText");
        turnCountDownText = Required<Text>(_item4Root, "CountdownStr");
        _item5Root = Required("Item5");
        _item6Root = Required("Item6");
        _attGiftIcon = Required(_item6Root, "Icon");
        _attGiftCountdown = Required<Text>(_item6Root, "CountdownStr");
    }

    /// <summary>Marks an entrance set up; false when it was already.</summary>
    private bool FirstSetUp(int id)
    {
        // The call itself marks the id, so ask only when the set-up follows at once: the first
        // call with 12 gives true, every later one false while 12 stays in the list.
        if (IdIsLoadedList.Contains(id)) return false;
        IdIsLoadedList.Add(id);
        return true;
    }

    /// <summary>The countdown runner writes the entrance's "CountdownStr" from now on, starting with its current text.</summary>
    private static void HandCountdown(Text? label, Action<GameTimeManager, Text> hand, Func<GameTimeManager, string> current)
    {
        // Without a timer or a label nothing is handed over, and the label keeps the template's
        // text.
        if (GameTimeManager.GetInstance() is not { } timer || label == null) return;
        hand(timer, label);
        label.Value = current(timer);
    }

    private void BindEntrance(Node? item, Action tap)
    {
        if (item != null) RigisterButtonObjectEvent(item, _ => tap(), false, true, Vector2.Zero);
    }

    /// <summary>The entrance comes back: active, its tweens stopped, scaled from 0 with an out-back ease.</summary>
    private static void PopBack(Node? item)
    {
        if (item == null || item.IsDestroyed) return;
        item.SetActive(true);
        // A tween still running on the entrance would fight the new one over its scale.
        Tween.Kill(item);
        item.LocalScale = Vector2.Zero;
        Tween.Scale(item, 1f, PopBackSeconds).SetEase(Ease.OutBack);
    }

    private static void Hide(Node? item)
    {
        // Close callbacks come here too, and by then the node may have been destroyed.
        if (item != null && !item.IsDestroyed) item.SetActive(false);
    }

    private static Vector2? WorldPosition(Node? item) => item == null ? null : item.Position;

    /// <summary>An opener that showed nothing lets the queue go on, in case the queue asked for it.</summary>
    private static void NothingShown(string what)
    {
        Log.Warn($"GameHomeLayer: {what} did not open.");
        ApplicationFacade.Notify(ApplicationFacade.MainPopCheckLayerClose);
    }

    // ---------- columns ----------
    private void InitLeftContent()
    {
        if (mLeftConent?.GetComponent<GridLayoutGroup>() is { } grid) grid.Spacing = new Vector2(0, mLeftConentItemSpace);
        // The order of these calls is also the order in which pop-ups are asked for: subscription,
        // wheel, tracking gift, consent, each only if its own condition holds.
        InitShopPack();
        InitSubcribe();
        InitTurnTable();
        InitAttGift();
        InitGDPR();
    }

    /// <summary>The piggy bank takes the daily tasks' place while it fills or is full.</summary>
    private void InitRightContent()
    {
        if (InitPig()) Hide(_item3Root);
        else InitDaily();
    }

    public void RefreshLeftContent(int id)
    {
        switch (id)
        {
            // Ids 8 to 10 share the one pack entrance, and 13 to 15 the one subscription entrance.
            // An id with no case refreshes nothing, but the column is still counted.
            case >= 8 and <= 10: RefreshShopPack(); break;
            case TurntableId: RefreshTurnTable(); break;
            case >= 13 and <= 15: RefreshSubscribe(); break;
            case AttGiftId: RefreshAttGift(); break;
        }
        // The left column's refresh methods do not count it themselves, so it is counted here,
        // after the entrance has been shown or hidden.
        CheckIfShowLeftContentAll();
    }

    public void RefreshRightContent(int id)
    {
        switch (id)
        {
            case PiggyBankId: RefreshPig(); break;
            case DailyTaskId: RefreshDaily(); break;
        }
        // RefreshPig and RefreshDaily have counted the column already; this call also covers an id
        // with no case.
        CheckIfShowRightContentAll();
    }

    // ---------- shop pack (Item1) ----------
    public void InitShopPack()
    {
        // Only the binding is done once. The refresh below runs on every call, so this method can
        // be called again whenever the pack may have changed.
        if (FirstSetUp(ShopPackId))
        {
            BindEntrance(_item1Root, PackClickFunc);
            HandCountdown(_packCountdown, (timer, label) => timer.HomeCountdownTipStr = label, timer => timer.CurCountdownTipStr);
            if (_packTipNode is { } tip) _packTip = HomeEntranceArt.AttachPack(tip);
        }
        RefreshShopPack();
    }

    private void RefreshShopPack()
    {
        var model = Model;
        int pack = _item1State = model.CheckShopPackState();
        // State 0 means no pack. Pack 10 is hidden only when its entry exists with State 5; with
        // no entry it shows, like any other pack.
        bool shown = pack switch
        {
            0 => false,
            10 => !(model.ShopPackStateInfoDic.TryGetValue(10, out var p10) && p10.State == 5),
            _ => true,
        };
        // Overrides the choice above: until this stored flag is true the entrance stays hidden,
        // whichever pack is on.
        if (!UserFileData.GetInstance().GetBoolForKey(GameDef.SHOPPACK_FIRST_SHOW, false)) shown = false;
        // Done for a hidden entrance as well, so the skin already fits the pack when it is shown
        // later.
        if (pack != 0 && _packTip != null)
        {
            _packTip.SetSkin(HomeEntranceArt.PackSkin(pack));
            // Left alone when the loop is already playing, so a refresh does not set it again.
            if (_packTip.GetCurrent(0)?.AnimationName != HomeEntranceArt.PackLoop) HomeEntranceArt.Loop(_packTip, HomeEntranceArt.PackLoop);
        }
        _item1Root?.SetActive(shown);
    }

    public void PackClickFunc()
    {
        var item = _item1Root;
        // The entrance's position is read before Hide, and a null result leaves the entrance up so
        // that it can be tapped again.
        if (GameShopPackLayer.Open(_item1State, WorldPosition(item), PackLayerClose) == null)
        {
            NothingShown("the shop pack offer");
            return;
        }
        Hide(item);
    }

    private void PackLayerClose()
    {
        PopBack(_item1Root);
        // The entrance is back in its column: the column it stands in is counted again, the right one as well.
        CheckIfShowLeftContentAll();
        CheckIfShowRightContentAll();
    }

    /// <summary>A pack's or the piggy bank's countdown ended: its entrance goes.</summary>
    public void PackCountdownOver(int id)
    {
        // Ids 8 to 10 are the packs that share Item1; an id outside both cases is ignored.
        if (id is >= 8 and <= 10) Hide(_item1Root);
        else if (id == PiggyBankId) Hide(_item2Root);
    }

    // ---------- lucky wheel (Item4) ----------
    public void InitTurnTable()
    {
        if (!FirstSetUp(TurntableId))
        {
            RefreshTurnTable();
            return;
        }
        BindEntrance(_item4Root, () => TurntableFunc(0));
        _wheelTicking = GameTimeManager.GetInstance();
        // The timer holds this handler from now on, so StopTicking must remove it when the tab
        // goes.
        if (_wheelTicking != null) _wheelTicking.TurntableCountDownTicking += TurntableOnTick;
        RefreshTurnTable();
        // Reached only by the first set-up, since later calls return above; the wheel's pop-up is
        // asked for once, not at each refresh.
        ApplicationFacade.Notify(ApplicationFacade.MainPopCheckTrigger, GameMainPopIds.Turntable);
    }

    private void TurntableOnTick(string text)
    {
        // The tick comes from the timer, which may fire after the label has been destroyed.
        if (turnCountDownText != null && !turnCountDownText.IsDestroyed) turnCountDownText.Value = text;
    }

    private void RefreshTurnTable()
    {
        var wheel = Wheel;
        // Only state 0 shows the wheel; any other value hides it and leaves the model and the
        // label untouched.
        if (wheel.CheckTurntableStates() != 0)
        {
            Hide(_item4Root);
            return;
        }
        // The model is initialised before SetChance reads its count.
        wheel.Init();
        SetChance();
        _item4Root?.SetActive(true);
    }

    private void SetChance()
    {
        // Shows the spins left, not the spins made: with a count of 2 the label reads
        // MAX_TURN_COUNT minus 2.
        if (_wheelChance is { } chance)
            chance.Value = (GameTurntableLayerDataModel.MAX_TURN_COUNT - Wheel.MyTableCount).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Opens the wheel; <paramref name="id"/> 12 hands it the paid spin bought earlier a second later.</summary>
    public void TurntableFunc(int id)
    {
        if (GameTurntableLayer.Open(TurntableLayerClose, WorldPosition(_item4Root), id) == null)
        {
            NothingShown("the lucky wheel");
            return;
        }
        // The coin node is hidden while the wheel is open, and TurntableLayerClose shows it again.
        // The entrance itself is not hidden here, unlike the others.
        CoinRoot?.SetActive(false);
    }

    private void TurntableLayerClose()
    {
        if (_item4Root != null && !_item4Root.IsDestroyed)
        {
            // The same steps as PopBack but without activating the node: an entrance that a
            // refresh hid while the wheel was open stays hidden.
            Tween.Kill(_item4Root);
            _item4Root.LocalScale = Vector2.Zero;
            Tween.Scale(_item4Root, 1f, PopBackSeconds).SetEase(Ease.OutBack);
        }
        ApplicationFacade.Notify(ApplicationFacade.CoinRefresh);
        // Spins made in the pop-up change the count, so the label is written again.
        SetChance();
        CoinRoot?.SetActive(true);
    }

    // ---------- subscription (Item5) ----------
    public void InitSubcribe()
    {
        if (!FirstSetUp(SubscribeId))
        {
            RefreshSubscribe();
            return;
        }
        BindEntrance(_item5Root, VipClickFunc);
        RefreshSubscribe();
        int state = GameSubscribeDataModel.GetInstance().GetVipState();
        // The VIP state alone picks the pop-up: 0 asks for the coin one, -2 for the offer, and any
        // other state asks for nothing.
        if (state == 0) ApplicationFacade.Notify(ApplicationFacade.MainPopCheckTrigger, GameMainPopIds.SubscribeCoin);
        else if (state == -2) ApplicationFacade.Notify(ApplicationFacade.MainPopCheckTrigger, GameMainPopIds.SubscribeOffer);
    }

    /// <summary>
    /// Worked out afresh at each use, so VipClose sees a subscription bought in the pop-up it
    /// follows.
    /// </summary>
    private static bool SubscribeEntranceOn => Model.SubscribeGroupTest == 2 && !Model.IsSubcribe;

    private void RefreshSubscribe() => _item5Root?.SetActive(SubscribeEntranceOn);

    public void VipClickFunc()
    {
        if (GameSubscribeLayer.Open(CoinRoot, VipClose) == null)
        {
            NothingShown("the subscription offer");
            return;
        }
        Hide(_item5Root);
    }

    private void VipClose()
    {
        // After a purchase the condition is false and the entrance stays hidden, as VipClickFunc
        // left it.
        if (SubscribeEntranceOn) PopBack(_item5Root);
    }

    // ---------- tracking-consent gift (Item6) ----------
    public void InitAttGift()
    {
        if (!FirstSetUp(AttGiftId))
        {
            RefreshAttGift();
            return;
        }
        BindEntrance(_item6Root, AttGiftClick);
        RefreshAttGift();
        // State 2 asks for the gift pop-up, while RefreshAttGift shows the entrance only in state
        // 1, so one state never leads to both.
        if (Model.GetAttGiftState() == 2) ApplicationFacade.Notify(ApplicationFacade.MainPopCheckTrigger, GameMainPopIds.TrackingGift);
    }

    private void RefreshAttGift()
    {
        if (Model.GetAttGiftState() != 1)
        {
            Hide(_item6Root);
            return;
        }
        _item6Root?.SetActive(true);
        if (_attGiftCountdown is { } label) label.Value = GetText(AttGiftTextKey);
    }

    private void AttGiftClick()
    {
        var form = UIManager.GetInstance().ShowUIForms(GameDef.UILAYER_GAMEATTHELPLAYER, GameDef.UILAYER_PATH_LAYER_1);
        if (form == null)
        {
            NothingShown("the tracking-consent help");
            return;
        }
        // The form is opened by name, so its callback and target are set afterwards, by field
        // name; the position is read before the entrance is hidden.
        FormFields.Set(form, ("CloseBackFunc", (Action)ATTGiftClose), ("TargetPos", WorldPosition(_item6Root)));
        Hide(_item6Root);
    }

    private void ATTGiftClose()
    {
        // The state is read again because it may have changed while the help was open; only state
        // 1 brings the entrance back.
        if (Model.GetAttGiftState() == 1) PopBack(_item6Root);
    }

    /// <summary>Asks for the consent form when the consent flow wants it shown.</summary>
    public void InitGDPR()
    {
        var att = AttTool.GetInstance();
        if (!att.willShowGDPR) return;
        // Cleared before the request goes out, so another InitGDPR does not ask twice for the same
        // flag.
        att.willShowGDPR = false;
        ApplicationFacade.Notify(ApplicationFacade.MainPopCheckTrigger, GameMainPopIds.Consent);
    }

    // ---------- piggy bank (Item2) ----------
    /// <summary>Whether the piggy bank's entrance is up (filling or full); the daily tasks make way for it.</summary>
    public bool InitPig()
    {
        // State 1 is filling and 2 is full. A missing entry or another state returns before
        // FirstSetUp, so a bank that starts later still gets its full set-up.
        if (!Model.PigPackStateInfoDic.TryGetValue(PiggyBankId, out var bank) || bank.State is not (1 or 2))
        {
            Hide(_item2Root);
            return false;
        }
        if (FirstSetUp(PiggyBankId))
        {
            BindEntrance(_item2Root, PigPackClick);
            HandCountdown(_piggyCountdown, (timer, label) => timer.HomePigPackCountdownTipStr = label, timer => timer.CurHomePigPackCountdownTipStr);
            if (_piggyNode is { } pig) _piggy = HomeEntranceArt.AttachPiggy(pig);
            // Sent only when the bank is already full at its first set-up; a bank still filling
            // has no countdown to start.
            if (bank.State == 2) ApplicationFacade.Notify(ApplicationFacade.PigpackCountdown, PiggyBankId);
        }
        RefreshPig();
        return true;
    }

    private void RefreshPig()
    {
        var item = _item2Root;
        // Checked again because RefreshRightContent comes straight here, without InitPig.
        if (!Model.PigPackStateInfoDic.TryGetValue(PiggyBankId, out var bank) || bank.State is not (1 or 2))
        {
            Hide(item);
            CheckIfShowRightContentAll();
            return;
        }
        item?.SetActive(true);
        bool filling = bank.State == 1;
        // The bar with its numbers and the countdown exclude each other: filling shows the first
        // two, full shows only the countdown.
        _piggyProgress?.Node.SetActive(filling);
        _piggyProgressText?.Node.SetActive(filling);
        _piggyCountdown?.Node.SetActive(!filling);
        if (filling)
        {
            // The cast keeps the division from dropping its fraction: half the full progress gives
            // 0.5, not 0. Progress beyond full is clamped to 1 in the bar, while the text prints
            // the number as it is.
            if (_piggyProgress is { } fill) fill.FillAmount = Math.Clamp(bank.Progress / (float)GameGlobalDataModel.PigPackFullProgress, 0, 1);
            if (_piggyProgressText is { } text)
                text.Value = bank.Progress.ToString(CultureInfo.InvariantCulture) + "/" + GameGlobalDataModel.PigPackFullProgress.ToString(CultureInfo.InvariantCulture);
        }
        HomeEntranceArt.Loop(_piggy, filling ? HomeEntranceArt.PiggyFilling : HomeEntranceArt.PiggyFull);
        // Up to and including level 4 the entrance is hidden. This comes before the count, so the
        // column is not sized for it.
        if (Model.CurLevel <= 4) Hide(item);
        CheckIfShowRightContentAll();
    }

    private void PigPackClick()
    {
        var item = _item2Root;
        if (GamePigPackLayer.Open(WorldPosition(item), PigPackClose) == null)
        {
            NothingShown("the piggy bank offer");
            return;
        }
        Hide(item);
    }

    private void PigPackClose() => PopBack(_item2Root);

    // ---------- daily tasks (Item3) ----------
    /// <summary>Whether the daily tasks' entrance is up: not once all three gifts of today are claimed.</summary>
    public bool InitDaily()
    {
        var daily = Daily;
        // Tested before FirstSetUp, so a day already finished does not use up the one-time set-up.
        if (daily.HasAllFinished())
        {
            Hide(_item3Root);
            return false;
        }
        if (FirstSetUp(DailyTaskId))
        {
            // The model is readied before RefreshDaily reads its percentage and today's type.
            daily.InitDataModel();
            BindEntrance(_item3Root, DailyTaskClick);
            _dailyTicking = GameTimeManager.GetInstance();
            if (_dailyTicking != null) _dailyTicking.DailyCountDownTicking += DailyOnTick;
            if (_dailyIconNode is { } icon) _dailyIcon = HomeEntranceArt.AttachDaily(icon);
            ApplicationFacade.Notify(ApplicationFacade.MainPopCheckTrigger, GameMainPopIds.DailyTask);
        }
        RefreshDaily();
        return true;
    }

    private void DailyOnTick(string text)
    {
        if (dailyCountDownText != null && !dailyCountDownText.IsDestroyed) dailyCountDownText.Value = text;
    }

    private void StopDailyTicking()
    {
        // The field is emptied after the handler is removed, so a second call, from DailyTaskClose
        // and then StopTicking, does nothing.
        if (_dailyTicking != null) _dailyTicking.DailyCountDownTicking -= DailyOnTick;
        _dailyTicking = null;
    }

    private void RefreshDaily()
    {
        var daily = Daily;
        var item = _item3Root;
        if (daily.HasAllFinished()) Hide(item);
        else
        {
            item?.SetActive(true);
            // Capped at 1 from above only; a lower percentage goes to the bar as it is.
            if (_dailyProgress is { } fill) fill.FillAmount = Math.Min(1, daily.GetCurrentPercentage());
            HomeEntranceArt.Loop(_dailyIcon, HomeEntranceArt.DailyLoop((int)daily.TodaysType));
        }
        CheckIfShowRightContentAll();
    }

    public void DailyTaskClick()
    {
        var item = _item3Root;
        // Null both when the form does not open and when it carries no GameDailyTaskLayer; either
        // way the entrance stays and the queue goes on.
        var form = UIManager.GetInstance().ShowUIForms(GameDef.UILAYER_GAMEDAILYTASKLAYER, GameDef.UILAYER_PATH_LAYER_1)?.GetComponent<GameDailyTaskLayer>();
        if (form == null)
        {
            NothingShown("the daily tasks");
            return;
        }
        // The form is already open here, so these fields are set after it was created, and the
        // position is read before Hide.
        form.CloseBackFunc = DailyTaskClose;
        form.TargetPos = WorldPosition(item);
        form.LoginIndex = 1;
        Hide(item);
    }

    private void DailyTaskClose()
    {
        // Once the claimed count reaches StepCount there is nothing left to open: the tick handler
        // is dropped and the entrance stays hidden. Below that it pops back.
        if (Daily.RewardClaimedCount >= GameDailyTaskLayerDataModel.StepCount)
        {
            StopDailyTicking();
            Hide(_item3Root);
            return;
        }
        PopBack(_item3Root);
    }

    private void StopTicking()
    {
        // Both tick handlers are removed from the timers kept at set-up, whichever timer
        // GetInstance returns now.
        StopDailyTicking();
        if (_wheelTicking != null) _wheelTicking.TurntableCountDownTicking -= TurntableOnTick;
        _wheelTicking = null;
        if (GameTimeManager.GetInstance() is { } timer)
        {
            // The timer's label is cleared only if it is still this tab's own, so a label handed
            // over since by another copy of the tab keeps its countdown.
            if (timer.HomeCountdownTipStr != null && _packCountdown == timer.HomeCountdownTipStr) timer.HomeCountdownTipStr = null;
            if (timer.HomePigPackCountdownTipStr != null && _piggyCountdown == timer.HomePigPackCountdownTipStr) timer.HomePigPackCountdownTipStr = null;
        }
    }
}
