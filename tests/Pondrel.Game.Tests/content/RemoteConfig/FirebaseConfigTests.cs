/*
 * Checks how remote test settings are parsed, which value wins over another, and what is kept
 * between starts. Some tests give a value straight to one item's ParseValue; the others load a
 * table of shipped defaults into the shared registry with LocalConfig and then call RemoteConfig,
 * which asks a recording platform for newer values. Saved values live in the sandbox's store, so a
 * test can prepare an earlier choice or see what was written. In the level and video values '+'
 * separates fields, and the first field holds the test id and the override flag.
 */
using Pondrel.Engine;
using Pondrel.Game.App;
using Pondrel.Game.Content;
using Pondrel.Game.Framework;
using Pondrel.Game.Sdk;
using Pondrel.Game.Tests.App;

namespace Pondrel.Game.Tests.Content;

[Collection("GameState")]
public sealed class FirebaseConfigTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the sandbox is in place when the game
    /// root is renewed.
    /// </summary>
    private readonly GameStateSandbox _sandbox = new();
    private readonly RecordingNativePlatform _sdk = new();
    private readonly IDisposable _platformScope;

    public FirebaseConfigTests()
    {
        GameRoot.Renew();
        _platformScope = QVSDK.UseScopedPlatform(_sdk);
    }

    /// <summary>
    /// Undoes the set-up in reverse order: the platform is put back before the sandbox goes.
    /// </summary>
    public void Dispose()
    {
        _platformScope.Dispose();
        _sandbox.Dispose();
    }

    /// <summary>
    /// Builds the default table, with each argument landing in the row of its number and left empty
    /// if not given. State applies to the first four rows; the Leaderboard_1 row is fixed at state
    /// 0 with no value.
    /// </summary>
    private static CSVTable Table(string row1 = "", string row2 = "", string row3 = "", string row4 = "", string state = "1") =>
        CSVTable.CreateTable("FirebaseConfig",
            "ID,FirebaseKey,FirebaseValue,State\nrow,key,value,state\n" +
            $"1,LevelTest,{row1},{state}\n2,GamePlayBottomVideo,{row2},{state}\n3,LevelTest2,{row3},{state}\n" +
            $"4,EventGameLevel,{row4},{state}\n5,Leaderboard_1,,0\n")!;

    /// <summary>
    /// Applies the shipped defaults and stops there; a test calls RemoteConfig itself once its
    /// platform answers are scripted.
    /// </summary>
    private FirebaseConfigHelper Registry(CSVTable table)
    {
        var r = FirebaseConfigHelper.GetInstance();
        r.LocalConfig(table);
        return r;
    }

    /// <summary>
    /// Ten fields: "2^0" is test id 2 with flag 0, and the sixth field, the lone 2, is what
    /// ReplayClearFail reads.
    /// </summary>
    private const string LevelItem10 = "2^0+2^6^2*0^0^0*1+2^6^2*0^0^0*1+2^5^3*0^0^0*1+2^4^4*0^0^0*1+2+3+1+5^5+10";

    /// <summary>
    /// A value with the wrong number of fields is not applied at all, so TestID stays at -1
    /// although the first field is readable.
    /// </summary>
    [Theory]
    [InlineData("2^0+2^6^2*0^0^0*1+2^6^2*0^0^0*1+2^5^3*0^0^0*1+2^4^4*0^0^0*1+2+3+1+5^5", -1)] // nine fields
    [InlineData(LevelItem10 + "+7", -1)] // eleven fields
    [InlineData(LevelItem10, 2)]
    public void A_level_item_value_needs_exactly_ten_fields(string value, int testId)
    {
        var item = new FirebaseConfigItemLevelItem();
        item.ParseValue(value);
        Assert.Equal(testId, item.TestID);
    }

    [Fact]
    public void Only_a_newer_test_replaces_a_level_item_but_any_other_replaces_a_level_range()
    {
        var item = new FirebaseConfigItemLevelItem();
        item.ParseValue(LevelItem10);
        // The replacement turns the sixth field from 2 into 9, so a value wrongly applied would
        // show as ReplayClearFail 9.
        item.ParseValue(LevelItem10.Replace("+2+3+1", "+9+3+1")); // same id
        Assert.Equal(2, item.ReplayClearFail);
        // Swapping the first character makes the test id 1, below the applied 2.
        item.ParseValue("1" + LevelItem10[1..].Replace("+2+3+1", "+9+3+1")); // lower id
        Assert.Equal(2, item.ReplayClearFail);

        var range = new FirebaseConfigGameDiffByLevel();
        // Test id 5 with one level row: group 1 from level 1 with no upper end (-1). The later
        // values change the first rate from 2 to 9, which tells whether they were applied.
        range.ParseValue("5^0+1+1^1^-1*2^6^2*0^0^0^1*2^1^2^3^5+10");
        range.ParseValue("5^0+1+1^1^-1*9^9^9*0^0^0^1*2^1^2^3^5+10"); // same id: ignored
        Assert.Equal(2, range.GetConfig(1)!.BaseImgeCountRate[0]);
        range.ParseValue("3^0+1+1^1^-1*9^9^9*0^0^0^1*2^1^2^3^5+10"); // lower id: applied
        Assert.Equal(9, range.GetConfig(1)!.BaseImgeCountRate[0]);
    }

    /// <summary>
    /// Levels 50 and 51 sit on either side of the border between groups 1 and 2.
    /// </summary>
    [Theory]
    [InlineData(50, 1)]
    [InlineData(51, 2)]
    [InlineData(648, 4)]
    [InlineData(5000, 5)]
    public void The_built_in_level_table_maps_levels_to_groups(int level, int group)
    {
        var item = new FirebaseConfigGameDiffByLevel();
        item.ParseValue(FirebaseConfigGameDiffByLevel.BuiltInLevelTable);
        Assert.Equal(14, item.TestID);
        Assert.Equal(10, item.StarCoins);
        Assert.Equal(group, item.GetConfig(level)!.GP);
        // The built-in table carries no difficulty adjustments.
        Assert.Empty(item.mDifficultyInfoList);
    }

    [Fact]
    public void A_first_row_without_upper_end_answers_every_level_and_adjustments_match_in_order()
    {
        var item = new FirebaseConfigEventGameDiffByLevel();
        // A row starts with group, first level and last level. Level 100 also lies in the second
        // row, 51 to 216, but the open first row is met earlier and answers with group 1.
        item.ParseValue("1^0+2+1^1^-1*2^6^2*0^0^0^1*2^1^2^3^5+2^51^216*2^6^2*0^0^0^1*2^2^2^3^5+10+1^50^2*-1^0^7");
        Assert.Equal(1, item.GetConfig(100)!.GP);
        // Level 30 falls in the adjustment 1 to 50 and gets 2; level 80 does not, and gets the 7
        // of the entry starting with -1.
        Assert.Equal(2, item.GetDifficultyAdjustValue(30));
        Assert.Equal(7, item.GetDifficultyAdjustValue(80));
        // An item that has parsed nothing adjusts by 0.
        Assert.Equal(0, new FirebaseConfigEventGameDiffByLevel().GetDifficultyAdjustValue(30));
    }

    [Fact]
    public void A_broken_level_range_value_is_contained()
    {
        TestLog.ExpectErrors("FirebaseConfigGameDiffByLevel: value");
        var item = new FirebaseConfigGameDiffByLevel();
        // The value promises three rows but holds one, cut short and with a letter as its upper
        // end.
        item.ParseValue("1^0+3+1^1^x*2^6^2");
        item.ParseValue("");
        Assert.Null(item.GetConfig(1)); // nothing usable applied, and nothing thrown
    }

    [Theory]
    [InlineData("", "")]
    [InlineData("C", "C")]
    public void The_bottom_video_letter_R_reads_the_saved_group(string saved, string expected)
    {
        // The letter R stands for no group of its own: the item takes the saved one, or stays
        // empty when nothing was saved.
        if (saved != "") GameStateSandbox.Store.SetStringForKey(GameDef.GAMEPLAYBOTTOMVIDEO, saved);
        var item = new FirebaseConfigGamePlayBottomVideo();
        item.ParseValue("1^0+R+0^0+0^180+0^5");
        Assert.Equal(expected, item.CurVideotTest);
        // The group numbers are read whatever the letter: "0^180" gives B its 180 and "0^5" gives
        // C its 5.
        Assert.Equal(180, item.GroupInfo["B"]);
        Assert.Equal(5, item.GroupInfo["C"]);
    }

    [Fact]
    public void A_difficulty_lock_keeps_the_main_game_item_from_reading()
    {
        TestLog.ExpectErrors("FirebaseConfigEventGameDiffByLevel: value");
        // The stored group 10 must be there before RemoteConfig runs. The platform would answer
        // selector 2, but it is not even asked, and test 1 from the table stays.
        GameStateSandbox.Store.SetIntForKey(GameDef.DIFF_TEST_GROUP, 10);
        _sdk.Answer("getFiCS", a => (string)a[0] == "difficulty_3" ? "2" : "");
        var r = Registry(Table(row3: "1^0+1+1^1^-1*2^6^2*0^0^0^1*2^1^2^3^5+10"));
        r.RemoteConfig();
        Assert.Equal(1, r.GetGetDiff()!.TestID);
        Assert.DoesNotContain(_sdk.Calls, c => c.Code == "getFiCS" && (string)c.Args[0] == "difficulty_3");
    }

    [Fact]
    public void Selector_2_applies_test_14_and_ends_reading_while_another_selector_reads_again()
    {
        TestLog.ExpectErrors("FirebaseConfigEventGameDiffByLevel: value", "FirebaseConfigGameDiffByLevel: value");
        _sdk.Answer("getFiCS", a => (string)a[0] == "difficulty_3" ? "5" : "");
        var r = Registry(Table());
        r.RemoteConfig();
        // Selector 5 leads to test 13 and leaves reading open, so the next RemoteConfig asks again
        // and can still move to 14.
        Assert.Equal(13, r.GetGetDiff()!.TestID);
        _sdk.Answer("getFiCS", a => (string)a[0] == "difficulty_3" ? "2" : "");
        r.RemoteConfig();
        Assert.Equal(14, r.GetGetDiff()!.TestID);
        // Forgets the earlier calls, so the check below concerns the third RemoteConfig alone.
        _sdk.Clear();
        r.RemoteConfig();
        Assert.DoesNotContain(_sdk.Calls, c => c.Code == "getFiCS" && (string)c.Args[0] == "difficulty_3");
        // The stored group 14 is what a later run finds.
        Assert.Equal(14, GameStateSandbox.Store.GetIntForKey(GameDef.DIFF_TEST_GROUP, 0));
    }

    [Fact]
    public void A_first_start_with_an_empty_selector_reports_nothing()
    {
        TestLog.ExpectErrors("FirebaseConfigEventGameDiffByLevel: value", "FirebaseConfigGameDiffByLevel: value");
        // Neither the table nor the platform offers a value, so the test id stays 0 and no
        // abtest_6 group is sent.
        var r = Registry(Table());
        r.RemoteConfig();
        Assert.Equal(0, r.GetGetDiff()!.TestID);
        Assert.DoesNotContain(_sdk.Calls, c => c.Code == "setTGUP" && ((string)c.Args[0]).Contains("abtest_6"));
    }

    [Fact]
    public void A_remote_value_with_the_override_flag_is_saved_and_restored_next_start()
    {
        TestLog.ExpectErrors("FirebaseConfigEventGameDiffByLevel: value", "FirebaseConfigGameDiffByLevel: value");
        // The remote key ends in _android, while the value is saved under the plain key. The "1"
        // in "4^1" is the override flag that gets it saved.
        _sdk.Answer("getFiCS", a => (string)a[0] == "GamePlayBottomVideo_android" ? "4^1+B+0^0+0^90+0^3" : "");
        var r = Registry(Table(row2: "1^0+B+0^0+0^180+0^5"));
        r.RemoteConfig();
        Assert.Equal(90, r.GetGamePlayBottomCoinVideoConfig()!.GroupInfo["B"]);
        Assert.Equal("4^1+B+0^0+0^90+0^3", GameStateSandbox.Store.GetStringForKey("GamePlayBottomVideo", ""));

        // Next start: the shipped default carries the override flag, so the saved value comes back.
        _sdk.Answer("getFiCS", "");
        // The default now says 180 with flag 1. Getting 90 shows that the saved value was
        // preferred, as the platform no longer offers one.
        r.LocalConfig(Table(row2: "1^1+B+0^0+0^180+0^5"));
        Assert.Equal(90, r.GetGamePlayBottomCoinVideoConfig()!.GroupInfo["B"]);
    }

    [Fact]
    public void The_tournament_item_ignores_the_table()
    {
        TestLog.ExpectErrors("FirebaseConfigEventGameDiffByLevel: value", "FirebaseConfigGameDiffByLevel: value");
        // The table's row for this item is empty and at state 0, yet the item is open, so its
        // settings do not come from there.
        var lb = Registry(Table()).GetLeaderboard()!;
        Assert.True(lb.mIfOpen);
        Assert.True(lb.mIfHomeShow);
        Assert.Equal(30, lb.mUnlockLevel);
        Assert.Equal(8, lb.TestID);
    }

    [Fact]
    public void Interstitial_test_values_switch_slots_and_set_cool_downs()
    {
        TestLog.ExpectErrors("FirebaseConfigEventGameDiffByLevel: value", "FirebaseConfigGameDiffByLevel: value");
        // Slots are asked for by numbers from 1 while the arrays count from 0: the 30 for slot 1
        // lands at index 0. The answers "0" and "2" both leave their slot closed, and slots with
        // an empty answer are open.
        _sdk.Answer("gFiTV1", a => (int)a[0] switch { 1 => "0", 2 => "2", _ => "" });
        _sdk.Answer("gFiTV2", a => (int)a[0] == 1 ? "30" : "");
        var r = Registry(Table());
        r.RemoteConfig();
        Assert.Equal(new[] { false, false, true, true, true }, MySdkTool.AdsIfOpen);
        Assert.Equal(new[] { 30, 60, 60, 60, 120 }, MySdkTool.AdsShowCoolingTimeTarget);
    }
}
