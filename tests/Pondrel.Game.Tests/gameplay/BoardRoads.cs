using Pondrel.Engine;
using Pondrel.Game.EventGames;
using Pondrel.Game.Events;
using Pondrel.Game.Framework;
using Pondrel.Game.Gameplay;
using Pondrel.Game.Model;
using Pondrel.Game.Tests.App;

namespace Pondrel.Game.Tests.Gameplay;

/// <summary>The roads a player takes into the boards, by tapping what the screens show.</summary>
internal static class BoardRoads
{
    public const int LevelEvent = 7, MapLevel = 7;

    /// <summary>
    /// A save whose level event stands at <see cref="MapLevel"/> (the levels before it won) with that level's mode
    /// drawn as <paramref name="mode"/>.
    /// </summary>
    public static void AtTheMapLevel(EventGameMode mode)
    {
        GameStateSandbox.Store.SetIntForKey(ConfigDataBase.KeyCurLevel + LevelEvent, MapLevel);
        EventGameDataModel.GetInstance().SetLevelMode(LevelEvent, MapLevel, (int)mode, 0);
    }

    /// <summary>The main level, from the home tab's play button, up to a settled board.</summary>
    public static void EnterMainLevel(WholeGameRig game) => WaitForTheBoard(game, "the main level's board", () => game.Tap("PlayBt"));

    /// <summary>
    /// Taps the entrance and waits for its board, settled. A notice that comes late (the new pictures, on a loaded
    /// machine) can cover the entrance or the board: a player closes it, and taps the entrance again if no board came.
    /// </summary>
    private static void WaitForTheBoard(WholeGameRig game, string what, Action enter)
    {
        enter();
        var upSince = System.Diagnostics.Stopwatch.StartNew();
        game.Until(() =>
        {
            if (WholeGameRig.PopUps().Count == 0) { upSince.Restart(); return PlayScreen() is { } play && BoardDrawing.Remaining(play).Count > 0; }
            if (upSince.Elapsed.TotalSeconds < 5) return false;
            game.DismissPopUps();
            if (PlayScreen() == null) enter();
            upSince.Restart();
            return false;
        }, what);
        // The tiles fly in and settle.
        game.Seconds(3f);
        game.DismissPopUps();
    }

    private static GamePlayLayer? PlayScreen() =>
        Scene.Current.Roots.SelectMany(r => r.SelfAndDescendants()).Select(n => n.GetComponent<GamePlayLayer>())
            .FirstOrDefault(p => p != null && !p.IsDestroyed && p.Node.ActiveInHierarchy);

    /// <summary>A collected event's first level, from its bubble on the home tab, up to a settled board.</summary>
    public static void EnterCollectedEvent(WholeGameRig game, int eventId)
    {
        // The events come in after the main page shows (their tables and archives load behind it): a player taps
        // the bubble once it is there.
        game.Until(() => GameEventsRun.mInstance?.mIActivityDic.TryGetValue(eventId, out var shown) == true && shown.mHomeItem != null,
            $"event {eventId}'s bubble on the home tab");
        var entrance = GameEventsRun.mInstance!.mIActivityDic[eventId].mHomeItem!;
        WaitForTheBoard(game, "the collected event's board", () => game.Tap(entrance.SelfAndDescendants().First(n => n.GetComponent<Button>() != null && n.ActiveInHierarchy)));
    }

    /// <summary>The events tab, the level event's card, its map (its chests claimed), and the current level on it.</summary>
    public static void EnterMapLevel(WholeGameRig game)
    {
        game.Tap("EventsBt");
        game.Seconds(1.5f);
        // On a loaded machine a pop-up of the arriving events can take the tab's tap, or the card can still wear its
        // loading cover: a player closes the pop-up, taps the tab again and waits for the card's button.
        Node? go = null;
        game.Until(() =>
        {
            game.DismissPopUps();
            if ((go = CardGoButton()) != null) return true;
            game.Tap("EventsBt");
            game.Seconds(1.5f);
            return (go = CardGoButton()) != null;
        }, "the level event's card on the events tab with its go button");
        game.Tap(go!);
        game.Seconds(4f);
        var map = WholeGameRig.Shown<EventsSelectLevelLayer>("EventsSelectLevelLayer") ?? throw new InvalidOperationException("The map did not open.");
        ClaimWhatTheMapOffers(game, map);
        game.Tap(map.Node.SelfAndDescendants().First(n => n.Name == "cur" && n.ActiveInHierarchy).Parent!);
        game.Until(() => UIManager.GetInstance().GetCachedForm(EventGameLayer.LayerName) is EventGameLayer { View: { } view } && view.Node.ActiveInHierarchy,
            "the event level's view");
        game.Seconds(3f);
    }

    private static Node? CardGoButton() =>
        GameEventsRun.mInstance?.mIActivityDic.TryGetValue(LevelEvent, out var shown) == true && shown.mEventItem is { IsDestroyed: false } card
            ? card.SelfAndDescendants().FirstOrDefault(n => n.Name == "BtnGo" && n.ActiveInHierarchy && n.GetComponent<Button>() is { Enabled: true })
            : null;

    /// <summary>The chests of the levels won and what they bring, claimed and closed.</summary>
    private static void ClaimWhatTheMapOffers(WholeGameRig game, EventsSelectLevelLayer map)
    {
        for (int i = 0; i < 16; i++)
        {
            game.Seconds(1f);
            var top = WholeGameRig.PopUps()[^1];
            var mask = map.Node.SelfAndDescendants().FirstOrDefault(n => n.Name == "RewadMask" && n.ActiveInHierarchy);
            if (top == map && mask == null) return;
            var claim = (top == map ? mask! : top.Node).SelfAndDescendants().FirstOrDefault(n => n.Name == "Claim" && n.ActiveInHierarchy);
            if (claim != null) game.Tap(claim);
            else if (top != map) { game.Backend.PressBack(); game.Frames(2); }
        }
        throw new InvalidOperationException("The map's rewards did not close.");
    }

    /// <summary>The play screen's pause button, then "Home" on the pause pop-up, back on the main page.</summary>
    public static void LeaveThroughPause(WholeGameRig game)
    {
        var pause = Scene.Current.Roots.SelectMany(r => r.SelfAndDescendants())
            .First(n => n.Name is "PauseBt" or "Btn_Pause" && n.ActiveInHierarchy);
        game.Tap(pause);
        game.Seconds(0.8f);
        game.Tap("Home");
        game.Seconds(2f);
        game.DismissPopUps();
    }
}
