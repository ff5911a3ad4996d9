using System.Globalization;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;

namespace Pondrel.Game.LevelEnd;

/// <summary>
/// What the two level-won forms share: the earned-coin counter and the player's total, the items cell of an event
/// level, the bonus video, the borrowed panels, the way back from an event level, the daily-task item and the
/// entrance's tween pieces. The coins are credited at once; the counters only show them.
/// </summary>
public abstract partial class LevelWonForm : BaseUIForm
{
    public const int VideoBonusCoins = 60;
    public const int SubscriberCoins = 60;
    /// <summary>The event's item picture in its archive.</summary>
    public const string ItemPicture = "cl_ActivityProp";

    // ---------- inputs, set by the opener before the form starts ----------
    /// <summary>Event items collected; 1 or more selects the items variant.</summary>
    public int ThemeScore;
    /// <summary>False when another pop-up already dimmed the screen: the form shows at once.</summary>
    public bool IfBgFade = true;

    // ---------- working state ----------
    protected int _earnCoinTarget;
    protected int _earnCoin;
    protected int _curCoin;
    /// <summary>Coins this form has credited to the player; the total panel holds back what the counter has not run to yet.</summary>
    private int _credited;
    protected int mVipTargetCoin;
    public bool UIclosed;

    protected Text? _rCoin, _myCoin, _textThemeCount, videoCountText;

    public int EarnCoin => _earnCoin;
    public int EarnCoinTarget => _earnCoinTarget;

    protected static GameGlobalDataModel Model => GameGlobalDataModel.GetInstance();
    protected static bool IsEventLevel => Model.CurGameIndex == 2;
    private string FormTitle => GetType().Name;

    protected override void Awake()
    {
        CurrentUIType.UIForms_Type = UIFormType.PopUp;
        CurrentUIType.UIForms_ShowMode = UIFormShowMode.ReverseChange;
        CurrentUIType.UIForm_LucencyType = UIFormLucenyType.Translucence;
        CurrentUIType.UI_IsCanBack = true;
    }

    /// <summary>Binds a button of the template; a missing one is logged and left out.</summary>
    protected void Bt(string name, Action action, bool anim = true)
    {
        var node = Node.Find(name);
        if (node == null) { Log.Warn($"{FormTitle}: the template has no button '{name}'."); return; }
        RigisterButtonObjectEvent(node, _ => action(), anim, true, System.Numerics.Vector2.Zero);
    }

    /// <summary>What a level pays when its reckoning comes to nothing; the event form pays nothing then.</summary>
    protected virtual int LeastCoins => 0;

    /// <summary>The video label and the items cell: doubled items for an event level, else 60 coins.</summary>
    protected void SetUpCoinLabels()
    {
        var cell = Node.Find("Root/CoinBG/CollectCell");
        videoCountText = TextOf("videocoin");
        if (ThemeScore >= 1)
        {
            int eventId = EventGameDataModel.GetInstance().CurconfigID;
            LiveEventHooks.SetLotteryCount(eventId, ThemeScore);
            Node.Find("videoDouble")?.SetActive(true);
            Node.Find("videocoin")?.SetActive(false);
            var doubleLabel = TextOf("videoDouble");
            if (doubleLabel != null)
            {
                doubleLabel.Value = GetText("over_double");
                int language = LauguageMgr.GetInstance().LoadedLanguage;
                if (language == 4) doubleLabel.FontSize = 56;
                else if (language == 7) doubleLabel.FontSize = 60;
            }
            cell?.SetActive(true);
            _textThemeCount = cell?.Find("RCoin")?.GetComponent<Text>();
            if (_textThemeCount != null) _textThemeCount.Value = "0";
            string archive = FrameworkHooks.EventArchive(eventId);
            var icon = cell?.Find("EarnCoinIcon")?.GetComponent<Image>();
            if (icon != null && archive.Length > 0)
            {
                // An event's archive is opened on its own, by its name.
                var frame = AssetManager.GetInstance().LoadResourceFromSubAsset<SpriteFrame>(archive, ItemPicture, ItemPicture, true);
                if (frame != null) icon.Sprite = Sprite.From(frame);
                else Log.Warn($"{FormTitle}: event {eventId} has no item icon in '{archive}'.");
            }
            Invoke(MatchVideoAndContinueWidths, 0.05f);
        }
        else
        {
            Node.Find("videocoin")?.SetActive(true);
            if (videoCountText != null) videoCountText.Value = VideoBonusCoins.ToString(CultureInfo.InvariantCulture);
            Node.Find("videoDouble")?.SetActive(false);
            cell?.SetActive(false);
        }
    }

    private void MatchVideoAndContinueWidths()
    {
        var a = TextOf("videoDouble");
        var b = TextOf("ContinueStr");
        if (a == null || b == null) return;
        float w = Math.Max(a.PreferredSize.X, b.PreferredSize.X);
        a.RectTransform.SetSize(a.RectTransform.Size with { X = w });
        b.RectTransform.SetSize(b.RectTransform.Size with { X = w });
    }

