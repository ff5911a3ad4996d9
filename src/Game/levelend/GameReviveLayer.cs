using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;

namespace Pondrel.Game.LevelEnd;

/// <summary>
/// The offer a lost level shows first: continue the same board for a rewarded video or 200 coins while a
/// ten-second bar runs down; declining, or the bar running out, ends the level as lost.
/// </summary>
[TemplateComponent]
public class GameReviveLayer : BaseUIForm
{
    public const string NAME = "GameReviveLayer";
    public const int ReviveCost = 200;
    /// <summary>The shop pop-up's index for "opened from the revive offer": closing it resumes the countdown.</summary>
    public const int ShopIndex = 10;

    private readonly float _countDown = 10f;
    private float _curCountDown;
    private Image? _progressimage;
    private Vector2 _rootSc = Vector2.One;
    private bool _ifPauseCountDown;
    // The template brings no sound of its own; a playing one would be stopped when the offer closes.
    private AudioHelper.SoundSource? _audio_revive = null;

    public float CountDownLeft => _curCountDown;
    public bool IsCountdownPaused => _ifPauseCountDown;

    private static GameGlobalDataModel Model => GameGlobalDataModel.GetInstance();

    protected override void Awake()
    {
        CurrentUIType.UIForms_Type = UIFormType.PopUp;
        CurrentUIType.UIForms_ShowMode = UIFormShowMode.Normal;
        // The lost board is dimmed behind the offer.
        CurrentUIType.UIForm_LucencyType = UIFormLucenyType.ImPenetrable;
        CurrentUIType.UI_IsCanBack = true;
        ApplicationFacade.Current.RegisterMediator(new GameReviveLayerMediator(this));
    }

    protected override void Start()
    {
        LevelPlayClock.Running = false;
        RigisterButtonObjectEvent(SceneHelper.FindTheChildNode(Node, "VideoBt"), _ => VideoFunc(), true, true, Vector2.Zero);
        RigisterButtonObjectEvent(SceneHelper.FindTheChildNode(Node, "NoVideo"), _ => NoVideoFunc(), true, true, Vector2.Zero);
        RigisterButtonObjectEvent(SceneHelper.FindTheChildNode(Node, "CloseBt"), _ => NoVideoFunc(), true, true, Vector2.Zero);
        RigisterButtonObjectEvent(SceneHelper.FindTheChildNode(Node, "CoinBt"), _ => CoinFunc(), true, true, Vector2.Zero);

        var lang = LauguageMgr.GetInstance();
        DialogPopUp.SetText(Node, "Title", lang.GetUpperText("revive_revive"));
        DialogPopUp.SetText(Node, "Tip_1", lang.ShowText("revive_tip"));
        DialogPopUp.SetText(Node, "FreeStr", lang.GetUpperText("revive_revive"));
        DialogPopUp.SetText(Node, "Thank", lang.ShowText("bt_thx"));
        SetThankImageWidth();

        _rootSc = DialogPopUp.PreparePanel(Node);
        _progressimage = SceneHelper.FindTheChildNode(Node, "pro")?.GetComponent<Image>();
        _curCountDown = _countDown;
        if (_progressimage != null) _progressimage.FillAmount = 1;
        EnterAction();
        MySdkTool.GetInstance()?.ReachPlacementRewardVideo(MySdkTool.VIDEO_INDEX.Revive.ToString());
        SceneHelper.FindTheChildNode(Node, "FreeStr")?.SetActive(true);
    }

    /// <summary>The plate behind the decline label is as wide as that language's word.</summary>
    private void SetThankImageWidth()
    {
        var rt = SceneHelper.FindTheChildNode(Node, "Image")?.GetComponent<RectTransform>();
        if (rt == null) return;
        float? width = Model.CurLanguage switch
        {
            GameLauguage.JP => 370,
            GameLauguage.KR => 130,
            GameLauguage.PT => 285,
            _ => null,
        };
        if (width is { } w) rt.SizeDelta = new Vector2(w, rt.SizeDelta.Y);
    }

