using Pondrel.Engine;
using Pondrel.Game.Content;
using Pondrel.Game.Framework;

namespace Pondrel.Game.EventGames;

/// <summary>
/// The animations of the board-variant tutorial, made in code on the template's empty "Anim" node: a row of three
/// tiles and the hand. "Tutorial2" flips a face-down tile as the hand taps it; "Tutorial1" opens a lock tile as
/// the hand takes its neighbour.
/// </summary>
internal static class TutorialArt
{
    private const float Tile = 150f, Gap = 170f;

    public static SkeletonAnimation? Attach(Node? node)
    {
        if (node == null) return null;
        var anim = node.GetComponent<SkeletonAnimation>() ?? node.AddComponent<SkeletonAnimation>();
        node.GetOrAddComponent<FadeGroup>();
        anim.Data = Data;
        foreach (var name in new[] { SpecialCellArt.FaceDownClose, SpecialCellArt.FaceDownOpen, SpecialCellArt.LockClose, SpecialCellArt.LockOpen })
            if (SpecialCellArt.Get(name) is { } sprite) anim.Sprites[name] = sprite;
        // The tiles wear the picture set in play; a plain turned face stands in without one.
        var images = GamePlayImageHelper.HasInstance ? GamePlayImageHelper.GetInstance() : null;
        if ((images?.GetSprite("bg") ?? SpecialCellArt.Get(SpecialCellArt.FaceDownOpen)) is { } face) anim.Sprites[Face] = face;
        for (int k = 1; k <= 3; k++)
            if (images?.GetSprite(k) is { } picture) anim.Sprites[Picture(k)] = picture;
        var hand = AssetManager.GetInstance().LoadSpriteFromArchiveSpriteAtlas(GameDef.UILAYER_PATH_SPRITE, GameDef.UILAYER_PATH_SPRITE, "MainTex_2", "offer_hand", true);
        if (hand != null) anim.Sprites["offer_hand"] = Sprite.From(hand);
        anim.EnsureBuilt();
        return anim;
    }

    private const string Face = "face";
    private static string Picture(int k) => "pic" + k.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static SkeletonPart Part(string name, string sprite, float x, float y = 0, float size = Tile) =>
        new() { Name = name, Sprite = sprite, X = x, Y = y, Width = size, Height = size };

    private static IEnumerable<SkeletonPart> Tiles()
    {
        for (int k = 1; k <= 3; k++)
        {
            float x = (k - 2) * Gap;
            yield return Part(Face + k, Face, x);
            yield return Part("pic" + k, Picture(k), x, 6, Tile * 0.8f);
        }
    }

    private static (string, ClipProperty, (float, float)[]) Hidden(string part) => (part, ClipProperty.Active, new[] { (0f, 0f) });

    private static readonly (string, ClipProperty, (float, float)[]) HandX = ("hand", ClipProperty.PositionX, new[] { (0f, 140f), (0.6f, 40f), (2.4f, 40f) });
    private static readonly (string, ClipProperty, (float, float)[]) HandY = ("hand", ClipProperty.PositionY, new[] { (0f, -140f), (0.6f, -50f), (0.8f, -62f), (1f, -50f), (2.4f, -50f) });

    private static readonly SkeletonData Data = new()
    {
        Name = "GameHelpModel",
        Parts = Tiles().Concat(new[]
        {
            // Face-down: the middle tile turns over as it is tapped; the right one stays face down.
            Part("back2", SpecialCellArt.FaceDownClose, 0),
            Part("back3", SpecialCellArt.FaceDownClose, Gap),
            // Lock: taking the left tile opens the lock on the middle one.
            Part("lock2", SpecialCellArt.LockClose, 0),
            Part("lock2open", SpecialCellArt.LockOpen, 0),
            Part("hand", "offer_hand", 40, -50, 140),
        }).ToList(),
        Animations =
        {
            SkeletonAnimationData.FromKeys(GameHelpModelLayer.FaceDownAnimation, 2.4f,
                Hidden("lock2"), Hidden("lock2open"), HandX, HandY,
                ("back2", ClipProperty.ScaleX, new[] { (0f, 1f), (0.9f, 1f), (1.2f, 0f), (2.1f, 0f), (2.4f, 1f) })),
            SkeletonAnimationData.FromKeys(GameHelpModelLayer.LockAnimation, 2.4f,
                Hidden("back2"), Hidden("back3"),
                ("hand", ClipProperty.PositionX, new[] { (0f, -Gap + 140f), (0.6f, -Gap + 40f), (2.4f, -Gap + 40f) }), HandY,
                ("face1", ClipProperty.Alpha, new[] { (0f, 1f), (0.9f, 1f), (1.1f, 0f), (2.2f, 0f), (2.4f, 1f) }),
                ("pic1", ClipProperty.Alpha, new[] { (0f, 1f), (0.9f, 1f), (1.1f, 0f), (2.2f, 0f), (2.4f, 1f) }),
                ("lock2", ClipProperty.ScaleX, new[] { (0f, 1f), (1.1f, 1f), (1.35f, 1.3f), (2.2f, 1.3f), (2.4f, 1f) }),
                ("lock2", ClipProperty.ScaleY, new[] { (0f, 1f), (1.1f, 1f), (1.35f, 1.3f), (2.2f, 1.3f), (2.4f, 1f) }),
                ("lock2", ClipProperty.Alpha, new[] { (0f, 1f), (1.1f, 1f), (1.35f, 0f), (2.2f, 0f), (2.4f, 1f) }),
                ("lock2open", ClipProperty.Alpha, new[] { (0f, 0f), (1.1f, 0f), (1.35f, 1f), (1.8f, 1f), (2.1f, 0f), (2.4f, 0f) })),
        },
    };
}
