/*
 * Follows one group of downloadable pictures through download, deletion and a second download,
 * checking the list, the picture tool's own record and the files on disk against one another. The
 * steps depend on their order: the download supplies the files that deletion removes, and deletion
 * supplies the picture whose preview must fetch it again. PlayerRoad performs the taps and checks
 * the screen after each stage, while local helpers scroll the list and find cards by picture id.
 */
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Collection;
using Pondrel.Game.Content;
using Pondrel.Game.Framework;
using Pondrel.Game.MainPage;
using Pondrel.Game.Tests.App;

namespace Pondrel.Game.Tests.Road;

/// <summary>
/// The downloaded pictures on the collection tab, as a player handles them: every new picture fetched with the
/// panel's download button, the unused ones deleted with its delete button (they stay owned, their files go), and a
/// deleted one fetched again when its preview opens.
/// </summary>
[Collection("GameState")]
public sealed class PicturesRoadTests
{
    public static TheoryData<string> Variants() => RoadVariant.Names();

    private static ImagesUpdateTool Pictures => ImagesUpdateTool.GetInstance()!;

    private static string FileOf(int id) => Path.Combine(GameStorage.Path, ImagesUpdateTool.LocalFolderName, $"image_{id}.ab");

    /// <summary>Scrolls the list, as a finger does, until <paramref name="node"/> stands well inside the window.</summary>
    private static void ScrollTo(PlayerRoad road, Func<Node?> node)
    {
        // The node comes from a callback, asked again in each round, because the list may show or
        // hide rows as it scrolls. Every drag goes the same way, so the target must be in view or
        // further along.
        var list = road.Game.Host.FindActive("ImageScrollView");
        var view = RectTransform.Of(list).WorldRect;
        for (int i = 0; i < 12; i++)
        {
            if (node() is { ActiveInHierarchy: true } n)
            {
                float y = HeadlessDriving.ScreenCentre(n).Y;
                // The margin of 150 keeps the target off the window's edges. For a window from 200
                // to 1400, its centre must lie strictly between 350 and 1250.
                if (y > view.Y + 150 && y < view.YMax - 150) return;
            }
            road.Game.Host.Drag(list, new Vector2(0, 500), 12);
            road.Game.Seconds(1f);
        }
        throw new InvalidOperationException("The list never brought the wanted row into view.");
    }

    private static Node? Active(string name) =>
        Scene.Current.Roots.SelectMany(r => r.SelfAndDescendants()).FirstOrDefault(n => n.Name == name && n.ActiveInHierarchy);

    [Theory]
    [MemberData(nameof(Variants))]
    public void New_pictures_are_fetched_with_the_download_button_deleted_with_the_delete_button_and_fetched_again_for_a_preview(string variant)
    {
        using var road = new PlayerRoad(RoadVariant.Named(variant), s => s with { PlayerLevel = 10 });
        road.Game.ToMainPage();
        road.Tab(GameMainLayer.ThemeTab);
        road.Tap("ImageScBt");
        var list = WholeGameRig.Find<ImageScrollView>()!;
        // Waiting for a non-empty group matters, since the later All checks would pass on an empty
        // list without testing anything.
        road.Game.Until(() => list.mIsInitComplete && list.mAllImageItemDic_gp2.Count > 0, "the new pictures in the list");
        // Copies the ids now, so the download is checked against the pictures first listed even if
        // the group changes.
        var newPictures = list.mAllImageItemDic_gp2.Select(r => r.ID).ToList();

        road.Step("the download button");
        var panel = list.Node.SelfAndDescendants().First(n => n.Name == "Package2");
        ScrollTo(road, () => panel.Find("DownLoad"));
        road.Tap(panel.Find("DownLoad")!);
        var hint = road.OnTop(GameImageDownLoadHint.NAME);
        road.Tap(WholeGameRig.Part(hint.Node, "DownLoad"));
        road.Game.Until(() => newPictures.All(Pictures.IfLocalImage), "every new picture on the device", 30);
        road.Settled();
        Assert.All(newPictures, id => Assert.True(File.Exists(FileOf(id)), $"picture {id} has no file"));
        // A picture whose card is not active gives null here and passes, so the mark is checked
        // just for cards on screen.
        Assert.All(newPictures, id => Assert.False(Active(id.ToString(System.Globalization.CultureInfo.InvariantCulture))?.Find("DownImage") is { ActiveInHierarchy: true },
            $"picture {id} still shows the download mark"));

        road.Step("the delete button");
        ScrollTo(road, () => panel.Find("Remove"));
        road.Tap(panel.Find("Remove")!);
        var confirm = road.OnTop(GameConfirmDeleteLayer.NAME);
        road.Tap(WholeGameRig.Part(confirm.Node, "Delete"));
        road.Settled();
        // Pictures in use are kept, so the unselected ones are expected to be gone. NotEmpty
        // guards the next check, which would accept an empty list.
        var deleted = list.mAllImageItemDic_gp2.Where(r => !r.IfSelect).Select(r => r.ID).ToList();
        Assert.NotEmpty(deleted);
        Assert.All(deleted, id =>
        {
            Assert.False(Pictures.IfLocalImage(id));
            Assert.False(File.Exists(FileOf(id)), $"picture {id} was not deleted");
        });
        int again = deleted[0];
        var card = Active(again.ToString(System.Globalization.CultureInfo.InvariantCulture))!;
        Assert.True(WholeGameRig.Part(card, "DownImage").ActiveInHierarchy, $"deleted picture {again} shows no download mark");

        road.Step("a deleted picture's preview");
        road.Tap(WholeGameRig.Part(card, "PreviewClick"));
        var preview = road.OnTop(GameDef.UILAYER_GAMEIMAGEPREVIEWLAYER);
        // Waits for both the tool's record and the file, the same pair that deletion had to clear.
        road.Game.Until(() => Pictures.IfLocalImage(again) && File.Exists(FileOf(again)), "the previewed picture fetched again");
        road.BackCloses(preview);
        road.Settled();
    }
}
