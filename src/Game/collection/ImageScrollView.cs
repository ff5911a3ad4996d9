using System.Collections;
using System.Globalization;
using Pondrel.Engine;
using Pondrel.Game.Content;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;

namespace Pondrel.Game.Collection;

/// <summary>
/// The picture side of the collection tab: one record per known picture (the built-in table and every loaded
/// picture pack), sorted into four groups, with the unlock, selection, download and deletion rules. The rows of
/// three, the scrolling and the floating tips are in the layout part of this class.
/// </summary>
[TemplateComponent]
public partial class ImageScrollView : Component
{
    /// <summary>Whether a live event runs; handed in by the start-up road, as the events are beside the collection.</summary>
    public static Func<bool> EventRunning { get; set; } = () => false;

    /// <summary>An event picture's "unlock now": true when the running event took the player to it.</summary>
    public static Func<int, bool> EventUnlockClick { get; set; } = _ => false;

    public const int PanelCount = 4;
    /// <summary>The first downloaded picture; the storage tip scrolls to it.</summary>
    public const int FirstDownloadedId = 5001;
    /// <summary>The first won level unlocks these; they are no news worth scrolling to.</summary>
    private static readonly int[] FirstWinPictures = { 2, 7, 8 };

#pragma warning disable IDE1006
    public readonly Dictionary<int, ImageItemInfo> mAllImageItemDic = new();
    public List<ImageItemInfo> mAllImageItemDic_gp1 = new();
    public List<ImageItemInfo> mAllImageItemDic_gp2 = new();
    public List<ImageItemInfo> mAllImageItemDic_gp3 = new();
    public List<ImageItemInfo> mAllImageItemDic_gp4 = new();
    /// <summary>The groups in display order.</summary>
    public readonly List<List<ImageItemInfo>> mImageItemDicList = new();
    /// <summary>The newest new or newly unlocked picture (0 none); the tab scrolls to it, every scroll clears it.</summary>
    public int mCurUpdataImageId;
    /// <summary>A picture unlocked while its archive was missing; the board takes it when the download ends.</summary>
    public int mDelaySelectImageId;
    /// <summary>The video-offer analytics is armed.</summary>
    public bool CheckTGA;
    /// <summary>The collection tab has started.</summary>
    public bool mIsInitComplete;
    private Routine? mDeleteHandAct;
#pragma warning restore IDE1006

    private readonly Node?[] _panels = new Node?[PanelCount];
    private readonly Node?[] _panelBgs = new Node?[PanelCount];
    private Node? _hint;
    private bool _builtInIconsLoaded;

    private static GameGlobalDataModel Model => GameGlobalDataModel.GetInstance();
    private static ImagesUpdateTool? Updater => ImagesUpdateTool.GetInstance();
    private static string Id(int id) => id.ToString(CultureInfo.InvariantCulture);
    private static bool OnDevice(int id) => Updater?.IfLocalImage(id) ?? id < ImagesUpdateTool.PictureIdBase;

    public void SetInit(bool value) => mIsInitComplete = value;

    // ---------- building ----------

    // Built when created, so that the list is ready whether or not its side is shown while loading.
    protected override void Awake()
    {
        try { Build(); }
        // The loading screen waits for this flag: a list that failed to build must not hold the game.
        finally { Model.GameMainPageLoadSuc[4] = true; }
    }

    private void Build()
    {
        LoadBuiltInIcons();
        FindNodes();
        CheckImageConfig(Model.ImageAssetConfig, false);
        CheckCloudImageConfig();
        Sort(mAllImageItemDic_gp1, descending: false);
        Sort(mAllImageItemDic_gp2, descending: true);
        Sort(mAllImageItemDic_gp3, descending: false);
        Sort(mAllImageItemDic_gp4, descending: false);
        mImageItemDicList.Clear();
        mImageItemDicList.AddRange(new[] { mAllImageItemDic_gp1, mAllImageItemDic_gp4, mAllImageItemDic_gp2, mAllImageItemDic_gp3 });
        _panels[1]?.SetActive(mAllImageItemDic_gp2.Count > 0);
        _panels[2]?.SetActive(mAllImageItemDic_gp3.Count > 0);
        _panels[3]?.SetActive(mAllImageItemDic_gp4.Count > 0);
        SetUpList();
        RefreshScrollView();
        CheckMemoyTip();
        RefreshLauguage();
        Log.Info(string.Format(CultureInfo.InvariantCulture, "AllUnlockImageCount:{0}", Model.GetUnlockImageAsset().Count));
    }

