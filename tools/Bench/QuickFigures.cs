/*
 * Maps figure names to printer methods and runs the chosen ones in this process, one after
 * another. Run looks each name up in the shared table, which Add can extend or override
 * beforehand, and merges the printers' return codes into the exit code that Main hands back.
 */
namespace Pondrel.Bench;

/// <summary>Figures that print in seconds without BenchmarkDotNet's separate processes.</summary>
public static class QuickFigures
{
    /// <summary>
    /// Keys ignore case, so "PLAY" finds "play"; the values are method references, so nothing is
    /// measured until Run calls one.
    /// </summary>
    private static readonly Dictionary<string, Func<int>> Printers = new(StringComparer.OrdinalIgnoreCase)
    {
        ["engine-frame"] = EngineFrameBenchmarks.PrintFrameCost,
        ["startup"] = StartUpFigures.Print,
        ["startup-load"] = StartUpUnderLoad.Print,
        ["loading"] = LoadingFigures.Print,
        ["save-store"] = SaveStoreBenchmarks.PrintSaveCost,
        ["download"] = DownloadBenchmarks.PrintThroughput,
        ["lists"] = ListBenchmarks.PrintScrollCost,
        ["board-generation"] = BoardGenerationBenchmarks.PrintFigures,
        ["play"] = PlayBenchmarks.PrintFigures,
        ["culling"] = CullingFigures.Print,
        ["ui-screens"] = UiScreenFps.Print,
        ["ui-screens-load"] = UiScreenFps.PrintUnderLoad,
        ["ui-look"] = UiScreenLook.Print,
        ["played-memory"] = PlayedMemory.Print,
        ["memory-shares"] = MemoryShares.Print,
        ["steady-frame"] = SteadyFrameFigures.Print,
        ["game-service"] = GameServiceFigures.Print,
        ["game-service-routes"] = GameServiceFigures.PrintRoutes,
        ["game-service-guards"] = GameServiceFigures.PrintGuards,
    };

    /// <summary>Registers a printer; benchmark files add theirs in a static constructor call from here.</summary>
    public static void Add(string name, Func<int> printer) => Printers[name] = printer;

    /// <summary>
    /// An empty list means every registered figure, and a name given twice runs twice.
    /// </summary>
    public static int Run(string[] names)
    {
        if (names.Length == 0) names = Printers.Keys.ToArray();
        int rc = 0;
        foreach (var name in names)
        {
            // An unknown name doesn't stop the run: the names after it still print, and the exit
            // code ends up nonzero.
            if (!Printers.TryGetValue(name, out var p)) { Console.Error.WriteLine($"No figure named '{name}'. Known: {string.Join(", ", Printers.Keys)}"); rc = 2; continue; }
            Console.WriteLine($"== {name}");
            // OR keeps an earlier failure when a later printer returns 0: 1 then 0 stays 1.
            rc |= p();
        }
        Figure.PrintVerdicts();
        return rc;
    }
}
