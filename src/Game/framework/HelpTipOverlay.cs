using System.Numerics;
using Pondrel.Engine;

namespace Pondrel.Game.Framework;

/// <summary>
/// What the tutorial overlays share: a darkening image with a spotlight hole, a pointing hand that waits
/// until the overlay has faded in, and help texts that the PT language shows lower-cased.
/// </summary>
public abstract class HelpTipOverlay : Component
{
    public const string CenterProperty = "_Center";
    public const string RectangleSizeProperty = "_RectangleSize";
    public const string ScaleProperty = "_Scale";

    /// <summary>How much larger than the control it shows the hole is.</summary>
    public const float HoleMargin = 1.17f;

    protected Node? _hand;
    protected Material? _maskMaterial;
    private Tweener? _fadeIn;
    /// <summary>The hand is to show once the fade-in ends; a step that ended meanwhile keeps it away.</summary>
    private bool _handWanted = true;

    public Material? MaskMaterial => _maskMaterial;
    public Node? Hand => _hand;

    /// <summary>
    /// The control the hole and the hand show, whichever screen layout put it where it is; followed every
    /// frame, so both stay on it while it moves in.
    /// </summary>
    public Node? Target { get; set; }

    protected override void LateUpdate() => FollowTarget();

    /// <summary>Puts the hole over the target and the hand's fingertip on it.</summary>
    public void FollowTarget()
    {
        if (Target == null || Target.IsDestroyed || _maskMaterial == null) return;
        var local = Node.InverseTransformPoint(Target.Position);
        var rect = Node.GetComponent<RectTransform>()?.Rect ?? default;
        var box = Target.GetComponent<RectTransform>()?.WorldRect ?? default;
        var size = new Vector2(box.Width, box.Height);
        float scale = Vector2.Distance(Node.TransformPoint(Vector2.UnitX), Node.TransformPoint(Vector2.Zero));
        var half = scale > 0 ? size / (2 * scale) * HoleMargin : Vector2.Zero;
        _maskMaterial.SetFloat(ScaleProperty, 1f);
        _maskMaterial.SetVector(CenterProperty, new Vector4(local - rect.Center, 0, 0));
        _maskMaterial.SetVector(RectangleSizeProperty, new Vector4(half, 0, 0));
        if (_hand != null) _hand.LocalPosition = local;
    }

    /// <summary>Shows or hides the hand; hidden, it stays away even when the fade-in ends later.</summary>
    public void SetHandShown(bool on)
    {
        _handWanted = on;
        bool fading = _fadeIn != null && _fadeIn.IsActive && !_fadeIn.IsComplete;
        _hand?.SetActive(on && !fading);
    }

    /// <summary>Ends the fade-in at once: the player tried something else, so the hole and hand show now.</summary>
    public void ShowNow()
    {
        _fadeIn?.Kill();
        _fadeIn = null;
        var group = Node.GetComponent<FadeGroup>();
        if (group != null) group.Alpha = 1f;
        FollowTarget();
        _hand?.SetActive(_handWanted);
    }

    /// <summary>The darkening image's spotlight material; one is made when the image has none of its own.</summary>
    protected Material? TakeMaterial()
    {
        var image = Node.GetComponent<Image>();
        if (image == null) { Log.Error($"{GetType().Name}: the overlay has no image to darken the screen"); return null; }
        if (image.Material == null || !image.Material.HasProperty(CenterProperty)) image.Material = Material.Spotlight();
        else image.Material = new Material(image.Material);
        return image.Material;
    }

    protected void FindHand() => _hand = Node.Find("HelpHand");

    /// <summary>Hides the hand, fades the overlay in after <paramref name="delay"/>, then shows the hand.</summary>
    protected void FadeInThenShowHand(float delay)
    {
        _hand?.SetActive(false);
        var group = Node.GetComponent<FadeGroup>() ?? Node.AddComponent<FadeGroup>();
        group.BlocksPointer = false;
        group.Alpha = 0;
        _fadeIn?.Kill();
        _fadeIn = Tween.Fade(group, 1f, 0.5f).SetDelay(delay).SetEase(Ease.Linear)
            .OnComplete(() => { if (!IsDestroyed) _hand?.SetActive(_handWanted); });
    }

    /// <summary>Places the overlay at its parent's origin at its own size, or filling ten screens.</summary>
    protected void PlaceAtOrigin(float scale, bool coverTenScreens)
    {
        Node.LocalScale = new Vector2(scale, scale);
        Node.LocalPosition = Vector2.Zero;
        if (coverTenScreens && Node.GetComponent<RectTransform>() is { } rt)
            rt.SizeDelta = new Vector2(10 * GameDef.VisibleWidth, 10 * GameDef.ResolutionHeight);
    }

    protected static string HelpText(string key, bool lowerInPortuguese)
    {
        var text = LauguageMgr.GetInstance().ShowText(key) ?? "";
        if (lowerInPortuguese && PlayerSettings.Language == GameLauguage.PT)
            text = text.ToLowerInvariant();
        return text;
    }

    /// <summary>A missing text keeps the template's own words.</summary>
    protected static void SetTextOf(Node? node, string text)
    {
        var t = node?.GetComponent<Text>();
        if (t != null && text.Length > 0) t.Value = text;
    }

    protected override void OnDestroy() => _fadeIn?.Kill();
}
