using System.Globalization;
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.LevelEnd;

/// <summary>
/// A locked picture or theme offered for coins: its preview, name and price; "YesBt" buys it, "NoBt" and the back
/// key close. Too few coins lead to the coin packs of the shop instead. One confirmation charges and unlocks once:
/// the form starts its exit at the first tap and ignores the taps that follow.
/// </summary>
public abstract class CoinUnlockPopUp : BaseUIForm
{
    /// <summary>The shop pop-up's index for a purchase short of coins away from the home page.</summary>
    public const int ShopIndex = 7;

    /// <summary>The picture's or theme's id.</summary>
    public int UnlockIndex = 1;
    /// <summary>The price in coins.</summary>
    public int UnlockCoin;
    /// <summary>The icon pack of the picture or theme.</summary>
    public int ABIndex;

    private Vector2 _rootSc = Vector2.One;
    private bool _leaving;

    public bool IsLeaving => _leaving;

    protected override void Awake()
    {
        CurrentUIType.UIForms_Type = UIFormType.PopUp;
        CurrentUIType.UIForms_ShowMode = UIFormShowMode.Normal;
        CurrentUIType.UIForm_LucencyType = UIFormLucenyType.ImPenetrable;
        CurrentUIType.UI_IsCanBack = true;
    }

    protected override void Start()
    {
        RigisterButtonObjectEvent(SceneHelper.FindTheChildNode(Node, "NoBt"), _ => CloseFunc(), true, true, Vector2.Zero);
        RigisterButtonObjectEvent(SceneHelper.FindTheChildNode(Node, "YesBt"), _ => BuyFunc(), true, true, Vector2.Zero);
        var lang = LauguageMgr.GetInstance();
        if (ItemName() is { Length: > 0 } name) DialogPopUp.SetText(Node, "Title", name);
        else Log.Warn($"{FormName}: item {UnlockIndex} of pack {ABIndex} has no name; the ribbon keeps its own.");
        if (lang.ShowText(TipKey) is { } format && Tip() is { } tip)
        {
            try { tip.Value = string.Format(CultureInfo.InvariantCulture, format, UnlockCoin); }
            catch (FormatException) { tip.Value = format; Log.Warn($"{FormName}: the text '{TipKey}' is not a price sentence; shown as it stands."); }
        }
        DialogPopUp.SetText(Node, "NoStr", lang.GetUpperText("bt_no"));
        DialogPopUp.SetText(Node, "YesStr", lang.GetUpperText("bt_yes"));
        ApplyFontSizes(GameGlobalDataModel.GetInstance().CurLanguage);
        _rootSc = DialogPopUp.PreparePanel(Node);
        DialogPopUp.Enter(Node, _rootSc, ("YesBt", 0.15f), ("NoBt", 0.25f));
        PrepareItem();
    }

    /// <summary>The price sentence's key, formatted with the price.</summary>
    protected abstract string TipKey { get; }

    protected abstract string? ItemName();

    /// <summary>The preview, and anything else the item's form shows of it.</summary>
    protected abstract void PrepareItem();

    /// <summary>The title and tip sizes of a language whose words run long (or short).</summary>
    protected abstract void ApplyFontSizes(GameLauguage language);

    /// <summary>Unlocks the item and charges for it, in the order the item needs.</summary>
    protected abstract void Unlock();

    protected Text? Tip() => SceneHelper.FindTheChildNode(Node, "Tip")?.GetComponent<Text>();

    protected void Resize(string label, int size)
    {
        if (SceneHelper.FindTheChildNode(Node, label)?.GetComponent<Text>() is { } text) text.FontSize = size;
    }

    public override void BackMsg() => CloseFunc();

    /// <summary>The exit; once started, the form does nothing more.</summary>
    public void CloseFunc()
    {
        if (_leaving) return;
        _leaving = true;
        DialogPopUp.Exit(Node, () => { if (!IsDestroyed) RemoveUIForm(); });
    }

    public void BuyFunc()
    {
        if (_leaving) return;
        CloseFunc();
        if (GameGlobalDataModel.GetInstance().MyCoins < UnlockCoin)
        {
            ToCoinShop();
            return;
        }
        Unlock();
    }

    /// <summary>The shop's coin packs: the home page's shop tab with its tip, or elsewhere the shop pop-up.</summary>
    public static void ToCoinShop()
    {
        if (GameGlobalDataModel.GetInstance().IfInMainLayer)
        {
            ApplicationFacade.Notify(ApplicationFacade.ToMainShop);
            ApplicationFacade.Notify(ApplicationFacade.ShopNomorecoinstip);
        }
        else MainPagePanelPopUp.OpenShop(ShopIndex);
        ApplicationFacade.Notify(ApplicationFacade.ShopScrolltoCoin);
    }

    protected void Charge()
    {
        ApplicationFacade.Notify(ApplicationFacade.CoinChange, -UnlockCoin);
        ApplicationFacade.Notify(ApplicationFacade.CoinRefresh);
    }
}
