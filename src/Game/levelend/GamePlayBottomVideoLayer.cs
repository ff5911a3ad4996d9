using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;

namespace Pondrel.Game.LevelEnd;

/// <summary>
/// The free-gift offer of the play screen's video button: a gift for a video. In the cool-down variant its video
/// button rests, greyed and counting down, until the cool-down is over; a watched video opens the gift.
/// </summary>
[TemplateComponent]
public class GamePlayBottomVideoLayer : BottomVideoForm
{
    public const string NAME = GameDef.UILAYER_GAMEPLAYBOTTOMVIDEOLAYER;
    /// <summary>The bottom index of this form's video requests.</summary>
    public const int VideoIndex = -1;
    public const string ReadySprite = "com_btn_panel_1", RestingSprite = "com_btn_panel_3";

    /// <summary>The screen whose booster buttons and coin counter the gift flies to.</summary>
    public Node? mGamePlayLayer;

    private string testIndex = "";
    private Text? buttonTip;
    private Image? videoBt;

    protected override float CloseScale => 0.1f;
    protected override Node? FadingAnimation => Find("Icon");

    public void SetGamePlayLayer(Node? node) => mGamePlayLayer = node;

    protected override void Awake()
    {
        base.Awake();
        ApplicationFacade.Current.RegisterMediator(new GamePlayBottomVideoLayerMediator(this));
    }

    protected override void Start()
    {
        PrepareParts();
        EnterPanelAndButton(0.5f);
        GrowIn("Content", 1f, 0.3f);
        testIndex = BottomVideoReward.Letter;
        buttonTip = Find("FreeStr")?.GetComponent<Text>();
        videoBt = Find("VideoBt")?.GetComponent<Image>();
        RefreshButton();
        var lang = LauguageMgr.GetInstance();
        DialogPopUp.SetText(Node, "Title", lang.GetUpperText("free_gift"));
        DialogPopUp.SetText(Node, "Tip1", lang.ShowText("free_tip1"));
        DialogPopUp.SetText(Node, "Tip2", lang.ShowText("free_tip2"));
        if (VideoButtonShown) MySdkTool.GetInstance()?.ReachPlacementRewardVideo(WatchAgainPlacement);
    }

    /// <summary>Resting: the cool-down variant while a cool-down runs.</summary>
    public bool Resting => testIndex == "B" && BottomVideoReward.CoolingDown;

    /// <summary>The video button's look: ready with its caption, or greyed while resting (its caption counts down).</summary>
    public void RefreshButton()
    {
        // The caption in the player's language, also when a cool-down ends while the form is open.
        if (testIndex is "B" or "C" && !Resting && buttonTip != null) buttonTip.Value = LauguageMgr.GetInstance().GetUpperText("free_watch") ?? buttonTip.Value;
        if (testIndex != "B" || videoBt == null) return;
        var sprite = AssetManager.GetInstance().LoadSpriteFromArchiveSpriteAtlas(GameDef.UILAYER_PATH_SPRITE, GameDef.UILAYER_PATH_SPRITE, "Common",
            Resting ? RestingSprite : ReadySprite, true);
        if (sprite != null) videoBt.Sprite = sprite;
    }

    protected override void Update()
    {
        if (Resting && buttonTip != null && GameTimeManager.GetInstance() is { } timer) buttonTip.Value = timer.GamePlayBottomCoinVideoTipStr;
    }

    public override void VideoFunc()
    {
        if (IsClosing || Resting) return;
        if (testIndex == "C" && BottomVideoReward.Count >= BottomVideoReward.DailyLimit) return;
        MySdkTool.MyTGAEventTrigger(21, (int)MySdkTool.VIDEO_INDEX.GamePlayBottomCoinVideo);
        MySdkTool.GetInstance()?.SubcribeVideoFunc(MySdkTool.VIDEO_INDEX.WatchAgainCoinVideo, VideoIndex);
    }

    /// <summary>The offer's video was watched: count it, open the gift, and make way for it.</summary>
    public void VideoSuc()
    {
        if (IsClosing) return;
        var model = GameGlobalDataModel.GetInstance();
        if (BottomVideoReward.Count < BottomVideoReward.DailyLimit - 1)
            MySdkTool.MyTGAEventTrigger(19, (int)MySdkTool.VIDEO_INDEX.GamePlayBottomCoinVideo);
        BottomVideoRewardForm? reward = null;
        switch (testIndex)
        {
            case "B":
                model.SetGamePlayBottomCoinVideoTriggerTime(false);
                ApplicationFacade.Notify(ApplicationFacade.GameplayBottomCoinvideoCountdown, GameTimeManager.BottomCoinVideoId);
                reward = Open<GamePlayBottomVideoRewardLayer>(GamePlayBottomVideoRewardLayer.NAME);
                break;
            case "C":
                model.SetGamePlayBottomCoinVideoCount(BottomVideoReward.Count + 1);
                reward = Open<GamePlayBottomVideoCountLayer>(GamePlayBottomVideoCountLayer.NAME);
                break;
        }
        if (reward != null && mGamePlayLayer is { IsDestroyed: false } screen)
            reward.SetClaimActionPos(screen.Find("HitRoot"), screen.Find("ShuffleRoot"), screen.Find("FrontStepRoot"), screen.Find("StCoinRoot"));
        RemoveNow(resumeEventBoard: false);
    }

    private static T? Open<T>(string name) where T : BottomVideoRewardForm
    {
        var form = UIManager.GetInstance().ShowUIForms(name, GameDef.UILAYER_PATH_LAYER_1)?.GetComponent<T>();
        if (form == null) Log.Warn($"{NAME}: the gift form {name} did not open; the gift waits for the next video.");
        return form;
    }

    protected override void OnDestroy() => FormMediators.RemoveMediatorOf(this, GamePlayBottomVideoLayerMediator.NAME);
}
