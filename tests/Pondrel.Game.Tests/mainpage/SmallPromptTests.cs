/*
 * Drives the follow, low-memory and message popups from their shipped templates, and in a second
 * class plays a whole won level that leads into the follow prompt. The popup tests open a form
 * through the rig, let game time run, tap nodes found by name, and then read the store, the native
 * calls and the notifications gathered by _sent. Those notifications are how a closed prompt hands
 * control on, so the tests check both that they wait for the form to go and that they come once.
 * Both classes share the GameState collection because they use process-wide singletons, and xUnit
 * runs the tests of one collection one after another.
 */
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Gameplay;
using Pondrel.Game.MainPage;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;
using Pondrel.Game.Tests.App;
using Pondrel.Game.Tests.Framework;
using Pondrel.Game.Tests.LevelEnd;

namespace Pondrel.Game.Tests.MainPage;

/// <summary>The follow-us prompt, the low-memory warning and the message window, from their shipped templates.</summary>
[Collection("GameState")]
public sealed class SmallPromptTests : IDisposable
{
    /// <summary>
    /// These are the notifications the recorder is given, so an empty Sent speaks for these three
    /// names and not for everything a form may send.
    /// </summary>
    private static readonly string[] Watched =
    {
        ApplicationFacade.CMD_GAMEPLAY_SUCCESS, ApplicationFacade.CMD_EVENTGAME_SUC_SHOWOVER, ApplicationFacade.CMD_MAIN_POP_CHECK_LAYER_CLOSE,
    };

    /// <summary>
    /// Field initialisers run before the constructor body, so the rig is already built when the
    /// constructor asks for the facade and registers the recorder on it.
    /// </summary>
    private readonly LevelWonRig _rig = new();
    private readonly RecordingMediator _sent = new("PromptWatch", null, Watched);

    public SmallPromptTests()
    {
        ApplicationFacade.GetInstance()!.RegisterMediator(_sent);
        // The assertions compare displayed English text such as "Join us", so the language must be
        // loaded before a form opens.
        LauguageMgr.GetInstance().LoadLauguageCache((int)GameLauguage.EN);
    }

    public void Dispose()
    {
        ApplicationFacade.GetInstance()?.RemoveMediator("PromptWatch");
        // Forgets the language service so that the English texts loaded by the constructor do not
        // carry over into another test.
        GameServices.Current.Forget(typeof(LauguageMgr));
        _rig.Dispose();
    }

    /// <summary>
    /// Turns each notification into one comparable string: body 5 gives "NAME 5", and a null body
    /// gives the name alone.
    /// </summary>
    private List<string> Sent => _sent.Received.Select(n => n.Body == null ? n.Name : n.Name + " " + n.Body).ToList();

    /// <summary>
    /// Runs 0.8 seconds of game time after opening, so a test acts on a form that has had time to
    /// appear rather than in its first frame.
    /// </summary>
    private T Open<T>(string name, Action<T>? inputs = null) where T : BaseUIForm
    {
        var form = _rig.Forms.Open(name, inputs);
        _rig.Seconds(0.8f);
        return form;
    }

    private static Node Child(BaseUIForm form, string name) => SceneHelper.FindTheChildNode(form.Node, name)!;

    /// <summary>
    /// The word "back" means the back key; any other value is taken as the name of the node to tap.
    /// </summary>
    private void Act(BaseUIForm form, string how)
    {
        if (how == "back") _rig.Back();
        else _rig.Tap(Child(form, how));
    }

    private int NativeCalls(string code) => _rig.Native.Calls.Count(c => c.Code == code);

    /// <summary>
    /// The form counts its own showing first: 2 earlier showings make this the third and hide the
    /// offer, while 3 make it the fourth and show it.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(7, true)]
    public void The_follow_prompt_offers_do_not_remind_me_from_its_fourth_showing(int shownBefore, bool offered)
    {
        LevelWonRig.Store.SetIntForKey(GameDef.FACEBOOK_REMIND, shownBefore);
        var form = Open<GameFacebookLayer>(GameDef.UILAYER_GAMEFACEBOOKLAYER);

        Assert.Equal(shownBefore + 1, LevelWonRig.Store.GetIntForKey(GameDef.FACEBOOK_REMIND, 0));
        Assert.Equal(offered, Child(form, "NoRemind").ActiveSelf);
        Assert.Equal("Join us", _rig.TextOf(form.Node, "Root/TitleBg/Title"));
        Assert.Equal("Follow", _rig.TextOf(form.Node, "Root/OKBt/OKStr"));
        Assert.Equal("Don't remind me", _rig.TextOf(form.Node, "Root/NoRemind"));
        // The lights turn, the second the other way.
        Assert.True(Child(form, "guang1").LocalRotation > 0);
        Assert.True(Child(form, "guang2").LocalRotation < 0);
    }

