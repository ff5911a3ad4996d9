namespace Pondrel.Game.Framework;

/// <summary>
/// What the framework needs to know of the game above it: the start-up road hands these in when the game's code
/// loads, so sound and forms can reach a live event's archive without naming the events or the player model.
/// </summary>
public static class FrameworkHooks
{
    /// <summary>The live event whose music the home screen plays, or -1 for none.</summary>
    public static Func<int> EventMusicId { get; set; } = () => -1;

    /// <summary>Whether the player is on the main page (where a live event's music replaces the home music).</summary>
    public static Func<bool> InMainPage { get; set; } = () => false;

    /// <summary>The archive a live event's forms and music come from; empty for an event the game does not know.</summary>
    public static Func<int, string> EventArchive { get; set; } = _ => "";

    /// <summary>Whether the form class an event's archive brings is one the game lists for that form and event.</summary>
    public static Func<int, string, BaseUIForm, bool> IsListedEventForm { get; set; } = (_, _, _) => false;
}
