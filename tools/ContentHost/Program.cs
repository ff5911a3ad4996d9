/*
 * Starts a ContentServer on the given folder and port, prints its address, then blocks the main
 * thread until Ctrl+C, after which the server is disposed and the exit code is 0.
 */
using System.CommandLine;

namespace Pondrel.ContentHost;

/// <summary>Runs the content host on its own: serves a folder on 127.0.0.1 until Ctrl+C.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var root = new Option<string>("--root") { Description = "The content folder to serve.", Required = true };
        var port = new Option<int>("--port") { Description = "The loopback port; 0 takes a free one.", DefaultValueFactory = _ => 0 };
        var command = new RootCommand("Serves a content folder to the game on 127.0.0.1.") { root, port };
        command.SetAction(parse =>
        {
            using var server = new ContentServer(parse.GetValue(root)!) { Log = Console.Error.WriteLine };
            server.Start(parse.GetValue(port));
            Console.WriteLine($"Serving {server.ContentRoot} at {server.BaseAddress}/");
            using var quit = new ManualResetEventSlim();
            // Cancelling the key press keeps the runtime from ending the process at once, so Wait
            // returns and the using declarations get to dispose the server.
            Console.CancelKeyPress += (_, e) => { e.Cancel = true; quit.Set(); };
            quit.Wait();
            return 0;
        });
        return command.Parse(args).Invoke();
    }
}
