namespace Pondrel.Engine;

/// <summary>Steps the running tweens once a frame, from a hidden node of the current scene.</summary>
internal static class TweenRunner
{
    private static List<TweenBase> _active = new(TweenSettings.Capacity);
    private static Scene? _scene;
    private static TweenDriver? _driver;
    private static bool _warnedCapacity;

    internal static IReadOnlyList<TweenBase> Active { get { EnsureScene(); return _active; } }

    internal static void EnsureCapacity(int n) { if (_active.Capacity < n) _active.Capacity = n; }

    private static void EnsureScene()
    {
        var scene = Scene.Current;
        if (_scene == scene)
        {
            if (_driver == null || _driver.IsDestroyed || _driver.Node.IsDestroyed) _driver = MakeDriver(scene);
            return;
        }
        // A new scene starts with no tweens: the old ones belonged to objects that are gone.
        _scene = scene;
        _active = new List<TweenBase>(TweenSettings.Capacity);
        _driver = MakeDriver(scene);
    }

    private static TweenDriver MakeDriver(Scene scene)
    {
        // Under the persistent root, so screen changes that clear the scene's roots keep tweens running.
        var node = new Node("[Tweens]");
        node.SetParent(scene.PersistentRoot);
        return node.AddComponent<TweenDriver>();
    }

    internal static T Register<T>(T t) where T : TweenBase
    {
        EnsureScene();
        t.CreatedFrame = Time.frameCount;
        if (_active.Count >= TweenSettings.Capacity && !_warnedCapacity)
        {
            _warnedCapacity = true;
            Log.Warn($"More than {TweenSettings.Capacity} tweens at once; raise TweenSettings.SetCapacity.");
        }
        _active.Add(t);
        return t;
    }

    internal static void Detach(TweenBase t) => _active.Remove(t);

    internal static void Tick(float scaled, float unscaled)
    {
        int frame = Time.frameCount;
        int n = _active.Count;
        for (int i = 0; i < n && i < _active.Count; i++)
        {
            var t = _active[i];
            if (t.CreatedFrame == frame) continue;
            t.Tick(scaled, unscaled);
        }
        _active.RemoveAll(t => !t.IsActive);
    }
}

/// <summary>The per-frame hook of the tween engine.</summary>
internal sealed class TweenDriver : Component
{
    private float _smoothUnscaled;

    protected override void Update()
    {
        if (!TweenSettings.SmoothDeltaTime)
        {
            TweenRunner.Tick(Time.deltaTime, Time.unscaledDeltaTime);
            return;
        }
        // The cap is for unscaled tweens only: capping every step would play all tweens slowed down whenever
        // frames take longer than the cap, while the game's clock-timed steps keep real time.
        float raw = Time.unscaledDeltaTime;
        _smoothUnscaled = Math.Min(TweenSettings.MaxSmoothUnscaledTime, _smoothUnscaled == 0 ? raw : _smoothUnscaled * 0.8f + raw * 0.2f);
        TweenRunner.Tick(Time.smoothDeltaTime, _smoothUnscaled);
    }
}
