/*
 * Checks what Log.MessageReceived hands its listeners: message, stack trace and level, and what
 * happens when a listener throws. Listener subscribes on construction, records the lines that
 * match its marker and unsubscribes on disposal, so each test wraps it in a using.
 */
namespace Pondrel.Engine.Tests.Core;

[Collection("Engine")]
public class LogTests
{
    private sealed class Listener : IDisposable
    {
        public readonly List<(string Message, string Trace, LogLevel Level)> Lines = new();
        /// <summary>
        /// Kept in a field because unsubscribing needs the same delegate that was added.
        /// </summary>
        private readonly Action<string, string, LogLevel> _hook;

        public Listener(Action<string, string, LogLevel>? extra = null, string marker = "log-test")
        {
            _hook = (m, t, l) =>
            {
                // The event is static and may carry other lines. Failure reports pass the filter
                // on purpose, so that one delivered by mistake would break the count checks.
                if (!m.Contains(marker) && !m.Contains("listener failed")) return;
                lock (Lines) Lines.Add((m, t, l));
                // Runs after the line is recorded, so a listener that throws here has still stored
                // it.
                extra?.Invoke(m, t, l);
            };
            Log.MessageReceived += _hook;
        }

        public void Dispose() => Log.MessageReceived -= _hook;
    }

    [Fact]
    public void An_exception_is_its_own_kind_with_the_stack_trace_of_where_it_was_thrown()
    {
        TestLog.ExpectErrors("log-test caught: System.InvalidOperationException: deep");
        TestLog.ExpectErrors("log-test an error");
        using var listener = new Listener();
        // Really thrown and caught, since an exception gets its stack trace only when thrown.
        try { Thrower(); }
        catch (InvalidOperationException e) { Log.Exception(e, "log-test caught"); }
        Log.Error("log-test an error");

        var (message, trace, level) = listener.Lines[0];
        Assert.Equal(LogLevel.Exception, level);
        Assert.Equal("log-test caught: System.InvalidOperationException: deep", message);
        Assert.Contains(nameof(Thrower), trace);
        Assert.Equal(("log-test an error", "", LogLevel.Error), listener.Lines[1]);
        Assert.True(LogLevel.Exception > LogLevel.Error);
    }

    private static void Thrower() => throw new InvalidOperationException("deep");

    [Fact]
    public void A_failing_listener_becomes_an_error_line_the_listeners_do_not_see_again()
    {
        TestLog.ExpectErrors("Log: a listener failed on a Info line: System.IO.IOException: disk gone");
        var errors = new List<string>();
        void Capture(LogLevel level, string text) { if (level >= LogLevel.Error && text.Contains("listener failed")) lock (errors) errors.Add(text); }
        Log.Written += Capture;
        // Subscribed before the other listener, so its exception comes up while that one is still
        // waiting for the line.
        using var failing = new Listener((_, _, _) => throw new IOException("disk gone"), "log-test one line");
        using var other = new Listener();
        try
        {
            Log.Info("log-test one line");
        }
        finally { Log.Written -= Capture; }

        Assert.Single(errors, e => e.Contains("disk gone"));
        // The listener after the failing one still got the line, and nobody got the failure.
        Assert.Single(other.Lines);
        Assert.Single(failing.Lines);
    }
}
