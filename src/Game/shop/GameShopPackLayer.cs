using System.Globalization;
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;

namespace Pondrel.Game.Shop;

/// <summary>
/// The timed pack on offer (shop rows 8 beginner, 9 advanced, 10 master): its bundle, coins, boosters, discount,
/// price and time left, and the purchase. Opened by the home tab's pack entrance, on a tap or once by itself
/// through the home pop-up queue; closing flies it back into the entrance. The shop tab grants a bought pack.
/// </summary>
[TemplateComponent]
public sealed class GameShopPackLayer : OfferPopUp
{
    public const string NAME = "GameShopPackLayer";
    public const float OffDelay = 0.3f;
    public const int SpanishTitleSize = 60, FrenchValueSize = 35, PortugueseValueSize = 25;

    /// <summary>The pack's entrance animation, the skin of its bundle and its title key.</summary>
    public static (string Animation, string Skin, string Title) Look(int packId) => packId switch
    {
        8 => (ShopPackArt.BeginnerEnter, ShopPackArt.BeginnerSkin, "shop_beginner"),
        9 => (ShopPackArt.AdvancedEnter, ShopPackArt.AdvancedSkin, "shop_advanced"),
        10 => (ShopPackArt.MasterEnter, ShopPackArt.MasterSkin, "shop_master"),
        _ => ("", "", ""),
    };

    private ShopItemInfo? _packInfo;
    private Text? _countdownText;

    public ShopItemInfo? PackInfo => _packInfo;
    public SkeletonAnimation? Icon { get; private set; }

    protected override string MediatorName => GameShopPackLayerMediator.NAME;

    /// <summary>Opens the pop-up for the pack on offer, flying back to <paramref name="targetPos"/>; null (logged) when it cannot open.</summary>
    public static GameShopPackLayer? Open(int packId, Vector2? targetPos, Action? closeBack) =>
        Open<GameShopPackLayer>(NAME, packId, targetPos, closeBack);

    protected override void Awake()
    {
        RegisterMediator(new GameShopPackLayerMediator(this));
        // Seen once: the home queue stops offering it by itself for the offer already shown.
        UserFileData.GetInstance().SetBoolForKey(GameDef.SHOPPACK_FIRST_SHOW, true);
    }

    protected override void Start()
    {
        RigisterButtonObjectEvent(SceneHelper.FindTheChildNode(Node, "CloseBt"), _ => CloseFunc(), true, true, Vector2.Zero);
        RigisterButtonObjectEvent(SceneHelper.FindTheChildNode(Node, "Buy"), _ => BuyFunc(), true, true, Vector2.Zero);
        _rootSc = DialogPopUp.PreparePanel(Node);
        Enter();
        _countdownText = SceneHelper.FindTheChildNode(Node, "Countdown")?.GetComponent<Text>();
        ShowIcon();
        _packInfo = ShopScrollView.CatalogueItem(PackID);
        if (_packInfo == null) Log.Warn($"{NAME}: shop row {PackID} is not in the catalogue; the template's texts stay.");
        SetTexts();
        RewardPopUp.RotateLights(Node);
        if (SceneHelper.FindTheChildNode(Node, "Clock") is { } clock) ShopPackArt.AttachClock(clock);
        if (GameGlobalDataModel.GetInstance().IfInMainLayer) ApplicationFacade.Notify(ApplicationFacade.MainPopLayerOpen);
    }

    protected override void Update()
    {
        if (_countdownText != null && GameTimeManager.GetInstance() is { } timer) _countdownText.Value = timer.CurCountdownTipStr;
    }

