using System.Globalization;
using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Collection;

/// <summary>The rising tip both collection lists show for an item won on the mission track.</summary>
public static class CollectionTips
{
    /// <summary>"mission_locktip" with the stars that win the item, rising over <paramref name="owner"/>.</summary>
    public static Node? MissionLock(Node owner, int target) => FloatingTip.Show("Mission_LockTip", owner, MissionLockText(target));

    public static string MissionLockText(int target)
    {
        string format = LauguageMgr.GetInstance().ShowText("mission_locktip") ?? "{0}";
        try { return string.Format(CultureInfo.InvariantCulture, format, target); }
        catch (FormatException) { return format; }
    }
}
