/*
 * Builds the loading screen from back to front: a two-tone sky, then a content root with the logo
 * panel, the progress bar and the mail button. Build returns a detached root, so the caller has to
 * attach it. The bar starts empty and the mail button hidden without a caption; both wait for the
 * running form to change them.
 */
using System.Numerics;
using Pondrel.Engine;
using static Pondrel.AssetBuilder.FormNodes;

namespace Pondrel.AssetBuilder;

/// <summary>
/// The loading screen "GameLoadingLayer" of the archive "loading": the sky "Bg", and under "Root" the title
/// "Logo", the progress bar whose fill is "Progress", and the support-mail button "Email" (label "EmailStr"),
/// which starts hidden.
/// </summary>
public static class LoadingForm
{
    /// <summary>
    /// Names both the root node and the game component added to it, so a change here changes both.
    /// </summary>
    public const string Name = "GameLoadingLayer";
    private static readonly Color Sky = Color.FromHex("#7EC8F2");
    private static readonly Color SkyLow = Color.FromHex("#4A90D9");
    private static readonly Color Green = Color.FromHex("#46C26B");
    private static readonly Color Cream = Color.FromHex("#FFF6E5");

    public static Node Build(FormContext ctx)
    {
        var root = Node.CreateDetached(Name);
        root.AddComponent<RectTransform>().Stretch(0, 0, 0, 0);
        // On the root, so the sky fades together with the content.
        root.AddComponent<FadeGroup>();
        AddGameComponent(root, Name);

        var bg = Stretched(root, "Bg");
        AddImage(bg, ctx.Sprite("Common", "com_white"), color: SkyLow);
        // The lighter sky is 1100 tall and centred 410 up, so it runs from 960, the top of a 1920
        // high screen, down to -140. Below that the darker background shows.
        AddImage(Child(bg, "Upper", new Vector2(1080, 1100), new Vector2(0, 410)), ctx.Sprite("Common", "com_white"), color: Sky);

        var content = Child(root, "Root", new Vector2(1080, 1920));
        var logo = Child(content, "Logo", new Vector2(760, 330), new Vector2(0, 330));
        AddImage(logo, ctx.Sprite("Common", "com_panel"), sliced: true);
        var ribbon = Child(logo, "Ribbon", new Vector2(620, 150), new Vector2(0, 40));
        AddImage(ribbon, ctx.Sprite("Common", "com_ribbon"), sliced: true);
        AddLabel(Stretched(ribbon, "Title", 12), ctx.TitleFont, "Pondrel", 96, Color.White, outline: true);
        string[] pictures = { "com_star", "com_coin", "com_icon_hint" };
        // The factor i - 1 gives -150, 0 and 150, which centres exactly three tiles with gaps of
        // 40; a fourth picture would need another offset.
        for (int i = 0; i < pictures.Length; i++)
            AddImage(Child(logo, "Tile" + i, new Vector2(110, 110), new Vector2((i - 1) * 150, -95)), ctx.Sprite("Common", pictures[i]));

        var bar = Child(content, "Bar", new Vector2(760, 64), new Vector2(0, -520));
        AddImage(bar, ctx.Sprite("Common", "com_bar"), sliced: true);
        // The margin of 10 leaves a fill of 740 by 44 inside the 760 by 64 bar. FillAmount then
        // reveals it from 0 to 1 without resizing the node.
        var fill = Stretched(bar, "Progress", 10);
        var fillImage = AddImage(fill, ctx.Sprite("Common", "com_white"), color: Green);
        fillImage.Type = ImageType.Filled;
        fillImage.FillMethod = FillMethod.Horizontal;
        fillImage.FillAmount = 0;
        AddLabel(Child(content, "Tip", new Vector2(760, 70), new Vector2(0, -610)), ctx.TitleFont, "Loading...", 40, Cream, outline: true);

        var mail = Child(content, "Email", new Vector2(520, 120), new Vector2(0, -760));
        AddImage(mail, ctx.Sprite("Common", "com_btn_orange"), sliced: true);
        AddLabel(Stretched(mail, "EmailStr", 14), ctx.TitleFont, "", 44, Color.White, outline: true);
        mail.SetActive(false);
        return root;
    }
}
