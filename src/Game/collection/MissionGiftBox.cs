using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Popups;

namespace Pondrel.Game.Collection;

/// <summary>
/// The gift box of the mission track as a skeleton, in the gift screen's skin 4 (<see cref="GiftBoxArt"/>): a body
/// and a lid. "static" holds it shut, "idle" lets the lid bob and rock while the box waits to be claimed, "Open2"
/// throws the lid off once it is.
/// </summary>
public static class MissionGiftBox
{
    public const string Still = "static", Idle = "idle", Open = "Open2";
    private const string Body = GiftBoxArt.BodySprite + "4", Lid = GiftBoxArt.LidSprite + "4";

    /// <summary>The skeleton on <paramref name="node"/>, built on first use with the box's pictures.</summary>
    public static SkeletonAnimation On(Node node)
    {
        var anim = node.GetComponent<SkeletonAnimation>();
        if (anim != null) return anim;
        anim = node.AddComponent<SkeletonAnimation>();
        anim.Data = Data;
        anim.Loop = false;
        foreach (var name in new[] { Body, Lid })
        {
            var frame = AssetManager.GetInstance().LoadSpriteFromArchiveSpriteAtlas(GameDef.UILAYER_PATH_SPRITE, GameDef.UILAYER_PATH_SPRITE, "MainTex_2", name, true);
            if (frame != null) anim.Sprites[name] = Sprite.From(frame);
        }
        anim.EnsureBuilt();
        return anim;
    }

    private static readonly SkeletonData Data = new()
    {
        Name = "MissionGiftBox",
        Parts =
        {
            new SkeletonPart { Name = "body", Sprite = Body, Y = -50, Width = 340, Height = 260 },
            new SkeletonPart { Name = "lid", Sprite = Lid, Y = 96, Width = 380, Height = 140 },
        },
        Animations =
        {
            SkeletonAnimationData.FromKeys(Still, 0.1f,
                ("lid", ClipProperty.PositionY, new[] { (0f, 96f), (0.1f, 96f) })),
            SkeletonAnimationData.FromKeys(Idle, 1.2f,
                ("lid", ClipProperty.PositionY, new[] { (0f, 96f), (0.3f, 120f), (0.6f, 96f), (1.2f, 96f) }),
                ("lid", ClipProperty.Rotation, new[] { (0f, 0f), (0.15f, -6f), (0.45f, 6f), (0.6f, 0f), (1.2f, 0f) }),
                ("body", ClipProperty.ScaleY, new[] { (0f, 1f), (0.3f, 0.94f), (0.6f, 1f), (1.2f, 1f) })),
            SkeletonAnimationData.FromKeys(Open, 0.6f,
                ("lid", ClipProperty.PositionY, new[] { (0f, 96f), (0.35f, 300f), (0.6f, 330f) }),
                ("lid", ClipProperty.Rotation, new[] { (0f, 0f), (0.6f, -28f) }),
                ("lid", ClipProperty.Alpha, new[] { (0f, 1f), (0.3f, 1f), (0.6f, 0f) })),
        },
    };
}
