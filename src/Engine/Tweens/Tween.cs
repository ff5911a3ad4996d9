using System.Numerics;

namespace Pondrel.Engine;

/// <summary>
/// The tween engine's front door. Every call starts a tween at once (it counts from the next frame)
/// and returns it for settings:
/// <code>
/// Tween.Move(node, target, 0.4f).SetEase(Ease.OutBack).OnComplete(() => ...);
/// Tween.Sequence().Append(Tween.Scale(node, 1.05f, 0.2f)).AppendInterval(0.1f).AppendCallback(done);
/// Tween.Kill(node);            // stop every tween on the node where it stands
/// Tween.Kill(node, true);      // jump them to their ends first
/// </code>
/// Moves are in design units (world) or the parent's space (local); rotations in degrees.
/// </summary>
public static partial class Tween
{
    // ---------- generic values ----------
    /// <summary>A tween of any float: <paramref name="setter"/> gets the value every frame.</summary>
    public static Tweener Value(float from, float to, float seconds, Action<float> setter) =>
        TweenRunner.Register(new Tweener(null, seconds, t =>
        {
            float a = from, b = t.IsRelative ? from + to : to;
            if (t.IsFrom) (a, b) = (b, a);
            return k => setter(a + (b - a) * k);
        }));

    public static Tweener Value(Vector2 from, Vector2 to, float seconds, Action<Vector2> setter) =>
        TweenRunner.Register(new Tweener(null, seconds, t =>
        {
            Vector2 a = from, b = t.IsRelative ? from + to : to;
            if (t.IsFrom) (a, b) = (b, a);
            return k => setter(a + (b - a) * k);
        }));

    public static Tweener Value(Color from, Color to, float seconds, Action<Color> setter) =>
        TweenRunner.Register(new Tweener(null, seconds, t =>
        {
            Color a = from, b = to;
            if (t.IsFrom) (a, b) = (b, a);
            return k => setter(Color.Lerp(a, b, k));
        }));

    /// <summary>A tween of a property read when the tween starts.</summary>
    public static Tweener To(Func<float> getter, Action<float> setter, float to, float seconds, object? target = null) =>
        Float(target, getter, setter, to, seconds);

    public static Tweener To(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float seconds, object? target = null) =>
        Vec(target, getter, setter, to, seconds);

    public static Tweener To(Func<Vector4> getter, Action<Vector4> setter, Vector4 to, float seconds, object? target = null) =>
        TweenRunner.Register(new Tweener(target, seconds, t =>
        {
            Vector4 a = getter(), b = t.IsRelative ? a + to : to;
            if (t.IsFrom) { (a, b) = (b, a); setter(a); }
            return k => setter(a + (b - a) * k);
        }));

    internal static Tweener Float(object? target, Func<float> get, Action<float> set, float to, float seconds) =>
        TweenRunner.Register(new Tweener(target, seconds, t =>
        {
            float a = get(), b = t.IsRelative ? a + to : to;
            if (t.IsFrom) { (a, b) = (b, a); set(a); }
            return k => set(a + (b - a) * k);
        }));

    internal static Tweener Vec(object? target, Func<Vector2> get, Action<Vector2> set, Vector2 to, float seconds) =>
        TweenRunner.Register(new Tweener(target, seconds, t =>
        {
            Vector2 a = get(), b = t.IsRelative ? a + to : to;
            if (t.IsFrom) { (a, b) = (b, a); set(a); }
            return k => set(a + (b - a) * k);
        }));

    internal static Tweener Col(object? target, Func<Color> get, Action<Color> set, Color to, float seconds) =>
        TweenRunner.Register(new Tweener(target, seconds, t =>
        {
            Color a = get(), b = to;
            if (t.IsFrom) { (a, b) = (b, a); set(a); }
            return k => set(Color.Lerp(a, b, k));
        }));

