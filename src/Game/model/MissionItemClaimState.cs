namespace Pondrel.Game.Model;

/// <summary>The claim state of one item of the mission track; the values are saved.</summary>
public enum MissionItemClaimState : byte
{
    Lock = 0,
    Unlock = 1,
    WillClaim = 2,
    Claim = 3,
    None = 10,
}
