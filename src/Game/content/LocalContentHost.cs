using Pondrel.ContentHost;
using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Content;

/// <summary>
/// The local content host: one per game, on 127.0.0.1, stopped when the game quits. It runs as a process of its
/// own (<see cref="ContentHostProcess"/>), so the web server's framework stays out of the game's memory; when that
/// process cannot start, the host runs in the game's process instead.
/// </summary>
public static class LocalContentHost
{
    private static readonly object Gate = new();
    private static ServingProcess? _child;
    private static ContentServer? _inProcess;
    private static Task _starting = Task.CompletedTask;

    public static bool IsRunning { get { lock (Gate) return _child?.IsRunning == true || _inProcess?.IsRunning == true; } }

    /// <summary>The running host's address, or empty.</summary>
    public static string BaseAddress { get { lock (Gate) return _child?.BaseAddress ?? _inProcess?.BaseAddress ?? ""; } }

    /// <summary>The process serving the content: another than the game's unless the host had to run inside it; 0 when none runs.</summary>
    public static int ServingProcessId { get { lock (Gate) return _child?.ProcessId ?? (_inProcess != null ? Environment.ProcessId : 0); } }

    /// <summary>A start on a worker (<see cref="StartInBackground"/>) is under way: asking for the address now would wait for it.</summary>
    public static bool IsStarting => !Volatile.Read(ref _starting).IsCompleted;

    /// <summary>
    /// Starts the host over <paramref name="folder"/> on a worker, so no frame waits for it; a later
    /// <see cref="EnsureStarted"/> finds it running, or waits for the start under way.
    /// </summary>
    public static Task StartInBackground(string folder)
    {
        var start = Task.Run(() =>
        {
            try { EnsureStarted(folder); }
            catch (Exception e) { Log.Exception(e, "LocalContentHost: the start on a worker"); }
        });
        Volatile.Write(ref _starting, start);
        return start;
    }

    /// <summary>Starts the host over <paramref name="folder"/> unless it runs already; returns its address.</summary>
    public static string EnsureStarted(string folder)
    {
        lock (Gate)
        {
            if (_child?.IsRunning == true) return _child.BaseAddress;
            if (_inProcess?.IsRunning == true) return _inProcess.BaseAddress;
            StopLocked();
            string address;
            try
            {
                _child = ContentHostProcess.Start(folder);
                address = _child.BaseAddress;
            }
            catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or IOException)
            {
                Log.Warn($"LocalContentHost: the host process did not start ({e.Message}); the game serves its content itself.");
                var server = new ContentServer(folder) { Log = Log.Warn };
                try
                {
                    server.Start();
                }
                catch (InvalidOperationException failed)
                {
                    Log.Error("LocalContentHost: " + failed.Message + "; downloads will fail until a content address is set.");
                    server.Dispose();
                    return "http://127.0.0.1:9";
                }
                _inProcess = server;
                address = server.BaseAddress;
            }
            Application.Quitting += Stop;
            var root = Path.GetFullPath(folder);
            var table = Path.Combine(root, ContentHostSettings.DownloadConfigRemotePath.TrimStart('/'));
            if (!File.Exists(table)) Log.Warn($"LocalContentHost: {root} has no master download table; run the asset builder.");
            Log.Info($"LocalContentHost: serving {root} at {address}{(_child != null ? $" from process {_child.ProcessId}" : "")}");
            return address;
        }
    }

    public static void Stop()
    {
        lock (Gate) StopLocked();
    }

    private static void StopLocked()
    {
        Application.Quitting -= Stop;
        _child?.Dispose();
        _child = null;
        _inProcess?.Dispose();
        _inProcess = null;
    }
}
