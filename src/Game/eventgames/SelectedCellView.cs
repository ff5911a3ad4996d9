/*
 * Runs the tray that picked tiles fly into, from the pick to the vanishing of a triple.
 * AddCellToSelection seats a copy of the tile, starts its flight and queues a triple in clearPairs
 * when one forms. Step then detects landings frame by frame and takes the oldest queued triple
 * through Clear and MoveLeftOnClearEnd, which closes the gap. showingCellList holds the tiles by
 * seat and selectedCellList holds them by pick, so a tile added to or removed from one must be
 * added to or removed from the other. Tiles and effects are pooled, and adds, clears, combos and a
 * full tray are announced as notifications.
 */
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Content;
using Pondrel.Game.Framework;
using Pondrel.Game.Gameplay;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;

namespace Pondrel.Game.EventGames;

/// <summary>
/// The seven-seat tray of the event mini-games. A picked tile is copied into a tray tile that flies to its seat,
/// next to the tiles of its kind; three of a kind side by side vanish once they have landed, oldest triple first;
/// clears in quick succession build a combo; the tray is full when seven seats (eight with the extra seat) hold
/// tiles that are not part of a vanishing triple.
/// </summary>
[TemplateComponent]
public class SelectedCellView : Component
{
    public const int Seats = 7, SeatStep = 122, FirstSeatX = -436;
    public const float FlightSpeed = 1350f, SlideSeconds = 0.2f, LandedHold = 0.15f, UndoSeconds = 0.5f;
    /// <summary>
    /// Compared with a squared distance, so a tile counts as landed within about 0.32 units of its
    /// seat.
    /// </summary>
    public const float LandedDistanceSq = 0.1f;
    public const string ComboAtlas = "MainTex_2";

    /// <summary>
    /// Indexed by the combo count before the clear. The first two rows share a number picture, but
    /// the number stays invisible until the second clear of a combo.
    /// </summary>
    private static readonly (string Bar, string Number)[] ComboPictures =
    {
        ("GamePlay_combo_1_schedule", "GamePlay_combo_2"),
        ("GamePlay_combo_2_schedule", "GamePlay_combo_2"),
        ("GamePlay_combo_3_schedule", "GamePlay_combo_3"),
        ("GamePlay_combo_4_schedule", "GamePlay_combo_4"),
        ("GamePlay_combo_5_schedule", "GamePlay_combo_5"),
    };

    public Node? selectCellRoot;
    public Image? comboProgressImage;
    public Image? comboNumImage;
    public Sequence? comboProgressSequence;
    public Node? seatbuton;
    /// <summary>
    /// Seconds left in the combo, not a clock time. It is -1 after a reset and 0 after the combo
    /// runs out, and Step counts it down only while it is above 0.
    /// </summary>
    public float comboEndTime = -1;
    public float moveLeftInterval = 0.15f;
    public float moveLeftIntervalTimer;
    public float clearInterval = 0.2f;
    public float clearIntervalTimer;
    /// <summary>
    /// Seat the last tile of the cleared triple had before removal; -1 means no gap is waiting to
    /// be closed.
    /// </summary>
    public int clearIndex = -1;
    public float posY = 20;
    public readonly Queue<Node> clearEffObjPool = new();
    public readonly Queue<Node> cellClearEffObjPool = new();
    public readonly Queue<NewCellInfo> cellInfoPool = new();
    /// <summary>
    /// Runs once, when the last pending triple has been cleared, and is then forgotten.
    /// </summary>
    public Action? OnAllCleard;
    /// <summary>
    /// Pending triples in the order they formed. Their tiles still stand in both tile lists until
    /// Clear removes them.
    /// </summary>
    public readonly List<List<NewCellInfo>> clearPairs = new();
    /// <summary>
    /// Tiles picked but not yet seen at their seat: raised by AddCellToSelection, lowered by the
    /// landing action that Step triggers.
    /// </summary>
    public int flyingCount;
    /// <summary>
    /// Halts Step, and with it the combo clock, landing checks and clears; tweens already running
    /// are not touched by this flag.
    /// </summary>
    public bool isPause;
    /// <summary>
    /// The list index is the seat number. Change the list before calling MoveToSeat, because a
    /// redirected flight looks its new seat up here.
    /// </summary>
    public readonly List<NewCellInfo> showingCellList = new();
    /// <summary>
    /// The last entry is the tile UndoCell takes back.
    /// </summary>
    public readonly List<NewCellInfo> selectedCellList = new();
    public int extraSeatNum;
    public int comboCount;

