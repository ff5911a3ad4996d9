using Pondrel.Engine;
using Pondrel.Game.DevSwitches;
using Pondrel.Game.EventGames;
using Pondrel.Game.Events;
using Pondrel.Game.Framework;
using Pondrel.Game.Gameplay;
using Pondrel.Game.Model;

namespace Pondrel.Game.DevTools;

/// <summary>
/// Developer entry points <c>event:LEVEL[:collect]</c>, <c>rising:LEVEL[:theme][:resume][:win]</c> and <c>down:LEVEL</c>:
/// the hosted events as start-up loads them, the events tab, then a level of the level event 7 entered as its map
/// would (advert, curtain, host), or with "collect" / "theme" a level of the collection event 12 with its theme
/// tiles; "resume" enters a rising-rows run saved part-way, "win" shows the developer's win button.
/// </summary>
public static class EventPlayPreview
{
    public const int LevelEvent = 7, CollectionEvent = 12;
    /// <summary>A main level past every hosted event's unlock.</summary>
    public const int PlayerLevel = 10;

    public static void Build(Scene scene, string arg) => Build(scene, arg, "collect", null);

    /// <summary><c>rising:LEVEL[:theme]</c>: the same road, the level played as rising rows.</summary>
    public static void BuildRising(Scene scene, string arg) => Build(scene, arg, "theme", EventGameMode.RisingGame);

    /// <summary><c>down:LEVEL</c>: the same road, the level played as the falling board.</summary>
    public static void BuildDown(Scene scene, string arg) => Build(scene, arg, "collect", EventGameMode.DownGame);

    private static void Build(Scene scene, string arg, string collectWord, EventGameMode? mode)
    {
        var words = arg.Split(':');
        int level = int.TryParse(words[0], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n) ? Math.Max(1, n) : 1;
        bool collect = words.Contains(collectWord);
        int id = collect ? CollectionEvent : LevelEvent;
        // The host keeps a level's remembered mode, so remembering one chooses it.
        if (mode is { } m) EventGameDataModel.GetInstance().SetLevelMode(id, level, (int)m, 0);
        if (mode == EventGameMode.RisingGame && words.Contains("resume")) SaveRisingRun(id, level, collect);
        bool win = words.Contains("win");
        var model = GameGlobalDataModel.GetInstance();
        EventHomePreview.Build(scene, MainTabs.Events, Math.Max(model.CurLevel, PlayerLevel), null, () =>
        {
            // The developer's instant-win button on the top area, set only now: the home page reads the switch too.
            if (win) GameTest.Ins.HomePageTest = true;
            Enter(id, level, collect);
        });
    }

    /// <summary>A rising-rows run of <paramref name="level"/> saved part-way: five rows dealt, two tiles in the tray, a third of the target scored.</summary>
    private static void SaveRisingRun(int id, int level, bool theme)
    {
        var board = new int[72];
        for (int i = 32; i < 72; i++) board[i] = 1 + (i * 7 + i / 8) % 10;
        board[34] = board[38] = 0;
        string N(int v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var fields = new List<string>
        {
            N(id), N((int)EventGameMode.RisingGame), N(level), string.Join("_", board.Select(N)),
            "3_2_4|3_6_4", "3_2_4|3_6_4", "20|27", "3.5|6", "7|210", "12", "0", "2_4_0|6_4_1",
        };
        if (theme)
        {
            fields.Add(string.Join("_", board.Select((k, i) => k != 0 && i % 9 == 0 ? "3" : "0")));
            fields.Add("0_0");
            fields.Add("2");
        }
        var path = Path.Combine(GameGlobalDataModel.GetInstance().EventDataRootPath, "GameEventData.dat_" + N(id));
        string old = File.Exists(path) ? File.ReadAllText(path) : "";
        AtomicFile.WriteAllText(path, EventGamePlayBaseView.MergeRecord(old, string.Join("#", fields)));
    }

    private static void Enter(int id, int level, bool collect)
    {
        var events = EventsDataManager.GetInstance();
        if (!events.mConfigDataDic.ContainsKey(id)) { Log.Error($"EventPlayPreview: the hosted event {id} is not loaded."); return; }
        events.SetCurLevel(id, level);
        // The main page's preview has left the remote values and the tile pictures as loading does.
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
            ApplicationFacade.Notify(ApplicationFacade.EventgameMainEntergame, level);
        }, nameof(EventPlayPreview));
    }
}
