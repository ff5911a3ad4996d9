using System.Text;
using System.Text.Json;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.Online;

/// <summary>
/// The cloud-save machine: its phase, whether sync is wanted, and the step components it drives on its host
/// object. Phases: 0 idle; 1 a sync was asked for (sign-in or start step); 2 an account is there (network, remote
/// switch, account id, server query); 3 the server's answer came or the metadata was asked for; 4 the metadata
/// came or a download runs. Main thread only; the rest of the game calls it through <see cref="CloudSyncManager"/>.
/// </summary>
public sealed class CS_Mgr
{
    public const int cs_overFireBaseTime = 5;
    public const int cs_overTime = 15;
    public const string HostName = "QuorvelMyCloudSync";
    public const string keyLastDay = "id_cs_lastday";

    public readonly string keyCanShowLoginHint;
    public readonly string keyTGADistinctID;

    private static readonly ServiceSlot<CS_Mgr> InstanceSlot = new(ServiceLife.Player);
    private static CS_Mgr? _instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    private Dictionary<string, CS_State>? cS_States;
    private Node? canvasTransfrom;
    private QVSDKCallBackHelper? _callbacks;
    private bool isLogin;

    public CSLoginType userLoginType = CSLoginType.None;
    public int LoginIntState;
    /// <summary>Sync is wanted; a failure, a skip and a sign-out clear it, and the steps then stop quietly.</summary>
    public bool cloudSyncFlag;
    /// <summary>The copies differ and the player has not chosen yet: neither may be uploaded over the other.</summary>
    public bool AwaitingChoice;
    /// <summary>The cloud copy's summary offered in the choice, until a new sync starts.</summary>
    public CS_MyData? OfferedCloud;
    /// <summary>
    /// The player took the cloud copy in the choice: the player its summary names ("" when none), handed to the save
    /// store with the download; null without such a choice.
    /// </summary>
    public string? ChosenCloudPlayer;

    private CS_Mgr()
    {
        keyCanShowLoginHint = "id_cs_canshowloginhint";
        keyTGADistinctID = UserFileData.playerIdKey;
        cloudSyncFlag = true;
        var store = Store;
        if (store.GetStringForKey(keyTGADistinctID, "").Length == 0) store.SetStringForKey(keyTGADistinctID, QVSDK.getTGADistinctID());
        int today = Extensions.DayStamp(GameClock.LocalNow);
        if (today > store.GetIntForKey(keyLastDay, 0))
        {
            store.SetIntForKey(keyLastDay, today);
            canShowLoginHint = true;
        }
    }

    public static CS_Mgr GetInstance() => _instance ??= new CS_Mgr();

    private static UserFileData Store => UserFileData.GetInstance();

    /// <summary>The callback helper whose result events the steps listen to; tests hand in their own.</summary>
    internal QVSDKCallBackHelper Callbacks
    {
        get => _callbacks ??= QVSDKCallBackHelper.GetInstance();
        set => _callbacks = value;
    }

    public bool canShowLoginHint
    {
        get => Store.GetBoolForKey(keyCanShowLoginHint, true);
        set => Store.SetBoolForKey(keyCanShowLoginHint, value);
    }

    public int GetLoginState() => LoginIntState;

    /// <summary>A sign-in and sync the player started is still on (its sheet, its answer, its forms come next).</summary>
    public bool PlayerSyncRunning => isLogin && LoginIntState != 0;
    public void SetLoginState(int state) => LoginIntState = state;
    public bool GetIsLogin() => isLogin;

    /// <summary>The host object of the step components, once it exists.</summary>
    internal Node? Host => canvasTransfrom;

    // ---------- starting and ending ----------

    /// <summary>The automatic start (loading, with someone signed in): it opens no form when nobody is.</summary>
    public void Start(CSLoginType loginType)
    {
        if (LoginIntState != 0) return;
        ForgetChoice();
        userLoginType = loginType;
        LoginIntState = 1;
        cloudSyncFlag = true;
        isLogin = false;
        if (QVSDK.isFacebookAlreadyLogin() || QVSDK.isGoogleAlreadyLogin())
        {
            CreateCSComponent();
            AddState<CS1_StartState>();
            return;
        }
        End();
        if (canShowLoginHint) canShowLoginHint = false;
        else Log("the sign-in hint was shown today already");
    }

    /// <summary>The player picked a provider on the sign-in form.</summary>
    public void Login(CSLoginType loginType)
    {
        if (LoginIntState != 0) return;
        ForgetChoice();
        LoginIntState = 1;
        isLogin = true;
        CreateCSComponent();
        cloudSyncFlag = true;
        userLoginType = loginType;
        switch (loginType)
        {
            case CSLoginType.FaceBook: AddState<CS1_LoginFaceBookState>(); break;
            case CSLoginType.Google: AddState<CS1_LoginGoogleState>(); break;
            case CSLoginType.AppID: AddState<CS1_LoginAppleState>(); break;
        }
    }

    /// <summary>The failure form's retry: the same road with the same sign-in type.</summary>
    public void ReStart()
    {
        End();
        if (isLogin) Login(userLoginType);
        else Start(userLoginType);
    }

    /// <summary>Stops the running sync: every step's poll ends, the loading form closes.</summary>
    public void End()
    {
        LoginIntState = 0;
        if (cS_States != null)
            foreach (var state in cS_States.Values)
                if (!state.IsDestroyed) state.StopAllCoroutines();
        CloudSyncManager.Raise(CloudSyncManager.CloseLoadingPanel, nameof(CloudSyncManager.CloseLoadingPanel));
        CloudSyncManager.Raise(CloudSyncManager.CloudSyncEndCallback, nameof(CloudSyncManager.CloudSyncEndCallback));
    }

