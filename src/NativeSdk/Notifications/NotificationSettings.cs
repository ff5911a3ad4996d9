using System.Text.Json;
using Pondrel.Engine;

namespace Pondrel.NativeSdk;

/// <summary>
/// Whether the player allows the app's notifications, as the phone's settings keep it: read from
/// "notifications.json" in the stand-in's folder ({"notifications": "allowed"} or "not allowed"), changed by the
/// stand-in's settings page and written back. A missing file is written with "allowed" so it can be edited by hand.
/// </summary>
public sealed class NotificationSettings
{
    public const string FileName = "notifications.json";
    public const string AllowedText = "allowed";
    public const string NotAllowedText = "not allowed";

    private readonly string? _path;

    public NotificationSettings(bool allowed = true, string? path = null)
    {
        Allowed = allowed;
        _path = path;
    }

    public bool Allowed { get; private set; }

    /// <summary>Changes the setting and writes it to its file.</summary>
    public void SetAllowed(bool allowed)
    {
        Allowed = allowed;
        if (_path != null) Save(_path);
    }

    public static NotificationSettings Load(string folder)
    {
        var path = Path.Combine(folder, FileName);
        return JsonSettingsFile.Load(path, "notification settings", "notifications are allowed", () => new NotificationSettings(true, path), root =>
        {
            if (root.TryGetProperty("notifications", out var v))
            {
                var text = v.ValueKind == JsonValueKind.String ? v.GetString()!.Trim().ToLowerInvariant() : v.ToString();
                if (text == AllowedText) return new NotificationSettings(true, path);
                if (text == NotAllowedText) return new NotificationSettings(false, path);
                Log.Warn($"NativeSdk: notifications '{v}' in '{path}' is neither \"{AllowedText}\" nor \"{NotAllowedText}\"; they are allowed.");
            }
            return new NotificationSettings(true, path);
        }, FileContent);
    }

    private static object FileContent(NotificationSettings s) => new Dictionary<string, string> { ["notifications"] = s.Allowed ? AllowedText : NotAllowedText };

    private void Save(string path) => JsonSettingsFile.Write(path, "notification settings", FileContent(this));
}
