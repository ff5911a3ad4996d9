using System.Globalization;

namespace Pondrel.Bench;

/// <summary>A set of samples of one measured thing, read as median, p95 and max.</summary>
public sealed class Samples
{
    private readonly List<double> _values = new();
    private bool _sorted = true;

    public int Count => _values.Count;

    public void Add(double value)
    {
        _values.Add(value);
        _sorted = false;
    }

    public void AddRange(IEnumerable<double> values) { foreach (var v in values) Add(v); }

    private List<double> Sorted()
    {
        if (!_sorted) { _values.Sort(); _sorted = true; }
        return _values;
    }

    /// <summary>The value below which the share <paramref name="q"/> of samples lie (nearest rank).</summary>
    public double Quantile(double q)
    {
        var s = Sorted();
        if (s.Count == 0) return double.NaN;
        int rank = (int)Math.Ceiling(q * s.Count) - 1;
        return s[Math.Clamp(rank, 0, s.Count - 1)];
    }

    public double Median => Quantile(0.5);
    public double P95 => Quantile(0.95);
    public double Max => Count == 0 ? double.NaN : Sorted()[^1];
    public double Min => Count == 0 ? double.NaN : Sorted()[0];
}

[Flags]
public enum Stat { Median = 1, P95 = 2, Max = 4 }

/// <summary>What a figure must reach: a bound on its median, its p95 or its max (or a floor, for rates and ratios).</summary>
public sealed record Target(string Text, Func<Samples, bool> Met)
{
    /// <summary>The statistics the bound reads, so the verdict table shows the figure that was judged.</summary>
    public Stat Reads { get; init; } = Stat.Median;

    public static Target MedianAtMost(double v, string unit) => new($"median ≤ {Num(v)} {unit}", s => s.Median <= v);
    public static Target MaxAtMost(double v, string unit) => new($"max ≤ {Num(v)} {unit}", s => s.Max <= v) { Reads = Stat.Max };
    public static Target MedianAndP95AtMost(double median, double p95, string unit) =>
        new($"median ≤ {Num(median)} {unit}, p95 ≤ {Num(p95)} {unit}", s => s.Median <= median && s.P95 <= p95) { Reads = Stat.Median | Stat.P95 };
    public static Target MedianAndMaxAtMost(double median, double max, string unit) =>
        new($"median ≤ {Num(median)} {unit}, max ≤ {Num(max)} {unit}", s => s.Median <= median && s.Max <= max) { Reads = Stat.Median | Stat.Max };
    public static Target MedianAtLeast(double v, string unit) => new($"median ≥ {Num(v)} {unit}".TrimEnd(), s => s.Median >= v);

    internal static string Num(double v) => v.ToString(v >= 100 || v == Math.Floor(v) ? "0" : "0.###", CultureInfo.InvariantCulture);
}

/// <summary>
/// Prints figures in one shape: name, median, p95, max, sample count, the target and a verdict ("pass" or
/// "short"); the verdicts of a run are kept for the closing table.
/// </summary>
public static class Figure
{
    private static readonly List<(string Name, string Value, string Target, bool Met)> Verdicts = new();

    public static IReadOnlyList<(string Name, string Value, string Target, bool Met)> All => Verdicts;

    /// <summary>Prints one line; true when the target holds (or there is none).</summary>
    public static bool Print(string name, Samples s, string unit, Target? target = null, string format = "0.000")
    {
        if (s.Count == 0)
        {
            Console.WriteLine($"  {name}: no samples");
            if (target != null) Verdicts.Add((name, "no samples", target.Text, false));
            return target == null;
        }
        string F(double v) => v.ToString(format, CultureInfo.InvariantCulture);
        string value = $"median {F(s.Median)} {unit}, p95 {F(s.P95)}, max {F(s.Max)}";
        bool met = target?.Met(s) ?? true;
        string verdict = target == null ? "" : $"   target {target.Text}: {(met ? "pass" : "short")}";
        Console.WriteLine($"  {name}: {value} (n={s.Count}){verdict}");
        if (target != null) Verdicts.Add((name, Judged(s, target.Reads, F, unit), target.Text, met));
        return met;
    }

    private static string Judged(Samples s, Stat reads, Func<double, string> f, string unit)
    {
        var parts = new List<string>();
        if (reads.HasFlag(Stat.Median)) parts.Add($"median {f(s.Median)}");
        if (reads.HasFlag(Stat.P95)) parts.Add($"p95 {f(s.P95)}");
        if (reads.HasFlag(Stat.Max)) parts.Add($"max {f(s.Max)}");
        return $"{string.Join(", ", parts)} {unit}".TrimEnd();
    }

    /// <summary>Files the verdict of a figure printed in a shape of its own (a table row).</summary>
    public static void Record(string name, string value, string target, bool met) => Verdicts.Add((name, value, target, met));

    /// <summary>Bytes allocated on the measuring thread per frame, as its own figure.</summary>
    public static bool PrintBytes(string name, Samples bytes, Target? target = null) => Print(name, bytes, "B/frame", target, "0");

    /// <summary>The closing table of every target printed in this process.</summary>
    public static void PrintVerdicts()
    {
        if (Verdicts.Count == 0) return;
        Console.WriteLine();
        Console.WriteLine("== targets");
        foreach (var (name, value, target, met) in Verdicts)
            Console.WriteLine($"  {(met ? "pass " : "SHORT")}  {name}: {value} (target {target})");
    }

    /// <summary>Reads a figure line a child process printed and files its verdict here (the children print their own lines).</summary>
    public static void Adopt(string line)
    {
        Console.WriteLine(line);
        int at = line.IndexOf("   target ", StringComparison.Ordinal);
        if (at < 0) return;
        int colon = line.IndexOf(": ", StringComparison.Ordinal);
        int paren = line.LastIndexOf(" (n=", at, StringComparison.Ordinal);
        int lastColon = line.LastIndexOf(": ", StringComparison.Ordinal);
        if (colon < 0 || paren < 0 || lastColon <= at) return;
        string name = line[..colon].Trim();
        string target = line[(at + "   target ".Length)..lastColon];
        // "median 1.2 ms, p95 3.4, max 5.6": keep the statistics the target reads, the unit after the first.
        var parts = line[(colon + 2)..paren].Split(", ");
        var first = parts[0].Split(' ');
        string unit = first.Length > 2 ? " " + string.Join(' ', first[2..]) : "";
        var judged = parts.Select(p => p.Split(' ')).Where(w => w.Length >= 2 && target.Contains(w[0], StringComparison.Ordinal)).Select(w => w[0] + " " + w[1]).ToList();
        string value = judged.Count > 0 ? string.Join(", ", judged) + unit : parts[0];
        Verdicts.Add((name, value, target, line.EndsWith("pass", StringComparison.Ordinal)));
    }
}
