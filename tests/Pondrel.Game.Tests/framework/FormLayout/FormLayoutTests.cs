using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Tests.Framework.FormLayout;

/// <summary>
/// Every node name the game's code looks up is held against the layouts the asset builder wrote: a node renamed or
/// dropped in a form builder fails here, naming the form, the node and the line that looks for it.
/// </summary>
public class FormLayoutTests
{
    /// <summary>
    /// Look-ups that may find nothing, by class and node name, and why. Each entry must still be needed: one whose
    /// node a layout has gained, or whose look-up is gone, fails the test, so the list only shrinks.
    /// </summary>
    private static readonly (string Class, string Name, string Why)[] MayBeMissing =
    {
        // Nodes the game makes in code, not in a form.
        ("GamePlayLayer", "Slots", "the bar's slot row is made on the bar's background the first time it is missing"),
        ("ComponentSingleton", "ComponentSingleton", "the singletons' root is made under the scene's persistent root the first time"),
        ("ListGallery", "Number", "the developer gallery builds its own rows"),
        ("GamePlayLayer", "mask", "tile views are built by CellTemplates in code"),
        ("RisingGamePlayView", "mask", "tile views are built by CellTemplates in code"),
        ("DownGamePlayView", "mask", "tile views are built by CellTemplates in code"),
        ("NewCellInfo", "mask", "tile views are built by CellTemplates in code"),
        ("TileParts", "mask", "tile views are built by CellTemplates in code"),
        ("GamePlayImageHelper", "mask", "tile views are built by CellTemplates in code"),
        ("CellPoolManager", "mask", "tile views are built by CellTemplates in code"),
        ("CellTemplates", "mask", "tile views are built by CellTemplates in code"),
        ("GamePlayDataModelProxy", "mask", "tile views are built by CellTemplates in code"),
        ("CellViewDressing", "mask", "tile views are built by CellTemplates in code"),
        ("SpecialCellArt", "specialIcon", "a special tile's icon is added to its tile view in code"),
        ("CellInfo", "specialIcon", "a special tile's icon is added to its tile view in code"),
        ("SpecialCellArt", "anim", "a special tile's animation is added to its tile view in code"),
        // Copies of other templates that the screen puts under itself by another name.
        ("GameEventsLayer", "NetWorkError", "the offline hint is a copy of the \"ErrorText\" template, named when shown"),
        ("ThemeScrollView", "LoadingMask", "a theme's loading mask is a copy of \"Theme_LoadingMask\", made when first needed"),
        ("EventGameLayer", "StCoinRoot", "the mini-game host finds it in the board it puts under itself (GamePlayEventLayer, RisingGame, DownGame)"),
        ("EventGameLayer", "HitRoot", "the mini-game host finds it in the board it puts under itself"),
        ("EventGameLayer", "ShuffleRoot", "the mini-game host finds it in the board it puts under itself"),
        ("EventGameLayer", "FrontStepRoot", "the mini-game host finds it in the board it puts under itself"),
        // Nodes that only some variants of a form have.
        ("GamePlayBackgroundLayer", "SimpleGrabPassBlur", "only the home background carries a blur node; the play background blurs its picture itself"),
        ("GamePlayLayer", "ThemeScore", "only the event boards show a theme score"),
        ("BottomVideoForm", "FreeStr/Image", "not every video offer shows a video mark beside its caption"),
        ("EventHintBase", "Progress", "only the collecting events' hint shows a progress bar"),
        ("RisingGamePlayView", "TestPanel", "a designer's test panel is removed when a layout has one"),
    };

    [Fact]
    public void Every_node_the_game_looks_up_is_in_the_form_that_carries_its_screen()
    {
        var lookups = NodeLookupScanner.ScanFolder(RepoRoot(), "src/Game");
        var forms = FormNodeManifest.Load(Path.Combine(AppContext.BaseDirectory, "StreamingAssets"));
        var check = new FormLookupCheck(forms, lookups, FormLookupCheck.ClassesByComponent(typeof(SceneHelper).Assembly));
        var used = new HashSet<int>();
        var misses = check.Run(lookup =>
        {
            int i = Array.FindIndex(MayBeMissing, e => e.Name == lookup.Name && IsClass(lookup.Type, e.Class));
            if (i >= 0) used.Add(i);
            return i >= 0;
        });

        Assert.True(misses.Count == 0, "Node look-ups that no layout answers:\n" + string.Join("\n", misses));
        var stale = MayBeMissing.Where((_, i) => !used.Contains(i)).Select(e => $"{e.Class} '{e.Name}'").ToList();
        Assert.True(stale.Count == 0, "Listed as possibly missing, but every layout has them now (or nothing looks them up): " + string.Join(", ", stale));
        // The check reaches the screens' own look-ups, down helpers and chains.
        Assert.Contains(check.Tied, l => l.Type.EndsWith(".GamePlayLayer", StringComparison.Ordinal) && l.Name == "PauseBt" && l.FromOwnNode);
        Assert.Contains(check.Tied, l => l.Type.EndsWith(".GameShopLayer", StringComparison.Ordinal));
        Assert.Contains(check.Tied, l => l.Parent != null);
    }

