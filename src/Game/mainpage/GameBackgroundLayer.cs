using System.Collections;
using System.Globalization;
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Events;
using Pondrel.Game.Framework;
using Pondrel.Game.GameDefiner;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;

namespace Pondrel.Game.MainPage;

/// <summary>
/// The picture behind the main page: the default home picture, or a live event's home picture while the event
/// runs or starts within two days; a blur and a half-clear mask lie over it on every tab but home.
/// It lives on the persistent object "GameBackgroundCanvas" and is never opened by name.
/// </summary>
[TemplateComponent]
public sealed class GameBackgroundLayer : BaseUIForm
{
    public const string CanvasName = "GameBackgroundCanvas";
    public const float MaskAlpha = 0.3f;
    public const float BlurSize = 3f;
    public const string DefaultFile = "background";
    public const string DefaultBundle = "hb_1";
    public const string DefaultSprite = "homepage_bj_1";
    /// <summary>The default picture's archive file.</summary>
    public const string DefaultArchive = DefaultFile + "/" + DefaultBundle + AssetManager.ArchiveSuffix;
    public const string EventSprite = "Gamebj_Home";
    public const string EventEffect = "bgeff1";
    public const float DefaultPictureWait = 30f;

    private Node? _simpleGrabPassBlur;
    private Image? _bgMask;
    private Image? _bg;
    private Image? _blurImage;
    private Node? _water, _decor;
    public Node? mEventBgeff;
    public int mCurBgId = -1;
    // The event whose picture is shown (-1: the default one); it follows mCurBgId at the frame's end.
    private int _pictureBgId = -1;

    /// <summary>The picture shown now (either default or an event's).</summary>
    public Sprite? CurrentPicture => _bg?.Sprite;
    public bool BlurShown => _simpleGrabPassBlur?.ActiveSelf == true;
    public float MaskAlphaNow => _bgMask?.Alpha ?? 0;

    protected override void Awake()
    {
        CurrentUIType.UIForms_Type = UIFormType.Normal;
        CurrentUIType.UIForms_ShowMode = UIFormShowMode.Normal;
        ApplicationFacade.Current.RemoveMediator(GameBackgroundLayerMediator.NAME);
        ApplicationFacade.Current.RegisterMediator(new GameBackgroundLayerMediator(this));
    }

    protected override void Start()
    {
        var bgNode = SceneHelper.FindTheChildNode(Node, "Bg");
        _bg = bgNode?.GetComponent<Image>();
        float vw = GameDef.VisibleWidth;
        if (bgNode != null && vw > GameDef.ResolutionWidth) bgNode.LocalScale = new Vector2(vw / GameDef.ResolutionWidth);
        _simpleGrabPassBlur = SceneHelper.FindTheChildNode(Node, "SimpleGrabPassBlur");
        _blurImage = _simpleGrabPassBlur?.GetComponent<Image>();
        if (_blurImage != null) _blurImage.Material = Material.Blur(BlurSize);
        _bgMask = SceneHelper.FindTheChildNode(Node, "BgMask")?.GetComponent<Image>();
        _water = SceneHelper.FindTheChildNode(Node, "home_1_water");
        _decor = SceneHelper.FindTheChildNode(Node, "ehb_1");
        _water?.SetActive(MySdkTool.GetIsIphoneX());
        if (_bg == null) Log.Error("GameBackgroundLayer: the template has no picture 'Bg'.");
        LoadDefaultPicture();
    }

    // The default picture lives in its own archive; until it is in, the template's sky colour shows.
    private void LoadDefaultPicture()
    {
        var loaded = DefaultPicture();
        if (loaded != null) { SetPicture(loaded); return; }
        AssetManager.GetInstance().LoadArchive(DefaultFile, DefaultBundle, null);
        StartCoroutine(WaitForDefaultPicture());
    }

    // The loading screen asks for an archive of the same folder first, and a folder's set keeps only its first
    // caller's delegate: so the picture is watched for rather than waited on through a delegate.
    private IEnumerator WaitForDefaultPicture()
    {
        string name = DefaultArchive;
        for (float waited = 0; waited < DefaultPictureWait; waited += Time.unscaledDeltaTime)
        {
            if (AssetManager.GetInstance().AllLoadBundle.TryGetValue(name, out var loader) && !loader.IsLoading)
            {
                if (mCurBgId != -1) yield break;
                var sprite = loader.IfAssetLoadComlete() ? DefaultPicture() : null;
                if (sprite == null) Log.Error($"GameBackgroundLayer: '{name}' has no picture '{DefaultSprite}'; the sky colour stays.");
                else SetPicture(sprite);
                yield break;
            }
            yield return null;
        }
        Log.Error($"GameBackgroundLayer: '{name}' did not load in {DefaultPictureWait} s; the sky colour stays.");
    }

    /// <summary>Asks for the default picture's archive before the page opens (the loading screen does, beside its own).</summary>
    public static void RequestDefaultPicture() => AssetManager.GetInstance().LoadArchive(DefaultFile, DefaultBundle, null);

