using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;

namespace Pondrel.Game.LevelEnd;

/// <summary>
/// The free gift of the count-limited variant: the gift of a watched video, and "watch again" for another one
/// until the day's limit, when the form thanks the player and its video button closes it.
/// </summary>
[TemplateComponent]
public class GamePlayBottomVideoCountLayer : BottomVideoRewardForm
{
    public const string NAME = GameDef.UILAYER_GAMEPLAYBOTTOMVIDEOCOUNTLAYER;
    /// <summary>The bottom index of this form's own video requests.</summary>
    public const int VideoIndex = 2;
    /// <summary>The languages whose "watch again" caption is set smaller.</summary>
    private static readonly GameLauguage[] SmallCaption = { GameLauguage.PT, GameLauguage.FR, GameLauguage.EN, GameLauguage.ES, GameLauguage.DE };

    protected override float CloseScale => 0.3f;
    protected override Node? FadingAnimation => VideoMark;

    /// <summary>The day's videos are all watched: the form thanks the player.</summary>
    public bool AtLimit => BottomVideoReward.Count >= BottomVideoReward.DailyLimit;

    protected override void Awake()
    {
        base.Awake();
        ApplicationFacade.Current.RegisterMediator(new GamePlayBottomVideoCountLayerMediator(this));
    }

    protected override void Start()
    {
        PrepareParts();
        EnterAction(0.5f);
        Reward();
        var lang = LauguageMgr.GetInstance();
        DialogPopUp.SetText(Node, "Tip1", lang.GetUpperText("free_reward"));
        if (BottomVideoReward.Count == BottomVideoReward.DailyLimit) ThanksState();
        else
        {
            MySdkTool.GetInstance()?.ReachPlacementRewardVideo(WatchAgainPlacement);
            DialogPopUp.SetText(Node, "FreeStr", lang.GetUpperText("free_again"));
        }
        if (Array.IndexOf(SmallCaption, GameGlobalDataModel.GetInstance().CurLanguage) >= 0 && Find("FreeStr")?.GetComponent<Text>() is { } caption)
            caption.FontSize = 60;
    }

    private void Reward()
    {
        MySdkTool.MyYAMEventTrigger(7, MySdkTool.VIDEO_INDEX.GamePlayBottomCoinVideo);
        MySdkTool.GetInstance()?.SetVideoFillTrigger(MySdkTool.VIDEO_INDEX.GamePlayBottomCoinVideo, 1);
        HideBoosters();
        GiveReward();
    }

    /// <summary>The video button says thanks, without its video mark, in the middle of the button.</summary>
    private void ThanksState()
    {
        DialogPopUp.SetText(Node, "FreeStr", LauguageMgr.GetInstance().GetUpperText("free_thanks"));
        VideoMark?.SetActive(false);
        if (Find("FreeStr")?.GetComponent<RectTransform>() is { } rt)
        {
            rt.SetAnchors(new System.Numerics.Vector2(0.5f), new System.Numerics.Vector2(0.5f));
            rt.AnchoredPosition = System.Numerics.Vector2.Zero;
        }
    }

    public override void VideoFunc()
    {
        if (IsClosing) return;
        if (AtLimit)
        {
            Close();
            return;
        }
        MySdkTool.MyTGAEventTrigger(21, (int)MySdkTool.VIDEO_INDEX.GamePlayBottomCoinVideo);
        MySdkTool.GetInstance()?.SubcribeVideoFunc(MySdkTool.VIDEO_INDEX.WatchAgainCoinVideo, VideoIndex);
    }

    /// <summary>Another video was watched from this form: another gift, counted.</summary>
    public void VideoSuc()
    {
        if (IsClosing) return;
        if (BottomVideoReward.Count < BottomVideoReward.DailyLimit - 1)
            MySdkTool.MyTGAEventTrigger(19, (int)MySdkTool.VIDEO_INDEX.GamePlayBottomCoinVideo);
        Reward();
        GameGlobalDataModel.GetInstance().SetGamePlayBottomCoinVideoCount(BottomVideoReward.Count + 1);
        if (BottomVideoReward.Count == BottomVideoReward.DailyLimit) ThanksState();
        else MySdkTool.GetInstance()?.ReachPlacementRewardVideo(WatchAgainPlacement);
    }

    protected override void OnClosing() => ApplicationFacade.Notify(ApplicationFacade.GameplayBottomCoinvideoRefresh);

    protected override void OnDestroy()
    {
        FormMediators.RemoveMediatorOf(this, GamePlayBottomVideoCountLayerMediator.NAME);
        MySdkTool.GetInstance()?.SetVideoFillTrigger(MySdkTool.VIDEO_INDEX.GamePlayBottomCoinVideo, 0);
    }
}
