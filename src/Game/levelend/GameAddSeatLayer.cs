/*
 * Offers an extra seat and carries out the purchase through notifications. Start reads the save
 * key to decide between the free and the paid face, and that choice then steers the labels, the
 * tutorial lock and the charge. Taking the seat removes the form first, then charges, announces
 * the seat to the level or the event board, and finally marks the free use as spent. Closing and
 * adding both do nothing while the model's CanTouch is false. The mediator registered in Awake is
 * removed in OnDestroy.
 */
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;

namespace Pondrel.Game.LevelEnd;

/// <summary>
/// One extra place in the tile bar (or an event board's tray) for 100 coins; the first one ever is free, and on
/// main level 8 that free one is the tutorial's: no close button, a pointing hand.
/// </summary>
[TemplateComponent]
public class GameAddSeatLayer : BaseUIForm
{
    public const string NAME = "GameAddSeatLayer";
    /// <summary>
    /// Used for the check and the charge; no label is written from it here.
    /// </summary>
    public const int SeatCost = 100;
    /// <summary>Save key: the extra slot has been used at least once.</summary>
    public const string UsedKey = "id_48";
    public const int TutorialLevel = 8;
    public const int ShopIndex = 1;

    /// <summary>This use is the free first one.</summary>
    public bool IfFree;

    private Node? _helpHand;
    private Vector2 _rootSc = Vector2.One;
    /// <summary>
    /// Passed to the entrance; only the tutorial turns it off.
    /// </summary>
    private bool _fadeIn = true;

    private static GameGlobalDataModel Model => GameGlobalDataModel.GetInstance();
    /// <summary>
    /// Rests on IfFree, which Start sets. Level 8 with the free seat already used is an ordinary
    /// paid offer.
    /// </summary>
    private bool IsTutorial => Model.CurLevel == TutorialLevel && IfFree;

    protected override void Awake()
    {
        CurrentUIType.UIForms_Type = UIFormType.PopUp;
        CurrentUIType.UIForms_ShowMode = UIFormShowMode.ReverseChange;
        // The dim mask, as under the revive offer: over a bright loss screen a light veil would not show.
        CurrentUIType.UIForm_LucencyType = UIFormLucenyType.ImPenetrable;
        CurrentUIType.UI_IsCanBack = true;
        ApplicationFacade.Current.RegisterMediator(new GameAddSeatLayerMediator(this));
    }

    protected override void Start()
    {
        _rootSc = DialogPopUp.PreparePanel(Node);
        // A missing key reads as false, so a new player gets the free seat. This overwrites
        // whatever the opener put in IfFree.
        IfFree = !UserFileData.GetInstance().GetBoolForKey(UsedKey, false);
        SceneHelper.FindTheChildNode(Node, "SubscribeItem")?.SetActive(false);
        RigisterButtonObjectEvent(SceneHelper.FindTheChildNode(Node, "AddSeatBt"), _ => AddFunc(), true, true, Vector2.Zero);
        RigisterButtonObjectEvent(SceneHelper.FindTheChildNode(Node, "CloseBt"), _ => CloseFunc(), true, true, Vector2.Zero);
        _helpHand = SceneHelper.FindTheChildNode(Node, "HelpHand");
        if (IsTutorial)
        {
            SceneHelper.FindTheChildNode(Node, "CloseBt")?.SetActive(false);
            // Has to be set before EnterAction at the end of Start, which reads it.
            _fadeIn = false;
            _helpHand?.SetActive(true);
        }
        else _helpHand?.SetActive(false);

        var lang = LauguageMgr.GetInstance();
        DialogPopUp.SetText(Node, "Title", lang.GetUpperText("addseat_title"));
        DialogPopUp.SetText(Node, "Tip", lang.ShowText("addseat_des"));
        var add = SceneHelper.FindTheChildNode(Node, "AddStr");
        var sub = SceneHelper.FindTheChildNode(Node, "SubStr");
        var coin = SceneHelper.FindTheChildNode(Node, "Coin");
        // Free shows the "AddStr" caption, paid shows the "Coin" node; "SubStr" is hidden either
        // way.
        if (IfFree)
        {
            add?.SetActive(true);
            DialogPopUp.SetText(Node, "AddStr", lang.GetUpperText("addseat_free"));
            sub?.SetActive(false);
            coin?.SetActive(false);
        }
        else
        {
            add?.SetActive(false);
            sub?.SetActive(false);
            coin?.SetActive(true);
        }
        EnterAction();
    }

    private void EnterAction() => DialogPopUp.EnterFadingIn(Node, _rootSc, _fadeIn, "AddSeatBt");

    public override void BackMsg()
    {
        // The tutorial's free slot must be taken.
        if (IsTutorial) return;
        CloseFunc();
    }

    /// <summary>
    /// Does not look at IsTutorial: the tutorial is held open by the hidden close button and by
    /// BackMsg, so the mediator can still close it after a subscription purchase.
    /// </summary>
    public void CloseFunc()
    {
        if (!Model.CanTouch) return;
        // An event board is told that the offer is over before the form goes.
        if (GameGlobalDataModel.GetInstance().InEventLevel) ApplicationFacade.Notify(ApplicationFacade.SelectviewChangeextraseat, false);
        RemoveUIForm();
    }

    public void AddFunc()
    {
        var model = Model;
        if (!model.CanTouch) return;
        bool free = IfFree;
        // With 99 coins the shop opens and this form stays, with nothing charged or saved; exactly
        // 100 is enough.
        if (!free && model.MyCoins < SeatCost)
        {
            MainPagePanelPopUp.OpenShop(ShopIndex);
            return;
        }
        bool inEvent = GameGlobalDataModel.GetInstance().InEventLevel;
        if (inEvent) ApplicationFacade.Notify(ApplicationFacade.SelectviewChangeextraseat, false);
        RemoveUIForm();
        if (!free) ApplicationFacade.Notify(ApplicationFacade.CoinChange, -SeatCost);
        // Sent for the free seat too, though no coins changed.
        ApplicationFacade.Notify(ApplicationFacade.CoinRefresh);
        if (inEvent) ApplicationFacade.Notify(ApplicationFacade.SelectviewAddingseat, false);
        else ApplicationFacade.Notify(ApplicationFacade.GamePlayAddseat);
        MySdkTool.MyTGAEventTrigger(41, model.CurLevel);
        MySdkTool.MyTGAEventTrigger(34, 5);
        var store = UserFileData.GetInstance();
        // Written only once a seat was taken, so closing the offer keeps the free one for later.
        // Main levels and event boards share the key.
        if (!store.GetBoolForKey(UsedKey, false)) store.SetBoolForKey(UsedKey, true);
    }

    protected override void OnDestroy() => FormMediators.RemoveMediatorOf(this, GameAddSeatLayerMediator.NAME);
}
