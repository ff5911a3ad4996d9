/*
 * Follows the play screen through the end of a level and the ways out of it: prompts and forms
 * after a win, going home and back, pausing, and reviving. Each test plays on a PlayRig, steps its
 * clock and checks which notifications were sent, with which body, and which forms were asked for.
 * The bodies tell how the chain reached the win form. Store flags and model entries are set
 * beforehand to decide which prompts are due, and recorders registered on the shared facade are
 * removed again in a finally block.
 */
using Pondrel.Engine;
using Pondrel.Game.DevSwitches;
using Pondrel.Game.Framework;
using Pondrel.Game.Gameplay;
using Pondrel.Game.MainPage;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;
using Pondrel.Game.Tests.App;

namespace Pondrel.Game.Tests.Gameplay;

[Collection("GameState")]
public class LevelFlowTests
{
    private static void NoPiggyBank()
    {
        // A state of 2 makes the win chain show the piggy bank, as a test below relies on. Setting
        // it to 0 keeps that step out of the tests that time the other prompts; a missing entry
        // needs nothing.
        if (GameStateSandbox.Model.PigPackStateInfoDic.TryGetValue(11, out var pig)) pig.State = 0;
    }

    // Stops on the frame of the win, so the level-end timings count from there.
    private static void Win(PlayRig rig) => rig.WinByTaps();

    /// <summary>
    /// Lists the bodies in the order received, so comparing with a one-element array also proves
    /// that the notification came just once.
    /// </summary>
    private static List<object?> Bodies(PlayRig rig, string name) => rig.Watch.Received.Where(n => n.Name == name).Select(n => n.Body).ToList();

    [Fact]
    public void WinningLevelFiveDueTheRatingPromptFirst()
    {
        // Six tiles make two triples, a short level to win. POP_RATE is not set here, unlike in
        // the tests that want no rating prompt.
        using var rig = new PlayRig(5, BoardFixtures.Rect(6, 1));
        NoPiggyBank();
        var rates = new List<object?>();
        GameStateSandbox.Facade.RegisterMediator(new RecordingMediator("RateWatch", n => rates.Add(n.Body), ApplicationFacade.CMD_GAME_RATE));
        try
        {
            Win(rig);
            // Two looks, at 2.7 s and 2.9 s after the win, place the prompt between these times.
            rig.Seconds(2.7f);
            Assert.Empty(rates);
            rig.Seconds(0.2f);
            Assert.Equal(new object?[] { 0 }, rates);
            // No rating form in this build of the screen: the win form still comes, as after a prompt.
            Assert.Equal(new object?[] { 1 }, Bodies(rig, ApplicationFacade.CMD_GAMEPLAY_SUCCESS));
        }
        finally { GameStateSandbox.Facade.RemoveMediator("RateWatch"); }
    }

    [Fact]
    public void ADueNotificationPromptWithNotificationsOnGoesStraightToTheWinForm()
    {
        using var rig = new PlayRig(4, BoardFixtures.Rect(6, 1));
        NoPiggyBank();
        // With notifications already on there is nothing to ask, so the check is used up and the
        // win form comes with body 0.
        GameStateSandbox.Store.SetBoolForKey(GameDef.NOTIFIC_STATE, true);
        // Past level 4's undo tutorial, which would hold the taps after the first.
        rig.Layer.TutorialStep = 9;
        Win(rig);
        rig.Seconds(2.9f);
        Assert.Equal(new object?[] { 0 }, Bodies(rig, ApplicationFacade.CMD_GAMEPLAY_SUCCESS));
        Assert.False(GameStateSandbox.Model.IfCheckNotif);
        // The chain ended at the prompt: the home page's pop-up queue is left alone.
        Assert.Equal(0, rig.Count(ApplicationFacade.CMD_MAIN_POP_CHECK_TRIGGER_CANCEL));
    }

    [Fact]
    public void WithNothingDueTheWinFormComesAndTheHomePageDropsItsPopUp()
    {
        // The setup action runs before the screen exists, so the rating prompt already counts as
        // done when the level starts.
        using var rig = new PlayRig(12, BoardFixtures.Rect(6, 1), _ => GameStateSandbox.Store.SetBoolForKey(GameDef.POP_RATE, true));
        NoPiggyBank();
        Win(rig);
        rig.Seconds(2.9f);
        Assert.Equal(new object?[] { 0 }, Bodies(rig, ApplicationFacade.CMD_GAMEPLAY_SUCCESS));
        Assert.Equal(new object?[] { 1 }, Bodies(rig, ApplicationFacade.CMD_MAIN_POP_CHECK_TRIGGER_CANCEL));
    }

