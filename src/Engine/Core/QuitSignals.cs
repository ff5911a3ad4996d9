using System.Runtime.InteropServices;

namespace Pondrel.Engine;

/// <summary>
/// Turns a terminal's stop or interrupt (SIGTERM, SIGINT, SIGHUP; Ctrl+C on Windows) into a normal quit: the frame
/// loop ends and the quit notices run, so the save holds the last changes. A second signal while the quit is under way
/// ends the process at once, as the signal's default does.
/// </summary>
public static class QuitSignals
{
    private static volatile bool _received;

    /// <summary>True once a stop signal has come; the frame loop ends at the next frame.</summary>
    public static bool Received => _received;

    /// <summary>Listens until disposed.</summary>
    public static IDisposable Listen()
    {
        var registrations = new List<PosixSignalRegistration>();
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try { registrations.Add(PosixSignalRegistration.Create(signal, OnSignal)); }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException)
            {
                Log.Warn($"QuitSignals: {signal} is not heard on this platform: {e.Message}");
            }
        }
        return new Registrations(registrations);
    }

    private static void OnSignal(PosixSignalContext context)
    {
        if (_received) return;
        _received = true;
        context.Cancel = true;
        Log.Info($"Quitting: {context.Signal} received.");
        Application.Quit();
    }

    private sealed class Registrations(List<PosixSignalRegistration> all) : IDisposable
    {
        public void Dispose()
        {
            foreach (var r in all) r.Dispose();
            all.Clear();
        }
    }
}
