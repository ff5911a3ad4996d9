using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Content;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.Gameplay;

/// <summary>
/// The board background: the theme's picture and effect behind the board, blurred and slightly zoomed when a
/// level starts. Its view has "BgRoot" (the node that zooms) holding the picture "Bg", the effect parent "EbRoot"
/// and, optionally, the blur image "SimpleGrabPassBlur" (without it the picture carries the blur material).
/// The game places it on the persistent "GamePlayBackgroundCanvas" at the end of loading.
/// </summary>
[TemplateComponent]
public sealed class GamePlayBackgroundLayer : BaseUIForm
{
    public const string CanvasName = "GamePlayBackgroundCanvas";

    private Node? _bgRoot;
    private Image? _bg;
    private Node? _ebRoot;
    private FadeGroup? _canvasGroup;
    private int _bgIndex = -1;
    private Material? _simpleGrabPassBlur;
    private float _grabPassBlurSize;
    private bool _ifDoGrabPassBlurMaterialSize;
    private Tweener? _tmpTweenerCore2;
    private GamePlayBackgroundLayerMediator? _mediator;

    /// <summary>The archive holding a theme's background ("b" + index) and effect ("eb" + index); tools set their own.</summary>
    public Func<int, SingleABLoader?>? ThemeLoader { get; set; }

    // A copy made from a template is not constructed, so the default is applied where the loader is asked for.
    private SingleABLoader? LoaderOf(int n) => (ThemeLoader ?? PackagedThemeLoader)(n);

    public int BgIndex => _bgIndex;
    public float BlurSize => _simpleGrabPassBlur?.GetFloat("_Size") ?? 0f;
    public Node? BgRoot => _bgRoot;
    public Node? EbRoot => _ebRoot;

    /// <summary>Builds the view's nodes under <paramref name="parent"/> and the form on them.</summary>
    public static GamePlayBackgroundLayer Create(Node parent)
    {
        var root = new Node(nameof(GamePlayBackgroundLayer));
        root.SetParent(parent);
        RectTransform.Of(root).SetAnchors(Vector2.Zero, Vector2.One);
        var bgRoot = new Node("BgRoot");
        bgRoot.SetParent(root);
        var bg = new Node("Bg");
        bg.SetParent(bgRoot);
        RectTransform.Of(bg).SizeDelta = new Vector2(Screen.DesignWidth, Screen.DesignHeight);
        var image = bg.AddComponent<Image>();
        image.RaycastTarget = false;
        image.Material = Material.Blur(0f);
        var eb = new Node("EbRoot");
        eb.SetParent(bgRoot);
        RectTransform.Of(eb);
        return root.AddComponent<GamePlayBackgroundLayer>();
    }

    protected override void Awake()
    {
        CurrentUIType.UIForms_Type = UIFormType.Normal;
        CurrentUIType.UIForms_ShowMode = UIFormShowMode.Normal;
        _mediator = new GamePlayBackgroundLayerMediator(this);
        ApplicationFacade.Current.RegisterMediator(_mediator);
    }

    protected override void Start()
    {
        _bgRoot = Node.Find("BgRoot");
        _bg = Node.Find("Bg")?.GetComponent<Image>();
        _ebRoot = Node.Find("EbRoot");
        if (GameDef.VisibleWidth > Screen.DesignWidth && _bg != null)
            _bg.Node.LocalScale *= GameDef.VisibleWidth / Screen.DesignWidth;
        _canvasGroup = Node.GetOrAddComponent<FadeGroup>();
        if (LoaderOf(ThemeIndex()) != null) SetGamePlayBackGround(ThemeIndex());
        Node.SetActive(false);
        // A template carries no material: the picture gets its blur here.
        if (_bg != null && _bg.Material == null && Node.Find("SimpleGrabPassBlur") == null) _bg.Material = Material.Blur(0f);
        _simpleGrabPassBlur = Node.Find("SimpleGrabPassBlur")?.GetComponent<Image>()?.Material ?? _bg?.Material;
    }

    protected override void Update()
    {
        if (_ifDoGrabPassBlurMaterialSize) _simpleGrabPassBlur?.SetFloat("_Size", _grabPassBlurSize);
    }

    protected override void OnDestroy()
    {
        if (_mediator != null) ApplicationFacade.Current.RemoveMediator(_mediator.MediatorName);
        _tmpTweenerCore2?.Kill();
    }

