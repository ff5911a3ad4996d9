using Pondrel.Game.Framework;

namespace Pondrel.Game.Model;

/// <summary>Adds a signed amount to the coins, never below 0, and asks for a cloud upload.</summary>
public sealed class CoinChangeCommand : SimpleCommand
{
    public override void Execute(INotification notification)
    {
        int n = notification.BodyAsInt();
        var store = UserFileData.GetInstance();
        store.SetIntForKey(GameDef.MYCOIN, Totals.Add(store.GetIntForKey(GameDef.MYCOIN, 0), n));
        ModelHooks.UploadCloudCopy();
    }
}