    private void FindNodes()
    {
        for (int k = 0; k < PanelCount; k++)
        {
            _panels[k] = SceneHelper.FindTheChildNode(Node, "Package" + (k + 1));
            _panelBgs[k] = SceneHelper.FindTheChildNode(Node, $"Package{k + 1}Bg");
        }
        _hint = _panels[1] == null ? null : SceneHelper.FindTheChildNode(_panels[1]!, "Hint");
        FindLayoutNodes();
        OnClick(_panels[1] == null ? null : SceneHelper.FindTheChildNode(_panels[1]!, "DownLoad"), ClickDownLoadAllImageBt);
        OnClick(_panels[1] == null ? null : SceneHelper.FindTheChildNode(_panels[1]!, "Remove"), ClickRemoveAllImageBt);
        OnClick(mMemoyTip == null ? null : SceneHelper.FindTheChildNode(mMemoyTip, "Close"), ClickMemoyClose);
        OnClick(mMemoyTip, ClickMemoydTip);
        OnClick(mScrollToTop, ClickTop);
        OnClick(mScrollToBottom, ClickBottom);
    }

    /// <summary>The built-in pictures' icons ship in the archive "image", which nothing before the list needs.</summary>
    private void LoadBuiltInIcons()
    {
        const string archive = GameDef.UILAYER_PATH_IMAGE + "/" + GameDef.UILAYER_PATH_IMAGE + AssetManager.ArchiveSuffix;
        if (ArchiveMgr.GetInstance().Sets.Values.Any(set => set.Loaders.ContainsKey(archive)))
        {
            _builtInIconsLoaded = true;
            return;
        }
        AssetManager.GetInstance().LoadArchive(GameDef.UILAYER_PATH_IMAGE, GameDef.UILAYER_PATH_IMAGE, _ =>
        {
            _builtInIconsLoaded = true;
            if (!IsDestroyed) RefreshScrollItem();
        });
    }

    private static void Sort(List<ImageItemInfo> group, bool descending)
    {
        // Stable: records of equal order keep the order they were read in.
        var sorted = descending ? group.OrderByDescending(r => r.SortIndex).ToList() : group.OrderBy(r => r.SortIndex).ToList();
        group.Clear();
        group.AddRange(sorted);
    }

    /// <summary>Reads a picture table into the records; a pack's missing pictures are queued for download.</summary>
    public void CheckImageConfig(CSVTable? tmpConfig, bool fromPack)
    {
        if (tmpConfig == null)
        {
            // The table loader has reported the missing table already.
            Log.Warn("CheckImageConfig: tmpConfig == NULL");
            return;
        }
        var model = Model;
        var unlocked = model.GetUnlockImageAsset().ToHashSet();
        var selected = model.GetSelectImage().ToHashSet();
        var updater = Updater;
        var downloads = new List<int>();
        try
        {
            for (int i = 1; i <= tmpConfig.Count; i++)
            {
                var row = tmpConfig[Id(i)] ?? throw new FormatException($"table {tmpConfig.Name} has no row {i}");
                var r = new ImageItemInfo
                {
                    ID = CollectionRows.Int(row, "ImageID"),
                    Type = (ItemUnlockType)CollectionRows.Int(row, "Type"),
                    Target = CollectionRows.Int(row, "Target"),
                    SortIndex = CollectionRows.Int(row, "SortIndex"),
                    PackageIndex = CollectionRows.Int(row, "PackageIndex"),
                    ABIndex = CollectionRows.Int(row, "ABIndex"),
                };
                r.IfUnlock = r.Type == ItemUnlockType.Def || unlocked.Contains(Id(r.ID));
                r.IfSelect = selected.Contains(Id(r.ID));
                // A weekly update is fetched only when the player wants it: selected here, or later unlocked or previewed.
                if (fromPack && !OnDevice(r.ID) && (updater?.IfWeeklyUpdate(r.ID) != true || r.IfSelect))
                {
                    r.IfLoading = true;
                    downloads.Add(r.ID);
                }
                if (mAllImageItemDic.TryGetValue(r.ID, out var known))
                {
                    known.ReFreshInfo(r);
                    continue;
                }
                if (!AddToGroup(r)) continue;
                mAllImageItemDic[r.ID] = r;
            }
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            Log.Error("CheckImageConfig: " + e.Message);
            return;
        }
        updater?.DownLoadAllImage(downloads);
        RefreshVideoUnlockCount();
    }

