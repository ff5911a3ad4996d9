using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;

namespace Pondrel.Game.LevelEnd;

/// <summary>
/// What the free-gift pop-ups of the play screen's video button share: their close and video buttons, the panel
/// scaling and the entrances of their parts, the turning lights, and the exit that shrinks the panel towards
/// <see cref="TargetPos"/> before the form removes itself (resuming a paused event board).
/// </summary>
public abstract class BottomVideoForm : BaseUIForm
{
    public const string WatchAgainPlacement = nameof(MySdkTool.VIDEO_INDEX.WatchAgainCoinVideo);

    /// <summary>Where the panel shrinks to when the form closes, in the form's own space.</summary>
    public Vector3 TargetPos;

    protected Vector2 _rootSc = Vector2.One;
    private bool _closing;

    /// <summary>How small the panel gets on its way out.</summary>
    protected abstract float CloseScale { get; }

    /// <summary>The skeleton that fades with the form on its way out.</summary>
    protected abstract Node? FadingAnimation { get; }

    public bool IsClosing => _closing;

    protected Node? Find(string name) => SceneHelper.FindTheChildNode(Node, name);

    protected override void Awake()
    {
        CurrentUIType.UIForms_Type = UIFormType.PopUp;
        CurrentUIType.UIForms_ShowMode = UIFormShowMode.Normal;
        CurrentUIType.UIForm_LucencyType = UIFormLucenyType.Translucence;
        CurrentUIType.UI_IsCanBack = true;
    }

    /// <summary>The video mark beside the video button's caption (not every form has one).</summary>
    protected Node? VideoMark => Find("FreeStr/Image");

    /// <summary>
    /// "CloseBt" closes, "VideoBt" is the form's video button; the gift box and the video mark come alive; then the
    /// panel is scaled for tall screens.
    /// </summary>
    protected void PrepareParts()
    {
        RigisterButtonObjectEvent(Find("CloseBt"), _ => Close(), true, true, Vector2.Zero);
        RigisterButtonObjectEvent(Find("VideoBt"), _ => VideoFunc(), true, true, Vector2.Zero);
        if (Find("Icon") is { } icon) FreeGiftArt.AttachGift(icon);
        if (VideoMark is { } mark) FreeGiftArt.AttachVideoMark(mark);
        _rootSc = DialogPopUp.PreparePanel(Node);
    }

    public abstract void VideoFunc();

    public override void BackMsg() => Close();

    protected void GrowIn(string name, float to, float delay)
    {
        if (Find(name) is not { } node) return;
        Tween.Kill(node);
        node.LocalScale = Vector2.Zero;
        Tween.Scale(node, to, 0.55f).SetEase(Ease.OutBack).SetDelay(delay);
    }

    /// <summary>The panel pops in, the video button after <paramref name="videoDelay"/>, and the lights start turning.</summary>
    protected void EnterPanelAndButton(float videoDelay)
    {
        DialogPopUp.Group(Node).Alpha = 1;
        DialogPopUp.EnterPanel(Node, _rootSc);
        DialogPopUp.EnterButton(Node, "VideoBt", videoDelay);
        RewardPopUp.RotateLights(Node);
    }

    protected bool VideoButtonShown => Find("VideoBt") is { ActiveInHierarchy: true };

    /// <summary>Fades the form and its skeleton while the panel shrinks towards <see cref="TargetPos"/>; then the form goes.</summary>
    public void Close()
    {
        if (_closing) return;
        _closing = true;
        OnClosing();
        var group = DialogPopUp.Group(Node);
        Tween.Kill(group);
        Tween.Fade(group, 0, 0.2f);
        if (FadingAnimation is { } animation) Tween.Fade(animation.GetOrAddComponent<FadeGroup>(), 0, 0.2f);
        void Remove() { if (!IsDestroyed) RemoveUIForm(); }
        if (Find(DialogPopUp.PanelName) is { } root)
        {
            Tween.Kill(root);
            Tween.MoveLocal(root, new Vector2(TargetPos.X, TargetPos.Y), 0.2f);
            Tween.Scale(root, CloseScale, 0.2f).OnComplete(Remove);
        }
        else Tween.DelayedCall(0.2f, Remove).SetTarget(this);
        ResumeEventBoard();
    }

    /// <summary>Removes the form at once, without its exit.</summary>
    protected void RemoveNow(bool resumeEventBoard)
    {
        if (_closing) return;
        _closing = true;
        RemoveUIForm();
        if (resumeEventBoard) ResumeEventBoard();
    }

    protected virtual void OnClosing() { }

    private static void ResumeEventBoard()
    {
        if (GameGlobalDataModel.GetInstance().InEventLevel) ApplicationFacade.Notify(ApplicationFacade.EventgamePause, false);
    }
}
