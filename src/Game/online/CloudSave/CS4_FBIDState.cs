using System.Collections;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.Online;

/// <summary>
/// The account behind the sync, by its sign-in type: a Facebook user id (up to 15 reads a second apart) or a
/// signed-in Google account. The player's own sign-in goes on to the metadata, the automatic start to the server query.
/// </summary>
public sealed class CS4_FBIDState : CS_State
{
    public override void StartWork()
    {
        var type = Mgr.userLoginType;
        Log("CS4_FBIDState:" + type);
        switch (type)
        {
            case CSLoginType.FaceBook:
                StartPoll(FacebookPoll());
                break;
            case CSLoginType.Google:
                if (!Wanted) return;
                Account(QVSDK.isGoogleAlreadyLogin());
                break;
            case CSLoginType.AppID:
                if (!Wanted) return;
                Account(QVSDK.isAppleIDAlreadyLogin());
                break;
            default:
                FailAndEnd(-1);
                break;
        }
    }

    private IEnumerator FacebookPoll()
    {
        string id = "";
        for (int read = 0; read < CS_Mgr.cs_overTime; read++)
        {
            id = QVSDK.getFacebookUserID() ?? "";
            if (id.Length > 0) break;
            yield return Second();
        }
        if (!Wanted) yield break;
        if (id.Length == 0)
        {
            Log("CS4_FBIDState: no Facebook user id");
            FailAndEnd(6);
            yield break;
        }
        GoOn();
    }

    private static void Account(bool signedIn)
    {
        if (signedIn)
        {
            GoOn();
            return;
        }
        Log("CS4_FBIDState: the account is not signed in");
        FailAndEnd(-1);
    }

    private static void GoOn()
    {
        if (Mgr.GetIsLogin())
        {
            Phase = 3;
            Mgr.AddState<CS6_SeverDataState>();
        }
        else Mgr.AddState<CS5_NewDataState>();
    }
}
