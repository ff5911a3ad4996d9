/*
 * Fills one 1080 by 1920 page with panels that each exercise a list control, and does nothing but
 * warn outside a debug build. Build calls one builder per panel; they do not depend on each other,
 * except that the switches are handed on to LoadTexts, which redraws them once the language
 * archive has loaded. The long list and the grid work alike: a template under an inactive holder,
 * a content node anchored at the top left, and a callback that paints a node for a given index.
 * Nodes are reused, so such a callback must set everything that varies with the index.
 */
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Gameplay;

namespace Pondrel.Game.DevTools;

/// <summary>
/// A developer page showing the list controls at work: a long virtualized list of rows of mixed
/// heights, on/off switches and a carousel of cards. Debug builds only.
/// </summary>
public static class ListGallery
{
    public const int RowCount = 500;

    private static readonly Color Plum = Color.FromHex("#3B2454");
    private static readonly Color Cream = Color.FromHex("#FFF6E5");
    private static readonly Color Sky = Color.FromHex("#7EC8F2");
    /// <summary>
    /// Shared by the rows, the grid cells and the cards, which take the index modulo the length, so
    /// colours can be added or removed freely.
    /// </summary>
    private static readonly Color[] RowColours =
    {
        Color.FromHex("#FFC53D"), Color.FromHex("#46C26B"), Color.FromHex("#FF9F3F"), Color.FromHex("#7EC8F2"), Color.FromHex("#FF6B6B"),
    };

    public static void Build(Scene scene)
    {
        // Tested before any node is made, so a refused call leaves nothing behind in the scene.
        if (!Application.IsDebugBuild)
        {
            Log.Warn("The list gallery is a developer page and opens only in a debug build.");
            return;
        }
        var canvas = new Node("ListGallery");
        canvas.AddComponent<Canvas>();
        var background = Box("Background", canvas, new Vector2(540, 960), new Vector2(1080, 1920), Sky);
        background.GetComponent<Image>()!.RaycastTarget = false;

        Label("Title", canvas, "List controls", new Vector2(540, 1830), new Vector2(1000, 90), 68, Color.White, TextAnchor.MiddleCenter);
        BuildLongList(canvas);
        var switches = BuildSwitches(canvas);
        BuildGrid(canvas);
        BuildCarousel(canvas);
        LoadTexts(canvas, switches);
    }

    // ---------- the long list ----------
    private static float RowHeight(int i) => 90 + (i * 53 % 5) * 30;

    private static void BuildLongList(Node canvas)
    {
        var panel = Box("ListPanel", canvas, new Vector2(340, 1150), new Vector2(600, 1180), Cream, 36);
        Label("ListTitle", panel, $"{RowCount} rows, mixed heights", new Vector2(0, 545), new Vector2(540, 60), 36, Plum, TextAnchor.MiddleCenter);

        var view = Box("LongList", panel, new Vector2(0, -40), new Vector2(560, 1060), Cream.WithAlpha(0), 0);
        view.AddComponent<RectMask>();
        var content = new Node("Content");
        content.SetParent(view);
        var crt = RectTransform.Of(content);
        // Pins the content to the view's top left corner. Only its width is fixed here; the height
        // starts at 0, as the row sizes are not given until the size callback below.
        crt.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        crt.SizeDelta = new Vector2(560, 0);
        crt.AnchoredPosition = Vector2.Zero;

        // The row template waits under an inactive holder.
        var holder = new Node("Templates");
        holder.SetParent(view);
        holder.SetActive(false);
        var row = new Node("Row");
        row.SetParent(holder);
        RectTransform.Of(row);
        // The colour sits on a child stretched to the row, so it follows each row's height without
        // any code in the update callback.
        var face = new Node("Face");
        face.SetParent(row);
        RectTransform.Of(face).Stretch(0, 10, 0, 0);
        var faceImage = face.AddComponent<Image>();
        faceImage.CornerRadius = 18;
        var label = new Node("Label");
        label.SetParent(face);
        RectTransform.Of(label).Stretch(28, 0, 20, 0);
        var text = label.AddComponent<Text>();
        text.Color = Plum;
        text.FontSize = 36;
        text.Alignment = TextAnchor.MiddleLeft;
        text.RaycastTarget = false;

        var list = view.AddComponent<IrregularScrollView>();
        list.Content = crt;
        list.Horizontal = false;
        list.itemTemplate = row;
        list.poolSize = 8;
        list.SetItemCountFunc(() => RowCount);
        // Since 53 % 5 is 3, the heights repeat every five rows as 90, 180, 120, 210, 150.
        // Neighbours always differ, which is what the list has to cope with, and the result
        // depends on the index alone, so a row keeps its height whenever it is asked for.
        list.SetItemSizeFunc(i => new Vector2(560, RowHeight(i)));
        // Sets both colour and text, as the node may last have shown another row. The children are
        // found by name: renaming "Face" or "Label" in the template alone would make this fail on
        // null.
        list.SetUpdateFunc((i, node) =>
        {
            var f = node.FindDirect("Face")!;
            f.GetComponent<Image>()!.Color = RowColours[i % RowColours.Length];
            f.FindDirect("Label")!.GetComponent<Text>()!.Value = $"Row {i + 1}  ·  {RowHeight(i):F0} high";
        });
        // Comes after the template and the three callbacks, which it needs. The jump to index 40,
        // labelled "Row 41", then tests positioning across mixed heights: the 40 rows before it
        // are eight cycles of 750, or 6000 units.
        list.UpdateData(true);
        list.ScrollTo(40);
    }

