using System.Numerics;

namespace Pondrel.Game;

/// <summary>
/// The path a picked tile flies into the slot bar: an eased glide that bows a little sideways and reaches the
/// slot's height exactly at its end, so a flight ends when its height reaches the slot's.
/// </summary>
public sealed class TileFlightCurve
{
    private readonly Vector3 _from, _to, _bow;
    public float Duration { get; }
    public float Elapsed { get; private set; }

    public TileFlightCurve(Vector3 from, Vector3 to, float duration)
    {
        _from = from;
        _to = to;
        Duration = Math.Max(duration, 1e-4f);
        // A sideways bow of a tenth of the way, away from the bar's centre line.
        var d = to - from;
        _bow = new Vector3(-d.Y, d.X, 0) * 0.1f * (from.X < to.X ? 1 : -1);
    }

    public void Advance(float dt) => Elapsed = Math.Min(Duration, Elapsed + dt);

    public bool Finished => Elapsed >= Duration;

    public Vector3 Value => Evaluate(Elapsed / Duration);

    public Vector3 Evaluate(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        // Starts quickly and settles into the slot.
        float e = 1f - (1f - t) * (1f - t);
        var p = Vector3.Lerp(_from, _to, e) + _bow * (4f * e * (1f - e));
        // The tail of the ease must not undershoot the slot's height before the end.
        if (t >= 1f) return _to;
        return p;
    }
}
