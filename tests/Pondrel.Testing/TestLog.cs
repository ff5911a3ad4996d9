using Pondrel.Engine;

namespace Pondrel.Testing;

/// <summary>
/// The log lines of the running test. A test fails on an error or exception line it did not declare; a test of an error
/// path declares what it expects: <c>TestLog.ExpectErrors("is not readable");</c>
/// </summary>
public static class TestLog
{
    private static readonly AsyncLocal<TestLogWatch?> Current = new();
    private static readonly object StrayGate = new();
    private static readonly List<string> Stray = new();

    static TestLog() => Log.Written += OnWritten;

    /// <summary>Declares that error lines holding any of <paramref name="fragments"/> are expected in this test.</summary>
    /// <returns>The expected lines seen so far and later, for the test to assert on.</returns>
    public static ExpectedErrors ExpectErrors(params string[] fragments)
    {
        var expected = new ExpectedErrors(fragments);
        Current.Value?.Expect(expected);
        return expected;
    }

    /// <summary>A rig's shared list of expected lines, and more of this test's own.</summary>
    public static ExpectedErrors ExpectErrors(string[] known, params string[] more) => ExpectErrors([.. known, .. more]);

    /// <summary>Every error line this test has logged so far, expected or not.</summary>
    public static IReadOnlyList<string> Errors => Current.Value?.Errors ?? Array.Empty<string>();

    /// <summary>The error lines this test logged so far that it did not declare.</summary>
    public static IReadOnlyList<string> UnexpectedErrors => Current.Value?.Unexpected ?? Array.Empty<string>();

    /// <summary>Error lines logged where no test was watching (a thread that outlived its test).</summary>
    public static IReadOnlyList<string> StrayErrors { get { lock (StrayGate) return Stray.ToArray(); } }

    internal static TestLogWatch Begin()
    {
        _ = Current; // the static constructor subscribes before the first watch
        var watch = new TestLogWatch();
        Current.Value = watch;
        return watch;
    }

    internal static void End(TestLogWatch watch)
    {
        if (Current.Value == watch) Current.Value = null;
    }

    private static void OnWritten(LogLevel level, string text)
    {
        if (level < LogLevel.Error) return;
        var watch = Current.Value;
        if (watch != null) { watch.Add(text); return; }
        lock (StrayGate) Stray.Add(text);
    }
}

/// <summary>The error lines a test declared it expects, and those it has seen.</summary>
public sealed class ExpectedErrors
{
    private readonly string[] _fragments;
    private readonly List<string> _seen = new();

    internal ExpectedErrors(string[] fragments) => _fragments = fragments;

    public IReadOnlyList<string> Lines { get { lock (_seen) return _seen.ToArray(); } }

    internal bool Matches(string line)
    {
        foreach (var f in _fragments)
        {
            if (!line.Contains(f, StringComparison.Ordinal)) continue;
            lock (_seen) _seen.Add(line);
            return true;
        }
        return false;
    }
}

/// <summary>One test's error lines: those it declared and those it did not.</summary>
internal sealed class TestLogWatch
{
    private readonly object _gate = new();
    private readonly List<ExpectedErrors> _expected = new();
    private readonly List<string> _errors = new();
    private readonly List<string> _unexpected = new();

    public IReadOnlyList<string> Errors { get { lock (_gate) return _errors.ToArray(); } }
    public IReadOnlyList<string> Unexpected { get { lock (_gate) return _unexpected.ToArray(); } }

    public void Expect(ExpectedErrors e) { lock (_gate) _expected.Add(e); }

    public void Add(string line)
    {
        lock (_gate)
        {
            _errors.Add(line);
            foreach (var e in _expected) if (e.Matches(line)) return;
            _unexpected.Add(line);
        }
    }

    /// <summary>A theory's next row starts clean, keeping nothing from the row before.</summary>
    public void Restart()
    {
        lock (_gate) { _expected.Clear(); _errors.Clear(); _unexpected.Clear(); }
    }
}
