/*
 * Keeps each return to the game as a text record in UserFileData and turns the waiting ones into
 * one batched report. All records share a single key, so a change means reading both lists,
 * editing them and saving the whole text again. Startup and resume add waiting records,
 * SendGgaSessionReturnGameEvent reports them, and ResetDailyData trims the reported ones when the
 * day changes. todayDay must be set before a send, because it decides which records are kept
 * afterwards.
 */
using System.Collections;
using System.Globalization;
using Pondrel.Engine;

namespace Pondrel.Game.Sdk;

// The return-to-game records: "kind*day ticks*flag", flag "0" while waiting to be reported, "1" once reported.
public sealed partial class SesionEventManager
{
    /// <summary>
    /// The flag must stay a single last character: the reader looks only at that character and the
    /// send replaces only it. The enum name itself is stored and later reported, so renaming a kind
    /// changes both.
    /// </summary>
    internal static string MakeRecord(WuxSessionReturnGameKind kind, long dayTicks) =>
        kind.ToString() + SEC_SPLIT_SYMBOL + dayTicks.ToString(CultureInfo.InvariantCulture) + SEC_SPLIT_SYMBOL + "0";

    /// <summary>The stored records split into the reported and the waiting ones; anything else is dropped.</summary>
    internal static (List<string> reported, List<string> waiting) GetSessionReturnGameInfoList()
    {
        var reported = new List<string>();
        var waiting = new List<string>();
        try
        {
            var text = Store.GetStringForKey(WUX_SESSION_RETURN_GAME, "");
            foreach (var record in text.Split(FIR_SPLIT_SYMBOL))
            {
                // Splitting an empty store yields one empty item; without this skip, record[^1]
                // would throw and the catch would empty both lists.
                if (record.Length == 0) continue;
                // Only the flag is checked here. A record with a broken day still gets through,
                // which is why callers guard RecordDay record by record.
                switch (record[^1])
                {
                    case '1': reported.Add(record); break;
                    case '0': waiting.Add(record); break;
                }
            }
        }
        catch (Exception e)
        {
            Log.Error("SessionEventManager Error In GetSessionReturnGameInfoList " + e.Message);
            reported.Clear();
            waiting.Clear();
        }
        return (reported, waiting);
    }

    internal static void SaveSessionReturnGameInfoList(List<string> reported, List<string> waiting) =>
        Store.SetStringForKey(WUX_SESSION_RETURN_GAME, string.Join(FIR_SPLIT_SYMBOL, reported.Concat(waiting)));

    /// <summary>
    /// Throws on fewer than three fields or a day that is not a whole number; the value is the
    /// ticks of a local date at midnight.
    /// </summary>
    internal static long RecordDay(string record)
    {
        var fields = record.Split(SEC_SPLIT_SYMBOL);
        if (fields.Length < 3) throw new FormatException($"record '{record}' has no day");
        return long.Parse(fields[1], NumberStyles.Integer, CultureInfo.InvariantCulture);
    }

    internal static string RecordKind(string record) => record.Split(SEC_SPLIT_SYMBOL)[0];

    /// <summary>Day counters back to 0; reported records stay only for days that still have waiting ones.</summary>
    internal static void ResetDailyData()
    {
        Store.SetIntForKey(WUX_SESSION_10_MIN_DAYTIME, 0);
        Store.SetIntForKey(WUX_SESSION_30_MIN_DAYTIME, 0);
        var (reported, waiting) = GetSessionReturnGameInfoList();
        if (reported.Count > 0)
        {
            // A reported record is still needed while its day has waiting ones, because the next
            // send numbers those after it: with two reported and one waiting, the waiting one must
            // become 3.
            var waitingDays = new HashSet<long>();
            foreach (var record in waiting)
            {
                try { waitingDays.Add(RecordDay(record)); }
                catch (Exception e) { Log.Error("SessionEventManager Error In GetSessionReturnGameInfoList foreach 1 " + e.Message); }
            }
            var kept = new List<string>();
            foreach (var record in reported)
            {
                try { if (waitingDays.Contains(RecordDay(record))) kept.Add(record); }
                catch (Exception e) { Log.Error("SessionEventManager Error In GetSessionReturnGameInfoList foreach 2 " + e.Message); }
            }
            reported = kept;
        }
        SaveSessionReturnGameInfoList(reported, waiting);
    }

    /// <summary>
    /// Reports every waiting return, numbered within its day after the returns of that day already
    /// reported; only today's records are kept, flagged as reported.
    /// </summary>
    internal void SendGgaSessionReturnGameEvent()
    {
        var (reported, waiting) = GetSessionReturnGameInfoList();
        var kept = new List<string>();
        var kindsByDay = new SortedDictionary<long, List<string>>();
        var counterByDay = new Dictionary<long, int>();
        // Waiting records go first, since they create the day entries in counterByDay; the
        // reported loop then counts only for days that have something to send.
        foreach (var record in waiting)
        {
            try
            {
                long day = RecordDay(record);
                if (day == todayDay.Ticks) kept.Add(record[..^1] + "1");
                if (!kindsByDay.TryGetValue(day, out var kinds)) kindsByDay[day] = kinds = new List<string>();
                kinds.Add(RecordKind(record));
                counterByDay.TryAdd(day, 0);
            }
            catch (Exception e)
            {
                Log.Error("SessionEventManager Error In SendGgaSessionReturnGameEvent " + e.Message);
            }
        }
        foreach (var record in reported)
        {
            try
            {
                long day = RecordDay(record);
                if (day == todayDay.Ticks) kept.Add(record);
                if (counterByDay.TryGetValue(day, out int c)) counterByDay[day] = c + 1;
            }
            catch (Exception e)
            {
                Log.Error("SessionEventManager Error In SendGgaSessionReturnGameEvent " + e.Message);
            }
        }

        var kindList = new ArrayList();
        var numberList = new ArrayList();
        foreach (var (day, kinds) in kindsByDay)
        {
            // With one reported and two waiting yesterday, and only one waiting today, the numbers
            // come out as 2, 3, 1: oldest day first, each at the same index as its kind.
            int c = counterByDay[day];
            for (int i = 0; i < kinds.Count; i++)
            {
                kindList.Add(kinds[i]);
                numberList.Add(c + i + 1);
            }
        }

        string[] names = { "return_game_times", "kind_1", "day_times_array" };
        TGAEventGroup("wux_session_return_game", names, new ArrayList { waiting.Count, kindList, numberList });
        OnlyAmazonFirebase("wux_session_return_game", names, new object[]
        {
            waiting.Count,
            string.Join("_", kindList.Cast<object>()),
            string.Join("_", numberList.Cast<object>()),
        });
        // The kept records are saved as reported and the waiting list as empty, so the next send
        // does not report them again.
        SaveSessionReturnGameInfoList(kept, new List<string>());
    }
}
