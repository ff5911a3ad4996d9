/*
 * Builds small skeleton animations in code and attaches them to nodes. Each public method passes
 * SkeletonArt.Attach a node, a function that yields the skeleton data, and the sprites its parts
 * use. The data builders describe parts and clips, and Anim and Keys turn their flat number lists
 * into keyframes. Chest, decoration, unlock and arrow data are built from the node's size, while
 * fireworks and the coin burst each use one static instance with fixed measures. Those last two
 * also name their clip at once; for the others the caller picks one by the public name constants,
 * as EventHintBase does with the decoration.
 */
using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Events;

/// <summary>
/// The animated pieces of the event pop-ups and the level map, which the templates carry as empty nodes: the
/// reward chests, the hint's decoration, the picture-unlock burst, the map's scroll-back arrow, the fireworks
/// and the coin burst of a fragment turning into coins. Their pictures come from the sprite archive.
/// </summary>
public static class EventPopUpArt
{
    // The level pop-up's chest drops in ("L_animation") and opens ("L_Open", whose event "Open" spreads the
    // cards); the collected one drops in ("CX") and opens ("Open", no event: its end spreads the cards).
    public const string LevelEnter = "L_animation", LevelOpen = "L_Open", CollectedEnter = "CX", CollectedOpen = "Open";
    // On the map: claimed, earned and ahead for a small chest; the big chest's claimed/earned and ahead.
    public const string SmallClaimed = "L_Open2", SmallEarned = "L_idle", SmallAhead = "L_static";
    /// <summary>
    /// BigAhead shares the text "L_CX" with OverlayShake, and ChestData adds a single clip under
    /// that name. Changing one of the two constants alone would leave BigAhead naming a clip that
    /// no chest has.
    /// </summary>
    public const string BigClaimed = "L_CX2", BigAhead = "L_CX";
    // On the claim overlay: the big chest's and the small chest's arrival, then "L_CX" for both.
    public const string BigArrive = "L_CX1", SmallArrive = "L_kong", OverlayShake = "L_CX";
    /// <summary>
    /// Played as a pair: EventHintBase runs DecorateIn once and starts DecorateIdle as a loop when
    /// it completes.
    /// </summary>
    public const string DecorateIn = "chuxian", DecorateIdle = "daiji";
    public const string Unlock = "animation";
    /// <summary>
    /// Each direction has a short appearing clip and a bobbing one; ArrowOn starts neither, so the
    /// caller chooses the clip and whether it repeats.
    /// </summary>
    public const string ArrowUp = "shang", ArrowUpLoop = "shang_1", ArrowDown = "xia", ArrowDownLoop = "xia_1";
    /// <summary>
    /// Has the same text as Unlock, but the clips belong to different skeletons, so the names do
    /// not collide.
    /// </summary>
    public const string Burst = "animation";

    /// <summary>
    /// Each name is used both in the pairs given to Attach and as the Sprite of a part. Sharing the
    /// constant keeps the sprite that is supplied and the sprite that is drawn in step.
    /// </summary>
    private const string Chest = "event_chest_close", ChestOpen = "event_chest_open", Glow = "over_glow", Sparkles = "reward_sparkles", Coin = "com_coin", ArrowSprite = "col_up";

    /// <summary>A chest on <paramref name="node"/>; the big one is gold, the small one blue.</summary>
    public static SkeletonAnimation ChestOn(Node node, bool big) =>
        SkeletonArt.Attach(node, () => ChestData(big, SkeletonArt.SizeOf(node, 200)), loop: false,
            (EventEntranceArt.Atlas, Chest), (EventEntranceArt.Atlas, ChestOpen), ("Common", Glow));

    public static SkeletonAnimation DecorationOn(Node node) =>
        SkeletonArt.Attach(node, () => DecorationData(SkeletonArt.SizeOf(node, 200)), loop: false, ("MainTex_2", Sparkles), ("Common", Glow));

