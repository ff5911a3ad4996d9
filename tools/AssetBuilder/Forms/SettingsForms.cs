using System.Numerics;
using Pondrel.Engine;
using static Pondrel.AssetBuilder.FormNodes;
using static Pondrel.AssetBuilder.FormPieces;

namespace Pondrel.AssetBuilder;

/// <summary>
/// The settings pop-up "GameSetLayer" of "layer_1": a card of four switches, a grid of entry rows (help, language,
/// rating, mail, terms, privacy, cloud, support, about, and the hidden restore and gift-code rows) and the version.
/// Also the language picker "GameLanguageLayer" and the help pages "GameHelpLayer".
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
        var tint = AddImage(card, null, color: RowTint);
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
            var at = new Vector2(i % 2 == 0 ? -207 : 207, 90 - 128 * (i / 2));
            EntryRow(ctx, root, name, icon, label, at);
        }
        var version = MainPageNodes.Label(root, "Version", "v1.0.0", 32, Plum.WithAlpha(0.6f), new Vector2(600, 50), new Vector2(0, -700));
        version.RaycastTarget = false;
        return form;
    }

    /// <summary>A light button "{name}" with its icon ("CloudIcon" for the cloud row) and its label "{name}Str".</summary>
    private static void EntryRow(FormContext ctx, Node parent, string name, string icon, string label, Vector2 position)
    {
        var row = Child(parent, name, new Vector2(406, 108), position);
        var back = AddImage(row, null, color: RowTint);
        back.CornerRadius = 30;
        row.AddComponent<Button>().TargetGraphic = back;
        string atlas = name == "Cloud" ? CloudSaveForms.Atlas : "Common";
        MainPageNodes.Picture(ctx, row, name == "Cloud" ? "CloudIcon" : name + "Icon", atlas, icon, new Vector2(72, 72), new Vector2(-156, 0));
        // A long label ("Terms of Service") breaks onto a second line at the rows' one size rather than shrinking
        // below its neighbours; only a single word too long for the row still shrinks.
        // "Datenschutzerklärung", one word, still takes the readable size in the row's width.
        var text = MainPageNodes.Label(row, name + "Str", label, 42, Plum, new Vector2(290, 100), new Vector2(46, 0));
        text.Alignment = TextAnchor.MiddleLeft;
        text.Wrap = true;
        text.LineSpacing = 0.9f;
        text.BestFit = true;
        text.MinSize = 18;
        text.MaxSize = 42;
        text.RaycastTarget = false;
    }

    /// <summary>The languages in code order, each shown in its own language.</summary>
    private static readonly (string Code, string Name)[] Languages =
    {
        ("DE", "Deutsch"), ("EN", "English"), ("ES", "Español"), ("FR", "Français"),
        ("JP", "日本語"), ("KR", "한국어"), ("PT", "Português"), ("ZH", "中文"),
    };

    public static Node BuildLanguageLayer(FormContext ctx)
    {
        var form = DialogRoot("GameLanguageLayer");
        var root = DialogPanel(ctx, form, "Title", "LANGUAGE", new Vector2(820, 1340), new Vector2(0, 0));
        CloseButton(ctx, root, new Vector2(375, 635));
        for (int i = 0; i < Languages.Length; i++)
        {
            var (code, name) = Languages[i];
            var bt = Child(root, code, new Vector2(640, 118), new Vector2(0, 470 - 136 * i));
            var back = AddImage(bt, null, color: new Color(1, 1, 1, 0));
            back.CornerRadius = 40;
            bt.AddComponent<Button>().TargetGraphic = back;
            var label = MainPageNodes.Label(bt, "Str", name, 46, Color.FromHex("#5261A5"), new Vector2(420, 80), Vector2.Zero);
            label.RaycastTarget = false;
            var shadow = label.Node.AddComponent<ShadowEffect>();
            shadow.EffectColor = Plum.WithAlpha(0.35f);
            shadow.Distance = new Vector2(0, -3);
            shadow.Enabled = false;
        }
        MainPageNodes.Picture(ctx, root, "CurSelect", "Common", "set_check", new Vector2(72, 72), new Vector2(240, 470));
        return form;
    }

    public static Node BuildHelpLayer(FormContext ctx)
    {
        var form = DialogRoot("GameHelpLayer");
        // The form's own backdrop: a light veil from the settings, darkened by the form over a lost level.
        AddImage(form, null, color: Plum.WithAlpha(0.35f));
        var root = DialogPanel(ctx, form, "Title", "HELP", new Vector2(900, 1340), new Vector2(0, 0));
        CloseButton(ctx, root, new Vector2(415, 635));
        var strip = Child(root, "ScrollFlow", new Vector2(680, 720), new Vector2(0, 130));
        strip.AddComponent<RectMask>();
        for (int p = 1; p <= 6; p++)
        {
            string n = p.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var page = Child(strip, n, new Vector2(640, 680), Vector2.Zero);
            var card = AddImage(page, null, color: RowTint);
            card.CornerRadius = 48;
            card.RaycastTarget = false;
            MainPageNodes.Picture(ctx, page, "Picture", "Common", "help_page_" + n, new Vector2(520, 520), Vector2.Zero);
        }
        foreach (var (name, sprite, x) in new[] { ("LeftBt", "help_left", -395f), ("RightBt", "help_right", 395f) })
        {
            var bt = Child(root, name, new Vector2(96, 96), new Vector2(x, 130));
            bt.AddComponent<Button>().TargetGraphic = AddImage(bt, ctx.Sprite("Common", sprite));
        }
        for (int a = 1; a <= 6; a++)
        {
            var dot = Child(root, "b_" + a.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(34, 34), new Vector2(-175 + 70 * (a - 1), -290));
            var img = AddImage(dot, null, color: new Color(0, 0, 0, 0.3f));
            img.CornerRadius = 17;
            dot.AddComponent<Button>().TargetGraphic = img;
        }
        var tip = BodyText(ctx, Child(root, "Tip1", new Vector2(760, 220), new Vector2(0, -470)), "Tap free tiles; three alike in the bar vanish");
        tip.Alignment = TextAnchor.MiddleCenter;
        tip.RichText = true;
        return form;
    }
}
