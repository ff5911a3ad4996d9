using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Sdk;

namespace Pondrel.Game.MainPage;

/// <summary>The about page: the privacy policy, the terms of service and the privacy-settings web page.</summary>
[TemplateComponent]
public sealed class AboutTheGameLayer : AboutPagePopUp
{
    private const float DataRowPause = 1.5f;
    private static readonly ServiceSlot<HeldState> Held = new(() => new HeldState());

    private sealed class HeldState
    {
        public bool isBtnLimit;
    }

    /// <summary>The data row was touched less than a moment ago (shared by every copy of the page).</summary>
    public static bool isBtnLimit { get => Held.Get().isBtnLimit; set => Held.Get().isBtnLimit = value; }

    protected override void Wire()
    {
        Row("PrivacyPolicy", () => MySdkTool.MyOpenUrl(PrivacyUrl));
        Row("TermsOfService", () => MySdkTool.MyOpenUrl(MySdkTool.GetInstance()?.TermUrl is { Length: > 0 } url ? url : MySdkToolSettings.TermUrl));
        Row("Data", DataFunc);
        Texts(("Title", "delete_About"), ("PP_str", "set_privacy"), ("TOS_str", "set_terms"), ("Data_str", "PrivacySettings"));
    }

    private static string PrivacyUrl => MySdkTool.GetInstance()?.PrivacyUrl is { Length: > 0 } url ? url : MySdkToolSettings.PrivacyUrl;

    /// <summary>The privacy-settings web page, at most once in a short while.</summary>
    public void DataFunc()
    {
        if (isBtnLimit) return;
        isBtnLimit = true;
        try
        {
            var web = Scene.Current.FindComponent<WebViewTools>();
            if (web == null) Log.Warn("AboutTheGameLayer: the scene has no privacy web view.");
            else web.OpenPrivacyWeb("#", MySdkTool.IsShowGDPR(), "#", PrivacyUrl);
        }
        catch (Exception e) { Log.Warn("WebViewTools:open html excpetion:" + e.Message); }
        Tween.DelayedCall(DataRowPause, () => isBtnLimit = false);
    }
}
