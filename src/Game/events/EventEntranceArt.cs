using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Events;

/// <summary>
/// The animated pieces of an event's entrances, which the templates carry as empty nodes: the clock beside a
/// countdown ("time" ticks its hand round, "suspension" stops it at twelve and dims the face) and the event's
/// picture, which bobs gently ("animation"). The clock is drawn from the "Events" atlas of the sprite archive,
/// the picture is the event archive's own "EventIcon".
/// </summary>
public static class EventEntranceArt
{
    public const string Atlas = "Events";
    public const string ClockFace = "event_clock", ClockHand = "event_clock_hand";
    public const string IconPicture = "EventIcon";
    public const string Ticking = "time", Stopped = "suspension", Bobbing = "animation";

    /// <summary>The clock on <paramref name="node"/>, made on first use at the node's size; none without a node.</summary>
    public static SkeletonAnimation? Clock(Node? node)
    {
        if (node == null) return null;
        var anim = node.GetComponent<SkeletonAnimation>();
        if (anim?.Data != null) return anim;
        anim ??= node.AddComponent<SkeletonAnimation>();
        float size = SkeletonArt.SizeOf(node, 100);
        anim.Data = ClockData(size);
        foreach (var name in new[] { ClockFace, ClockHand })
        {
            var frame = AssetManager.GetInstance().LoadSpriteFromArchiveSpriteAtlas(GameDef.UILAYER_PATH_SPRITE, GameDef.UILAYER_PATH_SPRITE, Atlas, name, true);
            if (frame != null) anim.Sprites[name] = Sprite.From(frame);
        }
        anim.EnsureBuilt();
        return anim;
    }

    /// <summary>
    /// The event's picture on <paramref name="node"/>, bobbing; none without a node. An archive without the
    /// picture leaves the node as the template made it.
    /// </summary>
    public static SkeletonAnimation? Icon(Node? node, string abName)
    {
        if (node == null) return null;
        var anim = node.GetComponent<SkeletonAnimation>();
        if (anim?.Data != null) return anim;
        var frame = AssetManager.GetInstance().LoadResource<SpriteFrame>(abName, IconPicture, true);
        if (frame == null)
        {
            Log.Warn($"EventEntranceArt: the event archive '{abName}' has no picture '{IconPicture}'; its entrance shows none.");
            return anim;
        }
        anim ??= node.AddComponent<SkeletonAnimation>();
        anim.Data = IconData(SkeletonArt.SizeOf(node, 100));
        anim.Sprites[IconPicture] = Sprite.From(frame);
        anim.AnimationName = Bobbing;
        anim.Loop = true;
        anim.EnsureBuilt();
        if (node.ActiveInHierarchy) anim.SetAnimation(0, Bobbing, true);
        return anim;
    }

    /// <summary>Plays the clock's running or stopped look.</summary>
    public static void Play(SkeletonAnimation? clock, bool running)
    {
        if (clock?.Data == null) return;
        string name = running ? Ticking : Stopped;
        if (clock.GetCurrent(0)?.AnimationName == name) return;
        clock.SetAnimation(0, name, running);
    }

    private static SkeletonData ClockData(float size) => new()
    {
        Name = "EventClock",
        Parts =
        {
            new SkeletonPart { Name = "face", Sprite = ClockFace, Width = size, Height = size },
            new SkeletonPart { Name = "hand", Parent = "face", Sprite = ClockHand, Width = size, Height = size },
        },
        Animations =
        {
            SkeletonAnimationData.FromKeys(Ticking, 2f,
                ("hand", ClipProperty.Rotation, new[] { (0f, 0f), (0.5f, -90f), (1f, -180f), (1.5f, -270f), (2f, -360f) }),
                ("face", ClipProperty.Alpha, new[] { (0f, 1f), (2f, 1f) }),
                ("face", ClipProperty.ScaleX, new[] { (0f, 1f), (0.9f, 1f), (1f, 1.08f), (1.1f, 1f), (2f, 1f) }),
                ("face", ClipProperty.ScaleY, new[] { (0f, 1f), (0.9f, 1f), (1f, 1.08f), (1.1f, 1f), (2f, 1f) })),
            SkeletonAnimationData.FromKeys(Stopped, 0.3f,
                ("hand", ClipProperty.Rotation, new[] { (0f, 0f), (0.3f, 0f) }),
                ("face", ClipProperty.Alpha, new[] { (0f, 1f), (0.3f, 0.6f) }),
                ("face", ClipProperty.ScaleX, new[] { (0f, 1f), (0.3f, 1f) }),
                ("face", ClipProperty.ScaleY, new[] { (0f, 1f), (0.3f, 1f) })),
        },
    };

    private static SkeletonData IconData(float size) => new()
    {
        Name = "EventIcon",
        Parts = { new SkeletonPart { Name = "picture", Sprite = IconPicture, Width = size, Height = size } },
        Animations =
        {
            SkeletonAnimationData.FromKeys(Bobbing, 2.4f,
                ("picture", ClipProperty.PositionY, new[] { (0f, 0f), (1.2f, size * 0.04f), (2.4f, 0f) }),
                ("picture", ClipProperty.Rotation, new[] { (0f, -2.5f), (1.2f, 2.5f), (2.4f, -2.5f) }),
                ("picture", ClipProperty.ScaleX, new[] { (0f, 1f), (0.6f, 1.03f), (1.2f, 1f), (1.8f, 1.03f), (2.4f, 1f) }),
                ("picture", ClipProperty.ScaleY, new[] { (0f, 1f), (0.6f, 0.98f), (1.2f, 1f), (1.8f, 0.98f), (2.4f, 1f) })),
        },
    };
}
