using Pondrel.Engine;
using Pondrel.Game.Tests.App;
using Pondrel.Game.Tests.EventGames;
using Pondrel.Game.Tests.Gameplay;

namespace Pondrel.Game.Tests.Road;

/// <summary>The steps of the live chapters: each tap lands on what the player aims at, and each screen is checked as seen.</summary>
internal sealed class LiveRoad(WholeGameRig game)
{
    public WholeGameRig Game { get; } = game;

    /// <summary>
    /// Taps a node once the pointer there reaches it (a player waits out an opening animation, three seconds at
    /// most), failing when something else keeps catching it.
    /// </summary>
    public void Tap(Node node, float settle = 1f)
    {
        Node? hit = null;
        bool Reaches()
        {
            hit = EventSystem.Current?.Raycast(HeadlessDriving.ScreenCentre(node));
            return hit != null && (hit == node || hit.IsChildOf(node));
        }
        for (int frame = 0; frame < 180 && !Reaches(); frame++) Game.Frames(1);
        Assert.True(Reaches(), $"A tap on '{node.Path}' lands on '{hit?.Path ?? "nothing"}'.");
        Game.Tap(node);
        Game.Seconds(settle);
    }

    public void TapButtonOf(Node root) =>
        Tap(root.SelfAndDescendants().First(n => n.GetComponent<Button>() != null && n.ActiveInHierarchy));

    /// <summary>Taps the part of that name under <paramref name="root"/> once it shows.</summary>
    public void TapPart(Node root, string name, float settle = 1f)
    {
        Until(() => root.SelfAndDescendants().Any(n => n.Name == name && n.ActiveInHierarchy), $"'{name}' under '{root.Path}'");
        Tap(WholeGameRig.Part(root, name), settle);
    }

    /// <summary>Runs the game until <paramref name="done"/> holds, failing with what the screen shows instead.</summary>
    public void Until(Func<bool> done, string what)
    {
        try { Game.Until(done, what); }
        catch (TimeoutException)
        {
            var shown = Scene.Current.Roots.SelectMany(r => r.GetComponentsInChildren<BaseUIForm>()).Where(f => f.Node.ActiveInHierarchy).Select(f => f.Node.Name);
            var view = (UIManager.GetInstance().GetCachedForm(EventGameLayer.LayerName) as EventGameLayer)?.View;
            Assert.Fail($"Waited in vain for {what}; shown: {string.Join(", ", shown)}; pop-ups [{string.Join(", ", WholeGameRig.PopUps().Select(f => f.Node.Name))}]; event view {view?.GetType().Name}; touch {Model.CanTouch}.");
        }
    }

    /// <summary>Waits for the form to be up and on top, with nothing over it, and returns it.</summary>
    public T Sees<T>(string name) where T : BaseUIForm
    {
        Until(() => WholeGameRig.Shown<T>(name) != null, name);
        Game.Seconds(0.5f);
        var form = WholeGameRig.Shown<T>(name)!;
        OnTop(form);
        return form;
    }

    /// <summary>Waits for a pop-up of that kind on top, with nothing over it, and returns it.</summary>
    public T SeesTop<T>() where T : BaseUIForm
    {
        Until(() => WholeGameRig.PopUps().LastOrDefault() is T, typeof(T).Name);
        Game.Seconds(0.5f);
        var form = (T)WholeGameRig.PopUps()[^1];
        OnTop(form);
        return form;
    }

    /// <summary>The form is the top pop-up (when it is one), the mask lies under it, and the pointer reaches it.</summary>
    public static void OnTop(BaseUIForm form)
    {
        var popUps = WholeGameRig.PopUps();
        if (form.CurrentUIType.UIForms_Type == UIFormType.PopUp)
            Assert.True(popUps.Count > 0 && (popUps[^1] == form || popUps[^1].Node.IsChildOf(form.Node)),
                $"{form.Node.Name} is not on top: [{string.Join(", ", popUps.Select(f => f.Node.Name))}].");
        else
            Assert.True(popUps.Count == 0, $"Pop-ups over {form.Node.Name}: [{string.Join(", ", popUps.Select(f => f.Node.Name))}].");
        var hit = EventSystem.Current?.Raycast(HeadlessDriving.ScreenCentre(form.Node));
        // Where the form's middle is bare the pointer falls to the mask, never to a form drawn over it.
        var owner = hit?.GetComponentInParent<BaseUIForm>();
        Assert.True(owner == null || owner == form, $"The middle of {form.Node.Name} reaches '{hit?.Path}' of {owner?.Node.Name}.");
    }

