using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Popups;
using Pondrel.Game.Sdk;

namespace Pondrel.Game.Shop;

/// <summary>
/// The subscription offer: the weekly, monthly and yearly products with their prices and price lines, the
/// subscriber's privileges, the subscribe button and the links to the privacy policy and the terms. Opening it
/// restarts the visit cycle of the automatic offer. A bought subscription is granted for the term of the product
/// the store reports (a restored result extends nothing), and the subscriber's daily coins follow the close.
/// </summary>
[TemplateComponent]
public sealed class GameSubscribeLayer : BaseUIForm
{
    public const string NAME = "GameSubscribeLayer";
    public const float ChosenBadgeAlpha = 0.54509807f;
    public const int VideoTileRow = 4;
    public const float VideoTileTextRise = 17;
    public const string VideoTileNote = "Video-based tiles: Tiles that can be unlocked by watching videos.";

    public static readonly string[] PrivilegeKeys = { "sub_noad", "sub_viptile", "sub_dailycoin", "sub_unlockad", "sub_onsale", "sub_freegrid" };
    private static readonly string[] ButtonNames = { nameof(SubscribeType.Weekly), nameof(SubscribeType.Monthly), nameof(SubscribeType.Yearly) };
    private static readonly string[] NameKeys = { "sub_weekly", "sub_monthly", "sub_yearly" };

    /// <summary>The chosen product: 0 weekly, 1 monthly, 2 yearly; -1 before the first choice.</summary>
    public int curSelectIndex = -1;
    [TemplateIgnore] public Node[] GroupGO = Array.Empty<Node>();
    [TemplateIgnore] public Node?[] buttons = new Node?[3];
    public bool hasBuySuc;
    /// <summary>Shop rows 13, 14 and 15, so that the index equals <see cref="curSelectIndex"/>.</summary>
    [TemplateIgnore] public List<ShopItemInfo?> ShopPackStateList = new();
    /// <summary>Set by the opener; run when the player closes the offer.</summary>
    [TemplateIgnore] public Action? CloseBackFunc;
    /// <summary>Set by the opener (its coin counter): hidden by the daily coins that follow a purchase.</summary>
    [TemplateIgnore] public Node? HideObject;

    private bool _closed;
    private bool _tookTouch;

    private static GameSubscribeDataModel Subscription => GameSubscribeDataModel.GetInstance();

    /// <summary>Opens the offer with the opener's coin counter; null (logged) when it cannot open.</summary>
    public static GameSubscribeLayer? Open(Node? hideObject, Action? closeBack = null)
    {
        var layer = UIManager.GetInstance().ShowUIForms(NAME, GameDef.UILAYER_PATH_LAYER_1)?.GetComponent<GameSubscribeLayer>();
        if (layer == null)
        {
            Log.Warn($"{NAME}: the subscription offer did not open.");
            return null;
        }
        layer.HideObject = hideObject;
        layer.CloseBackFunc = closeBack;
        return layer;
    }

    protected override void Awake()
    {
        ShopPackStateList = ShopScrollView.SubscriptionRows.Select(ShopScrollView.CatalogueItem).ToList();
        CurrentUIType.UIForms_Type = UIFormType.PopUp;
        CurrentUIType.UIForms_ShowMode = UIFormShowMode.Normal;
        CurrentUIType.UI_IsCanBack = true;
        var facade = ApplicationFacade.Current;
        facade.RemoveMediator(GameSubscribeLayerMediator.NAME);
        facade.RegisterMediator(new GameSubscribeLayerMediator(this));
    }

