namespace Pondrel.Game.Model;

/// <summary>The boosters of the play screen.</summary>
public enum GameProps : byte
{
    Skip = 0,
    Back = 1,
    Shuffle = 2,
    Hit = 3,
}
