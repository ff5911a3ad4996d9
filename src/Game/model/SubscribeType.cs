namespace Pondrel.Game.Model;

/// <summary>The player's subscription; the product of a type is shop row 12 + type.</summary>
public enum SubscribeType
{
    None = 0,
    Weekly = 1,
    Monthly = 2,
    Yearly = 3,
}
