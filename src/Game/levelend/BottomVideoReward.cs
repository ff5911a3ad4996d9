using Pondrel.Engine;
using Pondrel.Game.Content;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.LevelEnd;

/// <summary>
/// The free gift of the play screen's video button: coins in tens and up to two boosters. The very first gift is
/// generous (50 to 150 coins and two boosters); later ones give 20 to 90 coins and none, one or two boosters.
/// </summary>
public static class BottomVideoReward
{
    public const int Hint = 1, Shuffle = 2, Undo = 3;

    /// <summary>One drawn gift: its coins and, in the order each kind was first drawn, the boosters of each kind.</summary>
    public sealed record Gift(int Coins, IReadOnlyList<(int Kind, int Count)> Boosters);

    /// <summary>
    /// Draws a gift with <paramref name="range"/> (min inclusive, max exclusive, as <see cref="GameRandom.Range"/>).
    /// <paramref name="first"/>: no gift was ever given.
    /// </summary>
    public static Gift Draw(bool first, Func<int, int, int> range)
    {
        int coins, boosters;
        if (first)
        {
            coins = 10 * range(5, 16);
            boosters = 2;
        }
        else
        {
            coins = 10 * range(2, 10);
            boosters = range(1, 10) switch { <= 3 => 0, <= 7 => 1, _ => 2 };
        }
        var drawn = new List<(int Kind, int Count)>();
        for (int i = 0; i < boosters; i++)
        {
            int kind = range(Hint, Undo + 1);
            int at = drawn.FindIndex(d => d.Kind == kind);
            if (at < 0) drawn.Add((kind, 1));
            else drawn[at] = (kind, drawn[at].Count + 1);
        }
        return new Gift(coins, drawn);
    }

    /// <summary>Draws the next gift and marks the first one as given (save key "id_64").</summary>
    public static Gift DrawNext(Func<int, int, int> range)
    {
        var store = UserFileData.GetInstance();
        bool first = !store.GetBoolForKey(GameDef.GAMEPLAYBOTTOMCOINVIDEO_FIRST, false);
        if (first) store.SetBoolForKey(GameDef.GAMEPLAYBOTTOMCOINVIDEO_FIRST, true);
        return Draw(first, range);
    }

    /// <summary>The notification that credits boosters of a kind won from the gift.</summary>
    public static Notice<int> BoosterNotification(int kind) => kind switch
    {
        Hint => ApplicationFacade.GamepropsHitChanceChangeBottomVideo,
        Shuffle => ApplicationFacade.GamepropsShuffleChanceChangeBottomVideo,
        _ => ApplicationFacade.GamepropsBackChanceChangeBottomVideo,
    };

    /// <summary>The reward form's node that shows a kind ("Hit", "Shu", "Back"); its label is that name and "Str".</summary>
    public static string BoosterNode(int kind) => kind switch { Hint => "Hit", Shuffle => "Shu", _ => "Back" };

    /// <summary>The daily video limit of the count-limited variant (remote group "C").</summary>
    public static long DailyLimit => GroupValue("C");

    /// <summary>The cool-down seconds of the cool-down variant (remote group "B").</summary>
    public static long CoolDownSeconds => GroupValue("B");

    private static long GroupValue(string letter) =>
        FirebaseConfigHelper.GetInstance().GetGamePlayBottomCoinVideoConfig()?.GroupInfo.GetValueOrDefault(letter) ?? 0;

    /// <summary>Videos counted so far (today, in the count-limited variant).</summary>
    public static int Count => GameGlobalDataModel.GetInstance().GamePlayBottomCoinVideoInfo?.Count ?? 0;

    /// <summary>The cool-down variant is resting after a video.</summary>
    public static bool CoolingDown => (GameGlobalDataModel.GetInstance().GamePlayBottomCoinVideoInfo?.TriggerTime ?? 0) != 0;

    /// <summary>The player's letter ("B" cool-down, "C" count-limited; others have no offer).</summary>
    public static string Letter => GameGlobalDataModel.GetInstance().CurGameBottomCoinVideotTest ?? "";
}
