using System.Globalization;
using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Content;

public enum FirebaseConfigState : byte { LocalDef = 0, RemoteConfig = 1 }

/// <summary>
/// One tunable setting: a local default from the "FirebaseConfig" table, a saved override, and a remote
/// value read a few times during start-up. Values are fields joined by "+", pieces by "*", numbers by "^".
/// </summary>
public class FirebaseConfigItem
{
    public int ID;
    public string FirebaseKey = "";
    public string FirebaseValue = "";
    public FirebaseConfigState State;
    public int TestID = -1;
    public int IfOverRide;
    public bool _ifRemoteSuc;

    public virtual void Init() { }
    public virtual void ParseValue(string tmpStr) { }

    /// <summary>Restores the last remote value saved while its override flag was set.</summary>
    public virtual void CheckLocalOverRide()
    {
        if (IfOverRide == 0) return;
        var text = UserFileData.GetInstance().GetStringForKey(FirebaseKey, "");
        if (string.IsNullOrEmpty(text)) return;
        ParseValue(text);
        IfOverRide = 0;
        Log.Info("FirebaseConfigItem::CheckLocalOverRide:" + text);
    }

    public virtual void RemoteConfig()
    {
        if (State == FirebaseConfigState.LocalDef || _ifRemoteSuc) return;
        var key = RemoteKey(FirebaseKey);
        var text = QVSDK.getFireBaseCfgString(key) ?? "";
        Log.Info("FirebaseConfigItem++++RemoteConfig: " + key + "  " + text);
        if (string.IsNullOrEmpty(text)) return;
        ParseValue(text);
        if (IfOverRide == 1)
        {
            IfOverRide = 0;
            UserFileData.GetInstance().SetStringForKey(FirebaseKey, text);
        }
        _ifRemoteSuc = true;
        EventTrigger();
    }

    public virtual void RemoteConfigLoadFinished() { }
    public virtual void RemoteConfigTimeEnd() { }
    public virtual void EventTrigger() { }
    public virtual int GetDifficultyAdjustValue(int level) => 0;

    /// <summary>Every remote key but "LevelTest" carries the platform suffix.</summary>
    public static string RemoteKey(string key) => key == "LevelTest" ? key : key + "_android";

    // ---------- the value format's number rules ----------
    internal static string[] Split(string text, char separator) => text.Split(separator, StringSplitOptions.RemoveEmptyEntries);

    /// <summary>Strict: the empty text is 0, anything else that is no integer fails.</summary>
    internal static int StrictInt(string text)
    {
        if (text.Length == 0) return 0;
        return int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);
    }

    /// <summary>Lenient: anything that is no integer is 0.</summary>
    internal static int LenientInt(string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    internal static float StrictFloat(string text) => float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
    internal static long StrictLong(string text) => long.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);

    /// <summary>The head field: test id and override flag, two lenient ints joined by "^".</summary>
    internal static (int TestId, int OverRide) Head(string field)
    {
        var parts = Split(field, '^');
        return (parts.Length > 0 ? LenientInt(parts[0]) : 0, parts.Length > 1 ? LenientInt(parts[1]) : 0);
    }
}
