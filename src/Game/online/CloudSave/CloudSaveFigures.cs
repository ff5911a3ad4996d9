using System.Globalization;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.Online;

/// <summary>The figures of one copy of the save as the choice forms show them in a group of labels.</summary>
public readonly record struct CloudSaveFigures(int Coins, int Level, int Stars, int Themes, int Pictures, string Date)
{
    public static CloudSaveFigures Of(CS_MyData data) =>
        new(data.coins, data.level, data.starCount, data.unlockThemeCount, data.unlockCount, data.GetTimeTxt());

    /// <summary>The player's own save as it stands, dated today.</summary>
    public static CloudSaveFigures Local()
    {
        var m = GameGlobalDataModel.GetInstance();
        var today = GameClock.LocalNow;
        return new(m.MyCoins, m.CurLevel, m.StarCount, m.GetUnlockTheme().Count, m.GetUnlockImageAsset().Count,
            today.ToString("yyyy.MM.dd", CultureInfo.InvariantCulture));
    }

    /// <summary>Writes the figures into the group's labels "Coins", "Level", "Star", "Theme", "ImageCount".</summary>
    public void Show(Node? group)
    {
        if (group == null) return;
        Set(group, "Coins", Coins);
        Set(group, "Level", Level);
        Set(group, "Star", Stars);
        Set(group, "Theme", Themes);
        Set(group, "ImageCount", Pictures);
    }

    /// <summary>The group's "Time": the label's text, a line break and the date.</summary>
    public void ShowTime(Node? group, string? label)
    {
        if (group == null) return;
        if (SceneHelper.FindTheChildNode(group, "Time")?.GetComponent<Text>() is { } time) time.Value = (label ?? "") + "\n" + Date;
    }

    private static void Set(Node group, string name, int value)
    {
        if (SceneHelper.FindTheChildNode(group, name)?.GetComponent<Text>() is { } t) t.Value = value.ToString(CultureInfo.InvariantCulture);
    }
}
