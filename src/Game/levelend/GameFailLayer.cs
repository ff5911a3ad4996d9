using System.Globalization;
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;

namespace Pondrel.Game.LevelEnd;

/// <summary>
/// The screen of a lost level: play it again, skip it through the skip offer, or open the shop. Its parts
/// fade in one after another, and no button acts until the last one has (2 s).
/// </summary>
[TemplateComponent]
public class GameFailLayer : BaseUIForm
{
    public const string NAME = "GameFailLayer";
    /// <summary>The event level that cannot be skipped.</summary>
    public const int UnskippableEventLevel = 300;
    /// <summary>The shop pop-up's index for "opened from the loss screen".</summary>
    public const int ShopIndex = 5;
    /// <summary>The skip offer's origin for "opened from the loss screen".</summary>
    public const int SkipOfferIndex = 2;

    /// <summary>The level number of the title; set by the opener.</summary>
    public int Level;

    private Vector2 _rootSc = Vector2.One;

    private static GameGlobalDataModel Model => GameGlobalDataModel.GetInstance();

    protected override void Awake()
    {
        CurrentUIType.UIForms_Type = UIFormType.PopUp;
        CurrentUIType.UIForms_ShowMode = UIFormShowMode.ReverseChange;
        CurrentUIType.UIForm_LucencyType = UIFormLucenyType.Translucence;
        CurrentUIType.UI_IsCanBack = true;
        ApplicationFacade.Current.RegisterMediator(new GameFailLayerMediator(this));
    }

    protected override void Start()
    {
        RigisterButtonObjectEvent(SceneHelper.FindTheChildNode(Node, "ReplayBt"), _ => ReplayFunc(), true, true, Vector2.Zero);
        RigisterButtonObjectEvent(SceneHelper.FindTheChildNode(Node, "VideoBt"), _ => VideoFunc(), true, true, Vector2.Zero);
        RigisterButtonObjectEvent(SceneHelper.FindTheChildNode(Node, "CoinClick"), _ => ShopFunc(), false, true, Vector2.Zero);

        var lang = LauguageMgr.GetInstance();
        DialogPopUp.SetText(Node, "TitleStr", (lang.GetUpperText("home_level") ?? "") + " " + Level.ToString(CultureInfo.InvariantCulture));
        var tip = DialogPopUp.SetText(Node, "Tip_2", lang.ShowText("fail_tip"));
        if (tip != null)
        {
            // The largest size that keeps the words on their panel: a long tip (the Japanese one at 90) shrinks.
            float size = Model.CurLanguage == GameLauguage.JP ? 90 : tip.FontSize;
            tip.FontSize = size;
            tip.MaxSize = size;
            tip.MinSize = Math.Min(size, 30);
            tip.BestFit = true;
        }
        DialogPopUp.SetText(Node, "VideoStr", lang.GetUpperText("game_skip"));
        DialogPopUp.SetText(Node, "ReplayStr", lang.GetUpperText("pause_restart"));
        RefreshCoins();

        _rootSc = DialogPopUp.PreparePanel(Node);
        DialogPopUp.AnchorCoinRoot(Node);
        if (Model.BannerGroupTest == 3) MoveCoinRootBelowBanner();

        EnterAction();
        MySdkTool.GetInstance()?.MyShowInterstitial(MySdkTool.INTERSTITIAL_INDEX.Fail);
        Model.CanTouch = false;
    }

    private void MoveCoinRootBelowBanner()
    {
        var rt = SceneHelper.FindTheChildNode(Node, "CoinRoot")?.GetComponent<RectTransform>();
        float banner = MySdkTool.GetInstance()?.MyGetBannerHeightPx() ?? 0;
        if (rt != null) rt.AnchoredPosition -= new Vector2(0, banner);
    }

    public void RefreshCoins() => DialogPopUp.SetText(Node, "CoinNum", Model.MyCoins.ToString(CultureInfo.InvariantCulture));

    public void ShowCoinPlus() => SceneHelper.FindTheChildNode(Node, "CoinAdd")?.SetActive(true);

    private void EnterAction()
    {
        var bg = SceneHelper.FindTheChildNode(Node, "Bg")?.GetComponent<Graphic>();
        if (bg != null)
        {
            bg.Color = Color.White.WithAlpha(0f);
            Tween.Fade(bg, 1, 0.2f);
        }
        FadeIn("TitleStr", 0.4f);
        FadeIn("TipRoot", 0.6f);
        FadeIn("VideoBt", 0.8f);
        FadeIn("CoinRoot", 1.0f);
        var last = FadeIn("ReplayBt", 1.2f);
        if (last != null) last.OnComplete(EndEntrance);
        else Invoke(EndEntrance, 2.0f);
    }

    private static void EndEntrance() => Model.CanTouch = true;

    /// <summary>
    /// Fades a part in. The tween belongs to the form, not to the part: a press on a button kills the button's
    /// own tweens, which would leave it half faded and the screen locked.
    /// </summary>
    private Tweener? FadeIn(string name, float delay)
    {
        var node = SceneHelper.FindTheChildNode(Node, name);
        if (node == null) return null;
        var group = node.GetOrAddComponent<FadeGroup>();
        group.Alpha = 0;
        return Tween.Value(0f, 1f, 0.8f, a => { if (!group.IsDestroyed) group.Alpha = a; }).SetTarget(this).SetDelay(delay);
    }

    public override void BackMsg() => ReplayFunc();

    public void ReplayFunc()
    {
        var model = Model;
        if (!model.CanTouch) return;
        model.CanTouch = false;
        RemoveUIForm();
        ApplicationFacade.Notify(GameGlobalDataModel.GetInstance().InEventLevel ? ApplicationFacade.EventgameFailReplay : ApplicationFacade.GameplayFailReplay);
    }

    /// <summary>Opens the skip offer over the screen, except in the one event level that cannot be skipped.</summary>
    public void VideoFunc()
    {
        if (!Model.CanTouch) return;
        if (GameGlobalDataModel.GetInstance().InEventLevel && EventGameDataModel.GetInstance().CurEventGameLevel == UnskippableEventLevel) return;
        var offer = UIManager.GetInstance().ShowUIForms(GameCoinSkipLayer.NAME, GameDef.UILAYER_PATH_LAYER_1)?.GetComponent<GameCoinSkipLayer>();
        if (offer != null) offer.LocalIndex = SkipOfferIndex;
    }

    public void ShopFunc()
    {
        if (!Model.CanTouch) return;
        MainPagePanelPopUp.OpenShop(ShopIndex);
    }

    /// <summary>A successful skip: the screen goes at once.</summary>
    public void OutAction() => RemoveUIForm();

    public void SkipVideoFail() => Model.CanTouch = true;

    protected override void OnDestroy()
    {
        AudioHelper.GetInstance().SetBgmVolumeByTime(1, 2);
        Model.CanTouch = true;
        FormMediators.RemoveMediatorOf(this, GameFailLayerMediator.NAME);
    }
}
