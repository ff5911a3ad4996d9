using System.Globalization;
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.Popups;

/// <summary>
/// The gift box: its boosters and coins are granted the moment it starts (so quitting during the show keeps
/// them); then the box drops in and opens, up to six cards fly out of it into a grid, and the claim button
/// closes it. The back key does nothing while it is up.
/// </summary>
[TemplateComponent]
public class GameGiftLayer : BaseUIForm
{
    public const string NAME = "GameGiftLayer";
    public const string CardTemplate = "Gift_Card";
    public const string Clip = "clip_gift";
    /// <summary>Reward keys: the box numbers its boosters the other way round from the booster reward pop-up.</summary>
    public const int UndoKey = 1, ShuffleKey = 2, HintKey = 3, CoinKey = 100;
    public const int RandomBoosters = 6;
    /// <summary>The skin of the tracking-consent gift.</summary>
    public const string AttSkin = GiftBoxArt.AttSkin;
    public const int MinRandomCoins = 100, MaxRandomCoins = 300;
    /// <summary>Where a card starts, in the card root: inside the box.</summary>
    public static readonly Vector2 CardStart = new(0, -700);

    /// <summary>The cards' places in the card root, in the order of the reward set.</summary>
    public static readonly Vector2[] CardSlots =
    {
        new(-282, 143), new(0, 143), new(282, 143),
        new(-282, -143), new(0, -143), new(282, -143),
    };

    /// <summary>The opener's reward set, by key in the order the keys were added; empty: the box draws its own.</summary>
    public Func<OrderedDictionary<int, int>>? RandomAlgorithm;
    /// <summary>The box's skin: "1" to "4".</summary>
    public string skinId = "1";

    private OrderedDictionary<int, int> _giftDic = new();
    private Node? _cardRoot, _claim, _burst;
    private DriftingPattern? _pattern;
    private bool _cardsOut;

    public IReadOnlyDictionary<int, int> Rewards => _giftDic;

    /// <summary>The box's drop-in animation.</summary>
    protected virtual string EnterAnimation => GiftBoxArt.EnterAnimation;
    /// <summary>The cards come out at the open animation's event; otherwise when it has finished.</summary>
    protected virtual bool CardsOnOpenEvent => true;
    public Vector2 BackgroundOffset => _pattern?.Offset ?? Vector2.Zero;

    protected override void Awake()
    {
        CurrentUIType.UIForms_Type = UIFormType.PopUp;
        CurrentUIType.UIForms_ShowMode = UIFormShowMode.Normal;
        // It takes the back key so that nothing under it answers, and ignores it.
        CurrentUIType.UI_IsCanBack = true;
    }

    /// <summary>Six boosters drawn one by one among the three kinds, then 100 to 300 coins.</summary>
    public static OrderedDictionary<int, int> RandomDraw()
    {
        var set = new OrderedDictionary<int, int>();
        for (int i = 0; i < RandomBoosters; i++)
        {
            int key = GameRandom.Range(UndoKey, HintKey + 1);
            set[key] = set.TryGetValue(key, out var n) ? n + 1 : 1;
        }
        set[CoinKey] = GameRandom.Range(MinRandomCoins, MaxRandomCoins + 1);
        return set;
    }

    /// <summary>The notification that grants a key's reward; none for a key the box does not know.</summary>
    public static Notice<int>? GrantOf(int key) => key switch
    {
        UndoKey => ApplicationFacade.GamepropsBackChanceChange,
        ShuffleKey => ApplicationFacade.GamepropsShuffleChanceChange,
        HintKey => ApplicationFacade.GamepropsHitChanceChange,
        CoinKey => ApplicationFacade.CoinChange,
        _ => null,
    };

