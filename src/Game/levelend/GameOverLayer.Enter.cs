/*
 * Runs the win screen's entrance from one timetable that EnterAction works out from the star count
 * and the subscriber bonus. Touch is locked at the start and released by a timer. With the mission
 * bar shown, its count runs first and then opens the cup or safe box pop-up; without the bar that
 * pop-up opens straight away. If neither is due, the touch timer starts OverPopLayerCheck instead.
 */
using System.Globalization;
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.LevelEnd;

// The entrance: stars, counters, the mission bar's count and the buttons, all timed from the opening.
public partial class GameOverLayer
{
    /// <summary>
    /// Sets only the bar's count; EnterAction spaces the buttons with its own 0.2 per star, so a
    /// change here does not move them.
    /// </summary>
    public const float SecondsPerStar = 0.2f;

    /// <summary>When touch comes back, in seconds from the opening.</summary>
    public float TouchReleaseAt { get; private set; }

    private void EnterAction()
    {
        Model.CanTouch = false;
        int t = StarCount;
        bool vip = mVipTargetCoin > 0;
        // The coin panel starts from a, the bar from b and the buttons from c. Three stars without
        // a bonus give a = 1.2, b = 1.2, c = 1.8 and touch at 2.8 s; with a bonus b = 1.6, c = 2.2
        // and touch at 3.2 s.
        float a = 0.4f * t;
        float b = vip ? a + 0.4f : a;
        float c = b + 0.2f * t;

        FadeInBackdrop();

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
        FadeInVideoIcon(c);
        PopIn("ContinueBt", c + 0.1f);
        FadeIn("CoinRoot", c + 0.6f, 1f);
        foreach (var name in new[] { "HomeBt", "EmailBt", "ThemeBt" }) FadeIn(name, c + 0.6f, 1f);
        SlideIn("LeftContent", -500, c - 0.2f);
        SlideIn("RightContent", 500, c - 0.2f);

        RunCoinCount(0, _earnCoinTarget, 0.3f + c, 1f, Ease.Linear);
        if (ThemeScore >= 1) RunThemeCount(0.3f + c, 1f);

        if (vip)
        {
            Later(b + 2.3f, ShowVipCrown);
            Later(b + 2.8f, RunSubscriberCoins);
        }

        TouchReleaseAt = c + 1f;
        Later(c + 1f, () =>
        {
            Model.CanTouch = true;
            // A finished mission or safe box has its own pop-up, so the check is left out here to
            // avoid opening a second one.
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
        base.Update();
        ShowPigCountdown();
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
        // The stars overflow the target, so the bar counts twice. From 8 of 10 with 3 stars, d = 2
        // and r = 1: it fills to 10 in 0.4 s, opens the pop-up, restarts at 0 and counts to 1 in
        // 0.2 s. Hitting the target exactly takes the branch above and leaves the bar full.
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
        // The cast cuts fractions off, so the end value is written once more on completion, before
        // done runs. The fill has its own tween, which is why only the number is written here.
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
        // The mission goes before the safe box: when both are complete, only the cup pop-up opens
        // here.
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

    private void SlideIn(string name, float offset, float delay)
    {
        if (Node.Find(name) is not { } n) return;
        // The resting place is read before the shift, so a second call during the slide would take
        // a shifted position for it.
        var place = n.LocalPosition;
        n.LocalPosition = place + new Vector2(offset, 0);
        // With no stars and no bonus c is 0 and the caller passes -0.2, which is raised to 0.
        Tween.MoveLocal(n, place, 0.4f).SetEase(Ease.OutQuad).SetDelay(Math.Max(0, delay));
    }
}
