/*
 * Measures how many of a level's dealt boards can be cleared. Measure deals the boards, solves
 * them in parallel within a node budget and tallies the verdicts into a LevelMeasure, which
 * decides whether the level passes. Row prints that result under Header.
 */
using System.Globalization;
using Pondrel.Game.Gameplay;

namespace Pondrel.ShapeDesigner;

/// <summary>One level's dealt boards as the solver judged them.</summary>
internal sealed record LevelMeasure(int Level, int Shape, int Tiles, int Deals, int Clearable, int Stuck, int Undecided)
{
    public const double Aim = 0.95;
    /// <summary>
    /// Undecided boards stay in the divisor, so they count against the level; with 30 deals, 29
    /// must clear. No deals counts as a pass.
    /// </summary>
    public double ClearableShare => Deals == 0 ? 1 : (double)Clearable / Deals;
    public bool Passes => ClearableShare >= Aim;
}

/// <summary>Deals each level's boards the game's way and solves them exactly, a few boards at a time.</summary>
internal static class ShapeMeasure
{
    public static LevelMeasure Measure(IShapeTable table, int level, int seeds, long budget, int threads)
    {
        var boards = BoardTrial.Deal(table, level, seeds);
        var verdicts = new ClearVerdict[boards.Count];
        // Dealing is finished before this starts, and each task writes only its own slot, so no
        // lock is needed.
        Parallel.For(0, boards.Count, new ParallelOptions { MaxDegreeOfParallelism = threads },
            i => verdicts[i] = new ClearSolver(boards[i].Kinds, boards[i].Above, GameMapGenerator.BarCapacity).Solve(budget));
        int shape = GamePlayDataModelProxy.GetShapeIndexByLevel(level);
        return new LevelMeasure(level, shape, boards.Count == 0 ? 0 : boards[0].Kinds.Length, boards.Count,
            verdicts.Count(v => v == ClearVerdict.Clearable), verdicts.Count(v => v == ClearVerdict.Stuck), verdicts.Count(v => v == ClearVerdict.Undecided));
    }

    public const string Header = "level shape tiles deals clearable stuck undecided  verdict";

    /// <summary>
    /// Column widths match Header, so change both together. The share is rounded: 18 of 19 prints
    /// as 95 yet is below the aim.
    /// </summary>
    public static string Row(LevelMeasure m) => string.Create(CultureInfo.InvariantCulture,
        $"{m.Level,5} {m.Shape,5} {m.Tiles,5} {m.Deals,5} {m.Clearable,9} {m.Stuck,5} {m.Undecided,9}  {m.ClearableShare,4:P0} {(m.Passes ? "ok" : "BELOW 95%")}");
}
