using Pondrel.Engine;
using Pondrel.GameService;
using Pondrel.GameService.Http;
using InProcessService = Pondrel.GameService.GameService;

namespace Pondrel.NativeSdk;

/// <summary>
/// The stand-in's line to the game service: the service itself (in process on a SQLite file under
/// "NativeSdk/service", or a host over HTTP), the install's identity and sign-ins from the state file, and the
/// worker that carries every request. It registers the install on first use, registers it again when a host
/// has forgotten it, and drops a session the service has ended. Tokens are never written to the log.
/// </summary>
internal sealed class ServiceConnection : IDisposable
{
    public const string FolderName = "service";
    public const string DatabaseName = "game-service.db";
    private static readonly TimeSpan ClockRefresh = TimeSpan.FromMinutes(10);
    private static readonly TimeSpan QuitWait = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan QuitGrace = TimeSpan.FromSeconds(0.8);

    // The service in process opens its database on a worker (a start's first frame does not wait for it); the
    // first request waits for it instead.
    private readonly Task<(IGameService Service, IDisposable? Owned)> _opening;
    private readonly bool _remote;
    private readonly NativeSdkStateStore _state;
    private readonly Func<DateTimeOffset> _localClock;
    // The service this connection opens itself (in process, or in the game's child) keeps the local clock: its time
    // is known before its database opens, so the first frame, which asks it, never waits for the opening.
    private readonly bool _clockIsLocal;
    private readonly OrderedWorker _worker = new("NativeSdk game service");
    // Set when the service's process waits for the game's word to start: true starts it, false (closing) never does.
    private readonly TaskCompletionSource<bool>? _deferredStart;
    private volatile bool _registered;
    private long _clockOffset;
    private volatile bool _clockKnown;
    private long _clockTakenAt;
    private int _clockRequested;

    private ServiceConnection(IGameService service, IDisposable? owned, bool remote, NativeSdkStateStore state, Func<DateTimeOffset> localClock)
        : this(Task.FromResult((service, owned)), remote, state, localClock, clockIsLocal: false) { }

    internal ServiceConnection(Task<(IGameService, IDisposable?)> opening, bool remote, NativeSdkStateStore state, Func<DateTimeOffset> localClock, bool clockIsLocal,
        TaskCompletionSource<bool>? deferredStart = null)
    {
        _opening = opening;
        _deferredStart = deferredStart;
        _clockIsLocal = clockIsLocal;
        _remote = remote;
        _state = state;
        _localClock = localClock;
        if (_remote && !_clockIsLocal) RequestClock();
        Enqueue("registering the install", () =>
        {
            try { Register(); }
            catch (GameServiceException e) { Log.Warn($"NativeSdk: the install is not registered with the game service yet: {e.Message}"); }
        });
    }

