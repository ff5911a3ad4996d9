/*
 * Runs a two-field sign-in form on two threads: input and drawing on the game's frames, the
 * request on the service worker. Open must come first, since it supplies the accounts object that
 * submitting and closing use. Route in the base class turns clicks into Activate and keys into
 * TakeKeys, and both can end in Submit, which queues the request. The worker leaves its result in
 * a field, and Tick picks it up on a later frame to finish and close, or to show the error.
 * Closing or destroying the sheet before a success reports a cancellation.
 */
using System.Globalization;
using System.Numerics;
using Pondrel.Engine;
using Pondrel.GameService;

namespace Pondrel.NativeSdk;

/// <summary>
/// The provider's sign-in sheet of the stand-in: an account name and a password, Sign in, Create account and
/// Cancel. It covers the game (pause and resume around it, as the phone's sign-in sheet does), asks the game
/// service on the stand-in's worker, shows a wrong password and lets the player try again, and answers the
/// game once it is down. The back key cancels. The password is drawn as dots and never logged.
/// </summary>
public sealed class SignInDialogOverlay : StandInOverlay
{
    public const string NameTarget = "name";
    public const string PasswordTarget = "password";
    public const string SignInTarget = "signin";
    public const string CreateTarget = "create";
    public const string CancelTarget = "cancel";

    /// <summary>
    /// Y grows upwards here: the card's top is 470 + 1060 = 1530, where the ribbon's also lies
    /// (1410 + 120).
    /// </summary>
    private static readonly RectF Card = new(90, 470, 900, 1060);
    private static readonly RectF Ribbon = new(90, 1410, 900, 120);
    private static readonly RectF NameRect = new(150, 1085, 780, 100);
    private static readonly RectF PasswordRect = new(150, 915, 780, 100);
    private static readonly RectF SignInRect = new(170, 690, 740, 130);
    private static readonly RectF CreateRect = new(170, 530, 350, 120);
    private static readonly RectF CancelRect = new(560, 530, 350, 120);
    private static readonly Color FacebookBlue = Color.FromHex("#4A70C9");

    private DesktopAccounts _accounts = null!;
    private string _name = "";
    private string _password = "";
    private string _focus = NameTarget;
    private string _status = "";
    private bool _statusIsError;
    /// <summary>
    /// Set on the game's side and cleared by the worker, hence volatile; while true, clicks, keys
    /// and the back key change nothing.
    /// </summary>
    private volatile bool _busy;
    /// <summary>
    /// The hand-over slot from the worker to Tick; null means there is nothing to handle.
    /// </summary>
    private SignInResult? _result;
    /// <summary>
    /// Keeps the game from getting a second answer: once set, neither OnClosed nor OnDestroy
    /// reports a cancellation.
    /// </summary>
    private bool _answered;

    public SignInProvider Provider { get; private set; }
    public string AccountName => _name;
    public string Status => _status;
    public bool IsBusy => _busy;

    /// <summary>
    /// True makes the base class pause the game, keep the whole pointer and pass keys and the back
    /// key to this sheet.
    /// </summary>
    protected override bool FillsScreen => true;
    public override long SortKey => long.MaxValue - 4;

    internal void Open(DesktopAccounts accounts, SignInProvider provider)
    {
        _accounts = accounts;
        Provider = provider;
        TakePointer();
    }

    /// <summary>
    /// The areas do not overlap, so their order does not decide which one a click hits.
    /// </summary>
    protected override IEnumerable<(string, RectF)> Targets()
    {
        yield return (NameTarget, NameRect);
        yield return (PasswordTarget, PasswordRect);
        yield return (SignInTarget, SignInRect);
        yield return (CreateTarget, CreateRect);
        yield return (CancelTarget, CancelRect);
    }

    /// <summary>Fills both fields, as typing would (tests, scripted runs).</summary>
    public void Fill(string name, string password)
    {
        // Clipped here because this path bypasses TakeKeys, which enforces the same limits on
        // typing.
        _name = Clip(name, AccountRules.MaxNameLength);
        _password = Clip(password, AccountRules.MaxPasswordLength);
    }

