using Pondrel.Engine;

namespace Pondrel.Game;

/// <summary>
/// The code a level start and the first taps run, compiled on a worker while the logo stands: without it the
/// first board after a launch waits for the compiler, and its first taps hitch. Once a process.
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

    /// <summary>Starts compiling the play screen's code and the whole engine, the first time only; the task never throws.</summary>
    public static Task Start() =>
        _started ??= JitWarmUp.Start(GameTypes.Concat(typeof(Node).Assembly.GetTypes().Where(t => t.Namespace == "Pondrel.Engine")));
}
