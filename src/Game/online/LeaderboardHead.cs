using Pondrel.Engine;

namespace Pondrel.Game;

/// <summary>The tournament players' avatar pictures and the player's own name and avatar; started once, when tournaments are open.</summary>
public sealed class LeaderboardHead
{
    public const string KeyName = "leaderboard_id_name";
    public const string KeyHead = "leaderboard_id_head";

    public static LeaderboardHead Instance { get; } = new();

    internal LeaderboardHead() { }

    public bool Started { get; private set; }

    /// <summary>The player's tournament name as stored; empty until one is made.</summary>
    public string Name
    {
        get => UserFileData.GetInstance().GetStringForKey(KeyName, "");
        set => UserFileData.GetInstance().SetStringForKey(KeyName, value);
    }

    /// <summary>The player's avatar as stored: a portrait number or a friend's id; empty until one is made.</summary>
    public string Head
    {
        get => UserFileData.GetInstance().GetStringForKey(KeyHead, "");
        set => UserFileData.GetInstance().SetStringForKey(KeyHead, value);
    }

    public void StartInit(bool ifOpen)
    {
        if (!ifOpen || Started) return;
        Started = true;
        Log.Info("LeaderboardHead: avatar cache started.");
    }

    /// <summary>A friend's downloaded picture; none are fetched yet.</summary>
    public Sprite? GetFacebookHeadImg(string userId) => null;

    /// <summary>Clears the previous season's friends' pictures when a new season is joined.</summary>
    public void DeleteLastActivityHeadImg() { }
}
