using System.Collections;
using System.Globalization;
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Content;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.Collection;

/// <summary>
/// The preview of one picture set: its name, its 25 tile faces with a mask over each one the player does not own
/// yet, an event picture's fragment count, and one button whose label says how the picture unlocks. The faces come
/// from the set's own archive, or from the board's loader when the board holds the set already; a borrowed archive
/// is never unloaded.
/// </summary>
[TemplateComponent]
public sealed class GameImagePreviewLayer : BaseUIForm
{
    public const string NAME = "GameImagePreviewLayer";
    public const string ItemTemplate = "ImagePreViewItem";
    public const int FaceCount = 25;

#pragma warning disable IDE1006
    /// <summary>The picture shown: the list's own record, so that the list's unlocks are seen here at once.</summary>
    [TemplateIgnore] public ImageScrollView.ImageItemInfo? CurImageItemInfo;
    /// <summary>The unlock action (the list's unlock button); none in event mode.</summary>
    [TemplateIgnore] public Action<int>? Buyfunc;
    /// <summary>Opened for the prize picture of a live event.</summary>
    [TemplateIgnore] public bool IfInEventSelect;
    /// <summary>The tab's coin counter, handed on to the subscription offer.</summary>
    [TemplateIgnore] public Node? HideObject;
    /// <summary>Where the faces come from: 0 the preview's own loader, 1 or 2 the board's slot of that number.</summary>
    [TemplateIgnore] public int mIfHelperLoader;
#pragma warning restore IDE1006

    private SingleABLoader? _singleABLoader;
    private Node? _content, _loading;
    private Node? _imageItemObj;
    private Vector2 _rootSc = Vector2.One;
    private bool _canClick = true;
    private bool _facesShown;

    private static GameGlobalDataModel Model => GameGlobalDataModel.GetInstance();
    private static string Id(int id) => id.ToString(CultureInfo.InvariantCulture);

    protected override void Awake()
    {
        CurrentUIType = UIType.PopUp(UIFormShowMode.Normal);
        var facade = ApplicationFacade.Current;
        facade.RemoveMediator(GameImagePreviewLayerMediator.NAME);
        facade.RegisterMediator(new GameImagePreviewLayerMediator(this));
    }

    protected override void Start()
    {
        RigisterButtonObjectEvent(SceneHelper.FindTheChildNode(Node, "CloseBt"), _ => CloseFunc(), true, true, Vector2.Zero);
        RigisterButtonObjectEvent(SceneHelper.FindTheChildNode(Node, "OKBt"), _ => OKFunc(), true, true, Vector2.Zero);
        _rootSc = DialogPopUp.PreparePanel(Node);
        _content = SceneHelper.FindTheChildNode(Node, "Content");
        _loading = SceneHelper.FindTheChildNode(Node, "Loading");
        _imageItemObj = AssetManager.GetInstance().LoadObjectFromArchive<Node>(GameDef.UILAYER_PATH_LAYER_1, GameDef.UILAYER_PATH_LAYER_1, ItemTemplate, false);
        if (_imageItemObj == null) Log.Error($"{NAME}: the template '{ItemTemplate}' is missing from {GameDef.UILAYER_PATH_LAYER_1}; no faces can show.");
        var info = CurImageItemInfo;
        if (info == null)
        {
            // Opened without a picture: there is nothing to show or unlock.
            Log.Warn($"{NAME}: opened without a picture; it only closes.");
            EnterAction();
            return;
        }
        if (ImagesUpdateTool.GetInstance()?.IfLocalImage(info.ID) ?? info.ID < ImagesUpdateTool.PictureIdBase)
        {
            if (!BorrowBoardArchive(info.ID)) StartLoadImageAsset();
        }
        PicturePopUps.SetTitle(Node, info.ID, info.ABIndex);
        SetActionLabel(info);
        EnterAction();
        SetFragmentProgress(info);
        if (info.Type == ImageScrollView.ItemUnlockType.Event) SceneHelper.FindTheChildNode(Node, PicturePopUps.SubscribePanelName)?.SetActive(false);
        else SetSubscribePanel(info);
    }

