using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Gameplay;

namespace Pondrel.Game.DevTools;

/// <summary>The plain boxes and labels the developer pages are built from.</summary>
internal static class DevUi
{
    /// <summary>A coloured box; on a canvas <paramref name="at"/> is in design units from the bottom left, else from the parent's centre.</summary>
    public static Node Box(string name, Node parent, Vector2 at, Vector2 size, Color colour, float radius = 0)
    {
        var image = Place(name, parent, at, size).AddComponent<Image>();
        image.Color = colour;
        image.CornerRadius = radius;
        return image.Node;
    }

    /// <summary>A text that takes no taps, placed as <see cref="Box"/> places.</summary>
    public static Text Label(string name, Node parent, string value, Vector2 at, Vector2 size, float fontSize, Color colour, TextAnchor alignment)
    {
        var text = Place(name, parent, at, size).AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = colour;
        text.Alignment = alignment;
        text.RaycastTarget = false;
        return text;
    }

    private static Node Place(string name, Node parent, Vector2 at, Vector2 size)
    {
        var n = new Node(name);
        n.SetParent(parent);
        var rt = RectTransform.Of(n);
        rt.SizeDelta = size;
        if (parent.GetComponent<Canvas>() != null) n.LocalPosition = at - new Vector2(540, 960);
        else rt.AnchoredPosition = at;
        return n;
    }
}
