using System.Data;
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Pondrel.GameService;

public enum StoreKind { Sqlite, Postgres }

/// <summary>
/// The service's one data layer over SQLite (one file) or PostgreSQL. Every statement is parameterised;
/// the two stores share the SQL, apart from the column type of file contents and the lock that keeps two
/// hosts from creating the tables at once. A lock or time-out of the store surfaces as
/// <see cref="GameServiceError.Busy"/>, so callers can answer "try again" instead of failing.
/// </summary>
public sealed class ServiceDatabase : IDisposable
{
    private const int SchemaLockId = 58_158;
    private readonly DbDataSource _source;
    // SQLite takes one writer at a time anyway; taking turns here spares this host's threads the busy-wait
    // (and its rare odd errors under load). Other processes on the same file still meet the busy time-out.
    private readonly object _sqliteWriter = new();

    private ServiceDatabase(StoreKind kind, DbDataSource source)
    {
        Kind = kind;
        _source = source;
    }

    public StoreKind Kind { get; }

    /// <summary>A SQLite file, made with its folder when missing. A writer waits up to the busy time-out for another.</summary>
    public static ServiceDatabase Sqlite(string file, TimeSpan? busyTimeout = null)
    {
        var full = Path.GetFullPath(file);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = full,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = Math.Max(1, (int)Math.Ceiling((busyTimeout ?? TimeSpan.FromSeconds(5)).TotalSeconds)),
        };
        var db = new ServiceDatabase(StoreKind.Sqlite, SqliteFactory.Instance.CreateDataSource(builder.ConnectionString));
        db.EnsureSchema();
        return db;
    }

    /// <summary>A PostgreSQL database named by an Npgsql connection string; several hosts may share it.</summary>
    public static ServiceDatabase Postgres(string connectionString)
    {
        var db = new ServiceDatabase(StoreKind.Postgres, NpgsqlDataSource.Create(connectionString));
        db.EnsureSchema();
        return db;
    }

    public void Dispose()
    {
        // A pooled SQLite connection keeps its file open after the source is gone.
        if (Kind == StoreKind.Sqlite) SqliteConnection.ClearPool(new SqliteConnection(_source.ConnectionString));
        _source.Dispose();
    }

    /// <summary>Runs work on an open connection, outside a transaction (single statements, reads).</summary>
    public T Read<T>(Func<DbConnection, T> work) => Guard(() =>
    {
        using var conn = Open();
        return work(conn);
    });

    /// <summary>Runs work in one transaction, committed when it returns.</summary>
    public T Write<T>(Func<DbConnection, DbTransaction, T> work)
    {
        if (Kind != StoreKind.Sqlite) return WriteNow(work);
        lock (_sqliteWriter) return WriteNow(work);
    }

    private T WriteNow<T>(Func<DbConnection, DbTransaction, T> work) => Guard(() =>
    {
        using var conn = Open();
        using var tx = conn.BeginTransaction(IsolationLevel.ReadCommitted);
        var result = work(conn, tx);
        tx.Commit();
        return result;
    });

    private DbConnection Open()
    {
        var conn = _source.OpenConnection();
        try
        {
            if (Kind == StoreKind.Sqlite) Execute(conn, null, "PRAGMA synchronous = NORMAL");
            Opened?.Invoke(conn);
            return conn;
        }
        catch
        {
            conn.Dispose();
            throw;
        }
    }

    /// <summary>Where the store's own errors are written, with their detail; callers learn only their kind.</summary>
    public ServiceLogWriter Log { get; set; } = (_, _) => { };

    /// <summary>Runs once on each connection opened (tests stand in a failing or full store with it).</summary>
    internal Action<DbConnection>? Opened { get; set; }

    // Answers carry what went wrong, never where: a store's own message names hosts, ports, files and tables.
    private T Guard<T>(Func<T> work)
    {
        try
        {
            return work();
        }
        catch (DbException e) when (IsTransient(e) && !IsFull(e))
        {
            Log(ServiceLogLevel.Warning, "GameService: the store is busy: " + e.Message);
            throw new GameServiceException(GameServiceError.Busy, "The store is busy; try again.", e);
        }
        catch (DbException e) when (IsUniqueViolation(e))
        {
            // Two hosts (or threads) writing the same key at once: the later one learns it is taken.
            throw new GameServiceException(GameServiceError.Conflict, "Taken meanwhile.", e);
        }
        catch (DbException e)
        {
            // A full disk, a damaged file, a refused login: the transaction was rolled back, so nothing it
            // wrote was acknowledged, and what was acknowledged before stays.
            Log(ServiceLogLevel.Error, (IsFull(e) ? "GameService: the store is full: " : "GameService: the store failed: ") + e.Message);
            throw new GameServiceException(GameServiceError.StoreFailed,
                IsFull(e) ? "The store is full; nothing was kept." : "The store failed; nothing was kept.", e);
        }
    }

    internal static bool IsFull(DbException e) => e switch
    {
        SqliteException s => s.SqliteErrorCode == 13,
        PostgresException p => p.SqlState is "53100" or "53200",
        _ => false,
    };

    internal static bool IsUniqueViolation(DbException e) => e switch
    {
        SqliteException s => s.SqliteErrorCode == 19 && s.SqliteExtendedErrorCode is 1555 or 2067,
        PostgresException p => p.SqlState == "23505",
        _ => false,
    };

    /// <summary>Errors that say "not now" rather than "never": locks, time-outs, a dropped connection.</summary>
    internal static bool IsTransient(DbException e) => e switch
    {
        SqliteException s => s.SqliteErrorCode is 5 or 6,
        PostgresException p => p.SqlState is "40001" or "40P01" or "55P03" or "57014" or "53300" or "57P03" || p.IsTransient,
        NpgsqlException n => n.IsTransient,
        _ => false,
    };

    /// <summary>
    /// Holds the named lock until the transaction ends, so that hosts sharing the store take turns at what it
    /// guards. SQLite needs none: its write transactions already run one at a time.
    /// </summary>
    public void Serialize(DbConnection conn, DbTransaction tx, string name)
    {
        if (Kind != StoreKind.Postgres) return;
        long key = 1469598103934665603L;
        foreach (var c in name) key = (key ^ c) * 1099511628211L;
        Scalar(conn, tx, "SELECT pg_advisory_xact_lock(@k)", ("@k", key));
    }

    // ---------- statements ----------

    public static DbCommand Command(DbConnection conn, DbTransaction? tx, string sql, params (string name, object? value)[] args)
    {
        var cmd = conn.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        foreach (var (name, value) in args)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            p.Value = value ?? DBNull.Value;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    public static int Execute(DbConnection conn, DbTransaction? tx, string sql, params (string, object?)[] args)
    {
        using var cmd = Command(conn, tx, sql, args);
        return cmd.ExecuteNonQuery();
    }

    /// <summary>The first column of the first row, or null when there is none.</summary>
    public static object? Scalar(DbConnection conn, DbTransaction? tx, string sql, params (string, object?)[] args)
    {
        using var cmd = Command(conn, tx, sql, args);
        var v = cmd.ExecuteScalar();
        return v is DBNull ? null : v;
    }

    public static List<T> Rows<T>(DbConnection conn, DbTransaction? tx, string sql, Func<DbDataReader, T> read, params (string, object?)[] args)
    {
        using var cmd = Command(conn, tx, sql, args);
        using var r = cmd.ExecuteReader();
        var list = new List<T>();
        while (r.Read()) list.Add(read(r));
        return list;
    }

    // ---------- schema ----------

    private void EnsureSchema()
    {
        // WAL lets readers go on while one host writes; the mode stays with the file.
        if (Kind == StoreKind.Sqlite) Read(conn => Scalar(conn, null, "PRAGMA journal_mode = WAL"));
        Write(CreateTables);
    }

    private int CreateTables(DbConnection conn, DbTransaction tx)
    {
        if (Kind == StoreKind.Postgres) Scalar(conn, tx, "SELECT pg_advisory_xact_lock(" + SchemaLockId + ")");
        string blob = Kind == StoreKind.Postgres ? "BYTEA" : "BLOB";
        foreach (var sql in new[]
        {
            """
            CREATE TABLE IF NOT EXISTS accounts (
              id TEXT PRIMARY KEY, kind TEXT NOT NULL, name_key TEXT, display_name TEXT NOT NULL,
              password_hash TEXT, password_salt TEXT, password_iterations INTEGER, user_id TEXT, created_at BIGINT NOT NULL)
            """,
            "CREATE UNIQUE INDEX IF NOT EXISTS accounts_name ON accounts (kind, name_key)",
            "CREATE UNIQUE INDEX IF NOT EXISTS accounts_user ON accounts (kind, user_id)",
            "CREATE TABLE IF NOT EXISTS devices (account_id TEXT PRIMARY KEY, token_hash TEXT NOT NULL UNIQUE, player_id TEXT NOT NULL, created_at BIGINT NOT NULL)",
            "CREATE INDEX IF NOT EXISTS devices_player ON devices (player_id)",
            "CREATE TABLE IF NOT EXISTS sessions (token_hash TEXT PRIMARY KEY, account_id TEXT NOT NULL, created_at BIGINT NOT NULL)",
            "CREATE INDEX IF NOT EXISTS sessions_account ON sessions (account_id)",
            "CREATE TABLE IF NOT EXISTS account_players (account_id TEXT NOT NULL, player_id TEXT NOT NULL, PRIMARY KEY (account_id, player_id))",
            "CREATE INDEX IF NOT EXISTS account_players_player ON account_players (player_id)",
            $"""
            CREATE TABLE IF NOT EXISTS cloud_files (
              owner_id TEXT NOT NULL, game TEXT NOT NULL, file_name TEXT NOT NULL, revision BIGINT NOT NULL,
              metadata TEXT NOT NULL, content {blob} NOT NULL, updated_at BIGINT NOT NULL, PRIMARY KEY (owner_id, game, file_name))
            """,
            """
            CREATE TABLE IF NOT EXISTS seasons (
              mode_key TEXT PRIMARY KEY, starts_at BIGINT NOT NULL, ends_at BIGINT NOT NULL, unlock_level INTEGER NOT NULL,
              assets_version INTEGER NOT NULL, assets_url TEXT NOT NULL, rewards TEXT NOT NULL)
            """,
            "CREATE TABLE IF NOT EXISTS season_groups (mode_key TEXT NOT NULL, group_no INTEGER NOT NULL, members INTEGER NOT NULL, PRIMARY KEY (mode_key, group_no))",
            "CREATE TABLE IF NOT EXISTS players (player_id TEXT PRIMARY KEY, name TEXT NOT NULL, avatar TEXT NOT NULL)",
            """
            CREATE TABLE IF NOT EXISTS entries (
              mode_key TEXT NOT NULL, player_id TEXT NOT NULL, group_no INTEGER NOT NULL, slot INTEGER NOT NULL,
              stars INTEGER NOT NULL, updated_at BIGINT NOT NULL, claimed INTEGER NOT NULL, PRIMARY KEY (mode_key, player_id))
            """,
            "CREATE INDEX IF NOT EXISTS entries_group ON entries (mode_key, group_no)",
            "CREATE INDEX IF NOT EXISTS entries_player ON entries (player_id)",
        })
            Execute(conn, tx, sql);
        // Columns added since the first release; a database made before gains them in place, its rows kept.
        AddColumn(conn, tx, "sessions", "device_id", "TEXT");
        AddColumn(conn, tx, "sessions", "used_at", "BIGINT");
        AddColumn(conn, tx, "accounts", "name_skeleton", "TEXT");
        AddColumn(conn, tx, "cloud_files", "upload_id", "TEXT");
        AddColumn(conn, tx, "cloud_files", "content_hash", "TEXT");
        AddColumn(conn, tx, "cloud_files", "size", "BIGINT");
        AddColumn(conn, tx, "entries", "joined_at", "BIGINT");
        AddColumn(conn, tx, "entries", "submit_window", "BIGINT");
        AddColumn(conn, tx, "entries", "submits", "INTEGER");
        foreach (var sql in new[]
        {
            "CREATE INDEX IF NOT EXISTS sessions_device ON sessions (device_id)",
            "CREATE UNIQUE INDEX IF NOT EXISTS accounts_skeleton ON accounts (kind, name_skeleton)",
            "UPDATE cloud_files SET size = " + (Kind == StoreKind.Postgres ? "octet_length(content)" : "length(content)") + " WHERE size IS NULL",
        })
            Execute(conn, tx, sql);
        KeepSkeletons(conn, tx);
        return 0;
    }

    /// <summary>
    /// Gives each account made before names were compared by their look its skeleton. Where two old accounts
    /// share one, the older keeps it and the younger stays without, still found by its exact name.
    /// </summary>
    private static void KeepSkeletons(DbConnection conn, DbTransaction tx)
    {
        var old = Rows(conn, tx, "SELECT id, kind, display_name FROM accounts WHERE kind <> 'device' AND name_skeleton IS NULL ORDER BY created_at, id",
            r => (id: r.GetString(0), kind: r.GetString(1), name: r.GetString(2)));
        foreach (var (id, kind, name) in old)
        {
            var skeleton = AccountNames.Skeleton(name);
            if (Scalar(conn, tx, "SELECT 1 FROM accounts WHERE kind = @k AND name_skeleton = @s", ("@k", kind), ("@s", skeleton)) == null)
                Execute(conn, tx, "UPDATE accounts SET name_skeleton = @s WHERE id = @id", ("@s", skeleton), ("@id", id));
        }
    }

    private void AddColumn(DbConnection conn, DbTransaction tx, string table, string column, string type)
    {
        bool present = Kind == StoreKind.Postgres
            ? Scalar(conn, tx, "SELECT 1 FROM information_schema.columns WHERE table_schema = current_schema() AND table_name = @t AND column_name = @c",
                ("@t", table), ("@c", column)) != null
            : Scalar(conn, tx, "SELECT 1 FROM pragma_table_info(@t) WHERE name = @c", ("@t", table), ("@c", column)) != null;
        if (!present) Execute(conn, tx, $"ALTER TABLE {table} ADD COLUMN {column} {type}");
    }
}