    /// <summary>A key's card picture: its atlas and sprite; none for a key the box does not know.</summary>
    public static (string Atlas, string Sprite)? IconOf(int key) => key switch
    {
        UndoKey => ("MainTex_2", "GamePlay_button_withdraw"),
        ShuffleKey => ("MainTex_2", "GamePlay_button_shuffle"),
        HintKey => ("MainTex_2", "GamePlay_button_prompt"),
        CoinKey => ("MainTex_1", "mall_gold_3"),
        _ => null,
    };

    protected override void Start()
    {
        DialogPopUp.PreparePanel(Node);
        _cardRoot = SceneHelper.FindTheChildNode(Node, "CardRoot");
        _burst = SceneHelper.FindTheChildNode(Node, "poshui");
        _claim = SceneHelper.FindTheChildNode(Node, "Claim");
        RigisterButtonObjectEvent(_claim, _ => ClaimFunc(), true, true, Vector2.Zero);
        if (_claim != null) _claim.LocalScale = Vector2.Zero;
        DialogPopUp.SetText(Node, "ClaimStr", LauguageMgr.GetInstance().GetUpperText("mission_claim"));

        _giftDic = TakeRewards();
        Grant();
        OpenBox();
        _pattern = DriftingPattern.On(Node, "GiftBg");
        AudioHelper.GetInstance().PlayEffectFromArchive(AudioHelper.AudioFile, AudioHelper.ClipArchive, Clip, false, false);
        AudioHelper.GetInstance().SetBgmVolumeByTime(0, 1);
    }

    /// <summary>The rewards the box shows: the opener's set, else its own draw.</summary>
    protected virtual OrderedDictionary<int, int> TakeRewards()
    {
        if (RandomAlgorithm == null) return RandomDraw();
        try { return RandomAlgorithm() ?? new OrderedDictionary<int, int>(); }
        catch (Exception e)
        {
            Log.Exception(e, $"{NAME}: the opener's reward set");
            return new OrderedDictionary<int, int>();
        }
    }

    /// <summary>Grants what the box shows, as it opens.</summary>
    protected virtual void Grant() => GrantAtOnce(_giftDic);

    /// <summary>Grants a set of rewards by key, as the box does; also where no box can show them.</summary>
    public static void GrantAtOnce(IEnumerable<KeyValuePair<int, int>> rewards)
    {
        foreach (var (key, count) in rewards)
        {
            if (GrantOf(key) is not { } grant)
            {
                Log.Warn($"{NAME}: reward key {key} is not one the box grants; left out.");
                continue;
            }
            ApplicationFacade.Notify(grant, count);
            if (key == CoinKey) ApplicationFacade.Notify(ApplicationFacade.CoinRefresh);
        }
    }

    private void OpenBox()
    {
        var box = SceneHelper.FindTheChildNode(Node, "BoxSkeleton");
        if (box == null)
        {
            // Without the box the cards come out at once, so the claim button still appears.
            Log.Error($"{NAME}: the template has no 'BoxSkeleton'; the cards come out without it.");
            CardsOut();
            return;
        }
        var skeleton = GiftBoxArt.Attach(box);
        skeleton.SetToSetupPose();
        skeleton.SetSkin(skinId);
        skeleton.AnimationCompleted += entry =>
        {
            if (entry.AnimationName == EnterAnimation) skeleton.SetAnimation(0, GiftBoxArt.OpenAnimation, false);
            else if (entry.AnimationName == GiftBoxArt.OpenAnimation && !CardsOnOpenEvent) CardsOut();
        };
        if (CardsOnOpenEvent) skeleton.EventFired += (_, ev) => { if (ev.Name == GiftBoxArt.OpenEvent) CardsOut(); };
        if (skeleton.SetAnimation(0, EnterAnimation, false) == null) CardsOut();
    }

