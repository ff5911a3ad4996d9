using Pondrel.Game.Model;

namespace Pondrel.Game.Sdk;

/// <summary>
/// What the SDK's tool reads of the features above it for its reports and purchases; the start-up road hands these
/// in when the game's code loads, so the tool names none of them.
/// </summary>
public static class FeatureHooks
{
    /// <summary>The kind of event level in play; none for the main game.</summary>
    public static Func<EventGameMode> EventMode { get; set; } = () => EventGameMode.None;

    /// <summary>The board variant of the event level in play, or null when no event board is up.</summary>
    public static Func<GamePlayState?> EventBoardState { get; set; } = () => null;

    /// <summary>The wheel spins taken today.</summary>
    public static Func<int> SpinsToday { get; set; } = () => 0;

    /// <summary>Hands a paid gift bag to the gift-bag runtime; false when it is not up.</summary>
    public static Func<int, bool> GiftBagPurchased { get; set; } = _ => false;
}
