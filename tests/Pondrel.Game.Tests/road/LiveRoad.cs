using Pondrel.Engine;
using Pondrel.Game.Collection;
using Pondrel.Game.EventGames;
using Pondrel.Game.Events;
using Pondrel.Game.Framework;
using Pondrel.Game.Gameplay;
using Pondrel.Game.LevelEnd;
using Pondrel.Game.MainPage;
using Pondrel.Game.Model;
using Pondrel.Game.Tests.App;
using Pondrel.Game.Tests.EventGames;
using Pondrel.Game.Tests.Gameplay;

namespace Pondrel.Game.Tests.Road;

/// <summary>
/// The live chapters' own steps on the player's road: the event map and its chests, the event boards and rising
/// rows won and lost, and the forms that open with an entrance animation (their buttons are waited for, as a player
/// waits for them, before the tap is checked).
/// </summary>
internal sealed class LiveRoad(PlayerRoad road)
{
    public PlayerRoad Road { get; } = road;
    public WholeGameRig Game => Road.Game;
    private static GameGlobalDataModel Model => WholeGameRig.Model;

    /// <summary>Taps a node once the pointer there reaches it (three seconds at most for an opening animation).</summary>
    public void Tap(Node node, float settle = 1f)
    {
        for (int frame = 0; frame < 180 && !Reaches(node); frame++) Game.Frames(1);
        Road.Tap(node);
        Game.Seconds(settle);
    }

    private static bool Reaches(Node node) =>
        node.ActiveInHierarchy && EventSystem.Current?.Raycast(HeadlessDriving.ScreenCentre(node)) is { } hit && (hit == node || hit.IsChildOf(node));

    /// <summary>Taps the part of that name under <paramref name="root"/> once it shows.</summary>
    public void TapPart(Node root, string name, float settle = 1f)
    {
        Game.Until(() => root.SelfAndDescendants().Any(n => n.Name == name && n.ActiveInHierarchy), $"'{name}' under '{root.Path}'", 10);
        Tap(WholeGameRig.Part(root, name), settle);
    }

    public void TapButtonOf(Node root) =>
        Tap(root.SelfAndDescendants().First(n => n.GetComponent<Button>() != null && n.ActiveInHierarchy));

    /// <summary>Waits for a pop-up of that kind on top and sees nothing over it.</summary>
    public T OnTop<T>() where T : BaseUIForm
    {
        Game.Until(() => PlayerRoad.TopPopUp() is T, typeof(T).Name, 30);
        Game.Seconds(0.5f);
        var form = (T)PlayerRoad.TopPopUp()!;
        Road.AssertOnTop(form);
        return form;
    }

    /// <summary>The main page's home tab, by its button when another tab shows.</summary>
    public void ToTheHomeTab()
    {
        if (WholeGameRig.Find<GameMainLayer>() is { CurIndex: not GameMainLayer.HomeTab }) Road.Tab(GameMainLayer.HomeTab);
        AtTheMainPage();
    }

    /// <summary>The main page is back, no level left on screen, and the screen settled.</summary>
    public void AtTheMainPage()
    {
        Game.DismissPopUps();
        Assert.True(WholeGameRig.Shown<GameMainLayer>(GameDef.UILAYER_GAMEMAIN) != null && Game.Play == null && RisingPlay.View() == null,
            $"The main page is not back; shown: {string.Join(", ", Game.ShownForms())}.");
        Road.Settled();
    }

    /// <summary>
    /// The map's chests and what they bring, claimed in turn: each reward pop-up comes on top, the pictures it
    /// grants show their pieces as owned, and the map takes the pointer again afterwards.
    /// </summary>
    public void ClaimTheMapsChests(EventsSelectLevelLayer map)
    {
        for (int i = 0; i < 20; i++)
        {
            Game.Seconds(1f);
            var top = PlayerRoad.TopPopUp()!;
            var mask = map.Node.SelfAndDescendants().FirstOrDefault(n => n.Name == "RewadMask" && n.ActiveInHierarchy);
            if (top == map && mask == null)
            {
                Road.AssertOnTop(map);
                return;
            }
            if (top is GameImagePreviewLayer preview) PiecesOwnedAreUncovered(preview);
            var claim = (top == map ? mask! : top.Node).SelfAndDescendants().FirstOrDefault(n => n.Name is "Claim" or "OKBt" && n.ActiveInHierarchy);
            if (claim != null) Tap(claim);
            else Game.Back();
        }
        throw new InvalidOperationException("The map's rewards did not close.");
    }

    /// <summary>Each piece of the previewed picture the player owns shows its face, the others their cover.</summary>
    public static void PiecesOwnedAreUncovered(GameImagePreviewLayer preview)
    {
        var info = preview.CurImageItemInfo!;
        var owned = Model.GetCollectImageFragments(info.ID).ToHashSet();
        for (int i = 1; i <= GameImagePreviewLayer.FaceCount; i++)
        {
            var face = preview.Node.SelfAndDescendants().First(n => n.Name == GameImagePreviewLayer.ItemTemplate + i);
            bool covered = face.FindDirect("Mask") is { ActiveSelf: true };
            Assert.True(covered != (info.IfUnlock || owned.Contains(i)),
                $"Piece {i} of picture {info.ID} ({(owned.Contains(i) ? "owned" : "not owned")}) is {(covered ? "" : "not ")}covered.");
        }
    }

    /// <summary>The event level's board settled, its first-time help closed by its OK, then on top with every tile drawn.</summary>
    private GamePlayLayer EventBoardOnTop()
    {
        Game.Until(() => Game.Play is { } p && BoardDrawing.Remaining(p).Count > 0, "the event's board", 30);
        Game.Seconds(3f);
        // A board of face-down or locked tiles brings its help the first time.
        if (WholeGameRig.Shown<GameHelpModelLayer>("GameHelpModelLayer") != null)
            TapPart(Road.OnTop<GameHelpModelLayer>("GameHelpModelLayer").Node, "OKBt");
        return Road.BoardOnTop();
    }

