using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.App;
using Pondrel.Game.Framework;
using Pondrel.Game.Gameplay;
using Pondrel.Game.Model;
using Pondrel.Game.Tests.App;
using Pondrel.Game.Tests.Framework;

namespace Pondrel.Game.Tests.Gameplay;

/// <summary>
/// A play screen on a headless host, built from a plain node tree, with its level's shape kept in memory and the
/// notifications it sends recorded.
/// </summary>
internal sealed class PlayRig : IDisposable
{
    public readonly GameStateSandbox Sandbox;
    public readonly HeadlessBackend Backend = new();
    public readonly GameHost Host;
    public GamePlayLayer Layer { get; private set; } = null!;
    public readonly RecordingMediator Watch;
    public readonly MemoryShapeTable Shapes = new();
    /// <summary>Forms that "open" as a plain node, doing nothing; every other form fails to open.</summary>
    public readonly HashSet<string> StandInForms = new() { GamePlayLayer.WinForm, GamePlayLayer.FailForm, GamePlayLayer.ReviveForm };
    private readonly List<GameStateSandbox> _extra = new();

    public static readonly string[] Watched =
    {
        ApplicationFacade.CMD_GAMEPLAY_FAIL_REVIVE, ApplicationFacade.CMD_GAMEPLAY_SUCCESS, ApplicationFacade.CMD_GAMEPLAY_COMBO,
        ApplicationFacade.CMD_LEVEL_ACCOMPLISHED, ApplicationFacade.CMD_GAMEPLAY_PAUSE_REPLAY, ApplicationFacade.CMD_MAIN_POP_CHECK_TRIGGER_CANCEL,
    };

    /// <param name="shape">The shape "Data" of the level (stored under the level's own shape index).</param>
    public PlayRig(int level, string shape, Action<GameStateSandbox>? before = null)
    {
        TestLog.ExpectErrors(KnownErrors.NoFormArchives);
        GameRoot.Renew();
        Sandbox = new GameStateSandbox();
        // The player state reseeds the random source from the clock when it is built: build it first, so the
        // boards of a test are the same on every run.
        _ = GameStateSandbox.Model;
        GameRandom.InitState(level * 7919);
        Host = new GameHost(Backend);
        GameStateSandbox.Model.CurLevel = level;
        before?.Invoke(Sandbox);
        Shapes.Add(level, shape);
        Watch = new RecordingMediator("PlayWatch", null, Watched);
        GameStateSandbox.Facade.RegisterMediator(Watch);
        Open();
    }

    /// <summary>Builds the screen and runs its first frame (the level is built or resumed there).</summary>
    public void Open()
    {
        // The rig lays out only the nodes the rules use; the screen names the others it misses.
        TestLog.ExpectErrors($"GamePlayLayer: the layout of '{GamePlayLayer.LayerName}' has no node");
        var root = new Node(GamePlayLayer.LayerName);
        var map = Child(root, "MapRoot", new Vector2(0, 250));
        for (int i = 0; i < GamePlayDataModel.MaxLayerCount; i++) Child(map, i.ToString(), Vector2.Zero);
        var select = Child(root, "SelectRoot", new Vector2(0, -700));
        Child(select, "SelectCell", Vector2.Zero);
        Child(root, "SelectEnter", Vector2.Zero);
        var score = Child(root, "scoreprogress", Vector2.Zero);
        score.AddComponent<Image>();
        for (int i = 1; i <= 3; i++) Child(root, "s" + i, Vector2.Zero);
        Child(root, "scoreNum", Vector2.Zero).AddComponent<Text>();
        Layer = root.AddComponent<GamePlayLayer>();
        Layer.FormOpener = name => StandInForms.Contains(name) ? new Node(name) : null;
        Layer.Proxy.PlayerValues = new InMemoryGamePlayPlayerValues { CurLevel = GameStateSandbox.Model.CurLevel };
        Layer.Proxy.LoadMapCellPool(Shapes);
        Host.RunFrame();
    }

    /// <summary>Closes the screen as quitting the game would, then starts the game again on the same storage.</summary>
    /// <param name="started">Runs once the new start's state exists, before the screen opens (services it finds at start).</param>
    public void Restart(Action? started = null)
    {
        Layer.Node.DestroyImmediate();
        Host.RunFrame();
        Sandbox.Restart();
        CellPoolManager.Instance = null;
        started?.Invoke();
        Open();
    }

    private static Node Child(Node parent, string name, Vector2 at)
    {
        var n = new Node(name);
        n.SetParent(parent);
        n.LocalPosition = at;
        return n;
    }

    public List<ShapeLayerInfo> Board => Layer.Proxy.Data.CurPlayShapeData;
    public IEnumerable<CellInfo> Tiles => Board.SelectMany(l => l.mapData).Where(c => c.state != CellState.No_Fill);
    public IEnumerable<CellInfo> Free => Tiles.Where(c => c.state == CellState.CanClick);
    public int[] BarKinds => Layer.CurSelectCell.Select(c => c.imageType).ToArray();

    public CellInfo Tile(int layer, int index) => Board[layer].mapData[index];

    /// <summary>Taps a board tile (its click handler, as the pointer would run it).</summary>
    public void Tap(CellInfo cell) => Layer.CellClick(cell.cellObject!);

    /// <summary>The in-progress file's path, once what the screen queued for it is on the disk.</summary>
    public string WrittenPlayFile()
    {
        Layer.FlushPlayDataFile();
        return Layer.GamePlayDataFilePath;
    }

    public void Frames(int n) { for (int i = 0; i < n; i++) Host.RunFrame(); }
    public void Seconds(float s) => Host.RunSeconds(s);

    /// <summary>Runs frames until no tile flies, slides or shrinks.</summary>
    public void Settle(int maxFrames = 600)
    {
        Host.RunFrame();
        for (int i = 0; i < maxFrames && Layer.IsBarMoving; i++) Host.RunFrame();
    }

    public int Count(string notification) => Watch.Received.Count(n => n.Name == notification);

    /// <summary>Gives the first layer's tiles kinds in threes, taps them all and stops on the frame of the win.</summary>
    public void WinByTaps()
    {
        var tiles = Board[0].mapData;
        for (int i = 0; i < tiles.Count; i++) tiles[i].imageType = 1 + i / 3;
        foreach (var c in tiles.ToList()) Tap(c);
        for (int i = 0; i < 600 && !Layer.IfSuccess; i++) Frames(1);
        Assert.True(Layer.IfSuccess);
    }

    /// <summary>The screen opens the shipped forms from here on; disposing puts the archives and the content path back.</summary>
    public IDisposable UseShippedForms()
    {
        var oldStreaming = Application.StreamingPath;
        Application.StreamingPath = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        FormsRig.LoadShippedArchives(Host);
        Layer.FormOpener = null;
        return new Restore(() =>
        {
            AssetArchive.UnloadAll(true);
            ABManifestLoader.Reset();
            Application.StreamingPath = oldStreaming;
        });
    }

    private sealed class Restore(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }

    public void Dispose()
    {
        if (!Layer.IsDestroyed) Layer.Node.DestroyImmediate();
        GameStateSandbox.Facade.RemoveMediator("PlayWatch");
        Host.Dispose();
        Sandbox.Dispose();
        CellPoolManager.Instance = null;
        GamePlayLayer.tStart = false;
    }
}
