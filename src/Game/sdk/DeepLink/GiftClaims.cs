using Pondrel.Game.Framework;

namespace Pondrel.Game.Sdk;

/// <summary>
/// Where a claimed gift (a link's or a code's) is remembered: true under "gift_" and its id in the save, so an id
/// from outside can never name one of the game's own keys ("id_5" holds the coins).
/// </summary>
public static class GiftClaims
{
    public const string KeyPrefix = "gift_";
    public const int MaxIdLength = 64;

    public static string Key(string id) => KeyPrefix + id;

    /// <summary>Letters, digits, ".", "_" and "-", 1 to 64 of them.</summary>
    public static bool IsValidId(string? id) =>
        !string.IsNullOrEmpty(id) && id.Length <= MaxIdLength && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-');

    /// <summary>
    /// Claimed here before. Earlier versions kept the record under the bare id; such a record still counts for ids
    /// without "_", as every link id is, while the game's own keys all have one.
    /// </summary>
    public static bool IsClaimed(string id)
    {
        var store = UserFileData.GetInstance();
        return store.GetBoolForKey(Key(id), false) || (!id.Contains('_') && store.GetBoolForKey(id, false));
    }

    public static void Record(string id) => UserFileData.GetInstance().SetBoolForKey(Key(id), true);
}
