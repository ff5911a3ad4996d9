/*
 * Builds the skeletons of three home entrances in code and attaches them to nodes. Each Attach
 * method hands SkeletonArt a builder for the data together with the atlas and sprite pairs that
 * the data's parts and skins name, so a sprite added to a builder must be added to its Attach list
 * too. Loop then switches a skeleton to one of its animations, by the same names the builders use.
 * The class keeps no state.
 */
using System.Globalization;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Popups;
using Pondrel.Game.Shop;

namespace Pondrel.Game.MainPage;

/// <summary>
/// The home entrances' skeletons. The shop pack ("ShopPackTip"): the pack's bundle on a glow, bobbing and
/// sparkling in a loop "animation", with the skins "xinshou", "jinjie" and "dashi". The piggy bank
/// ("Cunqianguang"): "daiji_1" a calm breath while it fills, "daiji_2" a glowing wobble when full. The daily tasks
/// ("Icon"): "animation1_1" to "animation7_1", today's task picture (one per task type) with a bob and a twinkle.
/// </summary>
public static class HomeEntranceArt
{
    public const string PackLoop = "animation";
    /// <summary>
    /// Loop names shared by PiggyData and whoever calls Loop, so both sides must use these
    /// constants.
    /// </summary>
    public const string PiggyFilling = "daiji_1", PiggyFull = "daiji_2";
    /// <summary>
    /// Also supplies the piggy bank's sprites and the daily entrance's spark, not just the pack's.
    /// </summary>
    public const string PackAtlas = "MainTex_2";
    /// <summary>
    /// Types count from 1, so they run from 1 to 7. The number sets how many pictures are attached
    /// and how many parts and loops DailyData makes.
    /// </summary>
    public const int TaskTypes = 7;

    /// <summary>The daily entrance's loop for a task type, "animation{type}_1".</summary>
    public static string DailyLoop(int type) => "animation" + type.ToString(CultureInfo.InvariantCulture) + "_1";

    /// <summary>The shop pack's skin by pack id: 8 the beginner's, 9 the advanced, 10 the master bundle.</summary>
    public static string PackSkin(int packId) => packId switch
    {
        8 => ShopPackArt.BeginnerSkin,
        9 => ShopPackArt.AdvancedSkin,
        _ => ShopPackArt.MasterSkin,
    };

    /// <summary>
    /// Every bundle picture is listed, not just the one on show, because a skin can swap in
    /// another.
    /// </summary>
    public static SkeletonAnimation AttachPack(Node node) =>
        SkeletonArt.Attach(node, PackData, loop: true,
            ShopPackArt.Bundles.Values.Select(b => (PackAtlas, b)).Append((PackAtlas, ShopPackArt.GlowSprite)).Append((PackAtlas, ShopPackArt.SparkSprite)).ToArray());

    public static SkeletonAnimation AttachPiggy(Node node) =>
        SkeletonArt.Attach(node, PiggyData, loop: true,
            (PackAtlas, PiggyBankArt.BodySprite), (PackAtlas, PiggyBankArt.GlowSprite), (PackAtlas, PiggyBankArt.SparkSprite));

    /// <summary>
    /// Gives eight pairs: seven task pictures from the daily task atlas and the spark from the
    /// pack's.
    /// </summary>
    public static SkeletonAnimation AttachDaily(Node node) =>
        SkeletonArt.Attach(node, DailyData, loop: true,
            Enumerable.Range(1, TaskTypes).Select(t => (GameDailyTaskLayer.Atlas, DailyPicture(t))).Append((PackAtlas, ShopPackArt.SparkSprite)).ToArray());

    /// <summary>
    /// Used for both the attached sprites and the parts, which keeps their names equal.
    /// </summary>
    private static string DailyPicture(int type) => GameDailyTaskLayer.TaskSprite + type.ToString(CultureInfo.InvariantCulture);

    /// <summary>Resets the skeleton to its setup pose and loops the animation from its start.</summary>
    public static void Loop(SkeletonAnimation? skeleton, string animation)
    {
        if (skeleton == null) return;
        // A loop moves only the properties it has keys for, so leftovers from the last one must be
        // cleared. Going from "animation2_1" to "animation5_1" without this would leave task 2's
        // picture visible behind task 5's, as the new loop has no key for it.
        skeleton.SetToSetupPose();
        skeleton.SetAnimation(0, animation, true);
    }

