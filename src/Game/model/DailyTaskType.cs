namespace Pondrel.Game.Model;

/// <summary>The daily task of each weekday, Monday 1 to Sunday 7; a name is also the language key of its title.</summary>
public enum DailyTaskType
{
    None = 0,
    StarCollector = 1,
    LevelMaster = 2,
    ScoreChallenge = 3,
    ThreeStarChallenge = 4,
    MasterChallenge = 5,
    HighScoreChallenge = 6,
    TreasureHunter = 7,
}
