using System.Numerics;
using Pondrel.Engine;
using static Pondrel.AssetBuilder.FormNodes;
using static Pondrel.AssetBuilder.FormPieces;

namespace Pondrel.AssetBuilder;

/// <summary>
/// The coin offers of the collection, in "layer_1": a picture set "GameCoinImageLayer" (its icon in "Icon") and a
/// theme "GameCoinThemeLayer" (its preview in "ThemeIcon"). The ribbon shows the item's name; the English texts
/// are stand-ins for the language tables.
/// </summary>
public static class CoinUnlockForms
{
    public static Node BuildImageLayer(FormContext ctx)
    {
        var (form, root) = Panel(ctx, "GameCoinImageLayer", "Picture set", "Unlock this picture set for {0} coins?");
        var frame = Child(root, "IconFrame", new Vector2(300, 300), new Vector2(0, 150));
        AddImage(frame, ctx.Sprite("MainTex_2", "reward_frame"), sliced: true).RaycastTarget = false;
        AddImage(Child(frame, "Icon", new Vector2(200, 200), new Vector2(0, 8)), ctx.Sprite("MainTex_2", "reward_card_glow")).RaycastTarget = false;
        var subscribe = Child(root, "SubscribeItem", new Vector2(720, 100), new Vector2(0, -390));
        AddImage(subscribe, ctx.Sprite("Common", "com_bar"), sliced: true);
        subscribe.SetActive(false);
        return form;
    }

    public static Node BuildThemeLayer(FormContext ctx)
    {
        var (form, root) = Panel(ctx, "GameCoinThemeLayer", "Theme", "Unlock this theme for {0} coins?");
        // The preview shows at its own size (the theme list's 216 × 384), scaled down to fit above the price.
        var holder = Child(root, "ThemeHolder", new Vector2(216, 384), new Vector2(0, 150));
        holder.LocalScale = new Vector2(0.7f);
        var theme = Child(holder, "ThemeIcon", new Vector2(216, 384));
        AddImage(theme, ctx.Sprite("MainTex_2", "reward_card_glow")).RaycastTarget = false;
        var shadow = theme.AddComponent<ShadowEffect>();
        shadow.EffectColor = Plum.WithAlpha(0.25f);
        shadow.Distance = new Vector2(0, -6);
        return form;
    }

    /// <summary>The panel with its lights, the price sentence "Tip", and "NoBt" / "YesBt".</summary>
    private static (Node Form, Node Root) Panel(FormContext ctx, string name, string title, string tip)
    {
        var form = DialogRoot(name);
        var root = DialogPanel(ctx, form, "Title", title, new Vector2(860, 900), new Vector2(0, 30));
        var lights = Child(root, "Lights", new Vector2(520, 520), new Vector2(0, 150));
        AddImage(lights, ctx.Sprite("MainTex_2", "reward_rays_soft")).RaycastTarget = false;
        BodyText(ctx, Child(root, "Tip", new Vector2(740, 150), new Vector2(0, -110)), tip).RichText = true;
        NamedLabelButton(ctx, root, "NoBt", "NoStr", "NO", new Vector2(330, 130), new Vector2(-185, -320), "com_btn_orange");
        NamedLabelButton(ctx, root, "YesBt", "YesStr", "YES", new Vector2(330, 130), new Vector2(185, -320), "com_btn_green");
        root.Find("TitleBg")?.SetAsLastSibling();
        return (form, root);
    }
}