    /// <summary>Files a new record by its group; false when the row is not listed at all.</summary>
    private bool AddToGroup(ImageItemInfo r)
    {
        switch (r.PackageIndex)
        {
            case 1: mAllImageItemDic_gp1.Add(r); break;
            case 2: mAllImageItemDic_gp2.Add(r); break;
            case 3: mAllImageItemDic_gp3.Add(r); break;
            case 4:
                // The subscription pack exists only for the subscription test group 2.
                if (Model.SubscribeGroupTest != 2) return false;
                mAllImageItemDic_gp3.Insert(0, r);
                break;
            case 5:
                if (!MissionDataModel.GetInstance().IsContainImageId(r.ID)) return false;
                mAllImageItemDic_gp4.Add(r);
                break;
        }
        return true;
    }

    public void CheckCloudImageConfig()
    {
        var updater = Updater;
        if (updater == null) return;
        foreach (var pack in updater.mLocalPreInfo.Values.ToList()) CheckImageConfig(pack.imageConfig, true);
    }

    /// <summary>A pack's icons and table have loaded: its pictures join the list as new.</summary>
    public void RefreshDownLoad(int id)
    {
        try
        {
            var known = mAllImageItemDic.Keys.ToHashSet();
            var updater = Updater;
            if (updater == null || !updater.mLocalPreInfo.TryGetValue(id, out var pack)) return;
            CheckImageConfig(pack.imageConfig, true);
            foreach (var (picture, r) in mAllImageItemDic)
            {
                if (known.Contains(picture)) continue;
                r.IfNew = true;
                mCurUpdataImageId = picture;
            }
            // Sorted before the layout, so the rows come out in order at once.
            Sort(mAllImageItemDic_gp2, descending: true);
            RefreshScrollView();
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or NullReferenceException)
        {
            Log.Warn($"ImageScrollView.RefreshDownLoad({id}): {e.Message}");
        }
    }

    public void RefreshCloudData()
    {
        CheckImageConfig(Model.ImageAssetConfig, false);
        CheckCloudImageConfig();
        RefreshScrollView();
    }

    // ---------- downloads ----------

    /// <summary>A picture archive has been downloaded.</summary>
    public void RefresItemLoading(int id)
    {
        if (!mAllImageItemDic.TryGetValue(id, out var r)) return;
        r.IfLoading = false;
        if (id == mDelaySelectImageId)
        {
            var board = GamePlayImageHelper.GetInstance();
            board.mCurNewUnlockImageId = id;
            board.ReSetSelectImage();
            mDelaySelectImageId = 0;
        }
        RefreshScrollItem();
    }

    public void ClickDownLoadImageBt(int id)
    {
        if (!mAllImageItemDic.TryGetValue(id, out var r) || r.IfLoading) return;
        Updater?.DownLoadSingleImage(id);
        r.IfLoading = true;
        RefreshScrollItem();
    }

    public void ClickDownLoadAllImageBt()
    {
        var form = UIManager.GetInstance().ShowUIForms("GameImageDownLoadHint", GameDef.UILAYER_PATH_LAYER_1);
        FormFields.Set(form, ("mDownLoadCallBack", (Action)ClickDownLoadAllImage));
    }

    /// <summary>Queues every picture of the new-pictures group that is not on the device.</summary>
    public void ClickDownLoadAllImage()
    {
        var list = new List<int>();
        foreach (var r in mAllImageItemDic_gp2)
        {
            if (OnDevice(r.ID)) continue;
            r.IfLoading = true;
            list.Add(r.ID);
        }
        if (list.Count == 0) return;
        Updater?.DownLoadAllImage(list);
        RefreshScrollItem();
    }

    // ---------- deletion and the storage-full tip ----------

    public void ClickRemoveAllImageBt()
    {
        CloseDeleteHand();
        var form = UIManager.GetInstance().ShowUIForms("GameConfirmDeleteLayer", GameDef.UILAYER_PATH_LAYER_1);
        FormFields.Set(form, ("mDeleteCallBack", (Action)ClickDeleteAllImageBt));
    }

    /// <summary>Deletes the downloaded pictures of the new-pictures group that the board does not use; they stay owned.</summary>
    public void ClickDeleteAllImageBt()
    {
        var list = mAllImageItemDic_gp2.Where(r => OnDevice(r.ID) && !r.IfSelect).Select(r => r.ID).ToList();
        if (list.Count == 0) return;
        Updater?.DeleteAllImage(list);
        RefreshScrollItem();
    }

    public void CheckMemoyTip()
    {
        if (mMemoyTip == null || mMemoyTip.ActiveSelf) return;
        if (!MySdkTool.IsDiskFull() || (Updater?.mLocalPreInfo.Count ?? 0) == 0) return;
        mMemoyTip.SetActive(true);
        PlaceBottomOverTip();
    }

