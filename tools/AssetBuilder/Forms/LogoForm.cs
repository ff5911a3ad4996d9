/*
 * Builds the logo screen as a detached root for the caller to attach: a two-tone sky behind, and
 * in front a panel with ribbon, three tiles and tagline. The panel's pieces are children of
 * "Logo", so scaling or fading that one node carries them along.
 */
using System.Numerics;
using Pondrel.Engine;
using static Pondrel.AssetBuilder.FormNodes;

namespace Pondrel.AssetBuilder;

/// <summary>The logo "GameLogoLayer" of the archive "loading": the sky, and under "Root" the logo "Logo" that grows and fades.</summary>
public static class LogoForm
{
    /// <summary>
    /// Serves as the root node's name and as the name of its game component.
    /// </summary>
    public const string Name = "GameLogoLayer";
    private static readonly Color Sky = Color.FromHex("#7EC8F2");
    private static readonly Color SkyLow = Color.FromHex("#4A90D9");

    public static Node Build(FormContext ctx)
    {
        var root = Node.CreateDetached(Name);
        root.AddComponent<RectTransform>().Stretch(0, 0, 0, 0);
        AddGameComponent(root, Name);

        var bg = Stretched(root, "Bg");
        AddImage(bg, ctx.Sprite("Common", "com_white"), color: SkyLow);
        var upper = Child(bg, "Upper", new Vector2(1080, 1100), new Vector2(0, 410));
        AddImage(upper, ctx.Sprite("Common", "com_white"), color: Sky);

        var content = Child(root, "Root", new Vector2(1080, 1920));
        var logo = Child(content, "Logo", new Vector2(760, 520), new Vector2(0, 120));
        // Placed on the logo and not on the root, so the sky stays solid while the logo fades.
        logo.AddComponent<FadeGroup>();
        AddImage(logo, ctx.Sprite("Common", "com_panel"), sliced: true);
        // The panel's top edge is at 260, so a ribbon 150 tall centred at 250 stands 65 above it.
        var ribbon = Child(logo, "Ribbon", new Vector2(620, 150), new Vector2(0, 250));
        AddImage(ribbon, ctx.Sprite("Common", "com_ribbon"), sliced: true);
        AddLabel(Stretched(ribbon, "Title", 12), ctx.TitleFont, "Pondrel", 96, Color.White, outline: true);
        string[] pictures = { "com_icon_hint", "com_star", "com_coin" };
        // Offsets of -200, 0 and 200 centre three tiles of 170 with gaps of 30; the formula holds
        // for three pictures only.
        for (int i = 0; i < pictures.Length; i++)
            AddImage(Child(logo, "Tile" + i, new Vector2(170, 170), new Vector2((i - 1) * 200, 10)), ctx.Sprite("Common", pictures[i]));
        AddLabel(Child(logo, "Tagline", new Vector2(700, 80), new Vector2(0, -170)), ctx.TitleFont, "Match three of a kind", 48, Plum);
        return root;
    }
}
