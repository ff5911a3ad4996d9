using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Gameplay;

namespace Pondrel.Game.Collection;

/// <summary>
/// The safe box's arrival on the track: the box shows in the middle, flies up to the track's safe-box entry and is
/// handed over to it; the pop-up closes itself after 2.15 s. Its children sit on two strips along the top edge:
/// "flyPos" unscaled, the box, lights and flash in "Root", which tall screens scale.
/// </summary>
[TemplateComponent]
public sealed class GameSafeboxShowLayer : BaseUIForm
{
    public const string ArriveClip = "clip_get_coffer";
    public const float EnterAt = 0.3f, FlyAt = 1.3f, FlySeconds = 0.75f, ShowCellAt = 1.55f, FlashAt = 1.9f, LandAt = 2.05f, CloseAt = 2.15f;

    /// <summary>Where the box lands: the list's safe-box entry below its top spacer.</summary>
    public static readonly Vector2 EntryOffset = new(250, -247);

    private Node? _light1, _light2;
    private Node? flyPos;
    /// <summary>At 1.55 s: the list shows its safe-box cell.</summary>
    public Action? callack;
    /// <summary>At 2.05 s, when the box has landed: the list takes the box over.</summary>
    public Action<Node>? moveCallack;
    /// <summary>The list's top spacer, set by the opener.</summary>
    public Vector2 topSize;
    public Vector2 offSetPos = EntryOffset;
    private FadeGroup? L;

    public Node? FlyPos => flyPos;

    private static float Scale => GameDef.GetInstance().FullScreenScale;

    protected override void Awake()
    {
        CurrentUIType.UIForms_Type = UIFormType.PopUp;
        CurrentUIType.UIForms_ShowMode = UIFormShowMode.Normal;
        CurrentUIType.UIForm_LucencyType = UIFormLucenyType.Lucency;
        CurrentUIType.UI_IsCanBack = true;
    }

    public override void BackMsg() { }

    protected override void Start()
    {
        float s = Scale;
        flyPos = SceneHelper.FindTheChildNode(Node, "flyPos");
        offSetPos = new Vector2(EntryOffset.X * s, EntryOffset.Y * s - topSize.Y);
        var def = GameDef.GetInstance();
        var root = SceneHelper.FindTheChildNode(Node, "Root");
        if (root != null)
        {
            if (def.DeviceScreen == GameDef.ScreenType.FullScreen) root.LocalScale = new Vector2(s, s);
            else if (GameDef.VisibleWidth > GameDef.ResolutionWidth) root.LocalPosition += new Vector2((GameDef.VisibleWidth - GameDef.ResolutionWidth) / 2, 0);
        }
        if (flyPos != null) flyPos.LocalPosition = offSetPos;
        RigisterButtonObjectEvent(SceneHelper.FindTheChildNode(Node, "Click"), _ => { }, false, true, Vector2.One);
        var flash = SceneHelper.FindTheChildNode(Node, "L");
        if (flash != null)
        {
            L = flash.GetOrAddComponent<FadeGroup>();
            L.Alpha = 0;
            flash.SetActive(true);
            flash.LocalPosition = Landing;
        }
        _light1 = SceneHelper.FindTheChildNode(Node, "Light1");
        _light2 = SceneHelper.FindTheChildNode(Node, "Light2");
        Turn(_light1, -360);
        Turn(_light2, 360);

        var seq = Tween.Sequence().SetTarget(this);
        seq.InsertCallback(EnterAt, EnterBox);
        seq.InsertCallback(FlyAt, Fly);
        seq.InsertCallback(ShowCellAt, () => Run(callack, "the cell's show"));
        seq.InsertCallback(FlashAt, Flash);
        seq.InsertCallback(LandAt, Land);
        seq.InsertCallback(CloseAt, () => { if (!IsDestroyed) RemoveUIForm(); });
    }

    /// <summary>Where the box lands in its own strip's space.</summary>
    private Vector2 Landing => (flyPos?.LocalPosition ?? offSetPos) / (Scale <= 0 ? 1 : Scale);

    private Node? Box => SceneHelper.FindTheChildNode(Node, "SafeboxAni");

    private static void Turn(Node? light, float degrees)
    {
        if (light == null) return;
        Tween.Rotate(light, light.LocalRotation + degrees, 100f).SetEase(Ease.Linear).SetLoops(-1).SetTarget(light);
    }

    private void EnterBox()
    {
        if (Box is not { } box) return;
        var rest = box.LocalScale;
        box.LocalScale = rest * 0.6f;
        Tween.Scale(box, rest, 0.4f).SetEase(Ease.OutBack).SetTarget(box);
    }

    private void Fly()
    {
        AudioHelper.GetInstance().PlayEffectFromArchive(AudioHelper.AudioFile, AudioHelper.ClipArchive, ArriveClip, false, false);
        if (Box is { } box)
        {
            Tween.Kill(box);
            Tween.MoveLocal(box, Landing, FlySeconds).SetEase(Ease.OutQuad).SetTarget(box);
            // It lands at the size of the track's own box.
            Tween.Scale(box, 1f, FlySeconds).SetEase(Ease.OutQuad).SetTarget(box);
        }
        if (SceneHelper.FindTheChildNode(Node, "Bg") is { } bg) Tween.Fade(bg.GetOrAddComponent<FadeGroup>(), 0, FlySeconds).SetTarget(bg);
    }

    private void Flash()
    {
        if (L == null) return;
        L.Node.LocalScale = new Vector2(0.5f);
        L.Alpha = 0;
        Tween.Fade(L, 1, 0.1f);
        Tween.Scale(L.Node, 1f, 0.18f).SetEase(Ease.OutQuad);
    }

    private void Land()
    {
        if (Box is not { } box) return;
        // The flight ends at this moment too: finished here, so its last step cannot move the box once handed over.
        Tween.Kill(box, complete: true);
        Run(() => moveCallack?.Invoke(box), "the hand-over of the box");
    }

    private static void Run(Action? action, string what)
    {
        try { action?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "GameSafeboxShowLayer: " + what); }
    }
}
