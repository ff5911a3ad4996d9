using Pondrel.Engine;
using Pondrel.Game.Content;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.Online;

/// <summary>
/// The player's side of cloud save: it binds the machine's eight slots to the cloud-save forms and, after a
/// restore, refreshes the whole game from the restored save. One for the whole run, on its own object.
/// </summary>
public sealed class GameCloudDataSyncTool : Component
{
    public const string NodeName = "_GameCloudDataSyncTool";

    private static readonly ServiceSlot<GameCloudDataSyncTool> InstanceSlot = new();
    private static GameCloudDataSyncTool? _instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    /// <summary>The theme in use before a restore.</summary>
    public int tmpThemeIndex;
    /// <summary>Where the current sign-in started: 1 home, 2 coin purchase, 3 after a win, 4 settings.</summary>
    public int LoginIndex = 1;

    /// <summary>Where the current sign-in started, without making the tool.</summary>
    public static int CurrentLoginIndex =>
        _instance != null && !_instance.IsDestroyed && _instance.Node.Scene == Scene.Current ? _instance.LoginIndex : GameCloudDataSyncLayer.FromHome;

    public static GameCloudDataSyncTool GetInstance()
    {
        if (_instance == null || _instance.IsDestroyed || _instance.Node.Scene != Scene.Current)
        {
            var node = new Node(NodeName);
            node.SetParent(Scene.Current.PersistentRoot);
            _instance = node.AddComponent<GameCloudDataSyncTool>();
        }
        return _instance;
    }

    // Bound as soon as the tool exists: the loading screen starts a sync in the frame it asks for the tool.
    protected override void Awake()
    {
        CloudSyncManager.InstanceLoginPanel = InstanceLoginPanel;
        CloudSyncManager.InstanceLoadingPanel = InstanceLoadingPanel;
        CloudSyncManager.CloseLoadingPanel = CloseLoadingPanel;
        CloudSyncManager.InstanceFailPanel = InstanceFailPanel;
        CloudSyncManager.InstanceSelectPanel = InstanceSelectPanel;
        CloudSyncManager.LoginSuccessCallback = LoginSuccessCallback;
        CloudSyncManager.CloudSyncSucCallback = CloudSyncSucCallback;
        CloudSyncManager.CloudSyncEndCallback = CloudSyncEndCallback;
    }

    /// <summary>The local switch of the feature: always on.</summary>
    public static bool IfLocalOpen() => true;

    /// <summary>Cloud save is switched on remotely and nobody is signed in: the game may offer the sign-in form.</summary>
    public static bool IfOpenCloudSyn()
    {
        long value = QVSDK.getFireBaseCfgLong(CS_ConfigTable.cs_serverDataAndroid);
        Log.Info("CheckCloudSync " + value);
        return value == 1 && CloudSyncManager.GetCurLoginType() == CSLoginType.None;
    }

    private static GameGlobalDataModel Model => GameGlobalDataModel.GetInstance();
    private static UIManager UI => UIManager.GetInstance();

    private static T? Open<T>(string name) where T : BaseUIForm
    {
        var form = UI.ShowUIForms(name, GameDef.UILAYER_PATH_LAYER_1)?.GetComponent<T>();
        if (form == null) Log.Warn($"GameCloudDataSyncTool: {name} did not open.");
        return form;
    }

    // ---------- the slots ----------

    public void InstanceLoginPanel()
    {
        Open<GameCloudDataSyncLayer>(GameDef.UILAYER_GAMECLOUDDATASYNCLAYER);
        tmpThemeIndex = Model.ThemeIndex;
    }

    public void InstanceLoadingPanel() => Open<GameCloudDataSyncLoadingLayer>(GameDef.UILAYER_GAMECLOUDDATASYNCLOADINGLAYER);

    public void CloseLoadingPanel() => UI.CloseUIFormsAndClearCatch(GameDef.UILAYER_GAMECLOUDDATASYNCLOADINGLAYER);

    public void InstanceFailPanel(int errorCode)
    {
        var form = Open<GameCloudDataSyncErrorLayer>(GameDef.UILAYER_GAMECLOUDDATASYNCERRORLAYER);
        if (form != null) form.ErrorCode = errorCode;
    }

    public void InstanceSelectPanel(CS_MyData cloud)
    {
        tmpThemeIndex = Model.ThemeIndex;
        var form = Open<GameCloudDataSyncSelectLayer>(GameDef.UILAYER_GAMECLOUDDATASYNCSELECTLAYER);
        if (form != null) form.CurCloudData = cloud;
    }

    /// <summary>The first good sync with Facebook on this save earns the sign-in reward; Google earns none.</summary>
    public void LoginSuccessCallback()
    {
        var store = UserFileData.GetInstance();
        if (store.GetBoolForKey(GameDef.LOGIN_REWARD, false) || CloudSyncManager.GetCurLoginType() != CSLoginType.FaceBook) return;
        store.SetBoolForKey(GameDef.LOGIN_REWARD, true);
        Open<GameCloudDataRewardLayer>(GameDef.UILAYER_GAMECLOUDDATAREWARDLAYER);
    }

    /// <summary>After a restore: the game takes its texts, state, theme, badges and counters from the restored save.</summary>
    public void CloudSyncSucCallback()
    {
        var model = Model;
        var language = model.CurLanguage;
        try { LauguageMgr.GetInstance().LoadLauguageCache((int)language); }
        catch (JsonAnlysisException e) { Log.Error($"GameCloudDataSyncTool: the language table is unreadable: {e.Message}"); }
        ModelHooks.EventLanguage(language);
        ApplicationFacade.Notify(ApplicationFacade.RefreshLanguage);

        model.ReFreshCloudData();

        int theme = model.ThemeIndex;
        if (theme != tmpThemeIndex)
        {
            ApplicationFacade.Notify(ApplicationFacade.ThemeChange, theme);
            var backgrounds = BackgroundUpdateTool.GetInstance();
            if (backgrounds != null) backgrounds.LoadBackground(theme);
            else Log.Warn($"GameCloudDataSyncTool: no background tool; theme {theme} shows from the next start.");
        }

        var tips = GameRedTipHelper.GetInstance();
        tips.TriggerTip(RedTipIndex.ImageNewTip);
        tips.TriggerTip(RedTipIndex.ThemeNewTip);

        ApplicationFacade.Notify(ApplicationFacade.CoinRefresh);
        ApplicationFacade.Notify(ApplicationFacade.StarRefresh);
        ApplicationFacade.Notify(ApplicationFacade.CloudDataRefreshFirst);
        ApplicationFacade.Notify(ApplicationFacade.CloudDataRefresh);
        if (GamePlayImageHelper.HasInstance) GamePlayImageHelper.GetInstance().ReSetSelectImage();
        ApplicationFacade.Notify(ApplicationFacade.MainPopCheck);
    }

    /// <summary>After every end of a sync: a signed-in account hides the home tab's cloud button.</summary>
    public void CloudSyncEndCallback()
    {
        if (CloudSyncManager.GetCurLoginType() != CSLoginType.None) ApplicationFacade.Notify(ApplicationFacade.CloudSignInSuc);
    }
}
