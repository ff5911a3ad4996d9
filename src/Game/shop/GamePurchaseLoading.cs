using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Shop;

/// <summary>
/// The short wait shown by every store purchase: it goes by itself 2 s after it starts, whether or not the store
/// has answered, and swallows the back key meanwhile.
/// </summary>
[TemplateComponent]
public sealed class GamePurchaseLoading : BaseUIForm
{
    public const string NAME = "GamePurchaseLoading";
    public const float Seconds = 2f;
    private const float TurnSeconds = 1f;

    protected override void Awake()
    {
        CurrentUIType.UIForms_Type = UIFormType.PopUp;
        CurrentUIType.UIForms_ShowMode = UIFormShowMode.Normal;
        CurrentUIType.UIForm_LucencyType = UIFormLucenyType.Lucency;
        CurrentUIType.UI_IsCanBack = true;
    }

    protected override void Start()
    {
        if (SceneHelper.FindTheChildNode(Node, "Spinner") is { } spinner)
            Tween.Rotate(spinner, -360, TurnSeconds).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental).SetTarget(this);
        Invoke(() => { if (!IsDestroyed) RemoveUIForm(); }, Seconds);
    }

    protected override void OnDestroy() => Tween.Kill(this);

    /// <summary>Back waits with the purchase.</summary>
    public override void BackMsg() { }
}
