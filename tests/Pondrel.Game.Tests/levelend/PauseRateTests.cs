/*
 * Covers two dialogs met around a level: the pause and the rating prompt, each for main and event
 * levels. Rig builds the shared setting and picks the kind of level, then Pause or Rate opens the
 * dialog and waits for it to settle before a test taps. Results are read from the notifications in
 * the order sent, the analytics and native calls, and the settings store. Notification lists are
 * mostly compared whole, so an extra or repeated one fails a test as surely as a missing one.
 */
using Pondrel.Engine;
using Pondrel.Game.EventGames;
using Pondrel.Game.Framework;
using Pondrel.Game.Gameplay;
using Pondrel.Game.LevelEnd;
using Pondrel.Game.MainPage;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;

namespace Pondrel.Game.Tests.LevelEnd;

[Collection("GameState")]
public sealed class PauseRateTests
{
    /// <summary>
    /// The notifications of both kinds of level are watched together, so that one sent for the
    /// wrong kind shows up in the exact comparisons.
    /// </summary>
    private static readonly string[] Watched =
    {
        ApplicationFacade.CMD_GAMEPLAY_PAUSE, ApplicationFacade.CMD_EVENTGAME_PAUSE, ApplicationFacade.CMD_GAMEPLAY_PAUSE_REPLAY,
        ApplicationFacade.CMD_EVENTGAME_REPLAY, ApplicationFacade.CMD_PLAY_MAIN, ApplicationFacade.CMD_EVENTGAME_BACKTOMAIN,
        ApplicationFacade.CMD_GAMEPLAY_SUCCESS, ApplicationFacade.CMD_EVENTGAME_SUC_SHOWOVER,
    };

    /// <summary>The shipped forms over a level of the given kind, with the SDK facade that asks for adverts.</summary>
    private static RewardRig Rig(bool eventLevel)
    {
        var rig = new RewardRig(home: false, alsoWatched: Watched);
        var model = RewardRig.Model;
        // The game index is what tells the dialogs which kind of level lies beneath: 2 for an
        // event level, 0 for a main one.
        model.CurGameIndex = eventLevel ? 2 : 0;
        model.CurLevel = 5;
        // The dialogs' buttons depend on the shared touch gate, so each test starts with it open
        // and closes it only where that is the point.
        model.CanTouch = true;
        SesionEventManager.GetInstance();
        new Node("MySdkTool").AddComponent<MySdkTool>();
        MySdkTool.ChangeInterCd(new[] { true, true, true, true, true }, new[] { 0, 0, 0, 0, 0 });
        rig.Native.Answer("iCSIG", 1);
        return rig;
    }

    private static GamePauseLayer Pause(RewardRig rig)
    {
        var pause = rig.Open<GamePauseLayer>(GamePauseLayer.NAME);
        rig.Seconds(0.8f);
        return pause;
    }

