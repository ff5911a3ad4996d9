/*
 * Drives the gift-bag pop-up through its own buttons and checks the grants, the saved claim state
 * and the closing. Each test writes its step rows as CSV text; Open packs them into an archive,
 * registers bag 7 with its data and controller, shows the form and returns its layer. The tests
 * then invoke Button.OnClick and move time on through _rig, since locks and closing need frames or
 * seconds to finish. Grants are seen as notifications caught by _watch, and Sent empties that
 * list, so each check covers what came since the one before. The managers and the facade are
 * shared singletons, which is why Dispose undoes the registrations.
 */
using Pondrel.Engine;
using Pondrel.Game.Events;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Tests.App;
using Pondrel.Game.Tests.Framework;
using GiftLanguage = Pondrel.Game.EventGiftbag.LanguageType;

namespace Pondrel.Game.Tests.Events;

/// <summary>A bag's pop-up from a small archive: the pop-up, a row and an item template, the texts and the steps.</summary>
[Collection("GameState")]
public sealed class GiftbagPopUpTests : IDisposable
{
    private const int Bag = 7;
    private const string Archive = "giftbag_7";

    private readonly FormsRig _rig = new();
    private readonly NetClock _clock = new(new DateTime(2024, 3, 5, 12, 0, 0, DateTimeKind.Utc));
    /// <summary>
    /// Notifications other than these seven are not recorded, so an empty Sent() speaks for these
    /// names alone.
    /// </summary>
    private readonly RecordingMediator _watch = new("GiftbagPopUpWatch", null,
        ApplicationFacade.CMD_COIN_CHANGE, ApplicationFacade.CMD_GAMEPROPS_HIT_CHANCE_CHANGE, ApplicationFacade.CMD_GAMEPROPS_BACK_CHANCE_CHANGE,
        ApplicationFacade.CMD_GAMEPROPS_SHUFFLE_CHANCE_CHANGE, ApplicationFacade.CMD_IMAGE_UNLOCK, ApplicationFacade.CMD_THEME_UNLOCK,
        ApplicationFacade.CMD_MAIN_POP_CHECK_LAYER_CLOSE);
    private readonly GameGiftbagRun _run;

    public GiftbagPopUpTests()
    {
        GameStateSandbox.Facade.RegisterMediator(_watch);
        _run = new Node("GameGiftbagRun").AddComponent<GameGiftbagRun>();
    }

    /// <summary>
    /// The clock and the rig go last, in the reverse order of their creation, after the mediator
    /// and the archive that were set up on top of them.
    /// </summary>
    public void Dispose()
    {
        GameStateSandbox.Facade.RemoveMediator(_watch.MediatorName);
        AssetManager.GetInstance().DisposeSingleAb(Archive);
        _clock.Dispose();
        _rig.Dispose();
    }

    /// <summary>Opens a bag with these step rows and its pop-up; the archive has no pictures, whose lookups are logged.</summary>
    private EventGiftbagLayer_0 Open(string steps)
    {
        TestLog.ExpectErrors("tmpTResources==null");
        var path = Path.Combine(Path.GetTempPath(), "pondrel-giftbag-" + Guid.NewGuid().ToString("N"));
        File.WriteAllBytes(path, GiftbagFixture.Archive(Archive, steps));
        // The load is synchronous, so the temporary file can be deleted at once, even when loading
        // throws; later lookups go by the archive name.
        try { AssetManager.GetInstance().SingleABLoaderSync(Archive, path, null, null); }
        finally { File.Delete(path); }

        var data = new GiftBagConfigData(GiftbagFixture.Row(Bag));
        // The bag's data is registered under its id before the archive's tables are parsed for
        // that id, and its time state is set before the pop-up is asked for.
        EventGiftbagManager.GetInstance().mConfigDataDic.Add(Bag, data);
        EventGiftbagManager.GetInstance().ParseAbConfig(Archive, Bag);
        data.InitTimeState();
        data.RefreshTimeState();
        _run.mGiftbagRunDic[Bag] = new EventGiftOneRun(Bag);
        _run.ShowEventGiftLayer(Bag);
        // The form is not looked up until two frames have run, which give it time to be created
        // and started.
        _rig.Frames(2);
        var layer = _rig.UI.GetCachedForm(GameGiftbagRun.GiftForm)?.Node.GetComponent<EventGiftbagLayer_0>();
        Assert.NotNull(layer);
        return layer!;
    }

    private static Node Row(EventGiftbagLayer_0 layer, int i) => layer.mRewardObjs[i];
    private static Node In(Node node, string name) => SceneHelper.FindTheChildNode(node, name)!;
    private static SkeletonAnimation Lock(EventGiftbagLayer_0 layer, int row, string button) => In(In(Row(layer, row), button), "suo").GetComponent<SkeletonAnimation>()!;
    /// <summary>
    /// Inactive texts are counted too, and each refused click leaves its own hint, so two refusals
    /// give 2.
    /// </summary>
    private int Hints(string text) => _rig.UI.Node.GetComponentsInChildren<Text>(true).Count(t => t.Value == text);
    /// <summary>
    /// A notification without a body leaves a trailing space, as in "CMD_MAIN_POP_CHECK_LAYER_CLOSE
    /// ". Reading also clears the list, so a second call returns just what is new.
    /// </summary>
    private string[] Sent() { var s = _watch.Received.Select(n => n.Name + " " + n.Body).ToArray(); _watch.Received.Clear(); return s; }

