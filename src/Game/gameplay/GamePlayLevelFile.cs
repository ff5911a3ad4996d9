using System.Globalization;
using System.Text;
using Pondrel.Game.Model;

namespace Pondrel.Game.Gameplay;

/// <summary>
/// The in-progress level file's text: sections split by "^" (level*mode, shape, pictures*kinds, score, extra slots,
/// undo list, slot bar, board, special-mode undo, and in the theme mode the theme score). Parsing answers null for
/// any malformed text, so a damaged file starts the level afresh.
/// </summary>
public sealed class GamePlayLevelFile
{
    /// <summary>The main levels' file under the storage folder.</summary>
    public const string NormalFileName = "gamePlayNormal.dat";
    public const int MinStoredLength = 20;
    /// <summary>Far beyond what the largest board writes (about 6 KB); a longer file is read as none.</summary>
    public const int MaxStoredLength = 64 * 1024;
    /// <summary>The tile kinds of a picture set; the theme tile is one more.</summary>
    public const int MaxKind = 25;

    public readonly record struct BarEntry(int Layer, int Index, int Kind, CellType Type);
    public readonly record struct BoardEntry(int Index, int Kind, int SavedState, CellType Type, SpecialCellState Special);

    public int Level;
    public GamePlayState Mode;
    public int Shape;
    public string ImageAsset = "";
    public int Kinds;
    public int Score;
    public int ExtraSeats;
    public List<(int Layer, int Index)> Undo = new();
    public List<BarEntry> Bar = new();
    /// <summary>Layer number → its listed tiles by index.</summary>
    public SortedDictionary<int, Dictionary<int, BoardEntry>> Board = new();
    /// <summary>Section 8 as it stands ("x" when empty).</summary>
    public string SpecialUndo = "x";
    /// <summary>The theme score; present only in the theme mode.</summary>
    public int? ThemeScore;

    /// <summary>4 for a cleared tile, 2 for a free one, 3 for anything else.</summary>
    public static int SavedState(CellState s) => s == CellState.Clear ? 4 : s == CellState.CanClick ? 2 : 3;

    public string Compose()
    {
        var sb = new StringBuilder(256);
        sb.Append(I(Level)).Append('*').Append(I((int)Mode)).Append('^');
        sb.Append(I(Shape)).Append('^');
        sb.Append(ImageAsset).Append('*').Append(I(Kinds)).Append('^');
        sb.Append(I(Score)).Append('^');
        sb.Append(I(ExtraSeats)).Append('^');
        if (Undo.Count == 0) sb.Append('x');
        foreach (var (l, i) in Undo) sb.Append(I(l)).Append('_').Append(I(i)).Append('*');
        sb.Append('^');
        if (Bar.Count == 0) sb.Append('x');
        foreach (var b in Bar) sb.Append(I(b.Layer)).Append('_').Append(I(b.Index)).Append('_').Append(I(b.Kind)).Append('_').Append(I((int)b.Type)).Append('*');
        sb.Append('^');
        foreach (var (layer, tiles) in Board)
        {
            sb.Append(I(layer)).Append('*');
            foreach (var e in tiles.Values.OrderBy(e => e.Index))
                sb.Append(I(e.Index)).Append('_').Append(I(e.Kind)).Append('_').Append(I(e.SavedState)).Append('_')
                  .Append(I((int)e.Type)).Append('_').Append(I((int)e.Special)).Append('_');
            sb.Append('#');
        }
        sb.Append('^');
        sb.Append(string.IsNullOrEmpty(SpecialUndo) ? "x" : SpecialUndo).Append('^');
        if (ThemeScore is int t) sb.Append('^').Append(I(t));
        return sb.ToString();
    }

    /// <summary>Reads a file's text; null (with the reason) when it is malformed.</summary>
    public static GamePlayLevelFile? Parse(string text, bool themeMode, out string? error)
    {
        error = null;
        var s = text.Split('^', StringSplitOptions.RemoveEmptyEntries);
        if (s.Length < (themeMode ? 10 : 9)) { error = $"{s.Length} sections"; return null; }
        var f = new GamePlayLevelFile();
        try
        {
            var head = s[0].Split('*');
            if (head.Length != 2) { error = "section 0"; return null; }
            f.Level = N(head[0]);
            f.Mode = (GamePlayState)Bt(head[1]);
            f.Shape = N(s[1]);
            var pics = s[2].Split('*');
            if (pics.Length != 2) { error = "section 2"; return null; }
            f.ImageAsset = pics[0];
            f.Kinds = N(pics[1]);
            f.Score = N(s[3]);
            f.ExtraSeats = N(s[4]);
            if (s[5] != "x")
                foreach (var e in s[5].Split('*', StringSplitOptions.RemoveEmptyEntries))
                {
                    var p = e.Split('_');
                    if (p.Length != 2) { error = "undo entry " + e; return null; }
                    f.Undo.Add((N(p[0]), N(p[1])));
                }
            if (s[6] != "x")
                foreach (var e in s[6].Split('*', StringSplitOptions.RemoveEmptyEntries))
                {
                    var p = e.Split('_');
                    if (p.Length != 4) { error = "bar entry " + e; return null; }
                    f.Bar.Add(new BarEntry(N(p[0]), N(p[1]), N(p[2]), (CellType)Bt(p[3])));
                }
            foreach (var layerText in s[7].Split('#', StringSplitOptions.RemoveEmptyEntries))
            {
                var parts = layerText.Split('*');
                if (parts.Length != 2) { error = "board layer " + layerText; return null; }
                var fields = parts[1].Split('_', StringSplitOptions.RemoveEmptyEntries);
                if (fields.Length % 5 != 0) { error = "board layer " + parts[0]; return null; }
                var tiles = new Dictionary<int, BoardEntry>();
                for (int k = 0; k < fields.Length; k += 5)
                {
                    var e = new BoardEntry(N(fields[k]), N(fields[k + 1]), N(fields[k + 2]), (CellType)Bt(fields[k + 3]), (SpecialCellState)Bt(fields[k + 4]));
                    if (!tiles.TryAdd(e.Index, e)) { error = $"tile {parts[0]}_{e.Index} listed twice"; return null; }
                }
                if (!f.Board.TryAdd(N(parts[0]), tiles)) { error = $"layer {parts[0]} listed twice"; return null; }
            }
            f.SpecialUndo = s[8];
            if (themeMode) f.ThemeScore = N(s[9]);
        }
        catch (FormatException e) { error = e.Message; return null; }
        catch (OverflowException e) { error = e.Message; return null; }
        return f;
    }

