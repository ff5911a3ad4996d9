using System.Numerics;
using Pondrel.Engine;

namespace Pondrel.Game.Framework;

/// <summary>
/// What the reward pop-ups share beyond the pop-up entrance and exit of <see cref="DialogPopUp"/>: the turning
/// lights, the caption sizes by language, the item previews, the input gate of their closing taps, and the two
/// exits of the item rewards (the item flying to the collection tab, or everything shrinking where it stands).
/// </summary>
public static class RewardPopUp
{
    public const string TitleKey = "com_congratulations";
    public const string Light1 = "EffectImage2";
    public const string Light2 = "EffectImage3";
    public const string ShowRootName = "ShowRoot";
    /// <summary>The height of the main page's tab buttons, from the middle of the design space.</summary>
    public const float TabBarY = -860;
    public const int TabCount = 5;

    /// <summary>The caption sizes a form sets in one language; 0 keeps the template's.</summary>
    public readonly record struct FontSizes(int Title = 0, int Buttons = 0, int Tip = 0);

    public static readonly IReadOnlyDictionary<GameLauguage, FontSizes> CoinAndBoosterSizes = new Dictionary<GameLauguage, FontSizes>
    {
        [GameLauguage.JP] = new(Title: 70),
    };

    public static readonly IReadOnlyDictionary<GameLauguage, FontSizes> PictureSizes = new Dictionary<GameLauguage, FontSizes>
    {
        [GameLauguage.DE] = new(Buttons: 60),
        [GameLauguage.ES] = new(Buttons: 60),
        [GameLauguage.FR] = new(Buttons: 55),
        [GameLauguage.JP] = new(Title: 70, Buttons: 55),
        [GameLauguage.KR] = new(Buttons: 60),
        [GameLauguage.PT] = new(Buttons: 55),
    };

    public static readonly IReadOnlyDictionary<GameLauguage, FontSizes> ItemSizes = new Dictionary<GameLauguage, FontSizes>
    {
        [GameLauguage.DE] = new(Buttons: 60, Tip: 51),
        [GameLauguage.EN] = new(Tip: 57),
        [GameLauguage.ES] = new(Buttons: 60, Tip: 59),
        [GameLauguage.FR] = new(Buttons: 55, Tip: 42),
        [GameLauguage.JP] = new(Title: 70, Buttons: 55, Tip: 44),
        [GameLauguage.KR] = new(Buttons: 60),
        [GameLauguage.PT] = new(Buttons: 55, Tip: 56),
    };

    private static Node? Find(Node form, string name) => SceneHelper.FindTheChildNode(form, name);

    /// <summary>Sets the title, the captions "OkStr" and "ApplyStr" and the label "Tip" to the sizes of the current language.</summary>
    public static void ApplyFontSizes(Node form, IReadOnlyDictionary<GameLauguage, FontSizes> table)
    {
        if (!table.TryGetValue(FrameworkHooks.CurrentLanguage(), out var sizes)) return;
        Resize(form, "Title", sizes.Title);
        Resize(form, "OkStr", sizes.Buttons);
        Resize(form, "ApplyStr", sizes.Buttons);
        Resize(form, "Tip", sizes.Tip);
    }

    private static void Resize(Node form, string label, int size)
    {
        if (size > 0 && Find(form, label)?.GetComponent<Text>() is { } text) text.FontSize = size;
    }

    /// <summary>The two lights behind the reward ("EffectImage2", "EffectImage3") turn for ever.</summary>
    public static (Tweener? First, Tweener? Second) RotateLights(Node form) =>
        AnimatorHelper.GetInstance().LightRotateAnima(Find(form, Light1), Find(form, Light2));

    /// <summary>Takes the global input gate for a closing tap; false while another action holds it.</summary>
    public static bool TakeTouch()
    {
        if (!FrameworkHooks.CanTouch()) return false;
        FrameworkHooks.SetCanTouch(false);
        return true;
    }

    /// <summary>A picture set's collection icon; none when the picture tool or the icon is missing.</summary>
    public static Sprite? PictureIcon(int id, int abIndex) => FrameworkHooks.PictureIcon(id, abIndex);

    /// <summary>A theme's preview; none when the background tool or the preview is missing.</summary>
    public static Sprite? ThemeIcon(int abIndex, int id) => FrameworkHooks.ThemeIcon(abIndex, id);

