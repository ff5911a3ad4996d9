using Pondrel.Engine;
using System.Text.Json;

namespace Pondrel.NativeSdk.Tests;

/// <summary>Every settings file of the stand-in: written with its defaults when missing, set aside with its time when unreadable; the stand-in's own files come back from their last good copy.</summary>
public sealed class SettingsFilesTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pondrel-settings-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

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
        Assert.Equal(2, Directory.GetFiles(_dir, name + ".broken-*").Length);
    }

    private static readonly DateTimeOffset Bought = new(2026, 12, 1, 10, 0, 0, TimeSpan.Zero);

    [Theory]
    [InlineData("{ not json")]
    [InlineData("null")]
    [InlineData("{}")]
    [InlineData("[]")]
    [InlineData("")]
    public void A_damaged_purchase_ledger_is_kept_beside_and_the_purchases_come_back_from_its_last_good_copy(string damaged)
    {
        TestLog.ExpectErrors("purchase ledger");
        var ledger = new StoreLedger(_dir);
        ledger.DeclareNonConsumables(new[] { "remove_ads" });
        ledger.Record("remove_ads", new OwnedProduct { OrderId = "order-1", PurchasedAt = Bought });
        ledger.Record("vip_week", new OwnedProduct { OrderId = "order-2", PurchasedAt = Bought, ExpiresAt = Bought.AddDays(7) });
        Assert.True(ledger.WaitWritten(TimeSpan.FromSeconds(10)));
        var path = Path.Combine(_dir, StoreLedger.FileName);
        File.WriteAllText(path, damaged);

        var again = new StoreLedger(_dir);
        Assert.Equal("order-1", again.Find("remove_ads")?.OrderId);
        Assert.Equal(Bought.AddDays(7), again.Find("vip_week")?.ExpiresAt);
        Assert.True(again.IsNonConsumable("remove_ads"));
        Assert.Equal(damaged, File.ReadAllText(Assert.Single(Directory.GetFiles(_dir, StoreLedger.FileName + ".broken-*"))));
        // The file itself is whole again: the next start reads it without a word.
        Assert.Equal("order-1", new StoreLedger(_dir).Find("remove_ads")?.OrderId);
        Assert.Single(Directory.GetFiles(_dir, StoreLedger.FileName + ".broken-*"));
    }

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
}
