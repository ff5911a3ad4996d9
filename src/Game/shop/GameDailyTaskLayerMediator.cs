/*
 * Routes each notification by name and adds to the model's Progress only when it suits today's
 * task type. Won levels go through LevelWon, which turns the score or the win into an amount.
 * Beside that, the model holds a booster-use mark per play context: spending a booster sets it,
 * and a win, a failure or a replay clears it. The end of the countdown starts a delayed routine
 * that sets the model up again and then announces the new day.
 */
using System.Collections;
using Pondrel.Engine;
using Pondrel.Game.EventGames;
using Pondrel.Game.Model;

namespace Pondrel.Game.Shop;

/// <summary>
/// Turns the game's notifications into progress of today's daily task, keeps the booster-use mark of the
/// running level, and starts the new day when the daily countdown ends.
/// </summary>
public sealed class GameDailyTaskLayerMediator : Mediator
{
    public const string NAME = nameof(GameDailyTaskLayerMediator);
    /// <summary>Seconds between the end of the day's countdown and the new day's set-up.</summary>
    public const float NewDayDelay = 1f;
    private readonly GameDailyTaskLayerDataModel _model;

    public GameDailyTaskLayerMediator(GameDailyTaskLayerDataModel model) : base(NAME) { _model = model; }

    /// <summary>
    /// The fail and replay names have no case of their own in HandleNotification and reach its
    /// default, which clears the booster mark. A name added here without a case would clear it too.
    /// </summary>
    public override IList<string> ListNotificationInterests() => new[]
    {
        ApplicationFacade.CMD_STAR_CHANGE,
        ApplicationFacade.CMD_DAILYTASK_COINPROGRESS,
        ApplicationFacade.CMD_DAILYTASK_THREESTARWIN,
        ApplicationFacade.CMD_LEVEL_ACCOMPLISHED,
        ApplicationFacade.CMD_GAMEPROPS_HIT_CHANCE_CHANGE,
        ApplicationFacade.CMD_GAMEPROPS_SHUFFLE_CHANCE_CHANGE,
        ApplicationFacade.CMD_GAMEPROPS_BACK_CHANCE_CHANGE,
        ApplicationFacade.CMD_GAMEPLAY_FAIL,
        ApplicationFacade.CMD_EVENTGAME_FAIL,
        ApplicationFacade.CMD_GAMEPLAY_PAUSE_REPLAY,
        ApplicationFacade.CMD_EVENTGAME_REPLAY,
        ApplicationFacade.CMD_DAILYTASK_DOUNTDOWN_OVER,
    };

    public override void HandleNotification(INotification n)
    {
        var type = _model.TodaysType;
        int context = EventGameDataModel.GetInstance().PlayContextId;
        switch (n.Name)
        {
            case ApplicationFacade.CMD_STAR_CHANGE:
                if (type == DailyTaskType.StarCollector) Add(n.BodyAsInt());
                break;
            case ApplicationFacade.CMD_DAILYTASK_COINPROGRESS:
                if (type == DailyTaskType.TreasureHunter) Add(n.BodyAsInt());
                break;
            case ApplicationFacade.CMD_DAILYTASK_THREESTARWIN:
                if (type == DailyTaskType.ThreeStarChallenge) Add(1);
                break;
            case ApplicationFacade.CMD_LEVEL_ACCOMPLISHED:
                // LevelWon must come before the mark is cleared, because MasterChallenge reads it
                // to judge this win.
                LevelWon(type, n.BodyAsInt(), context);
                _model.UpdateItemRecord(context, false);
                break;
            case ApplicationFacade.CMD_GAMEPROPS_HIT_CHANCE_CHANGE:
            case ApplicationFacade.CMD_GAMEPROPS_SHUFFLE_CHANCE_CHANGE:
            case ApplicationFacade.CMD_GAMEPROPS_BACK_CHANCE_CHANGE:
                // Only a drop in a booster's count is a use: -1 sets the mark, while a gain such
                // as +3 leaves it alone.
                if (n.BodyAsInt() < 0) _model.UpdateItemRecord(context, true);
                break;
            case ApplicationFacade.CMD_DAILYTASK_DOUNTDOWN_OVER:
                Scene.Current.Routines.StartGlobal(StartNewDay());
                break;
            default:
                _model.UpdateItemRecord(context, false);
                break;
        }
    }

    private IEnumerator StartNewDay()
    {
        yield return new WaitForSecondsRealtime(NewDayDelay);
        // Set-up precedes the notification, so its receivers find the new day's data in the model.
        _model.InitDataModel();
        ApplicationFacade.Notify(ApplicationFacade.CMD_DAILYTASK_NEWDAY);
    }

    private void LevelWon(DailyTaskType type, int score, int context)
    {
        // The rising-rows game reports its target score, which is already on the task's scale.
        int scaled = EventGameDataModel.GetInstance().currentGameMode == EventGameMode.RisingGame ? score : score * 10;
        // Types missing here, such as StarCollector, progress through their own notifications, so
        // a win adds nothing for them.
        switch (type)
        {
            case DailyTaskType.LevelMaster: Add(1); break;
            case DailyTaskType.ScoreChallenge: Add(scaled); break;
            case DailyTaskType.MasterChallenge:
                if (!_model.CheckItemUse(context)) Add(1);
                break;
            case DailyTaskType.HighScoreChallenge:
                // The score must reach the current step's threshold, and then counts as one pass.
                // The clamp keeps the index valid at both ends: -1, before set-up, reads entry 0,
                // and 3, with every step reached, reads entry 2.
                if (scaled >= _model.HeightScorePassData[Math.Clamp(_model.RewardAchiveCount, 0, 2)]) Add(1);
                break;
        }
    }

    private void Add(int amount) => _model.Progress = _model.Progress + amount;
}
