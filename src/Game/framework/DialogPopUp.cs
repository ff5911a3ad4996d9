using System.Numerics;
using Pondrel.Engine;

namespace Pondrel.Game.Framework;

/// <summary>
/// The panel scaling, entrance and exit that the coin and reward pop-ups share: the panel "Root" is scaled for
/// tall screens, pops in from that reference scale, and on exit fades and shrinks before the form removes itself.
/// </summary>
public static class DialogPopUp
{
    public const string PanelName = "Root";

    /// <summary>Scales "Root" for tall screens and returns its scale after that: the form's reference scale.</summary>
    public static Vector2 PreparePanel(Node form)
    {
        var root = SceneHelper.FindTheChildNode(form, PanelName);
        if (root == null)
        {
            Log.Warn($"{form.Name}: the template has no panel '{PanelName}'.");
            return Vector2.One;
        }
        var def = GameDef.GetInstance();
        if (def.IsFullScreen) root.LocalScale = new Vector2(def.FullScreenScale);
        return root.LocalScale;
    }

    /// <summary>Moves the coin counter "CoinRoot" for tall screens, as the full-screen layout wants it.</summary>
    public static void AnchorCoinRoot(Node form)
    {
        var def = GameDef.GetInstance();
        if (!def.IsFullScreen || def.FullScreenScale <= 0) return;
        var rt = SceneHelper.FindTheChildNode(form, "CoinRoot")?.GetComponent<RectTransform>();
        if (rt == null) return;
        rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, (rt.AnchoredPosition.Y - 70) / def.FullScreenScale);
    }

    /// <summary>The form's own fade group (its canvas group), added when the template has none.</summary>
    public static FadeGroup Group(Node form) => form.GetOrAddComponent<FadeGroup>();

    /// <summary>The shared entrance: the form shows at once, the panel pops in, each button grows in after its delay.</summary>
    public static void Enter(Node form, Vector2 referenceScale, params (string Button, float Delay)[] buttons)
    {
        Group(form).Alpha = 1;
        EnterPanel(form, referenceScale);
        foreach (var (name, delay) in buttons) EnterButton(form, name, delay);
    }

    /// <summary>
    /// The entrance of a pop-up over another one: the form fades in over 0.1 s (or shows at once when its opener
    /// dimmed the screen already), its button grows in after 0.15 s and the panel pops in.
    /// </summary>
    public static void EnterFadingIn(Node form, Vector2 referenceScale, bool fadeIn, string button)
    {
        var group = Group(form);
        if (fadeIn)
        {
            group.Alpha = 0;
            Tween.Fade(group, 1, 0.1f);
        }
        else group.Alpha = 1;
        EnterButton(form, button, 0.15f);
        EnterPanel(form, referenceScale);
    }

    public static void EnterPanel(Node form, Vector2 referenceScale, float t1 = 0.2f, float t2 = 0.18f, float t3 = 0.18f)
    {
        var root = SceneHelper.FindTheChildNode(form, PanelName);
        if (root != null) AnimatorHelper.GetInstance().PopPanelEnter(root, referenceScale, t1, t2, t3);
    }

    /// <summary>
    /// A button grows in from half size and fades in after its delay. The fade belongs to the form: a press kills
    /// the button's own tweens, which would leave it half faded.
    /// </summary>
    public static void EnterButton(Node form, string name, float delay, float t1 = 0.2f, float t2 = 0.18f, float t3 = 0.18f, float fade = 0.1f)
    {
        var button = SceneHelper.FindTheChildNode(form, name);
        if (button == null) return;
        AnimatorHelper.GetInstance().PopPanelButtonEnter(button, delay, t1, t2, t3, fade);
        var group = button.GetOrAddComponent<FadeGroup>();
        group.Alpha = 0;
        Tween.Value(0f, 1f, fade, a => { if (!group.IsDestroyed) group.Alpha = a; }).SetTarget(form).SetDelay(delay);
    }

    /// <summary>The shared exit: fade (unless <paramref name="fade"/> is false) and shrink over 0.2 s, then <paramref name="done"/> (the form removes itself).</summary>
    public static void Exit(Node form, Action done, bool fade = true)
    {
        if (fade)
        {
            var group = Group(form);
            Tween.Kill(group);
            Tween.Fade(group, 0, 0.2f);
        }
        var root = SceneHelper.FindTheChildNode(form, PanelName);
        if (root == null)
        {
            Tween.DelayedCall(0.2f, done);
            return;
        }
        Tween.Kill(root);
        Tween.Scale(root, 0.3f, 0.2f).SetEase(Ease.InSine).OnComplete(done);
    }

    /// <summary>Sets a label of the form; a missing label is left alone.</summary>
    public static Text? SetText(Node form, string name, string? text)
    {
        var label = SceneHelper.FindTheChildNode(form, name)?.GetComponent<Text>();
        if (label != null && text != null) label.Value = text;
        return label;
    }
}
