using System.Globalization;
using System.Text;
using Pondrel.Engine;
using Pondrel.Game.App;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Online;
using Pondrel.Game.Sdk;
using Pondrel.Game.Tests.App;

namespace Pondrel.Game.Tests.Online;

/// <summary>
/// The cloud-save machine on a fresh scene and save folder, over a recording SDK whose sign-in, network, remote
/// switch and Facebook id the test sets. The SDK's answers are raised on the rig's own callback helper; the eight
/// slots write what they saw to <see cref="Slots"/> ("loading", "close", "fail 6", "select 120", "success",
/// "restored", "end"), with the real seconds of the run in <see cref="SlotTimes"/>.
/// </summary>
public sealed class CloudSaveRig : IDisposable
{
    private readonly GameStateSandbox _state = new();
    private readonly IDisposable _platform;
    private float _clock = 100;

    public RecordingNativePlatform Native { get; } = new();
    public QVSDKCallBackHelper Helper { get; } = new();
    public bool Facebook, Google, Network = true;
    public long RemoteSwitch = 1;
    public string FacebookId = "1000200030004000";
    public string DistinctId = "player-a";
    public readonly List<string> Slots = new();
    public readonly List<float> SlotTimes = new();
    public readonly List<(int Id, object? Value)> Analytics = new();

    public CloudSaveRig()
    {
        GameRoot.Renew();
        _platform = QVSDK.UseScopedPlatform(Native);
        Native.Answer("GInPth", _ => _state.Dir)
            .Answer("iFAlL", _ => Facebook ? 1 : 0)
            .Answer("iGgAlL", _ => Google ? 1 : 0)
            .Answer("QVLtFb", _ => Facebook = false)
            .Answer("QVLtGg", _ => Google = false)
            .Answer("iNCn", _ => Network ? 1 : 0)
            .Answer("getFiCL", a => (string)a[0] == "cloud_open_android" ? RemoteSwitch : 0L)
            .Answer("gFbUId", _ => FacebookId)
            .Answer("gtTGDID", _ => DistinctId)
            .Answer("stTGDID", a => DistinctId = (string)a[0]);
        CloudSyncManager.RealTime = () => _clock;
        MySdkTool.AnalyticsProbe = (stream, id, value) => { if (stream == "TGA") Analytics.Add((id, value)); };
        _ = GameStateSandbox.Model; // a first start: 300 coins, one of each booster
        Mgr.Callbacks = Helper;
        CloudSyncManager.InstanceLoadingPanel = () => Note("loading");
        CloudSyncManager.CloseLoadingPanel = () => Note("close");
        CloudSyncManager.InstanceFailPanel = code => Note("fail " + code.ToString(CultureInfo.InvariantCulture));
        CloudSyncManager.InstanceSelectPanel = cloud => Note("select " + cloud.level.ToString(CultureInfo.InvariantCulture));
        CloudSyncManager.LoginSuccessCallback = () => Note("success");
        CloudSyncManager.CloudSyncSucCallback = () => Note("restored");
        CloudSyncManager.CloudSyncEndCallback = () => Note("end");
    }

    public static CS_Mgr Mgr => CS_Mgr.GetInstance();
    public static UserFileData Store => GameStateSandbox.Store;
    public static GameGlobalDataModel Model => GameStateSandbox.Model;
    public string Dir => _state.Dir;
    public float Now => _clock;

    private void Note(string what)
    {
        Slots.Add(what);
        SlotTimes.Add(_clock);
    }

    /// <summary>The frame's length: exact in binary, so a second is eight frames.</summary>
    public const float Frame = 0.125f;

    /// <summary>Frames of <see cref="Frame"/> of game and real time.</summary>
    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Time.Advance(Frame);
            _clock += Frame;
            Scene.Current.Step(new InputState());
        }
    }

    public void Seconds(float s) => Frames((int)Math.Round(s / Frame));

    /// <summary>Runs frames until the save thread has written every change (it writes twice a second).</summary>
    public void UntilWritten()
    {
        long changes = Store.ChangeCount;
        Waiting.Until(() => Store.HasWritten(changes) && !Store.ifDoCloudData, () => Thread.Sleep(10), "the save thread's write");
    }

    /// <summary>The codes of the SDK operations called so far, in order.</summary>
    public List<string> Calls(params string[] codes) => Native.Calls.Select(c => c.Code).Where(c => codes.Length == 0 || codes.Contains(c)).ToList();

    public string TakeSlots()
    {
        var s = string.Join(", ", Slots);
        Slots.Clear();
        SlotTimes.Clear();
        return s;
    }

    /// <summary>A save as the store writes it (sealed), scrambled as the cloud keeps it.</summary>
    public static byte[] SaveFile(params (string Key, string Value)[] entries)
    {
        var text = UserFileData.SerializeToString(entries.Select(e => new KeyValuePair<string, string>(e.Key, e.Value)).ToList(), 3, out _);
        return Framework.SaveFolder.Scramble(Encoding.UTF8.GetBytes(text));
    }

    /// <summary>A summary's text with the figures that matter to the comparison.</summary>
    public static string Summary(int level, int coins, int gameVersion = 67, int stars = 0) =>
        $"{{\"GameVersion\":{gameVersion},\"coins\":{coins},\"hintCount\":1,\"randomCount\":1,\"backCount\":1,\"level\":{level},\"starCount\":{stars},\"unlockCount\":3,\"unlockThemeCount\":1,\"time\":20260310}}";

    public void Dispose()
    {
        MySdkTool.AnalyticsProbe = null;
        GameRoot.Renew();
        _platform.Dispose();
        _state.Dispose();
    }
}
