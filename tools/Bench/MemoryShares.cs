using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;
using System.Text;
using System.Text.RegularExpressions;
using Pondrel.ContentHost;
using Pondrel.Engine;
using Pondrel.Game.Content;
using Pondrel.GameService;

namespace Pondrel.Bench;

/// <summary>
/// Where the game's resident peak goes, each share measured: the renderer's floor (a bare window of the engine's
/// renderer, 540×960, drawing plain images: its own peak), the window's textures and the managed heap at the game's
/// peak (its memory report), what the game service and the content host add to a process that opens and uses them
/// (each in a process of its own: its anonymous and shared memory's rise, with the resident pages of the libraries only it
/// brings), and the rest. The game runs to the main
/// page and on until its resident size stands still.
/// </summary>
public static class MemoryShares
{
    private const int Runs = 3;

    public static int Print()
    {
        if (!RaylibBackend.DisplayAvailable)
        {
            Console.WriteLine("  memory shares: no display (run under xvfb-run)");
            return 0;
        }
        var game = Path.Combine(AppContext.BaseDirectory, "Pondrel.dll");
        Samples peak = new(), textures = new(), managed = new(), floor = new(), floorManaged = new(), service = new(), host = new(), serviceInGame = new(), hostInGame = new();
        string lastReport = "";
        for (int run = 0; run < Runs; run++)
        {
            ChildProcess.Run("bare-memory", Array.Empty<string>(), line =>
            {
                if (Field(line, "#peak") is { } p) floor.Add(p);
                if (Field(line, "#managed") is { } m) floorManaged.Add(m);
            });
            ChildProcess.Run("service-memory", Array.Empty<string>(), line => { if (Field(line, "#rise") is { } r) service.Add(r); });
            ChildProcess.Run("content-host-memory", Array.Empty<string>(), line => { if (Field(line, "#rise") is { } r) host.Add(r); });
            var played = GameProcess.UntilSettled(game, "--memory-report", LoadingFigures.MainPageDrawn, LoadingFigures.FlatSeconds, LoadingFigures.LimitSeconds);
            peak.Add(played.PeakMb);
            if (StartUpFigures.TexturesAtPeak(played.Log) is { } t) textures.Add(t);
            if (Regex.Match(played.Log, @"managed heap (\d+)") is { Success: true } mh) managed.Add(double.Parse(mh.Groups[1].Value, CultureInfo.InvariantCulture));
            // A service in a process of its own says so; its lines still reach the game's log.
            serviceInGame.Add(played.Log.Contains("GameService: install", StringComparison.Ordinal)
                && !played.Log.Contains("the game service runs in a process of its own", StringComparison.Ordinal) ? 1 : 0);
            // A host in a process of its own says which; the one in the game's process does not.
            hostInGame.Add(Regex.IsMatch(played.Log, @"LocalContentHost: serving .* at \S+\r?\n") ? 1 : 0);
            if (Regex.Match(played.Log, @"Memory: resident peak .*") is { Success: true } report) lastReport = report.Value.Trim();
        }
        double shareService = serviceInGame.Max > 0 ? service.Median : 0, shareHost = hostInGame.Max > 0 ? host.Median : 0;
        double managedAbove = managed.Median - floorManaged.Median;
        double rest = peak.Median - floor.Median - textures.Median - managedAbove - shareService - shareHost;
        Console.WriteLine($"  the game's resident peak to the main page and {LoadingFigures.FlatSeconds:0} s flat, window 540×960, medians of {Runs} runs (MB):");
        Row("renderer floor (a bare window's own peak)", floor.Median);
        Row("the window's textures at the peak", textures.Median);
        Row($"managed heap at the peak ({managed.Median:0}) above the bare window's ({floorManaged.Median:0})", managedAbove);
        Row(serviceInGame.Max > 0 ? "game service in the game's process (SQLite, its first requests)" : "game service (not in the game's process)", shareService);
        Row(hostInGame.Max > 0 ? "content host in the game's process (Kestrel, its first requests)" : "content host (not in the game's process)", shareHost);
        Row("the rest", rest);
        Row("whole peak", peak.Median);
        Console.WriteLine("  the game's last memory report: " + lastReport);
        Figure.Print("memory shares, the game service's rise in a process that opens and uses it", service, "MB", format: "0.0");
        Figure.Print("memory shares, the content host's rise in a process that starts it and serves files", host, "MB", format: "0.0");
        return 0;
    }

