/*
 * Checks which numbers a tiled material hands to the shader when its sprite is one region of an
 * atlas. Bind returns a HeadlessShader whose Values can be read by name, so nothing is drawn.
 */
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Engine.Tests.UI;

namespace Pondrel.Engine.Tests.Materials;

[Collection("Engine")]
public sealed class TiledMaterialTests
{
    [Fact]
    public void A_tiled_sprite_of_an_atlas_repeats_only_its_own_region_with_the_offset_the_game_sets()
    {
        using var f = new UiFixture();
        var renderer = new HeadlessRenderer();
        var atlas = renderer.CreateTexture(200, 100, default);
        var image = UiFixture.Box("Pattern", f.Canvas, Vector2.Zero, new Vector2(400, 400)).GetComponent<Image>()!;
        // In fractions of the 200 × 100 atlas the region runs from 50/200 = 0.25 to 150/200 = 0.75
        // across, and from 20/100 = 0.2 to 70/100 = 0.7 down.
        image.Sprite = new Sprite(atlas, new RectF(50, 20, 100, 50));
        var material = image.Material = Material.Tiled(new Vector2(4, 8));
        material.SetTextureOffset("_MainTex", new Vector2(0.25f, 0.5f));

        var shader = (HeadlessShader)material.Bind(renderer, image)!;
        Assert.Equal(new Vector4(4, 8, 0.25f, 0.5f), shader.Values["_MainTex_ST"]);
        Assert.Equal(new Vector4(0.25f, 0.2f, 0.75f, 0.7f), shader.Values["_SpriteUv"]); // left, top, right, bottom
        Assert.Equal(new Vector2(0.25f, 0.5f), material.GetTextureOffset("_MainTex"));

        // Scale and offset share one vector, so setting the scale must replace only its first two
        // numbers.
        material.SetTextureScale("_MainTex", new Vector2(2, 2));
        Assert.Equal(new Vector4(2, 2, 0.25f, 0.5f), material.GetVector(Material.MainTexST)); // the offset stays
    }
}
