using System.Globalization;
using Pondrel.Engine;
using Pondrel.Game.App;
using Pondrel.Game.Collection;
using Pondrel.Game.Content;
using Pondrel.Game.Events;
using Pondrel.Game.Framework;
using Pondrel.Game.Gameplay;
using Pondrel.Game.LevelEnd;
using Pondrel.Game.MainPage;
using Pondrel.Game.Model;
using Pondrel.Game.Shop;
using Pondrel.Game.Tests.App;
using Pondrel.Game.Tests.Gameplay;

namespace Pondrel.Game.Tests.Road;

/// <summary>
/// The whole game played as a player plays it, step by step, with what the player sees checked at each step: the
/// form expected is on top and the pointer reaches what is tapped (nothing drawn over it catches the tap), the
/// counters on screen agree with the model, no error line was logged, and once the screen settles no mask or
/// closed touch gate is left behind. A failure names the step and the variant.
/// </summary>
public sealed class PlayerRoad : IDisposable
{
    private string _step = "the start";

    /// <param name="start">Changes to the variant's start (a player further on, more of the save, the stand-in's files).</param>
    public PlayerRoad(RoadVariant variant, Func<GameStart, GameStart>? start = null)
    {
        Variant = variant;
        var plain = new GameStart { Banner = variant.Banner, Width = variant.Width, Height = variant.Height, Culture = variant.Culture };
        Game = new WholeGameRig(start?.Invoke(plain) ?? plain);
    }

    public RoadVariant Variant { get; }
    public WholeGameRig Game { get; }
    public static GameGlobalDataModel Model => WholeGameRig.Model;

    /// <summary>Names the step that follows, for the failures it meets.</summary>
    public void Step(string what) => _step = what;

    private string Where => $"[{Variant.Name}] at {_step}";

    // ---------- taps ----------

    /// <summary>Taps the active node of that name (under <paramref name="within"/> when given), once the pointer reaches it.</summary>
    public void Tap(string name, BaseUIForm? within = null) =>
        Tap(within == null ? Game.Host.FindActive(name) : WholeGameRig.Part(within.Node, name));

    /// <summary>Taps the node after seeing that a tap on its centre lands on it, and sees that the tap landed there.</summary>
    /// <param name="mayTakeIt">A node the screen may raise over the pointer on its own clock while the tap is down; a tap
    /// it caught is lost, as a player's would be.</param>
    /// <returns>False when <paramref name="mayTakeIt"/> caught the tap.</returns>
    public bool Tap(Node node, Node? mayTakeIt = null)
    {
        Reaches(node);
        Game.Tap(node);
        var hit = EventSystem.Current?.LastHit;
        if (hit != null && mayTakeIt != null && Lands(hit, mayTakeIt)) return false;
        // The tap may have closed its own screen: what counts is where the pointer landed as it was released.
        Assert.True(hit == null || hit.IsDestroyed || Lands(hit, node) || !node.ActiveInHierarchy,
            $"{Where}: the tap on {node.Path} landed on {hit?.Path}.");
        return true;
    }

    /// <summary>Asserts that a tap on the node's centre reaches it: no sheet over the game, nothing over the node catches it.</summary>
    public void Reaches(Node node)
    {
        Assert.True(node.ActiveInHierarchy, $"{Where}: {node.Path} is not on screen.");
        Assert.False(Scene.Current.SheetOverScene, $"{Where}: a system sheet covers {node.Path}.");
        var at = HeadlessDriving.ScreenCentre(node);
        Assert.True(OnScreen(at), $"{Where}: {node.Path} lies off the screen at {at}.");
        var hit = EventSystem.Current?.Raycast(at);
        Assert.True(hit != null && Lands(hit, node),
            $"{Where}: a tap on {node.Path} lands on {hit?.Path ?? "nothing"} ({FormOf(hit)?.Node.Name ?? "no form"}).");
    }

    /// <summary>Would a tap on the node's centre reach it now.</summary>
    public bool CanReach(Node node) =>
        node.ActiveInHierarchy && !Scene.Current.SheetOverScene && OnScreen(HeadlessDriving.ScreenCentre(node))
        && EventSystem.Current?.Raycast(HeadlessDriving.ScreenCentre(node)) is { } hit && Lands(hit, node);

