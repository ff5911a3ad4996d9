/*
 * Checks the short JSON summary of a save: what CS_MyData and CS_MyDataUpload write from the
 * current game state, what FromJson accepts, and how two summaries are compared. The constructor
 * fixes the date and three figures in the sandboxed state, and the tests build summaries from that
 * state or from literal text.
 */
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Online;
using Pondrel.Game.Tests.App;

namespace Pondrel.Game.Tests.Online;

/// <summary>The save summary that travels as the cloud file's metadata: its text, its reading, its date and its comparison.</summary>
[Collection("GameState")]
public sealed class CloudSaveSummaryTests : IDisposable
{
    private readonly GameStateSandbox _state = new();

    public CloudSaveSummaryTests()
    {
        // The summary takes its date from this clock, which makes its time figure 20241109.
        GameClock.UseLocal(() => new DateTime(2024, 11, 9, 10, 0, 0));
        var m = GameStateSandbox.Model;
        GameStateSandbox.Store.SetIntForKey(GameDef.MYCOIN, 1250);
        m.CurLevel = 42;
        GameStateSandbox.Store.SetIntForKey(GameDef.MISSION_STAR_COUNT_NEW, 97);
    }

    public void Dispose()
    {
        // The version preference is kept outside the sandbox, so it is removed by hand or the next
        // test would read it.
        Preferences.DeleteKey(CS_MyData.VersionKey);
        _state.Dispose();
    }

    [Fact]
    public void The_summaries_are_compact_json_in_member_order_with_version_9999999_when_the_preference_is_absent()
    {
        Preferences.DeleteKey(CS_MyData.VersionKey);
        var m = GameStateSandbox.Model;
        // The text is spelled out member by member, so a changed order or an added member fails
        // here. Counts that the constructor does not fix are read from the model.
        string figures = $"\"GameVersion\":67,\"coins\":1250,\"hintCount\":{m.GamePropHit},\"randomCount\":{m.GamePropShuffle},\"backCount\":{m.GamePropBack}," +
            $"\"level\":42,\"starCount\":97,\"unlockCount\":{m.GetUnlockImageAsset().Count},\"unlockThemeCount\":{m.GetUnlockTheme().Count},\"time\":20241109";
        Assert.Equal("{" + figures + ",\"version\":9999999}", new CS_MyData().ToJson());
        Assert.Equal("{" + figures + "}", new CS_MyDataUpload().ToJson());
        Preferences.SetInt(CS_MyData.VersionKey, 12);
        Assert.EndsWith(",\"version\":12}", new CS_MyData().ToJson());
    }

    [Fact]
    public void A_summary_read_back_fills_what_it_lacks_with_0_and_the_version_with_9999999()
    {
        // The upload form writes no version, which makes it the case where reading has to fill in
        // 9999999.
        var read = CS_MyData.FromJson(new CS_MyDataUpload().ToJson())!;
        Assert.Equal((67, 1250, 42, 97, 20241109, 9999999), (read.GameVersion, read.coins, read.level, read.starCount, read.time, read.version));
        var bare = CS_MyData.FromJson("{\"level\":3,\"extra\":\"x\"}")!;
        Assert.Equal((0, 0, 3, 9999999), (bare.GameVersion, bare.coins, bare.level, bare.version));
        // An empty object is still a summary, one without progress; text that cannot be read gives
        // null instead.
        Assert.True(CS_MyData.FromJson("{}")!.IsDataNull());
    }

    /// <summary>
    /// The later rows are valid JSON with a wrong value: an array for the object, text or a
    /// fraction for coins, a number beyond int's 2147483647, and a player id that is not text.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"coins\":\"many\"}")]
    [InlineData("{\"coins\":1.5}")]
    [InlineData("{\"coins\":99999999999}")]
    [InlineData("{\"coins\":5,\"playerId\":7}")]
    public void A_text_that_is_no_summary_reads_as_none(string text) => Assert.Null(CS_MyData.FromJson(text));

    [Fact]
    public void A_save_that_names_its_player_names_it_after_the_figures_and_it_reads_back()
    {
        GameStateSandbox.Store.SetStringForKey(UserFileData.playerIdKey, "6f1c2a9e-3b7d-4c55-9a10-2f4e8d7c1b00");
        var text = new CS_MyDataUpload().ToJson();
        Assert.EndsWith(",\"time\":20241109,\"playerId\":\"6f1c2a9e-3b7d-4c55-9a10-2f4e8d7c1b00\"}", text);
        Assert.Equal("6f1c2a9e-3b7d-4c55-9a10-2f4e8d7c1b00", CS_MyData.FromJson(new CS_MyData().ToJson())!.playerId);
        // A summary that names no player reads back as an empty id, not as null.
        Assert.Equal("", CS_MyData.FromJson(CloudSaveRig.Summary(level: 1, coins: 2))!.playerId);
    }

    [Theory]
    [InlineData(20241109, "2024.11.09")]
    [InlineData(20240101, "2024.01.01")]
    [InlineData(20240305, "2024.03.05")]
    public void The_date_reads_year_month_day_with_two_digits(int time, string text) =>
        Assert.Equal(text, CS_MyData.FromJson($"{{\"time\":{time}}}")!.GetTimeTxt());

    [Fact]
    public void Only_level_and_coins_decide_whether_two_copies_are_the_same()
    {
        // The local summary has level 42, 1250 coins and 97 stars. 500 stars still count as the
        // same copy, while 1251 coins do not.
        var local = new CS_MyData();
        var moreStars = CS_MyData.FromJson(CloudSaveRig.Summary(level: 42, coins: 1250, stars: 500))!;
        var moreCoins = CS_MyData.FromJson(CloudSaveRig.Summary(level: 42, coins: 1251))!;
        Assert.True(CloudSyncManager.DataCompare(moreStars, local));
        Assert.False(CloudSyncManager.DataCompare(moreCoins, local));
        // Themes and the versions are no saved progress.
        Assert.True(CS_MyData.FromJson("{\"GameVersion\":67,\"unlockThemeCount\":4,\"version\":3}")!.IsDataNull());
    }
}
