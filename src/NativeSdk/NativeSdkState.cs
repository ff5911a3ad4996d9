using System.Text.Json;
using System.Text.Json.Serialization;
using Pondrel.Engine;

namespace Pondrel.NativeSdk;

/// <summary>What the stand-in remembers for the player between runs.</summary>
public sealed class NativeSdkState
{
    /// <summary>The player id the install plays under on the game service (a GUID): the analytics distinct id. Required: a file without it is no state.</summary>
    [JsonRequired] public string DistinctId { get; set; } = "";
    /// <summary>The install's secret towards the game service.</summary>
    public string DeviceToken { get; set; } = "";
    /// <summary>The install's own account on the service, which holds its cloud files while nobody is signed in.</summary>
    public string DeviceAccountId { get; set; } = "";
    public SignedInAccount? Facebook { get; set; }
    public SignedInAccount? Google { get; set; }
    public int IsNewUser { get; set; }
    public int GdprResult { get; set; } = -1;
    public int DayCompletedLevels { get; set; }
    public int PassedLevels { get; set; }
    public List<string> NonConsumableProducts { get; set; } = new();
    public Dictionary<string, ScheduledNotification> Notifications { get; set; } = new();
    /// <summary>The stars given on the store's rating sheet; 0 before any.</summary>
    public int StoreRating { get; set; }
    public bool FollowsSocialPage { get; set; }
    /// <summary>Per cloud file ("owner/game/file"), the revision this install last had.</summary>
    public Dictionary<string, long> CloudSynced { get; set; } = new();
    /// <summary>Per cloud file, the id of the last upload whose answer never came: its copy may be this install's.</summary>
    public Dictionary<string, string> CloudPending { get; set; } = new();

    /// <summary>What in a state read from its file the members' types let through but nothing may hold; null when none.</summary>
    internal string? Problem()
    {
        if (NonConsumableProducts.Any(p => p == null)) return "a product of NonConsumableProducts is null";
        if (Notifications.FirstOrDefault(n => n.Value == null) is { Key: { } id }) return $"the notification '{id}' is null";
        return null;
    }
}

/// <summary>An account signed in on this install: its session's secret and what the game may ask of it.</summary>
public sealed class SignedInAccount
{
    public string Token { get; set; } = "";
    public string AccountId { get; set; } = "";
    public string DisplayName { get; set; } = "";
    public string UserId { get; set; } = "";
}

public sealed class ScheduledNotification
{
    public int Id { get; set; }
    public DateTimeOffset Due { get; set; }
    public string Title { get; set; } = "";
    public string Content { get; set; } = "";
}

/// <summary>
/// Keeps <see cref="NativeSdkState"/> in "state.json", written through a temporary file so a torn write
/// never leaves a broken state behind. Safe to use from any thread. A change is the memory's at once and reaches
/// the disk on a worker right after: a burst of changes (a start schedules a month of notifications) is one write,
/// and the caller never waits for the disk. <see cref="WaitWritten"/> waits for the newest change to be written.
/// </summary>
internal sealed class NativeSdkStateStore
{
    public const string FileName = "state.json";

    private readonly object _gate = new();
    private NativeSdkState _state;
    private readonly NewestTextWriter _writer;

    public NativeSdkStateStore(string folder)
    {
        var path = Path.Combine(folder, FileName);
        _state = Load(path);
        _writer = new NewestTextWriter(path, "state file", _gate, () => JsonSerializer.Serialize(_state, NativeSdkStateJson.Default.NativeSdkState));
        if (!Guid.TryParseExact(_state.DistinctId, "D", out _) || string.IsNullOrEmpty(_state.DeviceToken))
        {
            if (_state.DistinctId.Length > 0) Log.Info($"NativeSdk: the install's id '{_state.DistinctId}' predates the game service; a new one is made.");
            NewIdentity(_state);
            _writer.Changed();
        }
    }

    /// <summary>A new player id and device token; the service learns them when the install registers.</summary>
    public static void NewIdentity(NativeSdkState s)
    {
        s.DistinctId = Guid.NewGuid().ToString("D");
        s.DeviceToken = Pondrel.GameService.DeviceTokens.New();
        s.DeviceAccountId = "";
        s.CloudSynced.Clear();
        s.CloudPending.Clear();
    }

    public T Read<T>(Func<NativeSdkState, T> read)
    {
        lock (_gate) return read(_state);
    }

    public void Change(Action<NativeSdkState> change)
    {
        lock (_gate)
        {
            change(_state);
            _writer.Changed();
        }
    }

    /// <summary>Forgets everything kept for the player; a new distinct id is made.</summary>
    public void Reset() => Change(s =>
    {
        var fresh = new NativeSdkState();
        NewIdentity(fresh);
        _state = fresh;
    });

    /// <summary>Waits until every change made so far is on the disk (or its write failed, logged); false on time-out.</summary>
    public bool WaitWritten(TimeSpan timeout) => _writer.WaitWritten(timeout);

    private static NativeSdkState Load(string path) =>
        JsonSettingsFile.LoadObject<NativeSdkState>(path, "state file", "the stand-in starts from a fresh state", NativeSdkStateJson.Default.Options, s => s.Problem());
}

// A member set to null in the file ("DistinctId": null) is no state: the reader refuses it rather than hand it on.
[JsonSourceGenerationOptions(WriteIndented = true, DefaultIgnoreCondition = JsonIgnoreCondition.Never, RespectNullableAnnotations = true)]
[JsonSerializable(typeof(NativeSdkState))]
internal sealed partial class NativeSdkStateJson : JsonSerializerContext;