    /// <summary>Shows a preview at its own size; without one the template's picture stays (and the gap is logged).</summary>
    public static void ShowPicture(Node form, string imageName, Sprite? sprite, string what)
    {
        var image = Find(form, imageName)?.GetComponent<Image>();
        if (image == null) return;
        if (sprite == null)
        {
            Log.Warn($"{form.Name}: no preview for {what}; the template's picture stays.");
            return;
        }
        image.Sprite = sprite;
        image.SetNativeSize();
    }

    /// <summary>
    /// Shows a won item: a theme's preview in "ThemeIcon", or a picture set's icon in its frame (the parent of
    /// "Tiles"), with the sentence "Tip"; false for any other kind, which is left to the form.
    /// </summary>
    public static bool ShowItem(Node form, MisionItemType type, int id, int abIndex)
    {
        var frame = Find(form, "Tiles")?.Parent;
        var themeIcon = Find(form, "ThemeIcon");
        var lang = LauguageMgr.GetInstance();
        switch (type)
        {
            case MisionItemType.Atlas:
                themeIcon?.SetActive(false);
                frame?.SetActive(true);
                ShowPicture(form, "Tiles", PictureIcon(id, abIndex), $"picture set {id}");
                DialogPopUp.SetText(form, "Tip", lang.ShowText("image_unlock"));
                return true;
            case MisionItemType.Theme:
                frame?.SetActive(false);
                themeIcon?.SetActive(true);
                ShowPicture(form, "ThemeIcon", ThemeIcon(abIndex, id), $"theme {id}");
                DialogPopUp.SetText(form, "Tip", lang.ShowText("theme_unlock"));
                return true;
            default:
                Log.Warn($"{form.Name}: item kind {type} has no preview.");
                return false;
        }
    }

    /// <summary>Where the collection tab's button sits in a form: the last of five equal slots across the bottom bar.</summary>
    public static Vector2 CollectionTabTarget()
    {
        var def = GameDef.GetInstance();
        float x = def.FullScreenScale * Screen.DesignWidth / TabCount * 2;
        return new Vector2(x, TabBarY + (def.IsFullScreen ? 15 : 0));
    }

    /// <summary>
    /// The panel "Root" fades and shrinks to 0.3 over 0.2 s (sine-in), with the form's own dim when asked;
    /// answers Root's scale tween (none without a Root).
    /// </summary>
    public static Tweener? ShrinkPanel(Node form, bool fadeBackground)
    {
        if (fadeBackground && form.GetComponent<Image>() is { } dim) Tween.Fade(dim, 0, 0.2f);
        var root = Find(form, DialogPopUp.PanelName);
        if (root == null) return null;
        Tween.Kill(root);
        Tween.Fade(root.GetOrAddComponent<FadeGroup>(), 0, 0.2f);
        return Tween.Scale(root, 0.3f, 0.2f).SetEase(Ease.InSine);
    }

    /// <summary>
    /// The item's exit: the panel shrinks away while "ShowRoot" swells a little, then flies to the collection tab,
    /// shrinking and fading on the way; <paramref name="done"/> runs 1 s into the flight.
    /// </summary>
    public static void FlyToCollection(Node form, bool fadeBackground, Action done)
    {
        ShrinkPanel(form, fadeBackground);
        var show = Find(form, ShowRootName);
        if (show == null)
        {
            Tween.DelayedCall(1.2f, done).SetTarget(form);
            return;
        }
        Tween.Kill(show);
        var group = show.GetOrAddComponent<FadeGroup>();
        Tween.Sequence().SetTarget(show)
            .Append(Tween.Scale(show, 1.1f, 0.2f))
            .Append(Tween.MoveLocal(show, CollectionTabTarget(), 1f))
            .Join(Tween.Scale(show, 0.3f, 1f))
            .Insert(0.9f, Tween.Fade(group, 0, 0.3f))
            .InsertCallback(1.2f, done);
    }

    /// <summary>The plain exit of the item rewards: the panel and the item shrink where they stand, then <paramref name="done"/>.</summary>
    public static void ShrinkAway(Node form, Action done)
    {
        var rootScale = ShrinkPanel(form, fadeBackground: true);
        if (Find(form, ShowRootName) is { } show)
        {
            Tween.Kill(show);
            Tween.Scale(show, 0.3f, 0.2f).SetEase(Ease.InSine);
        }
        if (rootScale != null) rootScale.OnComplete(done);
        else Tween.DelayedCall(0.2f, done).SetTarget(form);
    }
}
