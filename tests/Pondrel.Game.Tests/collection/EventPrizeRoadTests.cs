using Pondrel.Engine;
using Pondrel.Game.Collection;
using Pondrel.Game.Events;
using Pondrel.Game.Framework;
using Pondrel.Game.MainPage;
using Pondrel.Game.Model;
using Pondrel.Game.Tests.App;

namespace Pondrel.Game.Tests.Collection;

/// <summary>
/// A live event's prize picture as the player sees it in the collection: among the event pictures, its pieces won
/// in the event uncovered, whole once the event is completed.
/// </summary>
[Collection("GameState")]
public sealed class EventPrizeRoadTests
{
    public static TheoryData<int, int> Cases() => new() { { 7, 9 }, { 12, 9 }, { 23, 25 } };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_prize_stands_among_the_event_pictures_with_the_pieces_won_uncovered(int eventId, int pieces)
    {
        using var game = new WholeGameRig(banner: true, playerLevel: 10);
        game.ToMainPage();
        // The hosted events come in after the main page on a loaded machine; until then no event names its prize.
        game.Until(() => EventsDataManager.GetInstance().mConfigDataDic.ContainsKey(eventId), $"event {eventId} to come in", 30);
        int prize = EventsDataManager.GetInstance().GetCurEventImageId(eventId);
        Assert.True(prize >= 5000, $"event {eventId} names no downloaded prize picture ({prize})");
        // The pieces the event's boxes gave, granted as a box grants them: the last piece unlocks the picture.
        var model = WholeGameRig.Model;
        model.SetCollectImageFragments(prize, Enumerable.Range(1, pieces).ToList());
        if (pieces == 25) ApplicationFacade.Current.SendNotification(ApplicationFacade.CMD_IMAGE_UNLOCK, prize);

        // A pop-up the arriving events open may take the first tap on the tab: a player closes it and taps again.
        game.Until(() =>
        {
            game.DismissPopUps();
            game.Tap("ThemeBt");
            game.Seconds(1f);
            game.DismissPopUps();
            return Scene.Current.Roots.SelectMany(r => r.SelfAndDescendants()).Any(n => n.Name == "ImageScBt" && n.ActiveInHierarchy);
        }, "the collection tab");
        game.Tap("ImageScBt");
        game.Seconds(2.5f);
        var tab = WholeGameRig.Shown<GameMainLayer>(GameDef.UILAYER_GAMEMAIN)!.Panel(GameMainLayer.ThemeTab)!.GetComponent<GameThemeAndImageLayer>()!;
        var list = tab.ImageList!;
        // The hosted pictures' list may come in after the main page on a loaded machine: the list takes them in as they come.
        game.Until(() => list.mAllImageItemDic_gp3.Any(r => r.ID == prize), $"event {eventId}'s prize {prize} among the event pictures", 30);
        Assert.Equal(pieces == 25, list.mAllImageItemDic[prize].IfUnlock);

        list.ScrollToImage(prize, 0);
        game.Seconds(2.5f);
        var card = SceneHelper.FindTheChildNode(list.Node, "Content")!.Children.SelectMany(row => row.Children)
            .First(slot => slot.Name == prize.ToString(System.Globalization.CultureInfo.InvariantCulture) && slot.ActiveInHierarchy);
        game.Tap(WholeGameRig.Part(card, "PreviewClick"));
        game.Until(() => WholeGameRig.Shown<GameImagePreviewLayer>(GameDef.UILAYER_GAMEIMAGEPREVIEWLAYER) != null, "the picture's preview");
        game.Seconds(1f);
        var preview = WholeGameRig.Shown<GameImagePreviewLayer>(GameDef.UILAYER_GAMEIMAGEPREVIEWLAYER)!;
        var items = SceneHelper.FindTheChildNode(preview.Node, "Content")!.Children.ToList();
        Assert.Equal(25, items.Count);
        var covered = items.Select((item, i) => (Piece: i + 1, Masked: SceneHelper.FindTheChildNode(item, "Mask") is { ActiveSelf: true }))
            .Where(p => p.Masked).Select(p => p.Piece).ToList();
        Assert.Equal(Enumerable.Range(pieces + 1, 25 - pieces), covered);
    }
}
