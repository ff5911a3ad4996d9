using System.Globalization;
using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Popups;

/// <summary>
/// The gift box's skeletal animation: the box drops in and settles ("animation"), then its lid wobbles and
/// flies off while a glow rises ("Open", whose event "Open" is when the rewards come out). Skins "1" to "4"
/// colour the box; "att" is the tracking-consent gift's.
/// </summary>
public static class GiftBoxArt
{
    public const string EnterAnimation = "animation";
    /// <summary>The same drop-in under the name the tournament's box plays.</summary>
    public const string TournamentEnterAnimation = "tanchu";
    public const string OpenAnimation = "Open";
    public const string OpenEvent = "Open";
    public const int SkinCount = 4;
    public const string AttSkin = "att";
    public const string BodySprite = "gift_box_";
    public const string LidSprite = "gift_lid_";
    public const string GlowSprite = "over_glow";

    /// <summary>The box's skeleton on <paramref name="node"/>, built with its data and pictures when the node has none.</summary>
    public static SkeletonAnimation Attach(Node node) =>
        SkeletonArt.Attach(node, Data, loop: false,
            Enumerable.Range(1, SkinCount).SelectMany(skin => new[] { ("MainTex_2", BodySprite + Skin(skin)), ("MainTex_2", LidSprite + Skin(skin)) })
                .Append(("Common", GlowSprite)).ToArray());

    private static string Skin(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static SkeletonAnimationData DropIn(string name) =>
        SkeletonAnimationData.FromKeys(name, 0.9f,
            ("box", ClipProperty.PositionY, new[] { (0f, 760f), (0.35f, 0f), (0.5f, 26f), (0.62f, 0f) }),
            ("box", ClipProperty.ScaleX, new[] { (0f, 0.85f), (0.35f, 1.16f), (0.5f, 0.95f), (0.65f, 1f) }),
            ("box", ClipProperty.ScaleY, new[] { (0f, 1.15f), (0.35f, 0.82f), (0.5f, 1.06f), (0.65f, 1f) }),
            ("lid", ClipProperty.PositionY, new[] { (0f, 85f), (0.65f, 85f), (0.76f, 104f), (0.9f, 85f) }));

    public static SkeletonData Data()
    {
        var data = new SkeletonData
        {
            Name = "BoxSkeleton",
            Parts =
            {
                new SkeletonPart { Name = "glow", Sprite = GlowSprite, Y = 40, Width = 560, Height = 560, Color = "#FFFFFF00" },
                // The box's pivot: an invisible part the body and the lid hang under.
                new SkeletonPart { Name = "box", Width = 1, Height = 1, Color = "#FFFFFF00" },
                new SkeletonPart { Name = "body", Parent = "box", Sprite = BodySprite + "1", Y = -45, Width = 300, Height = 230 },
                new SkeletonPart { Name = "lid", Parent = "box", Sprite = LidSprite + "1", Y = 85, Width = 336, Height = 124 },
            },
            Animations =
            {
                DropIn(EnterAnimation),
                DropIn(TournamentEnterAnimation),
                SkeletonAnimationData.FromKeys(OpenAnimation, 1.1f,
                    ("lid", ClipProperty.Rotation, new[] { (0f, 0f), (0.08f, -9f), (0.16f, 9f), (0.24f, -5f), (0.3f, 0f), (0.75f, 32f) }),
                    ("lid", ClipProperty.PositionY, new[] { (0f, 85f), (0.3f, 85f), (0.75f, 560f) }),
                    ("lid", ClipProperty.PositionX, new[] { (0f, 0f), (0.3f, 0f), (0.75f, 180f) }),
                    ("lid", ClipProperty.Alpha, new[] { (0f, 1f), (0.5f, 1f), (0.75f, 0f) }),
                    ("body", ClipProperty.ScaleX, new[] { (0f, 1f), (0.26f, 1.12f), (0.42f, 0.95f), (0.56f, 1f) }),
                    ("body", ClipProperty.ScaleY, new[] { (0f, 1f), (0.26f, 0.84f), (0.42f, 1.08f), (0.56f, 1f) }),
                    ("glow", ClipProperty.Alpha, new[] { (0f, 0f), (0.3f, 0f), (0.55f, 1f), (1.1f, 0.85f) }),
                    ("glow", ClipProperty.ScaleX, new[] { (0f, 0.4f), (0.3f, 0.4f), (0.7f, 1.15f), (1.1f, 1f) }),
                    ("glow", ClipProperty.ScaleY, new[] { (0f, 0.4f), (0.3f, 0.4f), (0.7f, 1.15f), (1.1f, 1f) })),
            },
        };
        data.FindAnimation(OpenAnimation)!.Events.Add(new ClipEvent(0.35f, OpenEvent));
        for (int skin = 1; skin <= SkinCount; skin++)
            data.Skins.Add(new SkeletonSkin
            {
                Name = Skin(skin),
                Attachments = { ["body"] = BodySprite + Skin(skin), ["lid"] = LidSprite + Skin(skin) },
            });
        // The tracking-consent gift wears the second box.
        data.Skins.Add(new SkeletonSkin { Name = AttSkin, Attachments = { ["body"] = BodySprite + "2", ["lid"] = LidSprite + "2" } });
        return data;
    }
}
