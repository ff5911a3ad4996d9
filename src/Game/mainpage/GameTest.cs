using Pondrel.Engine;

namespace Pondrel.Game;

/// <summary>
/// The developer switches. They can be turned on only in a debug build with the developer switch on;
/// in a release build they stay off.
/// </summary>
public sealed class GameTest : Component
{
    private static GameTest? _ins;
    private bool _mainStageSkipTest;
    private bool _downLoadConfigTest;
    private bool _homePageTest;
    private bool _openEvent;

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

    /// <summary>Set by the developer command line or panel.</summary>
    public static bool DeveloperSwitch;

    private static bool Allowed => Application.IsDebugBuild && DeveloperSwitch;

    /// <summary>Developer log lines are written.</summary>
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
}
