using System.Text.Json.Nodes;
using Pondrel.Engine;

namespace Pondrel.Game;

/// <summary>The SDK facade: A/B test assignments published to analytics, and the developer log.</summary>
public sealed partial class MySdkTool
{
    public static void MyTGAEventTriggerABTest(int index, int value)
    {
        if (index == 3) GameGlobalDataModel.GetInstance().CurGameBottomCoinVideotTest = "C";
        if (index is not (6 or 13 or 14)) return;
        var json = new JsonObject { ["abtest_" + index] = value }.ToJsonString();
        QVSDK.setTGAUserProperties(json);
        QVSDK.setTGAEventPublicProperties(json);
    }

    public static void MyYAMSetUserProfileTrigger(int index, int value)
    {
        string? name = index switch { 1 => "abtest_2", 13 => "abtest_13", 4 => "maxlevel", _ => null };
        if (name == null) return;
        QVSDK.YAMSetUserProfile(new JsonObject { [name] = value }.ToJsonString());
    }

    /// <summary>Writes to the log only while the developer's home-page test switch is on.</summary>
    public static void MyDebugLog(string text)
    {
        if (GameTest.Ins.HomePageTest) Log.Info(text);
    }
}
