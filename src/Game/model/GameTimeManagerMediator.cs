namespace Pondrel.Game.Model;

/// <summary>Starts and stops the countdowns on their notifications.</summary>
public sealed class GameTimeManagerMediator : Mediator
{
    public const string NAME = "GameTimeManagerMediator";
    private readonly GameTimeManager _gameTimeManager;

    public GameTimeManagerMediator(GameTimeManager manager) : base(NAME, manager.Node) { _gameTimeManager = manager; }

    public override IList<string> ListNotificationInterests() => new[]
    {
        ApplicationFacade.CMD_SHOP_PACK_COUNTDOWN,
        ApplicationFacade.CMD_SHOP_PACK_COUNTDOWN_PERMANENT,
        ApplicationFacade.CMD_PIGPACK_COUNTDOWN,
        ApplicationFacade.CMD_GAMEPLAY_BOTTOM_COINVIDEO_COUNTDOWN,
        ApplicationFacade.CMD_DAILYTASK_COUNTDOWN,
        ApplicationFacade.CMD_TURNTABLE_COUNTDOWN,
        ApplicationFacade.CMD_SHOP_PURCHASE_SUC,
        ApplicationFacade.CMD_CLOUD_DATA_REFRESH_FIRST,
    };

    public override void HandleNotification(INotification n)
    {
        int id = n.BodyAsInt();
        switch (n.Name)
        {
            case ApplicationFacade.CMD_SHOP_PACK_COUNTDOWN: _gameTimeManager.PackCountDownFunc(id); break;
            case ApplicationFacade.CMD_SHOP_PACK_COUNTDOWN_PERMANENT: _gameTimeManager.PackCountDownPermanentFunc(id); break;
            case ApplicationFacade.CMD_PIGPACK_COUNTDOWN: _gameTimeManager.PigPackCountDownFunc(id); break;
            case ApplicationFacade.CMD_GAMEPLAY_BOTTOM_COINVIDEO_COUNTDOWN: _gameTimeManager.GamePlayBottomCoinVideoFunc(id); break;
            case ApplicationFacade.CMD_DAILYTASK_COUNTDOWN: _gameTimeManager.DailyCountDownFunc(id); break;
            case ApplicationFacade.CMD_TURNTABLE_COUNTDOWN: _gameTimeManager.TurntableCountDownFunc(id); break;
            case ApplicationFacade.CMD_SHOP_PURCHASE_SUC: _gameTimeManager.PackPurchase(id); break;
            case ApplicationFacade.CMD_CLOUD_DATA_REFRESH_FIRST: _gameTimeManager.StopAllCountdown(); break;
        }
    }
}
