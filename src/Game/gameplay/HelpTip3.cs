/*
 * Places the hole's centre, size and scale on the mask material and sets the hand beside it, in
 * one pass of Begin that Start makes unless a caller made it earlier. The public fields are read
 * only in that pass, so set them before it.
 */
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Sdk;

namespace Pondrel.Game.Gameplay;

/// <summary>The level-8 overlay: a hole over the extra-slot button, whose place and scale the play screen sets.</summary>
[TemplateComponent]
public sealed class HelpTip3 : HelpTipOverlay
{
    public Vector3 _pos;
    public Vector3 _scale = Vector3.One;
    private Vector4 _center;
    private bool _began;
    /// <summary>Half the size of the hole over the button, before "_Scale".</summary>
    public Vector2 HoleHalfSize = new(62, 62);

    public Vector4 Centre => _center;

    protected override void Start() => Begin();

    public void Begin()
    {
        if (_began) return;
        _began = true;
        var def = GameDef.GetInstance();
        _center.X = _pos.X;
        _center.Y = _pos.Y;
        PlaceAtOrigin(1f, coverTenScreens: true);
        // Must come before the property writes below, which are skipped while the material is
        // null.
        _maskMaterial = TakeMaterial();
        FindHand();
        var panel = Node.Find("Image");
        if (panel != null && PlayerSettings.BannerGroup == 2)
        {
            // Without an SDK tool the shift is zero; a banner height of 120 in full screen nets
            // 120 - 50 = 70.
            panel.LocalPosition += new Vector2(0, MySdkTool.GetInstance()?.MyGetBannerHeightPx() ?? 0f);
            if (def.IsFullScreen)
            {
                panel.LocalPosition -= new Vector2(0, 50);
                panel.LocalScale = new Vector2(def.FullScreenScale, def.FullScreenScale);
            }
        }
        // Only X of the scale counts, so a non-uniform button scale loses its Y.
        _maskMaterial?.SetFloat(ScaleProperty, _scale.X * def.FullScreenScale);
        if (_hand != null) _hand.LocalPosition = new Vector2(_pos.X + 60, _pos.Y - 50);
        _maskMaterial?.SetVector(CenterProperty, _center);
        _maskMaterial?.SetVector(RectangleSizeProperty, new Vector4(HoleHalfSize, 0, 0));
        FollowTarget();
        FadeInThenShowHand(0.5f);
        SetTextOf(Node.Find("Tip"), HelpText("help_tip_5", false));
    }
}
