/*
 * Gives the gift as the form starts, without waiting for a tap, because the offer form has already
 * set the cool-down going before it opens this one.
 */
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Sdk;

namespace Pondrel.Game.LevelEnd;

/// <summary>The free gift of the cool-down variant: one gift per video; its thanks button closes it at once.</summary>
[TemplateComponent]
public class GamePlayBottomVideoRewardLayer : BottomVideoRewardForm
{
    public const string NAME = GameDef.UILAYER_GAMEPLAYBOTTOMVIDEOREWARDLAYER;

    protected override float CloseScale => 0.1f;
    protected override Node? FadingAnimation => VideoMark;

    protected override void Start()
    {
        PrepareParts();
        EnterAction(0.25f);
        GiveReward();
        var lang = LauguageMgr.GetInstance();
        DialogPopUp.SetText(Node, "Tip1", lang.ShowText("free_reward"));
        DialogPopUp.SetText(Node, "FreeStr", lang.ShowText("free_thanks"));
        if (VideoButtonShown) MySdkTool.GetInstance()?.ReachPlacementRewardVideo(WatchAgainPlacement);
    }

    /// <summary>
    /// Overrides the video request with a plain close. The offer passes false because this gift
    /// follows it; nothing follows here, so the event board resumes.
    /// </summary>
    public override void VideoFunc() => RemoveNow(resumeEventBoard: true);
}
