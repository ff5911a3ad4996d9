namespace Pondrel.Game;

/// <summary>
/// Settings of the product that the facade hands to the native SDK: ad units, the Amazon network's keys and
/// the pages the consent and settings screens link to. Whoever publishes the game supplies the real values.
/// </summary>
public static class MySdkToolSettings
{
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