    /// <summary>Forms the tray opens (tests open them their own way).</summary>
    internal Func<string, Node?>? FormOpener;

    private static EventGameDataModel Game => EventGameDataModel.GetInstance();

    public int ExtraSeatNum { get => extraSeatNum; set => extraSeatNum = value; }

    /// <summary>
    /// Looks up the child nodes by name, falling back to the view's own node as tile root, then
    /// fills the pools so that play rarely has to build nodes. The 24 vanish effects cover eight
    /// triples at once.
    /// </summary>
    protected override void Awake()
    {
        selectCellRoot = SceneHelper.FindTheChildNode(Node, "SelectCellPool") ?? Node;
        comboProgressImage = SceneHelper.FindTheChildNode(Node, "comboprogress")?.GetComponent<Image>();
        comboNumImage = SceneHelper.FindTheChildNode(Node, "comboNum")?.GetComponent<Image>();
        seatbuton = SceneHelper.FindTheChildNode(Node, "AddSeat");
        if (seatbuton != null)
        {
            var listener = EventTriggerListener.Get(seatbuton);
            listener.onClick = _ => AddSeatClick();
            listener.SetBtObj(seatbuton, true, true, Vector2.Zero);
        }
        if (comboProgressImage != null) comboProgressImage.FillAmount = 0;
        if (comboNumImage != null) comboNumImage.Color = Color.White.WithAlpha(0f);
        for (int i = 0; i < 8; i++)
        {
            var eff = GamePlayTemplates.Make("ClearEff", selectCellRoot);
            eff.LocalPosition = new Vector2(0, 100);
            eff.LocalScale = new Vector2(0.8f);
            eff.SetActive(false);
            clearEffObjPool.Enqueue(eff);
        }
        for (int i = 0; i < 24; i++)
        {
            var eff = GamePlayTemplates.Make("CellClearEff", selectCellRoot);
            eff.LocalPosition = Vector2.Zero;
            eff.LocalScale = new Vector2(100);
            eff.SetActive(false);
            cellClearEffObjPool.Enqueue(eff);
        }
        for (int i = 0; i < 24; i++) cellInfoPool.Enqueue(TakeFromCorePool());
    }

    /// <summary>
    /// Makes a shared-pool tile fit for the tray: parented under the tray root so seat coordinates
    /// apply, deaf to pointer input, and hidden until it is used.
    /// </summary>
    private NewCellInfo TakeFromCorePool()
    {
        var tile = Game.GetOneCellFromPool();
        tile.cellObject?.SetParent(selectCellRoot ?? Node);
        tile.SetRaycastTarget(false);
        tile.cellObject?.SetActive(false);
        return tile;
    }

    private NewCellInfo TakeTrayTile() => cellInfoPool.Count > 0 ? cellInfoPool.Dequeue() : TakeFromCorePool();

    private void AddSeatClick()
    {
        if (FormOpener != null) FormOpener(GamePlayLayer.AddSeatForm);
        else UIManager.GetInstance().ShowUIForms(GamePlayLayer.AddSeatForm, GameDef.UILAYER_PATH_LAYER_1);
        ApplicationFacade.Notify(ApplicationFacade.SelectviewChangeextraseat, true);
    }

