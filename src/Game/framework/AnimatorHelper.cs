using System.Numerics;
using Pondrel.Engine;

namespace Pondrel.Game.Framework;

/// <summary>
/// The shared screen animations: pop-up and button entrances, and the reward flights (coins to a counter,
/// boosters to their button, props to a corner, event tiles and items to where they are collected).
/// A flight runs to its end on its own and destroys what it made; destroying a root ends the flights under it.
/// </summary>
public sealed class AnimatorHelper : Component
{
    public const string NodeName = "_AnimatorHelper";
    public const string CoinTemplate = "CoinPreb";
    public const string CoinOutClip = "clip_coin_out";
    public const string CoinInClip = "clip_coin_in";
    public const string CollectClip = "clip_collect";
    public const int MaxPropItems = 10;

    private static readonly ServiceSlot<AnimatorHelper> InstanceSlot = new();
    private static AnimatorHelper? instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }
    // Cosmetic scatter has its own source, so it never shifts the game's seeded random draws.
    private static readonly Random Scatter = new();

    public Node? mCurPopRoot;
    public Vector2 mAnimaEndPos;

    public static AnimatorHelper GetInstance()
    {
        if (instance != null && !instance.IsDestroyed && instance.Node.Scene == Scene.Current) return instance;
        var node = new Node(NodeName);
        node.SetParent(Scene.Current.PersistentRoot);
        return instance = node.AddComponent<AnimatorHelper>();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The root of pop-up effects (the "PopUp" layer); prop flights end at its top-left.</summary>
    public void SetCurPopRoot(Node root)
    {
        mCurPopRoot = root;
        mAnimaEndPos = new Vector2(-540, 1920);
    }

    private static float Rand(float min, float max) => min + (float)Scatter.NextDouble() * (max - min);
    private static int RandInt(int min, int maxExclusive) => Scatter.Next(min, maxExclusive);

    private static void PlayClip(string clip) =>
        AudioHelper.GetInstance().PlayEffectFromArchive(AudioHelper.AudioFile, AudioHelper.ClipArchive, clip, true, false);

    private static Node? LoadCoinTemplate() =>
        AssetManager.GetInstance().LoadObjectFromArchive<Node>(GameDef.UILAYER_PATH_LAYER_1, GameDef.UILAYER_PATH_LAYER_1, CoinTemplate, true);

    /// <summary>A path from the node's place: a leading point where the node already stands is dropped.</summary>
    private static Tweener FollowPath(Node node, List<Vector2> points, float seconds)
    {
        while (points.Count > 1 && Vector2.DistanceSquared(points[0], node.LocalPosition) < 1e-4f) points.RemoveAt(0);
        return Tween.Path(node, points, seconds, local: true);
    }

    private static List<Vector2> Curve(MyBezier bezier, Vector2 end)
    {
        var list = new List<Vector2>(bezier.vertexs) { end };
        return list;
    }

    // ---------- entrances ----------
    /// <summary>The pop-up's panel swells from 0.75 past its size and settles.</summary>
    public Sequence PopPanelEnter(Node panel, Vector2 restScale, float t1 = 0.2f, float t2 = 0.18f, float t3 = 0.18f)
    {
        Tween.Kill(panel);
        panel.LocalScale = restScale * 0.75f;
        return Tween.Sequence().SetTarget(panel)
            .Append(Tween.Scale(panel, restScale * 1.02f, t1).SetEase(Ease.OutQuad))
            .Append(Tween.Scale(panel, restScale * 0.99f, t2).SetEase(Ease.OutQuad))
            .Append(Tween.Scale(panel, restScale, t3).SetEase(Ease.OutQuad));
    }

    /// <summary>A pop-up's button grows in from half size while it fades in.</summary>
    public Sequence PopPanelButtonEnter(Node node, FadeGroup? group, float delay, float t1, float t2, float t3, float fadeTime)
    {
        group ??= node.GetOrAddComponent<FadeGroup>();
        var scales = ButtonScales(node, delay, t1, t2, t3);
        group.Alpha = 0;
        Tween.Fade(group, 1, fadeTime).SetDelay(delay);
        return scales;
    }

    /// <summary>The same without fading.</summary>
    public Sequence PopPanelButtonEnter(Node node, float delay, float t1, float t2, float t3, float fadeTime) =>
        ButtonScales(node, delay, t1, t2, t3);

    private static Sequence ButtonScales(Node node, float delay, float t1, float t2, float t3)
    {
        Tween.Kill(node);
        node.LocalScale = new Vector2(0.5f);
        return Tween.Sequence().SetTarget(node).SetDelay(delay)
            .Append(Tween.Scale(node, 1.05f, t1).SetEase(Ease.OutQuad))
            .Append(Tween.Scale(node, 0.98f, t2).SetEase(Ease.OutQuad))
            .Append(Tween.Scale(node, 1f, t3).SetEase(Ease.OutQuad));
    }

    // ---------- coins ----------
    /// <summary>Coins burst out of a world point and fly to the target root (a coin counter).</summary>
    public void GetCoinsAnim(Vector2 worldStart, int count, Node? coinRoot, Node targetRoot, Node? counterRoot, int coinAmount) =>
        CoinFlight(targetRoot.InverseTransformPoint(worldStart), count, targetRoot, 150, 150, 0.025f);

    /// <summary>As above with the scatter's spread; nothing without a coin root or a target root.</summary>
    public void GetCoinsAnim(Vector2 worldStart, int count, Node? coinRoot, Node? targetRoot, Node? counterRoot, float spreadX, float spreadY, int coinAmount)
    {
        if (coinRoot == null || targetRoot == null) return;
        CoinFlight(targetRoot.InverseTransformPoint(worldStart), count, targetRoot, spreadX, spreadY, 0.02f);
    }

    /// <summary>Coins from a point already in the target root's space.</summary>
    public void GetCoinsAnim(Vector2 localStart, int count, Node targetRoot) =>
        CoinFlight(localStart, count, targetRoot, 150, 150, 0.025f);

    private void CoinFlight(Vector2 start, int count, Node targetRoot, float spreadX, float spreadY, float delayStep)
    {
        PlayClip(CoinOutClip);
        var template = LoadCoinTemplate();
        if (template == null)
        {
            Log.Error($"{GetType().FullName}: the template {CoinTemplate} is missing; no coins fly.");
            return;
        }
        bool arrived = false;
        for (int i = 0; i < count; i++)
        {
            float delay = 0.2f + delayStep * i;
            var coin = template.Instantiate(targetRoot);
            coin.LocalScale = Vector2.Zero;
            coin.LocalPosition = start + new Vector2(Rand(-spreadX, spreadX), Rand(-spreadY, spreadY));
            var spin = SpinCoin(coin, delay);
            // The coins live in the target root's space, whose origin is the counter itself.
            var end = new Vector2(-3, 4);
            Tween.Sequence().SetTarget(coin)
                .AppendInterval(delay)
                .Append(Tween.Scale(coin, 0.7f, 0.4f))
                .Append(Tween.MoveLocalY(coin, 30, 0.4f).SetRelative())
                .AppendInterval(0.4f)
                .Append(Tween.MoveLocalY(coin, -60, 0.4f).SetRelative())
                .AppendInterval(0.4f)
                .Append(Tween.MoveLocal(coin, end, 0.6f))
                .OnComplete(() =>
                {
                    if (!arrived) { arrived = true; PlayClip(CoinInClip); }
                    spin.Kill();
                    coin.Destroy();
                });
        }
    }

    /// <summary>The coin's picture turns: frames 1 to 24, then 0 to 24 over and over, one per 0.036 s.</summary>
    private static Tweener SpinCoin(Node coin, float delay)
    {
        var image = coin.GetComponent<Image>();
        int frame = 1;
        return Tween.Value(0f, 1f, 0.036f, _ => { }).SetTarget(coin).SetDelay(delay).SetLoops(-1).OnStepComplete(() =>
        {
            if (image != null && !image.IsDestroyed)
            {
                var sprite = AssetManager.GetInstance().LoadSpriteFromArchiveSpriteAtlas(GameDef.UILAYER_PATH_SPRITE, GameDef.UILAYER_PATH_SPRITE, "MainTex_4", "jinbi_" + frame, false);
                if (sprite != null) { image.Sprite = sprite; image.SetNativeSize(); }
            }
            frame++;
            if (frame > 24) frame = 0;
        });
    }

    // ---------- boosters ----------
    private static Node[] CloneItems(int count, Node targetRoot, Node source)
    {
        var items = new Node[Math.Max(0, count)];
        for (int i = 0; i < items.Length; i++)
        {
            var clone = source.Instantiate(source.Parent);
            clone.SetParent(targetRoot, keepWorldPlacement: true);
            clone.SetAsFirstSibling();
            items[i] = clone;
        }
        return items;
    }

    private static void SwitchOn(Node item, string child)
    {
        var n = SceneHelper.FindTheChildNode(item, child);
        n?.SetActive(true);
    }

    /// <summary>Booster icons rise one after another and fly along a curve into the target root, with a bounce.</summary>
    public void GetPropsAnim(int count, Node targetRoot, Node source, float xOffset, float yOffset, Action? oneDone, Action? allDone) =>
        PropsFlight(count, targetRoot, source, xOffset, yOffset, oneDone, allDone, get: true);

    /// <summary>As <see cref="GetPropsAnim"/>, scaling before the curve and without the bounce.</summary>
    public void GetPropsAnimNoGet(int count, Node targetRoot, Node source, float xOffset, float yOffset, Action? oneDone, Action? allDone) =>
        PropsFlight(count, targetRoot, source, xOffset, yOffset, oneDone, allDone, get: false);

    private static void PropsFlight(int count, Node targetRoot, Node source, float xOffset, float yOffset, Action? oneDone, Action? allDone, bool get)
    {
        float side = RandInt(0, 10) <= 4 ? -1 : 1;
        float xOff = xOffset == 0 ? 150 : xOffset;
        float yOff = yOffset == 0 ? Rand(50, 150) : yOffset;
        var items = CloneItems(count, targetRoot, source);
        for (int i = 0; i < items.Length; i++)
        {
            var item = items[i];
            bool last = i == items.Length - 1;
            if (!get) item.LocalScale = Vector2.One;
            Tween.MoveLocalY(item, 100, 0.8f).SetRelative().SetEase(Ease.OutBack).SetDelay(i * 0.3f).OnComplete(() =>
            {
                SwitchOn(item, "lizi1");
                var p = item.LocalPosition;
                var path = Curve(new MyBezier(p, new Vector2(p.X + xOff * side, p.Y - yOff), Vector2.Zero, 10), Vector2.Zero);
                var seq = Tween.Sequence().SetTarget(item);
                if (get)
                {
                    seq.Append(Tween.Scale(item, 1f, 0.8f).SetEase(Ease.InQuart))
                       .Join(FollowPath(item, path, 0.8f).SetEase(Ease.InOutCubic))
                       .Append(Tween.Scale(item, 1.1f, 0.2f).SetEase(Ease.InQuart))
                       .Append(Tween.Scale(item, 1f, 0.2f).SetEase(Ease.InQuart));
                }
                else
                {
                    seq.Append(Tween.Scale(item, 1f, 0.8f).SetEase(Ease.InQuart))
                       .AppendCallback(() => FollowPath(item, path, 0.8f).SetEase(Ease.InOutCubic).OnComplete(() => Arrive(item, last, oneDone, allDone)));
                    return;
                }
                seq.OnComplete(() => Arrive(item, last, oneDone, allDone));
            });
        }
    }

    private static void Arrive(Node item, bool last, Action? oneDone, Action? allDone)
    {
        oneDone?.Invoke();
        if (last) allDone?.Invoke();
        item.Destroy();
    }

    /// <summary>All the icons at once: up, across and into the target root along one curve, fading out at the end.</summary>
    public void GetPropsAnimNoGetFastVersion(int count, Node targetRoot, Node source)
    {
        float side = RandInt(0, 10) < 5 ? -1 : 1;
        float drop = Rand(300, 450);
        foreach (var item in CloneItems(count, targetRoot, source))
        {
            var group = item.GetOrAddComponent<FadeGroup>();
            group.Alpha = 1;
            var p0 = item.LocalPosition;
            var p1 = p0 + new Vector2(0, 200);
            var p2 = new Vector2(p1.X + 150 * side, p1.Y - drop);
            var path = Curve(new MyBezier(p0, p1, p2, Vector2.Zero, 10), Vector2.Zero);
            FollowPath(item, path, 1.1f).SetEase(Ease.InOutCubic);
            Tween.Scale(item, 1f, 0.5f).SetEase(Ease.InSine);
            Tween.Fade(group, 0f, 0.3f).SetDelay(0.8f);
            Tween.DelayedCall(1.1f, () => { if (!item.IsDestroyed) item.Destroy(); }).SetTarget(item);
        }
    }

    /// <summary>Up to ten reward icons spring up around a world point and fly to the pop-up root's corner.</summary>
    public void GetPropsAnima(RewardType kind, int count, Vector2 worldPosition)
    {
        if (mCurPopRoot == null || mCurPopRoot.IsDestroyed || count <= 0) return;
        var template = LoadCoinTemplate();
        if (template == null)
        {
            Log.Error($"{GetType().FullName}: the template {CoinTemplate} is missing; no props fly.");
            return;
        }
        string? spriteName = kind switch
        {
            RewardType.Hint => "game_hint",
            RewardType.Back => "game_back",
            RewardType.Shuffle => "game_shuffle",
            _ => null,
        };
        var origin = mCurPopRoot.InverseTransformPoint(worldPosition);
        int n = Math.Min(count, MaxPropItems);
        for (int i = 0; i < n; i++)
        {
            var item = template.Instantiate(mCurPopRoot);
            item.LocalScale = Vector2.Zero;
            if (spriteName != null && item.GetComponent<Image>() is { } image)
            {
                var sprite = AssetManager.GetInstance().LoadSpriteFromArchiveSpriteAtlas(GameDef.UILAYER_PATH_SPRITE, GameDef.UILAYER_PATH_SPRITE, "MainTex_1", spriteName, true);
                if (sprite != null) { image.Sprite = sprite; image.SetNativeSize(); }
            }
            var place = origin + new Vector2(Rand(-100, 100), Rand(-100, 100));
            item.LocalPosition = place;
            float side = RandInt(0, 10) < 5 ? -1 : 1;
            var control = new Vector2(place.X + side * Rand(50, 250), place.Y + Rand(0, 150));
            var path = Curve(new MyBezier(place, control, mAnimaEndPos, 10), mAnimaEndPos);
            float scaleTime = Rand(0.2f, 0.5f);
            float flyTime = Rand(0.7f, 1.5f);
            Tween.Sequence().SetTarget(item)
                .AppendInterval(0.2f)
                .Append(Tween.Scale(item, spriteName == null ? 0.8f : 1f, scaleTime).SetEase(Ease.OutQuart))
                // The curve starts 0.5 s after the call, also when the scale is still growing then.
                .InsertCallback(0.5f, () => FollowPath(item, path, flyTime).SetEase(Ease.InQuart).OnComplete(item.Destroy));
        }
    }

    // ---------- event games ----------
    /// <summary>A theme tile of the event games hops, then flies along a curve to its collection point.</summary>
    public static void CellCollectAnim(Node obj, Vector2 targetLocal, Action? end)
    {
        var p = obj.LocalPosition;
        float side = RandInt(0, 10) > 4 ? -1 : 1;
        float halfDx = MathF.Abs(targetLocal.X - p.X) / 2;
        float halfDy = (targetLocal.Y - p.Y) / 2;
        var control = new Vector2(p.X + Math.Clamp(side * Rand(0, halfDx), -450, 450), p.Y + Rand(0, halfDy));
        int a = RandInt(-10, 10), b = RandInt(50, 80);
        var hop = new Vector2(p.X + a, p.Y + b);
        var landed = hop - new Vector2(0, 30);
        var path = Curve(new MyBezier(p, control, targetLocal, 5), targetLocal);
        path[0] = landed;
        Tween.Sequence().SetTarget(obj)
            .AppendInterval(Rand(0, 0.2f))
            .Append(Tween.MoveLocal(obj, hop, 0.4f))
            .Append(Tween.MoveLocal(obj, landed, 0.4f))
            .AppendCallback(() => FollowPath(obj, path, 1f).SetEase(Ease.InOutQuad).OnComplete(() =>
            {
                obj.Destroy();
                end?.Invoke();
            }));
    }

    /// <summary>Collection-event items rise from a point and fly home to the target node one after another.</summary>
    public void EventReturnHomeAnima(Vector2 localStart, Node itemTemplate, Node parent, Node target, int count, Action? end)
    {
        if (count <= 0) return;
        float offset = Rand(-100, 100);
        var start = localStart + new Vector2(0, 200);
        var finish = parent.InverseTransformPoint(target.Position);
        var path = Curve(new MyBezier(start, start + new Vector2(offset, 0), finish, 10), finish);
        var targetScale = target.LocalScale;
        int arrived = 0;
        for (int i = 0; i < count; i++)
        {
            var item = itemTemplate.Instantiate(parent);
            item.LocalPosition = start;
            item.LocalScale = Vector2.Zero;
            if (i == count - 1)
            {
                SwitchOn(item, "ClearEffect");
                Tween.Sequence().SetTarget(item)
                    .Append(Tween.Scale(item, 2f, 0.2f).SetEase(Ease.OutQuad))
                    .Append(Tween.Scale(item, 1.8f, 0.1f).SetEase(Ease.OutQuad));
            }
            Tween.DelayedCall(0.5f + 0.1f * i, () =>
            {
                Tween.Kill(item);
                item.LocalScale = new Vector2(1.5f);
                Tween.Scale(item, targetScale, 0.4f);
                FollowPath(item, new List<Vector2>(path), 0.4f).SetEase(Ease.InOutQuad).OnComplete(() =>
                {
                    item.Destroy();
                    PlayClip(CollectClip);
                    if (++arrived == count) end?.Invoke();
                });
            }).SetTarget(item);
        }
    }

    // ---------- clip events (developer tools) ----------
    /// <summary>Adds to the first clip of that name an event calling <paramref name="functionName"/> at the time.</summary>
    public void AddAnimationEventByTime(ClipPlayer animator, string clipName, float time, string functionName, string argument = "") =>
        animator.AddEvent(clipName, time, functionName, argument);

    public void ClearClipEventByTime(ClipPlayer animator, string clipName) => animator.ClearEvents(clipName);

    public void ClearAnimatorEventByTime(ClipPlayer animator) => animator.ClearAllEvents();

    /// <summary>
    /// Two light images turn for ever, the second twice as slowly and the other way, each after its own tweens
    /// are killed; answers the two turns (none for a missing light).
    /// </summary>
    public (Tweener? First, Tweener? Second) LightRotateAnima(Node? light1, Node? light2) =>
        (Turn(light1, 360, 40), Turn(light2, -360, 80));

    private static Tweener? Turn(Node? light, float degrees, float seconds)
    {
        if (light == null) return null;
        Tween.Kill(light);
        return Tween.Rotate(light, degrees, seconds).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
    }
}
