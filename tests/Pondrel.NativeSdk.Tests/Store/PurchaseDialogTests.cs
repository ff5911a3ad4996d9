using Pondrel.Engine;
using Pondrel.NativeSdk;

namespace Pondrel.NativeSdk.Tests.Store;

/// <summary>The stand-in store in a headless scene: its dialog clicked as a player would, its ledger across runs, with every message and pause notice recorded.</summary>
[Collection("Scene")]
public sealed class PurchaseDialogTests : IDisposable
{
    private const string Week = "app.subscriptionweek", Month = "app.subscriptionmonth", Year = "app.subscriptionyear";
    private const string Coins = "app.coins200", NoAds = "app.removeads";

    /// <summary>
    /// xunit makes a new instance for each test case, so the new Guid keeps one case's ledger and
    /// settings out of the next.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pondrel-store-" + Guid.NewGuid().ToString("N"));
    private readonly NativeMessageRouter _router = new();
    private readonly List<(int kind, string text)> _messages = new();
    private readonly List<bool> _pauses = new();
    private readonly HeadlessBackend _backend;
    private readonly GameHost _host;
    private DesktopNativeSdk? _sdk;
    private DateTimeOffset _now = new(2026, 3, 1, 12, 0, 0, TimeSpan.Zero);

    public PurchaseDialogTests()
    {
        Scene.Reset();
        _backend = new HeadlessBackend(frameSeconds: 0.25f);
        _host = new GameHost(_backend, Scene.Current);
        Application.Paused += OnPaused;
    }

    private void OnPaused(bool paused) => _pauses.Add(paused);

    /// <summary>A stand-in on the test's folder (a new run each call), listening for the store's messages.</summary>
    private INativePlatform Start(string? settingsJson = null)
    {
        // The earlier run ends before a new one opens the same folder.
        _sdk?.Dispose();
        if (settingsJson != null)
        {
            // Written before the constructor below so that the new run finds it. With null, a file
            // from an earlier Start stays in force.
            Directory.CreateDirectory(Path.Combine(_dir, DesktopNativeSdk.FolderName));
            File.WriteAllText(Path.Combine(_dir, DesktopNativeSdk.FolderName, StoreSettings.FileName), settingsJson);
        }
        _sdk = new DesktopNativeSdk(_dir, new DesktopNativeSdkOptions { NetworkConnected = true, CountryCode = "US", Clock = () => _now }, _router);
        lock (_messages) _messages.Clear();
        foreach (int kind in new[] { 1, 87, 88 })
        {
            int k = kind;
            _router.Register("Probe", "On" + k, text => { lock (_messages) _messages.Add((k, text)); });
            ((INativePlatform)_sdk).CallVoid("sbUCBFns", k, "Probe", "On" + k);
        }
        return _sdk;
    }

    /// <summary>What the game declares and asks at start-up.</summary>
    private static void Declare(INativePlatform sdk)
    {
        // Each array is followed by its length, so a changed list needs its number changed too.
        sdk.CallVoid("dcNCP", new object[] { new[] { NoAds, Week, Month, Year }, 4 });
        sdk.CallVoid("gAPIN", new object[] { new[] { NoAds, Coins }, 2, new[] { Week, Month, Year }, 3 });
    }

    private (int kind, string text)[] Messages()
    {
        // Fails if delivery takes over ten seconds; the copy lets the caller assert while later
        // messages may still arrive.
        Assert.True(_sdk!.WaitForMessages(TimeSpan.FromSeconds(10)));
        lock (_messages) return _messages.ToArray();
    }

    /// <summary>Waits for what was posted so far and forgets it.</summary>
    private void Forget()
    {
        // Clearing without this wait would let a late start-up message land among those the test
        // is about.
        Messages();
        lock (_messages) _messages.Clear();
    }

    /// <summary>
    /// Kind 1 carries the price lines, which leaves the purchase answers 87 and 88.
    /// </summary>
    private (int kind, string text)[] Purchases() => Messages().Where(m => m.kind != 1).ToArray();

    /// <summary>
    /// "app.coins200##0######0" gives five fields: product, 0 for not bought, an empty caller's
    /// text, an empty order, and 0. The last field is 1 for a restored product.
    /// </summary>
    private static string[] Fields(string text) => text.Split("##");

    /// <summary>
    /// Needs an open dialog, or the null Dialog throws. The point comes from the dialog's own
    /// rectangle, so a moved button breaks no test.
    /// </summary>
    private void Click(string target)
    {
        var dialog = _sdk!.Store.Dialog!;
        _backend.Click(dialog.TargetRect(target).Center);
        _host.RunFrame();
        _host.RunFrame();
    }