    /// <summary>The panel scales to a tall screen; the named nodes keep their x and come down from the top edge.</summary>
    protected void FullScreenLayout(params string[] keepNearTop)
    {
        var gd = GameDef.GetInstance();
        if (!gd.IsFullScreen) return;
        float s = gd.FullScreenScale;
        if (Node.Find("Root") is { } root) root.LocalScale *= s;
        foreach (var name in keepNearTop)
            if (Node.Find(name) is { } n) n.LocalPosition = n.LocalPosition with { Y = (n.LocalPosition.Y - 70) / s };
    }

    /// <summary>Re-reads the player's coins into the total.</summary>
    public void SetCoin()
    {
        _curCoin = Model.MyCoins;
        ShowCoinTotal();
    }

    protected void Credit(int coins)
    {
        _credited += coins;
        ApplicationFacade.Notify(ApplicationFacade.CoinChange, coins);
        ShowCoinTotal();
    }

    // The total rises with the earned counter, so the coins are seen arriving; other changes show at once.
    private void ShowCoinTotal()
    {
        int notYetCounted = Math.Max(0, _credited - _earnCoin);
        if (_myCoin != null) _myCoin.Value = (Model.MyCoins - notYetCounted).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The bonus video finished: 60 coins more, or the level's items and coins once again.</summary>
    public void VideoSuc()
    {
        Node.Find("VideoBt")?.SetActive(false);
        if (_earnCoinTarget == 0) _earnCoinTarget = LeastCoins;
        _earnCoin = _earnCoinTarget;
        ShowEarnCoin(_earnCoin);
        if (ThemeScore <= 0)
        {
            _earnCoinTarget += VideoBonusCoins;
            Credit(VideoBonusCoins);
        }
        else
        {
            LiveEventHooks.SetLotteryCount(EventGameDataModel.GetInstance().CurconfigID, ThemeScore);
            Credit(_earnCoinTarget);
            int from = ThemeScore;
            ThemeScore *= 2;
            int to = ThemeScore;
            Tween.Value(from, to, 0.5f, v => ShowThemeCount((int)v)).SetDelay(0.5f).SetTarget(this)
                .OnComplete(() => ShowThemeCount(to));
            _earnCoinTarget *= 2;
        }
        int target = _earnCoinTarget;
        Tween.Value(_earnCoin, target, 0.5f, v => _earnCoin = (int)v).SetDelay(0.5f).SetTarget(this)
            .OnComplete(() => { _earnCoin = target; ShowEarnCoin(target); });
    }

    protected override void Update()
    {
        if (_earnCoin < _earnCoinTarget) ShowEarnCoin(_earnCoin);
    }

    // ---------- buttons ----------

    protected void VideoFunc()
    {
        if (!Model.CanTouch) return;
        MySdkTool.MyTGAEventTrigger(21, 2);
        var sdk = MySdkTool.GetInstance();
        if (sdk == null) { Log.Warn($"{FormTitle}: no SDK facade to show the bonus video."); return; }
        sdk.SubcribeVideoFunc(MySdkTool.VIDEO_INDEX.Over, -1);
    }

    protected void ThemeFunc()
    {
        if (!Model.CanTouch) return;
        OpenPanel("GameMainPageShowThemeLayer");
    }

    protected void ShopFunc()
    {
        if (!Model.CanTouch) return;
        if (OpenPanel("GameMainPageShowShopLayer")?.GetComponent<MainPagePanelPopUp>() is { } shop) shop.ShowIndex = 0;
    }

    /// <summary>Opens a borrowed main-page panel; the panels open at their first tab unless told otherwise.</summary>
    protected static Node? OpenPanel(string name) => UIManager.GetInstance().ShowUIForms(name, GameDef.UILAYER_PATH_LAYER_1);

    /// <summary>
    /// Back from an event level under the curtain: the host goes, this form goes, the page shows the items won,
    /// and Continue in a level event opens that event's entrance again.
    /// </summary>
    protected void LeaveEventLevel(bool reopenEntrance)
    {
        GameChangeLayer.Cover(() =>
        {
            int mode = Model.ThemeModeType;
            ApplicationFacade.Notify(ApplicationFacade.EventgameBacktomain, mode);
            UIManager.GetInstance().CloseUIForms("EventGameLayer");
            RemoveUIForm();
            Model.EventOverToMain = true;
            if (ThemeScore > 0)
            {
                ApplicationFacade.Notify(ApplicationFacade.PageToMain);
                ApplicationFacade.Notify(ApplicationFacade.HomeShowcollectanim, ThemeScore);
            }
            if (reopenEntrance && mode != 1) LiveEventHooks.OpenEventEntrance(EventGameDataModel.GetInstance().CurconfigID, true);
        });
    }

    // ---------- small helpers ----------

    protected Text? TextOf(string name) => Node.Find(name)?.GetComponent<Text>();

    protected void SetText(string name, string value)
    {
        if (TextOf(name) is { } t) t.Value = value;
    }

    protected static string Upper(string key, string fallback)
    {
        var text = LauguageMgr.GetInstance().GetUpperText(key);
        return (string.IsNullOrEmpty(text) ? fallback : text).ToUpper(CultureInfo.CurrentCulture);
    }

    protected void ShowEarnCoin(int value)
    {
        if (_rCoin != null) _rCoin.Value = value.ToString(CultureInfo.InvariantCulture);
        ShowCoinTotal();
    }

    protected void ShowThemeCount(int value)
    {
        if (_textThemeCount != null) _textThemeCount.Value = value.ToString(CultureInfo.InvariantCulture);
    }
}
