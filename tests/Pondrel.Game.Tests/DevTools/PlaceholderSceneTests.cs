/*
 * Builds the placeholder scene from the shipped archives in a host with its own scene, then checks
 * one tile's pictures and the covers of two tiles. Archives and the streaming path are static, so
 * they are reset before and after the test.
 */
using Pondrel.Engine;
using Pondrel.Game.App;
using Pondrel.Game.DevTools;

namespace Pondrel.Game.Tests.DevTools;

/// <summary>The first scene comes out of the shipped archives: the canvas template and the generated tile pictures.</summary>
[Collection("GameState")]
public class PlaceholderSceneTests : IDisposable
{
    private readonly string _oldStreaming = Application.StreamingPath;

    public PlaceholderSceneTests()
    {
        Application.StreamingPath = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        GameRoot.Renew();
        AssetArchive.UnloadAll(true);
    }

    public void Dispose()
    {
        GameRoot.Renew();
        AssetArchive.UnloadAll(true);
        Application.StreamingPath = _oldStreaming;
    }

    [Fact]
    public void Placeholder_is_built_from_the_canvas_template_and_the_tile_atlas()
    {
        using var host = new GameHost(new HeadlessBackend());
        var node = PlaceholderScene.Build(host.Scene);
        host.RunFrame();

        var canvas = host.Scene.FindWithTag("_TagCanvas");
        Assert.NotNull(canvas);
        var view = canvas!.Find("Normal/PlaceholderView")!;
        var tile = view.Find("Tile2_0_0")!;
        Assert.Equal("t1_bg", tile.GetComponent<Image>()!.Sprite!.Name);
        // Only the prefix is checked, so any picture of the t1_ set will do.
        Assert.StartsWith("t1_", tile.Find("Pic")!.GetComponent<Image>()!.Sprite!.Name);
        // Tile0_0_0 carries a Cover node and Tile2_0_0 does not, so both cases are seen.
        Assert.NotNull(view.Find("Tile0_0_0")!.FindDirect("Cover"));
        Assert.Null(tile.FindDirect("Cover"));

        // Leaving the scene closes its archives, so the game's own loader can open them.
        node.DestroyImmediate();
        // DestroyImmediate acts within the call, so the archives must be closed already, with no
        // further frame.
        Assert.Null(AssetArchive.FindLoaded("common/common.ab"));
        Assert.Null(AssetArchive.FindLoaded("ab_def"));
    }
}
