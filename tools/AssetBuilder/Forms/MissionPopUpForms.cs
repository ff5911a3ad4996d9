using System.Numerics;
using Pondrel.Engine;
using static Pondrel.AssetBuilder.FormNodes;
using static Pondrel.AssetBuilder.MainPageNodes;

namespace Pondrel.AssetBuilder;

/// <summary>
/// The mission track's pop-ups of "layer_1": the cup after a won level "GameOverCupShowLayer", the safe box's
/// arrival "GameSafeboxShowLayer" and the help bubble "MissionHelpTip". The English texts are stand-ins: the forms
/// set theirs from the language tables.
/// </summary>
public static class MissionPopUpForms
{
    private const string Tex = "MainTex_1";
    private static readonly Color Gold = Color.FromHex("#FFC53D");

    public static Node BuildCupLayer(FormContext ctx)
    {
        var form = RewardForms.FormRoot(ctx, "GameOverCupShowLayer");
        // First, so the cup lies over it; a tap anywhere counts.
        TouchArea(ctx, form, "Click", Vector2.Zero, Vector2.Zero).GetComponent<RectTransform>()!.Stretch();
        var root = Child(form, "Root", new Vector2(1080, 1920));
        Light(ctx, root, "Light3", Tex, "Mission_glow", 760);
        Light(ctx, root, "Light2", "MainTex_2", "reward_rays_soft", 1000);
        Light(ctx, root, "Light1", "MainTex_2", "reward_rays", 900);
        Label(root, "Title", "MISSION COMPLETE", 72, Gold, new Vector2(1000, 130), new Vector2(0, 560), outline: true);
        // It starts small where the level-won form's mission button is and grows into the middle.
        var cup = Picture(ctx, root, "Cup", Tex, "Mission_trophy", new Vector2(440, 440), new Vector2(-320, 160));
        cup.GetComponent<Image>()!.RaycastTarget = true;
        cup.LocalScale = new Vector2(0.3f);
        Picture(ctx, root, "HelpHand", "MainTex_2", "offer_hand", new Vector2(150, 150), new Vector2(120, -170));
        return form;
    }

    /// <summary>The box and its flash hang from the top-left corner, as does "flyPos": the list's entry is measured from there.</summary>
    public static Node BuildSafeboxLayer(FormContext ctx)
    {
        var form = FormPieces.DialogRoot("GameSafeboxShowLayer");
        var bg = Stretched(form, "Bg");
        AddImage(bg, ctx.Sprite("Common", "over_dim"), sliced: true).RaycastTarget = false;
        bg.AddComponent<FadeGroup>();
        Light(ctx, bg, "Light2", "MainTex_2", "reward_rays_soft", 900, new Vector2(0, 0), alpha: 1);
        Light(ctx, bg, "Light1", "MainTex_2", "reward_rays", 780, new Vector2(0, 0), alpha: 1);
        TouchArea(ctx, form, "Click", Vector2.Zero, Vector2.Zero).GetComponent<RectTransform>()!.Stretch();
        var top = Corner(form, "Top");
        Child(top, "flyPos", new Vector2(10, 10), new Vector2(250, -247));
        var root = Corner(form, "Root");
        Picture(ctx, root, "L", Tex, "Mission_glow", new Vector2(420, 420), new Vector2(250, -247));
        Picture(ctx, root, "SafeboxAni", "Common", "over_safebox", new Vector2(250, 250), new Vector2(540, -960)).LocalScale = new Vector2(1.6f);
        return form;
    }

    public static Node BuildHelpTip(FormContext ctx)
    {
        var tip = Node.CreateDetached("MissionHelpTip");
        var rt = tip.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(640, 270);
        // Hung from its top right, under the help button.
        rt.Pivot = new Vector2(0.9f, 1);
        var shadow = tip.AddComponent<ShadowEffect>();
        shadow.EffectColor = Plum.WithAlpha(0.25f);
        shadow.Distance = new Vector2(0, -8);
        AddImage(tip, ctx.Sprite(Tex, "Mission_bubble"), sliced: true).RaycastTarget = false;
        var text = Label(tip, "MissionHelpTipStr", "", 38, Plum, new Vector2(580, 230), new Vector2(0, -6));
        text.Wrap = true;
        text.BestFit = true;
        text.MinSize = 26;
        text.MaxSize = 38;
        return tip;
    }

    private static void Light(FormContext ctx, Node parent, string name, string atlas, string sprite, float size, Vector2 at = default, float alpha = 0)
    {
        var light = Picture(ctx, parent, name, atlas, sprite, new Vector2(size, size), at);
        light.GetComponent<Image>()!.Color = new Color(1, 1, 1, alpha);
    }

    /// <summary>A point at the top-left corner of the form.</summary>
    private static Node Corner(Node form, string name)
    {
        var n = Child(form, name);
        var rt = n.GetComponent<RectTransform>()!;
        rt.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        rt.SizeDelta = Vector2.Zero;
        return n;
    }
}
