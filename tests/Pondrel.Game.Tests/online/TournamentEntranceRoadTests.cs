/*
 * Plays a fresh game through its first win and back to the home tab, then checks that the still
 * locked tournament entrance shows its lock and neither a rank nor a rank badge.
 */
using Pondrel.Game.Online;
using Pondrel.Game.Tests.App;

namespace Pondrel.Game.Tests.Online;

/// <summary>The tournament's entrance on the home tab as a new player first meets it, long before it unlocks.</summary>
[Collection("GameState")]
public sealed class TournamentEntranceRoadTests
{
    [Fact]
    public void A_locked_entrance_shows_its_lock_and_no_rank()
    {
        using var game = WholeGameRig.Fresh(online: true);
        game.WinLevel();
        // The win form has to settle before its home button is tapped, and home pop-ups are closed
        // before the entrance is awaited.
        game.SettleWinForm();
        game.Tap("HomeBt");
        game.Seconds(2f);
        game.CloseHomePopUps();
        var ui = TournamentUIController.GetInstance();
        game.Until(() => ui.tranceTitle is { ActiveInHierarchy: true }, "the tournament's entrance on the home tab");
        Assert.False(LeaderboardRun.GetInstance().IsUnlocked);
        // Waits on after the entrance appears, so that a rank put there by a later refresh would
        // be caught too.
        game.Seconds(2f);

        var entrance = ui.tranceTitle!;
        Assert.True(TournamentUIController.At(entrance, "Root/lock")!.ActiveInHierarchy);
        Assert.False(TournamentUIController.At(entrance, "Root/count")!.ActiveInHierarchy, "a rank over the lock");
        Assert.False(TournamentUIController.At(entrance, TournamentUIController.RankBadge)!.ActiveInHierarchy, "a rank badge over the lock");
        Assert.Empty(game.Errors);
    }
}
