/*
 * Tests the star mission track: item states, stage changes, the coin box that fills after the last
 * item, and the tables that define stages. MissionTrack seeds the store with With, supplies
 * tables, and Build creates the model, so saved values must be set before Build. Stars decide
 * which items are reached, claim progress decides which are taken, and once all are taken the
 * surplus fills the box until a next stage is downloaded. Each track is disposed at the end of its
 * test because the model, store and tables are shared.
 */
using Pondrel.Game.Framework;
using Pondrel.Game.MainPage;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;
using Pondrel.Game.Tests.Collection;
using Pondrel.Game.Tests.Sdk;
using S = Pondrel.Game.Model.MissionItemClaimState;

namespace Pondrel.Game.Tests.Model;

[Collection("GameState")]
public sealed class MissionDataModelTests
{
    private static UserFileData Store => MissionTrack.Store;

    /// <summary>
    /// With 3000 shown and 500 full, the 600 stars past 2400 are added to the full count, giving
    /// 1100. With 2000 and 2600 the full count stays and the shown one is capped at 2400.
    /// </summary>
    [Theory]
    [InlineData(3000, 0, 3000, 2400)]
    // The shown count follows the full total (min of it and 2400), so 1100 shows as 1100, not 2400.
    [InlineData(3000, 500, 1100, 1100)]
    [InlineData(700, 300, 700, 700)]
    [InlineData(2000, 2600, 2600, 2400)]
    [InlineData(0, 0, 0, 0)]
    public void Legacy_star_totals_move_to_the_full_count_and_the_shown_count_is_capped(int shown, int full, int wantFull, int wantShown)
    {
        using var t = new MissionTrack();
        t.With(GameDef.MISSION_STAR_COUNT, shown).With(GameDef.MISSION_STAR_COUNT_NEW, full).Build();
        Assert.Equal(wantFull, Store.GetIntForKey(GameDef.MISSION_STAR_COUNT_NEW, -1));
        Assert.Equal(wantShown, Store.GetIntForKey(GameDef.MISSION_STAR_COUNT, -1));
    }

    [Fact]
    public void Item_states_follow_the_stars_and_the_claims_in_order()
    {
        using var t = new MissionTrack();
        var m = t.Build();
        var items = m.StageData[1];
        Assert.All(items, i => Assert.Equal(S.Lock, i.State));

        m.ChangeMyStar(10);
        Assert.Equal(S.WillClaim, items[0].State);
        // ChangeMyStar adds, so the total is now 35: past the targets 10 and 30, short of 60. The
        // second item is reached but only Unlock, because the first has not been claimed.
        m.ChangeMyStar(25);
        Assert.Equal(new[] { S.WillClaim, S.Unlock, S.Lock }, items.Take(3).Select(i => i.State));
        Assert.Equal(2, m.GetClaimCount());
        Assert.True(m.IfHaveClaimMission());
        Assert.Equal(2, m.GetRealMissionID());
        m.GetCurStageMissionTarget(out int target, out int last);
        Assert.Equal((60, 30), (target, last));

        // Claim progress is the star target of the last claimed item, so 10 marks the first as
        // claimed and makes the second the next to claim.
        m.MyClaimProgress = 10;
        Assert.Equal(new[] { S.Claim, S.WillClaim, S.Lock }, items.Take(3).Select(i => i.State));
        Assert.Equal(1, m.GetClaimCount());
        Assert.Same(items[0], m.GetProgressPosItem());
        // One digit per item is saved: 3 for Claim, 2 for WillClaim and 0 for Lock.
        Assert.Equal("3200000", Store.GetStringForKey(GameDef.MISSION_ITEM_STATE, ""));

        // At the last target no item lies above the stars (0); past it the stage is through (-1): both report its first segment.
        foreach (var (stars, id) in new[] { (2400, 0), (2401, -1) })
        {
            m.StarCount = stars;
            Assert.Equal(id, m.GetRealMissionID());
            m.GetCurStageMissionTarget(out target, out last);
            Assert.Equal((10, 0), (target, last));
        }
    }

    /// <summary>
    /// Each full 30 stars past 2400 add 100 coins: 2459 is 59 past and gives 100, 2460 gives 200.
    /// The box stops at 10,000 however many stars follow.
    /// </summary>
    [Theory]
    [InlineData(2400, 0)]
    [InlineData(2430, 100)]
    [InlineData(2459, 100)]
    [InlineData(2460, 200)]
    [InlineData(400_000, 10_000)]
    public void On_the_last_stage_with_every_item_claimed_the_stars_past_its_end_fill_the_box(int stars, int box)
    {
        using var t = new MissionTrack();
        // Claim progress 2400 is the last target of stage 1, so every item counts as claimed,
        // which the box requires.
        var m = t.With(GameDef.MISSION_CLAIM_PROGRESS, 2400).With(GameDef.MISSION_STAR_COUNT_NEW, stars).Build();
        Assert.True(m.CheckSafeBox());
        Assert.Equal(box, m.MySafeBoxCoin);
    }

