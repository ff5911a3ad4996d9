using System.Numerics;
using Pondrel.Engine;

namespace Pondrel.Game.Gameplay;

/// <summary>
/// Leaves out of drawing what higher board tiles hide: a tile whose whole cell lies under the surely opaque faces of
/// higher tiles is not drawn at all; a tile whose middle lies under them draws only the frame of its face and shade
/// that still shows (a stack of tiles in one place shows its edges), and not its picture. What is left drawn is drawn
/// as before, so the board looks the same to the pixel.
/// Only tiles at rest count: in their layer at their laid-out place and size, with the ordinary look. A cover is a
/// remaining tile at rest whose face is shown in full colour; a tile flying, popping in, pressed or gone never covers,
/// and a tile not at rest is drawn whole. Each frame it looks over the tiles once and works out anew only the tiles
/// under one whose part changed; while the layers do not lie one on the other (flying in) or the board is faded,
/// everything is drawn.
/// </summary>
internal sealed class BoardTileCulling
{
    /// <summary>
    /// How a tile is drawn: whole; only the frame of its face and shade, with its picture; the frame without the
    /// picture; or not at all.
    /// </summary>
    public enum Look : byte { Whole, Frame, BareFrame, Hidden }

    private BoardOverlapIndex? _ov;
    private CellInfo[] _cells = Array.Empty<CellInfo>();
    private TileParts[] _parts = Array.Empty<TileParts>();
    private bool[] _cover = Array.Empty<bool>(), _eligible = Array.Empty<bool>(), _dirty = Array.Empty<bool>();
    private Look[] _look = Array.Empty<Look>(), _shown = Array.Empty<Look>();
    private int[] _dirtyList = Array.Empty<int>();
    private int _dirtyCount;
    private readonly BoxCoverage _coverage = new();
    private readonly Box[] _core = new Box[TileFaceShape.CoreBoxes];
    private int _coreCount;
    private float _rootScale = float.NaN, _pixels = float.NaN;
    /// <summary>Half a pixel in the layers' space: what multisampling may still touch round a drawn edge.</summary>
    private float _halfPixel;
    private Vector2 _frame;

    /// <summary>The parts of a tile node the looks change, and its children as the tile was bound.</summary>
    private sealed class TileParts
    {
        public static readonly TileParts None = new(null);

        public readonly Image? Face, Mask;
        public readonly Node? Picture;
        public readonly RectTransform? PictureRect;
        /// <summary>The children with a rectangle (null for a bare anchor).</summary>
        public readonly RectTransform?[] Rects;
        public readonly int ChildCount;
        /// <summary>Every child is a graphic on a rectangle or a bare anchor.</summary>
        public readonly bool Plain;

        public TileParts(Node? node)
        {
            Face = node?.FindDirect("bg")?.GetComponent<Image>();
            Mask = node?.FindDirect("mask")?.GetComponent<Image>();
            Picture = node?.FindDirect("icon");
            PictureRect = Picture?.GetComponent<RectTransform>();
            ChildCount = node?.ChildCount ?? 0;
            Rects = new RectTransform?[ChildCount];
            Plain = node != null && Face != null;
            for (int i = 0; i < ChildCount; i++)
            {
                var child = node!.GetChild(i);
                Rects[i] = child.GetComponent<RectTransform>();
                if (Rects[i] == null && child.GetComponent<Graphic>() != null) Plain = false;
            }
        }
    }

    /// <summary>Off, every tile is drawn whole (the benchmark's other half).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Tiles not drawn at all now.</summary>
    public int HiddenCount { get; private set; }
    /// <summary>Tiles drawing only the frame that shows now (with or without their picture).</summary>
    public int FrameCount { get; private set; }
    /// <summary>The layers lay one on the other, unfaded, at the last update: looks other than whole applied.</summary>
    public bool LayersTogether { get; private set; }
    /// <summary>Tiles worked out anew, over the whole life (tests and the bench).</summary>
    public long Recomputed { get; private set; }

    /// <summary>How the tile is drawn now.</summary>
    public Look LookOf(CellInfo cell)
    {
        int t = Find(cell);
        return t < 0 ? Look.Whole : _shown[t];
    }

    /// <summary>Draws every tile whole again and forgets the board (the screen going away or hidden).</summary>
    public void Release()
    {
        for (int t = 0; t < _cells.Length; t++)
            if (_shown[t] != Look.Whole) Show(t, Look.Whole);
        _ov = null;
        _cells = Array.Empty<CellInfo>();
        HiddenCount = FrameCount = 0;
    }

