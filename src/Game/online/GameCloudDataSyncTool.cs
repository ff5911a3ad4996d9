using Pondrel.Engine;

namespace Pondrel.Game;

/// <summary>Binds the cloud-save manager's callbacks to the cloud-save forms.</summary>
public sealed class GameCloudDataSyncTool : Component
{
    private static GameCloudDataSyncTool? _instance;

    /// <summary>The remote switch for cloud sync.</summary>
    public static bool RemoteCloudSyncOpen;

    public static GameCloudDataSyncTool GetInstance()
    {
        if (_instance == null || _instance.IsDestroyed || _instance.Node.Scene != Scene.Current)
        {
            var node = new Node("_GameCloudDataSyncTool");
            _instance = node.AddComponent<GameCloudDataSyncTool>();
        }
        return _instance;
    }

    /// <summary>The local switch of the cloud-save feature: always on.</summary>
    public static bool IfLocalOpen() => true;

    /// <summary>Cloud sync is switched on and nobody is signed in: the game may offer the sign-in form.</summary>
    public static bool IfOpenCloudSyn => RemoteCloudSyncOpen && CloudSyncManager.GetCurLoginType() == CSLoginType.None;
}
