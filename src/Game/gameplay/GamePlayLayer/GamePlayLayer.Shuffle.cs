namespace Pondrel.Game.Gameplay;

/// <summary>The shuffle: the remaining tiles' kinds dealt anew in place, every kind keeping its count.</summary>
public partial class GamePlayLayer
{
    public void Shuffle()
    {
        CheckGamePlayStatePropShuffleBefore();
        foreach (var cell in BoosterRules.Shuffle(BoardRules))
            if (cell.cellObject != null) SetCellPicture(cell.cellObject, cell.imageType);
        CheckGamePlayStatePropShuffle();
    }
}
