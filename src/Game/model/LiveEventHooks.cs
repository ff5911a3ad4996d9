namespace Pondrel.Game.Model;

/// <summary>
/// What the level-end forms and the mini-games ask of the live events beside them; the start-up road hands these
/// in when the game's code loads, so they name none of the events' types.
/// </summary>
public static class LiveEventHooks
{
    /// <summary>Sets the points an event level won toward the event's boxes.</summary>
    public static Action<int, int> SetLotteryCount { get; set; } = (_, _) => { };

    /// <summary>While a live event runs, shows its unlock prompt, which goes on to the action; false when none runs.</summary>
    public static Func<Action, bool> ShowEventUnlock { get; set; } = _ => false;

    /// <summary>Opens the event's entrance again; true when the player comes back to it from a level end.</summary>
    public static Action<int, bool> OpenEventEntrance { get; set; } = (_, _) => { };

    /// <summary>Records the event's level the player is at.</summary>
    public static Action<int, int> SetEventLevel { get; set; } = (_, _) => { };

    /// <summary>The number of levels of the event; 0 for one the game does not know.</summary>
    public static Func<int, int> EventLevelCount { get; set; } = _ => 0;
}
