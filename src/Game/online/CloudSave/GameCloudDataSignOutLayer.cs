/*
 * Confirms a sign-out, with the button names running against their effect: YesBt, CloseBt and the
 * back key only close the form, while NoBt runs SignOutFunc.
 */
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.Online;

/// <summary>Signing out of cloud save, opened from the settings page: "sign out" signs out, the rest cancels.</summary>
[TemplateComponent]
public class GameCloudDataSignOutLayer : CloudSavePopUp
{
    protected override void Awake() => SetKind(UIFormShowMode.Normal, canBack: true);

    protected override void Start()
    {
        Bind("YesBt", OutAction);
        Bind("CloseBt", OutAction);
        Bind("NoBt", SignOutFunc);
        SetText("Title", "sign_out", upper: true);
        SetText("NoStr", "sign_out", upper: true);
        SetText("YesStr", "sign_out_cancel", upper: true);
        SetText("Tip", "sign_out_tip");
        // Both labels share one size, for example 55 in German; unlisted languages pass null.
        FontSize(Language switch
        {
            GameLauguage.DE => 55,
            GameLauguage.ES => 45,
            GameLauguage.FR or GameLauguage.JP => 50,
            GameLauguage.PT => 65,
            _ => null,
        }, "NoStr", "YesStr");
        Enter(("NoStr", 0.15f), ("YesStr", 0.25f));
    }

    public override void BackMsg() => OutAction();

    public void SignOutFunc()
    {
        // The notification goes last, so its listeners run only after the Logout call has
        // returned.
        OutAction();
        CloudSyncManager.Logout();
        ApplicationFacade.Notify(ApplicationFacade.CloudSignOut);
    }
}
