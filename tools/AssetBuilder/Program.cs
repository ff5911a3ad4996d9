/*
 * Turns the command line into a BuildOptions and runs one ContentBuild with it. The exit code
 * carries the outcome: 0 after a finished build, 1 when a BuildException or ArgumentException
 * ended it.
 */
using System.CommandLine;

namespace Pondrel.AssetBuilder;

/// <summary>Builds every shipped archive from assets/ and from generated art and sound.</summary>
public static class Program
{
    public const string DefaultKey = "pinetar!!!";

    public static int Main(string[] args)
    {
        var assets = new Option<string>("--assets") { Description = "The content sources folder (assets/).", Required = true };
        var output = new Option<string>("--out") { Description = "The streaming folder to write ab_def/ into.", Required = true };
        // The factory runs only when --key is absent. An environment variable that is set but
        // empty counts as unset and falls through to DefaultKey.
        var key = new Option<string>("--key") { Description = "The 10-character archive key (default: PONDREL_ARCHIVE_KEY, else the shipped key).", DefaultValueFactory = _ => Environment.GetEnvironmentVariable("PONDREL_ARCHIVE_KEY") is { Length: > 0 } k ? k : DefaultKey };
        var preview = new Option<string?>("--preview") { Description = "Also write every generated picture as PNG into this folder, to look at." };
        var root = new RootCommand("Pondrel asset builder: packs the game's archives.") { assets, output, key, preview };
        root.SetAction(parsed =>
        {
            try
            {
                // A missing required option fails the parse and this action is not run, which is
                // why the ! marks hold. Without --preview the last argument is null.
                var options = new BuildOptions(Path.GetFullPath(parsed.GetValue(assets)!), Path.GetFullPath(parsed.GetValue(output)!), parsed.GetValue(key)!,
                    parsed.GetValue(preview) is { } p ? Path.GetFullPath(p) : null);
                new ContentBuild(options).Run();
                return 0;
            }
            catch (Exception e) when (e is BuildException or ArgumentException)
            {
                Console.Error.WriteLine("AssetBuilder: " + e.Message);
                return 1;
            }
        });
        return root.Parse(args).Invoke();
    }
}
