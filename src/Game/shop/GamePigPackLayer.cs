/*
 * Shows the bank's offer on top of OfferPopUp. Start reads the bank's state and shop row, starts
 * the entrance and lets ShowState lay out the full (state 2) or filling (state 1) variant; Update
 * then keeps the countdown text current. Close handles an ordinary exit, running the caller's
 * callback and flying the pig back, while ShopPurchaseSuc, reached through the mediator, marks the
 * bank sold and leaves at once. Both finish in TellGone, which uses _sentOpen from Start to pair
 * the open and close notices.
 */
using System.Globalization;
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Popups;
using Pondrel.Game.Sdk;

namespace Pondrel.Game.Shop;

/// <summary>
/// The piggy bank's offer: how full the bank is, and once it is full the day left to buy it, its price beside the
/// master pack's and the purchase. Opened by the home tab's piggy entrance and by the level-won form, which it
/// flies back into when closed. The shop tab grants the coins of a bought bank.
/// </summary>
[TemplateComponent]
public sealed class GamePigPackLayer : OfferPopUp
{
    public const string NAME = "GamePigPackLayer";
    public const int BankId = 11, MasterPackId = 10;
    public const string FullButton = "Shop_button", FillingButton = "Shop_button_2";
    public static readonly Vector2 FullTip2At = new(0, -313.5f), FillingTip2At = new(0, -380);
    public static readonly Vector2 FullBuyAt = new(0, -417.5f), FillingBuyAt = new(0, -480);
    public const float FillingTipDrop = 30;

    private PigPackStateInfo? _pigPackInfo;
    private ShopItemInfo? _packShopInfo;
    private Text? _countdownText;
    private SkeletonAnimation? _pigSkeleton;
    /// <summary>
    /// Set once MainPopLayerOpen has gone out, so that TellGone sends the matching close notice
    /// only for a pop-up that announced itself.
    /// </summary>
    private bool _sentOpen;

    public SkeletonAnimation? Icon => _pigSkeleton;

    protected override string MediatorName => GamePigPackLayerMediator.NAME;

    /// <summary>Opens the bank's offer, flying back to <paramref name="targetPos"/>; null (logged) when it cannot open.</summary>
    public static GamePigPackLayer? Open(Vector2? targetPos, Action? closeBack) =>
        Open<GamePigPackLayer>(NAME, BankId, targetPos, closeBack);

    protected override void Awake() => RegisterMediator(new GamePigPackLayerMediator(this));

    protected override void Start()
    {
        RigisterButtonObjectEvent(SceneHelper.FindTheChildNode(Node, "CloseBt"), _ => CloseFunc(), true, true, Vector2.Zero);
        RigisterButtonObjectEvent(SceneHelper.FindTheChildNode(Node, "Buy"), _ => BuyFunc(), true, true, Vector2.Zero);
        var model = GameGlobalDataModel.GetInstance();
        // Stays null when the model has no entry: ShowState then gets 0 and changes nothing, the
        // progress reads 0 and BuyFunc declines.
        _pigPackInfo = model.PigPackStateInfoDic.GetValueOrDefault(BankId);
        // Needed before Enter, which starts the root at 0.7 of this scale and passes the scale on
        // to EnterPanel.
        _rootSc = DialogPopUp.PreparePanel(Node);
        _packShopInfo = ShopScrollView.CatalogueItem(PackID);
        Enter();

        var lang = LauguageMgr.GetInstance();
        DialogPopUp.SetText(Node, "Title", lang.GetUpperText("shop_piggy"));
        _countdownText = SceneHelper.FindTheChildNode(Node, "Countdown")?.GetComponent<Text>();
        if (SceneHelper.FindTheChildNode(Node, "Icon") is { } icon)
        {
            _pigSkeleton = PiggyBankArt.Attach(icon);
            // Subscribed before ShowState starts the entrance animation, whose end has to reach
            // IconCompleted for the loop to follow.
            _pigSkeleton.AnimationCompleted += IconCompleted;
        }
        // Runs after the countdown text, the pig and the shop row are set: ShowState reads all
        // three, and a text or pig assigned later would miss its visibility or animation.
        ShowState(_pigPackInfo?.State ?? 0);

        int progress = _pigPackInfo?.Progress ?? 0;
        // The float cast keeps the fraction: 1500 of 6000 fills 0.25, where integer division would
        // give 0 until the bank is full. The clamp holds the bar at 1 for a larger progress, while
        // the text below shows the number as stored.
        if (SceneHelper.FindTheChildNode(Node, "Progress")?.GetComponent<Image>() is { } bar)
            bar.FillAmount = Math.Clamp(progress / (float)GameGlobalDataModel.PigPackFullProgress, 0, 1);
        DialogPopUp.SetText(Node, "ProgressStr", progress.ToString(CultureInfo.InvariantCulture) + "/" + GameGlobalDataModel.PigPackFullProgress.ToString(CultureInfo.InvariantCulture));
        // This is the master pack's price, set for comparison; the bank's own goes on "Price" in
        // ShowState.
        DialogPopUp.SetText(Node, "Tip2", PriceOf(ShopScrollView.CatalogueItem(MasterPackId)));
        if (model.IfInMainLayer)
        {
            ApplicationFacade.Notify(ApplicationFacade.MainPopLayerOpen);
            _sentOpen = true;
        }
    }

    protected override void Update()
    {
        // Also runs for a filling bank, whose countdown is hidden by ShowState through its parent
        // node.
        if (_countdownText != null && !_countdownText.IsDestroyed && GameTimeManager.GetInstance() is { } timer)
            _countdownText.Value = timer.CurHomePigPackCountdownTipStr;
    }

