using System.Numerics;
using Pondrel.Engine;

namespace Pondrel.Game;

/// <summary>
/// The themes-and-pictures tab of the main page: two side buttons switch between the theme and the picture list.
/// It hands the picture updater's completion hooks and the collection's notifications to the picture list.
/// </summary>
[TemplateComponent]
public sealed class GameThemeAndImageLayer : BaseUIForm
{
    private bool _showImages;
    private Node? _themeList, _imageList;

    /// <summary>The picture list; null when the template has none.</summary>
    public ImageScrollView? ImageList { get; private set; }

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
        _themeList = SceneHelper.FindTheChildNode(Node, "ThemeScrollView");
        _imageList = SceneHelper.FindTheChildNode(Node, "ImageScrollView");
        ImageList = _imageList?.GetComponent<ImageScrollView>();
        RigisterButtonObjectEvent("ThemeSideBt", _ => ShowSide(false), true, true, Vector2.Zero);
        RigisterButtonObjectEvent("ImageSideBt", _ => ShowSide(true), true, true, Vector2.Zero);
        ShowSide(false);
        GameLayerHelper.GetInstance().ThemeLayer = Node;
        InstallImageHooks();
        if (ImageList != null) ImageList.mIsInitComplete = true;
    }

    /// <summary>The picture updater reports loaded packs, finished downloads and deletions to the picture list.</summary>
    private void InstallImageHooks()
    {
        var updater = ImagesUpdateTool.GetInstance();
        var list = ImageList;
        if (updater == null || list == null) return;
        updater.OnPreIconDownloadFinish(list.RefreshDownLoad);
        updater.OnDownLoadImageFinish(list.RefresItemLoading);
        updater.OnGetImageABIndex(list.GetImageIdAbIndex);
        updater.OnDeleteImageComplete(list.DeleteCompleteTip);
        updater.OnImageIdIfEventType(list.IdIfEventType);
    }

    protected override void OnEnable()
    {
        SetLabel("CollectionTitle", "collection_title");
        SetLabel("ThemeSideStr", "collection_themes");
        SetLabel("ImageSideStr", "collection_pictures");
        SetLabel("CollectionEmptyStr", "tab_empty_collection");
    }

    private void SetLabel(string node, string key)
    {
        var label = SceneHelper.FindTheChildNode(Node, node)?.GetComponent<Text>();
        if (label != null) label.Value = GetText(key);
    }

    /// <summary>Shows the picture side (true) or the theme side.</summary>
    public void ShowSide(bool images)
    {
        bool changed = images != _showImages;
        _showImages = images;
        // The lists build when created, so the hidden side is simply switched off.
        _themeList?.SetActive(!images);
        _imageList?.SetActive(images);
        SetSideLook("ThemeSideBt", !images);
        SetSideLook("ImageSideBt", images);
        if (!images || ImageList == null) return;
        ImageVideoUnlockTGACheck();
        if (changed && ImageList.mCurUpdataImageId != 0) ImageList.ScrollToImage(ImageList.mCurUpdataImageId, 0.5f);
    }

    /// <summary>The next locked video picture in view is reported once as an offer seen.</summary>
    public void ImageVideoUnlockTGACheck()
    {
        if (ImageList == null) return;
        ImageList.CheckTGA = true;
        ImageList.RefreshScrollItem();
    }

    private void SetSideLook(string button, bool chosen)
    {
        var bt = SceneHelper.FindTheChildNode(Node, button);
        var img = bt?.GetComponent<Image>();
        if (img != null) img.Color = chosen ? Color.White : new Color(1, 1, 1, 0.55f);
        if (bt != null) bt.LocalScale = new Vector2(chosen ? 1f : 0.92f);
    }

    public bool ShowsImages => _showImages;
}
