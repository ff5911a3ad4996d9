/*
 * Carries a tapped board tile into the slot bar and removes it once three of a kind rest there.
 * CellClick checks the tap, and SelectMapCell takes the tile off the board and queues a pick.
 * FixedStepAA turns queued picks into bar tiles, then advances flights, slides and clears in that
 * order. A tile coming to rest goes through CheckClearAfterAction, which starts a clear and tests
 * for a win, or tests for a loss when its kind has no triple. DoCellClear then returns the
 * shrunken tiles to the pool and closes the gaps with new slides, whose ends run the same tests.
 */
using System.Globalization;
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Content;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.Gameplay;

/// <summary>Taps on board tiles, flights into the slot bar, triples clearing, and the win and loss tests.</summary>
public partial class GamePlayLayer
{
    /// <summary>Slots of the bar before any extra slot.</summary>
    public const int BarCapacity = SlotBar.BaseCapacity;
    /// <summary>Above this many bar tiles a tap is refused, whatever the capacity.</summary>
    public const int BarTapLimit = 9;
    /// <summary>
    /// Units per fixed step, turned into a duration by MoveCell: a flight of 600 units lasts 600 /
    /// 30 = 20 fixed steps.
    /// </summary>
    public const float FlightSpeed = 30f;
    /// <summary>
    /// EndMove subtracts this distance once per call without scaling by time, so the speed of a
    /// slide depends on how often FixedStepAA runs.
    /// </summary>
    public const float SlideSpeed = 45f;
    /// <summary>
    /// Seconds. The scale tween and the countdown in ClearCellInfo both take this value, so a tile
    /// is due for removal about when it has shrunk to nothing.
    /// </summary>
    public const float ClearShrinkTime = 0.1f;

    /// <summary>
    /// Tiles in bar order: a tile's position in this list is its slot. A clearing tile stays in it
    /// until DoCellClear closes the bar.
    /// </summary>
    private List<CellInfo> _curSelectCell = new();
    /// <summary>
    /// Idle bar tiles with their nodes. SelectAction takes one for a pick and DoCellClear gives it
    /// back; while the pool is empty, taps are refused.
    /// </summary>
    private Queue<CellInfo> _selectCellPool = new();
    /// <summary>
    /// Resting place of each slot, in the local space of the bar's root; SlotPos reads it by slot
    /// number.
    /// </summary>
    private List<Vector3> _gameSelectPos = new();
    private readonly List<ClickCellInfo> _curClickCellInfo = new();
    /// <summary>
    /// Flights from the board that follow a curve. A tile whose slot changed on the way moves on to
    /// _moveEndCell when it lands.
    /// </summary>
    private readonly List<MoveCell> _moveCell = new();
    private readonly List<MoveCell> _moveEndCell = new();
    /// <summary>
    /// Tiles that have not yet come to rest since they were picked. CheckClearAfterAction looks
    /// just at the keys: a triple with a member in here has to wait.
    /// </summary>
    private readonly Dictionary<CellInfo, float> _actionOverCheck = new();
    private readonly List<ClearCellInfo> _curClearCell = new();
    /// <summary>
    /// Kinds that have reached three in the bar and whose clear has not finished; DoCellClear uses
    /// the count to decide when to close the gaps.
    /// </summary>
    private readonly List<int> _curClearType = new();
    /// <summary>
    /// Last id handed out. Flights and slides draw from the same counter, and a flight's id also
    /// names its curve, so ids must not repeat among running moves.
    /// </summary>
    private int _cellMoveID;
    private int _mapCellCount;
    /// <summary>
    /// Raised by three when a clear starts, before the tiles have shrunk or left the bar.
    /// </summary>
    private int _clearCellCount;
    private bool _ifFail, _ifSuccess;
    private bool _gamePlayCanTouch = true;
    private int _ifGameTutorial = -1;
    private Node? _selectCellRoot;
    private float _selectCellRootScale = 1f;
    private Node? _selectEnter;

