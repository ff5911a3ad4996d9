using System.Numerics;
using Pondrel.Engine;

namespace Pondrel.Engine.Tests.Assets;

[Collection("Archives")]
public class TemplateCopyTests
{
    [Fact]
    public void Copies_of_one_template_draw_their_own_text_and_pictures()
    {
        Scene.Reset();
        var proto = Node.CreateDetached("Item");
        proto.AddComponent<RectTransform>().SizeDelta = new Vector2(200, 50);
        proto.AddComponent<Text>().Value = "template";
        var a = proto.Instantiate();
        var b = proto.Instantiate();
        a.GetComponent<Text>()!.Value = "first";
        b.GetComponent<Text>()!.Value = "second";
        string Drawn(Node n) => string.Concat(n.GetComponent<Text>()!.Mesh.Texts.Select(t => t.Text));
        Assert.Equal("second", Drawn(b));
        Assert.Equal("first", Drawn(a));
        Assert.Equal("second", Drawn(b));
    }
}
