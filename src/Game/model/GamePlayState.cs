namespace Pondrel.Game.Model;

/// <summary>The play mode of a board.</summary>
public enum GamePlayState : byte
{
    GameNormal = 0,
    /// <summary>Face-down tiles.</summary>
    GameSpecial_1 = 1,
    /// <summary>Lock tiles.</summary>
    GameSpecial_2 = 2,
    End = 3,
}
