/*
 * Covers the reward pop-ups for pictures and themes and the notice about new pictures. Each test
 * opens a form on a RewardRig with its inputs set, lets 0.5 or 0.6 s pass where it is going to
 * act, then presses a button, calls its handler or presses back. There are two ways out: closing
 * in place, or flying to the collection tab and then running CloseCallBack. The rig records
 * notifications in order, with their bodies in SentWithBodies, and its home switch decides whether
 * looking at an item is answered by the main page or by a separate collection form.
 */
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.LevelEnd;
using Pondrel.Game.MainPage;
using Pondrel.Game.Model;
using Pondrel.Game.Popups;

namespace Pondrel.Game.Tests.LevelEnd;

/// <summary>The picture, mission-item and theme-or-picture rewards, and the new-pictures notice.</summary>
[Collection("GameState")]
public class ItemRewardTests
{
    /// <summary>
    /// Both buttons are expected to do the same: close the form without sending any watched
    /// notification.
    /// </summary>
    [Theory]
    [InlineData("OkBt")]
    [InlineData("ApplyBt")]
    public void The_picture_reward_closes_from_either_button_once_and_gives_the_input_gate_back(string button)
    {
        using var rig = new RewardRig();
        var form = rig.Open<GameGetImageLayer>(GameGetImageLayer.NAME, f => (f.UnlockIndex, f.ABIndex) = (2, 1));
        Assert.Equal("Got it", RewardRig.TextOf(form, "OkStr"));
        Assert.Equal("View", RewardRig.TextOf(form, "ApplyStr"));
        rig.Seconds(0.6f);
        rig.Tap(button);
        Assert.False(RewardRig.Model.CanTouch); // a second tap finds the gate shut
        rig.Seconds(0.3f);
        Assert.False(rig.IsOpen(GameGetImageLayer.NAME));
        // The gate opens again a frame after the form has gone, so the check needs this extra
        // frame.
        rig.Frames(1);
        Assert.True(RewardRig.Model.CanTouch);
        Assert.Empty(rig.Sent);
    }

    /// <summary>
    /// The Coin row is the fallback: neither the picture frame nor the theme icon is shown, and
    /// Tiles keeps the sprite it had. For the other two, UnlockIndex 2 picks atlas_icon_2 or i2.
    /// </summary>
    [Theory]
    [InlineData(MisionItemType.Atlas, true, false, "Tiles", "atlas_icon_2", "New pictures unlocked!")]
    [InlineData(MisionItemType.Theme, false, true, "ThemeIcon", "i2", "New theme unlocked!")]
    [InlineData(MisionItemType.Coin, false, false, "Tiles", "reward_card_glow", "New theme unlocked!")]
    public void The_mission_item_shows_the_picture_set_or_the_theme_by_its_kind(MisionItemType kind, bool frame, bool theme, string image, string sprite, string tip)
    {
        using var rig = new RewardRig();
        var form = rig.Open<GameGetMissionItemLayer>(GameGetMissionItemLayer.NAME, f => (f.UnlockIndex, f.mAbIndex, f._type) = (2, 1, kind));
        // The frame is the parent of Tiles, so switching it off hides the picture without touching
        // the state of Tiles itself.
        Assert.Equal(frame, RewardRig.Find(form, "Tiles")!.Parent!.ActiveSelf);
        Assert.Equal(theme, RewardRig.Find(form, "ThemeIcon")!.ActiveSelf);
        var shown = RewardRig.Find(form, image)!.GetComponent<Image>()!;
        Assert.Equal(sprite, shown.Sprite!.Name);
        // A sprite set by the form must also resize its node to the sprite's native size, or
        // pictures of other proportions would be stretched; the fallback kind sets no sprite and
        // is left out.
        if (frame || theme) Assert.Equal(shown.Sprite.NativeSize, RectTransform.Of(shown.Node).SizeDelta);
        Assert.Equal(tip, RewardRig.TextOf(form, "Tip")); // other kinds keep the template's sentence
    }

