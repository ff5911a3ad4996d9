/*
 * Opens the settings form on a RewardRig and checks its switches, closing, labels, linked pages
 * and change of language. Each test takes a rig from Rig, with touches allowed, and gets the form
 * from Open, which waits until it has settled. The tests then tap nodes by name and read back
 * stored values, native calls, analytics and the watched notifications in the order they were
 * sent.
 */
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.LevelEnd;
using Pondrel.Game.MainPage;
using Pondrel.Game.Model;
using Pondrel.Game.Online;
using Pondrel.Game.Tests.LevelEnd;

namespace Pondrel.Game.Tests.MainPage;

[Collection("GameState")]
public sealed class SettingsTests
{
    /// <summary>
    /// The closing test compares the whole recorded list, so a command added here can change what
    /// it must expect.
    /// </summary>
    private static readonly string[] Watched =
    {
        ApplicationFacade.CMD_SET_GRABPASSBLURMODEL, ApplicationFacade.CMD_ACTIVE_MAIN, ApplicationFacade.CMD_MOVEOUT_TOPANDBOTTOM,
        ApplicationFacade.CMD_MOVEBACK_TOPANDBOTTOM, ApplicationFacade.CMD_MAIN_POP_CHECK,
    };

    private static RewardRig Rig()
    {
        var rig = new RewardRig(alsoWatched: Watched);
        RewardRig.Model.CanTouch = true;
        return rig;
    }

    /// <summary>
    /// EnterIndex says where the settings were opened from and decides which notifications closing
    /// sends. The 0.8 seconds let the opening finish before anything is tapped.
    /// </summary>
    private static GameSetLayer Open(RewardRig rig, int enterIndex = GameSetLayer.FromHome)
    {
        var set = rig.Open<GameSetLayer>(GameSetLayer.NAME, f => f.EnterIndex = enterIndex);
        rig.Seconds(0.8f);
        return set;
    }

    [Fact]
    public void Every_switch_shows_its_setting_and_a_flip_is_stored_and_acted_on_at_once()
    {
        using var rig = Rig();
        // The first start writes vibration off; the others are on.
        RewardRig.Store.SetBoolForKey(GameDef.VIBRATE_STATE, true);
        var set = Open(rig);
        ControlSwitch Switch(string name) => RewardRig.Find(set, name)!.GetComponent<ControlSwitch>()!;
        Assert.All(GamePauseLayer.Switches, s => Assert.True(Switch(s.Switch).SwitchOn));
        Assert.True(RewardRig.Model.mHomeIfHavePop);
        Assert.False(RewardRig.Find(set, "Restore")!.ActiveSelf);
        Assert.False(RewardRig.Find(set, "GiftCode")!.ActiveSelf);

        void Flip(string name)
        {
            // The tap goes to the switch's child "bt", and the wait outlasts the glide so that the
            // next flip meets a switch at rest.
            rig.Tap(RewardRig.Find(set, name)!.Find("bt")!);
            rig.Seconds(ControlSwitch.GlideSeconds + 0.1f);
        }
        Flip("MusicSwitch");
        Assert.Equal("0", RewardRig.Store.GetStringForKey(GameDef.MUSIC_STATE, ""));
        Flip("MusicSwitch");
        // Turning the music off stored "0"; turning it on again must also start audio 0 at once,
        // not only store the setting.
        Assert.Equal(0, AudioHelper.GetInstance().mCurAudioId);

        Flip("NotiSwitch");
        Assert.Equal("0", RewardRig.Store.GetStringForKey(GameDef.NOTIFIC_STATE, ""));
        // Counted just before switching on, so calls made earlier do not matter and only new ones
        // pass the check below.
        int scheduled = rig.Native.Calls.Count(c => c.Code == "QVStNca");
        Flip("NotiSwitch");
        Assert.Equal("1", RewardRig.Store.GetStringForKey(GameDef.NOTIFIC_STATE, ""));
        Assert.True(rig.Native.Calls.Count(c => c.Code == "QVStNca") > scheduled);
    }

