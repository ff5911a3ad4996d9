/*
 * Feeds the updaters a newer catalogue that is one row or more over its limit and checks that
 * nothing of it is used. A small catalogue is stored first, the oversized one is published, and a
 * master table announces it as version 2. After the update check the fresh copy must turn up under
 * the refused suffix, the stored bytes must be unchanged, and no content may have been requested.
 * The same steps serve the theme, picture and mission catalogues, which differ in file names, row
 * format and the call that starts the check.
 */
using System.Text;
using Pondrel.Game.Content;

namespace Pondrel.Game.Tests.Content;

/// <summary>A hosted catalogue far over its cap is refused whole when it arrives: set aside, logged, and the stored one stays.</summary>
[Collection(DownloadCollection.Name)]
public sealed class HostedTableCapTests : IDisposable
{
    private readonly UpdaterRig _rig = new();
    public void Dispose() => _rig.Dispose();

    private const string ThemeHeader = "ID,Version,Path,PackageID,Type,Stage\nint,int,string,int,int,int\n";

    /// <summary>
    /// Numbers the rows from 2, as ID 1 is taken by the first theme row, which holds the version
    /// and address. A count of 3 gives rows 2, 3 and 4.
    /// </summary>
    private static string Rows(int count, Func<int, string> row)
    {
        var sb = new StringBuilder();
        for (int k = 2; k < count + 2; k++) sb.Append(row(k)).Append('\n');
        return sb.ToString();
    }

    /// <summary>
    /// Builds a picture catalogue with ids counting up from 6000. The anonymous property names
    /// become the JSON keys, so renaming one changes the file.
    /// </summary>
    private static string Pictures(int version, int count) => UpdaterRig.Json(new
    {
        version,
        url = "/hosted/img",
        preIcons = Array.Empty<object>(),
        images = Enumerable.Range(6000, count).Select(id => new { id, version = 1, path = $"image_{id}.ab", type = 2 }).ToArray(),
    });

    public static TheoryData<string> Catalogues => new() { "new_version_bg", "version_image", "MissionConfig" };

    [Theory]
    [MemberData(nameof(Catalogues))]
    public void A_catalogue_over_its_cap_is_refused_whole_and_the_stored_one_stays(string catalogue)
    {
        TestLog.ExpectErrors("is refused whole");
        var folder = _rig.Folder(catalogue == "version_image" ? ImagesUpdateTool.LocalFolderName : BackgroundUpdateTool.LocalFolderName);
        // For each catalogue: its stored name, the name its download arrives under, a small valid
        // content, and a remote content with at least one row more than the limit allows.
        var (file, fresh, stored, remote) = catalogue switch
        {
            "new_version_bg" => (BackgroundUpdateTool.CatalogueFileName, "new_version_bg_Cloud.csv", ThemeHeader + "1,1,/hosted/bg,0,0,0\n",
                ThemeHeader + "1,2,/hosted/bg,0,0,0\n" + Rows(HostedTableLimits.MaxThemeRows + 1, k => $"{k},1,icons{k}.ab,{k},2,9")),
            "version_image" => (ImagesUpdateTool.CatalogueFileName, ImagesUpdateTool.CloudCatalogueFileName, Pictures(1, 1), Pictures(2, HostedTableLimits.MaxPictures + 1)),
            _ => (BackgroundUpdateTool.MissionConfigFileName, BackgroundUpdateTool.MissUpdata.FreshCopyName, "ID,Stage\nint,int\n1,2\n",
                "ID,Stage\nint,int\n" + Rows(HostedTableLimits.MaxMissionRows + 1, k => $"{k},3")),
        };
        // Kept as bytes so that the final comparison also catches a stored file that was merely
        // rewritten.
        var storedBytes = UpdaterRig.Scramble(stored);
        File.WriteAllBytes(Path.Combine(folder, file), storedBytes);
        _rig.Downloads.Publish("cat/" + file, UpdaterRig.Scramble(remote));
        // The master table offers version 2, above the version 1 in the stored picture and theme
        // catalogues, so the updater has a reason to download.
        var master = UpdaterRig.Master((catalogue, 2, "/cat/" + file));
        bool started = false;
        // The picture and theme checks are started after Init has reported back; the mission
        // table's check is called without that pass.
        if (catalogue == "version_image")
        {
            _rig.Images.Init(_ => started = true);
            _rig.Downloads.PumpUntil(() => started, "the start-up pass");
            _rig.Images.StartCheckUpdata(master);
        }
        else if (catalogue == "new_version_bg")
        {
            _rig.Backgrounds.Init(_ => started = true);
            _rig.Downloads.PumpUntil(() => started, "the start-up pass");
            _rig.Backgrounds.StartCheckUpdata(master);
        }
        else _rig.Backgrounds.StartCheckUpdataMissionConfig(master);

        _rig.Downloads.PumpUntil(() => File.Exists(Path.Combine(folder, fresh + CatalogueFiles.RefusedSuffix)), "the refused catalogue set aside");
        // Gives late work a chance to run, since the checks below are about things that must not
        // happen.
        _rig.Downloads.Settle(50);
        Assert.Equal(storedBytes, File.ReadAllBytes(Path.Combine(folder, file)));
        // Exactly one error may match both phrases, so a refusal logged twice fails as well.
        Assert.Single(TestLog.Errors, e => e.Contains("is refused whole", StringComparison.Ordinal) && e.Contains("where at most", StringComparison.Ordinal));
        // The catalogue is served under /cat/ and its content under /hosted/, so the download of
        // the catalogue itself does not count here.
        Assert.Empty(_rig.Fetched("/hosted/"));
    }
}
