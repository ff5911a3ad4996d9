using System.Text.Json;
using Pondrel.Engine;

namespace Pondrel.NativeSdk;

/// <summary>How the stand-in store answers a purchase: with its dialog, or at once without one (scripted runs).</summary>
public enum StoreAnswer { Dialog, Buy, Cancel, Timeout }

/// <summary>
/// The stand-in store's settings, read from "store.json" in its folder: the currency, the price text of each
/// product id (a product without one reports no price, so the game keeps its own default), and how purchases
/// are answered. A missing file is written with an empty price list so it can be filled in by hand.
/// </summary>
public sealed class StoreSettings
{
    public const string FileName = "store.json";

    public string Currency { get; set; } = "USD";
    public Dictionary<string, string> Prices { get; set; } = new();
    public StoreAnswer Answer { get; set; } = StoreAnswer.Dialog;
    /// <summary>When above 0, every subscription lasts this many minutes (to watch one run out); else its name decides.</summary>
    public double SubscriptionMinutes { get; set; }

    public static StoreSettings Load(string folder)
    {
        var path = Path.Combine(folder, FileName);
        return JsonSettingsFile.Load(path, "store settings", "no store prices, the dialog asks", () => new StoreSettings(), root =>
        {
            var settings = new StoreSettings();
            if (root.TryGetProperty("currency", out var c) && c.ValueKind == JsonValueKind.String) settings.Currency = c.GetString()!;
            if (root.TryGetProperty("prices", out var prices) && prices.ValueKind == JsonValueKind.Object)
                foreach (var p in prices.EnumerateObject())
                {
                    if (p.Value.ValueKind == JsonValueKind.String) settings.Prices[p.Name] = p.Value.GetString()!;
                    else Log.Warn($"NativeSdk: the price of '{p.Name}' in '{path}' is not a text; the product reports no price.");
                }
            if (root.TryGetProperty("subscriptionMinutes", out var m))
            {
                if (m.ValueKind == JsonValueKind.Number && m.TryGetDouble(out var minutes) && minutes >= 0) settings.SubscriptionMinutes = minutes;
                else Log.Warn($"NativeSdk: subscriptionMinutes {m} is not a number of minutes; subscriptions last their named period.");
            }
            if (root.TryGetProperty("answer", out var a))
            {
                if (a.ValueKind == JsonValueKind.String && Enum.TryParse<StoreAnswer>(a.GetString(), true, out var answer)) settings.Answer = answer;
                else Log.Warn($"NativeSdk: store answer {a} is not dialog, buy, cancel or timeout; the dialog asks.");
            }
            return settings;
        }, s => new Dictionary<string, object>
        {
            ["currency"] = s.Currency,
            ["prices"] = s.Prices,
            ["answer"] = s.Answer.ToString().ToLowerInvariant(),
            ["subscriptionMinutes"] = s.SubscriptionMinutes,
        });
    }
}
