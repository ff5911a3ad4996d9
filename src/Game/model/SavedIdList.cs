using System.Globalization;

namespace Pondrel.Game.Model;

/// <summary>
/// A saved list of play-context ids joined by "|", as the revive and booster-use marks keep them. It never
/// stores an empty text (the store would ignore it), so "-1" stands in for an empty list and, once there,
/// stays at its front.
/// </summary>
public static class SavedIdList
{
    public const string Empty = "-1";

    /// <summary>The record with <paramref name="id"/> added (<paramref name="present"/>) or its first entry removed.</summary>
    public static string Edit(string record, int id, bool present)
    {
        var parts = record.Length == 0 ? new List<string>() : record.Split('|').ToList();
        int at = parts.IndexOf(Text(id));
        if (at >= 0 && !present) parts.RemoveAt(at);
        else if (at < 0 && present) parts.Add(Text(id));
        if (parts.Count == 0) parts.Add(Empty);
        return string.Join("|", parts);
    }

    public static bool Contains(string record, int id) => record.Length > 0 && record.Split('|').Contains(Text(id));

    private static string Text(int id) => id.ToString(CultureInfo.InvariantCulture);
}