    [Fact]
    public void Ticking_do_not_remind_me_twice_leaves_it_off_and_the_prompt_up()
    {
        // Five earlier showings put this one past the threshold, so the reminder row is on offer
        // and can be tapped.
        LevelWonRig.Store.SetIntForKey(GameDef.FACEBOOK_REMIND, 5);
        var form = Open<GameFacebookLayer>(GameDef.UILAYER_GAMEFACEBOOKLAYER);
        var tick = Child(form, "Icon");

        _rig.Tap(Child(form, "NoRemindBt"));
        Assert.True(LevelWonRig.Store.GetBoolForKey(GameDef.NOT_FACEBOOK, false));
        Assert.True(tick.ActiveSelf);
        _rig.Tap(Child(form, "NoRemindBt"));
        // The fallback is the opposite of the expected value, so a key that was never written
        // would fail here instead of passing by default.
        Assert.False(LevelWonRig.Store.GetBoolForKey(GameDef.NOT_FACEBOOK, true));
        Assert.False(tick.ActiveSelf);

        // Half a second is longer than the 0.3 seconds in which the closing tests see the form go,
        // so a close started by the tick would show.
        _rig.Seconds(0.5f);
        Assert.True(_rig.Forms.IsOpen(GameDef.UILAYER_GAMEFACEBOOKLAYER));
        Assert.Empty(Sent);
    }

    [Theory]
    [InlineData("OKBt", 1, true)]
    [InlineData("CloseBt", 1, false)]
    [InlineData("back", 1, false)]
    [InlineData("OKBt", 2, true)]
    [InlineData("CloseBt", 2, false)]
    public void The_follow_prompt_goes_once_and_then_the_won_levels_end_follows(string how, int gameIndex, bool opensPage)
    {
        LevelWonRig.Model.CurGameIndex = gameIndex;
        var form = Open<GameFacebookLayer>(GameDef.UILAYER_GAMEFACEBOOKLAYER);

        Act(form, how);
        // A second press while it shrinks is not taken.
        _rig.Tap(Child(form, "OKBt"));
        _rig.Tap(Child(form, "CloseBt"));
        // No game time has been run since the press, so the next step must not have been announced
        // while the form is still shrinking.
        Assert.Empty(Sent);
        _rig.Seconds(0.3f);

        Assert.False(_rig.Forms.IsOpen(GameDef.UILAYER_GAMEFACEBOOKLAYER));
        string next = gameIndex == 2 ? ApplicationFacade.CMD_EVENTGAME_SUC_SHOWOVER : ApplicationFacade.CMD_GAMEPLAY_SUCCESS;
        // Comparing the whole list also proves that the two extra taps added no second
        // notification. Game index 2 selects the event game's own success notification.
        Assert.Equal(new[] { next + " 5" }, Sent);
        // In the OKBt cases the button is tapped twice, yet the page must open once; closing by
        // the other ways neither opens it nor marks the prompt as followed.
        Assert.Equal(opensPage ? 1 : 0, NativeCalls("QVFB"));
        Assert.Equal(opensPage, LevelWonRig.Store.GetBoolForKey(GameDef.POP_FACEBOOK, false));
    }

    [Theory]
    [InlineData("OkBt")]
    [InlineData("CloseBt")]
    [InlineData("back")]
    public void The_low_memory_warning_lets_the_home_queue_go_on_once_it_has_gone(string how)
    {
        var form = Open<GameOutOfMemLayer>(GameDef.UILAYER_GAMEOUTOFMEMLAYER);
        Assert.Equal("Oops!", _rig.TextOf(form.Node, "Root/TitleBg/Title"));
        Assert.StartsWith("Your device is running low on memory.", _rig.TextOf(form.Node, "Root/Tips"));

        // Ticking the reminder box only saves the choice and shows the icon; the form stays up and
        // still has to be closed by one of the three ways.
        _rig.Tap(Child(form, "NoRemindBt"));
        Assert.True(LevelWonRig.Store.GetBoolForKey(GameDef.NOT_REMIND_MEMORY, false));
        Assert.True(Child(form, "Icon").ActiveSelf);

        Act(form, how);
        // A further press during closing must not send a second notification, which the
        // one-element list below confirms.
        _rig.Tap(Child(form, "OkBt"));
        Assert.Empty(Sent);
        _rig.Seconds(0.3f);
        Assert.False(_rig.Forms.IsOpen(GameDef.UILAYER_GAMEOUTOFMEMLAYER));
        Assert.Equal(new[] { ApplicationFacade.CMD_MAIN_POP_CHECK_LAYER_CLOSE }, Sent);
    }

