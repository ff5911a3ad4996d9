using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Sdk;

namespace Pondrel.Game.Gameplay;

/// <summary>
/// The level-1 overlay: a square hole over the next tile of the opening board, growing while the tile is
/// pressed, a hand beside it and the tip text.
/// </summary>
[TemplateComponent]
public sealed class HelpTip1 : HelpTipOverlay
{
    public const float PressSeconds = 0.15f;

    private Vector4 _rectangle = new(60.5f, 60.5f, 0, 0);
    private Vector4 _clickRectangle = new(66.5f, 66.5f, 0, 0);
    private Vector4 _tmpRectangle;
    public Vector2[] mTargetPos = Array.Empty<Vector2>();
    public Vector2[] mHandPos = Array.Empty<Vector2>();
    private Tweener? _tmpTweenerCore1, _tmpTweenerCore2;
    private int _ifPointState;
    private bool _began;

    public Vector4 RestRectangle => _rectangle;
    public Vector4 ClickRectangle => _clickRectangle;
    public Vector4 ShownRectangle => _tmpRectangle;

    protected override void Start() => Begin();

    /// <summary>The start steps, run once; the play screen may drive the overlay before its first frame.</summary>
    public void Begin()
    {
        if (_began) return;
        _began = true;
        var def = GameDef.GetInstance();
        if (PlayerSettings.BannerGroup >= 2)
        {
            float banner = MySdkTool.GetInstance()?.MyGetBannerHeightPx() ?? 0f;
            var firstTip = Node.Find("FirstTip");
            if (firstTip != null) firstTip.LocalPosition += new Vector2(0, 0.875f * banner);
            _rectangle *= def.BannerMapCellScale;
            _clickRectangle *= def.BannerMapCellScale;
        }
        PlaceAtOrigin(1f, coverTenScreens: false);
        _maskMaterial = TakeMaterial();
        if (def.IsFullScreen)
        {
            _rectangle *= def.FullScreenScale;
            _clickRectangle *= def.FullScreenScale;
        }
        FindHand();
        FadeInThenShowHand(0.7f);
        RefreshLauguage(0);
        SetHandPos(0);
    }

    /// <summary>The tip's text; kept, as the play screen may draw the tip card apart from the overlay.</summary>
    private Node? _tipText;

    public void RefreshLauguage(int index)
    {
        _tipText ??= Node.Find("FirstTipStr");
        SetTextOf(_tipText, HelpText(index == 0 ? "help_tip_1_1" : "help_tip_1_2", true));
    }

    public void SetCellPos(Vector2[] pos) => mTargetPos = pos;
    public void SetHandPos(Vector2[] pos) => mHandPos = pos;

    /// <summary>Moves hand and hole to step <paramref name="index"/>, at the rest size at once.</summary>
    public void SetHandPos(int index)
    {
        Begin();
        _tmpTweenerCore1?.Kill(); _tmpTweenerCore1 = null;
        _tmpTweenerCore2?.Kill(); _tmpTweenerCore2 = null;
        _ifPointState = 0;
        if (index >= 0 && index < mHandPos.Length && _hand != null) _hand.LocalPosition = mHandPos[index];
        if (index >= 0 && index < mTargetPos.Length)
            _maskMaterial?.SetVector(CenterProperty, new Vector4(mTargetPos[index], 0, 0));
        else Log.Warn($"HelpTip1: no step {index} among {mTargetPos.Length} targets");
        _maskMaterial?.SetVector(RectangleSizeProperty, _rectangle);
        _tmpRectangle = _rectangle;
    }

    /// <summary>Grows the hole while the tile is pressed (<paramref name="pressed"/>) and shrinks it back on release.</summary>
    public void SetClickRectangle(bool pressed)
    {
        Begin();
        _ifPointState = 1;
        if (pressed)
        {
            _tmpTweenerCore2?.Kill(); _tmpTweenerCore2 = null;
            _tmpTweenerCore1 = TweenHole(_clickRectangle);
        }
        else
        {
            _tmpTweenerCore1?.Kill(); _tmpTweenerCore1 = null;
            _tmpTweenerCore2 = TweenHole(_rectangle);
        }
    }

    private Tweener TweenHole(Vector4 to) =>
        Tween.To(() => _tmpRectangle, v => _tmpRectangle = v, to, PressSeconds, this).SetEase(Ease.Linear)
            .OnComplete(() => { _ifPointState = 0; _maskMaterial?.SetVector(RectangleSizeProperty, _tmpRectangle); });

    protected override void Update()
    {
        if (_ifPointState == 1) _maskMaterial?.SetVector(RectangleSizeProperty, _tmpRectangle);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _tmpTweenerCore1?.Kill();
        _tmpTweenerCore2?.Kill();
    }
}