    private void Enter()
    {
        if (Node.GetComponent<Image>() is { } dim)
        {
            float alpha = dim.Color.A;
            dim.Color = dim.Color.WithAlpha(0);
            Tween.Fade(dim, alpha, FadeSeconds).SetTarget(this);
        }
        if (SceneHelper.FindTheChildNode(Node, "Off") is { } off)
        {
            off.LocalScale = Vector2.Zero;
            Tween.Sequence().SetTarget(off).SetDelay(OffDelay)
                .Append(Tween.Scale(off, 0.7f, 0.2f).SetEase(Ease.OutQuad))
                .Append(Tween.Scale(off, 0.64f, 0.18f).SetEase(Ease.OutQuad))
                .Append(Tween.Scale(off, 0.68f, 0.18f).SetEase(Ease.OutQuad));
        }
        DialogPopUp.EnterButton(Node, "Buy", 0.15f);
        DialogPopUp.EnterPanel(Node, _rootSc);
    }

    private void ShowIcon()
    {
        // The header takes the colour of the pack's card in the shop.
        if (PackID is >= 8 and <= 10 && SceneHelper.FindTheChildNode(Node, "Header")?.GetComponent<Image>() is { } header
            && AssetManager.GetInstance().LoadSpriteFromArchiveSpriteAtlas(GameDef.UILAYER_PATH_SPRITE, GameDef.UILAYER_PATH_SPRITE, "MainTex_2", HeaderSprite(PackID), true) is { } card)
            header.Sprite = card;
        if (SceneHelper.FindTheChildNode(Node, "Icon") is not { } node) return;
        var icon = Icon = ShopPackArt.AttachPack(node);
        var (animation, skin, _) = Look(PackID);
        icon.SetToSetupPose();
        if (skin.Length == 0) return;
        icon.SetSkin(skin);
        icon.SetAnimation(0, animation, false);
    }

    public static string HeaderSprite(int packId) => "shop_pack_card_" + (packId - 7).ToString(CultureInfo.InvariantCulture);

    private void SetTexts()
    {
        var lang = LauguageMgr.GetInstance();
        var title = DialogPopUp.SetText(Node, "Title", lang.GetUpperText(Look(PackID).Title));
        var value = DialogPopUp.SetText(Node, "ValueStr", lang.ShowText("shop_value"));
        if (_packInfo is { } pack)
        {
            DialogPopUp.SetText(Node, "Price", PriceOf(pack));
            DialogPopUp.SetText(Node, "OffStr", pack.Info.Count > 1 ? pack.Info[1] : "");
            DialogPopUp.SetText(Node, "Coins", ShopScrollView.Grouped(pack.Reward));
            string each = "x" + pack.RewardExtra.ToString(CultureInfo.InvariantCulture);
            foreach (var name in new[] { "Hit", "Shu", "Back" }) DialogPopUp.SetText(Node, name, each);
        }
        switch (GameGlobalDataModel.GetInstance().CurLanguage)
        {
            case GameLauguage.ES when title != null: title.FontSize = SpanishTitleSize; break;
            case GameLauguage.FR when value != null: value.FontSize = FrenchValueSize; break;
            case GameLauguage.PT when value != null: value.FontSize = PortugueseValueSize; break;
        }
    }

    public void BuyFunc()
    {
        if (Leaving) return;
        if (_packInfo == null)
        {
            Log.Warn($"{NAME}: shop row {PackID} is not in the catalogue; nothing to buy.");
            return;
        }
        MySdkTool.GetInstance()?.MyPuchase(_packInfo.IapKey, 1);
    }

    protected override void Close()
    {
        ApplicationFacade.Notify(ApplicationFacade.MainPopCheckLayerClose);
        RunCloseBack();
        FlyToEntrance(Icon?.Node, SceneHelper.FindTheChildNode(Node, "Clock"));
    }

    /// <summary>A bought pack (8 to 10) takes the pop-up away at once; the home tab hides the pack's entrance itself.</summary>
    public void ShopPurchaseSuc(int id)
    {
        if (id is < 8 or > 10 || Leaving) return;
        ApplicationFacade.Notify(ApplicationFacade.MainPopCheckLayerClose);
        LeaveBought();
    }
}