    /// <summary>
    /// The clip to play is Unlock, which the caller has to start. It ends with both parts at alpha
    /// 0, so the burst leaves nothing visible behind.
    /// </summary>
    public static SkeletonAnimation UnlockBurstOn(Node node) =>
        SkeletonArt.Attach(node, () => UnlockData(SkeletonArt.SizeOf(node, 200)), loop: false, ("MainTex_2", Sparkles), ("Common", Glow));

    public static SkeletonAnimation ArrowOn(Node node) =>
        SkeletonArt.Attach(node, () => ArrowData(SkeletonArt.SizeOf(node, 200)), loop: false, ("Collection", ArrowSprite));

    /// <summary>Fireworks: four bursts of sparkles one after another, looping.</summary>
    public static SkeletonAnimation FireworksOn(Node node)
    {
        // The function returns the same static data for every node, so treat that data as
        // read-only after it is built. The node's size plays no part in it.
        var skeleton = SkeletonArt.Attach(node, () => FireworksData, loop: true, ("MainTex_2", Sparkles), ("Common", Glow));
        skeleton.AnimationName = Burst;
        return skeleton;
    }

    /// <summary>
    /// Plays once, without looping, and the caller need not choose a clip. Like the fireworks, it
    /// hands out one static data object whatever the node's size.
    /// </summary>
    public static SkeletonAnimation CoinBurstOn(Node node)
    {
        var skeleton = SkeletonArt.Attach(node, () => CoinBurstData, loop: false, ("Common", Coin), ("Common", Glow));
        skeleton.AnimationName = Burst;
        return skeleton;
    }

    /// <summary>
    /// Turns a flat list of time, value, time, value into pairs: 0, 260, 0.35, 0 becomes (0, 260)
    /// and (0.35, 0). The halved length is a whole number, so a stray last number in an odd list is
    /// dropped without an error, and an empty list gives no keys.
    /// </summary>
    private static (float, float)[] Keys(params float[] pairs)
    {
        var keys = new (float, float)[pairs.Length / 2];
        for (int i = 0; i < keys.Length; i++) keys[i] = (pairs[2 * i], pairs[2 * i + 1]);
        return keys;
    }

    /// <summary>
    /// Each track names a part, the property it drives and its flat key list. The part name is
    /// plain text that nothing in this class checks, so it must match a SkeletonPart in the same
    /// skeleton data.
    /// </summary>
    private static SkeletonAnimationData Anim(string name, float duration, params (string Part, ClipProperty Property, float[] Keys)[] tracks) =>
        SkeletonAnimationData.FromKeys(name, duration, tracks.Select(t => (t.Part, t.Property, Keys(t.Keys))).ToArray());

