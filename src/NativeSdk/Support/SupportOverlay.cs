/*
 * Runs a small help centre with two views, a question list and a conversation, switched by
 * InConversation. Open must set the owner and the starting view before the overlay is shown,
 * because OnShown posts the session start through that owner. Targets, Activate and Render all
 * follow the same state, so what can be tapped matches what is drawn. Session and message events
 * go to DesktopSupport.Post, and OnClosed ends the session.
 */
using System.Numerics;
using Pondrel.Engine;

namespace Pondrel.NativeSdk;

/// <summary>
/// The support SDK's help centre over the game: a few questions that open their answers, the player's facts the
/// game passed, and, when contact is allowed, a conversation with support. Closing it ends the support session.
/// </summary>
public sealed class SupportOverlay : StandInOverlay
{
    public const string CloseTarget = "close";
    public const string ContactTarget = "contact";
    public const string QuestionTarget = "question";

    /// <summary>
    /// The position in this array is the question's identity: it forms the target name, sets the
    /// row and is what OpenQuestion holds. Adding entries makes the list grow downwards towards the
    /// contact button.
    /// </summary>
    public static readonly (string Question, string Answer)[] Faq =
    {
        ("How do I clear a level?", "Tap free tiles: three of a kind in the bar vanish."),
        ("What do the boosters do?", "Hint finds a match, shuffle mixes, undo takes one back."),
        ("How do I keep my progress?", "Sign in and cloud save brings it to your new device."),
        ("Where do coins come from?", "Won levels, daily rewards, the wheel and the shop."),
    };

    private static readonly RectF CloseRect = new(920, 1750, 120, 120);
    private static readonly RectF ContactRect = new(190, 200, 700, 140);
    private static readonly Color Page = Color.FromHex("#F2EEF7");
    private const float ListTop = 1560;
    private const float QuestionHeight = 120;
    private const float AnswerHeight = 90;

    private DesktopSupport _owner = null!;
    private List<(string Key, string Value)> _metadata = new();
    /// <summary>
    /// Remembers how the page was opened, since InConversation changes later; OnBackKey needs it to
    /// know whether there is a question list to return to.
    /// </summary>
    private bool _openedInConversation;

    public bool ContactEnabled { get; private set; }
    public bool InConversation { get; private set; }
    /// <summary>The question whose answer is open; -1 for none.</summary>
    public int OpenQuestion { get; private set; } = -1;
    public IReadOnlyList<(string Key, string Value)> Metadata => _metadata;

    protected override bool FillsScreen => true;
    public override long SortKey => long.MaxValue - 4;

    internal void Open(DesktopSupport owner, bool contact, List<(string, string)> metadata, bool conversation)
    {
        _owner = owner;
        ContactEnabled = contact;
        _metadata = metadata;
        InConversation = _openedInConversation = conversation;
        TakePointer();
    }

    protected override void OnShown()
    {
        // The session start is posted before the greeting, so a conversation opened directly
        // reports them in that order.
        _owner.Post(DesktopSupport.KindSessionBegan, "");
        if (InConversation) _owner.Post(DesktopSupport.KindNewMessage, "1");
    }

    protected override IEnumerable<(string, RectF)> Targets()
    {
        yield return (CloseTarget, CloseRect);
        // A conversation offers only the close button; without this stop, taps would still reach
        // the questions that are no longer drawn.
        if (InConversation) yield break;
        for (int i = 0; i < Faq.Length; i++) yield return (QuestionTarget + i, QuestionRect(i));
        if (ContactEnabled) yield return (ContactTarget, ContactRect);
    }

    private RectF QuestionRect(int i)
    {
        // Rows go down from ListTop in steps of 136 (120 high plus a gap of 16): row 0 has its
        // lower edge at 1424, row 1 at 1288. Rows below the open question drop a further 90 to
        // make room for its answer, so with question 0 open row 1 sits at 1198. Targets and
        // DrawQuestions both use this, which keeps taps on the moved rows.
        float y = ListTop - (i + 1) * (QuestionHeight + 16) - (OpenQuestion >= 0 && i > OpenQuestion ? AnswerHeight : 0);
        return new RectF(60, y, 960, QuestionHeight);
    }

    protected override void Activate(string target)
    {
        // The close button ends the session from either view, unlike the back key. For a question,
        // "question2" gives index 2: it opens that answer in place of any other, or closes it if
        // it was already open.
        if (target == CloseTarget) Close();
        else if (target == ContactTarget && ContactEnabled)
        {
            // Going back to the questions and tapping contact again comes through here once more
            // and posts another greeting.
            InConversation = true;
            // Support greets the player: one new message.
            _owner.Post(DesktopSupport.KindNewMessage, "1");
        }
        else if (target.StartsWith(QuestionTarget, StringComparison.Ordinal) && int.TryParse(target[QuestionTarget.Length..], out int i))
            OpenQuestion = OpenQuestion == i ? -1 : i;
    }

