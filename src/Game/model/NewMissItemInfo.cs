using System.Numerics;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Model;

/// <summary>One item of the mission track, shared by the model and the list (so a claim shows without copying).</summary>
public sealed class NewMissItemInfo
{
    /// <summary>Position within its stage, from 0.</summary>
    public int index;
    /// <summary>The size of a list spacer.</summary>
    public Vector2 customItemSize;
    /// <summary>Downloaded stages: the icon archive index; on a list header, the stage's trophy archive index.</summary>
    public int AssetbundleID;
    public int BgBundleId;
    public int Stage = -1;
    /// <summary>The cumulative star target.</summary>
    public int Target;
    public MisionItemType misionItemType;
    /// <summary>Theme id, picture-pack id, coins or booster count, by kind.</summary>
    public int Reward1;
    public MissionItemClaimState state;
    /// <summary>The panel style 1 to 3 (0 before the first theme of stage 1).</summary>
    public int BgBoard;
    /// <summary>Downloaded stages: the archive index of a theme's background pack.</summary>
    public int BackABIndex;

    public NewMissItemInfo() { }

    public NewMissItemInfo(int target, MisionItemType kind, int reward, int bgBoard, int stage)
    {
        Target = target;
        misionItemType = kind;
        Reward1 = reward;
        BgBoard = bgBoard;
        Stage = stage;
    }

    public MissionItemClaimState State { get => state; set => state = value; }

    /// <summary>A header, the safe box or a spacer: an entry that is no reward.</summary>
    public bool IsSpeciaTab => misionItemType is MisionItemType.SeasonTab or MisionItemType.SafeBox or MisionItemType.Empty;

    public override string ToString() => $"{misionItemType} stage {Stage} #{index} at {Target} ({state})";
}