    /// <summary>
    /// Why the file cannot be a saved state of a board of <paramref name="shape"/> with <paramref name="barPlaces"/>
    /// places in its bar; null when it fits. Every tile it names lies on a tile place of the shape and is named
    /// once, the bar holds fewer tiles than its places (a full bar is never saved), and kinds, states and types are
    /// ones the game writes. The picture set is a plain name, the extra slots a count the game gives, and no layer of
    /// the shape is left out or emptied (the game lists every tile of every layer, cleared ones too).
    /// </summary>
    public string? Misfit(IReadOnlyList<ShapeLayerText> shape, int barPlaces, bool themeMode)
    {
        if (Kinds < 1 || Kinds > MaxKind) return $"{Kinds} tile kinds";
        if (Score < 0) return $"the score {Score}";
        if (!IsPlainSetName(ImageAsset)) return $"the picture set '{ImageAsset}'";
        if (ExtraSeats is not (0 or 1) && ExtraSeats - GamePlayLayer.ReviveSeats is not (0 or 1)) return $"{ExtraSeats} extra slots";
        bool OnShape(int layer, int index) =>
            layer >= 0 && layer < shape.Count && index >= 0 && index < shape[layer].Cells.Length && shape[layer].IsTile(index);
        bool KindOk(int kind) => kind is >= 1 and <= MaxKind || (themeMode && kind == MaxKind + 1);

        if (Bar.Count >= barPlaces) return $"{Bar.Count} tiles in a bar of {barPlaces} places";
        if (Undo.Count > Bar.Count) return $"{Undo.Count} undo steps for {Bar.Count} tiles in the bar";
        var inBar = new HashSet<(int, int)>();
        foreach (var b in Bar)
        {
            if (!OnShape(b.Layer, b.Index)) return $"a bar tile at {b.Layer}_{b.Index}, where the shape has no tile";
            if (!KindOk(b.Kind) || !Enum.IsDefined(b.Type)) return $"a bar tile of kind {b.Kind}, type {(int)b.Type}";
            if (!inBar.Add((b.Layer, b.Index))) return $"the tile {b.Layer}_{b.Index} twice in the bar";
        }
        foreach (var (layer, index) in Undo)
            if (!OnShape(layer, index)) return $"an undo step at {layer}_{index}, where the shape has no tile";
        foreach (var (layer, tiles) in Board)
        {
            if (layer < 0 || layer >= shape.Count) return $"layer {layer} of a shape of {shape.Count}";
            foreach (var e in tiles.Values)
            {
                if (!OnShape(layer, e.Index)) return $"a board tile at {layer}_{e.Index}, where the shape has no tile";
                if (!KindOk(e.Kind) || e.SavedState is not (2 or 3 or 4) || !Enum.IsDefined(e.Type) || !Enum.IsDefined(e.Special))
                    return $"the board tile {layer}_{e.Index} of kind {e.Kind}, state {e.SavedState}, type {(int)e.Type}, special {(int)e.Special}";
                if (e.SavedState != 4 && inBar.Contains((layer, e.Index))) return $"the tile {layer}_{e.Index} both on the board and in the bar";
            }
        }
        for (int layer = 0; layer < shape.Count; layer++)
        {
            bool hasTiles = false;
            for (int i = 0; i < shape[layer].Cells.Length && !hasTiles; i++) hasTiles = shape[layer].IsTile(i);
            if (hasTiles && (!Board.TryGetValue(layer, out var listed) || listed.Count == 0)) return $"layer {layer} without any of its tiles";
        }
        return null;
    }

    // A set id is written by the game as letters and digits; anything else (a path, a pattern) is not one of its sets.
    private static bool IsPlainSetName(string name) =>
        name.Length <= 64 && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-');

    private static string I(int v) => v.ToString(CultureInfo.InvariantCulture);
    private static int N(string v) => int.Parse(v, NumberStyles.Integer, CultureInfo.InvariantCulture);
    private static byte Bt(string v) => byte.Parse(v, NumberStyles.Integer, CultureInfo.InvariantCulture);
}