    /// <summary>The event's board played by taps, each seen to land, up to its free win form.</summary>
    public LevelWonForm PlayTheEventBoardToTheWin()
    {
        EventBoardOnTop();
        Game.WinLevel(node =>
        {
            if (PlayerRoad.TopPopUp() is { } popUp && node.IsChildOf(popUp.Node)) Road.AssertOnTop(popUp);
            else if (Model.CanTouch && WholeGameRig.PopUps().Count == 0 && Game.Play?.Node.FindDirect("TouchMask") is not { ActiveInHierarchy: true }) Road.Reaches(node);
        });
        Road.WinChain();
        return WholeGameRig.WinForm!;
    }

    /// <summary>
    /// The rising rows up to their win form: the tiles drawn inside the board's window, the tray between the board
    /// and the booster bar, a tap taking its tile into the tray, triples scoring, no tile left behind.
    /// </summary>
    public LevelWonForm PlayTheRisingRowsToTheWin()
    {
        var view = RisingOnTop();
        var faults = BoardDrawing.GridFaults(view.GameData.Tiles.ToList(), WholeGameRig.Part(view.Node, "MapMask"));
        Assert.True(faults.Count == 0, "Rising tiles not drawn: " + string.Join("; ", faults.Take(6)));
        RisingPlay.TrayBetweenBoardAndBar(view);
        RisingPlay.ATapTakesATileIntoTheTray(Game, view);
        RisingPlay.PlayToTheWin(Game, view);
        Assert.DoesNotContain(Game.Warnings, w => w.Contains("移除错误", StringComparison.Ordinal));
        return SettleOnTheEventWinForm();
    }

    private RisingGamePlayView RisingOnTop()
    {
        Game.Until(() => RisingPlay.View() != null, "the rising rows", 30);
        var view = RisingPlay.View()!;
        RisingPlay.PastTheGoalTutorial(Game, view);
        Assert.Empty(WholeGameRig.PopUps());
        Road.Settled(0.5f);
        return view;
    }

    /// <summary>
    /// The win's prompts (piggy bank, cloud, rating, the mission cup) closed as a player closes them, one at a time,
    /// until the mini-game's own win form is on top, free and taking taps.
    /// </summary>
    private LevelWonForm SettleOnTheEventWinForm()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        int free = 0;
        while (free < 120 && clock.Elapsed.TotalSeconds < 40)
        {
            Game.Frames(30);
            var top = PlayerRoad.TopPopUp();
            if (top is GameOverLayer_Event && Model.CanTouch && !Model.mIfGameOverPop && !Scene.Current.SheetOverScene) { free += 30; continue; }
            free = 0;
            if (top != null && top is not GameOverLayer_Event) Game.CloseTopPopUp();
        }
        var win = Road.OnTop<GameOverLayer_Event>(GameDef.UILAYER_GAMEOVER_EVENT);
        Road.NoErrors();
        return win;
    }

    /// <summary>
    /// Free tiles that make no triple, each tap seen to land, until the bar is full: a locked or face-down tile
    /// may take a tap without entering the bar, so the taps go on until the level is lost.
    /// </summary>
    private void FillTheBarUntilLost(GamePlayLayer play)
    {
        for (int guard = 0; guard < 40 && !play.IfFail; guard++)
        {
            var bar = play.CurSelectCell.Select(c => c.imageType).ToList();
            var free = BoardDrawing.Remaining(play).Where(c => c.state == CellState.CanClick && c.cellObject is { ActiveInHierarchy: true }).ToList();
            // When every free tile makes a triple, one is tapped anyway: the triple leaves the bar and the filling goes on.
            var tile = free.FirstOrDefault(c => !bar.Contains(c.imageType)) ?? free.FirstOrDefault(c => bar.Count(k => k == c.imageType) < 2)
                ?? free.FirstOrDefault() ?? throw new InvalidOperationException("No free tile is left to fill the bar with.");
            Road.Tap(tile.cellObject!);
            Game.Seconds(0.6f);
        }
    }

    /// <summary>
    /// The event level on screen lost as a player loses it (a full tray or bar, the revive declined); the loss
    /// screen's replay deals the level again, which the player leaves through its pause pop-up for the main page.
    /// </summary>
    public void LoseTheEventLevel()
    {
        Game.Until(() => RisingPlay.View() != null || Game.Play is { } p && BoardDrawing.Remaining(p).Count > 0, "the event level", 30);
        if (RisingPlay.View() != null) RisingPlay.FillTheTray(Game, RisingOnTop());
        else FillTheBarUntilLost(EventBoardOnTop());
        var offer = Road.OnTop<GameReviveLayer>(GameReviveLayer.NAME);
        TapPart(offer.Node, "NoVideo");
        var loss = Road.OnTop<GameFailLayer>(GameFailLayer.NAME);
        Game.Until(() => Model.CanTouch, "the loss screen to take taps", 10);
        TapPart(loss.Node, "ReplayBt", 3f);
        Game.Until(() => RisingPlay.View() != null || Game.Play is { } p && BoardDrawing.Remaining(p).Count > 0, "the event level again", 30);
        Game.Seconds(2f);
        Game.DismissPopUps();
        Tap(Scene.Current.Roots.SelectMany(r => r.SelfAndDescendants()).First(n => n.Name is "PauseBt" or "Btn_Pause" && n.ActiveInHierarchy));
        TapPart(OnTop<BaseUIForm>().Node, "Home", 3f);
        AtTheMainPage();
    }
}
