namespace Pondrel.Game.Framework;

/// <summary>The settings screen as the tabs that open it see it: each says it opened them.</summary>
public interface ISettingsForm
{
    public const int FromHome = 0, FromShop = 1, FromEvents = 2;

    /// <summary>Who opened the settings: <see cref="FromHome"/>, <see cref="FromShop"/> or <see cref="FromEvents"/>.</summary>
    int EnterIndex { get; set; }

    /// <summary>Opens the settings, told who opened them; false when they cannot open (the form manager logs why).</summary>
    static bool Open(int from)
    {
        var settings = UIManager.GetInstance().ShowUIForms(GameDef.UILAYER_GAMESET, GameDef.UILAYER_PATH_LAYER_1);
        if (settings == null) return false;
        if (settings.GetComponent<ISettingsForm>() is { } form) form.EnterIndex = from;
        return true;
    }
}
