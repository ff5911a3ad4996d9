/*
 * Adds the tournament entrance to the win screen and gives the post-win chain its tournament
 * steps. BuildRankItem creates the item once and on later calls only refreshes its lock and rank,
 * while the tournament clock writes its text through UpdateText until StopTournamentClock
 * unsubscribes. Taps and the chain share OpenTournament, whose result tells the chain whether to
 * wait for a form to close. The item's jump has no form to close, so it sends the closing
 * notification itself.
 */
using System.Globalization;
using Pondrel.Engine;
using Pondrel.Game.Content;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Online;
using TournamentState = Pondrel.Game.MyLeaderboard.TimeState;

namespace Pondrel.Game.LevelEnd;

// The tournament entrance in the right column, built from the tournament archive's own template.
public partial class GameOverLayer
{
    public const float LeaderboardJumpSeconds = 2f;

    private Node? RankItem;
    private Text? timeText;
    /// <summary>
    /// True only between subscribing and unsubscribing, so StopTournamentClock may be called
    /// repeatedly or when no item was built.
    /// </summary>
    private bool _listensToTournamentClock;

    public Node? TournamentItem => RankItem;

    private static LeaderboardRun Leaderboard => LeaderboardRun.GetInstance();
    private static TournamentDataModel Tournament => TournamentDataModel.GetInstance();

    partial void BuildRankItem()
    {
        var run = Leaderboard;
        if (!run.IsInitAll) return;
        bool unlocked = run.IsUnlocked;
        // A locked tournament gets an item only if the config asks for it; a missing config counts
        // as no.
        if (!unlocked && FirebaseConfigHelper.GetInstance().GetLeaderboard() is not { mIfHomeShow: true }) return;
        // Creation and subscription stay inside this check, so a repeated call adds neither a
        // second item nor a second clock handler.
        if (RankItem == null)
        {
            if (!LeaderboardRun.HasTemplate(TournamentUIController.EntranceTemplate)) return;
            var template = run.GetTemplate(TournamentUIController.EntranceTemplate, false);
            if (template == null || Node.Find("RightContent") is not { } column) return;
            RankItem = template.Instantiate(column);
            RankItem.SetAsFirstSibling();
            if (RankItem.Find("Root") is { } button)
            {
                var listener = EventTriggerListener.Get(button);
                // Drops any handler the listener already holds before this form registers its own.
                listener.onClick = null;
                RigisterButtonObjectEvent(button, _ => RankItemClickEvent(), true, true, System.Numerics.Vector2.Zero);
            }
            // Looked up before subscribing, because UpdateText ignores ticks while timeText is
            // null.
            timeText = RankItem.Find("Root/timetxt")?.GetComponent<Text>();
            Tournament.TimeTickAction += UpdateText;
            _listensToTournamentClock = true;
            Tournament.TickTime();
        }
        RankItem.Find("Root/icon")?.SetActive(unlocked);
        RankItem.Find("Root/lock")?.SetActive(!unlocked);
        var state = Tournament.CurTimeState;
        bool ranked = state is TournamentState.IsRunning or TournamentState.End;
        // The badge is the rank's: without a rank to show, no red dot either.
        RankItem.Find("Root/countBg")?.SetActive(ranked);
        if (RankItem.Find("Root/count") is { } count)
        {
            count.SetActive(ranked);
            if (ranked && count.GetComponent<Text>() is { } rank) rank.Value = run.GetRank().ToString(CultureInfo.InvariantCulture);
        }
    }

    private void UpdateText(string timeStr)
    {
        if (timeText == null || timeText.IsDestroyed) return;
        // The lock is tested first, so a locked tournament shows its own text whatever its state;
        // the running time is the last choice.
        if (!Leaderboard.IsUnlocked) timeText.Value = TournamentLanguageControl.GetText("17");
        else if (Tournament.CurTimeState == TournamentState.End) timeText.Value = TournamentLanguageControl.GetText("12");
        else timeText.Value = timeStr;
    }

    partial void StopTournamentClock()
    {
        if (!_listensToTournamentClock) return;
        // Without this the tournament model would keep a reference to the closed form and go on
        // calling it.
        Tournament.TimeTickAction -= UpdateText;
        _listensToTournamentClock = false;
    }

    /// <summary>The tournament item's tap: a lock tip, the running tournament, its result or its start pop-up.</summary>
    public void RankItemClickEvent() => OpenTournament();

    /// <summary>True when a tournament form opened, whose close moves the chain on.</summary>
    private bool OpenTournament()
    {
        var run = Leaderboard;
        if (!run.IsInitAll) return false;
        if (!run.IsUnlocked)
        {
            string tip = TournamentLanguageControl.GetText("6").Replace("{0}", TournamentDataModel.UnlockLevel.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
            run.LockTip(tip, Node, over: RankItem?.Find("Root"));
            // Only a tip was shown and no form will close, so false lets the chain go on to its
            // next step.
            return false;
        }
        switch (Tournament.CurTimeState)
        {
            case TournamentState.End: return OpenTournamentForm(GameDef.UILAYER_TOURNAMENTRESULTLAYER);
            case TournamentState.IsRunning: return OpenTournamentForm(GameDef.UILAYER_GAMETOURNAMENTLAYER);
            // Any state other than running or ended leads to the start pop-up, which is given
            // ContinueFunc.
            default: return TournamentUIController.GetInstance().ShowStartLayer(GameStartTournamentLayer.FromWinScreen, null, ContinueFunc) != null;
        }
    }

    private static bool OpenTournamentForm(string name)
    {
        // Checked before the template is fetched: a missing one is logged and answered with false,
        // so the chain does not wait for a form that never opened.
        if (!LeaderboardRun.HasTemplate(name))
        {
            Log.Warn($"{FormName_}: the tournament archive has no '{name}'.");
            return false;
        }
        return UIManager.GetInstance().ShowUIForms(name, "", false, Leaderboard.GetTemplate(name, false)) != null;
    }

    /// <summary>The tournament item jumps once while the tournament runs; two seconds later the chain goes on.</summary>
    private void ShowLeaderbordAnim()
    {
        // Set before any notification, since that brings the chain back to NextPostWinStep, which
        // would otherwise choose this step again.
        hasShowLeaderbordAnim = true;
        if (RankItem == null || Tournament.CurTimeState != TournamentState.IsRunning)
        {
            // The chain has already stopped for this step, so with nothing to animate it must be
            // moved on at once.
            ApplicationFacade.Notify(ApplicationFacade.OverMissionClose);
            return;
        }
        RankItem.Find("Root/icon")?.GetComponent<SkeletonAnimation>()?.SetAnimation(0, "tantiao", false);
        var effect = RankItem.Find("Root/lz");
        // Switched off first, so that switching it on is a fresh activation even if the effect was
        // already active.
        effect?.SetActive(false);
        effect?.SetActive(true);
        // The chain waits on this timer and not on the animation, so it goes on even when the icon
        // or the effect is missing.
        Later(LeaderboardJumpSeconds, () =>
        {
            effect?.SetActive(false);
            ApplicationFacade.Notify(ApplicationFacade.OverMissionClose);
        });
    }
}