    [Fact]
    public void AFullPiggyBankSkipsTheWaitAndTheChainGoesOnWithStepFour()
    {
        using var rig = new PlayRig(12, BoardFixtures.Rect(6, 1), _ => GameStateSandbox.Store.SetBoolForKey(GameDef.POP_RATE, true));
        GameStateSandbox.Model.PigPackStateInfoDic[11] = new PigPackStateInfo { ID = 11, State = 2 };
        var opened = new List<string>();
        rig.Layer.FormOpened += opened.Add;
        Win(rig);
        // The piggy bank is due between 0.4 s and 0.6 s after the win. Body 4 is then expected at
        // 0.6 s already, long before the 2.9 s that the other tests allow.
        rig.Seconds(0.4f);
        Assert.DoesNotContain("GameOverPigShowLayer", opened);
        rig.Seconds(0.2f);
        Assert.Contains("GameOverPigShowLayer", opened);
        // The piggy-bank form cannot open here, so the chain does not wait for its close.
        Assert.Equal(new object?[] { 4 }, Bodies(rig, ApplicationFacade.CMD_GAMEPLAY_SUCCESS));
    }

    /// <summary>
    /// Level 3 comes back as a new board with nine free tiles and an empty bar. Level 7 comes back
    /// as it was left, with eight free and one in the bar.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(7, false)]
    public void GoingHomeMidLevelKeepsTheBoardOnlyPastTheFirstLevels(int level, bool fresh)
    {
        using var rig = new PlayRig(level, BoardFixtures.Rect(9, 1));
        var first = rig.Free.First();
        rig.Tap(first);
        rig.Settle();
        GameStateSandbox.Facade.SendNotification(ApplicationFacade.CMD_PLAY_MAIN);
        Assert.False(rig.Layer.Node.ActiveSelf);
        GameStateSandbox.Facade.SendNotification(ApplicationFacade.CMD_HOME_PLAY);
        Assert.True(rig.Layer.Node.ActiveSelf);
        Assert.Equal(fresh ? 0 : 1, rig.Layer.CurSelectCell.Count);
        Assert.Equal(fresh ? 9 : 8, rig.Free.Count());
    }

    [Fact]
    public void GoingHomeFromTheWinFormBuildsTheNextLevel()
    {
        using var rig = new PlayRig(12, BoardFixtures.Rect(6, 1), _ => GameStateSandbox.Store.SetBoolForKey(GameDef.POP_RATE, true));
        NoPiggyBank();
        // Level 13 needs its shape before the win, since the way home and back builds it. Its nine
        // tiles against the six of level 12 show which board is up.
        rig.Shapes.Add(13, BoardFixtures.Rect(9, 1));
        Win(rig);
        rig.Seconds(3f);
        // Set by hand, as no win form is operated here. It marks the way home as coming from a
        // finished level, and it must be cleared again once the next board is up.
        GameStateSandbox.Model.OverToMain = true;
        GameStateSandbox.Facade.SendNotification(ApplicationFacade.CMD_PLAY_MAIN);
        GameStateSandbox.Facade.SendNotification(ApplicationFacade.CMD_HOME_PLAY);
        Assert.Equal(13, rig.Layer.Proxy.GetCurLevel());
        Assert.Equal(9, rig.Free.Count());
        Assert.False(GameStateSandbox.Model.OverToMain);
    }

    [Theory]
    [InlineData(-1, true)]
    [InlineData(5, true)]
    [InlineData(10, true)]
    [InlineData(0, false)]
    [InlineData(4, false)]
    [InlineData(8, false)]
    [InlineData(14, false)]
    public void PauseOpensOutsideTheTutorialStepsThatLeadTheHand(int step, bool opens)
    {
        using var rig = new PlayRig(12, BoardFixtures.Rect(9, 1));
        var opened = new List<string>();
        rig.Layer.FormOpened += opened.Add;
        rig.Layer.TutorialStep = step;
        rig.Backend.PressBack();
        rig.Layer.BackMsg();
        Assert.Equal(opens, opened.Contains("GamePauseLayer"));
    }

    [Fact]
    public void PauseDoesNothingOnceTheBoardIsEmpty()
    {
        using var rig = new PlayRig(12, BoardFixtures.Rect(6, 1), _ => GameStateSandbox.Store.SetBoolForKey(GameDef.POP_RATE, true));
        Win(rig);
        // Listening starts only after the win, so just the forms opened by the pause call are
        // recorded. The clock is not moved on, so the level-end forms are not due yet.
        var opened = new List<string>();
        rig.Layer.FormOpened += opened.Add;
        rig.Layer.PauseClickFunc(null);
        Assert.Empty(opened);
    }

