/*
 * Animates UI properties by handing the shared Float, Col and Vec helpers a target object, a
 * getter, a setter, an end value and a duration. The start is passed as a getter, so it can be
 * read when the tween begins.
 */
using System.Numerics;

namespace Pondrel.Engine;

public static partial class Tween
{
    /// <summary>Fades a graphic's alpha.</summary>
    public static Tweener Fade(Graphic g, float alpha, float seconds) => Float(g, () => g.Alpha, a => g.Alpha = a, alpha, seconds);

    /// <summary>Fades a fade group (and so everything under it).</summary>
    public static Tweener Fade(FadeGroup g, float alpha, float seconds) => Float(g, () => g.Alpha, a => g.Alpha = a, alpha, seconds);

    public static Tweener Colour(Graphic g, Color to, float seconds) => Col(g, () => g.Color, c => g.Color = c, to, seconds);

    /// <summary>
    /// Nothing clamps here, so an overshooting ease, whose factor passes 1, can push the fill
    /// beyond its end value.
    /// </summary>
    public static Tweener Fill(Image img, float to, float seconds) => Float(img, () => img.FillAmount, f => img.FillAmount = f, to, seconds);

    /// <summary>Moves a rectangle's anchored position.</summary>
    public static Tweener MoveAnchored(RectTransform rt, Vector2 to, float seconds) => Vec(rt, () => rt.AnchoredPosition, v => rt.AnchoredPosition = v, to, seconds);

    /// <summary>
    /// Writes through the SetSize method, bound to this rectangle at the call.
    /// </summary>
    public static Tweener Size(RectTransform rt, Vector2 to, float seconds) => Vec(rt, () => rt.Size, rt.SetSize, to, seconds);

    /// <summary>Tweens a material's float property (a blur's "_Size").</summary>
    public static Tweener MaterialFloat(Material m, string property, float to, float seconds) =>
        Float(m, () => m.GetFloat(property), v => m.SetFloat(property, v), to, seconds);

    /// <summary>
    /// Both axes are written together; to scroll along one, pass the other's current value.
    /// </summary>
    public static Tweener ScrollTo(ScrollArea area, Vector2 normalized, float seconds) =>
        Vec(area, () => area.NormalizedPosition, v => area.NormalizedPosition = v, normalized, seconds);
}
