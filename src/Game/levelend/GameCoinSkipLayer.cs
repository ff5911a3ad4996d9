using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;

namespace Pondrel.Game.LevelEnd;

/// <summary>Skips the current level for 100 coins, from a level's skip button (1) or from the loss screen (2).</summary>
[TemplateComponent]
public class GameCoinSkipLayer : BaseUIForm
{
    public const string NAME = "GameCoinSkipLayer";
    public const int SkipCost = 100;

    /// <summary>1 opened from a level's skip button, 2 from the loss screen; set by the opener.</summary>
    public int LocalIndex;

    private Vector2 _rootSc = Vector2.One;

    private static GameGlobalDataModel Model => GameGlobalDataModel.GetInstance();

    protected override void Awake()
    {
        CurrentUIType.UIForms_Type = UIFormType.PopUp;
        // Decided before the opener sets the origin, so it follows the template's stored value.
        CurrentUIType.UIForms_ShowMode = LocalIndex == 1 ? UIFormShowMode.ReverseChange : UIFormShowMode.Normal;
        // The dim mask, as under the revive offer: over a bright loss screen a light veil would not show.
        CurrentUIType.UIForm_LucencyType = UIFormLucenyType.ImPenetrable;
        CurrentUIType.UI_IsCanBack = true;
    }

    protected override void Start()
    {
        _rootSc = DialogPopUp.PreparePanel(Node);
        RigisterButtonObjectEvent(SceneHelper.FindTheChildNode(Node, "CloseBt"), _ => CancelFunc(), true, true, Vector2.Zero);
        RigisterButtonObjectEvent(SceneHelper.FindTheChildNode(Node, "NoBt"), _ => CancelFunc(), true, true, Vector2.Zero);
        RigisterButtonObjectEvent(SceneHelper.FindTheChildNode(Node, "YesBt"), _ => SkipFunc(), true, true, Vector2.Zero);
        var lang = LauguageMgr.GetInstance();
        DialogPopUp.SetText(Node, "Title", lang.GetUpperText("game_skip"));
        DialogPopUp.SetText(Node, "Tip", lang.ShowText("game_skip_tip"));
        DialogPopUp.SetText(Node, "NoStr", lang.GetUpperText("bt_no"));
        DialogPopUp.SetText(Node, "YesStr", lang.GetUpperText("bt_yes"));
        DialogPopUp.Enter(Node, _rootSc, ("YesBt", 0.15f), ("NoBt", 0.25f));
    }

    public override void BackMsg() => CancelFunc();

    public void CancelFunc()
    {
        var model = Model;
        if (!model.CanTouch) return;
        model.CanTouch = false;
        // The event board paused itself for the offer; from the loss screen there is nothing to resume.
        if (GameGlobalDataModel.GetInstance().InEventLevel && LocalIndex == 1) ApplicationFacade.Notify(ApplicationFacade.EventgamePause, false);
        OutAction();
    }

    public void SkipFunc()
    {
        var model = Model;
        if (!model.CanTouch) return;
        if (model.MyCoins < SkipCost)
        {
            MainPagePanelPopUp.OpenShop(LocalIndex == 1 ? 11 : 12);
            ApplicationFacade.Notify(ApplicationFacade.ShopScrolltoCoin);
            return;
        }
        ApplicationFacade.Notify(ApplicationFacade.CoinChange, -SkipCost);
        ApplicationFacade.Notify(ApplicationFacade.CoinRefresh);
        bool inEvent = GameGlobalDataModel.GetInstance().InEventLevel;
        if (inEvent) MySdkTool.MyTGAEventTrigger(8, EventGameDataModel.GetInstance().CurEventGameLevel);
        Notice skipped = LocalIndex == 1
            ? inEvent ? ApplicationFacade.EventgameSkiplevel : ApplicationFacade.GameplayCoinSkip
            : inEvent ? ApplicationFacade.EventgameFailSkip : ApplicationFacade.GamefailCoinSkip;
        ApplicationFacade.Notify(skipped);
        OutAction();
        model.CanTouch = false;
    }

    private void OutAction() => DialogPopUp.Exit(Node, () => { if (!IsDestroyed) RemoveUIForm(); });

    protected override void OnDestroy() => Model.CanTouch = true;
}
