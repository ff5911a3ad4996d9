namespace Pondrel.Game.Gameplay;

public enum CellType : byte
{
    Normal = 0,
    /// <summary>Face-down tile.</summary>
    Special_1 = 1,
    /// <summary>Lock tile.</summary>
    Special_2 = 2,
    /// <summary>Theme tile, kind 26.</summary>
    Special_Theme = 3,
}
