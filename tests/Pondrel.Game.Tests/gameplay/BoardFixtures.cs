/*
 * Supplies the board tests with shape data and ready-made boards without loading the game's own.
 * MemoryShapeTable answers column lookups from rows added by hand or read from the shipped CSV.
 * BoardFixtures writes shape texts with Rect and Pyramid, and ProxyWithShape parses such a text
 * into a proxy whose layers a generator can use.
 */
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Gameplay;

namespace Pondrel.Game.Tests.Gameplay;

/// <summary>Shape rows kept in memory.</summary>
internal sealed class MemoryShapeTable : IShapeTable
{
    private readonly Dictionary<int, Dictionary<string, string>> _rows = new();

    public MemoryShapeTable Add(int shape, string data, string firstRange = "6^8", string randRange = "8^10")
    {
        // Adding a shape index again replaces its whole row.
        _rows[shape] = new() { ["Data"] = data, ["FirstRange"] = firstRange, ["RandRange"] = randRange };
        return this;
    }

    public string? GetValue(int shapeIndex, string column) =>
        _rows.TryGetValue(shapeIndex, out var row) && row.TryGetValue(column, out var v) ? v : null;

    /// <summary>The shipped table: first line keys, second line ignored, first column the row key.</summary>
    public static MemoryShapeTable FromCsv(string path)
    {
        var table = new MemoryShapeTable();
        var lines = File.ReadAllLines(path);
        var keys = lines[0].Split(',');
        // Columns are found by their header names, so their order in the file may change, but the
        // row key must stay first.
        int data = Array.IndexOf(keys, "Data"), first = Array.IndexOf(keys, "FirstRange"), rand = Array.IndexOf(keys, "RandRange");
        for (int i = 2; i < lines.Length; i++)
        {
            if (lines[i].Length == 0) continue;
            // A plain split on commas, so a field must not contain one. The data texts use ^ and #
            // as separators instead.
            var f = lines[i].Split(',');
            table.Add(int.Parse(f[0]), f[data], f[first], f[rand]);
        }
        return table;
    }

    public IEnumerable<int> Shapes => _rows.Keys;
}

internal static class BoardFixtures
{
    public static string RepoRoot
    {
        get
        {
            // Climbs from the test output folder until a folder holds the solution file.
            // GetDirectoryName gives null above the drive root, which ends the loop and leads to
            // the exception.
            var dir = AppContext.BaseDirectory;
            while (dir != null && !File.Exists(Path.Combine(dir, "Pondrel.slnx"))) dir = Path.GetDirectoryName(dir);
            return dir ?? throw new InvalidOperationException("repository root not found");
        }
    }

    public static string ShippedShapeCsv => Path.Combine(RepoRoot, "assets", "csvconfig", "ShapeData.csv");

    /// <summary>A proxy whose loaded shape is built straight from a "Data" text, with detached nodes.</summary>
    public static GamePlayDataModelProxy ProxyWithShape(string data, int level = 2, int kinds = 6)
    {
        var proxy = new GamePlayDataModelProxy { PlayerValues = new InMemoryGamePlayPlayerValues() };
        proxy.SetCurLevel(level);
        proxy.SetImageTypeCount(kinds);
        var layers = ShapeDataText.Parse(data);
        int total = 0;
        for (int n = 0; n < layers.Count; n++)
        {
            var t = layers[n];
            var layer = new ShapeLayerInfo(t.W, t.H);
            for (int j = 0; j < t.Cells.Length; j++)
            {
                bool tile = t.IsTile(j);
                // Empty places get a cell too, so a cell's position in mapData equals its place j,
                // and lookups by row * width + column work.
                var cell = new CellInfo(n, j, 0, Node.CreateDetached($"{n}_{j}"), tile ? CellState.Fill : CellState.No_Fill);
                if (tile)
                {
                    total++;
                    layer.count++;
                    // Places run row by row: in a layer 5 wide, place 7 is column 2 (7 % 5) of row
                    // 1 (7 / 5).
                    cell.pos = new Vector3(BoardLayout.CellX(t.W, j % t.W, 122, 0), BoardLayout.CellY(t.H, j / t.W, 122, 0), 0);
                    cell.siblingIndex = j % t.W;
                }
                layer.mapData.Add(cell);
            }
            proxy.Data.CurShapeData.Add(layer);
        }
        // The total counts tiles over all the layers and leaves out empty places.
        proxy.Data.CurMapCell = total;
        return proxy;
    }

    /// <summary>
    /// Rect(3, 2) gives "3^2#111111", a full layer with no gaps.
    /// </summary>
    public static string Rect(int w, int h) => $"{w}^{h}#{new string('1', w * h)}";

    /// <summary>A pyramid: layer n is (w − n) × (h − n), each half a tile in from the one below.</summary>
    public static string Pyramid(int w, int h, int layers) =>
        string.Join("#", Enumerable.Range(0, layers).Select(n => Rect(w - n, h - n)));

    public static IEnumerable<CellInfo> Tiles(List<ShapeLayerInfo> board) =>
        board.SelectMany(l => l.mapData).Where(c => c.state != CellState.No_Fill);
}
