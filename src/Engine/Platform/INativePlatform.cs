namespace Pondrel.Engine;

/// <summary>What kind of value a native operation hands back.</summary>
public enum NativeResultKind
{
    None,
    /// <summary>A 32-bit integer.</summary>
    Int,
    /// <summary>A 64-bit integer.</summary>
    Long,
    Text,
}

/// <summary>
/// One class of the platform's own code, reached by short operation codes: each call names the code,
/// passes an ordered argument list (texts, boxed 32- or 64-bit integers, floats, text arrays) and gets
/// back at once nothing or one value of the asked kind. Results that take time come back later as text
/// messages through a <see cref="NativeMessageRouter"/>. Calls may arrive on any thread.
/// </summary>
public interface INativePlatform
{
    /// <summary>
    /// Runs the operation. Answers null for <see cref="NativeResultKind.None"/>, otherwise a boxed
    /// int, long or string. A failure of the platform's code is raised to the caller.
    /// </summary>
    object? Call(string code, NativeResultKind result, object[] args);

    /// <summary>Another class of the platform's code by its full name; null when the platform has none.</summary>
    INativePlatform? GetCompanionClass(string className) => null;

    void CallVoid(string code, params object[] args) => Call(code, NativeResultKind.None, args);

    int CallInt(string code, params object[] args) =>
        Call(code, NativeResultKind.Int, args) is int v ? v : throw WrongKind(code, "an int");

    long CallLong(string code, params object[] args) =>
        Call(code, NativeResultKind.Long, args) switch
        {
            long v => v,
            int v => v,
            _ => throw WrongKind(code, "a long"),
        };

    string CallText(string code, params object[] args) =>
        Call(code, NativeResultKind.Text, args) switch
        {
            string s => s,
            null => "",
            _ => throw WrongKind(code, "a text"),
        };

    private static InvalidCastException WrongKind(string code, string what) =>
        new($"Native operation '{code}' did not answer {what}.");
}
