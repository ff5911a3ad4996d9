using Pondrel.Engine;

namespace Pondrel.AssetBuilder;

/// <summary>
/// Packs every file of a source folder with the given extension as a text asset named by the file name
/// without its extension (assets/csvconfig/LevelInfo.csv → "LevelInfo"). New files need no code change.
/// </summary>
public static class FolderPacker
{
    public static AssetArchive Pack(ArchiveOutput output, string sourceDir, string file, string extension)
    {
        var timer = System.Diagnostics.Stopwatch.StartNew();
        var w = output.Begin(file, file);
        if (Directory.Exists(sourceDir))
        {
            foreach (var path in Directory.EnumerateFiles(sourceDir, "*" + extension, SearchOption.TopDirectoryOnly).Order(StringComparer.Ordinal))
                w.AddText(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path));
        }
        else Console.WriteLine($"  note: {sourceDir} does not exist; '{file}' is empty.");
        return output.Finish(w, timer);
    }
}