    private static bool Lands(Node hit, Node target) => hit == target || hit.IsChildOf(target);

    private static BaseUIForm? FormOf(Node? node)
    {
        for (var n = node; n != null; n = n.Parent)
            if (n.GetComponent<BaseUIForm>() is { } form) return form;
        return null;
    }

    // ---------- what is on top ----------

    /// <summary>Waits for the form of that name to be on top, then checks nothing covers it.</summary>
    public T OnTop<T>(string formName, float seconds = 30) where T : BaseUIForm
    {
        Game.Until(() => WholeGameRig.Shown<T>(formName) is { } f && IsTop(f), $"{formName} on top ({Where})", seconds);
        var form = WholeGameRig.Shown<T>(formName)!;
        AssertOnTop(form);
        return form;
    }

    public BaseUIForm OnTop(string formName, float seconds = 30) => OnTop<BaseUIForm>(formName, seconds);

    /// <summary>The pop-up on top, if any: the newest shown.</summary>
    public static BaseUIForm? TopPopUp() => WholeGameRig.PopUps().LastOrDefault();

    private static bool IsTop(BaseUIForm form) =>
        form.CurrentUIType.UIForms_Type == UIFormType.PopUp ? TopPopUp() == form : TopPopUp() == null;

    /// <summary>
    /// The form is the top one (the newest pop-up, or with no pop-up over it), no sheet is over the game, and each of
    /// its buttons on screen takes a tap on its centre.
    /// </summary>
    public void AssertOnTop(BaseUIForm form)
    {
        Assert.True(IsTop(form), $"{Where}: {form.Node.Name} is not on top; shown pop-ups: {string.Join(", ", Game.PopUpNames())}.");
        Assert.False(Scene.Current.SheetOverScene, $"{Where}: a system sheet covers {form.Node.Name}.");
        foreach (var button in ButtonsOnScreen(form.Node))
        {
            var hit = EventSystem.Current?.Raycast(HeadlessDriving.ScreenCentre(button));
            Assert.True(hit != null && hit.IsChildOf(form.Node),
                $"{Where}: {button.Path} of {form.Node.Name} is covered by {hit?.Path ?? "nothing that takes the pointer"}.");
        }
    }

    /// <summary>The form's usable buttons whose centre lies on screen and inside every mask around them.</summary>
    private static IEnumerable<Node> ButtonsOnScreen(Node form)
    {
        foreach (var node in form.SelfAndDescendants())
        {
            if (!node.ActiveInHierarchy || !TakesTaps(node)) continue;
            var at = HeadlessDriving.ScreenCentre(node);
            if (!OnScreen(at) || ClippedAway(node, at)) continue;
            yield return node;
        }
    }

    /// <summary>A usable button, or a node the form bound a tap to.</summary>
    private static bool TakesTaps(Node node) =>
        node.GetComponent<Button>() is { } b ? b.IsInteractable() : node.GetComponent<EventTriggerListener>() is { Enabled: true, onClick: not null };

    /// <summary>Within the window, as the root canvas spans it.</summary>
    private static bool OnScreen(System.Numerics.Vector2 at) =>
        WholeGameRig.Forms.CanvasRoot is not { } root || RectTransform.Of(root).WorldRect.Contains(at);

    private static bool ClippedAway(Node node, System.Numerics.Vector2 at)
    {
        for (var n = node.Parent; n != null; n = n.Parent)
            if (n.GetComponent<RectMask>() is { Enabled: true } mask && !mask.ClipRect.Contains(at)) return true;
        return false;
    }

    /// <summary>The back key closes the form on top, and the one under it comes back on top.</summary>
    public void BackCloses(BaseUIForm form)
    {
        AssertOnTop(form);
        Game.Back();
        Game.Until(() => form.IsDestroyed || !form.Node.ActiveInHierarchy, $"{form.Node.Name} to close with the back key ({Where})", 10);
    }

    // ---------- a settled screen ----------