    /// <summary>Back leaves a conversation opened from the questions for them; otherwise it closes.</summary>
    protected override void OnBackKey()
    {
        // Returning to the list posts nothing, so the session goes on; an answer that was open
        // before is still open.
        if (InConversation && !_openedInConversation) InConversation = false;
        else Close();
    }

    protected override void OnClosed()
    {
        // The owner forgets this page before the end is posted, so a listener that hears of the
        // end no longer finds this page in DesktopSupport.Page.
        _owner.Closed(this);
        _owner.Post(DesktopSupport.KindSessionEnded, "");
    }

    public override void Render(IRenderer r)
    {
        r.DrawRect(new RectF(0, 0, Screen.DesignWidth, Screen.DesignHeight), Page);
        r.DrawRect(new RectF(0, 1700, Screen.DesignWidth, 220), Green);
        TextCentered(r, InConversation ? "Chat with us" : "Help center", new Vector2(540, 1800), 56, Color.White);
        var c = CloseRect.Center;
        r.DrawLine(c + new Vector2(-22, -22), c + new Vector2(22, 22), 8, Color.White);
        r.DrawLine(c + new Vector2(-22, 22), c + new Vector2(22, -22), 8, Color.White);
        TextAt(r, MetadataLine(), new Vector2(60, 1610), 30, Plum.WithAlpha(0.6f));

        if (InConversation) DrawConversation(r);
        else DrawQuestions(r);
        TextCentered(r, "Stand-in customer support", new Vector2(540, 100), 30, Plum.WithAlpha(0.5f));
    }

    private string MetadataLine()
    {
        if (_metadata.Count == 0) return "Pondrel support";
        // The pairs ("level", "12") and ("coins", "300") give "level 12  ·  coins 300", in the
        // order the game passed them.
        return string.Join("  ·  ", _metadata.Select(m => m.Key + " " + m.Value));
    }

    private void DrawQuestions(IRenderer r)
    {
        for (int i = 0; i < Faq.Length; i++)
        {
            var rect = QuestionRect(i);
            r.DrawRoundedRect(new RectF(rect.X, rect.Y - 6, rect.Width, rect.Height), 28, Plum.WithAlpha(0.12f));
            r.DrawRoundedRect(rect, 28, Color.White);
            TextAt(r, Faq[i].Question, new Vector2(rect.X + 40, rect.Y + 42), 40, Plum);
            TextAt(r, OpenQuestion == i ? "–" : "+", new Vector2(rect.X + rect.Width - 70, rect.Y + 38), 52, Green);
            // The answer is written 62 below the row's lower edge, inside the 90 units
            // QuestionRect frees by moving the later rows down.
            if (OpenQuestion == i) TextAt(r, Faq[i].Answer, new Vector2(rect.X + 40, rect.Y - 62), 34, Plum.WithAlpha(0.8f));
        }
        // The same condition keeps the contact target out of Targets, so button and tap area
        // disappear together.
        if (!ContactEnabled) return;
        TextCentered(r, "Still need help?", new Vector2(540, ContactRect.Y + ContactRect.Height + 60), 38, Plum.WithAlpha(0.7f));
        Button(r, ContactRect, Green, "Contact us", 52);
    }

    private void DrawConversation(IRenderer r)
    {
        var bubble = new RectF(60, 1280, 820, 220);
        r.DrawRoundedRect(new RectF(bubble.X, bubble.Y - 6, bubble.Width, bubble.Height), 36, Plum.WithAlpha(0.12f));
        r.DrawRoundedRect(bubble, 36, Color.White);
        TextAt(r, "Pondrel support", new Vector2(bubble.X + 40, bubble.Y + 150), 32, Green);
        TextAt(r, "Hi! Tell us what happened and", new Vector2(bubble.X + 40, bubble.Y + 90), 38, Plum);
        TextAt(r, "we will answer you right here.", new Vector2(bubble.X + 40, bubble.Y + 40), 38, Plum);
        // Only a picture of an input field: it has no entry in Targets, so tapping it activates
        // nothing.
        var field = new RectF(60, 220, 960, 120);
        r.DrawRoundedRect(field, 60, Color.White);
        r.DrawRoundedRectOutline(field, 60, 3, Grey);
        TextAt(r, "Type a message…", new Vector2(field.X + 50, field.Y + 42), 38, Grey);
    }
}
