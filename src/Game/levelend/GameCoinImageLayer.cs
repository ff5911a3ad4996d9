/*
 * Fills in the picture-specific parts of the coin unlock pop-up: its name, preview, font sizes and
 * the unlock itself. The base class runs the buttons, the coin check and the exit, and calls these
 * overrides from Start and BuyFunc.
 */
using Pondrel.Engine;
using Pondrel.Game.Content;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;

namespace Pondrel.Game.LevelEnd;

/// <summary>Buys a locked picture for coins; a subscription bought meanwhile closes it.</summary>
[TemplateComponent]
public class GameCoinImageLayer : CoinUnlockPopUp
{
    public const string NAME = GameDef.UILAYER_GAMECOINIMAGELAYER;

    protected override string TipKey => "image_unlock_tip";

    protected override void Awake()
    {
        // The base sets the pop-up type, mask and back-key behaviour, so this call must stay.
        base.Awake();
        ApplicationFacade.Current.RegisterMediator(new GameCoinImageLayerMediator(this));
    }

    /// <summary>
    /// Null when there is no ImagesUpdateTool; the base then logs a warning and leaves the title as
    /// it is.
    /// </summary>
    protected override string? ItemName() => ImagesUpdateTool.GetInstance()?.GetImageName(UnlockIndex, ABIndex);

    protected override void ApplyFontSizes(GameLauguage language)
    {
        // Languages not listed keep the template's sizes.
        switch (language)
        {
            case GameLauguage.PT: Resize("Title", 80); break;
            case GameLauguage.ES: Resize("Title", 70); break;
            case GameLauguage.ZH: Resize("Tip", 43); break;
        }
    }

    protected override void PrepareItem()
    {
        SceneHelper.FindTheChildNode(Node, "SubscribeItem")?.SetActive(false);
        RewardPopUp.ShowPicture(Node, "Icon", RewardPopUp.PictureIcon(UnlockIndex, ABIndex), $"picture set {UnlockIndex}");
    }

    /// <summary>Charged first, then unlocked.</summary>
    protected override void Unlock()
    {
        // BuyFunc gets here once per form, with the exit already started and the coins checked.
        MySdkTool.MyTGAEventTrigger(5, UnlockIndex);
        Charge();
        ApplicationFacade.Notify(ApplicationFacade.ImageUnlock, UnlockIndex);
    }

    protected override void OnDestroy() => FormMediators.RemoveMediatorOf(this, GameCoinImageLayerMediator.NAME);
}
