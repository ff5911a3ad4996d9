namespace Pondrel.Game.Gameplay;

/// <summary>
/// The guided first levels' tables: which tile each step lets the player take, and which numbered event a
/// tap on the led tile sends.
/// </summary>
public static class TutorialTables
{
    /// <summary>The level-1 sequence: layer and place of each tile the player is led to.</summary>
    public static readonly (int Layer, int Index)[] FirstLevelSequence = { (1, 0), (1, 1), (1, 3), (1, 2), (1, 7), (1, 11), (0, 19) };

    /// <summary>May a tutorial step let the player take this tile: some steps lead to one tile, some allow none.</summary>
    public static bool AllowsTap(int step, int layer, int index)
    {
        (int l, int i) only = step switch
        {
            0 => (1, 0),
            1 => (1, 1),
            2 => (1, 3),
            3 => (1, 2),
            12 => (1, 7),
            13 => (1, 11),
            14 => (0, 19),
            4 or 6 or 8 or 11 => (-2, -2),
            _ => (-1, -1),
        };
        if (only.l == -1) return true;
        return only.l == layer && only.i == index;
    }

    /// <summary>The event a tap on the led tile sends at this step, or -1.</summary>
    public static int EventForTap(int step, int layer, int index) => (step, layer, index) switch
    {
        (0, 1, 0) => 1,
        (1, 1, 1) => 2,
        (2, 1, 3) => 3,
        (3, 1, 2) => 12,
        (12, 1, 7) => 13,
        (13, 1, 11) => 14,
        (14, 0, 19) => 15,
        _ => -1,
    };

    /// <summary>The hand's place in the level-1 sequence for a step that leads to a tile (1-3, 12-14).</summary>
    public static int HandPlaceForStep(int step) => step <= 3 ? step : step - 8;
}
