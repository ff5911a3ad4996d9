using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Pondrel.GameService;

/// <summary>One season as the service keeps it; times in seconds since 1970 UTC, the reward table as the game reads it.</summary>
internal sealed record Season(string ModeKey, long StartsAt, long EndsAt, int UnlockLevel, int AssetsVersion, string AssetsUrl, string RewardsJson)
{
    public bool IsOpenAt(long now) => now >= StartsAt && now < EndsAt;
    public bool HasEndedAt(long now) => now >= EndsAt;
}

/// <summary>One row of a group's board, a player's or a bot's.</summary>
internal sealed record RankRow(string Uid, string Name, string Avatar, int Stars, long UpdatedAt, int Slot);

/// <summary>
/// Writes the answers the game's tournament client reads: seasons, rank rows and reward tables. The bridge
/// splits its messages at "#", so every "#" a text would carry is written as the escape \u0023.
/// </summary>
internal static class TournamentJson
{
    public const string SeasonTimeFormat = "yyyy-MM-dd HH:mm:ss";
    public const string RowTimeFormat = "MM/dd/yyyy HH:mm:ss";

    public static string Rewards(IEnumerable<RewardRange> ranges) => Write(w =>
    {
        w.WriteStartArray();
        foreach (var r in ranges)
        {
            w.WriteStartObject();
            w.WriteStartObject("reward");
            w.WriteNumber("Hint", r.Hint);
            w.WriteNumber("Back", r.Back);
            w.WriteNumber("Shuffle", r.Shuffle);
            w.WriteNumber("Coin", r.Coin);
            w.WriteEndObject();
            w.WriteNumber("min", r.Min);
            w.WriteNumber("max", r.Max);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    });

    /// <summary>A season of the time-and-rank answer; the rank rows only when given (a season the player is in).</summary>
    public static string SeasonAnswer(Season s, IReadOnlyList<RankRow>? rows) => Write(w =>
    {
        w.WriteStartObject();
        w.WriteString("gametype", s.ModeKey);
        w.WriteString("start", Time(s.StartsAt, SeasonTimeFormat));
        w.WriteString("end", Time(s.EndsAt, SeasonTimeFormat));
        if (rows != null) WriteRows(w, rows);
        w.WritePropertyName("reward");
        w.WriteRawValue(s.RewardsJson);
        w.WriteNumber("UnlockLevel", s.UnlockLevel);
        w.WriteNumber("AssetsVersion", s.AssetsVersion);
        w.WriteString("AssetsUrlAndroid", s.AssetsUrl);
        w.WriteString("AssetsUrlIOS", s.AssetsUrl);
        w.WriteEndObject();
    });

    /// <summary>The answer to a join, an upload or a claim: the mode, the rows and the reward table.</summary>
    public static string BoardAnswer(Season s, IReadOnlyList<RankRow> rows) => Write(w =>
    {
        w.WriteStartObject();
        w.WriteString("gametype", s.ModeKey);
        WriteRows(w, rows);
        w.WritePropertyName("reward");
        w.WriteRawValue(s.RewardsJson);
        w.WriteEndObject();
    });

    private static void WriteRows(Utf8JsonWriter w, IReadOnlyList<RankRow> rows)
    {
        w.WriteStartArray("rank");
        for (int i = 0; i < rows.Count; i++)
        {
            var r = rows[i];
            w.WriteStartObject();
            w.WriteNumber("rank", i + 1);
            w.WriteNumber("AR_SC", r.Stars);
            w.WriteString("AR_LU", Time(r.UpdatedAt, RowTimeFormat));
            w.WriteString("AR_UID", r.Uid);
            w.WriteString("AR_NM", r.Name);
            w.WriteString("AR_HD", r.Avatar);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    private static string Time(long seconds, string format) =>
        DateTimeOffset.FromUnixTimeSeconds(seconds).UtcDateTime.ToString(format, CultureInfo.InvariantCulture);

    private static string Write(Action<Utf8JsonWriter> body)
    {
        var buffer = new ArrayBufferWriter<byte>(1024);
        using (var w = new Utf8JsonWriter(buffer)) body(w);
        return Encoding.UTF8.GetString(buffer.WrittenSpan).Replace("#", "\\u0023");
    }
}
