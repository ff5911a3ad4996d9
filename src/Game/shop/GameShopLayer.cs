using System.Globalization;
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.MainPage;
using Pondrel.Game.Model;
using Pondrel.Game.Popups;
using Pondrel.Game.Sdk;

namespace Pondrel.Game.Shop;

/// <summary>
/// The shop tab of the main page: the coin balance on its awning over the product list. Its mediator grants what
/// a store purchase paid for, and turns the ends of the pack and piggy-bank countdowns into offer states; the
/// tab lives as long as the main page, so they are heard wherever the player is.
/// </summary>
[TemplateComponent]
public sealed class GameShopLayer : BaseUIForm
{
    public const string NAME = "GameShopLayer";
    public const float CountUpDelay = 2f;
    public const float CountUpSeconds = 0.5f;
    public const int FlyingCoins = 20;

    private ShopScrollView? _shopScrollView;
    private Text? _coinStr;
    private Node? _pRoot;
    private int _curCoins;
    private float _topUIPosY;
    private Node? _scrollContent;
    private Node? _stCoinRoot;
    private Node? _coinIconRoot;
    private bool _ifCoinAnim;
    private bool _started;
    private readonly List<SkeletonAnimation> _tmpSkeletons = new();

    private static GameGlobalDataModel Model => GameGlobalDataModel.GetInstance();

    private Node? _top, _coinRoot, _setBt, _supportBt, _scrollHolder;
    private Text? _shopTitle;

    public ShopScrollView? List => _shopScrollView;
    /// <summary>The balance the label shows during a count-up.</summary>
    public int ShownCoins => _curCoins;
    public bool CountingUp => _ifCoinAnim;

    protected override void Awake()
    {
        CurrentUIType.UIForms_Type = UIFormType.Normal;
        CurrentUIType.UIForms_ShowMode = UIFormShowMode.Normal;
        var facade = ApplicationFacade.Current;
        facade.RemoveMediator(GameShopLayerMediator.NAME);
        facade.RegisterMediator(new GameShopLayerMediator(this));
        BindNodes();
        _shopScrollView = _scrollHolder?.GetComponent<ShopScrollView>();
    }

    /// <summary>Every node of the layout the tab keeps, found once.</summary>
    private void BindNodes()
    {
        _setBt = Required("SetBt");
        _supportBt = Required("SupportBt");
        _top = Required("Top");
        // The counter's parts are looked up by their paths in the top bar: the list's rows have coin icons of their own.
        _coinRoot = Required("Top/CoinRoot");
        _coinStr = Required<Text>("Top/CoinRoot/CoinNum");
        _coinIconRoot = Required("Top/CoinRoot/CoinIcon");
        _scrollContent = Required("Content");
        _stCoinRoot = Required("StCoinRoot");
        _scrollHolder = Required("ShopScrollView");
        _shopTitle = Required<Text>("ShopTitle");
    }