    /// <summary>
    /// Returns the idle tiles to the shared pool. After Release the queue is already empty, so no
    /// tile goes back twice.
    /// </summary>
    protected override void OnDestroy()
    {
        foreach (var tile in cellInfoPool) Game.ResetCellToPool(tile);
        cellInfoPool.Clear();
    }

    /// <summary>
    /// Seats are 122 units apart: seat 0 lies at x = -436, seat 6 at 296 and the extra seat 7 at
    /// 418.
    /// </summary>
    public static Vector3 GetLocationInSelect(int index, float posY = 20) => new(SeatStep * index + FirstSeatX, posY, 0);
    private Vector3 Seat(int index) => GetLocationInSelect(index, posY);

    // ---------- adding ----------

    public void AddCellToSelection(NewCellInfo selecting, bool checkFail)
    {
        var root = selectCellRoot ?? Node;
        var tile = TakeTrayTile();
        var node = tile.cellObject!;
        // Start point of the flight, converted into the tray root's coordinates so the copy
        // appears exactly over the picked tile; without a node it starts at the origin.
        var start = selecting.cellObject != null ? NewCellInfo.GetTargetLocalPosition(selecting.cellObject, root) : Vector3.Zero;
        tile.CopyCellData(selecting);
        tile.maskImage?.Node.SetActive(false);
        node.SetActive(true);
        node.LocalScale = new Vector2(1.1f * CellScale);
        node.LocalPosition = new Vector2(start.X, start.Y);
        DressTile(tile);

        // Finds the last seated tile of this kind and how many there are, tiles of pending triples
        // included.
        int last = -1, count = 0;
        for (int i = 0; i < showingCellList.Count; i++)
            if (showingCellList[i].imageType == tile.imageType) { last = i; count++; }

        selectedCellList.Add(tile);
        flyingCount++;
        // Tray tiles are reused, so the landing flag must be cleared or Step would skip this
        // flight and flyingCount would stay too high.
        tile.hasInvokeFlyEnd = false;
        tile.OnFlyEndAction = () => flyingCount--;

        int seat;
        // With 0, 3 or 6 of the kind seated the tile starts a new group at the end; otherwise it
        // goes right after the last of its kind. For A A B, a picked A has count 2 and last 1, so
        // it takes seat 2 and B slides to seat 3.
        if (count % 3 == 0)
        {
            seat = showingCellList.Count;
            showingCellList.Add(tile);
        }
        else
        {
            seat = last + 1;
            showingCellList.Insert(seat, tile);
            for (int i = seat + 1; i < showingCellList.Count; i++) MoveToSeat(showingCellList[i], i, SlideSeconds);
        }
        node.Name = seat.ToString(System.Globalization.CultureInfo.InvariantCulture);
        TweenMoveTo(tile, Seat(seat));
        // Draw order follows seat order, so an insertion renumbers all the tiles.
        for (int i = 0; i < showingCellList.Count; i++) showingCellList[i].cellObject?.SetSiblingIndexSafe(i);
        CheckClear(tile, seat);
        // Sent once the seat and any new triple are recorded, so listeners see a consistent tray.
        // The tile carries the data copied from the board tile.
        ApplicationFacade.Notify(EventGameNotices.SelectviewAddcell, tile);
        // Must follow CheckClear: a seventh tile that completes a triple frees three seats and is
        // no loss.
        if (checkFail) CheckFull();
    }

    private static float CellScale => GameDef.GetInstance().CellScale;

    /// <summary>The tile's face and picture from the picture set in use (the theme look for a theme tile).</summary>
    private static void DressTile(NewCellInfo tile)
    {
        var node = tile.cellObject;
        if (node == null) return;
        var images = GamePlayImageHelper.HasInstance ? GamePlayImageHelper.GetInstance() : null;
        if (tile.cellType == CellType.Special_Theme) tile.SetThemeCell();
        else if (node.FindDirect("bg")?.GetComponent<Image>() is { } bg && images?.GetSprite("bg") is { } face) bg.Sprite = face;
        if (node.FindDirect("icon")?.GetComponent<Image>() is { } icon && images?.GetSprite(tile.imageType) is { } picture) icon.Sprite = picture;
    }

