/*
 * Tests how stored gift bags are brought up to date from a content host. Store and StoreArchive
 * write the local state, Publish and PublishArchive fill the host, InitLocalAsset starts the
 * runtime on what is stored, and Update starts the check and pumps until a condition holds. The
 * local files must be written before InitLocalAsset, and the host filled before Update. Outcomes
 * are read from the requests served, the stored table and the controllers in _run.
 */
using Pondrel.Engine;
using Pondrel.Game.Events;
using Pondrel.Game.Framework;
using Pondrel.Game.Tests.App;
using Pondrel.Game.Tests.Content;

namespace Pondrel.Game.Tests.Events;

/// <summary>The gift-bag runtime on stored bags, updated from a real content host serving the table and the archives.</summary>
[Collection(DownloadCollection.Name)]
public sealed class GiftbagUpdateTests : IDisposable
{
    private const string RemoteTable = "cat/EventsGiftConfig.csv";
    private const string RemoteFolder = "/ag";
    private readonly DownloadRig _downloads = new();
    private readonly GameStateSandbox _state = new();
    private readonly NetClock _clock = new(new DateTime(2024, 3, 5, 12, 0, 0, DateTimeKind.Utc));
    private readonly string _folder;
    private readonly GameGiftbagRun _run;

    public GiftbagUpdateTests()
    {
        // The folder must exist before Store or StoreArchive writes into it.
        _folder = Directory.CreateDirectory(Path.Combine(_state.Dir, GameGiftbagRun.LocalTableFolder)).FullName;
        _run = new Node("GameGiftbagRun").AddComponent<GameGiftbagRun>();
    }

    public void Dispose()
    {
        // The names are copied first, because disposing an archive can change the dictionary being
        // walked.
        foreach (var name in AssetManager.GetInstance().SingleLoaders.Keys.ToArray()) AssetManager.GetInstance().DisposeSingleAb(name);
        _clock.Dispose();
        _state.Dispose();
        _downloads.Dispose();
    }

    private static string Coins(int coins) => FormattableString.Invariant($"1,,,{coins},0,0,0,0,1,0,0\n");

    private void Store(int version, params GiftConfigItem[] rows) =>
        File.WriteAllBytes(Path.Combine(_folder, GameGiftbagRun.LocalTableName), EventFixture.Scramble(GiftbagFixture.Table(version, RemoteFolder, rows)));

    /// <summary>
    /// A stored archive is named by FileName alone, while the host's copy has the version added, as
    /// in giftbag_3 and giftbag_3_2.
    /// </summary>
    private void StoreArchive(GiftConfigItem row, int coins = 100) =>
        File.WriteAllBytes(Path.Combine(_folder, row.FileName), GiftbagFixture.Archive(row.FileName, Coins(coins)));

    private void Publish(int version, params GiftConfigItem[] rows) => _downloads.PublishScrambled(RemoteTable, GiftbagFixture.Table(version, RemoteFolder, rows));

    private void PublishArchive(GiftConfigItem row, int coins = 100) =>
        _downloads.Publish(FormattableString.Invariant($"ag/{row.FileName}_{row.Version}"), GiftbagFixture.Archive(row.FileName, Coins(coins)));

    private string StoredTable()
    {
        var bytes = File.ReadAllBytes(Path.Combine(_folder, GameGiftbagRun.LocalTableName));
        // XOR with the same key undoes itself, so applying the scrambler to the stored bytes gives
        // the text back.
        XorScrambler.Apply(bytes, ScrambleSettings.ContentKeyBytes);
        return System.Text.Encoding.UTF8.GetString(bytes);
    }

    private void Update(Func<bool> done, string what)
    {
        _run.StartCheckUpdata(UpdaterRig.Master(("EventsGiftConfig", 1, "/" + RemoteTable)));
        _downloads.PumpUntil(done, what);
        // The extra time lets unwanted requests show up too, so that Fetched can prove their
        // absence.
        _downloads.Settle(100);
    }

    private List<string> Fetched() => _downloads.Server.Served.Where(r => r.Method == "GET").Select(r => r.Path).Distinct().ToList();

    private static int FirstCoins(int bag) => EventGiftbagManager.GetInstance().GetRewardDatas(bag)![0].reardItem[0].value;

    [Fact]
    public void Equal_table_versions_only_run_the_downloads_queued_at_start_up()
    {
        var stored = GiftbagFixture.Row(3);
        var missing = GiftbagFixture.Row(4);
        Store(5, stored, missing);
        StoreArchive(stored);
        _run.InitLocalAsset(_ => { });
        var controller = _run.mGiftbagRunDic[3];
        string table = StoredTable();
        // The host's table raises bag 3 to version 2 but keeps table version 5. The equal table
        // version must win: bag 3 is not fetched, its controller stays the same object and the
        // stored table is unchanged.
        Publish(5, stored with { Version = 2 }, missing);
        PublishArchive(missing);

        Update(() => _run.mGiftbagRunDic.ContainsKey(4), "the missing archive");

        Assert.Equal(new[] { "/" + RemoteTable, "/ag/giftbag_4_1" }, Fetched());
        Assert.Equal(table, StoredTable());
        Assert.Same(controller, _run.mGiftbagRunDic[3]);
        Assert.Null(_run.mUpdataEvent);
    }

    [Fact]
    public void A_raised_bag_version_replaces_its_archive_and_controller_and_cleans_up_open_pop_ups()
    {
        var bag = GiftbagFixture.Row(3);
        Store(1, bag);
        StoreArchive(bag, coins: 100);
        _run.InitLocalAsset(_ => { });
        var old = _run.mGiftbagRunDic[3];
        var raised = bag with { Version = 2 };
        Publish(2, raised);
        PublishArchive(raised, coins: 300);

        bool cleanUpSeen = false;
        Update(() =>
        {
            // The clean-up flag is raised for a short while and then lowered, so it is sampled on
            // every pump and remembered.
            cleanUpSeen |= _run.GetIfRemovePopLayer();
            return _run.mGiftbagRunDic.TryGetValue(3, out var c) && c != old;
        }, "the new controller");

        Assert.True(cleanUpSeen);
        Assert.False(_run.GetIfRemovePopLayer()); // lowered again once seen
        Assert.Equal(new[] { "/" + RemoteTable, "/ag/giftbag_3_2" }, Fetched());
        Assert.Equal(300, FirstCoins(3));
        // Bag id 3 followed by version 2 shows that the new row was saved, so the next start knows
        // the raised version.
        Assert.Contains(",3,2,", StoredTable());
    }
}
