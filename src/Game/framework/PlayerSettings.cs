using Pondrel.Engine;

namespace Pondrel.Game.Framework;

/// <summary>
/// The player's settings that the framework's own texts and tips follow, read where the player model keeps them
/// (the model's <c>CurLanguage</c> and <c>BannerGroupTest</c> are these).
/// </summary>
public static class PlayerSettings
{
    /// <summary>The chosen language; anything outside DE..ZH reads as not chosen.</summary>
    public static GameLauguage Language
    {
        get
        {
            int v = UserFileData.GetInstance().GetIntForKey(GameDef.GAMELANGUAGE, 0);
            return v is >= (int)GameLauguage.DE and <= (int)GameLauguage.ZH ? (GameLauguage)v : GameLauguage.Null;
        }
        set => UserFileData.GetInstance().SetIntForKey(GameDef.GAMELANGUAGE, (int)value);
    }

    /// <summary>Banner test group, kept in the preference store.</summary>
    public static int BannerGroup
    {
        get => Preferences.GetInt(GameDef.BANNER_GOUP, 2);
        set => Preferences.SetInt(GameDef.BANNER_GOUP, value);
    }
}
