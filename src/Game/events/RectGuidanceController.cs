using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.Events;

/// <summary>
/// The tutorial spotlight of an event ("Focusing" from the event's archive): a dark veil whose rounded window
/// closes from the whole screen onto a target image, its centre travelling with it. Its opener aims it (target,
/// size scale, centre offset, corner factor) and then calls <see cref="Init"/>; <see cref="CloseLayer"/> takes it
/// away. Without a target it stays as its template draws it until closed.
/// </summary>
[TemplateComponent]
public class RectGuidanceController : BaseUIForm
{
    public const string CenterProperty = "_Center", WidthProperty = "_SliderX", HeightProperty = "_SliderY", RadiusProperty = "_Radius";

#pragma warning disable IDE1006
    [TemplateIgnore] public Image? mTarget;
    public readonly Vector2[] mCorners = new Vector2[4];
    public float mTargetOffsetX, mTargetOffsetY;
    [TemplateIgnore] public Material? mMaterial;
    public float mCurrentOffsetX, mCurrentOffsetY;
    private float _shrinkVelocityX, _shrinkVelocityY;
    public Vector4 mTargetCenter;
    public Vector2 mScreenXy;
    public float mShrinkTime = 0.2f;
    /// <summary>Added to the window's centre.</summary>
    public Vector2 mOffxy;
    /// <summary>The window's size as a scale of the target's.</summary>
    public Vector2 mOffScale = Vector2.One;
    /// <summary>The corner radius as a share of the window's height; the radius itself after <see cref="Init"/>.</summary>
    public float mRadius;
#pragma warning restore IDE1006

    protected override void Awake()
    {
        CurrentUIType.UIForms_Type = UIFormType.PopUp;
        CurrentUIType.UIForms_ShowMode = UIFormShowMode.Normal;
    }

    public virtual void Init()
    {
        if (mTarget == null || mTarget.IsDestroyed) return;
        Span<Vector2> world = stackalloc Vector2[4];
        RectTransform.Of(mTarget.Node).GetWorldCorners(world);
        // Lower left, upper left, upper right, lower right, in this form's own space (its centre is the screen's).
        mCorners[0] = Node.InverseTransformPoint(world[0]);
        mCorners[1] = Node.InverseTransformPoint(world[3]);
        mCorners[2] = Node.InverseTransformPoint(world[2]);
        mCorners[3] = Node.InverseTransformPoint(world[1]);
        mTargetOffsetX = Vector2.Distance(mCorners[0], mCorners[3]) * mOffScale.X;
        mTargetOffsetY = Vector2.Distance(mCorners[0], mCorners[1]) * mOffScale.Y;
        var centre = mCorners[0] + (mCorners[3] - mCorners[0]) * 0.5f + (mCorners[1] - mCorners[0]) * 0.5f + mOffxy;
        mTargetCenter = new Vector4(centre.X, centre.Y, 0, 0);

        var image = Node.GetComponent<Image>();
        if (image != null)
        {
            if (image.Material == null || !image.Material.HasProperty(WidthProperty)) image.Material = Material.Spotlight();
            mMaterial = image.Material;
        }
        var screen = GameDef.GetInstance().mRealSize;
        mCurrentOffsetX = screen.X;
        mCurrentOffsetY = screen.Y;
        mRadius *= mTargetOffsetY;
        if (mMaterial != null)
        {
            mMaterial.SetVector(CenterProperty, Vector4.Zero);
            mMaterial.SetFloat(WidthProperty, mCurrentOffsetX);
            mMaterial.SetFloat(HeightProperty, mCurrentOffsetY);
            mMaterial.SetFloat(RadiusProperty, mRadius);
        }
        GameGlobalDataModel.GetInstance().BeginGuide(this);
        mScreenXy = new Vector2(Share(mTargetCenter.X, screen.X - mTargetOffsetX), Share(mTargetCenter.Y, screen.Y - mTargetOffsetY));
    }

    // A target as wide as the screen leaves nothing to travel: its centre is where it ends.
    private static float Share(float centre, float room) => room == 0 ? 0 : centre / (room * 0.5f);

    protected override void Update()
    {
        if (mMaterial == null) return;
        float dt = Time.deltaTime;
        float x = Smoothing.SmoothDamp(mCurrentOffsetX, mTargetOffsetX, ref _shrinkVelocityX, mShrinkTime, dt);
        float y = Smoothing.SmoothDamp(mCurrentOffsetY, mTargetOffsetY, ref _shrinkVelocityY, mShrinkTime, dt);
        var centre = mMaterial.GetVector(CenterProperty);
        bool moved = false;
        if (!Approximately(x, mCurrentOffsetX))
        {
            centre.X += mScreenXy.X * (mCurrentOffsetX - x) * 0.5f;
            mCurrentOffsetX = x;
            mMaterial.SetFloat(WidthProperty, x);
            moved = true;
        }
        if (!Approximately(y, mCurrentOffsetY))
        {
            centre.Y += mScreenXy.Y * (mCurrentOffsetY - y) * 0.5f;
            mCurrentOffsetY = y;
            mMaterial.SetFloat(HeightProperty, y);
            moved = true;
        }
        if (moved) mMaterial.SetVector(CenterProperty, centre);
    }

    public virtual void CloseLayer()
    {
        GameGlobalDataModel.GetInstance().EndGuide(this);
        UIManager.GetInstance().CloseUIFormsAndClearCatch(Node.Name);
    }

    protected override void OnDestroy() => GameGlobalDataModel.Instance?.EndGuide(this);

    private static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8);
}
