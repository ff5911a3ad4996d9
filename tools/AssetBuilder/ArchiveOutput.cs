/*
 * Turns finished archive writers into files on disk and open archives in memory. A build step
 * takes a writer from Begin, fills it and hands it to Finish, which saves the scrambled bytes,
 * notes the dependencies in the manifest and opens the plain bytes. WriteManifest has to follow
 * the last Finish, because its dependency check and its clean-up both go by the names collected so
 * far. Dispose unloads the archives that Finish returned, so it comes after the last step that
 * uses them.
 */
using System.Diagnostics;
using Pondrel.Engine;

namespace Pondrel.AssetBuilder;

/// <summary>
/// The archives of one build: each is written scrambled to ab_def/&lt;file&gt;/&lt;bundle&gt;.ab, and kept open in memory so
/// that later steps (forms) can refer to its sprites and fonts; the manifest collects what each archive needs.
/// </summary>
public sealed class ArchiveOutput : IDisposable
{
    public const string RootFolder = "ab_def";
    /// <summary>
    /// Without the .ab ending, the manifest is not matched by the "*.ab" search in RemoveStale.
    /// </summary>
    public const string ManifestFile = "ab_def";

    private readonly BuildOptions _options;
    private readonly ArchiveManifest _manifest = new();
    private readonly List<AssetArchive> _opened = new();
    private readonly List<(string Name, long Bytes, int Assets, double Ms)> _report = new();

    public ArchiveOutput(BuildOptions options) { _options = options; }

    /// <summary>"file/bundle.ab", the name every archive goes by.</summary>
    public static string ArchiveName(string file, string bundle) => $"{file}/{bundle}.ab";

    public ArchiveWriter Begin(string file, string bundle) => new(ArchiveName(file, bundle));

    /// <summary>Writes the archive scrambled and opens it in memory for later steps.</summary>
    public AssetArchive Finish(ArchiveWriter writer, Stopwatch? timer = null)
    {
        var bytes = writer.ToArray();
        var path = Path.Combine(_options.OutputRoot, writer.ArchiveName.Replace('/', Path.DirectorySeparatorChar));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, ArchiveScrambler.ApplyCopy(bytes, _options.KeyBytes));
        _manifest.Add(writer.ArchiveName, writer.Dependencies);
        // Opened from the plain bytes, so this relies on ApplyCopy leaving its input unchanged.
        var archive = AssetArchive.Open(bytes);
        _opened.Add(archive);
        if (_options.PreviewDir != null) WritePreview(archive);
        // The timer is read here, so the time covers writing, opening and previews as well;
        // without a timer the report shows 0.
        _report.Add((writer.ArchiveName, bytes.LongLength, writer.Count, timer?.Elapsed.TotalMilliseconds ?? 0));
        return archive;
    }

    /// <summary>Writes the manifest archive (not scrambled) and removes archives that this build no longer makes.</summary>
    public void WriteManifest()
    {
        // Checked only now because an archive may refer to one finished after it. A missing one
        // stops the build before the manifest is written or old files are deleted.
        foreach (var name in _manifest.GetAllArchives())
            foreach (var dep in _manifest.GetDirectDependencies(name))
                if (!_manifest.Contains(dep)) throw new BuildException($"'{name}' refers to '{dep}', which this build does not make.");
        var w = new ArchiveWriter(ManifestFile);
        w.AddManifest(_manifest);
        var bytes = w.ToArray();
        File.WriteAllBytes(Path.Combine(_options.OutputRoot, ManifestFile), bytes);
        _report.Add((ManifestFile, bytes.LongLength, 1, 0));
        RemoveStale();
    }

    private void RemoveStale()
    {
        // Full paths on both sides make "sprite/sprite.ab" equal to the path the file search
        // returns, whatever the separator or a relative root.
        var keep = new HashSet<string>(_manifest.GetAllArchives().Select(n => Path.GetFullPath(Path.Combine(_options.OutputRoot, n))));
        foreach (var f in Directory.EnumerateFiles(_options.OutputRoot, "*.ab", SearchOption.AllDirectories))
            if (!keep.Contains(Path.GetFullPath(f))) { File.Delete(f); Console.WriteLine($"  removed stale {Path.GetRelativePath(_options.OutputRoot, f)}"); }
    }

    private void WritePreview(AssetArchive archive)
    {
        var dir = Path.Combine(_options.PreviewDir!, archive.Name.Replace('/', '_'));
        foreach (var t in archive.LoadAllAssets<TextureAsset>())
        {
            // Created inside the loop, so an archive without textures leaves no empty folder.
            Directory.CreateDirectory(dir);
            File.WriteAllBytes(Path.Combine(dir, t.Name + ".png"), t.Png);
        }
    }

    public void PrintReport(TimeSpan total)
    {
        Console.WriteLine($"AssetBuilder: {_report.Count} archives into {_options.OutputRoot}");
        foreach (var (name, bytes, assets, ms) in _report)
            Console.WriteLine($"  {name,-34} {FormatSize(bytes),10}  {assets,4} assets  {ms,7:0} ms");
        Console.WriteLine($"AssetBuilder: done in {total.TotalSeconds:0.00} s");
    }

    /// <summary>
    /// The units step at 1024: 1000 gives "1000 B", 1536 gives 1.5 KB and 1048576 gives 1.00 MB.
    /// </summary>
    private static string FormatSize(long b) => b >= 1 << 20 ? $"{b / 1048576.0:0.00} MB" : b >= 1024 ? $"{b / 1024.0:0.0} KB" : $"{b} B";

    public void Dispose()
    {
        foreach (var a in _opened) a.Unload(true);
        _opened.Clear();
    }
}
