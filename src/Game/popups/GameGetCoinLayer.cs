using System.Globalization;
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.MainPage;
using Pondrel.Game.Model;

namespace Pondrel.Game.Popups;

/// <summary>
/// Shows coins the opener has already credited: a plain reward, a bought coin pack (a pile as large as the
/// pack) or a bought booster pack (its coins and boosters). On close the opener's callback flies the coins to
/// its counter; after a purchase on the home page it may offer the cloud-save sign-in.
/// </summary>
[TemplateComponent]
public class GameGetCoinLayer : BaseUIForm
{
    public const string NAME = "GameGetCoinLayer";
    public const int PlainReward = 0, CoinPack = 1, BoosterPack = 2;
    /// <summary>How long the form stays, hidden, after its exit: the coins fly meanwhile.</summary>
    public const float StayAfterExit = 2.5f;
    public const float CloudOfferDelay = 2.5f;
    public const string TierSpritePrefix = "mall_gold_";

    /// <summary>The amount shown.</summary>
    public int GetCoins;
    /// <summary>0 a plain coin reward, 1 a coin pack bought, 2 a booster pack bought.</summary>
    public int GetCoinType;
    /// <summary>The boosters of each kind in a booster pack.</summary>
    public int ExtraNum;
    /// <summary>1 when opened after a purchase.</summary>
    public int EnterIndex;
    /// <summary>The opener's coin flight: from the coin icon, with the amount; may be empty.</summary>
    public Action<Node, int>? CloseCallBackByCoins;

    private int _coinIconIndex = 1;
    private Vector2 _rootSc = Vector2.One;
    private bool _closed;

    public int CoinIconIndex => _coinIconIndex;

    protected override void Awake()
    {
        CurrentUIType.UIForms_Type = UIFormType.PopUp;
        CurrentUIType.UIForms_ShowMode = UIFormShowMode.Normal;
        CurrentUIType.UI_IsCanBack = true;
    }

    /// <summary>The coin pile's size: a mission coin reward is always 2, a bought pack grows with its amount.</summary>
    public static int CoinTier(int coinType, int coins, int current = 1) => coinType switch
    {
        PlainReward => 2,
        CoinPack => coins switch { <= 300 => 1, <= 990 => 2, <= 1725 => 3, <= 3750 => 4, <= 8100 => 5, _ => 6 },
        _ => current,
    };

    /// <summary>The larger piles are drawn small and shown larger; the others at their own size.</summary>
    public static float TierScale(int tier) => tier switch { 4 => 1.7f, 5 => 1.6f, 6 => 1.05f, _ => 1f };

    /// <summary>"+" and the amount grouped by thousands with at least two digits: 5 is "+05", 1500 "+1,500".</summary>
    public static string FormatCoins(int coins) => "+" + coins.ToString("0,0", CultureInfo.InvariantCulture);

    protected override void Start()
    {
        _rootSc = DialogPopUp.PreparePanel(Node);
        RigisterButtonObjectEvent(SceneHelper.FindTheChildNode(Node, "GetBt"), _ => CloseFunc(), true, true, Vector2.Zero);
        var lang = LauguageMgr.GetInstance();
        DialogPopUp.SetText(Node, "Title", lang.GetUpperText(RewardPopUp.TitleKey));
        DialogPopUp.SetText(Node, "FreeStr", lang.GetUpperText("bt_ok"));
        DialogPopUp.SetText(Node, "CoinNum", FormatCoins(GetCoins));
        RewardPopUp.ApplyFontSizes(Node, RewardPopUp.CoinAndBoosterSizes);

        _coinIconIndex = CoinTier(GetCoinType, GetCoins, _coinIconIndex);
        if (GetCoinType == BoosterPack) ShowBoosterPack();
        else ShowPile();
        EnterAction();
    }

