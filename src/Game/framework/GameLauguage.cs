namespace Pondrel.Game.Framework;

/// <summary>The game's languages; the values are saved.</summary>
public enum GameLauguage
{
    Null = 0,
    DE = 1,
    EN = 2,
    ES = 3,
    FR = 4,
    JP = 5,
    KR = 6,
    PT = 7,
    ZH = 8,
    END = 9,
}
