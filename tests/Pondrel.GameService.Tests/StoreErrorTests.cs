/*
 * Makes the database fail beneath a running host and checks what the caller and the log each get.
 * Served starts the host and registers a device while the store still works; a test then sets
 * db.Opened to throw or to limit the connection, makes a call, and sets it back to null to show
 * that the same host recovers. Plain checks the caller's side, and _s.Log must hold the detail the
 * caller is not given.
 */
using System.Net.Sockets;
using System.Text;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Pondrel.GameService.Tests;

/// <summary>A store that fails or fills up, seen over HTTP: the caller gets a kind and a plain message, and loses nothing it was told was kept.</summary>
public sealed class StoreErrorTests : ServiceOverHttp
{
    /// <summary>
    /// The words are matched anywhere in the message and in any case, so even "acceptable" would
    /// fail because it contains "table". Keep that in mind when wording an error.
    /// </summary>
    private static void Plain(GameServiceException e, GameServiceError kind)
    {
        Assert.Equal(kind, e.Error);
        foreach (var internals in new[] { "127.0.0.1", "55432", "/", "Exception", "SQLite", "Npgsql", "disk", "table" })
            Assert.DoesNotContain(internals, e.Message, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>A host on a database the test may make fail, and an install registered there.</summary>
    private async Task<(ServiceDatabase db, IGameService service, Caller device)> Served(string store)
    {
        var db = _s.OpenDatabase(store, _s.NewStore(store));
        var service = await _hosts.Start(db);
        return (db, service, TestStores.NewDevice(service, out _));
    }

    [SkippableTheory]
    [MemberData(nameof(TestStores.Both), MemberType = typeof(TestStores))]
    public async Task A_store_out_of_reach_answers_busy_without_saying_where_it_is(string store)
    {
        var (db, service, device) = await Served(store);
        // The exceptions carry a path or an address on purpose: Plain would find them if the
        // service passed the message on, and the log check below looks for that same detail.
        db.Opened = _ => throw (store == "sqlite"
            ? new SqliteException("SQLite Error 5: 'database is locked' on /srv/data/game-service.db.", 5)
            : new NpgsqlException("Failed to connect to 127.0.0.1:55432", new SocketException((int)SocketError.ConnectionRefused)));
        Plain(Assert.Throws<GameServiceException>(() => service.CloudFind(device, "pondrel", "userdata.dat")), GameServiceError.Busy);
        Assert.Contains(_s.Log, l => l.level == ServiceLogLevel.Warning && l.text.Contains(store == "sqlite" ? "database is locked" : "55432"));
        db.Opened = null;
        Assert.Null(service.CloudFind(device, "pondrel", "userdata.dat"));
    }

    [SkippableTheory]
    [MemberData(nameof(TestStores.Both), MemberType = typeof(TestStores))]
    public async Task A_full_store_answers_a_typed_error_and_keeps_what_it_acknowledged(string store)
    {
        var (db, service, device) = await Served(store);
        Assert.True(service.CloudUpload(device, "pondrel", "userdata.dat", Encoding.UTF8.GetBytes("kept"), "{}", 0, false).Stored);
        if (store == "sqlite")
        {
            // The file may grow no further than it is now: the next large write meets a full disk.
            db.Opened = conn =>
            {
                using var cmd = conn.CreateCommand();
                cmd.CommandText = "PRAGMA max_page_count = 1";
                cmd.ExecuteScalar();
            };
        }
        else db.Opened = _ => throw new PostgresException("could not extend file \"base/16384/16385\": No space left on device", "ERROR", "ERROR", "53100");

        // Revision 1 is the one the first upload got, so the call is up to date and only the lack
        // of space can stop it.
        Plain(Assert.Throws<GameServiceException>(() =>
            service.CloudUpload(device, "pondrel", "userdata.dat", new byte[1_000_000], "{}", 1, false)), GameServiceError.StoreFailed);
        // The PostgreSQL message above does not contain "full", so for that store the word has to
        // come from the service's own log text.
        Assert.Contains(_s.Log, l => l.level == ServiceLogLevel.Error && l.text.Contains("full"));
        db.Opened = null;
        var copy = service.CloudDownload(device, "pondrel", "userdata.dat")!;
        // The failed upload left neither part of its content nor a raised revision behind.
        Assert.Equal(("kept", 1L), (Encoding.UTF8.GetString(copy.Content), copy.Info.Revision));
    }
}
