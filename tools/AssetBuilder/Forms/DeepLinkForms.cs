using System.Numerics;
using Pondrel.Engine;
using static Pondrel.AssetBuilder.FormNodes;
using static Pondrel.AssetBuilder.FormPieces;

namespace Pondrel.AssetBuilder;

/// <summary>
/// The gift forms in "layer_1": the reward form "GameDeepLinkRewardLayer" (a picture slot above up to four item
/// slots, or a theme's preview; the panel's height follows what it shows, so its ribbon and button keep to its
/// edges), the error form "GameDeepLinkErrorLayer" and the code entry "GameGiftCodeLayer". The English texts are
/// stand-ins: the forms set theirs from the language tables when they start.
/// </summary>
public static class DeepLinkForms
{
    public const float SlotSize = 208;

    public static Node BuildRewardLayer(FormContext ctx)
    {
        var form = RewardForms.FormRoot(ctx, "GameDeepLinkRewardLayer");
        CoinCorner(ctx, form);
        var root = EdgePanel(ctx, form, "A GIFT FOR YOU!", new Vector2(920, 900));
        var rewards = Stretched(root, "RewardRoot");

        var picture = Child(rewards, "Picture", new Vector2(240, 240));
        Pin(picture, new Vector2(0.5f, 1), new Vector2(0, -190));
        AddImage(Child(picture, "Glow", new Vector2(300, 300)), ctx.Sprite("MainTex_2", "reward_rays_soft")).RaycastTarget = false;
        AddImage(Child(picture, "Frame", new Vector2(240, 240)), ctx.Sprite("Common", "com_slot"), sliced: true).RaycastTarget = false;
        AddImage(Child(picture, "Atlas", new Vector2(210, 210)), ctx.Sprite("MainTex_2", "reward_card_glow")).RaycastTarget = false;

        for (int i = 1; i <= 4; i++)
        {
            var slot = Child(rewards, "Item" + i, new Vector2(SlotSize, SlotSize), new Vector2(-220 + (i - 1) * 232, 0));
            slot.GetComponent<RectTransform>()!.Pivot = new Vector2(0, 0.5f);
            AddImage(Child(slot, "Back", new Vector2(SlotSize, SlotSize)), ctx.Sprite("Common", "com_slot"), sliced: true).RaycastTarget = false;
            AddImage(Child(slot, "Bg1", new Vector2(170, 170), new Vector2(0, 12)), ctx.Sprite("MainTex_2", "GamePlay_button_")).RaycastTarget = false;
            AddImage(Child(slot, "Item", new Vector2(96, 96), new Vector2(0, 16)), ctx.Sprite("MainTex_2", "GamePlay_button_prompt")).RaycastTarget = false;
            AddLabel(Child(slot, "Count", new Vector2(200, 70), new Vector2(0, -72)), ctx.TitleFont, "0", 52, Color.White, outline: true);
        }

        var theme = Child(root, "ThemeIcon", new Vector2(216, 384), new Vector2(0, 10));
        AddImage(theme, ctx.Sprite("MainTex_2", "reward_card_glow")).RaycastTarget = false;
        theme.SetActive(false);

        var yes = NamedLabelButton(ctx, root, "YesBt", "YesStr", "OK", new Vector2(480, 136), Vector2.Zero, "com_btn_green");
        Pin(yes, new Vector2(0.5f, 0), new Vector2(0, 110));
        return form;
    }

    public static Node BuildErrorLayer(FormContext ctx)
    {
        var form = RewardForms.FormRoot(ctx, "GameDeepLinkErrorLayer");
        var root = DialogPanel(ctx, form, "Title", "OOPS!", new Vector2(860, 700), new Vector2(0, 20));
        AddImage(Child(root, "Pic", new Vector2(180, 180), new Vector2(0, 150)), ctx.Sprite("Common", "prompt_sorry")).RaycastTarget = false;
        BodyText(ctx, Child(root, "Tip", new Vector2(740, 170), new Vector2(0, -30)), "This gift can't be claimed.");
        var yes = NamedLabelButton(ctx, root, "YesBt", "YesStr", "OK", new Vector2(480, 136), new Vector2(0, -220), "com_btn_green");
        // The label is what takes the tap: it covers the button.
        yes.Children.First(c => c.Name == "YesStr").GetComponent<Text>()!.RaycastTarget = true;
        return form;
    }

    public static Node BuildGiftCodeLayer(FormContext ctx)
    {
        var form = RewardForms.FormRoot(ctx, "GameGiftCodeLayer");
        var root = DialogPanel(ctx, form, "Title", "GIFT CODE", new Vector2(860, 640), new Vector2(0, 120));
        CloseButton(ctx, root, new Vector2(395, 285));
        AddImage(Child(root, "Pic", new Vector2(150, 150), new Vector2(0, 150)), ctx.Sprite("Common", "prompt_gift")).RaycastTarget = false;

        var field = Child(root, "InputField", new Vector2(680, 110), new Vector2(0, -20));
        AddImage(field, ctx.Sprite("Common", "com_slot"), sliced: true);
        var text = AddLabel(Stretched(field, "Text", 28), ctx.TitleFont, "", 48, Plum);
        var hint = AddLabel(Stretched(field, "Placeholder", 28), ctx.TitleFont, "Enter your code", 44, Plum.WithAlpha(0.45f));
        var input = field.AddComponent<InputField>();
        input.TextComponent = text;
        input.Placeholder = hint;
        input.CharacterLimit = 32;

        NamedLabelButton(ctx, root, "OkBt", "OkStr", "OK", new Vector2(480, 136), new Vector2(0, -200), "com_btn_green");
        return form;
    }

    /// <summary>A dialog panel whose ribbon keeps to its top edge, so the form may change its height.</summary>
    private static Node EdgePanel(FormContext ctx, Node form, string title, Vector2 size)
    {
        var root = DialogPanel(ctx, form, "Title", title, size, new Vector2(0, 20));
        Pin(root.Children.First(c => c.Name == "TitleBg"), new Vector2(0.5f, 1), Vector2.Zero);
        return root;
    }

    /// <summary>"CoinRoot" over the home page's coin counter, which shows through the dim; its icon "Coin" is where coins fly.</summary>
    private static void CoinCorner(FormContext ctx, Node form)
    {
        var coins = Child(form, "CoinRoot", new Vector2(330, 92));
        Pin(coins, new Vector2(0.5f, 1), new Vector2(300, -110));
        AddImage(Child(coins, "Coin", new Vector2(100, 100), new Vector2(-150, 0)), ctx.Sprite("Common", "com_coin")).RaycastTarget = false;
    }

    private static void Pin(Node node, Vector2 anchor, Vector2 position)
    {
        var rt = RectTransform.Of(node);
        rt.SetAnchors(anchor, anchor);
        rt.AnchoredPosition = position;
    }
}
