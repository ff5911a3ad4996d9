/*
 * Builds two skeletons in code, the pack's and the clock's, and attaches them to nodes. AttachPack
 * and AttachClock hand SkeletonArt a builder method, PackData or ClockData, with the atlas and
 * sprite pairs its parts draw from. Parts, tracks and skins are tied together by name alone, so a
 * part renamed in one place has to be renamed in its tracks and skins as well. The clock gets its
 * animation as it is attached, while the pack's skin and entrance are left to the caller.
 */
using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Shop;

/// <summary>
/// The pack offer's skeletons. The pack: its bundle on a glow with three sparkles; the skins "xinshou",
/// "jinjie" and "dashi" show the beginner's, the advanced and the master bundle, and each pack has its own
/// entrance ("sd_cx" drops in, "sd_cx2" spins in, "sd_cx3" rises in a burst of light). The clock beside the
/// time left shakes now and then.
/// </summary>
public static class ShopPackArt
{
    /// <summary>
    /// The skin names index Bundles and become the skeleton's skins in PackData, so a caller has to
    /// choose a skin by exactly these strings.
    /// </summary>
    public const string BeginnerSkin = "xinshou", AdvancedSkin = "jinjie", MasterSkin = "dashi";
    public const string BeginnerEnter = "sd_cx", AdvancedEnter = "sd_cx2", MasterEnter = "sd_cx3";
    public const string ClockAnimation = "animation";
    public const string GlowSprite = "shop_glow", SparkSprite = "pack_spark", ClockSprite = "shop_clock";

    /// <summary>The bundle picture of each skin.</summary>
    public static readonly IReadOnlyDictionary<string, string> Bundles = new Dictionary<string, string>
    {
        [BeginnerSkin] = "Shop_bundle_icon1",
        [AdvancedSkin] = "Shop_bundle_icon2",
        [MasterSkin] = "Shop_bundle_icon3",
    };

    /// <summary>
    /// The list holds the bundle pictures of all three skins, not just the first, because a skin
    /// chosen later swaps in another bundle. It is not looped: an entrance plays once and rests on
    /// its last keys.
    /// </summary>
    public static SkeletonAnimation AttachPack(Node node) =>
        SkeletonArt.Attach(node, PackData, loop: false,
            Bundles.Values.Select(b => ("MainTex_2", b)).Append(("MainTex_2", GlowSprite)).Append(("MainTex_2", SparkSprite)).ToArray());

    public static SkeletonAnimation AttachClock(Node node)
    {
        // Looped, since the shake is one short part of a longer cycle that has to come round
        // again.
        var clock = SkeletonArt.Attach(node, ClockData, loop: true, ("MainTex_2", ClockSprite));
        clock.AnimationName = ClockAnimation;
        return clock;
    }

    /// <summary>
    /// Offsets from the skeleton's centre; the position in this array also sets the order in which
    /// the sparkles flash.
    /// </summary>
    private static readonly (string Name, float X, float Y)[] Sparks = { ("spark1", -130, 110), ("spark2", 140, 80), ("spark3", 100, -120) };

