using Pondrel.Game.Framework;

namespace Pondrel.Game.Gameplay;

/// <summary>The play screen's running-level clock, which start-up stops and saves when the game goes to the background.</summary>
public partial class GamePlayLayer
{
    /// <summary>Save key of the running level's play time.</summary>
    public const string ONCE_GAME_TIME = "once_game_time";
    private static readonly ServiceSlot<HeldState> Held = new(() => new HeldState());

    private sealed class HeldState
    {
        public bool tStart;
        public float gameTime;
    }

    /// <summary>Whether the level clock runs.</summary>
    public static bool tStart { get => Held.Get().tStart; set => Held.Get().tStart = value; }
    /// <summary>Seconds played in the running level.</summary>
    public static float gameTime { get => Held.Get().gameTime; set => Held.Get().gameTime = value; }
}
