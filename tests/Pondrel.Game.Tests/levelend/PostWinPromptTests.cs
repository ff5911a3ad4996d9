/*
 * Drives the contact and notification prompts that follow a won level, first alone on a
 * LevelWonRig and then through a played win on a PlayRig. In the rig tests Open shows a form and
 * sets IfGameSuc, a button or the back key closes it, and Ends lists the notifications that the
 * close sent to the watching mediator. The number in the body tells the prompts apart: 2 for
 * contact, 3 for notification. The facade, the language manager and UrlOpener.Handler are shared
 * state, so the constructor's changes to them are undone in Dispose.
 */
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;
using Pondrel.Game.Tests.App;
using Pondrel.Game.Tests.Framework;
using Pondrel.Game.Tests.Gameplay;

namespace Pondrel.Game.Tests.LevelEnd;

/// <summary>The contact and notification prompts of the post-win chain, from their shipped templates.</summary>
[Collection("GameState")]
public sealed class PostWinPromptTests : IDisposable
{
    /// <summary>
    /// Both possible ends are watched, so a prompt that sends the wrong one, or sends both, fails
    /// the exact comparison against Ends.
    /// </summary>
    private static readonly string[] ChainEnds = { ApplicationFacade.CMD_GAMEPLAY_SUCCESS, ApplicationFacade.CMD_EVENTGAME_SUC_SHOWOVER };

    private readonly LevelWonRig _rig = new();
    private readonly RecordingMediator _chain = new("ChainWatch", null, ChainEnds);
    private readonly List<string> _opened = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the handler as it was
    /// before the constructor replaces it.
    /// </summary>
    private readonly Action<string>? _oldOpener = UrlOpener.Handler;

    public PostWinPromptTests()
    {
        ApplicationFacade.GetInstance()!.RegisterMediator(_chain);
        UrlOpener.Handler = _opened.Add;
        // The tests compare English texts, so the language has to be loaded before a form is
        // opened.
        LauguageMgr.GetInstance().LoadLauguageCache((int)GameLauguage.EN);
    }

    public void Dispose()
    {
        UrlOpener.Handler = _oldOpener;
        ApplicationFacade.GetInstance()?.RemoveMediator("ChainWatch");
        GameServices.Current.Forget(typeof(LauguageMgr));
        _rig.Dispose();
    }

    /// <summary>
    /// Rebuilt from the mediator's record at each read. As the texts join name and body in order of
    /// arrival, comparing with a one-element array also proves that nothing was sent twice.
    /// </summary>
    private List<string> Ends => _chain.Received.Select(n => n.Name + " " + n.Body).ToList();

    /// <summary>
    /// Shows the form and marks whether it belongs to the post-win chain; with afterWin false, a
    /// close sends no end notification. The flag is set before time runs on, and the 0.8 s pass
    /// before the test gets the form to press.
    /// </summary>
    private T Open<T>(string name, bool afterWin) where T : PostWinPrompt
    {
        var node = _rig.UI.ShowUIForms(name, GameDef.UILAYER_PATH_LAYER_1);
        Assert.NotNull(node);
        var form = node!.GetComponent<T>()!;
        form.IfGameSuc = afterWin;
        _rig.Seconds(0.8f);
        return form;
    }

    private Node Child(BaseUIForm form, string name) => SceneHelper.FindTheChildNode(form.Node, name)!;

    /// <summary>
    /// Being in the cache is not enough: the node must also be active in the hierarchy. A form that
    /// is not cached gives false instead of an exception.
    /// </summary>
    private bool IsUp(string name) => _rig.UI.GetCachedForm(name) is { } f && f.Node.ActiveInHierarchy;

