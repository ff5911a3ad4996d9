/*
 * Exercises the global data model against a sandboxed save: first-run defaults, migration of older
 * saves, day counting, and the text formats in which lists are stored. The model is built on first
 * access, and that access runs the defaults or migrations, so tests seed the store and set the
 * clock before touching Model. Time and device culture are replaced by a field and a fixed German
 * culture, which makes expected values exact. Many checks read raw string keys, because the stored
 * text must stay readable to later versions of the game.
 */
using System.Globalization;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.Tests.App;

[Collection("GameState")]
public class GameGlobalDataModelTests : IDisposable
{
    private readonly GameStateSandbox _sandbox = new();
    /// <summary>
    /// The clock delegate reads this field on each call, so assigning a new value moves the game's
    /// time at once.
    /// </summary>
    private DateTime _now = new(2026, 3, 14, 15, 9, 26);

    public GameGlobalDataModelTests()
    {
        // The sandbox already exists here, as field initializers run before the constructor body.
        // Clock and culture must be in place before the first use of Model, which stores today's
        // midnight and picks the language.
        GameClock.UseLocal(() => _now);
        GameGlobalDataModel.SystemCulture = () => CultureInfo.GetCultureInfo("de-DE");
    }

    public void Dispose() => _sandbox.Dispose();

    private static UserFileData Store => GameStateSandbox.Store;
    private static GameGlobalDataModel Model => GameStateSandbox.Model;
    /// <summary>
    /// Counts from 1970 on the local wall clock, without any time zone conversion, so expected
    /// values do not depend on the machine's zone.
    /// </summary>
    private static long LocalSeconds(DateTime t) => (long)(t - new DateTime(1970, 1, 1)).TotalSeconds;

    /// <summary>A returning player's save from before save versions: level 5, old picture ids one lower.</summary>
    private static void SeedOldSave(params (string Key, string Value)[] extra)
    {
        // id_1 marks the save as already started, so the first-run block stays out. Extra pairs
        // are written last and can override the seeded ones; id_50, the save version, is missing
        // unless a test passes it.
        Store.SetBoolForKey("id_1", true);
        Store.SetIntForKey("id_2", 5);
        Store.SetStringForKey("id_7", "0*2*");
        Store.SetStringForKey("id_6", "0");
        foreach (var (k, v) in extra) Store.SetStringForKey(k, v);
    }

    [Fact]
    public void The_first_run_writes_the_defaults()
    {
        // This read creates the model and so writes the values compared below.
        var model = Model;
        var expected = new Dictionary<string, string>
        {
            ["id_1"] = "1",
            ["id_2"] = "1",
            ["id_5"] = "300",
            ["id_44"] = "1",
            ["id_45"] = "1*2*7*8",
            ["id_9"] = "1",
            ["id_10"] = "1",
            ["id_11"] = "1",
            ["id_13"] = "0",
            ["id_14"] = "0",
            ["id_16"] = LocalSeconds(_now.Date).ToString(),
            ["id_17"] = "0",
            ["id_18"] = "1",
            ["id_19"] = "1",
            ["id_20"] = "0",
            ["id_21"] = "1",
            ["id_27"] = "1",
            ["id_41"] = "0",
            ["id_95"] = "0",
            ["id_42"] = "1",
            ["id_43"] = "1",
            ["id_50"] = "8",
            ["id_52"] = "1",
            // The first-run offer texts, as the model's first offer check leaves them: pack 8 and the bank start.
            ["id_59"] = $"8^1^{LocalSeconds(_now)}^-1^1*9^0^0^-2^0*10^0^0^-2^0*",
            ["id_60"] = "11^1^1500^0^1^0^0*",
            ["id_76"] = "1",
            ["id_53"] = "1",
        };
        // Compared through Assert.True so that a failure names the key; a missing key shows as
        // "<missing>" rather than passing for an empty value.
        foreach (var (key, value) in expected) Assert.True(value == Store.GetStringForKey(key, "<missing>"), $"{key}: {Store.GetStringForKey(key, "<missing>")}");
        Assert.False(model.IfInMainLayer);
        Assert.True(model.IfNewDay);
        Assert.Equal(0, model.GameDay);
        Assert.Equal(GameLauguage.DE, model.CurLanguage);
        Assert.Equal(2, model.BannerGroupTest);
        Assert.True(Directory.Exists(Path.Combine(_sandbox.Dir, "EventData")));
        Assert.Equal((300, 1, 1, 1, 1), (model.MyCoins, model.GamePropHit, model.GamePropShuffle, model.GamePropBack, model.CurLevel));
    }