    [Theory]
    [InlineData(GameSetLayer.FromHome, true)]
    [InlineData(GameSetLayer.FromShop, false)]
    [InlineData(GameSetLayer.FromEvents, false)]
    public void Closing_brings_the_page_back_once_and_only_the_home_tab_loses_its_blur(int enterIndex, bool blur)
    {
        using var rig = Rig();
        var set = Open(rig, enterIndex);
        Assert.Equal(new[] { "CMD_MOVEOUT_TOPANDBOTTOM" }, rig.SentWithBodies);
        // A second quick press comes while the first is closing: touches are held, nothing is sent twice.
        rig.Tap("CloseBt");
        // Both calls land while the tap's close is still running, so a close that could run twice
        // would show up as doubled entries in the list below.
        set.CloseFunc();
        set.BackMsg();
        rig.Seconds(0.5f);
        Assert.True(set.IsDestroyed);
        var expected = new List<string> { "CMD_MOVEOUT_TOPANDBOTTOM" };
        // Sent only from the home tab, and before the page is made active again, so its place in
        // the list matters.
        if (blur) expected.Add("CMD_SET_GRABPASSBLURMODEL false#0");
        expected.AddRange(new[] { "CMD_ACTIVE_MAIN True", "CMD_MOVEBACK_TOPANDBOTTOM", "CMD_MAIN_POP_CHECK" });
        Assert.Equal(expected, rig.SentWithBodies);
        // Closing frees the pop-up queue as well: the flag that was true while the form was open
        // is false again.
        Assert.False(RewardRig.Model.mHomeIfHavePop);
        Assert.True(RewardRig.Model.CanTouch);
        Assert.Null(ApplicationFacade.Current.RetrieveMediator(GameSetLayerMediator.NAME));
    }

    [Fact]
    public void The_entry_labels_share_one_size_and_a_long_one_wraps_instead_of_shrinking()
    {
        using var rig = Rig();
        var set = Open(rig);
        // Picks non-empty texts whose node name ends in "Str" and whose parent is a button, which
        // leaves out titles and plain text.
        var labels = set.Node.GetComponentsInChildren<Text>().Where(t => t.Node.Name.EndsWith("Str", StringComparison.Ordinal)
            && t.Node.Parent?.GetComponent<Button>() != null && t.Value.Length > 0).ToList();
        // Assert.All passes on an empty list, so this makes sure that the filter found the entry
        // labels.
        Assert.Contains(labels, t => t.Value == "Terms of Service");
        Assert.All(labels, t => Assert.Equal(42f, t.UsedSize)); // the switches' size
    }

    [Fact]
    public void Support_about_and_the_cloud_row_open_their_pages_from_the_settings()
    {
        using var rig = Rig();
        var set = Open(rig);
        Assert.Equal("Sign in", RewardRig.TextOf(set, "CloudStr"));
        rig.Tap("Support");
        Assert.Contains((53, (object?)GameSetLayer.SupportFromSettings), rig.Analytics);

        rig.Tap("About");
        rig.Frames(2);
        Assert.True(rig.IsOpen(GameDef.UILAYER_ABOUTGAMELAYER));
        // The about page is closed again so that it does not lie over the cloud row tapped next.
        UIManager.GetInstance().CloseUIForms(GameDef.UILAYER_ABOUTGAMELAYER);
        rig.Frames(2);

        rig.Tap("Cloud");
        rig.Frames(2);
        var signIn = rig.Shown<GameCloudDataSyncLayer>(RewardRig.CloudSync);
        Assert.NotNull(signIn);
        // The sign-in form must know it was opened from the settings.
        Assert.Equal(GameCloudDataSyncLayer.FromSettings, signIn!.LoginIndex);
    }

    [Fact]
    public void A_language_change_sets_the_texts_again()
    {
        using var rig = Rig();
        var set = Open(rig);
        Assert.Equal("Settings", RewardRig.TextOf(set, "Title"));
        LauguageMgr.GetInstance().LoadLauguageCache((int)GameLauguage.DE);
        // Loading the language does not touch texts already on screen; this notification makes the
        // open form set them again.
        ApplicationFacade.Current.SendNotification(ApplicationFacade.CMD_REFRESH_LANGUAGE);
        Assert.Equal("Einstellungen", RewardRig.TextOf(set, "Title"));
    }
}
