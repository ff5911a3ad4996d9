using System.Globalization;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Shop;

namespace Pondrel.Game.DevTools;

/// <summary>
/// Developer view of the daily task pop-up over the home tab, as the home entrance opens it: "daily:TYPE[:PROGRESS]"
/// shows task type 1 (stars) to 7 (coins) whatever the weekday, with today's progress set to PROGRESS (0 when
/// left out), so the reached gifts can be claimed into the gift box. It opens again a moment after it is closed.
/// Debug builds only.
/// </summary>
public static class DailyTaskPreview
{
    public const float ReopenDelay = 1.5f;

    public static void Build(Scene scene, string arg)
    {
        var words = arg.Split(':', StringSplitOptions.RemoveEmptyEntries);
        int type = words.Length > 0 && int.TryParse(words[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int t) ? t : 1;
        if (type is < 1 or > 7)
        {
            Log.Error($"DailyTaskPreview: no task type {type}; use 1 to 7. Showing type 1.");
            type = 1;
        }
        int progress = words.Length > 1 && int.TryParse(words[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int p) ? Math.Max(0, p) : 0;
        MainPagePreview.Build(scene, MainTabs.Home, done =>
        {
            new Node("GameTimeManager").AddComponent<GameTimeManager>();
            var daily = GameDailyTaskLayerDataModel.GetInstance();
            // A fresh day of the chosen task.
            UserFileData.GetInstance().SetIntForKey(GameDef.DAILY_TIME, 1);
            daily.InitDataModel();
            daily.TodaysType = (DailyTaskType)type;
            daily.TodaysData = daily.DailyData[type - 1];
            daily.Progress = progress;
            done();
        }, _ => Tween.DelayedCall(0.6f, Open));
    }

    private static void Open()
    {
        var form = UIManager.GetInstance().ShowUIForms(GameDef.UILAYER_GAMEDAILYTASKLAYER, GameDef.UILAYER_PATH_LAYER_1)?.GetComponent<GameDailyTaskLayer>();
        if (form == null)
        {
            Log.Error("DailyTaskPreview: the daily task pop-up did not open.");
            return;
        }
        form.LoginIndex = 1;
        form.CloseBackFunc = () => Tween.DelayedCall(ReopenDelay, Open);
    }
}
