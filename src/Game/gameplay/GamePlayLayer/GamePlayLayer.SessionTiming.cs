using Pondrel.Game.Model;

namespace Pondrel.Game.Gameplay;

/// <summary>The play screen's running-level clock, which start-up stops and saves when the game goes to the background.</summary>
public partial class GamePlayLayer
{
    /// <summary>Save key of the running level's play time.</summary>
    public const string ONCE_GAME_TIME = LevelPlayClock.StoreKey;

    /// <summary>Whether the level clock runs.</summary>
    public static bool tStart { get => LevelPlayClock.Running; set => LevelPlayClock.Running = value; }
    /// <summary>Seconds played in the running level.</summary>
    public static float gameTime { get => LevelPlayClock.Seconds; set => LevelPlayClock.Seconds = value; }
}
