using System.Numerics;
using Pondrel.Engine;

namespace Pondrel.Game.Framework;

/// <summary>One item of a <see cref="UI_Control_ScrollFlow"/>: its place, scale and opacity follow its value on the carousel's curves.</summary>
public sealed class UI_Control_ScrollFlow_Item : Component
{
    public UI_Control_ScrollFlow? parent;
    public RectTransform? rect;
    public Image? img;
    /// <summary>The item's value on the carousel's axis.</summary>
    public float v;
    public Vector2 p;
    public Vector2 s;
    /// <summary>The scale factor the draw order sorts by.</summary>
    public float sv;
    /// <summary>The image's colour when the carousel took the item; only its opacity changes.</summary>
    public Color color = Color.White;
    public Vector2 testPos;

    public void Init(UI_Control_ScrollFlow carousel)
    {
        parent = carousel;
        rect = RectTransform.Of(Node);
        img = GetComponent<Image>();
        if (img != null) color = img.Color;
        v = 0;
    }

    /// <summary>Moves the item by <paramref name="d"/> along the value axis.</summary>
    public void Drag(float d)
    {
        v += d;
        if (parent == null) return;
        var local = Node.LocalPosition;
        p = new Vector2(parent.GetPosition(v), local.Y);
        Node.LocalPosition = p;
        if (img != null) img.Color = color with { A = parent.GetApa(v) };
        sv = parent.GetScale(v);
        s = new Vector2(sv, sv);
        Node.LocalScale = s;
    }
}
