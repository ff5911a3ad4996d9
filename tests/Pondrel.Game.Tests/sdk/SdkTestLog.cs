using Pondrel.Engine;

namespace Pondrel.Game.Tests.Sdk;

/// <summary>Collects the error lines logged while it is open (other tests may log at the same time; match on text).</summary>
internal sealed class SdkTestLog : IDisposable
{
    private readonly List<string> _errors = new();

    public SdkTestLog() => Log.Written += OnWritten;

    private void OnWritten(LogLevel level, string text)
    {
        if (level >= LogLevel.Error) lock (_errors) _errors.Add(text);
    }

    public string[] Errors { get { lock (_errors) return _errors.ToArray(); } }

    public void Dispose() => Log.Written -= OnWritten;
}
