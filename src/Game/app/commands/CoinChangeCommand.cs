namespace Pondrel.Game;

/// <summary>Adds a signed amount to the coins, never below 0, and asks for a cloud upload.</summary>
public sealed class CoinChangeCommand : SimpleCommand
{
    public override void Execute(INotification notification)
    {
        int n = notification.BodyAsInt();
        var store = UserFileData.GetInstance();
        long coins = (long)store.GetIntForKey(GameDef.MYCOIN, 0) + n;
        store.SetIntForKey(GameDef.MYCOIN, (int)Math.Clamp(coins, 0, int.MaxValue));
        CloudSyncManager.UploadData();
    }
}
