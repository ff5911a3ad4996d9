using Pondrel.Engine;

namespace Pondrel.NativeSdk;

/// <summary>
/// The maker's privacy web view: the game registers the object its page talks to ("registCallBackObjectName"), then
/// opens the page ("openPrivacyWeb"), drawn over the game (<see cref="PrivacyWebOverlay"/>). The page's three actions
/// reach that object's "OnJsCall" as "action?argument".
/// </summary>
public sealed class DesktopPrivacyWeb : INativePlatform
{
    public const string ClassName = "com.quorvel.privacywebtools.WebViewTools";
    public const string JsCallMethod = "OnJsCall";

    private readonly NativeMessageRouter _router;

    internal DesktopPrivacyWeb(NativeMessageRouter router) => _router = router;

    /// <summary>The object the page's messages go to; empty until the game registered one.</summary>
    public string CallbackObject { get; private set; } = "";
    public PrivacyWebOverlay? Page { get; private set; }

    public object? Call(string code, NativeResultKind result, object[] args)
    {
        switch (code)
        {
            case "registCallBackObjectName":
                CallbackObject = NativeCallArgs.Text(args, 0, code);
                break;
            case "openPrivacyWeb":
                Open(NativeCallArgs.Text(args, 1, code) == "1", NativeCallArgs.Text(args, 3, code));
                break;
            default:
                Log.Warn($"NativeSdk: privacy page operation '{code}' is not available on desktop; ignored.");
                break;
        }
        return NativeDefaults.For(result);
    }

    private void Open(bool consentRegion, string privacyUrl)
    {
        if (Page is { IsClosed: false, IsDestroyed: false }) return;
        var node = new Node("NativeSdk PrivacyWeb");
        node.SetParent(Scene.Current.PersistentRoot);
        Page = node.AddComponent<PrivacyWebOverlay>();
        Page.Open(this, consentRegion, privacyUrl);
    }

    /// <summary>A message of the page to the game, as its script sends it.</summary>
    internal void JsCall(string action, string? argument)
    {
        if (CallbackObject.Length == 0)
        {
            Log.Warn($"NativeSdk: the privacy page's '{action}' has no object to go to; dropped.");
            return;
        }
        _router.Send(CallbackObject, JsCallMethod, argument == null ? action : action + "?" + argument);
    }

    internal void Closed(PrivacyWebOverlay page)
    {
        if (Page == page) Page = null;
    }
}
