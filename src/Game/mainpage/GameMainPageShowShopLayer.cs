using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.LevelEnd;
using Pondrel.Game.Model;
using Pondrel.Game.Shop;

namespace Pondrel.Game.MainPage;

/// <summary>
/// Shows the main page's shop tab over another screen. <see cref="MainPagePanelPopUp.ShowIndex"/>: 0 the level-won
/// forms, 1 the extra-slot offer, 2 hint, 3 shuffle, 4 undo without coins, 5 the loss screen, 7 a coin unlock,
/// 9 the collection tab, 10 the revive offer, 11 and 12 the coin-skip form.
/// </summary>
[TemplateComponent]
public sealed class GameMainPageShowShopLayer : MainPagePanelPopUp
{
    private static GameGlobalDataModel Model => GameGlobalDataModel.GetInstance();

    private const string SettingsButton = "SetBt";

    protected override int PanelIndex => GameLayerHelper.ShopIndex;

    protected override void BeforeLending() => HideBanner();

    protected override void AfterLending(Node? panel)
    {
        // The lent shop has the bar's back button in place of the settings.
        SettingsOf(panel)?.SetActive(false);
        // The panel last counted the coins on the main page; a won level has paid since.
        panel?.GetComponent<GameShopLayer>()?.SetCoin(Model.MyCoins);
        if (SceneHelper.FindTheChildNode(Node, "BackBt") is { } back) back.LocalPosition = new System.Numerics.Vector2(0, BottomHeight / 2 - 5);
        if (ShowIndex is 1 or 7 or 11 or 12) ApplicationFacade.Notify(ApplicationFacade.ShopNomorecoinstip);
        else if (ShowIndex is 2 or 3 or 4) ApplicationFacade.Notify(ApplicationFacade.ShopScrolltoBooster);
    }

    protected override void OnBack()
    {
        var panel = Panel;
        HandBack();
        RemoveUIForm();
        SettingsOf(panel)?.SetActive(true);
        GameNoMoreCoinLayer.OfferOnLeavingShop(ShowIndex);
        if (ShowIndex == FromRevive) ApplicationFacade.Notify(ApplicationFacade.GameReviveCountdownContinue);
        else if (ShowIndex is 2 or 3 or 4 && Model.CurGameIndex == 2) ApplicationFacade.Notify(ApplicationFacade.EventgamePause, false);
        if (ShowIndex is not (0 or 6 or 7 or 9)) ShowLevelBanner();
    }

    private static Node? SettingsOf(Node? panel) => panel == null ? null : SceneHelper.FindTheChildNode(panel, SettingsButton);
}