    [Fact]
    public void The_message_window_takes_its_openers_settings()
    {
        // Each callback adds an entry here, so the list shows which ones ran and in what order.
        var order = new List<string>();
        var form = Open<GameTipWindowLayer>(GameDef.UILAYER_GAMETIPWINDOWLAYER, w =>
        {
            w.titleStr = "mem_opps";
            w.contentStr = "mem_mem";
            w.buttonStr = "bt_ok";
            w.ifShowCloseBt = true;
            w.ySize = 900;
            w.OkButtonAction = () => order.Add("ok");
            w.CloseAction = () => order.Add("close");
            // Captures the text at the moment of the call, which is what lets the test tell
            // whether the message was already set.
            w.TextComponentFix = tips => order.Add("fix:" + tips.Value);
        });
        Assert.Equal(900, form.ImageObj!.Size.Y);
        Assert.Equal("Oops!", _rig.TextOf(form.Node, "Root/BgImage/TitleBg/Title"));
        Assert.Equal("OK", _rig.TextOf(form.Node, "Root/BgImage/OkBt/OkStr"));
        Assert.StartsWith("Your device", _rig.TextOf(form.Node, "Root/BgImage/Tips"));
        Assert.True(Child(form, "CloseBt").ActiveSelf);
        // The fix had the field before the message was set.
        Assert.DoesNotContain("Your device", Assert.Single(order));

        // The back key does not close this window, unlike the two prompts tested above.
        _rig.Back();
        Assert.True(_rig.Forms.IsOpen(GameDef.UILAYER_GAMETIPWINDOWLAYER));
        _rig.Tap(Child(form, "CloseBt"));
        _rig.Seconds(0.3f);
        // Skips the "fix:" entry made while opening; what remains shows that the close button ran
        // CloseAction and not OkButtonAction.
        Assert.Equal(new[] { "close" }, order.Skip(1));
        Assert.False(_rig.Forms.IsOpen(GameDef.UILAYER_GAMETIPWINDOWLAYER));

        // By default OK runs its action and closes; the window reports nothing to the home queue.
        form = Open<GameTipWindowLayer>(GameDef.UILAYER_GAMETIPWINDOWLAYER, w => w.OkButtonAction = () => order.Add("ok"));
        Assert.False(Child(form, "CloseBt").ActiveSelf);
        _rig.Tap(Child(form, "OkBt"));
        _rig.Seconds(0.3f);
        Assert.Equal("ok", order[^1]);
        Assert.False(_rig.Forms.IsOpen(GameDef.UILAYER_GAMETIPWINDOWLAYER));
        Assert.Empty(Sent);
    }
}

/// <summary>A won level on the play screen with the shipped forms, on a day the follow-us prompt is due.</summary>
[Collection("GameState")]
public sealed class FollowPromptRoadTests
{
    [Fact]
    public void A_level_won_from_level_8_on_shows_the_follow_prompt_and_then_the_win_form()
    {
        TestLog.ExpectErrors("FirebaseConfigHelper: no item");
        using var scope = QVSDK.UseScopedPlatform(new RecordingNativePlatform());
        // Winning level 8 makes level 9 the current one; the rating prompt was answered long ago.
        using var rig = new Gameplay.PlayRig(8, Gameplay.BoardFixtures.Rect(6, 1), _ =>
        {
            // Marks the rating prompt as already shown, so that it does not take the follow
            // prompt's place after the win.
            GameStateSandbox.Store.SetBoolForKey(GameDef.POP_RATE, true);
            GameStateSandbox.Store.SetBoolForKey(GameDef.IF_FIRST_ADDSEAT, true); // past the extra-slot tutorial
        });
        using (rig.UseShippedForms())
        {
            if (GameStateSandbox.Model.PigPackStateInfoDic.TryGetValue(11, out var pig)) pig.State = 0;
            SesionEventManager.GetInstance();
            var sdk = new Node("MySdkTool").AddComponent<MySdkTool>();
            rig.Frames(1);
            // Set once the component has had a frame and just before the win, since this flag
            // makes the prompt due; showing the prompt must turn it off again.
            sdk.TodayPopFacebook = true;
            rig.WinByTaps();

            rig.Seconds(3.5f);

            var ui = UIManager.GetInstance();
            var prompt = ui.GetCachedForm(GameDef.UILAYER_GAMEFACEBOOKLAYER);
            Assert.NotNull(prompt);
            Assert.True(prompt!.Node.ActiveInHierarchy);
            Assert.False(sdk.TodayPopFacebook);
            // The win form must not exist yet: it is opened only after the prompt has closed and
            // sent its success notification.
            Assert.Null(ui.GetCachedForm(GamePlayLayer.WinForm));

            rig.Host.Tap(SceneHelper.FindTheChildNode(prompt.Node, "CloseBt")!);
            rig.Seconds(0.5f);

            // Filters everything received since the rig began, so a success sent before the prompt
            // closed, or sent twice, would fail here.
            Assert.Equal(new object?[] { GameFacebookLayer.SuccessBody },
                rig.Watch.Received.Where(n => n.Name == ApplicationFacade.CMD_GAMEPLAY_SUCCESS).Select(n => n.Body));
            Assert.True(ui.GetCachedForm(GamePlayLayer.WinForm)?.Node.ActiveInHierarchy);
        }
    }
}
