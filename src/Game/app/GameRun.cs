using Pondrel.Engine;
using Pondrel.Game.Content;
using Pondrel.Game.Framework;
using Pondrel.Game.Gameplay;
using Pondrel.Game.Model;
using Pondrel.Game.Online;
using Pondrel.Game.Sdk;

namespace Pondrel.Game.App;

/// <summary>
/// The start-up object of the one scene: brings up the singletons, loads the five start-up archives, loads the
/// tables, starts the remote-configuration reads and opens the logo; then, for the whole run, checks each frame
/// whether the consent form is due and handles pause, resume and quit.
/// </summary>
public sealed class GameRun : Component
{
    /// <summary>Below this available-memory figure the screen resolution is halved.</summary>
    public const long LowMemoryThreshold = 512;
    public static readonly string[] StartUpArchives =
    {
        GameDef.UILAYER_PATH_CSVCONFIG, GameDef.UILAYER_PATH_JSONCONFIG, GameDef.UILAYER_PATH_COMMON,
        GameDef.UILAYER_PATH_LOADING, GameDef.UILAYER_PATH_SYS,
    };

    /// <summary>The start-up archives' files ("folder/name.ab").</summary>
    public static IEnumerable<string> StartUpArchiveFiles => StartUpArchives.Select(a => a + "/" + a + AssetManager.ArchiveSuffix);

    /// <summary>
    /// While the window opens: reads the start-up archives' files on a worker and builds there the templates the
    /// first frames copy (the root canvas, the logo and the loading screen). The archives are still asked for in Start.
    /// </summary>
    public static void ReadArchivesAhead() => Task.Run(() => ArchiveReadAhead.Start(StartUpArchiveFiles, read =>
    {
        foreach (var (archive, template) in FirstTemplates)
            read(archive + "/" + archive + AssetManager.ArchiveSuffix)?.BuildAhead(template, typeof(Node), read);
        return true;
    }));

    private static readonly (string Archive, string Template)[] FirstTemplates =
    {
        (SysDefine.SYS_UI_CANVASROOT, SysDefine.SYS_PATH_CANVAS), (GameDef.UILAYER_PATH_LOADING, GameDef.UILAYER_GAMELOGO),
        (GameDef.UILAYER_PATH_LOADING, GameDef.UILAYER_GAMELOADING),
    };

    private readonly bool[] _ifLoadData = new bool[5];
    private bool _ifLoad;

    public bool IfLoad => _ifLoad;
    public IReadOnlyList<bool> LoadFlags => _ifLoadData;

    protected override void Awake()
    {
        int scale = 1;
        if (QVSDK.getAvailMemory() < LowMemoryThreshold)
        {
            Screen.SetResolution(Screen.Width / 2, Screen.Height / 2);
            scale = 2;
        }
        Input.MultiTouchEnabled = false;

        MySdkToolExtra.GetInstance();
        GameDef.GetInstance();
        var model = GameGlobalDataModel.GetInstance();
        model.ScreenAdaptScale = scale;

        ApplicationFacade.Current.Launch();

        AudioHelper.GetInstance();
        FirebaseConfigHelper.GetInstance();
        SesionEventManager.GetInstance();

        TweenSettings.SetCapacity(500);
        TweenSettings.SequenceCapacity = 50;
        TweenSettings.SmoothDeltaTime = true;
        TweenSettings.MaxSmoothUnscaledTime = 0.02f;
    }

    /// <summary>How many frames the start-up's waits on its loads (before the logo, and the loading screen's) may run unpaced.</summary>
    public const int UnpacedWaits = 60;

