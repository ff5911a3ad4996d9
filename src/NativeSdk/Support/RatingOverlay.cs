/*
 * Shows a rating sheet whose star taps change only the local count until "Submit" hands it to
 * DesktopAppPages. Open has to come first, because it supplies the owner that submitting and
 * closing call. Targets names the tappable areas, Activate acts on those names, and Render draws
 * from the same rectangles, so a layout change moves picture and tap area together. Submit, "Not
 * now" and the back key all finish through Close, but only Submit calls Rated.
 */
using System.Numerics;
using Pondrel.Engine;

namespace Pondrel.NativeSdk;

/// <summary>
/// The store's rating sheet for the app, as "sRaAp" opens it: five stars, "Submit" once one is chosen, "Not now".
/// The rating given is kept in the stand-in's state; the back key leaves without rating.
/// </summary>
public sealed class RatingOverlay : StandInOverlay
{
    public const string SubmitTarget = "submit";
    public const string LaterTarget = "later";
    public const string StarTarget = "star";

    private static readonly RectF Card = new(90, 560, 900, 860);
    private static readonly RectF SubmitRect = new(170, 760, 740, 140);
    private static readonly RectF LaterRect = new(330, 600, 420, 110);
    private const float StarY = 1080;

    private DesktopAppPages _owner = null!;
    private string _appName = "";

    /// <summary>The stars chosen so far; 0 before the first tap.</summary>
    public int Stars { get; private set; }

    protected override bool FillsScreen => true;
    public override long SortKey => long.MaxValue - 4;

    internal void Open(DesktopAppPages owner, string appName, int previous)
    {
        _owner = owner;
        _appName = appName;
        // Starts from the rating passed in: with 4, four stars are gold and Submit works at once,
        // without a new tap.
        Stars = previous;
        TakePointer();
    }

    /// <summary>
    /// Star i is centred at x 210 + 140 * i, so star 0 covers 150 to 270 and star 1 covers 290 to
    /// 410, 20 units apart.
    /// </summary>
    private static RectF StarRect(int i) => new(210 + i * 140 - 60, StarY - 60, 120, 120);

    protected override IEnumerable<(string, RectF)> Targets()
    {
        // Names count from 1 while rectangles count from 0, so the number in "star3" is the rating
        // itself.
        for (int i = 0; i < 5; i++) yield return (StarTarget + (i + 1), StarRect(i));
        yield return (SubmitTarget, SubmitRect);
        yield return (LaterTarget, LaterRect);
    }

    protected override void Activate(string target)
    {
        // "star3" leaves "3" after the prefix and sets Stars to 3. Submit with no star chosen
        // matches no branch, so the sheet stays open.
        if (target.StartsWith(StarTarget, StringComparison.Ordinal) && int.TryParse(target[StarTarget.Length..], out int stars)) Stars = stars;
        else if (target == SubmitTarget && Stars > 0) { _owner.Rated(Stars); Close(); }
        else if (target == LaterTarget) Close();
    }

    protected override void OnBackKey() => Close();

    protected override void OnClosed() => _owner.PageClosed(this);

    public override void Render(IRenderer r)
    {
        r.DrawRect(new RectF(0, 0, Screen.DesignWidth, Screen.DesignHeight), Plum.WithAlpha(0.78f));
        r.DrawRoundedRect(new RectF(Card.X, Card.Y - 8, Card.Width, Card.Height), 36, Plum.WithAlpha(0.25f));
        r.DrawRoundedRect(Card, 36, Cream);
        var icon = new Vector2(540, 1310);
        r.DrawRoundedRect(new RectF(icon.X - 70, icon.Y - 70, 140, 140), 36, Sky);
        Tile(r, icon, 92, Gold);
        TextCentered(r, "Rate " + _appName, new Vector2(540, 1200), 56, Plum);
        // With Stars at 3, indexes 0, 1 and 2 are gold and the other two grey.
        for (int i = 0; i < 5; i++) Star(r, StarRect(i).Center, 54, i < Stars ? Gold : Grey);
        TextCentered(r, Stars == 0 ? "Tap a star to rate it in the store" : Stars + " of 5 stars", new Vector2(540, 960), 36, Plum.WithAlpha(0.7f));
        // Grey mirrors the Stars > 0 test in Activate, so the button looks inactive exactly when a
        // tap on it does nothing.
        Button(r, SubmitRect, Stars > 0 ? Green : Grey, "Submit", 56);
        Button(r, LaterRect, Orange, "Not now", 44);
        TextCentered(r, "Stand-in store rating", new Vector2(540, 480), 32, Color.White.WithAlpha(0.75f));
    }
}