    [Fact]
    public void A_full_box_is_not_recomputed_and_a_paid_out_box_stays_closed()
    {
        using var t = new MissionTrack();
        var m = t.With(GameDef.MISSION_CLAIM_PROGRESS, 2400).With(GameDef.MISSION_STAR_COUNT_NEW, 2400).Build();
        m.ChangeMyStar(1_000_000);
        Assert.Equal(10_000, m.MySafeBoxCoin);
        // 2460 stars would give 200 if the box were computed again; a full box keeps its 10,000.
        m.StarCount = 2460;
        m.ChangeMyStar(0);
        Assert.Equal(10_000, m.MySafeBoxCoin);

        m.MySafeBoxCoin = 0;
        // An empty box whose stage is recorded as paid stays shut, so 300 more stars add nothing.
        m.SafeBoxClaimStage = 1;
        m.ChangeMyStar(300);
        Assert.False(m.CheckSafeBox());
        Assert.Equal(0, m.MySafeBoxCoin);
    }

    /// <summary>
    /// A surplus of exactly 30 pays nothing, 31 pays 100 and 95 pays 300. A box that already holds
    /// coins is paid as it stands, so 700 wins over the 100 that 31 stars would give.
    /// </summary>
    [Theory]
    [InlineData(30, 0, 0)]
    [InlineData(31, 0, 100)]
    [InlineData(95, 0, 300)]
    [InlineData(31, 700, 700)]
    public void A_new_season_pays_the_box_or_the_overflow_and_starts_the_next_stage_at_its_start(int overflow, int boxBefore, int paid)
    {
        using var t = new MissionTrack(downloaded: MissionTrack.Stages2And3);
        var m = t.With(GameDef.MISSION_CLAIM_PROGRESS, 2400).With(GameDef.MISSION_STAR_COUNT_NEW, 2400 + overflow)
            .With(GameDef.MISSION_SAFEBOX_PROGRESS, boxBefore).Build();
        GameGlobalDataModel.GetInstance().GameMainPageLoadSuc[2] = true;
        m.ShowNewSeasonAnim();

        Assert.Equal(paid, t.Body(ApplicationFacade.CMD_COIN_CHANGE));
        // The wait for the animation is announced before the coins are paid, and the star display
        // is refreshed last.
        Assert.Equal(new[] { ApplicationFacade.CMD_WAIT_NEW_SEASON_ANIM, ApplicationFacade.CMD_COIN_CHANGE, ApplicationFacade.CMD_STAR_REFRESH },
            t.Notes.Received.Select(n => n.Name));
        Assert.Equal((2, 1, 0), (m.MyStage, m.SafeBoxClaimStage, m.MySafeBoxCoin));
        // The surplus has been turned into coins, so the count falls back to 2400, where stage 2
        // starts.
        Assert.Equal(2400, m.StarCount);
        Assert.Equal(2400, Store.GetIntForKey(GameDef.MISSION_STAR_COUNT, 0));
        Assert.Equal(new[] { 5001 }, m.AtlasList);
    }

    [Fact]
    public void A_new_season_waits_for_the_home_tab_and_for_the_next_stage()
    {
        using var t = new MissionTrack();
        var m = t.With(GameDef.MISSION_CLAIM_PROGRESS, 2400).With(GameDef.MISSION_STAR_COUNT_NEW, 2500).Build();
        // The first call lacks both the home tab and a next stage; the second has the tab but
        // still no stage 2. Neither may pay, change the stage or drop the 100 surplus stars.
        m.ShowNewSeasonAnim();
        GameGlobalDataModel.GetInstance().GameMainPageLoadSuc[2] = true;
        m.ShowNewSeasonAnim();
        Assert.Empty(t.Notes.Received);
        Assert.Equal((1, 2500), (m.MyStage, m.StarCount));
    }

    [Fact]
    public void A_stored_stage_whose_table_is_missing_is_never_current()
    {
        using var t = new MissionTrack();
        var m = t.With(GameDef.MISSION_CURRENT_STAGE, 3).With(GameDef.MISSION_CLAIM_PROGRESS, 2400).Build();
        Assert.Equal(1, m.MyStage);
        // This table brings stage 2 but not the stored stage 3, so the model moves up to 2 and
        // reaches 3 only with the fuller table.
        t.Download(MissionTrack.Header + "1,2,2,2600,100,1,,\n");
        m.DownloadSucRefresh();
        Assert.Equal(2, m.MyStage);
        t.Download(MissionTrack.Stages2And3);
        m.DownloadSucRefresh();
        Assert.Equal(3, m.MyStage);
        // The stored stage is still 3, so using a lower stage in the meantime has not lost the
        // player's place.
        Assert.Equal(3, Store.GetIntForKey(GameDef.MISSION_CURRENT_STAGE, 0));
    }

