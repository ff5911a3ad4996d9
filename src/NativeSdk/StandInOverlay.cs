using System.Numerics;
using Pondrel.Engine;

namespace Pondrel.NativeSdk;

/// <summary>
/// A screen of the stand-in drawn over the game (an ad, the store's purchase dialog): it draws above
/// everything, takes the pointer while it is up and, when it fills the screen, raises the engine's pause
/// notice on its first frame and the resume notice when it closes, as the phone does when the SDK's own
/// screen covers the game.
/// </summary>
public abstract class StandInOverlay : Component, IDrawRoot, IPointerRouter
{
    protected static readonly Color Plum = Color.FromHex("#3B2454");
    protected static readonly Color Cream = Color.FromHex("#FFF6E5");
    protected static readonly Color Sky = Color.FromHex("#7EC8F2");
    protected static readonly Color SkyDeep = Color.FromHex("#4A90D9");
    protected static readonly Color Green = Color.FromHex("#46C26B");
    protected static readonly Color Orange = Color.FromHex("#FF9F3F");
    protected static readonly Color Coral = Color.FromHex("#FF6B6B");
    protected static readonly Color Gold = Color.FromHex("#FFC53D");
    protected static readonly Color Grey = Color.FromHex("#B9B4C4");

    private static readonly Vector2 Nowhere = new(-100000, -100000);

    private IPointerRouter? _previousRouter;
    /// <summary>Who gets the pointer the overlay does not take: the router it replaced, else the UI's, which may have come up meanwhile.</summary>
    private IPointerRouter? Below => _previousRouter ?? EventSystem.Current;
    IPointerRouter? IPointerRouter.Next => Below;
    bool IPointerRouter.TakesWholeScreen => FillsScreen && !IsClosed;
    private bool _pauseRaised;
    private bool _shown;
    private string? _pressed;

    public bool IsClosed { get; private set; }
    /// <summary>Seconds since the overlay's first frame.</summary>
    public float Elapsed => _shown ? Now() - ShownAt : 0;
    protected float ShownAt { get; private set; }

    /// <summary>A full-screen overlay covers the game and pauses it; a strip does neither.</summary>
    protected abstract bool FillsScreen { get; }
    public abstract long SortKey { get; }

    /// <summary>The clock the overlay's timings run on.</summary>
    protected virtual float Now() => Time.unscaledTime;

    /// <summary>Puts the overlay in front of the pointer; call once, right after it is added.</summary>
    protected void TakePointer()
    {
        _previousRouter = Scene.PointerRouter;
        Scene.PointerRouter = this;
    }

    protected override void Update()
    {
        if (IsClosed || _shown) { Tick(); return; }
        _shown = true;
        ShownAt = Now();
        if (FillsScreen)
        {
            _pauseRaised = true;
            Scene.SendApplicationPause(true);
        }
        OnShown();
        Tick();
    }

    protected virtual void OnShown() { }
    protected virtual void Tick() { }

    /// <summary>Takes the overlay down: the pointer goes back, the game resumes, then <see cref="OnClosed"/>.</summary>
    public void Close()
    {
        if (IsClosed) return;
        IsClosed = true;
        if (Scene.PointerRouter == this) Scene.PointerRouter = Below;
        if (_pauseRaised) Scene.SendApplicationPause(false);
        OnClosed();
        Node.Destroy();
    }

    protected virtual void OnClosed() { }

    protected override void OnDestroy()
    {
        if (!IsClosed && Scene.PointerRouter == this) Scene.PointerRouter = Below;
    }

    // ---------- input ----------

    /// <summary>The buttons and areas of the overlay, by name, in design units.</summary>
    protected abstract IEnumerable<(string name, RectF rect)> Targets();
    protected abstract void Activate(string target);

    /// <summary>Presses a named button or area, as a click on it would (tests and scripted runs).</summary>
    public void Choose(string target) => Activate(target);
    protected virtual void OnBackKey() { }
    /// <summary>A full-screen overlay that takes typing reads it here; nothing below sees any key while it is up.</summary>
    protected virtual void TakeKeys(InputState input) { }

    /// <summary>Whether a pointer at <paramref name="p"/> belongs to the overlay (a full-screen one takes all of it).</summary>
    protected virtual bool Covers(Vector2 p) => FillsScreen;

