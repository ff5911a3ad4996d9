using System.Globalization;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Events;

/// <summary>The text of the tip shown when a locked event is tapped.</summary>
public static class EventUnlockTip
{
    public const string TextKey = "Events_unlock";

    /// <summary>The upper-cased "Events_unlock" with "XX" replaced by the level.</summary>
    public static string Text(int level) =>
        (LauguageMgr.GetInstance().GetUpperText(TextKey) ?? "").ToUpper(CultureInfo.CurrentCulture).Replace("XX", level.ToString(CultureInfo.InvariantCulture));
}
