/*
 * Parses the old test's ten "+" fields: a head, four group rows, three single numbers, a pair and
 * the coins. The registry passes in the local or saved text, the inherited RemoteConfig the remote
 * one. After a remote value, EventTrigger reports the test id held.
 */
using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Content;

/// <summary>Row 1: the old difficulty test. Nothing reads its numbers; only its test id is reported.</summary>
public sealed class FirebaseConfigItemLevelItem : FirebaseConfigItem
{
    /// <summary>
    /// The first index is the group row, the second the position within its piece.
    /// </summary>
    public int[,] BaseImgeCountRate = new int[4, 3];
    public float[,] PowerRate = new float[4, 3];
    public float[] FailPowerRate = new float[4];
    public int ReplayClearFail = 2;
    public int ResetPowerLevelFail = 3;
    public int ReduceImageCount = 1;
    public int FailSelectFirstRange = 5;
    public int FailSelectFirstRangeLevelCount = 5;
    public int StarCoins = 10;

    public override void ParseValue(string tmpStr)
    {
        try
        {
            var fields = Split(tmpStr, '+');
            if (fields.Length != 10) return;
            var (testId, overRide) = Head(fields[0]);
            if (TestID >= testId) return; // only a newer test replaces the value
            IfOverRide = overRide;
            TestID = testId;
            for (int g = 0; g < 4; g++)
            {
                var pieces = Split(fields[1 + g], '*');
                var counts = Split(pieces[0], '^');
                // A row "2^6^2*0^0^0*1" gives counts 2, 6, 2, rates 0, 0, 0 and a fail rate of 1.
                // A missing or malformed number throws, which ends the parse with the earlier rows
                // and the new test id already stored.
                for (int i = 0; i < 3; i++) BaseImgeCountRate[g, i] = StrictInt(counts[i]);
                var powers = Split(pieces[1], '^');
                for (int i = 0; i < 3; i++) PowerRate[g, i] = StrictFloat(powers[i]);
                FailPowerRate[g] = StrictFloat(pieces[2]);
            }
            // From here on a malformed number becomes 0 rather than keeping the field's initial
            // value.
            ReplayClearFail = LenientInt(fields[5]);
            ResetPowerLevelFail = LenientInt(fields[6]);
            ReduceImageCount = LenientInt(fields[7]);
            var range = Split(fields[8], '^');
            FailSelectFirstRange = LenientInt(range.Length > 0 ? range[0] : "");
            // A lone "7" gives a first range of 7 and a count of 0.
            FailSelectFirstRangeLevelCount = LenientInt(range.Length > 1 ? range[1] : "");
            StarCoins = LenientInt(fields[9]);
        }
        catch (Exception e)
        {
            Log.Error("FirebaseConfigItemLevelItem " + e.Message);
        }
    }

    public override void EventTrigger()
    {
        SdkHooks.AbTestEvent(1, TestID);
        SdkHooks.UserProfile(1, TestID);
    }
}
