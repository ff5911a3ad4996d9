/*
 * Checks the mission track on the main page: which entries it lists for a given star count, claim
 * progress and downloaded stages, and how its cells, progress rail and jump arrows look.
 * MissionListRig puts tables and stored values in place before the page opens, then brings up the
 * missions tab. Each test builds its own rig, compares the list's entry kinds from bottom to top,
 * and scrolls to an entry before reading its cell. The rig works on shared singletons, so it must
 * be disposed before another one is built.
 */
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Collection;
using Pondrel.Game.Framework;
using Pondrel.Game.MainPage;
using Pondrel.Game.Model;
using Pondrel.Game.Tests.MainPage;
using K = Pondrel.Game.Framework.MisionItemType;

namespace Pondrel.Game.Tests.Collection;

/// <summary>The main page on the shipped archives with a small mission track and stored values given before it opens.</summary>
internal sealed class MissionListRig : IDisposable
{
    public readonly MainPageRig Rig;
    /// <summary>
    /// The DownloadedTable delegate reads this field on each call, so a later change reaches the
    /// model at its next reload, not at once.
    /// </summary>
    private string? _downloaded;

    /// <summary>
    /// An empty stage1 stands for a missing shipped table: MissionConfig is then null, not a table
    /// without rows.
    /// </summary>
    public MissionListRig(string stage1 = MissionTrack.Stage1, string? downloaded = null, params (string Key, int Value)[] stored)
    {
        // Set before the page is built, because the delegate installed below may already be asked
        // for the table while the page opens.
        _downloaded = downloaded;
        Rig = new MainPageRig(forms =>
        {
            forms.Load(("background", "themeicon"));
            GameGlobalDataModel.GetInstance().MissionConfig = stage1.Length == 0 ? null : CSVTable.CreateTable("MissionConfig", stage1);
            MissionDataModel.DownloadedTable = () => _downloaded == null ? null : CSVTable.CreateTable("MissionConfig", _downloaded);
            foreach (var (key, value) in stored) UserFileData.GetInstance().SetIntForKey(key, value);
            LauguageMgr.GetInstance().LoadLauguageCache((int)GameLauguage.EN);
        });
        // As after loading, with the missions tab chosen: only its panel is up.
        Rig.Send(ApplicationFacade.CMD_GAME_LOAD_SUC);
        Rig.Page.LayerChange(GameMainLayer.MissionTab);
    }

    /// <summary>
    /// Looked up again at each access; it throws if the page has no such node.
    /// </summary>
    public MissionScrollViewInreegular List => Rig.Find("MissionScrollViewInregular").GetComponent<MissionScrollViewInreegular>()!;
    public static MissionDataModel Model => MissionDataModel.GetInstance();
    public RectTransform Content => List.Scroll!.Content!;
    public IEnumerable<K> Kinds => List.AllMissionInfo.Select(e => e.misionItemType);

    public void Download(string? table) => _downloaded = table;

    /// <summary>The template copy in the cell of entry <paramref name="index"/>; the entry must be in view.</summary>
    public Node Cell(int index)
    {
        // The virtual list has nodes only for entries near the view, so a test scrolls first; an
        // entry out of view ends in this exception and not in a null further on.
        var cell = List.Scroll!.GetRectNodeItem(index) ?? throw new InvalidOperationException($"entry {index} has no cell");
        return cell.Children.Single(c => c.Name.StartsWith("Mission_Item", StringComparison.Ordinal));
    }

    public static Vector2 At(Node node, string child) => RectTransform.Of(node.Find(child)!).AnchoredPosition;
    public static bool Shown(Node node, string child) => node.Find(child)!.ActiveSelf;

    public void Dispose() => Rig.Dispose();
}