    // Scratch lists reused every frame.
    private readonly List<MoveCell> _endedMoves = new();
    private readonly List<ClearCellInfo> _doneClears = new();

    public IReadOnlyList<CellInfo> CurSelectCell => _curSelectCell;
    public bool IfFail => _ifFail;
    /// <summary>The running tutorial step; -1 when none runs.</summary>
    public int TutorialStep { get => _ifGameTutorial; set => _ifGameTutorial = value; }
    public bool IfSuccess => _ifSuccess;
    public int ClearCellCount => _clearCellCount;
    public int MapCellCount => _mapCellCount;
    /// <summary>Tiles in flight, sliding or shrinking, and picks waiting for the next step.</summary>
    public bool IsBarMoving => _curClickCellInfo.Count > 0 || _moveCell.Count > 0 || _moveEndCell.Count > 0 || _curClearCell.Count > 0;

    /// <summary>Flags the level won or lost (the event board runs its own win and loss).</summary>
    protected void MarkWon() => _ifSuccess = true;
    protected void MarkLost() => _ifFail = true;
    protected Node? TouchMask => _touchMask;

    protected List<ShapeLayerInfo> Board => _gameGlobalDataModel.Data.CurPlayShapeData;

    protected int SeatCapacity => Bar.Capacity;

    private (SlotBar Bar, BoardState Board)? _rules;
    /// <summary>The bar's and the board's rules over the running level's data (the event board hands in its own).</summary>
    private (SlotBar Bar, BoardState Board) Rules
    {
        get
        {
            var data = _gameGlobalDataModel.Data;
            // Rebuilt when the model hands out another data object, so the rules do not go on
            // working over the previous level's tiles. Fetch Bar and BoardRules anew rather than
            // keeping them across a level change.
            if (_rules?.Bar.Data != data) _rules = (new SlotBar(data), new BoardState(data));
            return _rules.Value;
        }
    }
    protected SlotBar Bar => Rules.Bar;
    protected BoardState BoardRules => Rules.Board;

    // ---------- taps ----------

    /// <summary>May this tile be picked now.</summary>
    public bool CellCheck(Node? node, out CellInfo? cell)
    {
        // The result can be false with the cell set: a tile that exists but is not in the CanClick
        // state is still handed out. Callers must go by the returned value.
        cell = null;
        if (node == null || _ifFail || !_gamePlayCanTouch) return false;
        if (_curSelectCell.Count > BarTapLimit) return false;
        // Without an idle bar tile the pick would have nothing to fly with, so it is refused while
        // the board tile is still in place.
        if (_selectCellPool.Count == 0) return false;
        if (!TryParseCellName(node.Name, out int layer, out int index)) return false;
        if (!TutorialTables.AllowsTap(_ifGameTutorial, layer, index)) return false;
        if (IsBarFullWithoutTriple()) return false;
        cell = GetBoardCell(layer, index);
        return cell != null && cell.state == CellState.CanClick;
    }

