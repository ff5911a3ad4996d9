namespace Pondrel.NativeSdk;

/// <summary>Reads the arguments of the operations the overlays answer; a wrong one fails the call as the phone's SDK would.</summary>
internal static class NativeCallArgs
{
    public static string Text(object[] a, int i, string code) =>
        i < a.Length && a[i] is string s ? s : throw new ArgumentException($"Native operation '{code}' wants a text as argument {i}.");

    public static int Int(object[] a, int i, string code) =>
        i < a.Length && a[i] is int v ? v : throw new ArgumentException($"Native operation '{code}' wants an int as argument {i}.");

    public static string[] Texts(object[] a, int i, string code) =>
        i < a.Length && a[i] is string[] list ? list : throw new ArgumentException($"Native operation '{code}' wants a text list as argument {i}.");
}
