using System.Globalization;
using System.Numerics;
using Pondrel.Engine;

namespace Pondrel.Game;

// The entrance: stars, counters, the mission bar's count and the buttons, all timed from the opening.
public partial class GameOverLayer
{
    public const float SecondsPerStar = 0.2f;

    /// <summary>When touch comes back, in seconds from the opening.</summary>
    public float TouchReleaseAt { get; private set; }

    private void EnterAction()
    {
        Model.CanTouch = false;
        int t = StarCount;
        bool vip = mVipTargetCoin > 0;
        float a = 0.4f * t;
        float b = vip ? a + 0.4f : a;
        float c = b + 0.2f * t;

        if (Node.Find("Bg")?.GetComponent<Image>() is { } bg)
        {
            bg.Color = new Color(1, 1, 1, 0);
            Tween.Colour(bg, new Color(1, 1, 1, 1), 0.2f).SetTarget(this);
        }
        var form = Node.GetOrAddComponent<FadeGroup>();
        if (IfBgFade)
        {
            form.Alpha = 0;
            Tween.Fade(form, 1, 0.2f).SetEase(Ease.OutCubic).SetTarget(this);
        }
        else form.Alpha = 1;

        var root = Node.Find("Root");
        Later(0.2f, () => GameOverStarLayer.Create(Node, root, StarCount));
        FadeIn("TitleStr", 0.4f, 0.8f);

        if (Node.Find("Root/CoinBG") is { } coinBg)
        {
            coinBg.LocalPosition = vip ? new Vector2(0, -240) : new Vector2(0, -135);
            if (!vip) coinBg.Find("VipCrown")?.SetActive(false);
        }
        FadeIn("Root/CoinBG", a + 0.3f, 1f);
        Later(a, () => AudioHelper.GetInstance().PlayEffectFromArchive(AudioHelper.AudioFile, AudioHelper.ClipArchive, "clip_numAdd", true, false));

        if (Node.Find("MissionProgressRoot") is { } bar)
        {
            if (_ifShowProgress) FadeIn(bar, b, 1f, DOProgressFillAmount);
            else Group(bar).Alpha = 0;
        }

        PopIn("VideoBt", c);
        var label = Node.Find(ThemeScore >= 1 ? "videoDouble" : "videocoin");
        if (label?.Find("VideoIconSkeleton")?.GetComponent<Graphic>() is { } icon)
        {
            icon.Alpha = 0;
            Tween.Fade(icon, 1, 0.5f).SetDelay(c).SetTarget(this);
        }
        PopIn("ContinueBt", c + 0.1f);
        FadeIn("CoinRoot", c + 0.6f, 1f);
        foreach (var name in new[] { "HomeBt", "EmailBt", "ThemeBt" }) FadeIn(name, c + 0.6f, 1f);
        SlideIn("LeftContent", -500, c - 0.2f);
        SlideIn("RightContent", 500, c - 0.2f);

        RunCoinCount(0, _earnCoinTarget, 0.3f + c);
        if (ThemeScore >= 1)
        {
            int items = ThemeScore;
            Tween.Value(0, items, 1f, v => ShowThemeCount((int)v)).SetDelay(0.3f + c).SetTarget(this)
                .OnComplete(() => ShowThemeCount(items));
        }

        if (vip)
        {
            Later(b + 2.3f, ShowVipCrown);
            Later(b + 2.8f, () =>
            {
                if (_earnCoinTarget == 0) _earnCoinTarget = NoStarCoins;
                _earnCoin = _earnCoinTarget;
                ShowEarnCoin(_earnCoin);
                _earnCoinTarget += SubscriberCoins;
                RunCoinCount(_earnCoin, _earnCoinTarget, 0);
            });
        }

        TouchReleaseAt = c + 1f;
        Later(c + 1f, () =>
        {
            Model.CanTouch = true;
            if (!_ifCompleteMission && !_ifSafeBoxCompelete) OverPopLayerCheck();
        });

        if (!_ifShowProgress)
        {
            if (_ifCompleteMission) OpenOverPop("GameOverCupShowLayer");
            else if (_ifSafeBoxCompelete) OpenOverPop(GameOverSafeboxShowLayer.FormName_);
        }
    }

    protected override void Update()
    {
        if (_earnCoin < _earnCoinTarget) ShowEarnCoin(_earnCoin);
        ShowPigCountdown();
    }

    private void RunCoinCount(int from, int to, float delay)
    {
        _earnCoin = from;
        Tween.Value(from, to, 1f, v => _earnCoin = (int)v).SetEase(Ease.Linear).SetDelay(delay).SetTarget(this)
            .OnComplete(() => { _earnCoin = to; ShowEarnCoin(to); });
        if (Node.Find("CoinShow") is { } coin) Later(delay, () => ShakeScale(coin, 1f, 0.075f, 10));
    }