    protected override void Start()
    {
        // The logo waits on these archives, which end a frame at a time: no frame waits out the frame rate meanwhile.
        Application.UnpacedFor(UnpacedWaits);
        DownloadConfig.GetInstance();
        DownloadManager.GetInstance();
        var assets = AssetManager.GetInstance();
        assets.LoadArchive(GameDef.UILAYER_PATH_CSVCONFIG, GameDef.UILAYER_PATH_CSVCONFIG, LoadCSVComplete);
        assets.LoadArchive(GameDef.UILAYER_PATH_JSONCONFIG, GameDef.UILAYER_PATH_JSONCONFIG, LoadJSONComplete);
        assets.LoadArchive(GameDef.UILAYER_PATH_COMMON, GameDef.UILAYER_PATH_COMMON, LoadCommonComplete);
        assets.LoadArchive(GameDef.UILAYER_PATH_LOADING, GameDef.UILAYER_PATH_LOADING, LoadloadingComplete);
        assets.LoadArchive(GameDef.UILAYER_PATH_SYS, GameDef.UILAYER_PATH_SYS, LoadSysComplete);
    }

    // Only the archive itself counts, not one of its dependencies: a dependency loaded first (the sprites under
    // "common") must not let the forms ask for a canvas that is still being read.
    public void LoadCSVComplete(string name) => Loaded(name, GameDef.UILAYER_PATH_CSVCONFIG, 0);
    public void LoadJSONComplete(string name) => Loaded(name, GameDef.UILAYER_PATH_JSONCONFIG, 1);
    public void LoadCommonComplete(string name) => Loaded(name, GameDef.UILAYER_PATH_COMMON, 2);
    public void LoadloadingComplete(string name) => Loaded(name, GameDef.UILAYER_PATH_LOADING, 3);
    public void LoadSysComplete(string name) => Loaded(name, GameDef.UILAYER_PATH_SYS, 4);

    private void Loaded(string name, string archive, int slot)
    {
        if (name == archive + "/" + archive + AssetManager.ArchiveSuffix) _ifLoadData[slot] = true;
    }

    protected override void Update() => LoadGame();

    private void LoadGame()
    {
        if (!_ifLoad)
        {
            foreach (var flag in _ifLoadData) if (!flag) return;
            _ifLoad = true;
            var model = GameGlobalDataModel.GetInstance();
            model.LoadConfig();
            var remote = FirebaseConfigHelper.GetInstance();
            remote.LocalConfig();
            MySdkTool.GetInstance()?.GetSDKConfig();
            remote.RemoteConfig();
            model.CheckFirebaseConfig();
            Tween.Sequence()
                .AppendInterval(15).AppendCallback(remote.RemoteConfig)
                .AppendInterval(5).AppendCallback(remote.RemoteConfig)
                .AppendInterval(5).AppendCallback(() => { remote.RemoteConfig(); remote.RemoteConfigEnd(); });
            UIManager.GetInstance().ShowUIForms(GameDef.UILAYER_GAMELOGO, GameDef.UILAYER_PATH_LOADING);
            AttTool.GetInstance();
        }
        CheckConsentForm();
    }

    private static void CheckConsentForm()
    {
        var att = AttTool.GetInstance();
        var sdk = MySdkTool.GetInstance();
        if (sdk == null || !att.CanCheckGDPR || sdk.CheckGDPRindex != 1) return;
        att.CanCheckGDPR = false;
        sdk.CheckGDPRindex = -1;
        UIManager.GetInstance().ShowUIForms(GameDef.UILAYER_GAMEGDPR, GameDef.UILAYER_PATH_SYS);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            Log.Info("GameRun: paused");
            if (MySdkTool.GetInstance() is { } sdk) sdk.GameResumeTime = GameGlobalDataModel.GetInstance().GetCurSec();
            MySdkTool.MyTGAEventTrigger(52);
            GamePlayLayer.tStart = false;
            UserFileData.GetInstance().SetFloatForKey(GamePlayLayer.ONCE_GAME_TIME, GamePlayLayer.gameTime);
            CloudSyncManager.SendWaitingUploadSoon(quitting: false);
        }
        else
        {
            Log.Info("GameRun: resumed");
            MySdkTool.GetInstance()?.GameResume();
            GamePlayLayer.tStart = true;
        }
    }

    protected override void OnApplicationQuit()
    {
        UserFileData.GetInstance().OnAppQuitUserFileData();
        CloudSyncManager.SendWaitingUploadSoon(quitting: true);
    }
}
