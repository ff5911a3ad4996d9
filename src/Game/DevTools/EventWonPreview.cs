using System.Globalization;
using Pondrel.Engine;
using Pondrel.Game.Content;
using Pondrel.Game.Events;
using Pondrel.Game.Framework;
using Pondrel.Game.LevelEnd;
using Pondrel.Game.Model;

namespace Pondrel.Game.DevTools;

/// <summary>
/// Developer entry point <c>won:event[:N|vip]</c>: the hosted events loaded and the events tab behind, then the event
/// levels' won form for a level of the level event 7 with N items (4 by default, 0 for the coins variant), or with
/// "vip" for a subscriber with 4 items. Continue goes back to the events tab and opens the event's entrance again.
/// </summary>
public static class EventWonPreview
{
    public const int DefaultItems = 4;

    public static void Build(Scene scene, string arg)
    {
        var words = arg.Split(':');
        bool vip = words.Contains("vip", StringComparer.OrdinalIgnoreCase);
        int items = words.Length > 1 && int.TryParse(words[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? Math.Max(0, n) : DefaultItems;
        var model = GameGlobalDataModel.GetInstance();
        EventHomePreview.Build(scene, MainTabs.Events, Math.Max(model.CurLevel, EventPlayPreview.PlayerLevel), null, () => Open(items, vip));
    }

    private static void Open(int items, bool vip)
    {
        int id = EventPlayPreview.LevelEvent;
        if (!EventsDataManager.GetInstance().mConfigDataDic.ContainsKey(id)) { Log.Error($"EventWonPreview: the hosted event {id} is not loaded."); return; }
        var remote = FirebaseConfigHelper.GetInstance();
        if (remote._firebaseDir.Count == 0) remote.LocalConfig();
        // The day's task already has progress, so the win's coins rise over the daily item without its pop-up.
        LevelWonPreview.SideItemsDay(bank: 0, dayStarted: true);
        if (vip) GameSubscribeDataModel.GetInstance().mySubscribeType = SubscribeType.Monthly;
        var model = GameGlobalDataModel.GetInstance();
        model.CurGameIndex = 2;
        model.ThemeModeType = 0;
        var game = EventGameDataModel.GetInstance();
        game.CurconfigID = id;
        game.CurEventGameLevel = 3;
        var form = UIManager.GetInstance().ShowUIForms(GameOverLayer_Event.FormName_, GameDef.UILAYER_PATH_LAYER_1)?.GetComponent<GameOverLayer_Event>();
        if (form == null) { Log.Error("EventWonPreview: the event level-won form did not open."); return; }
        form.ThemeScore = items;
    }
}
