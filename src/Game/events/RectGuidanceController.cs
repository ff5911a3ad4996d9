using System.Numerics;
using Pondrel.Engine;

namespace Pondrel.Game;

/// <summary>
/// The tutorial spotlight of an event ("Focusing" from the event's archive): a dark veil whose window closes onto
/// a target image. Its opener aims it (target, size scale, centre offset, corner factor) and then calls
/// <see cref="Init"/>; <see cref="CloseLayer"/> takes it away. The veil's drawing is the spotlight's own work.
/// </summary>
public class RectGuidanceController : BaseUIForm
{
#pragma warning disable IDE1006
    public Image? mTarget;
    /// <summary>Added to the window's centre.</summary>
    public Vector2 mOffxy;
    /// <summary>The window's size as a scale of the target's.</summary>
    public Vector2 mOffScale = Vector2.One;
    /// <summary>The corner radius as a share of the window's height.</summary>
    public float mRadius;
#pragma warning restore IDE1006

    protected override void Awake()
    {
        CurrentUIType.UIForms_Type = UIFormType.PopUp;
        CurrentUIType.UIForms_ShowMode = UIFormShowMode.Normal;
    }

    public virtual void Init() { }

    public virtual void CloseLayer() => RemoveUIForm(IActivity.SpotlightForm);
}