    /// <summary>
    /// Lets the screen settle for <paramref name="seconds"/>, then checks it: no error line the test did not expect,
    /// no mask without a pop-up on it, the touch gate open, no sheet left, and the counters on screen equal to the model.
    /// </summary>
    public void Settled(float seconds = 1.5f)
    {
        Game.Seconds(seconds);
        NoErrors();
        var popUps = WholeGameRig.PopUps();
        var mask = UIMaskMgr.GetInstance().MaskPanel;
        Assert.False(popUps.Count == 0 && mask is { ActiveInHierarchy: true }, $"{Where}: the pop-up mask stays with no pop-up shown; "
            + $"the pop-up layer holds {string.Join(", ", mask?.Parent?.Children.Select(n => $"{n.Name}{(n.ActiveSelf ? "" : " (hidden)")}") ?? [])}.");
        Assert.False(Scene.Current.SheetOverScene, $"{Where}: a system sheet stays over the game.");
        Assert.True(Model.CanTouch, $"{Where}: the touch gate stays closed; shown: {string.Join(", ", Game.ShownForms())}.");
        Assert.False(Game.Play is { IfSuccess: false, IfFail: false } play && BoardMasked(play), $"{Where}: the board's touch mask stays up.");
        Counters();
    }

    private static bool BoardMasked(GamePlayLayer play) => play.Node.FindDirect("TouchMask") is { ActiveInHierarchy: true };

    public void NoErrors()
    {
        var errors = TestLog.UnexpectedErrors;
        Assert.True(errors.Count == 0, $"{Where}: error lines logged:\n{string.Join("\n", errors)}");
    }

    /// <summary>The coin and star counters shown on the main page's panels and the collection say what the model holds.</summary>
    public void Counters()
    {
        string coins = Model.MyCoins.ToString(CultureInfo.InvariantCulture), stars = Model.StarCount.ToString(CultureInfo.InvariantCulture);
        foreach (var panel in CounterPanels())
        {
            if (panel.Node.Find("CoinNum") is { ActiveInHierarchy: true } coin && coin.GetComponent<Text>() is { } c)
                Assert.True(c.Value == coins, $"{Where}: {panel.Node.Name} shows {c.Value} coins; the player has {coins}.");
            if (panel.Node.Find("StarNum") is { ActiveInHierarchy: true } star && star.GetComponent<Text>() is { } s)
                Assert.True(s.Value == stars, $"{Where}: {panel.Node.Name} shows {s.Value} stars; the player has {stars}.");
        }
        if (Game.Play is { IfSuccess: false, IfFail: false } play) BoosterCounters(play);
    }

    /// <summary>The play screen's booster counts say what the player holds.</summary>
    private void BoosterCounters(GamePlayLayer play)
    {
        int level = play.Proxy.GetCurLevel();
        foreach (var (label, free, count) in new[]
        {
            ("HitNum", GamePlayLayer.HintFreeLevel, Model.GamePropHit),
            ("ShuNum", GamePlayLayer.ShuffleFreeLevel, Model.GamePropShuffle),
            ("FrontNum", GamePlayLayer.UndoFreeLevel, Model.GamePropBack),
        })
        {
            if (play.Node.Find(label) is not { ActiveInHierarchy: true } node || node.GetComponent<Text>() is not { } text) continue;
            string expected = GamePlayLayer.CountLabel(level, free, count).Text;
            Assert.True(text.Value == expected, $"{Where}: the booster count {label} reads {text.Value}; the player has {expected}.");
        }
    }

    private static IEnumerable<BaseUIForm> CounterPanels()
    {
        foreach (var type in new[] { typeof(GameHomeLayer), typeof(GameShopLayer), typeof(GameEventsLayer), typeof(GameThemeAndImageLayer) })
            foreach (var root in Scene.Current.Roots)
                foreach (var form in root.GetComponentsInChildren<BaseUIForm>())
                    if (form.GetType() == type && form.Node.ActiveInHierarchy) yield return form;
    }

    // ---------- a level ----------

