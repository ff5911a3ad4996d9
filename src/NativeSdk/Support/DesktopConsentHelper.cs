using Pondrel.Engine;

namespace Pondrel.NativeSdk;

/// <summary>The maker's consent helper class: it answers the player's consent string (TCF v2), "" when there is none.</summary>
public sealed class DesktopConsentHelper : INativePlatform
{
    public const string ClassName = "com.quorvel.GDPRTcf.GDPRTcfTools";
    private readonly string _consent;

    internal DesktopConsentHelper(string consent) => _consent = consent;

    public object? Call(string code, NativeResultKind result, object[] args)
    {
        if (code == "getTcfString") return _consent;
        Log.Warn($"NativeSdk: consent helper operation '{code}' is not available on desktop; ignored.");
        return NativeDefaults.For(result);
    }
}
