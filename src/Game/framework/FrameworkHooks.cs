using Pondrel.Engine;

namespace Pondrel.Game.Framework;

/// <summary>
/// What the framework needs to know of the game above it: the start-up road hands these in when the game's code
/// loads, so sound, forms and the shared pop-ups reach a live event's archive, the player's language and input gate
/// and the downloaded previews without naming the events, the content or the player model.
/// </summary>
public static class FrameworkHooks
{
    /// <summary>The live event whose music the home screen plays, or -1 for none.</summary>
    public static Func<int> EventMusicId { get; set; } = () => -1;

    /// <summary>Whether the player is on the main page (where a live event's music replaces the home music).</summary>
    public static Func<bool> InMainPage { get; set; } = () => false;

    /// <summary>The archive a live event's forms and music come from; empty for an event the game does not know.</summary>
    public static Func<int, string> EventArchive { get; set; } = _ => "";

    /// <summary>The player's language.</summary>
    public static Func<GameLauguage> CurrentLanguage { get; set; } = () => GameLauguage.EN;

    /// <summary>The game's input gate: false while an action holds it.</summary>
    public static Func<bool> CanTouch { get; set; } = () => true;

    /// <summary>Takes (false) or gives back (true) the game's input gate.</summary>
    public static Action<bool> SetCanTouch { get; set; } = _ => { };

    /// <summary>A picture set's collection icon: its id and archive; none when it is missing.</summary>
    public static Func<int, int, Sprite?> PictureIcon { get; set; } = (_, _) => null;

    /// <summary>A theme's preview: its archive and id; none when it is missing.</summary>
    public static Func<int, int, Sprite?> ThemeIcon { get; set; } = (_, _) => null;

    /// <summary>Whether the form class an event's archive brings is one the game lists for that form and event.</summary>
    public static Func<int, string, BaseUIForm, bool> IsListedEventForm { get; set; } = (_, _, _) => false;
}