    /// <summary>
    /// Big and small chests get the same full set of clips; the flag changes just the name and the
    /// tint. "shut" and "open" hang under the invisible "box", so moving, scaling or turning the
    /// box carries both lids' pictures, while "glow" has no parent and stays put.
    /// </summary>
    private static SkeletonData ChestData(bool big, float size)
    {
        // Must stay a six-digit colour, because the open picture appends "00" as its alpha:
        // "#A9D2FF" becomes "#A9D2FF00", the same tint but hidden.
        string tint = big ? "#FFFFFF" : "#A9D2FF";
        var data = new SkeletonData
        {
            Name = big ? "EventBigChest" : "EventChest",
            Parts =
            {
                new SkeletonPart { Name = "glow", Sprite = Glow, Width = size * 1.5f, Height = size * 1.5f, Color = "#FFFFFF00" },
                new SkeletonPart { Name = "box", Width = 1, Height = 1, Color = "#FFFFFF00" },
                new SkeletonPart { Name = "shut", Parent = "box", Sprite = Chest, Width = size, Height = size, Color = tint },
                new SkeletonPart { Name = "open", Parent = "box", Sprite = ChestOpen, Width = size, Height = size, Color = tint + "00" },
            },
        };
        // Single keys at time 0 that show the closed chest and hide the open one and the glow.
        // Clips start from this list so that they state the whole look themselves and do not rely
        // on what an earlier clip left.
        static (string, ClipProperty, float[])[] Shut() => new[]
        {
            ("shut", ClipProperty.Alpha, new[] { 0f, 1f }), ("open", ClipProperty.Alpha, new[] { 0f, 0f }), ("glow", ClipProperty.Alpha, new[] { 0f, 0f }),
        };
        // The counterpart of Shut for an open chest, with the glow's constant alpha as a
        // parameter.
        static (string, ClipProperty, float[])[] Opened(float glow) => new[]
        {
            ("shut", ClipProperty.Alpha, new[] { 0f, 0f }), ("open", ClipProperty.Alpha, new[] { 0f, 1f }), ("glow", ClipProperty.Alpha, new[] { 0f, glow }),
        };
        // The box falls from 260 and lands at 0.35 s, where it is squashed to 0.82 high and 1.12
        // wide. It hops to 24 at 0.45 s, is down again at 0.55 s and regains its true shape at 0.7
        // s.
        data.Animations.Add(Anim(LevelEnter, 0.7f, Shut().Concat(new[]
        {
            ("box", ClipProperty.PositionY, new[] { 0f, 260f, 0.35f, 0f, 0.45f, 24f, 0.55f, 0f }),
            ("box", ClipProperty.ScaleY, new[] { 0f, 1f, 0.35f, 0.82f, 0.5f, 1.06f, 0.7f, 1f }),
            ("box", ClipProperty.ScaleX, new[] { 0f, 1f, 0.35f, 1.12f, 0.5f, 0.97f, 0.7f, 1f }),
        }).ToArray()));
        data.Animations.Add(Opening(LevelOpen, withEvent: true));
        // The box grows from nothing past full size to 1.15, then settles at 0.6 s. The two zero
        // rotation keys at 0 and 0.6 s hold it straight until then; the quick shake of 6 degrees
        // each way fills the last 0.1 s.
        data.Animations.Add(Anim(CollectedEnter, 0.7f, Shut().Concat(new[]
        {
            ("box", ClipProperty.ScaleX, new[] { 0f, 0f, 0.3f, 1.15f, 0.45f, 0.95f, 0.6f, 1f }),
            ("box", ClipProperty.ScaleY, new[] { 0f, 0f, 0.3f, 1.15f, 0.45f, 0.95f, 0.6f, 1f }),
            ("box", ClipProperty.Rotation, new[] { 0f, 0f, 0.6f, 0f, 0.63f, -6f, 0.66f, 6f, 0.7f, 0f }),
        }).ToArray()));
        data.Animations.Add(Opening(CollectedOpen, withEvent: false));
        // A still pose: every track has one key, so the short duration has no visible effect.
        data.Animations.Add(Anim(SmallAhead, 0.1f, Shut()));
        // Shut's own glow track is filtered out first, otherwise two tracks in one clip would
        // drive the glow's alpha. The pulse, wiggle and squash all end on their starting values,
        // so the clip can repeat without a jump.
        data.Animations.Add(Anim(SmallEarned, 1.6f, Shut().Where(t => t.Item1 != "glow").Concat(new[]
        {
            ("glow", ClipProperty.Alpha, new[] { 0f, 0.2f, 0.8f, 0.8f, 1.6f, 0.2f }),
            ("box", ClipProperty.Rotation, new[] { 0f, 0f, 1f, 0f, 1.1f, -7f, 1.2f, 7f, 1.3f, -5f, 1.4f, 0f, 1.6f, 0f }),
            ("box", ClipProperty.ScaleY, new[] { 0f, 1f, 0.9f, 1f, 1f, 0.92f, 1.2f, 1.04f, 1.4f, 1f }),
        }).ToArray()));
        data.Animations.Add(Anim(SmallClaimed, 0.1f, Opened(0)));
        // The glow track is replaced here too, by a pulse from 0.3 to 0.7 and back over two
        // seconds, which joins up when repeated.
        data.Animations.Add(Anim(BigClaimed, 2f, Opened(0).Where(t => t.Item1 != "glow").Concat(new[]
        {
            ("glow", ClipProperty.Alpha, new[] { 0f, 0.3f, 1f, 0.7f, 2f, 0.3f }),
        }).ToArray()));
        data.Animations.Add(Anim(BigArrive, 0.5f, Shut().Concat(new[]
        {
            ("box", ClipProperty.ScaleX, new[] { 0f, 0.2f, 0.3f, 1.12f, 0.5f, 1f }),
            ("box", ClipProperty.ScaleY, new[] { 0f, 0.2f, 0.3f, 1.12f, 0.5f, 1f }),
        }).ToArray()));
        // The box rises from 200 below its place and overshoots by 20. Both arrival clips end at
        // rest with the glow hidden, which is the pose OverlayShake starts from.
        data.Animations.Add(Anim(SmallArrive, 0.5f, Shut().Concat(new[]
        {
            ("box", ClipProperty.PositionY, new[] { 0f, -200f, 0.3f, 20f, 0.5f, 0f }),
        }).ToArray()));
        // The overlay's shake before the claim; on the map the big chest ahead gives the same wobble.
        data.Animations.Add(Anim(OverlayShake, 1f, Shut().Where(t => t.Item1 != "glow").Concat(new[]
        {
            ("glow", ClipProperty.Alpha, new[] { 0f, 0f, 0.5f, 0.9f, 1f, 0.9f }),
            ("box", ClipProperty.Rotation, new[] { 0f, 0f, 0.1f, -8f, 0.2f, 8f, 0.3f, -6f, 0.4f, 6f, 0.5f, 0f }),
            ("box", ClipProperty.ScaleX, new[] { 0f, 1f, 0.5f, 1f, 0.7f, 1.08f, 1f, 1f }),
            ("box", ClipProperty.ScaleY, new[] { 0f, 1f, 0.5f, 1f, 0.7f, 1.08f, 1f, 1f }),
        }).ToArray()));
        return data;
    }