    /// <summary>
    /// Plays the board on screen to its win: every tile and booster the pointer may take at that moment (a tutorial
    /// leads to one tile at a time) is seen to take the tap. Then the win's pop-ups, one at a time, up to the free
    /// level-won form. Returns the pop-ups met, in order.
    /// </summary>
    public List<string> WinLevel()
    {
        int level = Model.CurLevel;
        Step($"level {level}");
        Game.Until(() => Game.Play is { } p && p.Proxy.Data.CurPlayShapeData.Count > 0, $"the board of level {level} ({Where})");
        Game.WinLevel(node =>
        {
            if (FormOf(node) is { CurrentUIType.UIForms_Type: UIFormType.PopUp } popUp)
            {
                AssertOnTop(popUp);
                Reaches(node);
                return;
            }
            var play = Game.Play;
            // The board's own mask is up while its tiles fly in: taps wait for it.
            if (play == null || WholeGameRig.PopUps().Count > 0 || !Model.CanTouch || BoardMasked(play)) return;
            if (GamePlayLayer.TryParseCellName(node.Name, out int layer, out int index) && !TutorialTables.AllowsTap(play.TutorialStep, layer, index)) return;
            Reaches(node);
        });
        Step($"the win of level {level}");
        var met = WinChain();
        Assert.True(Model.CurLevel == level + 1, $"{Where}: the player stands at level {Model.CurLevel} after winning {level}.");
        return met;
    }

    /// <summary>
    /// The pop-ups that come with a win, met one at a time: each is on top with nothing over it, is looked at for a
    /// second and a half and closed as a player closes it, until the level-won form is on top and free.
    /// </summary>
    public List<string> WinChain(float seconds = 40)
    {
        var met = new List<string>();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        int onTop = 0, free = 0;
        BaseUIForm? top = null;
        while (free < 240 && clock.Elapsed.TotalSeconds < seconds)
        {
            Game.Frames(10);
            if (WholeGameRig.WinFormFree) { free += 10; continue; }
            free = 0;
            var shown = WholeGameRig.PopUps().Where(f => f is not GameOverLayer).ToList();
            Assert.True(shown.Count <= 1, $"{Where}: pop-ups over one another: {string.Join(", ", shown.Select(f => f.Node.Name))}.");
            foreach (var f in shown) if (!met.Contains(f.Node.Name)) met.Add(f.Node.Name);
            var now = shown.SingleOrDefault();
            onTop = now == top ? onTop + 10 : 0;
            top = now;
            if ((now != null || Scene.Current.SheetOverScene) && onTop >= 90)
            {
                if (now != null && !Scene.Current.SheetOverScene && Model.CanTouch) AssertOnTop(now);
                Game.CloseTopPopUp();
                onTop = 0;
            }
        }
        Assert.True(WholeGameRig.WinFormFree, $"{Where}: the level-won form did not come free after {string.Join(", ", met)}; shown: {string.Join(", ", Game.ShownForms())}.");
        AssertOnTop(WholeGameRig.WinForm!);
        NoErrors();
        return met;
    }

    /// <summary>The level on screen has its board settled, on top, with every tile it holds drawn or truly covered.</summary>
    public GamePlayLayer BoardOnTop()
    {
        Game.Until(() => Game.Play is { } p && BoardDrawing.Remaining(p).Count > 0 && !BoardMasked(p), $"a settled board ({Where})");
        var play = Game.Play!;
        AssertOnTop(play);
        var faults = BoardDrawing.Faults(play);
        Assert.True(faults.Count == 0, $"{Where}: of {BoardDrawing.Remaining(play).Count} tiles: {string.Join("; ", faults.Take(6))}.");
        return play;
    }

    /// <summary>Seven free tiles, no three alike, each tap seen to land: the bar fills without a triple.</summary>
    public void FillTheBar()
    {
        var play = Game.Play!;
        int room = GamePlayLayer.BarCapacity + play.Proxy.Data.ExtraSeatNum - play.CurSelectCell.Count;
        // Seven picks with no three alike need not exist among the first free tiles: a line that uncovers on its way.
        var line = WinningLine.FillWithoutTriple(play.Proxy.Data.CurPlayShapeData, play.CurSelectCell.Select(c => c.imageType), room);
        if (room > 0 && line.Count == 0) throw new InvalidOperationException($"{Where}: no free tile keeps the bar without a triple.");
        foreach (var tile in line)
        {
            Assert.True(tile.state == CellState.CanClick, $"{Where}: a tile of the line that fills the bar is not free.");
            Tap(tile.cellObject!);
            Game.Seconds(0.6f);
        }
    }

