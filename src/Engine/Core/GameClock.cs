namespace Pondrel.Engine;

/// <summary>
/// The one wall clock: every "now" of the engine, the stand-in and the game is read here, from a
/// <see cref="TimeProvider"/> that tests replace with one they move. (Frame time is <see cref="Time"/>.)
/// </summary>
public static class GameClock
{
    private static TimeProvider _provider = TimeProvider.System;

    public static TimeProvider Provider
    {
        get => _provider;
        set => _provider = value ?? TimeProvider.System;
    }

    public static DateTime LocalNow => _provider.GetLocalNow().DateTime;
    public static DateTime UtcNow => _provider.GetUtcNow().UtcDateTime;

    /// <summary>A clock that reads the local time from <paramref name="localNow"/> (a test's own "now").</summary>
    public static void UseLocal(Func<DateTime> localNow) => _provider = new LocalFuncTimeProvider(localNow);

    /// <summary>The machine's clock again.</summary>
    public static void Reset() => _provider = TimeProvider.System;

    private sealed class LocalFuncTimeProvider : TimeProvider
    {
        private readonly Func<DateTime> _localNow;

        public LocalFuncTimeProvider(Func<DateTime> localNow) => _localNow = localNow;

        public override DateTimeOffset GetUtcNow()
        {
            var local = _localNow();
            // A time of no kind is the local time it reads as.
            if (local.Kind != DateTimeKind.Utc) local = DateTime.SpecifyKind(local, DateTimeKind.Local);
            return new DateTimeOffset(local.ToUniversalTime(), TimeSpan.Zero);
        }
    }
}