    private void Enter()
    {
        if (Root is { } root) root.LocalScale = _rootSc * 0.7f;
        if (SceneHelper.FindTheChildNode(Node, "ProgressRoot") is { } progress)
        {
            progress.LocalScale = Vector2.Zero;
            Tween.Scale(progress, 1, 0.35f).SetEase(Ease.OutBack).SetDelay(0.15f).SetTarget(progress);
        }
        DialogPopUp.EnterButton(Node, "Buy", 0.3f);
        DialogPopUp.EnterPanel(Node, _rootSc);
        RewardPopUp.RotateLights(Node);
    }

    /// <summary>A full bank is for sale with its day counting down; a filling one shows how far it has to go.</summary>
    private void ShowState(int state)
    {
        // Any other state, such as 0 for a missing bank, 3 after the countdown or 4 after a sale,
        // keeps the template's sprite, positions and texts, and no pig animation is started.
        if (state is not (1 or 2)) return;
        bool full = state == 2;
        var buy = SceneHelper.FindTheChildNode(Node, "Buy");
        if (buy?.GetComponent<Image>() is { } button)
        {
            var sprite = AssetManager.GetInstance().LoadSpriteFromArchiveSpriteAtlas(GameDef.UILAYER_PATH_SPRITE, GameDef.UILAYER_PATH_SPRITE, "MainTex_2", full ? FullButton : FillingButton, true);
            if (sprite != null) button.Sprite = sprite;
        }
        if (buy != null) buy.LocalPosition = full ? FullBuyAt : FillingBuyAt;
        if (SceneHelper.FindTheChildNode(Node, "Tip2") is { } tip2)
        {
            tip2.SetActive(true);
            tip2.LocalPosition = full ? FullTip2At : FillingTip2At;
        }
        if (_pigSkeleton != null)
        {
            _pigSkeleton.SetToSetupPose();
            _pigSkeleton.SetAnimation(0, full ? PiggyBankArt.FullOfferEnter : PiggyBankArt.OfferEnter, false);
        }
        var tip = DialogPopUp.SetText(Node, "Tip", LauguageMgr.GetInstance().ShowText(full ? "shop_piggy_tip_1" : "shop_piggy_tip"));
        _countdownText?.Node.Parent?.SetActive(full);
        DialogPopUp.SetText(Node, "Price", PriceOf(_packShopInfo));
        if (full || tip == null) return;
        // Relative to the template's position, so ShowState must run once per form: a second call
        // for a filling bank would lower the tip by another 30.
        tip.Node.LocalPosition -= new Vector2(0, FillingTipDrop);
        switch (GameGlobalDataModel.GetInstance().CurLanguage)
        {
            case GameLauguage.DE: tip.FontSize = 48; break;
            case GameLauguage.ES or GameLauguage.FR or GameLauguage.PT: tip.FontSize = 50; break;
        }
        // French is in both lists: its tip gets font size 50 above and the width of 700 here.
        // Chinese gets only the width.
        if (GameGlobalDataModel.GetInstance().CurLanguage is GameLauguage.ZH or GameLauguage.FR)
        {
            var rt = RectTransform.Of(tip.Node);
            rt.SizeDelta = rt.SizeDelta with { X = 700 };
        }
    }

    /// <summary>
    /// Carries each entrance over into its own loop. Other names, the loops among them, map to
    /// null, so a loop that reports a finished pass is not started again.
    /// </summary>
    private void IconCompleted(TrackEntry entry)
    {
        string? next = entry.AnimationName switch
        {
            PiggyBankArt.OfferEnter => PiggyBankArt.OfferLoop,
            PiggyBankArt.FullOfferEnter => PiggyBankArt.FullOfferLoop,
            _ => null,
        };
        if (next != null) _pigSkeleton?.SetAnimation(0, next, true);
    }

    /// <summary>Only a full bank is sold: the store is never asked for one still filling.</summary>
    public void BuyFunc()
    {
        // A null bank fails this test too, since its state compares as not 2.
        if (Leaving || _pigPackInfo?.State != 2) return;
        if (_packShopInfo == null)
        {
            Log.Warn($"{NAME}: shop row {PackID} is not in the catalogue; nothing to buy.");
            return;
        }
        // Only asks the store. Nothing is granted or closed here; that waits for the
        // ShopPurchaseSuc notice.
        MySdkTool.GetInstance()?.MyPuchase(_packShopInfo.IapKey, 1);
    }

    protected override void Close()
    {
        RunCloseBack();
        FlyToEntrance(_pigSkeleton?.Node);
        TellGone();
    }

    /// <summary>
    /// The notice carries the id of whichever shop row was bought, so other rows are ignored. The
    /// shop tab hears it as well: it grants the coins, and sets state 4 only where that is not done
    /// yet.
    /// </summary>
    public void ShopPurchaseSuc(int id)
    {
        if (id != BankId || Leaving) return;
        // The sold state is stored before the notice, so that listeners reading the model no
        // longer find the bank on offer.
        GameGlobalDataModel.GetInstance().SetPigPackOver(BankId, 4);
        ApplicationFacade.Notify(ApplicationFacade.ShopPigpackPurchaseSuc);
        LeaveBought();
        TellGone();
    }

    /// <summary>The home queue may show its next pop-up; over a level-won form, that form goes on with its checks.</summary>
    private void TellGone()
    {
        // This notice depends on what Start saw, the next on where the player is now. If that has
        // not changed, the main page gets only the first and a level-won form only the second.
        if (_sentOpen) ApplicationFacade.Notify(ApplicationFacade.MainPopCheckLayerClose);
        if (!GameGlobalDataModel.GetInstance().IfInMainLayer) ApplicationFacade.Notify(ApplicationFacade.OverMissionClose);
    }
}