    // ---------- the label and the counts ----------

    private static readonly string[] LockLabels = { "LockType0", "LockType1", "LockType2", "LockType3", "LockType4", "LockType5" };

    private void SetActionLabel(ImageScrollView.ImageItemInfo info)
    {
        foreach (var name in LockLabels.Append("Target")) SceneHelper.FindTheChildNode(Node, name)?.SetActive(false);
        var lang = LauguageMgr.GetInstance();
        var model = Model;
        if (IfInEventSelect || info.IfUnlock)
        {
            Label("LockType0", lang.GetUpperText("bt_ok"));
            return;
        }
        switch (info.Type)
        {
            case ImageScrollView.ItemUnlockType.Coin:
                bool discount = model.IsSubcribe && model.SubscribeGroupTest == 2;
                var target = Label("Target", Id(discount ? (int)(info.Target * 0.8) : info.Target));
                if (target != null) SceneHelper.FindTheChildNode(target.Node, "Image")?.SetActive(discount);
                Show("LockType1");
                break;
            case ImageScrollView.ItemUnlockType.Mission:
                Label("Target", Id(info.Target));
                Show("LockType2");
                break;
            case ImageScrollView.ItemUnlockType.Video:
                IconBeside(Label("LockType3", lang.ShowText("video_free")));
                break;
            case ImageScrollView.ItemUnlockType.Event:
            case ImageScrollView.ItemUnlockType.Sub:
                var now = Label(info.Type == ImageScrollView.ItemUnlockType.Event ? "LockType4" : "LockType5", lang.ShowText("image_unlock_now"));
                if (now != null) PicturePopUps.SetFontSize(now, model.CurLanguage is GameLauguage.DE or GameLauguage.ES or GameLauguage.PT ? 60 : 72);
                if (info.Type == ImageScrollView.ItemUnlockType.Sub) IconBeside(now);
                break;
        }
    }

    /// <summary>A label's "Icon" sits just left of its words, and the two together are centred on the button.</summary>
    private static void IconBeside(Text? label)
    {
        if (label == null || SceneHelper.FindTheChildNode(label.Node, "Icon") is not { } icon) return;
        const float gap = 14;
        var rt = RectTransform.Of(label.Node);
        float words = Math.Min(label.PreferredSize.X, rt.SizeDelta.X);
        float iconWidth = RectTransform.Of(icon).SizeDelta.X;
        rt.AnchoredPosition = new Vector2((iconWidth + gap) / 2, rt.AnchoredPosition.Y);
        icon.LocalPosition = new Vector2(-words / 2 - gap - iconWidth / 2, icon.LocalPosition.Y);
    }

    /// <summary>Shows a child and sets its text (its own, or its child "Text"); null when the template lacks it.</summary>
    private Text? Label(string name, string? text)
    {
        var node = Show(name);
        if (node == null) return null;
        var label = node.GetComponent<Text>() ?? SceneHelper.FindTheChildNode(node, "Text")?.GetComponent<Text>();
        if (label != null && text != null) label.Value = text;
        return label;
    }

    private Node? Show(string name)
    {
        var node = SceneHelper.FindTheChildNode(Node, name);
        node?.SetActive(true);
        return node;
    }

    private void SetFragmentProgress(ImageScrollView.ImageItemInfo info)
    {
        var tip = SceneHelper.FindTheChildNode(Node, "Tip");
        if (tip == null) return;
        bool shown = IfInEventSelect || info.Type == ImageScrollView.ItemUnlockType.Event;
        tip.SetActive(shown);
        if (!shown) return;
        var model = Model;
        int count = model.GetUnlockImageAsset().Contains(Id(info.ID)) ? FaceCount : model.GetCollectImageFragments(info.ID).Count;
        var label = tip.GetComponent<Text>() ?? SceneHelper.FindTheChildNode(tip, "Text")?.GetComponent<Text>();
        if (label != null) label.Value = Id(count) + "/" + Id(FaceCount);
    }