    [Fact]
    public void Only_the_first_step_of_a_chain_can_be_taken_and_taking_it_unlocks_the_next_after_its_animation()
    {
        TestLog.ExpectErrors(KnownErrors.NoFormArchives);
        // The ninth column picks the button: 1 gives freeBtn, 2 buyBtn with the price as its
        // label, and 3 videlBtn labelled WATCH.
        var layer = Open("1,,,100,0,0,0,0,1,0,0\n2,$1.99,pondrelapp.giftbag,500,0,0,0,0,2,0,0\n3,,,50,0,0,0,0,3,0,0\n");
        Assert.Equal(3, layer.mRewardObjs.Count);
        Assert.True(In(Row(layer, 0), "freeBtn").ActiveSelf);
        Assert.Equal(("$1.99", "WATCH"), (In(In(Row(layer, 1), "buyBtn"), "Text").GetComponent<Text>()!.Value, In(In(Row(layer, 2), "videlBtn"), "Text").GetComponent<Text>()!.Value));
        Assert.True(In(In(Row(layer, 1), "buyBtn"), "suo").ActiveSelf); // locked

        // Buy and video before their turn: refused with the hint, nothing granted.
        In(Row(layer, 1), "buyBtn").GetComponent<Button>()!.OnClick.Invoke();
        In(Row(layer, 2), "videlBtn").GetComponent<Button>()!.OnClick.Invoke();
        Assert.Equal(2, Hints("Take the step before first"));
        Assert.Equal(("bukai", "bukai"), (Lock(layer, 1, "buyBtn").GetCurrent(0)?.AnimationName, Lock(layer, 2, "videlBtn").GetCurrent(0)?.AnimationName));
        // Nothing was cleared since the set-up, so this also shows that opening the pop-up sent
        // none of the watched notifications.
        Assert.Empty(Sent());
        In(Row(layer, 0), "freeBtn").GetComponent<Button>()!.OnClick.Invoke();
        Assert.Equal(new[] { "CMD_COIN_CHANGE 100" }, Sent());
        // The claim is stored by zero-based position, not by step ID: the step with ID 1 is saved
        // as "*0", under a key ending in the bag id.
        Assert.Equal("*0", UserFileData.GetInstance().GetStringForKey(GameDef.KeyGiftbagClaimState + "7", ""));
        Assert.False(layer.mCanClick); // the next lock opens first
        // The times add up from the claim: at 1.6 s the lock plays "kai", at 2.2 s clicks are
        // still refused, and at 2.4 s they are accepted again.
        _rig.Seconds(1.6f);
        Assert.Equal("kai", Lock(layer, 1, "buyBtn").GetCurrent(0)?.AnimationName);
        _rig.Seconds(0.6f);
        Assert.False(layer.mCanClick);
        _rig.Seconds(0.2f);
        Assert.True(layer.mCanClick);
        Assert.True(In(In(Row(layer, 1), "buyBtn"), "star").ActiveSelf);
    }

