using System.Globalization;
using System.Text;
using System.Text.Json;
using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Model;

/// <summary>The save version a summary was written by; its text is a compact JSON object.</summary>
public class CS_Version
{
    /// <summary>The save version of this release, as the cloud copies know it (not the game's own version).</summary>
    public const int CurrentGameVersion = 67;

    public int GameVersion;

    /// <summary>The members in their order, each a JSON integer.</summary>
    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            foreach (var (name, value) in Members()) w.WriteNumber(name, value);
            WriteTexts(w);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    protected virtual IEnumerable<(string Name, int Value)> Members()
    {
        yield return (nameof(GameVersion), GameVersion);
    }

    /// <summary>Members that are texts, after the numbers.</summary>
    protected virtual void WriteTexts(Utf8JsonWriter w) { }
}

/// <summary>What the two summaries share: the player's figures and the day they were taken.</summary>
public abstract class CS_Summary : CS_Version
{
    public int coins;
    public int hintCount;
    public int randomCount;
    public int backCount;
    public int level;
    public int starCount;
    public int unlockCount;
    public int unlockThemeCount;
    /// <summary>The local day of the summary, yyyymmdd.</summary>
    public int time;
    /// <summary>The player the save belongs to (<see cref="UserFileData.playerIdKey"/>); "" in a summary that names none.</summary>
    public string playerId = "";

    /// <summary>The figures of the current player state, today.</summary>
    protected void FillFromPlayer()
    {
        var m = GameGlobalDataModel.GetInstance();
        Fill(CurrentGameVersion, m.MyCoins, m.GamePropHit, m.GamePropShuffle, m.GamePropBack, m.CurLevel, m.StarCount,
            m.GetUnlockImageAsset().Count, m.GetUnlockTheme().Count);
        playerId = UserFileData.GetInstance().GetStringForKey(UserFileData.playerIdKey, "");
    }

    protected void Fill(int gameVersion, int coins, int hintCount, int randomCount, int backCount, int level, int starCount, int imageCount, int themeCount)
    {
        GameVersion = gameVersion;
        this.coins = coins;
        this.hintCount = hintCount;
        this.randomCount = randomCount;
        this.backCount = backCount;
        this.level = level;
        this.starCount = starCount;
        unlockCount = imageCount;
        unlockThemeCount = themeCount;
        time = Extensions.DayStamp(GameClock.LocalNow);
    }

    protected override IEnumerable<(string Name, int Value)> Members()
    {
        foreach (var m in base.Members()) yield return m;
        yield return (nameof(coins), coins);
        yield return (nameof(hintCount), hintCount);
        yield return (nameof(randomCount), randomCount);
        yield return (nameof(backCount), backCount);
        yield return (nameof(level), level);
        yield return (nameof(starCount), starCount);
        yield return (nameof(unlockCount), unlockCount);
        yield return (nameof(unlockThemeCount), unlockThemeCount);
        yield return (nameof(time), time);
    }

    // Named only when known, so a save that never met the cloud writes the summary older versions wrote.
    protected override void WriteTexts(Utf8JsonWriter w)
    {
        if (playerId.Length > 0) w.WriteString(nameof(playerId), playerId);
    }

    /// <summary>The day as yyyy.MM.dd.</summary>
    public string GetTimeTxt() => string.Format(CultureInfo.InvariantCulture, "{0}.{1:D2}.{2:D2}", time / 10000, time / 100 % 100, time % 100);

    /// <summary>Nothing was ever saved in it (the themes and versions are not looked at).</summary>
    public bool IsDataNull() =>
        coins == 0 && hintCount == 0 && randomCount == 0 && backCount == 0 && level == 0 && starCount == 0 && unlockCount == 0 && time == 0;
}

/// <summary>The summary an ordinary upload sends as the cloud file's metadata.</summary>
public sealed class CS_MyDataUpload : CS_Summary
{
    public CS_MyDataUpload() => FillFromPlayer();

    public CS_MyDataUpload(int gameVersion, int coins, int hintCount, int randomCount, int backCount, int level, int starCount, int imageCount, int themeCount) =>
        Fill(gameVersion, coins, hintCount, randomCount, backCount, level, starCount, imageCount, themeCount);
}

/// <summary>The full summary: the upload's figures and the version kept in the platform preferences.</summary>
public sealed class CS_MyData : CS_Summary
{
    public const string VersionKey = GameDef.KeyMyCloudMetaVersion;
    /// <summary>The version when the preference holds none, and when a summary read from the cloud lacks it.</summary>
    public const int NoVersion = 9999999;

    public int version;

    public CS_MyData()
    {
        FillFromPlayer();
        version = Preferences.GetInt(VersionKey, NoVersion);
    }

    public CS_MyData(int gameVersion, int coins, int hintCount, int randomCount, int backCount, int level, int starCount, int imageCount, int themeCount)
    {
        Fill(gameVersion, coins, hintCount, randomCount, backCount, level, starCount, imageCount, themeCount);
        version = Preferences.GetInt(VersionKey, NoVersion);
    }

    private CS_MyData(bool _) { }

    protected override IEnumerable<(string Name, int Value)> Members()
    {
        foreach (var m in base.Members()) yield return m;
        yield return (nameof(version), version);
    }

    /// <summary>
    /// Reads a metadata answer. A member it lacks reads 0 (an upload's summary has no "version": that reads as
    /// <see cref="NoVersion"/>); null when the text is no JSON object or a member is no whole number.
    /// </summary>
    public static CS_MyData? FromJson(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            var data = new CS_MyData(false) { version = NoVersion };
            var root = doc.RootElement;
            bool Read(string name, ref int into)
            {
                if (!root.TryGetProperty(name, out var v)) return true;
                return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out into);
            }
            bool ok = Read(nameof(GameVersion), ref data.GameVersion)
                && Read(nameof(coins), ref data.coins) && Read(nameof(hintCount), ref data.hintCount)
                && Read(nameof(randomCount), ref data.randomCount) && Read(nameof(backCount), ref data.backCount)
                && Read(nameof(level), ref data.level) && Read(nameof(starCount), ref data.starCount)
                && Read(nameof(unlockCount), ref data.unlockCount) && Read(nameof(unlockThemeCount), ref data.unlockThemeCount)
                && Read(nameof(time), ref data.time) && Read(nameof(version), ref data.version);
            if (root.TryGetProperty(nameof(playerId), out var player))
            {
                if (player.ValueKind != JsonValueKind.String) return null;
                data.playerId = player.GetString() ?? "";
            }
            return ok ? data : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
