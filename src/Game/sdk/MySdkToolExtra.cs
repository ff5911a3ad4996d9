using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Sdk;

/// <summary>The maker's second native helper; moving the app to the background is its one operation in use.</summary>
public sealed class MySdkToolExtra : FrameSingleton<MySdkToolExtra>
{
    public const string HelperClassName = "com.quorvel.gameframework.AndroidToolExtra";

    private readonly INativePlatform? _helper;

    private MySdkToolExtra()
    {
        _helper = getAndroidToolExtraJavaClass();
        if (_helper == null) Log.Warn($"MySdkToolExtra: the platform has no {HelperClassName}; its operations do nothing.");
    }

    private static INativePlatform? getAndroidToolExtraJavaClass() => QVSDK.Platform.GetCompanionClass(HelperClassName);

    /// <summary>Moves the app to the background (the back key on the main page).</summary>
    public void MoveTaskToBack() => _helper?.CallVoid("moveTaskToBack");

    public float GetDPI() => 0.0001f;
}
