using Pondrel.Engine;
using Pondrel.Game.Content;
using Pondrel.Game.Framework;
using Pondrel.Game.MainPage;
using Pondrel.Game.Model;

namespace Pondrel.Game.DevTools;

/// <summary>
/// Developer entry point: loads the archives the main page needs, places the background canvas, opens the main
/// page as loading would, ends loading and shows tab <c>tab</c> (0 shop … 4 collection). Tab 5 shows home with
/// the fade curtain running over it. <c>prepare</c> runs once the tables are loaded, before the page opens, and
/// the page waits until it reports done; <c>shown</c> runs once the tab is shown.
/// </summary>
public static class MainPagePreview
{
    public const int CurtainView = 5;

    private static readonly (string File, string Bundle)[] First = { (GameDef.UILAYER_PATH_SPRITE, GameDef.UILAYER_PATH_SPRITE) };

    // After the sprite archive, which the templates depend on.
    private static readonly (string File, string Bundle)[] Then =
    {
        (GameDef.UILAYER_PATH_COMMON, GameDef.UILAYER_PATH_COMMON),
        (GameDef.UILAYER_PATH_JSONCONFIG, GameDef.UILAYER_PATH_JSONCONFIG),
        (GameDef.UILAYER_PATH_CSVCONFIG, GameDef.UILAYER_PATH_CSVCONFIG),
        (GameDef.UILAYER_PATH_BACKGROUND, "themeicon"),
        (GameDef.UILAYER_PATH_AUDIO, GameDef.UILAYER_PATH_CLIP),
        (GameDef.UILAYER_PATH_LAYER_1, GameDef.UILAYER_PATH_LAYER_1),
        (GameBackgroundLayer.DefaultFile, GameBackgroundLayer.DefaultBundle),
        (GameDef.UILAYER_PATH_IMAGE, GameDef.UILAYER_PATH_IMAGE),
    };

    public static void Build(Scene scene, int tab, Action<Action>? prepare = null, Action<GameMainLayer>? shown = null)
    {
        var node = new Node("MainPagePreview");
        var runner = node.AddComponent<Runner>();
        runner.Tab = tab;
        runner.Prepare = prepare;
        runner.Shown = shown;
    }

    private sealed class Runner : Component
    {
        public int Tab;
        public Action<Action>? Prepare;
        public Action<GameMainLayer>? Shown;
        private readonly HashSet<string> _loaded = new(StringComparer.Ordinal);
        private bool _thenRequested, _prepared, _ready, _opened;

        private static string NameOf((string File, string Bundle) a) => a.File + "/" + a.Bundle + AssetManager.ArchiveSuffix;

        protected override void Start()
        {
            foreach (var (file, bundle) in First) AssetManager.GetInstance().LoadArchive(file, bundle, n => _loaded.Add(n));
        }

        protected override void Update()
        {
            if (_opened || !First.All(a => _loaded.Contains(NameOf(a)))) return;
            if (!_thenRequested)
            {
                _thenRequested = true;
                foreach (var (file, bundle) in Then) AssetManager.GetInstance().LoadArchive(file, bundle, n => _loaded.Add(n));
            }
            if (!Then.All(a => _loaded.Contains(NameOf(a)))) return;
            if (!_prepared)
            {
                _prepared = true;
                GameGlobalDataModel.GetInstance().LoadConfig();
                // What loading leaves behind for a level entered from the page: the remote values' defaults and
                // the first board's picture set (without it a board is dealt with blank tiles).
                var remote = FirebaseConfigHelper.GetInstance();
                if (remote._firebaseDir.Count == 0) remote.LocalConfig();
                GamePlayImageHelper.GetInstance();
                if (Prepare == null) _ready = true;
                else Prepare(() => _ready = true);
            }
            if (!_ready || !GamePlayImageHelper.GetInstance().FirstBoardSetSettled) return;
            _opened = true;
            Open();
        }

        private void Open()
        {
            var model = GameGlobalDataModel.GetInstance();
            LauguageMgr.GetInstance().LoadLauguageCache((int)model.CurLanguage);
            // The game scene's updaters: the lists ask them for names, previews and hooks.
            BackgroundUpdateTool.EnsureInScene();
            ImagesUpdateTool.EnsureInScene();
            var canvas = AssetManager.GetInstance().LoadObjectFromArchive<Node>(GameDef.UILAYER_PATH_LAYER_1, GameDef.UILAYER_PATH_LAYER_1, GameBackgroundLayer.CanvasName, false);
            if (canvas == null) Log.Error("MainPagePreview: the background canvas template is missing.");
            else canvas.Instantiate().Name = GameBackgroundLayer.CanvasName;
            var page = UIManager.GetInstance().ShowUIForms(GameDef.UILAYER_GAMEMAIN, GameDef.UILAYER_PATH_LAYER_1)?.GetComponent<GameMainLayer>();
            if (page == null)
            {
                Log.Error("MainPagePreview: the main page did not open.");
                return;
            }
            // As loading does once every tab reported ready.
            Invoke(() =>
            {
                ApplicationFacade.Notify(ApplicationFacade.GameLoadSuc);
                if (Tab == CurtainView)
                {
                    UIManager.GetInstance().ShowUIForms(GameDef.UILAYER_GAMECHANGE, GameDef.UILAYER_PATH_LAYER_1);
                    return;
                }
                page.LayerChange(Math.Clamp(Tab, 0, MainTabs.Count - 1));
                Shown?.Invoke(page);
            }, 0.1f);
        }
    }
}