    [Fact]
    public void The_first_run_block_writes_the_offer_records_in_their_first_form()
    {
        // Calls the block alone, without the model, so no offer check has run: pack 8 is still in
        // state 0 with no start time, and the texts lack the closing star they get later.
        GameGlobalDataModel.ApplyFirstRunDefaults(Store);
        Assert.Equal("8^0^0^-2^0*9^0^0^-2^0*10^0^0^-2^0", Store.GetStringForKey("id_59", ""));
        Assert.Equal("11^0^0^0^0^0^0", Store.GetStringForKey("id_60", ""));
        Assert.Equal(("300", "1*2*7*8", "8"), (Store.GetStringForKey("id_5", ""), Store.GetStringForKey("id_45", ""), Store.GetStringForKey("id_50", "")));
    }

    [Fact]
    public void A_save_without_a_version_runs_every_migration_and_ends_at_8()
    {
        // A language and a group are stored on purpose, to show that the migrations replace both:
        // 6 becomes the device's German and B becomes D.
        SeedOldSave(("id_53", "6"), ("id_62", "B"));
        var model = Model;
        Assert.Equal(8, Store.GetIntForKey("id_50", 0));
        // The old list 0*2* is shifted by one to 1 and 3, then 2, 7 and 8 are appended. The
        // selection, seeded as 0, becomes 1 and gains the same three.
        Assert.Equal(new[] { "1", "3", "2", "7", "8" }, model.GetUnlockImageAsset());
        Assert.Equal(new[] { "1", "2", "7", "8" }, model.GetSelectImage());
        // The seed holds no stars; a save at level 5 comes out with 15 in both totals.
        Assert.Equal((15, 15), (Store.GetIntForKey("id_41", 0), Store.GetIntForKey("id_95", 0)));
        Assert.Equal(GameLauguage.DE, model.CurLanguage); // chosen again from the device
        Assert.Equal("D", model.CurGameBottomCoinVideotTest);
        // The migration writes the first-run offer texts; the model's offer check then starts pack 8 and the bank.
        Assert.Equal($"8^1^{LocalSeconds(_now)}^-1^1*9^0^0^-2^0*10^0^0^-2^0*", Store.GetStringForKey("id_59", ""));
        Assert.Equal("11^1^1500^0^1^0^0*", Store.GetStringForKey("id_60", ""));
        Assert.Equal(("1", 1, "1"), (Store.GetStringForKey("id_4", ""), model.ThemeIndex, Store.GetStringForKey("id_43", "")));
        Assert.Equal(5, model.CurLevel);
        Assert.True(model.IfInMainLayer);
    }

    [Theory]
    [InlineData(3, "3", "D")]  // from 3: pictures 7 and 8 and on
    [InlineData(6, "1", "D")]  // from 6: the marker and the group only
    [InlineData(8, "1", "B")]  // current: nothing runs
    public void A_versioned_save_runs_only_the_steps_it_needs(int version, string picturesAfter, string group)
    {
        // id_45 is seeded with picture 3, which must stay 3 in each row: the shift by one belongs
        // to older saves. The stored language 5 must likewise survive, as the last check shows.
        SeedOldSave(("id_50", version.ToString()), ("id_45", "3"), ("id_62", "B"), ("id_53", "5"));
        var model = Model;
        Assert.Equal(8, Store.GetIntForKey("id_50", 0));
        Assert.Equal(group, model.CurGameBottomCoinVideotTest);
        Assert.Equal(version <= 3, model.GetUnlockImageAsset().Contains("7"));
        // picturesAfter works as a flag, not as the list: "3" means 7 and 8 were appended, giving
        // 3*7*8, and anything else means the list still reads 3.
        Assert.Equal(picturesAfter == "3" ? "3*7*8" : "3", Store.GetStringForKey("id_45", ""));
        Assert.Equal(GameLauguage.JP, model.CurLanguage);
    }

