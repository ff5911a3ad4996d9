using Pondrel.ContentHost;
using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Content;

/// <summary>The local content host as a process of its own: the game's own program started with <see cref="ServeArgument"/>.</summary>
internal static class ContentHostProcess
{
    public const string ServeArgument = "--serve-content";

    /// <summary>Starts the child over <paramref name="folder"/> and waits until it serves; throws when it cannot.</summary>
    public static ServingProcess Start(string folder) =>
        ServingProcess.Start([ServeArgument, Path.GetFullPath(folder)], line => Log.Warn("LocalContentHost: " + line));

    /// <summary>The child's side: serves <paramref name="folder"/> until its input closes.</summary>
    public static int Serve(string folder) => ServingProcess.Serve(error =>
    {
        var server = new ContentServer(folder) { Log = line => error.WriteLine(line) };
        try { server.Start(); }
        catch
        {
            server.Dispose();
            throw;
        }
        return (server.BaseAddress, server);
    });
}
