using System.Collections;
using System.Globalization;
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Content;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;

namespace Pondrel.Game.Events;

/// <summary>
/// The base of the events' reward pop-ups. The opener hands it the event and one reward row before it starts;
/// at its start the reward is granted in one go (before anything is drawn, so a pop-up left by the back key or
/// a closed game keeps it), the prize picture's archive is loaded when the reward holds fragments, and then the
/// chest opens and one card per entry flies out. Fragments that are worth coins turn into coin cards.
/// </summary>
public abstract class EventRewardBase : BaseUIForm
{
    public const int FragmentCount = 25;
    /// <summary>A fragment the player had, or one of a complete picture, pays this instead.</summary>
    public const int FragmentCoins = 10;
    public const string CardTemplate = "ClaimRewardItem", CoinTurnTemplate = "CoinAnima";
    public const string ChestClip = "clip_gift", ChestOpenEvent = "Open";
    public const string UnlockPopKey = "KEY_LEVEL_IMAGE_UNLOCK_POP";
    private const int PictureUnlockedEvent = 5;

    /// <summary>The six card places: two rows of three, the top row first.</summary>
    public static readonly Vector2[] CardSlots =
    {
        new(-282, 143), new(0, 143), new(282, 143), new(-282, -143), new(0, -143), new(282, -143),
    };

#pragma warning disable IDE1006
    public int mEventsId;
    public int _themeIndex;
    /// <summary>Where the picture archive comes from: 0 a loader of its own, 1 or 2 the board's picture loaders.</summary>
    public int mIfHelperLoader;
    protected SingleABLoader? _singleABLoader;
    public RewardData mEventsRewardData;
    protected SkeletonAnimation? mBoxSkeleton;
    public readonly List<(RewardType Kind, int Amount)> mRewards = new();
    protected readonly Vector2[] mCardDefPos = new Vector2[6];
    protected Node? mCardRoot;
    protected Node? mClaimBt;
    /// <summary>The reward's fragments; null when it has none.</summary>
    public int[]? mThemeIndex;
    /// <summary>The picture's fragments the player owned before this grant.</summary>
    public List<int> mThemeTmp = new();
    protected Material? mBgMaterial;
    protected Vector2 mStarOffset;
    /// <summary>The fragment cards that turn into coin cards, and how many have turned.</summary>
    public readonly List<Node> mImageList = new();
    public int mAnimaCount;
#pragma warning restore IDE1006

    /// <summary>The cards made by the spread, in entry order.</summary>
    public List<Node> Cards { get; } = new();

    protected EventsDataManager Events => EventsDataManager.GetInstance();

    protected override void Awake()
    {
        CurrentUIType.UIForms_Type = UIFormType.PopUp;
        CurrentUIType.UIForms_ShowMode = UIFormShowMode.ReverseChange;
        CurrentUIType.UI_IsCanBack = true;
    }

    public virtual void SetRewardData(int eventsId, RewardData rewardData)
    {
        mEventsId = eventsId;
        mEventsRewardData = rewardData with { ThemeItems = (int[])(rewardData.ThemeItems ?? Array.Empty<int>()).Clone() };
    }

    protected override void Start()
    {
        var background = Find("GiftBg")?.GetComponent<Image>();
        if (background != null)
        {
            // A material of its own: the scrolling must not move every other picture that shares the sprite.
            mBgMaterial = new Material(background.Material ?? Material.Tiled(new Vector2(3, 5)));
            mBgMaterial.SetTextureOffset("_MainTex", Vector2.Zero);
            background.Material = mBgMaterial;
        }
        _themeIndex = Events.GetCurEventImageId(mEventsId);
        mThemeTmp = GameGlobalDataModel.GetInstance().GetCollectImageFragments(_themeIndex);
        InitRewardData();
        if (mThemeIndex is { Length: > 0 }) StartCoroutine(LoadImageAssetBundle(_themeIndex));
        else LayOut();
    }

    /// <summary>
    /// Laid out: the picture set a fragment reward waits for is in (read on a worker, so after any number of frames)
    /// and the chest or cards go on by the game's clock from here.
    /// </summary>
    internal bool LaidOut { get; private set; }

    private void LayOut()
    {
        LaidOut = true;
        InitUI();
    }

    protected override void Update()
    {
        if (mBgMaterial == null) return;
        mStarOffset += new Vector2(0.001f, 0.001f);
        mBgMaterial.SetTextureOffset("_MainTex", mStarOffset);
    }

    public virtual void InitUI() { }
    public virtual void InitRewardData() { }
    public virtual void OnClaimFunc(Node? obj) { }
    public virtual void CardMove() { }

