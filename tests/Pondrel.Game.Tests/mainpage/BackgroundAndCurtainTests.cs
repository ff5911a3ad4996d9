/*
 * Checks the home background and the curtain between screens by sending facade commands to a main
 * page rig and stepping its clock. The background tests read blur, mask alpha, picture id and
 * visibility straight from the layer, and the matching fields of the shared model. Event pictures
 * depend on rows registered in the event fixture, with dates counted from the current UTC day. The
 * curtain test opens the form itself and times its callback and its removal.
 */
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.MainPage;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;
using Pondrel.Game.Tests.App;

namespace Pondrel.Game.Tests.MainPage;

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which the shared model, facade and event
/// fixture need.
/// </summary>
[Collection("GameState")]
public sealed class BackgroundAndCurtainTests : IDisposable
{
    private readonly MainPageRig _rig = new();

    public void Dispose()
    {
        // Registered events are static and would otherwise be seen by the next test.
        Events.EventFixture.Reset();
        _rig.Dispose();
    }

    private GameBackgroundLayer Back => _rig.Background;

    [Fact]
    public void The_blur_text_switches_blur_and_mask_and_fades_the_mask_over_its_seconds()
    {
        // The body is "on or off#fade seconds". Zero seconds puts the mask at its full alpha at
        // once, and the flag is read without regard to case, as "TRUE" below shows.
        _rig.Send(ApplicationFacade.CMD_SET_GRABPASSBLURMODEL, "true#0");
        Assert.True(Back.BlurShown);
        Assert.Equal(GameBackgroundLayer.MaskAlpha, Back.MaskAlphaNow, 3);

        _rig.Send(ApplicationFacade.CMD_SET_GRABPASSBLURMODEL, "false#0");
        Assert.False(Back.BlurShown);

        _rig.Send(ApplicationFacade.CMD_SET_GRABPASSBLURMODEL, "TRUE#0.4");
        Assert.True(Back.BlurShown);
        Assert.Equal(0, Back.MaskAlphaNow, 3);
        _rig.Forms.Seconds(0.2f);
        // Half of the 0.4 second fade has passed, so the mask is partway up; the next step makes
        // 0.45 seconds in all, beyond the end of the fade.
        Assert.InRange(Back.MaskAlphaNow, 0.1f, 0.2f);
        _rig.Forms.Seconds(0.25f);
        Assert.Equal(GameBackgroundLayer.MaskAlpha, Back.MaskAlphaNow, 3);

        // Anything but one "#" changes nothing.
        foreach (var bad in new[] { "a#b#c", "false", "maybe#0" })
        {
            // The blur is on at this point, so a bad text that was taken as "false" would be seen
            // switching it off. "maybe#0" has its one "#" but no valid flag, and is dropped too.
            _rig.Send(ApplicationFacade.CMD_SET_GRABPASSBLURMODEL, bad);
            Assert.True(Back.BlurShown);
        }
    }

    [Fact]
    public void An_event_picture_shows_only_while_its_event_runs_or_starts_within_two_days()
    {
        TestLog.ExpectErrors("GameBackgroundLayer: event");
        var today = MySdkTool.getRealNetUTCTimeSec().Date;
        // Replaces the registered events with a single event 7 whose start and end are days from
        // today, so each case stands alone.
        void Event(int startInDays, int endInDays)
        {
            Events.EventFixture.Reset();
            Events.EventFixture.Register(Events.EventFixture.Row(7, start: Events.EventFixture.Day(today.AddDays(startInDays)), end: Events.EventFixture.Day(today.AddDays(endInDays))));
        }
        // Starts in more than three days: too far off to show.
        Event(4, 10);
        _rig.Send(ApplicationFacade.CMD_ACTIVITY_LAYER_SUC, 7);
        // An id of -1 means that no event picture is chosen.
        Assert.Equal(-1, Back.mCurBgId);

        Event(2, 10);
        _rig.Send(ApplicationFacade.CMD_ACTIVITY_LAYER_SUC, 7);
        Assert.Equal(7, Back.mCurBgId);
        Assert.Equal(7, GameStateSandbox.Model.mCurEventBgmId);
        // The ordinary picture is hidden while the event's picture has the screen, and must come
        // back once the event is over.
        Assert.False(SceneHelper.FindTheChildNode(Back.Node, "ehb_1")!.ActiveSelf);

        Event(-5, -1);
        _rig.Send(ApplicationFacade.CMD_ACTIVITY_LAYER_SUC, 7);
        Assert.Equal(-1, Back.mCurBgId);
        Assert.Equal(-1, GameStateSandbox.Model.mCurEventBgmId);
        Assert.True(SceneHelper.FindTheChildNode(Back.Node, "ehb_1")!.ActiveSelf);
    }

