namespace Pondrel.Game.Gameplay;

/// <summary>One layer of a shape's "Data" text: its size and its w × h characters, top row first.</summary>
public readonly record struct ShapeLayerText(int W, int H, string Cells)
{
    public int TileCount
    {
        get
        {
            int n = 0;
            foreach (char ch in Cells) if (ch != '0') n++;
            return n;
        }
    }

    public bool IsTile(int index) => Cells[index] != '0';
}

/// <summary>
/// Reads and writes the "Data" column of the shape table: "#"-separated parts taken in pairs,
/// "w^h" then w × h characters where '0' is empty and any other character a tile. Layer 0 comes first.
/// </summary>
public static class ShapeDataText
{
    public const int MaxLayers = 21;

    /// <summary>The layers of a "Data" text; a pair that does not parse is logged and skipped.</summary>
    public static List<ShapeLayerText> Parse(string? data)
    {
        var result = new List<ShapeLayerText>();
        if (string.IsNullOrEmpty(data)) return result;
        var parts = data.Split('#', StringSplitOptions.RemoveEmptyEntries);
        for (int p = 0; p + 1 < parts.Length; p += 2)
        {
            if (!TryParseSize(parts[p], out int w, out int h))
            {
                Pondrel.Engine.Log.Error($"ShapeData: bad layer size '{parts[p]}'");
                continue;
            }
            string cells = parts[p + 1];
            if (cells.Length != w * h)
            {
                // A short row would shift every later position; pad or cut so the grid keeps its size.
                Pondrel.Engine.Log.Error($"ShapeData: layer {p / 2} has {cells.Length} characters for {w}x{h}");
                cells = cells.Length < w * h ? cells.PadRight(w * h, '0') : cells[..(w * h)];
            }
            result.Add(new ShapeLayerText(w, h, cells));
        }
        if (parts.Length % 2 == 1) Pondrel.Engine.Log.Error("ShapeData: a layer size without its cells");
        return result;
    }

    /// <summary>The tiles of a "Data" text: every character other than '0' in the cell parts.</summary>
    public static int CountTiles(string? data)
    {
        int n = 0;
        foreach (var layer in Parse(data)) n += layer.TileCount;
        return n;
    }

    public static string Format(IEnumerable<ShapeLayerText> layers)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var l in layers)
        {
            if (sb.Length > 0) sb.Append('#');
            sb.Append(l.W).Append('^').Append(l.H).Append('#').Append(l.Cells);
        }
        return sb.ToString();
    }

    private static bool TryParseSize(string text, out int w, out int h)
    {
        w = h = 0;
        var wh = text.Split('^');
        return wh.Length == 2
            && int.TryParse(wh[0], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out w)
            && int.TryParse(wh[1], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out h)
            && w > 0 && h > 0;
    }
}
