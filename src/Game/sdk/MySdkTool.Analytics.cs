using Pondrel.Engine;

namespace Pondrel.Game;

// The analytics entry points the rest of the game calls. What each number sends is the numbered-event
// table's business; it plugs in through the hooks below.
public sealed partial class MySdkTool
{
    /// <summary>Sees every numbered and short-code event request (tests).</summary>
    internal Action<string, int, object?>? AnalyticsProbe;

    /// <summary>Sends numbered event <paramref name="index"/> (1 to 86) with up to two values.</summary>
    public void MyTGAEventTrigger(int index, object? parms1 = null, object? parms2 = null)
    {
        AnalyticsProbe?.Invoke("TGA", index, parms1);
        SendNumberedEvent(index, parms1, parms2);
    }

    /// <summary>Sends short-code event <paramref name="index"/> (1 to 28).</summary>
    public void MyYAMEventTrigger(int index, object? parms1 = null)
    {
        AnalyticsProbe?.Invoke("YAM", index, parms1);
        SendShortCodeEvent(index, parms1);
    }

    /// <summary>Fixes and reports the player's A/B test group of <paramref name="index"/>.</summary>
    public void MyTGAEventTriggerABTest(int index, object? parms1)
    {
        AnalyticsProbe?.Invoke("ABTest", index, parms1);
        ReportAbTest(index, parms1);
    }

    /// <summary>A developer log line, written only while the developer log switch is on.</summary>
    public void MyDebugLog(string log)
    {
        if (GameTest.Ins.HomePageTest) Log.Info(log);
    }

    partial void SendNumberedEvent(int index, object? parms1, object? parms2);
    partial void SendShortCodeEvent(int index, object? parms1);
    partial void ReportAbTest(int index, object? parms1);
}
