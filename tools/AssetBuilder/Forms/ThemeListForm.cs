using System.Numerics;
using Pondrel.Engine;
using static Pondrel.AssetBuilder.FormNodes;
using static Pondrel.AssetBuilder.MainPageNodes;

namespace Pondrel.AssetBuilder;

/// <summary>
/// The collection tab's theme list "ThemeScrollView": the scrolled "Content" and the row template of one theme
/// group (a cream panel, the group's name "PackageTitle" on a ribbon and three theme slots under "ContentRoot"),
/// and "Theme_LoadingMask", the mask over a theme whose background is still downloading. The list's script
/// places and fills everything at run time.
/// </summary>
public static class ThemeListForm
{
    public static readonly Vector2 RowSize = new(1080, 624);
    public static readonly Vector2 SlotSize = new(300, 500);
    public static readonly Vector2 IconSize = new(216, 384);
    /// <summary>The preview's centre above the slot's centre; the loading mask covers it from the slot's origin.</summary>
    public const float IconY = 30;
    public const float SlotSpacing = 344;

    public static Node Build(FormContext ctx, Node parent)
    {
        var (list, content, templates) = PictureListForm.ListFrame(ctx, parent, "ThemeScrollView");
        PictureListForm.AddVirtualList(list, content, Row(ctx, templates), 6, RowSize);
        AddGameComponent(list, "ThemeScrollView");
        return list;
    }

    private static Node Row(FormContext ctx, Node templates)
    {
        var row = Child(templates, "ThemeItem", RowSize);
        var root = Child(row, "Root", RowSize);
        var bg = Child(root, "RowBg", new Vector2(1032, 604));
        AddImage(bg, ctx.Sprite("Common", "com_panel"), sliced: true).RaycastTarget = false;
        var shadow = bg.AddComponent<ShadowEffect>();
        shadow.EffectColor = Plum.WithAlpha(0.25f);
        shadow.Distance = new Vector2(0, -8);
        var band = Child(root, "TitleBg", new Vector2(560, 88), new Vector2(0, 252));
        AddImage(band, ctx.Sprite(PictureListForm.Atlas, "col_ribbon_orange"), sliced: true).RaycastTarget = false;
        Label(band, "PackageTitle", "", 48, Color.White, new Vector2(520, 76), new Vector2(0, 4), outline: true);
        var slots = Child(root, "ContentRoot", new Vector2(1032, 520), new Vector2(0, -40));
        for (int i = 0; i < 3; i++) Slot(ctx, slots, "Item" + i, new Vector2((i - 1) * SlotSpacing, 0));
        return row;
    }

    private static void Slot(FormContext ctx, Node slots, string name, Vector2 at)
    {
        var slot = Child(slots, name, SlotSize, at);
        AddImage(Child(slot, "Card", SlotSize), ctx.Sprite(PictureListForm.Atlas, "col_card"), sliced: true).RaycastTarget = false;
        var icon = Child(slot, "Icon", IconSize, new Vector2(0, IconY));
        AddImage(icon, null).RaycastTarget = false;

        // The theme in use: a green frame round the preview and a tick; another owned theme: an empty ring to tap.
        var selected = Child(slot, "SelectIcon", SlotSize);
        Picture(ctx, selected, "Frame", PictureListForm.Atlas, "col_theme_frame", new Vector2(250, 418), new Vector2(0, IconY), sliced: true);
        Picture(ctx, selected, "Tick", PictureListForm.Atlas, "col_theme_check", new Vector2(84, 84), new Vector2(0, -205));
        Picture(ctx, slot, "SelectBg", PictureListForm.Atlas, "col_theme_ring", new Vector2(84, 84), new Vector2(0, -205));

        // Locked: the preview dimmed under a padlock, and the way to it (coins or mission stars) with its number.
        var locked = Child(slot, "Lock", SlotSize);
        var dim = Child(locked, "Dim", IconSize, new Vector2(0, IconY));
        var cover = AddImage(dim, null, color: Plum.WithAlpha(0.45f));
        cover.CornerRadius = 18;
        cover.RaycastTarget = false;
        Picture(ctx, locked, "LockIcon", PictureListForm.Atlas, "col_lock", new Vector2(104, 104), new Vector2(0, IconY));
        var price = Child(locked, "Price", new Vector2(236, 78), new Vector2(0, -205));
        var coin = Picture(ctx, price, "LockType1", "Common", "com_btn_green", new Vector2(236, 78), Vector2.Zero, sliced: true);
        Picture(ctx, coin, "Coin", "Common", "com_coin", new Vector2(62, 62), new Vector2(72, 2));
        var mission = Picture(ctx, price, "LockType2", PictureListForm.Atlas, "col_ribbon_blue", new Vector2(236, 78), Vector2.Zero, sliced: true);
        Picture(ctx, mission, "Star", PictureListForm.Atlas, "col_mission", new Vector2(58, 58), new Vector2(72, 2));
        Label(price, "Target", "0", 44, Color.White, new Vector2(140, 64), new Vector2(-26, 2), outline: true);

        var badge = Child(slot, "New", new Vector2(120, 52), new Vector2(-104, 232));
        badge.LocalRotation = 12;
        AddImage(badge, ctx.Sprite("MainPage", "main_pill"), sliced: true).RaycastTarget = false;
        Label(badge, "NewStr", "New", 32, Color.White, new Vector2(112, 46), new Vector2(0, 2), outline: true);

        TouchArea(ctx, slot, "Click", SlotSize, Vector2.Zero);
    }

    /// <summary>"Theme_LoadingMask": placed at a slot's origin, it dims the preview and shows the download under way.</summary>
    public static Node BuildLoadingMask(FormContext ctx)
    {
        var mask = Node.CreateDetached("Theme_LoadingMask");
        RectTransform.Of(mask).SizeDelta = SlotSize;
        var dim = Child(mask, "Dim", IconSize, new Vector2(0, IconY));
        var cover = AddImage(dim, null, color: Plum.WithAlpha(0.55f));
        cover.CornerRadius = 18;
        cover.RaycastTarget = false;
        Picture(ctx, mask, "DownImage", PictureListForm.Atlas, "col_download", new Vector2(104, 104), new Vector2(0, IconY + 30));
        Picture(ctx, mask, "Hourglass", PictureListForm.Atlas, "col_hourglass", new Vector2(56, 56), new Vector2(0, IconY - 60));
        return mask;
    }
}
