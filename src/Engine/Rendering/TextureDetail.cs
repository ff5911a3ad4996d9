namespace Pondrel.Engine;

/// <summary>
/// How much of an archive picture the window can show. The pictures are made for the 1080×1920 design frame, a texel
/// a design unit: drawn at that size in a frame of scale s (window pixels per design unit), a texel covers s pixels
/// and trilinear filtering samples mip level log2(1/s). At s ≤ 0.5 (the default 540×960 window and anything smaller)
/// that is level 1 or below, so the full-size level is never sampled: pictures are then stored from their half-size
/// level on (<see cref="TextureAsset"/>), a quarter of the memory and the same pixels on the screen. Above 0.5 the
/// full-size level blends in, and pictures are stored whole.
/// </summary>
public static class TextureDetail
{
    /// <summary>The frame scale at and below which pictures leave out their full-size level.</summary>
    public const float HalfSizeScale = 0.5f;
    // 540 / 1080 is 0.5 exactly; the allowance only absorbs rounding in the frame's arithmetic.
    private const float Allowance = 1e-4f;

    /// <summary>Mip levels an archive picture's texture leaves out when it is made now (0 or 1).</summary>
    public static int LevelsLeftOut { get; private set; }

    /// <summary>The detail for a frame of <paramref name="frameScale"/> window pixels per design unit; answers whether it changed.</summary>
    public static bool Follow(float frameScale)
    {
        int wanted = frameScale > 0 && frameScale <= HalfSizeScale + Allowance ? 1 : 0;
        if (wanted == LevelsLeftOut) return false;
        LevelsLeftOut = wanted;
        return true;
    }

    /// <summary>The scale of the frame the backend draws now (from <see cref="Screen"/>'s size).</summary>
    public static float FrameScale => MathF.Min(Screen.Width / Screen.DesignWidth, Screen.Height / Screen.DesignHeight);
}
