/*
 * Checks the events tab: how its cards are stacked, which hint it shows when there is nothing to
 * list, and how it answers messages. Each test builds a LevelEventRig, puts events, a tournament
 * node or a counting controller in place, then calls OrderItem or sends a command through
 * rig.Main, and reads back positions, texts or counts. Slides and the destruction of nodes take
 * frames, so those tests pump rig.Forms before they look. Tests of the GameState collection run
 * one after another, because they share global game state.
 */
using Pondrel.Engine;
using Pondrel.Game.Events;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Online;
using Pondrel.Game.Tests.App;
using static Pondrel.Game.Tests.Events.LevelEventRig;

namespace Pondrel.Game.Tests.Events;

[Collection("GameState")]
public sealed class GameEventsLayerTests
{
    private static readonly DateTime Now = new(2024, 3, 4, 12, 0, 0, DateTimeKind.Utc);
    private const string TopName = "Top";

    /// <summary>
    /// Overrides the progress refresh with a bare count, so a test can see how often the tab called
    /// it without any real event behind the id.
    /// </summary>
    private sealed class ProgressCounter(int id) : IActivity(id)
    {
        public int Refreshes;
        public override void RefreshEventProgress() => Refreshes++;
    }

    /// <summary>
    /// Call it before OrderItem, which places the node held in TournamentTab. The height of 300
    /// differs from the 486 expected after layout, so a test can tell that the layout resized the
    /// tab.
    /// </summary>
    private static Node TournamentTab(GameEventsLayer tab)
    {
        var node = new Node(GameEventsLayer.TournamentTabName);
        node.SetParent(tab.mEventTrance);
        RectTransform.Of(node).SizeDelta = new System.Numerics.Vector2(1000, 300);
        tab.TournamentTab = node;
        return node;
    }

    private static float ListHeight(GameEventsLayer tab) => RectTransform.Of(Part(tab.Node, "Content")).Size.Y;

    [Fact]
    public void The_events_cards_come_first_then_the_tournament_tab_then_the_social_card_516_apart()
    {
        using var rig = new LevelEventRig(Now);
        var tab = rig.Tab;
        var first = rig.Add(EventFixture.Row(7, theme: 8), 0);
        var second = rig.Add(EventFixture.Row(8, theme: 8), 1);
        var tournament = TournamentTab(tab);
        tab.OrderItem();

        var social = tab.NormalItemDic[(int)GameEventsLayer.ITEM_TYPE.FACE_BOOK];
        // The array gives the expected order down the list: place n lies at -516 × n, which puts
        // the social card, in fourth place, at -1548.
        Assert.Equal(new[] { 0f, -516f, -1032f, -1548f },
            new[] { first.mEventItem!, second.mEventItem!, tournament, social }.Select(n => n.LocalPosition.Y));
        // A card 486 high in a step of 516 leaves a gap of 30 to the next one.
        Assert.Equal((486f, 486f), (RectTransform.Of(tournament).Size.Y, RectTransform.Of(social).Size.Y));
        // 300 below, 125 above, four places and 50.
        Assert.Equal(2539f, ListHeight(tab));
        rig.Forms.Frames(1);
        Assert.Null(SceneHelper.FindTheChildNode(Part(tab.Node, TopName), GameEventsLayer.LoadingHint));
        Assert.Equal(("JOIN US", "FOLLOW"), (TextOf(social, "titleTxt"), TextOf(social, "GoText")));

        // The height is counted once: the tournament leaving lays the list out again, but keeps it.
        tab.DeleteLeaderborad();
        // Repeating the call must not shift the list again: the social card rises one place, from
        // -1548 to -1032, and no further.
        tab.DeleteLeaderborad();
        rig.Forms.Frames(1);
        Assert.True(tournament.IsDestroyed);
        Assert.Equal(-1032f, social.LocalPosition.Y);
        Assert.Equal(2539f, ListHeight(tab));
    }

    [Fact]
    public void With_only_a_tournament_its_tab_leads_the_social_card_and_takes_the_tournaments_texts()
    {
        using var rig = new LevelEventRig(Now);
        var tournament = TournamentTab(rig.Tab);
        rig.Tab.OrderItem();
        Assert.Equal((0f, -516f), (tournament.LocalPosition.Y, rig.Tab.NormalItemDic[(int)GameEventsLayer.ITEM_TYPE.FACE_BOOK].LocalPosition.Y));

        // The labels are added after OrderItem has run, so the texts found below can come only
        // from the language command.
        foreach (var label in new[] { "titleTxt", "GoText", "ContentTxt" }) new Node(label).AddComponent<Text>().Node.SetParent(tournament);
        // Two heading lines, then key and text: 7 is expected as the title, 8 as the content and
        // 14 on the button.
        TournamentLanguageControl.Init("NAME,EN\nkey,en\n7,Weekly Cup\n8,Climb the ranks!\n14,Go\n");
        rig.Main.Send(ApplicationFacade.CMD_REFRESH_LANGUAGE);
        Assert.Equal(("Weekly Cup", "Go", "Climb the ranks!"), (TextOf(tournament, "titleTxt"), TextOf(tournament, "GoText"), TextOf(tournament, "ContentTxt")));
    }

