using Pondrel.Game.Framework;

namespace Pondrel.Game.Model;

/// <summary>
/// The running level's clock: the play screens run it, start-up stops and saves it when the game goes to the
/// background, and the level analytics read it.
/// </summary>
public static class LevelPlayClock
{
    /// <summary>Save key of the running level's play time.</summary>
    public const string StoreKey = "once_game_time";
    private static readonly ServiceSlot<HeldState> Held = new(() => new HeldState());

    private sealed class HeldState
    {
        public bool Running;
        public float Seconds;
    }

    /// <summary>Whether the level clock runs.</summary>
    public static bool Running { get => Held.Get().Running; set => Held.Get().Running = value; }
    /// <summary>Seconds played in the running level.</summary>
    public static float Seconds { get => Held.Get().Seconds; set => Held.Get().Seconds = value; }
}