    // ---------- the main page ----------

    /// <summary>Starts the game up to the home tab, the pop-ups it opens on its way closed, and sees it settled.</summary>
    public GameMainLayer ToMainPage()
    {
        Step("the main page");
        Game.Until(() => Model.IfLoadAllSuc && WholeGameRig.Shown<GameMainLayer>(GameDef.UILAYER_GAMEMAIN) != null, $"the main page ({Where})");
        MeetHomePopUps();
        // A pop-up's "OK" may have taken the player to another tab.
        if (WholeGameRig.Shown<GameMainLayer>(GameDef.UILAYER_GAMEMAIN)!.CurIndex != GameMainLayer.HomeTab)
        {
            Tap("HomeBt");
            MeetHomePopUps();
        }
        var main = OnTop<GameMainLayer>(GameDef.UILAYER_GAMEMAIN);
        Assert.Equal(GameMainLayer.HomeTab, main.CurIndex);
        Settled();
        return main;
    }

    /// <summary>
    /// The pop-ups the main page shows on its own, met as a player meets them: one at a time, each on top with nothing
    /// over it, looked at and closed (the back key, else its close button), until none comes for two seconds once the
    /// hosted content is in (the events and pictures it brings open their own pop-ups).
    /// </summary>
    public List<string> MeetHomePopUps()
    {
        var met = new List<string>();
        int quiet = 0;
        for (int round = 0; round < 60 && quiet < 3; round++)
        {
            Game.Seconds(0.7f);
            // The loading screen leaves by itself.
            var shown = WholeGameRig.PopUps().Where(f => f is not GameLoadingLayer).ToList();
            if (shown.Count == 0) { if (ContentIn()) quiet++; continue; }
            quiet = 0;
            Assert.True(shown.Count == 1, $"{Where}: pop-ups over one another: {string.Join(", ", shown.Select(f => f.Node.Name))}.");
            var top = shown[0];
            met.Add(top.Node.Name);
            Step($"the home pop-up {top.Node.Name}");
            if (Model.CanTouch && !Scene.Current.SheetOverScene) AssertOnTop(top);
            Game.Close(top);
        }
        return met;
    }

    // The local host serves and no download is in flight or fetched ahead: what the start fetches has come in. A faster
    // build runs the same game seconds in less real time, so game seconds alone end the wait before the content comes.
    private static bool ContentIn()
    {
        if (LocalContentHost.IsStarting) return false;
        if (!DownloadManager.HasInstance) return true;
        var downloads = DownloadManager.GetInstance();
        return downloads.JobCount == 0 && downloads.AheadCount == 0;
    }

    /// <summary>The home tab's play button, up to the level's settled board.</summary>
    public GamePlayLayer PlayFromHome()
    {
        Step($"level {Model.CurLevel} from the home tab");
        Tap("PlayBt");
        // What a level start opens first (an offer, a level's help) is closed as a player closes it.
        Game.Until(() => Game.Play is { } p && BoardDrawing.Remaining(p).Count > 0, $"level {Model.CurLevel}'s board ({Where})");
        Game.Seconds(3f);
        Game.DismissPopUps();
        var play = BoardOnTop();
        Settled();
        return play;
    }

    /// <summary>Taps a tab of the main page's bar and sees its panel shown.</summary>
    public void Tab(int index)
    {
        Step($"the {GameMainLayer.PanelNames[index]} tab");
        Tap(GameMainLayer.ButtonNames[index]);
        Game.Until(() => WholeGameRig.Find<GameMainLayer>() is { } main && main.CurIndex == index, $"the tab {index} ({Where})", 10);
        Game.Seconds(1f);
    }

    public void Dispose() => Game.Dispose();
}
