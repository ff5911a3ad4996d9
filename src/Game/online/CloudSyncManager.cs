using Pondrel.Engine;

namespace Pondrel.Game;

/// <summary>
/// Cloud save's entry points as the rest of the game calls them: the sign-in type, starting the sync,
/// and the throttled upload of the save.
/// </summary>
public static class CloudSyncManager
{
    /// <summary>Uploads start at most once per this many real seconds.</summary>
    public const double UploadIntervalSeconds = 5;

    private static double _lastUploadStart = double.NegativeInfinity;
    private static CSLoginType _loginType = CSLoginType.None;

    /// <summary>Raised when an upload of the save starts (the cloud-save state machine sends it).</summary>
    public static event Action? UploadStarted;

    /// <summary>Real seconds since the process started; tests replace it.</summary>
    internal static Func<double> RealTime = () => Time.realtimeSinceStartup;

    /// <summary>How many uploads have started in this process.</summary>
    public static int UploadCount { get; private set; }

    public static CSLoginType GetCurLoginType() => _loginType;

    public static void StartCloudSync(CSLoginType loginType)
    {
        _loginType = loginType;
        Log.Info($"CloudSyncManager: cloud sync started for {loginType}.");
    }

    /// <summary>Uploads the save unless the previous upload began 5 seconds ago or less.</summary>
    public static void UploadData()
    {
        double now = RealTime();
        if (now - _lastUploadStart <= UploadIntervalSeconds) return;
        _lastUploadStart = now;
        UploadCount++;
        UploadStarted?.Invoke();
    }

    /// <summary>Forgets the upload clock and sign-in (a fresh process, in tests).</summary>
    internal static void ResetForTests()
    {
        _lastUploadStart = double.NegativeInfinity;
        _loginType = CSLoginType.None;
        UploadCount = 0;
    }
}
