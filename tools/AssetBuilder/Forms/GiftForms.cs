using System.Numerics;
using Pondrel.Engine;
using static Pondrel.AssetBuilder.FormNodes;

namespace Pondrel.AssetBuilder;

/// <summary>
/// The gift box "GameGiftLayer" of "layer_1" and its reward card "Gift_Card". The box itself is a skeleton the
/// form puts on the node "BoxSkeleton"; the cards fly from the box (700 below the card root) into the grid.
/// </summary>
public static class GiftForms
{
    public static Node BuildGiftLayer(FormContext ctx) => BuildGiftLayer(ctx, "GameGiftLayer");

    /// <summary>The gift box under the form name (and script) <paramref name="name"/>.</summary>
    public static Node BuildGiftLayer(FormContext ctx, string name)
    {
        var form = Node.CreateDetached(name);
        RectTransform.Of(form).Stretch();
        AddGameComponent(form, name);
        AddGameComponent(form, "GiftShowLayer");
        form.AddComponent<FadeGroup>();
        AddImage(Stretched(form, "GiftBack"), ctx.Sprite("MainTex_2", "gift_back"));
        // Repeated and drifting: the form gives it its tiling material.
        AddImage(Stretched(form, "GiftBg"), ctx.Sprite("MainTex_2", "gift_pattern")).RaycastTarget = false;

        var root = Child(form, "Root", new Vector2(1080, 1920));
        Child(root, "CardRoot", new Vector2(900, 600), new Vector2(0, 220));
        var box = Child(root, "BoxRoot", new Vector2(600, 600), new Vector2(0, -480));
        RewardForms.Lights(ctx, box, new Vector2(0, 20), 820);
        Child(box, "BoxSkeleton", new Vector2(400, 400));
        var burst = Child(box, "poshui", new Vector2(560, 560), new Vector2(0, 40));
        AddImage(burst, ctx.Sprite("MainTex_2", "poshui")).RaycastTarget = false;
        burst.SetActive(false);
        FormPieces.NamedLabelButton(ctx, root, "Claim", "ClaimStr", "CLAIM", new Vector2(480, 140), new Vector2(0, -810), "com_btn_green");
        return form;
    }

    public static Node BuildCard(FormContext ctx)
    {
        var card = Node.CreateDetached("Gift_Card");
        RectTransform.Of(card).SizeDelta = new Vector2(250, 270);
        AddImage(Stretched(card, "Bg"), ctx.Sprite("MainTex_2", "Reward_bj_2")).RaycastTarget = false;
        AddImage(Child(card, "Iconbg", new Vector2(190, 190), new Vector2(0, 34)), ctx.Sprite("MainTex_2", "reward_card_glow")).RaycastTarget = false;
        AddImage(Child(card, "Icon", new Vector2(96, 96), new Vector2(0, 34)), ctx.Sprite("MainTex_2", "GamePlay_button_prompt")).RaycastTarget = false;
        AddLabel(Child(card, "Num", new Vector2(230, 64), new Vector2(0, -86)), ctx.TitleFont, "X1", 46, Plum);
        return card;
    }
}
