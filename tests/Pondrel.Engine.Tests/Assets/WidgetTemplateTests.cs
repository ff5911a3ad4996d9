/*
 * Writes a small form into an archive as a template, loads it back and compares its rects, sprite,
 * font and plain values. The sprite and font come from a second archive, so the written one must
 * name it as a dependency and find the same objects there again. Both archives stay open until the
 * finally block, because the loaded nodes still use their assets.
 */
using System.Numerics;
using Pondrel.Engine;

namespace Pondrel.Engine.Tests.Assets;

[Collection("Engine")]
public class WidgetTemplateTests
{
    [Fact]
    public void Widgets_round_trip_with_rects_sprites_fonts_and_plain_data()
    {
        // A fresh name for each run keeps this archive apart from others open in the same process.
        var spriteName = $"sprite_{Guid.NewGuid():N}/sprite.ab";
        var sprites = AssetArchive.Open(ArchiveTestData.SpriteArchive(spriteName));
        // Declared outside the try so that the finally block can reach it; it stays null if
        // anything fails before the archive is opened.
        var common = (AssetArchive?)null;
        try
        {
            var root = Node.CreateDetached("Form");
            root.AddComponent<RectTransform>().SizeDelta = new Vector2(1080, 1920);
            root.AddComponent<Canvas>().SortingOrder = 3;
            var panel = Node.CreateDetached("Panel");
            root.AddChild(panel);
            var rt = panel.AddComponent<RectTransform>();
            // Stretched along the parent's top edge, so the width is the parent's 1080 less 80,
            // which is 1000, and the height is 300.
            rt.AnchorMin = new Vector2(0, 1); rt.AnchorMax = new Vector2(1, 1); rt.Pivot = new Vector2(0.5f, 1); rt.SizeDelta = new Vector2(-80, 300);
            var image = panel.AddComponent<Image>();
            image.Sprite = AssetConversions.Convert<Sprite>(sprites.LoadAsset<SpriteAtlas>("Icons")!.GetSprite("star"));
            image.Type = ImageType.Sliced;
            image.Color = new Color(1, 0.5f, 0.25f, 1);
            var layout = panel.AddComponent<HorizontalLayoutGroup>();
            layout.Padding = new Padding(1, 2, 3, 4);
            var label = Node.CreateDetached("Label");
            panel.AddChild(label);
            var text = label.AddComponent<Text>();
            text.Value = "Coins";
            text.Font = sprites.LoadAsset<FontAsset>("Round");
            text.FontSize = 48;
            var button = panel.AddComponent<Button>();

            var writer = new ArchiveWriter($"common_{Guid.NewGuid():N}/common.ab");
            writer.AddTemplate("Form", root);
            // Listed once, though both the sprite and the font come from it.
            Assert.Equal(new[] { spriteName }, writer.Dependencies);
            common = AssetArchive.Open(writer.ToArray());
            var back = common.LoadAsset<Node>("Form")!;

            Assert.Equal(3, back.GetComponent<Canvas>()!.SortingOrder);
            var p = back.FindDirect("Panel")!;
            var prt = p.GetComponent<RectTransform>()!;
            Assert.Equal((new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(-80, 300)), (prt.AnchorMin, prt.AnchorMax, prt.Pivot, prt.SizeDelta));
            var img = p.GetComponent<Image>()!;
            Assert.Same(image.Sprite, img.Sprite);
            // The test never sets this border: it comes from the sprite archive, which shows that
            // the reference was followed.
            Assert.Equal(new Vector4(4, 5, 6, 7), img.Sprite!.Border);
            Assert.Equal(ImageType.Sliced, img.Type);
            Assert.Equal(new Color(1, 0.5f, 0.25f, 1), img.Color);
            var pad = p.GetComponent<HorizontalLayoutGroup>()!.Padding;
            Assert.Equal((1f, 2f, 3f, 4f), (pad.Left, pad.Right, pad.Top, pad.Bottom));
            var t = p.FindDirect("Label")!.GetComponent<Text>()!;
            Assert.Equal(("Coins", 48f), (t.Value, t.FontSize));
            Assert.Same(text.Font, t.Font);
            Assert.NotNull(p.GetComponent<Button>());

            // The loaded tree is itself a template; the live copy made from it in a clean scene
            // must still share its sprite.
            Scene.Reset();
            var live = back.Instantiate();
            Assert.Same(img.Sprite, live.Find("Panel")!.GetComponent<Image>()!.Sprite);
        }
        finally
        {
            // Unloaded before the sprite archive it depends on.
            common?.Unload(true);
            sprites.Unload(true);
        }
    }
}