    public virtual void RefreshLauguage() =>
        SetText("ClaimStr", EventsLanguageMgr.GetEventsText(mEventsId, "12").ToUpper(CultureInfo.CurrentCulture));

    // ---------- the reward ----------

    /// <summary>The reward's entries in display order; random fragments are drawn from those still missing.</summary>
    protected void BuildRewardList()
    {
        mRewards.Clear();
        mRewards.AddRange(Entries(mEventsId, mEventsRewardData, out var fragments));
        if (fragments != null) mThemeIndex = fragments;
        if (mRewards.Count > CardSlots.Length)
            Log.Warn($"{GetType().Name}: event {mEventsId}'s reward for level {mEventsRewardData.Level} has {mRewards.Count} entries; only {CardSlots.Length} cards have a place.");
    }

    /// <summary>A reward row's entries in display order, and its fragments (null when it has none).</summary>
    public static List<(RewardType Kind, int Amount)> Entries(int eventId, RewardData r, out int[]? fragments)
    {
        var list = new List<(RewardType, int)>();
        fragments = null;
        if (r.Coin > 0) list.Add((RewardType.Coin, r.Coin));
        if (r.Hint > 0) list.Add((RewardType.Hint, r.Hint));
        if (r.Back > 0) list.Add((RewardType.Back, r.Back));
        if (r.Shuffle > 0) list.Add((RewardType.Shuffle, r.Shuffle));
        if (r.ThemeAll > 0) list.Add((RewardType.ThemeAll, r.ThemeAll));
        var items = r.ThemeItems ?? Array.Empty<int>();
        if (items.Length > 0)
        {
            fragments = (int[])items.Clone();
            foreach (int f in fragments) list.Add((RewardType.ThemeItem, f));
        }
        else if (r.ThemeRand > 0)
        {
            var locked = GameGlobalDataModel.GetInstance().GetlockImageFragments(EventsDataManager.GetInstance().GetCurEventImageId(eventId));
            fragments = new int[r.ThemeRand];
            for (int i = 0; i < fragments.Length; i++)
            {
                int fragment;
                if (locked.Count > 0)
                {
                    int k = GameRandom.Range(0, locked.Count);
                    fragment = locked[k];
                    locked.RemoveAt(k);
                }
                else fragment = GameRandom.Range(1, FragmentCount + 1);
                fragments[i] = fragment;
                list.Add((RewardType.ThemeItem, fragment));
            }
        }
        if (r.ReservedReward1 > 0) list.Add((RewardType.ReservedReward1, r.ReservedReward1));
        if (r.ReservedReward2 > 0) list.Add((RewardType.ReservedReward2, r.ReservedReward2));
        if (r.ReservedReward3 > 0) list.Add((RewardType.ReservedReward3, r.ReservedReward3));
        return list;
    }

    /// <summary>Grants every entry: boosters at once, the fragments together, and all coins (fragment coins too) in one change.</summary>
    public virtual void SaveReward()
    {
        _themeIndex = Events.GetCurEventImageId(mEventsId);
        Grant(mEventsId, mRewards, mThemeIndex, mThemeTmp, RepeatsEarnCoins);
    }

    /// <summary>A fragment that came earlier in the same reward is shown as a coin card, and so paid as one.</summary>
    protected virtual bool RepeatsEarnCoins => false;

    /// <summary>Grants a reward row without its pop-up (the map's developer panel).</summary>
    public static void GrantAtOnce(int eventId, RewardData r)
    {
        var owned = GameGlobalDataModel.GetInstance().GetCollectImageFragments(EventsDataManager.GetInstance().GetCurEventImageId(eventId));
        Grant(eventId, Entries(eventId, r, out var fragments), fragments, owned);
    }

