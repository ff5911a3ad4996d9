/*
 * Runs the real picture tables through the picture list to catch missing names, icons or unlock
 * kinds in the content itself. The built-in table is loaded from its archive, placed in the model
 * and read when the list is built; the hosted pack is then added by a refresh. Built-in records
 * end up in the gp1 collection and hosted ones in gp2, while the dictionary by id holds both.
 */
using Pondrel.Engine;
using Pondrel.Game.Content;
using Pondrel.Game.Framework;
using static Pondrel.Game.Collection.ImageScrollView;

namespace Pondrel.Game.Tests.Collection;

/// <summary>The pictures the game ships and the content host serves, read by the picture list.</summary>
[Collection("GameState")]
public sealed class ShippedPicturesTests : IDisposable
{
    private static readonly string[] Languages = { "DE", "EN", "ES", "FR", "JP", "KR", "PT", "ZH" };
    private readonly PictureListRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void The_built_in_and_hosted_pictures_are_listed_with_their_names_icons_and_unlock_kinds()
    {
        _rig.Forms.Load((GameDef.UILAYER_PATH_CSVCONFIG, GameDef.UILAYER_PATH_CSVCONFIG), (GameDef.UILAYER_PATH_IMAGE, GameDef.UILAYER_PATH_IMAGE));
        var table = CSVDataManager.GetInstance().LoadFromArchive(GameDef.UILAYER_PATH_CSVCONFIG, GameDef.UILAYER_PATH_CSVCONFIG, "ImageAssetConfig", false)!;
        PictureListRig.Model.ImageAssetConfig = table;
        foreach (var row in table)
            Assert.All(Languages, l => Assert.False(string.IsNullOrWhiteSpace(row["Name_" + l]), $"picture {row["ImageID"]} has no {l} name"));
        var list = _rig.Build();
        // Sorting first means that only the set of ids, 1 to 13, is checked and not their order in
        // the list.
        Assert.Equal(Enumerable.Range(1, 13), list.mAllImageItemDic_gp1.Select(r => r.ID).Order());
        // The sets the season track awards are its mission unlocks.
        Assert.All(new[] { 9, 10 }, id => Assert.Equal(ItemUnlockType.Mission, list.mAllImageItemDic[id].Type));
        Assert.All(list.mAllImageItemDic_gp1, r => Assert.NotNull(_rig.Tool.GetImageIconPre(r.ID, r.ABIndex)));

        var catalogue = _rig.HostedPack()!;
        // The hosted records are looked up only after this refresh, which takes the number of the
        // pack to read.
        list.RefreshDownLoad(1);
        Assert.Contains(5001, list.mAllImageItemDic_gp2.Select(r => r.ID));
        Assert.Contains(5002, list.mAllImageItemDic_gp2.Select(r => r.ID));
        Assert.Equal(("Space", "Music"), (_rig.Tool.GetImageName(5001, list.GetImageIdAbIndex(5001)), _rig.Tool.GetImageName(5002, list.GetImageIdAbIndex(5002))));
        Assert.NotNull(_rig.Tool.GetImageIconPre(5001, list.GetImageIdAbIndex(5001)));
        Assert.NotNull(_rig.Tool.GetImageIconPre(5002, list.GetImageIdAbIndex(5002)));
        var kinds = list.mAllImageItemDic.Values.Where(r => r.ID > ImagesUpdateTool.PictureIdBase).Select(r => r.Type).ToHashSet();
        // The first set is the required minimum, so the hosted pictures may have further kinds but
        // must include these three.
        Assert.Superset(new HashSet<ItemUnlockType> { ItemUnlockType.Coin, ItemUnlockType.Video, ItemUnlockType.Mission }, kinds);
        Assert.Contains(catalogue.images, i => i.type == (int)ImagesUpdateTool.IMAGETYPE.weeklyUpdate);
    }
}
