/*
 * Drives the pop-up that waits for a rewarded video, on a rig whose native layer answers whether
 * one is ready. Each test sets that answer, asks the SDK for a placement through
 * SubcribeVideoFunc, then advances the clock to just before and just after the moments when
 * something should happen. Results are read from the notifications in rig.Sent and from the
 * recorded native calls, so a missing or a doubled report both show.
 */
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;
using Pondrel.Game.Shop;
using static Pondrel.Game.Sdk.MySdkTool;

namespace Pondrel.Game.Tests.LevelEnd;

/// <summary>
/// xUnit runs the tests of one collection one after another, which matters because the rig and the
/// tests write to shared singletons.
/// </summary>
[Collection("GameState")]
public class GameVideoLoadingTests
{
    private static GameVideoLoading? Waiting(LevelWonRig rig) => rig.UI.GetCachedForm(GameDef.UILAYER_GAMEVIDEOLOADING) as GameVideoLoading;

    /// <summary>
    /// Matches on the first argument, so a video shown for another placement is not counted.
    /// </summary>
    private static int VideosShown(LevelWonRig rig, string placement) =>
        rig.Native.Calls.Count(c => c.Code == "shRVG" && c.Args.Length > 0 && (string)c.Args[0] == placement);

    [Theory]
    [InlineData(VIDEO_INDEX.Revive, ApplicationFacade.CMD_GAME_REVIVE_VIDEO_FAIL)]
    [InlineData(VIDEO_INDEX.FailSkip, ApplicationFacade.CMD_GAME_FAIL_SKIP_VIDEO_FAIL)]
    [InlineData(VIDEO_INDEX.Over, null)]
    public void With_no_video_the_give_up_is_reported_once_at_5_s_and_the_pop_up_goes_at_7_s(VIDEO_INDEX placement, string? failure)
    {
        using var rig = new LevelWonRig();
        rig.Native.Answer("iCSRVG", 0);
        var sdk = rig.StartSdk();
        sdk.SubcribeVideoFunc(placement, -1);
        var waiting = Waiting(rig);
        Assert.NotNull(waiting);
        Assert.Equal(placement, waiting!.curIndex);

        // One whole second is off the 5, so the label reads 4.
        rig.Seconds(1.05f);
        Assert.Equal("4", rig.TextOf(waiting.Node, "Sec"));
        rig.Back();
        Assert.False(waiting.IsDestroyed);
        // About 4.85 s in total, just short of the give-up; the next 0.3 s crosses 5 s.
        rig.Seconds(3.8f);
        Assert.Empty(rig.Sent);
        rig.Seconds(0.3f);
        Assert.Equal(failure == null ? Array.Empty<string>() : new[] { failure }, rig.Sent);
        Assert.Equal("0", rig.TextOf(waiting.Node, "Sec"));
        Assert.True(waiting.Node.Find("novideoTip")!.ActiveSelf);
        Assert.False(waiting.Node.Find("root")!.ActiveSelf);

        // 6.85 s in total still leaves the pop-up open with its tip; another 0.4 s passes 7 s.
        rig.Seconds(1.7f);
        Assert.False(waiting.IsDestroyed);
        rig.Seconds(0.4f);
        Assert.True(waiting.IsDestroyed);
        Assert.Equal(failure == null ? 0 : 1, rig.Sent.Count);
        Assert.Equal(0, VideosShown(rig, placement.ToString()));
    }

    /// <summary>
    /// Spin brackets its daily limit: after 5 wheel spins the placement is still asked for, after 6
    /// it is not. UnlockImage follows the picture flag, and Skip is not asked for even with that
    /// flag set.
    /// </summary>
    [Theory]
    [InlineData(VIDEO_INDEX.UnlockImage, true, 1)]
    [InlineData(VIDEO_INDEX.UnlockImage, false, 0)]
    [InlineData(VIDEO_INDEX.Spin, false, 1)]
    [InlineData(VIDEO_INDEX.Spin, false, 1, 5)]
    [InlineData(VIDEO_INDEX.Spin, false, 0, 6)]
    [InlineData(VIDEO_INDEX.Skip, true, 0)]
    public void The_give_up_asks_for_the_placement_again_where_it_still_matters(VIDEO_INDEX placement, bool picturesLocked, int reached, int wheelSpinsToday = 0)
    {
        using var rig = new LevelWonRig();
        rig.Native.Answer("iCSRVG", 0);
        LevelWonRig.Model.mIsRechUnlockImage = picturesLocked;
        GameTurntableLayerDataModel.GetInstance().MyTableCount = wheelSpinsToday;
        var sdk = rig.StartSdk();
        sdk.SubcribeVideoFunc(placement, -1);
        int Reached() => rig.Native.Calls.Count(c => c.Code == "rhPmtReo" && (string)c.Args[0] == placement.ToString());
        rig.Seconds(4.9f);
        Assert.Equal(0, Reached());
        rig.Seconds(2.3f);
        Assert.Equal(reached, Reached());
        Assert.Empty(rig.Sent);
    }

    [Fact]
    public void A_video_ready_at_2_5_s_starts_at_the_poll_near_3_s_and_nothing_fails()
    {
        using var rig = new LevelWonRig();
        rig.Native.Answer("iCSRVG", 0);
        var sdk = rig.StartSdk();
        sdk.SubcribeVideoFunc(VIDEO_INDEX.Revive, -1);
        var waiting = Waiting(rig)!;
        rig.Seconds(2.5f);
        rig.Native.Answer("iCSRVG", 1);
        // The video has been ready since 2.5 s, yet at 2.9 s nothing has started: readiness is
        // noticed at a poll, and 3.1 s lies past the next one.
        rig.Seconds(0.4f);
        Assert.False(waiting.IsDestroyed);
        Assert.Equal(0, VideosShown(rig, "Revive"));
        rig.Seconds(0.2f);
        Assert.True(waiting.IsDestroyed);
        Assert.Equal(1, VideosShown(rig, "Revive"));
        Assert.Equal(VIDEO_INDEX.Revive, sdk.CurVideoIndex);
        // Runs past both the 5 s and the 7 s marks, so a give-up left running would show in Sent.
        rig.Seconds(5f);
        Assert.Empty(rig.Sent);
    }
}