    // ---------- switches ----------
    private static List<ControlSwitch> BuildSwitches(Node canvas)
    {
        var panel = Box("SwitchPanel", canvas, new Vector2(860, 1380), new Vector2(360, 720), Cream, 36);
        Label("SwitchTitle", panel, "Switches", new Vector2(0, 300), new Vector2(320, 60), 40, Plum, TextAnchor.MiddleCenter);
        var result = new List<ControlSwitch>();
        string[] names = { "Music", "Sound", "Vibration", "Alerts" };
        for (int i = 0; i < names.Length; i++)
        {
            // Gives 170, 30, -110 and -250 for the four entries, with the name 50 above and the
            // switch 10 below each. Even indexes start on, so both states are visible at once.
            float y = 170 - i * 140;
            Label(names[i] + "Name", panel, names[i], new Vector2(0, y + 50), new Vector2(320, 44), 32, Plum, TextAnchor.MiddleCenter);
            result.Add(Switch(panel, names[i], new Vector2(0, y - 10), on: i % 2 == 0));
        }
        return result;
    }

    /// <summary>
    /// Builds the parts first and adds ControlSwitch last. The control is passed no references to
    /// them, so treat the child names and this order as part of its contract.
    /// </summary>
    private static ControlSwitch Switch(Node parent, string name, Vector2 at, bool on)
    {
        var root = new Node(name + "Switch");
        root.SetParent(parent);
        var rt = RectTransform.Of(root);
        rt.SizeDelta = new Vector2(170, 72);
        rt.AnchoredPosition = at;
        // A radius of half the height gives the tracks round ends (36 of 72), and 31 of 62 makes
        // the knob a circle.
        Box("offbg", root, Vector2.Zero, new Vector2(170, 72), Color.FromHex("#B9B4C4"), 36);
        Box("onbg", root, Vector2.Zero, new Vector2(170, 72), Color.FromHex("#46C26B"), 36);
        var knob = Box("switch", root, Vector2.Zero, new Vector2(62, 62), Color.White, 31);
        knob.GetComponent<Image>()!.RaycastTarget = false;
        var label = Label("text", root, "", Vector2.Zero, new Vector2(80, 50), 36, Color.White, TextAnchor.MiddleCenter);
        label.Node.GetComponent<Text>()!.RaycastTarget = false;
        // The clear box comes last and covers the whole switch, so it takes the touch; the knob
        // and the label have raycasts off to stay out of the way.
        Box("bt", root, Vector2.Zero, new Vector2(170, 72), Color.Clear, 0);
        var sw = root.AddComponent<ControlSwitch>();
        sw.SwitchOn = on;
        sw.TouchEvent = state => Log.Info($"List gallery: {name} switched {(state ? "on" : "off")}.");
        return sw;
    }

    // The switch labels come from the language tables; the page works without them, with empty labels.
    private static void LoadTexts(Node canvas, List<ControlSwitch> switches)
    {
        if (!File.Exists(Path.Combine(PathTools.GetStreamingAssetsPath(), PathTools.BUILD_AB_ROOT)))
        {
            Log.Warn("List gallery: no shipped archives; the switches show no label.");
            return;
        }
        // The callback may run after Build has returned, with the switches already on the page
        // without labels.
        AssetManager.GetInstance().LoadArchive(GameDef.UILAYER_PATH_JSONCONFIG, GameDef.UILAYER_PATH_JSONCONFIG, _ =>
        {
            LauguageMgr.GetInstance().LoadLauguageCache((int)GameLauguage.EN);
            // The language cache must be loaded before this. Passing each switch its present value
            // redraws it without flipping it; those not yet initialised are skipped.
            foreach (var sw in switches) if (sw.IfInit) sw.SetState(sw.SwitchOn);
        });
    }