/// <summary>
/// The tests share global models and the save store; xunit runs the tests of one collection one
/// after another, which keeps them from changing each other's state.
/// </summary>
[Collection("GameState")]
public sealed class MissionListTests
{
    [Fact]
    public void A_stage_1_player_sees_the_bottom_spacer_the_header_the_items_and_the_top_spacer()
    {
        using var r = new MissionListRig();
        Assert.Equal(new[] { K.Empty, K.SeasonTab, K.Theme, K.Coin, K.Hit, K.Gift, K.Atlas, K.Theme, K.Coin, K.Empty }, r.Kinds);
        var list = r.List;
        // SetItemSize takes an entry index, while GetItemSize below takes a kind. Entry 0 is the
        // bottom spacer, 1 the header, 2 the first item, and 9, the last of ten, takes its size
        // from topSize.
        Assert.Equal(new Vector2(1080, 230), list.SetItemSize(0));
        Assert.Equal(new Vector2(1080, 400), list.SetItemSize(1));
        Assert.Equal(new Vector2(1080, 370), list.SetItemSize(2));
        Assert.Equal(list.topSize, list.SetItemSize(9));
        Assert.Equal(new Vector2(1080, 575), list.GetItemSize((int)K.SafeBox));
        // The entry is the model's own object, not a copy, so list and model see the same state.
        Assert.Same(MissionListRig.Model.StageData[1][0], list.AllMissionInfo[2]);
        Assert.False(r.Rig.Find("MissionEmpty").ActiveSelf);
    }

    [Fact]
    public void Without_the_shipped_table_the_tab_shows_its_note_instead_of_a_track()
    {
        // With no table the two spacers and one header remain, and the note is switched on.
        using var r = new MissionListRig(stage1: "");
        Assert.Equal(new[] { K.Empty, K.SeasonTab, K.Empty }, r.Kinds);
        Assert.True(r.Rig.Find("MissionEmpty").ActiveSelf);
    }

    [Fact]
    public void On_stage_3_the_headers_of_stages_1_to_3_lie_below_its_items_and_the_finished_ones_are_marked()
    {
        // Stage 2 ends at 3000 and exactly that much is claimed, so stage 3 is current with its
        // two items, 3200 and 3500. No items of the finished stages are listed, only their
        // headers.
        using var r = new MissionListRig(downloaded: MissionTrack.Stages2And3, stored: new[] { (GameDef.MISSION_CURRENT_STAGE, 3), (GameDef.MISSION_CLAIM_PROGRESS, 3000), (GameDef.MISSION_STAR_COUNT_NEW, 3100) });
        Assert.Equal(new[] { K.Empty, K.SeasonTab, K.SeasonTab, K.SeasonTab, K.Coin, K.Shuffle, K.Empty }, r.Kinds);
        Assert.Equal(new[] { (1, 0), (2, 1), (3, 2) }, r.List.AllMissionInfo.Where(e => e.misionItemType == K.SeasonTab).Select(e => (e.Stage, e.AssetbundleID)));

        // Position 0 is the bottom end of the track, which brings entries 1 to 3 into view; 1 is
        // the top end.
        r.List.Scroll!.SetNormalizedPosition(0, 1);
        var marks = Enumerable.Range(1, 3).Select(i => r.Cell(i)).ToList();
        Assert.Equal(new[] { true, true, false }, marks.Select(h => MissionListRig.Shown(h, "Mark")));
        Assert.All(marks, h => Assert.False(MissionListRig.Shown(h, "OpenStr")));
        Assert.All(marks, h => Assert.Equal(Vector2.Zero, RectTransform.Of(h).AnchoredPosition));
        Assert.Equal("2_SeasonTab", r.List.Scroll.GetRectNodeItem(2)!.Name);
    }

    // Stage 1 ends at 5000, so the next season is announced from 2600 stars on.
    private const string LongStage = MissionTrack.Header + "1,1,1,10,4,,,\n2,1,2,5000,100,,,\n";