    [Fact]
    public void The_mission_item_flies_to_the_collection_tab_then_runs_its_follow_up_once()
    {
        using var rig = new RewardRig();
        // A counter rather than a flag, so that a follow-up run twice is caught.
        int followUps = 0;
        var form = rig.Open<GameGetMissionItemLayer>(GameGetMissionItemLayer.NAME, f =>
        {
            (f.UnlockIndex, f.mAbIndex, f._type) = (3, 1, MisionItemType.Atlas);
            f.CloseCallBack = () => followUps++;
        });
        rig.Seconds(0.6f);
        rig.Tap("OkBt");
        // Pressed while the flight is under way, this must neither cut it short nor start a second
        // close.
        rig.Back();
        var show = RewardRig.Find(form, RewardPopUp.ShowRootName)!;
        // At 1.1 s the item is almost at the tab, within 40 units, and the follow-up has not run;
        // 0.2 s later the flight is over and the form is closed.
        rig.Seconds(1.1f);
        Assert.Equal(0, followUps);
        var target = RewardPopUp.CollectionTabTarget();
        Assert.True(Vector2.Distance(target, show.LocalPosition) < 40, $"ShowRoot at {show.LocalPosition}, the tab at {target}");
        rig.Seconds(0.2f);
        Assert.Equal(1, followUps);
        Assert.False(rig.IsOpen(GameGetMissionItemLayer.NAME));
        // The tab sits at 432 units times the screen scale, at a height of -860, raised to -845 on
        // a full screen. A scale of 1 would give x = 432.
        Assert.Equal(new Vector2(GameDef.GetInstance().FullScreenScale * 432, -860 + (GameDef.GetInstance().IsFullScreen ? 15 : 0)), target);
    }

    [Theory]
    [InlineData(MisionItemType.Theme, "CMD_THEME_CHANGE 3")]
    [InlineData(MisionItemType.Atlas, "CMD_IMAGE_UNLOCK 3")]
    public void Applying_a_theme_makes_it_current_and_applying_pictures_selects_them(MisionItemType kind, string sent)
    {
        using var rig = new RewardRig();
        var applied = 0;
        var form = rig.Open<GameGetThemeLayer>(GameGetThemeLayer.NAME, f =>
        {
            (f.UnlockIndex, f.mAbIndex, f._type) = (3, 1, kind);
            f.CloseCallBack = () => applied++;
        });
        Assert.Equal("Apply", RewardRig.TextOf(form, "OkStr"));
        rig.Seconds(0.6f);
        // Calls the button's handler directly; the notification is checked before any time passes,
        // so applying does not wait for the flight.
        form.OkFunc();
        Assert.Equal(new[] { sent }, rig.SentWithBodies);
        if (kind == MisionItemType.Theme) Assert.Equal(3, RewardRig.Store.GetIntForKey(GameDef.THEME_INDEX, 0));
        // Long enough for the whole flight, which ends by running the close action and closing the
        // form.
        rig.Seconds(1.3f);
        Assert.Equal(1, applied);
        Assert.False(rig.IsOpen(GameGetThemeLayer.NAME));
    }

    [Fact]
    public void An_event_picture_reward_closes_in_place_and_lets_the_event_map_check_its_claim()
    {
        using var rig = new RewardRig();
        var closed = 0;
        // Despite its name, mIsTheme marks an event picture here: the theme background is shown,
        // but the tip speaks of pictures and the button says OK instead of Apply.
        var form = rig.Open<GameGetThemeLayer>(GameGetThemeLayer.NAME, f => (f.UnlockIndex, f.mIsTheme, f.CloseCallBack) = (5001, true, () => closed++));
        Assert.Equal("OK", RewardRig.TextOf(form, "OkStr"));
        Assert.True(RewardRig.Find(form, "ThemeBg")!.ActiveSelf);
        Assert.Equal("New pictures unlocked!", RewardRig.TextOf(form, "Tip"));
        rig.Seconds(0.6f);
        rig.Back();
        rig.Seconds(0.3f);
        Assert.Equal(new[] { ApplicationFacade.CMD_CHECK_EVENT_CLAIMREWARD }, rig.Sent);
        Assert.False(rig.IsOpen(GameGetThemeLayer.NAME));
        Assert.Equal(0, closed); // the close action belongs to the flight only
    }

