namespace Pondrel.Game.EventGames;

/// <summary>The level data of an event play view; the mini-games derive theirs from it, the board mode uses it as it is.</summary>
public class IGamePlayData
{
    public string levelDataFileName = "";
    /// <summary>The level number, set as the level is loaded.</summary>
    public int CurLevel;
    /// <summary>Stars the level earned (board mode).</summary>
    public int StarCount;
    /// <summary>Theme tiles collected in the level.</summary>
    public int ThemeScore;

    public virtual void Init() { }
    public virtual void Reset() { }
    public virtual void Release() { }
}
