using Pondrel.Engine;

namespace Pondrel.Game;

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
    public static Task Start() =>
        _started ??= JitWarmUp.Start(GameTypes.Concat(typeof(Node).Assembly.GetTypes().Where(t => t.Namespace == "Pondrel.Engine")), IsOurs, () => RunTapPaths());

    private static bool IsOurs(System.Reflection.Assembly a) => a == typeof(Node).Assembly || a == typeof(GamePlayWarmUp).Assembly;

    /// <summary>
    /// What every tap runs that needs no scene, once on made-up tiles: the bar's grouping and the in-progress file,
    /// written and read back; true when the file read back whole (so the reading was run to its end).
    /// </summary>
    internal static bool RunTapPaths()
    {
        var bar = new List<CellInfo>();
        for (int i = 0; i < 4; i++) bar.Add(new CellInfo(0, i, 1 + i % 2, null, CellState.ActionEnd));
        SlotBarOrder.GroupByKind(bar);
        SlotBarOrder.LargestGroupSize(bar);
        SlotBarOrder.FirstTriple(bar, 1);
        var file = new GamePlayLevelFile { Level = 2, Shape = 2, ImageAsset = "1", Kinds = 6 };
        file.Undo.Add((0, 1));
        file.Bar.Add(new GamePlayLevelFile.BarEntry(0, 1, 1, CellType.Normal));
        file.Board[0] = new Dictionary<int, GamePlayLevelFile.BoardEntry>
        {
            [2] = new(2, 2, 3, CellType.Normal, SpecialCellState.Unlock),
            [0] = new(0, 1, 2, CellType.Normal, SpecialCellState.Unlock),
        };
        return GamePlayLevelFile.Parse(file.Compose(), false, out _) is { Board.Count: 1 };
    }
}
