using Pondrel.Engine;

namespace Pondrel.Game;

/// <summary>
/// What boosters, revive, the special tile modes, the tutorial and the screen's animations do to a level,
/// kept to the least the level's road needs. Each is virtual so its own work can replace it.
/// </summary>
public partial class GamePlayLayer
{
    /// <summary>The undo list: picked tiles by layer and index, oldest first.</summary>
    protected readonly List<(int layer, int index)> _backTipSelectCell = new();
    protected Node? _firstHelpTip, _helpTip2, _helpTip1;

    public IReadOnlyList<(int layer, int index)> BackTipSelectCell => _backTipSelectCell;

    // ---------- boosters and revive ----------
    public virtual void PushBackTipCell(int layer, int index) => _backTipSelectCell.Add((layer, index));
    public virtual void CheckShuffleHelp() { }
    // The boosters, revive and special tile modes live in their own files (Boosters, Hint, Shuffle, Undo, Revive, Special*, ThemeTiles).

    // ---------- tutorial, layout and the bottom coin video ----------
    public virtual void TriggerHelp(int step) { }
    /// <summary>The tutorial's progress event after a clear ("wux_tutorial" with the step).</summary>
    public virtual void TutorialStepEvent(int step) { }
    public virtual void TriggerBannerTest() { }
    public virtual void GameBottomCoinVideoTest() { }
    public virtual void CheckGameBottomCoinVideoCanShow() { }
    public virtual void RefreshGameBottomCoinVideoTest(bool fromVideo) { }
    public virtual void CoinVideoSuc() { }
    public virtual void CheckFailHelp()
    {
        int level = GameGlobalDataModel.GetInstance().CurLevel;
        if (level >= 1 && level <= 4) OpenHelpCarousel();
    }

    protected void DestroyHelpTips()
    {
        _firstHelpTip?.Destroy(); _firstHelpTip = null;
        _helpTip2?.Destroy(); _helpTip2 = null;
    }

    /// <summary>The board and interface entry; the layout work supplies the animations. Returns the duration.</summary>
    public virtual float MapEnterAction() => 0f;
    public virtual void GameUIEnterAction() { }
    public virtual void GameEnterMapScale(float duration) { }
    /// <summary>The exit animation after a win.</summary>
    public virtual void GamePlayLayerOut() { }
}
