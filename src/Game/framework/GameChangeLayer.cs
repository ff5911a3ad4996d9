using Pondrel.Engine;

namespace Pondrel.Game.Framework;

/// <summary>
/// The fade curtain: covers the screen in 0.65 s, runs the opener's screen change while covered, uncovers in
/// 0.65 s and removes itself. The back key is taken and ignored, so nothing can leave mid-change.
/// </summary>
[TemplateComponent]
public sealed class GameChangeLayer : BaseUIForm
{
    public const float FadeSeconds = 0.65f;

    /// <summary>Set by the opener right after opening; runs at full cover.</summary>
    public Action? FadeFunc;

    private FadeGroup? _mask;

    protected override void Awake()
    {
        CurrentUIType.UIForms_Type = UIFormType.PopUp;
        CurrentUIType.UIForms_ShowMode = UIFormShowMode.Normal;
        CurrentUIType.UI_IsCanBack = true;
    }

    protected override void Start()
    {
        _mask = Node.GetOrAddComponent<FadeGroup>();
        _mask.Alpha = 0;
        var mask = _mask;
        var seq = Tween.Sequence().SetTarget(mask);
        seq.Append(Tween.Fade(mask, 1, FadeSeconds).SetEase(Ease.Linear));
        seq.AppendCallback(RunFadeFunc);
        seq.Append(Tween.Fade(mask, 0, FadeSeconds).SetEase(Ease.Linear));
        seq.OnComplete(() => { if (!IsDestroyed) RemoveUIForm(); });
    }

    private void RunFadeFunc()
    {
        var change = FadeFunc;
        FadeFunc = null;
        try { change?.Invoke(); }
        catch (Exception e) { Log.Error($"GameChangeLayer: the screen change failed: {e}"); }
    }

    public override void BackMsg() { }

    /// <summary>Runs <paramref name="change"/> under the curtain; at once (and logged) when the curtain cannot open.</summary>
    public static void Cover(Action change, string opener = nameof(GameChangeLayer))
    {
        var curtain = UIManager.GetInstance().ShowUIForms(GameDef.UILAYER_GAMECHANGE, GameDef.UILAYER_PATH_LAYER_1)?.GetComponent<GameChangeLayer>();
        if (curtain != null)
        {
            curtain.FadeFunc = change;
            return;
        }
        Log.Warn($"{opener}: the curtain did not open; the screen changes without it.");
        change();
    }
}
