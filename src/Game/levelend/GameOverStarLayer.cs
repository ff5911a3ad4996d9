/*
 * Shows the earned stars landing on the win form. Create instantiates the template under the form,
 * hands over the star count and the node to shake, and calls InitStar to pair each star with its
 * place. Start then schedules one ShowStar per complete pair, and each of those runs its own
 * tweens, sound, glow and shake. The layer goes away through RemoveLayer, either after the fade in
 * DoHide or when PlayMain is sent.
 */
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.LevelEnd;

/// <summary>
/// The won level's stars flying one by one into their places, each with its sound and glow, shaking the
/// level-won form's body as it lands. The win form makes it as its own child.
/// </summary>
[TemplateComponent]
public class GameOverStarLayer : BaseUIForm
{
    public const string FormName_ = "GameOverStarLayer";
    public const float FirstStarDelay = 0.2f;
    /// <summary>
    /// With the first delay of 0.2, the stars start at 0.2, 0.5 and 0.8 seconds.
    /// </summary>
    public const float StarInterval = 0.3f;

    /// <summary>
    /// One to three have a layout in InitStar; another count leaves both arrays empty, and Start
    /// then schedules nothing.
    /// </summary>
    public int StarCount = 3;

    /// <summary>
    /// Index i here and in _starTarget forms a pair: the star that flies and the place it flies to.
    /// Unused slots stay null.
    /// </summary>
    private Node?[] _star = new Node?[3];
    private Node?[] _starTarget = new Node?[3];
    private Node? _pRoot;
    private FadeGroup? _canvasGroup;

    public Node?[] Stars => _star;
    public Node?[] Places => _starTarget;

    protected override void Awake()
    {
        CurrentUIType.UIForms_Type = UIFormType.PopUp;
        CurrentUIType.UIForms_ShowMode = UIFormShowMode.Normal;
        CurrentUIType.UI_IsCanBack = false;
        _canvasGroup = Node.GetOrAddComponent<FadeGroup>();
        ApplicationFacade.Current.RegisterMediator(new GameOverStarLayerMediator(this));
    }

    protected override void OnDestroy() => ApplicationFacade.Current.RemoveMediator(GameOverStarLayerMediator.NAME);

    /// <summary>Makes the pop-up from the UI archive under the win form; null when the archive lacks it.</summary>
    public static GameOverStarLayer? Create(Node form, Node? formRoot, int stars)
    {
        var template = AssetManager.GetInstance().LoadObjectFromArchive<Node>(GameDef.UILAYER_PATH_LAYER_1, GameDef.UILAYER_PATH_LAYER_1, FormName_, true);
        if (template == null)
        {
            Log.Warn("GameOverStarLayer: the star template is missing; the stars stay hidden.");
            return null;
        }
        // The new node becomes a child of the win form, so it goes when that form's node is
        // destroyed.
        var node = template.Instantiate(form);
        node.LocalScale = Vector2.One;
        var layer = node.GetComponent<GameOverStarLayer>();
        if (layer == null) { Log.Error("GameOverStarLayer: the template has no star script."); return null; }
        // InitStar chooses the layout by StarCount, so the count has to be assigned before that
        // call.
        layer.StarCount = stars;
        layer._pRoot = formRoot;
        var root = node.Find("Root");
        if (root != null) root.LocalPosition = new Vector2(0, -65);
        layer.InitStar();
        return layer;
    }

    /// <summary>Picks the stars and their places by count; two stars sit further in and higher, turned outwards.</summary>
    public void InitStar()
    {
        Node? S(string n) => Node.Find(n);
        // Fresh arrays drop earlier picks, but the two-star shifts below are added to the current
        // positions, so a second call on the same layer would move the places again.
        _star = new Node?[3];
        _starTarget = new Node?[3];
        switch (StarCount)
        {
            case 1:
                _star[0] = S("s2"); _starTarget[0] = S("sb2");
                break;
            case 2:
                _star[0] = S("s1"); _starTarget[0] = S("sb1");
                _star[1] = S("s3"); _starTarget[1] = S("sb3");
                // The shifts mirror each other, 60 inwards from either side and 50 along Y for
                // both. They act on the places, and ShowStar picks them up as the targets of the
                // flight.
                if (_starTarget[0] is { } a) a.LocalPosition += new Vector2(60, 50);
                if (_starTarget[1] is { } b) b.LocalPosition += new Vector2(-60, 50);
                if (_star[0] is { } s1) s1.LocalRotation = 12;
                if (_star[1] is { } s3) s3.LocalRotation = -12;
                break;
            case 3:
                _star[0] = S("s1"); _starTarget[0] = S("sb1");
                _star[1] = S("s2"); _starTarget[1] = S("sb2");
                _star[2] = S("s3"); _starTarget[2] = S("sb3");
                if (_star[0] is { } t1) t1.LocalRotation = 12;
                if (_star[2] is { } t3) t3.LocalRotation = -12;
                break;
        }
    }