    protected override void Activate(string target)
    {
        if (_busy) return;
        switch (target)
        {
            case NameTarget:
            case PasswordTarget:
                _focus = target;
                return;
            case CancelTarget:
                Close();
                return;
            case SignInTarget:
            case CreateTarget:
                Submit(create: target == CreateTarget);
                return;
        }
    }

    private void Submit(bool create)
    {
        // A name of spaces alone is refused, but an accepted name is sent untrimmed. A password
        // may be all spaces.
        if (_name.Trim().Length == 0) { Say("Type an account name.", error: true); _focus = NameTarget; return; }
        if (_password.Length == 0) { Say("Type a password.", error: true); _focus = PasswordTarget; return; }
        _busy = true;
        Say(create ? "Creating the account…" : "Signing in…", error: false);
        // Copies for the worker, so that later changes to the fields cannot alter a request
        // already queued.
        var (provider, name, password) = (Provider, _name, _password);
        _accounts.Enqueue("a sign-in", () =>
        {
            var result = _accounts.Request(provider, name, password, create);
            // The result is stored before the busy flag drops, so whoever sees the flag down can
            // also see the result.
            Volatile.Write(ref _result, result);
            _busy = false;
        });
    }

    private void Say(string text, bool error)
    {
        _status = text;
        _statusIsError = error;
    }

    protected override void Tick()
    {
        // Takes the result and empties the slot in one step, so one result is handled once, though
        // Tick runs every frame.
        var result = Interlocked.Exchange(ref _result, null);
        if (result == null) return;
        if (result.Ok)
        {
            // Must precede Close, whose OnClosed would otherwise report a cancellation after a
            // successful sign-in.
            _answered = true;
            _accounts.Finish(Provider, result);
            Close();
            return;
        }
        // After a refusal the name stays and the password is cleared, ready to be typed again.
        _password = "";
        _focus = PasswordTarget;
        Say(result.Error, error: true);
    }

    /// <summary>
    /// Route handles a click before calling this, so letters arriving in the same frame go to the
    /// newly focused field.
    /// </summary>
    protected override void TakeKeys(InputState input)
    {
        if (!_busy)
        {
            // Control characters are dropped, so Tab, Enter or Backspace arriving as text never
            // ends up in a field.
            var typed = new string((input.TypedText ?? "").Where(c => !char.IsControl(c)).ToArray());
            if (typed.Length > 0)
            {
                if (_focus == NameTarget) _name = Clip(_name + typed, AccountRules.MaxNameLength);
                else _password = Clip(_password + typed, AccountRules.MaxPasswordLength);
            }
            if (input.Backspace || input.KeysDown.Contains("Backspace"))
            {
                if (_focus == NameTarget) _name = DropLast(_name);
                else _password = DropLast(_password);
            }
            bool enter = input.Enter || input.KeysDown.Contains("Enter");
            // Enter in the name field moves on to the password; there it signs in. Creating an
            // account needs its button.
            if (input.KeysDown.Contains("Tab") || (enter && _focus == NameTarget)) _focus = _focus == NameTarget ? PasswordTarget : NameTarget;
            else if (enter) Submit(create: false);
        }
    }

    /// <summary>
    /// Counts text elements, not chars, so an emoji made of two chars is kept or cut whole. With
    /// max 3, "abcd" becomes "abc".
    /// </summary>
    private static string Clip(string text, int max)
    {
        var info = new StringInfo(text);
        return info.LengthInTextElements > max ? info.SubstringByTextElements(0, max) : text;
    }

    /// <summary>
    /// Removes one whole text element: a letter with a combining accent goes in one step. Empty
    /// text stays empty.
    /// </summary>
    private static string DropLast(string text)
    {
        var info = new StringInfo(text);
        return info.LengthInTextElements > 0 ? info.SubstringByTextElements(0, info.LengthInTextElements - 1) : "";
    }

    /// <summary>
    /// Goes through Activate rather than Close, so the back key is ignored while a request runs.
    /// </summary>
    protected override void OnBackKey() => Activate(CancelTarget);

