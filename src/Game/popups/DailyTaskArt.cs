using System.Globalization;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Shop;

namespace Pondrel.Game.Popups;

/// <summary>
/// The daily task's skeletal animation over its picture: a ring pulses out and six little pictures of the task
/// burst from the middle, twinkle and fade. "animation1" to "animation7" (one per task type, each as long as its
/// type's show) with the skins "1" to "7" giving each type its own little pictures; "animation1_1" to "animation7_1"
/// are the level-won side item's idles, the ring breathing slowly behind the task's picture.
/// </summary>
public static class DailyTaskArt
{
    public const int TypeCount = 7;
    /// <summary>The atlas of the daily task pictures and the start of a task's sprite name (then its type).</summary>
    public const string Atlas = "MainTex_4", TaskSprite = "daily_";
    public const string RingSprite = "daily_ring";
    public const string SparkSprite = "daily_fx_";
    public const int Sparks = 6;
    public const float BurstRadius = 200;

    /// <summary>How long each type's animation plays, type 1 first.</summary>
    public static readonly float[] Durations = { 1.5f, 1.5f, 2.0f, 1.5f, 1.5f, 2.0f, 1.7f };

    /// <summary>The skeleton on <paramref name="node"/>, built with its data and pictures when the node has none.</summary>
    public static SkeletonAnimation Attach(Node node)
    {
        var skeleton = node.GetComponent<SkeletonAnimation>() ?? node.AddComponent<SkeletonAnimation>();
        if (skeleton.Data == null)
        {
            skeleton.Data = Data();
            skeleton.Loop = false;
        }
        var assets = AssetManager.GetInstance();
        void Take(string name)
        {
            var sprite = assets.LoadSpriteFromArchiveSpriteAtlas(GameDef.UILAYER_PATH_SPRITE, GameDef.UILAYER_PATH_SPRITE, GameDailyTaskLayer.Atlas, name, true);
            if (sprite != null) skeleton.Sprites[name] = Sprite.From(sprite);
        }
        Take(RingSprite);
        for (int type = 1; type <= TypeCount; type++) Take(SparkSprite + Number(type));
        skeleton.EnsureBuilt();
        return skeleton;
    }

    /// <summary>The side item's idle of a task type.</summary>
    public static string IdleOf(int type) => GameDailyTaskLayer.TaskAnimation + Number(type) + "_1";

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static string SparkName(int i) => "spark" + Number(i + 1);

    public static SkeletonData Data()
    {
        var data = new SkeletonData { Name = "SkeletonIcon" };
        data.Parts.Add(new SkeletonPart { Name = "ring", Sprite = RingSprite, Width = 320, Height = 320, Color = "#FFFFFF00" });
        for (int i = 0; i < Sparks; i++)
            data.Parts.Add(new SkeletonPart { Name = SparkName(i), Sprite = SparkSprite + "1", Width = 64, Height = 64, ScaleX = 0, ScaleY = 0 });
        for (int type = 1; type <= TypeCount; type++)
        {
            data.Animations.Add(Burst(type, Durations[type - 1]));
            data.Animations.Add(SkeletonAnimationData.FromKeys(IdleOf(type), 2f,
                ("ring", ClipProperty.Alpha, new[] { (0f, 0.35f), (1f, 0.8f), (2f, 0.35f) }),
                ("ring", ClipProperty.ScaleX, new[] { (0f, 0.95f), (1f, 1.08f), (2f, 0.95f) }),
                ("ring", ClipProperty.ScaleY, new[] { (0f, 0.95f), (1f, 1.08f), (2f, 0.95f) })));
            var skin = new SkeletonSkin { Name = Number(type) };
            for (int i = 0; i < Sparks; i++) skin.Attachments[SparkName(i)] = SparkSprite + Number(type);
            data.Skins.Add(skin);
        }
        return data;
    }

    /// <summary>The ring pulses at the start; the pictures fly out in a turning star, bob once and fade by the end.</summary>
    private static SkeletonAnimationData Burst(int type, float d)
    {
        var tracks = new List<(string, ClipProperty, (float, float)[])>
        {
            ("ring", ClipProperty.Alpha, new[] { (0f, 0f), (0.12f * d, 0.9f), (0.5f * d, 0f) }),
            ("ring", ClipProperty.ScaleX, new[] { (0f, 0.6f), (0.5f * d, 1.5f) }),
            ("ring", ClipProperty.ScaleY, new[] { (0f, 0.6f), (0.5f * d, 1.5f) }),
        };
        // Each type starts its star at its own angle, so the days do not look alike.
        float start = type * 17f;
        for (int i = 0; i < Sparks; i++)
        {
            double a = (start + i * 360f / Sparks) * Math.PI / 180;
            float x = BurstRadius * (float)Math.Cos(a), y = BurstRadius * (float)Math.Sin(a);
            float t0 = 0.1f * d + 0.03f * d * i;
            tracks.Add((SparkName(i), ClipProperty.PositionX, new[] { (t0, 0f), (t0 + 0.3f * d, x), (d, x * 1.1f) }));
            tracks.Add((SparkName(i), ClipProperty.PositionY, new[] { (t0, 0f), (t0 + 0.3f * d, y), (t0 + 0.45f * d, y + 14), (d, y * 1.1f) }));
            tracks.Add((SparkName(i), ClipProperty.ScaleX, new[] { (t0, 0f), (t0 + 0.22f * d, 1.2f), (t0 + 0.35f * d, 0.9f), (0.8f * d, 1f), (d, 0.4f) }));
            tracks.Add((SparkName(i), ClipProperty.ScaleY, new[] { (t0, 0f), (t0 + 0.22f * d, 1.2f), (t0 + 0.35f * d, 0.9f), (0.8f * d, 1f), (d, 0.4f) }));
            tracks.Add((SparkName(i), ClipProperty.Rotation, new[] { (t0, -30f), (d, 30f) }));
            tracks.Add((SparkName(i), ClipProperty.Alpha, new[] { (0f, 0f), (t0, 0f), (t0 + 0.05f * d, 1f), (0.7f * d, 1f), (d, 0f) }));
        }
        return SkeletonAnimationData.FromKeys(GameDailyTaskLayer.TaskAnimation + Number(type), d, tracks.ToArray());
    }
}
