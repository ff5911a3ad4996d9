using Pondrel.Engine;
using Pondrel.NativeSdk;

namespace Pondrel.Game.DevTools;

/// <summary>
/// Developer view of the stand-in's ads: the placeholder board with one kind of ad over it ("interstitial",
/// "rewarded" or "banner"), opened again a moment after it closes so it can be watched and skipped by hand.
/// It talks to its own stand-in and touches no player data. Debug builds only.
/// </summary>
public sealed class AdOverlayPreview : Component
{
    public static readonly string[] Kinds = { "interstitial", "rewarded", "banner" };
    private const float ReopenDelay = 1.5f;

    private DesktopNativeSdk _sdk = null!;
    private string _kind = "";
    private float _reopenAt = -1;

    public static Node Build(Scene scene, string kind)
    {
        var board = PlaceholderScene.Build(scene);
        if (!Application.IsDebugBuild)
        {
            Log.Warn("AdOverlayPreview: a developer view; not available in a release build.");
            return board;
        }
        kind = (kind ?? "").Trim().ToLowerInvariant();
        if (Array.IndexOf(Kinds, kind) < 0)
        {
            Log.Error($"AdOverlayPreview: unknown ad kind '{kind}'; use {string.Join(", ", Kinds)}. Showing the interstitial.");
            kind = "interstitial";
        }
        var node = new Node("AdOverlayPreview");
        var preview = node.AddComponent<AdOverlayPreview>();
        preview._kind = kind;
        // A router of its own: the preview's messages never reach the game's receivers.
        preview._sdk = new DesktopNativeSdk(Application.StoragePath, messages: new NativeMessageRouter());
        preview.Open();
        return node;
    }

    private INativePlatform Platform => _sdk;

    private void Open()
    {
        switch (_kind)
        {
            case "banner":
                Platform.CallVoid("iBNav", new[] { "preview" }, 1, 1, 0);
                Platform.CallVoid("shB");
                break;
            case "rewarded":
                Platform.CallVoid("iRVG", new object[] { new[] { "preview" }, 1 });
                Platform.CallVoid("shRVG", "Revive");
                break;
            default:
                Platform.CallVoid("iIG", new object[] { new[] { "preview" }, 1 });
                Platform.CallText("shIG", "End");
                break;
        }
    }

    protected override void Update()
    {
        bool up = _kind == "banner" ? _sdk.Ads.Banner != null : _sdk.Ads.FullScreen != null;
        if (up) { _reopenAt = -1; return; }
        if (_reopenAt < 0) { _reopenAt = Time.unscaledTime + ReopenDelay; return; }
        if (Time.unscaledTime < _reopenAt) return;
        _reopenAt = -1;
        if (_kind == "banner") Platform.CallVoid("shB");
        else if (_kind == "rewarded") Platform.CallVoid("shRVG", "Revive");
        else Platform.CallText("shIG", "End");
    }

    protected override void OnDestroy() => _sdk?.Dispose();
}
