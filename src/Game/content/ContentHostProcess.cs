using System.Diagnostics;
using Pondrel.ContentHost;
using Pondrel.Engine;

namespace Pondrel.Game.Content;

/// <summary>
/// The local content host as a process of its own: the game's own program started with <see cref="ServeArgument"/>.
/// The web server and its framework then live outside the game's memory. The child says its address on its first
/// line of output and ends when its input closes, which happens when the game stops it, quits or dies.
/// </summary>
internal sealed class ContentHostProcess : IDisposable
{
    public const string ServeArgument = "--serve-content";
    private const string ReadyPrefix = "serving ";
    private static readonly TimeSpan ReadyWait = TimeSpan.FromSeconds(15);
    private static readonly TimeSpan EndWait = TimeSpan.FromSeconds(3);

    private readonly Process _process;

    private ContentHostProcess(Process process, string baseAddress)
    {
        _process = process;
        BaseAddress = baseAddress;
    }

    /// <summary>"http://127.0.0.1:port", as the child says it serves.</summary>
    public string BaseAddress { get; }

    public int ProcessId => _process.Id;

    public bool IsRunning => !_process.HasExited;

    /// <summary>Starts the child over <paramref name="folder"/> and waits until it serves; throws when it cannot.</summary>
    public static ContentHostProcess Start(string folder)
    {
        var psi = Command();
        psi.ArgumentList.Add(ServeArgument);
        psi.ArgumentList.Add(Path.GetFullPath(folder));
        psi.RedirectStandardInput = true;
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        var process = Process.Start(psi) ?? throw new InvalidOperationException($"'{psi.FileName}' did not start.");
        process.ErrorDataReceived += (_, e) => { if (!string.IsNullOrWhiteSpace(e.Data)) Log.Warn("LocalContentHost: " + e.Data); };
        process.BeginErrorReadLine();
        try
        {
            Task<string?> first = process.StandardOutput.ReadLineAsync();
            if (!((IAsyncResult)first).AsyncWaitHandle.WaitOne(ReadyWait)) throw new InvalidOperationException($"the host process said nothing in {ReadyWait.TotalSeconds:0} s");
            string? line = first.FinishedResult();
            if (line == null || !line.StartsWith(ReadyPrefix, StringComparison.Ordinal))
                throw new InvalidOperationException(line == null ? $"the host process ended (exit code {ExitCode(process)})" : $"the host process answered '{line}'");
            var address = line[ReadyPrefix.Length..].Trim();
            if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || !uri.IsLoopback)
                throw new InvalidOperationException($"the host process named '{address}', not a loopback address");
            return new ContentHostProcess(process, address.TrimEnd('/'));
        }
        catch
        {
            End(process);
            throw;
        }
    }

    /// <summary>The game's program: the apphost beside this assembly, or the runtime's host with the assembly.</summary>
    private static ProcessStartInfo Command()
    {
        var assembly = typeof(ContentHostProcess).Assembly.Location;
        var running = Environment.ProcessPath;
        if (running != null && Path.GetFileNameWithoutExtension(running).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            return WithAssembly(running, assembly);
        var apphost = Path.ChangeExtension(assembly, OperatingSystem.IsWindows() ? ".exe" : null);
        if (File.Exists(apphost)) return new ProcessStartInfo(apphost);
        // Under a test host: the runtime's own host, as the SDK names it, else the one on the path.
        return WithAssembly(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet", assembly);
    }

    private static ProcessStartInfo WithAssembly(string host, string assembly)
    {
        var psi = new ProcessStartInfo(host);
        psi.ArgumentList.Add(assembly);
        return psi;
    }

    private static string ExitCode(Process p) => p.WaitForExit(1000) ? p.ExitCode.ToString(System.Globalization.CultureInfo.InvariantCulture) : "none yet";

    public void Dispose() => End(_process);

    private static void End(Process process)
    {
        try
        {
            // Its input closing is the child's sign to stop; one that does not is ended.
            process.StandardInput.Close();
            if (!process.WaitForExit(EndWait)) process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException) { }
        catch (System.ComponentModel.Win32Exception e) { Log.Warn($"LocalContentHost: the host process could not be ended: {e.Message}"); }
        process.Dispose();
    }

    /// <summary>The child's side: serves <paramref name="folder"/> until its input closes.</summary>
    public static int Serve(string folder)
    {
#pragma warning disable RS0030 // the child's output is the pipe its game reads, not a log
        var output = Console.Out;
        var error = Console.Error;
        var input = Console.In;
#pragma warning restore RS0030
        using var server = new ContentServer(folder) { Log = line => error.WriteLine(line) };
        try { server.Start(); }
        catch (InvalidOperationException e)
        {
            error.WriteLine(e.Message);
            return 1;
        }
        output.WriteLine(ReadyPrefix + server.BaseAddress);
        output.Flush();
        try { while (input.Read() >= 0) { } }
        catch (IOException) { }
        return 0;
    }
}
