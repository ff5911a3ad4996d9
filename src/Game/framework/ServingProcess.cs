using System.Diagnostics;
using Pondrel.Engine;

namespace Pondrel.Game.Framework;

/// <summary>
/// A local server as a process of its own: the game's own program started with a serve argument, so the server's
/// framework lives outside the game's memory. The child says its address on its first line of output ("serving
/// http://127.0.0.1:port"), writes its log to its error output, and ends when its input closes, which happens when
/// the game stops it, quits or dies.
/// </summary>
internal sealed class ServingProcess : IDisposable
{
    private const string ReadyPrefix = "serving ";
    private static readonly TimeSpan ReadyWait = TimeSpan.FromSeconds(15);
    private static readonly TimeSpan EndWait = TimeSpan.FromSeconds(3);

    private readonly Process _process;

    private ServingProcess(Process process, string baseAddress)
    {
        _process = process;
        BaseAddress = baseAddress;
    }

    /// <summary>"http://127.0.0.1:port", as the child says it serves.</summary>
    public string BaseAddress { get; }

    public int ProcessId => _process.Id;

    public bool IsRunning => !_process.HasExited;

    /// <summary>
    /// Starts the game's program with <paramref name="arguments"/> and waits until it serves; each line of its error
    /// output goes to <paramref name="errorLine"/>. Throws <see cref="InvalidOperationException"/> when it cannot.
    /// </summary>
    public static ServingProcess Start(IEnumerable<string> arguments, Action<string> errorLine)
    {
        var psi = Command();
        foreach (var a in arguments) psi.ArgumentList.Add(a);
        psi.RedirectStandardInput = true;
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        Process process;
        try { process = Process.Start(psi) ?? throw new InvalidOperationException($"'{psi.FileName}' did not start."); }
        catch (System.ComponentModel.Win32Exception e) { throw new InvalidOperationException($"'{psi.FileName}' did not start: {e.Message}", e); }
        process.ErrorDataReceived += (_, e) => { if (!string.IsNullOrWhiteSpace(e.Data)) errorLine(e.Data); };
        process.BeginErrorReadLine();
        try
        {
            Task<string?> first = process.StandardOutput.ReadLineAsync();
            if (!((IAsyncResult)first).AsyncWaitHandle.WaitOne(ReadyWait)) throw new InvalidOperationException($"the process said nothing in {ReadyWait.TotalSeconds:0} s");
            string? line = first.FinishedResult();
            if (line == null || !line.StartsWith(ReadyPrefix, StringComparison.Ordinal))
                throw new InvalidOperationException(line == null ? $"the process ended (exit code {ExitCode(process)})" : $"the process answered '{line}'");
            var address = line[ReadyPrefix.Length..].Trim();
            if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || !uri.IsLoopback)
                throw new InvalidOperationException($"the process named '{address}', not a loopback address");
            return new ServingProcess(process, address.TrimEnd('/'));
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
        var assembly = typeof(ServingProcess).Assembly.Location;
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
        catch (System.ComponentModel.Win32Exception e) { Log.Warn($"A server process could not be ended: {e.Message}"); }
        process.Dispose();
    }

    /// <summary>
    /// The child's side: <paramref name="start"/> starts the server, writing its log lines to the writer it is given,
    /// and answers its address; the server then runs until the input closes, and is disposed.
    /// </summary>
    public static int Serve(Func<TextWriter, (string Address, IDisposable Server)> start)
    {
#pragma warning disable RS0030 // the child's output is the pipe its game reads, not a log
        var output = Console.Out;
        var error = Console.Error;
        var input = Console.In;
#pragma warning restore RS0030
        string address;
        IDisposable server;
        try { (address, server) = start(error); }
        catch (Exception e) when (e is InvalidOperationException or IOException or ArgumentException or System.Data.Common.DbException or Pondrel.GameService.GameServiceException)
        {
            error.WriteLine(e.Message);
            return 1;
        }
        using (server)
        {
            output.WriteLine(ReadyPrefix + address);
            output.Flush();
            try { while (input.Read() >= 0) { } }
            catch (IOException) { }
        }
        return 0;
    }
}
