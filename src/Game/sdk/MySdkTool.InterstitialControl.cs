namespace Pondrel.Game.Sdk;

/// <summary>The SDK facade: per-placement interstitial switches and cool-down targets (Main, End, Fail, Restart, MainEvent).</summary>
public sealed partial class MySdkTool
{
    public static bool[] AdsIfOpen = { true, true, true, true, true };
    public static int[] AdsShowCoolingTimeTarget = { 60, 60, 60, 60, 120 };

    /// <summary>Takes the arrays themselves, as the remote item hands them over.</summary>
    public static void ChangeInterCd(bool[] adOpen, int[] adCd)
    {
        AdsIfOpen = adOpen;
        AdsShowCoolingTimeTarget = adCd;
    }
}
