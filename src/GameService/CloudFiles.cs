using System.Data.Common;
using static Pondrel.GameService.ServiceDatabase;

namespace Pondrel.GameService;

/// <summary>Game and file names of cloud files are plain names: whatever path they carry is dropped.</summary>
public static class CloudNames
{
    public static string Plain(string name)
    {
        var plain = Path.GetFileName((name ?? "").Replace('\\', '/'));
        return plain is "" or "." or ".." ? "_" : plain;
    }
}

/// <summary>
/// The players' cloud files: one copy per owner, game and file name, with its metadata text and a revision
/// that every store raises by one. The owner is the signed-in account, or the install itself while nobody
/// is signed in. An upload names the revision its sender last had; when the copy moved on since, the upload
/// is refused unless forced, so a fresh install never overwrites a newer copy.
/// </summary>
internal sealed class CloudFiles
{
    public const int MaxFileBytes = 16 * 1024 * 1024;
    public const int MaxMetadataLength = 16 * 1024;

    private readonly ServiceDatabase _db;
    private readonly Accounts _accounts;
    private readonly GameServiceSettings _settings;

    public CloudFiles(ServiceDatabase db, Accounts accounts, GameServiceSettings settings)
    {
        _db = db;
        _accounts = accounts;
        _settings = settings;
    }

    public static string PlainName(string name) => CloudNames.Plain(name);

    public CloudUploadResult Upload(Caller caller, string game, string file, byte[] content, string metadata, long baseRevision, bool force)
    {
        if (content.Length > MaxFileBytes) throw new GameServiceException(GameServiceError.Invalid, $"A cloud file holds at most {MaxFileBytes} bytes.");
        if ((metadata ?? "").Length > MaxMetadataLength) throw new GameServiceException(GameServiceError.Invalid, "The metadata is too long.");
        game = PlainName(game);
        file = PlainName(file);
        long now = _settings.Clock().ToUnixTimeSeconds();
        return _db.Write((conn, tx) =>
        {
            var (device, account) = _accounts.Resolve(conn, tx, caller);
            string owner = account?.AccountId ?? device.AccountId;
            var args = new (string, object?)[] { ("@o", owner), ("@g", game), ("@f", file), ("@m", metadata ?? ""), ("@c", content), ("@t", now), ("@b", baseRevision) };
            object? stored = force
                ? Scalar(conn, tx, """
                    INSERT INTO cloud_files (owner_id, game, file_name, revision, metadata, content, updated_at) VALUES (@o, @g, @f, 1, @m, @c, @t)
                    ON CONFLICT (owner_id, game, file_name) DO UPDATE
                    SET revision = cloud_files.revision + 1, metadata = excluded.metadata, content = excluded.content, updated_at = excluded.updated_at
                    RETURNING revision
                    """, args)
                : Scalar(conn, tx, """
                    UPDATE cloud_files SET revision = revision + 1, metadata = @m, content = @c, updated_at = @t
                    WHERE owner_id = @o AND game = @g AND file_name = @f AND revision = @b RETURNING revision
                    """, args)
                  ?? (baseRevision == 0 ? Scalar(conn, tx, """
                    INSERT INTO cloud_files (owner_id, game, file_name, revision, metadata, content, updated_at) VALUES (@o, @g, @f, 1, @m, @c, @t)
                    ON CONFLICT DO NOTHING RETURNING revision
                    """, args) : null);
            if (stored == null)
            {
                long current = Convert.ToInt64(Scalar(conn, tx, "SELECT revision FROM cloud_files WHERE owner_id = @o AND game = @g AND file_name = @f",
                    ("@o", owner), ("@g", game), ("@f", file)) ?? 0L, System.Globalization.CultureInfo.InvariantCulture);
                _settings.Log(ServiceLogLevel.Info, $"GameService: upload of {game}/{file} for {owner} refused: it names revision {baseRevision}, the copy is at {current}.");
                return new CloudUploadResult(false, owner, current);
            }
            return new CloudUploadResult(true, owner, Convert.ToInt64(stored, System.Globalization.CultureInfo.InvariantCulture));
        });
    }

    public CloudFileInfo? Find(Caller caller, string game, string file) => _db.Read(conn =>
    {
        var owner = OwnerOf(conn, caller);
        return Rows(conn, null, "SELECT revision, metadata FROM cloud_files WHERE owner_id = @o AND game = @g AND file_name = @f",
            r => new CloudFileInfo(owner, r.GetInt64(0), r.GetString(1)), ("@o", owner), ("@g", PlainName(game)), ("@f", PlainName(file))).FirstOrDefault();
    });

    public CloudFile? Download(Caller caller, string game, string file) => _db.Read(conn =>
    {
        var owner = OwnerOf(conn, caller);
        return Rows(conn, null, "SELECT revision, metadata, content FROM cloud_files WHERE owner_id = @o AND game = @g AND file_name = @f",
            r => new CloudFile(new CloudFileInfo(owner, r.GetInt64(0), r.GetString(1)), (byte[])r.GetValue(2)),
            ("@o", owner), ("@g", PlainName(game)), ("@f", PlainName(file))).FirstOrDefault();
    });

    public bool Delete(Caller caller, string game, string file) => _db.Read(conn =>
        Execute(conn, null, "DELETE FROM cloud_files WHERE owner_id = @o AND game = @g AND file_name = @f",
            ("@o", OwnerOf(conn, caller)), ("@g", PlainName(game)), ("@f", PlainName(file))) > 0);

    private string OwnerOf(DbConnection conn, Caller caller)
    {
        var (device, account) = _accounts.Resolve(conn, null, caller);
        return account?.AccountId ?? device.AccountId;
    }
}
