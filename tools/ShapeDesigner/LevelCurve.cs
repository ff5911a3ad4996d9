/*
 * Turns a shape number into design targets that the search for a grid then aims at. Plan picks a
 * base size, depth and kind range by bands of shape number, adjusts them for the wave of ten, then
 * draws figure, profile and offset from a generator seeded by the number alone. The same number
 * therefore gives the same plan, whichever shapes are planned before it.
 */
namespace Pondrel.ShapeDesigner;

/// <summary>What a shape should be like: its size, depth, figure and kind counts.</summary>
internal sealed record ShapePlan(int Shape, int TargetTiles, int TargetLayers, Silhouette Figure, Profile Profile, OffsetMode Offset, int KindLow, int KindHigh);

/// <summary>
/// The difficulty curve: few tiles and layers early, growing toward deep boards, in waves of ten —
/// every tenth shape a hard one, every shape after it a breather.
/// </summary>
internal static class LevelCurve
{
    public const int ShapeCount = 216;

    private static readonly Silhouette[] Early = { Silhouette.Block, Silhouette.Diamond, Silhouette.Oval, Silhouette.Cross, Silhouette.Heart, Silhouette.Butterfly };
    private static readonly Silhouette[] Middle = { Silhouette.Block, Silhouette.Diamond, Silhouette.Oval, Silhouette.Ring, Silhouette.Frame, Silhouette.Cross, Silhouette.Saltire, Silhouette.Heart, Silhouette.Hourglass, Silhouette.Butterfly, Silhouette.Arch };
    private static readonly Silhouette[] Late = { Silhouette.Block, Silhouette.Diamond, Silhouette.Oval, Silhouette.Ring, Silhouette.Frame, Silhouette.Cross, Silhouette.Saltire, Silhouette.Heart, Silhouette.Hourglass, Silhouette.Butterfly, Silhouette.Arch, Silhouette.Pillars, Silhouette.Checker, Silhouette.Stripes };

    public static ShapePlan Plan(int s)
    {
        // The draws below share this generator in a fixed order, so adding or moving one changes
        // the later picks of existing shapes.
        var rng = new Random(s * 7919 + 13);
        double tiles, layers;
        int low, high;
        // Needs s of at least 1, since the tables are indexed by s - 1. The kind steps use integer
        // division: shape 50 gets 6 + 34 / 12 = 8.
        if (s <= 5) { tiles = new[] { 27, 30, 36, 39, 45 }[s - 1]; layers = s <= 3 ? 2 : 3; low = new[] { 3, 4, 4, 5, 5 }[s - 1]; high = low + 1; }
        else if (s <= 15) { tiles = 45 + (s - 6) * 3.3; layers = 3 + (s - 6) / 4.0; low = 5 + (s - 6) / 5; high = low + 2; }
        else if (s <= 50) { tiles = 72 + (s - 16) * 1.8; layers = 4 + (s - 16) / 6.0; low = 6 + (s - 16) / 12; high = low + 2; }
        else if (s <= 120) { tiles = 120 + (s - 51) * 1.1; layers = 6 + (s - 51) / 9.0; low = 8 + (s - 51) / 25; high = low + 3; }
        else { tiles = 150 + (s - 121) * 0.95; layers = 10 + (s - 121) / 8.5; low = 10 + (s - 121) / 32; high = low + 3; }

        if (s > 5)
        {
            // Tens must be tested before fives, as they divide by both. Shape 50 goes from 133.2
            // tiles to 159.84, planned as 160.
            if (s % 10 == 0) { tiles *= 1.2; layers += 2; low++; high++; }
            else if (s % 10 == 1) { tiles *= 0.85; layers -= 1; low--; high--; }
            else if (s % 5 == 0) { tiles *= 1.1; layers += 1; }
        }
        int minKinds = s <= 5 ? 3 : s <= 15 ? 4 : 6;
        // The breather can push low under the floor: shape 21 drops to 5 and is lifted back to 6.
        low = Math.Max(low, minKinds);
        high = Math.Max(high, low);

        var pool = s <= 15 ? Early : s <= 80 ? Middle : Late;
        var figure = pool[rng.Next(pool.Length)];
        // Shape 210 reaches about 22.5 layers and is held at 21. Halves round to even, so 4.5 at
        // shape 12 gives 4.
        int L = (int)Math.Round(Math.Clamp(layers, 2, 21));
        // The deepest boards stack small figures high; shallow ones step in like pyramids.
        Profile profile = L >= 14 ? (rng.Next(2) == 0 ? Profile.Flat : Profile.Tower)
            : L >= 7 ? new[] { Profile.Dome, Profile.Flat, Profile.Pyramid, Profile.Tower }[rng.Next(4)]
            : new[] { Profile.Pyramid, Profile.Dome, Profile.Flat }[rng.Next(3)];
        var offset = new[] { OffsetMode.Both, OffsetMode.Both, OffsetMode.Columns, OffsetMode.Rows }[rng.Next(4)];
        return new ShapePlan(s, (int)Math.Round(tiles), L, figure, profile, offset, low, high);
    }
}
