using System.Text.Json;
using System.Text.Json.Nodes;
using Pondrel.Engine;
using Pondrel.GameService;

namespace Pondrel.NativeSdk;

/// <summary>
/// The cloud-file operations, on the game service: the copy belongs to the signed-in account, or to the
/// install while nobody is signed in. The stand-in remembers the revision it last had of each copy (uploaded, or
/// downloaded and installed by the game); an unforced upload names it, and the service refuses it when the copy
/// moved on since, so a fresh install never overwrites a newer copy. Each upload carries an id of its own: one
/// whose answer was lost is known by it later, so the install does not fall behind its own copy. "Is a download needed" compares the same revision: 0 when this install
/// has the copy, 1 when the cloud's is another, 2 when there is none.
/// </summary>
internal sealed class DesktopCloud
{
    public const int KindDownloaded = 57;
    public const int KindDownloadFailed = 58;
    public const int KindMetadata = 59;
    public const int KindMetadataFailed = 60;
    public const int KindNeedDownload = 61;
    public const string NoSuchFile = "-13010";
    public const string DownloadError = "-13000";

    private readonly ServiceConnection _service;
    private readonly NativeSdkStateStore _state;
    private readonly Action<int, string> _post;
    private readonly object _downloadLock = new();
    /// <summary>The last download, until the game says it installed it.</summary>
    private (string Key, long Revision)? _downloaded;

    public DesktopCloud(ServiceConnection service, NativeSdkStateStore state, Action<int, string> post)
    {
        _service = service;
        _state = state;
        _post = post;
    }

    public void Install(Dictionary<string, Func<object[], object?>> ops)
    {
        ops["ulFiF"] = a => Upload(NativeCallArgs.Text(a, 0, "ulFiF"), NativeCallArgs.Text(a, 1, "ulFiF"), NativeCallArgs.Text(a, 2, "ulFiF"), force: false);
        ops["fUlFiF"] = a => Upload(NativeCallArgs.Text(a, 0, "fUlFiF"), NativeCallArgs.Text(a, 1, "fUlFiF"), NativeCallArgs.Text(a, 2, "fUlFiF"), force: true);
        ops["ulFiEF"] = a => Upload(NativeCallArgs.Text(a, 0, "ulFiEF") + "-exceptions", NativeCallArgs.Text(a, 1, "ulFiEF"), "", force: true);
        ops["fDlFiF"] = a => Download(NativeCallArgs.Text(a, 0, "fDlFiF"), NativeCallArgs.Text(a, 1, "fDlFiF"), NativeCallArgs.Text(a, 2, "fDlFiF"));
        ops["deFiFe"] = a => Delete(NativeCallArgs.Text(a, 0, "deFiFe"), NativeCallArgs.Text(a, 1, "deFiFe"));
        ops["sFiRpDC"] = _ => ReplaceDone();
        ops["gtFiMD"] = a => Metadata(NativeCallArgs.Text(a, 0, "gtFiMD"), NativeCallArgs.Text(a, 1, "gtFiMD"), NativeCallArgs.Text(a, 2, "gtFiMD"));
        ops["iNDlFiF"] = a => NeedDownload(NativeCallArgs.Text(a, 0, "iNDlFiF"), NativeCallArgs.Text(a, 1, "iNDlFiF"));
    }

    private static string Key(string owner, string game, string file) => owner + "/" + CloudNames.Plain(game) + "/" + CloudNames.Plain(file);

    private long Known(string key) => _state.Read(s => s.CloudSynced.GetValueOrDefault(key));

    private void Remember(string key, long revision) => _state.Change(s => s.CloudSynced[key] = revision);

    /// <summary>Reads the file now, as the game has it at the call, and sends it on the worker.</summary>
    private object? Upload(string game, string localPath, string metadata, bool force)
    {
        byte[] content;
        try
        {
            content = File.ReadAllBytes(localPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warn($"NativeSdk: cloud upload of '{localPath}' ignored: {e.Message}");
            return null;
        }
        var file = Path.GetFileName(localPath);
        var uploadId = Guid.NewGuid().ToString("N");
        _service.Enqueue("a cloud upload", () =>
        {
            string? key = null;
            try
            {
                // The revision is looked up once the call has registered the install, which names the owner.
                var result = _service.Call((s, c) =>
                {
                    key = Key(_service.OwnerId, game, file);
                    Settle(s, c, key, game, file);
                    _state.Change(st => st.CloudPending[key] = uploadId);
                    return s.CloudUpload(c, game, file, content, metadata, Known(key), force, uploadId);
                });
                _state.Change(st => st.CloudPending.Remove(key!));
                if (result.Stored) Remember(Key(result.OwnerId, game, file), result.Revision);
                else Log.Warn($"NativeSdk: the cloud copy of '{game}/{file}' moved on to revision {result.Revision} on another install; " +
                              "this install's changes wait until the player chooses between the two at the next sync.");
            }
            catch (GameServiceException e)
            {
                // Refused outright, the upload surely did not land; lost on the way, it may have, and stays pending.
                if (key != null && e.Error is not (GameServiceError.Unreachable or GameServiceError.Busy)) _state.Change(st => st.CloudPending.Remove(key));
                Log.Warn($"NativeSdk: cloud upload of '{game}/{file}' failed: {e.Message}");
            }
        });
        return null;
    }