    /// <summary>
    /// One 2.4 s loop in two beats: the bundle bobs up by 8 twice and shakes between 1.5 and 1.9 s,
    /// then the spark flashes from 1.9 s, brightest at 2.05 s. The spark's scale keys start only at
    /// 1.9 s, while it is still transparent.
    /// </summary>
    public static SkeletonData PackData()
    {
        var data = new SkeletonData
        {
            Name = "HomeShopPack",
            Parts =
            {
                new SkeletonPart { Name = "glow", Sprite = ShopPackArt.GlowSprite, Width = 200, Height = 200, Color = "#FFFFFF90" },
                new SkeletonPart { Name = "bundle", Sprite = ShopPackArt.Bundles[ShopPackArt.BeginnerSkin], Width = 160, Height = 160 },
                new SkeletonPart { Name = "spark", Sprite = ShopPackArt.SparkSprite, X = 58, Y = 54, Width = 40, Height = 40, Color = "#FFFFFF00" },
            },
            Animations =
            {
                SkeletonAnimationData.FromKeys(PackLoop, 2.4f,
                    ("bundle", ClipProperty.PositionY, new[] { (0f, 0f), (0.6f, 8f), (1.2f, 0f), (1.8f, 8f), (2.4f, 0f) }),
                    ("bundle", ClipProperty.Rotation, new[] { (0f, 0f), (1.5f, 0f), (1.6f, -7f), (1.7f, 7f), (1.8f, -4f), (1.9f, 0f) }),
                    ("glow", ClipProperty.Rotation, new[] { (0f, 0f), (2.4f, 60f) }),
                    ("glow", ClipProperty.Alpha, new[] { (0f, 0.55f), (1.2f, 0.85f), (2.4f, 0.55f) }),
                    ("spark", ClipProperty.Alpha, new[] { (0f, 0f), (1.9f, 0f), (2.05f, 1f), (2.4f, 0f) }),
                    ("spark", ClipProperty.ScaleX, new[] { (1.9f, 0.4f), (2.1f, 1.1f), (2.4f, 0.6f) }),
                    ("spark", ClipProperty.ScaleY, new[] { (1.9f, 0.4f), (2.1f, 1.1f), (2.4f, 0.6f) })),
            },
        };
        // A skin replaces only the picture of the part called "bundle"; the key must match that
        // part's name. The keys for bob and shake belong to the part, so they serve all skins.
        foreach (var (skin, bundle) in ShopPackArt.Bundles) data.Skins.Add(new SkeletonSkin { Name = skin, Attachments = { ["bundle"] = bundle } });
        return data;
    }

    /// <summary>
    /// The pig rests at Y -6 and its position keys include that offset (-6, -1, -6), so the two
    /// must change together. Glow and spark are transparent in the setup pose and only the full
    /// loop has keys for them, which keeps them hidden while the bank fills. Both loops end on the
    /// values they start with, so the repeat does not jump.
    /// </summary>
    public static SkeletonData PiggyData() => new()
    {
        Name = "HomePiggyBank",
        Parts =
        {
            new SkeletonPart { Name = "glow", Sprite = PiggyBankArt.GlowSprite, Width = 210, Height = 210, Color = "#FFFFFF00" },
            new SkeletonPart { Name = "pig", Sprite = PiggyBankArt.BodySprite, Y = -6, Width = 168, Height = 140 },
            new SkeletonPart { Name = "spark", Sprite = PiggyBankArt.SparkSprite, X = 62, Y = 50, Width = 40, Height = 40, Color = "#FFFFFF00" },
        },
        Animations =
        {
            SkeletonAnimationData.FromKeys(PiggyFilling, 2f,
                ("pig", ClipProperty.ScaleY, new[] { (0f, 1f), (1f, 1.04f), (2f, 1f) }),
                ("pig", ClipProperty.PositionY, new[] { (0f, -6f), (1f, -1f), (2f, -6f) })),
            SkeletonAnimationData.FromKeys(PiggyFull, 1.6f,
                ("pig", ClipProperty.Rotation, new[] { (0f, 0f), (0.4f, -5f), (1.2f, 5f), (1.6f, 0f) }),
                ("glow", ClipProperty.Alpha, new[] { (0f, 0.9f), (0.8f, 0.5f), (1.6f, 0.9f) }),
                ("glow", ClipProperty.ScaleX, new[] { (0f, 1f), (0.8f, 1.1f), (1.6f, 1f) }),
                ("glow", ClipProperty.ScaleY, new[] { (0f, 1f), (0.8f, 1.1f), (1.6f, 1f) }),
                ("spark", ClipProperty.Alpha, new[] { (0f, 0f), (0.5f, 1f), (1f, 0f), (1.6f, 0f) })),
        },
    };

    // Every task picture is a part of its own, hidden in the setup pose; each type's loop shows its own.
    public static SkeletonData DailyData()
    {
        var data = new SkeletonData { Name = "HomeDailyTask" };
        // The pictures lie on the same spot at the same size, and each starts transparent, so one
        // can stand in for another.
        for (int type = 1; type <= TaskTypes; type++)
            data.Parts.Add(new SkeletonPart { Name = Face(type), Sprite = DailyPicture(type), Width = 170, Height = 170, Color = "#FFFFFF00" });
        data.Parts.Add(new SkeletonPart { Name = "spark", Sprite = ShopPackArt.SparkSprite, X = -58, Y = 58, Width = 40, Height = 40, Color = "#FFFFFF00" });
        // The alpha keys hold this type's picture at 1 for all 2.2 s, overriding its transparent
        // setup colour; the other pictures get no key here and stay hidden. The spark is shared
        // and shows only between 1.3 and 1.9 s.
        for (int type = 1; type <= TaskTypes; type++)
            data.Animations.Add(SkeletonAnimationData.FromKeys(DailyLoop(type), 2.2f,
                (Face(type), ClipProperty.Alpha, new[] { (0f, 1f), (2.2f, 1f) }),
                (Face(type), ClipProperty.PositionY, new[] { (0f, 0f), (0.55f, 7f), (1.1f, 0f), (1.65f, 7f), (2.2f, 0f) }),
                (Face(type), ClipProperty.ScaleX, new[] { (0f, 1f), (1.1f, 1.04f), (2.2f, 1f) }),
                (Face(type), ClipProperty.ScaleY, new[] { (0f, 1f), (1.1f, 1.04f), (2.2f, 1f) }),
                ("spark", ClipProperty.Alpha, new[] { (0f, 0f), (1.3f, 0f), (1.5f, 1f), (1.9f, 0f) })));
        return data;
    }

    /// <summary>
    /// Ties a part to the keys that move it: type 3 is "task3" in both. It is the part's name,
    /// separate from the sprite name DailyPicture gives.
    /// </summary>
    private static string Face(int type) => "task" + type.ToString(CultureInfo.InvariantCulture);
}
