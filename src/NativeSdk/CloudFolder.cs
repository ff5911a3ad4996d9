using System.Text.Json;
using Pondrel.Engine;

namespace Pondrel.NativeSdk;

/// <summary>
/// The player's cloud storage, kept in a local folder: each file with its metadata text and an upload
/// stamp. Names from the game are reduced to plain file names so nothing is written outside the folder.
/// </summary>
internal sealed class CloudFolder
{
    private readonly string _root;

    public CloudFolder(string root) { _root = root; }

    public sealed record Entry(string Path, string Metadata, long Stamp);

    private sealed class Meta
    {
        public string Metadata { get; set; } = "";
        public long Stamp { get; set; }
    }

    public static string Key(string game, string file) => SafeName(game) + "/" + SafeName(file);

    private string PathOf(string game, string file) => System.IO.Path.Combine(_root, SafeName(game), SafeName(file));

    private static string SafeName(string name)
    {
        var plain = System.IO.Path.GetFileName((name ?? "").Replace('\\', '/'));
        return plain is "" or "." or ".." ? "_" : plain;
    }

    /// <summary>Copies the local file up with its metadata; answers the new stamp, or null when the file is missing.</summary>
    public long? Upload(string game, string localPath, string metadata, long stamp, string? asName = null)
    {
        if (!File.Exists(localPath))
        {
            Log.Warn($"NativeSdk: cloud upload of missing file '{localPath}' ignored.");
            return null;
        }
        var target = PathOf(game, asName ?? System.IO.Path.GetFileName(localPath));
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(target)!);
        File.Copy(localPath, target + ".tmp", overwrite: true);
        File.Move(target + ".tmp", target, overwrite: true);
        File.WriteAllText(target + ".meta.json", JsonSerializer.Serialize(new Meta { Metadata = metadata ?? "", Stamp = stamp }));
        return stamp;
    }

    public Entry? Find(string game, string file)
    {
        var path = PathOf(game, file);
        if (!File.Exists(path)) return null;
        var meta = new Meta();
        try
        {
            if (File.Exists(path + ".meta.json"))
                meta = JsonSerializer.Deserialize<Meta>(File.ReadAllText(path + ".meta.json")) ?? meta;
        }
        catch (JsonException e)
        {
            Log.Warn($"NativeSdk: cloud metadata of '{path}' unreadable: {e.Message}");
        }
        return new Entry(path, meta.Metadata, meta.Stamp);
    }

    public bool Delete(string game, string file)
    {
        var path = PathOf(game, file);
        bool existed = File.Exists(path);
        File.Delete(path);
        File.Delete(path + ".meta.json");
        return existed;
    }
}
