/*
 * Collects an open flag and a cool-down for five placements and hands both arrays to SdkHooks in
 * one call. Init must come first, as it tells the SDK whether the user is new; RemoteConfig then
 * lays the SDK's test values over the defaults.
 */
using Pondrel.Engine;
using Pondrel.Game.DevSwitches;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Content;

/// <summary>The interstitial switches and cool-downs of the five placements, from the SDK's A/B test values.</summary>
public sealed class FirebaseInterstitialControl : FirebaseConfigItem
{
    public static readonly bool[] DefaultOpen = { true, true, true, true, true };
    public static readonly int[] DefaultCooldown = { 60, 60, 60, 60, 120 };

    public override void Init() =>
        QVSDK.setIsNewUser(UserFileData.GetInstance().GetBoolForKey(GameDef.INTER_TEST, true) ? 1 : 0);

    public override void ParseValue(string tmpStr) { }

    public override void RemoteConfig()
    {
        // State is not checked, as this item has no table row to set it.
        if (_ifRemoteSuc) return;
        var group = QVSDK.getFirebaseTestGroupID() ?? "";
        var test = QVSDK.getFirebaseTestTestID() ?? "";
        if (GameTest.Ins.HomePageTest) Log.Info("FirebaseInterstitialControl: testGroupId: " + group + "; testId: " + test + ";");
        // Clones keep the shared static defaults unchanged when test values are written below.
        var open = (bool[])DefaultOpen.Clone();
        var cooldown = (int[])DefaultCooldown.Clone();
        for (int n = 1; n <= 5; n++)
        {
            var v1 = QVSDK.getFirebaseTestVaule1(n) ?? "";
            // An empty value keeps the default; otherwise only 1 opens the placement, so "0" or
            // "true" closes it.
            if (!string.IsNullOrEmpty(v1)) open[n - 1] = LenientInt(v1.Trim()) == 1;
            var v2 = QVSDK.getFirebaseTestVaule2(n) ?? "";
            if (!string.IsNullOrEmpty(v2)) cooldown[n - 1] = LenientInt(v2.Trim());
        }
        SdkHooks.InterstitialRules(open, cooldown);
        Log.Info($"FirebaseInterstitialControl: open [{string.Join(",", open)}] cool-downs [{string.Join(",", cooldown)}]");
        // Set even if every value was empty, so later passes do not read again.
        _ifRemoteSuc = true;
    }
}

/// <summary>The banner test item: defined, but the registry files none.</summary>
public sealed class FirebaseBannerControl : FirebaseConfigItem
{
    public override void Init() { }
    public override void ParseValue(string tmpStr) { }
    public override void CheckLocalOverRide() { }
    public override void RemoteConfigTimeEnd() { }
    public override void EventTrigger() { }
}