    /// <summary>The service the options, the settings file or nothing (the one in process) name.</summary>
    public static ServiceConnection Open(string sdkFolder, DesktopNativeSdkOptions options, ServiceSettings settings, NativeSdkStateStore state)
    {
        if (options.GameService != null) return new ServiceConnection(options.GameService, null, remote: false, state, options.Clock);
        var url = !string.IsNullOrWhiteSpace(options.GameServiceUrl) ? options.GameServiceUrl! : settings.Url;
        if (!string.IsNullOrWhiteSpace(url))
        {
            try
            {
                var client = new GameServiceHttpClient(url);
                Log.Info($"NativeSdk: the game service is the host at {client.BaseAddress}.");
                return new ServiceConnection(client, client, remote: true, state, options.Clock);
            }
            catch (ArgumentException e)
            {
                Log.Error($"NativeSdk: {e.Message} The game service runs in process instead.");
            }
        }
        var file = Path.Combine(sdkFolder, FolderName, DatabaseName);
        if (options.StartServiceProcess is { } startChild)
        {
            if (!options.DeferServiceProcess)
                return new ServiceConnection(Task.Run(() => OpenChild(file, options, startChild)), remote: true, state, options.Clock, clockIsLocal: true);
            var start = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
            var opening = start.Task.ContinueWith(asked => asked.GetAwaiter().GetResult() ? OpenChild(file, options, startChild)
                : throw new GameServiceException(GameServiceError.Unreachable, "The game closed before its service started."),
                CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
            return new ServiceConnection(opening, remote: true, state, options.Clock, clockIsLocal: true, start);
        }
        return new ServiceConnection(Task.Run(() => OpenInProcess(file, options)), remote: false, state, options.Clock, clockIsLocal: true);
    }

    private static (IGameService, IDisposable?) OpenInProcess(string file, DesktopNativeSdkOptions options)
    {
        var local = InProcessService.OpenSqlite(file, new GameServiceSettings { Clock = options.Clock, Log = WriteServiceLog });
        return (local, local);
    }

    /// <summary>The service in a child process, over local HTTP; in the game's process when the child does not start.</summary>
    private static (IGameService, IDisposable?) OpenChild(string file, DesktopNativeSdkOptions options, Func<string, (string BaseAddress, IDisposable Process)> startChild)
    {
        (string BaseAddress, IDisposable Process) child;
        try { child = startChild(file); }
        catch (Exception e) when (e is InvalidOperationException or IOException)
        {
            Log.Error($"NativeSdk: the game service's process did not start ({e.Message}); the service runs in the game's process instead.");
            return OpenInProcess(file, options);
        }
        GameServiceHttpClient client;
        try { client = new GameServiceHttpClient(child.BaseAddress); }
        catch (ArgumentException e)
        {
            child.Process.Dispose();
            Log.Error($"NativeSdk: {e.Message} The service runs in the game's process instead.");
            return OpenInProcess(file, options);
        }
        Log.Info($"NativeSdk: the game service runs in a process of its own at {client.BaseAddress}.");
        return (client, new OwnedChild(client, child.Process));
    }

    /// <summary>The client goes first, then its child: no request is left on its way to a stopped process.</summary>
    private sealed class OwnedChild(GameServiceHttpClient client, IDisposable process) : IDisposable
    {
        public void Dispose()
        {
            client.Dispose();
            process.Dispose();
        }
    }

    private static void WriteServiceLog(ServiceLogLevel level, string text)
    {
        if (level == ServiceLogLevel.Error) Log.Error(text);
        else if (level == ServiceLogLevel.Warning) Log.Warn(text);
        else Log.Info(text);
    }

    public IGameService Service => _opening.GetAwaiter().GetResult().Service;

    /// <summary>Starts the service's process when it waits for the word (<see cref="DesktopNativeSdkOptions.DeferServiceProcess"/>).</summary>
    public void StartDeferred() => _deferredStart?.TrySetResult(true);

    public void Enqueue(string what, Action work) => _worker.Enqueue(what, work);

    public bool WaitIdle(TimeSpan timeout) => _worker.WaitIdle(timeout);

    public void Dispose()
    {
        // A service never asked to start is not started now, only to be stopped: what waits for it fails instead.
        bool neverStarted = _deferredStart?.TrySetResult(false) == true;
        // What was asked last (the save's upload as the game quits) gets a moment to reach a host that answers;
        // then a request in flight ends, and the ones still queued fail fast or are dropped after a second, so
        // quitting never waits for a host's time-out.
        if (_remote && Opened() is GameServiceHttpClient client)
        {
            _worker.WaitIdle(QuitGrace);
            client.Close();
        }
        _worker.Dispose(QuitWait);
        if (neverStarted) return;
        try { _opening.GetAwaiter().GetResult().Owned?.Dispose(); }
        catch (Exception e) { Log.Warn($"NativeSdk: the game service never opened: {e.Message}"); }
    }

    /// <summary>The service once open; null when it never opened.</summary>
    private IGameService? Opened()
    {
        try { return _opening.GetAwaiter().GetResult().Service; }
        catch (Exception) { return null; }
    }

    // ---------- identity ----------

    /// <summary>The account the cloud files belong to now: the signed-in one, else the install's own.</summary>
    public string OwnerId => _state.Read(s => (s.Facebook ?? s.Google)?.AccountId ?? s.DeviceAccountId);

    /// <summary>The install, with the session of whoever is signed in.</summary>
    private Caller CallerNow() => _state.Read(s => new Caller(s.DeviceToken, (s.Facebook ?? s.Google)?.Token));

    /// <summary>Erasing makes a new install: the old identity's data goes from the service behind the game's back.</summary>
    public void Forget()
    {
        var old = CallerNow();
        _state.Reset();
        _registered = false;
        Enqueue("erasing the player's data on the game service", () =>
        {
            try { Service.DeleteData(old); }
            catch (GameServiceException e) { Log.Warn($"NativeSdk: the game service could not erase the old player's data: {e.Message}"); }
        });
    }

    private void Register()
    {
        if (_registered) return;
        var (player, token) = _state.Read(s => (s.DistinctId, s.DeviceToken));
        DeviceInfo device;
        try
        {
            device = Service.RegisterDevice(player, token);
        }
        catch (GameServiceException e) when (e.Error == GameServiceError.Conflict)
        {
            Log.Warn($"NativeSdk: the game service gives player {player} to another install; this one takes a new id.");
            _state.Change(NativeSdkStateStore.NewIdentity);
            (player, token) = _state.Read(s => (s.DistinctId, s.DeviceToken));
            device = Service.RegisterDevice(player, token);
        }
        _state.Change(s => s.DeviceAccountId = device.AccountId);
        _registered = true;
    }

    /// <summary>
    /// Runs one request on the worker's thread: registers first when needed, and once more when the host has
    /// forgotten the install. A session the service has ended is dropped, as a phone's SDK signs out then.
    /// </summary>
    public T Call<T>(Func<IGameService, Caller, T> request)
    {
        try
        {
            return CallRegistered(request);
        }
        catch (Exception e) when (e is not GameServiceException)
        {
            // Whatever else goes wrong still answers the game, as a failure.
            Log.Exception(e, "NativeSdk: a request to the game service");
            throw new GameServiceException(GameServiceError.Invalid, e.Message, e);
        }
    }

    private T CallRegistered<T>(Func<IGameService, Caller, T> request)
    {
        Register();
        try
        {
            return request(Service, CallerNow());
        }
        catch (GameServiceException e) when (e.Error == GameServiceError.Unauthorized)
        {
            Log.Warn("NativeSdk: the game service did not know this install; it registers again.");
            _registered = false;
            Register();
            return request(Service, CallerNow());
        }
        catch (GameServiceException e) when (e.Error == GameServiceError.SessionEnded)
        {
            SignedOut();
            throw;
        }
    }

    private void SignedOut()
    {
        var who = _state.Read(s => s.Facebook != null ? "Facebook" : "Google");
        _state.Change(s => { s.Facebook = null; s.Google = null; });
        Log.Warn($"NativeSdk: the game service ended the {who} session; signed out.");
    }

    // ---------- clock ----------

    /// <summary>The service's clock in seconds since 1970; 0 while a host's clock is not known yet.</summary>
    public long NowSeconds()
    {
        if (_clockIsLocal) return _localClock().ToUnixTimeSeconds();
        if (!_remote) return Service.NowSeconds();
        var local = _localClock().ToUnixTimeSeconds();
        if (local - Interlocked.Read(ref _clockTakenAt) > ClockRefresh.TotalSeconds) RequestClock();
        return _clockKnown ? local + Interlocked.Read(ref _clockOffset) : 0;
    }

    private void RequestClock()
    {
        if (Interlocked.Exchange(ref _clockRequested, 1) == 1) return;
        Enqueue("taking the game service's clock", () =>
        {
            try
            {
                long before = _localClock().ToUnixTimeMilliseconds();
                long remote = Service.NowSeconds();
                long after = _localClock().ToUnixTimeMilliseconds();
                long middle = (before + after) / 2000;
                Interlocked.Exchange(ref _clockOffset, remote - middle);
                Interlocked.Exchange(ref _clockTakenAt, middle);
                _clockKnown = true;
            }
            catch (GameServiceException e)
            {
                Log.Warn($"NativeSdk: the game service's clock is not known yet: {e.Message}");
                Interlocked.Exchange(ref _clockTakenAt, _localClock().ToUnixTimeSeconds() - (long)ClockRefresh.TotalSeconds + 30);
            }
            finally
            {
                Interlocked.Exchange(ref _clockRequested, 0);
            }
        });
    }
}
