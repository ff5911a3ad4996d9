using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Gameplay;

namespace Pondrel.Game.Content;

/// <summary>
/// The sprites of face-down and lock tiles (atlas "MainTex_3" of the sprite archive) and the overlay copies each
/// special tile carries: a skeletal animation child "anim" ("open1"/"close1" on the face-down overlay,
/// "open2"/"close2" on the lock overlay) and, on the lock overlay, the image "specialIcon".
/// </summary>
internal static class SpecialCellArt
{
    public const string Atlas = "MainTex_3";
    public const string FaceDownClose = "game_SpecialCell_1_close";
    public const string FaceDownOpen = "game_SpecialCell_1_open";
    public const string LockClose = "game_SpecialCell_2_close";
    public const string LockOpen = "game_SpecialCell_2_open";
    public const float AnimTimeScale = 3f;
    private const float Size = CellTemplates.CellSize;

    private static readonly Dictionary<string, Sprite?> Cache = new();

    /// <summary>The sprite as the board draws it: from the board's atlas of the picture set in use, else from the archive.</summary>
    public static Sprite? Get(string name) =>
        (GamePlayImageHelper.HasInstance ? GamePlayImageHelper.GetInstance().BoardAtlasSprite(name) : null) ?? FromArchive(name);

    /// <summary>A sprite of the archive's atlas; none while the sprite archive is not loaded (tools and tests).</summary>
    public static Sprite? FromArchive(string name)
    {
        var archive = AssetArchive.FindLoaded(GameDef.UILAYER_PATH_SPRITE + "/" + GameDef.UILAYER_PATH_SPRITE + AssetManager.ArchiveSuffix);
        if (archive == null) return null;
        // A sprite of an archive unloaded since (and loaded again) has no texture any more.
        if (Cache.TryGetValue(name, out var cached) && cached?.TextureSource is { IsDisposed: false }) return cached;
        var frame = AssetManager.GetInstance().LoadSpriteFromArchiveSpriteAtlas(GameDef.UILAYER_PATH_SPRITE, GameDef.UILAYER_PATH_SPRITE, Atlas, name, true);
        var sprite = frame == null ? null : Sprite.From(frame);
        Cache[name] = sprite;
        return sprite;
    }

    /// <summary>
    /// A copy of an overlay template under <paramref name="parent"/>. A template from the archive brings its own
    /// children; what it lacks (or a missing template) is made here.
    /// </summary>
    public static Node MakeOverlay(Node? template, Node parent, bool lockOverlay)
    {
        var copy = template != null ? template.Instantiate(parent) : new Node(lockOverlay ? "CellSpecialIcon_2" : "CellSpecialIcon");
        if (template == null) copy.SetParent(parent);
        copy.Name = lockOverlay ? "CellSpecialIcon_2" : "CellSpecialIcon";
        RectTransform.Of(copy).SizeDelta = new Vector2(Size, Size);
        if (lockOverlay && copy.FindDirect("specialIcon") == null)
        {
            var icon = new Node("specialIcon");
            icon.SetParent(copy);
            RectTransform.Of(icon).SizeDelta = new Vector2(Size, Size);
            // The overlay sits anchored off-centre; the image puts the lock back over the tile.
            icon.LocalPosition = new Vector2(5.5f, -16.6f);
            icon.AddComponent<Image>().RaycastTarget = false;
        }
        var animNode = copy.FindDirect("anim");
        if (animNode == null)
        {
            animNode = new Node("anim");
            animNode.SetParent(copy);
            if (lockOverlay) animNode.LocalPosition = new Vector2(5.5f, -16.6f);
        }
        var anim = animNode.GetComponent<SkeletonAnimation>() ?? animNode.AddComponent<SkeletonAnimation>();
        if (anim.Data == null)
        {
            anim.Data = lockOverlay ? LockSkeleton() : FaceDownSkeleton();
            anim.Loop = false;
        }
        anim.TimeScale = AnimTimeScale;
        foreach (var name in lockOverlay ? new[] { LockClose, LockOpen } : new[] { FaceDownClose, FaceDownOpen })
            if (Get(name) is { } s) anim.Sprites[name] = s;
        anim.EnsureBuilt();
        anim.SetToSetupPose();
        return copy;
    }

    public static SkeletonAnimation? AnimOf(Node? overlay) => overlay?.FindDirect("anim")?.GetComponent<SkeletonAnimation>();

    /// <summary>The tile back turns over: it narrows away ("open1") or widens back ("close1").</summary>
    private static SkeletonData FaceDownSkeleton() => new()
    {
        Name = "CellSpecialIcon",
        Parts = { new SkeletonPart { Name = "back", Sprite = FaceDownClose, Width = Size, Height = Size } },
        Animations =
        {
            SkeletonAnimationData.FromKeys("open1", 0.5f, ("back", ClipProperty.ScaleX, new[] { (0f, 1f), (0.2f, 0f), (0.5f, 0f) })),
            SkeletonAnimationData.FromKeys("close1", 0.5f, ("back", ClipProperty.ScaleX, new[] { (0f, 0f), (0.22f, 0f), (0.45f, 1f), (0.5f, 1f) })),
        },
    };

    /// <summary>The padlock snaps open (lifts, swells and swaps to the open lock) or shut (drops in and bounces).</summary>
    private static SkeletonData LockSkeleton() => new()
    {
        Name = "CellSpecialIcon_2",
        Parts =
        {
            new SkeletonPart { Name = "shut", Sprite = LockClose, Width = Size, Height = Size },
            new SkeletonPart { Name = "open", Sprite = LockOpen, Width = Size, Height = Size },
        },
        Animations =
        {
            SkeletonAnimationData.FromKeys("open2", 0.45f,
                ("shut", ClipProperty.Alpha, new[] { (0f, 1f), (0.25f, 0f) }),
                ("shut", ClipProperty.ScaleX, new[] { (0f, 1f), (0.15f, 1.15f), (0.3f, 1f) }),
                ("shut", ClipProperty.ScaleY, new[] { (0f, 1f), (0.15f, 1.15f), (0.3f, 1f) }),
                ("open", ClipProperty.Alpha, new[] { (0f, 0f), (0.15f, 0f), (0.4f, 1f) }),
                ("open", ClipProperty.PositionY, new[] { (0f, -10f), (0.3f, 6f), (0.45f, 0f) })),
            SkeletonAnimationData.FromKeys("close2", 0.45f,
                ("open", ClipProperty.Alpha, new[] { (0f, 1f), (0.15f, 0f) }),
                ("shut", ClipProperty.Alpha, new[] { (0f, 0f), (0.15f, 1f) }),
                ("shut", ClipProperty.ScaleX, new[] { (0f, 1.4f), (0.25f, 0.92f), (0.45f, 1f) }),
                ("shut", ClipProperty.ScaleY, new[] { (0f, 1.4f), (0.25f, 0.92f), (0.45f, 1f) })),
        },
    };
}
