using System.Globalization;
using Pondrel.ContentHost;
using Pondrel.Engine;
using Pondrel.Game.App;
using Pondrel.Game.Content;
using Pondrel.Game.Framework;
using Pondrel.Game.Gameplay;
using Pondrel.Game.LevelEnd;
using Pondrel.Game.MainPage;
using Pondrel.Game.Model;
using Pondrel.NativeSdk;

namespace Pondrel.Game.Tests.App;

/// <summary>How the whole game is started: the player's save, the stand-in's files, the window, the device.</summary>
public sealed record GameStart
{
    /// <summary>Whether the stand-in fills banners ("always") or never does; null keeps its own fill (every ad, interstitials too).</summary>
    public bool? Banner { get; init; }
    public int Width { get; init; } = 1080;
    public int Height { get; init; } = 1920;
    /// <summary>The main level the player has reached; 1 is a new player.</summary>
    public int PlayerLevel { get; init; } = 1;
    /// <summary>More of the save, written before the game starts.</summary>
    public Action? Prepare { get; init; }
    /// <summary>Runs on the fresh data folder before the game starts (the stand-in's files).</summary>
    public Action<string>? DataFolder { get; init; }
    /// <summary>The hosted content served and the network up; offline a fresh start still plays its levels.</summary>
    public bool Online { get; init; } = true;
    /// <summary>The device's language, which picks the game's on a first start.</summary>
    public string Culture { get; init; } = "en-US";
}

/// <summary>
/// The whole game, headless, as a player starts it: a fresh data folder (with the player's level written as a save
/// would hold it), the desktop stand-in SDK, the hosted content served or not, a window of the given size. Tests
/// drive it by tapping named nodes and the back key, as a player does.
/// </summary>
public sealed class WholeGameRig : IDisposable
{
    private static readonly string Hosted = Path.Combine(AppContext.BaseDirectory, "StreamingAssets", "HostedContent");
    private readonly string _oldStreaming = Application.StreamingPath;
    private readonly string _oldAddress = ContentHostSettings.ContentAddress;
    private readonly ContentServer? _server;
    private readonly IDisposable _scope;
    private readonly List<string> _errors = new();

    public GameStateSandbox State { get; }
    public DesktopNativeSdk Sdk { get; }
    public GameHost Host { get; }
    public HeadlessBackend Backend { get; }
    public GameStart Start { get; }
    public bool Banner => Start.Banner == true;

    /// <summary>The warnings logged while the game ran.</summary>
    public List<string> Warnings { get; } = new();

    /// <summary>Every error line logged while the game ran, expected by the test or not.</summary>
    public IReadOnlyList<string> Errors { get { lock (_errors) return _errors.ToList(); } }

    public WholeGameRig(bool banner, int width = 1080, int height = 1920, int playerLevel = 1, Action? prepare = null)
        : this(new GameStart { Banner = banner, Width = width, Height = height, PlayerLevel = playerLevel, Prepare = prepare }) { }

    /// <summary>A new player's first launch, offline, with the stand-in's own files: it goes straight into level 1.</summary>
    /// <param name="online">Whether the device has a network: the hosted content and the stand-in's game service answer then.</param>
    public static WholeGameRig Fresh(Action<string>? dataFolder = null, bool online = false) => new(new GameStart { Online = online, DataFolder = dataFolder });

