/*
 * Builds the node tree of a scrolling picture list, giving sizes, sprites and start states but no
 * behaviour. Build makes the frame first, then hangs the four group panels on its scrolled content
 * and puts one row of three cards under the inactive templates node, which the virtual list
 * component receives as the item to copy. The storage tip, the two scroll buttons and the view
 * probe are children of the list itself, so they do not move with the content. A card carries the
 * parts for all its states at once, and choosing between them is left to run time. ListFrame and
 * AddVirtualList take the name and the row as parameters, so other lists can be built on them.
 */
using System.Numerics;
using Pondrel.Engine;
using static Pondrel.AssetBuilder.FormNodes;
using static Pondrel.AssetBuilder.MainPageNodes;

namespace Pondrel.AssetBuilder;

/// <summary>
/// The collection tab's picture list "ImageScrollView": the scrolled "Content" with the four group panels
/// "Package1" to "Package4", the row template of three picture cards, the storage-full tip "Tips", the "Top" and
/// "Bottom" buttons and the probe "VisibleCheck". The list's script places and fills everything at run time;
/// positions here are the design's defaults.
/// </summary>
public static class PictureListForm
{
    /// <summary>
    /// The preview and storage forms take their atlas name from here too, so a change reaches all
    /// three classes. Inside this class a bare Atlas means this constant and not the one the static
    /// usings bring in, because a class's own members win over imported ones.
    /// </summary>
    public const string Atlas = "Collection";
    public static readonly Vector2 ListSize = new(1080, 1620);
    /// <summary>
    /// As wide as the list. The height leaves 10 units above and 10 below a centred card of 410,
    /// and it is also the default item size given to the virtual list.
    /// </summary>
    public static readonly Vector2 RowSize = new(1080, 430);
    public static readonly Vector2 CardSize = new(320, 410);
    /// <summary>
    /// Measured from centre to centre: cards 320 wide stand 24 apart, and three of them span 2 *
    /// 344 + 320 = 1008, which leaves 36 at each side of a 1080 row.
    /// </summary>
    public const float SlotSpacing = 344;

    /// <summary>
    /// The order matters: index k becomes the node "Package" + (k + 1), and GroupPanel gives its
    /// tools to number 2, now "New Pictures". Moving an entry would put the tools on another group.
    /// </summary>
    private static readonly (string Title, string Ribbon)[] Groups =
    {
        ("Classic Pictures", "col_ribbon_orange"), ("New Pictures", "col_ribbon_green"),
        ("Events", "col_ribbon_purple"), ("Missions", "col_ribbon_blue"),
    };

    public static Node Build(FormContext ctx, Node parent)
    {
        var (list, contentRect, templates) = ListFrame(ctx, parent, "ImageScrollView");
        for (int k = 0; k < Groups.Length; k++) GroupPanel(ctx, contentRect.Node, k + 1, Groups[k].Title, Groups[k].Ribbon);
        AddVirtualList(list, contentRect, Row(ctx, templates), 8, RowSize);
        AddGameComponent(list, "ImageScrollView");

        StorageTip(ctx, list);
        ScrollButton(ctx, list, "Top", "col_up", "Top", top: true, 70);
        ScrollButton(ctx, list, "Bottom", "col_down", "Bottom", top: false, 295);
        // The screen's centre, in whose space the list asks whether a card is in view.
        Child(list, "VisibleCheck", Vector2.Zero, new Vector2(0, 150));
        return list;
    }

    /// <summary>A full-width list of the collection tab: the clipped, draggable area, its scrolled "Content" and the hidden "Templates".</summary>
    public static (Node List, RectTransform Content, Node Templates) ListFrame(FormContext ctx, Node parent, string name)
    {
        var list = Child(parent, name, ListSize, new Vector2(0, -150));
        list.AddComponent<RectMask>();
        // A clear surface, so that a drag anywhere in the list scrolls it.
        AddImage(list, ctx.Sprite("Common", "com_white"), color: new Color(1, 1, 1, 0));
        // The anchors span the parent's whole top edge, so a zero SizeDelta means full width and
        // no height until something sizes the content. With the pivot at the top left, added
        // height runs downwards.
        var contentRect = Child(list, "Content").GetComponent<RectTransform>()!;
        contentRect.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        contentRect.Pivot = new Vector2(0, 1);
        contentRect.SizeDelta = Vector2.Zero;
        // Only this holder is switched off. The row put into it stays active itself, so a copy
        // placed under an active parent is not hidden along with its template.
        var templates = Child(list, "Templates");
        templates.SetActive(false);
        return (list, contentRect, templates);
    }