    /// <summary>The cards fly out of the box into their places one after another; then the claim button grows in.</summary>
    private void CardsOut()
    {
        if (_cardsOut) return;
        _cardsOut = true;
        ShowBurst();
        var template = AssetManager.GetInstance().LoadObjectFromArchive<Node>(GameDef.UILAYER_PATH_LAYER_1, GameDef.UILAYER_PATH_LAYER_1, CardTemplate, true);
        if (template == null) Log.Error($"{NAME}: the card template '{CardTemplate}' is missing; the rewards show no cards.");
        int n = Math.Min(_giftDic.Count, CardSlots.Length);
        if (_giftDic.Count > CardSlots.Length) Log.Warn($"{NAME}: {_giftDic.Count} rewards for {CardSlots.Length} places; the rest are granted unseen.");
        for (int i = 0; i < n && template != null && _cardRoot != null; i++)
        {
            var (key, count) = _giftDic.GetAt(i);
            var card = template.Instantiate(_cardRoot);
            card.Name = CardTemplate + "_" + i.ToString(CultureInfo.InvariantCulture);
            card.LocalScale = Vector2.Zero;
            card.LocalPosition = CardStart;
            DressCard(card, key, count);
            Tween.Sequence().SetTarget(card).SetDelay(i * 0.1f)
                .Append(Tween.Scale(card, 1.1f, 0.2f))
                .Join(Tween.MoveLocal(card, CardSlots[i], 0.35f).SetEase(Ease.OutQuad))
                .Append(Tween.Scale(card, 1f, 0.15f));
        }
        // The claim button waits for the last card, so the box cannot be left before it has opened.
        float wait = Math.Max(0, n - 1) * 0.2f + 0.5f;
        if (_claim != null) Tween.Scale(_claim, 1f, 0.45f).SetEase(Ease.OutBack).SetDelay(wait);
        Tween.DelayedCall(wait + 4f, () => _burst?.SetActive(false)).SetTarget(this);
    }

    private static void DressCard(Node card, int key, int count)
    {
        if (IconOf(key) is not { } icon) return;
        var assets = AssetManager.GetInstance();
        Sprite? Sprite(string atlas, string name) =>
            assets.LoadSpriteFromArchiveSpriteAtlas(GameDef.UILAYER_PATH_SPRITE, GameDef.UILAYER_PATH_SPRITE, atlas, name, true);
        if (SceneHelper.FindTheChildNode(card, "Bg")?.GetComponent<Image>() is { } bg && Sprite("MainTex_2", "Reward_bj_2") is { } back) bg.Sprite = back;
        var iconNode = SceneHelper.FindTheChildNode(card, "Icon");
        if (iconNode?.GetComponent<Image>() is { } image && Sprite(icon.Atlas, icon.Sprite) is { } picture)
        {
            image.Sprite = picture;
            image.SetNativeSize();
        }
        DialogPopUp.SetText(card, "Num", "X" + count.ToString(CultureInfo.InvariantCulture));
        if (key != CoinKey) return;
        if (iconNode != null) iconNode.LocalScale = new Vector2(0.8f);
        SceneHelper.FindTheChildNode(card, "Iconbg")?.SetActive(false);
    }

    private void ShowBurst()
    {
        if (_burst == null) return;
        _burst.SetActive(true);
        _burst.LocalScale = new Vector2(0.5f);
        Tween.Scale(_burst, 1.25f, 0.6f).SetEase(Ease.OutQuad);
        var group = _burst.GetOrAddComponent<FadeGroup>();
        group.Alpha = 1;
        Tween.Fade(group, 0, 1.2f).SetDelay(0.4f);
    }

    protected override void Update() => _pattern?.Advance();

    public override void BackMsg() { }

    public virtual void ClaimFunc()
    {
        RemoveUIForm();
        // The tracking gift came through the home pop-up queue, which waits for it.
        if (skinId == AttSkin) ApplicationFacade.Notify(ApplicationFacade.MainPopCheckLayerClose);
    }

    // The music comes back however the box goes.
    protected override void OnDestroy() => AudioHelper.GetInstance().SetBgmVolumeByTime(1, 2);
}
