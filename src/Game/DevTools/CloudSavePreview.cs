using System.Globalization;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.MainPage;
using Pondrel.Game.Model;
using Pondrel.Game.Online;

namespace Pondrel.Game.DevTools;

/// <summary>
/// Developer view of the cloud-save forms over the home page, opened as the machine's slots open them:
/// "cloud:login" the sign-in (as the home tab's cloud button opens it), "cloud:loading" the progress with its skip,
/// "cloud:error:CODE" a failure, "cloud:select" the choice between a sample cloud copy and this device's,
/// "cloud:warn[:local]" its confirmation, "cloud:signout" and "cloud:reward". "cloud:road[:cloud|:local]" runs the
/// whole game instead and plays the player's road by itself (see <see cref="CloudSaveRoad"/>). Debug builds only.
/// </summary>
public sealed class CloudSavePreview : Component
{
    public static readonly string[] Kinds = { "login", "loading", "error", "select", "warn", "signout", "reward", "road" };

    private string _kind = "select";
    private string[] _words = Array.Empty<string>();
    private float _waited;
    private bool _opened;

    public static Node Build(Scene scene, string arg)
    {
        var words = (arg ?? "").Trim().ToLowerInvariant().Split(':', StringSplitOptions.RemoveEmptyEntries);
        var kind = words.Length > 0 ? words[0] : "select";
        if (Array.IndexOf(Kinds, kind) < 0)
        {
            Log.Error($"CloudSavePreview: unknown form '{kind}'; use {string.Join(", ", Kinds)}. Showing the choice.");
            kind = "select";
        }
        if (kind == "road") return CloudSaveRoad.Build(scene, keepLocal: words.Contains("local"));
        MainPagePreview.Build(scene, 2);
        var node = new Node("CloudSavePreview");
        var view = node.AddComponent<CloudSavePreview>();
        (view._kind, view._words) = (kind, words);
        return node;
    }

    /// <summary>A cloud copy a few days old, further on than a fresh player.</summary>
    public static CS_MyData SampleCloudCopy()
    {
        var day = Extensions.DayStamp(GameClock.LocalNow.AddDays(-3));
        return CS_MyData.FromJson("{\"GameVersion\":67,\"coins\":3450,\"hintCount\":4,\"randomCount\":2,\"backCount\":5,\"level\":120," +
            "\"starCount\":356,\"unlockCount\":12,\"unlockThemeCount\":4,\"time\":" + day.ToString(CultureInfo.InvariantCulture) + "}")!;
    }

    protected override void Update()
    {
        if (_opened || GameHomeLayer.Instance is not { } home) return;
        _waited += Time.unscaledDeltaTime;
        if (_waited < 1.2f) return;
        _opened = true;
        var tool = GameCloudDataSyncTool.GetInstance();
        switch (_kind)
        {
            case "login":
                if (SceneHelper.FindTheChildNode(home.Node, "CloudDataBt") is { } cloud) Press(cloud);
                break;
            case "loading":
                tool.InstanceLoadingPanel();
                break;
            case "error":
                tool.InstanceFailPanel(_words.Length > 1 && int.TryParse(_words[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var code) ? code : 6);
                break;
            case "select":
                tool.InstanceSelectPanel(SampleCloudCopy());
                break;
            case "warn":
                tool.InstanceSelectPanel(SampleCloudCopy());
                // The choice binds its buttons when it starts, a frame later.
                var choice = UIManager.GetInstance().GetCachedForm(GameDef.UILAYER_GAMECLOUDDATASYNCSELECTLAYER);
                var button = _words.Contains("local") ? "LocalBt" : "CloudBt";
                Tween.DelayedCall(0.3f, () =>
                {
                    if (choice != null && !choice.IsDestroyed && SceneHelper.FindTheChildNode(choice.Node, button) is { } bt) Press(bt);
                });
                break;
            case "signout":
                UIManager.GetInstance().ShowUIForms(GameDef.UILAYER_GAMECLOUDDATASIGNOUTLAYER, GameDef.UILAYER_PATH_LAYER_1);
                break;
            case "reward":
                UIManager.GetInstance().ShowUIForms(GameDef.UILAYER_GAMECLOUDDATAREWARDLAYER, GameDef.UILAYER_PATH_LAYER_1);
                break;
        }
    }

    /// <summary>What a tap on the button does, without the tap.</summary>
    internal static void Press(Node button) => EventTriggerListener.Get(button).onClick?.Invoke(button);
}
