namespace Pondrel.Game.Shop;

/// <summary>The lucky wheel's two wheels: the free one with eight slots and the paid one with six.</summary>
public enum TurntableType
{
    Free = 0,
    Pay = 1,
}