    [Fact]
    public void Step_rows_out_of_range_are_dropped_and_each_kind_kept_is_granted_as_claimed_on_the_pop_up()
    {
        TestLog.ExpectErrors(KnownErrors.NoFormArchives);
        var warnings = new List<string>();
        // The lock keeps the list whole if a warning is written from another thread while one is
        // being added.
        void Hear(LogLevel level, string text) { if (level == LogLevel.Warning) lock (warnings) warnings.Add(text); }
        Log.Written += Hear;
        EventGiftbagLayer_0 layer;
        try
        {
            // Rows 1 to 5 each break one column: a negative coin count, the largest int as coins,
            // 1e9 hints, a negative ThemeIndex and a negative UnlockToCoin. Rows 6 to 9 are valid
            // and carry one kind of reward each, so nine rows leave four.
            layer = Open("1,,,-500,0,0,0,0,1,0,0\n2,,,2147483647,0,0,0,0,1,0,0\n3,,,0,1e9,0,0,0,1,0,0\n4,,,0,0,0,0,-3,1,0,0\n" +
                "5,,,0,0,0,0,0,1,0,-1\n6,,,100,0,0,0,0,1,0,0\n7,,,0,2,0,0,0,1,0,0\n8,,,0,0,3,0,0,1,0,0\n9,,,0,0,0,4,0,1,0,0\n");
        }
        finally { Log.Written -= Hear; }
        // Warnings that are not about a dropped row fail the pattern and are skipped; the others
        // shrink to the step ID and the column that caused the drop.
        Assert.Equal(new[] { "1 Coin", "2 Coin", "3 Hint", "4 ThemeIndex", "5 UnlockToCoin" },
            warnings.Select(w => System.Text.RegularExpressions.Regex.Match(w, @"step row '(\d+)' is dropped: (\w+)")).Where(m => m.Success).Select(m => m.Groups[1].Value + " " + m.Groups[2].Value));
        Assert.Equal(4, layer.mRewardObjs.Count);

        var store = UserFileData.GetInstance();
        var expected = new[]
        {
            ("CMD_COIN_CHANGE 100", GameDef.MYCOIN, 100), ("CMD_GAMEPROPS_HIT_CHANCE_CHANGE 2", GameDef.HIT_CHANCE, 2),
            ("CMD_GAMEPROPS_BACK_CHANCE_CHANGE 3", GameDef.BACK_CHANCE, 3), ("CMD_GAMEPROPS_SHUFFLE_CHANCE_CHANGE 4", GameDef.SHUFFLE_CHANCE, 4),
        };
        for (int i = 0; i < expected.Length; i++)
        {
            var (sent, key, amount) = expected[i];
            // The amount is compared with the balance just before the click, so the check does not
            // depend on what a new player starts with.
            int before = store.GetIntForKey(key, 0);
            In(Row(layer, i), "freeBtn").GetComponent<Button>()!.OnClick.Invoke();
            Assert.Equal(new[] { sent }, Sent());
            Assert.Equal(before + amount, store.GetIntForKey(key, 0));
            // The next step can't be clicked until its lock has opened, which takes between 2.2
            // and 2.4 seconds.
            _rig.Seconds(2.5f);
        }
    }

    [Fact]
    public void A_step_of_six_items_grants_all_six_and_the_last_claim_closes_the_bag_with_its_pop_up()
    {
        TestLog.ExpectErrors(KnownErrors.NoFormArchives);
        // Coins 100, hint 1, back 2, shuffle 3, ThemeIndex 5003 and BgIndex 9 make six rewards.
        // ThemeIndex unlocks an image and BgIndex a theme, and all six are granted although the
        // row has room to show four.
        var layer = Open("1,,,100,1,2,3,5003,1,9,0\n");
        In(Row(layer, 0), "freeBtn").GetComponent<Button>()!.OnClick.Invoke();
        Assert.Equal(new[] { "CMD_COIN_CHANGE 100", "CMD_GAMEPROPS_HIT_CHANCE_CHANGE 1", "CMD_GAMEPROPS_BACK_CHANCE_CHANGE 2",
            "CMD_GAMEPROPS_SHUFFLE_CHANCE_CHANGE 3", "CMD_IMAGE_UNLOCK 5003", "CMD_THEME_UNLOCK 9" }, Sent());
        Assert.Equal(4, In(Row(layer, 0), "reward").Children.Count); // four show
        Assert.True(EventGiftbagManager.GetInstance().IsClaimAllReward(Bag));

        layer.CloseFunc();
        Assert.Contains(ApplicationFacade.CMD_MAIN_POP_CHECK_LAYER_CLOSE + " ", Sent());
        // Closing the finished bag's pop-up also ends the bag, so after these frames both its
        // controller and its cached form are gone.
        _rig.Frames(3);
        Assert.False(_run.mGiftbagRunDic.ContainsKey(Bag));
        Assert.Null(_rig.UI.GetCachedForm(GameGiftbagRun.GiftForm));
    }

    [Theory]
    [InlineData(GiftLanguage.ES, 50)]
    [InlineData(GiftLanguage.DE, 50)]
    [InlineData(GiftLanguage.EN, 44)]
    [InlineData(GiftLanguage.JP, 44)]
    public void The_video_label_is_smaller_in_the_languages_with_long_words(GiftLanguage language, float size)
    {
        TestLog.ExpectErrors(KnownErrors.NoFormArchives);
        // The language is set before Open because the label gets its size while the pop-up is
        // built.
        EventsGiftLanguageMgr.SetLanguageType(language);
        var layer = Open("1,,,100,0,0,0,0,3,0,0\n");
        Assert.Equal(size, In(In(Row(layer, 0), "videlBtn"), "Text").GetComponent<Text>()!.FontSize);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_open_pop_up_closes_on_a_clean_up_or_when_its_bag_is_asked_to_close(bool cleanUp)
    {
        TestLog.ExpectErrors(KnownErrors.NoFormArchives);
        Open("1,,,100,0,0,0,0,1,0,0\n");
        // The flag asks for every pop-up to go, while CloseGiftPag names one bag; either way the
        // form must be gone after a single frame.
        if (cleanUp) _run.mRemoveAllPopLayer = true;
        else _run.CloseGiftPag(Bag);
        _rig.Frames(1);
        Assert.Null(_rig.UI.GetCachedForm(GameGiftbagRun.GiftForm));
        Assert.Empty(Sent()); // not a player's close: the queue is not told
    }
}
