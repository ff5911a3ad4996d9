/*
 * Carries messages from a native privacy page to actions kept by name in a static table. Start
 * fixes the node's scene path, gives it to the plug-in and registers the same path with the
 * message router, so it must run before OpenPrivacyWeb has any effect. Messages come either as one
 * "action?argument" string or under an action's own name, and both ways end in Invoke. The table
 * and the current component are shared through Held, which lets the static handlers reach
 * PageOpen, the flag a deletion request depends on.
 */
using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Sdk;

/// <summary>
/// The game's side of the privacy web page: registered with the page's plug-in under its place in the scene, it opens
/// the page and runs what the page's script asks for — report its state, delete the player's data, write to the
/// privacy contact. A deletion is taken only from the page the game opened, and only once the player confirmed it in
/// the game.
/// </summary>
public sealed class WebViewTools : Component
{
    /// <summary>
    /// These names serve both as router method names and as keys of the action table, so a sender
    /// must match them exactly, "OpenWebSate" included.
    /// </summary>
    public const string OPEN_WEB_STATE = "OpenWebSate";
    public const string DELETE_PLAYER_DATA = "DeletePlayerData";
    public const string OPEN_EMAIL = "OpenEmail";
    public const string JsCallMethod = "OnJsCall";
    public const float QuitDelay = 0.5f;

    private static readonly ServiceSlot<HeldState> Held = new(() => new HeldState());

    private sealed class HeldState
    {
        public readonly Dictionary<string, Action<string?>> jsActionsDic = new();
        public WebViewTools? _current;
    }

    /// <summary>
    /// Asks Held at each access instead of keeping a reference, so readers and writers use the
    /// state the slot holds at that moment.
    /// </summary>
    private static Dictionary<string, Action<string?>> jsActionsDic => Held.Get().jsActionsDic;
    private static WebViewTools? _current { get => Held.Get()._current; set => Held.Get()._current = value; }

    public ViewTools? viewTools;
    private string _path = "";

    /// <summary>The privacy page this game opened is showing: only it may ask for a deletion.</summary>
    public bool PageOpen { get; private set; }

    protected override void Start()
    {
        // Reparenting comes before PathOf because the path includes the ancestors' names; taken
        // earlier, it would lack the persistent root.
        if (Node.Parent == null) Node.SetParent(Scene.PersistentRoot);
        _path = PathOf(Node);
        _current = this;
        viewTools = new AndroidViewTools(_path);
        RegistJsInterfaceAction(OPEN_WEB_STATE, OpenWebState_GameCallback);
        RegistJsInterfaceAction(DELETE_PLAYER_DATA, DeletePlayerData_GameCallback);
        RegistJsInterfaceAction(OPEN_EMAIL, OpenEmail_GameCallback);
        var router = NativeMessageRouter.Shared;
        router.Register(_path, JsCallMethod, OnJsCall);
        router.Register(_path, OPEN_WEB_STATE, OpenWebSate);
        router.Register(_path, DELETE_PLAYER_DATA, DeletePlayerData);
        router.Register(_path, OPEN_EMAIL, OpenEmail);
    }

    protected override void OnDestroy()
    {
        if (_path.Length > 0) NativeMessageRouter.Shared.Unregister(_path);
        // A newer component may have taken over _current by now; the check keeps its entry.
        if (_current == this) _current = null;
    }

