namespace Pondrel.Engine;

/// <summary>One key of a curve: a time, a value and the slopes arriving at and leaving it.</summary>
public struct Keyframe
{
    public float Time;
    public float Value;
    public float InTangent;
    public float OutTangent;

    public Keyframe(float time, float value, float inTangent = 0, float outTangent = 0)
    {
        Time = time; Value = value; InTangent = inTangent; OutTangent = outTangent;
    }
}

public enum CurveWrap { Clamp, Loop, PingPong }

/// <summary>
/// A curve through keyframes, cubic Hermite between neighbours using each key's tangents (an infinite
/// tangent holds the left key's value up to the next key). Outside its keys it clamps, loops or ping-pongs.
/// </summary>
public sealed class AnimationCurve
{
    public List<Keyframe> Keys = new();
    public CurveWrap PreWrap = CurveWrap.Clamp;
    public CurveWrap PostWrap = CurveWrap.Clamp;

    public AnimationCurve() { }
    public AnimationCurve(params Keyframe[] keys)
    {
        // Not AddRange: its calls through the array's interfaces are compiled at the first curve made in play.
        foreach (var k in keys) Keys.Add(k);
        SortKeys();
    }

    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 == t0 ? 0 : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, 0, slope), new Keyframe(t1, v1, slope, 0));
    }

    /// <summary>Flat tangents at both ends: a smooth start and stop.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    public static AnimationCurve Constant(float t0, float t1, float value) =>
        new(new Keyframe(t0, value), new Keyframe(t1, value));

    public int Length => Keys.Count;

    public void AddKey(float time, float value) { Keys.Add(new Keyframe(time, value)); SortKeys(); }
    public void AddKey(Keyframe key) { Keys.Add(key); SortKeys(); }

    private void SortKeys() => Keys.Sort((a, b) => a.Time.CompareTo(b.Time));

    public float Evaluate(float time)
    {
        int n = Keys.Count;
        if (n == 0) return 0;
        if (n == 1) return Keys[0].Value;
        float start = Keys[0].Time, end = Keys[n - 1].Time, span = end - start;
        if (time < start) time = Wrap(time, start, span, PreWrap);
        else if (time > end) time = Wrap(time, start, span, PostWrap);

        int hi = 1;
        while (hi < n - 1 && Keys[hi].Time < time) hi++;
        var a = Keys[hi - 1];
        var b = Keys[hi];
        float dt = b.Time - a.Time;
        if (dt <= 0) return b.Value;
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return time >= b.Time ? b.Value : a.Value;
        float t = (time - a.Time) / dt;
        float t2 = t * t, t3 = t2 * t;
        float m0 = a.OutTangent * dt, m1 = b.InTangent * dt;
        return (2 * t3 - 3 * t2 + 1) * a.Value + (t3 - 2 * t2 + t) * m0 + (-2 * t3 + 3 * t2) * b.Value + (t3 - t2) * m1;
    }

    private static float Wrap(float time, float start, float span, CurveWrap wrap)
    {
        if (span <= 0 || wrap == CurveWrap.Clamp) return Math.Clamp(time, start, start + span);
        float rel = time - start;
        if (wrap == CurveWrap.Loop)
        {
            rel %= span;
            if (rel < 0) rel += span;
            return start + rel;
        }
        float period = span * 2;
        rel %= period;
        if (rel < 0) rel += period;
        return start + (rel > span ? period - rel : rel);
    }
}
