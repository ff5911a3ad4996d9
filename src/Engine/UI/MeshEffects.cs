using System.Numerics;

namespace Pondrel.Engine;

/// <summary>Colours along 0..1 from keys, blended linearly between neighbours.</summary>
public sealed class ColorGradient
{
    public List<(float Time, Color Color)> Keys = new();

    public ColorGradient() { }
    public ColorGradient(Color from, Color to) { Keys.Add((0, from)); Keys.Add((1, to)); }

    public Color Evaluate(float t)
    {
        if (Keys.Count == 0) return Color.White;
        var keys = Keys.OrderBy(k => k.Time).ToList();
        if (t <= keys[0].Time) return keys[0].Color;
        for (int i = 1; i < keys.Count; i++)
            if (t <= keys[i].Time)
            {
                float span = keys[i].Time - keys[i - 1].Time;
                return Color.Lerp(keys[i - 1].Color, keys[i].Color, span <= 0 ? 1 : (t - keys[i - 1].Time) / span);
            }
        return keys[^1].Color;
    }
}

/// <summary>Base of the mesh effects: a change to a setting rebuilds the graphic.</summary>
public abstract class MeshEffect : Component, IMeshEffect
{
    protected void Refresh() { if (Node != null) Node.GetComponent<Graphic>()?.SetDirty(); }
    protected override void OnEnable() => Refresh();
    protected override void OnDisable() => Refresh();
    public abstract void ModifyMesh(MeshBuffer mesh, Graphic graphic);
}

/// <summary>A copy of the graphic drawn behind it, shifted by <see cref="Distance"/>, in one colour.</summary>
public sealed class ShadowEffect : MeshEffect
{
    private Color _color = new(0.23f, 0.14f, 0.33f, 0.25f);
    private Vector2 _distance = new(0, -8);

    public Color EffectColor { get => _color; set { _color = value; Refresh(); } }
    public Vector2 Distance { get => _distance; set { _distance = value; Refresh(); } }

    public override void ModifyMesh(MeshBuffer mesh, Graphic graphic)
    {
        var verts = mesh.Vertices.ToArray();
        mesh.Vertices.InsertRange(0, verts.Select(v => new UiVertex(v.Position + _distance, v.Uv, new Color(_color.R, _color.G, _color.B, _color.A * v.Color.A))));
        var texts = mesh.Texts.ToArray();
        mesh.Texts.InsertRange(0, texts.Select(t => t with { Position = t.Position + _distance, Color = new Color(_color.R, _color.G, _color.B, _color.A * t.Color.A), OwnColor = false }));
    }
}

/// <summary>
/// An outline of <see cref="Width"/> units in one colour around the graphic: texts are drawn in the
/// outline colour in eight directions behind the text; shapes get a copy pushed outwards from their
/// centre by the width on each axis.
/// </summary>
public sealed class OutlineEffect : MeshEffect
{
    private Color _color = new(0.23f, 0.14f, 0.33f);
    private float _width = 3;

    public Color EffectColor { get => _color; set { _color = value; Refresh(); } }
    public float Width { get => _width; set { _width = value; Refresh(); } }

    public override void ModifyMesh(MeshBuffer mesh, Graphic graphic)
    {
        if (_width <= 0) return;
        if (mesh.Vertices.Count > 0 && mesh.Texts.Count == 0)
        {
            var verts = mesh.Vertices.ToArray();
            var centre = graphic.RectTransform.Rect.Center;
            var grown = verts.Select(v =>
            {
                var d = v.Position - centre;
                var push = new Vector2(MathF.Sign(d.X) * _width, MathF.Sign(d.Y) * _width);
                return new UiVertex(v.Position + push, v.Uv, new Color(_color.R, _color.G, _color.B, _color.A * v.Color.A));
            });
            mesh.Vertices.InsertRange(0, grown);
        }
        if (mesh.Texts.Count > 0)
        {
            var texts = mesh.Texts.ToArray();
            var copies = new List<TextRun>();
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.PI / 4;
                var off = new Vector2(MathF.Cos(a), MathF.Sin(a)) * _width;
                foreach (var t in texts)
                    copies.Add(t with { Position = t.Position + off, Color = new Color(_color.R, _color.G, _color.B, _color.A * t.Color.A), OwnColor = false });
            }
            mesh.Texts.InsertRange(0, copies);
        }
    }
}

public enum GradientDirection { Vertical, Horizontal }

/// <summary>
/// Colours the graphic's vertices along an axis from a gradient: each vertex gets the gradient's colour at
/// (its position minus the lowest) / (highest minus lowest), minus <see cref="Offset"/>. Text lines take the
/// colour at their middle.
/// </summary>
public sealed class GradientEffect : MeshEffect
{
    private GradientDirection _direction;
    private float _offset;
    private ColorGradient _gradient = new(Color.White, new Color(0.8f, 0.8f, 0.8f));

    public GradientDirection Direction { get => _direction; set { _direction = value; Refresh(); } }
    public float Offset { get => _offset; set { _offset = value; Refresh(); } }
    /// <summary>At 0 the bottom (or left), at 1 the top (or right).</summary>
    [TemplateIgnore]
    public ColorGradient Gradient { get => _gradient; set { _gradient = value ?? new ColorGradient(); Refresh(); } }

    /// <summary>The colour at the bottom (or left) of a two-colour gradient.</summary>
    public Color ColorFrom { get => _gradient.Evaluate(0); set => Gradient = new ColorGradient(value, ColorTo); }
    /// <summary>The colour at the top (or right) of a two-colour gradient.</summary>
    public Color ColorTo { get => _gradient.Evaluate(1); set => Gradient = new ColorGradient(ColorFrom, value); }

    public override void ModifyMesh(MeshBuffer mesh, Graphic graphic)
    {
        bool vertical = _direction == GradientDirection.Vertical;
        float lo = float.MaxValue, hi = float.MinValue;
        foreach (var v in mesh.Vertices) { float p = vertical ? v.Position.Y : v.Position.X; lo = MathF.Min(lo, p); hi = MathF.Max(hi, p); }
        foreach (var t in mesh.Texts) { float p = vertical ? t.Position.Y : t.Position.X; lo = MathF.Min(lo, p); hi = MathF.Max(hi, p + (vertical ? t.Size : 0)); }
        if (lo >= hi) return;
        float Share(float p) => (p - lo) / (hi - lo) - _offset;
        for (int i = 0; i < mesh.Vertices.Count; i++)
        {
            var v = mesh.Vertices[i];
            v.Color = v.Color * _gradient.Evaluate(Share(vertical ? v.Position.Y : v.Position.X));
            mesh.Vertices[i] = v;
        }
        for (int i = 0; i < mesh.Texts.Count; i++)
        {
            var t = mesh.Texts[i];
            t.Color = t.Color * _gradient.Evaluate(Share(vertical ? t.Position.Y + t.Size / 2 : t.Position.X));
            mesh.Texts[i] = t;
        }
    }
}
