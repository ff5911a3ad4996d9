using System.Numerics;
using Pondrel.Engine;
using static Pondrel.AssetBuilder.FormNodes;

namespace Pondrel.AssetBuilder;

/// <summary>The small node makers the main page's templates share: pictures from the "MainPage" atlas, labels in the default font chain.</summary>
public static class MainPageNodes
{
    public const string Atlas = "MainPage";
    public static readonly Color Cream = Color.FromHex("#FFF6E5");

    public static Node Picture(FormContext ctx, Node parent, string name, string atlas, string sprite, Vector2 size, Vector2 position, bool sliced = false)
    {
        var n = Child(parent, name, size, position);
        var img = AddImage(n, ctx.Sprite(atlas, sprite), sliced);
        img.RaycastTarget = false;
        return n;
    }

    /// <summary>A clear image that catches taps (a button's touch area).</summary>
    public static Node TouchArea(FormContext ctx, Node parent, string name, Vector2 size, Vector2 position)
    {
        var n = Child(parent, name, size, position);
        AddImage(n, ctx.Sprite("Common", "com_white"), color: new Color(1, 1, 1, 0));
        return n;
    }

    /// <summary>A label without a font of its own: the default chain covers every language.</summary>
    public static Text Label(Node parent, string name, string text, float size, Color colour, Vector2 box, Vector2 position, bool outline = false)
    {
        var n = Child(parent, name, box, position);
        var t = n.AddComponent<Text>();
        t.Value = text;
        t.FontSize = size;
        t.Color = colour;
        t.Alignment = TextAnchor.MiddleCenter;
        t.Wrap = false;
        t.RaycastTarget = false;
        if (outline)
        {
            var o = n.AddComponent<OutlineEffect>();
            o.EffectColor = Plum;
            o.Width = 3;
        }
        return t;
    }

    /// <summary>A stretched root node for a form or panel.</summary>
    public static Node Root(string name, Node? parent = null)
    {
        var n = Node.CreateDetached(name);
        parent?.AddChild(n);
        RectTransform.Of(n).Stretch();
        return n;
    }

    /// <summary>A zero-height strip anchored to the top or the bottom edge of its parent; children sit around that edge.</summary>
    public static Node EdgeStrip(Node parent, string name, bool top, float offset = 0)
    {
        var n = Child(parent, name, new Vector2(1080, 0));
        var rt = n.GetComponent<RectTransform>()!;
        var a = new Vector2(0.5f, top ? 1 : 0);
        rt.SetAnchors(a, a);
        rt.AnchoredPosition = new Vector2(0, offset);
        return n;
    }

    /// <summary>A tab panel's frame: a title ribbon at the top and a cream sheet below it for the list.</summary>
    public static (Node Sheet, Text Title) TabFrame(FormContext ctx, Node panel, string titleName, string title)
    {
        var text = TabTitle(ctx, panel, titleName, title);
        var sheet = Child(panel, "Sheet", new Vector2(1000, 1330), new Vector2(0, -40));
        var shadow = sheet.AddComponent<ShadowEffect>();
        shadow.EffectColor = Plum.WithAlpha(0.25f);
        shadow.Distance = new Vector2(0, -8);
        AddImage(sheet, ctx.Sprite("Common", "com_panel"), sliced: true).RaycastTarget = false;
        return (sheet, text);
    }

    /// <summary>A tab panel's title ribbon on the strip "FrameTop" near the top edge.</summary>
    public static Text TabTitle(FormContext ctx, Node panel, string titleName, string title)
    {
        var top = EdgeStrip(panel, "FrameTop", top: true, offset: -150);
        var ribbon = Child(top, "TitleRibbon", new Vector2(620, 130));
        AddImage(ribbon, ctx.Sprite("Common", "com_ribbon"), sliced: true).RaycastTarget = false;
        return Label(ribbon, titleName, title, 66, Color.White, new Vector2(580, 110), Vector2.Zero, outline: true);
    }

    /// <summary>The coin counter of a tab's top bar: "{prefix}CoinRoot" with its icon and "{prefix}CoinNum".</summary>
    public static Node CoinRow(FormContext ctx, Node parent, string prefix, Vector2 position)
    {
        var root = Child(parent, prefix + "CoinRoot", new Vector2(300, 88), position);
        AddImage(root, ctx.Sprite("Common", "com_bar"), sliced: true).RaycastTarget = false;
        Picture(ctx, root, prefix + "CoinIcon", "Common", "com_coin", new Vector2(96, 96), new Vector2(-132, 0));
        FitTotal(Label(root, prefix + "CoinNum", "0", 48, Color.White, new Vector2(190, 70), new Vector2(10, 0)));
        return root;
    }
}
