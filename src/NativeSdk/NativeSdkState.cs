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
/// never leaves a broken state behind. Safe to use from any thread.
/// </summary>
internal sealed class NativeSdkStateStore
{
    public const string FileName = "state.json";
    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true, DefaultIgnoreCondition = JsonIgnoreCondition.Never };

    private readonly object _gate = new();
    private readonly string _path;
    private NativeSdkState _state;

    public NativeSdkStateStore(string folder)
    {
        _path = Path.Combine(folder, FileName);
        _state = Load(_path);
        if (!Guid.TryParseExact(_state.DistinctId, "D", out _) || string.IsNullOrEmpty(_state.DeviceToken))
        {
            if (_state.DistinctId.Length > 0) Log.Info($"NativeSdk: the install's id '{_state.DistinctId}' predates the game service; a new one is made.");
            NewIdentity(_state);
            Save();
        }
    }

    /// <summary>A new player id and device token; the service learns them when the install registers.</summary>
    public static void NewIdentity(NativeSdkState s)
    {
        s.DistinctId = Guid.NewGuid().ToString("D");
        s.DeviceToken = Pondrel.GameService.DeviceTokens.New();
        s.DeviceAccountId = "";
        s.CloudSynced.Clear();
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
            Save();
        }
    }

    /// <summary>Forgets everything kept for the player; a new distinct id is made.</summary>
    public void Reset() => Change(s =>
    {
        var fresh = new NativeSdkState();
        NewIdentity(fresh);
        _state = fresh;
    });

    private static NativeSdkState Load(string path) =>
        JsonSettingsFile.LoadObject<NativeSdkState>(path, "state file", "the stand-in starts from a fresh state", Json);

    private void Save() => JsonSettingsFile.WriteObject(_path, "state file", _state, Json);
}