    /// <summary>
    /// Opening sends the same notification for both kinds of level; only the closing one differs.
    /// Continue, the close button and the back key all count as a continue, with False as the body,
    /// while a replay sends its own notification in place of that one.
    /// </summary>
    [Theory]
    [InlineData(false, "continue", "CMD_GAMEPLAY_PAUSE False")]
    [InlineData(true, "continue", "CMD_EVENTGAME_PAUSE False")]
    [InlineData(false, "back", "CMD_GAMEPLAY_PAUSE False")]
    [InlineData(true, "close", "CMD_EVENTGAME_PAUSE False")]
    [InlineData(false, "replay", "CMD_GAMEPLAY_PAUSE_REPLAY")]
    [InlineData(true, "replay", "CMD_EVENTGAME_REPLAY")]
    public void The_pause_pauses_every_level_and_its_way_out_tells_the_level_it_came_from(bool eventLevel, string how, string closing)
    {
        using var rig = Rig(eventLevel);
        // Set running first, so that finding it false after the opening proves that the pause
        // stopped it.
        GamePlayLayer.tStart = true;
        var pause = Pause(rig);
        Assert.False(GamePlayLayer.tStart);
        Assert.Equal(new[] { "CMD_GAMEPLAY_PAUSE True" }, rig.SentWithBodies);

        switch (how)
        {
            case "continue": rig.Tap("Continue"); break;
            case "close": rig.Tap("CloseBt"); break;
            case "back": rig.Back(); break;
            case "replay": rig.Tap("Replay"); break;
        }
        // Later taps while it shrinks away do nothing more.
        pause.ReplayFunc();
        pause.HomeFunc();
        rig.Seconds(0.5f);
        Assert.True(pause.IsDestroyed);
        Assert.Equal(new[] { "CMD_GAMEPLAY_PAUSE True", closing }, rig.SentWithBodies);
        Assert.True(RewardRig.Model.CanTouch);
        Assert.Null(ApplicationFacade.Current.RetrieveMediator(GamePauseLayerMediator.NAME));
        // Only a replay asks for the restart advert; a continue starts the stopwatch again, a replay leaves it.
        Assert.Equal(how == "replay", rig.Analytics.Contains((23, (object?)(int)MySdkTool.INTERSTITIAL_INDEX.Restart)));
        Assert.Equal(how != "replay", GamePlayLayer.tStart);
    }

    [Theory]
    [InlineData(false, GamePlayLayer.LayerName, "CMD_PLAY_MAIN")]
    [InlineData(true, EventGameLayer.LayerName, "CMD_EVENTGAME_BACKTOMAIN")]
    public void Home_leaves_the_level_only_once_the_curtain_covers_the_screen(bool eventLevel, string levelForm, string home)
    {
        using var rig = Rig(eventLevel);
        // The level's form is shown beneath the pause so that leaving has something to close, and
        // the test can tell when that happens.
        rig.Forms.Show(levelForm);
        Pause(rig);
        rig.Tap("Home");
        // At 0.7 of the fade the level must still be there and nothing sent. The next step brings
        // the sum to 1.2 fades, past full cover, and home must have been asked for exactly once.
        rig.Seconds(GameChangeLayer.FadeSeconds * 0.7f);
        Assert.DoesNotContain(home, rig.Sent);
        Assert.True(rig.IsOpen(levelForm));
        rig.Seconds(GameChangeLayer.FadeSeconds * 0.5f);
        Assert.Equal(1, rig.Sent.Count(n => n == home));
        Assert.False(rig.IsOpen(levelForm));
        // The event host goes; the play screen stays cached for the next level.
        Assert.Equal(eventLevel, rig.Forms.UI.GetCachedForm(levelForm) == null);
    }

