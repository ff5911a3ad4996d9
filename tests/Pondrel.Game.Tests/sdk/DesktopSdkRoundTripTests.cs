/*
 * Runs purchase and video calls through the static QVSDK to a DesktopNativeSdk and checks that the
 * answers come back to the game's handlers. Results go through a NativeMessageRouter to
 * QVSDKCallBackHelper, which reaches the handlers only when QVSDKLoom runs a pass.
 */
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.NativeSdk;

namespace Pondrel.Game.Tests.Sdk;

[Collection("GameState")]
public sealed class DesktopSdkRoundTripTests : IDisposable
{
    /// <summary>
    /// A new name for each test instance keeps stored SDK data from carrying over.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pondrel-sdk-roundtrip-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A missing folder also raises an IOException, so cleaning up can't fail the test for
        // that.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void A_result_of_the_stand_in_reaches_the_handlers_on_the_next_pass()
    {
        var router = new NativeMessageRouter();
        using var sdk = new DesktopNativeSdk(_dir, new DesktopNativeSdkOptions { NetworkConnected = false }, router);
        sdk.Store.Settings.Answer = StoreAnswer.Cancel;
        var loom = new QVSDKLoom();
        var helper = new QVSDKCallBackHelper { Router = router, Loom = loom };
        var got = new List<string>();
        helper.delPurchaseCustom += (id, ok, data, order, restore) => got.Add($"buy {id} {ok} {data} '{order}' {restore}");
        helper.delGDPR += (show, privacy, vendor) => got.Add($"consent {show} '{privacy}' '{vendor}'");
        helper.delRewardVideoNotEarnReward += tag => got.Add($"no video {tag}");

        using (QVSDK.UseScopedPlatform(sdk))
        {
            helper.RegistCallBacks();
            QVSDK.purchase("coins_1", QVSDK.PARAM_PURCHASE_ITEM_TYPE_CONSUMPTIVE, "shop:1");
            QVSDK.showRewardVideoGroup("Revive");
            Assert.Equal(Path.GetFullPath(_dir), QVSDK.GetInternalPath());
        }

        Assert.True(sdk.WaitForMessages(TimeSpan.FromSeconds(10)));
        // The messages have arrived, but no handler may run before the pass.
        Assert.Empty(got);
        loom.RunPass(0.016f);

        // Cancel gives 0 for the purchase, and no network means no video.
        Assert.Equal(new[] { "consent 0 '' ''", "buy coins_1 0 shop:1 '' 0", "no video Revive" }, got);
    }
}