    // ---------- recycled grid ----------
    private static void BuildGrid(Node canvas)
    {
        const int entries = 60;
        var panel = Box("GridPanel", canvas, new Vector2(860, 775), new Vector2(360, 430), Cream, 36);
        Label("GridTitle", panel, $"Grid of {entries}", new Vector2(0, 170), new Vector2(320, 50), 36, Plum, TextAnchor.MiddleCenter);
        var view = Box("Grid", panel, new Vector2(0, -30), new Vector2(320, 330), Cream.WithAlpha(0), 0);
        view.AddComponent<RectMask>();
        var content = new Node("Content");
        content.SetParent(view);
        var crt = RectTransform.Of(content);
        crt.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        crt.Pivot = new Vector2(0, 1);
        crt.SizeDelta = new Vector2(320, 0);
        crt.AnchoredPosition = Vector2.Zero;
        var area = view.AddComponent<ScrollArea>();
        area.Content = crt;
        area.Horizontal = false;

        var holder = new Node("Templates");
        holder.SetParent(view);
        holder.SetActive(false);
        var cell = Box("Cell", holder, Vector2.Zero, new Vector2(100, 100), Color.White, 18);
        var cellRect = RectTransform.Of(cell);
        // Cell and content share the same top left anchor and pivot, so cell offsets count right
        // and down from one corner.
        cellRect.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        cellRect.Pivot = new Vector2(0, 1);
        Label("Number", cell, "", Vector2.Zero, new Vector2(100, 100), 40, Color.White, TextAnchor.MiddleCenter);

        var grid = view.AddComponent<ScrollContent>();
        // Three cells of 100 with two gaps of 10 fill the view's width of 320 exactly, so a change
        // to one of these numbers needs the others adjusted. The 60 entries make 20 lines, of
        // which about three show at a time.
        grid.MaxPerLine = 3;
        grid.CellWidth = grid.CellHeight = 100;
        grid.CellWidthSpace = grid.CellHeightSpace = 10;
        grid.MyScrollContent = crt;
        grid.ItemTemplate = cell;
        grid.OnInitializeItem = (node, i) =>
        {
            // Adding the line number shifts the colours by one step per line, so they run in
            // diagonals: entries 0 to 2 take colours 0, 1, 2 and entries 3 to 5 take 4, 0, 1. The
            // 3 must match MaxPerLine.
            node.GetComponent<Image>()!.Color = RowColours[(i / 3 + i) % RowColours.Length];
            node.FindDirect("Number")!.GetComponent<Text>()!.Value = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        };
        // Called last, because the grid needs its sizes, template and callback before it can
        // create cells.
        grid.InitContent(entries, 0);
    }

    // ---------- carousel ----------
    private static void BuildCarousel(Node canvas)
    {
        var panel = Box("CarouselPanel", canvas, new Vector2(540, 290), new Vector2(1000, 460), Cream, 36);
        Label("CarouselTitle", panel, "Carousel: drag or tap a card", new Vector2(0, 185), new Vector2(900, 60), 36, Plum, TextAnchor.MiddleCenter);
        var strip = Box("Strip", panel, new Vector2(0, -30), new Vector2(1000, 380), Cream.WithAlpha(0), 0);
        strip.AddComponent<RectMask>();
        // The position curve set below climbs 8 over a span of 4, a slope of 2 that equals both
        // tangents, hence the straight line. It maps 0.5 to 0, and 0 and 1 to -1 and 1.
        var flow = strip.AddComponent<UI_Control_ScrollFlow>();
        flow.Rect = RectTransform.Of(strip);
        flow.Width = 380;
        // One straight line through all values: the cards beyond the neighbours slide out past the mask.
        flow.PositionCurve = new AnimationCurve(new Keyframe(-1, -3, 2, 2), new Keyframe(3, 5, 2, 2));
        // Peaks at 1 for the value 0.5, which the position curve places at 0, and drops to 0.75 at
        // 0 and 1, so the middle card stands out from its neighbours.
        flow.ApaCurve = new AnimationCurve(new Keyframe(0, 0.75f), new Keyframe(0.5f, 1), new Keyframe(1, 0.75f));
        flow._anim_speed = 2;
        for (int i = 0; i < 6; i++)
        {
            // With six cards and five colours, the last card repeats the first one's colour. The
            // number on it ignores raycasts, so a drag or tap reaches the card itself.
            var card = Box("card" + (i + 1), strip, Vector2.Zero, new Vector2(240, 320), RowColours[i % RowColours.Length], 28);
            Label("Number", card, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Vector2.Zero, new Vector2(200, 200), 120, Color.White, TextAnchor.MiddleCenter)
                .Node.GetComponent<Text>()!.RaycastTarget = false;
            card.AddComponent<UI_Control_ScrollFlow_Item>();
        }
        // Needs all the cards to be in the strip with their item component, so it follows the
        // loop.
        flow.Refresh();
        flow.MoveEnd += item => Log.Info($"List gallery: carousel settled on {item.Node.Name}.");
    }

    // ---------- building blocks ----------

    private static Node Box(string name, Node parent, Vector2 at, Vector2 size, Color colour, float radius = 0) =>
        DevUi.Box(name, parent, at, size, colour, radius);

    /// <summary>
    /// Returns the RectTransform, not the Text, so callers that want to change the text component
    /// go through Node.
    /// </summary>
    private static RectTransform Label(string name, Node parent, string value, Vector2 at, Vector2 size, float fontSize, Color colour, TextAnchor alignment) =>
        RectTransform.Of(DevUi.Label(name, parent, value, at, size, fontSize, colour, alignment).Node);
}
