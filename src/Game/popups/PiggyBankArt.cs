/*
 * Builds the piggy bank's skeleton from key frames written in code and hands it to a node through
 * SkeletonArt. Data works in three steps whose order matters: first the fixed parts and six
 * animations, then the sparkle parts with their tracks, and last the two idles, which take over
 * the finished offer loops. Tracks find their part by its name and later steps find an animation
 * by its constant, so a renamed part or clip must change everywhere it is used. No state is kept
 * between calls.
 */
using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Popups;

/// <summary>
/// The piggy bank as a skeleton: the pig on its pivot, a coin above its slot, a glow behind it and three
/// sparkles. "shouji_1" drops a coin into the slot and the pig gulps it; "shouji_2" is a full pig that
/// shakes and shines. The offer pops the pig in ("tanchuang1_1" filling, "tanchuang2_1" full) and then loops
/// ("tanchuang1_2" a calm breath, "tanchuang2_2" a glowing wobble); the level-won side item idles the same way
/// ("daiji_1", "daiji_2").
/// </summary>
public static class PiggyBankArt
{
    /// <summary>
    /// These names are also lookup keys: Data finds CollectFull again by name to add the sparkle
    /// tracks.
    /// </summary>
    public const string Collect = "shouji_1", CollectFull = "shouji_2";
    /// <summary>
    /// The entrance ends with the pig at scale 1, where the loop begins, so going from one to the
    /// other makes no jump.
    /// </summary>
    public const string OfferEnter = "tanchuang1_1", OfferLoop = "tanchuang1_2";
    /// <summary>
    /// The entrance leaves the glow at alpha 0.9 and the loop starts and ends there; change one and
    /// the others must follow.
    /// </summary>
    public const string FullOfferEnter = "tanchuang2_1", FullOfferLoop = "tanchuang2_2";
    /// <summary>The level-won side item's idles, filling and full: they move as the offer's loops do.</summary>
    public const string IdleFilling = "daiji_1", IdleFull = "daiji_2";
    /// <summary>
    /// A sprite used by a part in Data is also listed with its sheet in Attach, so a new picture
    /// needs an entry in both.
    /// </summary>
    public const string BodySprite = "piggy_body", CoinSprite = "com_coin", GlowSprite = "shop_glow", SparkSprite = "pack_spark";

    /// <summary>
    /// Data goes in as a method, not as a finished skeleton, so it is SkeletonArt that decides when
    /// to build it.
    /// </summary>
    public static SkeletonAnimation Attach(Node node) =>
        SkeletonArt.Attach(node, Data, loop: false,
            ("MainTex_2", BodySprite), ("Common", CoinSprite), ("MainTex_2", GlowSprite), ("MainTex_2", SparkSprite));

    /// <summary>
    /// Offsets of the sparkles. They get no parent, so they stay put while the pig shakes on its
    /// pivot.
    /// </summary>
    private static readonly (string Name, float X, float Y)[] Sparks = { ("spark1", -150, 120), ("spark2", 165, 70), ("spark3", 40, -130) };