    /// <summary>Shows theme <paramref name="n"/>: its picture and its effect, placed as the theme wants.</summary>
    public void SetGamePlayBackGround(int n)
    {
        if (_ebRoot != null)
            foreach (var child in _ebRoot.Children.ToArray()) child.Destroy();
        var loader = LoaderOf(n);
        if (loader == null || !loader.IfAssetLoadComlete()) return;
        _bgIndex = n;
        string name = "b" + n;
        var sprite = loader.LoadResourceFromArchiveSubAssetByType<SpriteFrame>(name, name, false) ?? loader.LoadResource<SpriteFrame>(name, false);
        if (_bg != null && sprite != null) { _bg.Sprite = Sprite.From(sprite); _bg.Color = Color.White; }
        var effect = HasAsset(loader, "eb" + n) ? loader.LoadResource<Node>("eb" + n, false) : null;
        if (effect == null || _ebRoot == null) return;
        var eb = effect.Instantiate(_ebRoot);
        eb.LocalRotation = 0;
        var (scale, anchored, at) = EffectPlacement(n);
        eb.LocalScale = new Vector2(scale, scale);
        if (anchored) RectTransform.Of(eb).AnchoredPosition = at;
        else eb.LocalPosition = at;
    }

    /// <summary>Where a theme's effect sits: themes 1 and 3 lower on the screen, 2 and 4 to 18 scaled by 100.</summary>
    public static (float Scale, bool Anchored, Vector2 At) EffectPlacement(int theme) => theme switch
    {
        1 => (1f, true, new Vector2(0, -711.2f)),
        3 => (1f, true, new Vector2(0, -606.9f)),
        2 or (>= 4 and <= 18) => (100f, true, Vector2.Zero),
        _ => (1f, false, Vector2.Zero),
    };

    /// <summary>Shown for a level: the blur starts sharp and grows to 2 over 2 s after 1.5 s.</summary>
    public void DoShow()
    {
        Node.SetActive(true);
        _tmpTweenerCore2?.Kill();
        _grabPassBlurSize = 0;
        _simpleGrabPassBlur?.SetFloat("_Size", 0);
        _ifDoGrabPassBlurMaterialSize = true;
        _tmpTweenerCore2 = Tween.Value(0f, 2f, 2f, v => _grabPassBlurSize = v).SetDelay(1.5f)
            .OnComplete(() => _ifDoGrabPassBlurMaterialSize = false);
        _ifDoGrabPassBlurMaterialSize = true;
        if (_canvasGroup != null) _canvasGroup.Alpha = 1;
    }

    public void DoHide() => Node.SetActive(false);

    /// <summary>The slight zoom of a level start: 1 to 1.03 in <paramref name="t"/> seconds.</summary>
    public void BgScale(float t)
    {
        if (_bgRoot == null) return;
        _bgRoot.LocalScale = Vector2.One;
        Tween.Scale(_bgRoot, 1.03f, t).SetEase(Ease.OutQuad);
    }

    public void grabPassBlurDoShow() { StopBlurTween(); _simpleGrabPassBlur?.SetFloat("_Size", 4); }
    public void grabPassBlurDoHide() { StopBlurTween(); _simpleGrabPassBlur?.SetFloat("_Size", 0); }

    private void StopBlurTween()
    {
        _tmpTweenerCore2?.Kill();
        _ifDoGrabPassBlurMaterialSize = false;
    }

    private static int ThemeIndex() => GameGlobalDataModel.GetInstance().ThemeIndex;

    private static bool HasAsset(SingleABLoader loader, string name) => loader.RetrivalAllAssetName().Contains(name);

    // The theme loader's current archive; without a theme loader, the packaged archive "background/b<n>.ab" when it is open.
    private static SingleABLoader? PackagedThemeLoader(int n)
    {
        var themes = BackgroundUpdateTool.GetInstance();
        if (themes != null) return themes.mCurSingleABLoader;
        string ab = "background/b" + n + AssetManager.ArchiveSuffix;
        return AssetArchive.FindLoaded(ab) == null ? null : ArchiveMgr.GetInstance().GetSingleABLoader(GameDef.UILAYER_PATH_BACKGROUND, "b" + n + AssetManager.ArchiveSuffix);
    }
}

/// <summary>The board background's notifications: theme changes, show and hide, blur and zoom.</summary>
public sealed class GamePlayBackgroundLayerMediator : Mediator
{
    public const string NAME = "GamePlayBackgroundLayerMediator";

    public GamePlayBackgroundLayerMediator(GamePlayBackgroundLayer layer) : base(NAME, layer)
    {
        On(ApplicationFacade.GameplayBackgroundChange, layer.SetGamePlayBackGround);
        On([ApplicationFacade.HomePlay, ApplicationFacade.EventgameMainEntergame], layer.DoShow);
        On([ApplicationFacade.PlayMain, ApplicationFacade.EventgameBacktomain], layer.DoHide);
        On(ApplicationFacade.HomePlayBgscale, layer.BgScale);
        On(ApplicationFacade.OversuccessContinue, layer.grabPassBlurDoShow);
        On(ApplicationFacade.GameSuccessStartEff, layer.grabPassBlurDoHide);
    }
}
