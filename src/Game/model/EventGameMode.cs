namespace Pondrel.Game.Model;

/// <summary>The mode of the event level host.</summary>
public enum EventGameMode : byte
{
    None = 0,
    Normal = 1,
    RisingGame = 2,
    DownGame = 3,
}