    public void Route(InputState input)
    {
        bool pointerActive = input.PointerDown || input.PointerUp || input.PointerHeld;
        if (IsClosed || (!Covers(input.PointerPosition) && !(input.PointerDown && Covers(input.PressPosition ?? input.PointerPosition))
                && _pressed == null && !(FillsScreen && input.BackKey)))
        {
            Below?.Route(input);
            return;
        }
        if (input.PointerDown) _pressed = TargetAt(input.PressPosition ?? input.PointerPosition) ?? "";
        if (input.PointerUp)
        {
            var released = TargetAt(input.PointerPosition);
            var pressed = _pressed;
            _pressed = null;
            if (released != null && released == pressed) Activate(released);
        }
        if (FillsScreen)
        {
            TakeKeys(input);
            if (input.BackKey)
            {
                input.BackKey = false;
                OnBackKey();
            }
            // The sheet covers the game: letters typed into it must not reach the game's own key checks below.
            input.KeysDown.Clear();
            input.TypedText = "";
            input.Backspace = input.Enter = false;
        }
        if (pointerActive || FillsScreen)
        {
            input.PointerDown = input.PointerUp = input.PointerHeld = false;
            input.PointerPosition = Nowhere;
            input.PressPosition = null;
            input.ScrollWheel = 0;
        }
    }

    private string? TargetAt(Vector2 p)
    {
        foreach (var (name, rect) in Targets())
            if (rect.Contains(p)) return name;
        return null;
    }

    /// <summary>Where a named button or area lies (tests click it).</summary>
    public RectF TargetRect(string name) => Targets().First(t => t.name == name).rect;

    // ---------- drawing ----------

    public abstract void Render(IRenderer r);

    protected static void TextCentered(IRenderer r, string text, Vector2 center, float size, Color color)
    {
        var font = r.DefaultFont;
        var m = r.MeasureText(font, text, size, 1);
        r.DrawText(font, text, new Vector2(center.X - m.X / 2, center.Y - m.Y / 2), size, 1, color);
    }

    protected static void TextAt(IRenderer r, string text, Vector2 bottomLeft, float size, Color color) =>
        r.DrawText(r.DefaultFont, text, bottomLeft, size, 1, color);

    protected static void Button(IRenderer r, RectF rect, Color fill, string label, float size = 52)
    {
        r.DrawRoundedRect(new RectF(rect.X, rect.Y - 8, rect.Width, rect.Height), 28, Plum.WithAlpha(0.25f));
        r.DrawRoundedRect(rect, 28, fill);
        TextCentered(r, label, rect.Center, size, Color.White);
    }

    /// <summary>A five-pointed star.</summary>
    protected static void Star(IRenderer r, Vector2 center, float radius, Color color)
    {
        Span<Vector2> rim = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI / 2 + i * MathF.PI / 5;
            float d = i % 2 == 0 ? radius : radius * 0.45f;
            rim[i] = center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * d;
        }
        // Both windings of each triangle, so no backend culls it.
        Span<Vector2> pos = stackalloc Vector2[60];
        for (int i = 0; i < 10; i++)
        {
            var a = rim[i];
            var b = rim[(i + 1) % 10];
            pos[i * 6] = center; pos[i * 6 + 1] = a; pos[i * 6 + 2] = b;
            pos[i * 6 + 3] = center; pos[i * 6 + 4] = b; pos[i * 6 + 5] = a;
        }
        Span<Vector2> uvs = stackalloc Vector2[60];
        Span<Color> colors = stackalloc Color[60];
        colors.Fill(color);
        r.DrawTriangles(null, pos, uvs, colors);
    }

    /// <summary>A cream tile with a coloured picture, as on the game's board.</summary>
    protected static void Tile(IRenderer r, Vector2 center, float size, Color picture)
    {
        var face = new RectF(center.X - size / 2, center.Y - size / 2, size, size);
        r.DrawRoundedRect(new RectF(face.X, face.Y - size * 0.08f, face.Width, face.Height), 18, Color.FromHex("#E8D9BC"));
        r.DrawRoundedRect(face, 18, Cream);
        r.DrawCircle(center, size * 0.3f, picture);
        r.DrawCircle(center + new Vector2(-size * 0.1f, size * 0.1f), size * 0.09f, Color.White.WithAlpha(0.6f));
    }
}
