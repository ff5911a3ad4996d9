namespace Pondrel.Engine;

/// <summary>
/// The global random source, reseedable so tests and replays are repeatable.
/// A xoshiro128** generator: reseeding is a few arithmetic steps, because board generation reseeds
/// before every tile-kind draw.
/// </summary>
public static class GameRandom
{
    private sealed class State { public uint S0, S1, S2, S3; }

    private static readonly State Shared = new();
    [ThreadStatic] private static State? _own;

    private static State Current => _own ?? Shared;

    static GameRandom() => InitState(Environment.TickCount ^ Guid.NewGuid().GetHashCode());

    public static void InitState(int seed)
    {
        var s = Current;
        ulong x = (ulong)(uint)seed;
        s.S0 = Mix(ref x); s.S1 = Mix(ref x); s.S2 = Mix(ref x); s.S3 = Mix(ref x);
        if ((s.S0 | s.S1 | s.S2 | s.S3) == 0) s.S0 = 1;
    }

    /// <summary>
    /// Until the scope is disposed, this thread draws (and reseeds) a stream of its own, so work on a worker
    /// leaves the game's stream exactly where it was.
    /// </summary>
    public static IDisposable OwnStream(int seed)
    {
        var outer = _own;
        _own = new State();
        InitState(seed);
        return new Restore(outer);
    }

    private sealed class Restore(State? outer) : IDisposable
    {
        public void Dispose() => _own = outer;
    }

    /// <summary>An integer in [min, maxExclusive); min when the range is empty.</summary>
    public static int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min) return min;
        uint span = (uint)((long)maxExclusive - min);
        // Multiply-and-shift with rejection of the short tail: uniform without a division in the common case.
        ulong m = (ulong)Next() * span;
        uint low = (uint)m;
        if (low < span)
        {
            uint threshold = (uint)(-span) % span;
            while (low < threshold)
            {
                m = (ulong)Next() * span;
                low = (uint)m;
            }
        }
        return (int)(min + (long)(m >> 32));
    }

    /// <summary>A float in [min, max] inclusive.</summary>
    public static float Range(float min, float max) => min + Value * (max - min);

    /// <summary>A float in [0, 1].</summary>
    public static float Value => (Next() >> 8) * (1f / 16777215f);

    private static uint Next()
    {
        var s = Current;
        uint result = RotateLeft(s.S1 * 5, 7) * 9;
        uint t = s.S1 << 9;
        s.S2 ^= s.S0; s.S3 ^= s.S1; s.S1 ^= s.S2; s.S0 ^= s.S3;
        s.S2 ^= t;
        s.S3 = RotateLeft(s.S3, 11);
        return result;
    }

    private static uint RotateLeft(uint v, int k) => (v << k) | (v >> (32 - k));

    private static uint Mix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return (uint)((z ^ (z >> 31)) >> 16);
    }
}
