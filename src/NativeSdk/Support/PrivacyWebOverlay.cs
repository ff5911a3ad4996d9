/*
 * Draws the privacy page and turns its buttons into messages for the game. Open must run before
 * the overlay is shown, since OnShown, Activate and OnClosed all send through the owner it stores.
 * DesktopPrivacyWeb.JsCall joins action and argument and routes them to the object the game
 * registered, or drops them with a warning when there is none. The back button, the back key and
 * the delete button all end in Close, and OnClosed then reports the closing and releases the
 * owner's reference.
 */
using System.Numerics;
using Pondrel.Engine;

namespace Pondrel.NativeSdk;

/// <summary>
/// The privacy page in its web view, over the game: the policy's address, the region's consent line, and the page's
/// three actions — its state, deleting the player's data and writing to the privacy contact. "Back" and the back key
/// close it, telling the game the page's state.
/// </summary>
public sealed class PrivacyWebOverlay : StandInOverlay
{
    public const string BackTarget = "back";
    public const string StateTarget = "state";
    public const string DeleteTarget = "delete";
    public const string EmailTarget = "email";

    /// <summary>
    /// The header shows only the text "‹ Back"; this rectangle is the larger area that takes the
    /// tap, x 20 to 280 and y 1740 to 1880.
    /// </summary>
    private static readonly RectF BackRect = new(20, 1740, 260, 140);
    private static readonly RectF StateRect = new(190, 760, 700, 130);
    private static readonly RectF EmailRect = new(190, 580, 700, 130);
    private static readonly RectF DeleteRect = new(190, 400, 700, 130);
    private static readonly Color Page = Color.FromHex("#F2EEF7");

    private DesktopPrivacyWeb _owner = null!;

    /// <summary>
    /// True only when the game passed "1" as the second argument of "openPrivacyWeb"; it changes
    /// one line of text and no button.
    /// </summary>
    public bool ConsentRegion { get; private set; }
    public string PrivacyUrl { get; private set; } = "";

    protected override bool FillsScreen => true;
    public override long SortKey => long.MaxValue - 4;

    internal void Open(DesktopPrivacyWeb owner, bool consentRegion, string privacyUrl)
    {
        _owner = owner;
        ConsentRegion = consentRegion;
        PrivacyUrl = privacyUrl;
        TakePointer();
    }

    /// <summary>
    /// Reaches the game's object as "OpenWebSate?open".
    /// </summary>
    protected override void OnShown() => _owner.JsCall("OpenWebSate", "open");

    protected override IEnumerable<(string, RectF)> Targets()
    {
        yield return (BackTarget, BackRect);
        yield return (StateTarget, StateRect);
        yield return (EmailTarget, EmailRect);
        yield return (DeleteTarget, DeleteRect);
    }

    protected override void Activate(string target)
    {
        // Deletion sends its request before closing, so the game gets "DeletePlayerData?all" first
        // and "OpenWebSate?closed" after it. The state and mail buttons leave the page open.
        switch (target)
        {
            case StateTarget: _owner.JsCall("OpenWebSate", "settings"); break;
            case EmailTarget: _owner.JsCall("OpenEmail", "privacy"); break;
            // The request goes to the game, which asks the player itself; the page steps aside for its question.
            case DeleteTarget: _owner.JsCall("DeletePlayerData", "all"); Close(); break;
            case BackTarget: Close(); break;
        }
    }

    protected override void OnBackKey() => Close();

    protected override void OnClosed()
    {
        // Once the owner has let go of this page, the next "openPrivacyWeb" can build a new one.
        _owner.JsCall("OpenWebSate", "closed");
        _owner.Closed(this);
    }

    public override void Render(IRenderer r)
    {
        r.DrawRect(new RectF(0, 0, Screen.DesignWidth, Screen.DesignHeight), Page);
        r.DrawRect(new RectF(0, 1740, Screen.DesignWidth, 180), SkyDeep);
        TextAt(r, "‹ Back", new Vector2(50, 1795), 44, Color.White);
        TextCentered(r, "Privacy", new Vector2(540, 1810), 50, Color.White);

        var card = new RectF(60, 1040, 960, 600);
        // The y axis points up, so the same shape 6 units lower, painted first, shows as a thin
        // shadow under the card.
        r.DrawRoundedRect(new RectF(card.X, card.Y - 6, card.Width, card.Height), 28, Plum.WithAlpha(0.12f));
        r.DrawRoundedRect(card, 28, Color.White);
        TextAt(r, "Your privacy settings", new Vector2(110, 1540), 48, Plum);
        TextAt(r, "We keep your progress, purchases and", new Vector2(110, 1440), 34, Plum.WithAlpha(0.8f));
        TextAt(r, "game statistics to run the game.", new Vector2(110, 1390), 34, Plum.WithAlpha(0.8f));
        TextAt(r, ConsentRegion ? "Your region asks for your consent: given." : "No consent is asked in your region.", new Vector2(110, 1290), 34, Plum.WithAlpha(0.8f));
        // The address is only printed as text; nothing is loaded from it.
        TextAt(r, PrivacyUrl, new Vector2(110, 1120), 30, SkyDeep);

        Button(r, StateRect, SkyDeep, "Privacy choices", 46);
        Button(r, EmailRect, Green, "Write to us", 46);
        Button(r, DeleteRect, Coral, "Delete my data", 46);
        TextCentered(r, "Stand-in privacy page", new Vector2(540, 120), 30, Plum.WithAlpha(0.5f));
    }
}