    /// <summary>
    /// An earlier upload whose answer never came: when the copy is the one it made, this install has that
    /// revision, and its next upload follows on from it instead of being refused as stale.
    /// </summary>
    private void Settle(IGameService service, Caller caller, string key, string game, string file)
    {
        var pending = _state.Read(s => s.CloudPending.GetValueOrDefault(key));
        if (pending == null) return;
        var info = service.CloudFind(caller, game, file);
        Adopt(key, info, pending);
    }

    private void Adopt(string key, CloudFileInfo? info, string pending)
    {
        if (info?.UploadId == pending)
        {
            Remember(key, info.Revision);
            Log.Info($"NativeSdk: the upload whose answer was lost made revision {info.Revision}; this install has it.");
        }
        _state.Change(s => s.CloudPending.Remove(key));
    }

    private object? Download(string game, string file, string tempPath)
    {
        _service.Enqueue("a cloud download", () =>
        {
            CloudFile? copy;
            try
            {
                copy = _service.Call((s, c) => s.CloudDownload(c, game, file));
            }
            catch (GameServiceException e)
            {
                Log.Warn($"NativeSdk: cloud download of '{game}/{file}' failed: {e.Message}");
                _post(KindDownloadFailed, DownloadError);
                return;
            }
            if (copy == null)
            {
                _post(KindDownloadFailed, NoSuchFile);
                return;
            }
            try
            {
                var dir = Path.GetDirectoryName(Path.GetFullPath(tempPath));
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                File.WriteAllBytes(tempPath, copy.Content);
                lock (_downloadLock) _downloaded = (Key(copy.Info.OwnerId, game, file), copy.Info.Revision);
                _post(KindDownloaded, "");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Log.Error($"NativeSdk: cloud download to '{tempPath}' failed: {e.Message}");
                _post(KindDownloadFailed, DownloadError);
            }
        });
        return null;
    }

    /// <summary>
    /// The game installed the last download: from now on this install has that revision. A download the game
    /// refused (damaged, or its install failed) is not had, so an unforced upload cannot overwrite that copy.
    /// </summary>
    private object? ReplaceDone()
    {
        (string Key, long Revision)? installed;
        lock (_downloadLock)
        {
            installed = _downloaded;
            _downloaded = null;
        }
        if (installed is { } copy) Remember(copy.Key, copy.Revision);
        Log.Info("NativeSdk: the downloaded cloud save replaced the local one.");
        return null;
    }

    private object? Delete(string game, string file)
    {
        _service.Enqueue("a cloud delete", () =>
        {
            try { _service.Call((s, c) => s.CloudDelete(c, game, file)); }
            catch (GameServiceException e) { Log.Warn($"NativeSdk: deleting the cloud copy of '{game}/{file}' failed: {e.Message}"); }
        });
        return null;
    }

    private object? Metadata(string game, string file, string keysJson)
    {
        _service.Enqueue("a cloud metadata request", () =>
        {
            try
            {
                var info = _service.Call((s, c) => s.CloudFind(c, game, file));
                if (info == null) _post(KindMetadataFailed, "");
                else _post(KindMetadata, SelectMetadata(info.Metadata, keysJson));
            }
            catch (GameServiceException e)
            {
                Log.Warn($"NativeSdk: the metadata of '{game}/{file}' did not come: {e.Message}");
                _post(KindMetadataFailed, "");
            }
        });
        return null;
    }

    private object? NeedDownload(string game, string file)
    {
        _service.Enqueue("a cloud revision check", () =>
        {
            string answer;
            try
            {
                var info = _service.Call((s, c) => s.CloudFind(c, game, file));
                if (info != null && _state.Read(s => s.CloudPending.GetValueOrDefault(Key(info.OwnerId, game, file))) is { } pending)
                    Adopt(Key(info.OwnerId, game, file), info, pending);
                answer = info == null ? "2"
                    : info.Revision == Known(Key(info.OwnerId, game, file)) ? "0" : "1";
            }
            catch (GameServiceException e)
            {
                Log.Warn($"NativeSdk: whether '{game}/{file}' needs a download is not known: {e.Message}");
                answer = "-1";
            }
            _post(KindNeedDownload, answer);
        });
        return null;
    }

    /// <summary>The members of the stored metadata that the keys object names; all of it when either is no JSON object.</summary>
    internal static string SelectMetadata(string metadata, string keysJson)
    {
        metadata ??= "";
        try
        {
            if (JsonNode.Parse(metadata) is not JsonObject stored) return metadata;
            if (string.IsNullOrWhiteSpace(keysJson) || JsonNode.Parse(keysJson) is not JsonObject keys || keys.Count == 0) return metadata;
            var picked = new JsonObject();
            foreach (var (name, _) in keys)
                if (stored.TryGetPropertyValue(name, out var value)) picked[name] = value?.DeepClone();
            return picked.ToJsonString();
        }
        catch (JsonException)
        {
            return metadata;
        }
    }
}