    [Theory]
    [InlineData("SubmitBt", 0, true)]
    [InlineData("CloseBt", 0, false)]
    [InlineData("back", 0, false)]
    [InlineData("CloseBt", 2, false)]
    public void The_contact_prompt_closes_at_once_and_goes_on_with_two(string how, int gameIndex, bool mails)
    {
        // The index picks the end notification: 2 leads to the event game's, 0 to the ordinary
        // one.
        LevelWonRig.Model.CurGameIndex = gameIndex;
        // This answer comes back in the mail link, which is why the link is searched below for a
        // name with 2.0.1 in it.
        _rig.Native.Answer("QVgVeN", "2.0.1");
        var form = Open<GameEmailLayer>(GameDef.UILAYER_GAMEMAIL, afterWin: true);
        Assert.Equal("Write to us", _rig.TextOf(form.Node, "Root/TitleBg/Title"));
        Assert.Equal("Email us", _rig.TextOf(form.Node, "Root/SubmitBt/SubStr"));

        if (how == "back") _rig.Back(); else _rig.Tap(Child(form, how));
        // One frame is enough here, because this prompt goes away without the closing fade that
        // the notification prompt has.
        _rig.Frames(1);

        Assert.False(IsUp(GameDef.UILAYER_GAMEMAIL));
        string end = gameIndex == 2 ? ApplicationFacade.CMD_EVENTGAME_SUC_SHOWOVER : ApplicationFacade.CMD_GAMEPLAY_SUCCESS;
        Assert.Equal(new[] { end + " 2" }, Ends);
        Assert.Equal(mails ? 1 : 0, _opened.Count(u => u.Contains("Pondrel_windows_2.0.1_FeedBack")));
    }

    [Fact]
    public void The_notification_prompt_ticks_do_not_remind_and_stays_open()
    {
        var form = Open<GameNotifyLayer>(GameDef.UILAYER_GAMENOTIFY, afterWin: true);
        var check = Child(form, "Icon");
        Assert.False(check.ActiveSelf);
        Assert.Equal("Allow notifications so Pondrel can tell you when your daily rewards are ready.", _rig.TextOf(form.Node, "Root/Tip"));

        _rig.Tap(Child(form, "NoRemindBt"));
        // The default passed in is the opposite of the expected value, here and after the second
        // tap, so a key that was not written fails the check instead of passing by its default.
        Assert.True(LevelWonRig.Store.GetBoolForKey(GameDef.NOT_REMIND_NOTIF, false));
        Assert.True(check.ActiveSelf);
        _rig.Tap(Child(form, "NoRemindBt"));
        Assert.False(LevelWonRig.Store.GetBoolForKey(GameDef.NOT_REMIND_NOTIF, true));
        Assert.False(check.ActiveSelf);

        Assert.True(IsUp(GameDef.UILAYER_GAMENOTIFY));
        // Ticking the box is not a close, so the chain must not move on yet.
        Assert.Empty(Ends);
    }

    [Theory]
    [InlineData("ApplyBt", 0, true)]
    [InlineData("OkBt", 0, false)]
    [InlineData("back", 2, false)]
    public void The_notification_prompt_goes_on_with_three_as_it_starts_to_close(string how, int gameIndex, bool settings)
    {
        LevelWonRig.Model.CurGameIndex = gameIndex;
        var form = Open<GameNotifyLayer>(GameDef.UILAYER_GAMENOTIFY, afterWin: true);

        if (how == "back") _rig.Back(); else _rig.Tap(Child(form, how));

        string end = gameIndex == 2 ? ApplicationFacade.CMD_EVENTGAME_SUC_SHOWOVER : ApplicationFacade.CMD_GAMEPLAY_SUCCESS;
        // Checked before the test runs any closing time: the chain goes on at the start of the
        // fade, not at its end.
        Assert.Equal(new[] { end + " 3" }, Ends);
        // The ApplyBt row expects this native call once; closing by OkBt or the back key must not
        // make it.
        Assert.Equal(settings ? 1 : 0, _rig.Native.Calls.Count(c => c.Code == "QVGTSe"));
        // It fades and shrinks for 0.2 s, then it is gone.
        Assert.True(IsUp(GameDef.UILAYER_GAMENOTIFY));
        _rig.Seconds(0.3f);
        Assert.False(IsUp(GameDef.UILAYER_GAMENOTIFY));
        // Checked again after the fade, since the end of the closing animation must not send the
        // notification a second time.
        Assert.Single(Ends);
    }

    [Fact]
    public void Prompts_opened_outside_a_win_close_without_going_on()
    {
        var mail = Open<GameEmailLayer>(GameDef.UILAYER_GAMEMAIL, afterWin: false);
        _rig.Tap(Child(mail, "CloseBt"));
        var notify = Open<GameNotifyLayer>(GameDef.UILAYER_GAMENOTIFY, afterWin: false);
        _rig.Tap(Child(notify, "OkBt"));
        _rig.Seconds(0.3f);
        // The mediator keeps its record for the whole test, so this one check covers the closes of
        // both prompts.
        Assert.Empty(Ends);
        Assert.False(IsUp(GameDef.UILAYER_GAMENOTIFY));
    }