    // ---------- nodes ----------
    /// <summary>Moves the node's world position.</summary>
    public static Tweener Move(Node node, Vector2 to, float seconds) => Vec(node, () => node.Position, v => node.Position = v, to, seconds);
    public static Tweener MoveX(Node node, float to, float seconds) => Float(node, () => node.Position.X, x => node.Position = node.Position with { X = x }, to, seconds);
    public static Tweener MoveY(Node node, float to, float seconds) => Float(node, () => node.Position.Y, y => node.Position = node.Position with { Y = y }, to, seconds);

    /// <summary>Moves the node's position in its parent's space.</summary>
    public static Tweener MoveLocal(Node node, Vector2 to, float seconds) => Vec(node, () => node.LocalPosition, v => node.LocalPosition = v, to, seconds);
    public static Tweener MoveLocalX(Node node, float to, float seconds) => Float(node, () => node.LocalPosition.X, x => node.LocalPosition = node.LocalPosition with { X = x }, to, seconds);
    public static Tweener MoveLocalY(Node node, float to, float seconds) => Float(node, () => node.LocalPosition.Y, y => node.LocalPosition = node.LocalPosition with { Y = y }, to, seconds);

    public static Tweener Scale(Node node, Vector2 to, float seconds) => Vec(node, () => node.LocalScale, v => node.LocalScale = v, to, seconds);
    public static Tweener Scale(Node node, float to, float seconds) => Scale(node, new Vector2(to, to), seconds);

    /// <summary>Turns the node's local rotation to <paramref name="degrees"/> (not the shortest way: 360 is a full turn).</summary>
    public static Tweener Rotate(Node node, float degrees, float seconds) => Float(node, () => node.LocalRotation, r => node.LocalRotation = r, degrees, seconds);

    /// <summary>
    /// Moves the node along a smooth (Catmull-Rom) path through <paramref name="points"/> at an even speed,
    /// in its parent's space when <paramref name="local"/>, else in world space. The path starts where the
    /// node stands when the tween starts.
    /// </summary>
    public static Tweener Path(Node node, IReadOnlyList<Vector2> points, float seconds, bool local = true)
    {
        var pts = points.ToArray();
        return TweenRunner.Register(new Tweener(node, seconds, t =>
        {
            var start = local ? node.LocalPosition : node.Position;
            var path = new CatmullRomPath(start, pts);
            return k =>
            {
                var p = path.At(k);
                if (local) node.LocalPosition = p; else node.Position = p;
            };
        }));
    }

    // ---------- timing ----------
    public static Sequence Sequence() => TweenRunner.Register(new Sequence());

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/>.</summary>
    public static Tweener DelayedCall(float seconds, Action action) =>
        TweenRunner.Register(new Tweener(null, seconds, _ => _ => { })).SetEase(Ease.Linear).OnComplete(action);

    // ---------- control ----------
    /// <summary>
    /// Kills the running tweens whose target is <paramref name="target"/> (for a node: also those of its
    /// components, such as its image's fade); returns how many.
    /// </summary>
    public static int Kill(object target, bool complete = false)
    {
        // Most calls find nothing (a pooled tile is cleared of tweens it may not have): look before copying.
        if (!AnyTargets(target)) return 0;
        int n = 0;
        foreach (var t in TweenRunner.Active.ToArray())
            if (t.IsActive && Targets(target, t.Target)) { t.Kill(complete); n++; }
        return n;
    }

    /// <summary>
    /// Kills the running tweens of <paramref name="node"/> and of its direct children, their components included,
    /// in one look through the running list (a pooled tile is cleared so at every level start); returns how many.
    /// </summary>
    public static int KillOnNodeAndChildren(Node node)
    {
        var active = TweenRunner.Active;
        int first = -1;
        for (int i = 0; i < active.Count && first < 0; i++)
            if (active[i].IsActive && OnNodeOrChild(node, active[i].Target)) first = i;
        if (first < 0) return 0;
        int n = 0;
        foreach (var t in active.Skip(first).ToArray())
            if (t.IsActive && OnNodeOrChild(node, t.Target)) { t.Kill(); n++; }
        return n;
    }

