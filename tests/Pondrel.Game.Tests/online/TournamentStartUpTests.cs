/*
 * Takes the tournament client through one launch: season list, archive set-up, pop-up, join, score
 * upload and a timed tip. The constructor gives one message router to both the desktop SDK and the
 * callback helper, and the helper queues work on the loom. Nothing moves by itself, so Until pumps
 * SDK, loom and page frames in turn until a condition holds. The model, the run and the sandboxed
 * game state are reached through statics, so each stage of the test builds on what the stage
 * before left there.
 */
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.MyLeaderboard;
using Pondrel.Game.Online;
using Pondrel.Game.Tests.App;
using Pondrel.Game.Tests.LevelEnd;
using Pondrel.Game.Tests.MainPage;
using Pondrel.NativeSdk;

namespace Pondrel.Game.Tests.Online;

/// <summary>The tournament's road at launch, on the main page, answered by the stand-in's game service in process.</summary>
[Collection("GameState")]
public sealed class TournamentStartUpTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pondrel-tournament-" + Guid.NewGuid().ToString("N"));
    private readonly MainPageRig _page = new();
    private readonly DesktopNativeSdk _sdk;
    private readonly QVSDKLoom _loom = new();
    private readonly IDisposable _platform;
    private readonly GameTimeManager _clock;
    // How far the service's clock runs ahead: the next level is won a minute later, as play takes time.
    private TimeSpan _later;

    public TournamentStartUpTests()
    {
        var router = new NativeMessageRouter();
        // The lambda reads _later on each call, so raising the field in mid-test moves the
        // service's clock without building the SDK again.
        _sdk = new DesktopNativeSdk(_dir, new DesktopNativeSdkOptions { NetworkConnected = true, Clock = () => GameClock.Provider.GetUtcNow() + _later }, router);
        _platform = QVSDK.UseScopedPlatform(_sdk);
        var helper = new QVSDKCallBackHelper { Router = router, Loom = _loom };
        helper.RegistCallBacks();
        _clock = new Node("GameTimeManager").AddComponent<GameTimeManager>();
        var queue = new Node("LeaderboardSDK").AddComponent<LeaderboardSDK>();
        queue.Callbacks = helper;
        GameStateSandbox.Model.CurLevel = 40;
        LevelWonRig.UseStarCoins(10); // the leaderboard item starts the queue, as at launch
    }

    public void Dispose()
    {
        // The platform scope ends before the SDK it points to is disposed, and the folder goes
        // last, once the SDK is done with it. A folder that fails to delete with an IOException is
        // left behind and doesn't fail the test.
        _clock.Node.Destroy();
        _page.Dispose();
        _platform.Dispose();
        _sdk.Dispose();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private static TournamentDataModel Model => TournamentDataModel.GetInstance();
    private static LeaderboardRun Run => LeaderboardRun.GetInstance();

    /// <summary>Runs frames, passing the stand-in's answers on, until the condition holds.</summary>
    private void Until(Func<bool> done, string what)
    {
        // Checked before the first pass, so a condition that already holds runs no frames;
        // otherwise it is checked after each pass, 600 at most.
        bool met = done();
        for (int i = 0; i < 600 && !met; i++)
        {
            _sdk.WaitForMessages(TimeSpan.FromSeconds(5));
            _loom.RunPass(0.05f);
            _page.Forms.Frames(1);
            met = done();
        }
        Assert.True(met, "waited in vain for " + what);
    }

    [Fact]
    public void The_first_season_list_opens_the_tournament_on_the_main_page_and_won_levels_join_and_upload()
    {
        Until(() => Model.jsonTimeAndRanks.Count == 3, "the season list");
        Assert.Equal(30, TournamentDataModel.UnlockLevel);
        Assert.False(Run.mIsInitConfig);

        Run.mCanInitLeaderboard = true;
        Run.InitUIRoot();
        Until(() => Run.IsInitAll, "the tournament archive");
        Assert.Equal("Star Tournament", TournamentLanguageControl.GetText("7"));
        bool queued = false;
        Until(() => queued |= _page.Take().Contains((ApplicationFacade.CMD_MAIN_POP_CHECK_TRIGGER, 7)), "the tournament's pop-up in the queue");
        Assert.True(_clock._allRoutine.ContainsKey(TournamentDataModel.Id));

        // The # in the name lets the AR_NM check below show that it reaches the player's own rank
        // entry unchanged.
        LeaderboardHead.Name = "a#b";
        GameStateSandbox.Model.CurLevel = 41;
        _page.Send(ApplicationFacade.CMD_STAR_CHANGE, 3);
        Until(() => Model.CurTimeState == TimeState.IsRunning, "the join");
        Assert.Equal(50, Model.rankItems.Count);
        Assert.Equal((3, "a#b"), (Model.MyRankItem!.AR_SC, Model.MyRankItem.AR_NM));
        Assert.Equal(Model.GetCurTimeJsonTimeAndRank()!.gametype, Model.CurMode);

        _later = TimeSpan.FromMinutes(1);
        _page.Send(ApplicationFacade.CMD_STAR_CHANGE, 2);
        // An empty queue is not enough: canOpenNextCallback must be true as well, and both are
        // read only after the wait has returned true.
        Until(() => _sdk.WaitForMessages(TimeSpan.FromSeconds(1)) && LeaderboardSDK.Instance!.canOpenNextCallback && LeaderboardSDK.Instance.funcQuene.Count == 0, "the upload");
        // The stars add up over the two wins, 3 + 2 = 5, in the model's count and in the player's
        // rank entry alike.
        Assert.Equal((5, 5), (Model.CurStar, Model.MyRankItem!.AR_SC));
        Assert.Equal(Model.MyRankItem.rank, Model.MyRank);

        var tip = new Node("TipParent");
        bool ended = false;
        Run.LockTip("locked", tip, () => ended = true);
        var shown = Assert.Single(tip.Children);
        Assert.Equal("locked", SceneHelper.FindTheChildNode(shown, "TipStr")!.GetComponent<Text>()!.Value);
        _page.Forms.Seconds(2.2f);
        Assert.True(ended);
        Assert.Equal(0, tip.ChildCount);
    }
}
