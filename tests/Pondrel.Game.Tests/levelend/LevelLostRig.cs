/*
 * Builds the setting for tests of a lost level and takes it down again. The constructor puts the
 * recording native platform in place, creates the SDK component, sets the player's level and
 * coins, and registers a mediator that writes down the watched notifications. Tests then open
 * forms, tap and advance time through the forwarding methods, and read the outcome from Sent,
 * Count, BodyOf and Analytics. Much of this state is static, so each rig must be disposed before
 * the next is built.
 */
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Gameplay;
using Pondrel.Game.MainPage;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;
using Pondrel.Game.Tests.App;
using Pondrel.Game.Tests.Framework;

namespace Pondrel.Game.Tests.LevelEnd;

/// <summary>
/// The shipped forms on a headless host, with the notifications they send and the analytics they ask for
/// recorded, a stand-in shop pop-up in the form cache, and a rewarded video always "ready".
/// </summary>
internal sealed class LevelLostRig : IDisposable
{
    /// <summary>
    /// The mediator hears just these names: a notification missing from the list never shows up in
    /// Sent, and a Count of it is 0 even if it was sent.
    /// </summary>
    public static readonly string[] Watched =
    {
        ApplicationFacade.CMD_COIN_CHANGE, ApplicationFacade.CMD_COIN_REFRESH, ApplicationFacade.CMD_SHOP_SCROLLTO_COIN,
        ApplicationFacade.CMD_GAMEPLAY_FAIL, ApplicationFacade.CMD_EVENTGAME_FAIL,
        ApplicationFacade.CMD_GAMEPLAY_REVIVE, ApplicationFacade.CMD_EVENTGAME_REVIVE, ApplicationFacade.CMD_VEDIO_REVIVE,
        ApplicationFacade.CMD_GAMEPLAY_COIN_SKIP, ApplicationFacade.CMD_GAMEFAIL_COIN_SKIP,
        ApplicationFacade.CMD_EVENTGAME_SKIPLEVEL, ApplicationFacade.CMD_EVENTGAME_FAIL_SKIP, ApplicationFacade.CMD_EVENTGAME_PAUSE,
        ApplicationFacade.CMD_GAME_PLAY_ADDSEAT, ApplicationFacade.CMD_SELECTVIEW_ADDINGSEAT, ApplicationFacade.CMD_SELECTVIEW_CHANGEEXTRASEAT,
        ApplicationFacade.CMD_SHOW_COIN_PLUS, ApplicationFacade.CMD_GAMEPLAY_FAIL_REPLAY, ApplicationFacade.CMD_EVENTGAME_FAIL_REPLAY,
    };

    public const string Shop = "GameMainPageShowShopLayer";

    /// <summary>
    /// Field initialisers run before the constructor body, so the forms host already exists when
    /// the platform is swapped.
    /// </summary>
    public readonly FormsRig Forms = new();
    public readonly RecordingNativePlatform Native = new();
    private readonly IDisposable _platform;
    public readonly RecordingMediator Watch;
    public readonly List<(int Id, object? Value)> Analytics = new();
    public readonly MySdkTool Sdk;

    public LevelLostRig(int coins = 0, int level = 12, bool eventLevel = false)
    {
        TestLog.ExpectErrors(KnownErrors.NoRemoteConfigTable);
        _platform = QVSDK.UseScopedPlatform(Native);
        Native.Answer("iCSRVG", 1);
        SesionEventManager.GetInstance();
        Sdk = new Node("MySdkTool").AddComponent<MySdkTool>();
        // Keeps the events of the "TGA" stream and drops the others. The probe is static and holds
        // this rig's list, so Dispose has to clear it.
        MySdkTool.AnalyticsProbe = (stream, id, value) => { if (stream == "TGA") Analytics.Add((id, value)); };
        Model.CurLevel = level;
        // An event level is game index 2, a main level 1.
        Model.CurGameIndex = eventLevel ? 2 : 1;
        Store.SetIntForKey(GameDef.MYCOIN, coins);
        Watch = new RecordingMediator("LevelLostWatch", null, Watched);
        Facade.RegisterMediator(Watch);
        LauguageMgr.GetInstance().LoadLauguageCache((int)GameLauguage.EN);
        Forms.StandIn<GameMainPageShowShopLayer>(Shop);
        Forms.Frames(1);
    }

    public static GameGlobalDataModel Model => GameGlobalDataModel.GetInstance();
    public static UserFileData Store => UserFileData.GetInstance();
    public static ApplicationFacade Facade => ApplicationFacade.GetInstance()!;
    public GameHost Host => Forms.Host;
    public int Coins => Model.MyCoins;

    public T Open<T>(string name, Action<T>? inputs = null) where T : BaseUIForm => Forms.Open(name, inputs);

    public GameMainPageShowShopLayer ShopForm => (GameMainPageShowShopLayer)Forms.UI.GetCachedForm(Shop)!;
    public bool ShopShown => ShopForm.Node.ActiveInHierarchy;

    public bool IsOpen(string name) => Forms.IsOpen(name);

    public string[] Sent => Watch.Received.Select(n => n.Name).ToArray();
    public int Count(string name) => Watch.Received.Count(n => n.Name == name);
    /// <summary>
    /// Gives the body of the latest match and throws if the notification was never received, so
    /// check Count first where it may be absent.
    /// </summary>
    public object? BodyOf(string name) => Watch.Received.Last(n => n.Name == name).Body;

    public void Send(string name, object? body = null) => Facade.SendNotification(name, body);
    public void Frames(int n) => Forms.Frames(n);
    public void Seconds(float s) => Forms.Seconds(s);
    public void Tap(string node) => Host.Tap(node);

    /// <summary>
    /// Resets the static probe and the play layer's tStart flag, which would otherwise leak into
    /// the next test, and releases the platform last, after the forms that may still call it.
    /// </summary>
    public void Dispose()
    {
        MySdkTool.AnalyticsProbe = null;
        Facade.RemoveMediator("LevelLostWatch");
        GamePlayLayer.tStart = false;
        Forms.Dispose();
        _platform.Dispose();
    }
}
