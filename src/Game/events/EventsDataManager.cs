namespace Pondrel.Game;

/// <summary>The live events' configuration rows, by event id.</summary>
public static class EventsDataManager
{
    /// <summary>Event id to the file name of its asset archive.</summary>
    private static readonly Dictionary<int, string> EventArchives = new();
    /// <summary>Event picture id to the event that grants it.</summary>
    private static readonly Dictionary<int, int> ImageEvents = new();
    /// <summary>Event id to its state record and remaining time, as the event model last set them.</summary>
    private static readonly Dictionary<int, (EventStateInfo State, TimeSpan Remain)> States = new();

    /// <summary>Files an event's configuration: its archive file and the picture it grants (0 for none).</summary>
    public static void RegisterEvent(int eventId, string fileName, int imageId)
    {
        EventArchives[eventId] = fileName;
        // The first event registered for a picture keeps it.
        if (imageId != 0) ImageEvents.TryAdd(imageId, eventId);
    }

    public static void Clear()
    {
        EventArchives.Clear();
        ImageEvents.Clear();
        States.Clear();
    }

    /// <summary>Records the event's state and remaining time.</summary>
    public static void SetEventState(int eventId, EventStateInfo state, TimeSpan remain) => States[eventId] = (state, remain);

    /// <summary>The event's state record; all zero for an id it does not hold.</summary>
    public static EventStateInfo GetCurEventState(int id) => States.TryGetValue(id, out var s) ? s.State : new EventStateInfo();

    /// <summary>The event's remaining time; zero for an id it does not hold.</summary>
    public static TimeSpan RemainTime(int id) => States.TryGetValue(id, out var s) ? s.Remain : TimeSpan.Zero;

    /// <summary>The archive file name of the event, or the empty text when no event has that id.</summary>
    public static string GetEventIdToAbName(int id) => EventArchives.GetValueOrDefault(id) ?? "";

    /// <summary>Adds items collected for an event; nothing for an id without an event.</summary>
    public static void SetCurLotteryCount(int id, int count)
    {
        if (!EventArchives.ContainsKey(id))
        {
            Pondrel.Engine.Log.Warn($"EventsDataManager: no event {id} to credit {count} items to.");
            return;
        }
        var store = UserFileData.GetInstance();
        string key = LotteryCountKey + id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        long total = (long)store.GetIntForKey(key, 0) + count;
        store.SetIntForKey(key, (int)Math.Clamp(total, 0, int.MaxValue));
    }

    public const string LotteryCountKey = "KEY_LOTTERY_COUNT";

    /// <summary>The event whose prize is the picture, or -1.</summary>
    public static int ImageIdToEventId(int imageId) => ImageEvents.TryGetValue(imageId, out var id) ? id : -1;
}
