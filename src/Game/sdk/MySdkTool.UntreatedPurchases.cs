namespace Pondrel.Game;

public sealed partial class MySdkTool
{
    /// <summary>Purchases paid for but not granted before the game last closed, settled once loading has ended.</summary>
    public static void CheckUntreatedPurchaseSucKey()
    {
        foreach (int id in GameGlobalDataModel.GetInstance().GetUntreatedPurchaseSucKey())
        {
            switch (id)
            {
                case 12:
                    ApplicationFacade.GetInstance()?.SendNotification(ApplicationFacade.CMD_MAIN_POP_CHECK_TRIGGER, 12, "Turntable");
                    break;
                case 16:
                    GameGiftbagRun.mInstance?.GiftBagPurchaseSuc(16);
                    break;
            }
        }
        UntreatedPurchases.Clear();
    }

    /// <summary>Purchases of this session that are not granted yet.</summary>
    public static readonly List<int> UntreatedPurchases = new();
}
