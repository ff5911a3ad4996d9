using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.DevTools;

/// <summary>
/// Developer entry point: loads the archives the form framework needs, opens the demo form, and one second
/// later the demo pop-up over it with its mask and entrance animation.
/// </summary>
public static class FormsPreview
{
    public const float PopUpDelaySeconds = 1f;

    private static readonly (string File, string Bundle)[] Archives =
    {
        (GameDef.UILAYER_PATH_SPRITE, GameDef.UILAYER_PATH_SPRITE),
    };

    // After the sprite archive, which the canvas and the forms depend on: a set whose archive another set
    // took first stays empty.
    private static readonly (string File, string Bundle)[] Forms =
    {
        (GameDef.UILAYER_PATH_COMMON, GameDef.UILAYER_PATH_COMMON),
        (GameDef.UILAYER_PATH_JSONCONFIG, GameDef.UILAYER_PATH_JSONCONFIG),
        (GameDef.UILAYER_PATH_AUDIO, GameDef.UILAYER_PATH_CLIP),
        (GameDef.UILAYER_PATH_LAYER_1, GameDef.UILAYER_PATH_LAYER_1),
    };

    public static void Build(Scene scene)
    {
        var node = new Node("FormsPreview");
        node.AddComponent<Runner>();
    }

    private sealed class Runner : Component
    {
        // Completions come for dependencies too: count only the archives asked for.
        private readonly HashSet<string> _loaded = new(StringComparer.Ordinal);
        private bool _formsRequested, _opened;

        protected override void Start()
        {
            foreach (var (file, bundle) in Archives)
                AssetManager.GetInstance().LoadArchive(file, bundle, name => _loaded.Add(name));
        }

        private static string NameOf((string File, string Bundle) a) => a.File + "/" + a.Bundle + AssetManager.ArchiveSuffix;

        protected override void Update()
        {
            if (_opened || !Archives.All(a => _loaded.Contains(NameOf(a)))) return;
            if (!_formsRequested)
            {
                _formsRequested = true;
                foreach (var (file, bundle) in Forms) AssetManager.GetInstance().LoadArchive(file, bundle, name => _loaded.Add(name));
            }
            if (!Forms.All(a => _loaded.Contains(NameOf(a)))) return;
            _opened = true;
            var ui = UIManager.GetInstance();
            if (ui.ShowUIForms(DemoFormLayer.FormNameText) == null) Log.Error("FormsPreview: the demo form did not open.");
            Invoke(() =>
            {
                if (UIManager.GetInstance().ShowUIForms(DemoPopLayer.FormNameText) == null) Log.Error("FormsPreview: the demo pop-up did not open.");
            }, PopUpDelaySeconds);
        }
    }
}