    protected override void Start()
    {
        for (int i = 0; i < ButtonNames.Length; i++)
        {
            int index = i;
            buttons[i] = SceneHelper.FindTheChildNode(Node, ButtonNames[i]);
            RigisterButtonObjectEvent(buttons[i], _ => SelectType(index), false, false, Vector2.Zero);
        }
        var group = SceneHelper.FindTheChildNode(Node, "Group");
        int rows = group?.Children.Count ?? 0;
        GroupGO = Enumerable.Range(1, rows).Select(i => SceneHelper.FindTheChildNode(group!, "Privilege" + i)).OfType<Node>().ToArray();
        RigisterButtonObjectEvent(SceneHelper.FindTheChildNode(Node, "SubscribeBtn"), _ => SubscribeFunc(), true, true, Vector2.Zero);
        RigisterButtonObjectEvent(SceneHelper.FindTheChildNode(Node, "Privacy"), _ => PrivacyFunc(), true, true, Vector2.Zero);
        RigisterButtonObjectEvent(SceneHelper.FindTheChildNode(Node, "Terms"), _ => TermsFunc(), true, true, Vector2.Zero);
        RigisterButtonObjectEvent(SceneHelper.FindTheChildNode(Node, "CloseBt"), _ => CloseClick(), true, true, Vector2.Zero);

        SetMultipleLanguage();
        SelectType(0);
        var rootSc = DialogPopUp.PreparePanel(Node);
        DialogPopUp.Enter(Node, rootSc, ("SubscribeBtn", 0.15f));
        RewardPopUp.RotateLights(Node);

        var subscription = Subscription;
        subscription.OpenTime = GameSubscribeDataModel.GetDateStr(GameClock.LocalNow);
        subscription.GameEnterTime = 0;
        subscription.SaveData();
    }

    protected override void OnDestroy()
    {
        FormMediators.RemoveMediatorOf(this, GameSubscribeLayerMediator.NAME);
        if (_tookTouch) GameGlobalDataModel.GetInstance().CanTouch = true;
    }

    /// <summary>Back is taken and does nothing: the offer closes only by its button or a purchase.</summary>
    public override void BackMsg() { }

    // ---------- texts ----------

    public void SetMultipleLanguage()
    {
        var lang = LauguageMgr.GetInstance();
        for (int i = 0; i < GroupGO.Length && i < PrivilegeKeys.Length; i++)
        {
            var text = GroupGO[i].GetComponentInChildren<Text>(true);
            if (text != null) text.Value = lang.ShowText(PrivilegeKeys[i]) ?? text.Value;
            if (i + 1 == VideoTileRow && GameGlobalDataModel.GetInstance().CurLanguage == GameLauguage.EN && text != null)
            {
                text.Node.LocalPosition += new Vector2(0, VideoTileTextRise);
                if (SceneHelper.FindTheChildNode(GroupGO[i], "Str1") is { } more)
                {
                    more.SetActive(true);
                    if (more.GetComponent<Text>() is { } note) note.Value = VideoTileNote;
                }
            }
        }

        var subscription = Subscription;
        for (int i = 0; i < buttons.Length; i++)
        {
            if (buttons[i] is not { } button) continue;
            DialogPopUp.SetText(button, "Tip1", lang.ShowText(NameKeys[i]));
            DialogPopUp.SetText(button, "Tip2", RealPrice(i));
            DialogPopUp.SetText(button, "Tip3", PriceLine(i, subscription.HasExprerenced));
        }
        if (buttons[0] is { } weekly) DialogPopUp.SetText(weekly, "TitleText", lang.ShowText("sub_popular"));
        if (buttons[2] is { } yearly) DialogPopUp.SetText(yearly, "TitleText", lang.ShowText("sub_mostcheap"));
        DialogPopUp.SetText(Node, "HeaderTitle", lang.GetUpperText("sub_subscription"));
        if (SceneHelper.FindTheChildNode(Node, "SubscribeBtn") is { } subscribe)
        {
            DialogPopUp.SetText(subscribe, "Tip1", lang.GetUpperText("sub_subscribe1"));
            DialogPopUp.SetText(subscribe, "Tip2", "");
        }
        DialogPopUp.SetText(Node, "PrivacyServiceText", lang.ShowText("sub_privacy") + "&" + lang.ShowText("sub_service"));
    }

    private string IapKey(int index) => index < ShopPackStateList.Count ? ShopPackStateList[index]?.IapKey ?? "" : "";

    private string RealPrice(int index) =>
        GameGlobalDataModel.GetInstance().PriceDic.TryGetValue(IapKey(index), out var price) ? price.RealPrice : "";

