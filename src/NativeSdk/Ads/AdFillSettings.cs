using System.Globalization;
using System.Text.Json;
using Pondrel.Engine;

namespace Pondrel.NativeSdk;

/// <summary>When an ad of one kind is there to show.</summary>
public readonly record struct AdFill(AdFillMode Mode, float Seconds = 0)
{
    public static readonly AdFill Always = new(AdFillMode.Always);
    public static readonly AdFill Never = new(AdFillMode.Never);
    public static AdFill After(float seconds) => new(AdFillMode.AfterSeconds, Math.Max(0, seconds));

    /// <summary>"always", "never", "after N" (seconds); null for anything else.</summary>
    public static AdFill? Parse(string? text)
    {
        var t = (text ?? "").Trim().ToLowerInvariant();
        if (t == "always") return Always;
        if (t == "never") return Never;
        if (t.StartsWith("after", StringComparison.Ordinal))
        {
            var number = t["after".Length..].Trim().TrimStart(':').Trim();
            if (number.EndsWith('s')) number = number[..^1].TrimEnd();
            if (float.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s >= 0) return After(s);
        }
        return null;
    }

    public override string ToString() => Mode switch
    {
        AdFillMode.Always => "always",
        AdFillMode.Never => "never",
        _ => "after " + Seconds.ToString(CultureInfo.InvariantCulture),
    };
}

public enum AdFillMode { Always, Never, AfterSeconds }

/// <summary>
/// The stand-in's ad settings, read from "ads.json" in its folder: the fill of each ad kind ("always",
/// "never" or "after N": N seconds after the group is set up and again after each ad of the kind closes),
/// how long a rewarded video runs and when an interstitial may be closed. A missing file is written with
/// the defaults so it can be edited by hand.
/// </summary>
public sealed class AdFillSettings
{
    public const string FileName = "ads.json";

    public AdFill Interstitial { get; set; } = AdFill.Always;
    public AdFill Rewarded { get; set; } = AdFill.Always;
    public AdFill Banner { get; set; } = AdFill.Always;
    public float RewardedSeconds { get; set; } = 20f;
    public float InterstitialCloseAfterSeconds { get; set; } = 3f;

    public static AdFillSettings Load(string folder) =>
        JsonSettingsFile.Load(Path.Combine(folder, FileName), "ad settings", "every ad is filled", () => new AdFillSettings(), root =>
        {
            var settings = new AdFillSettings();
            settings.Interstitial = ReadFill(root, "interstitial", settings.Interstitial);
            settings.Rewarded = ReadFill(root, "rewarded", settings.Rewarded);
            settings.Banner = ReadFill(root, "banner", settings.Banner);
            settings.RewardedSeconds = ReadSeconds(root, "rewardedSeconds", settings.RewardedSeconds);
            settings.InterstitialCloseAfterSeconds = ReadSeconds(root, "interstitialCloseAfterSeconds", settings.InterstitialCloseAfterSeconds);
            return settings;
        }, s => new Dictionary<string, object>
        {
            ["interstitial"] = s.Interstitial.ToString(),
            ["rewarded"] = s.Rewarded.ToString(),
            ["banner"] = s.Banner.ToString(),
            ["rewardedSeconds"] = s.RewardedSeconds,
            ["interstitialCloseAfterSeconds"] = s.InterstitialCloseAfterSeconds,
        });

    private static AdFill ReadFill(JsonElement root, string name, AdFill fallback)
    {
        if (!root.TryGetProperty(name, out var v)) return fallback;
        var fill = AdFill.Parse(v.ValueKind == JsonValueKind.String ? v.GetString() : v.ToString());
        if (fill is AdFill f) return f;
        Log.Warn($"NativeSdk: ad fill '{v}' for {name} is not always, never or after N; using {fallback}.");
        return fallback;
    }

    private static float ReadSeconds(JsonElement root, string name, float fallback)
    {
        if (root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var s) && s >= 0) return s;
        if (root.TryGetProperty(name, out v)) Log.Warn($"NativeSdk: ad setting {name} = {v} is not a number of seconds; using {fallback}.");
        return fallback;
    }
}
