using System.Numerics;
using Pondrel.Engine;

namespace Pondrel.NativeSdk;

/// <summary>
/// The bottom banner strip. It takes only the pointer that lands on it; a tap counts as a click and briefly
/// takes the app to the background, as a phone does when it opens the advertiser's page.
/// </summary>
public sealed class BannerAdOverlay : AdOverlay
{
    public const float HeightDesign = 150f;
    public const string StripTarget = "strip";

    private static readonly RectF Strip = new(0, 0, 1080, HeightDesign);
    private static readonly RectF OpenRect = new(850, 28, 190, 94);
    private bool _awayForClick;

    protected override bool FillsScreen => false;
    public override long SortKey => long.MaxValue - 20;

    protected override bool Covers(Vector2 p) => Strip.Contains(p);

    protected override IEnumerable<(string, RectF)> Targets()
    {
        yield return (StripTarget, Strip);
    }

    protected override void Activate(string target)
    {
        Ads.Post(DesktopAds.KindBannerClicked, "");
        _awayForClick = true;
        Scene.SendApplicationPause(true);
    }

    protected override void Tick()
    {
        if (!_awayForClick) return;
        _awayForClick = false;
        Scene.SendApplicationPause(false);
    }

    protected override void OnClosed()
    {
        if (_awayForClick)
        {
            _awayForClick = false;
            Scene.SendApplicationPause(false);
        }
        Ads.BannerClosed(this);
    }

    public override void Render(IRenderer r)
    {
        r.DrawRect(Strip, Cream);
        r.DrawRect(new RectF(0, HeightDesign - 6, 1080, 6), Plum);
        Badge(r, new Vector2(30, 47));
        Tile(r, new Vector2(200, 75), 96, Coral);
        TextAt(r, "Pondrel Deluxe", new Vector2(270, 78), 44, Plum);
        TextAt(r, "New puzzles every day", new Vector2(270, 32), 32, Plum.WithAlpha(0.75f));
        Button(r, OpenRect, Green, "OPEN", 40);
    }
}
