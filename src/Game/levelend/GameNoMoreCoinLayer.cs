using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;

namespace Pondrel.Game.LevelEnd;

/// <summary>
/// Opened when the player leaves the shop: it offers nothing, closes at once and only tells the coin counters
/// to show their "+" again.
/// </summary>
[TemplateComponent]
public class GameNoMoreCoinLayer : BaseUIForm
{
    public const string NAME = "GameNoMoreCoinLayer";
    /// <summary>The index of the main page's own shop tab.</summary>
    public const int FromMainPage = 8;

    /// <summary>Who opened it: 8 the main page's tab change, otherwise the shop pop-up's own index.</summary>
    public int ShowIndex = -1;

    private bool _closed;

    /// <summary>
    /// Leaving the shop (the tab, or the borrowed shop with its index): this form opens unless a purchase was just
    /// made there, the shop was lent to the revive offer (10), or the player's test groups go without it.
    /// </summary>
    public static void OfferOnLeavingShop(int showIndex)
    {
        var sdk = MySdkTool.GetInstance();
        var model = GameGlobalDataModel.GetInstance();
        bool skip = (sdk != null && sdk.IfPurchaseInOtherPageShowVideo) || showIndex == MainPagePanelPopUp.FromRevive
            || model.CurGameTurntableTest == 3 || (model.SubscribeGroupTest == 2 && model.IsSubcribe);
        if (skip)
        {
            if (sdk != null) sdk.IfPurchaseInOtherPageShowVideo = false;
            return;
        }
        var form = UIManager.GetInstance().ShowUIForms(NAME, GameDef.UILAYER_PATH_LAYER_1)?.GetComponent<GameNoMoreCoinLayer>();
        if (form != null) form.ShowIndex = showIndex;
    }

    protected override void Awake()
    {
        CurrentUIType.UIForms_Type = UIFormType.PopUp;
        // Decided before the opener sets the index, so it follows the template's stored value.
        CurrentUIType.UIForms_ShowMode = ShowIndex is 0 or 1 or 5 ? UIFormShowMode.ReverseChange : UIFormShowMode.Normal;
        CurrentUIType.UIForm_LucencyType = UIFormLucenyType.Lucency;
        CurrentUIType.UI_IsCanBack = true;
    }

    protected override void Start() => Close();

    public override void BackMsg() => Close();

    private void Close()
    {
        // The back key may come in the same frame as the start: one "+" per opening.
        if (_closed) return;
        _closed = true;
        ApplicationFacade.Notify(ApplicationFacade.ShowCoinPlus);
        RemoveUIForm();
    }
}