    [Fact]
    public void The_next_stage_header_shows_only_after_a_reload_and_within_2400_stars()
    {
        // 5000 - 2600 is exactly 2400, so the stars already suffice; the header is still absent
        // because no reload has taken place since the page opened.
        using var r = new MissionListRig(stage1: LongStage, downloaded: MissionTrack.Stages2And3, stored: (GameDef.MISSION_STAR_COUNT_NEW, 2600));
        Assert.Equal(new[] { K.Theme, K.Coin, K.Empty }, r.Kinds.TakeLast(3));

        // Now the other condition fails: after the reload the stage is known, but 5000 - 2000
        // leaves 3000 stars to go.
        MissionListRig.Model.StarCount = 2000;
        r.Rig.Send(ApplicationFacade.CMD_BACKGROUND_LOAD_FINISH);
        Assert.True(MissionListRig.Model.NextStageDownloaded);
        Assert.Equal(new[] { K.Theme, K.Coin, K.Empty }, r.Kinds.TakeLast(3));

        // Back to 2600 stars. The list is rebuilt by the explicit refresh, and the header takes
        // the place just under the top spacer.
        MissionListRig.Model.ChangeMyStar(600);
        r.List.DoloadSucRefresh();
        Assert.Equal(new[] { K.Theme, K.Coin, K.SeasonTab, K.Empty }, r.Kinds.TakeLast(4));
        Assert.Equal(2, r.List.AllMissionInfo[^2].Stage);
        r.List.Scroll!.SetNormalizedPosition(1, 1);
        // The last entry is the top spacer, so Count - 2 is the header of stage 2; its text names
        // the star count that opens it.
        var open = r.Cell(r.List.AllMissionInfo.Count - 2).Find("OpenStr")!;
        Assert.True(open.ActiveSelf);
        Assert.Contains("5000", open.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void The_safe_box_tops_the_last_stage_until_the_next_one_arrives()
    {
        // All of stage 1 is claimed and no next stage exists. The 5100 stars, past the last target
        // of 5000, give a box of 300 coins, and the bar below shows 300 / 10000 = 0.03.
        using var r = new MissionListRig(stage1: LongStage, stored: new[] { (GameDef.MISSION_STAR_COUNT_NEW, 5100), (GameDef.MISSION_CLAIM_PROGRESS, 5000) });
        Assert.Equal(new[] { K.Coin, K.SafeBox, K.Empty }, r.Kinds.TakeLast(3));
        Assert.Equal(300, MissionListRig.Model.MySafeBoxCoin);
        r.List.Scroll!.SetNormalizedPosition(1, 1);
        var box = r.Cell(r.List.AllMissionInfo.Count - 2);
        Assert.Equal("300/10000", box.Find("ProgressStr")!.GetComponent<Text>()!.Value);
        Assert.Equal(0.03f, box.Find("Progress")!.GetComponent<Image>()!.FillAmount, 4);

        // The table has to be in place before the notification, since the reload that it triggers
        // reads it. The stage 2 header then replaces the box, and the new season pop-up is asked
        // for.
        r.Download(MissionTrack.Stages2And3);
        r.Rig.Send(ApplicationFacade.CMD_BACKGROUND_LOAD_FINISH);
        Assert.Equal(new[] { K.Coin, K.SeasonTab, K.Empty }, r.Kinds.TakeLast(3));
        Assert.DoesNotContain(K.SafeBox, r.Kinds);
        Assert.Contains((ApplicationFacade.CMD_MAIN_POP_CHECK_TRIGGER, (object?)GameMainPopIds.NewSeason), r.Rig.Take());
    }

    [Fact]
    public void Items_alternate_sides_from_the_right_and_show_their_claim_state()
    {
        // With 35 stars and 10 claimed, the item at 10 is claimed, the one at 30 can be claimed
        // and the one at 60 is locked, so three neighbouring cells cover the three states.
        using var r = new MissionListRig(stored: new[] { (GameDef.MISSION_STAR_COUNT_NEW, 35), (GameDef.MISSION_CLAIM_PROGRESS, 10) });
        r.List.Scroll!.SetNormalizedPosition(0, 1);
        var (claimed, next, locked) = (r.Cell(2), r.Cell(3), r.Cell(4));

        Assert.Equal(new Vector2(100, 0), RectTransform.Of(claimed).AnchoredPosition);
        Assert.Equal((new Vector2(252, -20), new Vector2(-150, -11)), (MissionListRig.At(claimed, "IconRoot"), MissionListRig.At(claimed, "RewardStr")));
        // The left side mirrors x (252 becomes -252, -150 becomes 150). The claimable item also
        // has its icon higher, at 29 instead of -20, with the claim button beneath.
        Assert.Equal((new Vector2(-252, 29), new Vector2(150, -11)), (MissionListRig.At(next, "IconRoot"), MissionListRig.At(next, "RewardStr")));
        Assert.Equal(new Vector2(-252, -157), MissionListRig.At(next, "Claim"));
        Assert.Equal(new Vector2(252, -20), MissionListRig.At(locked, "IconRoot"));

        // Claimed shows only the tip, claimable the claim button, locked the mask; the click area
        // is on for the last two.
        string[] parts = { "Claim", "Tip", "Mask", "Click" };
        Assert.Equal(new[] { false, true, false, false }, parts.Select(p => MissionListRig.Shown(claimed, p)));
        Assert.Equal(new[] { true, false, false, true }, parts.Select(p => MissionListRig.Shown(next, p)));
        Assert.Equal(new[] { false, false, true, true }, parts.Select(p => MissionListRig.Shown(locked, p)));
        Assert.Equal("30", next.Find("RewardTarget")!.GetComponent<Text>()!.Value);
        Assert.Equal("3_Coin", r.List.Scroll.GetRectNodeItem(3)!.Name);
    }

    /// <summary>
    /// The first item, at 10 stars, lies 172 up the rail and each further one 370 higher, with a
    /// linear fill between targets: 20 stars are halfway from 10 to 30, so 172 + 185 = 357. The
    /// seventh, at 2400, gives 172 + 6 * 370 = 2392. Beyond it the rail still grows, up to the full
    /// 2570.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(5, 86f)]
    [InlineData(10, 172f)]
    [InlineData(20, 357f)]
    [InlineData(30, 542f)]
    [InlineData(2400, 2392f)]
    [InlineData(3000, 2442.571f)]
    [InlineData(100_000, 2570f)]
    public void The_rail_starts_at_the_first_item_and_fills_a_segment_per_item(int stars, float length)
    {
        using var r = new MissionListRig(stored: (GameDef.MISSION_STAR_COUNT_NEW, stars));
        var list = r.List;
        var root = RectTransform.Of(r.Rig.Find("MissionProgressRoot"));
        // The rail begins 20 above the top of the header: bottom spacer 230 plus header 400.
        Assert.Equal(new Vector2(54, 230 + 400 + 20), root.AnchoredPosition);
        Assert.Equal(0, root.Node.SiblingIndex);
        Assert.Equal(370 + 6 * 370 - 20, list.FullProgressHeight);
        Assert.Equal(length, list.ProgressLength(stars), 2);
        // The drawn rail is given time to reach the computed length before the two are compared.
        r.Rig.Forms.Seconds(1.1f);
        Assert.Equal(length, RectTransform.Of(r.Rig.Find("MissionProgress")).Size.Y, 2);
        Assert.Equal(stars.ToString(System.Globalization.CultureInfo.InvariantCulture), r.Rig.Find("CurStarStr").GetComponent<Text>()!.Value);
    }

    [Fact]
    public void Showing_the_tab_slides_to_the_claim_position_and_an_arrow_leads_back_to_it()
    {
        // 150 is the target of the picture pack, the last claimed item; 200 stars do not reach the
        // next target, 300.
        using var r = new MissionListRig(stored: new[] { (GameDef.MISSION_STAR_COUNT_NEW, 200), (GameDef.MISSION_CLAIM_PROGRESS, 150) });
        var list = r.List;
        r.Rig.Forms.Seconds(1.1f);
        // The claimed pack (entry 6, its bottom 2110 up) stands 780 above the view's bottom: -1920 - 2110 + 780.
        Assert.Equal(-3250, list.JumpTarget, 1);
        Assert.Equal(-3250, r.Content.AnchoredPosition.Y, 1);
        var top = r.Rig.Find("MissionQuickIndexTop");
        var bottom = r.Rig.Find("MissionQuickIndexBottom");
        Assert.False(top.ActiveSelf || bottom.ActiveSelf);

        // Moves the content by hand away from the jump target, which now lies further up, so only
        // the top arrow may appear.
        r.Content.AnchoredPosition = r.Content.AnchoredPosition with { Y = -1920 };
        r.Rig.Forms.Frames(2);
        Assert.True(top.ActiveSelf);
        Assert.False(bottom.ActiveSelf);
        r.Rig.Forms.Host.Tap(top);
        r.Rig.Forms.Seconds(0.6f);
        Assert.Equal(-3250, r.Content.AnchoredPosition.Y, 1);
        Assert.False(top.ActiveSelf || bottom.ActiveSelf);
        // The scripted flag must be down again once the slide has ended.
        Assert.False(list.IsScriptedScroll);
    }
}
