/*
 * Lays a mask with a rectangular hole over an event mini-game and can put a one-time button on the
 * hole. Create takes the mask material and finds the hand and the button, so it must run before
 * SetMaskArea. SetMaskArea stores the rectangle, passes it to the material, places the hand and
 * then sets up the button from the stored values.
 */
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.DevSwitches;
using Pondrel.Game.Framework;

namespace Pondrel.Game.EventGames;

/// <summary>
/// The event mini-games' overlay: a hole over any rectangle its user names, with an optional button over the
/// hole that runs its handler once.
/// </summary>
[TemplateComponent]
public sealed class HelpTip_Event : HelpTipOverlay
{
    private static readonly string Center = CenterProperty, Scale = ScaleProperty, RectangleSize = RectangleSizeProperty;

    private Vector2 curSizeDelta;
    private Vector3 curPosition;
    private Button? maskButton;

    public Node? MaskButtonNode => maskButton?.Node;

    protected override void Awake() => Create();

    private void Create()
    {
        var def = GameDef.GetInstance();
        PlaceAtOrigin(1f, coverTenScreens: true);
        _maskMaterial = TakeMaterial();
        FindHand();
        maskButton = Node.Find("MaskButton")?.GetComponent<Button>();
        if (!def.IsFullScreen) return;
        var panel = Node.Find("Image");
        if (panel != null) panel.LocalPosition += new Vector2(0, 112);
        Node.LocalScale = new Vector2(def.FullScreenScale, def.FullScreenScale);
        // The panel is a child of the node scaled above, so its height is divided by that scale.
        // From y 0 and a scale of 1.25: 112 / 1.25 - 130 = -40.4.
        if (panel != null) panel.LocalPosition = panel.LocalPosition with { Y = panel.LocalPosition.Y / def.FullScreenScale - 130 };
        _maskMaterial?.SetFloat(Scale, def.FullScreenScale);
    }

    public void SetMaskArea(Vector2 sizeDelta, Vector3 maskPosition, Action? onAreaClicked, Vector3 handOffset)
    {
        curSizeDelta = sizeDelta;
        curPosition = maskPosition;
        // The material takes half sizes, so a 200 by 100 hole is passed as 100 and 50.
        _maskMaterial?.SetVector(RectangleSize, new Vector4(sizeDelta.X / 2, sizeDelta.Y / 2, 0, 0));
        _maskMaterial?.SetVector(Center, new Vector4(maskPosition.X - 0.5f, maskPosition.Y - 2, maskPosition.Z, 1));
        float s = OwnScale();
        if (_hand != null)
        {
            var size = _hand.GetComponent<RectTransform>()?.SizeDelta ?? Vector2.Zero;
            _hand.LocalPosition = new Vector2(handOffset.X + maskPosition.X + size.X / 2 + 10,
                handOffset.Y + maskPosition.Y / s - (size.Y / 2 - 10));
        }
        SetHandAnim();
        SetAreaClickAction(onAreaClicked, null);
    }

    public void SetHandAnim() => FadeInThenShowHand(0.5f);

    public void SetAreaClickAction(Action? onAreaClicked, Action<Button>? buttonCallBack)
    {
        // A missing button is an error only when there is a handler that would need it.
        if (maskButton == null) { if (onAreaClicked != null) Log.Error("HelpTip_Event: the overlay has no \"MaskButton\""); return; }
        var node = maskButton.Node;
        // The overlay lets the pointer through to the screen below; while its button waits, the button takes it.
        var group = Node.GetComponent<FadeGroup>();
        // Without a handler the button is hidden and touches reach the screen below.
        if (onAreaClicked == null) { node.SetActive(false); if (group != null) group.BlocksPointer = false; return; }
        if (group != null) group.BlocksPointer = true;
        node.SetActive(true);
        if (node.GetComponent<RectTransform>() is { } rt) rt.SizeDelta = curSizeDelta;
        node.LocalPosition = new Vector2(curPosition.X, curPosition.Y / OwnScale());
        maskButton.OnClick.AddListener(onAreaClicked);
        buttonCallBack?.Invoke(maskButton);
        var button = maskButton;
        // Added after the handler; it hides the button, removes the listeners and lets touches
        // through again, so the handler runs for one click only.
        button.OnClick.AddListener(() =>
        {
            button.Node.SetActive(false);
            button.OnClick.RemoveAllListeners();
            if (group != null) group.BlocksPointer = false;
        });
    }

    public void SetText(string str, Action<Text>? textCallback)
    {
        var text = Node.Find("Tip")?.GetComponent<Text>();
        // Without a "Tip" label the call does nothing, and the callback is not run.
        if (text == null) return;
        text.Value = str;
        textCallback?.Invoke(text);
    }

    /// <summary>
    /// Used as a divisor, so a scale of 0 counts as 1.
    /// </summary>
    private float OwnScale() => Node.LocalScale.X == 0 ? 1f : Node.LocalScale.X;

    protected override void Update()
    {
        if (Application.IsDebugBuild && GameTest.DeveloperSwitch && Input.GetKeyDown("P")) Create();
    }
}
