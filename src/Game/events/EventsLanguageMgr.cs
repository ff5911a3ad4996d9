namespace Pondrel.Game;

/// <summary>Texts of the live events, looked up in the current language.</summary>
public static class EventsLanguageMgr
{
    public static GameLauguage mCurLanguageType = GameLauguage.EN;
}
