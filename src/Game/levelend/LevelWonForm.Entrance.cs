using Pondrel.Engine;

namespace Pondrel.Game.LevelEnd;

// The entrance's pieces: timed fades, pops, the coin counter's run with its shake, the subscriber's crown.
public abstract partial class LevelWonForm
{
    /// <summary>The dimmed backdrop and the whole form fade in together.</summary>
    protected void FadeInBackdrop()
    {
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
    }

    /// <summary>The video label's animated icon fades in with its button.</summary>
    protected void FadeInVideoIcon(float delay)
    {
        var label = Node.Find(ThemeScore >= 1 ? "videoDouble" : "videocoin");
        if (label?.Find("VideoIconSkeleton")?.GetComponent<Graphic>() is { } icon)
        {
            icon.Alpha = 0;
            Tween.Fade(icon, 1, 0.5f).SetDelay(delay).SetTarget(this);
        }
    }

    /// <summary>The earned counter runs from <paramref name="from"/> to <paramref name="to"/> while the coin icon shakes.</summary>
    protected void RunCoinCount(int from, int to, float delay, float seconds, Ease? ease = null)
    {
        _earnCoin = from;
        var tw = Tween.Value(from, to, seconds, v => _earnCoin = (int)v).SetDelay(delay).SetTarget(this)
            .OnComplete(() => { _earnCoin = to; ShowEarnCoin(to); });
        if (ease is { } e) tw.SetEase(e);
        if (Node.Find("CoinShow") is { } coin) Later(delay, () => ShakeScale(coin, 1f, 0.075f, 10));
    }

    /// <summary>The items counter runs up to the level's items and rests on them.</summary>
    protected void RunThemeCount(float delay, float seconds)
    {
        int items = ThemeScore;
        Tween.Value(0, items, seconds, v => ShowThemeCount((int)v)).SetDelay(delay).SetTarget(this)
            .OnComplete(() => ShowThemeCount(items));
    }

    /// <summary>The subscriber's extra: the counter rests on the level's coins, then runs on by 60.</summary>
    protected void RunSubscriberCoins()
    {
        if (_earnCoinTarget == 0) _earnCoinTarget = LeastCoins;
        _earnCoin = _earnCoinTarget;
        ShowEarnCoin(_earnCoin);
        _earnCoinTarget += SubscriberCoins;
        RunCoinCount(_earnCoin, _earnCoinTarget, 0, 1f, Ease.Linear);
    }

    protected void ShowVipCrown()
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

    // ---------- tween pieces ----------

    protected void Later(float seconds, Action action)
    {
        if (seconds <= 0) action();
        else Tween.DelayedCall(seconds, action).SetTarget(this);
    }

    protected static FadeGroup Group(Node n) => n.GetOrAddComponent<FadeGroup>();

    protected void FadeIn(string name, float delay, float seconds, Action? done = null)
    {
        if (Node.Find(name) is { } n) FadeIn(n, delay, seconds, done);
    }

    protected void FadeIn(Node n, float delay, float seconds, Action? done = null)
    {
        var g = Group(n);
        g.Alpha = 0;
        var tw = Tween.Fade(g, 1, seconds).SetDelay(delay).SetTarget(this);
        if (done != null) tw.OnComplete(done);
    }

    protected void PopIn(string name, float delay)
    {
        if (Node.Find(name) is not { } n) return;
        FadeIn(n, delay, 0.5f);
        var own = n.LocalScale;
        n.LocalScale = own * 0.6f;
        Tween.Scale(n, own, 0.5f).SetEase(Ease.OutBack).SetDelay(delay);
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
