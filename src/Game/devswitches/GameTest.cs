using System.Text.Json;
using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.DevSwitches;

/// <summary>
/// The developer switches. They can be turned on only in a debug build with the developer switch on (<c>--dev</c>);
/// otherwise every one reads off, whatever was set. None is read from the save, the preferences or a file.
/// </summary>
public sealed class GameTest : Component
{
    private static readonly ServiceSlot<GameTest> InsSlot = new();
    private static GameTest? _ins { get => InsSlot.Value; set => InsSlot.Value = value; }
    private bool _mainStageSkipTest;
    private bool _downLoadConfigTest;
    private bool _homePageTest;
    private bool _openEvent;
    private bool _videoGroup;
    private bool _subscribeFunctionOpen;
    private bool _isAutoSubscribe;

    /// <summary>A test player name for <see cref="ToJson"/>.</summary>
    public string AR_NM = "98798764";

    /// <summary>The test object; one is made when the scene has none.</summary>
    public static GameTest Ins
    {
        get
        {
            if (_ins == null || _ins.IsDestroyed || _ins.Node.Scene != Scene.Current)
                _ins = Scene.Current.FindComponent<GameTest>() ?? new Node("GameTest").AddComponent<GameTest>();
            return _ins;
        }
    }

    public static GameTest GetInstance() => Ins;

    /// <summary>Set by the developer command line.</summary>
    public static bool DeveloperSwitch;

    private static bool Allowed => Application.IsDebugBuild && DeveloperSwitch;

    protected override void Awake()
    {
        // One per scene: a second copy goes at once.
        if (_ins != null && _ins != this && !_ins.IsDestroyed && _ins.Node.Scene == Node.Scene)
        {
            Destroy();
            return;
        }
        _ins = this;
    }

    /// <summary>The home tab's test panel and the other screens' test aids.</summary>
    public bool HomePageTest
    {
        get => _homePageTest && Allowed;
        set => _homePageTest = value;
    }

    /// <summary>Live events and gift bags count as running whatever their days.</summary>
    public bool mOpenEvent
    {
        get => _openEvent && Allowed;
        set => _openEvent = value;
    }

    /// <summary>The play screen shows its developer button "EndTest".</summary>
    public bool MainStageSkipTest
    {
        get => _mainStageSkipTest && Allowed;
        set => _mainStageSkipTest = value;
    }

    /// <summary>The master download table comes from the development server.</summary>
    public bool mDownLoadConfigTest
    {
        get => _downLoadConfigTest && Allowed;
        set => _downLoadConfigTest = value;
    }

    /// <summary>The state of the test panel's video-group toggle.</summary>
    public bool videoGroup
    {
        get => _videoGroup && Allowed;
        set => _videoGroup = value;
    }

    /// <summary>Kept for the panel; nothing reads it.</summary>
    public bool SubscribeFunctionOpen
    {
        get => _subscribeFunctionOpen && Allowed;
        set => _subscribeFunctionOpen = value;
    }

    /// <summary>Kept for the panel; nothing reads it.</summary>
    public bool isAutoSubscribe
    {
        get => _isAutoSubscribe && Allowed;
        set => _isAutoSubscribe = value;
    }

    /// <summary>{"AR_NM": …}, also written to the log.</summary>
    public string ToJson()
    {
        string json = JsonSerializer.Serialize(new Dictionary<string, string> { ["AR_NM"] = AR_NM });
        Log.Info("GameTest: " + json);
        return json;
    }
}
