namespace Pondrel.Engine;

/// <summary>What a clip player tells about its state.</summary>
public readonly record struct ClipStateInfo(string Name, float Time, float Length, bool Loop)
{
    public float NormalizedTime => Length > 0 ? Time / Length : 1f;
}

/// <summary>A clip event as delivered: the event and the state it came from.</summary>
public readonly record struct ClipEventInfo(string State, ClipEvent Event);

/// <summary>Components on the player's node that want clip events as calls.</summary>
public interface IClipEventReceiver
{
    void OnClipEvent(ClipEventInfo e);
}

/// <summary>
/// Plays named states (clips) on a node and its children: tracks move, scale, turn, fade, fill or switch
/// nodes; events fire when play passes their time (again on every loop); state notices tell when a state
/// is entered, updated each frame, and left. A clip that ends goes on to its <see cref="AnimationClip.Next"/> state.
/// </summary>
public sealed class ClipPlayer : Component
{
    private TrackTargets _targets = new();
    private AnimationClip? _current;
    private float _time;
    private bool _entered;

    public List<AnimationClip> Clips { get; set; } = new();
    /// <summary>The state played when the player starts; empty plays nothing.</summary>
    public string DefaultState { get; set; } = "";
    public float Speed { get; set; } = 1f;
    public bool Unscaled { get; set; }

    public event Action<ClipStateInfo>? StateEntered;
    public event Action<ClipStateInfo>? StateUpdated;
    public event Action<ClipStateInfo>? StateExited;
    public event Action<ClipEventInfo>? EventRaised;

    public string CurrentState => _current?.Name ?? "";
    public bool IsPlaying => _current != null;
    public ClipStateInfo State => new(CurrentState, _time, _current?.Length ?? 0, _current?.Loop ?? false);

    public bool HasState(string name) => Clips.Any(c => c.Name == name);
    public AnimationClip? GetClip(string name) => Clips.FirstOrDefault(c => c.Name == name);

    protected override void Start()
    {
        if (_current == null && !string.IsNullOrEmpty(DefaultState)) Play(DefaultState);
    }

    /// <summary>Enters a state at a share of its length (0 = its start).</summary>
    public void Play(string state, float normalizedTime = 0f)
    {
        var clip = GetClip(state);
        if (clip == null) { Log.Warn($"ClipPlayer on '{Node.Path}': no state '{state}'."); return; }
        if (_current != null) Exit();
        _current = clip;
        _time = Math.Clamp(normalizedTime, 0, 1) * clip.Length;
        _entered = false;
        Apply();
    }

    public void Stop()
    {
        if (_current != null) Exit();
        _current = null;
    }

    /// <summary>Adds an event to the first clip of that name (a developer tool).</summary>
    public void AddEvent(string clipName, float time, string name, string argument = "")
    {
        var clip = GetClip(clipName);
        if (clip == null) { Log.Warn($"ClipPlayer: no clip '{clipName}' for event '{name}'."); return; }
        clip.Events.Add(new ClipEvent(time, name, argument));
    }

    public void ClearEvents(string clipName) => GetClip(clipName)?.Events.Clear();
    public void ClearAllEvents() { foreach (var c in Clips) c.Events.Clear(); }

    private void Exit()
    {
        var info = State;
        Notify(StateExited, info);
    }

    protected override void Update()
    {
        var clip = _current;
        if (clip == null) return;
        if (!_entered)
        {
            _entered = true;
            Notify(StateEntered, State);
            foreach (var e in ClipEvents.Between(clip.Events, _time, _time, includeStart: true)) Raise(clip, e);
            if (_current != clip) return;
        }
        float dt = (Unscaled ? Time.unscaledDeltaTime : Time.deltaTime) * Speed;
        if (dt <= 0) { Notify(StateUpdated, State); return; }
        float from = _time, to = _time + dt;
        if (clip.Length <= 0) to = 0;
        if (clip.Loop && clip.Length > 0)
        {
            while (to >= clip.Length)
            {
                foreach (var e in ClipEvents.Between(clip.Events, from, clip.Length, false)) { Raise(clip, e); if (_current != clip) return; }
                to -= clip.Length;
                from = 0;
                foreach (var e in ClipEvents.Between(clip.Events, 0, 0, true)) { Raise(clip, e); if (_current != clip) return; }
            }
            foreach (var e in ClipEvents.Between(clip.Events, from, to, false)) { Raise(clip, e); if (_current != clip) return; }
            _time = to;
            Apply();
            Notify(StateUpdated, State);
            return;
        }
        bool ended = to >= clip.Length;
        if (ended) to = clip.Length;
        foreach (var e in ClipEvents.Between(clip.Events, from, to, false)) { Raise(clip, e); if (_current != clip) return; }
        _time = to;
        Apply();
        Notify(StateUpdated, State);
        if (ended && from < clip.Length && !string.IsNullOrEmpty(clip.Next)) Play(clip.Next);
    }

    private void Apply()
    {
        if (_current == null) return;
        if (_targets.Owner != this) _targets = new TrackTargets { Owner = this };
        foreach (var t in _current.Tracks)
        {
            var target = _targets.Find(Node, t.Path);
            if (target != null) t.Apply(target, _time);
        }
    }

    private void Raise(AnimationClip clip, ClipEvent e)
    {
        var info = new ClipEventInfo(clip.Name, e);
        try { EventRaised?.Invoke(info); } catch (Exception ex) { Log.Exception(ex, "clip event handler"); }
        foreach (var c in Node.Components.ToArray())
            if (c is IClipEventReceiver r && c.Enabled)
                try { r.OnClipEvent(info); } catch (Exception ex) { Log.Exception(ex, "clip event receiver"); }
    }

    private static void Notify(Action<ClipStateInfo>? a, ClipStateInfo info)
    {
        try { a?.Invoke(info); } catch (Exception e) { Log.Exception(e, "clip state handler"); }
    }
}
