using Pondrel.Game.Framework;

namespace Pondrel.Game.Model;

/// <summary>
/// What the player model needs of the layers above it: the cloud copy, the texts and the tile
/// pool of the features, the tournament clock. The start-up road hands these in when the game's code loads, so the
/// model names none of them.
/// </summary>
public static class ModelHooks
{
    /// <summary>Sends the player's state to the cloud copy when the player is signed in.</summary>
    public static Action UploadCloudCopy { get; set; } = () => { };

    /// <summary>The account the player is signed in with for the cloud copy.</summary>
    public static Func<CSLoginType> SignedInWith { get; set; } = () => CSLoginType.None;

    /// <summary>Whether the cloud copy is offered: it is open and the player is not signed in.</summary>
    public static Func<bool> CloudSaveOffered { get; set; } = () => false;

    /// <summary>Signs the player out of the cloud copy.</summary>
    public static Action SignOut { get; set; } = () => { };

    /// <summary>The live events' and gift bags' texts follow the player's language.</summary>
    public static Action<GameLauguage> EventLanguage { get; set; } = _ => { };

    /// <summary>The tournament's texts follow the player's language.</summary>
    public static Action<GameLauguage> TournamentLanguage { get; set; } = _ => { };

    /// <summary>Builds the pool of tiles the boards take theirs from.</summary>
    public static Action BuildTilePool { get; set; } = () => { };

    /// <summary>One second of the tournament's clock; true when it should take the network time again first.</summary>
    public static Action<bool> TournamentSecond { get; set; } = _ => { };

    /// <summary>The live event whose level is being played, or 0 for the main game.</summary>
    public static Func<int> PlayContextId { get; set; } = () => 0;
}
