/*
 * Builds a database with the first release's tables and rows by plain SQL, then opens it through
 * the service and checks that old accounts, passwords and saves still work. MakeFirstRelease must
 * run before the service opens the store, as that opening is what brings the tables up to date.
 * The service is called directly here, with no HTTP host between.
 */
using System.Data.Common;
using System.Text;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Pondrel.GameService.Tests;

public sealed class MigrationTests : IDisposable
{
    private readonly TestStores _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Returns an open connection that the caller must dispose. Pooling is off for SQLite so that
    /// disposing really closes the file.
    /// </summary>
    private static DbConnection Connect(string store, string where)
    {
        DbConnection conn = store == "sqlite" ? new SqliteConnection("Data Source=" + where + ";Pooling=False") : new NpgsqlConnection(where);
        conn.Open();
        return conn;
    }

    /// <summary>The tables as the first release made them, with rows in them.</summary>
    private static void MakeFirstRelease(string store, string where, params (string id, string name, string password)[] accounts)
    {
        string blob = store == "sqlite" ? "BLOB" : "BYTEA";
        using var conn = Connect(store, where);
        // These statements are fixed to the old layout; sessions, for one, has no used_at column,
        // which the current service's table does have. Bringing them up to date would leave the
        // test with nothing to migrate.
        foreach (var sql in new[]
        {
            "CREATE TABLE accounts (id TEXT PRIMARY KEY, kind TEXT NOT NULL, name_key TEXT, display_name TEXT NOT NULL, password_hash TEXT, password_salt TEXT, password_iterations INTEGER, user_id TEXT, created_at BIGINT NOT NULL)",
            "CREATE UNIQUE INDEX accounts_name ON accounts (kind, name_key)",
            "CREATE TABLE sessions (token_hash TEXT PRIMARY KEY, account_id TEXT NOT NULL, created_at BIGINT NOT NULL)",
            $"CREATE TABLE cloud_files (owner_id TEXT NOT NULL, game TEXT NOT NULL, file_name TEXT NOT NULL, revision BIGINT NOT NULL, metadata TEXT NOT NULL, content {blob} NOT NULL, updated_at BIGINT NOT NULL, PRIMARY KEY (owner_id, game, file_name))",
            "CREATE TABLE entries (mode_key TEXT NOT NULL, player_id TEXT NOT NULL, group_no INTEGER NOT NULL, slot INTEGER NOT NULL, stars INTEGER NOT NULL, updated_at BIGINT NOT NULL, claimed INTEGER NOT NULL, PRIMARY KEY (mode_key, player_id))",
        })
            ServiceDatabase.Execute(conn, null, sql);
        int n = 0;
        foreach (var (id, name, password) in accounts)
        {
            // The 1_000 here and the 1000 written as password_iterations below belong together and
            // must be changed together, or the stored hash no longer matches its row.
            var (hash, salt) = Secrets.HashPassword(password, 1_000);
            // The old name key is only the lower-cased name, so Latin "Ann" and its Cyrillic
            // look-alike get different keys and both pass the unique index. n goes up in the last
            // argument, after the user id has used it: the first account gets 1 and twenty 0s,
            // created at 100, the second twenty-one 1s, created at 101.
            ServiceDatabase.Execute(conn, null, "INSERT INTO accounts VALUES (@id, 'google', @k, @n, @h, @s, 1000, @u, @t)",
                ("@id", id), ("@k", name.ToLowerInvariant()), ("@n", name), ("@h", hash), ("@s", salt), ("@u", "1" + new string((char)('0' + n), 20)), ("@t", 100L + n++));
            ServiceDatabase.Execute(conn, null, "INSERT INTO cloud_files VALUES (@o, 'pondrel', 'userdata.dat', 4, '{}', @c, 100)", ("@o", id), ("@c", Encoding.UTF8.GetBytes("save of " + name)));
        }
    }

    [SkippableTheory]
    [MemberData(nameof(TestStores.Both), MemberType = typeof(TestStores))]
    public void A_first_release_database_opens_in_place_and_look_alike_accounts_made_then_both_still_sign_in(string store)
    {
        var where = _s.NewStore(store);
        // The second name starts with a Cyrillic А, so the two look the same but are different
        // strings.
        MakeFirstRelease(store, where, ("a-latin", "Ann", "latin-secret"), ("a-cyrillic", "Аnn", "cyrillic-secret"));
        var service = _s.Service(store, where);

        var latin = service.SignIn(SignInProvider.Google, "ann", "latin-secret");
        var cyrillic = service.SignIn(SignInProvider.Google, "Аnn", "cyrillic-secret");
        Assert.Equal(("a-latin", "a-cyrillic"), (latin.Account?.AccountId, cyrillic.Account?.AccountId));
        // The old pair is kept, but a new account whose name looks like theirs is refused under
        // the present rule.
        Assert.Equal(SignInFailure.NameTaken, service.CreateAccount(SignInProvider.Google, "ANN", "third-secret").Failure);
        var device = TestStores.NewDevice(service, out _);
        // The save is found by account id, so its text shows that the two accounts' files were not
        // mixed up, and revision 4 that the old count was kept.
        var copy = service.CloudDownload(device with { SessionToken = cyrillic.Token }, "pondrel", "userdata.dat")!;
        Assert.Equal(("save of Аnn", 4L), (Encoding.UTF8.GetString(copy.Content), copy.Info.Revision));

        // Opening again changes nothing more.
        _s.Service(store, where);
        Assert.True(service.SignIn(SignInProvider.Google, "Аnn", "cyrillic-secret").Ok);
    }
}