    public WholeGameRig(GameStart start)
    {
        TestLog.ExpectErrors(KnownErrors.TablesNotShippedYet);
        Start = start;
        Log.Written += Note;
        GameRoot.Renew();
        State = new GameStateSandbox();
        if (start.PlayerLevel > 1 || start.Prepare != null)
        {
            // The first start's defaults are laid down first, as a player who got this far had them.
            _ = GameStateSandbox.Model;
            if (start.PlayerLevel > 1) GameStateSandbox.Model.CurLevel = start.PlayerLevel;
            start.Prepare?.Invoke();
            State.Restart();
        }
        var sdkFolder = Path.Combine(State.Dir, DesktopNativeSdk.FolderName);
        Directory.CreateDirectory(sdkFolder);
        if (start.Banner is bool banner)
            File.WriteAllText(Path.Combine(sdkFolder, AdFillSettings.FileName),
                "{ \"banner\": \"" + (banner ? "always" : "never") + "\", \"interstitial\": \"never\" }");
        start.DataFolder?.Invoke(State.Dir);

        Application.StreamingPath = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        if (start.Online)
        {
            _server = new ContentServer(Hosted);
            _server.Start();
            ContentHostSettings.ContentAddress = _server.BaseAddress;
        }
        // Its answers go where the game listens for them.
        Sdk = new DesktopNativeSdk(State.Dir, new DesktopNativeSdkOptions { CountryCode = "US", AvailableMemoryMb = 4096, NetworkConnected = start.Online });
        _scope = QVSDK.UseScopedPlatform(Sdk);
        Backend = new HeadlessBackend(width: start.Width, height: start.Height);
        Host = new GameHost(Backend, GameRoot.Renew());
        // After the reset, which puts the real device's language back.
        var culture = CultureInfo.GetCultureInfo(start.Culture);
        GameGlobalDataModel.SystemCulture = () => culture;
        Screen.SetResolution(start.Width, start.Height);
        GameScene.Build(Scene.Current);
    }

    public static GameGlobalDataModel Model => GameGlobalDataModel.GetInstance();
    public static UIManager Forms => UIManager.GetInstance();

