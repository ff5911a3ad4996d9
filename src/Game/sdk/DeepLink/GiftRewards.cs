using System.Globalization;
using Pondrel.Game.Content;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Sdk;

/// <summary>
/// The reward pairs a gift link or a gift code carries ("1" coins, "2" hints, "3" shuffles, "4" undos, "5" a
/// picture, "6" a theme; other keys are passed over). They come from outside, so the whole gift is checked before
/// anything of it is granted: each amount a whole number from 1 to its cap, each picture or theme one the game knows.
/// </summary>
public static class GiftRewards
{
    public const int MaxCoins = 100_000;
    public const int MaxBoosters = 100;

    public static RewardType? KindOf(string key) => key switch
    {
        "1" => RewardType.Coin,
        "2" => RewardType.Hint,
        "3" => RewardType.Shuffle,
        "4" => RewardType.Back,
        "5" => RewardType.Atlas,
        "6" => RewardType.ThemeItem,
        _ => null,
    };

    /// <summary>A value as the gift writes it: decimal digits only, no sign.</summary>
    public static bool TryAmount(string value, out int amount) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out amount);

    /// <summary>Whether every reward pair can be granted as it stands; otherwise why not.</summary>
    public static bool Check(IEnumerable<(string Key, string Value)> pairs, out string why)
    {
        foreach (var (key, value) in pairs)
        {
            if (KindOf(key) is not { } kind) continue;
            if (!TryAmount(value, out int v) || v <= 0)
            {
                why = $"reward {key} has the value '{value}', not a whole number above 0";
                return false;
            }
            why = kind switch
            {
                RewardType.Coin when v > MaxCoins => $"{v} coins are more than a gift gives ({MaxCoins})",
                RewardType.Hint or RewardType.Shuffle or RewardType.Back when v > MaxBoosters => $"{v} boosters are more than a gift gives ({MaxBoosters})",
                RewardType.Atlas when !PictureExists(v / 100, v % 100) => $"there is no picture set {v / 100} (icon pack {v % 100})",
                RewardType.ThemeItem when !ThemeExists(v / 100, v % 100) => $"there is no theme {v / 100} (icon pack {v % 100})",
                _ => "",
            };
            if (why.Length > 0) return false;
        }
        why = "";
        return true;
    }

    private static bool PictureExists(int id, int abIndex) =>
        id > 0 && ImagesUpdateTool.GetInstance() is { } tool && tool.GetImageName(id, abIndex).Length > 0;

    private static bool ThemeExists(int id, int abIndex) =>
        id > 0 && BackgroundUpdateTool.GetInstance() is { } tool && tool.GetBackgroundName(abIndex, id).Length > 0;
}
