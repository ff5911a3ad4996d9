using System.Globalization;
using System.Text;
using Pondrel.Engine;
using Pondrel.Game.Events;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Tests.Events;

/// <summary>Event rows, tables and archives as the content host serves them, and a network clock set by hand.</summary>
internal static class EventFixture
{
    public static int Day(DateTime d) => d.Year * 10000 + d.Month * 100 + d.Day;

    public static CONFIGITEM Row(int id, EVENT_TYPE type = EVENT_TYPE.LEVEL, int start = 20240301, int end = 20240307,
        int version = 1, int unlock = 0, int levels = 20, int theme = 5001, string? file = null, string en = "Spring Pond") =>
        new(id, version, unlock, levels, start, end, theme, (int)type, "", file ?? $"event_{id}", en, "春", en, en, en, en, en, en);

    /// <summary>The row's event in the registry, without a runtime to open its archive.</summary>
    public static ConfigDataBase Register(CONFIGITEM row)
    {
        EventsDataManager.GetInstance().ParseConfig(row);
        return EventsDataManager.GetInstance().GetEventsConfigData(row.Id)!;
    }

    /// <summary>The row's event in the registry as if its archive were open, without asking a runtime for it.</summary>
    public static ConfigDataBase Put(CONFIGITEM row)
    {
        ConfigDataBase data = row.EventType == (int)EVENT_TYPE.COLLECTED ? new LotteryConfigData(row) : new EventsConfigData(row);
        data.InitTimeState();
        data.RefreshTimeState();
        data.InitEventType();
        EventsDataManager.GetInstance().mConfigDataDic.Add(row.Id, data);
        return data;
    }

    /// <summary>Empties the registry and the event texts, within a test's scene.</summary>
    public static void Reset()
    {
        if (EventsDataManager.HasInstance)
        {
            var events = EventsDataManager.GetInstance();
            events.mConfigDataDic.Clear();
            events.mConfigDataDicEnd = null;
            events.mNotLookEventCount = 0;
        }
        GameServices.Current.Forget(typeof(EventsLanguageMgr));
    }

    /// <summary>The events table text: the meta row, then one line per row.</summary>
    public static string Table(int version, string assetsUrl, params CONFIGITEM[] rows)
    {
        var sb = new StringBuilder("ID,EventId,Version,Unlock,LevelCount,StartTime,EndTime,ThemeIndex,AssetsUrl,FileName,EN,CN,JP,KO,DE,FR,ES,PO,EventType\n");
        sb.Append(string.Join(',', Enumerable.Repeat("-", 19))).Append('\n');
        sb.Append($"1,,{version},,,,,,{assetsUrl},,,,,,,,,,\n");
        int key = 2;
        foreach (var r in rows)
            sb.Append(string.Join(',', new object[] { key++, r.Id, r.Version, r.Unlock, r.LevelCount, r.StartTime, r.EndTime, r.ThemeIndex, r.AssetsUrl, r.FileName,
                r.EN, r.CN, r.JP, r.KO, r.DE, r.FR, r.ES, r.PO, r.EventType }.Select(o => Convert.ToString(o, CultureInfo.InvariantCulture)))).Append('\n');
        return sb.ToString();
    }

    public const string RewardHeader = "ID,Level,RewardCoin,RewardHint,RewardBack,RewardShuffle,RewardThemeAll,RewardThemeItem,RewardThemeItemRand,ReservedReward1,ReservedReward2,ReservedReward3\n-,-,-,-,-,-,-,-,-,-,-,-\n";

    /// <summary>An event archive with its reward, level and text tables (and any further texts), scrambled as stored.</summary>
    public static byte[] Archive(string name, string rewards, string titleEn = "Spring Pond", params (string Name, string Text)[] more)
    {
        var w = new ArchiveWriter(name);
        w.AddText("EventsReward", RewardHeader + rewards);
        w.AddText("EventsLevelConfig", "ID,Level,Gameplay,GameplayRange\n-,-,-,-\n1,1*20,1,10\n");
        w.AddText("EventsLanguage", $"NAME,EN,CN,JP,KO,DE,FR,ES,PO\n-,-,-,-,-,-,-,-,-\n1,{titleEn},春,a,b,c,d,e,f\n");
        foreach (var (n, t) in more) w.AddText(n, t);
        return ArchiveScrambler.ApplyCopy(w.ToArray(), ScrambleSettings.ContentKeyBytes);
    }

    public static byte[] Scramble(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        XorScrambler.Apply(bytes, ScrambleSettings.ContentKeyBytes);
        return bytes;
    }
}

/// <summary>The native SDK's network clock, answering the UTC instant the test sets.</summary>
internal sealed class NetClock : IDisposable
{
    private readonly IDisposable _scope;

    public NetClock(DateTime utc)
    {
        Now = utc;
        Native.Answer("getRNtUTS", _ => new DateTimeOffset(DateTime.SpecifyKind(Now, DateTimeKind.Utc)).ToUnixTimeSeconds());
        _scope = QVSDK.UseScopedPlatform(Native);
    }

    public DateTime Now { get; set; }
    public RecordingNativePlatform Native { get; } = new();

    public void Dispose() => _scope.Dispose();
}
