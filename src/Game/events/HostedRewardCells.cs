using Pondrel.Game.Framework;
using Pondrel.Game.Sdk;

namespace Pondrel.Game.Events;

/// <summary>
/// The amounts a hosted reward table may give, by the rule gifts follow (<see cref="GiftRewards"/>): each amount a
/// whole number up to its kind's cap, 0 or an empty cell for none. The tables come from the content host, so a row
/// out of range is dropped before the game could grant it.
/// </summary>
public static class HostedRewardCells
{
    /// <summary>The highest level or box number a reward row may name.</summary>
    public const int MaxLevel = 10_000;

    /// <summary>
    /// Why the amount cell (one number, or a range "a_b" of two) may give less than <paramref name="min"/> or more
    /// than <paramref name="max"/>, as the table reader takes it; null when it may not. Empty is none.
    /// </summary>
    public static string? AmountProblem(string column, string cell, int min, int max)
    {
        if (cell.Length == 0) return null;
        foreach (var part in cell.Split('_'))
        {
            if (!Extensions.IntTryParse(part, out int v)) return $"{column} '{cell}' is no whole number";
            if (v < min || v > max) return $"{column} '{cell}' is outside {min} to {max}";
        }
        return null;
    }

    /// <summary>An amount of a reward kind: none (0) up to the kind's cap.</summary>
    public static string? KindProblem(string column, string cell, RewardType kind) =>
        AmountProblem(column, cell, 0, kind == RewardType.Coin ? GiftRewards.MaxCoins : GiftRewards.MaxBoosters);

    /// <summary>
    /// A list of fragment numbers joined by "_": at most <paramref name="count"/> of them, each number 1 to
    /// <paramref name="count"/> (a part that is no number reads as none).
    /// </summary>
    public static string? FragmentsProblem(string column, string cell, int count)
    {
        cell = cell.Trim('"');
        if (cell.Length == 0) return null;
        var parts = cell.Split('_');
        if (parts.Length > count) return $"{column} '{cell}' lists more than {count} fragments";
        foreach (var part in parts)
            if (Extensions.IntTryParse(part, out int v) && (v < 1 || v > count)) return $"{column} '{cell}' names a fragment outside 1 to {count}";
        return null;
    }
}