    /// <summary>Runs frames until <paramref name="done"/> holds, failing with what is shown after <paramref name="seconds"/> of real time.</summary>
    public void Until(Func<bool> done, string what, float seconds = 60f)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > seconds)
                throw new TimeoutException($"Waited {seconds:0} s of real time for {what}; it did not happen. Shown: {string.Join(", ", ShownForms())}.");
            Host.RunFrame();
            // Workers (archive reads, the stand-in's service, the save store) answer on their own threads.
            Thread.Sleep(1);
        }
    }

    public void Seconds(float seconds) => Host.RunSeconds(seconds);

    public void Frames(int n) => Host.Run(n);

    public void Tap(Node node) => Host.Tap(node);

    public void Tap(string name) => Host.Tap(name);

    public void Back()
    {
        Backend.PressBack();
        Frames(2);
    }

    /// <summary>The form of that name when it is open and shown.</summary>
    public static T? Shown<T>(string name) where T : BaseUIForm =>
        Forms.GetCachedForm(name) is T f && !f.IsDestroyed && f.Node.ActiveInHierarchy ? f : null;

    public bool IsShowing(string form) => Forms.IsShowing(form) && Forms.GetCachedForm(form) is { IsDestroyed: false, Node.ActiveInHierarchy: true };

    /// <summary>An active node of that name under <paramref name="root"/>, or a failure naming what was looked for.</summary>
    public static Node Part(Node root, string name) =>
        root.SelfAndDescendants().FirstOrDefault(n => n.Name == name && n.ActiveInHierarchy)
        ?? throw new InvalidOperationException($"No active '{name}' under '{root.Path}'.");

    public static T? Find<T>(bool hiddenToo = false) where T : Component
    {
        foreach (var root in Scene.Current.Roots)
            if (root.GetComponentInChildren<T>(hiddenToo) is { IsDestroyed: false } found && (hiddenToo || found.Node.ActiveInHierarchy)) return found;
        return null;
    }

    /// <summary>The forms on screen, by name.</summary>
    public IEnumerable<string> ShownForms()
    {
        foreach (var root in Scene.Current.Roots)
            foreach (var form in root.GetComponentsInChildren<BaseUIForm>())
                if (form.Node.ActiveInHierarchy) yield return form.Node.Name;
    }

    /// <summary>The pop-up forms shown now, newest last; a pop-up a form makes as its own part (the win's stars) is the form's.</summary>
    public static List<BaseUIForm> PopUps() =>
        Scene.Current.Roots.SelectMany(r => r.SelfAndDescendants())
            .Select(n => n.GetComponent<BaseUIForm>())
            .Where(f => f != null && !f.IsDestroyed && f.Node.ActiveInHierarchy && f.CurrentUIType.UIForms_Type == UIFormType.PopUp
                && (Forms.GetCachedForm(f.Node.Name) == f || !PartOfAForm(f.Node)))
            .Select(f => f!).ToList();

    private static bool PartOfAForm(Node node)
    {
        for (var n = node.Parent; n != null; n = n.Parent)
            if (n.GetComponent<BaseUIForm>() != null) return true;
        return false;
    }

    /// <summary>The pop-up forms on screen, by name.</summary>
    public List<string> PopUpNames() => PopUps().Select(f => f.Node.Name).ToList();

    /// <summary>The play screen on screen, if any (looked up in the scene: asking the form manager early would build it before its archives).</summary>
    public GamePlayLayer? Play => Find<GamePlayLayer>();

    // ---------- the main page ----------

    /// <summary>Starts the game and waits for the main page, closing what pops up over it on the way.</summary>
    public void ToMainPage()
    {
        Until(() => Model.IfLoadAllSuc && Shown<GameMainLayer>(GameDef.UILAYER_GAMEMAIN) != null, "the main page");
        DismissPopUps();
        // A pop-up's "OK" may have taken the player to another tab.
        if (Shown<GameHomeLayer>(GameDef.UILAYER_GAMEHOME) == null)
        {
            Tap("HomeBt");
            DismissPopUps();
        }
    }

    private static readonly string[] CloseButtons = { "CloseBt", "Close", "CloseBtn", "CloseButton", "OkBt", "OKBt", "NoBt", "LaterBt" };

    /// <summary>Closes the pop-ups the main page shows on its own, as a player would: the back key, else the close button.</summary>
    public void DismissPopUps()
    {
        int quiet = 0;
        for (int round = 0; round < 40 && quiet < 3; round++)
        {
            Seconds(0.7f);
            var shown = PopUps();
            if (shown.Count == 0) { quiet++; continue; }
            quiet = 0;
            Close(shown[^1]);
        }
    }

    /// <summary>Closes the pop-up as a player would: the back key, else its close button.</summary>
    public void Close(BaseUIForm top)
    {
        Backend.PressBack();
        Seconds(0.7f);
        if (top.IsDestroyed || !top.Node.ActiveInHierarchy) return;
        var close = top.Node.SelfAndDescendants().FirstOrDefault(n => n.ActiveInHierarchy && CloseButtons.Contains(n.Name));
        if (close == null) throw new InvalidOperationException($"The pop-up {top.Node.Name} takes neither the back key nor has a close button.");
        Tap(close);
    }

    /// <summary>Closes the home pop-ups with the back key, one after the other, until the queue is empty.</summary>
    public void CloseHomePopUps()
    {
        for (int guard = 0; guard < 10 && (PopUps().Count > 0 || Model.MainPopLayerCheckDir.Count > 0); guard++)
        {
            Back();
            Seconds(1f);
        }
        Assert.Empty(PopUps());
    }

    /// <summary>
    /// Closes what is on top as a player would: an ad's close button once it may close, the mission cup by a tap
    /// (it ignores the back key), anything else by the back key.
    /// </summary>
    public void CloseTopPopUp()
    {
        if (Find<InterstitialAdOverlay>() is { IsClosed: false } ad)
        {
            if (ad.CanClose) ad.Choose(InterstitialAdOverlay.CloseTarget);
            return;
        }
        if (IsShowing(GameDef.UILAYER_GAMEOVERCUPSHOWLAYER))
            Tap(SceneHelper.FindTheChildNode(Forms.GetCachedForm(GameDef.UILAYER_GAMEOVERCUPSHOWLAYER)!.Node, "Click")!);
        else Back();
    }

    // ---------- a level ----------

    /// <summary>Waits for the level's board and plays it to the win with pointer taps on free tiles, a kind at a time.</summary>
    /// <param name="beforeTap">Sees each tile or button before it is tapped.</param>
    public void WinLevel(Action<Node>? beforeTap = null)
    {
        Until(() => Play is { } p && p.Proxy.Data.CurPlayShapeData.Count > 0, "a board to play", 30);
        var play = Play!;
        var refused = new HashSet<CellInfo>();
        // The board and bar as they were when the hint was last asked: a hint that changed nothing is not asked again
        // until they change (it may have nothing to give; a player would play on).
        string? hintGaveNothingAt = null;
        var line = new PlannedPlay();
        int losses = 0;
        for (int guard = 0; guard < 900 && !play.IfSuccess; guard++)
        {
            // The extra slot's tutorial offers its first slot free, with no way out but taking it.
            if (PopUps().LastOrDefault() is GameAddSeatLayer seat && !play.IfFail && seat.Node.Find("CloseBt") is not { ActiveInHierarchy: true }
                && seat.Node.Find("AddSeatBt") is { ActiveInHierarchy: true } take)
            {
                Until(() => Model.CanTouch, "the extra slot's offer to take taps", 10);
                beforeTap?.Invoke(take);
                Tap(take);
                Frames(30);
                continue;
            }
            // Whatever a booster opened over the board (an offer of more boosters) is declined.
            if (PopUps().Count > 0 && !play.IfFail)
            {
                Back();
                Frames(30);
                continue;
            }
            if (play.IfFail)
            {
                losses++;
                play = RecoverFromLoss();
                continue;
            }
            var tiles = play.Proxy.Data.CurPlayShapeData.SelectMany(l => l.mapData).ToList();
            var bar = play.CurSelectCell.Select(c => c.imageType).ToList();
            var free = tiles.Where(c => c.state == CellState.CanClick && c.cellObject is { ActiveInHierarchy: true } && !refused.Contains(c)).ToList();
            if (free.Count == 0)
            {
                // No tile takes a tap: a booster tutorial of levels 2 to 4, or the extra slot's of level 8, waits for its button.
                if (refused.Count > 0 && Model.CurLevel is (>= 2 and <= 4) or 8) TapBoosterTheTutorialWants(play, beforeTap);
                refused.Clear();
                Frames(10);
                continue;
            }
            // A kind that makes a triple now goes first, then the kind nearest to one; tiles that uncover most break ties.
            int Score(CellInfo c)
            {
                int inBar = bar.Count(k => k == c.imageType), open = free.Count(f => f.imageType == c.imageType);
                return (inBar + open >= 3 ? 1000 : 0) + inBar * 100 + open * 10;
            }
            // A line that clears the board first: greedy play loses the levels dealt against it often enough to use up the taps.
            var planned = line.Next(play, free, bar);
            var next = planned ?? free.OrderByDescending(Score).First();
            bool hintsLeft = Model.CurLevel == 2 || Model.GamePropHit > 0;
            string state = string.Join(",", bar) + "|" + tiles.Count(c => c.state is CellState.CanClick or CellState.CanNotClick);
            if (planned == null && Score(next) < 1000 && bar.Count >= 5 && hintsLeft && state != hintGaveNothingAt
                && play.Node.Find("HitBt") is { ActiveInHierarchy: true } hint && RectTransform.Of(hint).WorldRect.Width > 1)
            {
                // Close to a full bar with no triple in reach: the hint finds one, as a player would ask it to (once it is
                // shown: the first level hides the boosters at no size).
                beforeTap?.Invoke(hint);
                Tap(hint);
                Frames(60);
                var after = play.CurSelectCell.Select(c => c.imageType).ToList();
                if (after.SequenceEqual(bar) && PopUps().Count == 0) hintGaveNothingAt = state;
                continue;
            }
            beforeTap?.Invoke(next.cellObject!);
            Tap(next.cellObject!);
            Frames(20);
            // A face-down tile turns up at its first tap and goes to the bar at the second: a player taps it again (tapping
            // another would turn this one down, and a board of face-down tiles alone would never be played).
            if (next.state == CellState.CanClick && next.cellType == CellType.Special_1 && next.specialState == SpecialCellState.Unlock)
            {
                Tap(next.cellObject!);
                Frames(20);
            }
            if (next.state == CellState.CanClick) refused.Add(next);
            else refused.Clear();
        }
        // What stands between a free tile and its tap, for a run that fails here once in many.
        var probe = play.Proxy.Data.CurPlayShapeData.SelectMany(l => l.mapData).FirstOrDefault(c => c.state == CellState.CanClick && c.cellObject is { ActiveInHierarchy: true });
        string gate = probe == null ? "no free tile" : $"a free tile's tap lands on {EventSystem.Current?.Raycast(HeadlessDriving.ScreenCentre(probe.cellObject!))?.Path ?? "nothing"}, "
            + $"the screen takes it {play.CellCheck(probe.cellObject, out _)}, extra places {play.Proxy.ExtraSeatNum}, touch {Model.CanTouch}";
        Assert.True(play.IfSuccess, $"level {Model.CurLevel} was not won by taps ({gate}): tutorial step {play.TutorialStep}, bar "
            + $"[{string.Join(",", play.CurSelectCell.Select(c => c.imageType))}], free {play.Proxy.Data.CurPlayShapeData.SelectMany(l => l.mapData).Count(c => c.state == CellState.CanClick)} "
            + $"({string.Join(" ", play.Proxy.Data.CurPlayShapeData.SelectMany(l => l.mapData).Where(c => c.state == CellState.CanClick).Select(c => $"{c.imageType}:{c.cellType}/{c.specialState}"))}; mode {play.Proxy.GetGameModelInfo().CurGamePlayState}), "
            + $"fail {play.IfFail}, lost {losses} times, shown {string.Join(", ", ShownForms())}, sheet {Scene.Current.SheetOverScene}, last errors [{string.Join(" | ", Errors.TakeLast(3))}]");
    }

    /// <summary>A full bar: revive with coins as a player with enough would, else decline and play the level again.</summary>
    private GamePlayLayer RecoverFromLoss()
    {
        Until(() => IsShowing(GameDef.UILAYER_GAMEREVIVE), "the revive offer", 30);
        Seconds(1f);
        var offer = Forms.GetCachedForm(GameDef.UILAYER_GAMEREVIVE)!.Node;
        if (Model.MyCoins >= GameReviveLayer.ReviveCost)
        {
            Tap(SceneHelper.FindTheChildNode(offer, "CoinBt")!);
            Until(() => Play is { IfFail: false }, "the revive", 30);
            return Play!;
        }
        Tap(SceneHelper.FindTheChildNode(offer, "CloseBt")!);
        Until(() => IsShowing(GameFailLayer.NAME), "the loss form", 30);
        Seconds(2.5f);
        Tap(SceneHelper.FindTheChildNode(Forms.GetCachedForm(GameFailLayer.NAME)!.Node, "ReplayBt")!);
        Until(() => Play is { IfFail: false } p && p.Proxy.Data.CurPlayShapeData.Count > 0, "the level again", 30);
        return Play!;
    }

    private void TapBoosterTheTutorialWants(GamePlayLayer play, Action<Node>? beforeTap)
    {
        foreach (var name in new[] { "HitBt", "ShuffleBt", "FrontStepBt", "AddSeat" })
        {
            if (play.Node.Find(name) is not { ActiveInHierarchy: true } button) continue;
            int step = play.TutorialStep;
            beforeTap?.Invoke(button);
            Tap(button);
            Frames(60);
            if (play.TutorialStep != step) return;
        }
    }

    // ---------- the level-won form ----------

    /// <summary>The level-won form, also while a pop-up hides it.</summary>
    public static GameOverLayer? WinForm => Find<GameOverLayer>(hiddenToo: true);

    /// <summary>The win form is up, takes taps and nothing covers it.</summary>
    public static bool WinFormFree => WinForm is { Node.ActiveInHierarchy: true } win && Model.CanTouch && !Model.mIfGameOverPop && !Forms.AnyPopUpShowing(win)
        && !Scene.Current.SheetOverScene;

    /// <summary>Waits for the level-won form, closing with the back key whatever opens over it, until it is free.</summary>
    public void SettleWinForm()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        int freeFrames = 0;
        while (freeFrames < 240 && clock.Elapsed.TotalSeconds < 30)
        {
            Frames(30);
            if (WinFormFree) { freeFrames += 30; continue; }
            freeFrames = 0;
            // A post-win prompt before the form, an ad, or a pop-up over it.
            if (Forms.AnyPopUpShowing(WinForm) || Scene.Current.SheetOverScene) CloseTopPopUp();
        }
        Assert.True(WinFormFree, $"the level-won form never came free; shown: {string.Join(", ", ShownForms())}");
    }

    private void Note(LogLevel level, string message)
    {
        if (level == LogLevel.Warning) lock (Warnings) Warnings.Add(message);
        else if (level == LogLevel.Error) lock (_errors) _errors.Add(message);
    }

    public void Dispose()
    {
        Log.Written -= Note;
        Scene.Current.SendApplicationQuit();
        Host.Dispose();
        _scope.Dispose();
        Sdk.Dispose();
        GameRoot.Renew();
        ContentHostSettings.ContentAddress = _oldAddress;
        Application.StreamingPath = _oldStreaming;
        _server?.Dispose();
        State.Dispose();
    }
}
