using Pondrel.Engine;

namespace Pondrel.Game.DevTools;

/// <summary>
/// Developer entry point: the collection tab's picture side over the main page, with the hosted picture pack as if
/// it had just arrived: owned and selected pictures, locked ones of every unlock kind, a picture downloading and an
/// owned weekly picture waiting to be downloaded. Debug builds only; it writes the selection into the data folder.
/// </summary>
public static class CollectionPreview
{
    public const int PackId = 1;
    /// <summary>Owned besides the first-run pictures; 5002 is missing (it downloads), 5004 a weekly update left to fetch.</summary>
    private static readonly int[] Owned = { 3, 5001, 5002, 5004 };
    private static readonly int[] Selected = { 1, 2, 7, 8, 5001, 5002 };
    private static readonly int[] OnDevice = { 5001, 5003, 5005, 5006 };

    public static void Build(Scene scene, string arg)
    {
        if (!string.Equals(arg, "images", StringComparison.OrdinalIgnoreCase) && arg.Length > 0)
            Log.Warn($"--preview collection:{arg}: only the picture side ('images') is built here; showing it.");
        MainPagePreview.Build(scene, GameMainLayer.ThemeTab, Prepare, Shown);
    }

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
        var tab = page.Panel(GameMainLayer.ThemeTab)?.GetComponent<GameThemeAndImageLayer>();
        var list = tab?.ImageList;
        var tool = ImagesUpdateTool.GetInstance();
        if (tab == null || list == null || tool == null)
        {
            Log.Error("CollectionPreview: the collection tab or its picture list is missing.");
            return;
        }
        if (LoadHostedPack(tool)) list.RefreshDownLoad(PackId);
        tab.ShowSide(true);
    }

    /// <summary>Puts the pack that the local content host serves into the updater, as start-up finds one on the device.</summary>
    private static bool LoadHostedPack(ImagesUpdateTool tool)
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
        foreach (int id in OnDevice)
            if (!tool.mLocalImage.Contains(id)) tool.mLocalImage.Add(id);
        return true;
    }
}
