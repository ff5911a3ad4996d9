using System.Numerics;
using Pondrel.Engine;

namespace Pondrel.AssetBuilder;

/// <summary>Short ways to make the nodes of a template: a child with a rectangle, an image, a label.</summary>
public static class FormNodes
{
    public static readonly Color Plum = Color.FromHex("#3B2454");

    /// <summary>A child node with a rectangle of <paramref name="size"/> centred on its parent, moved by <paramref name="position"/>.</summary>
    public static Node Child(Node parent, string name, Vector2 size = default, Vector2 position = default)
    {
        var n = Node.CreateDetached(name);
        parent.AddChild(n);
        var rt = n.AddComponent<RectTransform>();
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return n;
    }

    /// <summary>A child that fills its parent, less the insets.</summary>
    public static Node Stretched(Node parent, string name, float inset = 0)
    {
        var n = Child(parent, name);
        n.GetComponent<RectTransform>()!.Stretch(inset, inset, inset, inset);
        return n;
    }

    public static Image AddImage(Node node, Sprite? sprite, bool sliced = false, Color? color = null)
    {
        var img = node.AddComponent<Image>();
        img.Sprite = sprite;
        img.Type = sliced ? ImageType.Sliced : ImageType.Simple;
        if (color is { } c) img.Color = c;
        return img;
    }

    /// <summary>
    /// A game component the builder cannot reference (a form's script), named as the game registers it;
    /// set its members with <see cref="ComponentStub.Set"/>.
    /// </summary>
    public static ComponentStub AddGameComponent(Node node, string typeName)
    {
        var stub = new ComponentStub { TypeName = typeName };
        node.AddComponent(stub);
        return stub;
    }

    /// <summary>
    /// A coin or star total, which can run to ten digits: it keeps its size while it fits and shrinks to fit its box
    /// beyond that, as the game's other counters do.
    /// </summary>
    public static Text FitTotal(Text label, float smallest = 18) => ShrinkToFit(label, smallest);

    /// <summary>
    /// A label that keeps its size while its text fits and shrinks to fit its box beyond that, down to
    /// <paramref name="smallest"/>: the words of the longer languages stay whole and on their panel.
    /// </summary>
    public static Text ShrinkToFit(Text label, float smallest)
    {
        label.MaxSize = label.FontSize;
        label.MinSize = smallest;
        label.BestFit = true;
        return label;
    }

    /// <summary>A centred label; <paramref name="outline"/> gives it the plum outline of button texts.</summary>
    public static Text AddLabel(Node node, FontAsset font, string text, float size, Color color, bool outline = false)
    {
        var t = node.AddComponent<Text>();
        t.Font = font;
        t.Value = text;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = TextAnchor.MiddleCenter;
        t.Wrap = false;
        t.RaycastTarget = false;
        if (outline)
        {
            var o = node.AddComponent<OutlineEffect>();
            o.EffectColor = Plum;
            o.Width = 3;
        }
        return t;
    }
}
