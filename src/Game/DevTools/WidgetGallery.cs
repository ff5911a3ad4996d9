/*
 * Builds a static developer page on which the toolkit's widgets can be looked at and tried by
 * hand. Build makes a canvas root with a sky, a title and a rounded panel, then runs the section
 * methods from top to bottom. They share one running value, y, passed by reference: Section reads
 * it to place a heading and a row, then lowers it for the section that follows. The small builders
 * create nodes, and the two texture painters draw pixels in code. Those textures come from
 * UiRenderer.Current, so a renderer must be in place before Build is called.
 */
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Gameplay;

namespace Pondrel.Game.DevTools;

/// <summary>
/// A screen showing every widget of the UI toolkit (opened with --gallery): buttons, toggle, input field,
/// filled, sliced and raw images, a rich label with a link, texts in the eight languages, a scroll list,
/// a grid, a fade group, a mask, mesh effects, materials and running tweens.
/// </summary>
public static class WidgetGallery
{
    /// <summary>
    /// One palette serves text, boxes, gradients and the generated textures, so changing a colour
    /// here shows in several sections at once. Plum, for instance, is the text colour, the rim of
    /// the sliced panel and the dark squares of the checker.
    /// </summary>
    private static readonly Color Plum = Color.FromHex("#3B2454");
    private static readonly Color Cream = Color.FromHex("#FFF6E5");
    private static readonly Color Green = Color.FromHex("#46C26B");
    private static readonly Color Orange = Color.FromHex("#FF9F3F");
    private static readonly Color Coral = Color.FromHex("#FF6B6B");
    private static readonly Color Gold = Color.FromHex("#FFC53D");
    private static readonly Color Grey = Color.FromHex("#B9B4C4");
    private static readonly Color SkyTop = Color.FromHex("#7EC8F2");
    private static readonly Color SkyBottom = Color.FromHex("#4A90D9");

    /// <summary>
    /// The code becomes part of the node name ("LangDE"), so it should stay unique. The line is
    /// written in its own language and script, which makes a font face without the needed glyphs
    /// show up here.
    /// </summary>
    private static readonly (string Code, string Line)[] Languages =
    {
        ("DE", "Deutsch: Spielen und Münzen sammeln!"),
        ("EN", "English: Play and collect coins!"),
        ("ES", "Español: ¡Juega y gana monedas!"),
        ("FR", "Français : jouez et gagnez des pièces !"),
        ("JP", "日本語：遊んでコインを集めよう！"),
        ("KR", "한국어: 플레이하고 코인을 모으세요!"),
        ("PT", "Português: jogue e ganhe moedas!"),
        ("ZH", "中文：玩游戏，收集金币！"),
    };

    public static void Build(Scene scene)
    {
        var root = new Node("WidgetGallery");
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>();

        // Zero position and size are only placeholders, because Stretch on the next line ties the
        // box to its parent's edges. The panel below is made the same way.
        var sky = Box(root, "Sky", Vector2.Zero, Vector2.Zero, SkyTop);
        RectTransform.Of(sky).Stretch();
        // The sky covers the whole canvas and is only decoration, so it is kept out of pointer hit
        // tests.
        sky.GetComponent<Image>()!.RaycastTarget = false;
        sky.AddComponent<GradientEffect>().Gradient = new ColorGradient(SkyBottom, SkyTop);

        var title = Label(root, "Title", "Widget gallery", 72, Color.White, TextAnchor.MiddleCenter);
        Place(title, new Vector2(0.5f, 1), new Vector2(0, -80), new Vector2(1000, 100));
        title.AddComponent<OutlineEffect>().Width = 4;

        var panel = Box(root, "Panel", Vector2.Zero, Vector2.Zero, Cream, radius: 36);
        RectTransform.Of(panel).Stretch(40, 40, 40, 150);
        var shadow = panel.AddComponent<ShadowEffect>();
        shadow.Distance = new Vector2(0, -8);

        // Measured from the panel's top edge, with negative values going down. Each section uses
        // its row height plus 52, so the seven rows (1280 in all) take y from -40 to -1684. A new
        // or taller section pushes all later ones down and needs that much more panel height.
        float y = -40;
        Buttons(panel, ref y);
        ToggleAndInput(panel, ref y);
        Fills(panel, ref y);
        RichAndRaw(panel, ref y);
        LanguageLines(panel, ref y);
        ListGridAndFades(panel, ref y);
        EffectsAndMaterials(panel, ref y);
    }

