namespace Pondrel.Game.Framework;

/// <summary>
/// The game's analytics and ad rules, which live with the phone SDK's tool above the player model: the layers below
/// it send through these, which the start-up road hands in when the game's code loads.
/// </summary>
public static class SdkHooks
{
    /// <summary>Sends a numbered analytics event with up to two parameters.</summary>
    public static Action<int, object?, object?> AnalyticsEvent { get; set; } = (_, _, _) => { };

    /// <summary>Sends the numbered event of an A/B test's group.</summary>
    public static Action<int, object?> AbTestEvent { get; set; } = (_, _) => { };

    /// <summary>Sets a numbered user property of the analytics.</summary>
    public static Action<int, object?> UserProfile { get; set; } = (_, _) => { };

    /// <summary>Sends a named analytics event with its properties.</summary>
    public static Action<string, string?[]?, string?[]?> NamedEvent { get; set; } = (_, _, _) => { };

    /// <summary>Shows the banner of the level screens.</summary>
    public static Action ShowLevelBanner { get; set; } = () => { };

    /// <summary>Hides the banner.</summary>
    public static Action HideBanner { get; set; } = () => { };

    /// <summary>Opens the store's page to rate the game.</summary>
    public static Action RateApp { get; set; } = () => { };

    /// <summary>The remote rules of the interstitial ads: per place whether they show and their cool-down.</summary>
    public static Action<bool[], int[]> InterstitialRules { get; set; } = (_, _) => { };
}
