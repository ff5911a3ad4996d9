namespace Pondrel.ShapeDesigner;

/// <summary>
/// Figures a level can take, as predicates over a layer's normalised cell centres:
/// u and v run from −1 to 1 across the bottom layer's footprint, v upward.
/// All are mirror-symmetric left–right and top–bottom, except the heart (left–right only).
/// </summary>
internal enum Silhouette
{
    Block, Diamond, Oval, Ring, Frame, Cross, Saltire, Heart, Hourglass, Butterfly, Pillars, Checker, Stripes, Arch,
}

/// <summary>How the figure narrows from the bottom layer to the top.</summary>
internal enum Profile
{
    /// <summary>The same figure on every layer, stepping in and out again every three: walls of tiles, half a tile apart.</summary>
    Flat,
    /// <summary>Straight steps in.</summary>
    Pyramid,
    /// <summary>Wide for most layers, rounding in at the top.</summary>
    Dome,
    /// <summary>A wide base, then a narrow core up to the top.</summary>
    Tower,
}

internal static class ShapeSilhouettes
{
    public static bool Contains(Silhouette s, double u, double v, int row, int col)
    {
        double au = Math.Abs(u), av = Math.Abs(v);
        if (au > 1.0001 || av > 1.0001) return false;
        return s switch
        {
            Silhouette.Block => true,
            Silhouette.Diamond => au + av <= 1.2,
            Silhouette.Oval => u * u + v * v <= 1.15,
            Silhouette.Ring => u * u + v * v <= 1.2 && u * u + v * v >= 0.3,
            Silhouette.Frame => Math.Max(au, av) >= 0.5,
            Silhouette.Cross => au <= 0.4 || av <= 0.4,
            Silhouette.Saltire => Math.Abs(au - av) <= 0.42,
            Silhouette.Heart => Heart(u, v),
            Silhouette.Hourglass => au <= 0.3 + 0.8 * av,
            Silhouette.Butterfly => av <= 0.3 + 0.8 * au,
            Silhouette.Pillars => au >= 0.45 || av <= 0.2,
            Silhouette.Checker => (row + col) % 2 == 0,
            Silhouette.Stripes => row % 2 == 0 || au <= 0.2,
            Silhouette.Arch => av >= 0.35 || au >= 0.45,
            _ => true,
        };
    }

    private static bool Heart(double u, double v)
    {
        double x = u * 1.25, y = v * 1.3 + 0.25;
        double a = x * x + y * y - 1;
        return a * a * a - x * x * y * y * y <= 0;
    }

    /// <summary>The scale of layer <paramref name="i"/> of <paramref name="n"/> against the bottom layer.</summary>
    public static double Scale(Profile p, int i, int n)
    {
        if (n <= 1) return 1;
        double t = (double)i / (n - 1);
        return p switch
        {
            // Steps of three, so the edges of the lower layers of a deep stack still show.
            Profile.Flat => 1 - 0.13 * (i % 3),
            Profile.Pyramid => 1 - 0.62 * t,
            Profile.Dome => Math.Sqrt(Math.Max(0.12, 1 - 0.85 * t * t)),
            Profile.Tower => i < Math.Max(1, n / 4) ? 1 - 0.12 * (i % 2) : 0.58 - 0.1 * (i % 3),
            _ => 1,
        };
    }
}
