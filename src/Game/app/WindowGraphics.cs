using Pondrel.Engine;

namespace Pondrel.Game.App;

/// <summary>
/// Whether the window draws with 4× multisampling. "--multisampling on|off" wins, then the setting
/// "graphics_multisampling" ("on" or "off"); otherwise it is on only where it is cheap: when the renderer the
/// last window start recorded is a graphics card's. A software renderer pays for every extra sample in processor
/// time (about 45 % of a frame), and the very first start, with nothing recorded yet, starts without.
/// </summary>
public static class WindowGraphics
{
    public const string SettingKey = "graphics_multisampling";
    public const string RendererKey = "graphics_renderer";

    /// <summary>The choice for this start; <paramref name="option"/> is the command line's word, if any.</summary>
    public static bool ChooseMultisampling(string? option)
    {
        if (Word(option) is bool asked) return asked;
        if (Word(Preferences.GetString(SettingKey)) is bool set) return set;
        var renderer = Preferences.GetString(RendererKey);
        return renderer.Length > 0 && !RaylibBackend.IsSoftwareRenderer(renderer);
    }

    /// <summary>Keeps the renderer the window got, for the next start's choice.</summary>
    public static void Remember(string renderer)
    {
        if (renderer.Length == 0 || renderer == Preferences.GetString(RendererKey)) return;
        Preferences.SetString(RendererKey, renderer);
        Preferences.Save();
    }

    /// <summary>"on"/"off" as a choice; "auto", empty or anything else as none.</summary>
    private static bool? Word(string? text) => text?.Trim().ToLowerInvariant() switch
    {
        "on" => true,
        "off" => false,
        _ => null,
    };
}
