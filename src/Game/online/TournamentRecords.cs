using System.Globalization;
using System.Text.Json.Serialization;

namespace Pondrel.Game.Online;

#pragma warning disable IDE1006 // the field names are the service's JSON keys

/// <summary>One season of a time-and-rank answer.</summary>
public sealed class JsonTimeAndRank
{
    /// <summary>The season's mode key: sent back when joining and with every score upload.</summary>
    public string? gametype;
    public string? start;
    public string? end;
    /// <summary>Present for a season the player is in.</summary>
    public RankItem[]? rank;
    public RewardItem[]? reward;
    public int UnlockLevel;
    public int AssetsVersion;
    public string? AssetsUrlAndroid;
    public string? AssetsUrlIOS;

    [JsonIgnore] public DateTime startTime;
    [JsonIgnore] public DateTime endTime;

    /// <summary>Parses the start and end; a text that does not parse gives the minimum date-time, so the season is never current.</summary>
    public void InitTime()
    {
        startTime = TournamentTime.ParseSeasonTime(start);
        endTime = TournamentTime.ParseSeasonTime(end);
    }

    public DateTime GetStartTime() => startTime;
    public DateTime GetEndTime() => endTime;
}

/// <summary>One row of a season's reward table: what ranks min to max (both included) get.</summary>
public sealed class RewardItem
{
    public RewardTypeCount reward = new();
    public int min;
    public int max;
}

/// <summary>What one rank range grants; 0 is none. Back is the undo booster.</summary>
public sealed class RewardTypeCount
{
    public int Hint;
    public int Back;
    public int Shuffle;
    public int Coin;
}

/// <summary>One leaderboard row.</summary>
public sealed class RankItem
{
    /// <summary>1-based place; renumbered locally after every sort.</summary>
    public int rank;
    public int AR_SC;
    /// <summary>Last update, invariant MM/dd/yyyy HH:mm:ss.</summary>
    public string? AR_LU;
    /// <summary>The player's analytics distinct id: it marks the own row.</summary>
    public string? AR_UID;
    public string? AR_NM;
    /// <summary>"1" to "10" for a built-in portrait, otherwise a friend's social-network id.</summary>
    public string? AR_HD;
}

/// <summary>The answer to a claim.</summary>
public sealed class JsonClaimReward
{
    public string? gametype;
    public RewardItem[]? reward;
    public RankItem[]? rank;
}

/// <summary>The answer to a join or a score upload.</summary>
public sealed class JsonJoinOrUploadscore
{
    public string? gametype;
    public RankItem[]? rank;
    public RewardItem[]? reward;
}

/// <summary>The body of a failed tournament answer.</summary>
public sealed class LeaderboardFaildMSG
{
    public int code;
    public string? msg;
}

#pragma warning restore IDE1006

/// <summary>The date-time texts of the tournament.</summary>
public static class TournamentTime
{
    /// <summary>How rows and the stored end time write a date-time.</summary>
    public const string RowFormat = "MM/dd/yyyy HH:mm:ss";

    public static string Write(DateTime time) => time.ToString(RowFormat, CultureInfo.InvariantCulture);

    /// <summary>A season's start or end; an offset in the text is taken to UTC, the tournament clock's zone.</summary>
    public static DateTime ParseSeasonTime(string? text) =>
        DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var t)
            ? t : DateTime.MinValue;

    /// <summary>A row's update time or the stored end time; false when it does not read.</summary>
    public static bool TryParseRowTime(string? text, out DateTime time) =>
        DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out time);
}
