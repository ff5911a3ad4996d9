/*
 * Passes the event host's calls on to the GamePlayEventLayer on the same node and brings results
 * back in _data. InitGame makes a fresh _data and looks the layer up; LoadLevelInfo then has the
 * layer choose the level's board, which appears when the layer starts or loads. On a win the
 * mediator calls GameSuc, which copies the stars and theme score into _data. Without a layer the
 * forwarded calls do nothing.
 */
using Pondrel.Engine;
using Pondrel.Game.Gameplay;
using Pondrel.Game.Model;

namespace Pondrel.Game.EventGames;

/// <summary>The board mode's answer to the event level host: each call goes to the event play screen on the same object.</summary>
[TemplateComponent]
public class GamePlayEvent : EventGamePlayBaseView
{
    private GamePlayEventLayer? _gamePlayEventLayer;

    /// <summary>
    /// Looked up on first use and kept; while none is found, the next read searches again.
    /// </summary>
    public GamePlayEventLayer? Layer => _gamePlayEventLayer ??= Node.GetComponent<GamePlayEventLayer>();

    private static GameGlobalDataModel Model => GameGlobalDataModel.GetInstance();

    public override void InitGame()
    {
        _data = new IGamePlayData();
        _gamePlayEventLayer = Node.GetComponent<GamePlayEventLayer>();
    }

    public override void RestartGame() => Layer?.PauseReplay();
    public override void NextLevel() => Layer?.GameSucNextLevel();
    public override void SkipLevel() => NextLevel();
    public override void ReviveLevel() => Layer?.Revive();

    /// <summary>Back from the map: a finished level brings the level chosen since; otherwise the board in play shows again.</summary>
    public override void MainToGame()
    {
        var layer = Layer;
        if (layer == null) return;
        layer.DoShow();
        // Loads what LoadLevelInfo last chose, so the new level's info has to arrive before this
        // call.
        if (Model.EventOverToMain) layer.LoadEventGameLevel();
        layer.GamePlayLayerEnter(true);
    }

    public override void LoadLevelInfo(LevelConfigInfo info)
    {
        base.LoadLevelInfo(info);
        Layer?.SetGamePlayEventStateAndShape(info.EventID, info.Level, info.Model.ToArray(), info.ModelRange.ToArray(), info.Shape);
    }

    /// <summary>
    /// "x" has one part where a remembered board needs three, so the next LoadLevelInfo for this
    /// event draws a new board.
    /// </summary>
    public override void ClearLevelInfo() => Model.SetGamePlayStateEvent(_levelInfo.EventID, "x");
    public override void GameFail() => Layer?.GameFail();
    public override void FailRestartGame() => Layer?.GameFailReplay();

    public override void FailSkip()
    {
        Layer?.DoShow();
        NextLevel();
    }

    public override void ThemeCellClearAnim(List<CellInfoBase> threeCells)
    {
        var layer = Layer;
        if (layer == null) return;
        layer.ThemeCellClearAnim(threeCells);
        _data.ThemeScore = layer.GetThemeScore();
    }

    public override void BottomVideoStateRefresh() => Layer?.RefreshGameBottomCoinVideoTest(false);

    public void GameSuc()
    {
        var layer = Layer;
        if (layer == null) return;
        _data.StarCount = layer.GetStarCount();
        _data.ThemeScore = layer.GetThemeScore();
    }

    public void CheckChance() => Layer?.CheckChance();
    public void AddExtraSeat() => Layer?.GamePlayAddExtraSeat();
    public GamePlayState GetGamePlayNormalState() => Layer?.BoardVariant ?? GamePlayState.GameNormal;
}