    /// <summary>The vertical virtual list over the frame's content, recycling copies of <paramref name="row"/>.</summary>
    public static void AddVirtualList(Node list, RectTransform content, Node row, int poolSize, Vector2 rowSize) =>
        AddGameComponent(list, "IrregularScrollView")
            .Set("Content", content)
            .Set("itemTemplate", row)
            .Set("Horizontal", false)
            .Set("Vertical", true)
            .Set("poolSize", poolSize)
            .Set("defaultItemSize", rowSize);

    /// <summary>
    /// The panel node is only as tall as its title strip, 105, while its background is 600. Both
    /// hang from the same top edge, so the background runs 495 below the panel's own box.
    /// </summary>
    private static void GroupPanel(FormContext ctx, Node content, int k, string title, string ribbon)
    {
        var panel = Child(content, "Package" + k, new Vector2(1032, 105));
        TopAnchored(panel);
        var bg = Child(panel, $"Package{k}Bg", new Vector2(1032, 600));
        TopAnchored(bg);
        AddImage(bg, ctx.Sprite("Common", "com_panel"), sliced: true);
        var shadow = bg.AddComponent<ShadowEffect>();
        shadow.EffectColor = Plum.WithAlpha(0.25f);
        shadow.Distance = new Vector2(0, -8);
        // Centred 58 below the edge and 92 high, the band covers 12 to 104, just inside the 105 of
        // the panel.
        var band = AtTop(Child(panel, $"Package{k}TitleBg", new Vector2(560, 92)), -58);
        AddImage(band, ctx.Sprite(Atlas, ribbon), sliced: true).RaycastTarget = false;
        Label(band, $"Package{k}Title", title, 50, Color.White, new Vector2(520, 80), new Vector2(0, 4), outline: true);
        // Groups 1, 3 and 4 end here; the rest is the tool row of "Package2".
        if (k != 2) return;
        var tools = AtTop(Child(panel, "Package2_", new Vector2(1032, 105)), -58);
        // Both tool pictures are made raycast targets so that they can receive taps; no Button
        // component is added to them here.
        Picture(ctx, tools, "Remove", Atlas, "col_remove", new Vector2(96, 96), new Vector2(-430, 0)).GetComponent<Image>()!.RaycastTarget = true;
        Picture(ctx, tools, "DownLoad", Atlas, "col_download_all", new Vector2(96, 96), new Vector2(430, 0)).GetComponent<Image>()!.RaycastTarget = true;
        // The hand lies just right of "Remove" and 80 below it, and starts hidden.
        var hand = Picture(ctx, tools, "Hint", "MainTex_3", "i_hand1", new Vector2(128, 128), new Vector2(-380, -80));
        hand.LocalRotation = 20;
        hand.SetActive(false);
    }

    /// <summary>Centred <paramref name="y"/> below the top edge of its parent.</summary>
    private static Node AtTop(Node n, float y)
    {
        // The value goes straight into the position, so a place below the edge needs a negative y,
        // as in -58. Any position given to Child before is replaced, and x becomes 0.
        var rt = n.GetComponent<RectTransform>()!;
        rt.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        rt.AnchoredPosition = new Vector2(0, y);
        return n;
    }

    /// <summary>
    /// Unlike AtTop, this moves the pivot to the top edge as well, so a later change of height
    /// moves only the bottom edge.
    /// </summary>
    private static void TopAnchored(Node n)
    {
        var rt = n.GetComponent<RectTransform>()!;
        rt.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        rt.Pivot = new Vector2(0.5f, 1);
        rt.AnchoredPosition = Vector2.Zero;
    }

