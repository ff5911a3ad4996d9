using System.Numerics;
using Pondrel.Engine;

namespace Pondrel.Game.Gameplay;

/// <summary>
/// Where the slot bar's places lie on its background, in the background's own space: a row along its middle,
/// from the left with room for the extra slot's button as the eighth place, or centred (the first level's bar,
/// which has no extra slot). More places than fit at full size share the width and their tiles shrink to match.
/// </summary>
public readonly record struct SlotBarLayout(RectF Background, int Places, bool Centred)
{
    /// <summary>A tile's width: the places touch one another as the tiles on the board do.</summary>
    public const float Pitch = 122f;
    /// <summary>Seven places and the extra slot.</summary>
    public const int PlacesAtFullSize = 8;
    /// <summary>Of a place, what its drawn slot covers: a tile at rest hides its slot.</summary>
    public const float SlotShare = 0.94f;

    private float Margin => Math.Max(0f, (Background.Width - PlacesAtFullSize * Pitch) / 2f);

    /// <summary>The distance from one place's centre to the next.</summary>
    public float Step
    {
        get
        {
            float usable = Background.Width - 2 * Margin;
            float full = Math.Min(Pitch, usable / PlacesAtFullSize);
            return Places <= PlacesAtFullSize ? full : usable / Places;
        }
    }

    /// <summary>A tile at rest in a place, relative to its size on the board (1 at full size).</summary>
    public float TileScale => Step / Pitch;

    /// <summary>The drawn slot's side.</summary>
    public float SlotSize => Step * SlotShare;

    public Vector2 Centre(int place)
    {
        float step = Step;
        float first = Centred
            ? Background.Center.X - (Places - 1) * step / 2f
            : Background.X + Margin + step / 2f;
        return new Vector2(first + place * step, Background.Center.Y);
    }
}