    /// <param name="board">The board in play.</param>
    /// <param name="layerRoots">The layer roots, layer 0 first.</param>
    /// <param name="known">Overlaps already worked out for this board, when the level start has them.</param>
    public void Update(List<ShapeLayerInfo> board, IReadOnlyList<Node?> layerRoots, BoardOverlapIndex? known)
    {
        if (!Enabled) { Release(); return; }
        if (!IsBound(board)) Bind(board, known);
        var ov = _ov;
        if (ov == null) return;

        bool allowed = LayersLieTogether(ov, layerRoots, out var root);
        LayersTogether = allowed;
        if (allowed) UpdateGeometry(root!);

        float scale = BoardCellMetrics.CellScale;
        var order = ov.PresentOrder;
        for (int k = 0; k < order.Length; k++)
        {
            int t = order[k];
            var cell = _cells[t];
            bool rest = AtRest(cell, scale);
            bool normal = cell.cellType == CellType.Normal && cell.spIconRoot == null;
            bool remaining = cell.state is CellState.CanClick or CellState.CanNotClick;
            bool cover = rest && remaining && (normal || cell.cellType == CellType.Special_2) && Opaque(_parts[t].Face);
            bool eligible = rest && normal && cell.state == CellState.CanNotClick && PlainParts(cell.cellObject!, _parts[t]);
            if (cover != _cover[t])
            {
                _cover[t] = cover;
                foreach (int under in ov.Below[t]) MarkDirty(under);
            }
            if (eligible != _eligible[t])
            {
                _eligible[t] = eligible;
                MarkDirty(t);
            }
        }

        for (int i = 0; i < _dirtyCount; i++)
        {
            int t = _dirtyList[i];
            _dirty[t] = false;
            _look[t] = _eligible[t] && _coreCount > 0 ? WorkOut(ov, t, scale) : Look.Whole;
            Recomputed++;
        }
        _dirtyCount = 0;

        int hidden = 0, frames = 0;
        for (int k = 0; k < order.Length; k++)
        {
            int t = order[k];
            var look = allowed ? _look[t] : Look.Whole;
            if (look != _shown[t]) Show(t, look);
            if (look == Look.Hidden) hidden++;
            else if (look != Look.Whole) frames++;
        }
        HiddenCount = hidden;
        FrameCount = frames;
    }

    private void Show(int t, Look look)
    {
        _shown[t] = look;
        var node = _cells[t].cellObject;
        if (node == null || node.IsDestroyed) return;
        var parts = _parts[t];
        node.DrawHidden = look == Look.Hidden;
        var frame = look is Look.Frame or Look.BareFrame ? _frame : Vector2.Zero;
        if (parts.Face is { IsDestroyed: false } face) face.HollowFrame = frame;
        if (parts.Mask is { IsDestroyed: false } mask) mask.HollowFrame = frame;
        if (parts.Picture is { IsDestroyed: false } picture) picture.DrawHidden = look == Look.BareFrame;
    }

    // ---------- the board ----------

    private bool IsBound(List<ShapeLayerInfo> board)
    {
        var ov = _ov;
        if (ov == null || board.Count != ov.LayerCount) return false;
        // A new board of the same shape brings new records into the same lists.
        for (int l = 0; l < board.Count; l++)
        {
            var data = board[l].mapData;
            int start = ov.LayerStart[l];
            if (data.Count != ov.LayerStart[l + 1] - start) return false;
            for (int i = 0; i < data.Count; i++)
                if (!ReferenceEquals(data[i], _cells[start + i])) return false;
        }
        return true;
    }

    private void Bind(List<ShapeLayerInfo> board, BoardOverlapIndex? known)
    {
        var previous = _ov;
        Release();
        if (board.Count == 0) return;
        var ov = known != null && HoldsRecordsOf(known, board) ? known
            : previous?.ForBoardOfSameShape(board) ?? new BoardOverlapIndex(board);
        _ov = ov;
        int n = ov.Count;
        _cells = ov.Cells;
        if (_cover.Length != n)
        {
            _parts = new TileParts[n];
            _cover = new bool[n];
            _eligible = new bool[n];
            _dirty = new bool[n];
            _look = new Look[n];
            _shown = new Look[n];
            _dirtyList = new int[n];
        }
        else
        {
            Array.Clear(_cover);
            Array.Clear(_eligible);
            Array.Clear(_dirty);
            Array.Clear(_look);
            Array.Clear(_shown);
        }
        _dirtyCount = 0;
        for (int t = 0; t < n; t++)
        {
            var node = ov.Present[t] ? _cells[t].cellObject : null;
            _parts[t] = node == null ? TileParts.None : new TileParts(node);
        }
    }

    private static bool HoldsRecordsOf(BoardOverlapIndex ov, List<ShapeLayerInfo> board)
    {
        if (ov.LayerCount != board.Count) return false;
        for (int l = 0; l < board.Count; l++)
        {
            var data = board[l].mapData;
            if (data.Count != ov.LayerStart[l + 1] - ov.LayerStart[l]) return false;
            for (int i = 0; i < data.Count; i++)
                if (!ReferenceEquals(data[i], ov.Cells[ov.LayerStart[l] + i])) return false;
        }
        return true;
    }