    public void ClickMemoyClose()
    {
        if (mMemoyTip != null && mMemoyTip.ActiveSelf)
        {
            mMemoyTip.SetActive(false);
            PlaceBottomButton();
        }
        CloseDeleteHand();
    }

    public void ClickMemoydTip()
    {
        ScrollToImage(FirstDownloadedId, 0);
        ShowDeleteHand();
    }

    public void ShowDeleteHand()
    {
        if (mDeleteHandAct != null || _hint == null) return;
        _hint.SetActive(true);
        mDeleteHandAct = StartCoroutine(DeleteHandLoop(_hint.GetComponent<Image>()));
    }

    public void CloseDeleteHand()
    {
        _hint?.SetActive(false);
        StopCoroutine(mDeleteHandAct);
        mDeleteHandAct = null;
    }

    private static IEnumerator DeleteHandLoop(Image? hand)
    {
        var pressed = HandSprite("i_hand2");
        var rest = HandSprite("i_hand1");
        while (true)
        {
            yield return new WaitForSeconds(0.5f);
            if (hand != null && pressed != null) hand.Sprite = pressed;
            yield return new WaitForSeconds(0.5f);
            if (hand != null && rest != null) hand.Sprite = rest;
        }
    }

    private static Sprite? HandSprite(string name) =>
        AssetManager.GetInstance().LoadSpriteFromArchiveSpriteAtlas(GameDef.UILAYER_PATH_SPRITE, GameDef.UILAYER_PATH_SPRITE, "MainTex_3", name, true);

    // ---------- selection ----------

    /// <summary>The player switched an owned picture on or off; the last selected picture stays on.</summary>
    public void SelectImage(ImageItemInfo r, bool on, ControlSwitch? toggle)
    {
        var model = Model;
        if (on)
        {
            model.SetSelectImage(r.ID, true);
            r.IfSelect = true;
            if (!OnDevice(r.ID)) ClickDownLoadImageBt(r.ID);
        }
        else
        {
            var selected = model.GetSelectImage();
            if (selected.Contains(Id(r.ID)))
            {
                if (selected.Count == 1)
                {
                    LeastTip();
                    toggle?.SetState(true);
                }
                else
                {
                    model.SetSelectImage(r.ID, false);
                    r.IfSelect = false;
                }
            }
        }
        GamePlayImageHelper.GetInstance().ReSetSelectImage();
    }

    // ---------- unlocking ----------

    /// <summary>The unlock button of a row or of the preview: the way the picture's kind is unlocked.</summary>
    public void UnlockImageClickCallBack(int id)
    {
        if (!mAllImageItemDic.TryGetValue(id, out var r) || r.IfUnlock) return;
        var ui = UIManager.GetInstance();
        switch (r.Type)
        {
            case ItemUnlockType.Coin:
                FormFields.Set(ui.ShowUIForms("GameCoinImageLayer", GameDef.UILAYER_PATH_LAYER_1),
                    ("UnlockIndex", id), ("UnlockCoin", r.Target), ("ABIndex", r.ABIndex));
                break;
            case ItemUnlockType.Mission:
                LockTip(r.Target);
                break;
            case ItemUnlockType.Video:
                FormFields.Set(ui.ShowUIForms("GameVideoImageLayer", GameDef.UILAYER_PATH_LAYER_1),
                    ("UnlockIndex", id), ("ABIndex", r.ABIndex), ("HideObject", CoinRoot));
                break;
            case ItemUnlockType.Event:
                if (EventUnlockClick(id)) return;
                EventLockTip(id);
                break;
            case ItemUnlockType.Sub:
                FormFields.Set(ui.ShowUIForms("GameSubscribeLayer", GameDef.UILAYER_PATH_LAYER_1), ("HideObject", CoinRoot));
                break;
        }
    }

    /// <summary>The tab's coin counter, which the unlock forms hide while they are up.</summary>
    private Node? CoinRoot => Node.Parent == null ? null : SceneHelper.FindTheChildNode(Node.Parent, "CoinRoot");

