using Pondrel.Engine;
using Pondrel.Game.Collection;
using Pondrel.Game.Content;
using Pondrel.Game.Framework;
using Pondrel.Game.MainPage;
using Pondrel.Game.Model;

namespace Pondrel.Game.DevTools;

/// <summary>
/// Developer entry point: the collection tab over the main page. "collection:images" (the default) shows the
/// picture side with the hosted picture pack as if it had just arrived: owned and selected pictures, locked ones of
/// every unlock kind, a picture downloading and an owned weekly picture waiting to be downloaded.
/// "collection:themes" shows the theme side on the second mission stage: owned, bought and won themes (one just
/// won, marked new), locked coin and mission themes, and the hosted theme pack arriving as new while its
/// backgrounds still download; the list then scrolls to it. Debug builds only; it writes its state into the data
/// folder.
/// </summary>
public static class CollectionPreview
{
    public const int PackId = 1;
    /// <summary>Owned besides the first-run pictures; 5002 is missing (it downloads), 5004 a weekly update left to fetch.</summary>
    private static readonly int[] Owned = { 3, 5001, 5002, 5004 };
    private static readonly int[] Selected = { 1, 2, 7, 8, 5001, 5002 };
    private static readonly int[] OnDevice = { 5001, 5003, 5005, 5006 };
    /// <summary>Bought themes; 5 is behind the board. Theme 7 is won on the mission track while the tab is shown.</summary>
    private static readonly int[] OwnedThemes = { 5, 8 };
    public const int CurrentTheme = 5, WonTheme = 7, ThemeStage = 2, ThemeGroup = 5001;

    public static void Build(Scene scene, string arg) => Build(scene, arg, null);

    /// <summary>As "collection:ARG"; on the picture side <paramref name="then"/> gets the list once the tab has come in.</summary>
    public static void Build(Scene scene, string arg, Action<ImageScrollView>? then)
    {
        if (string.Equals(arg, "themes", StringComparison.OrdinalIgnoreCase))
        {
            MainPagePreview.Build(scene, MainTabs.Theme, PrepareThemes, ShownThemes);
            return;
        }
        if (!string.Equals(arg, "images", StringComparison.OrdinalIgnoreCase) && arg.Length > 0)
            Log.Warn($"--preview collection:{arg}: the sides are 'images' and 'themes'; showing the pictures.");
        MainPagePreview.Build(scene, MainTabs.Theme, Prepare, page =>
        {
            Shown(page);
            var list = page.Panel(MainTabs.Theme)?.GetComponent<GameThemeAndImageLayer>()?.ImageList;
            if (then != null && list != null) list.Invoke(() => then(list), 0.6f);
        });
    }

    // ---------- the picture side ----------

    private static void Prepare(Action done)
    {
        var model = GameGlobalDataModel.GetInstance();
        foreach (int id in Owned) model.SetUnlockImageAsset(id);
        foreach (int id in Selected) model.SetSelectImage(id, true);
        ImagesUpdateTool.EnsureInScene();
        done();
    }

    private static void Shown(GameMainLayer page)
    {
        var tab = page.Panel(MainTabs.Theme)?.GetComponent<GameThemeAndImageLayer>();
        var list = tab?.ImageList;
        var tool = ImagesUpdateTool.GetInstance();
        if (tab == null || list == null || tool == null)
        {
            Log.Error("CollectionPreview: the collection tab or its picture list is missing.");
            return;
        }
        if (LoadHostedPack(tool)) list.RefreshDownLoad(PackId);
        tab.ImageFunc();
    }

