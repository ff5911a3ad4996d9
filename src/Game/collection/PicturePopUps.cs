using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Content;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.Collection;

/// <summary>What the picture preview and the video unlock pop-up share: the picture's title and the subscription offer panel.</summary>
public static class PicturePopUps
{
    /// <summary>Opens the subscription offer, hiding the given counter while it grants; handed in by the start-up road.</summary>
    public static Action<Node?> OpenSubscription { get; set; } = _ => { };

    public const string SubscribePanelName = "SubscribeItem";
    public const string WeeklyProductKey = "pondrelapp.subscriptionweek";
    /// <summary>How far "Root" rises to make room for the subscription panel under it.</summary>
    public const float SubscribeRise = 175;

    private static GameGlobalDataModel Model => GameGlobalDataModel.GetInstance();

    /// <summary>The picture's name on "Title"; the ribbon's label shrinks a long name to fit.</summary>
    public static void SetTitle(Node form, int id, int abIndex) =>
        DialogPopUp.SetText(form, "Title", ImagesUpdateTool.GetInstance()?.GetImageName(id, abIndex) ?? "");

    /// <summary>A label's size; a label that shrinks to fit takes it as its largest size.</summary>
    public static void SetFontSize(Text label, float size)
    {
        label.FontSize = size;
        if (label.BestFit) label.MaxSize = size;
    }

    /// <summary>The offer panel is for players of subscription group 2 who have no subscription.</summary>
    public static bool OffersSubscription => Model.SubscribeGroupTest == 2 && !Model.IsSubcribe;

    /// <summary>
    /// Shows the subscription panel with its price line and <paramref name="tip2"/>, or hides it. Shown, "Root" rises
    /// at once and the panel pops in after 0.35 s.
    /// </summary>
    public static void SetSubscribePanel(Node form, bool show, string tip2)
    {
        var panel = SceneHelper.FindTheChildNode(form, SubscribePanelName);
        if (panel == null) return;
        panel.SetActive(show);
        if (!show) return;
        var lang = LauguageMgr.GetInstance();
        var subscription = GameSubscribeDataModel.GetInstance();
        string price = subscription.HasExprerenced
            ? (lang.ShowText("sub_weeklyprice") ?? "").Replace("xx", subscription.SetUnitPrice(WeeklyProductKey))
            : (lang.ShowText("sub_3dayfree") ?? "").Replace("xx", Model.PriceDic.TryGetValue(WeeklyProductKey, out var p) ? p.RealPrice : "");
        DialogPopUp.SetText(panel, "Tip1", price);
        DialogPopUp.SetText(panel, "Tip2", tip2);

        var group = panel.GetOrAddComponent<FadeGroup>();
        group.Alpha = 0;
        panel.LocalScale = Vector2.Zero;
        Tween.DelayedCall(0.35f, () =>
        {
            if (panel.IsDestroyed) return;
            AnimatorHelper.GetInstance().PopPanelEnter(panel, Vector2.One, 0.2f, 0.18f, 0.18f);
            Tween.Fade(group, 1, 0.3f);
        }).SetTarget(form);
        if (SceneHelper.FindTheChildNode(form, DialogPopUp.PanelName) is { } root)
            root.LocalPosition += new Vector2(0, SubscribeRise);
    }

    /// <summary>The panel's button opens the subscription offer, which hides the tab's coin counter while it grants.</summary>
    public static void WireSubscribeButton(BaseUIForm form, Func<Node?> hideObject) =>
        form.RigisterButtonObjectEvent(SceneHelper.FindTheChildNode(form.Node, "OpenSubBt"),
            _ => OpenSubscription(hideObject()), false, true, Vector2.Zero);
}
