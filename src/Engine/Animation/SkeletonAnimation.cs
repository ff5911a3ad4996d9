/*
 * Builds a tree of image nodes from skeleton data and plays named animations on them, on numbered
 * tracks. Start builds the parts, applies the first skin and starts the default animation. After
 * that, Update moves the entry of each track forward, and Advance fires timed events, poses the
 * parts, raises completion and hands over to the queue. SetAnimation, AddAnimation and the queue
 * all start an entry through Begin, so the end, start, pose and time-zero events come in one
 * order. Handlers run in the middle of this and may change tracks, so the code looks up the
 * current entry again after calling them.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Pondrel.Engine;

/// <summary>One picture of a skeleton in its set-up pose.</summary>
public sealed class SkeletonPart
{
    public string Name { get; set; } = "";
    /// <summary>The part it hangs under; empty: the skeleton's node.</summary>
    public string Parent { get; set; } = "";
    public float X { get; set; }
    public float Y { get; set; }
    public float Rotation { get; set; }
    /// <summary>
    /// Scale defaults to 1 so that JSON which leaves it out gives a part of normal size, not one
    /// shrunk to nothing.
    /// </summary>
    public float ScaleX { get; set; } = 1;
    public float ScaleY { get; set; } = 1;
    /// <summary>The sprite shown by default (skins may swap it).</summary>
    public string Sprite { get; set; } = "";
    public float Width { get; set; } = 100;
    public float Height { get; set; } = 100;
    public string Color { get; set; } = "#FFFFFF";
}

/// <summary>A named animation: tracks on parts (track path = part name) and timed events.</summary>
public sealed class SkeletonAnimationData
{
    public string Name { get; set; } = "";
    public float Duration { get; set; }
    public List<ClipTrack> Tracks { get; set; } = new();
    /// <summary>
    /// An event later than Duration never fires, because Advance does not ask FireEvents for times
    /// past the end.
    /// </summary>
    public List<ClipEvent> Events { get; set; } = new();

    /// <summary>An animation from key lists, one per animated part property, each key a (time, value) pair.</summary>
    public static SkeletonAnimationData FromKeys(string name, float duration, params (string Part, ClipProperty Property, (float T, float V)[] Keys)[] tracks)
    {
        // Events stay empty here; a caller that wants timed events adds them to the result.
        var data = new SkeletonAnimationData { Name = name, Duration = duration };
        foreach (var (part, property, keys) in tracks)
        {
            var curve = new AnimationCurve();
            foreach (var (t, v) in keys) curve.Keys.Add(new Keyframe(t, v));
            data.Tracks.Add(new ClipTrack(part, property, curve));
        }
        return data;
    }
}

/// <summary>A skin: which sprite each part shows.</summary>
public sealed class SkeletonSkin
{
    public string Name { get; set; } = "";
    /// <summary>
    /// Part name to sprite name. A part not listed keeps its own Sprite, and one mapped to an empty
    /// name shows no sprite.
    /// </summary>
    public Dictionary<string, string> Attachments { get; set; } = new();
}

/// <summary>A skeleton's data: parts in set-up pose, animations and skins. Readable from JSON.</summary>
public sealed class SkeletonData
{
    public string Name { get; set; } = "";
    public List<SkeletonPart> Parts { get; set; } = new();
    public List<SkeletonAnimationData> Animations { get; set; } = new();
    public List<SkeletonSkin> Skins { get; set; } = new();

    public SkeletonAnimationData? FindAnimation(string name) => Animations.FirstOrDefault(a => a.Name == name);
    public SkeletonSkin? FindSkin(string name) => Skins.FirstOrDefault(s => s.Name == name);

    /// <summary>
    /// Shared by reading and writing, so that ToJson output can be read back: enums go out as
    /// names, and public fields count as well as properties.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNameCaseInsensitive = true,
        IncludeFields = true,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>Reads skeleton data; null (with a logged error) for text that is not one.</summary>
    public static SkeletonData? FromJson(string json)
    {
        // The JSON text "null" also gives null, but without a logged error, since it parses
        // correctly.
        try { return JsonSerializer.Deserialize<SkeletonData>(json, Json); }
        catch (Exception e) { Log.Error($"Skeleton data is not readable: {e.Message}"); return null; }
    }

    public string ToJson() => JsonSerializer.Serialize(this, Json);
}

/// <summary>A skeleton event as delivered.</summary>
public readonly record struct SkeletonEvent(string Name, int Int, float Float, string String, float Time);

/// <summary>One animation playing (or queued) on a track, with its own notices.</summary>
public sealed class TrackEntry
{
    internal TrackEntry(int track, SkeletonAnimationData animation, bool loop, float delay)
    {
        TrackIndex = track; Animation = animation; Loop = loop; Delay = delay;
    }

    public int TrackIndex { get; }
    public SkeletonAnimationData Animation { get; }
    public string AnimationName => Animation.Name;
    public bool Loop { get; set; }
    /// <summary>
    /// Seconds to wait after the current entry completes. It is read on each try to hand over, so
    /// it can still be changed while the entry is queued.
    /// </summary>
    public float Delay { get; set; }
    public float TimeScale { get; set; } = 1f;
    /// <summary>Seconds played (over all loops).</summary>
    public float TrackTime { get; internal set; }
    /// <summary>
    /// Set once, when a one-shot or a zero-length animation ends. A loop of positive length raises
    /// Complete at each pass but leaves this false.
    /// </summary>
    public bool IsComplete { get; internal set; }

    /// <summary>Each time the animation reaches its end (every loop).</summary>
    public event Action<TrackEntry>? Complete;
    /// <summary>When the entry is replaced or its track cleared.</summary>
    public event Action<TrackEntry>? End;
    public event Action<TrackEntry, SkeletonEvent>? Event;

    /// <summary>
    /// A throwing handler is logged here, so it cannot break off the frame's playback.
    /// </summary>
    internal void RaiseComplete() { try { Complete?.Invoke(this); } catch (Exception e) { Log.Exception(e, "skeleton complete handler"); } }
    internal void RaiseEnd() { try { End?.Invoke(this); } catch (Exception e) { Log.Exception(e, "skeleton end handler"); } }
    internal void RaiseEvent(SkeletonEvent ev) { try { Event?.Invoke(this, ev); } catch (Exception e) { Log.Exception(e, "skeleton event handler"); } }
}

/// <summary>
/// A skeletal-animation stand-in: builds the parts of its <see cref="Data"/> as child images, shows a
/// skin, and plays named animations on tracks (set, or queued after the current one), with loop,
/// completion, end and named-event notices on time. Sprites are looked up by name in <see cref="Sprites"/>.
/// </summary>
public sealed class SkeletonAnimation : Component
{
    /// <summary>
    /// A finished one-shot stays here until it is replaced or cleared, so GetCurrent still returns
    /// it and AddAnimation queues behind it.
    /// </summary>
    private Dictionary<int, TrackEntry> _tracks = new();
    private Dictionary<int, Queue<TrackEntry>> _queues = new();
    private TrackTargets _targets = new();
    private Dictionary<string, Node> _parts = new();

    /// <summary>A copied skeleton (an instantiated template) starts with the original's play state: take its own.</summary>
    private void OwnState()
    {
        // The owner mark tells a copy from its source: a copy that still holds the source's
        // targets sees another owner and takes fresh collections. Public entry points call this
        // before they touch tracks or parts, or the copy would drive the source's nodes.
        if (_targets.Owner == this) return;
        _tracks = new();
        _queues = new();
        _targets = new TrackTargets { Owner = this };
        _parts = new();
        // Forces the next EnsureBuilt to run in full, where it finds the copy's own child nodes by
        // name.
        _builtOn = null;
    }
    private Node? _builtOn;
    private string _skin = "";

    public SkeletonData? Data { get; set; }
    public Dictionary<string, Sprite> Sprites { get; set; } = new();
    /// <summary>Played in a loop (or once) when the skeleton starts; empty plays nothing.</summary>
    public string AnimationName { get; set; } = "";
    public bool Loop { get; set; } = true;
    public string InitialSkin { get; set; } = "";
    public float TimeScale { get; set; } = 1f;
    public bool Unscaled { get; set; }

    public event Action<TrackEntry>? AnimationStarted;
    public event Action<TrackEntry>? AnimationCompleted;
    public event Action<TrackEntry>? AnimationEnded;
    public event Action<TrackEntry, SkeletonEvent>? EventFired;

    public string Skin => _skin;
    public TrackEntry? GetCurrent(int track) { OwnState(); return _tracks.GetValueOrDefault(track); }

    protected override void Start()
    {
        EnsureBuilt();
        if (!string.IsNullOrEmpty(InitialSkin)) SetSkin(InitialSkin);
        // An animation already set on track 0 before Start is kept rather than replaced by the
        // default one.
        if (!string.IsNullOrEmpty(AnimationName) && GetCurrent(0) == null) SetAnimation(0, AnimationName, Loop);
    }

    /// <summary>Builds (or rebuilds after new data) the part nodes in set-up pose.</summary>
    public void EnsureBuilt()
    {
        OwnState();
        if (Data == null) return;
        // Nothing is rebuilt while the node is the same, there are as many nodes as parts and none
        // is destroyed. This makes the call cheap enough to repeat before each use.
        if (_builtOn == Node && _parts.Count == Data.Parts.Count && _parts.Values.All(p => !p.IsDestroyed)) return;
        _parts.Clear();
        _targets.Clear();
        foreach (var part in Data.Parts)
        {
            // A child that already bears the part's name is reused, so a rebuild or a copied
            // skeleton does not get a second set of parts.
            var existing = Node.Find(part.Name);
            var n = existing ?? new Node(part.Name);
            _parts[part.Name] = n;
        }
        // Parents are set in a second pass, once all nodes exist, so a part may name a parent that
        // comes later in the list. An unknown parent name falls back to the skeleton's node.
        foreach (var part in Data.Parts)
        {
            var n = _parts[part.Name];
            var parent = !string.IsNullOrEmpty(part.Parent) && _parts.TryGetValue(part.Parent, out var p) ? p : Node;
            if (n.Parent != parent) n.SetParent(parent);
            var img = n.GetOrAddComponent<Image>();
            img.RaycastTarget = false;
        }
        // Must be set before the pose is applied: SetToSetupPose calls EnsureBuilt again, and the
        // early return above is what ends that recursion.
        _builtOn = Node;
        SetToSetupPose();
    }

    /// <summary>Puts every part back to its set-up place, turn, scale, colour and picture.</summary>
    public void SetToSetupPose()
    {
        if (Data == null) return;
        EnsureBuilt();
        foreach (var part in Data.Parts)
        {
            if (!_parts.TryGetValue(part.Name, out var n)) continue;
            n.SetActive(true);
            var rt = RectTransform.Of(n);
            rt.SizeDelta = new Vector2(part.Width, part.Height);
            n.LocalPosition = new Vector2(part.X, part.Y);
            n.LocalRotation = part.Rotation;
            n.LocalScale = new Vector2(part.ScaleX, part.ScaleY);
            var img = n.GetComponent<Image>()!;
            img.Color = Color.FromHex(part.Color);
            // Goes through the current skin, so returning to the set-up pose does not undo
            // SetSkin.
            img.Sprite = SpriteFor(part.Name, part.Sprite);
        }
    }

    public void SetSkin(string name)
    {
        if (Data == null) return;
        // "default" is accepted even when the data has no such skin; SpriteFor then finds none and
        // each part shows its own Sprite. Any other unknown name leaves the current skin in place.
        if (Data.FindSkin(name) == null && name != "default") { Log.Warn($"Skeleton '{Data.Name}': no skin '{name}'."); return; }
        // Stored before EnsureBuilt, since a build picks its sprites by this name.
        _skin = name;
        EnsureBuilt();
        foreach (var part in Data.Parts)
            if (_parts.TryGetValue(part.Name, out var n) && n.GetComponent<Image>() is { } img)
                img.Sprite = SpriteFor(part.Name, part.Sprite);
    }

    private Sprite? SpriteFor(string part, string fallback)
    {
        string name = fallback;
        // The skin's entry wins over the part's own sprite. With fallback "hat" and a skin that
        // maps the part to "hat_red", "hat_red" is looked up; if Sprites lacks it the result is
        // null, not "hat".
        if (Data?.FindSkin(_skin) is { } skin && skin.Attachments.TryGetValue(part, out var s)) name = s;
        if (string.IsNullOrEmpty(name)) return null;
        return Sprites.TryGetValue(name, out var sp) ? sp : null;
    }

    /// <summary>Plays an animation on a track at once, ending what played there.</summary>
    public TrackEntry? SetAnimation(int track, string name, bool loop)
    {
        var anim = Data?.FindAnimation(name);
        if (anim == null) { Log.Warn($"Skeleton '{Data?.Name}': no animation '{name}'."); return null; }
        EnsureBuilt();
        OwnState();
        // Emptied before Begin, so whatever an end handler queues during the switch is kept.
        if (_queues.TryGetValue(track, out var q)) q.Clear();
        var entry = new TrackEntry(track, anim, loop, 0);
        Begin(track, entry);
        return entry;
    }

    /// <summary>Queues an animation to play after the track's current one completes (plus a delay).</summary>
    public TrackEntry? AddAnimation(int track, string name, bool loop, float delay = 0)
    {
        var anim = Data?.FindAnimation(name);
        if (anim == null) { Log.Warn($"Skeleton '{Data?.Name}': no animation '{name}'."); return null; }
        OwnState();
        var entry = new TrackEntry(track, anim, loop, Math.Max(0, delay));
        // A free track starts the entry at once, without waiting for the delay.
        if (!_tracks.ContainsKey(track)) { Begin(track, entry); return entry; }
        if (!_queues.TryGetValue(track, out var q)) _queues[track] = q = new Queue<TrackEntry>();
        q.Enqueue(entry);
        return entry;
    }

    public void ClearTracks()
    {
        OwnState();
        // Works on a copy of the keys, because end handlers may start or clear tracks meanwhile.
        foreach (var t in _tracks.Keys.ToArray()) ClearTrack(t);
    }

    public void ClearTrack(int track)
    {
        if (_queues.TryGetValue(track, out var q)) q.Clear();
        // The entry is removed before the notices, so handlers already see the track as free. The
        // parts keep the last pose; call SetToSetupPose to reset them.
        if (_tracks.Remove(track, out var old)) { old.RaiseEnd(); Raise(AnimationEnded, old); }
    }

    private void Begin(int track, TrackEntry entry)
    {
        if (_tracks.Remove(track, out var old)) { old.RaiseEnd(); Raise(AnimationEnded, old); }
        _tracks[track] = entry;
        Raise(AnimationStarted, entry);
        ApplyPose(entry, 0);
        // FireEvents leaves out its lower bound, so starting from -1 lets events at time 0 fire.
        FireEvents(entry, -1, 0);
    }

    protected override void Update()
    {
        OwnState();
        float dt = (Unscaled ? Time.unscaledDeltaTime : Time.deltaTime) * TimeScale;
        if (dt <= 0) return;
        // Tracks run in rising order, so higher ones are applied after lower ones. The keys are
        // copied because handlers may change the tracks, and a track cleared by an earlier handler
        // is skipped below.
        foreach (var track in _tracks.Keys.OrderBy(k => k).ToArray())
        {
            if (!_tracks.TryGetValue(track, out var e)) continue;
            Advance(track, e, dt * e.TimeScale);
        }
    }

    private void Advance(int track, TrackEntry e, float dt)
    {
        float d = e.Animation.Duration;
        float before = e.TrackTime;
        float after = before + dt;
        e.TrackTime = after;
        // Without a length there is no time to divide by: the pose at 0 is held, completion is
        // raised once even for a loop, and all time played counts towards the queued delay.
        if (d <= 0)
        {
            ApplyPose(e, 0);
            if (!e.IsComplete) { e.IsComplete = true; e.RaiseComplete(); Raise(AnimationCompleted, e); }
            NextInQueue(track, e, after);
            return;
        }
        if (e.Loop)
        {
            int loopsBefore = (int)MathF.Floor(before / d), loopsAfter = (int)MathF.Floor(after / d);
            // Splits the step at each loop end so that no event or completion is lost in a long
            // frame. With d = 1, before = 0.9 and after = 2.2, the ranges are 0.9 to 1, -1 to 1
            // and -1 to 0.2, and Complete is raised twice.
            for (int l = loopsBefore; l <= loopsAfter; l++)
            {
                float from = l == loopsBefore ? before - l * d : -1;
                float to = l == loopsAfter ? after - l * d : d;
                FireEvents(e, from, to);
                // A completion handler may have replaced or cleared this entry; going on would
                // fire its events and pose the parts over the new one.
                if (l < loopsAfter) { e.RaiseComplete(); Raise(AnimationCompleted, e); if (GetCurrent(track) != e) return; }
            }
            ApplyPose(e, after - loopsAfter * d);
            if (loopsAfter > loopsBefore) NextInQueue(track, e, after - loopsAfter * d);
            return;
        }
        float clamped = MathF.Min(after, d);
        // Once finished, before is at or past the clamped time, so the range is empty and no event
        // repeats.
        FireEvents(e, before, clamped);
        ApplyPose(e, clamped);
        if (!e.IsComplete && after >= d)
        {
            e.IsComplete = true;
            e.RaiseComplete();
            Raise(AnimationCompleted, e);
        }
        // Tried again on each frame after the end, until the delay has passed. With d = 1 and a
        // delay of 0.5, a TrackTime of 1.2 still waits and 1.6 starts the next entry.
        if (e.IsComplete) NextInQueue(track, e, after - d);
    }

    private void NextInQueue(int track, TrackEntry current, float overtime)
    {
        // A completion handler may already have started something else, which the queue must not
        // cut off.
        if (GetCurrent(track) != current) return;
        if (!_queues.TryGetValue(track, out var q) || q.Count == 0) return;
        // Only peeked at, so an entry whose delay has not passed keeps its place.
        var next = q.Peek();
        if (overtime < next.Delay) return;
        q.Dequeue();
        Begin(track, next);
    }

    private void ApplyPose(TrackEntry e, float time)
    {
        foreach (var t in e.Animation.Tracks)
        {
            // A path is taken as a part name first and otherwise looked up from the skeleton's
            // node; tracks with no target are skipped.
            var n = _parts.TryGetValue(t.Path, out var p) ? p : _targets.Find(Node, t.Path);
            if (n != null) t.Apply(n, time);
        }
    }

    private void FireEvents(TrackEntry e, float from, float to)
    {
        foreach (var ev in e.Animation.Events.OrderBy(x => x.Time))
        {
            // The start is left out and the end included, so an event on the border of two frames
            // fires once. The sort is stable: events at the same time keep their listed order.
            if (!(ev.Time > from && ev.Time <= to)) continue;
            var se = new SkeletonEvent(ev.Name, ev.Int, ev.Float, ev.Argument, ev.Time);
            e.RaiseEvent(se);
            try { EventFired?.Invoke(e, se); } catch (Exception ex) { Log.Exception(ex, "skeleton event handler"); }
        }
    }

    private static void Raise(Action<TrackEntry>? a, TrackEntry e)
    {
        try { a?.Invoke(e); } catch (Exception ex) { Log.Exception(ex, "skeleton handler"); }
    }
}
