/*
 * Runs the asset build as one fixed sequence over a single archive output. Fonts and sprites are
 * packed before the forms because the form context is made from what those steps return. The
 * manifest and the report come last, after every packing step.
 */
using System.Diagnostics;

namespace Pondrel.AssetBuilder;

/// <summary>One whole build of the shipped archives, in dependency order: fonts, tables, art, sound, forms and their node paths, manifest.</summary>
public sealed class ContentBuild(BuildOptions options)
{
    public const string EmojiFontFile = "NotoColorEmoji.ttf";

    public void Run()
    {
        var total = Stopwatch.StartNew();
        // Checked before the output folder is created, so a wrong path leaves no empty folder
        // behind.
        if (!Directory.Exists(options.AssetsDir)) throw new BuildException($"sources folder '{options.AssetsDir}' does not exist.");
        Directory.CreateDirectory(options.OutputRoot);
        using var output = new ArchiveOutput(options);
        var fonts = FontPacker.Pack(output, options);
        FolderPacker.Pack(output, Path.Combine(options.AssetsDir, "csvconfig"), "csvconfig", ".csv");
        FolderPacker.Pack(output, Path.Combine(options.AssetsDir, "jsonconfig"), "jsonconfig", ".json");
        using (var emoji = new EmojiFont(Path.Combine(options.FontsDir, EmojiFontFile)))
        {
            var art = new ArtPacker(output, emoji);
            var sprites = art.PackSprites();
            art.PackTileSets();
            TilePictureIcons.Pack(output, emoji);
            art.PackBackgrounds(Path.Combine(options.AssetsDir, "csvconfig", "MissionConfig.csv"));
            SoundPacker.Pack(output);
            var forms = new FormContext(sprites, fonts) { Emoji = emoji };
            FormSet.Pack(output, forms);
            HostedContent.Pack(options, emoji, forms);
            // Written only after FormSet and HostedContent, as both are handed the context that
            // holds this index.
            forms.NodeIndex.Write(options.StreamingDir);
        }
        output.WriteManifest();
        output.PrintReport(total.Elapsed);
    }
}
