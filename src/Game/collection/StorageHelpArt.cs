using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Collection;

/// <summary>
/// The storage-full prompt's "how to delete" picture as a skeleton: the picture list's delete button and a hand
/// that taps it, over and over ("dianji").
/// </summary>
public static class StorageHelpArt
{
    public const string TapAnimation = "dianji";
    public const string BinSprite = "col_remove_big", HandSprite = "i_hand1";

    /// <summary>The skeleton on <paramref name="node"/>, tapping from the start.</summary>
    public static SkeletonAnimation Attach(Node node)
    {
        var skeleton = SkeletonArt.Attach(node, () => Data, loop: true, ("Collection", BinSprite), ("MainTex_3", HandSprite));
        if (skeleton.GetCurrent(0) == null) skeleton.SetAnimation(0, TapAnimation, true);
        return skeleton;
    }

    private static readonly SkeletonData Data = new()
    {
        Name = "StorageHelpSkeleton",
        Parts =
        {
            new SkeletonPart { Name = "bin", Sprite = BinSprite, Width = 130, Height = 130 },
            new SkeletonPart { Name = "hand", Sprite = HandSprite, X = 55, Y = -80, Width = 120, Height = 120 },
        },
        Animations =
        {
            SkeletonAnimationData.FromKeys(TapAnimation, 1.2f,
                ("hand", ClipProperty.PositionX, new[] { (0f, 70f), (0.45f, 40f), (0.6f, 40f), (1.2f, 70f) }),
                ("hand", ClipProperty.PositionY, new[] { (0f, -100f), (0.45f, -45f), (0.6f, -45f), (1.2f, -100f) }),
                ("hand", ClipProperty.ScaleX, new[] { (0f, 1f), (0.45f, 0.9f), (0.6f, 0.9f), (0.8f, 1f) }),
                ("hand", ClipProperty.ScaleY, new[] { (0f, 1f), (0.45f, 0.9f), (0.6f, 0.9f), (0.8f, 1f) }),
                ("bin", ClipProperty.ScaleX, new[] { (0f, 1f), (0.45f, 1f), (0.52f, 0.9f), (0.65f, 1f) }),
                ("bin", ClipProperty.ScaleY, new[] { (0f, 1f), (0.45f, 1f), (0.52f, 0.9f), (0.65f, 1f) })),
        },
    };
}
