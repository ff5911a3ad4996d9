using System.Text.Json;
using Pondrel.Engine;

namespace Pondrel.NativeSdk;

/// <summary>One product the player owns at the stand-in store.</summary>
public sealed class OwnedProduct
{
    public string OrderId { get; set; } = "";
    public DateTimeOffset PurchasedAt { get; set; }
    /// <summary>When a subscription runs out; none for a product owned for good.</summary>
    public DateTimeOffset? ExpiresAt { get; set; }
}

/// <summary>
/// What the stand-in store remembers between runs: the non-consumables and subscriptions the player owns
/// (with their order ids and expiry dates) and the products the game declared. Kept in "purchases.json",
/// written through a temporary file; safe to use from any thread.
/// </summary>
public sealed class StoreLedger
{
    public const string FileName = "purchases.json";
    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true };

    private readonly object _gate = new();
    private readonly string _path;
    private LedgerFile _file;

    public StoreLedger(string folder)
    {
        _path = Path.Combine(folder, FileName);
        _file = Load(_path);
    }

    public sealed class LedgerFile
    {
        public Dictionary<string, OwnedProduct> Owned { get; set; } = new();
        public List<string> NonConsumables { get; set; } = new();
        public List<string> Subscriptions { get; set; } = new();
    }

    public OwnedProduct? Find(string productId)
    {
        lock (_gate) return _file.Owned.TryGetValue(productId, out var p) ? Copy(p) : null;
    }

    public IReadOnlyList<(string productId, OwnedProduct product)> All()
    {
        lock (_gate) return _file.Owned.Select(kv => (kv.Key, Copy(kv.Value))).ToList();
    }

    public bool IsNonConsumable(string productId) { lock (_gate) return _file.NonConsumables.Contains(productId); }
    public bool IsSubscription(string productId) { lock (_gate) return _file.Subscriptions.Contains(productId); }
    public IReadOnlyList<string> Subscriptions { get { lock (_gate) return _file.Subscriptions.ToList(); } }

    public void DeclareNonConsumables(IEnumerable<string> ids) => Change(f => f.NonConsumables = ids.Distinct().ToList());
    public void DeclareSubscriptions(IEnumerable<string> ids) => Change(f => f.Subscriptions = ids.Distinct().ToList());
    public void Record(string productId, OwnedProduct product) => Change(f => f.Owned[productId] = Copy(product));

    private void Change(Action<LedgerFile> change)
    {
        lock (_gate)
        {
            change(_file);
            Save();
        }
    }

    private static OwnedProduct Copy(OwnedProduct p) => new() { OrderId = p.OrderId, PurchasedAt = p.PurchasedAt, ExpiresAt = p.ExpiresAt };

    private static LedgerFile Load(string path)
    {
        try
        {
            if (File.Exists(path)) return JsonSerializer.Deserialize<LedgerFile>(File.ReadAllText(path), Json) ?? new LedgerFile();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // What was bought is kept beside for a look; the file is not overwritten by the next purchase.
            Log.Error($"NativeSdk: purchase ledger '{path}' unreadable ({e.Message}); it is kept as '{path}.broken' and the store starts empty.");
            try { File.Copy(path, path + ".broken", overwrite: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        return new LedgerFile();
    }

    private void Save()
    {
        try
        {
            var tmp = _path + ".tmp";
            File.WriteAllText(tmp, JsonSerializer.Serialize(_file, Json));
            File.Move(tmp, _path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"NativeSdk: could not write '{_path}': {e.Message}");
        }
    }
}
