using System.Numerics;
using Pondrel.Engine;
using static Pondrel.AssetBuilder.FormNodes;
using static Pondrel.AssetBuilder.MainPageNodes;

namespace Pondrel.AssetBuilder;

/// <summary>
/// The lucky wheel "GameTurntableLayer": the coin balance and the close button on the top strip "Top", the
/// title, the free wheel "FreeTable" and the paid wheel "PayTable" (each: "Table" with the rim, the ring "Items"
/// of slots "Item_1".., hub and pointer; the glow "by"; "TopShow" where a won slot rises; the spin button
/// "RollBt"), the help button, the booster counters "Items", the probability panel and the touch mask. At the
/// template's angle slot 0 of a ring stands under the pointer and the next slot follows clockwise, so a turn of
/// +45° (+60° on the paid ring) brings it under the pointer. The English texts are stand-ins.
/// </summary>
public static class WheelForms
{
    public const string Tex = WheelSprites.Atlas;
    public const float SpinSeconds = 10;
    public const float SlotRadius = 268;
    /// <summary>The wheel's middle in its wheel node.</summary>
    public static readonly Vector2 WheelCentre = new(0, 110);

    /// <summary>The spin's ease: a brief wind-up, then a long, even slowing to rest.</summary>
    public static AnimationCurve SpinCurve() =>
        new(new Keyframe(0, 0, 0, 0.8f), new Keyframe(0.12f, 0.16f, 2.2f, 2.2f), new Keyframe(1, 1, 0, 0));

    public static Node BuildTurntableLayer(FormContext ctx)
    {
        var form = Node.CreateDetached("GameTurntableLayer");
        RectTransform.Of(form).Stretch();
        AddGameComponent(form, "GameTurntableLayer").Set("MyRotationCurve", SpinCurve());
        form.AddComponent<FadeGroup>();
        // Darker than the other pop-ups' dim: the home page's buttons would show through the wheel's gaps.
        AddImage(form, ctx.Sprite("Common", "com_white"), color: Plum.WithAlpha(0.84f));

        var top = EdgeStrip(form, "Top", top: true, offset: -110);
        var coins = Child(top, "CoinRoot", new Vector2(330, 92), new Vector2(-300, 0));
        AddImage(coins, ctx.Sprite("Common", "com_bar"), sliced: true).RaycastTarget = false;
        Picture(ctx, coins, "CoinIcon", "Common", "com_coin", new Vector2(100, 100), new Vector2(-150, 0));
        FitTotal(Label(coins, "CoinNum", "0", 50, Color.White, new Vector2(210, 72), new Vector2(15, 0), outline: true));
        FormPieces.CloseButton(ctx, top, new Vector2(440, 0));

        var root = Child(form, "Root", new Vector2(1080, 1920));
        var rays = Child(root, "bg", new Vector2(1100, 1100), new Vector2(0, 150));
        RewardForms.Lights(ctx, rays, Vector2.Zero, 1150);
        var title = Child(root, "WheelTitle", new Vector2(640, 136), new Vector2(0, 730));
        AddImage(title, ctx.Sprite("Common", "com_ribbon"), sliced: true).RaycastTarget = false;
        FormPieces.DropShadow(title);
        ShrinkToFit(Label(title, "TitleStr", "Lucky Wheel", 70, Color.White, new Vector2(600, 110), new Vector2(0, 6), outline: true), 44);

        Wheel(ctx, root, "FreeTable", free: true);
        Wheel(ctx, root, "PayTable", free: false).SetActive(false);

        var help = Child(root, "Help", new Vector2(100, 100), new Vector2(410, 600));
        help.AddComponent<Button>().TargetGraphic = AddImage(help, ctx.Sprite(Tex, "table_help"));
        help.SetActive(false);

        var items = Child(root, "Items", new Vector2(640, 150), new Vector2(0, -745));
        AddImage(items, ctx.Sprite("Common", "com_bar"), sliced: true).RaycastTarget = false;
        (string Name, string Sprite)[] boosters = { ("BackItem", "GamePlay_booster_undo"), ("ShuffleItem", "GamePlay_booster_shuffle"), ("HintItem", "GamePlay_booster_hint") };
        for (int i = 0; i < boosters.Length; i++)
        {
            var item = Child(items, boosters[i].Name, new Vector2(150, 150), new Vector2(-200 + 200 * i, 0));
            item.LocalScale = new Vector2(0.8f);
            AddImage(item, ctx.Sprite("MainTex_2", boosters[i].Sprite)).RaycastTarget = false;
            var badge = Picture(ctx, item, "NumBg", "MainTex_2", "GamePlay_count_badge", new Vector2(72, 72), new Vector2(52, -48));
            Label(badge, "FrontNum", "0", 40, Color.White, new Vector2(70, 60), new Vector2(0, 2), outline: true);
        }

        // The top strip above the wheel: won coins fly to its balance over everything else.
        top.SetAsLastSibling();
        Probability(ctx, form, root);

        var mask = Stretched(form, "TouchMask");
        AddImage(mask, ctx.Sprite("Common", "com_white"), color: new Color(1, 1, 1, 0));
        mask.SetActive(false);
        return form;
    }