    /// <summary>Kills a tile's move; a settled tile then slides to <paramref name="seat"/> (a flying one is redirected by its flight).</summary>
    private void MoveToSeat(NewCellInfo tile, int seat, float seconds)
    {
        // Killing a flight runs its OnKill handler, which has already started a new flight to the
        // current seat by the time the state is tested. Going on would replace that flight with a
        // slide.
        tile.cellMoveEnd?.Kill();
        if (tile.state == CellState.ActionFly) return;
        var node = tile.cellObject;
        if (node == null) return;
        var target = Seat(seat);
        tile.targetMoveLocation = target;
        tile.state = CellState.ActionInsertMove;
        var slide = Tween.Sequence().SetTarget(node).Append(Tween.MoveLocal(node, new Vector2(target.X, target.Y), seconds).SetEase(Ease.Linear));
        // The comparison keeps a finished slide from wiping the reference to a newer move.
        slide.AppendCallback(() => { if (tile.cellMoveEnd == slide) tile.cellMoveEnd = null; });
        tile.cellMoveEnd = slide;
    }

    /// <summary>The flight to a seat at 1350 units a second, swelling on the way, settled 0.15 s after it arrives.</summary>
    private void TweenMoveTo(NewCellInfo info, Vector3 target)
    {
        var node = info.cellObject;
        if (node == null) return;
        info.state = CellState.ActionFly;
        info.targetMoveLocation = target;
        float d = Vector2.Distance(node.LocalPosition, new Vector2(target.X, target.Y));
        // Time follows distance, so speed is constant: 675 units take 0.5 s, with 0.2 s of
        // swelling and 0.3 s of shrinking. The swell is a separate sequence, so redirecting the
        // flight leaves it running.
        float t = d / FlightSpeed;
        float s = CellScale;
        var swell = Tween.Sequence().SetTarget(node);
        swell.Append(Tween.Scale(node, 1.3f * s, 0.4f * t)).Append(Tween.Scale(node, s, 0.6f * t));
        StartFlight(info, target, t);
    }

    private void StartFlight(NewCellInfo info, Vector3 target, float t)
    {
        var node = info.cellObject!;
        var flight = Tween.Sequence().SetTarget(node);
        flight.Append(Tween.MoveLocal(node, new Vector2(target.X, target.Y), t).SetEase(Ease.Linear)).AppendInterval(LandedHold);
        flight.AppendCallback(() =>
        {
            // ActionInsertMove is also the resting state in the tray. Leaving ActionFly here makes
            // the OnKill handler do nothing once the flight is over.
            info.state = CellState.ActionInsertMove;
            if (info.cellMoveEnd == flight) info.cellMoveEnd = null;
        });
        flight.OnKill(() =>
        {
            // A seat that moved while the tile was in the air: fly on to the new one in the time that was left.
            if (info.state != CellState.ActionFly || info.cellObject == null || info.cellObject.IsDestroyed) return;
            int seat = showingCellList.IndexOf(info);
            // A tile already taken out of the list, as UndoCell does before its kill, must not fly
            // back to a seat.
            if (seat < 0) return;
            // The share is measured over flight plus hold. With t = 0.4 the sequence lasts 0.55 s;
            // killed at 0.22 s, done is 0.4 and the new move takes 0.24 s, followed by a full hold
            // again.
            float done = flight.Duration > 0 ? Math.Clamp(flight.Elapsed / flight.Duration, 0f, 1f) : 1f;
            var to = Seat(seat);
            info.targetMoveLocation = to;
            StartFlight(info, to, t * (1 - done));
        });
        info.cellMoveEnd = flight;
    }