    /// <summary>
    /// Reads names of the form layer_index: "3_12" gives layer 3, index 12. A name with no
    /// underscore, or with one in front, fails at once and leaves both at -1. A half that does not
    /// parse comes out as 0 ("3_x" gives 3 and 0), so use the numbers just when the result is true.
    /// </summary>
    public static bool TryParseCellName(string name, out int layer, out int index)
    {
        layer = index = -1;
        int u = name.IndexOf('_');
        return u > 0
            && int.TryParse(name.AsSpan(0, u), NumberStyles.Integer, CultureInfo.InvariantCulture, out layer)
            && int.TryParse(name.AsSpan(u + 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out index);
    }

    protected CellInfo? GetBoardCell(int layer, int index) => BoardRules.Cell(layer, index);

    /// <summary>The bar holds its capacity and no kind has three.</summary>
    protected bool IsBarFullWithoutTriple() => Bar.IsFullWithoutTriple;

    /// <summary>The rules over the bar list an operation is handed (the screen's own bar but for a caller's copy).</summary>
    private SlotBar BarFor(List<CellInfo> bar) => ReferenceEquals(bar, Bar.Tiles) ? Bar : new SlotBar(bar, _gameGlobalDataModel.Data);

    public void CellEnter(Node node)
    {
        if (!CellCheck(node, out var cell) || cell == null) return;
        TriggerHelp(10);
        // Moves the pressed tile out of its layer without a visible jump; ReSetCellSiblingIndex
        // later undoes this from cell.parent and cell.pos.
        if (_selectEnter != null) node.SetParent(_selectEnter, keepWorldPlacement: true);
        float s = BoardCellMetrics.CellScale;
        Tween.Scale(node, 1.1f * s, 0.1f);
    }

    public void CellExit(Node node)
    {
        if (!CellCheck(node, out var cell) || cell == null) return;
        TriggerHelp(11);
        Tween.Scale(node, BoardCellMetrics.CellScale, 0.1f);
        ReSetCellSiblingIndex(cell, true);
    }

    public void CellClick(Node node)
    {
        TriggerHelp(17);
        if (!CellCheck(node, out var cell) || cell == null)
        {
            // A refused tap brings the tutorial up again when the running step forbids that very
            // tile; other refusals pass silently.
            if (TryParseCellName(node.Name, out int tl, out int ti) && !TutorialTables.AllowsTap(_ifGameTutorial, tl, ti)) ShowTutorialNow();
            return;
        }
        // The current play state may use up the tap itself, in which case the tile stays on the
        // board.
        if (CheckGamePlayStateClickType(cell)) return;
        GamePlayStateSetBacktipState(cell, 1);
        int l = cell.layerIndex, i = cell.index;
        // Asked before the pick, with the step that is running now; a negative answer means that
        // this tap has no event.
        int evt = TutorialTables.EventForTap(_ifGameTutorial, l, i);
        if (evt >= 0) TriggerHelp(evt);
        TriggerHelp(8);
        PlayClip(TapClip);
        SelectMapCell(l, i, node);
        CheckGamePlayStateClickSucEnd(cell);
    }

    /// <summary>Puts a pressed tile back under its layer, at its place, in index order.</summary>
    public void ReSetCellSiblingIndex(CellInfo cell, bool resetScale)
    {
        var node = cell.cellObject;
        if (node == null || cell.parent == null) return;
        node.SetParent(cell.parent);
        node.LocalPosition = new Vector2(cell.pos.X, cell.pos.Y);
        if (resetScale) { float s = BoardCellMetrics.CellScale; node.LocalScale = new Vector2(s, s); }
        // The tile goes in front of the first sibling with a higher index, or last if there is
        // none. With siblings 1, 4, 7 and tile 5 appended behind them, the scan stops at 7 and the
        // order becomes 1, 4, 5, 7.
        int at = cell.parent.ChildCount - 1;
        for (int k = 0; k < cell.parent.ChildCount; k++)
        {
            var sib = cell.parent.GetChild(k);
            if (sib == node) continue;
            if (TryParseCellName(sib.Name, out _, out int idx) && idx > cell.index) { at = k; break; }
        }
        node.SiblingIndex = at;
    }

    /// <summary>Takes the tile off the board and queues the pick for the next step.</summary>
    public void SelectMapCell(int layer, int index, Node node)
    {
        // This method is public and can be reached without CellCheck, so it repeats the tests on
        // loss, pool, full bar and tile state. It does not test the tutorial, the touch switch or
        // BarTapLimit.
        if (_ifFail || _selectCellPool.Count == 0) return;
        if (IsBarFullWithoutTriple()) return;
        var cell = GetBoardCell(layer, index);
        if (cell == null || cell.state != CellState.CanClick) return;
        // Taking the tile may uncover others; Take returns those, and their masks are switched off
        // here.
        foreach (var freed in BoardRules.Take(cell)) CellViewDressing.SetMaskShown(freed, false);
        if (Bar.IndexOf(layer, index) >= 0) Log.Error("curSelectListState1111111");
        _curClickCellInfo.Add(new ClickCellInfo(layer, index, cell.imageType, node, cell.cellType));
    }

    // ---------- the per-frame step ----------

    public void FixedStepAA()
    {
        if (_curClickCellInfo.Count > 0)
        {
            foreach (var pick in _curClickCellInfo)
            {
                // The bar tile takes over the picture from here on, so the board node is hidden to
                // avoid showing the tile twice.
                pick.cellObj.SetActive(false);
                SelectAction(pick, _curSelectCell);
            }
            _curClickCellInfo.Clear();
            // One write once every queued pick is in the bar: a file never holds a tile gone from the board but not yet in the bar.
            SavePlayData(true);
        }
        // The order matters: a landed flight whose slot has changed makes its first slide step in
        // this same call, and a clear started by either move begins its countdown at once.
        CurveMoveUpdate();
        EndMove();
        DoCellClear(_curSelectCell);
    }

    /// <summary>Puts a picked tile into the bar after the last of its kind and starts its flight.</summary>
    public void SelectAction(ClickCellInfo pick, List<CellInfo> bar)
    {
        PushBackTipCell(pick.layerIndex, pick.cellIndex);
        if (_selectCellPool.Count == 0) { Log.Error("SelectAction: no free bar tile"); return; }
        // The bar tile is a separate, reused object. It copies the board tile's layer and index,
        // by which the undo list and the board cell are found again when it clears.
        var tile = _selectCellPool.Dequeue();
        tile.layerIndex = pick.layerIndex;
        tile.index = pick.cellIndex;
        tile.imageType = pick.imageType;
        tile.cellType = pick.cellType;
        tile.state = CellState.ActionFly;
        var node = tile.cellObject!;
        node.SetActive(true);
        // Starts at the enlarged size a pressed tile has on the board, divided by the root's scale
        // since the node now hangs under that root: a cell scale of 1 under a root scale of 0.5
        // gives 2.2.
        float s = 1.1f * BoardCellMetrics.CellScale / _selectCellRootScale;
        node.LocalScale = new Vector2(s, s);
        SetCellPicture(node, tile.imageType);
        CheckGamePlayStateSelectCellType(tile);

        var startWorld = pick.cellObj.Parent != null ? pick.cellObj.Position : pick.cellObj.LocalPosition;
        // The flight is computed in the bar root's local space, the same space as the slot places,
        // so the board position is converted first.
        var start2 = _selectCellRoot != null ? _selectCellRoot.InverseTransformPoint(startWorld) : startWorld;
        var start = new Vector3(start2, 0);
        node.LocalPosition = start2;

        if (Bar.IndexOf(tile.layerIndex, tile.index) >= 0) Log.Error("curSelectListState222222222");

        int slot = BarFor(bar).Insert(tile);
        // A place more than the bar shows (a revive's hints) lays the places out anew, which moves every tile.
        UpdateSlots();
        // Insert has pushed these tiles one slot on. Resting and sliding ones get a slide to the
        // new place, flying ones a new end.
        for (int k = slot + 1; k < bar.Count; k++) AimAtSlot(bar[k], k);
        // Drawing order follows bar order, so it is set again for the whole bar after an insert.
        for (int k = 0; k < bar.Count; k++) bar[k].cellObject?.SetSiblingIndexSafe(k);

        _cellMoveID++;
        var target = SlotPos(slot);
        var flight = new MoveCell(_cellMoveID, tile, start, target, FlightSpeed, slide: false);
        // Marks the tile as under way until CheckClearAfterAction removes it; a change of slot in
        // flight does not lift the mark.
        if (!_actionOverCheck.ContainsKey(tile)) _actionOverCheck[tile] = flight.moveTime - 0.04f;
        var curves = AnimationCurveCustom.GetInstance();
        curves.CreateAnimAnimation(_cellMoveID, start, target, flight.moveTime, curves.A_Move_1, null, ifFixedStep: true);
        _moveCell.Add(flight);

        // Noted at the insert, before the third tile lands, so that DoCellClear knows a further
        // triple is coming while an earlier one shrinks.
        if (BarFor(bar).CountKind(tile.imageType) > 2 && !_curClearType.Contains(tile.imageType)) _curClearType.Add(tile.imageType);
        tStart = true;
    }

    protected Vector3 SlotPos(int slot)
    {
        // A slot beyond the places falls back to the last place, or to the origin when there are
        // none, so a missing layout yields a warning and not an exception.
        if (slot >= 0 && slot < _gameSelectPos.Count) return _gameSelectPos[slot];
        Log.Warn($"SlotPos: slot {slot} beyond the bar");
        return _gameSelectPos.Count > 0 ? _gameSelectPos[^1] : Vector3.Zero;
    }

    /// <summary>Sends a bar tile (resting, sliding or flying) on to a new slot.</summary>
    private void AimAtSlot(CellInfo tile, int slot)
    {
        // The tile's state picks the branch. A clearing tile matches neither and stays where it
        // shrinks.
        var to = SlotPos(slot);
        if (tile.state is CellState.ActionMoveAfterClear or CellState.ActionEnd or CellState.ActionInsertMove)
        {
            tile.cellObject?.SetActive(true);
            tile.state = CellState.ActionInsertMove;
            // A tile has at most one slide from here: a running one is redirected, since two
            // entries would move the node twice per step.
            var slide = _moveEndCell.Find(m => m.cellInfo == tile);
            if (slide != null)
            {
                slide.endDir = to.X < slide.endPos.X ? Vector3.UnitX : -Vector3.UnitX;
                slide.endPos = to;
            }
            else
            {
                _cellMoveID++;
                var p = tile.cellObject?.LocalPosition ?? Vector2.Zero;
                _moveEndCell.Add(new MoveCell(_cellMoveID, tile, new Vector3(p, 0), to, SlideSpeed, slide: true));
            }
        }
        else if (tile.state == CellState.ActionFly)
        {
            // The curve keeps running to its old targetPos and just endPos changes;
            // CurveMoveUpdate sees the difference at landing and adds a slide for the rest.
            var flight = _moveCell.Find(m => m.cellInfo == tile);
            if (flight == null) return;
            flight.endDir = to.X < flight.endPos.X ? Vector3.UnitX : -Vector3.UnitX;
            flight.endPos = to;
        }
    }

    public void CurveMoveUpdate()
    {
        if (_moveCell.Count == 0) return;
        _endedMoves.Clear();
        var curves = AnimationCurveCustom.GetInstance();
        for (int k = 0; k < _moveCell.Count; k++)
        {
            var m = _moveCell[k];
            var node = m.cellInfo.cellObject!;
            // Started once per flight: the tile swells to 1.3 times its bar size in the first 40%
            // of the time and settles in the remaining 60%.
            if (!m.ifScaleAction)
            {
                m.ifScaleAction = true;
                var seq = Tween.Sequence();
                seq.Append(Tween.Scale(node, 1.3f * _barTileScale, 0.4f * m.moveTime));
                seq.Append(Tween.Scale(node, _barTileScale, 0.6f * m.moveTime));
                seq.Target = node;
                m.CellSequence = seq;
            }
            // A curve already gone (it ended a frame ago) stands at its end.
            var v = curves.Contains(m.ID) ? curves.GetValue(m.ID) : m.targetPos;
            // Landing is judged by height alone: while the curve is above the target the tile
            // follows it, otherwise it snaps to the target. A flight that does not start above its
            // slot thus lands on its first step.
            if (v.Y > m.targetPos.Y)
            {
                node.LocalPosition = new Vector2(v.X, v.Y);
                continue;
            }
            node.LocalPosition = new Vector2(m.targetPos.X, m.targetPos.Y);
            _endedMoves.Add(m);
        }
        // Handled in a second pass because entries are removed from _moveCell, and because all
        // tiles landing in this step should stand in place before the clear test runs.
        foreach (var m in _endedMoves)
        {
            _moveCell.Remove(m);
            // Both points are still the same, so the slot did not change in flight and the tile is
            // at rest. Otherwise it slides on from targetPos and is tested when that slide ends.
            if (Vector3.DistanceSquared(m.endPos, m.targetPos) < 1e-10f)
            {
                // The landing can come before the scale sequence has finished, so it is stopped
                // and the final size set by hand.
                m.CellSequence?.Kill();
                m.cellInfo.cellObject!.LocalScale = new Vector2(_barTileScale, _barTileScale);
                CheckClearAfterAction(m.cellInfo, _curSelectCell);
            }
            else
            {
                m.cellInfo.state = CellState.ActionInsertMove;
                _cellMoveID++;
                var slide = new MoveCell(_cellMoveID, m.cellInfo, m.targetPos, m.endPos, SlideSpeed, slide: true);
                _moveEndCell.Add(slide);
            }
        }
    }

    public void EndMove()
    {
        if (_moveEndCell.Count == 0) return;
        // CurveMoveUpdate uses the same scratch list, so neither method may be called from inside
        // the other's loops.
        _endedMoves.Clear();
        foreach (var m in _moveEndCell)
        {
            var node = m.cellInfo.cellObject!;
            // endDir points away from the goal, hence the minus. From X 200 to X 100 it is +1: the
            // tile stands at 155, then 110, and at 65 it has passed the goal and is set to exactly
            // 100.
            var p = node.LocalPosition - new Vector2(m.endDir.X, m.endDir.Y) * SlideSpeed;
            bool done = m.endDir.X == 1f ? p.X <= m.endPos.X : p.X >= m.endPos.X;
            // A slide of no length has no direction and ends on its first step, which still brings
            // the tile to CheckClearAfterAction.
            if (m.endDir == Vector3.Zero) done = true;
            node.LocalPosition = done ? new Vector2(m.endPos.X, m.endPos.Y) : p;
            if (done) _endedMoves.Add(m);
        }
        foreach (var m in _endedMoves)
        {
            _moveEndCell.Remove(m);
            CheckClearAfterAction(m.cellInfo, _curSelectCell);
        }
    }

    /// <summary>A tile came to rest: clear its kind's first three, or run the loss test.</summary>
    public void CheckClearAfterAction(CellInfo tile, List<CellInfo> bar)
    {
        _actionOverCheck.Remove(tile);
        tile.state = CellState.ActionEnd;
        var three = BarFor(bar).FirstTriple(tile.imageType);
        if (three == null) { CheckGameFail(); return; }
        // The triple waits while a member is under way, and the last one to come to rest finds it
        // complete. A triple already shrinking is not started twice. No loss test is needed here,
        // since a bar holding a triple is not lost.
        foreach (var t in three)
            if (_actionOverCheck.ContainsKey(t) || _curClearCell.Exists(c => c.cellInfo == t)) return;

        ClearBackTipCell(three);
        // The combo rises first because ShowClearEff scores by it; the points and stars are then
        // in the model when CheckSuccess reads them.
        ComboStateCheck();
        ShowClearEff(_combo.Index, three[1].cellObject?.LocalPosition.X ?? 0f);
        PlayClearSound(three[1].cellType);
        _clearCellCount += 3;
        SavePlayData(false);
        TgaGameEventTrirrger(1, 0);
        // Comes after the save, as a win deletes the play file and a later save could bring the
        // finished level back.
        CheckSuccess();
        for (int i = 0; i < 3; i++)
        {
            var c = three[i];
            var node = c.cellObject!;
            // A press or flight tween still running on the node would work against the shrinking.
            CellViewDressing.StopTweens(node);
            // The indices -10 to -8 are clamped to 0, which puts the clearing tiles behind the
            // rest of the bar.
            node.SetSiblingIndexSafe(i - 10);
            c.state = CellState.Clear;
            Tween.Scale(node, 0f, ClearShrinkTime);
            _curClearCell.Add(new ClearCellInfo(c, ClearShrinkTime, i == 2));
        }
    }

    /// <summary>Drops a clearing triple from the undo list.</summary>
    public void ClearBackTipCell(List<CellInfo> three)
    {
        for (int k = 0; k < 3 && k < three.Count; k++)
        {
            var c = three[k];
            // Scans from the newest entry and removes at most one per tile.
            for (int j = _backTipSelectCell.Count - 1; j >= 0; j--)
            {
                if (_backTipSelectCell[j].layer != c.layerIndex || _backTipSelectCell[j].index != c.index) continue;
                _backTipSelectCell.RemoveAt(j);
                break;
            }
            var boardCell = GetBoardCell(c.layerIndex, c.index);
            if (boardCell != null) GamePlayStateSetBacktipState(boardCell, 2);
        }
    }

    public void PlayClearSound(CellType type) => PlayClip(type == CellType.Special_Theme ? ThemeClearClip : ClearClip);

    /// <summary>Runs the shrinking tiles and their effects; closes the bar once no triple is waiting.</summary>
    public void DoCellClear(List<CellInfo> bar)
    {
        bool close = false;
        _doneClears.Clear();
        float dt = Time.smoothDeltaTime;
        foreach (var c in _curClearCell)
        {
            if (!c.ifClearEff)
            {
                c.ifClearEff = true;
                ShowCellClearEff(c.cellInfo);
            }
            c.clearTime -= dt;
            if (c.clearTime > 0f) continue;
            _doneClears.Add(c);
            // The third tile was added last, so its two partners are already in _doneClears when
            // it decides about closing.
            if (!c.ifThreeClearEnd) continue;
            _curClearType.Remove(c.cellInfo.imageType);
            // With one other kind still waiting the bar stays open: finished tiles remain in
            // _curClearCell and are collected again next step. Say kinds 4 and 7 wait: when 4 ends
            // one is left and nothing closes; when 7 ends both triples go together. With two or
            // more others left it closes at once.
            if (_curClearType.Count >= 2) { _curClearType.Clear(); close = true; }
            else if (_curClearType.Count == 0) close = true;
        }
        if (close)
        {
            // Has to run before the loop below resets the theme tiles and returns them to the
            // pool.
            SendThemeClears(_doneClears);
            foreach (var c in _doneClears)
            {
                var tile = c.cellInfo;
                if (!bar.Remove(tile)) Log.Error("DoCellClear err2");
                if (tile.cellType == CellType.Special_Theme) ResetSpecial_Theme(tile);
                // A tile queued twice would be given to two picks, which would then share one
                // node.
                if (_selectCellPool.Contains(tile)) Log.Error("DoCellClear err2");
                else _selectCellPool.Enqueue(tile);
                if (tile.cellObject != null)
                {
                    tile.cellObject.LocalScale = Vector2.One;
                    tile.cellObject.SetActive(false);
                }
                tile.state = CellState.No_Fill;
                _curClearCell.Remove(c);
            }
            DoClearEnd(bar);
        }
        AgeCellClearEffects(dt);
    }

    private void SendThemeClears(List<ClearCellInfo> done)
    {
        // No query: its iterator types are loaded at the first clear, in its frame (a millisecond and more).
        List<CellInfo>? themes = null;
        foreach (var c in done)
            if (c.cellInfo.cellType == CellType.Special_Theme) (themes ??= new()).Add(c.cellInfo);
        if (themes == null) return;
        // Tiles of one triple lie side by side, so steps of three rebuild the triples: six tiles
        // give the groups starting at 0 and 3. An incomplete group is not sent.
        for (int k = 0; k + 2 < themes.Count; k += 3)
            ApplicationFacade.Notify(GamePlayNotices.ClearThemecell, new List<CellInfoBase> { themes[k], themes[k + 1], themes[k + 2] });
    }

    /// <summary>Closes the bar's gaps.</summary>
    public void DoClearEnd(List<CellInfo> bar)
    {
        UpdateSlots();
        for (int i = 0; i < bar.Count; i++)
        {
            var tile = bar[i];
            var node = tile.cellObject;
            if (node != null)
            {
                node.SetSiblingIndexSafe(i);
                node.SetActive(true);
                node.LocalScale = new Vector2(_barTileScale, _barTileScale);
            }
            // A tile already in its place gets a slide of no length, which ends on the next step,
            // so the clear and loss tests are run again for the resting tiles after the gaps
            // close.
            AimAtSlot(tile, i);
        }
    }

    /// <summary>Every board layer is empty.</summary>
    public bool GameCellClearAll() => BoardRules.IsCleared;

    /// <summary>The loss test: the bar is at capacity and holds no triple.</summary>
    public virtual bool CheckGameFail()
    {
        if (_ifFail) return false;
        if (!IsBarFullWithoutTriple()) return false;
        // Set at once, so taps are refused during the half second before the revive notice goes
        // out; Revive lifts it again.
        _ifFail = true;
        Tween.DelayedCall(0.5f, () => ApplicationFacade.Notify(ApplicationFacade.GameplayFailRevive));
        DeletePlayDataFile();
        FlushPlayDataFile();
        GameGlobalDataModel.GetInstance().CurPlayCount++;
        return true;
    }

    /// <summary>The win test: every layer is clear. Advances the level and starts the level-end sequence.</summary>
    public virtual bool CheckSuccess()
    {
        // Looks at the board and not at the bar, so the win is taken at the first clear after the
        // board is empty, even if another triple is still waiting. The flag keeps that later clear
        // from advancing the level again.
        if (_ifSuccess || !GameCellClearAll()) return false;
        var model = GameGlobalDataModel.GetInstance();
        model.CurPlayCount++;
        model.CurPlaySuccessCount++;
        _ifSuccess = true;
        DestroyHelpTips();
        // Read before the level advances, since the stars are stored under the level just
        // finished.
        int level = _gameGlobalDataModel.GetCurLevel();
        _gameGlobalDataModel.SetPlayerPowerByLevel(level, _gameGlobalDataModel.GetStarCount());
        model.CurLevelFailCount = 0;
        ApplicationFacade.Notify(ApplicationFacade.LevelAccomplished, _gameGlobalDataModel.GetSore());
        if (level == 1)
        {
            UserFileData.GetInstance().SetBoolForKey(GameDef.FIRST_HELP, true);
            model.FirstSelectImage();
            if (GamePlayImageHelper.HasInstance) GamePlayImageHelper.GetInstance().ReSetSelectImage();
        }
        _gameGlobalDataModel.SetCurLevel(level + 1);
        model.CurLevel = level + 1;
        DeletePlayDataFile();
        FlushPlayDataFile();
        // The new-player flag is only written back when already off: a win leaves it as it is.
        var store = UserFileData.GetInstance();
        if (!store.GetBoolForKey(GameDef.INTER_TEST, true)) store.SetBoolForKey(GameDef.INTER_TEST, false);
        CheckOverState();
        return true;
    }
}

internal static class GamePlayNodeOrder
{
    /// <summary>Sets a drawing order, clamped into the parent's range (negative counts from the back).</summary>
    public static void SetSiblingIndexSafe(this Node node, int index)
    {
        if (node.Parent == null) return;
        // Negative values are not counted from the end but become 0. In a parent with 8 children,
        // -10 gives 0 and 12 gives 7.
        if (index < 0) index = 0;
        node.SiblingIndex = Math.Min(index, node.Parent.ChildCount - 1);
    }
}
