using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.NativeSdk;

namespace Pondrel.Game.Tests.Sdk;

/// <summary>The facade's purchases driven end to end by the desktop stand-in's store, its dialog clicked as a player would.</summary>
[Collection("GameState")]
public sealed class StandInStoreTests : IDisposable
{
    private readonly PurchaseRig _r;
    private DesktopNativeSdk _sdk = null!;
    private IDisposable _scope = null!;
    private readonly List<bool> _pauses = new();

    public StandInStoreTests()
    {
        _r = new PurchaseRig();
        // Paused is a static event, so Dispose has to unsubscribe or this instance would go on
        // recording pauses from later tests.
        Application.Paused += OnPaused;
        Connect();
    }

    private void OnPaused(bool paused) => _pauses.Add(paused);

    /// <summary>A stand-in on the game's folder, with a coin price of its own, then the start-up's declarations.</summary>
    private void Connect()
    {
        _sdk = new DesktopNativeSdk(_r.S.Dir, new DesktopNativeSdkOptions { NetworkConnected = true, CountryCode = "US" }, NativeMessageRouter.Shared);
        // A price set only here shows that the text in the game and in the dialog comes from the
        // store; it must be set before the start-up asks for prices.
        _sdk.Store.Settings.Prices[PurchaseRig.Id(2)] = "£0.89";
        _scope = QVSDK.UseScopedPlatform(_sdk);
        // The callbacks are registered before the configuration is requested, so that the answers
        // Settle brings in find their handlers.
        QVSDKCallBackHelper.GetInstance().RegistCallBacks();
        _r.Tool.GetSDKConfig();
        Settle();
    }

    private void Settle(int frames = 3)
    {
        for (int i = 0; i < frames; i++)
        {
            Assert.True(_sdk.WaitForMessages(TimeSpan.FromSeconds(10)));
            _r.S.Frames(1);
        }
    }

    private void Click(string target)
    {
        // Needs an open dialog, so a frame must have run since the purchase was requested.
        var dialog = _sdk.Store.Dialog!;
        _r.S.Backend.Click(dialog.TargetRect(target).Center);
        _r.S.Frames(2);
        Settle();
    }

    /// <summary>
    /// Closes the current pair; after a reconnect in a test, Dispose closes the second pair, the
    /// first being closed already.
    /// </summary>
    private void Disconnect()
    {
        _scope.Dispose();
        _sdk.Dispose();
    }

    public void Dispose()
    {
        Application.Paused -= OnPaused;
        Disconnect();
        _r.Dispose();
    }

    [Fact]
    public void A_coin_pack_bought_in_the_dialog_is_delivered_and_one_cancelled_is_not()
    {
        TestLog.ExpectErrors(KnownErrors.NoFormArchives);
        // The price note is the product number, a hash and the store's price text.
        Assert.Contains((ApplicationFacade.CMD_REFRESH_PRICE, (object?)"2#£0.89", (string?)null), _r.Received);
        _r.Notes.Received.Clear();

        _r.Tool.MyPuchase(PurchaseRig.Id(2), QVSDK.PARAM_PURCHASE_ITEM_TYPE_CONSUMPTIVE);
        _r.S.Frames(1);
        Assert.Equal("£0.89", _sdk.Store.Dialog!.Request.Price);
        Assert.True(Application.IsPaused);
        Click(PurchaseDialogOverlay.BuyTarget);
        Assert.False(Application.IsPaused);
        Assert.Equal(new[] { 2 }, _r.Delivered);
        Assert.Equal(new (int, object?)[] { (39, PurchaseRig.Id(2)) }, _r.PurchaseReports);

        _r.Tool.MyPuchase(PurchaseRig.Id(3), QVSDK.PARAM_PURCHASE_ITEM_TYPE_CONSUMPTIVE);
        _r.S.Frames(1);
        Click(PurchaseDialogOverlay.CancelTarget);
        Assert.Equal(new[] { 2 }, _r.Delivered);
        // Each dialog pauses the game and resumes it on closing, whether it ended in a purchase or
        // was cancelled.
        Assert.Equal(new[] { true, false, true, false }, _pauses);
    }

    [Fact]
    public void The_ad_removal_and_a_subscription_come_back_at_the_next_start_without_purchase_reports()
    {
        TestLog.ExpectErrors(KnownErrors.NoFormArchives);
        // With a preset answer the store completes purchases without clicks in the dialog.
        _sdk.Store.Settings.Answer = StoreAnswer.Buy;
        _r.Tool.MyPuchase(PurchaseRig.Id(1), QVSDK.PARAM_PURCHASE_ITEM_TYPE_NORAML);
        _r.Tool.MyPuchase(PurchaseRig.Id(13), QVSDK.PARAM_PURCHASE_ITEM_TYPE_SUBSCRIPTION);
        Settle();
        Assert.Equal(new[] { 1, 13 }, _r.Delivered);

        Disconnect();
        _r.Restart(loaded: false);
        // The restarted game does not know the subscription by itself; it is Weekly again only
        // after Connect has brought the store's answer.
        Assert.Equal(SubscribeType.None, GameSubscribeDataModel.GetInstance().MySubscribeType);
        Connect();
        Assert.Equal(SubscribeType.Weekly, GameSubscribeDataModel.GetInstance().MySubscribeType);
        Assert.Empty(_r.Delivered);

        // Restored goods are held back until loading is complete: nothing was delivered before
        // this flag, and both 1 and 13 follow once it is set.
        PurchaseRig.Model.IfLoadAllSuc = true;
        Settle();
        Assert.Equal(new[] { 1, 13 }, _r.Delivered);
        Assert.Empty(_r.PurchaseReports);
    }
}
