/*
 * Opens the play screen on a headless host from the StreamingAssets folder next to the test
 * binaries, then checks which booster bar is left, when the coin-video button shows and what a
 * press on it does. Open writes the test group and the offer's state to the global model before it
 * builds the screen, because the screen chooses its bar from them. The last two tests also put in
 * a recording native platform and tap through the offer, the video's reward and the gift.
 * Constructor and Dispose both clear the static root, asset archives and cell pool, so no screen
 * outlives its test.
 */
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.App;
using Pondrel.Game.DevTools;
using Pondrel.Game.Framework;
using Pondrel.Game.Gameplay;
using Pondrel.Game.LevelEnd;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;
using Pondrel.Game.Tests.App;
using Pondrel.Game.Tests.LevelEnd;

namespace Pondrel.Game.Tests.Gameplay;

/// <summary>The shipped play screen's booster bar variants and its coin-video button, by test group.</summary>
[Collection("GameState")]
public class BottomCoinVideoButtonTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor's body, so this holds the path as it was
    /// before the change below.
    /// </summary>
    private readonly string _oldStreaming = Application.StreamingPath;
    private readonly GameStateSandbox _sandbox;

    public BottomCoinVideoButtonTests()
    {
        TestLog.ExpectErrors(KnownErrors.NoRemoteConfigTable);
        Application.StreamingPath = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        GameRoot.Renew();
        // Archives already loaded from another streaming path would otherwise be used again in
        // place of those under the path just set.
        AssetArchive.UnloadAll(true);
        CellPoolManager.Instance = null;
        _sandbox = new GameStateSandbox();
    }

    public void Dispose()
    {
        GameRoot.Renew();
        AssetArchive.UnloadAll(true);
        CellPoolManager.Instance = null;
        // The facade is static, so a mediator or proxy left there would still be found by the next
        // test. Both go before the sandbox is disposed.
        GameStateSandbox.Facade.RemoveMediator(GamePlayLayerMediator.NAME);
        GameStateSandbox.Facade.RemoveProxy(GamePlayDataModelProxy.NAME);
        _sandbox.Dispose();
        Application.StreamingPath = _oldStreaming;
        GamePlayLayer.tStart = false;
    }

    /// <summary>
    /// Returns the screen once it is loaded and has run one frame more. A trigger time of 0 means
    /// no wait is running, and NewDayClick = 1 means the day's first press is still to come.
    /// </summary>
    private static GamePlayLayer Open(GameHost host, int level, string group, long triggerTime = 0)
    {
        var model = GameGlobalDataModel.GetInstance();
        model.CurGameBottomCoinVideotTest = group;
        model.GamePlayBottomCoinVideoInfo = new GamePlayBottomCoinVideoState { TriggerTime = triggerTime, NewDayClick = 1 };
        var preview = PlayPreview.Build(host.Scene, level, auto: false);
        // Build returns before the screen exists; the host has to run frames until the loading
        // ends.
        Waiting.Until(() => preview.Screen != null, host.RunFrame, "the play screen");
        host.RunFrame();
        return preview.Screen!;
    }

    /// <summary>
    /// Walks the whole tree and counts each node of that name, the root included. Find gives back
    /// one node at most and would not show a duplicate.
    /// </summary>
    private static int Count(Node root, string name) =>
        (root.Name == name ? 1 : 0) + Enumerable.Range(0, root.ChildCount).Sum(i => Count(root.GetChild(i), name));

    /// <summary>
    /// An empty group behaves as group A does: one bar and no button.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("A", false)]
    [InlineData("B", true)]
    [InlineData("C", true)]
    public void OnlyOneBoosterBarSurvivesAndOnlyGroupsBAndCHaveTheButton(string group, bool hasButton)
    {
        using var host = new GameHost(new HeadlessBackend());
        var screen = Open(host, 12, group);

        // One bar named "BottomUI", so the boosters are found once and the layout moves the right one.
        Assert.Equal(1, Count(screen.Node, "BottomUI"));
        Assert.Equal(0, Count(screen.Node, "BottomUI_1"));
        Assert.Equal(1, Count(screen.Node, "HitRoot"));
        Assert.Equal(hasButton, screen.CoinVideoButton != null);
        Assert.Equal(hasButton, screen.Node.Find("BottomUI")!.Find("CoinVideo") != null);
    }

    [Theory]
    [InlineData(0L, true)]
    [InlineData(1_700_000_000L, false)]
    public void GroupBShowsTheReadyTipWithoutAWaitAndTheCountdownDuringOne(long triggerTime, bool ready)
    {
        using var host = new GameHost(new HeadlessBackend());
        var screen = Open(host, 12, "B", triggerTime);
        var button = screen.CoinVideoButton!;
        Assert.True(button.ActiveSelf);
        Assert.Equal(ready, button.Find("Video_tip_1")!.ActiveSelf);
        Assert.Equal(!ready, button.Find("Video_tip_2")!.ActiveSelf);

        // The waiting period ends: the next refresh swaps the tips.
        GameGlobalDataModel.GetInstance().GamePlayBottomCoinVideoInfo!.TriggerTime = ready ? 1_700_000_000L : 0;
        // Changing the trigger time does not touch the nodes by itself; the tips swap only when
        // the screen refreshes.
        screen.RefreshGameBottomCoinVideoTest(false);
        Assert.Equal(!ready, button.Find("Video_tip_1")!.ActiveSelf);
        Assert.Equal(ready, button.Find("Video_tip_2")!.ActiveSelf);
    }

    [Theory]
    [InlineData(3, 0f)]
    [InlineData(5, 1f)]
    [InlineData(12, 1f)]
    public void TutorialLevelsHideTheButtonAndLevelFiveShowsIt(int level, float scale)
    {
        using var host = new GameHost(new HeadlessBackend());
        var screen = Open(host, level, "B");
        // On a tutorial level the button still exists and is hidden by a scale of zero, so a null
        // or ActiveSelf check would not tell level 3 from level 5.
        Assert.Equal(new Vector2(scale, scale), screen.CoinVideoButton!.LocalScale);
    }

    [Fact]
    public void GroupCWithoutAReadyVideoHidesTheButtonAndAPressOpensNothing()
    {
        using var host = new GameHost(new HeadlessBackend());
        var screen = Open(host, 12, "C");
        screen.RefreshGameBottomCoinVideoTest(false);
        // Here the button is hidden by switching its node off, not by its scale.
        Assert.False(screen.CoinVideoButton!.ActiveSelf);
        // No remote limit and no video: later presses of the day do nothing.
        GameGlobalDataModel.GetInstance().GamePlayBottomCoinVideoInfo!.NewDayClick = 0;
        screen.CoinVideoFunc();
        // The form is not even in the cache, so the press did not open it and close it again.
        Assert.Null(UIManager.GetInstance().GetCachedForm("GamePlayBottomVideoLayer"));
    }
    [Fact]
    public void A_played_levels_free_gift_opens_the_days_offer_first_and_then_the_gift_of_each_video()
    {
        var native = new RecordingNativePlatform().Answer("iCSRVG", 1);
        // Declared before the host, so it is disposed after it and the host never runs on without
        // this platform.
        using var platform = QVSDK.UseScopedPlatform(native);
        var errors = new List<string>();
        // A named local function, so that the finally block can remove the same handler it added.
        void Capture(LogLevel level, string message) { if (level >= LogLevel.Error) errors.Add(message); }
        using var host = new GameHost(new HeadlessBackend());
        SesionEventManager.GetInstance();
        var sdk = new Node("MySdkTool").AddComponent<MySdkTool>();
        // The press that plays a video needs a daily limit from the remote config; without one,
        // presses after the day's first do nothing.
        LevelWonRig.UseRemoteConfig(dailyLimit: 5);
        var screen = Open(host, 12, "C");
        var store = GameStateSandbox.Store;
        // Listening starts once the screen is open, so errors logged while it loads are not
        // counted.
        Log.Written += Capture;
        try
        {
            // The board has arrived and the entrance no longer swallows taps.
            host.RunSeconds(4f);
            host.Tap(screen.CoinVideoButton!);
            host.Run(2);
            // The day's first press opens the offer and plays no video.
            Assert.True(UIManager.GetInstance().IsShowing(GamePlayBottomVideoLayer.NAME));
            UIManager.GetInstance().GetCachedForm(GamePlayBottomVideoLayer.NAME)!.BackMsg();
            host.RunSeconds(0.5f);
            Assert.False(UIManager.GetInstance().IsShowing(GamePlayBottomVideoLayer.NAME));

            // Coins and boosters are read after the offer has closed, so any difference later
            // comes from the gift.
            int coins = GameGlobalDataModel.GetInstance().MyCoins;
            int Boosters() => store.GetIntForKey(GameDef.HIT_CHANCE, 0) + store.GetIntForKey(GameDef.SHUFFLE_CHANCE, 0) + store.GetIntForKey(GameDef.BACK_CHANCE, 0);
            int boosters = Boosters();
            host.Tap(screen.CoinVideoButton!);
            Assert.Equal(MySdkTool.VIDEO_INDEX.GamePlayBottomCoinVideo, sdk.CurVideoIndex);
            // No video runs in the test. The SDK's finish callback is called by hand with the name
            // of the placement that the tap has just requested.
            sdk.OnRewardedVideoFinishCallBack(nameof(MySdkTool.VIDEO_INDEX.GamePlayBottomCoinVideo));
            host.Run(3);

            var gift = UIManager.GetInstance().GetCachedForm(GamePlayBottomVideoCountLayer.NAME) as GamePlayBottomVideoCountLayer;
            Assert.NotNull(gift?.LastGift);
            Assert.Equal(1, GameGlobalDataModel.GetInstance().GamePlayBottomCoinVideoInfo!.Count);
            // The gift is not fixed in advance, so the totals are compared with what the form says
            // it gave.
            Assert.Equal(coins + gift!.LastGift!.Coins, GameGlobalDataModel.GetInstance().MyCoins);
            Assert.Equal(boosters + gift.LastGift.Boosters.Sum(b => b.Count), Boosters());
            Assert.Same(screen.Node.Find("StCoinRoot"), gift.mCoinTarPos);
            // Gives the gift's animation time to play out, so errors logged during it are caught
            // as well.
            host.RunSeconds(3f);
            Assert.Empty(errors);
        }
        finally { Log.Written -= Capture; }
    }

    [Fact]
    public void With_a_banner_the_button_keeps_the_rows_size_after_its_offer_is_closed_with_its_X()
    {
        var native = new RecordingNativePlatform().Answer("gBHPx", 160).Answer("iCSRVG", 1);
        using var platform = QVSDK.UseScopedPlatform(native);
        GameStateSandbox.Model.BannerGroupTest = 2;
        using var host = new GameHost(new HeadlessBackend());
        new Node("MySdkTool").AddComponent<MySdkTool>();
        var def = GameDef.GetInstance();
        // GameDef is a singleton and opening the screen with a banner changes this scale, so it is
        // put back in the finally block.
        float oldCellScale = def.BannerMapCellScale;
        try
        {
            var screen = Open(host, 12, "B");
            host.RunSeconds(4f);
            var button = screen.CoinVideoButton!;
            var rowSize = button.LocalScale;
            // Without this check the last comparison would prove little: a button at full size
            // would also pass if closing the offer reset its scale to 1.
            Assert.True(rowSize.X < 0.9f, $"the banner shrinks the row: {rowSize}");

            host.Tap(button);
            host.Run(2);
            var offer = UIManager.GetInstance().GetCachedForm(GamePlayBottomVideoLayer.NAME)!;
            host.RunSeconds(1f);
            // Taps the X itself and not BackMsg, so the button's own closing path is the one
            // tested.
            host.Tap(SceneHelper.FindTheChildNode(offer.Node, "CloseBt")!);
            host.RunSeconds(1f);
            Assert.False(UIManager.GetInstance().IsShowing(GamePlayBottomVideoLayer.NAME));
            Assert.Equal(rowSize, button.LocalScale);
        }
        finally { def.BannerMapCellScale = oldCellScale; }
    }
}