    [Fact]
    public void The_downloaded_table_gives_each_stage_its_items_range_trophy_glows_and_packs()
    {
        // A colour part that is no colour is logged and skipped; the others still count.
        var bad = TestLog.ExpectErrors("the colour 'bad'");
        // Puts an unreadable part among the valid colours, to show that one bad part does not
        // discard the rest of the row.
        using var t = new MissionTrack(downloaded: MissionTrack.Stages2And3.Replace("0_255_0_128#", "0_255_0_128#bad#"));
        var m = t.With(GameDef.MISSION_CURRENT_STAGE, 2).With(GameDef.MISSION_CLAIM_PROGRESS, 2400).With(GameDef.MISSION_STAR_COUNT_NEW, 2650).Build();

        Assert.Equal(new[] { 1, 2, 3 }, m.StageData.Keys);
        Assert.Equal(new[] { 1, 1, 1, 1, 1, 2, 2 }, m.StageData[1].Select(i => i.BgBoard));
        var two = m.StageData[2];
        Assert.Equal(new[] { (2, 0, 1, 1), (2, 1, 1, 0), (3, 2, 1, 0) }, two.Select(i => (i.BgBoard, i.index, i.AssetbundleID, i.BackABIndex)));
        Assert.Equal((MisionItemType.Theme, 5001), (two[0].misionItemType, two[0].Reward1));
        Assert.Equal(new[] { S.WillClaim, S.Lock, S.Lock }, two.Select(i => i.State));
        // Each stage starts where the one before ends: stage 1 ends at 2400, stage 2 at 3000.
        Assert.Equal(new StarRange(2400, 3000), m.StageRange[2]);
        Assert.Equal(new StarRange(3000, 3500), m.StageRange[3]);
        Assert.Equal(new Dictionary<int, int> { [2] = 1, [3] = 2 }, m.JBBundleID);
        // Parts are given as 0 to 255 and divided by 255, so an alpha of 128 becomes 128/255.
        Assert.Equal(new[] { new Pondrel.Engine.Color(1, 0, 0, 1), new Pondrel.Engine.Color(0, 1, 0, 128 / 255f), new Pondrel.Engine.Color(0, 0, 1, 1) },
            m.JBLightColor[2]);
        Assert.Single(bad.Lines);
        Assert.Equal(new[] { 5001 }, m.AtlasList);
        Assert.True(m.IsContainImageId(5001));
        Assert.False(m.IsContainImageId(9));
    }

    [Fact]
    public void Legacy_claim_states_of_stage_1_give_the_claim_progress_and_later_stages_start_past_stage_1()
    {
        using (var t = new MissionTrack())
        {
            t.With(GameDef.MISSION_STAR_COUNT_NEW, 120);
            // Two leading 3s mean two claimed items, so progress becomes 30, the second item's
            // target. The text is longer than the seven items and holds a character that is no
            // digit; the states are worked out again from 120 stars and saved as seven digits.
            Store.SetStringForKey(GameDef.MISSION_ITEM_STATE, "33x1" + "0000000000");
            var m = t.Build();
            Assert.Equal(30, m.MyClaimProgress);
            Assert.Equal(new[] { S.Claim, S.Claim, S.WillClaim, S.Unlock, S.Lock }, m.StageData[1].Take(5).Select(i => i.State));
            Assert.Equal("3321000", Store.GetStringForKey(GameDef.MISSION_ITEM_STATE, ""));
        }
        using (var t = new MissionTrack(downloaded: MissionTrack.Stages2And3))
        {
            var m = t.With(GameDef.MISSION_CURRENT_STAGE, 2).With(GameDef.MISSION_CLAIM_PROGRESS, 100).Build();
            // A progress of 100 lies inside stage 1, so for a player on stage 2 it is raised to
            // 2400, the end of stage 1.
            Assert.Equal(2400, m.MyClaimProgress);
        }
    }

    [Fact]
    public void A_reload_that_brings_the_next_stage_after_every_claim_queues_the_new_season()
    {
        using var t = new MissionTrack();
        var m = t.With(GameDef.MISSION_CLAIM_PROGRESS, 2400).With(GameDef.MISSION_STAR_COUNT_NEW, 2400).Build();
        Assert.False(m.NextStageDownloaded);
        // While no next stage is known, the box of the finished stage is open even though it is
        // empty at exactly 2400 stars.
        Assert.True(m.CheckSafeBox());

        t.Download(MissionTrack.Stages2And3);
        m.DownloadSucRefresh();
        Assert.True(m.NextStageDownloaded);
        Assert.Equal(GameMainPopIds.NewSeason, t.Body(ApplicationFacade.CMD_MAIN_POP_CHECK_TRIGGER));
        // The empty box of stage 1 is closed: it no longer fills.
        Assert.Equal(1, m.SafeBoxClaimStage);
        Assert.False(m.CheckSafeBox());
    }

    [Fact]
    public void The_milestone_event_reports_the_last_stage_the_device_knows()
    {
        using var r = new AnalyticsRig();
        GameGlobalDataModel.GetInstance().MissionConfig = CSVTable.CreateTable("MissionConfig", MissionTrack.Stage1);
        MissionDataModel.DownloadedTable = () => CSVTable.CreateTable("MissionConfig", MissionTrack.Stages2And3);
        // Drops any existing model so that the event has to work from the two tables set just
        // above, whose highest stage is 3.
        MissionDataModel.Instance = null;
        MySdkTool.MyTGAEventTrigger(38, 150);
        Assert.Equal(3m, r.Tga("wux_milestone").Single().props!["stage"]!.GetValue<decimal>());
    }
}