    /// <summary>Readies the default picture (decoded and uploaded ahead) once its archive is in, before the page opens; true once begun.</summary>
    public static bool UploadDefaultPictureAhead()
    {
        if (DefaultPicture()?.TextureSource is not { } picture) return false;
        picture.UploadAhead();
        return true;
    }

    private static Sprite? DefaultPicture()
    {
        var mgr = AssetManager.GetInstance();
        string name = DefaultArchive;
        // An archive still loading has no picture to give yet (and asking it would log an error).
        bool loaded = (mgr.AllLoadBundle.TryGetValue(name, out var set) && set.IfAssetLoadComlete())
            || (mgr.SingleLoaders.TryGetValue(name, out var single) && single.IfAssetLoadComlete());
        if (!loaded) return null;
        return AssetConversions.Convert<Sprite>(mgr.LoadObjectFromArchiveSubAssets<SpriteFrame>(DefaultFile, DefaultBundle, DefaultBundle, DefaultSprite, true));
    }

    private void SetPicture(Sprite sprite)
    {
        if (_bg != null) { _bg.Sprite = sprite; _bg.Color = Color.White; }
        if (_blurImage != null) { _blurImage.Sprite = sprite; _blurImage.Color = Color.White; }
    }

    protected override void OnDestroy() => ApplicationFacade.Current.RemoveMediator(GameBackgroundLayerMediator.NAME);

    /// <summary>"flag#seconds": blur and mask on or off; the mask fades to 0.3 over the seconds.</summary>
    public void GrabPassBlurTrigger(string text)
    {
        var parts = (text ?? "").Split('#');
        if (parts.Length != 2)
        {
            Log.Warn($"GameBackgroundLayer: blur text '{text}' is not 'flag#seconds'; ignored.");
            return;
        }
        if (!bool.TryParse(parts[0].Trim(), out bool on))
        {
            Log.Warn($"GameBackgroundLayer: blur flag '{parts[0]}' is not true or false; ignored.");
            return;
        }
        if (!float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float seconds) || seconds < 0) seconds = 0;
        _simpleGrabPassBlur?.SetActive(on);
        _bgMask?.Node.SetActive(on);
        if (!on || _bgMask == null) return;
        Tween.Kill(_bgMask);
        if (seconds == 0) _bgMask.Alpha = MaskAlpha;
        else
        {
            _bgMask.Alpha = 0;
            Tween.Colour(_bgMask, _bgMask.Color with { A = MaskAlpha }, seconds).SetEase(Ease.Linear);
        }
    }

    /// <summary>Shows the home picture of event <paramref name="id"/>, or the default one for -1 (the picture itself from the frame's end).</summary>
    public void ChangeHomeBg(int id)
    {
        if (id != -1)
        {
            var state = EventsDataManager.GetInstance().GetCurEventState(id);
            if (state.curTimeState == TimeState.End
                || (state.curTimeState == TimeState.NotStart && EventsDataManager.GetInstance().RemainTime(id).Days > 2))
                id = -1;
        }
        if (id == mCurBgId) return;
        mCurBgId = id;
        var model = GameGlobalDataModel.GetInstance();
        model.mCurEventBgmId = id;
        _water?.SetActive(id == -1 && MySdkTool.GetIsIphoneX());
        _decor?.SetActive(id == -1);
        if (model.IfInMainLayer) AudioHelper.GetInstance().PlayBgm(0);
    }

    // Events that start together each ask for their picture in the same frame: only the last one asked is loaded,
    // at the frame's end, rather than each full-window picture and effect in turn.
    protected override void LateUpdate()
    {
        if (_pictureBgId != mCurBgId) ShowPicture(mCurBgId);
    }

    private void ShowPicture(int id)
    {
        _pictureBgId = id;
        DestroyEffect();
        if (id == -1)
        {
            var sprite = DefaultPicture();
            if (sprite != null) SetPicture(sprite);
            else LoadDefaultPicture();
            return;
        }
        string ab = EventsDataManager.GetInstance().GetEventIdToAbName(id);
        var picture = AssetConversions.Convert<Sprite>(AssetManager.GetInstance().LoadResource<SpriteFrame>(ab, EventSprite, true));
        if (picture != null) SetPicture(picture);
        else Log.Error($"GameBackgroundLayer: event {id}'s archive '{ab}' has no home picture '{EventSprite}'.");
        var effect = AssetManager.GetInstance().LoadResourceFromSubAsset<Node>(ab, EventEffect, EventEffect, true);
        if (effect != null && _bg != null)
        {
            mEventBgeff = effect.Instantiate(_bg.Node);
            mEventBgeff.LocalPosition = Vector2.Zero;
        }
    }

    private void DestroyEffect()
    {
        if (mEventBgeff != null && !mEventBgeff.IsDestroyed) mEventBgeff.Destroy();
        mEventBgeff = null;
    }

    /// <summary>Hidden while a level runs, shown on the way back.</summary>
    public void SetShown(bool shown) => Node.SetActive(shown);
}