    [Theory]
    [InlineData(true, GameEventsLayer.LoadingHint, "LOADING…")]
    [InlineData(false, GameEventsLayer.NetworkHint, "NO NETWORK CONNECTION")]
    public void Without_events_or_a_tournament_the_page_keeps_its_hint_and_builds_no_social_card(bool online, string hint, string text)
    {
        using var rig = new LevelEventRig(Now, online);
        rig.Forms.Seconds(1f);
        var top = Part(rig.Tab.Node, TopName);
        var shown = Part(top, hint);
        Assert.Equal(text, shown.GetComponentInChildren<Text>(true)!.Value);
        Assert.Equal(-810f, RectTransform.Of(shown).AnchoredPosition.Y);
        Assert.Empty(rig.Tab.NormalItemDic);
        Assert.Null(SceneHelper.FindTheChildNode(rig.Tab.Node, GameEventsLayer.SocialItem));
        Assert.True(GameStateSandbox.Model.GameMainPageLoadSuc[1]);

        // A language change while the hint is up renews the hint alone.
        shown.GetComponentInChildren<Text>(true)!.Value = "";
        // The hint was blanked just before, so finding its text again proves that the command
        // wrote it anew.
        rig.Main.Send(ApplicationFacade.CMD_REFRESH_LANGUAGE);
        Assert.Equal(text, shown.GetComponentInChildren<Text>(true)!.Value);
        Assert.Empty(rig.Tab.NormalItemDic);
    }

    [Fact]
    public void Back_from_an_event_level_refreshes_its_progress_unless_the_body_is_1()
    {
        using var rig = new LevelEventRig(Now);
        var counter = new ProgressCounter(7);
        rig.Run.mIActivityDic[7] = counter;
        // The message carries no event id; CurconfigID tells the tab which controller to refresh.
        EventGameDataModel.GetInstance().CurconfigID = 7;
        rig.Main.Send(ApplicationFacade.CMD_EVENTGAME_BACKTOMAIN, 1);
        Assert.Equal(0, counter.Refreshes);
        rig.Main.Send(ApplicationFacade.CMD_EVENTGAME_BACKTOMAIN, 0);
        // A message without a body counts like body 0, hence two refreshes in all after the
        // ignored body 1.
        rig.Main.Send(ApplicationFacade.CMD_EVENTGAME_BACKTOMAIN);
        Assert.Equal(2, counter.Refreshes);
    }

    [Fact]
    public void The_settings_sliding_over_the_tab_take_its_bar_and_sparkles_away_and_bring_them_back()
    {
        using var rig = new LevelEventRig(Now);
        var controller = rig.Add(EventFixture.Row(7, theme: 8));
        rig.Tab.OrderItem();
        var top = Part(rig.Tab.Node, TopName);
        // Taken before the slide, so that both directions are measured from the same resting
        // height.
        float rest = top.LocalPosition.Y;
        var sparkles = Part(rig.Tab.NormalItemDic[(int)GameEventsLayer.ITEM_TYPE.FACE_BOOK], "xx");
        var icon = Part(controller.mEventItem!, "IconSkeleton");

        rig.Main.Send(ApplicationFacade.CMD_MOVEOUT_TOPANDBOTTOM);
        // Long enough for the slide and the fade to finish; a shorter wait would catch the bar
        // somewhere on its way to 400 above rest.
        rig.Forms.Seconds(0.6f);
        Assert.Equal(rest + 400, top.LocalPosition.Y, 1);
        Assert.False(sparkles.ActiveSelf);
        Assert.Equal(0f, icon.GetComponent<FadeGroup>()!.Alpha);

        rig.Main.Send(ApplicationFacade.CMD_MOVEBACK_TOPANDBOTTOM);
        rig.Forms.Seconds(0.6f);
        Assert.Equal(rest, top.LocalPosition.Y, 1);
        Assert.True(sparkles.ActiveSelf);
        Assert.Equal(1f, icon.GetComponent<FadeGroup>()!.Alpha);
    }
}
