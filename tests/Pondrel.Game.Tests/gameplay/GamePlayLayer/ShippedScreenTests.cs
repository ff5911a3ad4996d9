/*
 * Plays the real screen, loaded from the shipped assets, and checks its layout with and without a
 * banner, its pointer input, its textures and the way from a loss or a win to the next board. The
 * constructor points the content path at the test output and clears static state; Open then builds
 * the screen through PlayPreview and runs frames until it exists. Tests let the entrance
 * animations finish before they measure or tap. Static values changed on the way are put back in
 * finally blocks, OnBannerScreen or Dispose, as later tests in the process share them.
 */
using Pondrel.Engine;
using Pondrel.Game.App;
using Pondrel.Game.Content;
using Pondrel.Game.DevTools;
using Pondrel.Game.Framework;
using Pondrel.Game.Gameplay;
using Pondrel.Game.LevelEnd;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;
using Pondrel.Game.Tests.App;

namespace Pondrel.Game.Tests.Gameplay;

/// <summary>The play screen built from the shipped template and art, played through the pointer.</summary>
[Collection("GameState")]
public class ShippedScreenTests : IDisposable
{
    /// <summary>
    /// Read before the constructor body replaces the path, so Dispose can restore it.
    /// </summary>
    private readonly string _oldStreaming = Application.StreamingPath;
    private readonly GameStateSandbox _sandbox;

    /// <summary>
    /// Collects log messages of any level but Info. The handler and the clearing in the banner test
    /// lock the list; Open prints it when the screen fails to appear.
    /// </summary>
    private readonly List<string> _errors = new();
    /// <summary>
    /// Kept in a field because Dispose has to unsubscribe the same delegate; a handler left on the
    /// static event would keep this instance alive and recording.
    /// </summary>
    private readonly Action<LogLevel, string> _onLog;

    /// <summary>
    /// xUnit makes a new instance for each test case, so this setup and Dispose surround every
    /// single case, including each row of a theory.
    /// </summary>
    public ShippedScreenTests()
    {
        TestLog.ExpectErrors(KnownErrors.NoRemoteConfigTable);
        _onLog = (level, m) => { if (level != LogLevel.Info) lock (_errors) _errors.Add(m); };
        Log.Written += _onLog;
        Application.StreamingPath = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        GameRoot.Renew();
        AssetArchive.UnloadAll(true);
        CellPoolManager.Instance = null;
        _sandbox = new GameStateSandbox();
    }

    /// <summary>
    /// Stops recording first, so messages from the teardown stay out of the list. The mediator and
    /// proxy are removed by name from the static facade, where the next test's screen would
    /// otherwise meet them.
    /// </summary>
    public void Dispose()
    {
        Log.Written -= _onLog;
        GameRoot.Renew();
        AssetArchive.UnloadAll(true);
        CellPoolManager.Instance = null;
        GameStateSandbox.Facade.RemoveMediator(GamePlayLayerMediator.NAME);
        GameStateSandbox.Facade.RemoveProxy(GamePlayDataModelProxy.NAME);
        _sandbox.Dispose();
        Application.StreamingPath = _oldStreaming;
        GamePlayLayer.tStart = false;
    }

    /// <summary>
    /// Node names that must exist in the shipped template.
    /// TheShippedScreenHasItsNodesAndPlaysByPointer looks up each one and fails with the name that
    /// is missing.
    /// </summary>
    private static readonly string[] LookedUp =
    {
        "MapRoot", "SelectRoot", "BottomUI", "TopUI", "SelectCell", "SelectEnter", "SelectBottomIndex", "BottomIndex",
        "scoreprogress", "progresslight1", "progresslight2", "progresslight3", "s1", "s2", "s3", "scoreNum", "LevelNum",
        "LevelStr", "LevelTipStr", "LevelTipNum", "AddSeat", "SuccessEff", "TouchMask", "comboprogress", "comboNum",
        "StCoinRoot", "PauseBt", "HitBt", "ShuffleBt", "SkipBt", "FrontStepBt", "SkipRoot", "FrontStepRoot", "ShuffleRoot",
        "HitRoot", "SkipName", "FrontName", "ShuName", "HitName", "EndTest", "TestSkip",
        "TopIndex", "SelectIndex", "BtBg", "ScoreRoot", "Level", "SelectRootbg",
    };

