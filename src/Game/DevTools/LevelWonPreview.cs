using System.Globalization;
using Pondrel.Engine;

namespace Pondrel.Game.DevTools;

/// <summary>
/// Developer view of the level-won form: "won" or "won:N" opens it for N stars (3 by default), "won:vip" for a
/// subscriber with 2 stars; "won:box" opens the safe-box pop-up after a completed cycle, "won:wait" the video-waiting pop-up.
/// </summary>
public static class LevelWonPreview
{
    private static readonly (string File, string Bundle)[] First = { (GameDef.UILAYER_PATH_SPRITE, GameDef.UILAYER_PATH_SPRITE) };

    private static readonly (string File, string Bundle)[] Then =
    {
        (GameDef.UILAYER_PATH_COMMON, GameDef.UILAYER_PATH_COMMON),
        (GameDef.UILAYER_PATH_JSONCONFIG, GameDef.UILAYER_PATH_JSONCONFIG),
        (GameDef.UILAYER_PATH_CSVCONFIG, GameDef.UILAYER_PATH_CSVCONFIG),
        (GameDef.UILAYER_PATH_AUDIO, GameDef.UILAYER_PATH_CLIP),
        (GameDef.UILAYER_PATH_LAYER_1, GameDef.UILAYER_PATH_LAYER_1),
    };

    public static Node Build(Scene scene, string arg)
    {
        var node = new Node("LevelWonPreview");
        node.AddComponent<Runner>().Arg = arg;
        return node;
    }

    private sealed class Runner : Component
    {
        public string Arg = "";
        private readonly HashSet<string> _loaded = new(StringComparer.Ordinal);
        private bool _thenRequested, _opened;

        private static string NameOf((string File, string Bundle) a) => a.File + "/" + a.Bundle + AssetManager.ArchiveSuffix;

        protected override void Start()
        {
            foreach (var (file, bundle) in First) AssetManager.GetInstance().LoadArchive(file, bundle, name => _loaded.Add(name));
        }

        protected override void Update()
        {
            if (_opened || !First.All(a => _loaded.Contains(NameOf(a)))) return;
            if (!_thenRequested)
            {
                _thenRequested = true;
                foreach (var (file, bundle) in Then) AssetManager.GetInstance().LoadArchive(file, bundle, name => _loaded.Add(name));
            }
            if (!Then.All(a => _loaded.Contains(NameOf(a)))) return;
            _opened = true;
            GameGlobalDataModel.GetInstance().LoadConfig();
            FirebaseConfigHelper.GetInstance().LocalConfig();
            Open();
        }

        private void Open()
        {
            var ui = UIManager.GetInstance();
            var model = GameGlobalDataModel.GetInstance();
            switch (Arg.ToLowerInvariant())
            {
                case "box":
                    MissionDataModel.GetInstance().MySafeBoxCoin = 1300;
                    ui.ShowUIForms(GameOverSafeboxShowLayer.FormName_, GameDef.UILAYER_PATH_LAYER_1);
                    return;
                case "wait":
                    ui.ShowUIForms(GameDef.UILAYER_GAMEVIDEOLOADING, GameDef.UILAYER_PATH_LAYER_1)?.GetComponent<GameVideoLoading>()
                        ?.SetVideoIndex(MySdkTool.VIDEO_INDEX.Revive, -1);
                    return;
            }
            if (Arg.Equals("vip", StringComparison.OrdinalIgnoreCase))
            {
                GameSubscribeDataModel.GetInstance().mySubscribeType = SubscribeType.Monthly;
                Arg = "2";
            }
            int stars = int.TryParse(Arg, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? Math.Clamp(n, 0, 3) : 3;
            model.CurGameIndex = 1;
            var form = ui.ShowUIForms(GameOverLayer.FormName_, GameDef.UILAYER_PATH_LAYER_1)?.GetComponent<GameOverLayer>();
            if (form == null) { Log.Error("LevelWonPreview: the level-won form did not open."); return; }
            form.StarCount = stars;
            form.Level = 12;
        }
    }
}