    private void ShowPile()
    {
        var icon = SceneHelper.FindTheChildNode(Node, "Icon");
        if (icon?.GetComponent<Image>() is not { } image) return;
        var sprite = AssetManager.GetInstance().LoadSpriteFromArchiveSpriteAtlas(GameDef.UILAYER_PATH_SPRITE, GameDef.UILAYER_PATH_SPRITE,
            "MainTex_1", TierSpritePrefix + _coinIconIndex.ToString(CultureInfo.InvariantCulture), false);
        if (sprite != null)
        {
            image.Sprite = sprite;
            image.SetNativeSize();
        }
        icon.LocalScale = new Vector2(TierScale(_coinIconIndex));
    }

    private void ShowBoosterPack()
    {
        foreach (var name in new[] { "CoinNum", "Icon", "Line" }) SceneHelper.FindTheChildNode(Node, name)?.SetActive(false);
        SceneHelper.FindTheChildNode(Node, "Content")?.SetActive(true);
        DialogPopUp.SetText(Node, "Coins", GetCoins.ToString(CultureInfo.InvariantCulture));
        string each = "x" + ExtraNum.ToString(CultureInfo.InvariantCulture);
        foreach (var name in new[] { "Hit", "Shu", "Back" }) DialogPopUp.SetText(Node, name, each);
    }

    private void EnterAction()
    {
        DialogPopUp.Enter(Node, _rootSc, ("GetBt", 0.15f));
        GrowIn("IconRoot", 0.1f);
        GrowIn("CoinNum", 0.2f);
        RewardPopUp.RotateLights(Node);
    }

    private void GrowIn(string name, float delay)
    {
        if (SceneHelper.FindTheChildNode(Node, name) is not { } node) return;
        node.LocalScale = Vector2.Zero;
        Tween.Scale(node, 1f, 0.55f).SetEase(Ease.OutBack).SetDelay(delay);
    }

    public override void BackMsg() => CloseFunc();

    /// <summary>Hands the coins to the opener's flight, fades away and stays invisible while they fly.</summary>
    public void CloseFunc()
    {
        // One flight per reward: a second tap during the exit finds the form closing.
        if (_closed) return;
        _closed = true;
        var icon = SceneHelper.FindTheChildNode(Node, "Icon") ?? Node;
        try { CloseCallBackByCoins?.Invoke(icon, GetCoins); }
        catch (Exception e) { Log.Exception(e, $"{NAME}: the coin flight"); }
        DialogPopUp.Exit(Node, () =>
        {
            if (IsDestroyed) return;
            LetThrough();
            Tween.DelayedCall(StayAfterExit, () => { if (!IsDestroyed) RemoveUIForm(); }).SetTarget(this);
        });
        Tween.DelayedCall(CloudOfferDelay, OfferCloudSave).SetTarget(this);
    }

    /// <summary>
    /// Faded out while the coins fly (they fly on the opener's counter): the form leaves the screen now, with its
    /// mask and its back key, so the screen under it takes the taps; it is removed when its time is up.
    /// </summary>
    private void LetThrough()
    {
        var forms = UIManager.GetInstance();
        if (ReferenceEquals(forms.GetCachedForm(NAME), this)) forms.RemoveBackMsgByName(NAME);
        Node.SetActive(false);
        UIMaskMgr.GetInstance().CancelMaskWindow(Node);
    }

    /// <summary>
    /// After a purchase on the main page, a player not signed in is offered the cloud save. The offer is a home
    /// pop-up: it shows when the home tab is in view and nothing else is up, not over the shop or another tab.
    /// </summary>
    private void OfferCloudSave()
    {
        if (EnterIndex != 1 || !ModelHooks.CloudSaveOffered() || !GameGlobalDataModel.GetInstance().IfInMainLayer) return;
        ApplicationFacade.Notify(ApplicationFacade.MainPopCheckTrigger, GameMainPopIds.CloudSync);
        ApplicationFacade.Notify(ApplicationFacade.MainPopCheck);
    }
}