    private static string PathOf(Node node)
    {
        var names = new List<string>();
        // Collects names from the node upwards, hence the reversal: a node Web under Root gives
        // Web, Root and then "Root/Web".
        for (var n = node; n != null; n = n.Parent) names.Add(n.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    /// <summary>
    /// Assigning by key replaces an earlier handler of that name, so a second component's Start
    /// does not throw as Add would.
    /// </summary>
    public static void RegistJsInterfaceAction(string interfaceName, Action<string?> action) => jsActionsDic[interfaceName] = action;

    public void OpenPrivacyWeb(string path, string isGdpr, string language, string privacyUrl)
    {
        if (viewTools == null) return;
        // Set before the plug-in call, so a message arriving while the page opens already finds
        // the flag true.
        PageOpen = true;
        viewTools.OpenPrivacyWeb(path, isGdpr, language, privacyUrl);
    }

    // ---------- messages from the page ----------

    /// <summary>"action?argument" (or just "action"); an action nobody registered is ignored.</summary>
    public void OnJsCall(string msg)
    {
        MySdkTool.MyDebugLog("WebViewTools:OnJsCall " + msg);
        try
        {
            // Only the first '?' splits: "OpenEmail?a?b" gives the argument "a?b", "OpenEmail?" an
            // empty one and "OpenEmail" null. The catch below also covers what a handler throws.
            int q = msg.IndexOf('?', StringComparison.Ordinal);
            var action = q < 0 ? msg : msg[..q];
            string? argument = q < 0 ? null : msg[(q + 1)..];
            Invoke(action, argument);
        }
        catch (Exception e) { Log.Warn($"WebViewTools：Wrong JS Msg [{msg}] {e.Message}"); }
    }

    public void OpenWebSate(string msg)
    {
        Invoke(OPEN_WEB_STATE, msg);
        Log.Info("WebViewTools:open web state:" + msg);
    }

    public void DeletePlayerData(string msg)
    {
        Invoke(DELETE_PLAYER_DATA, msg);
        Log.Info("WebViewTools:Delete Player Data:" + msg);
    }

    public void OpenEmail(string msg)
    {
        Invoke(OPEN_EMAIL, msg);
        Log.Info("WebViewTools:openEmail:" + msg);
    }

    internal static void Invoke(string action, string? argument)
    {
        if (jsActionsDic.TryGetValue(action, out var handler)) handler(argument);
        else MySdkTool.MyDebugLog("WebViewTools: no action " + action);
    }

    // ---------- the actions ----------

    private static void OpenWebState_GameCallback(string? state)
    {
        Log.Info("OpenWebState_GameCallback:" + state);
        // Only the exact text "closed" ends the page's right to ask for a deletion; other states,
        // null included, leave the flag as it was.
        if (state == "closed" && _current != null) _current.PageOpen = false;
    }

    private static void DeletePlayerData_GameCallback(string? msg)
    {
        Log.Info("DeletePlayerData_GameCallback:" + msg);
        if (_current is not { PageOpen: true })
        {
            Log.Warn("WebViewTools: a request to delete the player's data came from no privacy page the game opened; ignored.");
            return;
        }
        var ask = UIManager.GetInstance().ShowUIForms(GameDef.UILAYER_DELETEDATAPOPLAYER, GameDef.UILAYER_PATH_LAYER_1)?.GetComponent<DeleteDataPopLayer>();
        if (ask == null)
        {
            Log.Warn("WebViewTools: the deletion's question could not open; nothing is deleted.");
            return;
        }
        // Nothing is deleted here: the request only hands DeleteAndQuit to the question's layer as
        // its Confirmed action.
        ask.Confirmed = DeleteAndQuit;
    }

    private static void DeleteAndQuit()
    {
        if (AccountDeletion.Run())
        {
            // The quit waits QuitDelay after a successful deletion; a failed one skips it, and the
            // game runs on with a tip if a canvas is found.
            Tween.DelayedCall(QuitDelay, Application.Quit);
            return;
        }
        var canvas = Scene.Current.FindWithTag(SysDefine.SYS_TAG_CANVAS);
        if (canvas != null) FloatingTip.Show(FloatingTip.PopTip, canvas, LauguageMgr.GetInstance().ShowText("delete_failed") ?? "");
    }

    private static void OpenEmail_GameCallback(string? msg)
    {
        Log.Info("OpenEmail_GameCallback:" + msg);
        MySdkTool.PrivacySendEmail();
    }
}
