/*
 * Plays a pretend video as a timed animation and settles its outcome for the placement: earned
 * when Tick sees Elapsed reach Length, not earned when Leave runs before that. Finished records
 * that the reward was posted, and both Leave and Render go by it rather than by the clock, so the
 * screen matches what the game was told. The ad stays up after the reward until the player closes
 * it, and OnClosed then hands over to DesktopAds.FullScreenClosed.
 */
using System.Globalization;
using System.Numerics;
using Pondrel.Engine;

namespace Pondrel.NativeSdk;

/// <summary>
/// A rewarded video: a countdown to the reward that can be watched to its end (the reward is earned, then
/// the player closes it) or skipped (no reward). A tap on the picture counts as a click.
/// </summary>
public sealed class RewardedVideoAdOverlay : AdOverlay
{
    public const string SkipTarget = "skip";
    public const string VideoTarget = "video";

    private static readonly RectF SkipRect = new(760, 1740, 260, 110);
    private static readonly RectF VideoRect = new(60, 540, 960, 1100);
    private static readonly RectF BarRect = new(60, 470, 960, 22);
    private static readonly Color Night = Color.FromHex("#1E1430");
    private static readonly Color[] Pictures = { Coral, Green, Gold, SkyDeep, Orange, Color.FromHex("#B07CF0") };

    protected override bool FillsScreen => true;
    public override long SortKey => long.MaxValue - 10;

    public float Length => Ads.Settings.RewardedSeconds;
    public bool Finished { get; private set; }
    public float SecondsLeft => Math.Max(0, Length - Elapsed);

    protected override void OnShown() => Ads.Post(DesktopAds.KindAdShown, "");

    protected override void Tick()
    {
        // Finished lets the reward go out only once, though the ad stays open after it; IsClosed
        // keeps a skipped video from earning it later. With a Length of 0 the first tick earns it.
        if (Finished || IsClosed || Elapsed < Length) return;
        Finished = true;
        Ads.Post(DesktopAds.KindRewardEarned, Placement);
    }

    protected override IEnumerable<(string, RectF)> Targets()
    {
        yield return (SkipTarget, SkipRect);
        yield return (VideoTarget, VideoRect);
    }

    protected override void Activate(string target)
    {
        if (target == VideoTarget) Ads.Post(DesktopAds.KindAdClicked, "");
        else if (target == SkipTarget) Leave();
    }

    protected override void OnBackKey() => Leave();

    /// <summary>Skipping before the end forfeits the reward; after the end it only closes.</summary>
    private void Leave()
    {
        // The outcome is posted before Close, so the game hears it ahead of KindAdClosed.
        if (!Finished) Ads.Post(DesktopAds.KindRewardNotEarned, Placement);
        Close();
    }

    /// <summary>
    /// FullScreenClosed tells the kinds apart by overlay type and restarts the rewarded fill here:
    /// with "after 30" the next video is ready 30 seconds after this close.
    /// </summary>
    protected override void OnClosed() => Ads.FullScreenClosed(this, DesktopAds.KindAdClosed);

    public override void Render(IRenderer r)
    {
        r.DrawRect(new RectF(0, 0, Screen.DesignWidth, Screen.DesignHeight), Night);
        r.PushClip(VideoRect);
        r.DrawRect(VideoRect, SkyDeep);
        r.DrawRect(new RectF(VideoRect.X, VideoRect.Y + VideoRect.Height * 0.5f, VideoRect.Width, VideoRect.Height * 0.5f), Sky);
        // Tiles drifting down through the picture, like a gameplay clip.
        float t = Elapsed;
        for (int i = 0; i < 12; i++)
        {
            float x = VideoRect.X + 90 + (i * 173) % 820;
            float speed = 110 + (i * 37) % 90;
            // Y runs upward, so each tile falls from 1760 towards 420, 120 beyond the picture at
            // both ends, and its jump back to the top happens outside the clip.
            float y = VideoRect.YMax + 120 - ((t * speed + i * 260) % (VideoRect.Height + 240));
            Tile(r, new Vector2(x, y), 150, Pictures[i % Pictures.Length]);
        }
        r.PopClip();
        r.DrawRoundedRectOutline(VideoRect, 4, 4, Color.White.WithAlpha(0.2f));

        // A Length of 0 counts as done, which avoids dividing by zero.
        float done = Length <= 0 ? 1 : Math.Clamp(Elapsed / Length, 0, 1);
        r.DrawRoundedRect(BarRect, 11, Color.White.WithAlpha(0.2f));
        // At least 22 wide, twice the corner radius, so the ends stay round: 0.2 of 20 seconds
        // would give only 9.6.
        if (done > 0) r.DrawRoundedRect(new RectF(BarRect.X, BarRect.Y, Math.Max(22, BarRect.Width * done), BarRect.Height), 11, Gold);

        Badge(r, new Vector2(60, 1760));
        if (Finished)
        {
            TextAt(r, "Reward earned!", new Vector2(180, 1768), 48, Gold);
            Button(r, SkipRect, Green, "Close");
            TextCentered(r, "Close the video to collect your reward", new Vector2(540, 380), 40, Color.White);
        }
        else
        {
            int left = (int)MathF.Ceiling(SecondsLeft);
            TextAt(r, "Reward in " + left.ToString(CultureInfo.InvariantCulture) + " s", new Vector2(180, 1768), 48, Color.White);
            Button(r, SkipRect, Orange, "Skip");
            TextCentered(r, "Watch to the end to earn your reward", new Vector2(540, 380), 40, Color.White.WithAlpha(0.85f));
        }
        TextCentered(r, "Stand-in rewarded video", new Vector2(540, 290), 32, Color.White.WithAlpha(0.5f));
    }
}
