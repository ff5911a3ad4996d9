using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Pondrel.Game.Online;

/// <summary>
/// Reads the service's tournament answers and writes the records the game keeps. Keys match field names
/// exactly; unknown keys are ignored and a missing one leaves its field at the default.
/// </summary>
public static class TournamentJson
{
    private static readonly JsonSerializerOptions ReadOptions = new() { IncludeFields = true };

    /// <summary>The record in the text; null for a text that is empty, not JSON of that shape, or "null".</summary>
    public static T? Read<T>(string? text) where T : class
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try
        {
            var value = JsonSerializer.Deserialize<T>(text, ReadOptions);
            MendRewards(value);
            return value;
        }
        catch (JsonException) { return null; }
    }

    // A reward row whose counts are absent (or null) grants nothing rather than failing later.
    private static void MendRewards(object? value)
    {
        var rows = value switch
        {
            JsonTimeAndRank s => s.reward,
            JsonClaimReward c => c.reward,
            JsonJoinOrUploadscore j => j.reward,
            DataTool.BackupRewardData b => b.rewardItems,
            _ => null,
        };
        if (rows == null) return;
        foreach (var row in rows)
            if (row != null) row.reward ??= new RewardTypeCount();
    }

    public static string RewardBackup(IEnumerable<RewardItem?> rows) => Backup("rewardItems", rows, WriteReward);

    public static string RankBackup(IEnumerable<RankItem?> rows) => Backup("rankItems", rows, WriteRank);

    // A backup is one object whose one key holds the rows.
    private static string Backup<T>(string key, IEnumerable<T?> rows, Action<Utf8JsonWriter, T?> writeRow) where T : class => Write(w =>
    {
        w.WriteStartObject();
        w.WriteStartArray(key);
        foreach (var row in rows) writeRow(w, row);
        w.WriteEndArray();
        w.WriteEndObject();
    });

    /// <summary>A season for the log: its times, levels and addresses, without the arrays.</summary>
    public static string Season(JsonTimeAndRank s) => Write(w =>
    {
        w.WriteStartObject();
        w.WriteString("gametype", s.gametype);
        w.WriteString("start", s.start);
        w.WriteString("end", s.end);
        w.WriteNumber("UnlockLevel", s.UnlockLevel);
        w.WriteNumber("AssetsVersion", s.AssetsVersion);
        w.WriteString("AssetsUrlAndroid", s.AssetsUrlAndroid);
        w.WriteString("AssetsUrlIOS", s.AssetsUrlIOS);
        w.WriteEndObject();
    });

    /// <summary>The join request: the mode, the stars, and the avatar and name only when given.</summary>
    public static string JoinRequest(string mode, int stars, string? head, string? name) => Write(w =>
    {
        w.WriteStartObject();
        w.WriteString("AR_FT", mode);
        w.WriteNumber("AR_SC", stars);
        if (!string.IsNullOrEmpty(head)) w.WriteString("AR_HD", head);
        if (!string.IsNullOrEmpty(name)) w.WriteString("AR_NM", name);
        w.WriteEndObject();
    });

    /// <summary>The property change: the name and the avatar only when given; "{}" when neither is.</summary>
    public static string PropertyRequest(string? name, string? head) => Write(w =>
    {
        w.WriteStartObject();
        if (!string.IsNullOrEmpty(name)) w.WriteString("AR_NM", name);
        if (!string.IsNullOrEmpty(head)) w.WriteString("AR_HD", head);
        w.WriteEndObject();
    });

    private static void WriteReward(Utf8JsonWriter w, RewardItem? row)
    {
        if (row == null) { w.WriteNullValue(); return; }
        w.WriteStartObject();
        w.WriteStartObject("reward");
        var r = row.reward ?? new RewardTypeCount();
        w.WriteNumber("Hint", r.Hint);
        w.WriteNumber("Back", r.Back);
        w.WriteNumber("Shuffle", r.Shuffle);
        w.WriteNumber("Coin", r.Coin);
        w.WriteEndObject();
        w.WriteNumber("min", row.min);
        w.WriteNumber("max", row.max);
        w.WriteEndObject();
    }

    private static void WriteRank(Utf8JsonWriter w, RankItem? row)
    {
        if (row == null) { w.WriteNullValue(); return; }
        w.WriteStartObject();
        w.WriteNumber("AR_SC", row.AR_SC);
        w.WriteString("AR_LU", row.AR_LU);
        w.WriteString("AR_UID", row.AR_UID);
        w.WriteString("AR_NM", row.AR_NM);
        w.WriteString("AR_HD", row.AR_HD);
        w.WriteEndObject();
    }

    private static string Write(Action<Utf8JsonWriter> body)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
            body(w);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }
}