    private static bool OnNodeOrChild(Node node, object? target)
    {
        var on = target as Node ?? (target as Component)?.Node;
        return on != null && (on == node || on.Parent == node);
    }

    private static bool AnyTargets(object target)
    {
        var active = TweenRunner.Active;
        for (int i = 0; i < active.Count; i++)
            if (active[i].IsActive && Targets(target, active[i].Target)) return true;
        return false;
    }

    private static bool Targets(object wanted, object? actual) =>
        Equals(wanted, actual) || (wanted is Node n && actual is Component c && c.Node == n);

    public static int KillById(string id, bool complete = false)
    {
        int n = 0;
        foreach (var t in TweenRunner.Active.ToArray())
            if (t.IsActive && t.Id == id) { t.Kill(complete); n++; }
        return n;
    }

    public static void KillAll(bool complete = false)
    {
        foreach (var t in TweenRunner.Active.ToArray()) t.Kill(complete);
    }

    /// <summary>Completes the running tweens of a target.</summary>
    public static int Complete(object target)
    {
        int n = 0;
        foreach (var t in TweenRunner.Active.ToArray())
            if (t.IsActive && Targets(target, t.Target)) { t.Complete(); n++; }
        return n;
    }

    public static bool IsTweening(object target)
    {
        foreach (var t in TweenRunner.Active)
            if (t.IsActive && !t.IsComplete && (Targets(target, t.Target) || t is Sequence s && s.Contains(target))) return true;
        return false;
    }

    public static int RunningCount
    {
        get
        {
            int n = 0;
            foreach (var t in TweenRunner.Active) if (t.IsActive) n++;
            return n;
        }
    }
}

/// <summary>A Catmull-Rom spline through points, walked by distance so the speed stays even.</summary>
internal sealed class CatmullRomPath
{
    private const int Resolution = 10;
    private readonly Vector2[] _pts;
    private readonly float[] _lengths;
    private readonly float _total;

    public CatmullRomPath(Vector2 start, Vector2[] waypoints)
    {
        _pts = new Vector2[waypoints.Length + 1];
        _pts[0] = start;
        Array.Copy(waypoints, 0, _pts, 1, waypoints.Length);
        int segs = Math.Max(0, _pts.Length - 1);
        _lengths = new float[segs * Resolution + 1];
        var prev = _pts[0];
        for (int i = 1; i < _lengths.Length; i++)
        {
            var p = Point(i / (float)Resolution);
            _lengths[i] = _lengths[i - 1] + Vector2.Distance(prev, p);
            prev = p;
        }
        _total = _lengths[^1];
    }

    /// <summary>The point at a share of the path's length (values outside 0..1 hold the ends).</summary>
    public Vector2 At(float k)
    {
        if (_pts.Length == 1) return _pts[0];
        if (k <= 0) return _pts[0];
        if (k >= 1) return _pts[^1];
        float d = k * _total;
        int i = Array.BinarySearch(_lengths, d);
        if (i < 0) i = ~i;
        i = Math.Clamp(i, 1, _lengths.Length - 1);
        float span = _lengths[i] - _lengths[i - 1];
        float f = span <= 0 ? 0 : (d - _lengths[i - 1]) / span;
        return Point((i - 1 + f) / Resolution);
    }

    private Vector2 Point(float u)
    {
        int seg = Math.Clamp((int)u, 0, _pts.Length - 2);
        float t = u - seg;
        var p1 = _pts[seg];
        var p2 = _pts[seg + 1];
        var p0 = seg > 0 ? _pts[seg - 1] : p1 + (p1 - p2);
        var p3 = seg + 2 < _pts.Length ? _pts[seg + 2] : p2 + (p2 - p1);
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2 * p1 + (-p0 + p2) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (-p0 + 3 * p1 - 3 * p2 + p3) * t3);
    }
}