    protected override void Start()
    {
        var gd = GameDef.GetInstance();
        var root = Node.Find("Root");
        if (gd.IsFullScreen && root != null) root.LocalScale *= gd.FullScreenScale;
        for (int i = 0; i < 3; i++)
        {
            // The delayed lambda needs its own copy, since the loop variable is shared and would
            // be 3 by the time it runs.
            int index = i;
            // Skipping incomplete pairs here is what lets ShowStar use both entries without a null
            // check.
            if (_star[i] == null || _starTarget[i] == null) continue;
            Invoke(() => ShowStar(index), FirstStarDelay + StarInterval * i);
        }
    }

    private void ShowStar(int i)
    {
        var star = _star[i]!;
        var place = _starTarget[i]!;
        star.SetActive(true);
        if (star.GetComponent<Image>() is { } img) Tween.Fade(img, 1, 0.2f);
        // The scale overshoots to 2, dips to 0.8 and settles at 1 over 0.8 seconds in all.
        Tween.Sequence().SetTarget(star)
            .Append(Tween.Scale(star, 2f, 0.35f))
            .Append(Tween.Scale(star, 0.8f, 0.15f))
            .Append(Tween.Scale(star, 1.05f, 0.15f))
            .Append(Tween.Scale(star, 1f, 0.15f));
        // The target is the place's local position, so star and place need a common parent space
        // for the star to land on it.
        Tween.MoveLocal(star, place.LocalPosition, 0.45f).SetEase(Ease.OutCubic);
        var glow = star.Find("jiesuan_xx");
        // Fires as the star reaches its largest scale. Clip names count from 1, so index 0 plays
        // clip_overstar1.
        Tween.DelayedCall(0.35f, () =>
        {
            AudioHelper.GetInstance().PlayEffectFromArchive(AudioHelper.AudioFile, AudioHelper.ClipArchive, "clip_overstar" + (i + 1), true, false);
            glow?.SetActive(true);
        }).SetTarget(star);
        Tween.DelayedCall(2f, () => glow?.SetActive(false)).SetTarget(star);
        // Comes just after the 0.45-second flight has ended.
        Tween.DelayedCall(0.5f, ShakeFormRoot).SetTarget(star);
    }

    private void ShakeFormRoot()
    {
        var root = _pRoot;
        // The call is delayed, so the form's root may be gone by now.
        if (root == null || root.IsDestroyed) return;
        // Taken as the rest position to return to. A shake lasts 0.15 seconds and stars start 0.3
        // apart, so the previous shake is normally over before the next one reads it.
        var p = root.LocalPosition;
        Tween.Sequence().SetTarget(root)
            .Append(Tween.MoveLocal(root, p + new Vector2(2, 2), 0.05f))
            .Append(Tween.MoveLocal(root, p - new Vector2(2, 2), 0.05f))
            .Append(Tween.MoveLocal(root, p, 0.05f));
    }

    public void RemoveLayer() => UIManager.GetInstance().CloseUIFormsAndClearCatch(FormName_);

    public void DoHide()
    {
        // Without a fade group there is nothing to fade, so the layer is removed at once;
        // otherwise removal waits for the fade to complete.
        if (_canvasGroup == null) { RemoveLayer(); return; }
        Tween.Fade(_canvasGroup, 0, 0.4f).SetEase(Ease.OutQuint).OnComplete(RemoveLayer);
    }
}

/// <summary>Takes the star pop-up down when the player heads home.</summary>
public class GameOverStarLayerMediator : Mediator
{
    public const string NAME = "GameOverStarLayerMediator";

    /// <summary>
    /// GameOverLayer.HomeFunc sends PlayMain for ordinary levels. The layer is then closed without
    /// a fade.
    /// </summary>
    public GameOverStarLayerMediator(GameOverStarLayer layer) : base(NAME, layer) => On(ApplicationFacade.PlayMain, layer.RemoveLayer);
}
