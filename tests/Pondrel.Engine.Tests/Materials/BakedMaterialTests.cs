/*
 * Checks that an image with a blur material is drawn from a baked texture, and that the bake is
 * repeated only when a material value changes. BakingRenderer passes the making of textures, fonts
 * and shaders to a HeadlessRenderer, counts the bakes and remembers the texture of the last
 * DrawTriangles; its other drawing calls do nothing. The test calls Image.Draw directly, so no
 * frames have to run between the steps.
 */
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Engine.Tests.UI;

namespace Pondrel.Engine.Tests.Materials;

[Collection("Engine")]
public sealed class BakedMaterialTests
{
    /// <summary>A headless renderer that can bake, counting how often it is asked to.</summary>
    private sealed class BakingRenderer : IRenderer
    {
        /// <summary>
        /// Supplies usable textures, fonts and shaders, so that this class has to add only the
        /// counting.
        /// </summary>
        private readonly HeadlessRenderer _inner = new();
        public int Bakes;
        /// <summary>
        /// Set by DrawTriangles alone; a DrawQuad leaves it as it was.
        /// </summary>
        public ITexture? LastTexture;
        /// <summary>
        /// Runs no shader: it returns an empty texture of the source's size. That is enough here,
        /// since the test compares references and counts, and a new object can't be mistaken for
        /// the source.
        /// </summary>
        public ITexture? BakeShader(ITexture source, IShader shader) { Bakes++; return _inner.CreateTexture(source.Width, source.Height, default); }
        public void DrawTriangles(ITexture? texture, ReadOnlySpan<Vector2> p, ReadOnlySpan<Vector2> uv, ReadOnlySpan<Color> c) => LastTexture = texture;
        public ITexture CreateTexture(int w, int h, ReadOnlySpan<byte> rgba) => _inner.CreateTexture(w, h, rgba);
        public ITexture? LoadTexture(byte[] png) => _inner.LoadTexture(png);
        public IFont LoadFont(byte[] ttf, int baseSize, IReadOnlyCollection<int> codepoints) => _inner.LoadFont(ttf, baseSize, codepoints);
        public IFont LoadFontChain(IReadOnlyList<byte[]> faces, int baseSize) => _inner.LoadFontChain(faces, baseSize);
        public IFont DefaultFont => _inner.DefaultFont;
        public Vector2 MeasureText(IFont font, string text, float size, float spacing = 0) => _inner.MeasureText(font, text, size, spacing);
        public IShader? LoadShader(string fragmentSource) => _inner.LoadShader(fragmentSource);
        public IRenderTexture CreateRenderTexture(int width, int height) => _inner.CreateRenderTexture(width, height);
        public void Clear(Color color) { }
        public void DrawQuad(ITexture texture, RectF source, ReadOnlySpan<Vector2> corners, Color tint) { }
        public void DrawRect(RectF rect, Color color) { }
        public void DrawRoundedRect(RectF rect, float radius, Color color) { }
        public void DrawRoundedRectOutline(RectF rect, float radius, float thickness, Color color) { }
        public void DrawCircle(Vector2 center, float radius, Color color) { }
        public void DrawLine(Vector2 a, Vector2 b, float thickness, Color color) { }
        public void DrawText(IFont font, string text, Vector2 position, float size, float spacing, Color color, float rotation = 0) { }
        public void PushClip(RectF rect) { }
        public void PopClip() { }
        public void BeginShader(IShader shader) { }
        public void EndShader() { }
        public void BeginRenderTexture(IRenderTexture target) { }
        public void EndRenderTexture() { }
        public int DrawCalls => 0;
    }

    [Fact]
    public void A_blur_is_drawn_once_into_a_texture_and_redone_only_when_its_values_change()
    {
        using var f = new UiFixture();
        var renderer = new BakingRenderer();
        var picture = UiFixture.Box("Picture", f.Canvas, Vector2.Zero, new Vector2(200, 100));
        var image = picture.GetComponent<Image>()!;
        var source = renderer.CreateTexture(64, 32, default);
        image.Sprite = new Sprite(source);
        image.Material = Material.Blur(2);

        // The first draw has to bake and the second, with the same values, has to reuse the
        // result, so two draws give a count of 1.
        image.Draw(renderer, 1);
        image.Draw(renderer, 1);
        Assert.Equal(1, renderer.Bakes);
        Assert.NotSame(source, renderer.LastTexture); // drawn from the baked copy

        // The material object stays the same and only a value in it changes, so a baked copy
        // remembered by the material's identity alone would be out of date here.
        image.Material.SetFloat("_Size", 3);
        image.Draw(renderer, 1);
        Assert.Equal(2, renderer.Bakes);

        // A renderer that cannot bake draws the source with the shader, as before.
        var plain = new HeadlessRenderer();
        image.Draw(plain, 1);
        // Still 2, because this draw was given the other renderer and must not go back to the one
        // that baked before.
        Assert.Equal(2, renderer.Bakes);
    }
}
