namespace Pondrel.Engine;

/// <summary>The frame clock. Names follow the usual engine conventions so game code reads naturally.</summary>
public static class Time
{
#pragma warning disable IDE1006
    public static float deltaTime { get; private set; }
    public static float unscaledDeltaTime { get; private set; }
    /// <summary>Delta smoothed over recent frames, capped by <see cref="maximumSmoothDeltaTime"/>.</summary>
    public static float smoothDeltaTime { get; private set; }
    public static float maximumSmoothDeltaTime { get; set; } = 0.1f;
    /// <summary>The largest step one frame may take, so a stall does not jump timers.</summary>
    public static float maximumDeltaTime { get; set; } = 1f / 3f;
    public static float time { get; private set; }
    public static float unscaledTime { get; private set; }
    public static float realtimeSinceStartup => (float)Clock.Elapsed.TotalSeconds;
    public static int frameCount { get; private set; }
    public static float timeScale { get; set; } = 1f;
#pragma warning restore IDE1006

    private static readonly System.Diagnostics.Stopwatch Clock = System.Diagnostics.Stopwatch.StartNew();

    internal static void Reset()
    {
        deltaTime = unscaledDeltaTime = smoothDeltaTime = 0;
        time = unscaledTime = 0;
        frameCount = 0;
        timeScale = 1;
    }

    /// <summary>Advances the clock by one frame of <paramref name="realDelta"/> seconds.</summary>
    public static void Advance(float realDelta)
    {
        realDelta = Math.Clamp(realDelta, 0f, maximumDeltaTime);
        frameCount++;
        unscaledDeltaTime = realDelta;
        unscaledTime += realDelta;
        deltaTime = realDelta * timeScale;
        time += deltaTime;
        smoothDeltaTime = Math.Min(maximumSmoothDeltaTime, smoothDeltaTime == 0 ? deltaTime : smoothDeltaTime * 0.8f + deltaTime * 0.2f);
    }
}