    /// <summary>
    /// The language part decides and the region or script does not, so zh-TW and zh-Hans give the
    /// same result. A language without an entry, such as Russian, falls back to English.
    /// </summary>
    [Theory]
    [InlineData("zh-CN", GameLauguage.ZH)]
    [InlineData("zh-Hans", GameLauguage.ZH)]
    [InlineData("zh-TW", GameLauguage.ZH)]
    [InlineData("de-AT", GameLauguage.DE)]
    [InlineData("es-MX", GameLauguage.ES)]
    [InlineData("fr-CA", GameLauguage.FR)]
    [InlineData("ja-JP", GameLauguage.JP)]
    [InlineData("ko-KR", GameLauguage.KR)]
    [InlineData("pt-BR", GameLauguage.PT)]
    [InlineData("ru-RU", GameLauguage.EN)]
    [InlineData("", GameLauguage.EN)]
    public void The_device_language_picks_the_first_language(string culture, GameLauguage expected) =>
        Assert.Equal(expected, GameGlobalDataModel.LanguageOfCulture(CultureInfo.GetCultureInfo(culture)));

    [Theory]
    [InlineData("9")]
    [InlineData("0")]
    [InlineData("-4")]
    public void A_stored_language_outside_the_eight_reads_as_none_and_is_chosen_again(string stored)
    {
        Store.SetBoolForKey("id_1", true);
        // The current version keeps the migrations from running, since they choose the language
        // anew themselves; the reset seen here then comes from the range check alone. German is
        // stored back as 1.
        Store.SetIntForKey("id_50", 8);
        Store.SetStringForKey("id_53", stored);
        Assert.Equal(GameLauguage.DE, Model.CurLanguage);
        Assert.Equal(1, Store.GetIntForKey("id_53", 0));
    }

    [Fact]
    public void Day_checks_count_days_from_the_first_runs_midnight()
    {
        var model = Model;
        // The first run leaves the flag set, so it is cleared by hand to see whether a check
        // raises it again.
        model.IfNewDay = false;
        _now = _now.AddHours(8); // 23:09 the same day
        model.CheckNewDay();
        Assert.Equal((0, false), (model.GameDay, model.IfNewDay));

        _now = _now.AddHours(1); // 00:09 the next day
        model.CheckNewDay();
        Assert.Equal((1, true, 1), (model.GameDay, model.IfNewDay, Store.GetIntForKey("id_17", -9)));
        // A second check on the same day must not count again: id_17 stays at 1.
        model.CheckNewDay();
        Assert.Equal(1, Store.GetIntForKey("id_17", -9));

        // Four days before the first run would give -4; GameDay reads 0 instead, and the stored
        // id_17 keeps its 1.
        _now = new DateTime(2026, 3, 10, 12, 0, 0); // clock set back before the first run
        model.CheckNewDay();
        Assert.Equal(0, model.GameDay);
        Assert.Equal(1, Store.GetIntForKey("id_17", -9));
    }

    [Fact]
    public void Seconds_are_kept_as_64_bit_numbers()
    {
        // Seconds since 1970 pass the largest int in January 2038, so a date in 2040 would come
        // out wrong wherever a value went through 32 bits. It is set before Model is touched, so
        // the stored midnight is that large too.
        _now = new DateTime(2040, 1, 2, 3, 4, 5);
        var model = Model;
        Assert.Equal(LocalSeconds(_now), model.GetCurSecLong());
        Assert.True(model.GetCurSecLong() > int.MaxValue);
        Assert.Equal(LocalSeconds(_now.Date), Store.GetLongForKey("id_16", 0));
        Assert.Equal(0, model.GameDay);
    }

    /// <summary>
    /// The rows sit on both sides of each edge: circle 1 covers 217 to 402, which is 186 levels,
    /// and circle 2 covers 403 to 588.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(216, 0)]
    [InlineData(217, 1)]
    [InlineData(402, 1)]
    [InlineData(403, 2)]
    [InlineData(588, 2)]
    [InlineData(589, 3)]
    public void Game_circles_run_186_levels_after_level_216(int level, int circle)
    {
        var model = Model;
        // Written straight to the store after the model exists, so the circle must come from the
        // stored level and not from a copy taken at creation.
        Store.SetIntForKey("id_2", level);
        Assert.Equal(circle, model.GetGameCircle());
    }

