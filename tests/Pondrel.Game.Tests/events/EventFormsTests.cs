/*
 * Checks that pop-ups stored in an event's archive open only when their class is listed for the
 * form name and the event's type, and covers two small pieces of event UI, the loading cover and
 * the unlock tip. The constructor registers two test forms and lists them for level events;
 * OpenArchive then writes them into a real scrambled archive, loads it and puts two events on it.
 * From there a test goes through the UI manager or LevelEventRun and looks in the current scene
 * for what was opened.
 */
using Pondrel.Engine;
using Pondrel.Game.Events;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Tests.Framework;

namespace Pondrel.Game.Tests.Events;

/// <summary>A reward pop-up as an event archive would bring it, recording what its opener hands it.</summary>
public sealed class TestEventRewardForm : EventRewardBase
{
    public int EventId;
    public RewardData? Reward;

    protected override void Awake() => CurrentUIType.UIForms_Type = UIFormType.PopUp;

    public override void SetRewardData(int eventId, RewardData rewardData) => (EventId, Reward) = (eventId, rewardData);
}

/// <summary>A hint pop-up as an event archive would bring it.</summary>
public sealed class TestEventHintForm : EventHintBase
{
    protected override int QueueId => EventsHintLayer.HintQueueId;
    /// <summary>
    /// The same key prefix that the registry's once-only check, GetEventStateInfo, takes together
    /// with an event id.
    /// </summary>
    protected override string TutorialKey => "key10_";

    protected override void Awake() => CurrentUIType.UIForms_Type = UIFormType.PopUp;
}

/// <summary>
/// Shares the scene, the registry and the list of allowed forms with other tests, so it must not
/// run beside the rest of this collection.
/// </summary>
[Collection("GameState")]
public sealed class EventFormsTests : IDisposable
{
    private const string RewardClass = "TestEventRewardForm";
    private const string HintClass = "TestEventHintForm";
    private readonly FormsRig _rig = new();

    public EventFormsTests()
    {
        // Two separate steps: Register ties the class to its name, and Allow permits that name for
        // one form and one event type. Only LEVEL is listed, which is what makes event 12 fail
        // below.
        ComponentTypes.Register<TestEventRewardForm>(RewardClass);
        ComponentTypes.Register<TestEventHintForm>(HintClass);
        EventFormClasses.Allow(IActivity.ClaimRewardForm, EVENT_TYPE.LEVEL, RewardClass);
        EventFormClasses.Allow(IActivity.HintForm, EVENT_TYPE.LEVEL, HintClass);
    }

    public void Dispose()
    {
        // The archive and the registry are cleared while the rig's scene still exists. This also
        // runs after tests that never opened event_7, so closing an archive that is not loaded has
        // to be harmless.
        AssetManager.GetInstance().DisposeSingleAb("event_7");
        EventFixture.Reset();
        _rig.Dispose();
    }

    private static Node Template(string name, Action<Node> addForm)
    {
        // Built outside the scene, because the tests search the scene for these same components
        // and expect none until a form is opened.
        var root = Node.CreateDetached(name);
        RectTransform.Of(root).Stretch();
        addForm(root);
        return root;
    }

    /// <summary>Event 7's archive with three templates, open; events 7 (level) and 12 (collected) both use it.</summary>
    private void OpenArchive()
    {
        var w = new ArchiveWriter("event_7");
        w.AddTemplate(IActivity.ClaimRewardForm, Template(IActivity.ClaimRewardForm, n => n.AddComponent<TestEventRewardForm>()));
        w.AddTemplate(IActivity.HintForm, Template(IActivity.HintForm, n => n.AddComponent<TestEventHintForm>()));
        // A template that would open another screen of the game under an event form's name.
        w.AddTemplate(GameEventsRun.ClaimImageForm, Template(GameEventsRun.ClaimImageForm, n => n.AddComponent<GameEventsLayer>()));
        // A fresh name for each call keeps runs from overwriting each other's file. It is deleted
        // as soon as the load returns, so the loader must not need it afterwards.
        var path = Path.Combine(Path.GetTempPath(), "pondrel-event-forms-" + Guid.NewGuid().ToString("N"));
        File.WriteAllBytes(path, ArchiveScrambler.ApplyCopy(w.ToArray(), ScrambleSettings.ContentKeyBytes));
        try { AssetManager.GetInstance().SingleABLoaderSync("event_7", path, null, null); }
        finally { File.Delete(path); }
        // The two events differ in type but not in archive, so a different answer for the same
        // form name comes from the type alone.
        EventFixture.Put(EventFixture.Row(7, file: "event_7"));
        EventFixture.Put(EventFixture.Row(12, EVENT_TYPE.COLLECTED, file: "event_7"));
    }