    public static SkeletonData PackData()
    {
        // "pack" is a transparent one-unit part that carries the motion, and "bundle" hangs from
        // it. The entrances therefore move, turn and squash the bundle whichever picture the skin
        // gives it, while the glow has tracks of its own.
        var data = new SkeletonData
        {
            Name = "ShopPackSkeleton",
            Parts =
            {
                new SkeletonPart { Name = "glow", Sprite = GlowSprite, Width = 460, Height = 460, Color = "#FFFFFFB0" },
                new SkeletonPart { Name = "pack", Width = 1, Height = 1, Color = "#FFFFFF00" },
                new SkeletonPart { Name = "bundle", Parent = "pack", Sprite = Bundles[BeginnerSkin], Width = 320, Height = 320 },
            },
            Animations =
            {
                SkeletonAnimationData.FromKeys(BeginnerEnter, 0.9f,
                    ("pack", ClipProperty.PositionY, new[] { (0f, 420f), (0.35f, 0f), (0.5f, 30f), (0.65f, 0f) }),
                    ("pack", ClipProperty.ScaleX, new[] { (0f, 0.9f), (0.35f, 1.14f), (0.5f, 0.96f), (0.7f, 1f) }),
                    ("pack", ClipProperty.ScaleY, new[] { (0f, 1.1f), (0.35f, 0.86f), (0.5f, 1.05f), (0.7f, 1f) }),
                    ("glow", ClipProperty.Alpha, new[] { (0f, 0f), (0.35f, 0f), (0.9f, 0.7f) })),
                SkeletonAnimationData.FromKeys(AdvancedEnter, 0.9f,
                    ("pack", ClipProperty.Rotation, new[] { (0f, -200f), (0.45f, 12f), (0.6f, -5f), (0.75f, 0f) }),
                    ("pack", ClipProperty.ScaleX, new[] { (0f, 0.2f), (0.45f, 1.1f), (0.65f, 0.97f), (0.8f, 1f) }),
                    ("pack", ClipProperty.ScaleY, new[] { (0f, 0.2f), (0.45f, 1.1f), (0.65f, 0.97f), (0.8f, 1f) }),
                    ("glow", ClipProperty.Alpha, new[] { (0f, 0f), (0.45f, 0.2f), (0.9f, 0.7f) })),
                SkeletonAnimationData.FromKeys(MasterEnter, 1.1f,
                    ("pack", ClipProperty.PositionY, new[] { (0f, -160f), (0.45f, 24f), (0.65f, -6f), (0.8f, 0f) }),
                    ("pack", ClipProperty.ScaleX, new[] { (0f, 0.5f), (0.45f, 1.16f), (0.65f, 0.96f), (0.8f, 1f) }),
                    ("pack", ClipProperty.ScaleY, new[] { (0f, 0.5f), (0.45f, 1.16f), (0.65f, 0.96f), (0.8f, 1f) }),
                    ("glow", ClipProperty.Alpha, new[] { (0f, 0f), (0.4f, 1f), (1.1f, 0.7f) }),
                    ("glow", ClipProperty.ScaleX, new[] { (0f, 0.3f), (0.45f, 1.25f), (1.1f, 1f) }),
                    ("glow", ClipProperty.ScaleY, new[] { (0f, 0.3f), (0.45f, 1.25f), (1.1f, 1f) })),
            },
        };
        // A skin changes only the sprite of the part "bundle"; the tracks are shared by all three
        // skins.
        foreach (var (skin, bundle) in Bundles) data.Skins.Add(new SkeletonSkin { Name = skin, Attachments = { ["bundle"] = bundle } });
        // The sparkles flash once, one after the other, as the bundle settles.
        for (int i = 0; i < Sparks.Length; i++)
        {
            var (name, x, y) = Sparks[i];
            // Starts transparent, so a sparkle stays unseen until its alpha track raises it.
            data.Parts.Add(new SkeletonPart { Name = name, Sprite = SparkSprite, X = x, Y = y, Width = 60, Height = 60, Color = "#FFFFFF00" });
            foreach (var animation in data.Animations)
            {
                // Flashes start at 45% of the entrance, 0.12 s apart. In the 0.9 s entrances that
                // is 0.405, 0.525 and 0.645 s. The third peaks at 0.765 s and would fade until
                // 1.045 s, so its end is cut to 0.9 s; otherwise the last key would lie beyond the
                // animation.
                float at = animation.Duration * 0.45f + i * 0.12f;
                // FromKeys makes a whole animation, of which only the tracks are kept and added to
                // the existing entrance.
                animation.Tracks.AddRange(SkeletonAnimationData.FromKeys(animation.Name, animation.Duration,
                    (name, ClipProperty.Alpha, new[] { (0f, 0f), (at, 0f), (at + 0.12f, 1f), (Math.Min(at + 0.4f, animation.Duration), 0f) })).Tracks);
            }
        }
        return data;
    }

    /// <summary>
    /// The clock stands still for 1.5 s of each 2 s cycle, then swings to -12, 12, -9 and 6
    /// degrees. It is back at 0 by 1.9 s, so the loop restarts without a jump.
    /// </summary>
    public static SkeletonData ClockData() => new()
    {
        Name = "ShopPackClock",
        Parts = { new SkeletonPart { Name = "clock", Sprite = ClockSprite, Width = 76, Height = 76 } },
        Animations =
        {
            SkeletonAnimationData.FromKeys(ClockAnimation, 2f,
                ("clock", ClipProperty.Rotation, new[] { (0f, 0f), (1.5f, 0f), (1.58f, -12f), (1.66f, 12f), (1.74f, -9f), (1.82f, 6f), (1.9f, 0f) })),
        },
    };
}