    [Fact]
    public void TheDeveloperKeysWorkOnlyWithTheDeveloperSwitch()
    {
        using var rig = new PlayRig(12, BoardFixtures.Rect(9, 1), _ => GameStateSandbox.Store.SetBoolForKey(GameDef.POP_RATE, true));
        GameTest.DeveloperSwitch = false;
        rig.Backend.PressKey("H");
        rig.Frames(2);
        Assert.Equal(0, rig.Count(ApplicationFacade.CMD_GAMEPLAY_PAUSE_REPLAY));
        try
        {
            GameTest.DeveloperSwitch = true;
            rig.Backend.PressKey("H");
            rig.Frames(2);
            // The switch alone is not enough: the key asks for a replay only in a debug build, so
            // the expected count depends on how the tests were built.
            Assert.Equal(Application.IsDebugBuild ? 1 : 0, rig.Count(ApplicationFacade.CMD_GAMEPLAY_PAUSE_REPLAY));
        }
        finally { GameTest.DeveloperSwitch = false; }
    }

    [Fact]
    public void FromLevelEightAFollowUsPromptThatCannotOpenStillLetsTheWinFormCome()
    {
        using var rig = new PlayRig(8, BoardFixtures.Rect(6, 1), _ =>
        {
            GameStateSandbox.Store.SetBoolForKey(GameDef.POP_RATE, true);
            GameStateSandbox.Store.SetBoolForKey(GameDef.IF_FIRST_ADDSEAT, true); // past the extra-slot tutorial
        });
        NoPiggyBank();
        var sdk = new Node("MySdkTool").AddComponent<MySdkTool>();
        rig.Frames(1);
        sdk.TodayPopFacebook = true;
        var opened = new List<string>();
        rig.Layer.FormOpened += opened.Add;
        Win(rig);
        rig.Seconds(2.9f);
        Assert.Contains(GameDef.UILAYER_GAMEFACEBOOKLAYER, opened);
        // The prompt is used up even though its form did not open, so it does not come again with
        // the next win.
        Assert.False(sdk.TodayPopFacebook);
        // Counted as a prompt that closed: the win form comes without fading its background in.
        Assert.Equal(new object?[] { GameFacebookLayer.SuccessBody }, Bodies(rig, ApplicationFacade.CMD_GAMEPLAY_SUCCESS));
    }

    [Theory]
    [InlineData(GamePlayLayer.WinForm, ApplicationFacade.CMD_GAMEPLAY_SUCCESS, ApplicationFacade.CMD_GAMEOVER_NEXTLEVEL)]
    [InlineData(GamePlayLayer.FailForm, ApplicationFacade.CMD_GAMEPLAY_FAIL, ApplicationFacade.CMD_GAMEPLAY_FAIL_REPLAY)]
    [InlineData(GamePlayLayer.ReviveForm, ApplicationFacade.CMD_GAMEPLAY_FAIL_REVIVE, ApplicationFacade.CMD_GAMEPLAY_FAIL)]
    public void ALevelEndFormThatCannotOpenGoesOnAsItsMainButtonWould(string form, string opening, string goesOn)
    {
        using var rig = new PlayRig(12, BoardFixtures.Rect(6, 1));
        rig.StandInForms.Remove(form);
        var sent = new List<string>();
        GameStateSandbox.Facade.RegisterMediator(new RecordingMediator("EndWatch", n => sent.Add(n.Name), goesOn));
        try
        {
            GameStateSandbox.Facade.SendNotification(opening, 0);
            Assert.Equal(new[] { goesOn }, sent);
        }
        finally { GameStateSandbox.Facade.RemoveMediator("EndWatch"); }
    }

    [Fact]
    public void ARevivedLevelGoesOnWithNineMoreSlots()
    {
        using var rig = new PlayRig(12, BoardFixtures.Rect(12, 1));
        var t = rig.Board[0].mapData;
        // Tiles 0 to 6 get the kinds 1 to 7 and the rest kind 1. The first seven picks thus fill
        // the bar without a triple, which fails the level.
        for (int i = 0; i < t.Count; i++) t[i].imageType = i < 7 ? i + 1 : 1;
        for (int i = 0; i < 7; i++) rig.Tap(t[i]);
        rig.Settle();
        Assert.True(rig.Layer.IfFail);
        GameStateSandbox.Facade.SendNotification(ApplicationFacade.CMD_GAMEPLAY_REVIVE);
        Assert.False(rig.Layer.IfFail);
        rig.Tap(t[7]); rig.Tap(t[8]);
        // Seven tiles and two more of kind 1 make nine; the triple takes three away, which leaves
        // six in the bar and three cleared.
        rig.Settle();
        // The two new A complete the A already in the bar.
        Assert.Equal(6, rig.Layer.CurSelectCell.Count);
        Assert.Equal(3, rig.Layer.ClearCellCount);
    }
}