    /// <summary>
    /// A showIndex of -1 means that no collection form may open, as at home the main page is told
    /// by notification instead. Away from home the form opens with 14, or with 15 for an event
    /// picture, whose id 5001 is also sent for the list to scroll to.
    /// </summary>
    [Theory]
    [InlineData(false, MisionItemType.Theme, true, -1, "CMD_TO_MAIN_THEME_BACKGROUND 2")]
    [InlineData(false, MisionItemType.Theme, false, 14, "CMD_TO_PLAY_THEME_BACKGROUND 2")]
    [InlineData(false, MisionItemType.Atlas, true, -1, "CMD_TO_MAIN_THEME_IMAGE")]
    [InlineData(false, MisionItemType.Atlas, false, 14, "CMD_TO_THEME_IMAGE")]
    [InlineData(true, MisionItemType.Theme, false, 15, "CMD_TO_THEME_IMAGE", "CMD_IMAGE_SCORLL_TO_ID 5001")]
    public void Looking_at_the_item_opens_the_collection_where_the_player_is(bool eventPicture, MisionItemType kind, bool home, int showIndex, params string[] sent)
    {
        using var rig = new RewardRig(home: home);
        int applyActions = 0;
        var form = rig.Open<GameGetThemeLayer>(GameGetThemeLayer.NAME, f =>
        {
            (f.UnlockIndex, f.mAbIndex, f._type, f.mIsTheme) = (eventPicture ? 5001 : 2, 1, kind, eventPicture);
            f.mApplyCallBack = () => applyActions++;
        });
        rig.Seconds(0.6f);
        rig.Tap("ApplyBt");
        rig.Seconds(0.3f);

        Assert.Equal(sent, rig.SentWithBodies);
        // The apply action belongs to ordinary items; an event picture goes to the collection
        // without running it.
        Assert.Equal(eventPicture ? 0 : 1, applyActions);
        Assert.False(rig.IsOpen(GameGetThemeLayer.NAME));
        var collection = rig.Shown<GameMainPageShowThemeLayer>(RewardRig.Collection);
        if (showIndex < 0) Assert.Null(collection);
        else Assert.Equal(showIndex, collection!.ShowIndex);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_new_pictures_notice_takes_the_player_to_the_picture_list_and_scrolls_it(bool home)
    {
        using var rig = new RewardRig(home: home);
        var form = rig.Open<GameNewImageUpdateLayer>(GameNewImageUpdateLayer.NAME);
        // Away from home the notice raises the flag that holds back the win form's chain; at home
        // there is no such chain to hold.
        Assert.Equal(!home, RewardRig.Model.mIfGameOverPop);
        Assert.Equal("Collection", RewardRig.TextOf(form, "OKStr"));
        rig.Seconds(0.5f);
        rig.Tap("OKBt");
        Assert.False(rig.IsOpen(GameNewImageUpdateLayer.NAME));
        // Away from home the collection it opened holds the win form's chain in its place.
        Assert.Equal(!home, RewardRig.Model.mIfGameOverPop);
        rig.Seconds(0.1f);

        // Its openers set no picture: the list gets the template's 0.
        var expected = home
            ? new[] { "CMD_TO_MAIN_THEME_IMAGE", "CMD_MAIN_POP_CHECK_LAYER_CLOSE", "CMD_IMAGE_SCORLL_TO_ID 0" }
            : new[] { "CMD_TO_THEME_IMAGE", "CMD_IMAGE_SCORLL_TO_ID 0" };
        Assert.Equal(expected, rig.SentWithBodies);
        // Away from home the picture list is the collection form opened with 13; at home no such
        // form is expected, and the null-conditional read then gives null.
        Assert.Equal(home ? null : 13, rig.Shown<GameMainPageShowThemeLayer>(RewardRig.Collection)?.ShowIndex);
    }
}
