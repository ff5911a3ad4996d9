using System.Numerics;
using Pondrel.Engine;
using static Pondrel.AssetBuilder.FormNodes;
using static Pondrel.AssetBuilder.FormPieces;

namespace Pondrel.AssetBuilder;

/// <summary>
/// The pause pop-up "GamePauseLayer" (four setting switches, continue, replay, and home, collection and support)
/// and the rating prompt "GameRateLayer" (five grey stars under five lit ones, submit, next time) of "layer_1".
/// The English texts are stand-ins: the forms set their texts from the language tables when they start.
/// </summary>
public static class PauseRateForms
{
    private static readonly Color RowTint = Color.FromHex("#F3E6D3");

    public static Node BuildPauseLayer(FormContext ctx)
    {
        var form = DialogRoot("GamePauseLayer");
        // Its own dim over the board: the manager's mask is only a light veil.
        AddImage(Stretched(form, "Dim"), ctx.Sprite("Common", "com_white"), color: Plum.WithAlpha(0.6f));
        var root = DialogPanel(ctx, form, "Title", "PAUSED", new Vector2(860, 1340), new Vector2(0, 10));
        CloseButton(ctx, root, new Vector2(395, 635));

        // The settings: a soft card of four rows, each an icon, its name and its switch.
        var card = Child(root, "Settings", new Vector2(740, 500), new Vector2(0, 310));
        var tint = AddImage(card, ctx.Sprite("Common", "com_white"), color: RowTint);
        tint.CornerRadius = 36;
        tint.RaycastTarget = false;
        var rows = new[] { ("Music", "pause_music", "Music"), ("Sound", "pause_sound", "Sound"), ("Vibration", "pause_vib", "Vibration"), ("Noti", "pause_notif", "Notifications") };
        for (int i = 0; i < rows.Length; i++)
        {
            var (prefix, icon, label) = rows[i];
            float y = 186 - 124 * i;
            MainPageNodes.Picture(ctx, card, prefix + "Icon", "Common", icon, new Vector2(76, 76), new Vector2(-300, y));
            var text = MainPageNodes.Label(card, prefix + "Str", label, 42, Plum, new Vector2(330, 70), new Vector2(-70, y));
            text.Alignment = TextAnchor.MiddleLeft;
            OnOffSwitch(ctx, card, prefix + "Switch", new Vector2(250, y));
        }

        NamedLabelButton(ctx, root, "Continue", "ContinueStr", "CONTINUE", new Vector2(600, 140), new Vector2(0, -55), "com_btn_green");
        NamedLabelButton(ctx, root, "Replay", "ReplayStr", "RESTART", new Vector2(600, 140), new Vector2(0, -220), "com_btn_orange");
        var round = new[] { ("Home", "HomeStr", "over_home", "HOME"), ("Theme", "ThemeStr", "over_theme", "COLLECTION"), ("Email", "EmailStr", "pause_support", "SUPPORT") };
        for (int i = 0; i < round.Length; i++)
        {
            var (name, labelName, sprite, label) = round[i];
            float x = -260 + 260 * i;
            var bt = Child(root, name, new Vector2(132, 132), new Vector2(x, -415));
            bt.AddComponent<Button>().TargetGraphic = AddImage(bt, ctx.Sprite("Common", sprite));
            MainPageNodes.Label(root, labelName, label, 34, Plum, new Vector2(240, 50), new Vector2(x, -515));
        }
        return form;
    }

    public static Node BuildRateLayer(FormContext ctx)
    {
        var form = DialogRoot("GameRateLayer");
        var root = DialogPanel(ctx, form, "Title", "RATE US", new Vector2(860, 900), new Vector2(0, 20));
        BodyText(ctx, Child(root, "Tip", new Vector2(740, 200), new Vector2(0, 230)),
            "Enjoying Pondrel? Tap the stars to tell us how you like it!");
        // The lit star lies over its grey one: either takes the tap, so tapping a lower star lowers the rating.
        for (int k = 1; k <= 5; k++)
        {
            var at = new Vector2(-280 + 140 * (k - 1), 40);
            string n = k.ToString(System.Globalization.CultureInfo.InvariantCulture);
            foreach (var (prefix, sprite) in new[] { ("sb_", "com_star_empty"), ("s_", "com_star") })
            {
                var star = Child(root, prefix + n, new Vector2(124, 124), at);
                star.AddComponent<Button>().TargetGraphic = AddImage(star, ctx.Sprite("Common", sprite));
            }
        }
        NamedLabelButton(ctx, root, "SubmitBt", "SubStr", "SUBMIT", new Vector2(520, 140), new Vector2(0, -175), "com_btn_green");
        var later = Child(root, "NextTime", new Vector2(420, 80), new Vector2(0, -330));
        later.AddComponent<Button>().TargetGraphic = AddImage(later, ctx.Sprite("Common", "com_white"), color: new Color(1, 1, 1, 0));
        MainPageNodes.Label(later, "NextStr", "Next time", 40, Plum.WithAlpha(0.7f), new Vector2(420, 70), Vector2.Zero);
        return form;
    }
}
