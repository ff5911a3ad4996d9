/*
 * Checks two things about tile nodes: copies instantiated from one template keep separate meshes,
 * and a dealt board shows its tiles with the mask child active on just those in state CanNotClick.
 */
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Gameplay;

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
        // Reading the mesh before the sprites are set means that one exists when the copies get
        // different pictures. A mesh shared between them or with the template would fail the
        // NotSame checks.
        _ = imgA.Mesh;
        imgA.Sprite = new Sprite { Name = "a", Rect = new RectF(0, 0, 10, 10) };
        imgB.Sprite = new Sprite { Name = "b", Rect = new RectF(0, 0, 20, 20) };
        Assert.NotSame(imgA.Mesh, imgB.Mesh);
        Assert.NotSame(icon.GetComponent<Image>()!.Mesh, imgA.Mesh);
        a.DestroyImmediate();
        b.DestroyImmediate();
    }
}

[Collection(BoardCollection.Name)]
public class DealtBoardViewTests
{
    [Fact]
    public void DealtTilesAreShownWithTheShadeOnlyWhereCovered()
    {
        var proxy = new GamePlayDataModelProxy { PlayerValues = new InMemoryGamePlayPlayerValues { CurLevel = 20 } };
        proxy.LoadMapCellPool(new MemoryShapeTable().Add(20, "4^3#111111111111#3^2#111111"));
        proxy.SetCurLevel(20);
        proxy.SetImageTypeCount(6);
        // The shape text holds 12 ones for its 4^3 layer and 6 for its 3^2 layer, so 12 + 6 = 18
        // tiles load. Their nodes stay inactive until CreateGameMap runs with ShowCellView.
        Assert.Equal(18, proxy.LoadShape(20, null, null, null));
        Assert.All(proxy.Data.CurShapeData.SelectMany(l => l.mapData), c => Assert.False(c.cellObject!.ActiveSelf));

        var gen = new GameMapGenerator(proxy) { ShowCell = GameMapGenerator.ShowCellView };
        gen.CreateGameMap();
        foreach (var cell in BoardFixtures.Tiles(gen.gameMapData))
        {
            Assert.True(cell.cellObject!.ActiveSelf);
            Assert.Equal(cell.state == CellState.CanNotClick, cell.cellObject.FindDirect("mask")!.ActiveSelf);
        }
        proxy.OnRemove();
    }
}
