using Pondrel.Engine;

namespace Pondrel.Game;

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
        var hand = AssetManager.GetInstance().LoadSpriteFromArchiveSpriteAtlas(GameDef.UILAYER_PATH_SPRITE, GameDef.UILAYER_PATH_SPRITE, "MainTex_2", "offer_hand", true);
        if (hand != null) anim.Sprites["offer_hand"] = Sprite.From(hand);
        anim.EnsureBuilt();
        return anim;
    }

    private static SkeletonPart Part(string name, string sprite, float x, float y = 0, float size = Tile) =>
        new() { Name = name, Sprite = sprite, X = x, Y = y, Width = size, Height = size };

    private static readonly SkeletonData Data = new()
    {
        Name = "GameHelpModel",
        Parts =
        {
            // Face-down row: the middle tile turns over.
            Part("down1", SpecialCellArt.FaceDownOpen, -Gap, 120),
            Part("down2", SpecialCellArt.FaceDownOpen, 0, 120),
            Part("down2back", SpecialCellArt.FaceDownClose, 0, 120),
            Part("down3", SpecialCellArt.FaceDownClose, Gap, 120),
            // Lock row: taking the left tile opens the lock beside it.
            Part("lock1", SpecialCellArt.LockOpen, -Gap, 120),
            Part("lock2", SpecialCellArt.LockClose, 0, 120),
            Part("lock2open", SpecialCellArt.LockOpen, 0, 120),
            Part("lock3", SpecialCellArt.LockOpen, Gap, 120),
            Part("hand", "offer_hand", 60, -60, 140),
        },
        Animations =
        {
            SkeletonAnimationData.FromKeys(GameHelpModelLayer.FaceDownAnimation, 2.4f,
                ("lock1", ClipProperty.Active, new[] { (0f, 0f) }), ("lock2", ClipProperty.Active, new[] { (0f, 0f) }),
                ("lock2open", ClipProperty.Active, new[] { (0f, 0f) }), ("lock3", ClipProperty.Active, new[] { (0f, 0f) }),
                ("hand", ClipProperty.PositionX, new[] { (0f, 120f), (0.6f, 40f), (2.4f, 40f) }),
                ("hand", ClipProperty.PositionY, new[] { (0f, -40f), (0.6f, 60f), (0.8f, 50f), (1f, 60f), (2.4f, 60f) }),
                ("down2back", ClipProperty.ScaleX, new[] { (0f, 1f), (0.9f, 1f), (1.2f, 0f), (2.1f, 0f), (2.4f, 1f) }),
                ("down2", ClipProperty.ScaleX, new[] { (0f, 0f), (1.2f, 0f), (1.5f, 1f), (2.1f, 1f), (2.4f, 0f) })),
            SkeletonAnimationData.FromKeys(GameHelpModelLayer.LockAnimation, 2.4f,
                ("down1", ClipProperty.Active, new[] { (0f, 0f) }), ("down2", ClipProperty.Active, new[] { (0f, 0f) }),
                ("down2back", ClipProperty.Active, new[] { (0f, 0f) }), ("down3", ClipProperty.Active, new[] { (0f, 0f) }),
                ("hand", ClipProperty.PositionX, new[] { (0f, -60f), (0.6f, -Gap + 40f), (2.4f, -Gap + 40f) }),
                ("hand", ClipProperty.PositionY, new[] { (0f, -40f), (0.6f, 60f), (0.8f, 50f), (1f, 60f), (2.4f, 60f) }),
                ("lock1", ClipProperty.Alpha, new[] { (0f, 1f), (0.9f, 1f), (1.1f, 0f), (2.2f, 0f), (2.4f, 1f) }),
                ("lock2", ClipProperty.ScaleX, new[] { (0f, 1f), (1.1f, 1f), (1.35f, 1.3f), (2.2f, 1.3f), (2.4f, 1f) }),
                ("lock2", ClipProperty.ScaleY, new[] { (0f, 1f), (1.1f, 1f), (1.35f, 1.3f), (2.2f, 1.3f), (2.4f, 1f) }),
                ("lock2", ClipProperty.Alpha, new[] { (0f, 1f), (1.1f, 1f), (1.35f, 0f), (2.2f, 0f), (2.4f, 1f) }),
                ("lock2open", ClipProperty.Alpha, new[] { (0f, 0f), (1.1f, 0f), (1.35f, 1f), (2.2f, 1f), (2.4f, 0f) })),
        },
    };
}
