namespace Pondrel.Game.Sdk;

// The numbered and short-code analytics entry points the rest of the game calls. What each number sends is
// the numbered-event table's business; it plugs in through the hooks below.
public sealed partial class MySdkTool
{
    /// <summary>Sees every numbered and short-code event request (tests).</summary>
    internal static Action<string, int, object?>? AnalyticsProbe;

    /// <summary>Sends numbered event <paramref name="index"/> (1 to 86) with up to two values.</summary>
    public static void MyTGAEventTrigger(int index, object? parms1 = null, object? parms2 = null)
    {
        AnalyticsProbe?.Invoke("TGA", index, parms1);
        SendNumberedEvent(index, parms1, parms2);
    }

    /// <summary>Sends short-code event <paramref name="index"/> (1 to 28).</summary>
    public static void MyYAMEventTrigger(int index, object? parms1 = null)
    {
        AnalyticsProbe?.Invoke("YAM", index, parms1);
        SendShortCodeEvent(index, parms1);
    }

    static partial void SendNumberedEvent(int index, object? parms1, object? parms2);
    static partial void SendShortCodeEvent(int index, object? parms1);
}
