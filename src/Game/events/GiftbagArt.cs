using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Events;

/// <summary>
/// The gift-bag pop-up's animated pieces, which bag archives carry as empty nodes: the lock on a step's button
/// springs open ("kai") once the step before is taken and shakes ("bukai") when a locked step is tapped; the
/// title's decoration is the event pop-ups' glow and sparkles ("chuxian", then "daiji").
/// </summary>
public static class GiftbagArt
{
    public const string LockOpen = "kai", LockShake = "bukai";
    private const string LockSprite = "event_lock", Glow = "over_glow";

    public static SkeletonAnimation LockOn(Node node) =>
        SkeletonArt.Attach(node, () => LockData(SkeletonArt.SizeOf(node, 80)), loop: false, (EventEntranceArt.Atlas, LockSprite), ("Common", Glow));

    public static SkeletonAnimation TitleOn(Node node) => EventPopUpArt.DecorationOn(node);

    private static SkeletonData LockData(float size) => new()
    {
        Name = "GiftbagLock",
        Parts =
        {
            new SkeletonPart { Name = "glow", Sprite = Glow, Width = size * 1.8f, Height = size * 1.8f, Color = "#FFFFFF00" },
            new SkeletonPart { Name = "lock", Sprite = LockSprite, Width = size, Height = size },
        },
        Animations =
        {
            // Lifts, swells and spins away in a flash; it stays gone.
            SkeletonAnimationData.FromKeys(LockOpen, 0.6f,
                ("lock", ClipProperty.ScaleX, new[] { (0f, 1f), (0.15f, 1.25f), (0.6f, 0.3f) }),
                ("lock", ClipProperty.ScaleY, new[] { (0f, 1f), (0.15f, 1.25f), (0.6f, 0.3f) }),
                ("lock", ClipProperty.Rotation, new[] { (0f, 0f), (0.15f, -12f), (0.6f, 25f) }),
                ("lock", ClipProperty.PositionY, new[] { (0f, 0f), (0.15f, size * 0.15f), (0.6f, size * 0.5f) }),
                ("lock", ClipProperty.Alpha, new[] { (0f, 1f), (0.3f, 1f), (0.6f, 0f) }),
                ("glow", ClipProperty.Alpha, new[] { (0f, 0f), (0.2f, 1f), (0.6f, 0f) }),
                ("glow", ClipProperty.ScaleX, new[] { (0f, 0.4f), (0.6f, 1.3f) }),
                ("glow", ClipProperty.ScaleY, new[] { (0f, 0.4f), (0.6f, 1.3f) })),
            // A refused tap: a quick wobble, back at rest.
            SkeletonAnimationData.FromKeys(LockShake, 0.5f,
                ("lock", ClipProperty.Rotation, new[] { (0f, 0f), (0.08f, -14f), (0.16f, 14f), (0.24f, -10f), (0.32f, 8f), (0.4f, -4f), (0.5f, 0f) }),
                ("lock", ClipProperty.PositionX, new[] { (0f, 0f), (0.08f, -4f), (0.16f, 4f), (0.24f, -3f), (0.32f, 2f), (0.5f, 0f) })),
        },
    };
}