    /// <summary>
    /// The grant: boosters at once; the fragments together, the first that completes the picture unlocking it;
    /// then every coin in one change, 10 for each fragment already owned, outside the set, of a complete picture, or
    /// (where the screen shows it so) repeated in the reward.
    /// </summary>
    public static void Grant(int eventId, IReadOnlyList<(RewardType Kind, int Amount)> rewards, int[]? fragments, List<int> ownedBefore,
        bool repeatsEarnCoins = false)
    {
        var model = GameGlobalDataModel.GetInstance();
        int picture = EventsDataManager.GetInstance().GetCurEventImageId(eventId);
        bool unlocked = model.GetUnlockImageAsset().Contains(picture.ToString(CultureInfo.InvariantCulture));
        int sum = 0;
        foreach (var (kind, amount) in rewards)
        {
            switch (kind)
            {
                case RewardType.Coin: sum += amount; break;
                case RewardType.Hint: ApplicationFacade.Notify(ApplicationFacade.GamepropsHitChanceChange, amount); break;
                case RewardType.Back: ApplicationFacade.Notify(ApplicationFacade.GamepropsBackChanceChange, amount); break;
                case RewardType.Shuffle: ApplicationFacade.Notify(ApplicationFacade.GamepropsShuffleChanceChange, amount); break;
                case RewardType.ThemeItem:
                    if (fragments == null || unlocked) break;
                    model.SetCollectImageFragments(picture, fragments);
                    if (model.GetCollectImageFragments(picture).Count < FragmentCount) break;
                    MySdkTool.MyTGAEventTrigger(PictureUnlockedEvent, picture);
                    ApplicationFacade.Notify(ApplicationFacade.ImageUnlock, picture);
                    UserFileData.GetInstance().SetBoolForKey(UnlockPopKey + eventId.ToString(CultureInfo.InvariantCulture), true);
                    unlocked = true;
                    break;
            }
        }
        if (fragments != null)
        {
            var seen = new HashSet<int>();
            foreach (int f in fragments)
            {
                // The screen turns a repeat into a coin card where repeats earn coins: it must be paid as shown.
                bool repeat = !seen.Add(f) && repeatsEarnCoins;
                if (unlocked || repeat || ownedBefore.Contains(f) || f < 1 || f > FragmentCount) sum += FragmentCoins;
            }
        }
        ApplicationFacade.Notify(ApplicationFacade.CoinChange, sum);
        ApplicationFacade.Notify(ApplicationFacade.CoinRefresh);
    }

    // ---------- the picture archive ----------

    /// <summary>Loads the prize picture's archive (the fragment cards' pictures), then builds the interface.</summary>
    public virtual IEnumerator LoadImageAssetBundle(int imageid)
    {
        string id = imageid.ToString(CultureInfo.InvariantCulture);
        if (imageid <= GamePlayImageHelper.PackagedIdLimit)
        {
            _singleABLoader = new SingleABLoader("image/image_" + id + ".ab", LoadComplete);
            yield return _singleABLoader.LoadArchiveLocal();
            yield break;
        }
        string path = ImagesUpdateTool.GetInstance()?.GetImageABPath(imageid) ?? "";
        if (GamePlayImageHelper.HasInstance)
        {
            var helper = GamePlayImageHelper.GetInstance();
            int slot = helper.SlotOf(id);
            if (slot != 0)
            {
                mIfHelperLoader = slot;
                if (helper.SlotLoader(slot) != null) LoadComplete("");
                else helper.SetImageLoadComplete(LoadComplete);
                yield break;
            }
        }
        _singleABLoader = path.Length > 0 && File.Exists(path)
            ? new SingleABLoader("Internal/image_" + id + ".ab", path, LoadComplete)
            : new SingleABLoader("image/image_1.ab", LoadComplete);
        if (path.Length == 0 || !File.Exists(path))
            Log.Warn($"{GetType().Name}: picture {id} is not on the device; picture 1 stands in for its fragments.");
        yield return _singleABLoader.LoadArchiveLocal();
    }

    public virtual void LoadComplete(string name)
    {
        if (IsDestroyed) return;
        if (mIfHelperLoader is 1 or 2 && GamePlayImageHelper.HasInstance)
            _singleABLoader = GamePlayImageHelper.GetInstance().SlotLoader(mIfHelperLoader);
        LayOut();
    }

    /// <summary>The picture of fragment <paramref name="f"/>, from whichever loader holds the archive.</summary>
    protected Sprite? FragmentSprite(int f)
    {
        string id = _themeIndex.ToString(CultureInfo.InvariantCulture);
        string asset = _singleABLoader?.ABName == "image/image_1.ab" && _themeIndex != 1 ? "image_1" : "image_" + id;
        string prefix = asset == "image_1" ? "t1_" : "t" + id + "_";
        return _singleABLoader?.LoadResourceFromArchiveSubAsset<SpriteFrame>(asset, prefix + f.ToString(CultureInfo.InvariantCulture), true);
    }

    /// <summary>A loader of the pop-up's own gives its archive back; a borrowed one stays with the board.</summary>
    protected void ReleasePictureArchive()
    {
        if (mIfHelperLoader == 0) _singleABLoader?.DisposeALL();
        _singleABLoader = null;
    }

    // ---------- the chest ----------

