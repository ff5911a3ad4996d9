using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Gameplay;
using Pondrel.ShapeDesigner;

namespace Pondrel.ShapeDesigner.Tests;

public class ShippedShapeClearTests
{
    private static readonly Lazy<IShapeTable> Shipped = new(() =>
    {
        var dir = AppContext.BaseDirectory;
        while (dir != null && !File.Exists(Path.Combine(dir, "Pondrel.slnx"))) dir = Path.GetDirectoryName(dir);
        var path = Path.Combine(dir ?? throw new InvalidOperationException("repository root not found"), "assets", "csvconfig", "ShapeData.csv");
        return new CsvShapeTable(CSVTable.CreateTable("ShapeData", File.ReadAllText(path))!);
    });

    /// <summary>
    /// Deep shapes whose wide layers once lay over narrower ones, burying each tile under 12 to 17 others: too few
    /// tiles came free at a time for their kinds, so most dealt boards were stuck (159, 170, 200, 204) or beyond the
    /// solver (205, 215 at its replay level 401).
    /// </summary>
    [Theory]
    [InlineData(159)]
    [InlineData(170)]
    [InlineData(200)]
    [InlineData(204)]
    [InlineData(205)]
    [InlineData(215)]
    public void A_deep_shipped_shape_deals_boards_an_exact_solve_clears_at_both_its_levels(int shape)
    {
        foreach (int level in new[] { shape, ShapeReshape.ReplayLevel(shape)!.Value })
        {
            var m = ShapeMeasure.Measure(Shipped.Value, level, seeds: 6, budget: 5_000_000, threads: 2);
            Assert.True(m.Clearable == m.Deals, $"level {level} (shape {shape}): {m.Clearable} of {m.Deals} clear, {m.Stuck} stuck, {m.Undecided} undecided");
        }
    }
}
