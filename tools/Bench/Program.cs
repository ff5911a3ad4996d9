using BenchmarkDotNet.Running;
using Pondrel.Game;

namespace Pondrel.Bench;

/// <summary>
/// The game's benchmarks. `dotnet run -c Release --project tools/Bench -- --filter '*'` runs every
/// BenchmarkDotNet class; `-- --quick NAME` runs a plain figure printer by name (see QuickFigures).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length >= 1 && args[0] == "--quick") return QuickFigures.Run(args.Skip(1).ToArray());
        if (args.Length >= 1 && args[0] == "--child") return ChildProcess.RunChild(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
