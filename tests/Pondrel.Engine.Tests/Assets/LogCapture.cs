/*
 * Listens to the static Log.Written event from construction until Dispose, which must be called or
 * the event keeps this object alive and collecting.
 */
using Pondrel.Engine;

namespace Pondrel.Engine.Tests.Assets;

/// <summary>Collects the log lines that mention a marker while it lives.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly string _marker;
    public readonly List<(LogLevel Level, string Text)> Lines = new();

    public LogCapture(string marker)
    {
        _marker = marker;
        Log.Written += OnWrite;
    }

    private void OnWrite(LogLevel level, string text)
    {
        if (!text.Contains(_marker)) return;
        // Has takes the same lock, so a line logged on another thread cannot change the list
        // mid-search.
        lock (Lines) Lines.Add((level, text));
    }

    public bool Has(LogLevel atLeast, string fragment)
    {
        lock (Lines) return Lines.Any(l => l.Level >= atLeast && l.Text.Contains(fragment));
    }

    public void Dispose() => Log.Written -= OnWrite;
}
