using Pondrel.ContentHost;
using Pondrel.Engine;

namespace Pondrel.Game;

/// <summary>The in-process content host: one per process, on 127.0.0.1, stopped when the game quits.</summary>
public static class LocalContentHost
{
    private static readonly object Gate = new();
    private static ContentServer? _server;

    public static bool IsRunning { get { lock (Gate) return _server?.IsRunning == true; } }

    /// <summary>The running host's address, or empty.</summary>
    public static string BaseAddress { get { lock (Gate) return _server?.BaseAddress ?? ""; } }

    /// <summary>
    /// Starts the host over <paramref name="folder"/> on a worker, so the first frame does not wait for the web
    /// server; a later <see cref="EnsureStarted"/> finds it running, or waits for the start under way.
    /// </summary>
    public static Task StartInBackground(string folder) => Task.Run(() =>
    {
        try { EnsureStarted(folder); }
        catch (Exception e) { Log.Exception(e, "LocalContentHost: the start on a worker"); }
    });

    /// <summary>Starts the host over <paramref name="folder"/> unless it runs already; returns its address.</summary>
    public static string EnsureStarted(string folder)
    {
        lock (Gate)
        {
            if (_server?.IsRunning == true) return _server.BaseAddress;
            var server = new ContentServer(folder) { Log = Log.Warn };
            try
            {
                server.Start();
            }
            catch (InvalidOperationException e)
            {
                Log.Error("LocalContentHost: " + e.Message + "; downloads will fail until a content address is set.");
                server.Dispose();
                return "http://127.0.0.1:9";
            }
            _server = server;
            Application.Quitting += Stop;
            var table = Path.Combine(server.ContentRoot, ContentHostSettings.DownloadConfigRemotePath.TrimStart('/'));
            if (!File.Exists(table)) Log.Warn($"LocalContentHost: {server.ContentRoot} has no master download table; run the asset builder.");
            Log.Info($"LocalContentHost: serving {server.ContentRoot} at {server.BaseAddress}");
            return server.BaseAddress;
        }
    }

    public static void Stop()
    {
        lock (Gate)
        {
            Application.Quitting -= Stop;
            _server?.Dispose();
            _server = null;
        }
    }
}
