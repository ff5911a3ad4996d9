/*
 * Reads the real theme tables through the theme list, so that a mistake in the content fails here.
 * The first test puts the built-in table in the model, builds the list and compares its records
 * with the previews, background files and mission prizes. The second registers the hosted pack
 * with the updater before building, then raises the player's stage to bring its themes in.
 */
using Pondrel.Engine;
using Pondrel.Game.Content;
using Pondrel.Game.Framework;
using static Pondrel.Game.Collection.ImageScrollView;

namespace Pondrel.Game.Tests.Collection;

/// <summary>The themes the game ships and the content host serves, read by the theme list.</summary>
[Collection("GameState")]
public sealed class ShippedThemesTests : IDisposable
{
    private static readonly string[] Languages = { "DE", "EN", "ES", "FR", "JP", "KR", "PT", "ZH" };
    private static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
    private readonly ThemeListRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private static CSVTable ShippedTable(string name) =>
        CSVDataManager.GetInstance().LoadFromArchive(GameDef.UILAYER_PATH_CSVCONFIG, GameDef.UILAYER_PATH_CSVCONFIG, name, false)!;

    [Fact]
    public void The_built_in_themes_come_in_named_groups_of_three_with_previews_backgrounds_and_the_mission_prizes_as_mission_unlocks()
    {
        _rig.Forms.Load((GameDef.UILAYER_PATH_CSVCONFIG, GameDef.UILAYER_PATH_CSVCONFIG));
        var table = ShippedTable("ThemeConfig");
        ThemeListRig.Model.ThemeConfig = table;
        var list = _rig.Build();

        var themes = list.mAllThemeItemDic.Values.ToList();
        Assert.Equal(Enumerable.Range(1, 18), themes.Select(r => r.ID));
        // The 18 themes are cut into six runs of three in list order, and a run must share one
        // group and sort value. A theme filed under a neighbouring group would leave two distinct
        // pairs and fail.
        Assert.All(themes.Chunk(3), group => Assert.Single(group.Select(r => (r.Group, r.GroupSort)).Distinct()));
        foreach (var row in table)
            Assert.All(Languages, l => Assert.False(string.IsNullOrWhiteSpace(row["Name_" + l]), $"theme {row["BackgroundID"]} has no {l} name"));
        Assert.Equal("Flowers", _rig.Tool.GetBackgroundName(1, 4));
        Assert.All(themes, r =>
        {
            var preview = _rig.Tool.GetBackgroundIconPre(r.ABIndex, r.ID);
            Assert.True(preview is { Rect.Width: 216, Rect.Height: 384 }, $"theme {r.ID} has no preview at the list's size");
            Assert.True(File.Exists(Path.Combine(Shipped, "ab_def", "background", $"b{r.ID}.ab")), $"theme {r.ID} has no background");
        });
        // A new player has the first group; the season track's themes are won there for the stars it names.
        Assert.Equal(new[] { 1, 2, 3 }, themes.Where(r => r.IfUnlock).Select(r => r.ID));
        // Mission rows of type 1 become a map from the rewarded theme id to its star target. A
        // theme awarded twice would make ToDictionary throw.
        var prizes = ShippedTable("MissionConfig").Where(row => row["Type"] == "1").ToDictionary(row => int.Parse(row["Reward"]), row => int.Parse(row["Target"]));
        Assert.Equal(new[] { 4, 7, 11, 14 }, prizes.Keys.Order());
        Assert.All(prizes, p => Assert.Equal((ItemUnlockType.Mission, p.Value), (list.mAllThemeItemDic[p.Key].Type, list.mAllThemeItemDic[p.Key].Target)));
        // What is neither owned from the start nor a mission prize must be sold for coins at a
        // price above zero.
        Assert.All(themes.Where(r => !r.IfUnlock && !prizes.ContainsKey(r.ID)), r => Assert.True(r is { Type: ItemUnlockType.Coin, Target: > 0 }));
    }

    [Fact]
    public void The_hosted_theme_pack_lists_its_group_from_the_second_stage_on()
    {
        ThemeListRig.BuiltIn(ThemeListRig.Free(3));
        var hosted = Path.Combine(Shipped, ContentHostSettings.DefaultContentFolderName, "pondrel", "background");
        // The file on disk ends in "_1", but it is loaded under the plain archive name, which the
        // resource lookup and the pack record below both use.
        AssetManager.GetInstance().SingleABLoaderSync("backgroundiconpre1.ab", Path.Combine(hosted, "backgroundiconpre1.ab_1"), null, 1);
        var text = AssetManager.GetInstance().LoadResource<TextAsset>("backgroundiconpre1.ab", "ThemeConfigPre1", false)!;
        _rig.Tool.mLocalPreInfo[1] = new BackgroundUpdateTool.PREINFO("backgroundiconpre1.ab", CSVTable.CreateTable("ThemeConfigPre1", text.Text));
        var list = _rig.Build();
        // The pack is already registered, yet a fresh player sees only the three free themes,
        // because its rows wait for a later stage.
        Assert.Equal(new[] { 1, 2, 3 }, list.mAllThemeItemDic.Keys);

        // The stage has to be stored before the refresh, which then lists the group's three themes
        // as new and still loading.
        UserFileData.GetInstance().SetIntForKey(GameDef.MISSION_CURRENT_STAGE, 2);
        list.RefreshStage(1);
        Assert.Equal(new[] { 5001, 5002, 5003 }, list.mNewTipList);
        Assert.All(new[] { 5001, 5002, 5003 }, id =>
        {
            var r = list.mAllThemeItemDic[id];
            Assert.True(r is { Type: ItemUnlockType.Mission, Group: 5001, IfLoading: true, Target: > 2400 }, $"theme {id}");
            Assert.NotNull(_rig.Tool.GetBackgroundIconPre(r.ABIndex, id));
            Assert.Equal("Travels", _rig.Tool.GetBackgroundName(r.ABIndex, id));
        });
    }
}
