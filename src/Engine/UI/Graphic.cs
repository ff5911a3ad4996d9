using System.Numerics;

namespace Pondrel.Engine;

/// <summary>
/// Something a canvas draws on a node's rectangle: it builds a mesh in the node's space when its look
/// changes, lets the node's mesh effects rewrite it, and draws it tinted by its colour and the alpha of
/// the fade groups above it. With <see cref="RaycastTarget"/> it catches the pointer over its rectangle.
/// </summary>
public abstract class Graphic : Component
{
    private Color _color = Color.White;
    private Material? _material;
    private MeshBuffer _mesh = new();
    private bool _dirty = true;
    private RectF _builtRect;
    private Vector2[] _pos = Array.Empty<Vector2>();
    private Vector2[] _uv = Array.Empty<Vector2>();
    private Color[] _col = Array.Empty<Color>();
    private RectTransform? _rect;

    public Color Color { get => _color; set => _color = value; }
    [TemplateIgnore] public float Alpha { get => _color.A; set => _color = _color with { A = value }; }
    /// <summary>The pressed/disabled tint a widget lays over the colour.</summary>
    internal Color StateTint { get; set; } = Color.White;
    /// <summary>Catches the pointer (and blocks what lies under it) where it is drawn.</summary>
    public bool RaycastTarget { get; set; } = true;
    /// <summary>A shader material to draw with (blur, spotlight); null draws plainly.</summary>
    public Material? Material { get => _material; set => _material = value; }

    public RectTransform RectTransform => _rect != null && _rect.Node == Node && !_rect.IsDestroyed ? _rect : (_rect = RectTransform.Of(Node));

    protected override void Awake()
    {
        // A copy of a template starts with the template's buffer reference: each live graphic needs its own.
        _mesh = new MeshBuffer();
        _dirty = true;
        _ = RectTransform;
    }

    /// <summary>Asks for the mesh to be built again before the next draw.</summary>
    public void SetDirty() => _dirty = true;

    /// <summary>The mesh as it will be drawn (built now if needed); for tests and effects.</summary>
    public MeshBuffer Mesh { get { EnsureMesh(UiRenderer.Current); return _mesh; } }

    protected abstract void BuildMesh(MeshBuffer mesh, RectF rect, IRenderer renderer);

    /// <summary>
    /// The texture to draw the built mesh with: asked again at every draw, since an archive picture's texture is
    /// given back while it goes undrawn and made anew (same size) when drawn again.
    /// </summary>
    protected virtual ITexture? DrawnTexture(ITexture? built) => built;

    /// <summary>Called before each draw, before the mesh is built if it must be (a graphic that changes what it draws from).</summary>
    protected virtual void BeforeDraw() { }

    /// <summary>Whether a point in design units hits this graphic.</summary>
    public virtual bool HitTest(Vector2 world) => RectTransform.ContainsWorldPoint(world);

    private void EnsureMesh(IRenderer renderer)
    {
        // A copied graphic (an instantiated template) starts with the original's buffer: take its own.
        if (_mesh.Owner != this) { _mesh = new MeshBuffer { Owner = this }; _dirty = true; }
        var rect = RectTransform.Rect;
        if (!_dirty && rect == _builtRect) return;
        _dirty = false;
        _builtRect = rect;
        _mesh.Clear();
        try
        {
            BuildMesh(_mesh, rect, renderer);
            // By index: a level start rebuilds every tile's meshes, and an interface's enumerator is garbage.
            var comps = Node.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c is IMeshEffect fx && c.Enabled && !c.IsDestroyed) fx.ModifyMesh(_mesh, this);
            }
        }
        catch (Exception e) { Log.Exception(e, $"{GetType().Name} mesh on {Node.Path}"); }
    }

    /// <summary>Draws the graphic with the alpha of the fade groups above it.</summary>
    internal void Draw(IRenderer renderer, float groupAlpha)
    {
        BeforeDraw();
        EnsureMesh(renderer);
        _mesh.Texture = DrawnTexture(_mesh.Texture);
        var tint = _color * StateTint;
        tint = tint with { A = tint.A * groupAlpha };
        if (tint.A <= 0.001f) return;
        IShader? shader = null;
        var texture = _mesh.Texture;
        if (_material is { PassesThrough: true }) _material.ReleaseBake();
        else if (_material != null)
        {
            var baked = _material.Baked(renderer, this);
            if (baked != null) texture = baked;
            else
            {
                shader = _material.Bind(renderer, this);
                if (shader != null) renderer.BeginShader(shader);
            }
        }
        try
        {
            var m = Node.WorldMatrix;
            int n = _mesh.Vertices.Count;
            if (n >= 3)
            {
                if (_pos.Length < n) { _pos = new Vector2[n]; _uv = new Vector2[n]; _col = new Color[n]; }
                for (int i = 0; i < n; i++)
                {
                    var v = _mesh.Vertices[i];
                    _pos[i] = Vector2.Transform(v.Position, m);
                    _uv[i] = v.Uv;
                    _col[i] = v.Color * tint;
                }
                renderer.DrawTriangles(texture, _pos.AsSpan(0, n), _uv.AsSpan(0, n), _col.AsSpan(0, n));
            }
            if (_mesh.Texts.Count > 0)
            {
                var font = _mesh.Font ?? renderer.DefaultFont;
                var scale = Node.LossyScale;
                float rotation = Node.Rotation;
                foreach (var run in _mesh.Texts)
                {
                    var c = run.OwnColor ? (run.Color * StateTint) with { A = run.Color.A * tint.A } : run.Color * tint;
                    if (c.A <= 0.001f || string.IsNullOrEmpty(run.Text)) continue;
                    var p = Vector2.Transform(run.Position, m);
                    float size = run.Size * MathF.Abs(scale.Y);
                    renderer.DrawText(font, run.Text, p, size, _mesh.TextSpacing, c, rotation);
                    if (run.Bold) renderer.DrawText(font, run.Text, p + new Vector2(MathF.Max(1, size * 0.035f), 0), size, _mesh.TextSpacing, c, rotation);
                }
            }
        }
        finally
        {
            if (shader != null) renderer.EndShader();
        }
    }

    /// <summary>The size the graphic wants in a layout (its natural size); zero when it has none.</summary>
    public virtual Vector2 PreferredSize => Vector2.Zero;
}