    // ---------- sections ----------
    private static void Buttons(Node panel, ref float y)
    {
        // The layout group places the buttons, so MakeButton gives them no position. Four buttons
        // of 210 with three gaps of 24 take 912 of the row's 960; a fifth would need 1146 and no
        // longer fit.
        var row = Section(panel, "Buttons", ref y, 130);
        var group = row.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = 24;
        group.ChildAlignment = TextAnchor.MiddleCenter;
        MakeButton(row, "PlayButton", "Play", Green);
        MakeButton(row, "ShopButton", "Shop", Orange);
        MakeButton(row, "QuitButton", "Quit", Coral);
        // Built like the others, click listeners included, then switched to non-interactable to
        // show the disabled state.
        var locked = MakeButton(row, "LockedButton", "Locked", Grey);
        locked.GetComponent<Button>()!.Interactable = false;
    }

    private static void ToggleAndInput(Node panel, ref float y)
    {
        var row = Section(panel, "Toggle and input", ref y, 110);
        var toggleBox = Box(row, "SoundToggle", new Vector2(-380, 0), new Vector2(72, 72), Color.White, radius: 18);
        toggleBox.AddComponent<OutlineEffect>().Width = 4;
        // The check is a child of the toggle's box, centred by its zero offset, and its Image is
        // what the Toggle receives as checkmark. At 44 inside 72 it leaves a white margin of 14 on
        // each side.
        var check = Box(toggleBox, "Check", Vector2.Zero, new Vector2(44, 44), Green, radius: 10);
        var toggle = toggleBox.AddComponent<Toggle>();
        toggle.Checkmark = check.GetComponent<Image>();
        toggle.IsOn = true;
        var tl = Label(row, "SoundLabel", "Sound", 40, Plum, TextAnchor.MiddleLeft);
        Place(tl, new Vector2(0.5f), new Vector2(-220, 0), new Vector2(200, 72));

        var field = Box(row, "NameField", new Vector2(180, 0), new Vector2(520, 84), Color.White, radius: 20);
        field.AddComponent<OutlineEffect>().EffectColor = Grey;
        // The typed text and the hint are two labels with the same insets of 24, so the hint
        // stands exactly where typing will begin. Both must exist before the InputField below can
        // be given their Text components.
        var text = Label(field, "Text", "", 40, Plum, TextAnchor.MiddleLeft);
        RectTransform.Of(text).Stretch(24, 0, 24, 0);
        var hint = Label(field, "Placeholder", "Your name…", 40, Grey, TextAnchor.MiddleLeft);
        RectTransform.Of(hint).Stretch(24, 0, 24, 0);
        var input = field.AddComponent<InputField>();
        input.TextComponent = text.GetComponent<Text>();
        input.Placeholder = hint.GetComponent<Text>();
        input.CharacterLimit = 16;
    }