    /// <summary>The picture was unlocked (by coins, video, an event, a mission, a gift, the first win): owned and selected.</summary>
    public void UnlockImage(int id)
    {
        if (!mAllImageItemDic.TryGetValue(id, out var r))
        {
            // A hosted picture can be won (an event's last piece) before the hosted list brings its row: it is the
            // player's all the same, and its row reads it as owned and selected when it comes.
            if (id < ImagesUpdateTool.PictureIdBase) return;
            Model.SetUnlockImageAsset(id);
            Model.SetSelectImage(id, true);
            Log.Info("-----ImageUnlock------" + Id(id) + " (its row is not in yet)");
            return;
        }
        bool onDevice = OnDevice(id);
        if (id >= ImagesUpdateTool.PictureIdBase && !onDevice) ClickDownLoadImageBt(id);
        r.IfUnlock = r.IfSelect = r.IfNew = true;
        if (!FirstWinPictures.Contains(id)) mCurUpdataImageId = id;
        var model = Model;
        model.SetUnlockImageAsset(id);
        model.SetSelectImage(id, true);
        if (onDevice)
        {
            var board = GamePlayImageHelper.GetInstance();
            board.mCurNewUnlockImageId = id;
            board.ReSetSelectImage();
        }
        else mDelaySelectImageId = id;
        RefreshScrollItem();
        Log.Info("-----ImageUnlock------" + Id(id));
    }

    /// <summary>The subscription began: its video and subscription pictures are the player's.</summary>
    public void SubStateChang(bool state)
    {
        if (state)
        {
            foreach (var r in mAllImageItemDic_gp2.Where(r => r.Type == ItemUnlockType.Video && !r.IfUnlock).ToList()) UnlockImage(r.ID);
            foreach (var r in mAllImageItemDic_gp3.Where(r => r.Type == ItemUnlockType.Sub && !r.IfUnlock).ToList()) UnlockImage(r.ID);
        }
        RefreshScrollItem();
    }

    /// <summary>While subscribed, a drawn video or subscription picture becomes the player's for good.</summary>
    private static void OwnBySubscription(ImageItemInfo r)
    {
        if (r.IfUnlock || r.Type is not (ItemUnlockType.Sub or ItemUnlockType.Video) || !Model.IsSubcribe) return;
        r.IfUnlock = true;
        Model.SetUnlockImageAsset(r.ID);
    }

    public void RefreshVideoUnlockCount() =>
        Model.mIsRechUnlockImage = mAllImageItemDic.Values.Any(r => r.Type == ItemUnlockType.Video && !r.IfUnlock);

    // ---------- showing the side, badges, preview ----------

    protected override void OnEnable()
    {
        if (!mIsInitComplete) return;
        if (Model.mIsRechUnlockImage) MySdkTool.GetInstance()?.ReachPlacementRewardVideo(nameof(MySdkTool.VIDEO_INDEX.UnlockImage));
        MarkFragmentNews();
    }

    /// <summary>Pictures that gained event fragments since their last preview show "New", and the list goes to the last of them.</summary>
    private void MarkFragmentNews()
    {
        var clips = Model.GetNewUnlockThemeClipDic();
        if (clips == null || clips.Count == 0 || mCurUpdataImageId != 0) return;
        foreach (int id in clips.Keys)
            if (mAllImageItemDic.TryGetValue(id, out var r)) r.IfNew = true;
        ScrollToImage(clips.Keys.Last(), 0.5f);
        RefreshScrollItem();
    }

    /// <summary>The player leaves the tab: the "New" badges go, except on pictures still downloading.</summary>
    public void ClearImageNew()
    {
        foreach (var r in mAllImageItemDic.Values)
            if (!r.IfLoading) r.IfNew = false;
        RefreshScrollItem();
    }

    /// <summary>Opens the preview of a picture; previewing a missing picture that is not selected fetches it.</summary>
    public void ImageClickCallBack(int id, bool eventEnter, bool ifDownload)
    {
        if (!mAllImageItemDic.TryGetValue(id, out var r)) return;
        var form = UIManager.GetInstance().ShowUIForms("GameImagePreviewLayer", GameDef.UILAYER_PATH_LAYER_1);
        FormFields.Set(form, ("CurImageItemInfo", r), ("Buyfunc", eventEnter ? null : (Action<int>)UnlockImageClickCallBack), ("HideObject", CoinRoot));
        if (eventEnter && form != null)
        {
            var canvas = form.GetComponent<Canvas>();
            if (canvas != null) canvas.SortingOrder = 30;
            FormFields.Set(form, ("IfInEventSelect", true));
        }
        if (!OnDevice(id) && !ifDownload) ClickDownLoadImageBt(id);
    }

    public int GetImageIdAbIndex(int id) => mAllImageItemDic.TryGetValue(id, out var r) ? r.ABIndex : 0;

    public bool IdIfEventType(int id) => mAllImageItemDic.TryGetValue(id, out var r) && r.Type == ItemUnlockType.Event;
}
