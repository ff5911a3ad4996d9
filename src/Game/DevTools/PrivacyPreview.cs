using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.MainPage;
using Pondrel.Game.Model;

namespace Pondrel.Game.DevTools;

/// <summary>
/// Developer views of the privacy screens over the home tab: "consent" the privacy-consent form, "about" the about
/// page (its data row opens the stand-in's privacy page), "delete" the account page with the deletion's question,
/// "delete:progress" the deletion's progress page and "delete:offline" the same offline. The progress page here runs a
/// deletion that touches nothing, so the developer's own data stays. Each opens again a moment after it closes.
/// Debug builds only.
/// </summary>
public sealed class PrivacyPreview : Component
{
    private const float ReopenDelay = 1.5f;
    private string _form = GameDef.UILAYER_GAMEGDPR;
    private string _archive = GameDef.UILAYER_PATH_SYS;
    private bool _shown;
    private float _reopenAt;

    public static void Build(Scene scene, string kind, string arg)
    {
        var words = (arg ?? "").Trim().ToLowerInvariant().Split(':');
        var node = new Node("PrivacyPreview");
        var view = node.AddComponent<PrivacyPreview>();
        if (kind == "about") (view._form, view._archive) = (GameDef.UILAYER_ABOUTGAMELAYER, GameDef.UILAYER_PATH_LAYER_1);
        else if (kind == "delete")
        {
            bool progress = words.Contains("progress") || words.Contains("offline");
            view._form = progress ? GameDef.UILAYER_DELETEDATAPROGRESSLAYER : GameDef.UILAYER_DELETEDATALAYER;
            view._archive = GameDef.UILAYER_PATH_LAYER_1;
            DeleteProgressLayer.Deletion = () => { Log.Info("PrivacyPreview: the deletion would run now; nothing is deleted."); return true; };
            if (words.Contains("offline")) QVSDK.Platform = new OfflinePlatform(QVSDK.Platform);
        }
        MainPagePreview.Build(scene, MainTabs.Home, shown: _ => view._shown = true);
    }

    private bool _archiveLoaded;

    protected override void Start()
    {
        // The consent form's archive is loaded by the start-up, which a developer view skips.
        if (_archive == GameDef.UILAYER_PATH_SYS) AssetManager.GetInstance().LoadArchive(_archive, _archive, _ => _archiveLoaded = true);
        else _archiveLoaded = true;
    }

    protected override void Update()
    {
        if (!_shown || !_archiveLoaded) return;
        var ui = UIManager.GetInstance();
        if (ui.IsShowing(_form) || IsChainShowing(ui)) { _reopenAt = Time.time + ReopenDelay; return; }
        if (Time.time < _reopenAt) return;
        if (ui.ShowUIForms(_form, _archive) == null) { Log.Error($"PrivacyPreview: {_form} did not open"); _shown = false; }
    }

    private static bool IsChainShowing(UIManager ui) =>
        ui.IsShowing(GameDef.UILAYER_DELETEDATAPOPLAYER) || ui.IsShowing(GameDef.UILAYER_DELETEDATAPROGRESSLAYER);

    /// <summary>The running platform, except that the network is down.</summary>
    private sealed class OfflinePlatform(INativePlatform inner) : INativePlatform
    {
        public object? Call(string code, NativeResultKind result, object[] args) =>
            code == "iNCn" ? 0 : inner.Call(code, result, args);

        public INativePlatform? GetCompanionClass(string className) => inner.GetCompanionClass(className);
    }
}
