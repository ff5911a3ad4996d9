/*
 * Draws a made-up social page for the name and id passed to Open, with a follow button and a way
 * back. Open must run first, because Following, the follow tap and closing all go through the
 * owner it stores. The follow state lives in DesktopAppPages and not here, so Activate flips it
 * there and Render reads it back for the button's colour and label. The back button and the back
 * key both call Close, after which OnClosed tells the owner that the page is gone.
 */
using System.Numerics;
using Pondrel.Engine;

namespace Pondrel.NativeSdk;

/// <summary>
/// The maker's page on the social network, as "QVFB" opens it by page name and id: the game goes to the
/// background under it; "Follow" is remembered in the stand-in's state; "Back" and the back key return.
/// </summary>
public sealed class SocialPageOverlay : StandInOverlay
{
    public const string FollowTarget = "follow";
    public const string BackTarget = "back";

    private static readonly RectF BackRect = new(20, 1740, 260, 140);
    private static readonly RectF FollowRect = new(300, 920, 480, 120);
    private static readonly Color Page = Color.FromHex("#F2EEF7");

    private DesktopAppPages _owner = null!;

    public string PageName { get; private set; } = "";
    public string PageId { get; private set; } = "";
    /// <summary>
    /// Reads through to the owner, so it throws when used before Open has set one.
    /// </summary>
    public bool Following => _owner.Following;

    protected override bool FillsScreen => true;
    public override long SortKey => long.MaxValue - 4;

    internal void Open(DesktopAppPages owner, string pageName, string pageId)
    {
        _owner = owner;
        PageName = pageName;
        PageId = pageId;
        TakePointer();
    }

    protected override IEnumerable<(string, RectF)> Targets()
    {
        yield return (BackTarget, BackRect);
        yield return (FollowTarget, FollowRect);
    }

    protected override void Activate(string target)
    {
        // A toggle: a second tap unfollows, and the page stays open either way.
        if (target == FollowTarget) _owner.Following = !_owner.Following;
        else if (target == BackTarget) Close();
    }

    protected override void OnBackKey() => Close();

    protected override void OnClosed() => _owner.PageClosed(this);

    public override void Render(IRenderer r)
    {
        r.DrawRect(new RectF(0, 0, Screen.DesignWidth, Screen.DesignHeight), Page);
        r.DrawRect(new RectF(0, 1740, Screen.DesignWidth, 180), SkyDeep);
        TextAt(r, "‹ Back", new Vector2(50, 1795), 44, Color.White);
        TextCentered(r, "Social", new Vector2(540, 1810), 50, Color.White);

        // The cover: a sky with a few tiles, and the page's round picture over its lower edge.
        r.DrawRect(new RectF(0, 1340, Screen.DesignWidth, 400), Sky);
        Tile(r, new Vector2(260, 1560), 130, Coral);
        Tile(r, new Vector2(820, 1600), 110, Green);
        Tile(r, new Vector2(640, 1480), 90, Orange);
        // Painted from back to front around y 1340, the lower edge of the sky band. The gold disc
        // of radius 106 leaves a white ring 12 wide from the disc of radius 118.
        r.DrawCircle(new Vector2(540, 1340), 118, Color.White);
        r.DrawCircle(new Vector2(540, 1340), 106, Gold);
        Tile(r, new Vector2(540, 1340), 110, SkyDeep);
        TextCentered(r, "Pondrel", new Vector2(540, 1185), 60, Plum);
        TextCentered(r, "@" + PageName + "  ·  page " + PageId, new Vector2(540, 1180 - 60), 32, Plum.WithAlpha(0.6f));

        Button(r, FollowRect, Following ? Grey : SkyDeep, Following ? "Following" : "Follow", 50);

        // Each card is 260 high and y is its lower edge: this one covers 580 to 840, the next 280
        // to 540, leaving 40 between them and 80 up to the follow button at 920.
        Post(r, 580, "New levels every week!", "Fresh boards with new tile pictures.");
        Post(r, 280, "Show us your best combo", "Share a screenshot of your perfect clear.");
        TextCentered(r, "Stand-in social page", new Vector2(540, 120), 30, Plum.WithAlpha(0.5f));
    }

    /// <summary>
    /// Places everything from the card's lower left corner, as y grows upwards. For y = 580 the
    /// picture's centre is at 770, the title at 670 and the text at 616.
    /// </summary>
    private static void Post(IRenderer r, float y, string title, string text)
    {
        var card = new RectF(60, y, 960, 260);
        r.DrawRoundedRect(new RectF(card.X, card.Y - 6, card.Width, card.Height), 28, Plum.WithAlpha(0.12f));
        r.DrawRoundedRect(card, 28, Color.White);
        r.DrawCircle(new Vector2(card.X + 70, card.Y + card.Height - 70), 36, Gold);
        TextAt(r, "Pondrel", new Vector2(card.X + 130, card.Y + card.Height - 85), 34, Plum);
        TextAt(r, title, new Vector2(card.X + 40, card.Y + 90), 42, Plum);
        TextAt(r, text, new Vector2(card.X + 40, card.Y + 36), 32, Plum.WithAlpha(0.7f));
    }
}
