/*
 * Builds a hidden panel of test controls under the home page from two tables. Build makes the
 * panel, its opening button and the body, then walks Fields and Buttons, turning each index into a
 * grid cell; Field and Small build the single controls. What the controls do is not decided here:
 * their node names are all that tells them apart.
 */
using System.Numerics;
using Pondrel.Engine;
using static Pondrel.AssetBuilder.FormNodes;
using static Pondrel.AssetBuilder.FormPieces;

namespace Pondrel.AssetBuilder;

/// <summary>
/// The home tab's developer panel "Test" (inactive in the template): a small "Test" button that opens the body
/// "TestView" with four number fields and one button per test action. Only a debug build with the developer switch
/// makes it active.
/// </summary>
public static class TestPanelForm
{
    /// <summary>
    /// The order is the layout: entries fill two columns, row by row. The name minus "InputField"
    /// also becomes the field's hint, so "CoinInputField" shows "Coin".
    /// </summary>
    public static readonly string[] Fields = { "CoinInputField", "LevelInputField", "MissionInputField", "MissionClaimInputField" };

    /// <summary>Button name and its label.</summary>
    public static readonly (string Name, string Label)[] Buttons =
    {
        ("CoinButton", "Coins"), ("LevelButton", "Level"), ("EventLevelButton", "Event level"), ("MissionButton", "Stars"),
        ("MissionClaimButton", "Claim mark"), ("TestEmailButton", "Mail"), ("LogTest", "Log"), ("OpenEvent", "Open events"),
        ("PigTest", "Piggy full"), ("SkipTest", "Skip button"), ("AddLottery", "Lottery 99"), ("DeleteAllFile", "Delete events"),
        ("ChangeImageDebris", "Picture"), ("ChangeImageDebris2", "Fragment"), ("BannerGroup", "Banner"), ("videoTest", "Video A"),
    };

    public static void Build(FormContext ctx, Node home)
    {
        var test = Child(home, "Test", new Vector2(1080, 1920));
        RectTransform.Of(test).Stretch();
        // Panel and body are switched off separately, so activating "Test" shows just the small
        // button until "TestView" is activated as well.
        test.SetActive(false);
        Small(ctx, test, "Test", "TEST", new Vector2(170, 80), new Vector2(430, 700), "com_btn_coral");

        var view = Child(test, "TestView", new Vector2(1000, 1320), new Vector2(0, 0));
        view.SetActive(false);
        var back = AddImage(view, null, color: Plum);
        back.CornerRadius = 30;
        Small(ctx, view, "Close", "CLOSE", new Vector2(200, 80), new Vector2(380, 600), "com_btn_coral");
        // Two columns 500 apart, rows 120 apart: i = 3 lands at (-250 + 500, 480 - 120) = (250,
        // 360).
        for (int i = 0; i < Fields.Length; i++) Field(ctx, view, Fields[i], new Vector2(-250 + 500 * (i % 2), 480 - 120 * (i / 2)));
        for (int i = 0; i < Buttons.Length; i++)
        {
            // Three columns, rows 115 apart: the last entry, i = 15, starts row 5 at (-320, 220 -
            // 575) = (-320, -355). The body ends at y = -660, so rows 0 to 7 fit, which is 24
            // buttons.
            var (name, label) = Buttons[i];
            // The banner button's label "Text" shows the stored group.
            Small(ctx, view, name, label, new Vector2(300, 96), new Vector2(-320 + 320 * (i % 3), 220 - 115 * (i / 3)), "com_btn_green",
                name == "BannerGroup" ? "Text" : name + "Str");
        }
    }

    private static void Field(FormContext ctx, Node parent, string name, Vector2 position)
    {
        var field = Child(parent, name, new Vector2(460, 96), position);
        AddImage(field, null, color: Color.White).CornerRadius = 20;
        var text = AddLabel(Stretched(field, "Text", 20), ctx.TitleFont, "", 40, Plum);
        var hint = AddLabel(Stretched(field, "Placeholder", 20), ctx.TitleFont, name.Replace("InputField", ""), 36, Plum.WithAlpha(0.45f));
        var input = field.AddComponent<InputField>();
        input.TextComponent = text;
        input.Placeholder = hint;
        // Nine digits give at most 999999999, which still fits an int.
        input.CharacterLimit = 9;
    }

    private static void Small(FormContext ctx, Node parent, string name, string label, Vector2 size, Vector2 position, string sprite, string? labelName = null)
    {
        // Without an explicit name the label is called after its button, so "LogTest" gets
        // "LogTestStr".
        labelName ??= name + "Str";
        var bt = NamedLabelButton(ctx, parent, name, labelName, label, size, position, sprite);
        if (bt.Find(labelName)?.GetComponent<Text>() is { } t)
        {
            t.FontSize = 34;
            t.BestFit = true;
            t.MinSize = 16;
        }
    }
}
