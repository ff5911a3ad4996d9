/*
 * Copies a detached template tile twice, gives each copy's image its own sprite and checks that no
 * mesh is shared between the copies or with the template.
 */
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game;

namespace Pondrel.Game.Tests.Gameplay;

[Collection(BoardCollection.Name)]
public class TileViewTests
{
    [Fact]
    public void CopiesOfATemplateImageDrawTheirOwnPictures()
    {
        var template = Node.CreateDetached("Tile");
        var icon = Node.CreateDetached("icon");
        icon.SetParent(template);
        icon.AddComponent<RectTransform>().SizeDelta = new Vector2(98, 98);
        icon.AddComponent<Image>();
        var a = template.Instantiate();
        var b = template.Instantiate();
        var imgA = a.FindDirect("icon")!.GetComponent<Image>()!;
        var imgB = b.FindDirect("icon")!.GetComponent<Image>()!;
        // Reading Mesh before any sprite is set has it made early; if the copies shared that mesh,
        // the checks below would catch it.
        _ = imgA.Mesh;
        imgA.Sprite = new Sprite { Name = "a", Rect = new RectF(0, 0, 10, 10) };
        imgB.Sprite = new Sprite { Name = "b", Rect = new RectF(0, 0, 20, 20) };
        Assert.NotSame(imgA.Mesh, imgB.Mesh);
        Assert.NotSame(icon.GetComponent<Image>()!.Mesh, imgA.Mesh);
        // The copies belong to no scene, so the test destroys them itself.
        a.DestroyImmediate();
        b.DestroyImmediate();
    }
}
