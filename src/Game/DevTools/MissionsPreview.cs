using System.Globalization;
using System.Text.RegularExpressions;
using Pondrel.Engine;
using Pondrel.Game.Content;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.DevTools;

/// <summary>
/// Developer view of the season track: "missions:STARS[:STAGE]" installs the content host's stages, themes and
/// pictures in the data folder as a finished download would, gives the player STARS stars on STAGE (1 by
/// default) with every reached item claimed but the last (all of them past the stage's end), and shows the
/// missions tab of the main page.
/// </summary>
public static partial class MissionsPreview
{
    public static void Build(Scene scene, string arg)
    {
        var parts = arg.Split(':');
        int stars = parts.Length > 0 && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? Math.Max(0, n) : 0;
        int stage = parts.Length > 1 && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var s) ? Math.Max(1, s) : 1;
        Build(scene, stars, stage, hosted: true, MainTabs.Mission);
    }

    /// <summary>The main page on <paramref name="tab"/> with the track set up; without <paramref name="hosted"/> only stage 1 is on the device.</summary>
    public static void Build(Scene scene, int stars, int stage, bool hosted, int tab) =>
        MainPagePreview.Build(scene, tab, done => Prepare(stars, stage, hosted, done));

    private static void Prepare(int stars, int stage, bool hosted, Action done)
    {
        if (hosted) InstallHostedContent();
        int waiting = 2;
        void One(string _) { if (--waiting == 0) Finish(stars, stage, done); }
        BackgroundUpdateTool.EnsureInScene().Init(One);
        ImagesUpdateTool.EnsureInScene().Init(One);
    }

    private static void Finish(int stars, int stage, Action done)
    {
        var store = UserFileData.GetInstance();
        store.SetIntForKey(GameDef.MISSION_CURRENT_STAGE, stage);
        store.SetIntForKey(GameDef.MISSION_STAR_COUNT_NEW, stars);
        store.SetIntForKey(GameDef.MISSION_STAR_COUNT, Math.Min(stars, MissionDataModel.MaxShownStars));
        store.SetIntForKey(GameDef.MISSION_CLAIM_PROGRESS, 0);
        MissionDataModel.Instance = null;
        var m = MissionDataModel.GetInstance();
        // As "CMD_BACKGROUND_LOAD_FINISH" does once the downloaded archives are in.
        m.DownloadSucRefresh();
        // Past the stage's end every item is claimed (the safe box or the new season shows); before it the last reached one waits.
        var reached = m.CurStageItems.Where(i => i.Target <= m.StarCount).ToList();
        if (m.StarCount > m.CurRange.maxStar) m.MyClaimProgress = m.CurRange.maxStar;
        else m.MyClaimProgress = reached.Count >= 2 ? reached[^2].Target : Math.Max(m.MyClaimProgress, m.CurRange.minStar);
        m.ChangeMyStar(0);
        Log.Info($"MissionsPreview: stage {m.MyStage}, {m.StarCount} stars, claimed up to {m.MyClaimProgress}.");
        done();
    }

    /// <summary>Copies what the content host serves into the data folder, where a download would have put it.</summary>
    internal static void InstallHostedContent()
    {
        var hosted = Path.Combine(ContentHostSettings.ContentFolder, "pondrel");
        if (!Directory.Exists(hosted))
        {
            Log.Error($"MissionsPreview: no hosted content at {hosted}; only stage 1 shows.");
            return;
        }
        var backgrounds = Path.Combine(GameStorage.Path, BackgroundUpdateTool.LocalFolderName);
        var images = Path.Combine(GameStorage.Path, ImagesUpdateTool.LocalFolderName);
        Copy(Path.Combine(hosted, "catalogues", BackgroundUpdateTool.CatalogueFileName), backgrounds);
        Copy(Path.Combine(hosted, "catalogues", BackgroundUpdateTool.MissionConfigFileName), backgrounds);
        Copy(Path.Combine(hosted, "catalogues", ImagesUpdateTool.CatalogueFileName), images);
        foreach (var file in Directory.EnumerateFiles(Path.Combine(hosted, "background"))) Copy(file, backgrounds);
        foreach (var file in Directory.EnumerateFiles(Path.Combine(hosted, "images"))) Copy(file, images);
    }

    /// <summary>Stored without the version the host adds to archive names ("x.ab_1" is kept as "x.ab").</summary>
    private static void Copy(string file, string folder)
    {
        if (!File.Exists(file)) return;
        Directory.CreateDirectory(folder);
        File.Copy(file, Path.Combine(folder, Versioned().Replace(Path.GetFileName(file), "")), overwrite: true);
    }

    [GeneratedRegex(@"(?<=\.ab)_\d+$")]
    private static partial Regex Versioned();
}
