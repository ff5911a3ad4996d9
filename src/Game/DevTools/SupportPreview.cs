using System.Globalization;
using Pondrel.Engine;
using Pondrel.Game.Sdk;
using Pondrel.NativeSdk;

namespace Pondrel.Game.DevTools;

/// <summary>
/// Developer view of what the stand-in opens outside the game, over the placeholder board: "support" (or
/// "support:faq") the help centre with a player's facts, "support:rate" the store's rating sheet, "support:social"
/// the maker's social page, "support:settings" the app's settings page, "support:toast" a notification coming due,
/// "support:mail" a mail with attachments put in the outbox. Each opens again a moment after it closes. It runs a
/// stand-in of its own on a folder of its own and touches no player data. Debug builds only.
/// </summary>
public sealed class SupportPreview : Component
{
    public static readonly string[] Kinds = { "faq", "rate", "social", "settings", "toast", "mail" };
    private const float ReopenDelay = 1.5f;

    private DesktopNativeSdk _sdk = null!;
    private string _kind = "faq";
    private float _reopenAt = -1;
    private int _opened;

    public static Node Build(Scene scene, string arg)
    {
        var board = PlaceholderScene.Build(scene);
        if (!Application.IsDebugBuild)
        {
            Log.Warn("SupportPreview: a developer view; not available in a release build.");
            return board;
        }
        var kind = string.IsNullOrWhiteSpace(arg) ? "faq" : arg.Trim().ToLowerInvariant();
        if (Array.IndexOf(Kinds, kind) < 0)
        {
            Log.Error($"SupportPreview: unknown view '{kind}'; use {string.Join(", ", Kinds)}. Showing the help centre.");
            kind = "faq";
        }
        var node = new Node("SupportPreview");
        var preview = node.AddComponent<SupportPreview>();
        preview._kind = kind;
        // A router and a folder of its own: nothing reaches the game's receivers or the player's files.
        var router = new NativeMessageRouter();
        preview._sdk = new DesktopNativeSdk(Path.Combine(Application.StoragePath, "SupportPreview"), messages: router);
        // The support session's calls are heard and logged, as the facade's listeners do.
        foreach (int call in new[] { DesktopSupport.KindSessionBegan, DesktopSupport.KindSessionEnded, DesktopSupport.KindNewMessage })
        {
            string method = "Kind" + call.ToString(CultureInfo.InvariantCulture);
            router.Register(node.Name, method, text => Log.Info($"SupportPreview: support session call {call} '{text}'"));
            ((INativePlatform)preview._sdk.Support).CallVoid("SubscribeCallBackFunctions", call, node.Name, method);
        }
        preview.Open();
        return node;
    }

    private INativePlatform Platform => _sdk;

    private bool IsUp => _kind switch
    {
        "faq" => _sdk.Support.Page != null,
        "rate" or "social" => _sdk.Pages.Page != null,
        "settings" => _sdk.Notifications.SettingsPage != null,
        _ => _sdk.Toasts.Current is { IsClosed: false },
    };

    private void Open()
    {
        _opened++;
        switch (_kind)
        {
            case "rate":
                Platform.CallVoid("sRaAp", MySdkTool.ANDROID_PACK_NAME, MySdkTool.ANDROID_APP_ID);
                break;
            case "social":
                Platform.CallVoid("QVFB", MySdkToolSettings.FacebookPageName, MySdkToolSettings.FacebookPageId);
                break;
            case "settings":
                Platform.CallVoid("QVGTSe");
                break;
            case "toast":
                // Due at once: no days, hours or minutes from now.
                Platform.CallVoid("QVStNca", _opened, 0, 0, 0, "Pondrel misses you!", "Three of a kind are waiting for you in Pondrel. Come and clear the board!");
                break;
            case "mail":
                Platform.CallVoid("mlWMA", MySdkToolSettings.EmergencyEmail, "Pondrel_android_1.0.0_Emergency", "A stand-in emergency mail.", SampleAttachments());
                break;
            default:
                // The help centre belongs to the support helper class, not to the SDK's own.
                ((INativePlatform)_sdk.Support).CallVoid("ShowFAQsWithMetadata", 1, new[] { "userid", "level", "coins" }, new[] { "desktop-preview", "14", "250" }, 3,
                    Array.Empty<string>(), 0);
                break;
        }
    }

    private string[] SampleAttachments()
    {
        var dir = Path.Combine(_sdk.StoragePath, "samples");
        Directory.CreateDirectory(dir);
        var save = Path.Combine(dir, "userdataNoEncrypt.dat");
        var record = Path.Combine(dir, "LoadingProgress.txt");
        File.WriteAllText(save, "{\"id_2\":14}");
        File.WriteAllText(record, "loading stopped at step " + _opened.ToString(CultureInfo.InvariantCulture));
        return new[] { save, record };
    }

    protected override void Update()
    {
        if (IsUp) { _reopenAt = -1; return; }
        if (_reopenAt < 0) { _reopenAt = Time.unscaledTime + ReopenDelay; return; }
        if (Time.unscaledTime < _reopenAt) return;
        _reopenAt = -1;
        Open();
    }

    protected override void OnDestroy() => _sdk?.Dispose();
}
