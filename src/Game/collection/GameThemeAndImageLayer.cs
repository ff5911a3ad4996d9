using System.Globalization;
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Content;
using Pondrel.Game.Framework;
using Pondrel.Game.MainPage;
using Pondrel.Game.Model;
using Pondrel.Game.Popups;
using Pondrel.Game.Sdk;

namespace Pondrel.Game.Collection;

/// <summary>
/// The themes-and-pictures tab of the main page: a two-way switch between the theme and the picture list, the
/// coin and star counters and a coin button to the shop. It installs the content updaters' completion hooks into
/// the lists and runs the chain that follows the loading of every picture preview (the new-pictures notice).
/// </summary>
[TemplateComponent]
public sealed class GameThemeAndImageLayer : BaseUIForm
{
    public const int ThemeSide = 0, ImageSide = 1;
    /// <summary>Where the sliding highlight sits behind the theme (minus) or the picture button.</summary>
    public const float HighlightX = 266;
    /// <summary>The new-pictures notice waits until the player is past the first levels.</summary>
    public const int NoticeFromLevel = 6;
    public static readonly Color DimSideText = new(1, 1, 1, 0.59f);

#pragma warning disable IDE1006
    private int _curLayerIndex;
    private int _allDownloadCheckID = -1;
    private Node? _themeAndImageScBtBg;
    private Node? _themeScrollView, _imageScrollView;
    private ThemeScrollView? _themeScrollViewLayer;
    private ImageScrollView? _imageScrollViewLayer;
    private Text? _coinStr, _starStr;
#pragma warning restore IDE1006
    private bool _started;

    /// <summary>The picture list; null when the template has none.</summary>
    public ImageScrollView? ImageList => _imageScrollViewLayer;
    /// <summary>The theme list; null when the template has none.</summary>
    public ThemeScrollView? ThemeList => _themeScrollViewLayer;
    /// <summary>The side shown: <see cref="ThemeSide"/> or <see cref="ImageSide"/>.</summary>
    public int CurLayerIndex => _curLayerIndex;
    /// <summary>The newest downloaded picture whose notice is pending; -1 none.</summary>
    public int AllDownloadCheckId => _allDownloadCheckID;

    private static GameGlobalDataModel Model => GameGlobalDataModel.GetInstance();

    protected override void Awake()
    {
        CurrentUIType.UIForms_Type = UIFormType.Normal;
        CurrentUIType.UIForms_ShowMode = UIFormShowMode.Normal;
        var facade = ApplicationFacade.Current;
        facade.RemoveMediator(GameThemeAndImageLayerMediator.NAME);
        facade.RegisterMediator(new GameThemeAndImageLayerMediator(this));
    }

    protected override void OnDestroy() => ApplicationFacade.Current.RemoveMediator(GameThemeAndImageLayerMediator.NAME);

    protected override void Start()
    {
        if (GameDef.GetInstance().DeviceScreen == GameDef.ScreenType.FullScreen) FitTallScreen();
        _themeAndImageScBtBg = Required("ThemeAndImageScBtBg");
        if (_themeAndImageScBtBg != null) RectTransform.Of(_themeAndImageScBtBg).AnchoredPosition = new Vector2(-HighlightX, -5);
        _themeScrollView = Required("ThemeScrollView");
        _imageScrollView = Required("ImageScrollView");
        _themeScrollViewLayer = _themeScrollView?.GetComponent<ThemeScrollView>();
        _imageScrollViewLayer = _imageScrollView?.GetComponent<ImageScrollView>();
        _coinStr = Required<Text>("CoinNum");
        _starStr = Required<Text>("StarNum");
        RigisterButtonObjectEvent(Required("ThemeScBt"), _ => ThemeFunc(), false, true, Vector2.Zero);
        RigisterButtonObjectEvent(Required("ImageScBt"), _ => ImageFunc(), false, true, Vector2.Zero);
        RigisterButtonObjectEvent(Required("CoinClick"), _ => ShopFunc(), false, true, Vector2.Zero);

        _curLayerIndex = ThemeSide;
        CheckLayer();
        var model = Model;
        SetCoin(model.MyCoins);
        SetStar(model.StarCount);
        RefreshLauguage();
        GameLayerHelper.GetInstance().ThemeLayer = Node;

        var tips = GameRedTipHelper.GetInstance();
        if (Required("ThemeBtTip") is { } themeTip) tips.AddTip(RedTipIndex.ThemeNewTip, themeTip, true);
        if (Required("ImageBtTip") is { } imageTip) tips.AddTip(RedTipIndex.ImageNewTip, imageTip, true);

        InstallHooks();
        if (_imageScrollViewLayer != null) _imageScrollViewLayer.mIsInitComplete = true;
        _started = true;
    }