    private const string Fixture = """
        using Pondrel.Engine;
        namespace Shop;
        static class SceneHelper { public static Node? FindTheChildNode(Node? parent, string name) => null; }
        class ShopForm : Component
        {
            const string CloseName = "Close";
            List<string> _names = new();
            void Awake()
            {
                SceneHelper.FindTheChildNode(Node, "BuyBt");
                Node.Find("Title/Text");
                Find(CloseName);
                Label(Node, "Text");
                Node.Find("Title")?.FindDirect("Text");
                Node.Find("Gone")?.FindDirect("Text");
                Node.FindDirect("Text");
                _names.Find(n => n == "Price");
                Node.Find("Row" + _names.Count);
                Get<Text>("Titel");
            }
            Node? Find(string name) => SceneHelper.FindTheChildNode(Node, name);
            static Node? Label(Node? item, string name) => item?.Find(name);
            T? Get<T>(string name) where T : Component => Find(name)?.GetComponent<T>();
        }
        """;

    [Theory]
    [InlineData("BuyBt", true)]            // renamed in the layout to "BuyButton"
    [InlineData("Gone", true)]             // a chain's missing root is named once, not again for its child
    [InlineData("Title/Text", false)]      // a path from the screen's node
    [InlineData("Close", false)]           // through the screen's helper, by a named constant
    [InlineData("Titel", true)]            // through a generic helper that calls the other helper
    [InlineData("Text", true)]             // FindDirect looks one level down only; the helper with a node argument searches below
    public void A_look_up_its_form_lacks_is_named_with_the_form_and_its_line(string name, bool missing)
    {
        var lookups = NodeLookupScanner.Scan([("Shop/ShopForm.cs", Fixture)]);
        var form = new FormNodes("shop/shop.ab", "ShopForm", ["", "Title", "Title/Text", "BuyButton", "Close"],
            new Dictionary<string, List<string>> { ["ShopForm"] = [""] });
        var misses = new FormLookupCheck([form], lookups, new Dictionary<string, string[]> { ["ShopForm"] = ["Shop.ShopForm"] }).Run(_ => false);

        Assert.DoesNotContain(lookups, l => l.Name == "Price" || l.Name.StartsWith("Row", StringComparison.Ordinal));
        var named = misses.Where(m => m.Lookup.Name == name).Select(m => m.ToString()).ToList();
        if (!missing) Assert.Empty(named);
        else Assert.Contains(named, m => m.StartsWith($"ShopForm (shop/shop.ab) has no node '{name}' that Shop.ShopForm looks up at Shop/ShopForm.cs:", StringComparison.Ordinal));
        if (name == "Text") Assert.Single(named);
    }

    private sealed class ProbeForm : BaseUIForm
    {
        public Node? Need(string name) => Required(name);
        public Text? NeedText(string name) => Required<Text>(name);
        public Node? Maybe(string name) => Optional(name);
    }

    [Fact]
    public void A_required_node_its_layout_lacks_is_logged_with_the_form_and_the_caller_goes_on_without_it()
    {
        var expected = TestLog.ExpectErrors("ProbeForm: the layout of 'GameShopLayer' has no node 'ShopTitle'.",
            "ProbeForm: the node 'Top' of 'GameShopLayer' has no Text.");
        var root = Node.CreateDetached("GameShopLayer");
        var top = Node.CreateDetached("Top");
        root.AddChild(top);
        var form = root.AddComponent<ProbeForm>();

        Assert.Same(top, form.Need("Top"));
        Assert.Null(form.Need("ShopTitle"));
        Assert.Null(form.NeedText("Top"));
        Assert.Null(form.Maybe("CoinAdd"));
        Assert.Equal(2, expected.Lines.Count);
        Assert.Equal(2, TestLog.Errors.Count);
    }

    private static bool IsClass(string type, string name) => type == name || type.EndsWith("." + name, StringComparison.Ordinal);

    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Pondrel.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("the repository root (Pondrel.slnx) is not above the test folder.");
    }
}
