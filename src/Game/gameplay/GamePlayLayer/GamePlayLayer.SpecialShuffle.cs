/*
 * Carries special looks across a shuffle in two halves that share _lastSpecialState. The first
 * half runs before the kinds are dealt anew, noting each special tile's state under its kind and
 * stripping its look. The second runs afterwards and hands those states to random tiles now of
 * that kind. Theme tiles follow the same two steps through their own counts.
 */
using Pondrel.Engine;
using Pondrel.Game.Model;

namespace Pondrel.Game.Gameplay;

/// <summary>Around a shuffle, special tiles lose their look and each kind gets as many back, with the same states, on new places.</summary>
public partial class GamePlayLayer
{
    /// <summary>Per kind, the states of its special tiles before the shuffle.</summary>
    private readonly Dictionary<int, List<SpecialCellState>> _lastSpecialState = new();

    public void CheckGamePlayStatePropShuffleBefore()
    {
        switch (CurPlayMode)
        {
            case GamePlayState.GameSpecial_2: ShuffleCellBeforeSpecial(CellType.Special_2); break;
            case GamePlayState.GameSpecial_1: ShuffleCellBeforeSpecial(CellType.Special_1); break;
        }
        if (ChekeThemeMode()) BeforeShuffle_Theme();
    }

    public void CheckGamePlayStatePropShuffle()
    {
        switch (CurPlayMode)
        {
            case GamePlayState.GameSpecial_2:
                // Lock records name places from before the shuffle, so undo must not apply them to
                // the new locks.
                GamePlayStateSetBacktipState(null, 3);
                ShuffleCellSpecial(CellType.Special_2);
                break;
            case GamePlayState.GameSpecial_1: ShuffleCellSpecial(CellType.Special_1); break;
        }
        // Theme looks come last because they go only to tiles whose type is Normal.
        if (ChekeThemeMode()) AfterShuffle_Theme();
    }

    private void ShuffleCellBeforeSpecial(CellType type)
    {
        _lastSpecialState.Clear();
        var list = SpecialList(type);
        // Walks backwards so that RemoveAt does not skip entries.
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var c = list[i];
            // Cleared tiles stay listed and need no new place.
            if (c.state == CellState.Clear) continue;
            if (!_lastSpecialState.TryGetValue(c.imageType, out var states)) _lastSpecialState[c.imageType] = states = new List<SpecialCellState>();
            states.Add(c.specialState);
            c.ClearSpecialCell();
            list.RemoveAt(i);
        }
    }

    private void ShuffleCellSpecial(CellType type)
    {
        var byKind = new Dictionary<int, List<CellInfo>>();
        foreach (var layer in Board)
            foreach (var c in layer.mapData)
            {
                if (c.state is not (CellState.CanClick or CellState.CanNotClick) || c.cellType == type) continue;
                if (!byKind.TryGetValue(c.imageType, out var group)) byKind[c.imageType] = group = new List<CellInfo>();
                group.Add(c);
            }
        var list = SpecialList(type);
        foreach (var (kind, states) in _lastSpecialState)
        {
            if (!byKind.TryGetValue(kind, out var group)) { Log.Warn($"ShuffleCellSpecial: no tile of kind {kind} left for its special look"); continue; }
            // A kind noted with Lock and Unlock gets two random tiles, one in each state; states
            // beyond the group's size are dropped.
            foreach (var s in states)
            {
                if (group.Count == 0) break;
                int at = GameRandom.Range(0, group.Count);
                var c = group[at];
                // Leaving the group keeps a tile from being drawn twice.
                group.RemoveAt(at);
                if (type == CellType.Special_1) c.SetSpecialByCell_1(_gameGlobalDataModel.GetSpecial_1(), s);
                else c.SetSpecial_2(_gameGlobalDataModel.GetSpecial_2(), s);
                list.Add(c);
            }
        }
        _lastSpecialState.Clear();
    }
}
