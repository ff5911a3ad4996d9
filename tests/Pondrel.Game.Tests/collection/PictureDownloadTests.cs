/*
 * Runs the picture list against the real updater and an in-process content host, to check which
 * pictures are fetched when, and when the board shows one. The constructor writes a catalogue and
 * a picture pack to the updater's folder, publishes the picture archives and pumps until start-up
 * has finished. The test then builds a bare list, hooks it to the updater and follows a picture
 * from unlock through download to the board. Downloads advance only while the rig pumps frames, so
 * each expectation is preceded by a pump.
 */
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Collection;
using Pondrel.Game.Content;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Tests.Content;

namespace Pondrel.Game.Tests.Collection;

/// <summary>The picture list over the real picture updater and content host: what it fetches, and when the board takes a picture.</summary>
[Collection(DownloadCollection.Name)]
public sealed class PictureDownloadTests : IDisposable
{
    private readonly UpdaterRig _rig = new();
    /// <summary>
    /// Read before the constructor body changes the global path, so that Dispose can put it back.
    /// </summary>
    private readonly string _previousStreaming = Application.StreamingPath;

    public PictureDownloadTests()
    {
        // The board's rotation loads the shipped picture sets.
        Application.StreamingPath = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        // Catalogue and pack have to be on disk before Init, which reads them at start-up.
        var folder = _rig.Folder(ImagesUpdateTool.LocalFolderName);
        object Picture(int id, int type) => new { id, version = 1, path = $"image_{id}.ab", iconIndex = 1, iconName = "", type };
        // Picture 5001 has type 1 and is fetched unasked; 5004 and 5005 have type 2 and wait until
        // they are wanted.
        var catalogue = new
        {
            version = 1,
            url = "/hosted/img",
            preIcons = new[] { new { id = 1, version = 1, path = "imageiconpre1.ab" } },
            images = new[] { Picture(5001, 1), Picture(5004, 2), Picture(5005, 2) },
        };
        File.WriteAllBytes(Path.Combine(folder, ImagesUpdateTool.CatalogueFileName), UpdaterRig.Scramble(UpdaterRig.Json(catalogue)));
        string table = PictureListRig.Header + "1,5001,1,300,1,2,1,Space,\n2,5004,1,400,2,2,1,Winter,\n3,5005,1,400,3,2,1,Snow,\n";
        File.WriteAllBytes(Path.Combine(folder, "imageiconpre1.ab"), UpdaterRig.Archive("imageiconpre1.ab", ("ImageAssetConfigPre1", table)));
        // Publishing only makes the archives available on the host; none of them is on the device
        // yet.
        foreach (int id in new[] { 5001, 5004, 5005 }) _rig.Downloads.Publish($"hosted/img/image_{id}.ab", UpdaterRig.Archive($"image_{id}.ab"));
        GameGlobalDataModel.GetInstance().ImageAssetConfig = PictureListRig.Table("ImageAssetConfig", "1,0,0,1,1");
        // 5005 is owned from the start but not on the device, the case that the last part of the
        // test needs.
        GameGlobalDataModel.GetInstance().SetUnlockImageAsset(5005);
        bool started = false;
        _rig.Images.Init(_ => started = true);
        // Init reports its end through the callback, so frames are pumped until it has run.
        _rig.Downloads.PumpUntil(() => started, "the start-up load");
    }

    public void Dispose()
    {
        Application.StreamingPath = _previousStreaming;
        _rig.Dispose();
    }

    /// <summary>A list without the shipped look: the virtual list over three empty cards a row.</summary>
    private ImageScrollView List()
    {
        var root = new Node("ImageScrollView");
        RectTransform.Of(root).SizeDelta = new Vector2(1080, 1620);
        var content = new Node("Content");
        content.SetParent(root);
        var contentRect = RectTransform.Of(content);
        // Anchored to the top edge and stretched across the width, so that rows are laid out from
        // the top down.
        contentRect.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        contentRect.Pivot = new Vector2(0, 1);
        var templates = new Node("Templates");
        templates.SetParent(root);
        templates.SetActive(false);
        var row = new Node("ImageItem");
        row.SetParent(templates);
        for (int i = 0; i < 3; i++) new Node("Item" + i).SetParent(row);
        var virtualList = root.AddComponent<IrregularScrollView>();
        virtualList.Content = contentRect;
        virtualList.itemTemplate = row;
        virtualList.Horizontal = false;
        var list = root.AddComponent<ImageScrollView>();
        // As the collection tab installs them.
        _rig.Images.OnDownLoadImageFinish(list.RefresItemLoading);
        // The updater calls back into the list: the first hook tells it that a download has ended,
        // the second supplies a picture's archive index.
        _rig.Images.OnGetImageABIndex(list.GetImageIdAbIndex);
        return list;
    }

    // Files fetched ahead go a few at once: what was fetched, in name order.
    private List<string> Fetched() => _rig.Fetched("/hosted/img/").Distinct().Order(StringComparer.Ordinal).ToList();

    [Fact]
    public void Weekly_pictures_wait_until_wanted_and_the_board_takes_an_unlocked_one_when_its_download_ends()
    {
        var list = List();
        var board = GamePlayImageHelper.GetInstance();
        _rig.Downloads.PumpUntil(() => _rig.Images.IfLocalImage(5001), "the picture start-up found missing");
        // Further frames give an unwanted download the chance to start, so the single entry below
        // means that the type 2 pictures were left alone.
        _rig.Downloads.Settle(200);
        Assert.Equal(new[] { "/hosted/img/image_5001.ab" }, Fetched());
        Assert.False(list.mAllImageItemDic[5004].IfLoading);

        // The choice is saved at once, but the board cannot show a picture without its file, so
        // the id is parked in mDelaySelectImageId and goes back to 0 when the download ends.
        list.UnlockImage(5004);
        Assert.Contains("5004", GameGlobalDataModel.GetInstance().GetSelectImage());
        Assert.Equal(5004, list.mDelaySelectImageId);
        Assert.DoesNotContain("5004", new[] { board.SlotIds.First, board.SlotIds.Second });
        _rig.Downloads.PumpUntil(() => !list.mAllImageItemDic[5004].IfLoading, "the unlocked picture");
        Assert.Equal(0, list.mDelaySelectImageId);
        // The board takes the set a few frames later, in either of its two slots, hence the check
        // of both.
        _rig.Downloads.Frames(3);
        Assert.Contains("5004", new[] { board.SlotIds.First, board.SlotIds.Second });

        // An owned weekly picture is fetched once the player switches it on.
        list.SelectImage(list.mAllImageItemDic[5005], true, null);
        _rig.Downloads.PumpUntil(() => _rig.Images.IfLocalImage(5005), "the selected picture");
        // The list is the total since the start: one picture from start-up, one from the unlock,
        // one from the selection.
        Assert.Equal(new[] { "/hosted/img/image_5001.ab", "/hosted/img/image_5004.ab", "/hosted/img/image_5005.ab" }, Fetched());
    }
}