    private void EnterAction()
    {
        var group = DialogPopUp.Group(Node);
        group.Alpha = 0;
        Tween.Fade(group, 1, 0.1f);
        var noVideo = SceneHelper.FindTheChildNode(Node, "NoVideo");
        if (noVideo != null)
        {
            noVideo.LocalScale = Vector2.Zero;
            Tween.Scale(noVideo, 1, 0.5f).SetEase(Ease.OutBack).SetDelay(0.35f);
        }
        DialogPopUp.EnterButton(Node, "VideoBt", 0.15f, 0.3f, 0.25f, 0.25f, 0.1f);
        DialogPopUp.EnterButton(Node, "CoinBt", 0.25f, 0.3f, 0.25f, 0.25f, 0.1f);
        DialogPopUp.EnterPanel(Node, _rootSc, 0.3f, 0.25f, 0.25f);
    }

    protected override void Update()
    {
        if (_ifPauseCountDown || _curCountDown <= 0) return;
        _curCountDown = Math.Max(0, _curCountDown - Time.deltaTime);
        if (_progressimage != null) _progressimage.FillAmount = _curCountDown / _countDown;
        if (_curCountDown == 0) CloseFunc();
    }

    public override void BackMsg() => NoVideoFunc();

    public void NoVideoFunc() => CloseFunc();

    /// <summary>Declines: the level is lost and the loss screen follows.</summary>
    public void CloseFunc()
    {
        LevelPlayClock.Running = true;
        var model = Model;
        if (!model.CanTouch) return;
        model.CanTouch = false;
        ApplicationFacade.Notify(GameGlobalDataModel.GetInstance().InEventLevel ? ApplicationFacade.EventgameFail : ApplicationFacade.GameplayFail);
        _audio_revive?.Stop();
        // The loss screen the notification opened closes the gate when it starts; the offer reopens it when it goes,
        // so it must go first, or the loss screen's first two seconds would take every tap.
        RemoveUIFormAtOnce();
    }

    /// <summary>Asks for a rewarded video; the countdown waits for its outcome. The button works whatever the gate says.</summary>
    public void VideoFunc()
    {
        MySdkTool.MyTGAEventTrigger(21, 3);
        _ifPauseCountDown = true;
        var sdk = MySdkTool.GetInstance();
        if (sdk == null)
        {
            // Without the SDK facade no outcome would ever come back to resume the countdown.
            Log.Warn($"{NAME}: no SDK facade to show a video; the countdown runs on.");
            _ifPauseCountDown = false;
            return;
        }
        sdk.SubcribeVideoFunc(MySdkTool.VIDEO_INDEX.Revive, -1);
    }

    public void VideoSuc()
    {
        var model = Model;
        if (!model.CanTouch) return;
        model.CanTouch = false;
        ApplicationFacade.Notify(GameGlobalDataModel.GetInstance().InEventLevel ? ApplicationFacade.EventgameRevive : ApplicationFacade.GameplayRevive);
        ApplicationFacade.Notify(ApplicationFacade.VedioRevive);
        OutAction();
    }

    public void VideoFail() => _ifPauseCountDown = false;

    public void CountdownContinue() => _ifPauseCountDown = false;

    public void CoinFunc()
    {
        var model = Model;
        if (!model.CanTouch) return;
        if (model.MyCoins < ReviveCost)
        {
            // The countdown waits while the shop is up; closing the shop resumes it.
            if (MainPagePanelPopUp.OpenShop(ShopIndex)) _ifPauseCountDown = true;
            ApplicationFacade.Notify(ApplicationFacade.ShopScrolltoCoin);
            return;
        }
        model.CanTouch = false;
        ApplicationFacade.Notify(GameGlobalDataModel.GetInstance().InEventLevel ? ApplicationFacade.EventgameRevive : ApplicationFacade.GameplayRevive);
        OutAction();
        ApplicationFacade.Notify(ApplicationFacade.CoinChange, -ReviveCost);
        ApplicationFacade.Notify(ApplicationFacade.CoinRefresh);
        MySdkTool.MyTGAEventTrigger(47, 2);
    }

    private void OutAction()
    {
        _ifPauseCountDown = true;
        _audio_revive?.Stop();
        DialogPopUp.Exit(Node, () => { if (!IsDestroyed) RemoveUIForm(); });
    }

    protected override void OnDestroy()
    {
        FormMediators.RemoveMediatorOf(this, GameReviveLayerMediator.NAME);
        Model.CanTouch = true;
        if (Model.CurLevelReviveCount == 1) MySdkTool.GetInstance()?.SetVideoFillTrigger(MySdkTool.VIDEO_INDEX.Revive, 0);
    }
}
