using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.Shop;

/// <summary>
/// What the timed pack's and the piggy bank's pop-ups share: the opener's entrance they fly back into when
/// closed, the input gate of their closing tap, the panel's reference scale and their mediator's lifetime.
/// </summary>
public abstract class OfferPopUp : BaseUIForm
{
    public const float FadeSeconds = 0.15f, FlySeconds = 0.2f, FlyScale = 0.1f;

    /// <summary>The shop id on offer; set by the opener.</summary>
    public int PackID;
    /// <summary>The opener's entrance in world space, where closing flies to; none: the panel shrinks where it stands.</summary>
    [TemplateIgnore] public Vector2? TargetPos;
    /// <summary>Run when the player closes the pop-up (the opener shows its entrance again); not after a purchase.</summary>
    [TemplateIgnore] public Action? CloseBackFunc;

    protected Vector2 _rootSc = Vector2.One;
    private bool _tookTouch;

    /// <summary>The closing has begun or the pop-up went after a purchase: nothing more happens.</summary>
    protected bool Leaving { get; private set; }

    protected abstract string MediatorName { get; }

    protected Node? Root => SceneHelper.FindTheChildNode(Node, DialogPopUp.PanelName);

    /// <summary>Opens an offer pop-up from "layer_1" and sets the opener's fields before it starts; null (logged) when it cannot open.</summary>
    protected static T? Open<T>(string name, int packId, Vector2? targetPos, Action? closeBack) where T : OfferPopUp
    {
        var form = UIManager.GetInstance().ShowUIForms(name, GameDef.UILAYER_PATH_LAYER_1)?.GetComponent<T>();
        if (form == null)
        {
            Log.Warn($"{name}: the offer did not open.");
            return null;
        }
        form.PackID = packId;
        form.TargetPos = targetPos;
        form.CloseBackFunc = closeBack;
        return form;
    }

    protected void RegisterMediator(Mediator mediator)
    {
        CurrentUIType.UIForms_Type = UIFormType.PopUp;
        CurrentUIType.UIForms_ShowMode = UIFormShowMode.Normal;
        CurrentUIType.UI_IsCanBack = true;
        var facade = ApplicationFacade.Current;
        facade.RemoveMediator(MediatorName);
        facade.RegisterMediator(mediator);
    }

    protected override void OnDestroy()
    {
        FormMediators.RemoveMediatorOf(this, MediatorName);
        if (_tookTouch) GameGlobalDataModel.GetInstance().CanTouch = true;
    }

    public override void BackMsg() => CloseFunc();

    /// <summary>The player's close: only while no other action holds the input gate.</summary>
    public void CloseFunc()
    {
        if (Leaving || !RewardPopUp.TakeTouch()) return;
        _tookTouch = true;
        Leaving = true;
        Close();
    }

    protected abstract void Close();

    /// <summary>After a purchase: the pop-up goes at once, without flying back and without the opener's close action.</summary>
    protected void LeaveBought()
    {
        Leaving = true;
        RemoveUIForm();
    }

    protected void RunCloseBack()
    {
        try { CloseBackFunc?.Invoke(); }
        catch (Exception e) { Log.Exception(e, $"{FormName}: the opener's close action"); }
    }

    /// <summary>The form and the given parts fade out while the panel flies into the entrance, shrinking; then the form goes.</summary>
    protected void FlyToEntrance(params Node?[] fading)
    {
        Tween.Fade(DialogPopUp.Group(Node), 0, FadeSeconds).SetTarget(this);
        foreach (var part in fading)
            if (part != null) Tween.Fade(part.GetOrAddComponent<FadeGroup>(), 0, FadeSeconds).SetTarget(this);
        var root = Root;
        if (root == null)
        {
            Tween.DelayedCall(FlySeconds, RemoveUIForm).SetTarget(this);
            return;
        }
        Tween.Kill(root);
        if (TargetPos is { } target && root.Parent != null)
            Tween.MoveLocal(root, root.Parent.InverseTransformPoint(target), FlySeconds).SetTarget(root);
        Tween.Scale(root, FlyScale, FlySeconds).SetTarget(root).OnComplete(RemoveUIForm);
    }

    /// <summary>The price text the store reported for a product, else the table's default price.</summary>
    protected static string PriceOf(ShopItemInfo? item) =>
        item == null ? "" : GameGlobalDataModel.GetInstance().PriceDic.TryGetValue(item.IapKey, out var price) ? price.RealPrice : item.DefPrice;
}
