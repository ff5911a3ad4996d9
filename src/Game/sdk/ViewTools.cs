using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Sdk;

/// <summary>The platform's web view for the privacy page.</summary>
public abstract class ViewTools
{
    public virtual void OpenPrivacyWeb(string path, string isGdpr, string language, string privacyUrl) { }
}

/// <summary>The maker's privacy web view plug-in, told where in the scene its page's messages go.</summary>
public sealed class AndroidViewTools : ViewTools
{
    public const string PluginClassName = "com.quorvel.privacywebtools.WebViewTools";
    private readonly INativePlatform? ajo;

    public AndroidViewTools(string path)
    {
        ajo = QVSDK.Platform.GetCompanionClass(PluginClassName);
        if (ajo == null)
        {
            Log.Warn($"WebViewTools: the platform has no {PluginClassName}; the privacy page cannot open.");
            return;
        }
        ajo.CallVoid("registCallBackObjectName", path);
    }

    public override void OpenPrivacyWeb(string path, string isGdpr, string language, string privacyUrl) =>
        ajo?.CallVoid("openPrivacyWeb", path, isGdpr, language, privacyUrl);
}

/// <summary>A platform whose plug-in calls functions rather than objects; none here, so it does nothing.</summary>
public sealed class IosViewTools : ViewTools
{
    public static void CallbackOpenWebState(string msg) => WebViewTools.Invoke(WebViewTools.OPEN_WEB_STATE, msg);
    public static void CallbackDeletePlayerData(string msg) => WebViewTools.Invoke(WebViewTools.DELETE_PLAYER_DATA, msg);
    public static void CallbackOpenEmail(string msg) => WebViewTools.Invoke(WebViewTools.OPEN_EMAIL, msg);
}