    /// <summary>
    /// Makes a new SkeletonData on every call, so a change to one result does not reach the next.
    /// </summary>
    public static SkeletonData Data()
    {
        // Only the body hangs under "pig", an invisible pivot that takes the squash, hop and
        // shake. Glow, coin and sparkles start with alpha 00 and show only where an alpha track
        // raises them. In the collect clip the coin reaches the slot at 0.5 s and is gone by 0.56,
        // while the pig's squash runs from 0.5 to 0.62; move these times together.
        var data = new SkeletonData
        {
            Name = "PiggyBankSkeleton",
            Parts =
            {
                new SkeletonPart { Name = "glow", Sprite = GlowSprite, Y = 10, Width = 520, Height = 520, Color = "#FFFFFF00" },
                new SkeletonPart { Name = "pig", Width = 1, Height = 1, Color = "#FFFFFF00" },
                new SkeletonPart { Name = "body", Parent = "pig", Sprite = BodySprite, Width = 360, Height = 300 },
                new SkeletonPart { Name = "coin", Sprite = CoinSprite, Y = 300, Width = 96, Height = 96, Color = "#FFFFFF00" },
            },
            Animations =
            {
                SkeletonAnimationData.FromKeys(Collect, 1.2f,
                    ("coin", ClipProperty.Alpha, new[] { (0f, 0f), (0.1f, 1f), (0.5f, 1f), (0.56f, 0f) }),
                    ("coin", ClipProperty.PositionY, new[] { (0f, 320f), (0.15f, 330f), (0.5f, 130f) }),
                    ("coin", ClipProperty.ScaleX, new[] { (0f, 1f), (0.4f, 1f), (0.52f, 0.25f) }),
                    ("pig", ClipProperty.ScaleX, new[] { (0f, 1f), (0.5f, 1f), (0.62f, 1.1f), (0.76f, 0.96f), (0.9f, 1f) }),
                    ("pig", ClipProperty.ScaleY, new[] { (0f, 1f), (0.5f, 1f), (0.62f, 0.88f), (0.76f, 1.05f), (0.9f, 1f) }),
                    ("pig", ClipProperty.PositionY, new[] { (0f, 0f), (0.62f, -8f), (0.8f, 14f), (0.95f, 0f) }),
                    ("glow", ClipProperty.Alpha, new[] { (0f, 0f), (0.55f, 0f), (0.75f, 0.8f), (1.2f, 0f) })),
                SkeletonAnimationData.FromKeys(CollectFull, 1.2f,
                    ("pig", ClipProperty.Rotation, new[] { (0f, 0f), (0.08f, -7f), (0.16f, 7f), (0.24f, -6f), (0.32f, 5f), (0.4f, -3f), (0.48f, 0f) }),
                    ("pig", ClipProperty.ScaleX, new[] { (0f, 1f), (0.48f, 1f), (0.6f, 1.08f), (0.75f, 1f) }),
                    ("pig", ClipProperty.ScaleY, new[] { (0f, 1f), (0.48f, 1f), (0.6f, 1.08f), (0.75f, 1f) }),
                    ("glow", ClipProperty.Alpha, new[] { (0f, 0.3f), (0.5f, 1f), (1.2f, 0.6f) })),
                SkeletonAnimationData.FromKeys(OfferEnter, 0.5f,
                    ("pig", ClipProperty.ScaleX, new[] { (0f, 0.6f), (0.25f, 1.08f), (0.4f, 0.97f), (0.5f, 1f) }),
                    ("pig", ClipProperty.ScaleY, new[] { (0f, 0.6f), (0.25f, 1.08f), (0.4f, 0.97f), (0.5f, 1f) })),
                SkeletonAnimationData.FromKeys(OfferLoop, 2f,
                    ("pig", ClipProperty.ScaleY, new[] { (0f, 1f), (1f, 1.035f), (2f, 1f) }),
                    ("pig", ClipProperty.PositionY, new[] { (0f, 0f), (1f, 6f), (2f, 0f) })),
                SkeletonAnimationData.FromKeys(FullOfferEnter, 0.6f,
                    ("pig", ClipProperty.ScaleX, new[] { (0f, 0.6f), (0.28f, 1.12f), (0.45f, 0.96f), (0.6f, 1f) }),
                    ("pig", ClipProperty.ScaleY, new[] { (0f, 0.6f), (0.28f, 1.12f), (0.45f, 0.96f), (0.6f, 1f) }),
                    ("glow", ClipProperty.Alpha, new[] { (0f, 0f), (0.6f, 0.9f) })),
                SkeletonAnimationData.FromKeys(FullOfferLoop, 1.6f,
                    ("pig", ClipProperty.Rotation, new[] { (0f, 0f), (0.4f, -3f), (1.2f, 3f), (1.6f, 0f) }),
                    ("glow", ClipProperty.Alpha, new[] { (0f, 0.9f), (0.8f, 0.55f), (1.6f, 0.9f) }),
                    ("glow", ClipProperty.ScaleX, new[] { (0f, 1f), (0.8f, 1.08f), (1.6f, 1f) }),
                    ("glow", ClipProperty.ScaleY, new[] { (0f, 1f), (0.8f, 1.08f), (1.6f, 1f) })),
            },
        };
        // The sparkles twinkle in turn while the bank is full and as a full pig shakes.
        for (int i = 0; i < Sparks.Length; i++)
        {
            var (name, x, y) = Sparks[i];
            data.Parts.Add(new SkeletonPart { Name = name, Sprite = SparkSprite, X = x, Y = y, Width = 64, Height = 64, Color = "#FFFFFF00" });
            // Staggers the sparkles: they start at 0, 0.45 and 0.9 s.
            float at = i * 0.45f;
            // The third sparkle peaks at 1.15 s and is dark at 1.45, inside the 1.6 s loop. A
            // fourth would start at 1.35 and fade at 1.9, past the end. Zero at both ends keeps
            // the repeat seamless.
            AddTrack(data.FindAnimation(FullOfferLoop)!, name, ClipProperty.Alpha, (0f, 0f), (at, 0f), (at + 0.25f, 1f), (at + 0.55f, 0f), (1.6f, 0f));
            // Half the stagger fits the shorter room here: the peaks fall at 0.3, 0.525 and 0.75
            // s, and the last fade ends at 1.15 of 1.2 s.
            AddTrack(data.FindAnimation(CollectFull)!, name, ClipProperty.Alpha, (0f, 0f), (0.3f + at / 2, 1f), (0.7f + at / 2, 0f));
        }
        // Must come after the sparkle loop, or the full idle would lack the sparkle tracks.
        foreach (var (idle, loop) in new[] { (IdleFilling, OfferLoop), (IdleFull, FullOfferLoop) })
        {
            var source = data.FindAnimation(loop)!;
            data.Animations.Add(new SkeletonAnimationData { Name = idle, Duration = source.Duration, Tracks = source.Tracks });
        }
        return data;
    }

    /// <summary>
    /// FromKeys makes a whole animation, so a temporary one with the same name and length is built
    /// just to turn the keys into tracks, which are then appended. Existing tracks are not replaced
    /// or merged.
    /// </summary>
    private static void AddTrack(SkeletonAnimationData animation, string part, ClipProperty property, params (float T, float V)[] keys) =>
        animation.Tracks.AddRange(SkeletonAnimationData.FromKeys(animation.Name, animation.Duration, (part, property, keys)).Tracks);
}
