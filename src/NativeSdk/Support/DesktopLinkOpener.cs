using System.ComponentModel;
using System.Diagnostics;
using Pondrel.Engine;

namespace Pondrel.NativeSdk;

/// <summary>
/// The platform's URL opener on the desktop: a web page or a mail address the game hands over goes to the desktop's
/// own opener (xdg-open or gio on Linux, open on macOS, the shell on Windows). Only web, mail and file addresses are
/// opened, each passed as one argument and never through a shell. Where nothing here can open a web or mail address,
/// a toast shows it, so the button the player pressed is not left doing nothing.
/// </summary>
public sealed class DesktopLinkOpener
{
    private static readonly string[] Schemes = { "http", "https", "mailto", "file" };
    private readonly Toaster _toaster;
    private readonly Func<ProcessStartInfo, bool> _start;

    /// <param name="start">Starts a program and says whether it started (tests record the calls instead).</param>
    public DesktopLinkOpener(Toaster toaster, Func<ProcessStartInfo, bool>? start = null)
    {
        _toaster = toaster;
        _start = start ?? Start;
    }

    public void Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || Array.IndexOf(Schemes, uri.Scheme) < 0)
        {
            Log.Warn($"NativeSdk: '{url}' is not a web, mail or file address; it is not opened.");
            return;
        }
        foreach (var program in Openers(uri.AbsoluteUri))
            if (_start(program)) return;
        Log.Warn($"NativeSdk: no program on this desktop opens {uri.Scheme} addresses; the address is shown instead.");
        if (uri.Scheme == "file") return;
        if (uri.Scheme == "mailto")
            _toaster.Show("Mail", "No mail program found", "Write to " + Uri.UnescapeDataString(url[(uri.Scheme.Length + 1)..].Split('?')[0]));
        else
            _toaster.Show("Browser", "No web browser found", uri.AbsoluteUri);
    }

    /// <summary>The programs that may open the address on this system, in the order they are tried.</summary>
    public static IEnumerable<ProcessStartInfo> Openers(string address)
    {
        if (OperatingSystem.IsWindows())
        {
            yield return new ProcessStartInfo(address) { UseShellExecute = true };
            yield break;
        }
        if (OperatingSystem.IsMacOS())
        {
            yield return Program("open", address);
            yield break;
        }
        yield return Program("xdg-open", address);
        yield return Program("gio", "open", address);
    }

    private static ProcessStartInfo Program(string name, params string[] arguments)
    {
        var info = new ProcessStartInfo(name) { UseShellExecute = false };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        return info;
    }

    // An opener hands the address on and ends at once; one that ends with an error found nothing to open it with.
    // One still running after a moment is taken to have opened it.
    private static readonly TimeSpan OpenerWait = TimeSpan.FromSeconds(2);

    private static bool Start(ProcessStartInfo info)
    {
        try
        {
            using var process = Process.Start(info);
            if (process == null) return false;
            if (info.UseShellExecute || !process.WaitForExit(OpenerWait)) return true;
            return process.ExitCode == 0;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            return false;
        }
    }
}