    /// <summary>Puts the pack that the local content host serves into the updater, as start-up finds one on the device.</summary>
    internal static bool LoadHostedPack(ImagesUpdateTool tool)
    {
        string folder = Path.Combine(ContentHostSettings.ContentFolder, "pondrel", "images");
        string path = Path.Combine(folder, "imageiconpre1.ab_1");
        if (!File.Exists(path))
        {
            Log.Warn($"CollectionPreview: no hosted picture pack at {path}; only the built-in pictures show.");
            return false;
        }
        string archive = "imageiconpre" + PackId + AssetManager.ArchiveSuffix;
        AssetManager.GetInstance().SingleABLoaderSync(archive, path, null, PackId);
        string tableName = "ImageAssetConfigPre" + PackId;
        var text = AssetManager.GetInstance().LoadResource<TextAsset>(archive, tableName, false);
        var table = text == null ? null : CSVTable.CreateTable(tableName, text.Text);
        if (table == null) return false;
        tool.mLocalPreInfo[PackId] = new ImagesUpdateTool.PREINFO(archive, table);
        var catalogue = tool.ReadCatalogue(Path.Combine(ContentHostSettings.ContentFolder, "pondrel", "catalogues", ImagesUpdateTool.CatalogueFileName));
        foreach (var image in catalogue?.images ?? new()) tool.mAllImageConfig[image.id] = image;
        // The pictures "on the device" are copied where the updater keeps its downloads, so that their faces load
        // and a deletion removes only the copies.
        if (tool.mLocalFileRoot.Length == 0) tool.mLocalFileRoot = Path.Combine(GameStorage.Path, ImagesUpdateTool.LocalFolderName);
        Directory.CreateDirectory(tool.mLocalFileRoot);
        foreach (int id in OnDevice)
        {
            if (tool.mAllImageConfig.TryGetValue(id, out var image) && File.Exists(Path.Combine(folder, image.path)))
                File.Copy(Path.Combine(folder, image.path), Path.Combine(tool.mLocalFileRoot, image.path), overwrite: true);
            if (!tool.mLocalImage.Contains(id)) tool.mLocalImage.Add(id);
        }
        return true;
    }

    // ---------- the theme side ----------

    private static BackgroundUpdateTool.PREINFO? _arrivingPack;

    /// <summary>The hosted theme content is installed and loaded for stage 2, then the pack is held back to arrive later.</summary>
    private static void PrepareThemes(Action done)
    {
        var store = UserFileData.GetInstance();
        store.SetIntForKey(GameDef.MISSION_CURRENT_STAGE, ThemeStage);
        var model = GameGlobalDataModel.GetInstance();
        foreach (int id in OwnedThemes) model.SetUnlockTheme(id);
        model.ThemeIndex = CurrentTheme;
        MissionsPreview.InstallHostedContent();
        var tool = BackgroundUpdateTool.EnsureInScene();
        tool.Init(_ =>
        {
            // The group's archive is on the device, but the list is to show it still on its way.
            tool.mLocalGroup.Remove(ThemeGroup);
            _arrivingPack = tool.mLocalPreInfo.TryGetValue(PackId, out var pack) ? pack : null;
            tool.mLocalPreInfo.Remove(PackId);
            tool.LoadBackground(CurrentTheme);
            done();
        });
    }

    private static void ShownThemes(GameMainLayer page)
    {
        var tab = page.Panel(MainTabs.Theme)?.GetComponent<GameThemeAndImageLayer>();
        var tool = BackgroundUpdateTool.GetInstance();
        if (tab?.ThemeList == null || tool == null)
        {
            Log.Error("CollectionPreview: the collection tab or its theme list is missing.");
            return;
        }
        // Won on the mission track, as a claim announces it.
        GameGlobalDataModel.GetInstance().SetUnlockTheme(WonTheme);
        ApplicationFacade.Notify(ApplicationFacade.ThemeUnlock, WonTheme);
        if (_arrivingPack is not { } pack)
        {
            Log.Warn("CollectionPreview: the hosted theme pack did not load; only the built-in themes show.");
            return;
        }
        // The pack's icons arrive after a moment, as the content update brings them; the player then looks again.
        tab.Invoke(() =>
        {
            tool.mLocalPreInfo[PackId] = pack;
            tool.mDownLoadPreFinish?.Invoke(PackId);
            tab.CheckTip();
        }, 1f);
    }
}
