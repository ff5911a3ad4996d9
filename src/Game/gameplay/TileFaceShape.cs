using System.Numerics;

namespace Pondrel.Game.Gameplay;

/// <summary>
/// Where a tile face is opaque, as the asset builder paints it: a 122-texel square holding a rounded face 1 texel in
/// from the sides and the top and 3 from the bottom, corners of radius 18 with a soft rim. Sampling blends the texels
/// near an edge with the clear ones outside, so the part that is surely opaque on screen lies a margin further in.
/// </summary>
internal static class TileFaceShape
{
    public const float Texels = 122f;
    private const float Half = Texels / 2f;
    private const float Left = -Half + 1f, Right = Half - 1f, Top = Half - 1f, Bottom = -Half + 3f;
    private const float Radius = 18f;
    /// <summary>The corners' soft rim, inside the radius.</summary>
    private const float CornerRim = 1f;
    /// <summary>Float noise in placements and the sampler's own rounding.</summary>
    private const float Slack = 0.25f;
    /// <summary>Each rounded corner is filled from inside by this many boxes, stepping round the arc.</summary>
    private static readonly (float Cos, float Sin)[] CornerSteps =
        Enumerable.Range(1, 6).Select(k => (MathF.Cos(k * MathF.PI / 14), MathF.Sin(k * MathF.PI / 14))).ToArray();

    /// <summary>Boxes <see cref="OpaqueCore"/> writes at most.</summary>
    public static readonly int CoreBoxes = 2 + 4 * CornerSteps.Length;

    /// <summary>
    /// Texels of the edge that filtering may blend, for a face drawn at <paramref name="pixelsPerTexel"/>. Drawn at
    /// full size or larger, bilinear sampling blends half a texel; smaller, a mipmap level 2^L texels wide, lying
    /// anywhere against the edge in its atlas, blends one and a half of its own texels (the deeper of the two levels
    /// trilinear sampling mixes).
    /// </summary>
    public static float FilterMargin(float pixelsPerTexel)
    {
        if (!(pixelsPerTexel > 0f)) return float.PositiveInfinity;
        float lod = MathF.Log2(1f / pixelsPerTexel);
        if (lod <= 0.001f) return 0.5f + Slack;
        int level = (int)MathF.Ceiling(lod - 0.001f);
        return 1.5f * MathF.Pow(2f, level) + Slack;
    }

    /// <summary>
    /// The surely opaque part of a face centred on the origin (texels, y up) as boxes that together lie inside it: a
    /// wide band and a tall band between the corners' centres, and steps filling each rounded corner from inside.
    /// Returns how many boxes it wrote.
    /// </summary>
    public static int OpaqueCore(float margin, Span<Box> boxes)
    {
        float cx0 = Left + Radius, cx1 = Right - Radius, cy0 = Bottom + Radius, cy1 = Top - Radius;
        int n = 0;
        if (Left + margin < Right - margin) boxes[n++] = new Box(Left + margin, cy0, Right - margin, cy1);
        if (Bottom + margin < Top - margin) boxes[n++] = new Box(cx0, Bottom + margin, cx1, Top - margin);
        float r = Radius - CornerRim - margin;
        if (r <= 0f) return n;
        foreach (var (cos, sin) in CornerSteps)
        {
            float dx = r * cos, dy = r * sin;
            boxes[n++] = new Box(cx0 - dx, cy0 - dy, cx0, cy0);
            boxes[n++] = new Box(cx1, cy0 - dy, cx1 + dx, cy0);
            boxes[n++] = new Box(cx0 - dx, cy1, cx0, cy1 + dy);
            boxes[n++] = new Box(cx1, cy1, cx1 + dx, cy1 + dy);
        }
        return n;
    }

    /// <summary>
    /// The middle of a cell (texels about its centre) that a frame of <paramref name="frame"/> (side strips' width, top
    /// and bottom strips' height) leaves out, grown by <paramref name="grow"/>.
    /// </summary>
    public static Box Middle(Vector2 frame, float grow) =>
        new(-Half + frame.X - grow, -Half + frame.Y - grow, Half - frame.X + grow, Half - frame.Y + grow);

    /// <summary>
    /// The frame of least area whose middle, grown by <paramref name="grow"/>, lies under the opaque core of a face in
    /// the same place: what a tile under one still shows. Whole (half the cell each way) when none does.
    /// </summary>
    public static Vector2 Frame(ReadOnlySpan<Box> core, float grow, BoxCoverage coverage)
    {
        var best = new Vector2(Half, Half);
        float bestArea = float.MaxValue;
        for (float x = 0.5f; x < Half; x += 0.5f)
            for (float y = 0.5f; y < Half; y += 0.5f)
            {
                if (!Covers(core, Middle(new Vector2(x, y), grow), coverage)) continue;
                float area = 2 * Texels * y + 2 * x * (Texels - 2 * y);
                if (area < bestArea) { bestArea = area; best = new Vector2(x, y); }
                break;
            }
        return best;
    }

    private static bool Covers(ReadOnlySpan<Box> core, in Box area, BoxCoverage coverage)
    {
        coverage.Begin(area);
        foreach (var b in core) coverage.Cut(b);
        return coverage.Covered;
    }
}
