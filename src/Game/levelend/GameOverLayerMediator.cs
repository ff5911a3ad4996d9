using Pondrel.Engine;
using Pondrel.Game.Model;

namespace Pondrel.Game.LevelEnd;

/// <summary>Routes to the level-won form what happens around it: the bonus video, coin changes, a cloud restore, closed pop-ups, purchases, countdowns, a new day and the tournament.</summary>
public class GameOverLayerMediator : Mediator
{
    public const string NAME = "GameOverLayerMediator";

    public GameOverLayerMediator(GameOverLayer form) : base(NAME, form)
    {
        On(ApplicationFacade.ShowCoinPlus, form.ShowCoinPlus);
        On(ApplicationFacade.GameOverVideoSuc, form.VideoSuc);
        // Body 2: the form's own count-up shows the change.
        On(ApplicationFacade.CoinRefresh, (int how) => { if (how != 2) form.SetCoin(); });
        On(ApplicationFacade.CloudDataRefresh, () => form.HomeFunc(null));
        On(ApplicationFacade.OverMissionClose, () =>
        {
            form.RefreshMissionBar();
            form.OverPopLayerCheck();
        });
        // The bank's own notice reports it.
        On(ApplicationFacade.ShopPurchaseSuc, (int bought) => { if (bought != GameOverLayer.PigBankId) form.ShopPurchaseSuc(bought); });
        On(ApplicationFacade.ShopPigpackPurchaseSuc, () => form.ShopPurchaseSuc(GameOverLayer.PigBankId));
        On(ApplicationFacade.ShopPackCountdownOver, form.PackCountdownOver);
        On(ApplicationFacade.ShopPackCountdownPermanentOver, form.PackCountdownOver);
        On(ApplicationFacade.PigPackCountdownOver, (int id) =>
        {
            form.PackCountdownOver(id);
            form.CheckPigAndDaily();
        });
        On(ApplicationFacade.DailytaskNewday, form.CheckPigAndDaily);
        On(ApplicationFacade.RankRefresh, form.CheckRankItem);
    }
}
