using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Popups;

/// <summary>
/// The season screen's safe box as a skeleton: a body, a door hinged on its left and the coins inside. "kaix"
/// shakes the box, swings the door open and lifts the coins out in a glow.
/// </summary>
public static class SafeBoxArt
{
    public const string OpenAnimation = "kaix";
    public const string BodySprite = "safebox_body", DoorSprite = "safebox_door", CoinsSprite = "mall_gold_4", GlowSprite = "over_glow";
    private const float DoorWidth = 230;

    /// <summary>The box's skeleton on <paramref name="node"/>, built with its data and pictures when the node has none.</summary>
    public static SkeletonAnimation Attach(Node node) =>
        SkeletonArt.Attach(node, () => Data, loop: false,
            ("MainTex_1", BodySprite), ("MainTex_1", DoorSprite), ("MainTex_1", CoinsSprite), ("Common", GlowSprite));

    private static readonly SkeletonData Data = new()
    {
        Name = "SafeBoxSkeleton",
        Parts =
        {
            new SkeletonPart { Name = "glow", Sprite = GlowSprite, Y = 30, Width = 620, Height = 620, Color = "#FFFFFF00" },
            new SkeletonPart { Name = "box", Width = 1, Height = 1, Color = "#FFFFFF00" },
            new SkeletonPart { Name = "body", Parent = "box", Sprite = BodySprite, Width = 320, Height = 300 },
            new SkeletonPart { Name = "coins", Parent = "box", Sprite = CoinsSprite, Y = -20, Width = 170, Height = 170, Color = "#FFFFFF00" },
            new SkeletonPart { Name = "door", Parent = "box", Sprite = DoorSprite, Y = 10, Width = DoorWidth, Height = 220 },
        },
        Animations =
        {
            SkeletonAnimationData.FromKeys(OpenAnimation, 1.2f,
                ("box", ClipProperty.Rotation, new[] { (0f, 0f), (0.06f, -5f), (0.12f, 5f), (0.18f, -4f), (0.24f, 3f), (0.3f, 0f) }),
                ("box", ClipProperty.ScaleY, new[] { (0f, 1f), (0.3f, 0.92f), (0.42f, 1.06f), (0.55f, 1f) }),
                // Hinged on its left edge: as it narrows it keeps that edge in place.
                ("door", ClipProperty.ScaleX, new[] { (0f, 1f), (0.3f, 1f), (0.55f, 0.12f), (0.7f, 0.2f) }),
                ("door", ClipProperty.PositionX, new[] { (0f, 0f), (0.3f, 0f), (0.55f, -DoorWidth * 0.44f), (0.7f, -DoorWidth * 0.4f) }),
                ("coins", ClipProperty.Alpha, new[] { (0f, 0f), (0.4f, 0f), (0.55f, 1f) }),
                ("coins", ClipProperty.PositionY, new[] { (0f, -20f), (0.4f, -20f), (0.8f, 120f), (1.2f, 100f) }),
                ("coins", ClipProperty.ScaleX, new[] { (0f, 0.6f), (0.4f, 0.6f), (0.8f, 1.25f), (1.2f, 1.15f) }),
                ("coins", ClipProperty.ScaleY, new[] { (0f, 0.6f), (0.4f, 0.6f), (0.8f, 1.25f), (1.2f, 1.15f) }),
                ("glow", ClipProperty.Alpha, new[] { (0f, 0f), (0.45f, 0f), (0.8f, 1f), (1.2f, 0.85f) })),
        },
    };
}
