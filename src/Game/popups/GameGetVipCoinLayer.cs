using System.Globalization;
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.Popups;

/// <summary>
/// The subscriber's daily coins: credited and recorded as soon as the form starts, so closing the game meanwhile
/// loses nothing; a tap (after the first second) or the back key flies them into the form's own coin counter,
/// which counts up, and then the home page's pop-up queue moves on.
/// </summary>
[TemplateComponent]
public class GameGetVipCoinLayer : BaseUIForm
{
    public const string NAME = "GameGetVipCoinLayer";
    public const int DailyCoins = 300;
    public const float ClickableAfter = 1f;
    public const float CountUpDelay = 1f;
    public const float CountUpSeconds = 1.5f;
    public const float CloseSeconds = 2.5f;
    public const int FlyingCoins = 20;

    /// <summary>Hidden while the form shows (the home page's own coin counter); may be empty.</summary>
    public Node? HideTarget;

    private int _shownCoins;
    private bool _canClick = true;
    private Sequence? _blink;
    private Tweener? _countUp;
    private (Tweener? First, Tweener? Second) _lights;
    private Text? _coinNum;

    private static GameGlobalDataModel Model => GameGlobalDataModel.GetInstance();

    public int ShownCoins => _shownCoins;

    protected override void Awake()
    {
        CurrentUIType.UIForms_Type = UIFormType.PopUp;
        CurrentUIType.UIForms_ShowMode = UIFormShowMode.Normal;
        CurrentUIType.UI_IsCanBack = true;
    }

    /// <summary>The day of a subscription: 1 on the day it started, one more for every calendar day since.</summary>
    public static int SubscriptionDay(int startStamp, DateTime today) =>
        Extensions.DateOfDayStamp(startStamp) is { } start ? (today.Date - start.Date).Days + 1 : 1;

    protected override void Start()
    {
        var rootSc = DialogPopUp.PreparePanel(Node);
        PlaceCoinCounter();
        HideTarget?.SetActive(false);
        _coinNum = SceneHelper.FindTheChildNode(Node, "CoinNum")?.GetComponent<Text>();
        _shownCoins = Model.MyCoins;
        PaintCoins();
        DialogPopUp.EnterPanel(Node, rootSc);
        _lights = RewardPopUp.RotateLights(Node);

        var lang = LauguageMgr.GetInstance();
        DialogPopUp.SetText(Node, "Tip", DailyCoins.ToString(CultureInfo.InvariantCulture));
        DialogPopUp.SetText(Node, "Title", lang.ShowText("sub_dailyreward"));
        var tapText = DialogPopUp.SetText(Node, "Continue", lang.ShowText("over_tap"));
        StartBlinking(tapText);
        Grant();
    }

