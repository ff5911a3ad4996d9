/*
 * Holds the main game's difficulty by level and lets a remote selector, not a remote table, choose
 * it. Local text goes through LevelRangeValue into the ranges and adjustments that the look-ups
 * read. RemoteConfig then either parses the built-in table or changes only the test id, and
 * EventTrigger saves and reports that id when it differs from the saved one.
 */
using Pondrel.Engine;
using Pondrel.Game.EventGames;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Content;

/// <summary>Row 3: the main game's difficulty by level range, chosen remotely by the selector "difficulty_3".</summary>
public sealed class FirebaseConfigGameDiffByLevel : FirebaseConfigItem
{
    /// <summary>The level table applied when the selector holds 2.</summary>
    public const string BuiltInLevelTable =
        "14^0+5+1^1^50*2^6^2*0^0^0^1*2^1^2^3^5+2^51^216*2^6^2*0^0^0^1*2^2^2^3^5+3^217^432*2^6^2*0^0^0^1*2^2^2^3^5+4^433^648*2^5^3*0^0^0^1*2^2^2^3^5+5^649^-1*2^4^4*0^0^0^1*2^2^2^3^5+10";

    public sealed class LevelConfigInfo : LevelRangeConfig { }

    public int StarCoins = 10;
    public Dictionary<int, LevelConfigInfo> _levelRange = new();
    public List<int[]> mDifficultyInfoList = new();

    public override void ParseValue(string tmpStr)
    {
        try { LevelRangeValue.Parse(tmpStr, ref TestID, ref IfOverRide, ref StarCoins, _levelRange, mDifficultyInfoList); }
        catch (Exception e) { Log.Error($"FirebaseConfigGameDiffByLevel: value '{tmpStr}' not applied in full ({e.Message})."); }
    }

    public override void RemoteConfig()
    {
        if (State == FirebaseConfigState.LocalDef || _ifRemoteSuc || FirebaseKey == "LevelTest") return;
        int locked = UserFileData.GetInstance().GetIntForKey(GameDef.DIFF_TEST_GROUP, 0);
        // A saved group from 9 to 12 stays as it is: no selector is read and nothing is reported.
        if (locked is >= 9 and <= 12) return;
        var selector = QVSDK.getFireBaseCfgString("difficulty_3") ?? "";
        Log.Info("firebase confingStr " + selector);
        // Here, as with id 13 below, the ranges already parsed stay and _ifRemoteSuc stays false,
        // so a later pass asks again.
        if (string.IsNullOrEmpty(selector)) TestID = 0;
        else if (selector.Trim() == "2")
        {
            // The head 14^0 gives test id 14 with the flag off. Level 100 then falls in the second
            // row, 51 to 216; the text ends at the coins, 10, so there are no adjustments.
            ParseValue(BuiltInLevelTable);
            if (IfOverRide == 1)
            {
                IfOverRide = 0;
                // The restore step parses what is saved, so the table itself is kept, not the selector.
                UserFileData.GetInstance().SetStringForKey(FirebaseKey, BuiltInLevelTable);
            }
            _ifRemoteSuc = true;
        }
        else TestID = 13;
        EventTrigger();
    }

    public override void EventTrigger()
    {
        var store = UserFileData.GetInstance();
        // The default of -1 lets test id 0 be saved and reported when nothing is stored yet.
        if (store.GetIntForKey(GameDef.DIFF_TEST_GROUP, -1) == TestID) return;
        store.SetIntForKey(GameDef.DIFF_TEST_GROUP, TestID);
        SdkHooks.AbTestEvent(6, TestID);
        SdkHooks.UserProfile(6, TestID);
    }

    public LevelConfigInfo? GetConfig(int level) => LevelRangeValue.Lookup(_levelRange, level);
    public override int GetDifficultyAdjustValue(int level) => LevelRangeValue.Adjustment(mDifficultyInfoList, level);
}