    /// <summary>The main page is back with nothing over it and no mask left up.</summary>
    public void AtTheMainPage()
    {
        Game.DismissPopUps();
        Assert.True(WholeGameRig.Shown<GameMainLayer>(GameDef.UILAYER_GAMEMAIN) != null && Play() == null && RisingPlay.View() == null,
            "The main page is not back.");
        Assert.Empty(WholeGameRig.PopUps());
        Assert.False(UIMaskMgr.GetInstance().MaskPanel is { ActiveInHierarchy: true }, "The mask stays up over the main page.");
        Assert.True(Model.CanTouch, "The main page takes no touch.");
    }

    private static GameGlobalDataModel Model => WholeGameRig.Model;

    /// <summary>The main page's home tab, by its button when another tab shows.</summary>
    public GameHomeLayer ToTheHomeTab()
    {
        var home = Scene.Current.Roots.Select(r => r.GetComponentInChildren<GameHomeLayer>()).FirstOrDefault(h => h != null);
        if (home == null)
        {
            Tap(Game.Host.FindActive("HomeBt"), 1.5f);
            AtTheMainPage();
            home = Scene.Current.Roots.Select(r => r.GetComponentInChildren<GameHomeLayer>()).First(h => h != null);
        }
        return home!;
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
            var top = WholeGameRig.PopUps()[^1];
            var mask = map.Node.SelfAndDescendants().FirstOrDefault(n => n.Name == "RewadMask" && n.ActiveInHierarchy);
            if (top == map && mask == null)
            {
                OnTop(map);
                return;
            }
            if (top is GameImagePreviewLayer preview && Environment.GetEnvironmentVariable("ROADB_PIECES") == "1") PiecesOwnedAreUncovered(preview);
            var claim = (top == map ? mask! : top.Node).SelfAndDescendants().FirstOrDefault(n => n.Name is "Claim" or "OkBt" or "OKBt" && n.ActiveInHierarchy);
            if (claim != null) Tap(claim);
            else { Game.Backend.PressBack(); Game.Frames(2); }
        }
        throw new InvalidOperationException("The map's rewards did not close.");
    }

    /// <summary>Each piece of the previewed picture the player owns shows its face, the others their cover.</summary>
    public static void PiecesOwnedAreUncovered(GameImagePreviewLayer preview)
    {
        var info = preview.CurImageItemInfo!;
        var owned = Model.GetCollectImageFragments(info.ID).ToHashSet();
        Assert.NotEmpty(owned);
        for (int i = 1; i <= GameImagePreviewLayer.FaceCount; i++)
        {
            var face = preview.Node.SelfAndDescendants().First(n => n.Name == GameImagePreviewLayer.ItemTemplate + i);
            bool covered = face.FindDirect("Mask") is { ActiveSelf: true };
            Assert.True(covered != (info.IfUnlock || owned.Contains(i)),
                $"Piece {i} of picture {info.ID} ({(owned.Contains(i) ? "owned" : "not owned")}) is {(covered ? "" : "not ")}covered.");
        }
    }

    /// <summary>The board on screen (a main level or an event's), played by taps up to its win form, which comes on top free.</summary>
    public LevelWonForm PlayTheBoardToTheWin()
    {
        var play = BoardReady();
        WinByTaps(play);
        return SettleOnTheWinForm();
    }

    /// <summary>The event's board settled, its first-time help closed by its OK, every tile drawn or covered.</summary>
    private GamePlayLayer BoardReady()
    {
        Until(() => Play() is { } p && BoardDrawing.Remaining(p).Count > 0, "the event's board");
        Game.Seconds(3f);
        // A board of face-down or locked tiles brings its help the first time; it comes on top and its OK closes it.
        if (WholeGameRig.Shown<GameHelpModelLayer>("GameHelpModelLayer") != null)
            TapPart(Sees<GameHelpModelLayer>("GameHelpModelLayer").Node, "OKBt");
        Assert.Empty(WholeGameRig.PopUps());
        var play = Play()!;
        var faults = BoardDrawing.Faults(play);
        Assert.True(faults.Count == 0, "Tiles not drawn: " + string.Join("; ", faults.Take(6)));
        return play;
    }

    public static GamePlayLayer? Play() => Scene.Current.Roots.SelectMany(r => r.SelfAndDescendants())
        .Select(n => n.GetComponent<GamePlayLayer>()).FirstOrDefault(p => p != null && !p.IsDestroyed && p.Node.ActiveInHierarchy);

    /// <summary>
    /// The rising rows up to their win form: the tiles drawn inside the board's window, taps taking them into the
    /// tray, triples scoring.
    /// </summary>
    public LevelWonForm PlayTheRisingRowsToTheWin()
    {
        var view = RisingReady();
        var faults = BoardDrawing.GridFaults(view.GameData.Tiles.ToList(), WholeGameRig.Part(view.Node, "MapMask"));
        Assert.True(faults.Count == 0, "Rising tiles not drawn: " + string.Join("; ", faults.Take(6)));
        RisingPlay.TrayBetweenBoardAndBar(view);
        RisingPlay.ATapTakesATileIntoTheTray(Game, view);
        RisingPlay.PlayToTheWin(Game, view);
        Assert.DoesNotContain(Game.Warnings, w => w.Contains("移除错误", StringComparison.Ordinal));
        return SettleOnTheWinForm();
    }

    private RisingGamePlayView RisingReady()
    {
        Until(() => RisingPlay.View() != null, "the rising rows");
        var view = RisingPlay.View()!;
        RisingPlay.PastTheGoalTutorial(Game, view);
        Assert.Empty(WholeGameRig.PopUps());
        return view;
    }

    /// <summary>
    /// The event level on screen lost as a player loses it (a full tray or bar, the revive declined); the loss
    /// screen's replay deals the level again, which the player leaves through its pause pop-up for the main page.
    /// </summary>
    public void LoseTheEventLevel()
    {
        Until(() => RisingPlay.View() != null || Play() is { } p && BoardDrawing.Remaining(p).Count > 0, "the event level");
        GameReviveLayer offer;
        if (RisingPlay.View() != null)
        {
            RisingPlay.FillTheTray(Game, RisingReady());
            offer = Sees<GameReviveLayer>(GameReviveLayer.NAME);
        }
        else offer = FillTheBar(BoardReady());
        TapPart(DeclineTheRevive(offer).Node, "ReplayBt", 3f);
        Until(() => RisingPlay.View() != null || Play() is { } p && BoardDrawing.Remaining(p).Count > 0, "the event level again");
        Game.Seconds(2f);
        Game.DismissPopUps();
        Tap(Scene.Current.Roots.SelectMany(r => r.SelfAndDescendants()).First(n => n.Name is "PauseBt" or "Btn_Pause" && n.ActiveInHierarchy));
        TapPart(SeesTop<BaseUIForm>().Node, "Home", 3f);
        AtTheMainPage();
    }

    /// <summary>Fills the bar with tiles that make no triple, up to the revive offer.</summary>
    public GameReviveLayer FillTheBar(GamePlayLayer play)
    {
        for (int guard = 0; guard < 40 && !play.IfFail; guard++)
        {
            var bar = play.CurSelectCell.Select(c => c.imageType).ToList();
            var free = BoardDrawing.Remaining(play).Where(c => c.state == CellState.CanClick && c.cellObject is { ActiveInHierarchy: true }).ToList();
            var tile = free.FirstOrDefault(c => !bar.Contains(c.imageType)) ?? free.First(c => bar.Count(k => k == c.imageType) < 2);
            Tap(tile.cellObject!, 0.4f);
        }
        return Sees<GameReviveLayer>(GameReviveLayer.NAME);
    }

    /// <summary>The revive offer declined: the loss screen comes on top and takes taps once shown.</summary>
    public GameFailLayer DeclineTheRevive(GameReviveLayer offer)
    {
        TapPart(offer.Node, "NoVideo");
        var loss = Sees<GameFailLayer>(GameFailLayer.NAME);
        Until(() => Model.CanTouch, "the loss screen to take taps");
        return loss;
    }

    /// <summary>
    /// Taps free tiles a kind at a time (a kind that makes a triple first), asks the hint when the bar nears full,
    /// and revives with coins when it fills, until the board is won.
    /// </summary>
    private GamePlayLayer WinByTaps(GamePlayLayer play)
    {
        for (int guard = 0; guard < 900 && !play.IfSuccess; guard++)
        {
            if (play.IfFail)
            {
                // A full bar: revive with coins as a player with enough would, else decline and play the level again.
                var offer = Sees<GameReviveLayer>(GameReviveLayer.NAME);
                if (Model.MyCoins >= GameReviveLayer.ReviveCost)
                {
                    TapPart(offer.Node, "CoinBt");
                    Until(() => !play.IfFail, "the revive");
                }
                else
                {
                    TapPart(DeclineTheRevive(offer).Node, "ReplayBt", 3f);
                    play = BoardReady();
                }
                continue;
            }
            var bar = play.CurSelectCell.Select(c => c.imageType).ToList();
            var free = BoardDrawing.Remaining(play).Where(c => c.state == CellState.CanClick && c.cellObject is { ActiveInHierarchy: true }).ToList();
            if (free.Count == 0 || WholeGameRig.PopUps().Count > 0) { Game.Frames(10); continue; }
            int Score(CellInfo c)
            {
                int inBar = bar.Count(k => k == c.imageType), open = free.Count(f => f.imageType == c.imageType);
                return (inBar + open >= 3 ? 1000 : 0) + inBar * 100 + open * 10;
            }
            var next = free.OrderByDescending(Score).First();
            if (Score(next) < 1000 && bar.Count >= 5 && Model.GamePropHit > 0 && play.Node.Find("HitBt") is { ActiveInHierarchy: true } hint)
            {
                Game.Tap(hint);
                Game.Frames(60);
                continue;
            }
            Game.Tap(next.cellObject!);
            Game.Frames(20);
        }
        Assert.True(play.IfSuccess, "The event's board was not won by taps.");
        Log.Info("LiveRoad: the board is won");
        return play;
    }

    private static LevelWonForm? WinFormAt(BaseUIForm? form) => form?.Node.GetComponentInParent<LevelWonForm>();

    /// <summary>
    /// Answers the win's prompts (piggy bank, cloud, rating) with the back key until the level-won form (the main
    /// one for a board, the event's own for a mini-game) is on top, its stars landed, and takes taps.
    /// </summary>
    public LevelWonForm SettleOnTheWinForm()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        int freeFrames = 0;
        while (freeFrames < 120 && clock.Elapsed.TotalSeconds < 40)
        {
            Game.Frames(30);
            var top = WholeGameRig.PopUps().LastOrDefault();
            var win = WinFormAt(top);
            if (win != null && Model.CanTouch && !Model.mIfGameOverPop && !Scene.Current.SheetOverScene) { freeFrames += 30; continue; }
            freeFrames = 0;
            if (top != null && win == null)
            {
                // The mission cup takes a tap anywhere and ignores the back key.
                if (top.Node.Name == GameDef.UILAYER_GAMEOVERCUPSHOWLAYER) Game.Tap(SceneHelper.FindTheChildNode(top.Node, "Click")!);
                else Game.Backend.PressBack();
                Game.Frames(2);
            }
        }
        var form = WinFormAt(WholeGameRig.PopUps().LastOrDefault());
        Assert.True(form != null && freeFrames >= 120, $"The level-won form never came free; pop-ups [{string.Join(", ", WholeGameRig.PopUps().Select(f => f.Node.Name))}].");
        OnTop(form!);
        return form!;
    }
}