    public virtual void OnSkeletonStateEvent(TrackEntry track, SkeletonEvent e)
    {
        if (e.Name != ChestOpenEvent) return;
        Find("poshui")?.SetActive(true);
        CardMove();
    }

    /// <summary>The steps both forms take first: the scale, the hidden Claim, the texts, the slots, the card root.</summary>
    protected void InitCommonUI()
    {
        var def = GameDef.GetInstance();
        if (def.IsFullScreen && Find("Root") is { } root) root.LocalScale = new Vector2(def.FullScreenScale);
        mClaimBt = Find("Claim");
        if (mClaimBt != null)
        {
            mClaimBt.LocalScale = Vector2.Zero;
            RigisterButtonObjectEvent(mClaimBt, OnClaimFunc, false, true, Vector2.One);
        }
        RefreshLauguage();
    }

    protected void PlaceSlotsAndCardRoot()
    {
        Array.Copy(CardSlots, mCardDefPos, CardSlots.Length);
        mCardRoot = Find("CardRoot");
    }

    protected void OpenChestSound()
    {
        AudioHelper.GetInstance().PlayEffectFromArchive(AudioHelper.AudioFile, AudioHelper.ClipArchive, ChestClip, true, false);
        AudioHelper.GetInstance().SetBgmVolumeByTime(0, 1);
    }

    // ---------- the cards ----------

    /// <summary>
    /// One card per entry flies from below the chest to its slot; <paramref name="repeatsEarnCoins"/> marks a
    /// fragment that came earlier in this reward for coins too. Then the Claim button comes up after
    /// <paramref name="claimWait"/> (given whether any card turns) and the coin cards turn.
    /// </summary>
    protected void SpreadCards(bool repeatsEarnCoins, Func<int, bool, float> claimWait, Action<Sequence>? afterClaim, float emptyConversionDelay)
    {
        var template = Events.GetEventIdToAbName(mEventsId) is { Length: > 0 } ab
            ? AssetManager.GetInstance().LoadResourceFromSubAsset<Node>(ab, CardTemplate, CardTemplate, true)
            : null;
        if (template == null || mCardRoot == null)
        {
            Log.Error($"{GetType().Name}: event {mEventsId} has no card template '{CardTemplate}' or card root; the reward shows no cards.");
            ShowClaim(0, null);
            return;
        }
        int n = mRewards.Count;
        var seen = new List<int>();
        for (int i = 0; i < n; i++)
        {
            var (kind, amount) = mRewards[i];
            var card = template.Instantiate(mCardRoot);
            card.LocalScale = Vector2.Zero;
            card.LocalPosition = new Vector2(0, -550);
            Cards.Add(card);
            FillCard(card, kind, amount, repeatsEarnCoins, seen);
            if (i < mCardDefPos.Length)
            {
                Tween.Sequence().SetTarget(card).AppendInterval(i * 0.1f)
                    .Append(Tween.Scale(card, 1.1f, 0.2f))
                    .Join(Tween.MoveLocal(card, mCardDefPos[i], 0.35f).SetEase(Ease.OutQuad))
                    .Append(Tween.Scale(card, 1f, 0.15f));
            }
            if (i == n - 1) ShowClaim(claimWait(i, mImageList.Count > 0), afterClaim);
        }
        if (n == 0) ShowClaim(0, afterClaim);
        float conversion = n == 0 ? emptyConversionDelay : (n - 1) * 0.2f + 0.5f;
        Tween.DelayedCall(conversion, TurnCoinCards).SetTarget(this);
    }

    private void ShowClaim(float wait, Action<Sequence>? after)
    {
        if (mClaimBt == null) return;
        var claim = mClaimBt;
        var sequence = Tween.Sequence().SetTarget(claim).AppendInterval(wait + 0.5f)
            .Append(Tween.Scale(claim, 1f, 0.45f).SetEase(Ease.OutBack));
        after?.Invoke(sequence);
    }

