using System.Globalization;
using Pondrel.Engine;
using Pondrel.NativeSdk;

namespace Pondrel.Game.Tests.App;

/// <summary>
/// The whole game, headless, from a fresh data folder with the desktop stand-in of the SDK: it starts as a new
/// player's first launch does (straight into level 1) and is driven by taps on named nodes and the back key.
/// </summary>
internal sealed class FreshGameRig : IDisposable
{
    public readonly GameStateSandbox State;
    public readonly DesktopNativeSdk Sdk;
    public readonly GameHost Host;
    public readonly HeadlessBackend Backend = new();
    private readonly IDisposable _scope;
    private readonly string _oldStreaming = Application.StreamingPath;
    private readonly List<string> _problems = new();
    private readonly Action<LogLevel, string> _onLog;

    /// <param name="before">Runs on the fresh data folder before the game starts (the stand-in's files).</param>
    /// <param name="online">Whether the device has a network: the stand-in's game service answers then.</param>
    public FreshGameRig(Action<string>? before = null, bool online = false)
    {
        GameReset.Reset();
        State = new GameStateSandbox();
        Application.StreamingPath = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        AssetArchive.UnloadAll(true);
        ABManifestLoader.Reset();
        GameGlobalDataModel.SystemCulture = () => CultureInfo.GetCultureInfo("en-US");
        before?.Invoke(State.Dir);
        _onLog = (level, m) => { if (level == LogLevel.Error) lock (_problems) _problems.Add(m); };
        Log.Written += _onLog;
        Sdk = new DesktopNativeSdk(State.Dir, new DesktopNativeSdkOptions { CountryCode = "US", AvailableMemoryMb = 4096, NetworkConnected = online });
        _scope = QVSDK.UseScopedPlatform(Sdk);
        Host = new GameHost(Backend, Scene.Current);
        Screen.SetResolution(1080, 1920);
        GameScene.Build(Scene.Current);
    }

    public static GameGlobalDataModel Model => GameGlobalDataModel.GetInstance();
    public static UIManager UI => UIManager.GetInstance();

    public void Frames(int n) { for (int i = 0; i < n; i++) Host.RunFrame(); }
    public void Seconds(float s) => Host.RunSeconds(s);

