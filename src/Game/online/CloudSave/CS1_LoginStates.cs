using Pondrel.Game.Framework;

namespace Pondrel.Game.Online;

/// <summary>
/// The player's own sign-in with one provider: the other provider is signed out first; an account already signed
/// in goes straight on to the remote switch, else the SDK is asked and its answer moves the phase to 2.
/// </summary>
public abstract class CS1_LoginState : CS_State
{
    /// <summary>The failure code of this provider's refused sign-in.</summary>
    protected abstract int FailCode { get; }
    protected abstract string Provider { get; }
    protected abstract bool AlreadySignedIn();
    protected abstract void SignOutOthers();
    protected abstract void Attach(QVSDKCallBackHelper helper);
    /// <summary>Asks the SDK to sign in; false where this platform has no such sign-in.</summary>
    protected abstract bool RequestSignIn();

    public override void StartWork()
    {
        if (Phase != 1) return;
        Log($"{GetType().Name}: signing in with {Provider}");
        SignOutOthers();
        if (AlreadySignedIn())
        {
            Phase = 2;
            Log($"{GetType().Name}: {Provider} is signed in already");
            Mgr.AddState<CS3_FBaseCfgState>();
            return;
        }
        AttachOnce(Attach);
        if (RequestSignIn()) Log($"{GetType().Name}: {Provider} sign-in asked");
        else Log($"{GetType().Name}: {Provider} sign-in waits for an answer this platform never sends");
    }

    protected void OnSignedIn()
    {
        if (Phase != 1) return;
        Phase = 2;
        if (!Wanted) return;
        Log($"{GetType().Name}: {Provider} sign-in succeeded");
        Mgr.AddState<CS3_FBaseCfgState>();
    }

    protected void OnRefused()
    {
        if (Phase != 1) return;
        Phase = 2;
        if (!Wanted) return;
        Log($"{GetType().Name}: {Provider} sign-in failed");
        FailAndEnd(FailCode);
    }
}

public sealed class CS1_LoginFaceBookState : CS1_LoginState
{
    protected override int FailCode => 1;
    protected override string Provider => "Facebook";
    protected override bool AlreadySignedIn() => QVSDK.isFacebookAlreadyLogin();

    protected override void SignOutOthers()
    {
        if (QVSDK.isGoogleAlreadyLogin()) QVSDK.logoutGoogle();
    }

    protected override void Attach(QVSDKCallBackHelper helper)
    {
        helper.delFacebookLoginSuccess += OnSignedIn;
        helper.delFacebookLoginFailed += OnRefused;
    }

    protected override bool RequestSignIn()
    {
        QVSDK.loginFacebook();
        return true;
    }
}

public sealed class CS1_LoginGoogleState : CS1_LoginState
{
    protected override int FailCode => 0;
    protected override string Provider => "Google";
    protected override bool AlreadySignedIn() => QVSDK.isGoogleAlreadyLogin();

    protected override void SignOutOthers()
    {
        if (QVSDK.isFacebookAlreadyLogin()) QVSDK.logoutFacebook();
    }

    protected override void Attach(QVSDKCallBackHelper helper)
    {
        helper.delGoogleLoginSuccess += OnSignedIn;
        helper.delGoogleLoginFailed += OnRefused;
    }

    protected override bool RequestSignIn()
    {
        QVSDK.loginGoogle(CS_ConfigTable.GetGoogleClientID());
        return true;
    }
}

/// <summary>Sign-in with Apple: this platform sends no request and no answer, so the machine waits in phase 1.</summary>
public sealed class CS1_LoginAppleState : CS1_LoginState
{
    protected override int FailCode => 2;
    protected override string Provider => "Apple";
    protected override bool AlreadySignedIn() => false;

    protected override void SignOutOthers()
    {
        if (QVSDK.isFacebookAlreadyLogin()) QVSDK.logoutFacebook();
        if (QVSDK.isGoogleAlreadyLogin()) QVSDK.logoutGoogle();
    }

    protected override void Attach(QVSDKCallBackHelper helper)
    {
        helper.delAppleLoginSuccess += OnSignedIn;
        helper.delAppleLoginFailed += OnRefused;
    }

    protected override bool RequestSignIn() => false;
}
