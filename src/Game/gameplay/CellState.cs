namespace Pondrel.Game.Gameplay;

/// <summary>A tile's state. The values are stored in the in-progress level file, so they never change.</summary>
public enum CellState : byte
{
    No_Fill = 0,
    Fill = 1,
    CanClick = 2,
    CanNotClick = 3,
    Clear = 4,
    ActionInsertMove = 5,
    ActionFly = 6,
    ActionClear = 7,
    ActionMoveAfterClear = 8,
    ActionEnd = 9,
}

public enum SpecialCellState : byte
{
    Unlock = 0,
    Lock = 1,
}