    public void Dispose()
    {
        // The event is static: a handler left on it would keep this instance alive and record
        // other tests' pauses.
        Application.Paused -= OnPaused;
        _host.Dispose();
        _sdk?.Dispose();
        Scene.Reset();
        // A test that never wrote the folder ends here too, as DirectoryNotFoundException is an
        // IOException.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Buying_in_the_dialog_pauses_the_game_and_answers_a_new_order_after_the_resume()
    {
        var sdk = Start();
        Declare(sdk);
        Forget();

        // The third argument is the caller's own text, which must come back unchanged as the third
        // field of the answer.
        sdk.CallVoid("QVpaeS", Coins, 1, "shop:2");
        _host.RunFrame();
        Assert.Equal(new[] { true }, _pauses);
        Assert.Empty(Messages());
        Assert.Equal(StoreProductKind.Consumable, _sdk!.Store.Dialog!.Request.Kind);

        Click(PurchaseDialogOverlay.BuyTarget);
        var answer = Assert.Single(Purchases());
        var f = Fields(answer.text);
        Assert.Equal((88, Coins, "1", "shop:2", "0"), (answer.kind, f[0], f[1], f[2], f[4]));
        // The order number starts with the clock's time, here 2026-03-01 12:00:00; what follows it
        // is left open.
        Assert.StartsWith("DSK.20260301120000.", f[3]);
        Assert.Equal(new[] { true, false }, _pauses);
        Assert.Null(_sdk.Store.Dialog);
        // A consumable is used up by the game, so nothing stays in the ledger to restore.
        Assert.Empty(_sdk.Store.Ledger.All());
    }

    [Theory]
    [InlineData(PurchaseDialogOverlay.CancelTarget, 88, "app.coins200##0######0")]
    [InlineData(PurchaseDialogOverlay.TimeoutTarget, 87, "app.coins200")]
    [InlineData("back", 88, "app.coins200##0######0")]
    public void Cancel_time_out_and_the_back_key_answer_without_a_purchase(string target, int kind, string text)
    {
        var sdk = Start();
        sdk.CallVoid("QVpae", Coins, 1);
        _host.RunFrame();
        if (target == "back")
        {
            // Back is a key and has no rectangle on the dialog, so it can't go through Click.
            _backend.PressBack();
            _host.RunFrame();
        }
        else Click(target);
        Assert.Equal(new[] { (kind, text) }, Purchases());
        Assert.Equal(new[] { true, false }, _pauses);
    }

    [Fact]
    public void A_second_purchase_while_the_dialog_is_up_fails_at_once()
    {
        var sdk = Start();
        sdk.CallVoid("QVpae", Coins, 1);
        sdk.CallVoid("QVpae", NoAds, 0);
        // Only the second request is answered, with no frame run; the first dialog stays up and
        // still waits for the player.
        Assert.Equal(new[] { (88, NoAds + "##0######0") }, Purchases());
        Assert.Equal(Coins, _sdk!.Store.Dialog!.Request.ProductId);
    }

    [Fact]
    public void Prices_come_from_the_settings_file_and_products_without_one_report_none()
    {
        var sdk = Start("""{ "currency": "EUR", "prices": { "app.coins200": "0,99 €", "app.removeads": "2#99" } }""");
        Declare(sdk);
        var prices = Messages().Where(m => m.kind == 1).Select(m => m.text).ToArray();
        // The # parts the fields, so one inside a price is dropped: "2#99" arrives as 299, while
        // "0,99 €" passes unchanged. The last field is 1 with a price and 0 without.
        Assert.Equal(new[] { NoAds + "#EUR#299#1", Coins + "#EUR#0,99 €#1", Week + "#EUR##0", Month + "#EUR##0", Year + "#EUR##0" }, prices);
    }

    [Fact]
    public void An_unreadable_settings_file_gives_no_prices_and_the_dialog()
    {
        // Declared before Start, because reading the broken file logs an error, and
        // LogWatchingFramework fails a passing test for an undeclared one.
        TestLog.ExpectErrors("NativeSdk: store settings");
        var sdk = Start("{ not json");
        Assert.Empty(_sdk!.Store.Settings.Prices);
        Assert.Equal(StoreAnswer.Dialog, _sdk.Store.Settings.Answer);
        sdk.CallVoid("QVpae", Coins, 1);
        Assert.NotNull(_sdk.Store.Dialog);
    }

    [Fact]
    public void Owned_products_and_live_subscriptions_are_restored_at_the_next_start_and_the_idle_ones_reported()
    {
        var sdk = Start("""{ "answer": "buy" }""");
        Declare(sdk);
        Forget();
        sdk.CallVoid("QVpae", NoAds, 0);
        sdk.CallVoid("QVpae", Week, 2);
        sdk.CallVoid("QVpae", Coins, 1);
        var bought = Purchases();
        Assert.Equal(3, bought.Length);
        string noAdsOrder = Fields(bought[0].text)[3], weekOrder = Fields(bought[1].text)[3];
        Assert.Equal(_now.AddDays(7), _sdk!.Store.Ledger.Find(Week)!.ExpiresAt);

        // Three days of the week's seven are gone, so the subscription is still live at the next
        // start.
        _now = _now.AddDays(3);
        sdk = Start();
        Declare(sdk);
        // Restored products repeat their first order number. Idle subscriptions come with 0 and no
        // order, and the coins are missing because they were consumed.
        Assert.Equal(new[]
        {
            (88, $"{NoAds}##1####{noAdsOrder}##1"), (88, $"{Week}##1####{weekOrder}##1"),
            (88, $"{Month}##0######1"), (88, $"{Year}##0######1"),
        }, Purchases());
    }

    [Fact]
    public void A_purchase_is_told_only_once_the_ledger_on_the_disk_holds_it_and_later_messages_wait_behind_it()
    {
        var sdk = Start("""{ "answer": "buy" }""");
        Declare(sdk);
        Forget();
        var ledgerFile = Path.Combine(_dir, DesktopNativeSdk.FolderName, StoreLedger.FileName);
        var onDiskWhenTold = new List<string>();
        // Takes the place of the handler from Start, so that the ledger file is read at the very
        // moment a purchase is told.
        _router.Register("Probe", "On88", text =>
        {
            lock (_messages)
            {
                onDiskWhenTold.Add(File.ReadAllText(ledgerFile));
                _messages.Add((88, text));
            }
        });
        using var write = new ManualResetEventSlim(false);
        // Holds the ledger write back until the test sets the event; the time limit keeps a failed
        // test from hanging.
        _sdk!.Store.Ledger.BeforeWrite = () => write.Wait(TimeSpan.FromSeconds(30));

        sdk.CallVoid("QVpae", NoAds, 0);
        // The coins need no ledger entry, yet their message must not overtake the one that waits
        // for the write.
        sdk.CallVoid("QVpae", Coins, 1);
        // Killed now, the game would have been told of nothing and the ledger would hold nothing.
        Assert.True(_sdk.WaitDelivered(TimeSpan.FromSeconds(10)));
        lock (_messages) Assert.Empty(_messages);
        Assert.False(_sdk.Store.Ledger.WaitWritten(TimeSpan.Zero));
        // A second ledger on the same folder sees just what is on the disk, as the next launch
        // would.
        Assert.Null(new StoreLedger(Path.GetDirectoryName(ledgerFile)!).Find(NoAds));

        write.Set();
        var told = Purchases();
        Assert.Equal(new[] { NoAds, Coins }, told.Select(m => Fields(m.text)[0]));
        // Killed at once after the first message, the next start still owns what it told.
        Assert.Contains(Fields(told[0].text)[3], onDiskWhenTold[0]);
    }

    [Fact]
    public void A_subscription_that_runs_out_is_reported_with_every_idle_subscription_once()
    {
        var sdk = Start("""{ "answer": "buy" }""");
        Declare(sdk);
        Forget();
        sdk.CallVoid("QVpae", Month, 2);
        var order = Fields(Purchases().Single().text)[3];
        Forget();

        // From 1 March this is 30 March, inside the month; two days more make it 1 April, when the
        // month has run out.
        _now = _now.AddDays(29);
        _sdk!.Store.CheckExpiries();
        Assert.Empty(Messages());
        _now = _now.AddDays(2);
        _sdk.Store.CheckExpiries();
        // The repeated check must add nothing: three messages are expected below, not six.
        _sdk.Store.CheckExpiries();
        Assert.Equal(new[] { (88, $"{Week}##0######0"), (88, $"{Month}##0####{order}##0"), (88, $"{Year}##0######0") }, Purchases());
    }

    [Fact]
    public void A_renewal_runs_on_from_the_end_and_an_owned_product_bought_again_is_restored()
    {
        var sdk = Start("""{ "answer": "buy" }""");
        Declare(sdk);
        Forget();
        sdk.CallVoid("QVpae", Week, 2);
        sdk.CallVoid("QVpae", Week, 2);
        // Two weeks bought at the same moment end after 7 + 7 = 14 days; counting the second from
        // now would give 7.
        Assert.Equal(_now.AddDays(14), _sdk!.Store.Ledger.Find(Week)!.ExpiresAt);

        sdk.CallVoid("QVpae", NoAds, 0);
        sdk.CallVoid("QVpae", NoAds, 0);
        var noAds = Purchases().Where(m => m.text.StartsWith(NoAds)).Select(m => Fields(m.text)).ToArray();
        // The second request makes no new order: it gives back the first number, with the last
        // field at 1.
        Assert.Equal(noAds[0][3], noAds[1][3]);
        Assert.Equal(("0", "1"), (noAds[0][4], noAds[1][4]));
    }

    [Fact]
    public void A_dialog_gone_with_its_scene_counts_as_cancelled()
    {
        var sdk = Start();
        sdk.CallVoid("QVpae", Coins, 1);
        _host.RunFrame();
        _sdk!.Store.Dialog!.Node.Destroy();
        _host.RunFrame();
        Assert.Equal(new[] { (88, Coins + "##0######0") }, Purchases());
        Assert.Null(_sdk.Store.Dialog);
    }
}