    private static void Row(string what, double mb) => Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"    {mb,7:0.0}  {what}"));

    private static double? Field(string line, string name) =>
        line.StartsWith(name + " ", StringComparison.Ordinal) ? double.Parse(line[(name.Length + 1)..], CultureInfo.InvariantCulture) : null;

    private static void Say(string name, double mb) => Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name} {mb:0.0}"));

    // The libraries only the service or only the host brings: the framework pieces both share with the rest of the
    // game (JSON, hashing, sockets) are the game's in any case and stay out of their shares.
    private static readonly string[] ServiceFiles = { "Sqlite", "sqlite3", "System.Data.Common", "Pondrel.GameService", "Npgsql" };
    private static readonly string[] HostFiles = { "Microsoft.AspNetCore", "Microsoft.Extensions", "Pondrel.ContentHost", "System.IO.Pipelines", "System.Diagnostics.DiagnosticSource" };

    /// <summary>What the process's anonymous and shared memory rose by since <paramref name="was"/>, with the resident pages of its own libraries.</summary>
    private static double OwnRiseMb(MemoryBreakdown was, string[] libraries)
    {
        var now = MemoryBreakdown.Take();
        long files = 0;
        bool counting = false;
        foreach (var line in File.ReadLines("/proc/self/smaps"))
        {
            if (line.Length > 0 && char.IsAsciiHexDigit(line[0]) && line.Contains('-'))
                counting = libraries.Any(l => line.Contains(l, StringComparison.Ordinal));
            else if (counting && line.StartsWith("Rss:", StringComparison.Ordinal))
                files += long.Parse(line.AsSpan(4).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture) * 1024;
        }
        return (now.Anonymous - was.Anonymous + now.Shared - was.Shared + files) / (1024.0 * 1024.0);
    }

    /// <summary>A bare window drawing plain images for five seconds: its resident peak and its managed heap then.</summary>
    public static int RunBare(string[] args)
    {
        Application.TargetFrameRate = 60;
        Scene.Reset();
        var window = new RaylibBackend(UiScreenFps.Width, UiScreenFps.Height, "Pondrel bare memory", multisampling: false) { KeepsSteadyDrawing = false };
        using var host = new GameHost(window);
        var root = new Node("Bare");
        root.AddComponent<Canvas>();
        for (int i = 0; i < 100; i++)
        {
            var n = new Node("Img" + i);
            n.SetParent(root);
            var rt = RectTransform.Of(n);
            rt.SizeDelta = new System.Numerics.Vector2(48, 48);
            rt.AnchoredPosition = new System.Numerics.Vector2(i * 37 % 1000 - 500, i * 53 % 1800 - 900);
            n.AddComponent<Image>().Color = new Pondrel.Engine.Color((i * 37 % 255) / 255f, 0.6f, 0.8f);
        }
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < 5 && host.IsRunning) host.RunFrame();
        var b = MemoryBreakdown.Take();
        Say("#peak", GameProcess.Status(Environment.ProcessId)?.HwmMb ?? double.NaN);
        Say("#managed", b.ManagedHeap / (1024.0 * 1024.0));
        Console.WriteLine("  bare window: " + b.Describe());
        host.Shutdown();
        return 0;
    }

    /// <summary>The in-process game service opened on a SQLite file and asked what the game asks at its start.</summary>
    public static int RunService(string[] args)
    {
        var dir = Path.Combine(Path.GetTempPath(), "pondrel-bench-service-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            Settle();
            var was = MemoryBreakdown.Take();
            using (var service = Pondrel.GameService.GameService.OpenSqlite(Path.Combine(dir, "game-service.db")))
            {
                var token = Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32));
                var device = service.RegisterDevice(Guid.NewGuid().ToString(), token);
                var caller = new Caller(token);
                service.Device(caller);
                service.TimeAndRank(caller);
                service.NowSeconds();
                Settle();
                Say("#rise", OwnRiseMb(was, ServiceFiles));
                Console.WriteLine($"  game service: before {was.Describe()}; after {MemoryBreakdown.Take().Describe()}");
            }
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
        return 0;
    }

    /// <summary>The content host started over the shipped hosted folder and asked for files over plain sockets.</summary>
    public static int RunContentHost(string[] args)
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "StreamingAssets", "HostedContent");
        Settle();
        var was = MemoryBreakdown.Take();
        using var server = new ContentServer(folder);
        server.Start();
        var files = Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Take(20).ToList();
        Parallel.ForEach(files, new ParallelOptions { MaxDegreeOfParallelism = 6 }, file => Fetch(server.Port, "/" + Path.GetRelativePath(folder, file).Replace('\\', '/')));
        Settle();
        Say("#rise", OwnRiseMb(was, HostFiles));
        Console.WriteLine($"  content host: served {server.Served.Count} requests; before {was.Describe()}; after {MemoryBreakdown.Take().Describe()}");
        return 0;
    }

    private static void Fetch(int port, string path)
    {
        using var client = new TcpClient("127.0.0.1", port);
        using var stream = client.GetStream();
        stream.Write(Encoding.ASCII.GetBytes($"GET {path} HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\n\r\n"));
        var buffer = new byte[64 * 1024];
        while (stream.Read(buffer) > 0) { }
    }

    private static void Settle()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        RealWait.Sleep(300);
    }
}
