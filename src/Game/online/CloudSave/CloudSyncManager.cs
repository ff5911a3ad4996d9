using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.Online;

/// <summary>
/// Cloud save as the rest of the game calls it, and the eight slots through which the machine reports to the
/// screens (bound by <see cref="GameCloudDataSyncTool"/>; an empty slot is skipped).
/// </summary>
public static class CloudSyncManager
{
    /// <summary>Uploads go out at most once per this many real seconds.</summary>
    public const double UploadIntervalSeconds = 5;

    private static readonly ServiceSlot<HeldState> Held = new(() => new HeldState(), ServiceLife.Player);

    private sealed class HeldState
    {
        public double lastUpLoadTime;
        public bool _uploadWaiting;
        public double _uploadDue;
        public long _uploadCarries;
        public Action? InstanceLoginPanel;
        public Action? InstanceLoadingPanel;
        public Action? CloseLoadingPanel;
        public Action<int>? InstanceFailPanel;
        public Action<CS_MyData>? InstanceSelectPanel;
        public Action? LoginSuccessCallback;
        public Action? CloudSyncSucCallback;
        public Action? CloudSyncEndCallback;
    }

    /// <summary>Real seconds since start of the last upload that went out.</summary>
    public static double lastUpLoadTime { get => Held.Get().lastUpLoadTime; set => Held.Get().lastUpLoadTime = value; }

    private static bool _uploadWaiting { get => Held.Get()._uploadWaiting; set => Held.Get()._uploadWaiting = value; }
    private static double _uploadDue { get => Held.Get()._uploadDue; set => Held.Get()._uploadDue = value; }
    private static long _uploadCarries { get => Held.Get()._uploadCarries; set => Held.Get()._uploadCarries = value; }

    public static Action? InstanceLoginPanel { get => Held.Get().InstanceLoginPanel; set => Held.Get().InstanceLoginPanel = value; }
    public static Action? InstanceLoadingPanel { get => Held.Get().InstanceLoadingPanel; set => Held.Get().InstanceLoadingPanel = value; }
    public static Action? CloseLoadingPanel { get => Held.Get().CloseLoadingPanel; set => Held.Get().CloseLoadingPanel = value; }
    public static Action<int>? InstanceFailPanel { get => Held.Get().InstanceFailPanel; set => Held.Get().InstanceFailPanel = value; }
    public static Action<CS_MyData>? InstanceSelectPanel { get => Held.Get().InstanceSelectPanel; set => Held.Get().InstanceSelectPanel = value; }
    public static Action? LoginSuccessCallback { get => Held.Get().LoginSuccessCallback; set => Held.Get().LoginSuccessCallback = value; }
    public static Action? CloudSyncSucCallback { get => Held.Get().CloudSyncSucCallback; set => Held.Get().CloudSyncSucCallback = value; }
    public static Action? CloudSyncEndCallback { get => Held.Get().CloudSyncEndCallback; set => Held.Get().CloudSyncEndCallback = value; }

    /// <summary>Real seconds since the process started; tests replace it.</summary>
    internal static Func<double> RealTime { get => GameServices.Current.Clocks.RealTime; set => GameServices.Current.Clocks.RealTime = value; }

    private static CS_Mgr Mgr => CS_Mgr.GetInstance();

    /// <summary>
    /// Asks for an upload of the save (every coin change does). It goes out once the save thread has written what
    /// had changed by the request, no sooner than 5 s after the last one, and not while a sync compares the copies,
    /// the player chooses between them or a download is installed (the upload would write one copy over the other
    /// behind the player's back). A request meanwhile joins the waiting upload, which carries its change too.
    /// </summary>
    public static void UploadData()
    {
        _uploadCarries = UserFileData.GetInstance().ChangeCount;
        if (_uploadWaiting) return;
        _uploadWaiting = true;
        _uploadDue = Math.Max(RealTime(), lastUpLoadTime + UploadIntervalSeconds);
        Mgr.CreateCSComponent();
    }

    /// <summary>Sends the waiting upload when it is due and the save file holds every change; once a frame.</summary>
    internal static void PumpUpload()
    {
        if (!_uploadWaiting) return;
        double now = RealTime();
        if (now < _uploadDue || Mgr.UploadsHeld || !UserFileData.GetInstance().HasWritten(_uploadCarries)) return;
        _uploadWaiting = false;
        lastUpLoadTime = now;
        Mgr.UploadData();
    }

    /// <summary>
    /// The game goes to the background or quits: a waiting upload stops waiting for its interval (the player may
    /// never come back to send it). Quitting sends it at once, the save having written its last changes; a held
    /// upload still waits, as the copies are being compared.
    /// </summary>
    internal static void SendWaitingUploadSoon(bool quitting)
    {
        if (!_uploadWaiting) return;
        _uploadDue = RealTime();
        if (quitting && !Mgr.UploadsHeld && UserFileData.GetInstance().HasWritten(_uploadCarries))
        {
            _uploadWaiting = false;
            lastUpLoadTime = _uploadDue;
            Mgr.UploadData();
        }
    }

    /// <summary>An upload waits for its time or for the save thread.</summary>
    public static bool UploadWaiting => _uploadWaiting;

    /// <summary>A sign-in and sync the player started is still on.</summary>
    public static bool PlayerSyncRunning => Mgr.PlayerSyncRunning;

    public static void StartCloudSync(CSLoginType loginType) => Mgr.Start(loginType);
    public static void LoginCloudSync(CSLoginType loginType) => Mgr.Login(loginType);
    public static void ReCloudSync() => Mgr.ReStart();
    public static void SkipCloudSync() => Mgr.SkipCloudSync();
    public static void SaveData(bool isSaveLocal) => Mgr.SaveData(isSaveLocal);
    public static CSLoginType GetCurLoginType() => Mgr.GetCurLoginType();
    public static string GetUserName(CSLoginType loginType) => Mgr.GetUserName(loginType);

    public static void Logout()
    {
        Mgr.LogOut();
        SdkHooks.AnalyticsEvent(46, null, null);
    }

    /// <summary>The same copy for the player: equal level and coins (stars, boosters, pictures and dates aside).</summary>
    public static bool DataCompare(CS_MyData cloudData, CS_MyData localData) =>
        cloudData.level == localData.level && cloudData.coins == localData.coins;

    // ---------- the slots ----------

    /// <summary>Raises a slot when it is bound; a screen that throws does not stop the machine.</summary>
    internal static void Raise(Action? slot, string name)
    {
        if (slot == null) return;
        try { slot(); }
        catch (Exception e) { Log.Exception(e, "CloudSyncManager." + name); }
    }

    internal static void RaiseFail(int errorCode)
    {
        CS_Mgr.Log("fail " + errorCode);
        var slot = InstanceFailPanel;
        if (slot == null) return;
        try { slot(errorCode); }
        catch (Exception e) { Log.Exception(e, nameof(InstanceFailPanel)); }
    }

    internal static void RaiseSelect(CS_MyData cloud)
    {
        var slot = InstanceSelectPanel;
        if (slot == null) return;
        try { slot(cloud); }
        catch (Exception e) { Log.Exception(e, nameof(InstanceSelectPanel)); }
    }
}
