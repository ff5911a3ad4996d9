using Pondrel.Engine;

namespace Pondrel.NativeSdk;

/// <summary>The desktop stand-in for the maker's second helper class.</summary>
public sealed class DesktopToolExtra : INativePlatform
{
    public const string ClassName = "com.quorvel.gameframework.AndroidToolExtra";

    /// <summary>Raised when the game asks to go to the background; a window host may minimise its window.</summary>
    public event Action? MoveToBackRequested;

    public object? Call(string code, NativeResultKind result, object[] args)
    {
        if (code == "moveTaskToBack")
        {
            Log.Info("NativeSdk: moving the app to the background.");
            MoveToBackRequested?.Invoke();
            return null;
        }
        Log.Warn($"NativeSdk: helper operation '{code}' is not available on desktop; ignored.");
        return NativeDefaults.For(result);
    }
}

internal static class NativeDefaults
{
    public static object? For(NativeResultKind kind) => kind switch
    {
        NativeResultKind.Int => 0,
        NativeResultKind.Long => 0L,
        NativeResultKind.Text => "",
        _ => null,
    };
}
