/*
 * Checks that AdjustTo brings a built shape to the exact tile count asked, and that the count
 * survives the trip through ToData and FromData.
 */
using Pondrel.ShapeDesigner;

namespace Pondrel.ShapeDesigner.Tests;

public class ShapeGridTests
{
    [Theory]
    [InlineData(159)]
    [InlineData(150)]
    [InlineData(171)]
    public void A_rebuilt_shape_takes_exactly_the_tile_count_asked(int target)
    {
        var grid = ShapeGrid.Build(Silhouette.Block, Profile.Pyramid, OffsetMode.Both, 7, 9, 6);
        Assert.True(grid.AdjustTo(target));
        Assert.Equal(target, grid.TileCount);
        Assert.Equal(target, ShapeGrid.FromData(grid.ToData()).TileCount);
    }
}