    [Fact]
    public void ABannerOnTheShippedScreenShrinksTheTilesAndTheBars()
    {
        using var host = new GameHost(new HeadlessBackend());
        var screen = Open(host, 12);
        var def = GameDef.GetInstance();
        // ApplyBannerLayout writes its result into the shared GameDef, so the old scale is kept
        // and restored in the finally block even when an assertion fails.
        float oldCellScale = def.BannerMapCellScale;
        try
        {
            Node N(string name) => screen.Node.Find(name)!;
            // The markers are read before the layout call, because the expected scale is computed
            // from where they stood without a banner.
            float topIndexY = N("TopIndex").LocalPosition.Y, selectIndexY = N("SelectIndex").LocalPosition.Y;
            // Drops what opening the screen logged, so the check below covers the layout call
            // alone.
            lock (_errors) _errors.Clear();

            screen.ApplyBannerLayout(100);

            Assert.Empty(_errors);
            // The markers bound the board's band; q = 25 narrows it.
            float band = topIndexY - (selectIndexY + 12.5f);
            Assert.Equal((band - 25f) / band, def.BannerMapCellScale, 3);
            // With 25 units taken away, this range means a band between 250 and 2500 units; 500
            // would give 0.95.
            Assert.InRange(def.BannerMapCellScale, 0.9f, 0.99f);
            // Each bar loses the same 25 units: 193 becomes 168 (about 0.87), 144 becomes 119
            // (0.826) and 222 becomes 197 (0.887). The two backgrounds are compared in height, the
            // score and level nodes in width.
            Assert.Equal(168f / 193f, N("BtBg").LocalScale.Y, 4);
            Assert.Equal(119f / 144f, N("ScoreRoot").LocalScale.X, 4);
            Assert.Equal(119f / 144f, N("Level").LocalScale.X, 4);
            Assert.Equal(197f / 222f, N("SelectRootbg").LocalScale.Y, 4);
            // The score and level texts still sit inside the shrunken top bar.
            Assert.NotNull(N("ScoreRoot").Find("scoreNum"));
            Assert.NotNull(N("Level").Find("LevelNum"));
        }
        finally { def.BannerMapCellScale = oldCellScale; }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(150f)]
    public void TheBoosterBarsWordsStayOnItsBackgroundInEveryLanguage(float banner)
    {
        GameStateSandbox.Model.CurGameBottomCoinVideotTest = "B"; // the bar with the coin-video button and its "free"
        using var host = new GameHost(new HeadlessBackend());
        var screen = Open(host, 12);
        // The 0 case leaves the layout untouched instead of applying a banner of no height.
        if (banner > 0) screen.ApplyBannerLayout(banner);
        host.RunSeconds(2f); // the bars' entrance
        var bar = screen.Node.Find("BottomUI")!;
        // Measured once, after the banner layout and the entrance, when the bar has reached its
        // place; the letters in each language are compared with this rectangle.
        var panel = RectTransform.Of(bar.Find("BtBg")!).WorldRect;
        Assert.NotNull(bar.Find("Video_tip_1"));
        // Problems are gathered over the whole loop, so one failing run names each language and
        // word that does not fit.
        var problems = new List<string>();
        // The loop leaves its last language active, and the final check of Tip_1 depends on that
        // one being Chinese.
        foreach (var language in Framework.TextFit.Languages)
        {
            Framework.TextFit.UseLanguage(language);
            screen.RefreshLauguage();
            // The texts are measured only after a frame has run with the new language's words.
            host.RunFrame();
            problems.AddRange(Framework.TextFit.Overflows(bar).Select(p => language + ": " + p));
            // The words under the buttons (the count badges sit on the buttons' shoulders by design).
            foreach (var t in bar.GetComponentsInChildren<Text>().Where(t => t.Node.ActiveInHierarchy && t.Value.Length > 0 && !t.Node.Name.EndsWith("Num")))
            {
                var (bottom, top) = Framework.TextFit.LetterSpan(t);
                // Half a unit of slack on both edges keeps rounding in the letter measurements
                // from failing a word that fits.
                if (bottom < panel.Y - 0.5f || top > panel.YMax + 0.5f)
                    problems.Add($"{language}: {t.Node.Name} \"{t.Value}\" spans {bottom:0.#}..{top:0.#}, its background {panel.Y:0.#}..{panel.YMax:0.#}");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        // The coin-video button's word is the language's own.
        Assert.Equal("免费", bar.Find("Video_tip_1")!.Find("Tip_1")!.GetComponent<Text>()!.Value);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(160)]
    public void TheFirstLevelsTipCardLiesBetweenTheStarBarAndTheBoardWithOrWithoutABanner(int bannerPx)
    {
        OnBannerScreen(bannerPx, host =>
        {
            var screen = Open(host, 1);
            // Proves that the simulated banner height reached the SDK tool, or that there is none
            // in the 0 case; without this the banner row could pass while testing the plain
            // layout.
            Assert.Equal(bannerPx > 0, MySdkTool.GetInstance()!.MyGetBannerHeightPx() > 0);
            host.RunSeconds(2.5f); // the bars' and the board's entrance
            var card = RectTransform.Of(screen.FirstHelpTip!).WorldRect;
            foreach (var part in new[] { "ScoreBar", "e1", "e2", "e3" })
            {
                var bar = RectTransform.Of(screen.Node.Find(part)!).WorldRect;
                // Y grows upwards, so the card is below a part when the card's top (YMax) does not
                // exceed the part's bottom (Y).
                Assert.True(card.YMax <= bar.Y, $"banner {bannerPx}: the tip card (top {card.YMax:0}) runs into {part} (bottom {bar.Y:0})");
            }
            // The pattern skips cells without an object as well as hidden ones. Max throws on an
            // empty sequence, so a board with no visible tile fails here instead of passing.
            var highest = screen.Proxy.Data.CurPlayShapeData.SelectMany(l => l.mapData).Where(c => c.cellObject is { ActiveInHierarchy: true })
                .Max(c => RectTransform.Of(c.cellObject!).WorldRect.YMax);
            Assert.True(card.Y >= highest, $"banner {bannerPx}: the tip card (bottom {card.Y:0}) covers the board (top {highest:0})");
        });
    }

    /// <summary>Runs <paramref name="body"/> on a host whose SDK reports a banner of that height (none for 0).</summary>
    private static void OnBannerScreen(int bannerPx, Action<GameHost> body)
    {
        var native = new RecordingNativePlatform();
        using var platform = QVSDK.UseScopedPlatform(native);
        // The answer and the banner group are in place before the SDK tool and the screen are
        // created, so both start with the banner already known.
        native.Answer("gBHPx", bannerPx);
        GameStateSandbox.Model.BannerGroupTest = 2;
        using var host = new GameHost(new HeadlessBackend());
        // The component has to exist before the body runs, since the body opens a screen and may
        // ask MySdkTool.GetInstance() for the height.
        new Node("MySdkTool").AddComponent<MySdkTool>();
        var def = GameDef.GetInstance();
        float oldCellScale = def.BannerMapCellScale;
        // The body may open a screen whose banner layout changes the shared scale. The finally
        // block restores it before the using declarations dispose the host and then the platform.
        try { body(host); }
        finally { def.BannerMapCellScale = oldCellScale; }
    }

    [Theory]
    [InlineData(2, 0)]
    [InlineData(3, 0)]
    [InlineData(3, 160)]
    [InlineData(4, 160)]
    public void TheBoosterTutorialsTipCardCoversNoTileAndStaysOffTheBoosterButtons(int level, int bannerPx)
    {
        OnBannerScreen(bannerPx, host =>
        {
            var screen = Open(host, level);
            host.RunSeconds(3f); // the bars' and the board's entrance
            if (level == 4)
            {
                // The undo tutorial starts with the first tile in the bar.
                var first = screen.Proxy.Data.CurPlayShapeData.SelectMany(l => l.mapData).First(c => c.state == CellState.CanClick);
                host.Tap(first.cellObject!);
                host.RunSeconds(2f);
            }
            // Measures the card's picture, a child of the tip node, not the tip node itself.
            var card = RectTransform.Of(screen.HelpTip2Node!.Find("Image")!).WorldRect;
            var boosters = RectTransform.Of(screen.Node.Find("BtBg")!).WorldRect;
            string at = $"level {level}, banner {bannerPx}";
            Assert.True(card.Y >= boosters.YMax - 0.5f, $"{at}: the tip card (bottom {card.Y:0}) runs into the booster buttons (top {boosters.YMax:0})");
            // A card that came down over the slot bar is drawn over it, its text whole.
            var barNode = screen.Node.Find("SelectRoot")!;
            var bar = RectTransform.Of(barNode).WorldRect;
            // Two rectangles overlap only if they do so on both axes; edges that just touch do not
            // count. Lying over the slot bar is allowed, but then the card needs the higher
            // sibling index, because later siblings are drawn on top.
            if (card.X < bar.XMax && card.XMax > bar.X && card.Y < bar.YMax && card.YMax > bar.Y)
                Assert.True(screen.HelpTip2Node!.SiblingIndex > barNode.SiblingIndex, $"{at}: the slot bar is drawn over the tip card");
            // No drawing order excuses covering a tile, so any overlap fails. Empty cells, taken
            // tiles without an object and hidden ones are left out.
            foreach (var tile in screen.Proxy.Data.CurPlayShapeData.SelectMany(l => l.mapData).Where(c => c.state != CellState.No_Fill && c.cellObject is { ActiveInHierarchy: true }))
            {
                // Compares the tile's visible background, not the rectangle of the cell node
                // around it.
                var r = RectTransform.Of(tile.cellObject!.Find("bg")!).WorldRect;
                bool overlaps = r.X < card.XMax && r.XMax > card.X && r.Y < card.YMax && r.YMax > card.Y;
                Assert.False(overlaps, $"{at}: the tip card {card} covers the tile {r}");
            }
        });
    }

    // The tallest shipped shapes (nine rows: 8 narrow, 33 also the widest), a wide eight-row one and a small one.
    [Theory]
    [InlineData(8, 0, false)]
    [InlineData(8, 160, false)]
    [InlineData(8, 160, true)]
    [InlineData(33, 0, false)]
    [InlineData(33, 160, false)]
    [InlineData(33, 160, true)]
    [InlineData(47, 160, false)]
    [InlineData(2, 160, true)]
    public void EveryRowOfTheBoardStaysAboveTheSlotBarAndOnScreen(int level, int bannerPx, bool tall)
    {
        var native = new RecordingNativePlatform();
        using var platform = QVSDK.UseScopedPlatform(native);
        native.Answer("gBHPx", bannerPx);
        GameStateSandbox.Model.BannerGroupTest = 2;
        var oldDef = GameDef.Instance;
        using var host = new GameHost(new HeadlessBackend());
        // The whole definition is swapped for one of the wanted screen size, before the SDK tool
        // and the screen are created. Banner changes to the tile scale land on this temporary
        // object, so restoring the old instance is enough.
        GameDef.Instance = tall ? new GameDef(1080, 2400) : new GameDef(1080, 1920);
        new Node("MySdkTool").AddComponent<MySdkTool>();
        try
        {
            var screen = Open(host, level);
            host.RunSeconds(2.5f); // the bars' and the board's entrance
            var tiles = screen.Proxy.Data.CurPlayShapeData.SelectMany(l => l.mapData).Where(c => c.cellObject is { ActiveInHierarchy: true })
                .Select(c => RectTransform.Of(c.cellObject!).WorldRect).ToList();
            Assert.NotEmpty(tiles);
            // The lowest edge is the smallest Y and the highest edge the largest YMax over the
            // visible tiles of all layers, so these two numbers stand for the entire board.
            float lowest = tiles.Min(r => r.Y), highest = tiles.Max(r => r.YMax);
            var bar = RectTransform.Of(screen.Node.Find("SelectRootbg")!).WorldRect;
            var top = RectTransform.Of(screen.Node.Find("ScoreRoot")!).WorldRect;
            var whole = RectTransform.Of(screen.Node).WorldRect;
            string at = $"level {level}, banner {bannerPx}, {(tall ? "tall" : "normal")} screen";
            // The board is held by three limits: its bottom above the slot bar's background, its
            // top inside the screen, and its top no higher than the top of the score node. The
            // message carries both numbers of the limit that broke.
            Assert.True(lowest >= bar.YMax, $"{at}: the lowest tile (bottom {lowest:0.#}) runs under the slot bar (top {bar.YMax:0.#})");
            Assert.True(highest <= whole.YMax, $"{at}: the highest tile (top {highest:0.#}) leaves the screen (top {whole.YMax:0.#})");
            Assert.True(highest <= top.YMax, $"{at}: the highest tile (top {highest:0.#}) rises over the top bar (top {top.YMax:0.#})");
        }
        finally
        {
            GameDef.Instance = oldDef;
        }
    }

    [Fact]
    public void TheShippedScreenHasItsNodesAndPlaysByPointer()
    {
        using var host = new GameHost(new HeadlessBackend());
        var screen = Open(host, 12);
        foreach (var name in LookedUp) Assert.True(screen!.Node.Find(name) != null, name);
        Assert.Equal(21, screen!.Node.Find("MapRoot")!.ChildCount);

        var free = screen.Proxy.Data.CurPlayShapeData.SelectMany(l => l.mapData).First(c => c.state == CellState.CanClick);
        // The touch mask swallows taps until the board has come in.
        host.RunSeconds(3f);
        // This tap goes through the host's pointer, not straight to CellClick as PlayRig.Tap does,
        // so the touch mask and whatever lies over the tile take part.
        host.Tap(free.cellObject!);
        host.RunSeconds(1f);
        // Assert.Single also returns the one element, the tile now in the bar. It must keep the
        // kind of the tapped tile, and ActionEnd shows that its flight is over after the
        // one-second wait.
        var bar = Assert.Single(screen.CurSelectCell);
        Assert.Equal(free.imageType, bar.imageType);
        Assert.Equal(CellState.ActionEnd, bar.state);
        Assert.StartsWith("t", bar.cellObject!.FindDirect("icon")!.GetComponent<Image>()!.Sprite!.Name);

        // The back key opens the pause form from its template.
        ((HeadlessBackend)host.Backend).PressBack();
        host.RunFrame();
        host.RunFrame();
        var pause = UIManager.GetInstance().GetCachedForm("GamePauseLayer");
        Assert.NotNull(pause);
        Assert.True(pause!.Node.ActiveInHierarchy);
        Assert.True(screen.IfGamePause);
        // The static tStart is off while the game is paused; closing the form below has to turn it
        // on again together with clearing IfGamePause.
        Assert.False(GamePlayLayer.tStart);

        // Its close button resumes; the screen's pause button opens it again.
        host.RunSeconds(0.8f);
        host.Tap(pause.Node.Find("CloseBt")!);
        host.RunSeconds(0.3f);
        Assert.False(screen.IfGamePause);
        Assert.True(GamePlayLayer.tStart);
        // Closing destroys the form instead of hiding it, so the next opening must be looked up in
        // the cache again; this variable is stale from here on.
        Assert.True(pause.IsDestroyed);
        host.Tap(screen.Node.Find("PauseBt")!);
        host.RunSeconds(0.3f);
        // If no form is cached the expression is null, which Assert.True reports as a failed
        // assertion instead of a null reference.
        Assert.True(UIManager.GetInstance().GetCachedForm("GamePauseLayer")?.Node.ActiveInHierarchy);
        Assert.True(screen.IfGamePause);
    }

    [Theory]
    [InlineData(GamePlayState.GameSpecial_1)]
    [InlineData(GamePlayState.GameSpecial_2)]
    public void TheBoardsTilesSpecialOnesTooDrawFromOneTexture(GamePlayState mode)
    {
        using var host = new GameHost(new HeadlessBackend());
        var screen = Open(host, 12, mode);
        host.RunSeconds(3f);
        var board = screen.Node.Find("MapRoot")!;
        var images = board.GetComponentsInChildren<Image>().Where(i => i.Node.ActiveInHierarchy && i.Sprite != null).ToList();
        var special = mode == GamePlayState.GameSpecial_1 ? CellType.Special_1 : CellType.Special_2;
        // Makes sure the board really has tiles of the special type; without them the texture
        // check would say nothing about them.
        Assert.Contains(screen.Proxy.Data.CurPlayShapeData.SelectMany(l => l.mapData), c => c.cellType == special);
        // The texture behind the "bg" sprite is the reference that each active image with a sprite
        // on the board must share.
        var atlas = GamePlayImageHelper.GetInstance().GetSprite("bg")!.Texture;
        // At most five strays are listed, which keeps the message short; the query is lazy and
        // runs once for the test and once for the message.
        var apart = images.Where(i => i.Mesh.Texture != atlas).Select(i => i.Node.Path + ": " + i.Sprite!.Name).Take(5);
        Assert.True(!apart.Any(), "drawn from another texture: " + string.Join(", ", apart));
    }

    /// <summary>
    /// Builds the preview in the host's scene, with automatic play off, and runs frames until the
    /// screen exists. On failure the message joins the logged errors. One more frame runs before
    /// the screen is handed to the test.
    /// </summary>
    private GamePlayLayer Open(GameHost host, int level, GamePlayState mode = GamePlayState.GameNormal)
    {
        var preview = PlayPreview.Build(host.Scene, level, auto: false, mode);
        Waiting.Until(() => preview.Screen != null, host.RunFrame, "the play screen");
        Assert.True(preview.Screen != null, "the screen did not open: " + string.Join(" | ", _errors));
        host.RunFrame();
        return preview.Screen!;
    }

    /// <summary>
    /// False both when the form is not cached and when it is there but inactive; comparing with
    /// true folds the null case in.
    /// </summary>
    private static bool Shown(string form) => UIManager.GetInstance().GetCachedForm(form)?.Node.ActiveInHierarchy == true;

    [Fact]
    public void ALossRunsThroughTheReviveOfferAndTheLossFormToAReplay()
    {
        using var host = new GameHost(new HeadlessBackend());
        var screen = Open(host, 12);
        // A careless player: never a kind already in the bar.
        for (int guard = 0; guard < 40 && !screen.IfFail; guard++)
        {
            var kinds = screen.CurSelectCell.Select(c => c.imageType).ToHashSet();
            var free = screen.Proxy.Data.CurPlayShapeData.SelectMany(l => l.mapData).Where(c => c.state == CellState.CanClick).ToList();
            // Takes a free tile of a kind not yet in the bar, so no triple forms and seven such
            // taps fill it. If each free kind is already there, any free tile will do, and the
            // limit of 40 rounds ends a game that does not lose.
            var pick = free.FirstOrDefault(c => !kinds.Contains(c.imageType)) ?? free.First();
            host.Tap(pick.cellObject!);
            host.RunSeconds(0.6f);
        }
        Assert.True(screen.IfFail);
        // The revive request comes half a second after the loss, so 0.6 s is enough for the form
        // to open.
        host.RunSeconds(0.6f);
        Assert.True(Shown("GameReviveLayer"));
        // Its countdown gives the player time to choose.
        host.RunSeconds(3f);
        Assert.True(Shown("GameReviveLayer"));
        Assert.False(GamePlayLayer.tStart);

        var revive = UIManager.GetInstance().GetCachedForm("GameReviveLayer")!;
        host.Tap(revive.Node.Find("CloseBt")!);
        host.RunSeconds(0.5f);
        Assert.False(Shown("GameReviveLayer"));
        Assert.True(Shown("GameFailLayer"));
        // The failed attempt is counted once by the time the revive offer has been turned down and
        // the loss form is up.
        Assert.Equal(1, GameStateSandbox.Model.CurLevelFailCount);

        // The loss screen's buttons act after its two-second entrance.
        host.RunSeconds(1.6f);
        // The form has had 0.5 s since the revive offer was closed and 1.6 s now, 2.1 s together,
        // which is just past its entrance.
        host.Tap(UIManager.GetInstance().GetCachedForm("GameFailLayer")!.Node.Find("ReplayBt")!);
        host.RunSeconds(0.5f);
        Assert.False(Shown("GameFailLayer"));
        // The replay resets the same screen object: the loss flag is down and the bar is empty.
        Assert.False(screen.IfFail);
        Assert.Empty(screen.CurSelectCell);
    }

    [Fact]
    public void AWinShowsTheWinFormAndContinueSetsUpTheNextLevel()
    {
        using var host = new GameHost(new HeadlessBackend());
        var screen = Open(host, 12);
        // Empties the board without playing: each filled cell is marked Clear and its node hidden,
        // while No_Fill cells stay as they are. CheckSuccess then finds nothing left to take.
        foreach (var c in screen.Proxy.Data.CurPlayShapeData.SelectMany(l => l.mapData))
            if (c.state != CellState.No_Fill) { c.state = CellState.Clear; c.cellObject?.SetActive(false); }
        screen.SetScoreProgress(1000);
        // This call does more than answer: it starts the win chain, and the form awaited below
        // comes from it.
        Assert.True(screen.CheckSuccess());
        // 2.5 s and then 0.5 s more bracket the 2.8 s delay of the win chain: no form before it,
        // the form after it.
        host.RunSeconds(2.5f);
        Assert.False(Shown("GameOverLayer"));
        host.RunSeconds(0.5f);
        Assert.True(Shown("GameOverLayer"));
        var win = (GameOverLayer)UIManager.GetInstance().GetCachedForm("GameOverLayer")!;
        // The form must show the level just won, 12, although the current level has moved on to 13
        // by then.
        Assert.Equal(12, win.Level);
        Assert.Equal(screen.Proxy.GetStarCount(), win.StarCount);
        // The form has to hold the very coin node of this screen, not another one of the same
        // name.
        Assert.Same(screen.Node.Find("StCoinRoot"), win.mGamePlayCoinRoot);

        // Continue answers once the entrance has run.
        host.RunSeconds(win.TouchReleaseAt + 0.1f);
        host.Tap(win.Node.Find("ContinueBt")!);
        host.RunSeconds(0.5f);
        Assert.False(Shown("GameOverLayer"));
        // Continue reuses the screen: the proxy is at level 13, the win flag is cleared and the
        // new board has at least one tile that can be tapped.
        Assert.Equal(13, screen.Proxy.GetCurLevel());
        Assert.False(screen.IfSuccess);
        Assert.Contains(screen.Proxy.Data.CurPlayShapeData.SelectMany(l => l.mapData), c => c.state == CellState.CanClick);
    }
}
