using System.Text.Json;
using Pondrel.Engine;
using Pondrel.GameService.Hosting;
using Pondrel.Testing;

namespace Pondrel.NativeSdk.Tests.Service;

/// <summary>The stand-in with its game service started apart from it, as the game starts it: over local HTTP, or in process when that fails.</summary>
[Collection("Scene")]
public sealed class ServiceProcessTests : IDisposable
{
    private static readonly DateTimeOffset Now = new(2026, 3, 1, 12, 0, 0, TimeSpan.Zero);
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pondrel-service-process-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _started = new();
    private int _stopped;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>Stands in for the child: the service's own routes on Kestrel over the file the stand-in names.</summary>
    private (string BaseAddress, IDisposable Process) HostOn(string file)
    {
        lock (_started) _started.Add(file);
        var host = GameServiceHostApp.StartAsync(new GameServiceHostOptions { Port = 0, DataFile = file, ConsoleLog = false }).GetAwaiter().GetResult();
        return (host.BaseAddress, new Stop(() =>
        {
            host.DisposeAsync().AsTask().GetAwaiter().GetResult();
            Interlocked.Increment(ref _stopped);
        }));
    }

    private sealed class Stop(Action stop) : IDisposable
    {
        public void Dispose() => stop();
    }

    private DesktopNativeSdk Make(Func<string, (string, IDisposable)> start, bool deferred = false) =>
        new(_dir, new DesktopNativeSdkOptions { NetworkConnected = true, Clock = () => Now, StartServiceProcess = start, DeferServiceProcess = deferred });

    private JsonElement State(DesktopNativeSdk sdk)
    {
        Assert.True(sdk.WaitForMessages(TimeSpan.FromSeconds(20)));
        return JsonDocument.Parse(File.ReadAllText(Path.Combine(sdk.Folder, "state.json"))).RootElement.Clone();
    }

    [Fact]
    public void A_service_started_apart_registers_the_install_over_http_answers_the_clock_at_once_and_stops_with_the_stand_in()
    {
        string account;
        using (var sdk = Make(HostOn))
        {
            // The service reads this machine's clock: no wait for a host's time, and never the 0 of a time not known yet.
            Assert.Equal(Now.ToUnixTimeSeconds(), ((INativePlatform)sdk).CallLong("getRNtUTS"));
            account = State(sdk).GetProperty("DeviceAccountId").GetString()!;
            Assert.False(string.IsNullOrEmpty(account));
            Assert.Equal(0, Volatile.Read(ref _stopped));
        }
        Assert.Equal(1, Volatile.Read(ref _stopped));
        var file = Assert.Single(_started);
        Assert.Equal(Path.Combine(_dir, "NativeSdk", "service", "game-service.db"), file);

        // The next start finds the install on the same file: it keeps its account.
        using (var again = Make(HostOn))
            Assert.Equal(account, State(again).GetProperty("DeviceAccountId").GetString());
    }

    [Fact]
    public void A_service_held_back_starts_only_when_asked_and_one_never_asked_for_is_never_started()
    {
        using (var sdk = Make(HostOn, deferred: true))
        {
            // The install's registration waits for the service; the clock does not.
            Assert.False(sdk.WaitForMessages(TimeSpan.FromMilliseconds(300)));
            Assert.Empty(_started);
            Assert.Equal(Now.ToUnixTimeSeconds(), ((INativePlatform)sdk).CallLong("getRNtUTS"));
            sdk.StartDeferredService();
            sdk.StartDeferredService();
            Assert.False(string.IsNullOrEmpty(State(sdk).GetProperty("DeviceAccountId").GetString()));
            Assert.Single(_started);
        }
        Assert.Equal(1, Volatile.Read(ref _stopped));

        // Closed before the word: nothing starts, and closing does not wait for a start.
        var closing = System.Diagnostics.Stopwatch.StartNew();
        using (Make(HostOn, deferred: true)) { }
        Assert.Single(_started);
        Assert.True(closing.Elapsed < TimeSpan.FromSeconds(5), $"closing took {closing.Elapsed}");
    }

    [Fact]
    public void A_service_process_that_does_not_start_is_logged_and_the_service_runs_in_process_on_the_same_file()
    {
        var expected = TestLog.ExpectErrors("the game service's process did not start");
        using var sdk = Make(_ => throw new InvalidOperationException("the process ended (exit code 1)"));
        Assert.False(string.IsNullOrEmpty(State(sdk).GetProperty("DeviceAccountId").GetString()));
        Assert.Equal(Now.ToUnixTimeSeconds(), ((INativePlatform)sdk).CallLong("getRNtUTS"));
        Assert.True(File.Exists(Path.Combine(_dir, "NativeSdk", "service", "game-service.db")));
        Assert.Contains(expected.Lines, l => l.Contains("exit code 1"));
    }
}