    private static void Fills(Node panel, ref float y)
    {
        var row = Section(panel, "Images", ref y, 180);
        // Horizontal bar with a moving fill.
        var track = Box(row, "BarTrack", new Vector2(-250, 40), new Vector2(420, 44), Grey, radius: 22);
        // The bar is a child of the track and is stretched over it, so the grey track shows
        // wherever the fill has not reached. At 0.6 the gold covers 252 of the 420 units.
        var bar = Box(track, "Bar", Vector2.Zero, new Vector2(420, 44), Gold, radius: 22);
        RectTransform.Of(bar).Stretch();
        var barImg = bar.GetComponent<Image>()!;
        barImg.Type = ImageType.Filled;
        barImg.FillMethod = FillMethod.Horizontal;
        barImg.FillAmount = 0.6f;
        // Starts from the 0.6 set above and runs to full, then back again through the Yoyo loop,
        // so the bar swings between 0.6 and 1 and never empties.
        Tween.Fill(barImg, 1f, 2f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        var caption = Label(row, "BarCaption", "filled bar", 30, Plum, TextAnchor.MiddleCenter);
        Place(caption, new Vector2(0.5f), new Vector2(-250, -20), new Vector2(420, 40));

        var vbar = Box(row, "VerticalFill", new Vector2(20, 0), new Vector2(48, 160), Green);
        var vImg = vbar.GetComponent<Image>()!;
        vImg.Type = ImageType.Filled;
        vImg.FillMethod = FillMethod.Vertical;
        vImg.FillAmount = 0.4f;

        var dial = Box(row, "RadialFill", new Vector2(150, 0), new Vector2(160, 160), Orange);
        var dImg = dial.GetComponent<Image>()!;
        dImg.Type = ImageType.Filled;
        dImg.FillMethod = FillMethod.Radial360;
        dImg.FillOrigin = 2;
        dImg.FillAmount = 0.75f;

        // Made by hand instead of through Box, since the shape comes from a sprite with its own
        // rounded corners and colours, not from a tint and a corner radius.
        var sliced = new Node("SlicedPanel");
        sliced.SetParent(row);
        Place(sliced, new Vector2(0.5f), new Vector2(360, 0), new Vector2(240, 170));
        var sImg = sliced.AddComponent<Image>();
        sImg.Sprite = NinePatch();
        sImg.Type = ImageType.Sliced;
        var sl = Label(sliced, "SlicedLabel", "sliced", 34, Color.White, TextAnchor.MiddleCenter);
        RectTransform.Of(sl).Stretch();
    }

    private static void RichAndRaw(Node panel, ref float y)
    {
        var row = Section(panel, "Rich label", ref y, 130);
        var n = new Node("PrivacyLabel");
        n.SetParent(row);
        Place(n, new Vector2(0.5f), new Vector2(-90, 0), new Vector2(760, 120));
        var rich = n.AddComponent<RichLabel>();
        rich.FontSize = 38;
        rich.Color = Plum;
        rich.Alignment = TextAnchor.MiddleLeft;
        // One string exercises nested tags in both orders that matter here: a colour inside a link
        // and a colour inside bold, plus a size change. Tapping the link only writes its address
        // to the log; this listener opens nothing.
        rich.Value = "Read our <a href=\"https://example.org/privacy\"><color=#4A90D9>privacy policy</color></a> and the <b><color=#FF6B6B>rules</color></b> <size=30>(small print)</size>.";
        rich.LinkTapped.AddListener(url => Log.Info($"Gallery: link tapped: {url}"));

        var raw = new Node("Checker");
        raw.SetParent(row);
        Place(raw, new Vector2(0.5f), new Vector2(400, 0), new Vector2(110, 110));
        raw.AddComponent<RawImage>().Texture = Checker();
    }

    private static void LanguageLines(Node panel, ref float y)
    {
        var row = Section(panel, "Languages", ref y, 280);
        // Two fixed columns put the eight lines into four rows, filled in the order of the
        // Languages array. A ninth line would start a fifth row, and the section height of 280
        // would have to grow with it.
        var grid = row.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(480, 66);
        grid.Spacing = new Vector2(20, 8);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 2;
        grid.ChildAlignment = TextAnchor.MiddleCenter;
        foreach (var (code, line) in Languages)
        {
            var t = Label(row, "Lang" + code, line, 40, Plum, TextAnchor.MiddleLeft);
            var text = t.GetComponent<Text>()!;
            // With wrapping off, a line too long for its 480-wide cell has to shrink instead of
            // breaking, down to 24 at the smallest. The cell size comes from the grid, so the
            // label needs no Place call.
            text.BestFit = true;
            text.MinSize = 24;
            text.MaxSize = 40;
            text.Wrap = false;
        }
    }

    private static void ListGridAndFades(Node panel, ref float y)
    {
        var row = Section(panel, "Scroll list, grid and fade", ref y, 300);
        // A vertical scroll list inside a mask.
        var view = Box(row, "ScrollList", new Vector2(-300, 0), new Vector2(380, 290), Color.White, radius: 24);
        view.AddComponent<RectMask>();
        var area = view.AddComponent<ScrollArea>();
        area.Horizontal = false;
        var content = new Node("Content");
        content.SetParent(view);
        var crt = RectTransform.Of(content);
        // Anchored along the view's top edge with the pivot at its own top, so the content is as
        // wide as the view and grows downwards from the first row.
        crt.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        crt.Pivot = new Vector2(0.5f, 1);
        crt.SizeDelta = new Vector2(0, 100);
        crt.AnchoredPosition = Vector2.Zero;
        var list = content.AddComponent<VerticalLayoutGroup>();
        list.Padding = new Padding(12);
        list.Spacing = 10;
        list.ChildControlWidth = true;
        list.ChildForceExpandWidth = true;
        // The fitter takes the height from the layout group, replacing the 100 set above. Twelve
        // rows of 64, eleven gaps of 10 and padding of 12 at both ends make 902, far more than the
        // view's 290, so there is something to scroll.
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        area.Content = crt;
        for (int i = 1; i <= 12; i++)
        {
            var item = Box(content, "Row" + i, Vector2.Zero, new Vector2(300, 64), i % 2 == 0 ? SkyTop : Color.FromHex("#DDEFFC"), radius: 16);
            var l = Label(item, "Label", $"Level {i}", 34, Plum, TextAnchor.MiddleLeft);
            RectTransform.Of(l).Stretch(20, 0, 20, 0);
        }

        // A grid of tiles.
        var tiles = new Node("TileGrid");
        tiles.SetParent(row);
        Place(tiles, new Vector2(0.5f), new Vector2(60, 0), new Vector2(280, 280));
        var g = tiles.AddComponent<GridLayoutGroup>();
        // Three tiles and two gaps take 272 of the 280 width, and a fourth tile would need 366, so
        // the nine tiles form three rows of three without a column constraint.
        g.CellSize = new Vector2(84, 84);
        g.Spacing = new Vector2(10, 10);
        g.ChildAlignment = TextAnchor.MiddleCenter;
        // The loop below indexes this array up to 8, so it must keep at least nine entries. The
        // last is the panel's own cream, which leaves that tile to be told apart by its shadow.
        var colours = new[] { Green, Orange, Coral, Gold, SkyBottom, Grey, SkyTop, Plum, Cream };
        for (int i = 0; i < 9; i++)
        {
            var tile = Box(tiles, "Tile" + i, Vector2.Zero, new Vector2(84, 84), colours[i], radius: 18);
            tile.AddComponent<ShadowEffect>().Distance = new Vector2(0, -6);
        }

        // A fade group pulsing its subtree.
        var faded = Box(row, "FadeDemo", new Vector2(370, 0), new Vector2(200, 200), Coral, radius: 30);
        // The group sits on the box itself, so one alpha value fades the box and its label
        // together. The fade lasts twice as long as the scale tween (1.2 against 0.6), which gives
        // two size pulses for each fade out and back.
        var group = faded.AddComponent<FadeGroup>();
        var fl = Label(faded, "FadeLabel", "fade", 40, Color.White, TextAnchor.MiddleCenter);
        RectTransform.Of(fl).Stretch();
        Tween.Fade(group, 0.35f, 1.2f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        Tween.Scale(faded, 1.08f, 0.6f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);
    }

    private static void EffectsAndMaterials(Node panel, ref float y)
    {
        var row = Section(panel, "Effects and materials", ref y, 150);
        var grad = Label(row, "GradientText", "Gradient", 64, Color.White, TextAnchor.MiddleCenter);
        Place(grad, new Vector2(0.5f), new Vector2(-330, 0), new Vector2(320, 100));
        grad.AddComponent<GradientEffect>().Gradient = new ColorGradient(Coral, Gold);
        grad.AddComponent<OutlineEffect>().Width = 3;

        var shadowText = Label(row, "ShadowText", "Shadow", 64, Gold, TextAnchor.MiddleCenter);
        Place(shadowText, new Vector2(0.5f), new Vector2(-20, 0), new Vector2(280, 100));
        shadowText.AddComponent<ShadowEffect>().Distance = new Vector2(4, -6);

        var blurred = new Node("BlurredChecker");
        blurred.SetParent(row);
        Place(blurred, new Vector2(0.5f), new Vector2(220, 0), new Vector2(150, 150));
        var raw = blurred.AddComponent<RawImage>();
        raw.Texture = Checker();
        // The image and the tween must hold the same Material instance; with a second Blur
        // material the animation would run unseen. The tween moves "_Size" towards 0 and back, so
        // the checker goes from blurred to sharp and returns.
        var blur = Material.Blur(2f);
        raw.Material = blur;
        Tween.MaterialFloat(blur, "_Size", 0f, 1.5f).SetLoops(-1, LoopType.Yoyo);

        var spot = Box(row, "Spotlight", new Vector2(400, 0), new Vector2(160, 150), Plum.WithAlpha(0.85f));
        var mat = Material.Spotlight();
        mat.SetVector("_Center", new Vector4(0, 0, 0, 1));
        mat.SetVector("_RectangleSize", new Vector4(40, 30, 0, 0));
        spot.GetComponent<Image>()!.Material = mat;
    }

    // ---------- builders ----------
    private static Node Section(Node panel, string name, ref float y, float height)
    {
        // Worked for the first section, with y at -40 and a height of 130: the heading is centred
        // at -60, y drops to -80, the row is centred at -145, and y ends at -222. The final 12 is
        // the gap before the next heading.
        var head = Label(panel, name + "Heading", name, 30, Plum.WithAlpha(0.7f), TextAnchor.MiddleLeft);
        Place(head, new Vector2(0.5f, 1), new Vector2(0, y - 20), new Vector2(940, 40));
        y -= 40;
        var row = new Node(name);
        row.SetParent(panel);
        Place(row, new Vector2(0.5f, 1), new Vector2(0, y - height / 2), new Vector2(960, height));
        y -= height + 12;
        return row;
    }

    private static void Place(Node n, Vector2 anchor, Vector2 anchored, Vector2 size)
    {
        var rt = RectTransform.Of(n);
        // Using one point for both anchors makes SizeDelta the actual size and not a difference
        // from the parent's. An anchor of (0.5, 1) measures the offset from the parent's top
        // centre, and (0.5, 0.5) from its middle.
        rt.SetAnchors(anchor, anchor);
        rt.SizeDelta = size;
        rt.AnchoredPosition = anchored;
    }

    private static Node Box(Node parent, string name, Vector2 anchored, Vector2 size, Color colour, float radius = 0)
    {
        var n = new Node(name);
        n.SetParent(parent);
        // Anchors are left at their defaults here. A caller that wants the box to follow its
        // parent's edges calls Stretch afterwards, which replaces this size and position.
        var rt = RectTransform.Of(n);
        rt.SizeDelta = size;
        rt.AnchoredPosition = anchored;
        var img = n.AddComponent<Image>();
        img.Color = colour;
        img.CornerRadius = radius;
        return n;
    }

    private static Node Label(Node parent, string name, string text, float size, Color colour, TextAnchor align)
    {
        var n = new Node(name);
        n.SetParent(parent);
        // No size or position is set, so the caller has to follow with Place or Stretch, or put
        // the label under a layout group.
        var t = n.AddComponent<Text>();
        t.Value = text;
        t.FontSize = size;
        t.Color = colour;
        t.Alignment = align;
        // Labels often lie on top of buttons and fields; keeping them out of hit tests lets the
        // press reach the widget underneath.
        t.RaycastTarget = false;
        return n;
    }

    private static Node MakeButton(Node parent, string name, string caption, Color colour)
    {
        var b = Box(parent, name, Vector2.Zero, new Vector2(210, 100), colour, radius: 28);
        b.AddComponent<ShadowEffect>();
        var button = b.AddComponent<Button>();
        button.OnClick.AddListener(() => Log.Info($"Gallery: {caption} pressed"));
        // Every click builds a new sequence: down to 95% in 0.08, then back to exactly 1, so the
        // button ends at its normal size.
        button.OnClick.AddListener(() => Tween.Sequence()
            .Append(Tween.Scale(b, 0.95f, 0.08f))
            .Append(Tween.Scale(b, 1f, 0.08f)));
        var l = Label(b, "Label", caption, 48, Color.White, TextAnchor.MiddleCenter);
        RectTransform.Of(l).Stretch();
        l.AddComponent<OutlineEffect>().Width = 3;
        return b;
    }

    /// <summary>A cream rounded panel with a plum rim, 96 pixels with a 32-pixel border.</summary>
    private static Sprite NinePatch()
    {
        const int s = 96, r = 28;
        var px = new byte[s * s * 4];
        for (int yy = 0; yy < s; yy++)
            for (int xx = 0; xx < s; xx++)
            {
                // Distance from the pixel to the inner square that spans 28 to 67 on both axes,
                // and zero inside it. Only near a corner are dx and dy both above zero, which is
                // what rounds the corners.
                float dx = Math.Max(Math.Max(r - xx, xx - (s - 1 - r)), 0);
                float dy = Math.Max(Math.Max(r - yy, yy - (s - 1 - r)), 0);
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // Fades the outline over one pixel. In the middle of the left edge d is 28 and
                // alpha is 0.5; at the very corner d is about 39.6 and alpha is 0.
                float alpha = Math.Clamp(r + 0.5f - d, 0, 1);
                // The outer 8 pixels are plum and the rest is SkyBottom: along the middle row,
                // column 7 has d = 21 and belongs to the rim, while column 8 has d = 20 and does
                // not.
                bool rim = d > r - 8;
                var c = rim ? Plum : SkyBottom;
                int i = (yy * s + xx) * 4;
                px[i] = (byte)(c.R * 255); px[i + 1] = (byte)(c.G * 255); px[i + 2] = (byte)(c.B * 255); px[i + 3] = (byte)(alpha * 255);
            }
        var tex = UiRenderer.Current.CreateTexture(s, s, px);
        // The border of 32 is wider than the corner radius of 28, so the whole curve stays in the
        // corner pieces and slicing does not stretch it. Raising the radius past 32 would break
        // this.
        return new Sprite(tex, name: "GalleryPanel") { Border = new Vector4(32, 32, 32, 32) };
    }

    private static ITexture Checker()
    {
        const int s = 64;
        var px = new byte[s * s * 4];
        for (int yy = 0; yy < s; yy++)
            for (int xx = 0; xx < s; xx++)
            {
                // Integer division groups the pixels into squares of 8, giving eight by eight
                // squares. Pixel (0, 0) sums to 0 and is gold; pixel (9, 0) sums to 1 and is plum.
                bool on = ((xx / 8) + (yy / 8)) % 2 == 0;
                var c = on ? Gold : Plum;
                int i = (yy * s + xx) * 4;
                px[i] = (byte)(c.R * 255); px[i + 1] = (byte)(c.G * 255); px[i + 2] = (byte)(c.B * 255); px[i + 3] = 255;
            }
        return UiRenderer.Current.CreateTexture(s, s, px);
    }
}
