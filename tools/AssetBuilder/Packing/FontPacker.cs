/*
 * Packs each listed font file, whole and under its extensionless name, into one archive; the first
 * missing file stops the build with a BuildException.
 */
using Pondrel.Engine;

namespace Pondrel.AssetBuilder;

/// <summary>The game's text faces, shipped in "font/font.ab" under their file names without extension.</summary>
public static class FontPacker
{
    public const string File = "font";
    public static readonly string[] ShippedFonts = { "Comfortaa-Bold.ttf", "DroidSansFallbackFull.ttf" };

    public static AssetArchive Pack(ArchiveOutput output, BuildOptions options)
    {
        var timer = System.Diagnostics.Stopwatch.StartNew();
        var w = output.Begin(File, File);
        foreach (var name in ShippedFonts)
        {
            var path = Path.Combine(options.FontsDir, name);
            // System.IO.File is spelled out because the File constant above hides that type inside
            // this class.
            if (!System.IO.File.Exists(path)) throw new BuildException($"font '{path}' is missing.");
            w.AddFont(Path.GetFileNameWithoutExtension(name), System.IO.File.ReadAllBytes(path));
        }
        return output.Finish(w, timer);
    }
}
