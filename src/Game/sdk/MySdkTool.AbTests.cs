/*
 * Settles which test group the player is in and passes it on to two analytics services.
 * MyTGAEventTriggerABTest picks the group by test number, from a constant, the caller's argument
 * or remote configuration, stores it in the shared model where the game needs it, and sends it
 * through ReportGroup. MyYAMSetUserProfileTrigger writes single values to the YAM profile under
 * its own numbering, which differs from the test numbers. An index without a case changes no group
 * in the model.
 */
using System.Text.Json.Nodes;
using Pondrel.Engine;
using Pondrel.Game.DevSwitches;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Sdk;

/// <summary>The SDK facade: A/B test groups fixed and reported as analytics properties, the YAM profile, and the developer log.</summary>
public sealed partial class MySdkTool
{
    /// <summary>
    /// Applies when the remote configuration yields 0 for the turntable group.
    /// </summary>
    private const int DefaultTurntableGroup = 3;

    /// <summary>
    /// The meaning of parms1 depends on the index: tests 3, 4, 5, 8, 11 and 12 ignore it, 15 takes
    /// it as text, and the others read it as an int.
    /// </summary>
    public static void MyTGAEventTriggerABTest(int index, object? parms1)
    {
        var model = Model;
        switch (index)
        {
            // Tests 3 to 5 are pinned to one group: they only set the model and report nothing.
            case 3:
                model.CurGameBottomCoinVideotTest = "C";
                break;
            case 4:
                model.AttGroupTest = 1;
                break;
            case 5:
                model.ReviveVideoTest = 2;
                break;
            case 6:
                {
                    int v = AnalyticsArgument.AsInt(parms1);
                    ReportGroup("abtest_6", v, publicToo: true);
                    Log.Info("-----abtest_6:" + v);
                    break;
                }
            case 8:
                {
                    long remote = QVSDK.getFireBaseCfgLong("TurntableGroup");
                    Log.Info("Turntable_Firebase GROUP--------" + remote);
                    // A remote 0 counts as "not set": remote 2 gives group 2, remote 0 gives group
                    // 3.
                    int group = remote != 0 ? (int)remote : DefaultTurntableGroup;
                    Log.Info("Turntable_GROUP--------------------------" + group);
                    model.CurGameTurntableTest = group;
                    ReportGroup("abtest_8", group, publicToo: true);
                    // Profile index 3 writes the key abtest_3, so the turntable group is abtest_8
                    // in one service and abtest_3 in the other.
                    MyYAMSetUserProfileTrigger(3, group);
                    break;
                }
            case 9:
                {
                    // Reported groups are shifted by 30: an argument of 2 goes out as 32.
                    int v = AnalyticsArgument.AsInt(parms1) + 30;
                    ReportGroup("abtest_9", v, publicToo: true);
                    MyDebugLog("Banner_abtest_9: " + v);
                    break;
                }
            case 10:
                {
                    int v = AnalyticsArgument.AsInt(parms1);
                    ReportGroup("abtest_10", v, publicToo: true);
                    Log.Info("abtest_10 " + v);
                    break;
                }
            case 11:
                {
                    long remote = QVSDK.getFireBaseCfgLong("SubscribeGroup");
                    int kept = model.SubscribeGroupTest;
                    // Remote wins, then the group already kept, then a draw. The upper bound of
                    // Next is exclusive, so the draw gives 1 or 2; storing it below keeps later
                    // calls from drawing again.
                    int group = remote != 0 ? (int)remote : kept > 0 ? kept : Random.Shared.Next(1, 3);
                    model.SubscribeGroupTest = group;
                    ReportGroup("abtest_11", group, publicToo: true);
                    break;
                }
            case 12:
                {
                    // The old value is read before it is overwritten, so the property goes out
                    // only when the group really changes to 2.
                    int before = model.Dailygroup;
                    model.Dailygroup = 2;
                    if (before != 2) ReportGroup("abtest_12", 2, publicToo: false);
                    Log.Info("abtest_12------------------ " + 2);
                    break;
                }
            case 13:
                {
                    int v = AnalyticsArgument.AsInt(parms1);
                    ReportGroup("abtest_13", v, publicToo: true);
                    Log.Info("-----abtest_13:" + v);
                    break;
                }
            case 14:
                {
                    int v = AnalyticsArgument.AsInt(parms1);
                    ReportGroup("abtest_14", v, publicToo: true);
                    Log.Info("+++MySdkTool+++ abtest_14------------------ " + v);
                    break;
                }
            case 15:
                {
                    // Bypasses ReportGroup, which takes only an int, because this group is text.
                    var t = AnalyticsArgument.Text(parms1);
                    var json = AnalyticsPropertyText.Single("abtest_15", t);
                    QVSDK.setTGAUserProperties(json);
                    QVSDK.setTGAEventPublicProperties(json);
                    Log.Info("inter test abtest_15------- " + t);
                    break;
                }
        }
    }

    /// <summary>
    /// Sends a one-key object such as {"abtest_8":3} as a user property; publicToo also adds it to
    /// the public event properties.
    /// </summary>
    private static void ReportGroup(string name, int group, bool publicToo)
    {
        var json = AnalyticsPropertyText.ToText(new JsonObject { [name] = group });
        QVSDK.setTGAUserProperties(json);
        if (publicToo) QVSDK.setTGAEventPublicProperties(json);
    }

    public static void MyYAMSetUserProfileTrigger(int index, object? parms)
    {
        var json = new JsonObject();
        switch (index)
        {
            case 1: json["abtest_2"] = AnalyticsArgument.AsInt(parms); break;
            case 3: json["abtest_3"] = AnalyticsArgument.AsInt(parms); break;
            case 4: json["maxlevel"] = AnalyticsArgument.AsInt(parms); break;
            case 5: json["eventlv_total"] = AnalyticsArgument.AsInt(parms); break;
            case 7:
                {
                    var t = AnalyticsArgument.Text(parms);
                    // Unlike the int cases, the value is built from text by ValueOf.
                    json["ad_cd"] = AnalyticsPropertyText.ValueOf(t);
                    Log.Info("inter test YandexProperty " + t);
                    break;
                }
            case 13: json["abtest_13"] = AnalyticsArgument.AsInt(parms); break;
        }
        var text = AnalyticsPropertyText.ToText(json);
        // Empty text is not sent.
        if (text.Length > 0) QVSDK.YAMSetUserProfile(text);
    }

    /// <summary>Writes to the log only while the developer's home-page test switch is on.</summary>
    public static void MyDebugLog(string text)
    {
        if (GameTest.Ins.HomePageTest) Log.Info(text);
    }
}