    /// <summary>One wheel: stand, rim, ring of slots, hub and pointer in "Table"; glow, rising place, effects and the spin button.</summary>
    private static Node Wheel(FormContext ctx, Node root, string name, bool free)
    {
        string kind = free ? "free" : "pay";
        int slots = free ? 8 : 6;
        float step = 360f / slots;
        var wheel = Child(root, name, new Vector2(1080, 1400), new Vector2(0, 40));
        var table = Child(wheel, "Table", new Vector2(WheelSprites.RimSize, WheelSprites.RimSize), WheelCentre);
        Picture(ctx, table, "Stand", Tex, "table_stand_" + kind, new Vector2(420, 260), new Vector2(0, -470));
        Picture(ctx, table, "Rim", Tex, "table_rim_" + kind, new Vector2(WheelSprites.RimSize, WheelSprites.RimSize), new Vector2(0, -6));
        var ring = Picture(ctx, table, "Items", Tex, "table_ring_" + kind, new Vector2(WheelSprites.RingSize, WheelSprites.RingSize), Vector2.Zero);
        for (int i = 0; i < slots; i++) Slot(ctx, ring, i, i * step, free ? 0.64f : 0.7f);
        if (free)
            for (int j = 1; j <= 3; j++) SlotGlow(ctx, table, "by" + j, "table_glow_45", Vector2.Zero).SetActive(false);
        Picture(ctx, table, "Hub", Tex, free ? "table_hub" : "table_hub_pay", new Vector2(190, 190), new Vector2(0, 4));
        Picture(ctx, table, "Pointer", Tex, "table_pointer", new Vector2(130, 170), new Vector2(0, 438));

        SlotGlow(ctx, wheel, "by", free ? "table_glow_45" : "table_glow_60", WheelCentre).SetActive(false);
        Child(wheel, "TopShow", new Vector2(10, 10), WheelCentre);
        if (free)
        {
            // The rim's bulbs lit in two sets that take turns while the wheel turns.
            var lights = Child(wheel, "XX", new Vector2(10, 10), WheelCentre);
            for (int set = 0; set < 2; set++)
            {
                var group = Child(lights, set == 0 ? "A" : "B", new Vector2(10, 10));
                for (int k = set; k < WheelSprites.Bulbs; k += 2)
                {
                    float a = 360f / WheelSprites.Bulbs * (k + 0.5f) * MathF.PI / 180;
                    Picture(ctx, group, "Bulb" + k, Tex, "table_bulb_lit", new Vector2(72, 72),
                        new Vector2(WheelSprites.BulbRadius * MathF.Sin(a), WheelSprites.BulbRadius * MathF.Cos(a)));
                }
                group.SetActive(set == 0);
            }
            lights.SetActive(false);
        }
        else Picture(ctx, wheel, "Effect", Tex, "table_fireworks", new Vector2(760, 760), WheelCentre).SetActive(false);

        var button = Child(wheel, "RollBt", new Vector2(520, 170), new Vector2(0, -520));
        button.AddComponent<Button>().TargetGraphic = AddImage(button, ctx.Sprite(Tex, free ? "table_bt" : "table_bt3"));
        if (free)
        {
            Label(button, "Text1", "Spin", 66, Color.White, new Vector2(480, 110), new Vector2(0, 8), outline: true);
            var video = Label(button, "Text", "Spin", 66, Color.White, new Vector2(260, 110), new Vector2(50, 8), outline: true);
            Picture(ctx, video.Node, "Video", "Common", "over_video", new Vector2(80, 80), new Vector2(-170, 0));
            video.Node.SetActive(false);
            for (int k = 1; k <= 6; k++)
            {
                var lamp = Picture(ctx, button, "BG" + k, Tex, "table_lamp_off", new Vector2(46, 46), new Vector2(-150 + 60 * (k - 1), -122));
                Picture(ctx, lamp, "Image", Tex, "table_lamp_on", new Vector2(46, 46), Vector2.Zero);
            }
        }
        else
        {
            Label(button, "Text", "Super Spin", 58, Color.White, new Vector2(480, 80), new Vector2(0, 26), outline: true);
            Label(button, "Price", "", 40, Color.White, new Vector2(480, 56), new Vector2(0, -34), outline: true);
        }
        return wheel;
    }

