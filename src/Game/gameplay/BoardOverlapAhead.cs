using Pondrel.Game.Framework;

namespace Pondrel.Game.Gameplay;

/// <summary>
/// The overlaps of the board a level start will build, worked out on a worker while the play screen is built:
/// the first board of a screen otherwise works them out in its level start (about a millisecond for the largest
/// shape in the first level start of a run). The board takes them only when they fit it tile for tile, and never
/// waits for them.
/// </summary>
internal static class BoardOverlapAhead
{
    private sealed class Work { public volatile BoardOverlapIndex? Index; }

    private static readonly ServiceSlot<Work> AheadSlot = new();
    private static Work? _ahead { get => AheadSlot.Value; set => AheadSlot.Value = value; }

    /// <summary>Starts on the layers of the shape to load, with the cell figures it will be laid out at.</summary>
    public static void Start(List<ShapeLayerText> layers, float cellW, float cellH, float cellDis)
    {
        if (layers.Count == 0) { _ahead = null; return; }
        var work = _ahead = new Work();
        var own = layers.ToArray();
        Task.Run(() => work.Index = BoardOverlapIndex.OfShape(own, cellW, cellH, cellDis));
    }

    /// <summary>The overlaps worked out for <paramref name="board"/>, once; null when not done yet or for another board.</summary>
    public static BoardOverlapIndex? Take(List<ShapeLayerInfo> board)
    {
        var work = AheadSlot.Exchange(null);
        return work?.Index?.ForBoardOfSameShape(board);
    }

    /// <summary>Whether the overlaps started last are worked out and not yet taken.</summary>
    internal static bool Ready => _ahead?.Index != null;
}