    private void FillCard(Node card, RewardType kind, int amount, bool repeatsEarnCoins, List<int> seen)
    {
        var icon = SceneHelper.FindTheChildNode(card, "Icon");
        var image = icon?.GetComponent<Image>();
        var num = SceneHelper.FindTheChildNode(card, "Num");
        var iconBg = SceneHelper.FindTheChildNode(card, "Iconbg");
        string? atlas = null, sprite = null;
        switch (kind)
        {
            case RewardType.Coin:
                if (icon != null) icon.LocalScale = new Vector2(0.8f);
                iconBg?.SetActive(false);
                (atlas, sprite) = ("MainTex_1", "mall_gold_3");
                break;
            case RewardType.Hint: (atlas, sprite) = ("MainTex_2", "GamePlay_button_prompt"); break;
            case RewardType.Back: (atlas, sprite) = ("MainTex_2", "GamePlay_button_withdraw"); break;
            case RewardType.Shuffle: (atlas, sprite) = ("MainTex_2", "GamePlay_button_shuffle"); break;
            case RewardType.ThemeItem:
                iconBg?.SetActive(false);
                SceneHelper.FindTheChildNode(card, "Theme")?.SetActive(true);
                num?.SetActive(false);
                if (icon != null)
                {
                    icon.LocalScale = new Vector2(1.5f);
                    icon.LocalPosition = new Vector2(15, 0);
                }
                if (image != null && FragmentSprite(amount) is { } piece)
                {
                    image.Sprite = piece;
                    image.SetNativeSize();
                }
                if (mThemeTmp.Contains(amount) || (repeatsEarnCoins && seen.Contains(amount))) mImageList.Add(card);
                else
                {
                    var tip = SceneHelper.FindTheChildNode(card, "NewTip");
                    tip?.SetActive(true);
                    if (SceneHelper.FindTheChildNode(card, "newstr")?.GetComponent<Text>() is { } label)
                        label.Value = LauguageMgr.GetInstance().ShowText("main_New") ?? "";
                }
                seen.Add(amount);
                return;
            default:
                return;
        }
        if (num != null)
        {
            num.SetActive(true);
            if (num.GetComponent<Text>() is { } text) text.Value = "X" + amount.ToString(CultureInfo.InvariantCulture);
        }
        SetAtlasSprite(image, atlas, sprite);
    }

    private static void SetAtlasSprite(Image? image, string atlas, string sprite)
    {
        if (image == null) return;
        var frame = AssetManager.GetInstance().LoadSpriteFromArchiveSpriteAtlas(GameDef.UILAYER_PATH_SPRITE, GameDef.UILAYER_PATH_SPRITE, atlas, sprite, true);
        if (frame == null) return;
        image.Sprite = frame;
        image.SetNativeSize();
    }

    /// <summary>Each marked fragment card gets the coin burst and, 0.3 s later, becomes a card of 10 coins (paid at the start).</summary>
    private void TurnCoinCards()
    {
        if (IsDestroyed) return;
        var burst = mImageList.Count == 0 ? null
            : AssetManager.GetInstance().LoadObjectFromArchive<Node>(GameDef.UILAYER_PATH_LAYER_1, GameDef.UILAYER_PATH_LAYER_1, CoinTurnTemplate, true);
        foreach (var card in mImageList.ToArray())
        {
            if (card.IsDestroyed) continue;
            if (burst?.Instantiate(card) is { } glint) EventPopUpArt.CoinBurstOn(glint).SetAnimation(0, EventPopUpArt.Burst, false);
            Tween.DelayedCall(0.3f, TurnNextCard).SetTarget(this);
        }
    }

    private void TurnNextCard()
    {
        if (IsDestroyed || mAnimaCount >= mImageList.Count) return;
        var card = mImageList[mAnimaCount++];
        if (card.IsDestroyed) return;
        SceneHelper.FindTheChildNode(card, "Theme")?.SetActive(false);
        SceneHelper.FindTheChildNode(card, "Iconbg")?.SetActive(false);
        var icon = SceneHelper.FindTheChildNode(card, "Icon");
        if (icon != null)
        {
            icon.LocalScale = new Vector2(0.8f);
            icon.LocalPosition = icon.LocalPosition with { Y = 34.5f };
            SetAtlasSprite(icon.GetComponent<Image>(), "MainTex_1", "mall_gold_3");
        }
        var num = SceneHelper.FindTheChildNode(card, "Num");
        if (num == null) return;
        num.SetActive(true);
        if (num.GetComponent<Text>() is { } text) text.Value = "X" + FragmentCoins.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Back to the music, the archive given back, the lists emptied and the form gone from the cache.</summary>
    protected void CloseCommon()
    {
        AudioHelper.GetInstance().SetBgmVolumeByTime(1, 2);
        ReleasePictureArchive();
        mRewards.Clear();
    }

    protected override void OnDestroy()
    {
        Tween.Kill(this);
        foreach (var card in Cards) Tween.Kill(card);
        if (mClaimBt != null) Tween.Kill(mClaimBt);
    }

    // ---------- helpers ----------

    protected Node? Find(string name) => SceneHelper.FindTheChildNode(Node, name);

    protected Text? SetText(string name, string value)
    {
        var text = Find(name)?.GetComponent<Text>();
        if (text != null) text.Value = value;
        return text;
    }
}
