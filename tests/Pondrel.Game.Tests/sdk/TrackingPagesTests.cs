/*
 * Drives the ATT pages through taps and a simulated prompt answer, and reads the outcome from open
 * forms, stored keys, notifications and recorded native calls. The constructor puts a recording
 * platform behind QVSDK and loads the system forms and the English texts; Show then opens one page
 * and lets it settle. The tests work on shared singletons, so Dispose releases the platform scope
 * and the rig after each one.
 */
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;
using Pondrel.Game.Tests.App;
using Pondrel.Game.Tests.Framework;

namespace Pondrel.Game.Tests.Sdk;

/// <summary>The tracking pages on the shipped "syslayer" forms, with a recording native SDK.</summary>
[Collection("GameState")]
public sealed class TrackingPagesTests : IDisposable
{
    private readonly FormsRig _rig = new();
    private readonly RecordingNativePlatform _native = new();
    private readonly IDisposable _scope;

    public TrackingPagesTests()
    {
        _scope = QVSDK.UseScopedPlatform(_native);
        _rig.Load((GameDef.UILAYER_PATH_SYS, GameDef.UILAYER_PATH_SYS));
        LauguageMgr.GetInstance().LoadLauguageCache((int)GameLauguage.EN);
    }

    public void Dispose()
    {
        // Undone in reverse order of setup: the scope was opened on top of the rig, so it goes
        // first.
        _scope.Dispose();
        _rig.Dispose();
    }

    private Node Show(string form)
    {
        var node = _rig.UI.ShowUIForms(form, GameDef.UILAYER_PATH_SYS);
        Assert.NotNull(node);
        // Tests tap as soon as this returns, so the form gets half a second of rig time to open
        // first.
        _rig.Seconds(0.5f);
        return node!;
    }

    [Fact]
    public void Accepting_the_guide_page_remembers_it_and_tells_the_game()
    {
        var agreed = new RecordingMediator("AttNotes", null, ApplicationFacade.CMD_ATT_AGREE_CLICKED);
        GameStateSandbox.Facade.RegisterMediator(agreed);
        var guide = Show(GameDef.UILAYER_ATTPRE_6);
        Assert.Contains("Pondrel", guide.Find("Tip")!.GetComponent<Text>()!.Value);
        _rig.Host.Tap(guide.Find("AcceptBt")!);
        _rig.Frames(2);
        Assert.False(_rig.IsOpen(GameDef.UILAYER_ATTPRE_6));
        // The fallback is 0, so reading -1 proves that accepting wrote the key.
        Assert.Equal(-1, UserFileData.GetInstance().GetIntForKey(GameDef.ATT_POSITION, 0));
        Assert.Equal(0, Assert.Single(agreed.Received).Body);
        // The facade is shared, so a mediator left registered would go on receiving notifications
        // from later tests.
        GameStateSandbox.Facade.RemoveMediator(agreed.MediatorName);
    }

    /// <summary>
    /// Group 1 keeps the waiting page open after the answer and group 0 closes it, while both
    /// native calls are expected either way.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void The_prompts_answer_is_reported_and_closes_the_waiting_page_unless_in_the_test_group(int group, bool stays)
    {
        UserFileData.GetInstance().SetIntForKey(GameDef.ATT_GROUP, group);
        Show(GameDef.UILAYER_ATTPRE_5);
        AttTool.GetInstance().AttEndCallback(false);
        _rig.Frames(1);
        Assert.Equal(stays, _rig.IsOpen(GameDef.UILAYER_ATTPRE_5));
        // The code is compared first, so the cast of the first argument runs for "TGE" calls alone
        // and other argument lists are not touched.
        Assert.Contains(_native.Calls, c => c.Code == "TGE" && (string)c.Args[0] == "wux_ATT");
        Assert.Contains(_native.Calls, c => c.Code == "YAME");
    }

    [Fact]
    public void The_explanation_steps_lead_one_to_the_next_and_the_last_asks_for_the_prompt()
    {
        var page = Show(GameDef.UILAYER_ATTPRE_1);
        foreach (var next in new[] { GameDef.UILAYER_ATTPRE_2, GameDef.UILAYER_ATTPRE_3, GameDef.UILAYER_ATTPRE_4, GameDef.UILAYER_ATTPRE_5 })
        {
            // The tap goes to the page opened in the previous pass, because page is reassigned
            // below; four taps lead from page 1 to page 5.
            _rig.Host.Tap(page.Find("AcceptBt")!);
            _rig.Seconds(0.5f);
            Assert.True(_rig.IsOpen(next), next);
            page = _rig.UI.GetCachedForm(next)!.Node;
            // A page without a Title text yields null here and passes; the check fails only where
            // the label still reads "Title".
            Assert.NotEqual("Title", page.Find("Title")?.GetComponent<Text>()?.Value);
        }
    }
}
