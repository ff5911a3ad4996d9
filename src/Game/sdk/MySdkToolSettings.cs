namespace Pondrel.Game.Sdk;

/// <summary>
/// Settings of the product that the facade hands to the native SDK: ad units, the Amazon network's keys, the
/// pages the consent and settings screens link to, the store ids, the support addresses and the social page.
/// Whoever publishes the game supplies the real values.
/// </summary>
public static class MySdkToolSettings
{
    /// <summary>The address of the emergency mail a player sends when loading does not end.</summary>
    public static string EmergencyEmail = "rescue@pondrel.game";
    /// <summary>The address a player writes to about their privacy.</summary>
    public static string PrivacyEmail = "privacy@pondrel.game";
    /// <summary>The maker's page on the social network, by name and by id.</summary>
    public static string FacebookPageName = "pondrelgame";
    public static string FacebookPageId = "100090000000001";

    public static string TermUrl = "https://pondrel.game/terms";
    public static string PrivacyUrl = "https://pondrel.game/privacy";

    public static string InterstitialAdUnit = "pondrel-interstitial";
    public static string RewardVideoAdUnit = "pondrel-rewarded";
    public static string BannerAdUnit = "pondrel-banner";

    public static string AmazonAppKey = "pondrel-amazon-app";
    public static string AmazonBannerSlot = "pondrel-amazon-banner";
    public static string AmazonInterstitialSlot = "pondrel-amazon-interstitial";
    public static string AmazonRewardVideoSlot = "pondrel-amazon-rewarded";
}