    /// <summary>The lid jumps and the chest bursts open in a glow.</summary>
    private static SkeletonAnimationData Opening(string name, bool withEvent)
    {
        // The pictures swap between 0.28 and 0.32 s, around the moment the box is stretched
        // tallest and the glow is full, which covers the change. The keys for both pictures must
        // move together, or the chest would show twice or vanish for a moment.
        var anim = Anim(name, 0.7f,
            ("box", ClipProperty.ScaleY, new[] { 0f, 1f, 0.15f, 0.85f, 0.3f, 1.12f, 0.45f, 1f }),
            ("box", ClipProperty.ScaleX, new[] { 0f, 1f, 0.15f, 1.1f, 0.3f, 0.94f, 0.45f, 1f }),
            ("shut", ClipProperty.Alpha, new[] { 0f, 1f, 0.28f, 1f, 0.32f, 0f }),
            ("open", ClipProperty.Alpha, new[] { 0f, 0f, 0.28f, 0f, 0.32f, 1f }),
            ("glow", ClipProperty.Alpha, new[] { 0f, 0f, 0.3f, 1f, 0.7f, 0.8f }),
            ("glow", ClipProperty.ScaleX, new[] { 0f, 0.4f, 0.3f, 1.2f, 0.7f, 1f }),
            ("glow", ClipProperty.ScaleY, new[] { 0f, 0.4f, 0.3f, 1.2f, 0.7f, 1f }));
        // 0.32 s is when the open picture reaches full alpha. If the swap keys move, move this
        // time too, so that listeners still react to an open chest.
        if (withEvent) anim.Events.Add(new ClipEvent(0.32f, EventRewardBase.ChestOpenEvent));
        return anim;
    }

    /// <summary>A glow under sparkles, both hidden in the set-up pose.</summary>
    private static SkeletonData GlowAndSparkles(string name, float size, params SkeletonAnimationData[] animations)
    {
        // Since both parts start with alpha 00, a clip must key the alpha of any part it wants
        // seen. Tracks passed in can address just "glow" and "sparkles".
        var data = new SkeletonData
        {
            Name = name,
            Parts =
            {
                new SkeletonPart { Name = "glow", Sprite = Glow, Width = size, Height = size, Color = "#FFFFFF00" },
                new SkeletonPart { Name = "sparkles", Sprite = Sparkles, Width = size, Height = size, Color = "#FFFFFF00" },
            },
        };
        data.Animations.AddRange(animations);
        return data;
    }

