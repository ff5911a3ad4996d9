/*
 * Sets up and drives the reward forms for tests. The constructor installs the recording platform
 * and the analytics probe, writes the starting balance, registers the watching mediator, then
 * loads the language and the preview archives. A test opens a form with Open, moves time with
 * Seconds, presses with Tap or Back, and reads the outcome from Sent, Analytics and Native. The
 * probe and the facade are static, so a rig has to be disposed before the next one is made.
 */
using Pondrel.Engine;
using Pondrel.Game.Content;
using Pondrel.Game.Framework;
using Pondrel.Game.MainPage;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;
using Pondrel.Game.Tests.App;
using Pondrel.Game.Tests.Framework;

namespace Pondrel.Game.Tests.LevelEnd;

/// <summary>
/// The shipped reward forms on a headless host in English, with the notifications they send recorded in order,
/// the analytics they ask for, and stand-ins for the forms they open that have no template yet.
/// </summary>
internal sealed class RewardRig : IDisposable
{
    /// <summary>
    /// A notification that is neither listed here nor passed as alsoWatched does not reach Sent, so
    /// checking that such a one is absent would prove nothing.
    /// </summary>
    public static readonly string[] Watched =
    {
        ApplicationFacade.CMD_COIN_CHANGE, ApplicationFacade.CMD_COIN_REFRESH,
        ApplicationFacade.CMD_GAMEPROPS_BACK_CHANCE_CHANGE, ApplicationFacade.CMD_GAMEPROPS_SHUFFLE_CHANCE_CHANGE,
        ApplicationFacade.CMD_GAMEPROPS_HIT_CHANCE_CHANGE, ApplicationFacade.CMD_THEME_CHANGE, ApplicationFacade.CMD_IMAGE_UNLOCK,
        ApplicationFacade.CMD_CHECK_EVENT_CLAIMREWARD, ApplicationFacade.CMD_TO_MAIN_THEME_BACKGROUND,
        ApplicationFacade.CMD_TO_PLAY_THEME_BACKGROUND, ApplicationFacade.CMD_TO_MAIN_THEME_IMAGE, ApplicationFacade.CMD_TO_THEME_IMAGE,
        ApplicationFacade.CMD_IMAGE_SCORLL_TO_ID, ApplicationFacade.CMD_MAIN_POP_CHECK_LAYER_CLOSE,
        ApplicationFacade.CMD_THEME_UNLOCK, ApplicationFacade.CMD_TO_MAIN_SHOP, ApplicationFacade.CMD_SHOP_NOMORECOINSTIP,
        ApplicationFacade.CMD_SHOP_SCROLLTO_COIN,
    };

    public const string Collection = GameDef.UILAYER_GAMEMAINPAGESHOWTHEMELAYER;
    public const string CloudSync = GameDef.UILAYER_GAMECLOUDDATASYNCLAYER;

    public readonly FormsRig Forms = new();
    public readonly RecordingNativePlatform Native = new();
    private readonly IDisposable _platform;
    public readonly RecordingMediator Watch;
    public readonly List<(int Id, object? Value)> Analytics = new();

    /// <param name="alsoWatched">Further notifications to record.</param>
    public RewardRig(int coins = 0, bool home = true, params string[] alsoWatched)
    {
        _platform = QVSDK.UseScopedPlatform(Native);
        // Keeps the reports of the TGA stream and drops those of other streams.
        MySdkTool.AnalyticsProbe = (stream, id, value) => { if (stream == "TGA") Analytics.Add((id, value)); };
        Model.IfInMainLayer = home;
        // Written to the store and not sent as a change, before the watcher is registered, so the
        // starting balance leaves no trace in Sent.
        Store.SetIntForKey(GameDef.MYCOIN, coins);
        Watch = new RecordingMediator("RewardWatch", null, Watched.Concat(alsoWatched).ToArray());
        Facade.RegisterMediator(Watch);
        LauguageMgr.GetInstance().LoadLauguageCache((int)GameLauguage.EN);
        Forms.StandIn<GameMainPageShowThemeLayer>(Collection);
        LoadPreviews();
        Forms.Frames(1);
    }

    /// <summary>The archives of the picture sets' icons and the themes' previews, and the tools that read them.</summary>
    private void LoadPreviews()
    {
        // A set of names and not a counter, so an archive that is reported twice cannot stand in
        // for the other one.
        var loaded = new HashSet<string>();
        AssetManager.GetInstance().LoadArchive(GameDef.UILAYER_PATH_IMAGE, GameDef.UILAYER_PATH_IMAGE, n => loaded.Add(n));
        AssetManager.GetInstance().LoadArchive(GameDef.UILAYER_PATH_BACKGROUND, "themeicon", n => loaded.Add(n));
        // Runs the host frame by frame until both archives are in. The tools that read them are
        // added after this, so they start with the pictures at hand.
        Waiting.Until(() => loaded.Count >= 2, () => Forms.Frames(1), "the picture and theme icon archives");
        ImagesUpdateTool.EnsureInScene();
        BackgroundUpdateTool.EnsureInScene();
    }

    public static GameGlobalDataModel Model => GameGlobalDataModel.GetInstance();
    public static UserFileData Store => UserFileData.GetInstance();
    public static ApplicationFacade Facade => ApplicationFacade.GetInstance()!;

    /// <summary>
    /// The inputs action sets fields on the form, as the VIP coin tests do with HideTarget.
    /// </summary>
    public T Open<T>(string name, Action<T>? inputs = null) where T : BaseUIForm => Forms.Open(name, inputs);

    public bool IsOpen(string name) => Forms.IsOpen(name);
    /// <summary>
    /// Null when the form is not open, even if it is still cached, and also when the cached form is
    /// not a T.
    /// </summary>
    public T? Shown<T>(string name) where T : BaseUIForm => IsOpen(name) ? Forms.UI.GetCachedForm(name) as T : null;

    public string[] Sent => Watch.Received.Select(n => n.Name).ToArray();
    /// <summary>What was sent, as "name body" texts.</summary>
    public string[] SentWithBodies => Watch.Received.Select(n => n.Body == null ? n.Name : n.Name + " " + n.Body).ToArray();

    public static Node? Find(BaseUIForm form, string name) => SceneHelper.FindTheChildNode(form.Node, name);
    /// <summary>
    /// A missing node and a node without a Text both give null, so a comparison fails with a
    /// readable message and not with an exception.
    /// </summary>
    public static string? TextOf(BaseUIForm form, string name) => Find(form, name)?.GetComponent<Text>()?.Value;

    public void Frames(int n) => Forms.Frames(n);
    public void Seconds(float s) => Forms.Seconds(s);
    public void Tap(string node) => Forms.Host.Tap(node);
    public void Tap(Node node) => Forms.Host.Tap(node);

    public void Back()
    {
        // Two frames follow the key, so the press has been handled before the test looks, and two
        // calls count as two separate presses.
        Forms.Backend.PressBack();
        Forms.Frames(2);
    }

    public void Dispose()
    {
        MySdkTool.AnalyticsProbe = null;
        Facade.RemoveMediator("RewardWatch");
        // The forms go before the platform scope, so native calls made while they close still land
        // in the recorder.
        Forms.Dispose();
        _platform.Dispose();
    }
}