    [Fact]
    public void Raising_the_level_announces_it()
    {
        var m = new RecordingMediator("LevelWatcher", null, ApplicationFacade.CMD_MAIN_LEVEL_CHANGE);
        GameStateSandbox.Facade.RegisterMediator(m);
        try
        {
            // Setting the same level twice announces it twice: the setter does not filter out an
            // unchanged value.
            Model.CurLevel = 4;
            Model.CurLevel = 4;
            Assert.Equal(new object?[] { 4, 4 }, m.Received.Select(n => n.Body));
            Assert.Equal(4, Store.GetIntForKey("id_2", 0));
        }
        finally { GameStateSandbox.Facade.RemoveMediator("LevelWatcher"); }
    }

    [Fact]
    public void Picture_lists_add_once_and_remove_down_to_empty()
    {
        var model = Model;
        // 7 is in the default list already and must not be doubled, while 9 is new and goes to the
        // end.
        model.SetUnlockImageAsset(7);
        model.SetUnlockImageAsset(9);
        Assert.Equal("1*2*7*8*9", Store.GetStringForKey("id_45", ""));

        model.SetSelectImage(1, true);
        Assert.Equal("1", Store.GetStringForKey("id_44", ""));
        model.SetSelectImage(3, true);
        // The selection gains a closing star once something is appended, unlike the unlock list
        // above, so readers must cope with both forms and with the empty pieces that splitting
        // leaves.
        Assert.Equal("1*3*", Store.GetStringForKey("id_44", ""));
        model.SetSelectImage(1, false);
        model.SetSelectImage(3, false);
        Assert.Empty(model.GetSelectImage());
        model.SetSelectImage(5, true);
        Assert.Equal(new[] { "5" }, model.GetSelectImage());
    }

    [Fact]
    public void After_the_first_win_pictures_2_7_and_8_join_and_are_announced()
    {
        var m = new RecordingMediator("UnlockWatcher", null, ApplicationFacade.CMD_IMAGE_UNLOCK);
        GameStateSandbox.Facade.RegisterMediator(m);
        try
        {
            Model.FirstSelectImage();
            // Picture 1 was selected from the first run, so it stays in the list but is not
            // announced.
            Assert.Equal(new[] { "1", "2", "7", "8" }, Model.GetSelectImage());
            Assert.Equal(new object?[] { 2, 7, 8 }, m.Received.Select(n => n.Body));
        }
        finally { GameStateSandbox.Facade.RemoveMediator("UnlockWatcher"); }
    }

    [Fact]
    public void Untreated_purchases_are_removed_by_whole_id()
    {
        var model = Model;
        Assert.Empty(model.GetUntreatedPurchaseSucKey());
        model.SetUntreatedPurchaseSucKey(12);
        model.SetUntreatedPurchaseSucKey(1);
        model.SetUntreatedPurchaseSucKey(16);
        // Removing 1 must not eat the digit in 12 or 16, and removing 6 further down must not
        // touch 16; a plain text replacement would damage both.
        model.RemoveUntreatedPurchaseSucKey(1);
        Assert.Equal(new[] { 12, 16 }, model.GetUntreatedPurchaseSucKey());
        model.RemoveUntreatedPurchaseSucKey(6);
        Assert.Equal(new[] { 12, 16 }, model.GetUntreatedPurchaseSucKey());
        model.RemoveUntreatedPurchaseSucKey(12);
        model.RemoveUntreatedPurchaseSucKey(16);
        // Removing the last id leaves a lone star in the store, which must read back as an empty
        // list.
        Assert.Equal("*", Store.GetStringForKey("id_120", ""));
        Assert.Empty(model.GetUntreatedPurchaseSucKey());
    }

