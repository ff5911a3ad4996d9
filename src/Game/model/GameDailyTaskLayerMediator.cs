using System.Collections;
using Pondrel.Engine;

namespace Pondrel.Game.Model;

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

    public GameDailyTaskLayerMediator(GameDailyTaskLayerDataModel model) : base(NAME)
    {
        _model = model;
        On(ApplicationFacade.StarChange, (int stars) => { if (Today == DailyTaskType.StarCollector) Add(stars); });
        On(ApplicationFacade.DailytaskCoinprogress, (int coins) => { if (Today == DailyTaskType.TreasureHunter) Add(coins); });
        On(ApplicationFacade.DailytaskThreestarwin, () => { if (Today == DailyTaskType.ThreeStarChallenge) Add(1); });
        On(ApplicationFacade.LevelAccomplished, (int score) =>
        {
            LevelWon(Today, score, Context);
            _model.UpdateItemRecord(Context, false);
        });
        foreach (var booster in new[] { ApplicationFacade.GamepropsHitChanceChange, ApplicationFacade.GamepropsShuffleChanceChange, ApplicationFacade.GamepropsBackChanceChange })
            On(booster, (int change) => { if (change < 0) _model.UpdateItemRecord(Context, true); });
        On([ApplicationFacade.GameplayFail, ApplicationFacade.EventgameFail, ApplicationFacade.GameplayPauseReplay, ApplicationFacade.EventgameReplay],
            () => _model.UpdateItemRecord(Context, false));
        On(ApplicationFacade.DailytaskDountdownOver, () => Scene.Current.Routines.StartGlobal(StartNewDay()));
    }

    private DailyTaskType Today => _model.TodaysType;
    private static int Context => EventGameDataModel.GetInstance().PlayContextId;

    private IEnumerator StartNewDay()
    {
        yield return new WaitForSecondsRealtime(NewDayDelay);
        _model.InitDataModel();
        ApplicationFacade.Notify(ApplicationFacade.DailytaskNewday);
    }

    private void LevelWon(DailyTaskType type, int score, int context)
    {
        // The rising-rows game reports its target score, which is already on the task's scale.
        int scaled = EventGameDataModel.GetInstance().currentGameMode == EventGameMode.RisingGame ? score : score * 10;
        switch (type)
        {
            case DailyTaskType.LevelMaster: Add(1); break;
            case DailyTaskType.ScoreChallenge: Add(scaled); break;
            case DailyTaskType.MasterChallenge:
                if (!_model.CheckItemUse(context)) Add(1);
                break;
            case DailyTaskType.HighScoreChallenge:
                if (scaled >= _model.HeightScorePassData[Math.Clamp(_model.RewardAchiveCount, 0, 2)]) Add(1);
                break;
        }
    }

    private void Add(int amount) => _model.Progress = _model.Progress + amount;
}
