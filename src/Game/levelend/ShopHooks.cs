using System.Numerics;

namespace Pondrel.Game.LevelEnd;

/// <summary>
/// The shop's pop-ups the level-end forms open; the start-up road hands these in when the game's code loads, as the
/// shop is a feature above the level's end.
/// </summary>
public static class ShopHooks
{
    /// <summary>Opens the piggy bank, which shrinks back to the given place and then calls back; false when it cannot open.</summary>
    public static Func<Vector2?, Action?, bool> OpenPiggyBank { get; set; } = (_, _) => false;

    /// <summary>Opens the daily tasks the same way, told how they were opened; false when they cannot open.</summary>
    public static Func<Vector2?, Action?, int, bool> OpenDailyTasks { get; set; } = (_, _, _) => false;
}