    // ---------- the row of three cards ----------
    private static Node Row(FormContext ctx, Node templates)
    {
        var row = Child(templates, "ImageItem", RowSize);
        // Centres fall at -344, 0 and 344 for "Item0", "Item1" and "Item2".
        for (int i = 0; i < 3; i++) Card(ctx, row, "Item" + i, new Vector2((i - 1) * SlotSpacing, 0));
        return row;
    }

    /// <summary>
    /// Nothing in a card is switched off here, although parts share places: the lock, the download
    /// mark and the loading bar all sit at height 55, and the unlock button and the selection
    /// switch both at -158. Whatever fills a card has to set each of these parts, or they show on
    /// top of one another.
    /// </summary>
    private static void Card(FormContext ctx, Node row, string name, Vector2 at)
    {
        var slot = Child(row, name, CardSize, at);
        AddImage(Child(slot, "Card", CardSize), ctx.Sprite(Atlas, "col_card"), sliced: true).RaycastTarget = false;
        var icon = Child(slot, "Icon", new Vector2(200, 200), new Vector2(0, 55));
        // The scale draws the 200 icon at 250. The mask is a sibling and not a child, so its 236
        // by 234 is not scaled with it.
        icon.LocalScale = new Vector2(1.25f);
        AddImage(icon, null).RaycastTarget = false;
        var mask = Child(slot, "Mask", new Vector2(236, 234), new Vector2(0, 54));
        var cover = AddImage(mask, null, color: Plum.WithAlpha(0.45f));
        cover.CornerRadius = 26;
        cover.RaycastTarget = false;
        Picture(ctx, slot, "LockImage", Atlas, "col_lock", new Vector2(112, 112), new Vector2(0, 55));
        Picture(ctx, slot, "DownImage", Atlas, "col_download", new Vector2(112, 112), new Vector2(0, 55));

        var loading = Child(slot, "Loading", new Vector2(190, 76), new Vector2(0, 55));
        AddImage(loading, ctx.Sprite("Common", "com_bar"), sliced: true).RaycastTarget = false;
        Picture(ctx, loading, "Hourglass", Atlas, "col_hourglass", new Vector2(50, 50), new Vector2(-55, 0));
        Label(loading, "Progress", "0%", 40, Color.White, new Vector2(110, 60), new Vector2(25, 0));

        Label(slot, "NameStr", "", 34, Plum, new Vector2(300, 50), new Vector2(-0, -100));
        LockButton(ctx, slot);
        Switch(ctx, slot);

        var badge = Child(slot, "New", new Vector2(120, 52), new Vector2(-112, 178));
        badge.LocalRotation = 12;
        AddImage(badge, ctx.Sprite("MainPage", "main_pill"), sliced: true).RaycastTarget = false;
        Label(badge, "NewStr", "New", 32, Color.White, new Vector2(112, 46), new Vector2(0, 2), outline: true);

        // As large as the scaled icon, 200 * 1.25 = 250, and on the same centre. Change the three
        // together.
        TouchArea(ctx, slot, "PreviewClick", new Vector2(250, 250), new Vector2(0, 55));
    }

