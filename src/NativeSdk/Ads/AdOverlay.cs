using System.Numerics;
using Pondrel.Engine;

namespace Pondrel.NativeSdk;

/// <summary>An ad drawn over the game, opened by <see cref="DesktopAds"/> for the placement the game asked for.</summary>
public abstract class AdOverlay : StandInOverlay
{
    internal DesktopAds Ads { get; private set; } = null!;
    /// <summary>The placement the game asked for.</summary>
    public string Placement { get; private set; } = "";

    protected override float Now() => Ads.Now();

    internal void Open(DesktopAds ads, string placement)
    {
        Ads = ads;
        Placement = placement;
        TakePointer();
    }

    protected static void Badge(IRenderer r, Vector2 bottomLeft)
    {
        var rect = new RectF(bottomLeft.X, bottomLeft.Y, 96, 56);
        r.DrawRoundedRect(rect, 16, Gold);
        TextCentered(r, "AD", rect.Center, 36, Plum);
    }
}