    private void SetSubscribePanel(ImageScrollView.ImageItemInfo info)
    {
        PicturePopUps.WireSubscribeButton(this, () => HideObject);
        bool show = PicturePopUps.OffersSubscription && !info.IfUnlock;
        var lang = LauguageMgr.GetInstance();
        string tip2 = info.Type == ImageScrollView.ItemUnlockType.Coin ? lang.ShowText("sub_onsale") ?? "" : lang.ShowText("sub_unlockad") ?? "";
        if (info.Type != ImageScrollView.ItemUnlockType.Coin && Model.CurLanguage == GameLauguage.JP && tip2.Length > 17) tip2 = tip2.Insert(17, "\n");
        PicturePopUps.SetSubscribePanel(Node, show, tip2);
    }

    public void EnterAction()
    {
        DialogPopUp.EnterButton(Node, "OKBt", 0.15f, 0.2f, 0.18f, 0.18f, 0.1f);
        DialogPopUp.EnterPanel(Node, _rootSc);
    }

    // ---------- the archive ----------

    /// <summary>Loads the set's faces, unless a load has begun or the board's archive is borrowed.</summary>
    public void StartLoadImageAsset()
    {
        if (_singleABLoader != null || mIfHelperLoader != 0 || CurImageItemInfo == null || IsDestroyed) return;
        StartCoroutine(LoadImageAssetBundle(CurImageItemInfo.ID));
    }

    public IEnumerator LoadImageAssetBundle(int id)
    {
        SingleABLoader loader;
        if (id <= GamePlayImageHelper.PackagedIdLimit) loader = new SingleABLoader(PackagedArchive(id), LoadComplete);
        else
        {
            if (BorrowBoardArchive(id)) yield break;
            string path = ImagesUpdateTool.GetInstance()?.GetImageABPath(id) ?? "";
            if (path.Length == 0 || !File.Exists(path))
            {
                // No other set holds this one's faces: they stay empty, and no archive is opened that the board may want.
                Log.Warn($"{NAME}: the archive of picture set {id} is not on the device; its faces stay empty.");
                ShowFaces(null);
                yield break;
            }
            loader = new SingleABLoader("Internal/image_" + Id(id) + AssetManager.ArchiveSuffix, path, LoadComplete);
        }
        _singleABLoader = loader;
        yield return loader.LoadArchiveLocal();
    }

    private static string PackagedArchive(int id) => "image/image_" + Id(id) + AssetManager.ArchiveSuffix;

    /// <summary>True when the board's loader holds the set: its faces show now, or when the board's load ends.</summary>
    private bool BorrowBoardArchive(int id)
    {
        if (!GamePlayImageHelper.HasInstance) return false;
        var board = GamePlayImageHelper.GetInstance();
        int slot = board.SlotOf(Id(id));
        if (slot == 0) return false;
        mIfHelperLoader = slot;
        if (board.ReadyLoaderOf(slot) != null) LoadComplete("");
        else board.mImageLoadComplete = LoadComplete;
        return true;
    }

    /// <summary>The archive is there (the board's, when borrowed, is taken again now).</summary>
    public void LoadComplete(string _)
    {
        if (IsDestroyed || CurImageItemInfo == null) return;
        if (mIfHelperLoader != 0)
        {
            // Taken again: the board may have replaced its loader since.
            var board = GamePlayImageHelper.GetInstance();
            _singleABLoader = board.ReadyLoaderOf(mIfHelperLoader);
            if (_singleABLoader == null)
            {
                // The board's other slot finished first; this one is still on its way.
                board.mImageLoadComplete = LoadComplete;
                return;
            }
        }
        if (_singleABLoader != null) ShowFaces(_singleABLoader);
    }