    /// <summary>
    /// Answer 1 returns 1 and opens nothing, while 0 and 2 both return 2 and open the prompt.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(0, true)]
    [InlineData(2, true)]
    public void The_permission_check_opens_the_prompt_only_when_notifications_are_blocked(int answer, bool prompt)
    {
        _rig.Native.Answer("QVINcaE", answer);
        Assert.Equal(prompt ? 2 : 1, MySdkTool.CheckNotifPermission());
        _rig.Frames(1);
        Assert.Equal(prompt, IsUp(GameDef.UILAYER_GAMENOTIFY));
        // The check opens the prompt as part of the post-win chain, so closing it will send the
        // end notification with 3.
        if (prompt) Assert.True(((GameNotifyLayer)_rig.UI.GetCachedForm(GameDef.UILAYER_GAMENOTIFY)!).IfGameSuc);
    }
}

/// <summary>A won level on the play screen with the shipped forms, as the player meets the notification prompt.</summary>
[Collection("GameState")]
public sealed class NotificationPromptRoadTests
{
    [Fact]
    public void A_won_level_with_notifications_blocked_opens_the_prompt_whose_close_opens_the_win_form()
    {
        TestLog.ExpectErrors("FirebaseConfigHelper: no item");
        var native = new RecordingNativePlatform().Answer("QVINcaE", 0);
        var oldStreaming = Application.StreamingPath;
        // Using declarations are disposed in reverse order and after the finally block, so the rig
        // goes first and can still reach the recording platform while it shuts down.
        using var scope = QVSDK.UseScopedPlatform(native);
        // Winning level 4 makes level 5 the current one, where the prompt is due.
        using var rig = new PlayRig(4, BoardFixtures.Rect(6, 1), _ =>
        {
            GameStateSandbox.Store.SetBoolForKey(GameDef.NOTIFIC_STATE, true);
            GameStateSandbox.Store.SetBoolForKey(GameDef.POP_RATE, true);
        });
        try
        {
            Application.StreamingPath = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
            FormsRig.LoadShippedArchives(rig.Host);
            if (GameStateSandbox.Model.PigPackStateInfoDic.TryGetValue(11, out var pig)) pig.State = 0;
            rig.Layer.TutorialStep = 9;
            var tiles = rig.Board[0].mapData;
            // Integer division gives neighbours the same type in threes: tiles 0 to 2 get 1, tiles
            // 3 to 5 get 2. Tapping in list order therefore completes one triple after another.
            for (int i = 0; i < tiles.Count; i++) tiles[i].imageType = 1 + i / 3;
            // Taps go over a copy, because a list that changes during a foreach throws.
            foreach (var c in tiles.ToList()) rig.Tap(c);
            // Stops at the first successful frame and gives up after 600, so a level that is not
            // won ends in a failed assertion below and not in an endless loop.
            for (int i = 0; i < 600 && !rig.Layer.IfSuccess; i++) rig.Frames(1);

            rig.Seconds(3.5f);

            var prompt = UIManager.GetInstance().GetCachedForm(GameDef.UILAYER_GAMENOTIFY) as GameNotifyLayer;
            Assert.NotNull(prompt);
            Assert.True(prompt!.Node.ActiveInHierarchy);
            // While the prompt is up the chain is held: the success notification that opens the
            // win form must not be out yet.
            Assert.Equal(0, rig.Count(ApplicationFacade.CMD_GAMEPLAY_SUCCESS));

            rig.Host.Tap(SceneHelper.FindTheChildNode(prompt.Node, "OkBt")!);

            var success = rig.Watch.Received.Where(n => n.Name == ApplicationFacade.CMD_GAMEPLAY_SUCCESS).Select(n => n.Body);
            // Exactly one success, whose body 3 shows that it came from closing the notification
            // prompt.
            Assert.Equal(new object?[] { 3 }, success);
        }
        finally
        {
            // Archives, manifest and streaming path outlive the test, so they are reset even when
            // an assertion above throws.
            AssetArchive.UnloadAll(true);
            ABManifestLoader.Reset();
            Application.StreamingPath = oldStreaming;
        }
    }
}
