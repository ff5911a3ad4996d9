/*
 * Draws the full-screen card that DesktopAds puts up for an interstitial and reports back through
 * Ads.Post when it is shown, clicked and closed. One test, CanClose, governs the close target, the
 * back key and the look of the close button, so the three agree. Closing ends in
 * DesktopAds.FullScreenClosed, which frees the full-screen slot and works out when the next
 * interstitial is ready.
 */
using System.Numerics;
using Pondrel.Engine;

namespace Pondrel.NativeSdk;

/// <summary>An interstitial card: it can be closed once a few seconds have passed; its button counts as a click.</summary>
public sealed class InterstitialAdOverlay : AdOverlay
{
    public const string CloseTarget = "close";
    public const string InstallTarget = "install";

    private static readonly RectF Card = new(90, 360, 900, 1200);
    private static readonly RectF CloseRect = new(870, 1440, 100, 100);
    private static readonly RectF InstallRect = new(240, 430, 600, 130);
    private static readonly RectF Hero = new(130, 820, 820, 600);

    protected override bool FillsScreen => true;
    /// <summary>
    /// Higher than the banner's key, long.MaxValue - 20. The rewarded video has this same value,
    /// but DesktopAds.CanShow refuses a second full-screen ad while one is up.
    /// </summary>
    public override long SortKey => long.MaxValue - 10;

    /// <summary>
    /// Reads the setting on each call, so a change made while the ad is up takes effect at once; 0
    /// lets it close from the start.
    /// </summary>
    public bool CanClose => Elapsed >= Ads.Settings.InterstitialCloseAfterSeconds;

    protected override void OnShown() => Ads.Post(DesktopAds.KindAdShown, "");

    protected override IEnumerable<(string, RectF)> Targets()
    {
        yield return (CloseTarget, CloseRect);
        yield return (InstallTarget, InstallRect);
    }

    protected override void Activate(string target)
    {
        // A click leaves the card up, and a close tap that comes too early is dropped without a
        // message.
        if (target == InstallTarget) Ads.Post(DesktopAds.KindAdClicked, "");
        else if (target == CloseTarget && CanClose) Close();
    }

    protected override void OnBackKey()
    {
        if (CanClose) Close();
    }

    protected override void OnClosed() => Ads.FullScreenClosed(this, DesktopAds.KindAdClosed);

    public override void Render(IRenderer r)
    {
        r.DrawRect(new RectF(0, 0, Screen.DesignWidth, Screen.DesignHeight), Plum.WithAlpha(0.88f));
        r.DrawRoundedRect(new RectF(Card.X, Card.Y - 8, Card.Width, Card.Height), 36, Color.Black.WithAlpha(0.25f));
        r.DrawRoundedRect(Card, 36, Cream);

        r.DrawRoundedRect(Hero, 30, SkyDeep);
        r.DrawRoundedRect(new RectF(Hero.X, Hero.Y + Hero.Height * 0.45f, Hero.Width, Hero.Height * 0.55f), 30, Sky);
        // A small stack of tiles, the top one lifting as if about to be picked.
        float lift = 12 * MathF.Sin(Time.unscaledTime * 3);
        Tile(r, new Vector2(400, 1000), 170, Coral);
        Tile(r, new Vector2(680, 1000), 170, Green);
        Tile(r, new Vector2(540, 1090 + lift), 170, Gold);
        Tile(r, new Vector2(540, 1290 + lift * 0.5f), 150, SkyDeep);

        Badge(r, new Vector2(130, 1460));
        TextCentered(r, "Pondrel Deluxe", new Vector2(540, 730), 72, Plum);
        TextCentered(r, "A thousand new tile puzzles", new Vector2(540, 640), 40, Plum.WithAlpha(0.8f));
        Button(r, InstallRect, Green, "PLAY NOW", 56);

        var c = CloseRect.Center;
        if (CanClose)
        {
            r.DrawCircle(c, 46, Plum);
            r.DrawLine(c + new Vector2(-16, -16), c + new Vector2(16, 16), 7, Color.White);
            r.DrawLine(c + new Vector2(-16, 16), c + new Vector2(16, -16), 7, Color.White);
        }
        else
        {
            r.DrawCircle(c, 46, Grey);
            // Rounded up so the wait does not read 0 while closing is still refused: with 3
            // seconds set and 0.4 elapsed, 2.6 shows as 3.
            int left = (int)MathF.Ceiling(Ads.Settings.InterstitialCloseAfterSeconds - Elapsed);
            TextCentered(r, Math.Max(1, left).ToString(System.Globalization.CultureInfo.InvariantCulture), c, 48, Color.White);
        }
        TextCentered(r, "Stand-in advertisement", new Vector2(540, 290), 32, Color.White.WithAlpha(0.7f));
    }
}
