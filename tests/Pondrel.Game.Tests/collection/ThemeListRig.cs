using System.Text;
using Pondrel.Engine;
using Pondrel.Game.Collection;
using Pondrel.Game.Content;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Tests.Framework;

namespace Pondrel.Game.Tests.Collection;

/// <summary>
/// The shipped archives, a fresh player, the theme updater with packs the test hands it, and the theme list
/// copied from the shipped collection tab, created on a canvas once the test has set the tables up.
/// </summary>
public sealed class ThemeListRig : IDisposable
{
    public const string Header = "ID,BackgroundID,Group,GroupSort,SortIndex,Type,Stage,Target,ABIndex,Name_EN\nint,int,int,int,int,int,int,int,int,string\n";

    public ThemeListRig()
    {
        Forms = new FormsRig();
        Forms.Load((GameDef.UILAYER_PATH_BACKGROUND, "themeicon"));
        Tool = BackgroundUpdateTool.EnsureInScene();
        LauguageMgr.GetInstance().LoadLauguageCache((int)GameLauguage.EN);
    }

    public FormsRig Forms { get; }
    public BackgroundUpdateTool Tool { get; }
    public ThemeScrollView List { get; private set; } = null!;
    public static GameGlobalDataModel Model => GameGlobalDataModel.GetInstance();

    /// <summary>A theme table from rows "id,type,target[,groupSort[,stage[,group]]]"; the group defaults to the built-in rule of three.</summary>
    public static CSVTable Table(string name, params string[] rows)
    {
        var sb = new StringBuilder(Header);
        for (int i = 0; i < rows.Length; i++)
        {
            var c = rows[i].Split(',');
            int id = int.Parse(c[0]);
            string sort = c.Length > 3 ? c[3] : "1";
            string stage = c.Length > 4 ? c[4] : "1";
            string group = c.Length > 5 ? c[5] : id > 5000 ? BackgroundUpdateTool.ThemeIdToGroupId(id).ToString() : ((id + 2) / 3).ToString();
            sb.Append($"{i + 1},{id},{group},{sort},{i + 1},{c[1]},{stage},{c[2]},1,Theme {id}\n");
        }
        return CSVTable.CreateTable(name, sb.ToString())!;
    }

    /// <summary>Free themes 1 to <paramref name="count"/>.</summary>
    public static string[] Free(int count) => Enumerable.Range(1, count).Select(id => $"{id},0,0").ToArray();

    public static void BuiltIn(params string[] rows) => Model.ThemeConfig = Table("ThemeConfig", rows);

    public void Pack(int id, params string[] rows) =>
        Tool.mLocalPreInfo[id] = new BackgroundUpdateTool.PREINFO("backgroundiconpre" + id + ".ab", Table("ThemeConfigPre" + id, rows));

    public ThemeScrollView Build()
    {
        var page = AssetManager.GetInstance().LoadObjectFromArchive<Node>(GameDef.UILAYER_PATH_LAYER_1, GameDef.UILAYER_PATH_LAYER_1, GameDef.UILAYER_GAMEMAIN, false)!;
        var template = SceneHelper.FindTheChildNode(page, "ThemeScrollView")!;
        List = template.Instantiate(Forms.UI.NormalNode).GetComponent<ThemeScrollView>()!;
        Forms.Frames(2);
        return List;
    }

    /// <summary>The slot that shows the theme, among the rows in view.</summary>
    public Node? Slot(int id) =>
        SceneHelper.FindTheChildNode(List.Node, "Content")!.Children.Where(row => row.ActiveSelf)
            .SelectMany(row => SceneHelper.FindTheChildNode(row, "ContentRoot")!.Children).FirstOrDefault(slot => slot.Name == id.ToString() && slot.ActiveSelf);

    /// <summary>The marks a slot shows, in a fixed order.</summary>
    public string Marks(int id)
    {
        var slot = Slot(id) ?? throw new InvalidOperationException($"theme {id} is not in view");
        string[] parts = { "SelectIcon", "SelectBg", "Lock", "LockType1", "LockType2", "New", ThemeScrollView.LoadingMaskName };
        return string.Join(' ', parts.Where(p => SceneHelper.FindTheChildNode(slot, p) is { ActiveInHierarchy: true }));
    }

    public string Target(int id) => SceneHelper.FindTheChildNode(Slot(id)!, "Target")!.GetComponent<Text>()!.Value;

    public List<string> Tips(string template) =>
        List.Node.Children.Where(n => n.Name == template).Select(n => SceneHelper.FindTheChildNode(n, "TipStr")!.GetComponent<Text>()!.Value).ToList();

    public void Dispose() => Forms.Dispose();
}