    /// <summary>Three of a kind ending at <paramref name="index"/>, none already in a pending triple, become a pending triple.</summary>
    private void CheckClear(NewCellInfo tile, int index)
    {
        if (index < 2) return;
        var a = showingCellList[index - 1];
        var b = showingCellList[index - 2];
        if (a.imageType != tile.imageType || b.imageType != tile.imageType) return;
        // Keeps triples from overlapping. With A A A pending in seats 0 to 2, a fourth and fifth A
        // touch pending tiles and form nothing; the sixth, in seat 5, finds seats 3 and 4 free and
        // makes the second triple.
        if (InPendingTriple(a) || InPendingTriple(b)) return;
        clearPairs.Add(new List<NewCellInfo> { b, a, tile });
    }

    private bool InPendingTriple(NewCellInfo tile) => clearPairs.Any(p => p.Contains(tile));

    // ---------- every frame ----------

    protected override void Update() => Step(Time.deltaTime);

    /// <summary>One frame of the tray's work: the combo clock, landings, then one of the clearing steps.</summary>
    public void Step(float dt)
    {
        if (isPause) return;
        if (comboEndTime > 0) UpdateProgress(dt);
        // Iterates over a copy, so a landing action may change the pick list.
        foreach (var tile in selectedCellList.ToList())
            if (!tile.hasInvokeFlyEnd && IsAtTarget(tile)) tile.TriggerFlyEndAction();
        // One branch runs per frame. After a clear, one frame uses up moveLeftIntervalTimer, the
        // next closes the gap and starts the 0.2 s clearInterval, and when both timers have run
        // down again the next triple is tested.
        if (clearIntervalTimer > 0) clearIntervalTimer -= dt;
        else if (moveLeftIntervalTimer > 0) moveLeftIntervalTimer -= moveLeftInterval;
        else if (clearIndex >= 0) MoveLeftOnClearEnd(clearIndex);
        else CheckOldestTriple();
    }

    private static bool IsAtTarget(NewCellInfo tile)
    {
        var node = tile.cellObject;
        if (node == null) return false;
        var t = tile.targetMoveLocation;
        return Vector2.DistanceSquared(node.LocalPosition, new Vector2(t.X, t.Y)) <= LandedDistanceSq;
    }

    private void CheckOldestTriple()
    {
        if (clearPairs.Count == 0) return;
        var triple = clearPairs[0];
        // Looks at the oldest triple alone, so a later one waits even if its tiles have landed.
        // Tiles still sliding fail the test too, because their target is set when the slide
        // starts.
        if (!triple.All(IsAtTarget)) return;
        moveLeftIntervalTimer = moveLeftInterval;
        Clear(triple);
    }

    private void Clear(List<NewCellInfo> triple)
    {
        if (triple.Count != 3)
        {
            Log.Error("消除错误！！");
            clearPairs.Remove(triple);
            return;
        }
        var middle = triple[1];
        // Effects come first, while the tiles still have their places, and the word uses the combo
        // count before UpdateCombo raises it.
        ShowComboEffect(comboCount, middle);
        AudioHelper.GetInstance().PlayEffectFromArchive(AudioHelper.AudioFile, AudioHelper.ClipArchive,
            middle.cellType == CellType.Special_Theme ? "clip_clear_merge" : "clip_clear", true, false);
        // Must be read before the removal below, after which the seat can no longer be found.
        clearIndex = showingCellList.IndexOf(triple[2]);
        foreach (var tile in triple) ShowVanish(tile);
        UpdateCombo();
        // Sent before ResetCell so listeners can still read the tiles' data. The triple is still
        // pending at this point, so SaveSelect leaves it out. Listeners get their own list.
        ApplicationFacade.Notify(EventGameNotices.SelectviewCellclear, new List<NewCellInfo>(triple));
        foreach (var tile in triple)
        {
            showingCellList.Remove(tile);
            selectedCellList.Remove(tile);
            tile.ResetCell();
            tile.cellObject?.SetActive(false);
            cellInfoPool.Enqueue(tile);
        }
        clearPairs.Remove(triple);
        if (clearPairs.Count == 0 && OnAllCleard != null)
        {
            var done = OnAllCleard;
            // Cleared before the call, so the callback can register a new action without losing
            // it.
            OnAllCleard = null;
            done();
        }
    }

