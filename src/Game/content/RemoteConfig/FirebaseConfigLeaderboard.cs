/*
 * Sets the tournament switches from a constant text and announces whether tournaments are open.
 * ParseValue ignores its argument, so the registry's call during LocalConfig is enough to apply,
 * announce and report the setting.
 */
using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Content;

/// <summary>Row 5: the tournament switch. It always applies its built-in text, whatever the table holds.</summary>
public sealed class FirebaseConfigLeaderboard : FirebaseConfigItem
{
    /// <summary>
    /// Read in order: test id 8, override flag 1, open, unlock level 30, shown at home.
    /// </summary>
    public const string BuiltInText = "8#1#1#30#1";

    /// <summary>Whether tournaments are open, once read: the tournament's queue answers first, then its pictures.</summary>
    public static readonly PlacedAnswerers<bool> TournamentSwitch = new();
    public const int QueueAnswer = 0, PicturesAnswer = 1;

    public bool mIfOpen;
    public bool mIfHomeShow;
    public int mUnlockLevel;
    public bool ifClaimClose = true;

    public override void ParseValue(string tmpStr)
    {
        try
        {
            var pieces = BuiltInText.Split('#');
            TestID = LenientInt(pieces[0]);
            IfOverRide = LenientInt(pieces[1]);
            mIfOpen = pieces[2] == "1";
            mUnlockLevel = LenientInt(pieces[3]);
            mIfHomeShow = pieces[4] == "1";
            Log.Info("FirebaseConfigLeaderboard: " + BuiltInText);
            // Answerers run inside this try, so an exception in one is logged and skips the report
            // below.
            TournamentSwitch.Announce(mIfOpen);
            EventTrigger();
        }
        catch (Exception e)
        {
            Log.Error("FireBaseCofig/Parse/LeaderboardStr错误：请检查：" + BuiltInText + e.Message + e.StackTrace);
        }
    }

    /// <summary>
    /// Left empty so that the inherited remote read cannot run for this item.
    /// </summary>
    public override void RemoteConfig() { }

    public override void EventTrigger()
    {
        var store = UserFileData.GetInstance();
        // The saved id keeps the report to one per test id, however often the registry is rebuilt.
        if (store.GetIntForKey(GameDef.LEADERBOARD_ABTEST_NEW, -1) == TestID) return;
        store.SetIntForKey(GameDef.LEADERBOARD_ABTEST_NEW, TestID);
        SdkHooks.AbTestEvent(14, TestID);
    }
}
