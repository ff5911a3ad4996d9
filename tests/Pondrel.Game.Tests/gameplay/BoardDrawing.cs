using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.EventGames;
using Pondrel.Game.Gameplay;

namespace Pondrel.Game.Tests.Gameplay;

/// <summary>
/// What of a board is on screen, told from the scene the way drawing walks it: the board's own tile list against the
/// tiles that are drawn, and those left out only where drawn higher tiles truly cover them.
/// </summary>
internal static class BoardDrawing
{
    /// <summary>The play screen shown now (the main one or an event level's).</summary>
    public static GamePlayLayer ShownPlayScreen() =>
        Scene.Current.Roots.SelectMany(r => r.SelfAndDescendants())
            .Select(n => n.GetComponent<GamePlayLayer>())
            .First(p => p != null && !p.IsDestroyed && p.Node.ActiveInHierarchy)!;

    /// <summary>The tiles still on the board (not taken or cleared).</summary>
    public static List<CellInfo> Remaining(GamePlayLayer play) =>
        play.Proxy.Data.CurPlayShapeData.SelectMany(l => l.mapData)
            .Where(c => c.cellObject != null && c.state is CellState.CanClick or CellState.CanNotClick).ToList();

    /// <summary>
    /// Each remaining tile that is neither drawn nor covered by drawn higher ones, with the reason; empty when the
    /// board shows what it holds.
    /// </summary>
    public static List<string> Faults(GamePlayLayer play)
    {
        var tiles = Remaining(play);
        var drawn = tiles.Where(c => WhyNotDrawn(c) == null).ToList();
        var screen = new RectF(0, 0, Screen.DesignWidth, Screen.DesignHeight);
        var faults = new List<string>();
        foreach (var tile in tiles)
        {
            var why = WhyNotDrawn(tile);
            if (why == null)
            {
                var face = FaceRect(tile);
                var onScreen = face.Intersect(screen);
                if (onScreen.Width <= 0 || onScreen.Height <= 0) faults.Add($"{Name(tile)} lies off the screen at {face}");
                continue;
            }
            if (play.Culling.LookOf(tile) == BoardTileCulling.Look.Hidden && Covered(tile, drawn)) continue;
            faults.Add($"{Name(tile)} ({tile.state}) is not drawn: {why}");
        }
        return faults;
    }

    /// <summary>
    /// The same for a mini-game's grid of tiles (rising rows, falling board): each tile on it is drawn and lies in
    /// the board's window.
    /// </summary>
    public static List<string> GridFaults(IEnumerable<NewCellInfo> tiles, Node window)
    {
        var frame = window.GetComponent<RectTransform>()!.WorldRect;
        var faults = new List<string>();
        foreach (var tile in tiles.Where(t => t.state != CellState.CanNotClick))
        {
            if (tile.cellObject == null) { faults.Add($"the tile at {tile.x},{tile.y} has no node"); continue; }
            if (WhyNotDrawn(tile) is { } why) { faults.Add($"the tile at {tile.x},{tile.y} is not drawn: {why}"); continue; }
            var face = FaceRect(tile);
            var inside = face.Intersect(frame);
            if (inside.Width <= 0 || inside.Height <= 0) faults.Add($"the tile at {tile.x},{tile.y} lies outside the board at {face}");
        }
        return faults;
    }

    private static string Name(CellInfo c) => $"tile {c.index} of layer {c.layerIndex}";

    /// <summary>Null when drawing reaches the tile's face; else what keeps it from the screen.</summary>
    private static string? WhyNotDrawn(CellInfoBase tile)
    {
        var node = tile.cellObject!;
        if (node.IsDestroyed) return "its node is destroyed";
        if (node.LocalScale.X <= 0 || node.LocalScale.Y <= 0) return $"its scale is {node.LocalScale}";
        for (var n = node; n != null; n = n.Parent)
        {
            if (!n.ActiveSelf) return $"'{n.Name}' is inactive";
            if (n.DrawHidden) return $"'{n.Name}' is left out of drawing";
            foreach (var g in n.Components.OfType<FadeGroup>())
                if (g.Enabled && g.Alpha <= 0.001f) return $"'{n.Name}' is faded out";
        }
        var face = node.FindDirect("bg")?.GetComponent<Image>();
        if (face == null || face.IsDestroyed) return "it has no face";
        if (!face.Enabled || !face.Node.ActiveSelf || face.Color.A <= 0.001f || face.Sprite == null) return "its face is not shown";
        return null;
    }

    private static RectF FaceRect(CellInfoBase tile)
    {
        var rt = tile.cellObject!.FindDirect("bg")!.GetComponent<RectTransform>()!;
        return rt.WorldRect;
    }

    /// <summary>Points across the tile's face, each inside the face of a drawn tile of a higher layer.</summary>
    private static bool Covered(CellInfo tile, List<CellInfo> drawn)
    {
        var node = tile.cellObject!;
        var rt = node.FindDirect("bg")?.GetComponent<RectTransform>();
        if (rt == null) return false;
        var face = rt.WorldRect;
        var higher = drawn.Where(d => d.layerIndex > tile.layerIndex).Select(FaceRect).ToList();
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var p = new Vector2(face.X + face.Width * (0.15f + 0.35f * i), face.Y + face.Height * (0.15f + 0.35f * j));
                if (!higher.Any(h => h.Contains(p))) return false;
            }
        return true;
    }
}
