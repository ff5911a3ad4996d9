namespace Pondrel.Game;

/// <summary>Texts of the gift bags, looked up in the current language.</summary>
public static class EventsGiftLanguageMgr
{
    public static GameLauguage mCurLanguageType = GameLauguage.EN;
}