    private void ShowVipCrown()
    {
        var crown = Node.Find("VipCrown");
        if (crown == null) return;
        crown.SetActive(true);
        var group = Group(crown);
        group.Alpha = 0;
        Tween.Fade(group, 1, 0.5f).SetDelay(0.1f).SetTarget(this);
        var own = crown.LocalScale;
        crown.LocalScale = own * 0.6f;
        Tween.Scale(crown, own * 0.8f, 0.5f).SetEase(Ease.OutBack).SetDelay(0.1f);
    }

    // ---------- the mission bar's count ----------

    private void DOProgressFillAmount()
    {
        if (!_ifShowProgress || _missionProgress == null) return;
        int n = _missionNum, t = _missionTarget, stars = StarCount;
        if (n + stars <= t)
        {
            CountBar(n, n + stars, (n + stars) / (float)t, () =>
            {
                if (isShowCup) DoCupAction();
                OpenMissionOrBoxPop();
            });
            return;
        }
        int d = t - n, r = stars - d;
        CountBar(n, t, 1f, () =>
        {
            OpenMissionOrBoxPop();
            _missionNum = 0;
            _missionProgress.FillAmount = 0;
            CountBar(0, r, r / (float)t, () => { if (isShowCup) DoCupAction(); });
        });
    }

    /// <summary>Fill and number run together at a fixed speed per star.</summary>
    private void CountBar(int from, int to, float fill, Action done)
    {
        float seconds = SecondsPerStar * Math.Max(0, to - from);
        _missionShowTraget = to;
        if (_missionProgress != null) Tween.Fill(_missionProgress, fill, seconds).SetTarget(this);
        Tween.Value(from, to, seconds, v => ShowMissionNumbers((int)v, fillToo: false)).SetTarget(this)
            .OnComplete(() => { ShowMissionNumbers(to, fillToo: false); done(); });
    }

    private void ShowMissionNumbers(int value, bool fillToo)
    {
        if (fillToo) { ShowMissionNumbers(value); return; }
        if (_missionNumText != null) _missionNumText.Value = value.ToString(CultureInfo.InvariantCulture);
    }

    private void OpenMissionOrBoxPop()
    {
        if (_ifCompleteMission)
        {
            OpenOverPop("GameOverCupShowLayer");
            Model.CanTouch = true;
        }
        else if (_ifSafeBoxCompelete)
        {
            OpenOverPop(GameOverSafeboxShowLayer.FormName_);
            Model.CanTouch = true;
        }
    }

    private void DoCupAction()
    {
        if (_missionBt == null) return;
        Tween.Sequence().SetTarget(_missionBt)
            .Append(Tween.Scale(_missionBt, 1.05f, 0.2f))
            .Append(Tween.Scale(_missionBt, 0.98f, 0.2f))
            .Append(Tween.Scale(_missionBt, 1f, 0.2f));
    }

    private void OpenOverPop(string name)
    {
        if (UIclosed) return;
        if (UIManager.GetInstance().ShowUIForms(name, GameDef.UILAYER_PATH_LAYER_1) == null)
            Log.Warn($"{FormName_}: the pop-up '{name}' did not open.");
    }

    // ---------- tween pieces ----------

    private void Later(float seconds, Action action)
    {
        if (seconds <= 0) action();
        else Tween.DelayedCall(seconds, action).SetTarget(this);
    }

    private static FadeGroup Group(Node n) => n.GetOrAddComponent<FadeGroup>();

    private void FadeIn(string name, float delay, float seconds, Action? done = null)
    {
        if (Node.Find(name) is { } n) FadeIn(n, delay, seconds, done);
    }

    private void FadeIn(Node n, float delay, float seconds, Action? done = null)
    {
        var g = Group(n);
        g.Alpha = 0;
        var tw = Tween.Fade(g, 1, seconds).SetDelay(delay).SetTarget(this);
        if (done != null) tw.OnComplete(done);
    }

    private void PopIn(string name, float delay)
    {
        if (Node.Find(name) is not { } n) return;
        FadeIn(n, delay, 0.5f);
        var own = n.LocalScale;
        n.LocalScale = own * 0.6f;
        Tween.Scale(n, own, 0.5f).SetEase(Ease.OutBack).SetDelay(delay);
    }

    private void SlideIn(string name, float offset, float delay)
    {
        if (Node.Find(name) is not { } n) return;
        var place = n.LocalPosition;
        n.LocalPosition = place + new Vector2(offset, 0);
        Tween.MoveLocal(n, place, 0.4f).SetEase(Ease.OutQuad).SetDelay(Math.Max(0, delay));
    }

    /// <summary>A scale shake that fades out: the coin icon's jolt as coins count.</summary>
    private static void ShakeScale(Node n, float seconds, float strength, int vibrato)
    {
        var own = n.LocalScale;
        Tween.Value(0f, 1f, seconds, k =>
        {
            float wave = MathF.Sin(k * vibrato * MathF.PI) * strength * (1 - k);
            n.LocalScale = own * (1 + wave);
        }).SetEase(Ease.Linear).SetTarget(n).OnComplete(() => n.LocalScale = own);
    }
}