    [Fact]
    public void An_event_form_opens_only_with_the_class_listed_for_its_name_and_the_events_type()
    {
        OpenArchive();
        var refused = TestLog.ExpectErrors("not a form listed for it");
        // The first call fails because no class is listed for this form name, the second because
        // the reward form is listed for LEVEL and event 12 is COLLECTED.
        Assert.Null(_rig.UI.ShowUIForms(7, GameEventsRun.ClaimImageForm, null));
        Assert.Null(_rig.UI.ShowUIForms(12, IActivity.ClaimRewardForm, null));
        Assert.Equal(2, refused.Lines.Count);
        // One frame gives a wrongly created form the chance to start before the checks that
        // nothing is there.
        _rig.Frames(1);
        Assert.Null(Scene.Current.FindComponent<TestEventRewardForm>());
        // The refused copy of the events tab never started as that tab.
        Assert.Null(Scene.Current.FindComponent<GameEventsLayer>());
        Assert.False(GameGlobalDataModel.GetInstance().GameMainPageLoadSuc[1]);

        var reward = new RewardData(5, 50, 1, 0, 0, 0, null, 0, 0, 0, 0);
        new LevelEventRun(7).ShowClaimRewardLayer(reward);
        var form = Scene.Current.FindComponent<TestEventRewardForm>();
        Assert.NotNull(form);
        Assert.Equal((7, 50), (form!.EventId, form.Reward!.Value.Coin));

        int went = 0;
        // The flag must arrive as mIsRunCloseAct and the action as GoEndCallBack, which runs once
        // when the test invokes it.
        new LevelEventRun(7).ShowEventHint(true, () => went++);
        var hint = Scene.Current.FindComponent<TestEventHintForm>()!;
        Assert.Equal((7, true), (hint.mEventsId, hint.mIsRunCloseAct));
        hint.GoEndCallBack!();
        Assert.Equal(1, went);
        // Still the two refusals from above, so opening the listed forms logged no error.
        Assert.Equal(2, TestLog.Errors.Count);
    }

    [Fact]
    public void The_loading_cover_of_an_item_goes_and_its_go_button_works_again()
    {
        var controller = new LevelEventRun(7);
        // Called before any item is set, to show that a missing mEventItem is tolerated.
        controller.HidingEventLoading();
        var item = new Node("MainItem");
        var cover = new Node("EventThemeLoadingMask");
        cover.SetParent(item);
        var go = new Node("BtnGo");
        go.SetParent(item);
        var button = go.AddComponent<Button>();
        button.Enabled = false;
        controller.mEventItem = item;
        controller.HidingEventLoading();
        // The cover counts as destroyed only after a frame has passed.
        _rig.Frames(1);
        Assert.True(cover.IsDestroyed);
        Assert.True(button.Enabled);
    }

    [Fact]
    public void A_locked_events_tip_names_the_level_to_pass_in_capitals_and_rises_away()
    {
        // The tip is built from the loaded language, so English has to be in place before its text
        // is compared.
        LauguageMgr.GetInstance().LoadLauguageCache((int)GameLauguage.EN);
        Assert.Equal("PASS LEVEL 12 TO UNLOCK", EventUnlockTip.Text(12));
        // A bare tab, without its layout.
        TestLog.ExpectErrors("GameEventsLayer: the layout of 'GameEventsLayer' has no node");
        var tab = new Node("GameEventsLayer").AddComponent<GameEventsLayer>();
        tab.ShowEventNotUnlockTip(12);
        var tip = SceneHelper.FindTheChildNode(tab.Node, "TipStr")!.GetComponent<Text>()!;
        Assert.Equal(("PASS LEVEL 12 TO UNLOCK", 42f), (tip.Value, tip.FontSize));
        // After 2.2 seconds the tip must have removed its own node, not merely faded.
        _rig.Seconds(2.2f);
        Assert.Null(SceneHelper.FindTheChildNode(tab.Node, "TipStr"));
    }
}
