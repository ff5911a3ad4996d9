using Pondrel.Engine;

namespace Pondrel.Game.DevTools;

/// <summary>
/// Developer entry points <c>event:LEVEL[:collect]</c> and <c>rising:LEVEL[:theme]</c>: the hosted events as start-up loads them, the events tab,
/// then a level of the level event 7 entered as its map would (advert, curtain, host), or with "collect" a level
/// of the collection event 12 with its theme tiles.
/// </summary>
public static class EventPlayPreview
{
    public const int LevelEvent = 7, CollectionEvent = 12;
    /// <summary>A main level past every hosted event's unlock.</summary>
    public const int PlayerLevel = 10;

    public static void Build(Scene scene, string arg) => Build(scene, arg, "collect", null);

    /// <summary><c>rising:LEVEL[:theme]</c>: the same road, the level played as rising rows.</summary>
    public static void BuildRising(Scene scene, string arg) => Build(scene, arg, "theme", EventGameMode.RisingGame);

    private static void Build(Scene scene, string arg, string collectWord, EventGameMode? mode)
    {
        var words = arg.Split(':');
        int level = int.TryParse(words[0], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n) ? Math.Max(1, n) : 1;
        bool collect = words.Contains(collectWord);
        int id = collect ? CollectionEvent : LevelEvent;
        // The host keeps a level's remembered mode, so remembering one chooses it.
        if (mode is { } m) EventGameDataModel.GetInstance().SetLevelMode(id, level, (int)m, 0);
        var model = GameGlobalDataModel.GetInstance();
        EventHomePreview.Build(scene, GameMainLayer.EventsTab, Math.Max(model.CurLevel, PlayerLevel), null, () => Enter(id, level, collect));
    }

    private static void Enter(int id, int level, bool collect)
    {
        var events = EventsDataManager.GetInstance();
        if (!events.mConfigDataDic.ContainsKey(id)) { Log.Error($"EventPlayPreview: the hosted event {id} is not loaded."); return; }
        events.SetCurLevel(id, level);
        // What loading leaves behind for a level: the remote values' defaults, the tile pictures and the tile pool.
        var remote = FirebaseConfigHelper.GetInstance();
        if (remote._firebaseDir.Count == 0) remote.LocalConfig();
        var images = GamePlayImageHelper.GetInstance();
        if (GameGlobalDataModel.GetInstance().GetSelectImage().Count == 0) images.SelectionSource = () => new List<string> { "1", "2", "3" };
        CellPoolManager.GetInstance().InitPool();
        if (!collect && GameEventsRun.mInstance?.mIActivityDic.GetValueOrDefault(id) is LevelEventRun run)
        {
            run.LevelClick(level);
            return;
        }
        // A collection event's own entry lands with its controller; the preview enters as it will.
        var model = GameGlobalDataModel.GetInstance();
        model.ThemeModeType = collect ? 1 : 0;
        var game = EventGameDataModel.GetInstance();
        game.CurconfigID = id;
        game.EventLevelConfig = events.GetEventsLevelConfig(id);
        GameChangeLayer.Cover(() =>
        {
            if (UIManager.GetInstance().ShowUIForms(EventGameLayer.LayerName, GameDef.UILAYER_PATH_LAYER_1) == null) return;
            model.CurGameIndex = 2;
            ApplicationFacade.Notify(ApplicationFacade.CMD_EVENTGAME_MAIN_ENTERGAME, level);
        }, nameof(EventPlayPreview));
    }
}
