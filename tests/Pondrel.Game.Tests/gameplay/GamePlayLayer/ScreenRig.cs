/*
 * Builds by hand the node tree that the play screen looks up, attaches GamePlayLayer to it and
 * runs one frame, so tests can measure and move the screen's parts without the shipped template.
 * The constructor first resets the static game state, then applies the caller's changes, and only
 * then creates the screen. Tests reach nodes and tiles through Find, Tile and Free, and pass time
 * with Seconds or Settle. Dispose must run, since it takes the screen's mediator and proxy off the
 * shared facade and puts the previous GameDef back.
 */
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.App;
using Pondrel.Game.Framework;
using Pondrel.Game.Gameplay;
using Pondrel.Game.Tests.App;

namespace Pondrel.Game.Tests.Gameplay;

/// <summary>
/// A play screen on a headless host with the named parts that the layout, the entry animations and the
/// tutorial move: bars, booster roots, markers and the touch mask.
/// </summary>
internal sealed class ScreenRig : IDisposable
{
    /// <summary>
    /// Two size-and-cells pairs: 5^4 goes with 20 digits, 15 of them ones, and 4^3 with 12 ones.
    /// That makes 27 ones, a multiple of three.
    /// </summary>
    public const string LevelOneShape = "5^4#11111110111101110001#4^3#111111111111";

    public readonly GameStateSandbox Sandbox = new();
    public readonly GameHost Host;
    public readonly GamePlayLayer Layer;
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the definition that was
    /// there before the rig sets its own.
    /// </summary>
    private readonly GameDef? _oldDef = GameDef.Instance;

    public ScreenRig(int level, string shape, GameDef? def = null, Action? before = null)
    {
        GameRoot.Renew();
        CellPoolManager.Instance = null;
        GamePlayLayer.tStart = false;
        GameRandom.InitState(level * 104729);
        GameDef.Instance = def ?? new GameDef(1080, 1920);
        Host = new GameHost(new HeadlessBackend());
        GameStateSandbox.Model.CurLevel = level;
        GameStateSandbox.Model.BannerGroupTest = 0;
        // Runs after the level and banner group are set, so it can override them, and before the
        // screen exists, so the screen sees the change from its start. The shape stays stored
        // under the level parameter either way.
        before?.Invoke();

        // The rig lays out the screen's frame only; the screen names the nodes it misses.
        TestLog.ExpectErrors($"GamePlayLayer: the layout of '{GamePlayLayer.LayerName}' has no node");
        var root = new Node(GamePlayLayer.LayerName);
        var map = Child(root, "MapRoot", new Vector2(0, 130));
        for (int i = 0; i < GamePlayDataModel.MaxLayerCount; i++) Child(map, i.ToString(), Vector2.Zero);
        Child(root, "SelectEnter", Vector2.Zero);
        var top = Child(root, "TopUI", new Vector2(0, 790));
        Child(top, "ScoreRoot", new Vector2(40, -50));
        Child(top, "Level", new Vector2(0, 60));
        Child(top, "PauseBt", new Vector2(-430, 50));
        Child(root, "TopIndex", new Vector2(0, 600));
        var select = Child(root, "SelectRoot", new Vector2(0, -520));
        var selectBg = Child(select, "SelectRootbg", new Vector2(-9, 0));
        selectBg.AddComponent<Image>();
        RectTransform.Of(selectBg).SizeDelta = new Vector2(1010, 168); // the template's bar
        Child(select, "SelectCell", Vector2.Zero);
        Child(select, "AddSeat", new Vector2(418, 0));
        Child(select, "SelectBottomIndex", new Vector2(0, -85));
        Child(root, "SelectIndex", new Vector2(0, -400));
        var bottom = Child(root, "BottomUI", new Vector2(0, -760));
        Child(bottom, "BtBg", Vector2.Zero);
        // The inner Child makes the booster's root at x, the outer one its button 25 units higher
        // inside it; the 150 × 150 size goes to the button.
        foreach (var (name, bt, x) in new[] { ("SkipRoot", "SkipBt", -360f), ("FrontStepRoot", "FrontStepBt", -120f), ("ShuffleRoot", "ShuffleBt", 120f), ("HitRoot", "HitBt", 360f) })
            RectTransform.Of(Child(Child(bottom, name, new Vector2(x, 0)), bt, new Vector2(0, 25))).SizeDelta = new Vector2(150, 150);
        Child(bottom, "BottomIndex", new Vector2(0, 150));
        Child(root, "TouchMask", Vector2.Zero).SetActive(false);
        Child(root, "scoreprogress", Vector2.Zero).AddComponent<Image>();
        Child(root, "scoreNum", Vector2.Zero).AddComponent<Text>();

        var shapes = new MemoryShapeTable().Add(level, shape);
        // The component joins a finished tree, and the proxy gets its player values and shapes
        // before the first frame, because that frame builds the level from them.
        Layer = root.AddComponent<GamePlayLayer>();
        Layer.Proxy.PlayerValues = new InMemoryGamePlayPlayerValues { CurLevel = level };
        Layer.Proxy.LoadMapCellPool(shapes);
        Host.RunFrame();
    }

    private static Node Child(Node parent, string name, Vector2 at)
    {
        var n = new Node(name);
        n.SetParent(parent);
        n.AddComponent<RectTransform>();
        n.LocalPosition = at;
        return n;
    }

    public Node Find(string name) => Layer.Node.Find(name) ?? throw new InvalidOperationException(name);
    public CellInfo Tile(int layer, int index) => Layer.Proxy.Data.CurPlayShapeData[layer].mapData[index];
    /// <summary>
    /// Evaluated anew on each enumeration, so the result changes as taps uncover or take tiles;
    /// copy it to a list before tapping in a loop.
    /// </summary>
    public IEnumerable<CellInfo> Free => Layer.Proxy.Data.CurPlayShapeData.SelectMany(l => l.mapData).Where(c => c.state == CellState.CanClick);
    public void Seconds(float s) => Host.RunSeconds(s);

    /// <summary>
    /// Runs one frame, then at most 600 more while the bar moves. It returns without an error at
    /// that limit.
    /// </summary>
    public void Settle()
    {
        Host.RunFrame();
        for (int i = 0; i < 600 && Layer.IsBarMoving; i++) Host.RunFrame();
    }

    public void Dispose()
    {
        // A test may already have destroyed the screen, so this is checked first; the node goes
        // while its host and sandbox still exist.
        if (!Layer.IsDestroyed) Layer.Node.DestroyImmediate();
        Host.Dispose();
        Sandbox.Dispose();
        GameStateSandbox.Facade.RemoveMediator(GamePlayLayerMediator.NAME);
        GameStateSandbox.Facade.RemoveProxy(GamePlayDataModelProxy.NAME);
        CellPoolManager.Instance = null;
        GameDef.Instance = _oldDef;
        GameRoot.Renew();
    }
}
