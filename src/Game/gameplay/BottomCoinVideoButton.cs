using Pondrel.Engine;
using Pondrel.Game.Content;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;

namespace Pondrel.Game.Gameplay;

/// <summary>
/// The rules of a booster bar's free-coins video button, shared by the play screen and the event mini-games:
/// the player's test group decides whether the button exists, which caption shows, and what a press does.
/// </summary>
public static class BottomCoinVideoButton
{
    public const string Placement = "GamePlayBottomCoinVideo";

    public static string Group => GameGlobalDataModel.GetInstance().CurGameBottomCoinVideotTest ?? "";

    /// <summary>Groups "B" and "C" have the button; "A" and no group do not.</summary>
    public static bool HasButton(string group) => group is "B" or "C";

    /// <summary>Hands the waiting caption to the countdown runner and shows its current text.</summary>
    public static void UseCountdown(Node? waitingTip)
    {
        var countdown = waitingTip?.Find("Tip_2")?.GetComponent<Text>();
        if (GameTimeManager.GetInstance() is not { } timer || countdown == null) return;
        timer.GamePlayBottomCoinVideoTip = countdown;
        countdown.Value = timer.GamePlayBottomCoinVideoTipStr;
    }

    /// <summary>
    /// Shows, hides or re-captions the button for the group; <paramref name="ifInit"/> skips the offer report of
    /// group "B". True when the button or a caption changed.
    /// </summary>
    public static bool Refresh(Node? root, Node? readyTip, Node? waitingTip, bool ifInit)
    {
        if (root == null) return false;
        var info = GameGlobalDataModel.GetInstance().GamePlayBottomCoinVideoInfo;
        switch (Group)
        {
            case "B":
                if ((info?.TriggerTime ?? 0) != 0) return ShowOnly(waitingTip, readyTip);
                bool changed = ShowOnly(readyTip, waitingTip);
                if (!ifInit) ReportOffer();
                return changed;
            case "C":
                if (CountLeft() && MySdkTool.GetInstance()?.MyIsCanShowRewardVideo(Placement) == 1)
                {
                    if (root.ActiveSelf) return false;
                    root.SetActive(true);
                    ReportOffer();
                    return true;
                }
                return Hide(root);
            default:
                return Hide(root);
        }
    }

    /// <summary>
    /// A press: group "B" (and the first press of a day in "C") opens the offer; "C" below its daily limit plays
    /// the video at once for the caller <paramref name="videoIndex"/>. True when the offer was opened.
    /// </summary>
    public static bool Press(Action openOffer, int videoIndex)
    {
        var model = GameGlobalDataModel.GetInstance();
        switch (Group)
        {
            case "B":
                openOffer();
                return true;
            case "C":
                if (model.GamePlayBottomCoinVideoInfo is { NewDayClick: 1 } info)
                {
                    info.NewDayClick = 0;
                    model.SaveGamePlayBottomCoinVideo();
                    openOffer();
                    return true;
                }
                if (CountLeft())
                {
                    MySdkTool.MyTGAEventTrigger(21, (int)MySdkTool.VIDEO_INDEX.GamePlayBottomCoinVideo);
                    MySdkTool.GetInstance()?.SubcribeVideoFunc(MySdkTool.VIDEO_INDEX.GamePlayBottomCoinVideo, videoIndex);
                }
                return false;
            default:
                return false;
        }
    }

    /// <summary>Group "C" has videos left today.</summary>
    public static bool CountLeft()
    {
        var model = GameGlobalDataModel.GetInstance();
        long limit = FirebaseConfigHelper.GetInstance().GetGamePlayBottomCoinVideoConfig()?.GroupInfo.GetValueOrDefault("C") ?? 0;
        return (model.GamePlayBottomCoinVideoInfo?.Count ?? 0) < limit;
    }

    public static void ReportOffer()
    {
        MySdkTool.MyTGAEventTrigger(19, (int)MySdkTool.VIDEO_INDEX.GamePlayBottomCoinVideo);
        MySdkTool.MyYAMEventTrigger(7, MySdkTool.VIDEO_INDEX.GamePlayBottomCoinVideo);
        MySdkTool.GetInstance()?.SetVideoFillTrigger(MySdkTool.VIDEO_INDEX.GamePlayBottomCoinVideo, 1);
    }

    private static bool Hide(Node root)
    {
        if (!root.ActiveSelf) return false;
        root.SetActive(false);
        return true;
    }

    /// <summary>Shows <paramref name="on"/> and hides <paramref name="off"/>; true when that changed anything.</summary>
    private static bool ShowOnly(Node? on, Node? off)
    {
        bool changed = (on != null && !on.ActiveSelf) || (off != null && off.ActiveSelf);
        on?.SetActive(true);
        off?.SetActive(false);
        return changed;
    }
}
