/*
 * Turns a scene node into a small looping animation whose parts and keyframes are written here in
 * code. The two public methods choose the skeleton data and the atlas sprites; both go through one
 * private method that fills the node's skeleton component, builds it and starts the loop. The data
 * objects are static and handed to each node of that kind, so treat them as read-only once they
 * are set up.
 */
using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.LevelEnd;

/// <summary>
/// The free gift's two small skeletons: the gift box that bobs with its lid hopping in a pulsing glow, and the
/// video mark on the watch buttons that beats gently. Both play "idle" for ever.
/// </summary>
public static class FreeGiftArt
{
    public const string IdleAnimation = "idle";
    /// <summary>
    /// Each name serves as the atlas lookup, the key in the skeleton's Sprites and the Sprite of a
    /// part below, so all three stay in step.
    /// </summary>
    public const string BodySprite = "gift_box_4", LidSprite = "gift_lid_4", GlowSprite = "over_glow", VideoSprite = "over_video";

    /// <summary>The gift box on <paramref name="node"/>, playing.</summary>
    public static SkeletonAnimation AttachGift(Node node) =>
        Attach(node, GiftData, ("MainTex_2", BodySprite), ("MainTex_2", LidSprite), ("Common", GlowSprite));

    /// <summary>The video mark on <paramref name="node"/>, playing.</summary>
    public static SkeletonAnimation AttachVideoMark(Node node) => Attach(node, VideoData, ("Common", VideoSprite));

    private static SkeletonAnimation Attach(Node node, SkeletonData data, params (string Atlas, string Sprite)[] sprites)
    {
        // A component already on the node is reused, so attaching twice leaves one skeleton and
        // just sets idle again.
        var skeleton = node.GetComponent<SkeletonAnimation>() ?? node.AddComponent<SkeletonAnimation>();
        // Data the component already carries is kept; the built-in data only fills a gap.
        skeleton.Data ??= data;
        var assets = AssetManager.GetInstance();
        foreach (var (atlas, name) in sprites)
        {
            var frame = assets.LoadSpriteFromArchiveSpriteAtlas(GameDef.UILAYER_PATH_SPRITE, GameDef.UILAYER_PATH_SPRITE, atlas, name, true);
            // A sprite that fails to load is skipped, leaving its entry as it was, and the others
            // still go in.
            if (frame != null) skeleton.Sprites[name] = Sprite.From(frame);
        }
        // Data and sprites are filled in before the build, and the animation is set last.
        skeleton.EnsureBuilt();
        skeleton.SetAnimation(0, IdleAnimation, true);
        return skeleton;
    }

    /// <summary>
    /// Body and lid hang from "box", so its hop and squash carry both, while the glow has no parent
    /// and stays put. The box rises 18 units (-90 to -72) by 0.4 s, lands at 0.8 s and squashes to
    /// 1.07 by 0.92 at 0.9 s. Each track ends on its starting value at 1.6 s, so the loop closes
    /// without a jump. The first keys repeat the resting Y of box and lid (-90 and 178); change
    /// them together.
    /// </summary>
    private static readonly SkeletonData GiftData = new()
    {
        Name = "FreeGiftSkeleton",
        Parts =
        {
            new SkeletonPart { Name = "glow", Sprite = GlowSprite, Y = 10, Width = 420, Height = 420, Color = "#FFFFFFB0" },
            // The box's pivot at its foot, so a squash keeps it standing.
            new SkeletonPart { Name = "box", Y = -90, Width = 1, Height = 1, Color = "#FFFFFF00" },
            new SkeletonPart { Name = "body", Parent = "box", Sprite = BodySprite, Y = 80, Width = 230, Height = 176 },
            new SkeletonPart { Name = "lid", Parent = "box", Sprite = LidSprite, Y = 178, Width = 258, Height = 95 },
        },
        Animations =
        {
            SkeletonAnimationData.FromKeys(IdleAnimation, 1.6f,
                ("box", ClipProperty.PositionY, new[] { (0f, -90f), (0.4f, -72f), (0.8f, -90f), (1.6f, -90f) }),
                ("box", ClipProperty.ScaleX, new[] { (0f, 1f), (0.8f, 1f), (0.9f, 1.07f), (1.05f, 0.98f), (1.2f, 1f), (1.6f, 1f) }),
                ("box", ClipProperty.ScaleY, new[] { (0f, 1f), (0.8f, 1f), (0.9f, 0.92f), (1.05f, 1.03f), (1.2f, 1f), (1.6f, 1f) }),
                ("lid", ClipProperty.PositionY, new[] { (0f, 178f), (0.25f, 200f), (0.45f, 178f), (1.6f, 178f) }),
                ("lid", ClipProperty.Rotation, new[] { (0f, 0f), (0.15f, -6f), (0.3f, 5f), (0.45f, 0f), (1.6f, 0f) }),
                ("glow", ClipProperty.Alpha, new[] { (0f, 0.55f), (0.8f, 0.9f), (1.6f, 0.55f) }),
                ("glow", ClipProperty.ScaleX, new[] { (0f, 0.92f), (0.8f, 1.06f), (1.6f, 0.92f) }),
                ("glow", ClipProperty.ScaleY, new[] { (0f, 0.92f), (0.8f, 1.06f), (1.6f, 0.92f) })),
        },
    };

    /// <summary>
    /// The beat takes the first 0.45 s and the mark then rests until 1.2 s. Both scale tracks have
    /// the same keys, so it keeps its proportions.
    /// </summary>
    private static readonly SkeletonData VideoData = new()
    {
        Name = "VideoMarkSkeleton",
        Parts = { new SkeletonPart { Name = "mark", Sprite = VideoSprite, Width = 72, Height = 72 } },
        Animations =
        {
            SkeletonAnimationData.FromKeys(IdleAnimation, 1.2f,
                ("mark", ClipProperty.ScaleX, new[] { (0f, 1f), (0.15f, 1.14f), (0.3f, 0.96f), (0.45f, 1f), (1.2f, 1f) }),
                ("mark", ClipProperty.ScaleY, new[] { (0f, 1f), (0.15f, 1.14f), (0.3f, 0.96f), (0.45f, 1f), (1.2f, 1f) }),
                ("mark", ClipProperty.Rotation, new[] { (0f, 0f), (0.15f, -8f), (0.3f, 4f), (0.45f, 0f), (1.2f, 0f) })),
        },
    };
}
