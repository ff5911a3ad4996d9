using System.Numerics;

namespace Pondrel.Engine;

/// <summary>What a clip track animates on its node.</summary>
public enum ClipProperty { PositionX, PositionY, ScaleX, ScaleY, Rotation, Alpha, FillAmount, Active }

/// <summary>One animated value: a node found by path below the player (empty: the player's own node) and a curve over seconds.</summary>
public sealed class ClipTrack
{
    public string Path { get; set; } = "";
    public ClipProperty Property { get; set; }
    public AnimationCurve Curve { get; set; } = new();

    public ClipTrack() { }
    public ClipTrack(string path, ClipProperty property, AnimationCurve curve) { Path = path; Property = property; Curve = curve; }

    internal void Apply(Node target, float time)
    {
        float v = Curve.Evaluate(time);
        switch (Property)
        {
            case ClipProperty.PositionX: target.LocalPosition = target.LocalPosition with { X = v }; break;
            case ClipProperty.PositionY: target.LocalPosition = target.LocalPosition with { Y = v }; break;
            case ClipProperty.ScaleX: target.LocalScale = target.LocalScale with { X = v }; break;
            case ClipProperty.ScaleY: target.LocalScale = target.LocalScale with { Y = v }; break;
            case ClipProperty.Rotation: target.LocalRotation = v; break;
            case ClipProperty.Alpha:
                if (target.GetComponent<FadeGroup>() is { } g) g.Alpha = v;
                else if (target.GetComponent<Graphic>() is { } gr) gr.Alpha = v;
                break;
            case ClipProperty.FillAmount:
                if (target.GetComponent<Image>() is { } img) img.FillAmount = v;
                break;
            case ClipProperty.Active: target.SetActive(v >= 0.5f); break;
        }
    }
}

/// <summary>A named moment of a clip.</summary>
public sealed class ClipEvent
{
    public float Time { get; set; }
    public string Name { get; set; } = "";
    public string Argument { get; set; } = "";
    public int Int { get; set; }
    public float Float { get; set; }

    public ClipEvent() { }
    public ClipEvent(float time, string name, string argument = "") { Time = time; Name = name; Argument = argument; }
}

/// <summary>A clip: tracks and events over <see cref="Length"/> seconds, looping or not.</summary>
public sealed class AnimationClip
{
    public string Name { get; set; } = "";
    public float Length { get; set; }
    public bool Loop { get; set; }
    public List<ClipTrack> Tracks { get; set; } = new();
    public List<ClipEvent> Events { get; set; } = new();
    /// <summary>The state a clip player goes to when this clip ends (not looping); empty stays on the last frame.</summary>
    public string Next { get; set; } = "";

    public AnimationClip() { }
    public AnimationClip(string name, float length, bool loop = false) { Name = name; Length = length; Loop = loop; }
}

/// <summary>Finds (and remembers) the nodes tracks point at.</summary>
internal sealed class TrackTargets
{
    private readonly Dictionary<string, Node?> _found = new();
    // The player the cache belongs to; kept off component fields so a copy does not re-point it.
    internal object? Owner;

    public Node? Find(Node root, string path)
    {
        if (string.IsNullOrEmpty(path)) return root;
        if (_found.TryGetValue(path, out var n) && n != null && !n.IsDestroyed && n.IsChildOf(root)) return n;
        n = root.Find(path);
        _found[path] = n;
        return n;
    }

    public void Clear() => _found.Clear();
}

/// <summary>Steps through a clip's events between two times of one pass.</summary>
internal static class ClipEvents
{
    /// <summary>Events with from &lt; time &lt;= to (and time 0 when <paramref name="includeStart"/>).</summary>
    public static IEnumerable<ClipEvent> Between(List<ClipEvent> events, float from, float to, bool includeStart)
    {
        foreach (var e in events.OrderBy(e => e.Time))
            if ((e.Time > from || (includeStart && e.Time >= from)) && e.Time <= to) yield return e;
    }
}