    [Fact]
    public void Events_that_start_in_one_frame_load_only_the_last_asked_home_picture()
    {
        // The events have no archives here: each home picture asked for is one error line.
        var asked = TestLog.ExpectErrors("GameBackgroundLayer: event");
        var today = MySdkTool.getRealNetUTCTimeSec().Date;
        Events.EventFixture.Reset();
        int[] ids = { 7, 12, 23 };
        foreach (int id in ids)
            Events.EventFixture.Register(Events.EventFixture.Row(id, start: Events.EventFixture.Day(today.AddDays(-1)), end: Events.EventFixture.Day(today.AddDays(5))));

        // All three commands go out with no frame between them. The chosen id follows at once and
        // ends at 23, while the picture load waits for a later frame and so runs only for the last
        // id.
        foreach (int id in ids) _rig.Send(ApplicationFacade.CMD_ACTIVITY_LAYER_SUC, id);
        Assert.Equal(23, Back.mCurBgId);
        Assert.Equal(23, GameStateSandbox.Model.mCurEventBgmId);
        _rig.Forms.Frames(2);

        var line = Assert.Single(asked.Lines);
        Assert.Contains("event 23's", line);
    }

    [Fact]
    public void The_background_hides_while_a_level_runs()
    {
        _rig.Send(ApplicationFacade.CMD_HOME_PLAY, 0);
        Assert.False(Back.Node.ActiveSelf);
        Assert.False(_rig.Page.Node.ActiveSelf);
        Assert.False(GameStateSandbox.Model.IfInMainLayer);
        // Coming back from play must undo all three effects of the start: the hidden background,
        // the hidden page and the cleared main layer flag.
        _rig.Send(ApplicationFacade.CMD_PLAY_MAIN);
        Assert.True(Back.Node.ActiveSelf);
        Assert.True(_rig.Page.Node.ActiveSelf);
        Assert.True(GameStateSandbox.Model.IfInMainLayer);
    }

    [Fact]
    public void The_curtain_changes_the_screen_at_full_cover_and_removes_itself_after_both_fades()
    {
        // The page is moved off its home tab first, so that a back press reaching it would change
        // CurIndex and be caught at the end.
        _rig.Page.LayerChange(3);
        var node = _rig.UI.ShowUIForms(GameDef.UILAYER_GAMECHANGE, GameDef.UILAYER_PATH_LAYER_1);
        Assert.NotNull(node);
        var curtain = node!.GetComponent<GameChangeLayer>()!;
        float? ranAt = null;
        float opened = Time.time;
        // Records the time since opening at which the curtain calls back; null means that it has
        // not run yet.
        curtain.FadeFunc = () => ranAt = Time.time - opened;

        _rig.Forms.Seconds(0.5f);
        Assert.Null(ranAt);
        Assert.InRange(node.GetComponent<FadeGroup>()!.Alpha, 0.6f, 0.85f);
        // The back key does nothing while it runs.
        _rig.Forms.Backend.PressBack();
        // This brings the total to 0.75 seconds. The callback must have run between 0.6 and 0.72,
        // while the curtain itself stays for its second fade.
        _rig.Forms.Seconds(0.25f);
        Assert.NotNull(ranAt);
        Assert.InRange(ranAt!.Value, 0.6f, 0.72f);
        Assert.False(curtain.IsDestroyed);

        _rig.Forms.Seconds(0.5f);
        Assert.False(curtain.IsDestroyed);
        // The curtain is still there at 1.25 seconds and gone by 1.4, both as an object and from
        // the form cache.
        _rig.Forms.Seconds(0.15f);
        Assert.True(curtain.IsDestroyed);
        Assert.Null(_rig.UI.GetCachedForm(GameDef.UILAYER_GAMECHANGE));
        // The back key went to the curtain, not to the page (which would have gone home).
        Assert.Equal(GameMainLayer.MissionTab, _rig.Page.CurIndex);
    }
}