    public void SkipCloudSync()
    {
        cloudSyncFlag = false;
        End();
        CloudSyncManager.RaiseFail(14);
    }

    public void LogOut()
    {
        QVSDK.logoutFacebook();
        QVSDK.logoutGoogle();
        cloudSyncFlag = false;
        End();
    }

    public void CreateCSComponent()
    {
        if (canvasTransfrom != null && !canvasTransfrom.IsDestroyed && canvasTransfrom.Scene == Scene.Current) return;
        canvasTransfrom = new Node(HostName);
        canvasTransfrom.SetParent(Scene.Current.PersistentRoot);
        canvasTransfrom.AddComponent<CloudUploadWait>();
    }

    /// <summary>Starts a step: the one made by an earlier sync again, else a new one on the host.</summary>
    public void AddState<T>() where T : CS_State, new()
    {
        var key = typeof(T).FullName!;
        cS_States ??= new Dictionary<string, CS_State>(StringComparer.Ordinal);
        if (cS_States.TryGetValue(key, out var existing) && !existing.IsDestroyed && existing.Node.Scene == Scene.Current)
        {
            existing.StartWork();
            return;
        }
        CreateCSComponent();
        var state = canvasTransfrom!.AddComponent<T>();
        cS_States[key] = state;
        state.StartWork();
    }

    // ---------- uploads and the player's choice ----------

    /// <summary>
    /// Uploads the save with its summary when sync is wanted and an account is signed in, else ends a running
    /// sync. (The game's requests wait in <see cref="CloudSyncManager.UploadData"/> while copies are compared.)
    /// </summary>
    public void UploadData()
    {
        if (cloudSyncFlag && (QVSDK.isFacebookAlreadyLogin() || QVSDK.isGoogleAlreadyLogin()))
        {
            Log("upload");
            QVSDK.uploadFirebaseFile(CS_ConfigTable.cs_gameName, CS_ConfigTable.GetCloudSyncFilePath(), new CS_MyDataUpload().ToJson());
            return;
        }
        Log("no upload: sync is off or nobody is signed in");
        End();
    }

    /// <summary>No upload may go out now: a sync compares the copies, the player chooses, or a download is being installed.</summary>
    public bool UploadsHeld => LoginIntState != 0 || AwaitingChoice || UserFileData.GetInstance().ifDoCloudData;

    /// <summary>Uploads the local save over the cloud copy, even a newer one.</summary>
    public void ForceUploadData()
    {
        Log("forced upload");
        QVSDK.forceUploadFirebaseFile(CS_ConfigTable.cs_gameName, CS_ConfigTable.GetCloudSyncFilePath(), new CS_MyData().ToJson());
        End();
    }

    /// <summary>The player's choice in a conflict: keep the local save (upload it) or take the cloud's (download it).</summary>
    public void SaveData(bool isSaveLocal)
    {
        AwaitingChoice = false;
        if (isSaveLocal)
        {
            Log("the player keeps the local save");
            SdkHooks.AnalyticsEvent(70, true, null);
            ForceUploadData();
            SdkHooks.AnalyticsEvent(72, null, null);
            CloudSyncManager.Raise(CloudSyncManager.LoginSuccessCallback, nameof(CloudSyncManager.LoginSuccessCallback));
            return;
        }
        Log("the player takes the cloud save");
        ChosenCloudPlayer = OfferedCloud?.playerId ?? "";
        StartDownData();
    }

    public void StartDownData() => AddState<CS7_DownLoadState>();

    private void ForgetChoice()
    {
        AwaitingChoice = false;
        OfferedCloud = null;
        ChosenCloudPlayer = null;
    }

    // ---------- accounts and analytics ----------

    public CSLoginType GetCurLoginType() =>
        QVSDK.isFacebookAlreadyLogin() ? CSLoginType.FaceBook
        : QVSDK.isGoogleAlreadyLogin() ? CSLoginType.Google
        : CSLoginType.None;

    public string GetUserName(CSLoginType sLoginType) => sLoginType switch
    {
        CSLoginType.FaceBook => QVSDK.getFacebookUserName(),
        CSLoginType.Google => QVSDK.getGoogleUserName(),
        _ => "",
    };

    /// <summary>After a restore the analytics identity becomes the one the restored save belongs to.</summary>
    public void ResetTgaDistinctID()
    {
        var current = QVSDK.getTGADistinctID() ?? "";
        var kept = Store.GetStringForKey(keyTGADistinctID, "");
        if (current == kept) return;
        QVSDK.addTGAUserProperties("{\"transfer_before\":1}");
        string[] names = { "user_id" };
        MyTGAEvent("wux_transfer_before", names, new[] { kept });
        SdkHooks.NamedEvent("wux_transfer_before", names, new[] { kept });
        QVSDK.setTGADistinctID(kept);
        QVSDK.addTGAUserProperties("{\"transfer_success\":1}");
        MyTGAEvent("wux_transfer_success", names, new[] { current });
        SdkHooks.NamedEvent("wux_transfer_success", names, new[] { current });
    }

    /// <summary>Sends an analytics event with one text property per name that has a value.</summary>
    public void MyTGAEvent(string eventStr, string[]? keyProperty, string[]? valueProperty)
    {
        if (keyProperty == null || valueProperty == null)
        {
            QVSDK.TGAEvent(eventStr, "");
            return;
        }
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            for (int i = 0; i < Math.Min(keyProperty.Length, valueProperty.Length); i++) w.WriteString(keyProperty[i], valueProperty[i]);
            w.WriteEndObject();
        }
        QVSDK.TGAEvent(eventStr, Encoding.UTF8.GetString(buffer.ToArray()));
    }

    public static void Log(string content) => Pondrel.Engine.Log.Info("MyCloudSync:" + content);
}
