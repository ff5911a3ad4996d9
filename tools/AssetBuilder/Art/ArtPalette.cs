/*
 * Holds the colours and corner radii shared by the picture code, and two mixes that derive shades
 * from them. Darker and Lighter move each channel by a fraction towards plum or white, drop the
 * decimals and keep the alpha. Darker at 0.22 turns a red of 255 into 211, as plum's red is 59.
 * The amount should stay within 0 to 1, so that the result fits a byte.
 */
using SkiaSharp;

namespace Pondrel.AssetBuilder;

/// <summary>The shared look: colours and radii every generated picture uses.</summary>
public static class ArtPalette
{
    public static readonly SKColor Plum = SKColor.Parse("#3B2454");
    /// <summary>
    /// Must stay below Plum: static fields are set in the order written, and an unset Plum would
    /// give a black shadow. Alpha 64 of 255 is about a quarter opaque.
    /// </summary>
    public static readonly SKColor PlumShadow = Plum.WithAlpha(64);
    public static readonly SKColor Cream = SKColor.Parse("#FFF6E5");
    public static readonly SKColor CreamLip = SKColor.Parse("#E8D3AE");
    public static readonly SKColor SkyTop = SKColor.Parse("#7EC8F2");
    public static readonly SKColor SkyBottom = SKColor.Parse("#4A90D9");
    public static readonly SKColor Green = SKColor.Parse("#46C26B");
    public static readonly SKColor GreenPressed = SKColor.Parse("#34A056");
    public static readonly SKColor Orange = SKColor.Parse("#FF9F3F");
    public static readonly SKColor Coral = SKColor.Parse("#FF6B6B");
    public static readonly SKColor Gold = SKColor.Parse("#FFC53D");
    public static readonly SKColor GoldDark = SKColor.Parse("#E09A12");
    public static readonly SKColor LockedGrey = SKColor.Parse("#B9B4C4");

    public const float PanelRadius = 36, ButtonRadius = 28, TileRadius = 18;

    /// <summary>A colour darkened towards plum, for lips and outlines.</summary>
    public static SKColor Darker(SKColor c, float amount = 0.22f) => new(
        (byte)(c.Red + (Plum.Red - c.Red) * amount),
        (byte)(c.Green + (Plum.Green - c.Green) * amount),
        (byte)(c.Blue + (Plum.Blue - c.Blue) * amount),
        c.Alpha);

    /// <summary>A colour lightened towards white, for the lit faces of coloured blocks.</summary>
    public static SKColor Lighter(SKColor c, float amount = 0.2f) => new(
        (byte)(c.Red + (255 - c.Red) * amount),
        (byte)(c.Green + (255 - c.Green) * amount),
        (byte)(c.Blue + (255 - c.Blue) * amount),
        c.Alpha);
}
