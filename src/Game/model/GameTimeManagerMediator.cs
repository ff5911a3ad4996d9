namespace Pondrel.Game.Model;

/// <summary>Starts and stops the countdowns on their notifications.</summary>
public sealed class GameTimeManagerMediator : Mediator
{
    public const string NAME = "GameTimeManagerMediator";

    // No view component: the countdowns run on whichever scene holds the manager.
    public GameTimeManagerMediator(GameTimeManager manager) : base(NAME)
    {
        On(ApplicationFacade.ShopPackCountdown, manager.PackCountDownFunc);
        On(ApplicationFacade.ShopPackCountdownPermanent, manager.PackCountDownPermanentFunc);
        On(ApplicationFacade.PigpackCountdown, manager.PigPackCountDownFunc);
        On(ApplicationFacade.GameplayBottomCoinvideoCountdown, manager.GamePlayBottomCoinVideoFunc);
        On(ApplicationFacade.DailytaskCountdown, manager.DailyCountDownFunc);
        On(ApplicationFacade.TurntableCountdown, manager.TurntableCountDownFunc);
        On(ApplicationFacade.ShopPurchaseSuc, manager.PackPurchase);
        On(ApplicationFacade.CloudDataRefreshFirst, manager.StopAllCountdown);
    }
}
