using System.Numerics;
using Pondrel.Engine;
using static Pondrel.AssetBuilder.FormNodes;
using static Pondrel.AssetBuilder.MainPageNodes;

namespace Pondrel.AssetBuilder;

/// <summary>
/// The persistent "GameBackgroundCanvas" (its own canvas, drawn under the UI) with the home picture "Bg", its
/// decorations, the blur copy and the mask; the board background "GamePlayBackgroundCanvas"; and the fade
/// curtain "GameChangeLayer".
/// </summary>
public static class BackgroundForms
{
    public static Node BuildBackgroundCanvas(FormContext ctx)
    {
        var root = BackdropCanvas("GameBackgroundCanvas", -10, "GameBackgroundLayer");

        // The sky colour shows until the picture's own archive is in.
        var bg = Child(root, "Bg", new Vector2(Screen.DesignWidth, Screen.DesignHeight));
        AddImage(bg, ctx.Sprite("Common", "com_white"), color: Color.FromHex("#8FD3F7")).RaycastTarget = false;
        var water = Picture(ctx, bg, "home_1_water", Atlas, "home_sparkle", new Vector2(90, 90), new Vector2(380, -860));
        water.SetActive(false);
        var decor = Child(bg, "ehb_1", new Vector2(Screen.DesignWidth, Screen.DesignHeight));
        Picture(ctx, decor, "Flower1", Atlas, "home_flower", new Vector2(70, 70), new Vector2(360, -520));
        Picture(ctx, decor, "Flower2", Atlas, "home_flower", new Vector2(56, 56), new Vector2(-250, -770));
        Picture(ctx, decor, "Butterfly", Atlas, "home_butterfly", new Vector2(90, 90), new Vector2(-380, 120));

        var blur = Child(root, "SimpleGrabPassBlur", new Vector2(Screen.DesignWidth, Screen.DesignHeight));
        AddImage(blur, ctx.Sprite("Common", "com_white"), color: Color.FromHex("#8FD3F7")).RaycastTarget = false;
        blur.SetActive(false);
        var mask = Child(root, "BgMask", new Vector2(Screen.DesignWidth + 200, Screen.DesignHeight + 200));
        AddImage(mask, ctx.Sprite("Common", "com_white"), color: Color.FromHex("#3B2454").WithAlpha(0.3f)).RaycastTarget = false;
        mask.SetActive(false);
        return root;
    }

    /// <summary>
    /// The persistent "GamePlayBackgroundCanvas" behind the play screen: the theme picture "Bg" under the zooming
    /// "BgRoot", and "EbRoot" for the theme's effect. The plum shows until the theme's archive is in.
    /// </summary>
    public static Node BuildPlayBackgroundCanvas(FormContext ctx)
    {
        // Under the home picture, should both show for a frame.
        var root = BackdropCanvas("GamePlayBackgroundCanvas", -11, "GamePlayBackgroundLayer");
        var bgRoot = Child(root, "BgRoot", new Vector2(Screen.DesignWidth, Screen.DesignHeight));
        var bg = Child(bgRoot, "Bg", new Vector2(Screen.DesignWidth, Screen.DesignHeight));
        AddImage(bg, ctx.Sprite("Common", "com_white"), color: Color.FromHex("#3B2454")).RaycastTarget = false;
        Child(bgRoot, "EbRoot", new Vector2(Screen.DesignWidth, Screen.DesignHeight));
        return root;
    }

    /// <summary>A full-frame canvas of its own, drawn under the UI, carrying the game's form script.</summary>
    private static Node BackdropCanvas(string name, int sortingOrder, string form)
    {
        var root = Node.CreateDetached(name);
        var rt = root.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(Screen.DesignWidth, Screen.DesignHeight);
        rt.AnchoredPosition = new Vector2(Screen.DesignWidth / 2f, Screen.DesignHeight / 2f);
        root.AddComponent<Canvas>().SortingOrder = sortingOrder;
        root.AddComponent<CanvasScaler>();
        AddGameComponent(root, form);
        return root;
    }

    public static Node BuildChangeLayer(FormContext ctx)
    {
        var root = Root("GameChangeLayer");
        AddGameComponent(root, "GameChangeLayer");
        root.AddComponent<FadeGroup>().Alpha = 0;
        var cover = Stretched(root, "Cover", -100);
        AddImage(cover, ctx.Sprite(Atlas, "change_cover"));
        Picture(ctx, root, "Logo", Atlas, "change_logo", new Vector2(300, 300), new Vector2(0, 80));
        Label(root, "LogoText", "Pondrel", 80, Color.White, new Vector2(800, 120), new Vector2(0, -130), outline: true);
        return root;
    }
}