    /// <summary>Runs frames until <paramref name="done"/> holds, failing with <paramref name="what"/> after <paramref name="seconds"/> of real time.</summary>
    public void Until(Func<bool> done, string what, float seconds = 30f)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done() && clock.Elapsed.TotalSeconds < seconds)
        {
            Host.RunFrame();
            // Workers (archive reads, the stand-in's service, the save store) answer on their own threads.
            Thread.Sleep(1);
        }
        Assert.True(done(), $"waited in vain for {what}; shown: {string.Join(", ", ShownForms())}");
    }

    public bool IsShowing(string form) => UI.IsShowing(form) && UI.GetCachedForm(form) is { Node.ActiveInHierarchy: true };

    /// <summary>The forms on screen, by name.</summary>
    public IEnumerable<string> ShownForms()
    {
        foreach (var root in Scene.Current.Roots)
            foreach (var form in root.GetComponentsInChildren<BaseUIForm>())
                if (form.Node.ActiveInHierarchy) yield return form.Node.Name;
    }

    /// <summary>The pop-up forms on screen, by name.</summary>
    public List<string> PopUps() =>
        ShownForms().Where(n => UI.GetCachedForm(n) is { CurrentUIType.UIForms_Type: UIFormType.PopUp }).ToList();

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

    /// <summary>The play screen on screen, if any (looked up in the scene: asking the form manager early would build it before its archives).</summary>
    public GamePlayLayer? Play => Find<GamePlayLayer>();

    public static T? Find<T>(bool hiddenToo = false) where T : Component
    {
        foreach (var root in Scene.Current.Roots)
            if (root.GetComponentInChildren<T>(hiddenToo) is { IsDestroyed: false } found && (hiddenToo || found.Node.ActiveInHierarchy)) return found;
        return null;
    }

    public void Tap(string name) => Host.Tap(name);
    public void Tap(Node node) => Host.Tap(node);

    /// <summary>
    /// Closes what is on top as a player would: an ad's close button once it may close, the mission cup by a tap
    /// (it ignores the back key), anything else by the back key.
    /// </summary>
    public void CloseTopPopUp()
    {
        if (Find<Pondrel.NativeSdk.InterstitialAdOverlay>() is { IsClosed: false } ad)
        {
            if (ad.CanClose) ad.Choose(Pondrel.NativeSdk.InterstitialAdOverlay.CloseTarget);
            return;
        }
        if (IsShowing(GameDef.UILAYER_GAMEOVERCUPSHOWLAYER))
            Tap(SceneHelper.FindTheChildNode(UI.GetCachedForm(GameDef.UILAYER_GAMEOVERCUPSHOWLAYER)!.Node, "Click")!);
        else Back();
    }

    public void Back()
    {
        Backend.PressBack();
        Frames(2);
    }

    /// <summary>Waits for the level's board and plays it to the win with pointer taps on free tiles, a kind at a time.</summary>
    public void WinLevel()
    {
        Until(() => Play is { } p && p.Proxy.Data.CurPlayShapeData.Count > 0, "a board to play");
        var play = Play!;
        var refused = new HashSet<CellInfo>();
        for (int guard = 0; guard < 900 && !play.IfSuccess; guard++)
        {
            // Whatever a booster opened over the board (an offer of more boosters) is declined.
            if (PopUps().Count > 0 && !play.IfFail)
            {
                Back();
                Frames(30);
                continue;
            }
            if (play.IfFail)
            {
                play = RecoverFromLoss();
                continue;
            }
            var tiles = play.Proxy.Data.CurPlayShapeData.SelectMany(l => l.mapData).ToList();
            var bar = play.CurSelectCell.Select(c => c.imageType).ToList();
            var free = tiles.Where(c => c.state == CellState.CanClick && c.cellObject is { ActiveInHierarchy: true } && !refused.Contains(c)).ToList();
            if (free.Count == 0)
            {
                // No tile takes a tap: a booster tutorial of levels 2 to 4 waits for its button.
                if (refused.Count > 0 && Model.CurLevel is >= 2 and <= 4) TapBoosterTheTutorialWants(play);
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
            var next = free.OrderByDescending(Score).First();
            bool hintsLeft = Model.CurLevel == 2 || Model.GamePropHit > 0;
            if (Score(next) < 1000 && bar.Count >= 5 && hintsLeft && play.Node.Find("HitBt") is { ActiveInHierarchy: true } hint)
            {
                // Close to a full bar with no triple in reach: the hint finds one, as a player would ask it to.
                Tap(hint);
                Frames(60);
                continue;
            }
            Tap(next.cellObject!);
            Frames(20);
            if (next.state == CellState.CanClick) refused.Add(next);
            else refused.Clear();
        }
        Assert.True(play.IfSuccess, $"level {Model.CurLevel} was not won by taps: tutorial step {play.TutorialStep}, bar "
            + $"[{string.Join(",", play.CurSelectCell.Select(c => c.imageType))}], free {play.Proxy.Data.CurPlayShapeData.SelectMany(l => l.mapData).Count(c => c.state == CellState.CanClick)}, "
            + $"fail {play.IfFail}, shown {string.Join(", ", ShownForms())}, sheet {Scene.Current.SheetOverScene}");
    }

    /// <summary>A full bar: revive with coins as a player with enough would, else decline and play the level again.</summary>
    private GamePlayLayer RecoverFromLoss()
    {
        Until(() => IsShowing(GameDef.UILAYER_GAMEREVIVE), "the revive offer");
        Seconds(1f);
        var offer = UI.GetCachedForm(GameDef.UILAYER_GAMEREVIVE)!.Node;
        if (Model.MyCoins >= GameReviveLayer.ReviveCost)
        {
            Tap(SceneHelper.FindTheChildNode(offer, "CoinBt")!);
            Until(() => Play is { IfFail: false }, "the revive");
            return Play!;
        }
        Tap(SceneHelper.FindTheChildNode(offer, "CloseBt")!);
        Until(() => IsShowing(GameFailLayer.NAME), "the loss form");
        Seconds(2.5f);
        Tap(SceneHelper.FindTheChildNode(UI.GetCachedForm(GameFailLayer.NAME)!.Node, "ReplayBt")!);
        Until(() => Play is { IfFail: false } p && p.Proxy.Data.CurPlayShapeData.Count > 0, "the level again");
        return Play!;
    }

    /// <summary>The level-won form, also while a pop-up hides it.</summary>
    public static GameOverLayer? WinForm => Find<GameOverLayer>(hiddenToo: true);

    /// <summary>The win form is up, takes taps and nothing covers it.</summary>
    public bool WinFormFree => WinForm is { Node.ActiveInHierarchy: true } win && Model.CanTouch && !Model.mIfGameOverPop && !UI.AnyPopUpShowing(win)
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
            if (UI.AnyPopUpShowing(WinForm) || Scene.Current.SheetOverScene) CloseTopPopUp();
        }
        Assert.True(WinFormFree, $"the level-won form never came free; shown: {string.Join(", ", ShownForms())}");
    }

    private void TapBoosterTheTutorialWants(GamePlayLayer play)
    {
        foreach (var name in new[] { "HitBt", "ShuffleBt", "FrontStepBt" })
        {
            if (play.Node.Find(name) is not { ActiveInHierarchy: true } button) continue;
            int step = play.TutorialStep;
            Tap(button);
            Frames(60);
            if (play.TutorialStep != step) return;
        }
    }

    /// <summary>Error lines logged so far.</summary>
    public IReadOnlyList<string> Errors { get { lock (_problems) return _problems.ToList(); } }

    public void Dispose()
    {
        Log.Written -= _onLog;
        Scene.Current.SendApplicationQuit();
        Host.Dispose();
        AssetArchive.UnloadAll(true);
        ABManifestLoader.Reset();
        GameReset.Reset();
        CellPoolManager.Instance = null;
        _scope.Dispose();
        Sdk.Dispose();
        Application.StreamingPath = _oldStreaming;
        State.Dispose();
    }
}