    /// <summary>
    /// DecorateIn ends with the glow at 0.7 and the sparkles at 1, the very values DecorateIdle
    /// begins with. Change them in both clips, or the hand-over will show a jump.
    /// </summary>
    private static SkeletonData DecorationData(float size) => GlowAndSparkles("EventHintDecoration", size,
        Anim(DecorateIn, 0.5f,
            ("glow", ClipProperty.Alpha, new[] { 0f, 0f, 0.5f, 0.7f }),
            ("sparkles", ClipProperty.Alpha, new[] { 0f, 0f, 0.5f, 1f }),
            ("sparkles", ClipProperty.ScaleX, new[] { 0f, 0.3f, 0.5f, 1f }),
            ("sparkles", ClipProperty.ScaleY, new[] { 0f, 0.3f, 0.5f, 1f })),
        Anim(DecorateIdle, 3f,
            ("glow", ClipProperty.Alpha, new[] { 0f, 0.7f, 1.5f, 0.4f, 3f, 0.7f }),
            ("sparkles", ClipProperty.Alpha, new[] { 0f, 1f, 1.5f, 0.6f, 3f, 1f }),
            ("sparkles", ClipProperty.Rotation, new[] { 0f, 0f, 3f, 12f })));

    private static SkeletonData UnlockData(float size) => GlowAndSparkles("EventPictureUnlock", size,
        Anim(Unlock, 1.2f,
            ("glow", ClipProperty.Alpha, new[] { 0f, 0f, 0.3f, 1f, 1.2f, 0f }),
            ("glow", ClipProperty.ScaleX, new[] { 0f, 0.2f, 0.6f, 1.4f }),
            ("glow", ClipProperty.ScaleY, new[] { 0f, 0.2f, 0.6f, 1.4f }),
            ("sparkles", ClipProperty.Alpha, new[] { 0f, 0f, 0.4f, 1f, 1.2f, 0f }),
            ("sparkles", ClipProperty.ScaleX, new[] { 0f, 0.5f, 1.2f, 1.3f }),
            ("sparkles", ClipProperty.ScaleY, new[] { 0f, 0.5f, 1.2f, 1.3f }),
            ("sparkles", ClipProperty.Rotation, new[] { 0f, 0f, 1.2f, 40f })));

    private static SkeletonData ArrowData(float size)
    {
        var data = new SkeletonData
        {
            Name = "EventMapArrow",
            Parts = { new SkeletonPart { Name = "arrow", Sprite = ArrowSprite, Width = size * 0.7f, Height = size * 0.7f } },
        };
        // The down clips reuse the up picture: 180 degrees turns it over, and a direction of -1
        // mirrors the bob, so ArrowDownLoop moves to -14 where ArrowUpLoop moves to 14.
        foreach (var (name, loop, angle, dir) in new[] { (ArrowUp, false, 0f, 1f), (ArrowUpLoop, true, 0f, 1f), (ArrowDown, false, 180f, -1f), (ArrowDownLoop, true, 180f, -1f) })
        {
            // The flag selects the shape of the clip and does not itself make it repeat. The
            // bobbing clip returns to 0 at 0.8 s so that it can loop; the other pops from nothing
            // to 1.15 and settles at 1. Both key the rotation, so either one sets the arrow's
            // direction.
            data.Animations.Add(loop
                ? Anim(name, 0.8f, ("arrow", ClipProperty.Rotation, new[] { 0f, angle }), ("arrow", ClipProperty.PositionY, new[] { 0f, 0f, 0.4f, 14f * dir, 0.8f, 0f }))
                : Anim(name, 0.3f, ("arrow", ClipProperty.Rotation, new[] { 0f, angle }),
                    ("arrow", ClipProperty.ScaleX, new[] { 0f, 0f, 0.2f, 1.15f, 0.3f, 1f }), ("arrow", ClipProperty.ScaleY, new[] { 0f, 0f, 0.2f, 1.15f, 0.3f, 1f })));
        }
        return data;
    }

