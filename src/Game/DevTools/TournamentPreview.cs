using Pondrel.Engine;
using Pondrel.Game.App;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.MyLeaderboard;
using Pondrel.Game.Online;

namespace Pondrel.Game.DevTools;

/// <summary>
/// Developer view of the tournament screens on a season the in-process game service answers, with its rivals:
/// the game starts as usual (the level raised past the unlock level), and once the tournament is up the player
/// wins a level to join, then the chosen screen opens — "tournament" the leaderboard, ":start" the start pop-up,
/// ":result" the result of a season that has just ended, ":claim" and ":gift" that result claimed with a reward
/// of one kind or of several. Debug builds only.
/// </summary>
public sealed class TournamentPreview : Component
{
    public static readonly string[] Modes = { "", "start", "result", "claim", "gift" };

    private string _mode = "";
    private int _step;
    private float _wait;
    private GameTournamentResultLayer? _result;

    public static void Build(Scene scene, string arg)
    {
        var model = GameGlobalDataModel.GetInstance();
        if (model.CurLevel <= 33) model.CurLevel = 33;
        GameScene.Build(scene);
        var preview = new Node("TournamentPreview").AddComponent<TournamentPreview>();
        preview._mode = arg.Trim().ToLowerInvariant();
        if (!Modes.Contains(preview._mode))
        {
            Log.Error($"TournamentPreview: unknown mode '{arg}'; use start, result, claim, gift or nothing.");
            preview._mode = "";
        }
    }

    protected override void Update()
    {
        var run = LeaderboardRun.GetInstance();
        var model = TournamentDataModel.GetInstance();
        if (_wait > 0)
        {
            _wait -= Time.unscaledDeltaTime;
            return;
        }
        switch (_step)
        {
            case 0:
                if (!run.IsInitAll || run.mGameHomeLayer == null) return;
                _step = 1;
                _wait = 1;
                if (_mode == "start") Open(() => TournamentUIController.GetInstance().ShowStartLayer(0, null, null));
                else if (model.CurTimeState != TimeState.IsRunning)
                {
                    GameGlobalDataModel.GetInstance().CurLevel++;
                    ApplicationFacade.Notify(ApplicationFacade.StarChange, 3);
                }
                return;
            case 1:
                if (model.CurTimeState != TimeState.IsRunning || LeaderboardSDK.Instance is not { canOpenNextCallback: true }) return;
                _step = 2;
                if (_mode.Length == 0) Open(() => TournamentUIController.OpenForm(GameDef.UILAYER_GAMETOURNAMENTLAYER));
                else EndSeason(model);
                return;
            case 2 when _mode is "claim" or "gift":
                _step = 3;
                _wait = 2.5f;
                return;
            case 3:
                _step = 4;
                if (_result is { IsDestroyed: false } result) result.ClaimFunk();
                return;
        }
    }

    private void Open(Action open)
    {
        _step = 9;
        open();
    }

    /// <summary>The season ends with the player's rank and a claim accepted; the reward of every range is the mode's.</summary>
    private void EndSeason(TournamentDataModel model)
    {
        if (_mode is "claim" or "gift")
        {
            var reward = _mode == "claim"
                ? new RewardTypeCount { Coin = 300 }
                : new RewardTypeCount { Coin = 300, Hint = 2, Shuffle = 1 };
            model.jsonReward = new RewardItem?[]
            {
                new() { min = 1, max = 3, reward = reward },
                new() { min = 4, max = 10, reward = reward },
                new() { min = 11, max = 100, reward = reward },
            };
            model.GetRewardItems();
        }
        model.CurTimeState = TimeState.End;
        model.CanClaimReward = true;
        _result = TournamentUIController.OpenForm(GameDef.UILAYER_TOURNAMENTRESULTLAYER)?.GetComponent<GameTournamentResultLayer>();
    }
}
