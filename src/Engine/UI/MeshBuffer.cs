using System.Numerics;

namespace Pondrel.Engine;

/// <summary>One corner of a triangle of a graphic: position in the node's space, texture coordinate (v down) and colour.</summary>
public struct UiVertex
{
    public Vector2 Position;
    public Vector2 Uv;
    public Color Color;

    public UiVertex(Vector2 position, Vector2 uv, Color color) { Position = position; Uv = uv; Color = color; }
}

/// <summary>One line piece of text to draw: its line box's bottom-left in the node's space, size and colour.</summary>
public struct TextRun
{
    public string Text;
    public Vector2 Position;
    public float Size;
    public Color Color;
    /// <summary>The colour stands instead of the graphic's colour (a rich-text colour); fades still apply.</summary>
    public bool OwnColor;
    public bool Bold;
}

/// <summary>
/// What a graphic draws, in its node's space: a stream of triangles (three vertices each) and text runs.
/// Mesh effects rewrite it after the graphic has built it.
/// </summary>
public sealed class MeshBuffer
{
    public readonly List<UiVertex> Vertices = new();
    public readonly List<TextRun> Texts = new();
    public ITexture? Texture;
    public IFont? Font;
    // The graphic the buffer belongs to; kept off component fields so a copy does not re-point it.
    internal object? Owner;
    public float TextSpacing;

    public void Clear() { Vertices.Clear(); Texts.Clear(); Texture = null; Font = null; }

    /// <summary>Adds a quad as two triangles from bottom-left, bottom-right, top-right, top-left.</summary>
    public void AddQuad(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, Color c)
    {
        Vertices.Add(new UiVertex(p0, uv0, c));
        Vertices.Add(new UiVertex(p1, uv1, c));
        Vertices.Add(new UiVertex(p2, uv2, c));
        Vertices.Add(new UiVertex(p0, uv0, c));
        Vertices.Add(new UiVertex(p2, uv2, c));
        Vertices.Add(new UiVertex(p3, uv3, c));
    }

    /// <summary>An axis-aligned quad with texture coordinates from (u0, v-bottom) to (u1, v-top).</summary>
    public void AddRect(RectF r, Vector2 uvMin, Vector2 uvMax, Color c) =>
        AddQuad(new Vector2(r.X, r.Y), new Vector2(r.XMax, r.Y), new Vector2(r.XMax, r.YMax), new Vector2(r.X, r.YMax),
            new Vector2(uvMin.X, uvMax.Y), new Vector2(uvMax.X, uvMax.Y), new Vector2(uvMax.X, uvMin.Y), new Vector2(uvMin.X, uvMin.Y), c);

    public void AddTriangle(UiVertex a, UiVertex b, UiVertex c) { Vertices.Add(a); Vertices.Add(b); Vertices.Add(c); }
}

/// <summary>A component that rewrites the mesh of the graphic on its node (outline, shadow, gradient).</summary>
public interface IMeshEffect
{
    void ModifyMesh(MeshBuffer mesh, Graphic graphic);
}
