using System.Collections;
using System.Globalization;
using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Content;

/// <summary>
/// The tile picture sets: two archive slots, the set on the board and the next one, so a new board never waits
/// for a load; the rotation through the player's selected sets, one set per board; and the sprites of a kind.
/// </summary>
public sealed class GamePlayImageHelper : Component
{
    public const string NodeName = "_GamePlayImageHelper";
    /// <summary>Ids up to this are packaged sets; above it, downloaded ones.</summary>
    public const int PackagedIdLimit = 5000;
    /// <summary>The packaged sets a missing downloaded set is replaced with.</summary>
    public const int FallbackSetCount = 8;

    private static readonly ServiceSlot<GamePlayImageHelper> InstanceSlot = new();
    private static GamePlayImageHelper? _instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    private string _firstImageID = "", _seconedImageID = "";
    private string _firstImageAssetName = "", _seconedImageAssetName = "";
    private SingleABLoader? _firstSingleABLoader, _seconedSingleABLoader;
    private SingleABLoader? _firstSingleABLoaderTmp, _seconedSingleABLoaderTmp;
    private bool _firstLoadSuc = true, _seconedLoadSuc = true;
    // Each slot's set copied into one texture with the special tiles' sprites; released with the slot's archive.
    private RuntimeAtlas? _firstAtlas, _seconedAtlas;
    // A set that arrives while the game loads has its atlas built after loading (or when a board first asks),
    // so the main page is not held up by a texture it does not show.
    private bool _firstAtlasDue, _seconedAtlasDue;

    // A slot's load is under way (its set, or the stand-in for a set not on the device).
    private readonly bool[] _slotLoading = new bool[2];
    private bool _started;

    private int _curUseNum;
    private int _ifNextLoad;
    private List<string> _selectList = new();
    private readonly List<string> _randImage = new();

    /// <summary>A set just unlocked that the rotation shows next; 0 = none. Written by the collection screen.</summary>
    public int mCurNewUnlockImageId;
    /// <summary>Called once, with an empty text, when the next slot load completes.</summary>
    public Action<string>? mImageLoadComplete;

    /// <summary>The selected set ids; the player state's selection unless a caller (tools, previews) sets its own.</summary>
    public Func<List<string>> SelectionSource { get; set; } = () => ContentPlayer.Current().GetSelectImage();

    public static GamePlayImageHelper GetInstance()
    {
        if (_instance == null || _instance.IsDestroyed || _instance.Node.IsDestroyed || _instance.Node.Scene != Scene.Current)
        {
            var node = new Node(NodeName);
            node.SetParent(Scene.Current.PersistentRoot);
            _instance = node.AddComponent<GamePlayImageHelper>();
        }
        return _instance;
    }

    public static bool HasInstance => _instance != null && !_instance.IsDestroyed && _instance.Node.Scene == Scene.Current;

    // ---------- start-up ----------

    protected override void Start()
    {
        _started = true;
        _selectList = ReadSelection();
        RandImageAsset();
        string saved = UserFileData.GetInstance().GetStringForKey(GameDef.LAST_USE_IMAGE, "");
        if (string.IsNullOrEmpty(saved))
        {
            if (_selectList.Count > 0) LoadImageBundle(_selectList[0], 1);
            if (_selectList.Count > 1) LoadImageBundle(_selectList[1], 2);
        }
        else
        {
            LoadImageBundle(saved, 1);
            if (_randImage.Count >= 2) LoadImageBundle(GetImageIndex(_firstImageID, _seconedImageID), 2);
            else if (_randImage.Count == 1 && _randImage[0] != saved) LoadImageBundle(_randImage[0], 2);
        }
        UserFileData.GetInstance().SetStringForKey(GameDef.LAST_USE_IMAGE, _firstImageID);
    }

    private List<string> ReadSelection()
    {
        var list = SelectionSource().Where(s => s.Length > 0).ToList();
        if (list.Count == 0)
        {
            // Nothing selected should not happen (the first run stores "1"); show the first set rather than nothing.
            Log.Warn("GamePlayImageHelper: no picture set selected; using set 1");
            list.Add("1");
        }
        return list;
    }

