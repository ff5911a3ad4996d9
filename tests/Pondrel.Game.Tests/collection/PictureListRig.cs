using System.Text;
using Pondrel.Engine;
using Pondrel.Game.Collection;
using Pondrel.Game.Content;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Tests.Framework;

namespace Pondrel.Game.Tests.Collection;

/// <summary>
/// The shipped archives, a fresh player, the picture updater with packs the test hands it, and the picture list
/// copied from the shipped collection tab, created on a canvas once the test has set the tables up.
/// </summary>
public sealed class PictureListRig : IDisposable
{
    public const string Header = "ID,ImageID,Type,Target,SortIndex,PackageIndex,ABIndex,Name_EN,Lock_EN\nint,int,int,int,int,int,int,string,string\n";

    public PictureListRig()
    {
        Forms = new FormsRig();
        Tool = ImagesUpdateTool.EnsureInScene();
        LauguageMgr.GetInstance().LoadLauguageCache((int)GameLauguage.EN);
    }

    public FormsRig Forms { get; }
    public ImagesUpdateTool Tool { get; }
    public ImageScrollView List { get; private set; } = null!;
    public static GameGlobalDataModel Model => GameGlobalDataModel.GetInstance();

    /// <summary>A picture table from rows "id,type,target,sort,group[,ab[,name[,lock]]]".</summary>
    public static CSVTable Table(string name, params string[] rows)
    {
        var sb = new StringBuilder(Header);
        for (int i = 0; i < rows.Length; i++)
        {
            var cells = rows[i].Split(',').ToList();
            if (cells.Count < 6) cells.Add("1");
            while (cells.Count < 8) cells.Add("");
            sb.Append(i + 1).Append(',').Append(string.Join(',', cells)).Append('\n');
        }
        return CSVTable.CreateTable(name, sb.ToString())!;
    }

    public static void BuiltIn(params string[] rows) => Model.ImageAssetConfig = Table("ImageAssetConfig", rows);

    public void Pack(int id, params string[] rows) =>
        Tool.mLocalPreInfo[id] = new ImagesUpdateTool.PREINFO("imageiconpre" + id + ".ab", Table("ImageAssetConfigPre" + id, rows));

    /// <summary>Marks downloaded pictures as on the device.</summary>
    public void OnDevice(params int[] ids) => Tool.mLocalImage.AddRange(ids);

    public void Weekly(params int[] ids)
    {
        foreach (int id in ids) Tool.mAllImageConfig[id] = new ImagesUpdateTool.ImageConfigItem { id = id, type = (int)ImagesUpdateTool.IMAGETYPE.weeklyUpdate };
    }

    /// <summary>The picture pack the local content host serves, put into the updater as start-up finds one on the device.</summary>
    public ImagesUpdateTool.ConfigData? HostedPack()
    {
        var hosted = Path.Combine(AppContext.BaseDirectory, "StreamingAssets", ContentHostSettings.DefaultContentFolderName, "pondrel");
        AssetManager.GetInstance().SingleABLoaderSync("imageiconpre1.ab", Path.Combine(hosted, "images", "imageiconpre1.ab_1"), null, 1);
        var text = AssetManager.GetInstance().LoadResource<TextAsset>("imageiconpre1.ab", "ImageAssetConfigPre1", false)!;
        Tool.mLocalPreInfo[1] = new ImagesUpdateTool.PREINFO("imageiconpre1.ab", CSVTable.CreateTable("ImageAssetConfigPre1", text.Text));
        return Tool.ReadCatalogue(Path.Combine(hosted, "catalogues", ImagesUpdateTool.CatalogueFileName));
    }

    public ImageScrollView Build()
    {
        var page = AssetManager.GetInstance().LoadObjectFromArchive<Node>(GameDef.UILAYER_PATH_LAYER_1, GameDef.UILAYER_PATH_LAYER_1, GameDef.UILAYER_GAMEMAIN, false)!;
        var template = SceneHelper.FindTheChildNode(page, "ImageScrollView")!;
        List = template.Instantiate(Forms.UI.NormalNode).GetComponent<ImageScrollView>()!;
        Forms.Frames(2);
        return List;
    }

    /// <summary>The card that shows the picture, among the rows in view.</summary>
    public Node? Card(int id) =>
        SceneHelper.FindTheChildNode(List.Node, "Content")!.Children.SelectMany(row => row.Children).FirstOrDefault(slot => slot.Name == id.ToString());

    public static bool Shown(Node card, string child) => SceneHelper.FindTheChildNode(card, child) is { ActiveInHierarchy: true };

    /// <summary>The texts of the tips now floating over the list.</summary>
    public List<string> Tips(string template) =>
        List.Node.Children.Where(n => n.Name == template).Select(n => SceneHelper.FindTheChildNode(n, "TipStr")!.GetComponent<Text>()!.Value).ToList();

    public void Dispose() => Forms.Dispose();
}

/// <summary>A stand-in for a form the list opens by name, keeping the fields it was handed.</summary>
public sealed class OpenedForm : BaseUIForm
{
    public int UnlockIndex, UnlockCoin, ABIndex;
    public Node? HideObject;
    public ImageScrollView.ImageItemInfo? CurImageItemInfo;
    public Action<int>? Buyfunc;

    /// <summary>Caches the stand-in under <paramref name="name"/>, so that opening that form by name shows it.</summary>
    public static OpenedForm Register(UIManager ui, string name)
    {
        ui.RegisterFormPath(name, name);
        var template = Node.CreateDetached(name);
        template.AddComponent<OpenedForm>();
        var form = ui.ShowUIForms(name, "", false, template)!.GetComponent<OpenedForm>()!;
        ui.CloseUIForms(name);
        return form;
    }
}
