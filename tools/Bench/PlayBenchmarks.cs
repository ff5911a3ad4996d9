using System.Diagnostics;
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game;
using Pondrel.Game.DevTools;

namespace Pondrel.Bench;

/// <summary>
/// The play screen while tiles fly: the per-frame CPU cost headless on the largest shipped board (target under
/// 1 ms), and frames per second in a real window (under Xvfb) with the shipped screen and art. Plain figures:
/// <see cref="PrintFigures"/> ("play").
/// </summary>
public static class PlayBenchmarks
{
    public static int PrintFigures()
    {
        Log.ToConsole = false;
        var dir = Path.Combine(Path.GetTempPath(), "pondrel-play-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var storage = Application.StoragePath;
        Application.StoragePath = dir;
        GameStorage.OverridePath = dir;
        try
        {
            PrintHeadless();
            PrintWindow(blur: true);
            PrintWindow(blur: false);
        }
        finally
        {
            GameStorage.OverridePath = null;
            Application.StoragePath = storage;
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        return 0;
    }

    private static void PrintHeadless()
    {
        var table = LoadShippedShapes(out var csv);
        int shape = LargestShape(table);
        Scene.Reset();
        CellPoolManager.Instance = null;
        GameGlobalDataModel.Instance = null;
        using var host = new GameHost(new HeadlessBackend());
        var model = GameGlobalDataModel.GetInstance();
        model.AllShapeDataConfig = csv;
        model.CurLevel = shape;
        var screen = BuildScreen();
        screen.Proxy.PlayerValues = new InMemoryGamePlayPlayerValues { CurLevel = shape };
        host.RunFrame();

        var flying = new List<double>();
        var picking = new List<double>();
        int tiles = screen.MapCellCount, levels = 0;
        for (int frame = 0; frame < 6000 && flying.Count < 3000; frame++)
        {
            if (screen.IfSuccess || screen.IfFail)
            {
                // Next board of the same shape.
                screen.Proxy.Replay();
                screen.ReSetGame();
                levels++;
            }
            bool pick = frame % 4 == 0;
            if (pick && PlayPreview.ChooseTile(screen) is { cellObject: { } node }) screen.CellClick(node);
            long t0 = Stopwatch.GetTimestamp();
            host.RunFrame();
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (frame < 60) continue;
            if (pick) picking.Add(ms);
            else if (screen.IsBarMoving) flying.Add(ms);
        }
        Console.WriteLine($"largest board: shape {shape}, {tiles} tiles, {screen.Proxy.Data.CurShapeData.Count} layers; {levels} boards played");
        Console.WriteLine($"  frames with tiles flying:          {Figures(flying)}");
        Console.WriteLine($"  frames with a pick (and file write): {Figures(picking)}");
        screen.Node.DestroyImmediate();
    }

    private static void PrintWindow(bool blur)
    {
        PlayPreview.BlurBackground = blur;
        if (!RaylibBackend.DisplayAvailable) { Console.WriteLine("window: no display (run under xvfb-run for frames per second)"); return; }
        Scene.Reset();
        CellPoolManager.Instance = null;
        GameGlobalDataModel.Instance = null;
        Application.TargetFrameRate = 1000;
        using var host = new GameHost(new RaylibBackend(540, 960, "Pondrel bench"));
        var preview = PlayPreview.Build(host.Scene, 12, auto: true);
        var clock = Stopwatch.StartNew();
        while (preview.Screen == null && clock.Elapsed.TotalSeconds < 15) host.RunFrame();
        int frames = 0;
        clock.Restart();
        while (clock.Elapsed.TotalSeconds < 5 && host.IsRunning) { host.RunFrame(); frames++; }
        Console.WriteLine($"window 540×960, level 12 auto-played, background {(blur ? "blurred" : "plain")}: {frames / clock.Elapsed.TotalSeconds:F0} frames per second over {clock.Elapsed.TotalSeconds:F1} s");
        host.Shutdown();
    }

    private static string Figures(List<double> ms)
    {
        if (ms.Count == 0) return "none";
        ms.Sort();
        return $"median {ms[ms.Count / 2]:F3} ms, p95 {ms[ms.Count * 95 / 100]:F3} ms, max {ms[^1]:F3} ms ({ms.Count} frames)";
    }

    /// <summary>The play screen on a plain node tree (the nodes its code looks up), as the tests build it.</summary>
    private static GamePlayLayer BuildScreen()
    {
        var root = new Node(GamePlayLayer.LayerName);
        Node Child(Node parent, string name, Vector2 at)
        {
            var n = new Node(name);
            n.SetParent(parent);
            n.LocalPosition = at;
            return n;
        }
        var map = Child(root, "MapRoot", new Vector2(0, 130));
        for (int i = 0; i < GamePlayDataModel.MaxLayerCount; i++) Child(map, i.ToString(System.Globalization.CultureInfo.InvariantCulture), Vector2.Zero);
        Child(Child(root, "SelectRoot", new Vector2(0, -520)), "SelectCell", Vector2.Zero);
        Child(root, "SelectEnter", Vector2.Zero);
        return root.AddComponent<GamePlayLayer>();
    }

    private static int LargestShape(CsvShapeTable table) =>
        table.Table.DataObjDic.Keys.Select(k => int.Parse(k, System.Globalization.CultureInfo.InvariantCulture))
            .OrderByDescending(s => ShapeDataText.CountTiles(table.GetValue(s, "Data"))).First();

    private static CsvShapeTable LoadShippedShapes(out CSVTable csv)
    {
        var dir = AppContext.BaseDirectory;
        while (dir != null && !File.Exists(Path.Combine(dir, "Pondrel.slnx"))) dir = Path.GetDirectoryName(dir);
        var path = Path.Combine(dir ?? ".", "assets", "csvconfig", "ShapeData.csv");
        csv = CSVTable.CreateTable("ShapeData", File.ReadAllText(path)) ?? throw new InvalidDataException($"{path} is no table");
        return new CsvShapeTable(csv);
    }
}
