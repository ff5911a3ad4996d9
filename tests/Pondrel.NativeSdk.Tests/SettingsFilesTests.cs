using System.Text.Json;
using Pondrel.Engine;

namespace Pondrel.NativeSdk.Tests;

/// <summary>Every settings file of the stand-in: written with its defaults when missing, set aside with its time when unreadable; the stand-in's own files come back from their last good copy.</summary>
public sealed class SettingsFilesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so every case starts in an
    /// empty folder of its own.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("pondrel-settings-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Pairs each file name with its loader. The loaders return object because the loaded types
    /// differ, which lets one theory cover them all; a further settings file needs only a row here.
    /// </summary>
    public static TheoryData<string, Func<string, object>> Files => new()
    {
        { AdFillSettings.FileName, d => AdFillSettings.Load(d) },
        { StoreSettings.FileName, d => StoreSettings.Load(d) },
        { ServiceSettings.FileName, d => ServiceSettings.Load(d) },
        { NotificationSettings.FileName, d => NotificationSettings.Load(d) },
        { RedeemCodes.FileName, d => RedeemCodes.Load(d) },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_missing_file_gets_its_defaults_and_an_unreadable_one_is_kept_beside_and_left_alone(string name, Func<string, object> load)
    {
        var path = Path.Combine(_dir, name);
        load(_dir);
        using (var written = JsonDocument.Parse(File.ReadAllText(path))) Assert.Equal(JsonValueKind.Object, written.RootElement.ValueKind);
        // Looks for temporary files left beside the target, which a completed write must not leave
        // behind.
        Assert.Empty(AtomicFile.LeftoverTemporaries(path));

        var broken = TestLog.ExpectErrors("unreadable");
        File.WriteAllText(path, "{ not json");
        Assert.NotNull(load(_dir));
        Assert.Single(broken.Lines);
        Assert.Equal("{ not json", File.ReadAllText(Assert.Single(Directory.GetFiles(_dir, name + ".broken-*"))));
        // The player's own file is not overwritten by the defaults.
        Assert.Equal("{ not json", File.ReadAllText(path));
        // A second start keeps a second copy beside the first.
        load(_dir);
        // The original stays broken, so each load sets it aside again. The two copies need
        // different names even when the loads follow each other at once, or the second would
        // replace the first.
        Assert.Equal(2, Directory.GetFiles(_dir, name + ".broken-*").Length);
    }

    private static readonly DateTimeOffset Bought = new(2026, 12, 1, 10, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// The rows go from text that is no JSON, through valid JSON of the wrong shape, to nulls
    /// inside the right shape. "{}" counts as damage too: taken as a ledger without purchases, it
    /// would silently lose what the player owns.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("null")]
    [InlineData("{}")]
    [InlineData("[]")]
    [InlineData("")]
    [InlineData("{\"Owned\": null, \"NonConsumables\": [], \"Subscriptions\": []}")]
    [InlineData("{\"Owned\": {\"remove_ads\": null}, \"NonConsumables\": [null], \"Subscriptions\": []}")]
    [InlineData("{\"Owned\": {}, \"NonConsumables\": [], \"Subscriptions\": [null]}")]
    public void A_damaged_purchase_ledger_is_kept_beside_and_the_purchases_come_back_from_its_last_good_copy(string damaged)
    {
        TestLog.ExpectErrors("purchase ledger");
        var ledger = new StoreLedger(_dir);
        ledger.DeclareNonConsumables(new[] { "remove_ads" });
        ledger.Record("remove_ads", new OwnedProduct { OrderId = "order-1", PurchasedAt = Bought });
        ledger.Record("vip_week", new OwnedProduct { OrderId = "order-2", PurchasedAt = Bought, ExpiresAt = Bought.AddDays(7) });
        // Waits for the ledger's pending writes; one arriving later would overwrite the damage put
        // in the file below.
        Assert.True(ledger.WaitWritten(TimeSpan.FromSeconds(10)));
        var path = Path.Combine(_dir, StoreLedger.FileName);
        File.WriteAllText(path, damaged);

        var again = new StoreLedger(_dir);
        Assert.Equal("order-1", again.Find("remove_ads")?.OrderId);
        // 1 December 10:00 plus 7 days gives 8 December 10:00 UTC. This purchase was recorded
        // last, so the good copy is not one write behind.
        Assert.Equal(Bought.AddDays(7), again.Find("vip_week")?.ExpiresAt);
        Assert.True(again.IsNonConsumable("remove_ads"));
        Assert.Equal(damaged, File.ReadAllText(Assert.Single(Directory.GetFiles(_dir, StoreLedger.FileName + ".broken-*"))));
        // The file itself is whole again: the next start reads it without a word.
        Assert.Equal("order-1", new StoreLedger(_dir).Find("remove_ads")?.OrderId);
        // Still one copy after a third load, which shows that the second one repaired the ledger
        // file and not just its own memory.
        Assert.Single(Directory.GetFiles(_dir, StoreLedger.FileName + ".broken-*"));
    }

    /// <summary>
    /// With neither file usable the ledger starts empty instead of throwing. The main file is
    /// copied to a ".broken-" name, while the damaged ".bak" keeps its text because the empty start
    /// does not write over it.
    /// </summary>
    [Fact]
    public void A_ledger_damaged_with_its_last_good_copy_starts_empty_and_keeps_both_for_a_look()
    {
        TestLog.ExpectErrors("purchase ledger");
        var ledger = new StoreLedger(_dir);
        ledger.Record("remove_ads", new OwnedProduct { OrderId = "order-1", PurchasedAt = Bought });
        Assert.True(ledger.WaitWritten(TimeSpan.FromSeconds(10)));
        var path = Path.Combine(_dir, StoreLedger.FileName);
        File.WriteAllText(path, "{}");
        File.WriteAllText(path + ".bak", "{ cut");
        Assert.Empty(new StoreLedger(_dir).All());
        Assert.Equal("{}", File.ReadAllText(Assert.Single(Directory.GetFiles(_dir, StoreLedger.FileName + ".broken-*"))));
        Assert.Equal("{ cut", File.ReadAllText(path + ".bak"));
    }

    // Explicit nulls and keys that differ only in letter case, in every file the player may edit by hand: each loads.
    public static TheoryData<string, string, Func<string, object>> HandEditedOddities => new()
    {
        { AdFillSettings.FileName, "{\"interstitial\": null, \"rewarded\": \"never\", \"Rewarded\": \"always\", \"rewardedSeconds\": null}", d => AdFillSettings.Load(d) },
        { StoreSettings.FileName, "{\"currency\": null, \"prices\": {\"coins_1\": \"$1\", \"COINS_1\": \"$2\", \"coins_2\": null}, \"answer\": null, \"subscriptionMinutes\": null}", d => StoreSettings.Load(d) },
        { ServiceSettings.FileName, "{\"url\": null, \"signIn\": null, \"signInAccount\": null, \"URL\": \"x\"}", d => ServiceSettings.Load(d) },
        { NotificationSettings.FileName, "{\"notifications\": null, \"Notifications\": \"allowed\"}", d => NotificationSettings.Load(d) },
        { RemoteConfigFile.FileName, "{\"values\": {\"cloud_open_android\": null, \"Cloud_Open_Android\": 1}, \"testValues1\": null, \"testGroupId\": null}", d => new RemoteConfigFile(d) },
        { RedeemCodes.FileName, "{\"codes\": {\"A\": null, \"B\": {\"id\": null}, \"C\": {\"id\": \"c\", \"rewards\": null}, \"D\": {\"id\": \"d\", \"rewards\": {\"1\": null}}}}", d => RedeemCodes.Load(d) },
    };

    [Theory]
    [MemberData(nameof(HandEditedOddities))]
    public void A_file_with_explicit_nulls_and_keys_twice_in_other_letter_case_loads_without_a_fault(string name, string content, Func<string, object> load)
    {
        File.WriteAllText(Path.Combine(_dir, name), content);
        Assert.NotNull(load(_dir));
        // Loading is not enough: an oddity must not be reported as an unreadable file either, or
        // the player's settings would be set aside for a harmless null.
        Assert.Empty(TestLog.Errors);
    }

    /// <summary>
    /// Codes are looked up without regard to letter case, so "ABC" with 5 and "abc" with 500 would
    /// be one code with two gifts. The whole table is refused instead of one being picked: "abc"
    /// then answers 10, as no known code, and the built-in WELCOME100 answers 0.
    /// </summary>
    [Fact]
    public void Redeem_codes_that_differ_only_in_letter_case_are_no_table_the_file_is_kept_beside_and_the_test_codes_answer()
    {
        var broken = TestLog.ExpectErrors("redeem codes");
        var path = Path.Combine(_dir, RedeemCodes.FileName);
        const string twice = "{\"codes\": {\"ABC\": {\"id\": \"a\", \"rewards\": {\"1\": 5}}, \"abc\": {\"id\": \"b\", \"rewards\": {\"1\": 500}}}}";
        File.WriteAllText(path, twice);
        var codes = RedeemCodes.Load(_dir);
        Assert.Single(broken.Lines);
        Assert.Contains("twice", broken.Lines[0]);
        Assert.Equal(twice, File.ReadAllText(Assert.Single(Directory.GetFiles(_dir, RedeemCodes.FileName + ".broken-*"))));
        Assert.Contains("\"code\":0", codes.Answer("WELCOME100", online: true));
        Assert.Contains("\"code\":10", codes.Answer("abc", online: true));
    }

    /// <summary>
    /// Reward "1" is given as both 100 and 200, and neither is chosen. The damage is confined to
    /// that one code, unlike two codes that clash, which cost the whole table.
    /// </summary>
    [Fact]
    public void A_redeem_code_naming_one_reward_twice_is_left_out_with_a_warning_and_every_known_code_answers()
    {
        var warnings = new List<string>();
        void Capture(LogLevel l, string t) { if (l == LogLevel.Warning) lock (warnings) warnings.Add(t); }
        File.WriteAllText(Path.Combine(_dir, RedeemCodes.FileName),
            "{\"codes\": {\"TWICE\": {\"id\": \"t\", \"rewards\": {\"1\": 100, \"1\": 200}}, \"FINE\": {\"id\": \"f\", \"rewards\": {\"1\": 100}}}}");
        // The event is static, so the handler is removed in a finally block even when the load
        // throws.
        Log.Written += Capture;
        RedeemCodes codes;
        try { codes = RedeemCodes.Load(_dir); }
        finally { Log.Written -= Capture; }
        lock (warnings) Assert.Contains(warnings, w => w.Contains("'TWICE'") && w.Contains("twice"));
        Assert.Contains("\"code\":10", codes.Answer("TWICE", online: true));
        // Stored as "FINE" and asked for as "fine", so this also covers the lookup in another
        // letter case.
        Assert.Contains("\"code\":0", codes.Answer("fine", online: true));
        // A table handed over whole takes the same care.
        var made = new RedeemCodes(new Dictionary<string, RedeemCodes.Gift>
        {
            ["X"] = new("x", new[] { new KeyValuePair<string, long>("2", 1), new KeyValuePair<string, long>("2", 9) }),
        });
        // The rewards are a list of pairs, not a dictionary, so a repeated key can reach the
        // constructor, which has to do the check itself.
        Assert.Contains("\"code\":10", made.Answer("X", online: true));
    }

    /// <summary>
    /// A well-formed id, so that in the rows using it the null is the only thing wrong with the
    /// file.
    /// </summary>
    private const string GoodId = "6f1c2a9e-3b7d-4c55-9a10-2f4e8d7c1b00";

    /// <summary>
    /// The nulls sit at different depths: a top-level value, a map entry, a list item and a member
    /// of a nested object. One anywhere among these makes the whole file count as damaged.
    /// </summary>
    [Theory]
    [InlineData("{\"DistinctId\": null}")]
    [InlineData("{\"DistinctId\": \"" + GoodId + "\", \"DeviceToken\": null}")]
    [InlineData("{\"DistinctId\": \"" + GoodId + "\", \"Notifications\": null}")]
    [InlineData("{\"DistinctId\": \"" + GoodId + "\", \"Notifications\": {\"1\": null}}")]
    [InlineData("{\"DistinctId\": \"" + GoodId + "\", \"NonConsumableProducts\": [null]}")]
    [InlineData("{\"DistinctId\": \"" + GoodId + "\", \"Google\": {\"Token\": null}}")]
    public void A_state_file_with_a_null_where_none_may_be_is_kept_beside_and_its_last_good_copy_is_used(string damaged)
    {
        var broken = TestLog.ExpectErrors("state file");
        var first = new NativeSdkStateStore(_dir);
        var id = first.Read(s => s.DistinctId);
        first.Change(s => s.StoreRating = 4);
        Assert.True(first.WaitWritten(TimeSpan.FromSeconds(10)));
        var path = Path.Combine(_dir, NativeSdkStateStore.FileName);
        // Makes sure there is a good copy before the main file is spoiled.
        Assert.True(File.Exists(JsonSettingsFile.LastGoodPath(path)));
        File.WriteAllText(path, damaged);

        var again = new NativeSdkStateStore(_dir);
        // Compared with the id of the first store, not with GoodId, which most damaged rows carry:
        // the state must come from the copy and not from the readable part of the damaged file.
        Assert.Equal(id, again.Read(s => s.DistinctId));
        Assert.Equal(4, again.Read(s => s.StoreRating));
        Assert.Single(broken.Lines);
        Assert.Equal(damaged, File.ReadAllText(Assert.Single(Directory.GetFiles(_dir, NativeSdkStateStore.FileName + ".broken-*"))));
    }

    /// <summary>
    /// Names are matched by exact letter case here: "distinctid" does not replace DistinctId, and
    /// map keys such as "a/p/f" (2) and "A/P/F" (3) do not clash. Matching without regard to case
    /// would mix up two entries or refuse the file.
    /// </summary>
    [Fact]
    public void State_and_ledger_files_with_names_twice_in_other_letter_case_load_as_written()
    {
        File.WriteAllText(Path.Combine(_dir, NativeSdkStateStore.FileName),
            "{\"DistinctId\": \"" + GoodId + "\", \"distinctid\": \"other\", \"DeviceToken\": \"t\", \"CloudSynced\": {\"a/p/f\": 2, \"A/P/F\": 3}}");
        File.WriteAllText(Path.Combine(_dir, StoreLedger.FileName),
            "{\"Owned\": {\"remove_ads\": {\"OrderId\": \"o1\"}, \"REMOVE_ADS\": {\"OrderId\": \"o2\"}}, \"NonConsumables\": [\"remove_ads\"], \"Subscriptions\": []}");
        var state = new NativeSdkStateStore(_dir);
        Assert.Equal((GoodId, 2L), (state.Read(s => s.DistinctId), state.Read(s => s.CloudSynced["a/p/f"])));
        var ledger = new StoreLedger(_dir);
        // Both purchases stay apart, each with its own order, although their product ids differ
        // only in letter case.
        Assert.Equal(("o1", "o2"), (ledger.Find("remove_ads")?.OrderId, ledger.Find("REMOVE_ADS")?.OrderId));
        Assert.Empty(TestLog.Errors);
    }
}
