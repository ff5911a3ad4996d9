using System.Numerics;

namespace Pondrel.Engine;

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// Draws a sprite (or a plain colour when it has none) on the node's rectangle: simple, sliced by the
/// sprite's nine-patch border, or filled horizontally, vertically or radially up to <see cref="FillAmount"/>.
/// A plain image can have rounded corners.
/// </summary>
public sealed class Image : Graphic
{
    private Sprite? _sprite;
    private ImageType _type;
    private FillMethod _fillMethod;
    private float _fillAmount = 1f;
    private int _fillOrigin;
    private bool _fillClockwise = true;
    private bool _preserveAspect;
    private float _cornerRadius;
    private Vector2 _hollow;

    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            if (_sprite == value) return;
            _sprite = value;
            SetDirty();
            if (EnabledInScene) DecodeAhead();
        }
    }
    public ImageType Type { get => _type; set { _type = value; SetDirty(); } }
    public FillMethod FillMethod { get => _fillMethod; set { _fillMethod = value; SetDirty(); } }
    /// <summary>0..1 of the image shown when filled.</summary>
    public float FillAmount { get => _fillAmount; set { float v = Math.Clamp(value, 0, 1); if (v != _fillAmount) { _fillAmount = v; SetDirty(); } } }
    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin { get => _fillOrigin; set { _fillOrigin = value; SetDirty(); } }
    public bool FillClockwise { get => _fillClockwise; set { _fillClockwise = value; SetDirty(); } }
    public bool PreserveAspect { get => _preserveAspect; set { _preserveAspect = value; SetDirty(); } }
    /// <summary>Rounded corners (units) for an image without a sprite.</summary>
    public float CornerRadius { get => _cornerRadius; set { _cornerRadius = Math.Max(0, value); SetDirty(); } }

    /// <summary>
    /// Draws only a frame of a simple image: strips <c>X</c> units wide down the sides and <c>Y</c> units high along the
    /// top and the bottom, leaving out the middle (which something opaque drawn over it hides). Zero draws it whole.
    /// </summary>
    [TemplateIgnore]
    public Vector2 HollowFrame
    {
        get => _hollow;
        set
        {
            var v = Vector2.Max(value, Vector2.Zero);
            if (v != _hollow) { _hollow = v; SetDirty(); }
        }
    }

    // A shown picture is drawn soon: its texture decodes on a worker while the rest of the screen is built. One in a
    // part drawn hidden (a tab not chosen) is not: it is read when that part is first drawn.
    protected override void OnEnable() => DecodeAhead();

    private void DecodeAhead()
    {
        if (_sprite?.TextureSource is not { } picture || Node.DrawHiddenInHierarchy) return;
        picture.DecodeAhead();
    }

    /// <summary>
    /// Readies the pictures a copy of <paramref name="template"/> will show at once (its images on active nodes)
    /// before it is made: they decode on workers and upload in the frames before the screen opens.
    /// </summary>
    public static void UploadAheadShownIn(Node template)
    {
        var pictures = new List<TextureAsset>();
        PicturesShownIn(template, pictures);
        foreach (var picture in pictures) picture.UploadAhead();
    }

    /// <summary>The pictures the enabled images of an active template's tree show; it only reads, so a worker may ask.</summary>
    public static void PicturesShownIn(Node template, List<TextureAsset> into)
    {
        if (!template.ActiveSelf) return;
        foreach (var c in template.Components)
            if (c is Image { Enabled: true, Sprite.TextureSource: { } picture } && !into.Contains(picture)) into.Add(picture);
        foreach (var child in template.Children) PicturesShownIn(child, into);
    }

    /// <summary>Sizes the rectangle to the sprite's own size.</summary>
    public void SetNativeSize()
    {
        if (_sprite == null) return;
        RectTransform.SetSize(_sprite.NativeSize);
    }

    public override Vector2 PreferredSize => _sprite?.NativeSize ?? Vector2.Zero;

    protected override ITexture? DrawnTexture(ITexture? built) =>
        _sprite is { TextureSource: not null } ? _sharpCopy?.Texture ?? _sprite?.Texture : built;

    // The full-size copy of the sprite's region drawn in its place: a picture drawn larger than its design size in a
    // small window, whose sheet is stored from its half-size level.
    private Sprite? _sharpCopy;

    protected override void BeforeDraw()
    {
        Sprite? sharp = null;
        if (_sprite is { TextureSource: { } picture } sprite && picture.LeavesOutFullSize)
        {
            // A bake reads the whole texture: one drawn that large needs its picture whole rather than a copy of a region.
            if (Material is { BakesTexture: true })
            {
                if (DrawnSharperThanStored(sprite) && picture.FullSizeTexture != null) SetDirty();
            }
            else
            {
                sharp = picture.SharpCopyOf(sprite);
                if (sharp == null && DrawnSharperThanStored(sprite)) picture.AskSharpCopy(sprite);
            }
        }
        if (ReferenceEquals(sharp, _sharpCopy)) return;
        _sharpCopy = sharp;
        SetDirty();
    }

    /// <summary>
    /// Window pixels a texel may cover before a sharp copy is asked for: drawn 2^(1/8) (9 %) larger than at half size,
    /// the full-size level would make an eighth of each pixel.
    /// </summary>
    internal static readonly float SharpPixelsPerTexel = 0.5f * MathF.Pow(2, 1 / 8f);
    /// <summary>How long a picture is drawn that large before a sharp copy is asked for (a pulse or a pop-up's entrance passes).</summary>
    internal const float SharpAfterSeconds = 0.5f;
    private float _zoomedSince = -1;

    /// <summary>
    /// Whether the sprite has been drawn, for <see cref="SharpAfterSeconds"/>, so much larger than its design size that
    /// the full-size level its stored copy leaves out would show (a zoomed picture in a small window).
    /// </summary>
    private bool DrawnSharperThanStored(Sprite sprite)
    {
        var native = sprite.NativeSize;
        // A small fill stretched over an area too: its half-size level's edge texels hold its neighbours' pixels, spread wide.
        if (native.X <= 0 || native.Y <= 0) return false;
        var scale = Node.LossyScale;
        float zoom;
        // A sliced sprite's corners keep the node's scale; its middle stretches over the rectangle.
        if (_type == ImageType.Sliced && sprite.HasBorder) zoom = MathF.Min(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        else
        {
            var rect = RectTransform.Rect;
            zoom = MathF.Min(MathF.Abs(rect.Width * scale.X) / native.X, MathF.Abs(rect.Height * scale.Y) / native.Y);
        }
        if (zoom * TextureDetail.FrameScale <= SharpPixelsPerTexel)
        {
            _zoomedSince = -1;
            return false;
        }
        if (_zoomedSince < 0) _zoomedSince = Time.unscaledTime;
        return Time.unscaledTime - _zoomedSince >= SharpAfterSeconds;
    }

    protected override void BuildMesh(MeshBuffer mesh, RectF rect, IRenderer renderer)
    {
        mesh.Texture = _sharpCopy?.Texture ?? _sprite?.Texture;
        if (_preserveAspect && _sprite != null && _type != ImageType.Sliced) rect = FitAspect(rect, _sprite.NativeSize);
        switch (_type)
        {
            case ImageType.Sliced when _sprite != null && _sprite.HasBorder: BuildSliced(mesh, rect); break;
            case ImageType.Filled: BuildFilled(mesh, rect); break;
            default:
                if (_sprite == null && _cornerRadius > 0) BuildRounded(mesh, rect);
                else if (_hollow != Vector2.Zero) BuildFrame(mesh, rect);
                else mesh.AddRect(rect, Uv(0, 0), Uv(1, 1), Color.White);
                break;
        }
    }

    private static RectF FitAspect(RectF r, Vector2 native)
    {
        if (native.X <= 0 || native.Y <= 0 || r.Width <= 0 || r.Height <= 0) return r;
        float aspect = native.X / native.Y;
        if (r.Width / r.Height > aspect)
        {
            float w = r.Height * aspect;
            return new RectF(r.X + (r.Width - w) / 2, r.Y, w, r.Height);
        }
        float h = r.Width / aspect;
        return new RectF(r.X, r.Y + (r.Height - h) / 2, r.Width, h);
    }

    /// <summary>Texture coordinate at a share of the sprite (x from the left, y from the top, as texture v runs).</summary>
    private Vector2 Uv(float sx, float syFromTop) => (_sharpCopy ?? _sprite) is { } sprite ? sprite.Uv(sx, 1 - syFromTop) : new Vector2(sx, syFromTop);

    private Vector2 UvAt(RectF rect, Vector2 p)
    {
        float sx = rect.Width <= 0 ? 0 : (p.X - rect.X) / rect.Width;
        float sy = rect.Height <= 0 ? 0 : (p.Y - rect.Y) / rect.Height;
        return Uv(sx, 1 - sy);
    }

    private void BuildSliced(MeshBuffer mesh, RectF rect)
    {
        var sp = _sharpCopy ?? _sprite!;
        var b = sp.BorderUnits; // left, bottom, right, top
        float l = b.X, bo = b.Y, r = b.Z, t = b.W;
        // Borders shrink together when the rectangle is smaller than they are.
        float sxs = l + r > rect.Width && l + r > 0 ? rect.Width / (l + r) : 1;
        float sys = bo + t > rect.Height && bo + t > 0 ? rect.Height / (bo + t) : 1;
        l *= sxs; r *= sxs; bo *= sys; t *= sys;
        var native = sp.NativeSize;
        float[] xs = { rect.X, rect.X + l, rect.XMax - r, rect.XMax };
        float[] ys = { rect.Y, rect.Y + bo, rect.YMax - t, rect.YMax };
        float[] us = { 0, native.X > 0 ? b.X / native.X : 0, native.X > 0 ? 1 - b.Z / native.X : 1, 1 };
        float[] vs = { 0, native.Y > 0 ? b.Y / native.Y : 0, native.Y > 0 ? 1 - b.W / native.Y : 1, 1 };
        for (int yi = 0; yi < 3; yi++)
            for (int xi = 0; xi < 3; xi++)
            {
                if (xs[xi + 1] - xs[xi] <= 0 || ys[yi + 1] - ys[yi] <= 0) continue;
                var cell = new RectF(xs[xi], ys[yi], xs[xi + 1] - xs[xi], ys[yi + 1] - ys[yi]);
                var uvMin = sp.Uv(us[xi], vs[yi + 1]);
                var uvMax = sp.Uv(us[xi + 1], vs[yi]);
                mesh.AddRect(cell, new Vector2(uvMin.X, uvMin.Y), new Vector2(uvMax.X, uvMax.Y), Color.White);
            }
    }

    /// <summary>The frame as four parts of the whole image, each with the texture coordinates it has in the whole.</summary>
    private void BuildFrame(MeshBuffer mesh, RectF rect)
    {
        float x = MathF.Min(_hollow.X, rect.Width / 2), y = MathF.Min(_hollow.Y, rect.Height / 2);
        FramePart(mesh, rect, rect.X, rect.Y, rect.Width, y);
        FramePart(mesh, rect, rect.X, rect.YMax - y, rect.Width, y);
        FramePart(mesh, rect, rect.X, rect.Y + y, x, rect.Height - 2 * y);
        FramePart(mesh, rect, rect.XMax - x, rect.Y + y, x, rect.Height - 2 * y);
    }

    private void FramePart(MeshBuffer mesh, RectF full, float x, float y, float w, float h)
    {
        if (w <= 0 || h <= 0) return;
        var part = new RectF(x, y, w, h);
        mesh.AddRect(part, UvAt(full, new Vector2(part.X, part.YMax)), UvAt(full, new Vector2(part.XMax, part.Y)), Color.White);
    }

    private void BuildFilled(MeshBuffer mesh, RectF rect)
    {
        float f = _fillAmount;
        if (f <= 0) return;
        if (_fillMethod == FillMethod.Horizontal)
        {
            float w = rect.Width * f;
            var part = _fillOrigin == 1 ? new RectF(rect.XMax - w, rect.Y, w, rect.Height) : new RectF(rect.X, rect.Y, w, rect.Height);
            AddPart(mesh, rect, part);
        }
        else if (_fillMethod == FillMethod.Vertical)
        {
            float h = rect.Height * f;
            var part = _fillOrigin == 1 ? new RectF(rect.X, rect.YMax - h, rect.Width, h) : new RectF(rect.X, rect.Y, rect.Width, h);
            AddPart(mesh, rect, part);
        }
        else BuildRadial(mesh, rect, f);
    }

    private void AddPart(MeshBuffer mesh, RectF full, RectF part)
    {
        // A plain rounded bar keeps round ends at any fill.
        if (_sprite == null && _cornerRadius > 0) { BuildRounded(mesh, part); return; }
        var uvMin = UvAt(full, new Vector2(part.X, part.YMax));
        var uvMax = UvAt(full, new Vector2(part.XMax, part.Y));
        mesh.AddRect(part, uvMin, uvMax, Color.White);
    }

    private void BuildRadial(MeshBuffer mesh, RectF rect, float f)
    {
        var c = rect.Center;
        // Start angle by origin (0 bottom, 1 right, 2 top, 3 left), measured anticlockwise from +x.
        float start = (_fillOrigin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        float sweep = 360f * f * (_fillClockwise ? -1 : 1);
        int steps = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(sweep) / 6f));
        var centre = new UiVertex(c, UvAt(rect, c), Color.White);
        var prev = EdgePoint(rect, start);
        for (int i = 1; i <= steps; i++)
        {
            var p = EdgePoint(rect, start + sweep * i / steps);
            mesh.AddTriangle(centre, new UiVertex(prev, UvAt(rect, prev), Color.White), new UiVertex(p, UvAt(rect, p), Color.White));
            prev = p;
        }
    }

    /// <summary>Where a ray from the centre at <paramref name="degrees"/> leaves the rectangle.</summary>
    private static Vector2 EdgePoint(RectF r, float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        float hw = r.Width / 2, hh = r.Height / 2;
        float tx = MathF.Abs(d.X) < 1e-6f ? float.MaxValue : hw / MathF.Abs(d.X);
        float ty = MathF.Abs(d.Y) < 1e-6f ? float.MaxValue : hh / MathF.Abs(d.Y);
        return r.Center + d * MathF.Min(tx, ty);
    }

    private void BuildRounded(MeshBuffer mesh, RectF rect)
    {
        float rad = MathF.Min(_cornerRadius, MathF.Min(rect.Width, rect.Height) / 2);
        if (rad <= 0.5f) { mesh.AddRect(rect, Uv(0, 0), Uv(1, 1), Color.White); return; }
        const int seg = 8;
        var pts = new List<Vector2>(4 * (seg + 1));
        void Corner(float cx, float cy, float a0)
        {
            for (int i = 0; i <= seg; i++)
            {
                float a = (a0 + 90f * i / seg) * MathF.PI / 180f;
                pts.Add(new Vector2(cx + MathF.Cos(a) * rad, cy + MathF.Sin(a) * rad));
            }
        }
        Corner(rect.XMax - rad, rect.Y + rad, -90);
        Corner(rect.XMax - rad, rect.YMax - rad, 0);
        Corner(rect.X + rad, rect.YMax - rad, 90);
        Corner(rect.X + rad, rect.Y + rad, 180);
        var c = rect.Center;
        var cv = new UiVertex(c, UvAt(rect, c), Color.White);
        for (int i = 0; i < pts.Count; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % pts.Count];
            mesh.AddTriangle(cv, new UiVertex(a, UvAt(rect, a), Color.White), new UiVertex(b, UvAt(rect, b), Color.White));
        }
    }
}

/// <summary>Draws a whole texture (or a part of it given in 0..1 coordinates, v down) on the rectangle.</summary>
public sealed class RawImage : Graphic
{
    private ITexture? _texture;
    private RectF _uvRect = new(0, 0, 1, 1);

    public ITexture? Texture { get => _texture; set { _texture = value; SetDirty(); } }
    public RectF UvRect { get => _uvRect; set { _uvRect = value; SetDirty(); } }

    public override Vector2 PreferredSize => _texture == null ? Vector2.Zero : new Vector2(_texture.Width, _texture.Height);

    public void SetNativeSize() { if (_texture != null) RectTransform.SetSize(new Vector2(_texture.Width * _uvRect.Width, _texture.Height * _uvRect.Height)); }

    protected override void BuildMesh(MeshBuffer mesh, RectF rect, IRenderer renderer)
    {
        mesh.Texture = _texture;
        mesh.AddRect(rect, new Vector2(_uvRect.X, _uvRect.Y), new Vector2(_uvRect.XMax, _uvRect.YMax), Color.White);
    }
}