    private Node? Find(string name) => SceneHelper.FindTheChildNode(Node, name);

    /// <summary>Tall screens: the counters and the title grow with the screen and come down clear of its top edge.</summary>
    private void FitTallScreen()
    {
        float scale = GameDef.GetInstance().FullScreenScale;
        foreach (var name in new[] { "StarRoot", "CoinRoot" })
        {
            if (Find(name) is not { } root) continue;
            root.LocalScale = new Vector2(scale);
            var rt = RectTransform.Of(root);
            rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X * scale, rt.AnchoredPosition.Y - 70);
        }
        if (Find("TitleRoot") is { } title)
        {
            title.LocalScale = new Vector2(scale);
            var rt = RectTransform.Of(title);
            rt.AnchoredPosition = rt.AnchoredPosition with { Y = rt.AnchoredPosition.Y - 25 };
        }
    }

    /// <summary>The updaters report loaded packs, finished downloads, stage changes and deletions to the lists.</summary>
    private void InstallHooks()
    {
        if (ImagesUpdateTool.GetInstance() is { } images && _imageScrollViewLayer is { } pictures)
        {
            images.OnPreIconDownloadFinish(pictures.RefreshDownLoad);
            images.OnDownLoadImageFinish(pictures.RefresItemLoading);
            images.OnDownLoadAllPreIconFinish(OnAllPreIconDownLoadFinish);
            images.OnGetImageABIndex(pictures.GetImageIdAbIndex);
            images.OnDeleteImageComplete(pictures.DeleteCompleteTip);
            images.OnImageIdIfEventType(pictures.IdIfEventType);
        }
        if (BackgroundUpdateTool.GetInstance() is { } backgrounds && _themeScrollViewLayer is { } themes)
        {
            backgrounds.OnPreIconDownloadFinish(themes.RefreshDownLoad);
            backgrounds.OnDownloadFinish(themes.RefresItemLoading);
            backgrounds.OnRefreshStage(themes.RefreshStage);
            backgrounds.OnGetBackGIdToAbIndex(themes.GetThemeIdToAbIndex);
        }
    }

    // ---------- the tab shown and hidden ----------

    protected override void OnEnable()
    {
        if (!_started) return;
        if (_curLayerIndex == ImageSide) ImageVideoUnlockTGACheck();
        MySdkTool.MyTGAEventTrigger(76);
    }

    protected override void OnDisable()
    {
        if (_started && _curLayerIndex == ImageSide)
            MySdkTool.GetInstance()?.SetVideoFillTrigger(MySdkTool.VIDEO_INDEX.UnlockImage, 0);
    }

    // ---------- the two sides ----------

    public void ThemeFunc()
    {
        if (_curLayerIndex == ThemeSide) return;
        _curLayerIndex = ThemeSide;
        CheckLayer();
        var tips = GameRedTipHelper.GetInstance();
        tips.TriggerTip(RedTipIndex.ThemeNewTip);
        tips.TriggerTip(RedTipIndex.MemoryTip);
    }

    public void ImageFunc()
    {
        if (_curLayerIndex == ImageSide) return;
        _curLayerIndex = ImageSide;
        CheckLayer();
        var tips = GameRedTipHelper.GetInstance();
        tips.TriggerTip(RedTipIndex.ImageNewTip);
        tips.TriggerTip(RedTipIndex.MemoryTip);
        ImageVideoUnlockTGACheck();
    }

    /// <summary>Shows the current side; the lists build when created, so the hidden one is simply switched off.</summary>
    public void CheckLayer()
    {
        bool images = _curLayerIndex == ImageSide;
        if (_themeAndImageScBtBg != null)
        {
            Tween.Kill(_themeAndImageScBtBg);
            Tween.MoveLocalX(_themeAndImageScBtBg, images ? HighlightX : -HighlightX, 0.5f).SetEase(Ease.OutQuart);
        }
        SetSideText("ThemeStr", !images);
        SetSideText("ImageStr", images);
        _themeScrollView?.SetActive(!images);
        _imageScrollView?.SetActive(images);
        if (images)
        {
            if (_imageScrollViewLayer is { mCurUpdataImageId: not 0 } pictures) pictures.ScrollToImage(pictures.mCurUpdataImageId, 0.5f);
            Model.mIfToNewTheme = true;
        }
        else if (_themeScrollViewLayer is { mCurUpdataThemeId: not 0 } themes) themes.ScrollToTheme(themes.mCurUpdataThemeId);
    }

    private void SetSideText(string name, bool chosen)
    {
        var label = Find(name)?.GetComponent<Text>();
        if (label != null) label.Color = chosen ? Color.White : DimSideText;
    }

    // ---------- counters and the shop ----------

    public void ShopFunc()
    {
        if (Model.IfInMainLayer)
        {
            ApplicationFacade.Notify(ApplicationFacade.ToMainShop);
            ApplicationFacade.Notify(ApplicationFacade.ShopScrolltoCoin);
            return;
        }
        // Lent over another screen: the shop comes as a borrowed panel.
        var form = UIManager.GetInstance().ShowUIForms(GameDef.UILAYER_GAMEMAINPAGESHOWSHOPLAYER, GameDef.UILAYER_PATH_LAYER_1);
        FormFields.Set(form, ("ShowIndex", 9));
    }

    public void SetCoin(int coins)
    {
        if (_coinStr != null) _coinStr.Value = coins.ToString(CultureInfo.InvariantCulture);
    }

    public void SetStar(int stars)
    {
        if (_starStr != null) _starStr.Value = stars.ToString(CultureInfo.InvariantCulture);
    }

    public void ShowCoinPlus() => Find("CoinAdd")?.SetActive(true);

    public void HideCoinPlus() => Find("CoinAdd")?.SetActive(false);

    public void RefreshLauguage()
    {
        var title = Find("CollectionTitle")?.GetComponent<Text>();
        if (title != null) title.Value = GetText("collection_title");
        if (Find("ThemeStr")?.GetComponent<Text>() is { } theme) theme.Value = GetText("theme_bt_theme");
        if (Find("ImageStr")?.GetComponent<Text>() is { } image) image.Value = GetText("theme_bg_image");
        _themeScrollViewLayer?.RefreshLauguage();
        _imageScrollViewLayer?.RefreshLauguage();
    }

    // ---------- routed to the lists ----------

    public void ScrollToImage(int id) => _imageScrollViewLayer?.ScrollToImage(id, 0.5f);

    public void ScrollToTheme(int id) => _themeScrollViewLayer?.ScrollToTheme(id);

    public void UnlockTheme(int id) => _themeScrollViewLayer?.UnlockTheme(id);

    public void SelectTheme(int id) => _themeScrollViewLayer?.SelectTheme(id);

    public void UnlockImage(int id) => _imageScrollViewLayer?.UnlockImage(id);

    public void RefreshSubImage(bool state) => _imageScrollViewLayer?.SubStateChang(state);

    public void ReFreshImageScroll() => _imageScrollViewLayer?.RefreshScrollView();

    public void EventSelectShowImageInfo(int id) => _imageScrollViewLayer?.ImageClickCallBack(id, true, false);

    public void ShowDeleteHand() => _imageScrollViewLayer?.ShowDeleteHand();

    /// <summary>The next locked video picture in view is reported once as an offer seen.</summary>
    public void ImageVideoUnlockTGACheck()
    {
        if (_imageScrollViewLayer == null) return;
        _imageScrollViewLayer.CheckTGA = true;
        _imageScrollViewLayer.RefreshScrollItem();
    }

    public void RefreshCloudData()
    {
        _themeScrollViewLayer?.RefreshCloudData();
        _imageScrollViewLayer?.RefreshCloudData();
    }

    // ---------- badges and the new-pictures notice ----------

    /// <summary>The player entered the tab: the badge of the side shown goes, and the list goes to its newest item.</summary>
    public void CheckTip()
    {
        var tips = GameRedTipHelper.GetInstance();
        if (_curLayerIndex == ImageSide)
        {
            tips.TriggerTip(RedTipIndex.ImageNewTip);
            if (_imageScrollViewLayer is { mCurUpdataImageId: not 0 } pictures) pictures.ScrollToImage(pictures.mCurUpdataImageId, 0.5f);
        }
        else
        {
            tips.TriggerTip(RedTipIndex.ThemeNewTip);
            if (_themeScrollViewLayer is { mCurUpdataThemeId: not 0 } themes) themes.ScrollToTheme(themes.mCurUpdataThemeId);
        }
    }

    /// <summary>The player left the tab: every badge and "New" mark goes.</summary>
    public void ClearNewTip()
    {
        var tips = GameRedTipHelper.GetInstance();
        tips.TriggerTip(RedTipIndex.ImageNewTip);
        tips.TriggerTip(RedTipIndex.ThemeNewTip);
        tips.TriggerTip(RedTipIndex.MemoryTip);
        _imageScrollViewLayer?.ClearImageNew();
        _themeScrollViewLayer?.ClearThemeNew();
        if (_imageScrollViewLayer != null) _imageScrollViewLayer.mCurUpdataImageId = 0;
        if (_themeScrollViewLayer != null) _themeScrollViewLayer.mCurUpdataThemeId = 0;
    }

    /// <summary>
    /// Every picture preview of the content update has loaded. With a new picture among them the new-pictures
    /// notice is queued on the main page, the storage is checked and the new-picture badge raised.
    /// </summary>
    public void OnAllPreIconDownLoadFinish()
    {
        int newest = _imageScrollViewLayer?.mCurUpdataImageId ?? 0;
        if (newest == 0) return;
        _allDownloadCheckID = newest;
        _imageScrollViewLayer!.CheckMemoyTip();
        ApplicationFacade.Notify(ApplicationFacade.MainPopCheckTrigger, GameMainPopIds.ImageUpdate);
        ApplicationFacade.Notify(ApplicationFacade.ImageAllpreiconFinish);
        ApplicationFacade.Notify(ApplicationFacade.ImageCheck, true);
        if (Model.IfInMainLayer) ApplicationFacade.Notify(ApplicationFacade.MainPopCheck);
    }

    /// <summary>
    /// Home pop-up 1, or a level-end screen after a win: the new-pictures notice, once the player is past the first
    /// levels and has not looked at the pictures since the download; otherwise the queue and the level end go on.
    /// </summary>
    public void TriggerDownLoadFinishTip()
    {
        var model = Model;
        bool pending = _allDownloadCheckID != -1 && model.CurLevel >= NoticeFromLevel;
        if (!model.mIfToNewTheme && pending)
        {
            // The notice releases the queue or the level-end chain itself; its button scrolls to the new picture.
            var notice = UIManager.GetInstance().ShowUIForms(GameNewImageUpdateLayer.NAME, GameDef.UILAYER_PATH_LAYER_1)?.GetComponent<GameNewImageUpdateLayer>();
            if (notice != null)
            {
                notice.ImageID = _allDownloadCheckID;
                return;
            }
        }
        if (model.IfInMainLayer) ApplicationFacade.Notify(ApplicationFacade.MainPopCheckLayerClose);
        if (pending)
        {
            _allDownloadCheckID = -1;
            model.mIfToNewTheme = false;
        }
        ApplicationFacade.Notify(ApplicationFacade.OverMissionClose);
    }
}