    /// <summary>The 25 faces, each masked unless owned, and "New" on the pieces won since the last look; without an archive they stay empty.</summary>
    private void ShowFaces(SingleABLoader? loader)
    {
        if (_facesShown || CurImageItemInfo is not { } info) return;
        _facesShown = true;
        var model = Model;
        var collected = model.GetCollectImageFragments(info.ID).ToHashSet();
        _loading?.SetActive(false);
        var fresh = model.GetNewUnlockThemeIndex(info.ID)?.ToHashSet() ?? new HashSet<int>();
        bool byFragments = info.Type is ImageScrollView.ItemUnlockType.Event or ImageScrollView.ItemUnlockType.Sub;
        string asset = "image_" + Id(info.ID);
        bool hasFaces = loader != null && loader.RetrivalAllAssetName().Contains(asset);
        if (loader != null && !hasFaces) Log.Warn($"{NAME}: {loader.ABName} has no faces of picture set {info.ID}; they stay empty.");
        string newText = LauguageMgr.GetInstance().ShowText("main_New") ?? "";
        for (int i = 1; i <= FaceCount; i++)
        {
            if (_imageItemObj == null || _content == null) break;
            var item = _imageItemObj.Instantiate(_content);
            item.Name = ItemTemplate + i;
            item.LocalScale = Vector2.One;
            if (hasFaces && SceneHelper.FindTheChildNode(item, "Icon")?.GetComponent<Image>() is { } icon)
            {
                var frame = loader!.LoadResourceFromArchiveSubAsset<SpriteFrame>(asset, "t" + Id(info.ID) + "_" + Id(i), false);
                if (frame != null)
                {
                    icon.Sprite = Sprite.From(frame);
                    icon.SetNativeSize();
                }
            }
            if (info.IfUnlock || (byFragments && collected.Contains(i))) SceneHelper.FindTheChildNode(item, "Mask")?.SetActive(false);
            var mark = SceneHelper.FindTheChildNode(item, "New");
            mark?.SetActive(fresh.Contains(i));
            if (mark != null && fresh.Contains(i)) DialogPopUp.SetText(mark, "NewStr", newText);
        }
        model.ClearNewUnlockThemeIndex(info.ID);
    }

    // ---------- closing ----------

    public void CloseFunc() => CloseAction();

    /// <summary>Closes; then a picture still locked gets its unlock action. A second tap does nothing.</summary>
    public void OKFunc()
    {
        if (!CloseAction()) return;
        if (CurImageItemInfo is { IfUnlock: false } info && Buyfunc != null) Buyfunc(info.ID);
    }

    public override void BackMsg() => CloseAction();

    /// <summary>The one way the preview closes; false when it is closing already.</summary>
    public bool CloseAction()
    {
        if (!_canClick) return false;
        _canClick = false;
        FormMediators.RemoveMediatorOf(this, GameImagePreviewLayerMediator.NAME);
        if (mIfHelperLoader != 0)
        {
            // A closed preview must not hear the board's load any more.
            if (GamePlayImageHelper.HasInstance && GamePlayImageHelper.GetInstance() is { } board && board.mImageLoadComplete is { } pending
                && ReferenceEquals(pending.Target, this))
                board.mImageLoadComplete = null;
            var group = DialogPopUp.Group(Node);
            Tween.Kill(group);
            Tween.Fade(group, 0, 0.15f).OnComplete(() => { if (!IsDestroyed) RemoveUIForm(); });
            return true;
        }
        ReleaseOwnArchive();
        RemoveUIForm();
        return true;
    }

    /// <summary>Unloads the preview's own archive with everything taken from it; a borrowed one stays for the board.</summary>
    private void ReleaseOwnArchive()
    {
        if (mIfHelperLoader == 0 && _singleABLoader is { } own && own.IfAssetLoadComlete()) own.DisposeALL();
        _singleABLoader = null;
    }

    // A preview removed some other way must not keep its archive open: the next opening of the set would be refused.
    protected override void OnDestroy() => ReleaseOwnArchive();
}