    private int Find(CellInfo cell)
    {
        var ov = _ov;
        if (ov == null || cell.layerIndex < 0 || cell.layerIndex >= ov.LayerCount) return -1;
        int t = ov.IndexOf(cell);
        return t >= 0 && t < _cells.Length && ReferenceEquals(_cells[t], cell) ? t : -1;
    }

    private void MarkDirty(int t)
    {
        if (_dirty[t]) return;
        _dirty[t] = true;
        _dirtyList[_dirtyCount++] = t;
    }

    // ---------- the layers ----------

    /// <summary>
    /// The layers lie one on the other in order, under one parent at one placement, and nothing above them fades
    /// them: only then does a tile of one layer hide one of another.
    /// </summary>
    private static bool LayersLieTogether(BoardOverlapIndex ov, IReadOnlyList<Node?> roots, out Node? first)
    {
        first = null;
        if (roots.Count < ov.LayerCount) return false;
        int lastSibling = -1;
        for (int l = 0; l < ov.LayerCount; l++)
        {
            var root = roots[l];
            if (root == null || root.IsDestroyed || !root.ActiveSelf) return false;
            if (first == null) first = root;
            else if (root.Parent != first.Parent || root.LocalPosition != first.LocalPosition
                     || root.LocalScale != first.LocalScale || root.LocalRotation != first.LocalRotation) return false;
            int sibling = root.SiblingIndex;
            if (sibling <= lastSibling) return false;
            lastSibling = sibling;
        }
        return first != null && Unfaded(first);
    }

