using Pondrel.Game.Model;

namespace Pondrel.Game.Gameplay;

/// <summary>The running level's play mode and its special tiles.</summary>
public sealed class GameModelInfo
{
    public GamePlayState CurGamePlayState = GamePlayState.GameNormal;
    public Dictionary<CellType, int> SpecialCellRangeCount = new();
    public Dictionary<CellType, List<CellInfo>> SpecialCell = new();
}
