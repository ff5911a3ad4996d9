namespace Pondrel.Engine;

/// <summary>One operation as it reached a <see cref="RecordingNativePlatform"/>.</summary>
public sealed record NativeCall(string Code, NativeResultKind Result, object[] Args)
{
    public override string ToString() => $"{Code}({string.Join(", ", Args.Select(Show))}) -> {Result}";

    private static string Show(object a) => a switch
    {
        string s => $"\"{s}\"",
        string[] list => "[" + string.Join(", ", list.Select(x => $"\"{x}\"")) + "]",
        long l => l + "L",
        _ => a.ToString() ?? "null",
    };
}

/// <summary>
/// A platform for tests: records every call in order and answers what the test scripted,
/// else 0, 0L or the empty text.
/// </summary>
public sealed class RecordingNativePlatform : INativePlatform
{
    private readonly object _gate = new();
    private readonly List<NativeCall> _calls = new();
    private readonly Dictionary<string, Func<object[], object?>> _answers = new();
    private readonly Dictionary<string, INativePlatform> _companions = new();

    public IReadOnlyList<NativeCall> Calls { get { lock (_gate) return _calls.ToArray(); } }

    public NativeCall? Last { get { lock (_gate) return _calls.Count == 0 ? null : _calls[^1]; } }

    public void Clear() { lock (_gate) _calls.Clear(); }

    /// <summary>Answers <paramref name="value"/> to every later call of the code.</summary>
    public RecordingNativePlatform Answer(string code, object? value) => Answer(code, _ => value);

    public RecordingNativePlatform Answer(string code, Func<object[], object?> answer)
    {
        lock (_gate) _answers[code] = answer;
        return this;
    }

    /// <summary>Makes the code fail as a platform error would.</summary>
    public RecordingNativePlatform Fail(string code, string message = "native failure") =>
        Answer(code, _ => throw new InvalidOperationException(message));

    public RecordingNativePlatform AddCompanion(string className, INativePlatform companion)
    {
        lock (_gate) _companions[className] = companion;
        return this;
    }

    public INativePlatform? GetCompanionClass(string className)
    {
        lock (_gate) return _companions.GetValueOrDefault(className);
    }

    public object? Call(string code, NativeResultKind result, object[] args)
    {
        Func<object[], object?>? answer;
        lock (_gate)
        {
            _calls.Add(new NativeCall(code, result, args));
            _answers.TryGetValue(code, out answer);
        }
        if (answer != null) return answer(args);
        return result switch
        {
            NativeResultKind.Int => 0,
            NativeResultKind.Long => 0L,
            NativeResultKind.Text => "",
            _ => null,
        };
    }
}