    /// <summary>A slot of a ring, turned <paramref name="degrees"/> clockwise from the top: the booster frame, the plain picture and the amount.</summary>
    private static void Slot(FormContext ctx, Node ring, int index, float degrees, float scale)
    {
        float a = degrees * MathF.PI / 180;
        var item = Child(ring, "Item_" + (index + 1), new Vector2(180, 180), new Vector2(SlotRadius * MathF.Sin(a), SlotRadius * MathF.Cos(a)));
        item.LocalRotation = -degrees;
        item.LocalScale = new Vector2(scale);
        var frame = Picture(ctx, item, "Bg", "MainTex_2", "GamePlay_button_", new Vector2(150, 150), new Vector2(0, 10));
        Picture(ctx, frame, "Image", "MainTex_2", "GamePlay_button_prompt", new Vector2(96, 96), Vector2.Zero);
        frame.SetActive(false);
        Picture(ctx, item, "ItemReward", "MainTex_1", "mall_gold_1", new Vector2(170, 170), new Vector2(15, 10));
        Label(item, "Num", "×15", 58, Color.White, new Vector2(260, 80), new Vector2(0, -112), outline: true);
    }

    /// <summary>A slot's glow: a turning holder in the wheel's middle with the glowing wedge above it.</summary>
    private static Node SlotGlow(FormContext ctx, Node parent, string name, string sprite, Vector2 at)
    {
        var holder = Child(parent, name, new Vector2(10, 10), at);
        var size = ctx.Sprite(Tex, sprite).NativeSize;
        Picture(ctx, holder, "Glow", Tex, sprite, size, new Vector2(0, size.Y / 2 - 8));
        return holder;
    }

    /// <summary>The paid wheel's chances: a row per slot with its picture, amount and share.</summary>
    private static void Probability(FormContext ctx, Node form, Node root)
    {
        var layer = Stretched(root, "ProbabilityLayer");
        layer.AddComponent<FadeGroup>();
        AddImage(layer, ctx.Sprite("Common", "over_dim"), sliced: true);
        var panel = FormPieces.DialogPanel(ctx, layer, "Title", "Super Wheel", new Vector2(860, 1240), new Vector2(0, 20));
        var tip = Label(panel, "Tip", "Every super spin wins one of these:", 40, Plum, new Vector2(760, 100), new Vector2(0, 490));
        tip.Wrap = true;
        Label(panel, "Tip1", "Amount", 38, Plum.WithAlpha(0.7f), new Vector2(260, 60), new Vector2(-10, 400));
        Label(panel, "Tip2", "Chance", 38, Plum.WithAlpha(0.7f), new Vector2(260, 60), new Vector2(250, 400));
        var show = Child(panel, "ItemShow", new Vector2(780, 720), new Vector2(0, 0));
        for (int i = 0; i < 6; i++)
        {
            var row = Child(show, "Item_" + (i + 1), new Vector2(760, 112), new Vector2(0, 300 - 120 * i));
            AddImage(row, ctx.Sprite("MainTex_2", "shop_card"), sliced: true).RaycastTarget = false;
            var frame = Picture(ctx, row, "Bg", "MainTex_2", "GamePlay_button_", new Vector2(150, 150), new Vector2(-290, 0));
            frame.LocalScale = new Vector2(0.62f);
            Picture(ctx, frame, "Image", "MainTex_2", "GamePlay_button_prompt", new Vector2(96, 96), Vector2.Zero);
            frame.SetActive(false);
            Picture(ctx, row, "ItemReward", "MainTex_1", "mall_gold_1", new Vector2(170, 170), new Vector2(-290, 0)).LocalScale = new Vector2(0.55f);
            Label(row, "Count", "1,000", 48, Plum, new Vector2(260, 80), new Vector2(-10, 0));
            Label(row, "Percent", "17.0%", 48, Color.FromHex("#E8742A"), new Vector2(220, 80), new Vector2(250, 0));
        }
        FormPieces.NamedLabelButton(ctx, panel, "OKBt", "SubStr", "Got it", new Vector2(440, 136), new Vector2(0, -520), "com_btn_green");
        panel.Find("TitleBg")?.SetAsLastSibling();
        layer.SetActive(false);
    }
}