    // ---------- loading ----------

    /// <summary>Loads a set into slot 1 or 2, unless a slot already holds it or the slot's last load is still running.</summary>
    public void LoadImageBundle(string id, int slot)
    {
        if (string.IsNullOrEmpty(id) || id == _firstImageID || id == _seconedImageID) return;
        if (slot == 1 ? !_firstLoadSuc : !_seconedLoadSuc) return;
        if (slot == 1) { _firstImageID = id; _firstLoadSuc = false; }
        else { _seconedImageID = id; _seconedLoadSuc = false; }
        _randImage.Remove(id);
        _slotLoading[slot - 1] = true;
        StartCoroutine(LoadRoutine(id, slot));
    }

    /// <summary>
    /// The set of the first board has come in, or its load has ended without it. The first board is dealt from
    /// slot 1 whether it is loaded or not, and its tiles would keep no pictures: the loading screen waits for this.
    /// </summary>
    public bool FirstBoardSetSettled => _started && !_slotLoading[0];

    private IEnumerator LoadRoutine(string id, int slot)
    {
        try
        {
            yield return LoadSlot(id, slot);
        }
        finally
        {
            _slotLoading[slot - 1] = false;
        }
    }

    private IEnumerator LoadSlot(string id, int slot)
    {
        int num = int.TryParse(id, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0;
        string abName;
        SingleABLoader loader;
        string? downloaded = num > PackagedIdLimit ? DownloadedSetPath(id) : null;
        if (num > 0 && num <= PackagedIdLimit)
        {
            abName = PackagedArchive(id);
            loader = new SingleABLoader(abName, LoadComplete);
        }
        else if (downloaded != null && File.Exists(downloaded))
        {
            abName = "Internal/image_" + id + ".ab";
            loader = new SingleABLoader(abName, downloaded, LoadComplete) { Expected = ImagesUpdateTool.GetInstance()?.ExpectationOf(num) };
        }
        else
        {
            yield return LoadStandIn(id, slot, "is not on the device");
            yield break;
        }
        if (slot == 1) { _firstImageAssetName = abName; _firstSingleABLoaderTmp = loader; }
        else { _seconedImageAssetName = abName; _seconedSingleABLoaderTmp = loader; }
        yield return loader.LoadArchiveLocal();
        if (!loader.LoadFailed || downloaded == null) yield break;
        // A damaged or swapped download: fetched again, and a packaged set stands in meanwhile.
        ImagesUpdateTool.GetInstance()?.StoredArchiveFailed(num);
        yield return LoadStandIn(id, slot, "is being fetched again");
    }

    /// <summary>A packaged set in place of <paramref name="id"/>, which is not on the device: the slot takes its id.</summary>
    private IEnumerator LoadStandIn(string id, int slot, string why)
    {
        string other = slot == 1 ? _seconedImageID : _firstImageID;
        string pick;
        do pick = GameRandom.Range(1, FallbackSetCount + 1).ToString(CultureInfo.InvariantCulture);
        while (pick == other || pick == id);
        Log.Warn($"GamePlayImageHelper: picture set {id} {why}; showing set {pick}");
        if (slot == 1) _firstImageID = pick; else _seconedImageID = pick;
        string abName = PackagedArchive(pick);
        var loader = new SingleABLoader(abName, LoadComplete);
        if (slot == 1) { _firstImageAssetName = abName; _firstSingleABLoaderTmp = loader; }
        else { _seconedImageAssetName = abName; _seconedSingleABLoaderTmp = loader; }
        yield return loader.LoadArchiveLocal();
    }

    private static string PackagedArchive(string id) => "image/image_" + id + ".ab";

    /// <summary>The archive of a downloaded set, as the picture updater has it; null when it is not on the device.</summary>
    private static string? DownloadedSetPath(string id) =>
        int.TryParse(id, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)
        && ImagesUpdateTool.GetInstance()?.GetImageABPath(n) is { Length: > 0 } path ? path : null;

    private void LoadComplete(string abName)
    {
        if (abName == _firstImageAssetName && _firstSingleABLoaderTmp != null)
        {
            DisposeSlot(1);
            _firstSingleABLoader = _firstSingleABLoaderTmp;
            _firstSingleABLoaderTmp = null;
            _firstLoadSuc = true;
            _firstAtlasDue = true;
            TileAtlas.UploadAhead(_firstImageID, _firstSingleABLoader);
        }
        else if (abName == _seconedImageAssetName && _seconedSingleABLoaderTmp != null)
        {
            DisposeSlot(2);
            _seconedSingleABLoader = _seconedSingleABLoaderTmp;
            _seconedSingleABLoaderTmp = null;
            _seconedLoadSuc = true;
            _seconedAtlasDue = true;
            TileAtlas.UploadAhead(_seconedImageID, _seconedSingleABLoader);
        }
        // The set's atlas is built now, as it arrives, rather than by the level start that first shows it.
        if (abName == _firstImageAssetName && _firstSingleABLoader != null) ArchiveAtlasOf(_firstSingleABLoader, _firstImageID);
        else if (abName == _seconedImageAssetName && _seconedSingleABLoader != null) ArchiveAtlasOf(_seconedSingleABLoader, _seconedImageID);
        var done = mImageLoadComplete;
        mImageLoadComplete = null;
        done?.Invoke("");
    }

    private void DisposeSlot(int slot)
    {
        if (slot == 1)
        {
            _firstAtlasDue = false;
            _firstAtlas?.Dispose();
            _firstAtlas = null;
            _firstSingleABLoader?.DisposeALL();
            _firstSingleABLoader = null;
        }
        else
        {
            _seconedAtlasDue = false;
            _seconedAtlas?.Dispose();
            _seconedAtlas = null;
            _seconedSingleABLoader?.DisposeALL();
            _seconedSingleABLoader = null;
        }
    }

    // ---------- boards ----------

    /// <summary>For a new board: switches to the other slot when it is ready and preloads the next set; returns the set in use.</summary>
    public string ChangeLoad()
    {
        if (_ifNextLoad == 2) { _ifNextLoad = 0; return Advance(1); }
        if (_ifNextLoad == 1) { _ifNextLoad = 0; return Advance(2); }
        if (_curUseNum == 1) return Advance(1);
        if (_curUseNum == 0) { _curUseNum = 1; return _firstImageID; }
        return Advance(2);
    }

    /// <summary>From slot <paramref name="from"/> towards the other one.</summary>
    private string Advance(int from)
    {
        int to = 3 - from;
        string fromId = SlotId(from), toId = SlotId(to);
        bool toLoaded = SlotLoader(to) != null;
        _curUseNum = from;
        if (_selectList.Count == 1)
        {
            if (fromId != _selectList[0] && toLoaded) { UseSlot(to); return toId; }
            return fromId;
        }
        if (!toLoaded) return fromId;
        UseSlot(to);
        if (_selectList.Count == 2)
        {
            if (_selectList.Contains(fromId)) return toId;
            DisposeSlot(from);
            LoadImageBundle(_selectList[0] != toId ? _selectList[0] : _selectList[1], from);
        }
        else
        {
            DisposeSlot(from);
            LoadImageBundle(GetImageIndex(_firstImageID, _seconedImageID), from);
        }
        return toId;
    }

    private void UseSlot(int slot)
    {
        _curUseNum = slot;
        UserFileData.GetInstance().SetStringForKey(GameDef.LAST_USE_IMAGE, SlotId(slot));
    }

    private string SlotId(int slot) => slot == 1 ? _firstImageID : _seconedImageID;
    /// <summary>The loader of slot 1 or 2; none while its set is not loaded.</summary>
    public SingleABLoader? SlotLoader(int slot) => slot == 1 ? _firstSingleABLoader : _seconedSingleABLoader;

    /// <summary>After the selection changed: a new rotation, whose first set is preloaded into the idle slot for the next board.</summary>
    public void ReSetSelectImage()
    {
        _selectList = ReadSelection();
        _randImage.Clear();
        RandImageAsset();
        int inUse = _curUseNum == 1 ? 1 : 2, idle = 3 - inUse;
        if (_selectList.Contains(SlotId(inUse)))
        {
            _randImage.Remove(SlotId(inUse));
            if (_randImage.Count == 0) return;
        }
        if (_randImage.Count == 0 || _randImage[0] == SlotId(idle)) return;
        DisposeSlot(idle);
        LoadImageBundle(_randImage[0], idle);
        _ifNextLoad = idle == 2 ? 2 : 1;
    }

    /// <summary>Appends the selection in a random order; a set just unlocked goes to the front.</summary>
    private void RandImageAsset()
    {
        var left = new List<string>(_selectList);
        while (left.Count > 0)
        {
            int i = GameRandom.Range(0, left.Count);
            _randImage.Add(left[i]);
            left.RemoveAt(i);
        }
        if (mCurNewUnlockImageId != 0)
        {
            string id = mCurNewUnlockImageId.ToString(CultureInfo.InvariantCulture);
            if (_randImage.Remove(id))
            {
                _randImage.Insert(0, id);
                mCurNewUnlockImageId = 0;
            }
        }
    }

    /// <summary>The next set to preload, given the two slot ids.</summary>
    private string GetImageIndex(string f, string g)
    {
        if (_selectList.Count < 3) return _selectList[0];
        if (_randImage.Count == 1 && _randImage[0] != f && _randImage[0] != g) return _randImage[0];
        if (!string.IsNullOrEmpty(f)) _randImage.Remove(f);
        if (!string.IsNullOrEmpty(g)) _randImage.Remove(g);
        if (_randImage.Count > 0) return _randImage[0];
        RandImageAsset();
        foreach (var id in new[] { f, g })
        {
            if (string.IsNullOrEmpty(id) || !_randImage.Remove(id)) continue;
            _randImage.Add(id);
        }
        return _randImage[0];
    }

    // ---------- sprites ----------

    /// <summary>The sprite of a kind ("1" to "25"; higher numbers lowered by 25) or of the tile face ("bg"), from the slot in use.</summary>
    public Sprite? GetSprite(string index)
    {
        if (index != "bg" && int.TryParse(index, NumberStyles.Integer, CultureInfo.InvariantCulture, out int kind) && kind > 25)
            index = (kind - 25).ToString(CultureInfo.InvariantCulture);
        return SpriteNamed(index);
    }

    public Sprite? GetSprite(int kind)
    {
        if (kind > 25) kind -= 25;
        return SpriteNamed(kind >= 0 && kind < KindTexts.Length ? KindTexts[kind] : kind.ToString(CultureInfo.InvariantCulture));
    }

    private static readonly string[] KindTexts = Enumerable.Range(0, 26).Select(k => k.ToString(CultureInfo.InvariantCulture)).ToArray();

    /// <summary>The sprite "t{set}_{index}" of the slot in use.</summary>
    private Sprite? SpriteNamed(string index)
    {
        int slot = ShownSlot();
        var loader = SlotLoader(slot);
        if (loader == null) return null;
        if (SlotAtlas(slot)?.Find(index) is { } copied) return copied;
        string id = SlotId(slot);
        // A board asks for every tile's picture and face: each sprite is looked up once per set, in its atlas.
        if (_spritesOf != loader || _spritesOfId != id)
        {
            _sprites.Clear();
            _spritesOf = loader;
            _spritesOfId = id;
            _spritesAtlas = ArchiveAtlasOf(loader, id);
        }
        if (_sprites.TryGetValue(index, out var known)) return known;
        string name = "t" + id + "_" + index;
        var frame = _spritesAtlas?.GetSprite(name) ?? loader.LoadResourceFromArchiveSubAsset<SpriteFrame>("image_" + id, name, true);
        if (frame == null) return null;
        var sprite = Sprite.From(frame);
        _sprites[index] = sprite;
        return sprite;
    }

    /// <summary>The slot whose set the board shows: the one in use, or before the first board the other one if only it is loaded.</summary>
    private int ShownSlot()
    {
        int slot = _curUseNum == 1 ? 1 : 2;
        // Before the first board nothing is in use yet; the other slot's set beats no picture at all.
        return SlotLoader(slot) == null && SlotLoader(3 - slot) != null ? 3 - slot : slot;
    }

    private RuntimeAtlas? SlotAtlas(int slot)
    {
        if (slot == 1 && _firstAtlasDue)
        {
            _firstAtlasDue = false;
            if (_firstSingleABLoader != null) _firstAtlas = TileAtlas.Build(_firstImageID, _firstSingleABLoader);
        }
        else if (slot == 2 && _seconedAtlasDue)
        {
            _seconedAtlasDue = false;
            if (_seconedSingleABLoader != null) _seconedAtlas = TileAtlas.Build(_seconedImageID, _seconedSingleABLoader);
        }
        return slot == 1 ? _firstAtlas : _seconedAtlas;
    }

    // One atlas a frame, once the game has loaded.
    protected override void Update()
    {
        if (!(_firstAtlasDue || _seconedAtlasDue) || !ContentPlayer.Current().StartUpLoaded) return;
        SlotAtlas(_firstAtlasDue ? 1 : 2);
    }

    /// <summary>A sprite of the board's atlas of the set shown (a special tile's look); null when it holds none of that name.</summary>
    public Sprite? BoardAtlasSprite(string name) => SlotAtlas(ShownSlot())?.Find(name);

    /// <summary>The atlas of slot 1 or 2 (for diagnostics, tests and previews), built now if due; none while the slot is empty.</summary>
    internal RuntimeAtlas? BoardAtlasOf(int slot) => SlotAtlas(slot);

    /// <summary>The atlas of slot 1 or 2 if it has been built already, without building it (tests).</summary>
    internal RuntimeAtlas? BuiltBoardAtlasOf(int slot) => slot == 1 ? _firstAtlas : _seconedAtlas;

    /// <summary>The set's atlas in its archive, built on first asking; null when the archive has none by that name.</summary>
    internal static SpriteAtlas? ArchiveAtlasOf(SingleABLoader loader, string id)
    {
        var archive = loader.Archive;
        string name = "image_" + id;
        return archive != null && !archive.IsUnloaded && archive.KindsOf(name).Contains(AssetKind.SpriteAtlas) ? archive.LoadAsset<SpriteAtlas>(name) : null;
    }

    private readonly Dictionary<string, Sprite> _sprites = new();
    private SingleABLoader? _spritesOf;
    private string _spritesOfId = "";
    private SpriteAtlas? _spritesAtlas;

    /// <summary>Dresses a tile view: its "icon" with the kind's picture, its "bg" and "mask" with the tile face, at native size.</summary>
    public void SetCellSprite(Node cellView, int kind)
    {
        SetImage(cellView.FindDirect("icon"), GetSprite(kind));
        var face = GetSprite("bg");
        SetImage(cellView.FindDirect("bg"), face);
        SetImage(cellView.FindDirect("mask"), face);
    }

    private static void SetImage(Node? node, Sprite? sprite)
    {
        var image = node?.GetComponent<Image>();
        if (image == null) return;
        image.Sprite = sprite;
        image.SetNativeSize();
    }

    // ---------- accessors ----------
    public void SetCurUse(int slot) => _curUseNum = slot;

    /// <summary>The slot (1 or 2) holding set <paramref name="id"/>, or 0 when neither does.</summary>
    public int SlotOf(string id) => id.Length == 0 ? 0 : id == _firstImageID ? 1 : id == _seconedImageID ? 2 : 0;
    public int GetCurUseAbId() => _curUseNum;
    public void SetCurNewUnlockImage(int id) => mCurNewUnlockImageId = id;
    public void SetImageLoadComplete(Action<string>? callback) => mImageLoadComplete = callback;
    public SingleABLoader? GetLoader() => _curUseNum == 1 ? _firstSingleABLoader : _seconedSingleABLoader;

    /// <summary>The ids in the two slots (for the level file and diagnostics).</summary>
    public (string First, string Second) SlotIds => (_firstImageID, _seconedImageID);
    public bool IsSlotLoaded(int slot) => SlotLoader(slot) != null;

    /// <summary>The archive slot 1 or 2 holds; none while the slot is empty or still loading its set.</summary>
    public SingleABLoader? ReadyLoaderOf(int slot) => (slot == 1 ? _firstLoadSuc : _seconedLoadSuc) ? SlotLoader(slot) : null;
}
