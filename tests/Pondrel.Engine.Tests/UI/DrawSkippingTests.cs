/*
 * Checks two ways to leave out drawing, using the headless renderer's count of draw calls and the
 * vertices of an image's mesh. The first test compares two frames, one before and one after
 * DrawHidden is set. The second runs no frame: it reads Image.Mesh again after each change of
 * HollowFrame.
 */
using System.Numerics;
using Pondrel.Engine;

namespace Pondrel.Engine.Tests.UI;

/// <summary>Leaving drawing out for what something opaque hides: a node's whole subtree, or an image's middle.</summary>
[Collection("Engine")]
public class DrawSkippingTests
{
    [Fact]
    public void A_node_left_out_of_drawing_skips_its_subtree_but_stays_active_and_takes_the_pointer()
    {
        using var f = new UiFixture();
        var tile = UiFixture.Box("Tile", f.Canvas, Vector2.Zero, new Vector2(100, 100));
        UiFixture.Box("Picture", tile, Vector2.Zero, new Vector2(60, 60), raycast: false);
        f.Host.RunFrame();
        int whole = f.Backend.Renderer.DrawCalls;

        tile.DrawHidden = true;
        f.Host.RunFrame();

        // Tile and Picture cost one draw call each, so hiding Tile alone saves two.
        Assert.Equal(whole - 2, f.Backend.Renderer.DrawCalls);
        Assert.True(tile.ActiveInHierarchy);
        var centre = f.Canvas.TransformPoint(Vector2.Zero);
        Assert.Same(tile, EventSystem.EnsureFor(Scene.Current).Raycast(centre));
    }

    [Fact]
    public void A_hollow_image_draws_only_its_frame_with_the_texture_where_the_whole_image_has_it()
    {
        using var f = new UiFixture();
        var node = UiFixture.Box("Face", f.Canvas, Vector2.Zero, new Vector2(120, 100));
        var image = node.GetComponent<Image>()!;
        var whole = image.Mesh.Vertices.Select(v => (v.Position, v.Uv)).ToList();
        // The whole image's texture coordinate at a point: an affine map fixed by its corners.
        var (p0, uv0) = whole.MinBy(v => v.Position.X + v.Position.Y);
        var (p1, uv1) = whole.MaxBy(v => v.Position.X + v.Position.Y);
        // Vector2 divides and multiplies per component, so X and Y map independently from the
        // corners (-60, -50) and (60, 50).
        Vector2 UvAt(Vector2 p) => uv0 + (p - p0) / (p1 - p0) * (uv1 - uv0);

        image.HollowFrame = new Vector2(6, 20);
        var frame = image.Mesh.Vertices;

        // Eight quads around the hole, each of two triangles with no shared vertices, give 48.
        Assert.Equal(8 * 6, frame.Count);
        foreach (var v in frame)
        {
            Assert.Equal(UvAt(v.Position).X, v.Uv.X, 4);
            Assert.Equal(UvAt(v.Position).Y, v.Uv.Y, 4);
        }
        // No triangle reaches into the middle: 6 in from the sides, 20 in at the corners.
        for (int i = 0; i < frame.Count; i += 3)
        {
            var tri = frame.Skip(i).Take(3).Select(v => v.Position).ToArray();
            var c = (tri[0] + tri[1] + tri[2]) / 3;
            bool inMiddle = (MathF.Abs(c.X) < 60 - 6 && MathF.Abs(c.Y) < 50 - 20) || (MathF.Abs(c.X) < 60 - 20 && MathF.Abs(c.Y) < 50 - 6);
            Assert.False(inMiddle, $"a part of the frame lies in the middle at {c}");
        }
        float area = 0;
        for (int i = 0; i < frame.Count; i += 3)
        {
            var a = frame[i].Position; var b = frame[i + 1].Position; var c = frame[i + 2].Position;
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;
        }
        // Corners 1600, left and right strips 960, top and bottom strips 720: 3280 of the image's
        // 12000. Gaps or overlaps between pieces would change the sum even where the centroid
        // check passes.
        Assert.Equal(4 * 20 * 20 + 2 * 6 * (120 - 40) + 2 * 6 * (100 - 40), area, 1);

        image.HollowFrame = Vector2.Zero;
        Assert.Equal(6, image.Mesh.Vertices.Count);
    }
}
