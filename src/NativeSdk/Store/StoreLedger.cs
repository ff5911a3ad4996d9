using System.Text.Json;
using System.Text.Json.Serialization;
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
/// written through a temporary file; safe to use from any thread. A change is the memory's at once and reaches
/// the disk on a worker (forced to it, with its last good copy), so the game's thread never waits for the disk;
/// what is told of a purchase waits for its write (<see cref="AfterWritten"/>).
/// </summary>
public sealed class StoreLedger
{
    public const string FileName = "purchases.json";

    private readonly object _gate = new();
    private LedgerFile _file;
    private readonly NewestTextWriter _writer;

    public StoreLedger(string folder)
    {
        var path = Path.Combine(folder, FileName);
        _file = Load(path);
        _writer = new NewestTextWriter(path, "purchase ledger", _gate, () => JsonSerializer.Serialize(_file, StoreLedgerJson.Default.LedgerFile));
    }

    /// <summary>Runs on the writer before each write (tests hold a write back here).</summary>
    internal Action? BeforeWrite { get => _writer.BeforeWrite; set => _writer.BeforeWrite = value; }

    /// <summary>The file's content; each member is required, so a file without them ("{}") is no ledger.</summary>
    public sealed class LedgerFile
    {
        [JsonRequired] public Dictionary<string, OwnedProduct> Owned { get; set; } = new();
        [JsonRequired] public List<string> NonConsumables { get; set; } = new();
        [JsonRequired] public List<string> Subscriptions { get; set; } = new();

        /// <summary>A null entry the members' types let through; null when there is none.</summary>
        internal string? Problem()
        {
            if (Owned.FirstOrDefault(p => p.Value == null) is { Key: { } id }) return $"the product '{id}' of Owned is null";
            if (NonConsumables.Any(p => p == null) || Subscriptions.Any(p => p == null)) return "a product id is null";
            return null;
        }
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

    // Every start declares the same lists: the file is written only when they differ.
    public void DeclareNonConsumables(IEnumerable<string> ids) => Declare(ids, f => f.NonConsumables, (f, list) => f.NonConsumables = list);
    public void DeclareSubscriptions(IEnumerable<string> ids) => Declare(ids, f => f.Subscriptions, (f, list) => f.Subscriptions = list);

    public void Record(string productId, OwnedProduct product) => Change(f => f.Owned[productId] = Copy(product));

    /// <summary>
    /// Runs <paramref name="then"/> once every change made so far is on the disk (at once when none waits), in the
    /// order asked: what it tells the game survives the process being killed right after.
    /// </summary>
    public void AfterWritten(Action then) => _writer.AfterWritten(then);

    /// <summary>Waits until every change made so far is on the disk (or its write failed, logged); false on time-out.</summary>
    public bool WaitWritten(TimeSpan timeout) => _writer.WaitWritten(timeout);

    private void Declare(IEnumerable<string> ids, Func<LedgerFile, List<string>> current, Action<LedgerFile, List<string>> set)
    {
        var list = ids.Distinct().ToList();
        lock (_gate)
        {
            if (current(_file).SequenceEqual(list)) return;
            Change(f => set(f, list));
        }
    }

    private void Change(Action<LedgerFile> change)
    {
        lock (_gate)
        {
            change(_file);
            _writer.Changed();
        }
    }

    private static OwnedProduct Copy(OwnedProduct p) => new() { OrderId = p.OrderId, PurchasedAt = p.PurchasedAt, ExpiresAt = p.ExpiresAt };

    // What was bought is kept beside for a look when the file does not read; the next purchase does not overwrite it.
    private static LedgerFile Load(string path) =>
        JsonSettingsFile.LoadObject<LedgerFile>(path, "purchase ledger", "the store starts empty", StoreLedgerJson.Default.Options, f => f.Problem());
}

// A member set to null in the file is no ledger: the reader refuses it rather than hand it on. The contract is
// generated: the serializer's reflection would cost the start tens of milliseconds at the ledger's first write.
[JsonSourceGenerationOptions(WriteIndented = true, RespectNullableAnnotations = true)]
[JsonSerializable(typeof(StoreLedger.LedgerFile))]
internal sealed partial class StoreLedgerJson : JsonSerializerContext;
