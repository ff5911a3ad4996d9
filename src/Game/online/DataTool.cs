using Pondrel.Engine;
using Pondrel.Game.Events;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Online;

/// <summary>The tournament's local copies of the last reward and rank lists, and small reward and avatar helpers.</summary>
public static class DataTool
{
#pragma warning disable IDE1006 // the stored JSON keys
    public sealed class BackupRewardData { public RewardItem?[]? rewardItems; }
    public sealed class BackupRankData { public RankItem?[]? rankItems; }
#pragma warning restore IDE1006

    private static UserFileData Store => UserFileData.GetInstance();

    /// <summary>The raw stored reward backup.</summary>
    public static string RewardData
    {
        get => Store.GetStringForKey(TournamentDataModel.KeyRewardData, "");
        set => Store.SetStringForKey(TournamentDataModel.KeyRewardData, value);
    }

    /// <summary>Keeps the reward list; a missing or empty list keeps the previous backup.</summary>
    public static void RewardDataSerialize(RewardItem?[]? rows)
    {
        if (rows == null || rows.Length == 0) return;
        RewardData = TournamentJson.RewardBackup(rows);
    }

    /// <summary>Keeps the rank list; a missing or empty list keeps the previous backup.</summary>
    public static void RankDataSerialize(RankItem?[]? rows)
    {
        if (rows == null || rows.Length == 0) return;
        Store.SetStringForKey(TournamentDataModel.KeyRankData, TournamentJson.RankBackup(rows));
    }

    /// <summary>The backed-up reward rows; null when there is none or it does not read (logged).</summary>
    public static RewardItem?[]? GetRewardItemByFileData()
    {
        var text = RewardData;
        if (text.Length == 0) return null;
        var backup = TournamentJson.Read<BackupRewardData>(text);
        if (backup == null) Log.Error("DataTool: the tournament reward backup does not read; it is ignored.");
        return backup?.rewardItems;
    }

    /// <summary>The backed-up rank rows; null when there is none or it does not read.</summary>
    public static RankItem?[]? GetRankItemByFileData()
    {
        var text = Store.GetStringForKey(TournamentDataModel.KeyRankData, "");
        return text.Length == 0 ? null : TournamentJson.Read<BackupRankData>(text)?.rankItems;
    }

    /// <summary>How many of the four kinds a reward grants: one opens the single-reward pop-up, more the gift box.</summary>
    public static int GetPropTypeCount(RewardTypeCount? counts)
    {
        if (counts == null) return 0;
        int n = 0;
        foreach (var c in new[] { counts.Shuffle, counts.Back, counts.Hint, counts.Coin })
            if (c > 0) n++;
        return n;
    }

    /// <summary>The picture of an avatar: a built-in portrait for "1" to "10", else a friend's downloaded picture when ready.</summary>
    public static Sprite? GetHead(string? avatar)
    {
        if (string.IsNullOrEmpty(avatar)) return null;
        if (int.TryParse(avatar, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) && n is >= 1 and <= 10)
            return LeaderboardRun.GetInstance().GetSprite("portrait_" + n);
        return LeaderboardHead.Instance?.GetFacebookHeadImg(avatar);
    }
}