    private void ShowVanish(NewCellInfo tile)
    {
        if (tile.cellObject == null) return;
        // An empty pool is topped up with a new effect, which joins the pool after its two
        // seconds.
        var eff = cellClearEffObjPool.Count > 0 ? cellClearEffObjPool.Dequeue() : GamePlayTemplates.Make("CellClearEff", selectCellRoot ?? Node);
        eff.LocalPosition = tile.cellObject.LocalPosition;
        eff.Name = "Showing_" + tile.imageType.ToString(System.Globalization.CultureInfo.InvariantCulture);
        eff.SetActive(true);
        eff.GetComponentInChildren<CellClearBurst>(true)?.Play();
        Tween.DelayedCall(2f, () =>
        {
            if (eff.IsDestroyed) return;
            eff.SetActive(false);
            eff.Name = "EndShow";
            cellClearEffObjPool.Enqueue(eff);
        }).SetTarget(eff);
    }

    /// <summary>The word of a clear by the combo count before it: "1", "good", "cool", "Great", then "amazing" or "perfect".</summary>
    public static string ComboAnimation(int countBefore) => countBefore switch
    {
        <= 0 => "1",
        1 => "good",
        2 => "cool",
        3 => "Great",
        _ => GameRandom.Range(0, 2) == 1 ? "amazing" : "perfect",
    };

    /// <summary>The word last shown (tests and tools read it).</summary>
    public string LastComboAnimation { get; private set; } = "";

    private void ShowComboEffect(int countBefore, NewCellInfo middle)
    {
        string anim = ComboAnimation(countBefore);
        LastComboAnimation = anim;
        if (countBefore >= 1) MySdkTool.MyVibrate();
        // Without a free word effect the word is skipped, though LastComboAnimation is already
        // set.
        if (clearEffObjPool.Count == 0 || middle.cellObject == null) return;
        var eff = clearEffObjPool.Dequeue();
        // Follows the middle tile sideways but keeps the height given in Awake.
        eff.LocalPosition = new Vector2(middle.cellObject.LocalPosition.X, eff.LocalPosition.Y);
        eff.Name = anim;
        eff.SetActive(true);
        float life = eff.GetComponentInChildren<ClearEffectWord>(true)?.Play(anim) ?? 0.8f;
        Tween.DelayedCall(life, () =>
        {
            if (eff.IsDestroyed) return;
            eff.SetActive(false);
            clearEffObjPool.Enqueue(eff);
        }).SetTarget(eff);
    }

    private void MoveLeftOnClearEnd(int index)
    {
        // The removed seats are index - 2 to index, so tiles from index - 2 on need new places;
        // starting one earlier is harmless. Clearing seats 2 to 4 gives index 4 and a start at 1;
        // clearing seats 0 to 2 would give -1, hence the lower bound of 0.
        for (int i = Math.Max(0, index - 3); i < showingCellList.Count; i++) MoveToSeat(showingCellList[i], i, moveLeftInterval);
        clearIntervalTimer = clearInterval;
        clearIndex = -1;
        moveLeftIntervalTimer = moveLeftInterval;
    }

    // ---------- combo ----------