    protected override void Start()
    {
        RigisterButtonObjectEvent(_setBt, _ => SetFunc(), false, true, Vector2.Zero);
        RigisterButtonObjectEvent(_supportBt, _ => SupportFunc(), false, true, Vector2.Zero);
        _pRoot = Node.Parent;
        var top = _top;
        var def = GameDef.GetInstance();
        if (top != null && def.DeviceScreen == GameDef.ScreenType.FullScreen)
        {
            top.LocalScale = new Vector2(def.FullScreenScale);
            var rt = RectTransform.Of(top);
            rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X * def.FullScreenScale, rt.AnchoredPosition.Y - 70);
        }
        _shopScrollView ??= _scrollHolder?.GetComponent<ShopScrollView>();
        if (_shopScrollView != null) _shopScrollView.CoinRoot = _coinRoot;
        SetCoin(Model.MyCoins);
        SetTitle();
        GameLayerHelper.GetInstance().ShopLayer = Node;
        if (top != null) _topUIPosY = top.LocalPosition.Y;
        _started = true;
    }

    // Shown as a tab (the main page activates the panel): counted, at most once per 5 s by the sender. Not at its
    // creation, which the loading screen does with every panel before it shows the home tab.
    protected override void OnEnable()
    {
        if (_started) MySdkTool.MyTGAEventTrigger(77);
    }

    protected override void OnDestroy() => FormMediators.RemoveMediatorOf(this, GameShopLayerMediator.NAME);

    protected override void Update()
    {
        if (_ifCoinAnim && _coinStr != null) _coinStr.Value = Format(_curCoins);
    }

    public void SetCoin(int num)
    {
        if (_coinStr != null) _coinStr.Value = Format(num);
    }

    private static string Format(int coins) => coins.ToString(CultureInfo.InvariantCulture);

    private void SetTitle()
    {
        if (_shopTitle != null) _shopTitle.Value = GetText("main_shop");
    }

    // ---------- purchases ----------

    /// <summary>Grants what a store purchase of row <paramref name="id"/> paid for, then drops the rows no longer on sale.</summary>
    public void ShopPurchaseSuc(int id)
    {
        var model = Model;
        var items = model.ShopItemDic;
        switch (id)
        {
            case 1:
                // Ads that are already off: a restored or repeated success changes nothing at all.
                if (!model.HAVE_ADS) return;
                model.HAVE_ADS = false;
                break;
            case >= 2 and <= 7:
            case 11:
                if (!items.TryGetValue(id, out var pack)) break;
                _curCoins = model.MyCoins;
                ApplicationFacade.Notify(ApplicationFacade.CoinChange, pack.Reward);
                ApplicationFacade.Notify(ApplicationFacade.CoinRefresh, 1);
                OpenClaim(GameGetCoinLayer.CoinPack, pack.Reward, 0);
                if (id == 11) PigPackBought(model);
                break;
            case 8:
            case 9:
            case 10:
                if (!items.TryGetValue(id, out var bundle)) break;
                _curCoins = model.MyCoins;
                ApplicationFacade.Notify(ApplicationFacade.CoinChange, bundle.Reward);
                ApplicationFacade.Notify(ApplicationFacade.CoinRefresh, 1);
                ApplicationFacade.Notify(ApplicationFacade.GamepropsHitChanceChange, bundle.RewardExtra);
                ApplicationFacade.Notify(ApplicationFacade.GamepropsShuffleChanceChange, bundle.RewardExtra);
                ApplicationFacade.Notify(ApplicationFacade.GamepropsBackChanceChange, bundle.RewardExtra);
                model.PurchaseShopPack(id);
                OpenClaim(GameGetCoinLayer.BoosterPack, bundle.Reward, bundle.RewardExtra);
                ApplicationFacade.Notify(ApplicationFacade.MainPopCheckTriggerCancel, GameMainPopIds.ShopPack);
                break;
        }
        _shopScrollView?.PurchaseSuc(id);
    }

    /// <summary>
    /// A paid bank is off sale wherever it was bought: also when its pop-up was not open (a purchase delivered
    /// after a restart, or bought from another screen), which would otherwise leave it offered again.
    /// </summary>
    private static void PigPackBought(GameGlobalDataModel model)
    {
        if (model.PigPackStateInfoDic.TryGetValue(GamePigPackLayer.BankId, out var bank) && bank.State != 4)
            model.SetPigPackOver(GamePigPackLayer.BankId, 4);
        ApplicationFacade.Notify(ApplicationFacade.MainPopCheckTriggerCancel, GameMainPopIds.PiggyBank);
    }

    private void OpenClaim(int coinType, int coins, int extra)
    {
        var claim = UIManager.GetInstance().ShowUIForms(GameGetCoinLayer.NAME, GameDef.UILAYER_PATH_LAYER_1)?.GetComponent<GameGetCoinLayer>();
        if (claim == null)
        {
            // The coins are credited already; the label catches up without the pop-up.
            Log.Warn($"{NAME}: the coin claim did not open; the balance is shown at once.");
            SetCoin(Model.MyCoins);
            return;
        }
        claim.CloseCallBackByCoins = ClaimCoinAnim;
        claim.GetCoinType = coinType;
        claim.GetCoins = coins;
        claim.ExtraNum = extra;
        claim.EnterIndex = 1;
    }

    /// <summary>When the claim closes: 20 coins fly to the counter, which counts up 2 s later over half a second.</summary>
    public void ClaimCoinAnim(Node stObj, int coins)
    {
        _ifCoinAnim = true;
        int to = Totals.Add(_curCoins, coins);
        Tween.Value(_curCoins, to, CountUpSeconds, v => _curCoins = (int)v).SetDelay(CountUpDelay).SetTarget(this)
            .OnComplete(() =>
            {
                _curCoins = to;
                SetCoin(_curCoins);
                _ifCoinAnim = false;
            });
        if (_stCoinRoot != null && _coinIconRoot != null)
            AnimatorHelper.GetInstance().GetCoinsAnim(_stCoinRoot.Position, FlyingCoins, _stCoinRoot, _coinIconRoot, null, coins);
    }

    // ---------- the list's operations ----------

    public void RefreshPrice(int id, string price) => _shopScrollView?.ReFreshPrice(id, price);
    public void RefreshLauguage()
    {
        SetTitle();
        _shopScrollView?.RefreshLauguage();
    }
    public void ScorllToCoin() => _shopScrollView?.ScorllToCoin();
    public void ScorllToBooster() => _shopScrollView?.ScorllToBooster();
    public void RefreshProp() => _shopScrollView?.RefreshPropNum();
    public void ShopPackCountdownOver(int id) => _shopScrollView?.DestroyPackItem(id);
    public void ShopPackCountdownPermanentOver(int id) => _shopScrollView?.PermanentPackItem(id);

    /// <summary>After a cloud restore: the list is built again from the restored player state.</summary>
    public void RefreshCloudData()
    {
        var holder = _scrollHolder;
        if (holder == null) return;
        if (_shopScrollView != null)
        {
            foreach (var frame in _shopScrollView.GroupFrames.Values.ToList())
                if (!frame.IsDestroyed) frame.DestroyImmediate();
            _shopScrollView.Destroy();
        }
        _shopScrollView = holder.AddComponent<ShopScrollView>();
        _shopScrollView.CoinRoot = _coinRoot;
    }

    // ---------- the tip and the top bar ----------

    /// <summary>"Not enough coins" rises over the tab and goes; several may float at once.</summary>
    public void NoMoreCoinsTip() => FloatingTip.Show("Pop_Tip", Node, GetText("coin_nomore_tip"));

    public void SetFunc()
    {
        // As on the home tab: the page fades only under a settings page that is really there.
        if (ISettingsForm.Open(ISettingsForm.FromShop)) ApplicationFacade.Notify(ApplicationFacade.ActiveMain, false);
    }

    public static void SupportFunc()
    {
        MySdkTool.MyTGAEventTrigger(53, 3);
        MySdkTool.ShowFAQsWithMetadata();
    }

    public void OnOpenSetMoveUI()
    {
        if (_top is { } top)
        {
            Tween.Kill(top);
            Tween.MoveLocalY(top, _topUIPosY + 400, 0.5f).SetEase(Ease.InQuart);
        }
        _tmpSkeletons.Clear();
        _tmpSkeletons.AddRange(Node.GetComponentsInChildren<SkeletonAnimation>());
        foreach (var skeleton in _tmpSkeletons) Tween.Fade(skeleton.Node.GetOrAddComponent<FadeGroup>(), 0, 0.1f);
    }

    public void OnCloseSetMoveUI()
    {
        if (_top is { } top)
        {
            Tween.Kill(top);
            Tween.MoveLocalY(top, _topUIPosY, 0.5f).SetEase(Ease.OutQuad);
        }
        foreach (var skeleton in _tmpSkeletons)
            if (!skeleton.IsDestroyed) Tween.Fade(skeleton.Node.GetOrAddComponent<FadeGroup>(), 1, 0.1f);
    }

}