    [Fact]
    public void Picture_fragments_are_saved_as_hexadecimal_and_read_back()
    {
        var model = Model;
        model.SetCollectImageFragments(5, new[] { 1, 3, 25 });
        // The entry is the picture id, a star, eight hexadecimal digits and a plus. Fragment n is
        // the bit at place n counted from the left, starting at 0: the first digit 5 is 0101,
        // giving 1 and 3, and the seventh digit 4 is 0100, giving 24 + 1 = 25.
        Assert.Equal("5*50000040+", Store.GetStringForKey("id_73", ""));
        model.SetCollectImageFragments(5, new[] { 3, 4 });
        // The list of new fragments keeps the order of arrival and ignores the repeated 3. After
        // the check below, the collected list comes in ascending order instead.
        Assert.Equal(new[] { 1, 3, 25, 4 }, model.GetNewUnlockThemeIndex(5));

        model.CheckImageFragments();
        Assert.Equal(new[] { 1, 3, 4, 25 }, model.GetCollectImageFragments(5));
        Assert.DoesNotContain(3, model.GetlockImageFragments(5));
        // Four of the 25 fragments are collected, which leaves 21 locked.
        Assert.Equal(21, model.GetlockImageFragments(5).Count);
        Assert.Empty(model.GetCollectImageFragments(99));

        model.ClearNewUnlockThemeIndex(5);
        // Clearing the only picture makes its list null, and the whole dictionary reads as null
        // too, so callers must test for null rather than for an empty collection.
        Assert.Null(model.GetNewUnlockThemeIndex(5));
        Assert.Null(model.GetNewUnlockThemeClipDic());
    }

    [Fact]
    public void Damaged_fragment_entries_are_skipped()
    {
        // The digit f sets places 0 to 3, and place 0 is never reported, so picture 4 has 1, 2 and
        // 3. The entry with id x and the one with digits zz cannot be parsed, yet the entries
        // after them are still read.
        Store.SetStringForKey("id_73", "4*f0000000+x*12+7*zz+8*8+");
        var model = Model;
        Assert.Equal(new[] { 1, 2, 3 }, model.GetCollectImageFragments(4));
        Assert.Empty(model.GetCollectImageFragments(7));
        Assert.Empty(model.GetCollectImageFragments(8)); // only bit 0, which is never reported
    }

    [Fact]
    public void Event_play_states_are_saved_per_event_and_a_damaged_entry_ends_the_reading()
    {
        var model = Model;
        model.SetGamePlayStateEvent(5, "3*1*7");
        model.SetGamePlayStateEvent(9, "2*0*4");
        // A second state for event 5 replaces the first in its place, so the entry stays ahead of
        // event 9.
        model.SetGamePlayStateEvent(5, "4*2*8");
        Assert.Equal("5_4*2*8^9_2*0*4^", Store.GetStringForKey("id_68", ""));

        // Shows three rules at once: of two entries for event 5 the first wins, an empty entry is
        // passed over, and one without an underscore stops the reading, so event 7 is never
        // reached and reads as empty text.
        Store.SetStringForKey("id_68", "5_a^5_b^^6_c^oops^7_d^");
        model.CheckGamePlayStateEvent();
        Assert.Equal(("a", "c", ""), (model.GetGamePlayStateEvent(5), model.GetGamePlayStateEvent(6), model.GetGamePlayStateEvent(7)));
    }

    [Fact]
    public void Restarting_the_headless_game_keeps_coins_level_and_boosters()
    {
        var facade = GameStateSandbox.Facade;
        _ = Model;
        facade.SendNotification(ApplicationFacade.CMD_COIN_CHANGE, 145);
        facade.SendNotification(ApplicationFacade.CMD_GAMEPROPS_HIT_CHANCE_CHANGE, 2);
        facade.SendNotification(ApplicationFacade.CMD_GAMEPROPS_SHUFFLE_CHANCE_CHANGE_BOTTOM_VIDEO, 4);
        facade.SendNotification(ApplicationFacade.CMD_GAMEPROPS_BACK_CHANCE_CHANGE, -1);
        facade.SendNotification(ApplicationFacade.CMD_STAR_CHANGE, 9);
        Model.CurLevel = 12;
        Model.SetSelectImage(2, true);

        // Everything checked afterwards has to come back from the save: 300 + 145 = 445 coins, and
        // boosters 1 + 2 = 3, 1 + 4 = 5 and 1 - 1 = 0. The zero matters, since defaults applied
        // again would bring it back to 1.
        _sandbox.Restart();

        Assert.True(File.Exists(Path.Combine(_sandbox.Dir, "userdata.dat")));
        var model = Model;
        Assert.Equal((445, 12, 3, 5, 0, 9), (model.MyCoins, model.CurLevel, model.GamePropHit, model.GamePropShuffle, model.GamePropBack, model.StarCount));
        Assert.Equal(new[] { "1", "2" }, model.GetSelectImage());
        Assert.True(model.IfInMainLayer); // not a first run any more
        Assert.False(model.IfNewDay);
    }
}
