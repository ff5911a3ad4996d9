/*
 * Reads the bottom coin video's group and three numbers from a text of five "+" fields: head,
 * group name, then one piece each for A, B and C. The same ParseValue serves the local, the saved
 * and the remote text.
 */
using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Content;

/// <summary>Row 2: the in-game bottom coin video's group and timings ("B": waiting seconds, "C": most views).</summary>
public sealed class FirebaseConfigGamePlayBottomVideo : FirebaseConfigItem
{
    public string CurVideotTest = "";
    public Dictionary<string, long> GroupInfo = new();

    public override void ParseValue(string tmpStr)
    {
        try
        {
            var fields = Split(tmpStr, '+');
            if (fields.Length != 5) return;
            var (testId, overRide) = Head(fields[0]);
            // Only a higher test id replaces the values, so repeating a text changes nothing.
            if (TestID >= testId) return;
            IfOverRide = overRide;
            TestID = testId;
            // "R" stands for the group already saved on the device, empty if none is.
            CurVideotTest = fields[1] == "R"
                ? UserFileData.GetInstance().GetStringForKey(GameDef.GAMEPLAYBOTTOMVIDEO, "")
                : fields[1];
            GroupInfo.Clear();
            string[] groups = { "A", "B", "C" };
            for (int i = 0; i < 3; i++)
            {
                var nums = Split(fields[2 + i], '^');
                // The second number of the piece counts: "1^30" gives 30.
                GroupInfo[groups[i]] = StrictLong(nums[1]);
            }
        }
        catch (Exception e)
        {
            Log.Error("FirebaseConfigGamePlayBottomVideo " + e.Message);
        }
    }
}