    private void UpdateCombo()
    {
        var targets = GameDef.GetInstance().ComboTarget;
        int k = comboCount;
        // Counts 0 to 4 step up to 1 to 5, each with its own pictures and time window. From 5 on
        // the count stays at 5 and just the last window is restarted.
        if (k < ComboPictures.Length)
        {
            var (bar, number) = ComboPictures[k];
            if (comboProgressImage != null)
            {
                comboProgressImage.Sprite = ComboSprite(bar) ?? comboProgressImage.Sprite;
                if (k == 0) comboProgressImage.Alpha = 1;
            }
            if (comboNumImage != null)
            {
                comboNumImage.Sprite = ComboSprite(number) ?? comboNumImage.Sprite;
                comboNumImage.SetNativeSize();
                if (k == 1) comboNumImage.Alpha = 1;
            }
            comboEndTime = targets[Math.Min(k, targets.Length - 1)];
            comboCount = k + 1;
        }
        else
        {
            comboEndTime = targets[^1];
            comboCount = ComboPictures.Length;
        }
        ApplicationFacade.Notify(ApplicationFacade.SelectviewCombo, comboCount);
        if (comboNumImage == null) return;
        var n = comboNumImage.Node;
        n.LocalScale = new Vector2(0.5f);
        comboProgressSequence?.Kill();
        comboProgressSequence = Tween.Sequence().SetTarget(n).Append(Tween.Scale(n, 1.4f, 0.2f)).Append(Tween.Scale(n, 1f, 0.15f));
    }

    private void UpdateProgress(float dt)
    {
        // Keeps the ComboTarget index below within 0 to 4; the table needs an entry for each count
        // reached.
        if (comboCount is < 1 or > 5) return;
        comboEndTime -= dt;
        if (comboEndTime <= 0)
        {
            if (comboProgressImage != null) comboProgressImage.Alpha = 0;
            if (comboNumImage != null) comboNumImage.Alpha = 0;
            comboCount = 0;
            comboEndTime = 0;
            ApplicationFacade.Notify(ApplicationFacade.SelectviewCombo, 0);
            return;
        }
        // The bar shows the share of the current window that is left, for example 0.5 at half
        // time.
        if (comboProgressImage != null) comboProgressImage.FillAmount = comboEndTime / GameDef.GetInstance().ComboTarget[comboCount - 1];
    }

    private static Sprite? ComboSprite(string name)
    {
        // Tools and tests run without the sprite archive: the pictures stay as the template has them.
        if (AssetArchive.FindLoaded(GameDef.UILAYER_PATH_SPRITE + "/" + GameDef.UILAYER_PATH_SPRITE + AssetManager.ArchiveSuffix) == null) return null;
        var frame = AssetManager.GetInstance().LoadSpriteFromArchiveSpriteAtlas(GameDef.UILAYER_PATH_SPRITE, GameDef.UILAYER_PATH_SPRITE, ComboAtlas, name, true);
        return frame == null ? null : Sprite.From(frame);
    }

    // ---------- full, extra seat, undo ----------

    /// <summary>Full when the tiles outside pending triples fill the seats; then the loss is announced.</summary>
    public bool CheckFull()
    {
        // Seven tiles with one pending triple count as four, so play goes on; seven without one
        // are a loss unless the extra seat is held.
        if (showingCellList.Count - 3 * clearPairs.Count < Seats + extraSeatNum) return false;
        ApplicationFacade.Notify(ApplicationFacade.SelectviewGamefailFull);
        return true;
    }

    public void HasExtraAdded(bool add)
    {
        extraSeatNum = add ? 1 : 0;
        seatbuton?.SetActive(!add);
    }

    /// <summary>
    /// Takes the last picked tile back: the tiles after it close up and it flies to <paramref name="targetTransform"/>;
    /// <paramref name="onBackFinished"/> gets it there (with its data) before it goes back to the tray's pool.
    /// </summary>
    public void UndoCell(Action<NewCellInfo?> onBackFinished, Node targetTransform)
    {
        // An empty tray still calls back, with null, so the caller is not left waiting.
        if (showingCellList.Count == 0 || selectedCellList.Count == 0) { onBackFinished(null); return; }
        var tile = selectedCellList[^1];
        int seat = showingCellList.IndexOf(tile);
        // Both removals come before the moves and the kill below: the others then slide to their
        // new seats, and a tile still in flight finds no seat to fly on to.
        selectedCellList.RemoveAt(selectedCellList.Count - 1);
        showingCellList.Remove(tile);
        for (int i = Math.Max(0, seat); i < showingCellList.Count; i++) MoveToSeat(showingCellList[i], i, SlideSeconds);
        var node = tile.cellObject;
        if (node == null) { onBackFinished(tile); return; }
        tile.cellMoveEnd?.Kill();
        var to = NewCellInfo.GetTargetLocalPosition(targetTransform, selectCellRoot ?? Node);
        Tween.MoveLocal(node, new Vector2(to.X, to.Y), UndoSeconds).SetEase(Ease.Linear).OnComplete(() =>
        {
            node.SetActive(false);
            // The callback must run before ResetCell, as it needs the tile's data.
            onBackFinished(tile);
            tile.ResetCell();
            cellInfoPool.Enqueue(tile);
        });
    }

