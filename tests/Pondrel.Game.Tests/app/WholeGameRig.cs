using System.Globalization;
using Pondrel.ContentHost;
using Pondrel.Engine;
using Pondrel.NativeSdk;

namespace Pondrel.Game.Tests.App;

/// <summary>
/// The whole game, headless, as a player starts it: a fresh data folder (with the player's level written as a save
/// would hold it), the desktop stand-in SDK with its ad banner shown or not, the hosted content served, a window of
/// the given size. Tests drive it by tapping what is on screen.
/// </summary>
public sealed class WholeGameRig : IDisposable
{
    private static readonly string Hosted = Path.Combine(AppContext.BaseDirectory, "StreamingAssets", "HostedContent");
    private readonly GameStateSandbox _state;
    private readonly string _oldStreaming = Application.StreamingPath;
    private readonly string _oldAddress = ContentHostSettings.ContentAddress;
    private readonly ContentServer _server;
    private readonly DesktopNativeSdk _sdk;
    private readonly IDisposable _scope;

    /// <summary>The warnings logged while the game ran.</summary>
    public List<string> Warnings { get; } = new();

    public GameHost Host { get; }
    public HeadlessBackend Backend { get; }
    public bool Banner { get; }

    /// <param name="banner">Whether the stand-in fills banners ("always") or never does.</param>
    /// <param name="playerLevel">The main level the player has reached; 1 is a new player.</param>
    /// <param name="prepare">More of the save, written before the game starts.</param>
    public WholeGameRig(bool banner, int width = 1080, int height = 1920, int playerLevel = 1, Action? prepare = null)
    {
        TestLog.ExpectErrors(KnownErrors.TablesNotShippedYet);
        Banner = banner;
        Log.Written += NoteWarning;
        GameReset.Reset();
        _state = new GameStateSandbox();
        if (playerLevel > 1 || prepare != null)
        {
            // The first start's defaults are laid down first, as a player who got this far had them.
            _ = GameStateSandbox.Model;
            if (playerLevel > 1) GameStateSandbox.Model.CurLevel = playerLevel;
            prepare?.Invoke();
            _state.Restart();
        }
        var sdkFolder = Path.Combine(_state.Dir, DesktopNativeSdk.FolderName);
        Directory.CreateDirectory(sdkFolder);
        File.WriteAllText(Path.Combine(sdkFolder, AdFillSettings.FileName),
            "{ \"banner\": \"" + (banner ? "always" : "never") + "\", \"interstitial\": \"never\" }");

        Application.StreamingPath = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        GameGlobalDataModel.SystemCulture = () => CultureInfo.GetCultureInfo("en-US");
        _server = new ContentServer(Hosted);
        _server.Start();
        ContentHostSettings.ContentAddress = _server.BaseAddress;
        AssetArchive.UnloadAll(true);
        ABManifestLoader.Reset();
        _sdk = new DesktopNativeSdk(_state.Dir, new DesktopNativeSdkOptions { CountryCode = "US", AvailableMemoryMb = 4096, NetworkConnected = true }, new NativeMessageRouter());
        _scope = QVSDK.UseScopedPlatform(_sdk);
        Backend = new HeadlessBackend(width: width, height: height);
        Host = new GameHost(Backend, GameReset.Reset());
        Screen.SetResolution(width, height);
        GameScene.Build(Scene.Current);
    }

    public static GameGlobalDataModel Model => GameGlobalDataModel.GetInstance();
    public static UIManager Forms => UIManager.GetInstance();

    /// <summary>Runs frames until <paramref name="done"/> holds (a minute of real time at most).</summary>
    public void Until(Func<bool> done, string what) => Waiting.Until(done, Host.RunFrame, what);

    public void Seconds(float seconds) => Host.RunSeconds(seconds);

    public void Frames(int n) => Host.Run(n);

    public void Tap(Node node) => Host.Tap(node);

    public void Tap(string name) => Host.Tap(name);

    /// <summary>The form of that name when it is open and shown.</summary>
    public static T? Shown<T>(string name) where T : BaseUIForm =>
        Forms.GetCachedForm(name) is T f && !f.IsDestroyed && f.Node.ActiveInHierarchy ? f : null;

    /// <summary>An active node of that name under <paramref name="root"/>, or a failure naming what was looked for.</summary>
    public static Node Part(Node root, string name) =>
        root.SelfAndDescendants().FirstOrDefault(n => n.Name == name && n.ActiveInHierarchy)
        ?? throw new InvalidOperationException($"No active '{name}' under '{root.Path}'.");

    /// <summary>Starts the game and waits for the main page, closing what pops up over it on the way.</summary>
    public void ToMainPage()
    {
        Until(() => Model.IfLoadAllSuc && Shown<GameMainLayer>(GameDef.UILAYER_GAMEMAIN) != null, "the main page");
        DismissPopUps();
        // A pop-up's "OK" may have taken the player to another tab.
        if (Shown<GameHomeLayer>(GameDef.UILAYER_GAMEHOME) == null)
        {
            Tap("HomeBt");
            DismissPopUps();
        }
    }

    /// <summary>The pop-up forms shown now, newest last.</summary>
    public static List<BaseUIForm> PopUps() =>
        Scene.Current.Roots.SelectMany(r => r.SelfAndDescendants())
            .Select(n => n.GetComponent<BaseUIForm>())
            .Where(f => f != null && !f.IsDestroyed && f.Node.ActiveInHierarchy && f.CurrentUIType.UIForms_Type == UIFormType.PopUp)
            .Select(f => f!).ToList();

    private static readonly string[] CloseButtons = { "CloseBt", "Close", "CloseBtn", "CloseButton", "OkBt", "OKBt", "NoBt", "LaterBt" };

    /// <summary>Closes the pop-ups the main page shows on its own, as a player would: the back key, else the close button.</summary>
    public void DismissPopUps()
    {
        int quiet = 0;
        for (int round = 0; round < 40 && quiet < 3; round++)
        {
            Seconds(0.7f);
            var shown = PopUps();
            if (shown.Count == 0) { quiet++; continue; }
            quiet = 0;
            Close(shown[^1]);
        }
    }

    /// <summary>Closes the pop-up as a player would: the back key, else its close button.</summary>
    public void Close(BaseUIForm top)
    {
        Backend.PressBack();
        Seconds(0.7f);
        if (top.IsDestroyed || !top.Node.ActiveInHierarchy) return;
        var close = top.Node.SelfAndDescendants().FirstOrDefault(n => n.ActiveInHierarchy && CloseButtons.Contains(n.Name));
        if (close == null) throw new InvalidOperationException($"The pop-up {top.Node.Name} takes neither the back key nor has a close button.");
        Tap(close);
    }

    private void NoteWarning(LogLevel level, string message)
    {
        if (level == LogLevel.Warning) lock (Warnings) Warnings.Add(message);
    }

    public void Dispose()
    {
        Log.Written -= NoteWarning;
        Scene.Current.SendApplicationQuit();
        Host.Dispose();
        _scope.Dispose();
        _sdk.Dispose();
        AssetArchive.UnloadAll(true);
        ABManifestLoader.Reset();
        GameReset.Reset();
        ContentHostSettings.ContentAddress = _oldAddress;
        Application.StreamingPath = _oldStreaming;
        _server.Dispose();
        _state.Dispose();
    }
}
