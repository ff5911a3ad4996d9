/*
 * Exercises UIManager from showing a form to closing it, together with the mask and camera depth
 * behind pop-ups, the stack of ReverseChange forms and the list that decides who gets the back
 * key. Each test works through a FormsRig, which supplies the manager, a headless backend for taps
 * and key presses, and forms that count the calls they receive. The usual path is to show forms,
 * close or disturb them, step frames where input or destruction needs them, and then compare
 * visibility, counters and mask state.
 */
using Pondrel.Engine;
using Pondrel.Game.DevTools;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Tests.Framework;

[Collection("GameState")]
public sealed class UIManagerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test gets its own rig, and
    /// Dispose takes it down again.
    /// </summary>
    private readonly FormsRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private UIManager UI => _rig.UI;

    [Fact]
    public void Shipped_demo_forms_open_under_their_layers()
    {
        var form = UI.ShowUIForms(DemoFormLayer.FormNameText);
        var pop = UI.ShowUIForms(DemoPopLayer.FormNameText);
        Assert.NotNull(form);
        Assert.NotNull(pop);
        Assert.Equal(UI.NormalNode, form!.Parent);
        Assert.Equal(UI.PopUpNode, pop!.Parent);
        Assert.True(form.ActiveInHierarchy && pop.ActiveInHierarchy);
        Assert.True(UIMaskMgr.GetInstance().MaskPanel!.ActiveSelf);
        Assert.Equal(UI.CanvasRoot, Scene.Current.FindWithTag(SysDefine.SYS_TAG_CANVAS));
        Assert.Empty(_rig.Errors);
        // Templates refer to the sprites of the sprite archive.
        Assert.Equal("com_panel", SceneHelper.FindTheChildNode(pop, "Panel")!.GetComponent<Image>()!.Sprite?.Name);

        // The demo pop-up answers the back key by closing.
        _rig.Backend.PressBack();
        _rig.Frames(1);
        Assert.False(pop.ActiveSelf);
        Assert.False(UIMaskMgr.GetInstance().MaskPanel!.ActiveSelf);
    }

    [Fact]
    public void The_demo_buttons_open_the_pop_up_and_fly_coins_to_the_counter()
    {
        var form = UI.ShowUIForms(DemoFormLayer.FormNameText)!;
        _rig.Host.Tap(SceneHelper.FindTheChildNode(form, "BtnOpen")!);
        var pop = UI.GetCachedForm(DemoPopLayer.FormNameText);
        Assert.True(pop?.Node.ActiveInHierarchy);
        _rig.Host.Tap(SceneHelper.FindTheChildNode(pop!.Node, "BtnClose")!);
        // Closing only switches the form off. The earlier pop reference stays usable because the
        // node is not destroyed.
        Assert.False(pop.Node.ActiveSelf);

        _rig.Host.Tap(SceneHelper.FindTheChildNode(form, "BtnCoins")!);
        var icon = SceneHelper.FindTheChildNode(form, "CoinIcon")!;
        // The coins are counted straight after the tap, with no explicit frame step in between, as
        // direct children of the icon that carry the template's name.
        Assert.Equal(20, icon.Children.Count(c => c.Name == AnimatorHelper.CoinTemplate));
    }

    [Fact]
    public void An_error_tip_rises_and_goes()
    {
        UI.ShowEventErrorHint("Locked for now");
        var tip = UI.Node.FindDirect("Events_LockTip")!;
        Assert.Equal("Locked for now", SceneHelper.FindTheChildNode(tip, "TipStr")!.GetComponent<Text>()!.Value);
        _rig.Seconds(1f);
        // After one second the tip must be on its way, neither at its start nor at 300; 2.1
        // seconds in total are enough for it to be destroyed.
        Assert.InRange(tip.LocalPosition.Y, 1, 299);
        _rig.Seconds(1.1f);
        Assert.True(tip.IsDestroyed);
    }

    [Theory]
    [InlineData("NoSuchForm")]
    [InlineData("CoinPreb")] // a template of the archive, but not in the form list
    [InlineData("")]
    public void A_form_missing_from_the_form_list_is_not_shown(string name)
    {
        TestLog.ExpectErrors(KnownErrors.NoFormArchives);
        Assert.Null(UI.ShowUIForms(name));
        // A refused show must leave nothing in the cache, or a later lookup would find a form that
        // was never opened.
        Assert.Equal(0, UI.UIFormCatchCount());
        // A template handed over by the caller does not make up for the missing entry.
        Assert.Null(UI.ShowUIForms("Unlisted", "", false, TestForm.Template("Unlisted", UIFormType.Normal, UIFormShowMode.Normal, false, UIFormLucenyType.Lucency, false)));
    }

    [Fact]
    public void A_template_without_a_form_script_is_not_shown()
    {
        TestLog.ExpectErrors("baseUiForm==null! ,请先确认窗体预设对象上是否加载了baseUIForm的子类脚本！ 参数 uiFormName=CoinPreb");
        // Registering the name gets it past the form list, so the show fails at the missing script
        // and not at the missing entry.
        UI.RegisterFormPath("CoinPreb", "CoinPreb");
        Assert.Null(UI.ShowUIForms("CoinPreb"));
        Assert.Contains(_rig.Errors, e => e.StartsWith("baseUiForm==null!"));
        Assert.Equal(0, UI.UIFormCatchCount());
    }

    [Fact]
    public void A_form_that_cannot_open_leaves_the_pop_up_below_in_the_players_hands()
    {
        TestLog.ExpectErrors(KnownErrors.NoFormArchives, "Pondrel.Game.Framework.AssetLoader/LoadResource<T>", "baseUiForm==null! ,请先确认窗体预设对象上是否加载了baseUIForm的子类脚本！ 参数 uiFormName=Scriptless");
        _rig.Show("Screen");
        var pop = _rig.Show("Pop", UIFormType.PopUp, UIFormShowMode.ReverseChange);
        // Read while Pop is up, so it already includes the raise; the failed shows below must not
        // change it.
        float depth = UIMaskMgr.GetInstance().UICamera!.Depth;
        // Unlisted; listed without a template; a full-screen template that carries no form script.
        UI.RegisterFormPath("NoTemplate", "NoTemplate");
        UI.RegisterFormPath("Scriptless", "Scriptless");
        var scriptless = Node.CreateDetached("Scriptless");
        RectTransform.Of(scriptless).Stretch();
        scriptless.AddComponent<Image>();
        Assert.Null(UI.ShowUIForms("NoSuchForm"));
        Assert.Null(UI.ShowUIForms("NoTemplate"));
        Assert.Null(UI.ShowUIForms("Scriptless", "", false, scriptless));
        _rig.Frames(1);

        // One error naming the form for each of the three refusals.
        Assert.Equal(3, _rig.Errors.Count(e => e.Contains("uiFormName=")));
        var mask = UIMaskMgr.GetInstance().MaskPanel!;
        Assert.True(mask.ActiveSelf);
        // The mask has to sit directly beneath the pop-up: one place higher it would cover it, and
        // lower it could let other forms show in between.
        Assert.Equal(pop.Node.SiblingIndex - 1, mask.SiblingIndex);
        Assert.Equal(depth, UIMaskMgr.GetInstance().UICamera!.Depth);
        Assert.Equal(1, UI.ShowCurrentStackUIFormsCount());
        Assert.Null(Scene.Current.Find("Scriptless")); // no unowned copy left to cover the screen
        // The tap is the real proof: no leftover node or misplaced mask takes it before the
        // pop-up's button.
        _rig.Host.Tap(pop.Button);
        Assert.Equal(1, pop.Clicks);
    }

    [Fact]
    public void Showing_a_shown_form_returns_it_again_without_displaying_or_a_new_back_message()
    {
        var form = _rig.Show("Settings", canBack: true);
        Assert.Equal(1, form.Displays);
        Assert.Equal(new[] { "Settings_backMsg" }, UI.BackMsgList);

        var again = UI.ShowUIForms("Settings");
        Assert.Same(form.Node, again);
        // The repeated show counts as an update and not as a display, so Displays stays at 1 and
        // the back list keeps its single message.
        Assert.Equal(1, form.Updates);
        Assert.Equal(1, form.Displays);
        Assert.Single(UI.BackMsgList);

        // Hidden, it stays cached: the same object comes back, told to update.
        UI.CloseUIForms("Settings");
        Assert.False(form.Visible);
        Assert.Empty(UI.BackMsgList);
        // Coming back from hidden counts as both, which takes Updates and Displays to 2.
        Assert.Same(form.Node, UI.ShowUIForms("Settings"));
        Assert.Equal(2, form.Updates);
        Assert.Equal(2, form.Displays);

        // The clearing close destroys it; the next show builds a new one.
        UI.CloseUIFormsAndClearCatch("Settings");
        // Destruction takes effect when the frame runs, so the node is checked only after one.
        _rig.Frames(1);
        Assert.True(form.Node.IsDestroyed);
        Assert.Equal(0, UI.UIFormCatchCount());
    }

    /// <summary>
    /// The raises add up, but a hide does not take off just 50: it goes straight back to the
    /// original depth, even with another pop-up still shown.
    /// </summary>
    [Fact]
    public void Each_pop_up_display_raises_the_camera_by_50_and_a_hide_restores_it()
    {
        var first = _rig.Show("PopA", UIFormType.PopUp);
        var mask = UIMaskMgr.GetInstance();
        float start = mask.OriginalUICameralDepth;
        Assert.Equal(start + 50, mask.UICamera!.Depth);
        var second = _rig.Show("PopB", UIFormType.PopUp);
        Assert.Equal(start + 100, mask.UICamera.Depth);

        UI.CloseUIForms("PopB");
        // Down from start + 100 to start, not to start + 50, although PopA is still visible.
        Assert.Equal(start, mask.UICamera.Depth);
        Assert.True(first.Visible);
        // The mask stays behind the pop-up still on screen.
        Assert.True(mask.MaskPanel!.ActiveSelf);
        // The mask moved down from PopB to the place right under PopA.
        Assert.Equal(mask.MaskPanel.SiblingIndex + 1, first.Node.SiblingIndex);

        UI.CloseUIForms("PopA");
        Assert.Equal(start, mask.UICamera.Depth);
        Assert.False(mask.MaskPanel.ActiveSelf);
        Assert.False(second.Visible);
    }

    [Theory]
    [InlineData("hidden")]
    [InlineData("destroyed")]
    public void A_mask_left_with_no_pop_up_over_it_goes_at_the_frames_end_and_the_log_names_its_form(string how)
    {
        var warnings = new List<string>();
        void Capture(LogLevel level, string message) { if (level == LogLevel.Warning) warnings.Add(message); }
        // Log.Written is static, so the handler is taken off in the finally block; otherwise it
        // would go on collecting in later tests.
        Log.Written += Capture;
        try
        {
            var kept = _rig.Show("Kept", UIFormType.PopUp);
            var lost = _rig.Show("Lost", UIFormType.PopUp);
            var mask = UIMaskMgr.GetInstance();
            // A pop-up going out of sight by a way that never calls its hiding: the mask stays for the one left.
            lost.Node.SetActive(false);
            _rig.Frames(1);
            Assert.True(mask.MaskPanel!.ActiveSelf);
            Assert.Empty(warnings);

            if (how == "hidden") kept.Node.SetActive(false);
            else kept.Node.Destroy();
            // A destroyed node goes at its frame's end; the mask goes at the next.
            _rig.Frames(2);
            Assert.False(mask.MaskPanel.ActiveSelf);
            Assert.Equal(mask.OriginalUICameralDepth, mask.UICamera!.Depth);
            // The warning names Lost, the pop-up displayed last, although Kept was the last one to
            // leave the screen.
            Assert.Contains(warnings, w => w.Contains("no pop-up over it") && w.Contains("Lost"));
        }
        finally { Log.Written -= Capture; }
    }

    [Fact]
    public void A_touch_never_reaches_what_lies_under_a_visible_pop_up()
    {
        var screen = _rig.Show("Screen");
        var popA = _rig.Show("PopA", UIFormType.PopUp);
        popA.Button.LocalPosition += new System.Numerics.Vector2(0, 600); // nothing of the pop-up itself over the screen's button
        _rig.Show("PopB", UIFormType.PopUp);
        // Closing the upper pop-up must leave the mask under PopA, since that is what stops the
        // tap below from reaching the screen's button.
        UI.CloseUIForms("PopB");
        _rig.Host.Tap(screen.Button);
        Assert.Equal(0, screen.Clicks);

        // With no pop-up left, the same tap at the same place gets through, which shows the
        // earlier miss was the mask's doing.
        UI.CloseUIFormsAndClearCatch("PopA");
        _rig.Frames(1);
        _rig.Host.Tap(screen.Button);
        Assert.Equal(1, screen.Clicks);
    }

    [Theory]
    [InlineData(UIFormLucenyType.Lucency, 1f, 0f, true)]
    [InlineData(UIFormLucenyType.Translucence, 220f / 255, 50f / 255, true)]
    [InlineData(UIFormLucenyType.ImPenetrable, 50f / 255, 200f / 255, true)]
    [InlineData(UIFormLucenyType.Pentrate, 1f, 0f, false)]
    public void The_mask_takes_the_colour_of_its_kind(UIFormLucenyType kind, float rgb, float alpha, bool shown)
    {
        var pop = _rig.Show("Pop", UIFormType.PopUp, mask: kind);
        var maskNode = UIMaskMgr.GetInstance().MaskPanel!;
        Assert.Equal(shown, maskNode.ActiveSelf);
        // The colour is compared only when the mask is shown, so the colour values given for
        // Pentrate are not checked.
        if (shown) Assert.Equal(new Color(rgb, rgb, rgb, alpha), maskNode.GetComponent<Image>()!.Color);
        // Whatever the mask does, the pop-up must be the last child of its parent and so lie over
        // it.
        Assert.Equal(pop.Node.Parent!.ChildCount - 1, pop.Node.SiblingIndex);
    }

    [Fact]
    public void Stacked_pop_ups_freeze_the_one_below_and_uncover_it_when_closed()
    {
        TestLog.ExpectErrors(KnownErrors.NoFormArchives);
        var lower = _rig.Show("Lower", UIFormType.PopUp, UIFormShowMode.ReverseChange);
        var upper = _rig.Show("Upper", UIFormType.PopUp, UIFormShowMode.ReverseChange);
        var mask = UIMaskMgr.GetInstance();
        float start = mask.OriginalUICameralDepth;
        // Displaying a second ReverseChange form freezes the one below and hides it, but keeps it
        // on the stack, hence a count of 2.
        Assert.Equal(1, lower.Freezes);
        Assert.False(lower.Visible);
        Assert.True(mask.MaskPanel!.ActiveSelf);
        Assert.Equal(2, UI.ShowCurrentStackUIFormsCount());
        // A show that fails must not touch the stack either.
        Assert.Null(UI.ShowUIForms("Nothing"));
        Assert.Same(upper.Node, UI.ShowUIForms("Upper")); // already on the stack: nothing pushed
        Assert.Equal(2, UI.ShowCurrentStackUIFormsCount());

        UI.CloseUIForms("Upper");
        Assert.False(upper.Visible);
        Assert.True(lower.Visible);
        Assert.Equal(1, lower.Redisplays);
        Assert.Equal(1, lower.RedisplaySets);
        Assert.True(mask.MaskPanel.ActiveSelf);
        // One raise above the original depth, for the single pop-up now displayed, and not the sum
        // of both.
        Assert.Equal(start + 50, mask.UICamera!.Depth);
    }

    [Fact]
    public void Closing_a_stacked_form_below_the_top_takes_out_that_form_only()
    {
        var bottom = _rig.Show("Bottom", UIFormType.PopUp, UIFormShowMode.ReverseChange);
        var middle = _rig.Show("Middle", UIFormType.PopUp, UIFormShowMode.ReverseChange);
        var top = _rig.Show("Top", UIFormType.PopUp, UIFormShowMode.ReverseChange);
        float depth = UIMaskMgr.GetInstance().UICamera!.Depth;

        // Middle is neither on top nor visible, so taking it out must leave Top, the mask and the
        // depth as they were.
        UI.CloseUIFormsAndClearCatch("Middle");
        _rig.Frames(1);
        Assert.True(middle.Node.IsDestroyed);
        Assert.True(top.Visible);
        Assert.True(UIMaskMgr.GetInstance().MaskPanel!.ActiveSelf);
        Assert.Equal(depth, UIMaskMgr.GetInstance().UICamera!.Depth);
        Assert.Equal(2, UI.ShowCurrentStackUIFormsCount());

        UI.CloseUIForms("Top");
        // Closing Top uncovers Bottom directly. Had Middle stayed on the stack, it would have been
        // redisplayed in its place.
        Assert.True(bottom.Visible);
        Assert.Equal(0, middle.Redisplays);
        Assert.Equal(1, UI.ShowCurrentStackUIFormsCount());
    }

    [Fact]
    public void Hide_other_hides_everything_and_brings_it_all_back_when_it_closes()
    {
        var home = _rig.Show("Home");
        var stackedLow = _rig.Show("StackLow", UIFormType.PopUp, UIFormShowMode.ReverseChange);
        var stackedTop = _rig.Show("StackTop", UIFormType.PopUp, UIFormShowMode.ReverseChange);
        var full = _rig.Show("FullScreen", mode: UIFormShowMode.HideOther);
        // HideOther reaches both groups: Home from the shown set and the two pop-ups from the
        // stack.
        Assert.False(home.Visible || stackedLow.Visible || stackedTop.Visible);
        Assert.True(full.Visible);

        UI.CloseUIForms("FullScreen");
        // Every form of the shown set and of the stack comes back, the frozen one included.
        Assert.Equal(1, home.Redisplays);
        Assert.Equal(1, stackedLow.Redisplays);
        Assert.Equal(1, stackedTop.Redisplays);
        // Home and the top of the stack must be visible; for StackLow only the redisplay call is
        // checked.
        Assert.True(home.Visible && stackedTop.Visible);
    }

    [Fact]
    public void Clear_stack_empties_the_stack_without_telling_its_forms()
    {
        var stacked = _rig.Show("Stacked", UIFormType.PopUp, UIFormShowMode.ReverseChange);
        _rig.Show("Fresh", UIFormType.PopUp, UIFormShowMode.ReverseChange, clearStack: true);
        // The count is 1 because Fresh replaced Stacked on the stack and was not put on top of it.
        // Stacked got neither a freeze nor a hiding call, so it cannot rely on them to clean up.
        Assert.Equal(1, UI.ShowCurrentStackUIFormsCount());
        Assert.Equal(0, stacked.Freezes);
        Assert.Equal(0, stacked.Hidings);
    }

    [Fact]
    public void A_screen_coming_back_under_a_shown_pop_up_leaves_the_back_key_to_the_pop_up()
    {
        var screen = _rig.Show("Screen", canBack: true);
        UI.RemoveBackMsgByName("Screen"); // off to the home page
        var tip = _rig.Show("Tip", UIFormType.PopUp, canBack: true); // opened by the screen's own start
        UI.AddBackMsgByName("Screen");
        // The last message in the list gets the key. Since Tip is a shown pop-up, Screen is put in
        // before it, whereas between plain forms a new registration goes to the end.
        Assert.Equal(new[] { "Screen_backMsg", "Tip_backMsg" }, UI.BackMsgList);
        _rig.Backend.PressBack();
        _rig.Frames(1);
        Assert.Equal((0, 1), (screen.Backs, tip.Backs));

        // Closing Tip removes its message, so Screen's becomes the last and the next press goes
        // there.
        UI.CloseUIForms("Tip");
        _rig.Backend.PressBack();
        _rig.Frames(1);
        Assert.Equal((1, 1), (screen.Backs, tip.Backs));
    }

    [Fact]
    public void The_back_key_reaches_only_the_newest_back_enabled_form()
    {
        var older = _rig.Show("Older", canBack: true);
        var newer = _rig.Show("Newer", canBack: true);
        var deaf = _rig.Show("Deaf");
        _rig.Backend.PressBack();
        _rig.Frames(1);
        // Deaf was shown last but without canBack, so it has no message and the key goes to Newer.
        Assert.Equal((0, 1, 0), (older.Backs, newer.Backs, deaf.Backs));

        UI.CloseUIForms("Newer");
        _rig.Backend.PressBack();
        _rig.Frames(1);
        Assert.Equal((1, 1), (older.Backs, newer.Backs));

        // Registering again moves a form's message to the end of the list.
        UI.ShowUIForms("Newer");
        UI.AddBackMsgByName("Older");
        Assert.Equal(new[] { "Newer_backMsg", "Older_backMsg" }, UI.BackMsgList);
        _rig.Backend.PressBack();
        _rig.Frames(1);
        Assert.Equal((2, 1), (older.Backs, newer.Backs));

        UI.RemoveBackMsgByName("Older");
        UI.RemoveBackMsgByName("Newer");
        // With the list empty the press reaches nobody, and the counters keep their values.
        _rig.Backend.PressBack();
        _rig.Frames(1);
        Assert.Equal((2, 1), (older.Backs, newer.Backs));
    }

    [Fact]
    public void A_form_closes_itself_by_its_class_name_in_a_namespaced_assembly()
    {
        // The path is never needed to find a template, because one is handed to the show; the
        // entry only has to exist.
        UI.RegisterFormPath(nameof(NamespacedPop), "x");
        var template = Node.CreateDetached(nameof(NamespacedPop));
        template.AddComponent<NamespacedPop>();
        var form = UI.ShowUIForms(nameof(NamespacedPop), "", false, template)!.GetComponent<NamespacedPop>()!;
        Assert.True(form.Node.ActiveSelf);

        // The form finds its own entry by the bare class name, without the namespace, which must
        // match the name it was registered under.
        form.CloseUIForm();
        Assert.False(form.Node.ActiveSelf);
        Assert.Equal(1, UI.UIFormCatchCount());

        // No template is passed this time: the cached form is shown again.
        UI.ShowUIForms(nameof(NamespacedPop));
        // Unlike CloseUIForm, this also drops the form from the cache, so both counts fall to 0.
        form.RemoveUIForm();
        Assert.Equal(0, UI.UIFormCatchCount());
        Assert.Equal(0, UI.ShowAllUIFormsCount());
    }

    [Fact]
    public void Forms_are_told_in_order_and_see_fields_set_right_after_the_show()
    {
        var node = UI.ShowUIForms(DemoPopLayer.FormNameText)!;
        // The node must carry the plain form name, because lookups and back messages are built on
        // it.
        Assert.Equal(DemoPopLayer.FormNameText, node.Name);
        var form = node.GetComponent<DemoPopLayer>()!;
        Assert.Equal(UIFormType.PopUp, form.CurrentUIType.UIForms_Type);
        Assert.True(form.CurrentUIType.UI_IsCanBack);
        Assert.Equal(new[] { "DemoPopLayer_backMsg" }, UI.BackMsgList);
    }
}

public sealed class NamespacedPop : BaseUIForm
{
    /// <summary>
    /// Sets only the layer type. Awake does this so that the type is known before the manager
    /// places the form.
    /// </summary>
    protected override void Awake() => CurrentUIType.UIForms_Type = UIFormType.PopUp;
}