    /// <summary>
    /// Built once, when the class's static fields are initialised. The builder reads constants and
    /// no other static field of this class, so the order of the fields does not matter.
    /// </summary>
    private static readonly SkeletonData FireworksData = BuildFireworks();

    private static SkeletonData BuildFireworks()
    {
        var spots = new[] { (-300f, 500f, "#FF7FAE"), (280f, 380f, "#FFE27A"), (-120f, -80f, "#7FD3FF"), (320f, -420f, "#B8F28C") };
        var data = new SkeletonData { Name = "EventFireworks" };
        var tracks = new List<(string, ClipProperty, float[])>();
        for (int i = 0; i < spots.Length; i++)
        {
            var (x, y, colour) = spots[i];
            string name = "burst" + i;
            // As with the chest, the colour must have six digits because the alpha "00" is
            // appended; the burst stays hidden until its alpha track raises it.
            data.Parts.Add(new SkeletonPart { Name = name, Sprite = Sparkles, X = x, Y = y, Width = 420, Height = 420, Color = colour + "00" });
            // Each burst starts 0.45 s after the one before. Burst 1, for example, is invisible
            // until 0.45 s, full at 0.6 s and gone at 1.35 s, while it grows from 0.1 to 1.3. The
            // repeated value at t holds it still until its turn.
            float t = i * 0.45f;
            tracks.Add((name, ClipProperty.Alpha, new[] { 0f, 0f, t, 0f, t + 0.15f, 1f, t + 0.9f, 0f, 2f, 0f }));
            tracks.Add((name, ClipProperty.ScaleX, new[] { 0f, 0.1f, t, 0.1f, t + 0.9f, 1.3f, 2f, 1.3f }));
            tracks.Add((name, ClipProperty.ScaleY, new[] { 0f, 0.1f, t, 0.1f, t + 0.9f, 1.3f, 2f, 1.3f }));
        }
        data.Animations.Add(Anim(Burst, 2f, tracks.ToArray()));
        return data;
    }

    /// <summary>
    /// One coin flies straight up by 120, one left and one right, each reaching its end at 0.5 s
    /// and fading in the last 0.1 s. The coins are hidden in the set-up pose, so the alpha key of 1
    /// at time 0 is what makes them appear.
    /// </summary>
    private static readonly SkeletonData CoinBurstData = new()
    {
        Name = "EventCoinBurst",
        Parts =
        {
            new SkeletonPart { Name = "glow", Sprite = Glow, Width = 260, Height = 260, Color = "#FFFFFF00" },
            new SkeletonPart { Name = "coin1", Sprite = Coin, Width = 60, Height = 60, Color = "#FFFFFF00" },
            new SkeletonPart { Name = "coin2", Sprite = Coin, Width = 50, Height = 50, Color = "#FFFFFF00" },
            new SkeletonPart { Name = "coin3", Sprite = Coin, Width = 44, Height = 44, Color = "#FFFFFF00" },
        },
        Animations =
        {
            Anim(Burst, 0.6f,
                ("glow", ClipProperty.Alpha, new[] { 0f, 0f, 0.2f, 1f, 0.6f, 0f }),
                ("coin1", ClipProperty.Alpha, new[] { 0f, 1f, 0.5f, 1f, 0.6f, 0f }),
                ("coin1", ClipProperty.PositionY, new[] { 0f, 0f, 0.5f, 120f }),
                ("coin2", ClipProperty.Alpha, new[] { 0f, 1f, 0.5f, 1f, 0.6f, 0f }),
                ("coin2", ClipProperty.PositionX, new[] { 0f, 0f, 0.5f, -100f }),
                ("coin2", ClipProperty.PositionY, new[] { 0f, 0f, 0.5f, 70f }),
                ("coin3", ClipProperty.Alpha, new[] { 0f, 1f, 0.5f, 1f, 0.6f, 0f }),
                ("coin3", ClipProperty.PositionX, new[] { 0f, 0f, 0.5f, 100f }),
                ("coin3", ClipProperty.PositionY, new[] { 0f, 0f, 0.5f, 80f })),
        },
    };
}
