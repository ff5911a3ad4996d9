using System.Globalization;
using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Content;

/// <summary>The content code's tagged developer log.</summary>
public sealed class GameFrameworkHelper : ComponentSingleton<GameFrameworkHelper>
{
    /// <summary>Switches the tagged log lines on or off.</summary>
    public static bool BoolDebugLog = true;

    public static void DebugLog(string tag, string text)
    {
        if (!BoolDebugLog) return;
        Log.Info(GameClock.LocalNow.ToString("yyyy-MM-dd HH:mm:ss ", CultureInfo.InvariantCulture) + tag + " : " + text);
    }

    /// <summary>A tagged error: always written, whatever the switch says.</summary>
    public static void DebugError(string tag, string text) =>
        Log.Error(GameClock.LocalNow.ToString("yyyy-MM-dd HH:mm:ss ", CultureInfo.InvariantCulture) + tag + " : " + text);
}