    /// <summary>
    /// One button holds the faces of all unlock kinds, stacked on each other. "LockType1" is the
    /// coin picture alone: its number "Target" is a sibling, so hiding the coin does not hide the
    /// number. Kinds 2 to 5 are boxes whose contents show and hide with them.
    /// </summary>
    private static void LockButton(FormContext ctx, Node slot)
    {
        var bt = Child(slot, "LockBt", new Vector2(256, 78), new Vector2(0, -158));
        AddImage(bt, ctx.Sprite("Common", "com_btn_green"), sliced: true);

        Picture(ctx, bt, "LockType1", "Common", "com_coin", new Vector2(62, 62), new Vector2(72, 2));
        var target = Label(bt, "Target", "0", 48, Color.White, new Vector2(150, 64), new Vector2(-29, 2), outline: true).Node;
        // The subscriber's price badge, left of the price.
        Picture(ctx, target, "Image", Atlas, "col_crown", new Vector2(44, 44), new Vector2(-62, 0));

        var mission = Child(bt, "LockType2", new Vector2(240, 70));
        Picture(ctx, mission, "Star", Atlas, "col_mission", new Vector2(58, 58), new Vector2(-30, 2));
        Picture(ctx, mission, "Lock", Atlas, "col_lock", new Vector2(50, 50), new Vector2(34, 2));

        var video = Child(bt, "LockType3", new Vector2(240, 70));
        Picture(ctx, video, "Icon", Atlas, "col_video", new Vector2(54, 54), new Vector2(-70, 2));
        ShrinkToFit(Label(video, "Text", "Free", 42, Color.White, new Vector2(150, 64), new Vector2(24, 2), outline: true), 28);

        var ev = Child(bt, "LockType4", new Vector2(240, 70));
        ShrinkToFit(Label(ev, "Text", "Unlock now", 34, Color.White, new Vector2(236, 64), new Vector2(0, 2), outline: true), 26);

        var sub = Child(bt, "LockType5", new Vector2(240, 70));
        Picture(ctx, sub, "Icon", Atlas, "col_crown", new Vector2(48, 48), new Vector2(-92, 2));
        ShrinkToFit(Label(sub, "Text", "Unlock now", 32, Color.White, new Vector2(180, 64), new Vector2(22, 2), outline: true), 26);
    }

    /// <summary>The selection switch of an owned picture, with the crown of a picture that came with the subscription.</summary>
    private static void Switch(FormContext ctx, Node slot)
    {
        var sw = FormPieces.OnOffSwitch(ctx, slot, "ControlSwitch_1", new Vector2(0, -158));
        Picture(ctx, sw, "Image", Atlas, "col_crown", new Vector2(50, 50), new Vector2(-112, 0));
    }

    // ---------- the tip and the scroll buttons ----------
    private static void StorageTip(FormContext ctx, Node list)
    {
        var tip = Child(list, "Tips", new Vector2(1000, 150));
        BottomAnchored(tip, 235);
        AddImage(tip, ctx.Sprite(Atlas, "col_tip"), sliced: true);
        Picture(ctx, tip, "Icon", Atlas, "col_remove", new Vector2(90, 90), new Vector2(-425, 4));
        var text = Label(tip, "Text", "Storage is almost full. Remove pictures you do not use.", 36, Color.White, new Vector2(730, 120), new Vector2(-10, 4));
        text.Wrap = true;
        // The close mark's centre is 50 above the middle of a tip 150 high, so its upper edge
        // stands 15 above the tip's.
        var close = Child(tip, "Close", new Vector2(80, 80), new Vector2(455, 50));
        AddImage(close, ctx.Sprite("Common", "com_close"));
        tip.SetActive(false);
    }

    /// <summary>
    /// The offset is measured differently at each end. At the top it reaches the button's centre,
    /// so 70 puts a button 88 high at 26 to 114 below the edge; at the bottom it reaches the lower
    /// edge, so 295 gives 295 to 383 above it. Both buttons start hidden.
    /// </summary>
    private static void ScrollButton(FormContext ctx, Node list, string name, string arrow, string caption, bool top, float offset)
    {
        var bt = Child(list, name, new Vector2(270, 88));
        if (top)
        {
            var rt = bt.GetComponent<RectTransform>()!;
            rt.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
            rt.AnchoredPosition = new Vector2(0, -offset);
        }
        else BottomAnchored(bt, offset);
        AddImage(bt, ctx.Sprite("Common", "com_bar"), sliced: true);
        Picture(ctx, bt, "Arrow", Atlas, arrow, new Vector2(72, 72), new Vector2(-88, 0));
        Label(bt, "Text", caption, 40, Color.White, new Vector2(170, 70), new Vector2(34, 2), outline: true);
        bt.SetActive(false);
    }

    /// <summary>
    /// With anchor and pivot both on the bottom edge, y is the plain gap between the parent's lower
    /// edge and the node's, whatever the node's height.
    /// </summary>
    private static void BottomAnchored(Node n, float y)
    {
        var rt = n.GetComponent<RectTransform>()!;
        rt.SetAnchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        rt.Pivot = new Vector2(0.5f, 0);
        rt.AnchoredPosition = new Vector2(0, y);
    }
}