    private void PlaceCoinCounter()
    {
        if (SceneHelper.FindTheChildNode(Node, "CoinRoot") is not { } coinRoot) return;
        var def = GameDef.GetInstance();
        if (def.DeviceScreen == GameDef.ScreenType.FullScreen)
        {
            coinRoot.LocalScale = new Vector2(def.FullScreenScale);
            var rt = RectTransform.Of(coinRoot);
            rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X * def.FullScreenScale, rt.AnchoredPosition.Y - 50);
        }
        CoverHiddenCounter(coinRoot);
    }

    /// <summary>
    /// The form's counter stands in for the one it hides, so it sits where that one was and is as wide: each tab
    /// places its own counter elsewhere, and one left at the home page's place covers the collection tab's title.
    /// </summary>
    private void CoverHiddenCounter(Node coinRoot)
    {
        if (HideTarget is not { IsDestroyed: false } target || target.GetComponent<RectTransform>() is not { } targetRect) return;
        for (var n = Node; n != null; n = n.Parent)
            if (n.GetComponent<Canvas>() is { IsRoot: true } canvas) { canvas.UpdateLayout(); break; }
        var own = RectTransform.Of(coinRoot);
        // Of the hidden one's size too: the tabs' counters are narrower than this one.
        float ratio = targetRect.WorldRect.Width / own.WorldRect.Width;
        if (float.IsFinite(ratio) && ratio > 0) coinRoot.LocalScale *= ratio;
        coinRoot.Position += targetRect.WorldRect.Center - own.WorldRect.Center;
    }

    /// <summary>From the first second on, the whole form closes at a tap, while "tap to continue" blinks.</summary>
    private void StartBlinking(Text? tapText)
    {
        if (tapText != null)
        {
            tapText.Node.SetActive(true);
            tapText.Alpha = 0;
        }
        var blink = Tween.Sequence().SetTarget(this).SetLoops(-1)
            .AppendInterval(ClickableAfter)
            .AppendCallback(() => RigisterButtonObjectEvent(Node, _ => CloseFunc(), false, true, Vector2.Zero));
        if (tapText != null)
            blink.Append(Tween.Fade(tapText, 1, 0.5f)).AppendInterval(0.2f).Append(Tween.Fade(tapText, 0, 0.5f)).AppendInterval(0.2f);
        else blink.AppendInterval(1.4f);
        _blink = blink;
    }

    private void Grant()
    {
        ApplicationFacade.Notify(ApplicationFacade.CoinChange, DailyCoins);
        var subscription = GameSubscribeDataModel.GetInstance();
        var today = GameClock.LocalNow;
        subscription.GetDailyTime = GameSubscribeDataModel.GetDateStr(today);
        SdkHooks.AnalyticsEvent(64, Model.MyCoins, SubscriptionDay(subscription.VipStartTime, today));
        subscription.SaveData();
    }

    private void PaintCoins()
    {
        if (_coinNum != null) _coinNum.Value = _shownCoins.ToString(CultureInfo.InvariantCulture);
    }

    public override void BackMsg() => CloseFunc();

    /// <summary>The coins fly into the counter, which counts up; 2.5 s later the form goes and the home page's queue moves on.</summary>
    public void CloseFunc()
    {
        if (!_canClick) return;
        _canClick = false;

        int from = _shownCoins, to = Totals.Add(_shownCoins, DailyCoins);
        _countUp = Tween.Value(from, to, CountUpSeconds, v => { _shownCoins = (int)v; PaintCoins(); }).SetDelay(CountUpDelay).SetTarget(this)
            .OnComplete(() =>
            {
                _shownCoins = to;
                PaintCoins();
                ApplicationFacade.Notify(ApplicationFacade.CoinRefresh);
            });
        var banner = SceneHelper.FindTheChildNode(Node, "CoinBanner");
        var coinIcon = SceneHelper.FindTheChildNode(Node, "CoinIcon");
        if (banner != null && coinIcon != null)
            AnimatorHelper.GetInstance().GetCoinsAnim(banner.Position, FlyingCoins, banner, coinIcon, null, DailyCoins);

        if (SceneHelper.FindTheChildNode(Node, "RewardGroup") is { } reward) Tween.Fade(reward.GetOrAddComponent<FadeGroup>(), 0, 0.2f);
        if (Node.GetComponent<Image>() is { } dim) Tween.Colour(dim, new Color(0, 0, 0, 0), 0.5f);
        foreach (var name in new[] { "lizi", "Tip", "Continue", "Title" }) SceneHelper.FindTheChildNode(Node, name)?.SetActive(false);

        Tween.DelayedCall(CloseSeconds, Finish).SetTarget(this);
    }

    private void Finish()
    {
        // The count-up ends at the same moment: it must have ended, or the counters would never be refreshed.
        if (_countUp is { IsActive: true, IsComplete: false }) _countUp.Complete();
        _blink?.Kill();
        _lights.First?.Kill();
        _lights.Second?.Kill();
        RemoveUIForm();
        ShowHideTarget();
        ApplicationFacade.Notify(ApplicationFacade.MainPopCheckLayerClose);
    }

    private void ShowHideTarget()
    {
        if (HideTarget is { IsDestroyed: false } target) target.SetActive(true);
    }

    // Also when the form goes another way (a cloud restore), the home page keeps its counter.
    protected override void OnDestroy() => ShowHideTarget();
}
