using System.Numerics;
using Pondrel.Engine;

namespace Pondrel.NativeSdk;

/// <summary>
/// A card that slides down from the top of the screen for a few seconds, as the phone shows a notification over a
/// running app: the game goes on under it, and a tap on the card puts it away.
/// </summary>
public sealed class ToastOverlay : StandInOverlay
{
    public const string CardTarget = "card";
    public const float ShowSeconds = 4.5f;
    private const float SlideSeconds = 0.3f;
    private static readonly RectF Card = new(40, 1620, 1000, 250);

    private Toaster _owner = null!;

    public string Title { get; private set; } = "";
    public string Text { get; private set; } = "";
    public string Source { get; private set; } = "";

    protected override bool FillsScreen => false;
    public override long SortKey => long.MaxValue - 2;

    internal void Open(Toaster owner, string source, string title, string text)
    {
        _owner = owner;
        Source = source;
        Title = title;
        Text = text;
        TakePointer();
    }

    protected override bool Covers(Vector2 p) => Card.Contains(p);

    protected override IEnumerable<(string, RectF)> Targets()
    {
        yield return (CardTarget, Card);
    }

    protected override void Activate(string target) => Close();

    protected override void Tick()
    {
        if (!IsClosed && Elapsed >= ShowSeconds) Close();
    }

    protected override void OnClosed() => _owner.Closed(this);

    public override void Render(IRenderer r)
    {
        // In from above, out the same way.
        float t = Math.Min(Elapsed, ShowSeconds - Elapsed);
        float slide = 1 - Math.Clamp(t / SlideSeconds, 0, 1);
        var card = new RectF(Card.X, Card.Y + slide * (Card.Height + 80), Card.Width, Card.Height);
        r.DrawRoundedRect(new RectF(card.X, card.Y - 8, card.Width, card.Height), 36, Plum.WithAlpha(0.25f));
        r.DrawRoundedRect(card, 36, Cream);
        var icon = new Vector2(card.X + 90, card.Y + card.Height - 80);
        r.DrawRoundedRect(new RectF(icon.X - 46, icon.Y - 46, 92, 92), 24, SkyDeep);
        Tile(r, icon, 62, Gold);
        TextAt(r, Source, new Vector2(card.X + 160, card.Y + card.Height - 95), 30, Plum.WithAlpha(0.6f));
        TextAt(r, "now", new Vector2(card.X + card.Width - 110, card.Y + card.Height - 95), 30, Plum.WithAlpha(0.6f));
        TextAt(r, Title, new Vector2(card.X + 40, card.Y + 95), 44, Plum);
        TextAt(r, Fit(r, Text, 36, card.Width - 80), new Vector2(card.X + 40, card.Y + 38), 36, Plum.WithAlpha(0.85f));
    }

    /// <summary>The text cut to one line of the given width, with an ellipsis.</summary>
    private static string Fit(IRenderer r, string text, float size, float width)
    {
        if (r.MeasureText(r.DefaultFont, text, size, 1).X <= width) return text;
        for (int n = text.Length - 1; n > 0; n--)
        {
            var cut = text[..n].TrimEnd(' ', '.', ',', '!', '?') + "…";
            if (r.MeasureText(r.DefaultFont, cut, size, 1).X <= width) return cut;
        }
        return "…";
    }
}

/// <summary>Shows the stand-in's toasts one at a time, in the order asked. Main thread only.</summary>
public sealed class Toaster
{
    private readonly Queue<(string source, string title, string text)> _waiting = new();

    /// <summary>The toast on screen, if any.</summary>
    public ToastOverlay? Current { get; private set; }
    /// <summary>Every toast shown so far, oldest first (a developer or a test looks back at them).</summary>
    public List<(string Title, string Text)> Shown { get; } = new();

    public void Show(string source, string title, string text)
    {
        if (Current is { IsClosed: false, IsDestroyed: false }) { _waiting.Enqueue((source, title, text)); return; }
        Open(source, title, text);
    }

    private void Open(string source, string title, string text)
    {
        var node = new Node("NativeSdk Toast");
        node.SetParent(Scene.Current.PersistentRoot);
        var toast = node.AddComponent<ToastOverlay>();
        toast.Open(this, source, title, text);
        Current = toast;
        Shown.Add((title, text));
    }

    internal void Closed(ToastOverlay toast)
    {
        if (Current == toast) Current = null;
        if (_waiting.Count > 0)
        {
            var (source, title, text) = _waiting.Dequeue();
            Open(source, title, text);
        }
    }
}