    /// <summary>The line under a price: per day, week or month; a newcomer's weekly line offers the free days at the full price.</summary>
    public string PriceLine(int index, bool experienced)
    {
        var lang = LauguageMgr.GetInstance();
        var subscription = Subscription;
        return index switch
        {
            0 when !experienced => (lang.ShowText("sub_3dayfree") ?? "").Replace("xx", RealPrice(0)),
            0 => (lang.ShowText("sub_weeklyprice") ?? "").Replace("xx", subscription.SetUnitPrice(IapKey(0))),
            1 => (lang.ShowText("sub_monthlyprice") ?? "").Replace("xx", subscription.SetUnitPrice(IapKey(1))),
            _ => (lang.ShowText("sub_yearlyprice") ?? "").Replace("xx", subscription.SetUnitPrice(IapKey(2))),
        };
    }

    // ---------- choosing and buying ----------

    public void SelectType(int index)
    {
        if (index == curSelectIndex || index < 0 || index >= buttons.Length) return;
        if (curSelectIndex >= 0 && buttons[curSelectIndex] is { } previous) ShowChosen(previous, false);
        if (buttons[index] is { } next) ShowChosen(next, true);
        curSelectIndex = index;
        var line = buttons[index] == null ? null : SceneHelper.FindTheChildNode(buttons[index]!, "Tip3")?.GetComponent<Text>();
        if (SceneHelper.FindTheChildNode(Node, "SubscribeBtn") is { } subscribe) DialogPopUp.SetText(subscribe, "Tip2", line?.Value ?? "");
    }

    private static void ShowChosen(Node button, bool chosen)
    {
        if (button.GetComponent<Image>() is { } own) own.Enabled = chosen;
        SceneHelper.FindTheChildNode(button, "Image")?.SetActive(!chosen);
        if (SceneHelper.FindTheChildNode(button, "Title")?.GetComponent<Image>() is { } badge)
            badge.Color = new Color(1, 1, 1, chosen ? ChosenBadgeAlpha : 1);
    }

    public void SubscribeFunc()
    {
        string key = IapKey(Math.Max(0, curSelectIndex));
        Log.Info("subscribeid------------" + key);
        MySdkTool.GetInstance()?.MyPuchase(key, QVSDK.PARAM_PURCHASE_ITEM_TYPE_SUBSCRIPTION);
    }

    /// <summary>
    /// A subscription the store reports bought: the term is that of the reported product, not of the button that
    /// happens to be chosen; a restored result only confirms what is owned and extends nothing.
    /// </summary>
    public void SubscribeSuc(int reportedRow, bool restored)
    {
        if (restored)
        {
            Log.Info($"{NAME}: the restored subscription {reportedRow} is owned already; its term is not extended.");
            return;
        }
        Subscription.BuySuccess(reportedRow, false);
        hasBuySuc = true;
        CloseFunc();
    }

    private static void PrivacyFunc() => MySdkTool.MyOpenUrl(MySdkTool.GetInstance()?.PrivacyUrl is { Length: > 0 } url ? url : MySdkToolSettings.PrivacyUrl);

    private static void TermsFunc() => MySdkTool.MyOpenUrl(MySdkTool.GetInstance()?.TermUrl is { Length: > 0 } url ? url : MySdkToolSettings.TermUrl);

    private void CloseClick()
    {
        if (!RewardPopUp.TakeTouch()) return;
        _tookTouch = true;
        CloseFunc();
    }

    public void CloseFunc()
    {
        if (_closed) return;
        _closed = true;
        ApplicationFacade.Notify(ApplicationFacade.MainPopCheckLayerClose);
        Subscription.SaveData();
        try { CloseBackFunc?.Invoke(); }
        catch (Exception e) { Log.Exception(e, $"{NAME}: the opener's close action"); }
        RemoveUIForm();
        if (!hasBuySuc) return;
        var coins = UIManager.GetInstance().ShowUIForms(GameGetVipCoinLayer.NAME, GameDef.UILAYER_PATH_LAYER_1)?.GetComponent<GameGetVipCoinLayer>();
        if (coins != null) coins.HideTarget = HideObject;
        else Log.Warn($"{NAME}: the subscriber's daily coins did not open.");
    }
}