    // The answer follows the resume notice, as the provider's result reaches a game that is back in front.
    protected override void OnClosed()
    {
        _accounts.DialogClosed(this);
        if (!_answered) _accounts.Cancelled(Provider);
        _answered = true;
    }

    /// <summary>A sheet gone with its scene counts as cancelled, so the sign-in is not left unanswered.</summary>
    protected override void OnDestroy()
    {
        base.OnDestroy();
        // Close also destroys the node and leads here; OnClosed has dealt with the answer by then.
        if (IsClosed) return;
        _accounts.DialogClosed(this);
        if (!_answered) _accounts.Cancelled(Provider);
        _answered = true;
    }

    // ---------- drawing ----------

    public override void Render(IRenderer r)
    {
        var brand = Provider == SignInProvider.Facebook ? FacebookBlue : Green;
        r.DrawRect(new RectF(0, 0, Screen.DesignWidth, Screen.DesignHeight), Plum.WithAlpha(0.78f));
        r.DrawRoundedRect(new RectF(Card.X, Card.Y - 8, Card.Width, Card.Height), 36, Plum.WithAlpha(0.25f));
        r.DrawRoundedRect(Card, 36, Cream);
        r.DrawRoundedRect(Ribbon, 36, brand);
        // Squares off the ribbon's lower corners: 40 units cover the 36-unit rounding, while the
        // top stays round like the card's.
        r.DrawRect(new RectF(Ribbon.X, Ribbon.Y, Ribbon.Width, 40), brand);
        TextCentered(r, "Sign in with " + Provider, Ribbon.Center, 60, Color.White);

        var badge = new Vector2(540, 1300);
        r.DrawCircle(badge + new Vector2(0, -6), 62, Plum.WithAlpha(0.25f));
        r.DrawCircle(badge, 62, brand);
        TextCentered(r, Provider == SignInProvider.Facebook ? "f" : "G", badge, 84, Color.White);

        Field(r, "Account name", NameRect, _name, NameTarget);
        // One dot per text element, matching DropLast, so one Backspace removes one dot.
        Field(r, "Password", PasswordRect, new string('•', new StringInfo(_password).LengthInTextElements), PasswordTarget);
        if (_status.Length > 0) TextCentered(r, _status, new Vector2(540, 868), 36, _statusIsError ? Coral : Plum.WithAlpha(0.8f));

        // Faded buttons show that Activate ignores them while a request runs.
        var dim = _busy ? 0.55f : 1f;
        Button(r, SignInRect, Green.WithAlpha(dim), "Sign in", 56);
        Button(r, CreateRect, Orange.WithAlpha(dim), "Create account", 40);
        Button(r, CancelRect, Coral.WithAlpha(dim), "Cancel", 48);
        TextCentered(r, "Stand-in sign-in: accounts live on the game service", new Vector2(540, 410), 30, Color.White.WithAlpha(0.75f));
    }

    private void Field(IRenderer r, string label, RectF box, string shown, string target)
    {
        bool focused = _focus == target;
        TextAt(r, label, new Vector2(box.X + 6, box.Y + box.Height + 14), 34, Plum.WithAlpha(0.75f));
        r.DrawRoundedRect(new RectF(box.X - 4, box.Y - 4, box.Width + 8, box.Height + 8), 26, focused ? SkyDeep : Grey);
        r.DrawRoundedRect(box, 22, Color.White);
        var font = r.DefaultFont;
        var size = r.MeasureText(font, shown, 44, 1);
        var left = new Vector2(box.X + 28, box.Center.Y - size.Y / 2);
        r.DrawText(font, shown, left, 44, 1, Plum);
        // The caret blinks with a one-second period: at 0.3 s, (int)0.6 is 0 and it shows; at 0.7
        // s, (int)1.4 is 1 and it is hidden.
        if (focused && !_busy && (int)(Elapsed * 2) % 2 == 0)
            r.DrawRect(new RectF(left.X + size.X + 4, box.Center.Y - 26, 4, 52), Plum);
    }
}