    // ---------- saving, loading, reset ----------

    public void SaveSelect(out List<NewCellInfo> showing, out List<NewCellInfo> selected)
    {
        // Leaves out triples about to vanish, since a loaded tray does not rebuild clearPairs. The
        // lists are new, but they hold the live tray tiles.
        showing = showingCellList.Where(t => !InPendingTriple(t)).ToList();
        // A lambda cannot capture an out parameter, so a local stands in for it.
        var kept = showing;
        selected = selectedCellList.Where(kept.Contains).ToList();
    }

    /// <summary>
    /// Expects curSelect in seat order and selectedList in pick order, with its entries drawn from
    /// curSelect; entries not found there are skipped. Do not pass showingCellList itself, which
    /// ResetUI empties. ResetUI also takes away the extra seat and the pause, so restore those
    /// after this call.
    /// </summary>
    public void LoadSelect(List<NewCellInfo> curSelect, List<NewCellInfo> selectedList)
    {
        ResetUI();
        for (int k = 0; k < curSelect.Count; k++)
        {
            var tile = TakeTrayTile();
            var node = tile.cellObject!;
            tile.maskImage?.Node.SetActive(false);
            node.SetActive(true);
            node.Name = string.Format(System.Globalization.CultureInfo.InvariantCulture, "LoadObj({0})", k);
            tile.CopyCellData(curSelect[k]);
            var seat = Seat(k);
            tile.targetMoveLocation = seat;
            node.LocalPosition = new Vector2(seat.X, seat.Y);
            node.LocalScale = Vector2.One;
            tile.state = CellState.ActionInsertMove;
            // Loaded tiles never raised flyingCount, so their landing must not lower it.
            tile.hasInvokeFlyEnd = true;
            DressTile(tile);
            showingCellList.Add(tile);
        }
        foreach (var s in selectedList)
        {
            int at = curSelect.IndexOf(s);
            if (at >= 0) selectedCellList.Add(showingCellList[at]);
        }
        for (int i = 0; i < showingCellList.Count; i++) showingCellList[i].cellObject?.SetSiblingIndexSafe(i);
    }

    public void ResetUI()
    {
        foreach (var tile in showingCellList)
        {
            tile.ResetCell();
            cellInfoPool.Enqueue(tile);
        }
        isPause = false;
        HasExtraAdded(false);
        showingCellList.Clear();
        selectedCellList.Clear();
        clearPairs.Clear();
        comboCount = 0;
        if (comboProgressImage != null) comboProgressImage.FillAmount = 0;
        if (comboNumImage != null) comboNumImage.Alpha = 0;
        // Stops the number's pop animation from running on into the reset tray.
        comboProgressSequence?.Kill();
        comboProgressSequence = null;
        comboEndTime = -1;
        flyingCount = 0;
        clearIndex = -1;
        clearIntervalTimer = moveLeftIntervalTimer = 0;
    }

    /// <summary>Gives every tray tile back to the tile pool (the views call it when they quit).</summary>
    public void Release()
    {
        foreach (var tile in cellInfoPool) Game.ResetCellToPool(tile);
        foreach (var tile in showingCellList) Game.ResetCellToPool(tile);
        cellInfoPool.Clear();
        showingCellList.Clear();
        selectedCellList.Clear();
        clearPairs.Clear();
    }
}