    [Fact]
    public void An_event_hint_while_a_curtain_runs_hands_the_collection_back_but_stays_in_the_level()
    {
        using var rig = Rig(eventLevel: false);
        var pause = Pause(rig);
        rig.Tap("Theme");
        rig.Frames(2);
        Assert.Equal(GamePauseLayer.CollectionShowIndex, rig.Shown<GameMainPageShowThemeLayer>(RewardRig.Collection)!.ShowIndex);
        Assert.False(pause.IsDestroyed);

        // A closed gate plays the part of the running curtain. The collection is closed all the
        // same, but the way home is refused.
        RewardRig.Model.CanTouch = false;
        ApplicationFacade.Current.SendNotification(ApplicationFacade.EVENT_HIT_NORMAL_GAME_TO_MAIN);
        // Two seconds is the same wait that is enough for the way home below, so finding no
        // notification here means refused and not merely late.
        rig.Seconds(2f);
        Assert.Null(rig.Forms.UI.GetCachedForm(RewardRig.Collection));
        Assert.False(pause.IsDestroyed);
        Assert.DoesNotContain(ApplicationFacade.CMD_PLAY_MAIN, rig.Sent);

        RewardRig.Model.CanTouch = true;
        ApplicationFacade.Current.SendNotification(ApplicationFacade.EVENT_HIT_NORMAL_GAME_TO_MAIN);
        rig.Seconds(2f);
        Assert.Contains(ApplicationFacade.CMD_PLAY_MAIN, rig.Sent);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void The_switches_show_the_settings_and_write_them_back(bool eventLevel, int music)
    {
        using var rig = Rig(eventLevel);
        var store = RewardRig.Store;
        // Sound is the only setting stored as off, so exactly one switch may show off; music and
        // notifications are not written here and must show on.
        store.SetBoolForKey(GameDef.SOUND_STATE, false);
        store.SetBoolForKey(GameDef.VIBRATE_STATE, true);
        var pause = Pause(rig);
        ControlSwitch Switch(string name) => RewardRig.Find(pause, name)!.GetComponent<ControlSwitch>()!;
        Assert.Equal(new[] { true, false, true, true }, GamePauseLayer.Switches.Select(s => Switch(s.Switch).SwitchOn));

        // Waits out the switch's glide plus 0.1 s, so that a second flip of the same switch does
        // not land while it is still moving.
        void Flip(string name)
        {
            rig.Tap(RewardRig.Find(pause, name)!.Find("bt")!);
            rig.Seconds(ControlSwitch.GlideSeconds + 0.1f);
        }
        Flip("MusicSwitch");
        // Each read passes the opposite of the expected value as its default, so a setting that
        // was never written fails the test instead of passing by its default.
        Assert.False(store.GetBoolForKey(GameDef.MUSIC_STATE, true));
        Flip("MusicSwitch");
        Assert.True(store.GetBoolForKey(GameDef.MUSIC_STATE, false));
        // Music has just been switched on again, and the id then playing depends on the level: 1
        // in a main level, 0 in an event level.
        Assert.Equal(music, AudioHelper.GetInstance().mCurAudioId);

        Flip("SoundSwitch");
        Assert.True(store.GetBoolForKey(GameDef.SOUND_STATE, false));
        // Counted beforehand, because only calls caused by switching notifications off may satisfy
        // the comparison below.
        int cancels = rig.Native.Calls.Count(c => c.Code == "ccNcaBI");
        Flip("NotiSwitch");
        Assert.False(store.GetBoolForKey(GameDef.NOTIFIC_STATE, true));
        Assert.True(rig.Native.Calls.Count(c => c.Code == "ccNcaBI") > cancels);
    }

    [Fact]
    public void Support_opens_the_help_pages_even_while_touches_are_held()
    {
        using var rig = Rig(eventLevel: false);
        Pause(rig);
        // With the gate closed, support must still answer, while the theme button, tapped next,
        // must not open the collection; the pair shows that support alone passes by the gate here.
        RewardRig.Model.CanTouch = false;
        rig.Tap("Email");
        Assert.Contains((53, (object?)GamePauseLayer.SupportFromPause), rig.Analytics);
        rig.Tap("Theme");
        rig.Frames(2);
        Assert.False(rig.IsOpen(RewardRig.Collection));
    }

    // ---------- the rating prompt ----------

    private static GameRateLayer Rate(RewardRig rig, int popIndex = 0)
    {
        var rate = rig.Open<GameRateLayer>(GameRateLayer.NAME, f => (f.IfGameSuc, f.PopIndex) = (true, popIndex));
        rig.Seconds(0.6f);
        return rate;
    }

    /// <summary>
    /// Three stars or fewer, even none, lead to the mail prompt; four or more go straight on with
    /// the chain. The last star tapped counts, so "5,2" submits 2 and "2,5" submits 5. Leaving by
    /// "later" or the back key rates nothing, whatever is lit.
    /// </summary>
    [Theory]
    [InlineData(false, "", "submit", 0, "mail")]
    [InlineData(false, "3", "submit", 3, "mail")]
    [InlineData(false, "4", "submit", 4, "CMD_GAMEPLAY_SUCCESS 1")]
    [InlineData(false, "5,2", "submit", 2, "mail")]
    [InlineData(true, "2,5", "submit", 5, "CMD_EVENTGAME_SUC_SHOWOVER 1")]
    [InlineData(false, "5", "later", null, "CMD_GAMEPLAY_SUCCESS 1")]
    [InlineData(true, "", "back", null, "CMD_EVENTGAME_SUC_SHOWOVER 1")]
    public void Rating_submits_the_stars_last_tapped_and_goes_on_with_the_chain(bool eventLevel, string stars, string how, int? rated, string then)
    {
        using var rig = Rig(eventLevel);
        var rate = Rate(rig);
        foreach (var k in stars.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            // A lit star lies over its grey one: tap whichever shows.
            var lit = RewardRig.Find(rate, "s_" + k)!;
            rig.Tap(lit.ActiveInHierarchy ? lit : RewardRig.Find(rate, "sb_" + k)!);
        }
        // When nothing was submitted, the last star tapped still decides how many are lit: "5"
        // with "later" lights all five, and an empty list falls back to 0, none.
        int shown = rated ?? stars.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).LastOrDefault();
        Assert.Equal(Enumerable.Range(1, 5).Select(i => i <= shown), Enumerable.Range(1, 5).Select(i => RewardRig.Find(rate, "s_" + i)!.ActiveSelf));

        switch (how)
        {
            case "submit": rig.Tap("SubmitBt"); break;
            case "later": rig.Tap("NextTime"); break;
            case "back": rig.Back(); break;
        }
        rig.Frames(2);
        Assert.True(rate.IsDestroyed);
        Assert.Equal(rated != null, RewardRig.Store.GetBoolForKey(GameDef.POP_RATE, false));
        // Without a rating the query is empty and gives null, matching a null expectation; with
        // two records SingleOrDefault would throw, so a double report fails too.
        Assert.Equal(rated, rig.Analytics.Where(a => a.Id == 7).Select(a => (int?)(int)a.Value!).SingleOrDefault());
        // A comparison with null is false, so an unrated prompt expects no call here, just like a
        // low rating.
        Assert.Equal(rated >= GameRateLayer.StoreRatingFrom ? 1 : 0, rig.Native.Calls.Count(c => c.Code == "sRaAp"));
        var mail = rig.Shown<GameEmailLayer>(GameDef.UILAYER_GAMEMAIL);
        Assert.Equal(then == "mail", mail != null);
        if (then == "mail")
        {
            // The mail prompt goes on with the chain when it closes.
            Assert.Empty(rig.SentWithBodies);
            rig.Tap(RewardRig.Find(mail!, "CloseBt")!);
            rig.Frames(2);
            // The mail prompt continues with 2 where the rating prompt itself sends 1. The rows
            // leading here are all main levels, so the main level's notification is the one
            // expected.
            Assert.Equal(new[] { "CMD_GAMEPLAY_SUCCESS 2" }, rig.SentWithBodies);
        }
        else Assert.Equal(new[] { then }, rig.SentWithBodies);
    }

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(4, 1f)]
    public void After_the_piggy_bank_the_prompt_shows_without_fading_in(int popIndex, float alpha)
    {
        using var rig = Rig(eventLevel: false);
        var rate = rig.Forms.UI.ShowUIForms(GameRateLayer.NAME, GameDef.UILAYER_PATH_LAYER_1)!.GetComponent<GameRateLayer>()!;
        // Set before the first frame runs, since the form's start decides on the fade; after one
        // frame the alpha is still 0 for an ordinary opening and already 1 for index 4.
        rate.PopIndex = popIndex;
        rig.Frames(1);
        Assert.Equal(alpha, DialogPopUp.Group(rate.Node).Alpha, 2);
    }
}
