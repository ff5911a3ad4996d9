/*
 * Holds the event games' difficulty by level, taken from a text that LevelRangeValue parses into
 * ranges and adjustments. The registry parses the table's value first; the inherited RemoteConfig
 * may then parse a remote one and call EventTrigger. The look-ups read whatever the last applied
 * parse left.
 */
using Pondrel.Engine;
using Pondrel.Game.EventGames;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Content;

/// <summary>Row 4: the event games' difficulty by level range.</summary>
public sealed class FirebaseConfigEventGameDiffByLevel : FirebaseConfigItem
{
    public sealed class LevelConfigInfo : LevelRangeConfig { }

    public int StarCoins = 10;
    public Dictionary<int, LevelConfigInfo> _levelRange = new();
    public List<int[]> mDifficultyInfoList = new();

    public override void ParseValue(string tmpStr)
    {
        try { LevelRangeValue.Parse(tmpStr, ref TestID, ref IfOverRide, ref StarCoins, _levelRange, mDifficultyInfoList); }
        catch (Exception e) { Log.Error($"FirebaseConfigEventGameDiffByLevel: value '{tmpStr}' not applied in full ({e.Message})."); }
    }

    public override void EventTrigger()
    {
        var store = UserFileData.GetInstance();
        // The group is saved under the same key as the main game's item. With nothing saved, a
        // test id of 0 counts as known and goes unreported.
        if (store.GetIntForKey(GameDef.DIFF_TEST_GROUP, 0) == TestID) return;
        store.SetIntForKey(GameDef.DIFF_TEST_GROUP, TestID);
        SdkHooks.AbTestEvent(13, TestID);
        SdkHooks.UserProfile(13, TestID);
    }

    public LevelConfigInfo? GetConfig(int level) => LevelRangeValue.Lookup(_levelRange, level);
    public override int GetDifficultyAdjustValue(int level) => LevelRangeValue.Adjustment(mDifficultyInfoList, level);
}
