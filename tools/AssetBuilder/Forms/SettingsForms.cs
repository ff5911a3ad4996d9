using System.Numerics;
using Pondrel.Engine;
using static Pondrel.AssetBuilder.FormNodes;
using static Pondrel.AssetBuilder.FormPieces;

namespace Pondrel.AssetBuilder;

/// <summary>
/// The settings pop-up "GameSetLayer" of "layer_1": a card of four switches, a grid of entry rows (help, language,
/// rating, mail, terms, privacy, cloud, support, about, and the hidden restore and gift-code rows) and the version.
/// The English texts are stand-ins: the form sets its texts from the language tables when it starts.
/// </summary>
public static class SettingsForms
{
    private static readonly Color RowTint = Color.FromHex("#F3E6D3");

    /// <summary>Entry rows: object name, icon sprite, English stand-in label. Two to a line, in this order.</summary>
    private static readonly (string Name, string Icon, string Label)[] Rows =
    {
        ("Help", "set_help", "Help"), ("Language", "set_language", "Language"),
        ("Rate", "set_rate", "Rate us"), ("Email", "set_email", "Contact us"),
        ("Term", "set_terms", "Terms"), ("Privacy", "set_privacy", "Privacy"),
        ("Cloud", "cloud_online", "Sign in"), ("Support", "set_support", "Support"),
        ("About", "set_about", "About"), ("GiftCode", "set_gift", "Gift code"),
        ("Restore", "set_restore", "Restore"),
    };

    public static Node BuildSetLayer(FormContext ctx)
    {
        var form = DialogRoot("GameSetLayer");
        var root = DialogPanel(ctx, form, "Title", "SETTINGS", new Vector2(900, 1560), new Vector2(0, 0));
        CloseButton(ctx, root, new Vector2(415, 745));

        var card = Child(root, "Settings", new Vector2(780, 500), new Vector2(0, 420));
        var tint = AddImage(card, ctx.Sprite("Common", "com_white"), color: RowTint);
        tint.CornerRadius = 36;
        tint.RaycastTarget = false;
        var switches = new[] { ("Music", "pause_music", "Music"), ("Sound", "pause_sound", "Sound"), ("Vibration", "pause_vib", "Vibration"), ("Noti", "pause_notif", "Notifications") };
        for (int i = 0; i < switches.Length; i++)
        {
            var (prefix, icon, label) = switches[i];
            float y = 186 - 124 * i;
            MainPageNodes.Picture(ctx, card, prefix + "Icon", "Common", icon, new Vector2(76, 76), new Vector2(-320, y));
            var text = MainPageNodes.Label(card, prefix + "Str", label, 42, Plum, new Vector2(360, 70), new Vector2(-70, y));
            text.Alignment = TextAnchor.MiddleLeft;
            text.BestFit = true;
            text.MinSize = 22;
            OnOffSwitch(ctx, card, prefix + "Switch", new Vector2(270, y));
        }

        for (int i = 0; i < Rows.Length; i++)
        {
            var (name, icon, label) = Rows[i];
            var at = new Vector2(i % 2 == 0 ? -195 : 195, 90 - 128 * (i / 2));
            EntryRow(ctx, root, name, icon, label, at);
        }
        var version = MainPageNodes.Label(root, "Version", "v1.0.0", 32, Plum.WithAlpha(0.6f), new Vector2(600, 50), new Vector2(0, -700));
        version.RaycastTarget = false;
        return form;
    }

    /// <summary>A light button "{name}" with its icon ("CloudIcon" for the cloud row) and its label "{name}Str".</summary>
    private static void EntryRow(FormContext ctx, Node parent, string name, string icon, string label, Vector2 position)
    {
        var row = Child(parent, name, new Vector2(370, 108), position);
        var back = AddImage(row, ctx.Sprite("Common", "com_white"), color: RowTint);
        back.CornerRadius = 30;
        row.AddComponent<Button>().TargetGraphic = back;
        string atlas = name == "Cloud" ? CloudSaveForms.Atlas : "Common";
        MainPageNodes.Picture(ctx, row, name == "Cloud" ? "CloudIcon" : name + "Icon", atlas, icon, new Vector2(72, 72), new Vector2(-135, 0));
        var text = MainPageNodes.Label(row, name + "Str", label, 36, Plum, new Vector2(250, 70), new Vector2(45, 0));
        text.Alignment = TextAnchor.MiddleLeft;
        text.BestFit = true;
        text.MinSize = 18;
        text.RaycastTarget = false;
    }
}
