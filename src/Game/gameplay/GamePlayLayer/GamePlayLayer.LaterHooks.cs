using Pondrel.Engine;
using Pondrel.Game.Model;

namespace Pondrel.Game.Gameplay;

/// <summary>
/// What boosters, revive, the special tile modes, the tutorial and the screen's animations do to a level,
/// kept to the least the level's road needs. Each is virtual so its own work can replace it.
/// </summary>
public partial class GamePlayLayer
{
    /// <summary>The undo list: picked tiles by layer and index, oldest first.</summary>
    protected readonly List<(int layer, int index)> _backTipSelectCell = new();
    private Node? _firstHelpTip, _helpTip2, _helpTip1;

    public IReadOnlyList<(int layer, int index)> BackTipSelectCell => _backTipSelectCell;

    // ---------- boosters and revive ----------
    public virtual void PushBackTipCell(int layer, int index) => _backTipSelectCell.Add((layer, index));
    // The boosters, revive and special tile modes live in their own files (Boosters, Hint, Shuffle, Undo, Revive, Special*, ThemeTiles).

    // The bottom coin video, the tutorial, layout and entry animations have their own files.
    public virtual void CheckFailHelp()
    {
        int level = GameGlobalDataModel.GetInstance().CurLevel;
        if (level >= 1 && level <= 4) OpenHelpCarousel();
    }

    protected void DestroyHelpTips()
    {
        _firstHelpTip?.Destroy(); _firstHelpTip = null;
        _helpTip2?.Destroy(); _helpTip2 = null;
        // An overlay whose level was left unfinished (a skip, a developer win) would stay over every later level.
        _helpTip1?.Destroy(); _helpTip1 = null;
        _helpTip3?.Destroy(); _helpTip3 = null;
        // The extra-slot step refuses every tap: without its overlay it would hold the next level.
        if (_ifGameTutorial == 11) _ifGameTutorial = -1;
    }

}
