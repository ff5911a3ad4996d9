using Pondrel.Engine;
using Pondrel.Game.Content;
using Pondrel.Game.Framework;
using Pondrel.Game.Sdk;

namespace Pondrel.Game.Gameplay;

/// <summary>
/// The code a level start and the first taps run, compiled on a worker while the logo stands: without it the
/// first board after a launch waits for the compiler, and its first taps hitch. Once a process; about half a second
/// of one worker.
/// </summary>
public static class GamePlayWarmUp
{
    public static readonly Type[] GameTypes =
    {
        typeof(GamePlayLayer), typeof(GamePlayDataModelProxy), typeof(GamePlayDataModel), typeof(GameMapGenerator),
        typeof(CellPoolManager), typeof(CellInfo), typeof(CellInfoBase), typeof(CellViewDressing), typeof(CellPointerBinding),
        typeof(CellCoverRule), typeof(BoardOverlapIndex), typeof(BoardLayout), typeof(BoardCellMetrics), typeof(ShapeDataText),
        typeof(ShapeLayerInfo), typeof(GamePlayImageHelper), typeof(SlotBarOrder), typeof(SlotBarLayout), typeof(ComboState),
        typeof(ScoreStars), typeof(TutorialTables), typeof(GamePlayLevelFile),
    };

    private static Task? _started;

    /// <summary>
    /// Starts compiling, the first time only, the play screen's code, the whole engine and what their code reaches
    /// (the generic collections over our types that ahead-of-time code cannot hold); the task never throws.
    /// </summary>
    public static Task Start()
    {
        if (_started != null) return _started;
        // The made-up deal reads the board's cell sizes: the settings are made here, on the main thread, not raced for.
        GameDef.GetInstance();
        // Not the first level start's: a thread's start waits until the thread runs.
        _ = Task.Run(WriteBehind.Start);
        return _started = JitWarmUp.Start(GameTypes.Concat(typeof(Node).Assembly.GetTypes().Where(t => t.Namespace == "Pondrel.Engine")), IsOurs, () =>
        {
            DealMadeUpBoard();
            RunTapPaths();
            ComposeReport();
        });
    }

    private static bool IsOurs(System.Reflection.Assembly a) => a == typeof(Node).Assembly || a == typeof(GamePlayWarmUp).Assembly;

    /// <summary>A shape of five layers, each half a tile in from the one below: 90 tiles with overlaps to work out.</summary>
    internal const string MadeUpShape = "6^6#111111111111111111111111111111111111#5^5#1111111111111111111111111#4^4#1111111111111111#3^3#111111111#2^2#1111";

    private const int MadeUpLevel = 40;

    private sealed class MadeUpShapeTable : IShapeTable
    {
        public string? GetValue(int shapeIndex, string column) => column switch
        {
            "Data" => MadeUpShape,
            "FirstRange" => "6^8",
            "RandRange" => "8^10",
            _ => null,
        };
    }

    /// <summary>
    /// A level start's board work on a board of its own, with no nodes: the kind count, the deal, its simulation
    /// and a replay of the same shape, as the first board would run them cold. The game's random stream and log
    /// are left alone; nothing of the game's state is read but the board's cell sizes. Returns the tiles dealt.
    /// </summary>
    internal static int DealMadeUpBoard()
    {
        using var random = GameRandom.OwnStream(MadeUpLevel);
        using var quiet = Log.QuietOnThisThread();
        var proxy = new GamePlayDataModelProxy { PlayerValues = new InMemoryGamePlayPlayerValues { CurLevel = MadeUpLevel } };
        proxy.LoadMapCellPool(new MadeUpShapeTable());
        proxy.SetCurLevel(MadeUpLevel);
        proxy.CheckCurShapeIndexAndImageTypeCountByLevel(MadeUpLevel);
        var layers = ShapeDataText.Parse(MadeUpShape);
        for (int n = 0; n < layers.Count; n++)
        {
            var text = layers[n];
            var layer = new ShapeLayerInfo(text.W, text.H);
            for (int j = 0; j < text.Cells.Length; j++)
            {
                var cell = new CellInfo(n, j, 0, null, text.IsTile(j) ? CellState.Fill : CellState.No_Fill);
                if (text.IsTile(j))
                {
                    layer.count++;
                    proxy.Data.CurMapCell++;
                    cell.siblingIndex = j % text.W;
                    cell.pos = new System.Numerics.Vector3(BoardLayout.CellX(text.W, j % text.W, GameDef.DefCellW, 0), BoardLayout.CellY(text.H, j / text.W, GameDef.DefCellW, 0), 0);
                }
                layer.mapData.Add(cell);
            }
            proxy.Data.CurShapeData.Add(layer);
        }
        var generator = new GameMapGenerator(proxy);
        generator.CreateGameMap();
        generator.CreateGameMap();
        return generator.gameMapData.Sum(l => l.mapData.Count(c => c.state != CellState.No_Fill));
    }

    /// <summary>
    /// A report's property text, as the first level's tutorial sends at its start: its first number builds the JSON
    /// library's value type for it, compiled then (about 2 ms), not precompiled. Only the text is made; nothing is sent.
    /// </summary>
    internal static string ComposeReport() =>
        AnalyticsPropertyText.Build(new[] { "step", "level", "rate", "name", "done" }, new[] { "0", "12", "0.5", "warm-up", "true" });

    /// <summary>
    /// What every tap runs that needs no scene, once on made-up tiles: the bar's grouping and the in-progress file,
    /// written behind (which starts the writer's thread) to a file of the temporary folder and read back; true when
    /// the file read back whole (so the reading was run to its end).
    /// </summary>
    internal static bool RunTapPaths()
    {
        var bar = new SlotBar(new GamePlayDataModel());
        for (int i = 0; i < 4; i++) bar.Insert(new CellInfo(0, i, 1 + i % 2, null, CellState.ActionEnd));
        SlotBarOrder.GroupByKind(bar.Tiles);
        if (bar.IsFullWithoutTriple) return false;
        bar.FirstTriple(1);
        // The score bar reads its stars' thresholds through a read-only list of an array.
        var stars = new ScoreStars();
        stars.SetTargets(90);
        if (stars.Targets[0] <= 0 || stars.Fill(1, 0) == null) return false;
        var file = new GamePlayLevelFile { Level = 2, Shape = 2, ImageAsset = "1", Kinds = 6 };
        // Copied from a list, as a tap's snapshot copies its undo record.
        file.Undo.AddRange(new List<(int, int)> { (0, 1) });
        file.Bar.Add(new GamePlayLevelFile.BarEntry(0, 1, 1, CellType.Normal));
        // Layers in turn, as a tap's snapshot files them: the sorted board compares and rebalances.
        for (int layer = 0; layer < 8; layer++) file.Board[layer] = new Dictionary<int, GamePlayLevelFile.BoardEntry>();
        file.Board[0][2] = new(2, 2, 3, CellType.Normal, SpecialCellState.Unlock);
        file.Board[0][0] = new(0, 1, 2, CellType.Normal, SpecialCellState.Unlock);
        var path = Path.Combine(Path.GetTempPath(), $"pondrel-warm-up-{Environment.ProcessId}.dat");
        WriteBehind.Write(path, file.Compose);
        WriteBehind.Flush(path);
        try { return GamePlayLevelFile.Parse(File.ReadAllText(path), false, out _) is { Board.Count: 8 }; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
        finally
        {
            WriteBehind.Delete(path);
            WriteBehind.Flush(path);
        }
    }
}