    /// <summary>No fade group from the node up lets what lies under a face show through it.</summary>
    private static bool Unfaded(Node node)
    {
        for (var n = node; n != null; n = n.Parent)
        {
            var comps = n.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is FadeGroup g && g.Enabled && !g.IsDestroyed)
                {
                    if (g.Alpha < 1f) return false;
                    if (g.IgnoreParentGroups) return true;
                }
        }
        return true;
    }

    /// <summary>The opaque core and the frame for the size the tiles are drawn at now; every tile anew when they changed.</summary>
    private void UpdateGeometry(Node layerRoot)
    {
        float rootScale = MathF.Abs(layerRoot.LossyScale.X);
        float pixels = MathF.Min(Screen.Width / Screen.DesignWidth, Screen.Height / Screen.DesignHeight);
        if (rootScale == _rootScale && pixels == _pixels) return;
        _rootScale = rootScale;
        _pixels = pixels;
        float scale = BoardCellMetrics.CellScale;
        _halfPixel = 0.5f / Math.Max(1e-3f, pixels * rootScale) + Box.Sliver;
        float margin = TileFaceShape.FilterMargin(scale * rootScale * pixels);
        _coreCount = TileFaceShape.OpaqueCore(margin, _core);
        _frame = TileFaceShape.Frame(_core.AsSpan(0, _coreCount), _halfPixel / Math.Max(1e-3f, scale), _coverage);
        foreach (int t in _ov!.PresentOrder)
        {
            MarkDirty(t);
            if (_shown[t] is Look.Frame or Look.BareFrame) Show(t, _shown[t]);
        }
    }

    // ---------- one tile ----------

    private static bool AtRest(CellInfo cell, float scale)
    {
        var node = cell.cellObject;
        return node != null && node.ActiveSelf && !node.IsDestroyed && node.Parent == cell.parent && cell.parent != null
            && node.LocalPosition.X == cell.pos.X && node.LocalPosition.Y == cell.pos.Y
            && node.LocalScale.X == scale && node.LocalScale.Y == scale && node.LocalRotation == 0f;
    }

    /// <summary>A face drawn whole in full colour, filling the cell as the face art does.</summary>
    private static bool Opaque(Image? face) =>
        face != null && !face.IsDestroyed && face.Enabled && face.Node.ActiveSelf && face.Color.A >= 1f && FillsCell(face);

    private static bool FillsCell(Image image)
    {
        var node = image.Node;
        var rt = image.RectTransform;
        return image.Material == null && image.Type == ImageType.Simple && !image.PreserveAspect
            && node.LocalPosition == Vector2.Zero && node.LocalScale == Vector2.One && node.LocalRotation == 0f
            && rt.AnchorMin == rt.AnchorMax && rt.Pivot == new Vector2(0.5f, 0.5f)
            && rt.SizeDelta == new Vector2(TileFaceShape.Texels, TileFaceShape.Texels);
    }

    /// <summary>
    /// The tile shows only its face, shade and picture, each inside its cell and none turned or holding more, so its
    /// looks can leave them out.
    /// </summary>
    private static bool PlainParts(Node node, TileParts parts)
    {
        if (!parts.Plain || node.ChildCount != parts.ChildCount) return false;
        if (parts.Face == null || parts.Face.IsDestroyed || !FillsCell(parts.Face)) return false;
        if (parts.Mask != null && (parts.Mask.IsDestroyed || !FillsCell(parts.Mask))) return false;
        float half = TileFaceShape.Texels / 2f + Box.Sliver;
        for (int i = 0; i < parts.ChildCount; i++)
        {
            var child = node.GetChild(i);
            if (!child.ActiveSelf) continue;
            if (child.ChildCount > 0 || child.LocalRotation != 0f) return false;
            var rt = parts.Rects[i];
            if (rt == null) continue;
            if (rt.IsDestroyed || rt.Node != child || rt.AnchorMin != rt.AnchorMax) return false;
            var b = PartBox(child, rt);
            if (b.X0 < -half || b.X1 > half || b.Y0 < -half || b.Y1 > half) return false;
        }
        return true;
    }

    /// <summary>A child's rectangle in its tile's own units.</summary>
    private static Box PartBox(Node child, RectTransform rt)
    {
        var size = rt.SizeDelta * child.LocalScale;
        var p = child.LocalPosition;
        var pivot = rt.Pivot;
        return new Box(p.X - pivot.X * size.X, p.Y - pivot.Y * size.Y, p.X + (1 - pivot.X) * size.X, p.Y + (1 - pivot.Y) * size.Y);
    }

    /// <summary>Hidden when the covers take in its whole cell; a frame when they take in its middle, bare when its picture too.</summary>
    private Look WorkOut(BoardOverlapIndex ov, int t, float scale)
    {
        if (ov.Above[t].Length == 0) return Look.Whole;
        var p = _cells[t].pos;
        float grow = _halfPixel;
        float half = TileFaceShape.Texels / 2f * scale + grow;
        // The middle first: it is cheap to settle, and a cell whose middle shows is not hidden whole either.
        var middle = TileFaceShape.Middle(_frame, grow / scale).Placed(scale, p.X, p.Y);
        if (middle.IsEmpty || !Covered(ov, t, middle, scale)) return Look.Whole;
        // A cell whose corners show (as under a tile in its own place, whose corners are round) is not hidden whole.
        var cell = new Box(p.X - half, p.Y - half, p.X + half, p.Y + half);
        if (PointCovered(ov, t, cell.X0, cell.Y0, scale) && PointCovered(ov, t, cell.X1, cell.Y0, scale)
            && PointCovered(ov, t, cell.X0, cell.Y1, scale) && PointCovered(ov, t, cell.X1, cell.Y1, scale)
            && Covered(ov, t, cell, scale)) return Look.Hidden;
        var picture = _parts[t].Picture;
        if (picture != null && picture.ActiveSelf && _parts[t].PictureRect is { IsDestroyed: false } rt)
        {
            var b = PartBox(picture, rt);
            var around = new Box(b.X0 * scale - grow, b.Y0 * scale - grow, b.X1 * scale + grow, b.Y1 * scale + grow);
            if (!Covered(ov, t, around.Placed(1f, p.X, p.Y), scale)) return Look.Frame;
        }
        return Look.BareFrame;
    }

    private bool PointCovered(BoardOverlapIndex ov, int t, float x, float y, float scale)
    {
        foreach (int u in ov.Above[t])
        {
            if (!_cover[u]) continue;
            var p = _cells[u].pos;
            for (int b = 0; b < _coreCount; b++)
            {
                var box = _core[b].Placed(scale, p.X, p.Y);
                if (x >= box.X0 && x <= box.X1 && y >= box.Y0 && y <= box.Y1) return true;
            }
        }
        return false;
    }

    /// <summary>Whether the opaque cores of the tile's covers take in <paramref name="area"/> (the layers' space).</summary>
    private bool Covered(BoardOverlapIndex ov, int t, in Box area, float scale)
    {
        _coverage.Begin(area);
        var above = ov.Above[t];
        var at = _cells[t].pos;
        // Covers in the tile's own place first: each takes most of it at once, leaving few pieces for the rest to cut.
        for (int pass = 0; pass < 2; pass++)
            for (int k = 0; k < above.Length && _coverage.Open; k++)
            {
                int u = above[k];
                if (!_cover[u]) continue;
                var p = _cells[u].pos;
                bool samePlace = MathF.Abs(p.X - at.X) + MathF.Abs(p.Y - at.Y) < 1f;
                if (samePlace != (pass == 0)) continue;
                for (int b = 0; b < _coreCount; b++) _coverage.Cut(_core[b].Placed(scale, p.X, p.Y));
            }
        return _coverage.Covered;
    }
}
