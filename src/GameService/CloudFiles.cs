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
    public const int MaxFileBytes = CloudRules.MaxFileBytes;
    public const int MaxMetadataBytes = CloudRules.MaxMetadataBytes;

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

    /// <summary>
    /// Stores the file unless the caller's revision is stale. An upload sent again (the same upload id, or the
    /// same content and metadata as the copy) answers as stored with the copy's revision, so an answer lost on
    /// the way does not leave its sender behind its own copy. An owner keeps a bounded count and size of files.
    /// </summary>
    public CloudUploadResult Upload(Caller caller, string game, string file, byte[] content, string metadata, long baseRevision, bool force, string? uploadId)
    {
        if (content.Length > MaxFileBytes) throw new GameServiceException(GameServiceError.TooLarge, $"A cloud file holds at most {MaxFileBytes} bytes.");
        metadata ??= "";
        if (System.Text.Encoding.UTF8.GetByteCount(metadata) > MaxMetadataBytes) throw new GameServiceException(GameServiceError.TooLarge, $"Metadata holds at most {MaxMetadataBytes} bytes.");
        if (uploadId != null && !IsUploadId(uploadId)) throw new GameServiceException(GameServiceError.Invalid, "An upload id is 8 to 64 letters, digits, '-' or '_'.");
        game = PlainName(game);
        file = PlainName(file);
        if (System.Text.Encoding.UTF8.GetByteCount(game) > CloudRules.MaxNameBytes || System.Text.Encoding.UTF8.GetByteCount(file) > CloudRules.MaxNameBytes)
            throw new GameServiceException(GameServiceError.TooLarge, $"A game or file name has at most {CloudRules.MaxNameBytes} bytes.");
        var hash = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(content));
        long now = _settings.Clock().ToUnixTimeSeconds();
        return _db.Write((conn, tx) =>
        {
            var (device, account) = _accounts.Resolve(conn, tx, caller);
            string owner = account?.AccountId ?? device.AccountId;
            var key = new (string, object?)[] { ("@o", owner), ("@g", game), ("@f", file) };
            var copy = Rows(conn, tx, "SELECT revision, upload_id, content_hash, metadata FROM cloud_files WHERE owner_id = @o AND game = @g AND file_name = @f",
                r => (revision: r.GetInt64(0), upload: r.IsDBNull(1) ? null : r.GetString(1), hash: r.IsDBNull(2) ? null : r.GetString(2), metadata: r.GetString(3)), key)
                .Select(c => ((long revision, string? upload, string? hash, string metadata)?)c).FirstOrDefault();
            if (copy is { } had && ((uploadId != null && had.upload == uploadId) || (had.hash == hash && had.metadata == metadata)))
                return new CloudUploadResult(true, owner, had.revision);
            CheckQuota(conn, tx, owner, game, file, content.Length);
            var args = new (string, object?)[] { ("@o", owner), ("@g", game), ("@f", file), ("@m", metadata), ("@c", content), ("@t", now), ("@b", baseRevision),
                ("@u", uploadId), ("@h", hash), ("@z", (long)content.Length) };
            object? stored = force
                ? Scalar(conn, tx, """
                    INSERT INTO cloud_files (owner_id, game, file_name, revision, metadata, content, updated_at, upload_id, content_hash, size)
                    VALUES (@o, @g, @f, 1, @m, @c, @t, @u, @h, @z)
                    ON CONFLICT (owner_id, game, file_name) DO UPDATE
                    SET revision = cloud_files.revision + 1, metadata = excluded.metadata, content = excluded.content, updated_at = excluded.updated_at,
                        upload_id = excluded.upload_id, content_hash = excluded.content_hash, size = excluded.size
                    RETURNING revision
                    """, args)
                : Scalar(conn, tx, """
                    UPDATE cloud_files SET revision = revision + 1, metadata = @m, content = @c, updated_at = @t, upload_id = @u, content_hash = @h, size = @z
                    WHERE owner_id = @o AND game = @g AND file_name = @f AND revision = @b RETURNING revision
                    """, args)
                  ?? (baseRevision == 0 ? Scalar(conn, tx, """
                    INSERT INTO cloud_files (owner_id, game, file_name, revision, metadata, content, updated_at, upload_id, content_hash, size)
                    VALUES (@o, @g, @f, 1, @m, @c, @t, @u, @h, @z)
                    ON CONFLICT DO NOTHING RETURNING revision
                    """, args) : null);
            if (stored == null)
            {
                long current = Convert.ToInt64(Scalar(conn, tx, "SELECT revision FROM cloud_files WHERE owner_id = @o AND game = @g AND file_name = @f", key) ?? 0L,
                    System.Globalization.CultureInfo.InvariantCulture);
                _settings.Log(ServiceLogLevel.Info, $"GameService: upload of {game}/{file} for {owner} refused: it names revision {baseRevision}, the copy is at {current}.");
                return new CloudUploadResult(false, owner, current);
            }
            return new CloudUploadResult(true, owner, Convert.ToInt64(stored, System.Globalization.CultureInfo.InvariantCulture));
        });
    }

    private void CheckQuota(DbConnection conn, DbTransaction tx, string owner, string game, string file, long size)
    {
        var (files, bytes) = Rows(conn, tx, """
            SELECT COUNT(*), COALESCE(SUM(size), 0) FROM cloud_files WHERE owner_id = @o AND NOT (game = @g AND file_name = @f)
            """, r => (Convert.ToInt64(r.GetValue(0), System.Globalization.CultureInfo.InvariantCulture), Convert.ToInt64(r.GetValue(1), System.Globalization.CultureInfo.InvariantCulture)),
            ("@o", owner), ("@g", game), ("@f", file))[0];
        if (files + 1 > _settings.CloudFilesPerOwner || bytes + size > _settings.CloudBytesPerOwner)
        {
            _settings.Log(ServiceLogLevel.Warning, $"GameService: {owner} keeps {files} cloud files of {bytes} bytes; {game}/{file} of {size} more was refused.");
            throw new GameServiceException(GameServiceError.QuotaFull,
                $"Cloud files are full: at most {_settings.CloudFilesPerOwner} files of {_settings.CloudBytesPerOwner} bytes together.");
        }
    }

    private static bool IsUploadId(string id) => id.Length is >= 8 and <= 64 && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    /// <summary>The copy and the upload that made it, so a sender whose answer was lost can tell it is its own.</summary>
    public CloudFileInfo? Find(Caller caller, string game, string file) => _db.Read(conn =>
    {
        var owner = OwnerOf(conn, caller);
        return Rows(conn, null, "SELECT revision, metadata, upload_id FROM cloud_files WHERE owner_id = @o AND game = @g AND file_name = @f",
            r => new CloudFileInfo(owner, r.GetInt64(0), r.GetString(1), r.IsDBNull(2) ? null : r.GetString(2)),
            ("@o", owner), ("@g", PlainName(game)), ("@f", PlainName(file))).FirstOrDefault();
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
