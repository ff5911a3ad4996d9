/*
 * Grants a gift's rewards and plays them out on a pop-up. The opener sets the public fields, and
 * for a gift code also calls ParseValue, before Start runs; for a link Start fills the rewards
 * from the packet itself. Start then runs Grant, Record and Show in that order, and Show may drop
 * the picture entry that the other two still need. The flags Show sets steer CloseFunc, whose
 * timed tweens end in Finish, which removes the form and lets the main page's queue go on if the
 * form came from there.
 */
using System.Globalization;
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Content;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.Sdk;

/// <summary>
/// A gift's rewards, from a link or a redeemed code: granted and recorded as the form opens, shown in up to five
/// slots (a picture above the coins and boosters) or as a theme's preview, and flown away on the button.
/// </summary>
[TemplateComponent]
public class GameDeepLinkRewardLayer : BaseUIForm
{
    public const string NAME = GameDef.UILAYER_GAMEDEEPLINKREWARDLAYER;
    public const int DeepLink = 0, GiftCode = 1;
    public const int SlotCount = 5;
    public const float FlyTime = 1f;
    public static readonly Vector2 FlyTarget = new(0, -860);

    public DeepLinkInfoPacket? infoPacket;
    public bool mainPopList;
    public int openType;
    public string giftId = "";
    /// <summary>
    /// One amount per kind. For a theme or picture set the number is packed: value / 100 is the id
    /// and value % 100 picks the image shown, so 1203 means id 12 and image number 3.
    /// </summary>
    public readonly Dictionary<RewardType, int> rewards = new();

    /// <summary>
    /// Slot 0 is kept for the picture; items fill the slots from 1 on.
    /// </summary>
    private readonly List<Node> RewardList = new();
    private Node? ThemeImage;
    /// <summary>
    /// Background of the coin slot, where the coins start to fly; stays null when a theme is shown,
    /// as no slot is filled then.
    /// </summary>
    private Node? coinStartPoint;
    private Vector2 _rootSc = Vector2.One;
    /// <summary>
    /// Set by Show, so they and the properties below read false until Start has run.
    /// </summary>
    private bool hasAtlas, hasItems, hasTheme, hasCoin;
    /// <summary>
    /// Keeps the packed picture value after Show has taken it out of rewards.
    /// </summary>
    private int _atlasValue;
    private bool _closing;

    public bool HasPicture => hasAtlas;
    public bool HasTheme => hasTheme;
    public bool HasItems => hasItems;

    protected override void Awake()
    {
        CurrentUIType.UIForms_Type = UIFormType.PopUp;
        CurrentUIType.UIForms_ShowMode = UIFormShowMode.Normal;
        CurrentUIType.UI_IsCanBack = true;
    }

    /// <summary>Adds one reward by its key ("1" coins … "6" a theme); other keys and values that are no amount are passed over.</summary>
    public void ParseValue(string key, string value)
    {
        // A kind that comes twice keeps its last amount; the two are not added up.
        if (GiftRewards.KindOf(key) is { } kind && GiftRewards.TryAmount(value, out int amount)) rewards[kind] = amount;
    }

    protected override void Start()
    {
        // With no RewardRoot the list stays empty: the gift is still granted, only no slots are
        // shown.
        var reward = SceneHelper.FindTheChildNode(Node, "RewardRoot");
        if (reward != null)
            foreach (var slot in reward.Children.Take(SlotCount))
            {
                slot.SetActive(false);
                RewardList.Add(slot);
            }
        ThemeImage = SceneHelper.FindTheChildNode(Node, "ThemeIcon");
        _rootSc = DialogPopUp.PreparePanel(Node);
        FitCoinCounter();
        DialogPopUp.Enter(Node, _rootSc, ("YesBt", 0.15f));
        var lang = LauguageMgr.GetInstance();
        DialogPopUp.SetText(Node, "Title", lang.ShowText("deep_suc"));
        DialogPopUp.SetText(Node, "YesStr", lang.ShowText("bt_ok"));
        RigisterButtonObjectEvent("YesBt", _ => CloseFunc(), false, true, Vector2.One);

        // A gift code's rewards are already in the map by now, put there by the opener through
        // ParseValue.
        if (openType == DeepLink && infoPacket != null)
            foreach (var key in infoPacket.GetAllKeys()) ParseValue(key, infoPacket.GetData(key));
        // Granting happens on opening rather than on the button, so closing the form in another
        // way cannot lose the gift. Record follows so that the claim is noted only after the
        // grant, and both run before Show changes rewards.
        Grant();
        Record();
        Show();
    }

    private void FitCoinCounter()
    {
        var def = GameDef.GetInstance();
        // The scale is a divisor below, so zero or less leaves the counter where the template has
        // it.
        if (!def.IsFullScreen || def.FullScreenScale <= 0) return;
        var coinRoot = SceneHelper.FindTheChildNode(Node, "CoinRoot");
        if (coinRoot == null) return;
        coinRoot.LocalScale = new Vector2(ParamDefine.ScreenScale);
        // Shifts by 50 and then undoes the full-screen scale: a Y of 850 at a scale of 1.25
        // becomes (850 - 50) / 1.25 = 640.
        if (SceneHelper.FindTheChildNode(coinRoot, "Coin") is { } coin)
            coin.LocalPosition = new Vector2(coin.LocalPosition.X, (coin.LocalPosition.Y - 50) / def.FullScreenScale);
    }

    private void Grant()
    {
        var model = GameGlobalDataModel.GetInstance();
        foreach (var (kind, value) in rewards)
        {
            switch (kind)
            {
                case RewardType.Coin: ApplicationFacade.Notify(ApplicationFacade.CoinChange, value); break;
                case RewardType.Hint: ApplicationFacade.Notify(ApplicationFacade.GamepropsHitChanceChange, value); break;
                case RewardType.Shuffle: ApplicationFacade.Notify(ApplicationFacade.GamepropsShuffleChanceChange, value); break;
                case RewardType.Back: ApplicationFacade.Notify(ApplicationFacade.GamepropsBackChanceChange, value); break;
                case RewardType.ThemeItem:
                    {
                        int id = value / 100;
                        // The model is unlocked before the notice goes out, and a handler that
                        // throws is only logged, so the remaining rewards and the claim record
                        // still go through.
                        model.SetUnlockTheme(id);
                        try { ApplicationFacade.Notify(ApplicationFacade.ThemeUnlock, id); }
                        catch (Exception e) { Log.Exception(e, $"{NAME}: unlocking theme {id}"); }
                        break;
                    }
                case RewardType.Atlas:
                    {
                        int id = value / 100;
                        model.SetUnlockImageAsset(id);
                        try
                        {
                            // Event pictures get fragments 1 to 25 marked as collected. Without an
                            // ImagesUpdateTool instance the comparison is false, and the set is
                            // unlocked with its fragments untouched.
                            if (ImagesUpdateTool.GetInstance()?.IdIfEventType(id) == true) model.SetCollectImageFragments(id, Enumerable.Range(1, 25));
                            else Log.Info($"{NAME}: picture set {id} is no event picture; it has no fragments to fill.");
                            ApplicationFacade.Notify(ApplicationFacade.ImageUnlock, id);
                        }
                        catch (Exception e) { Log.Exception(e, $"{NAME}: unlocking picture set {id}"); }
                        break;
                    }
            }
        }
    }

    private void Record()
    {
        if (openType == DeepLink)
        {
            // A link claim is only recorded; the event and the notice further down belong to gift
            // codes.
            if (infoPacket != null) GiftClaims.Record(infoPacket.GetID());
            return;
        }
        // A kind the gift does not hold is reported as "0", which keeps the six positions of the
        // event fixed; the packed kinds are reduced to their ids.
        int Of(RewardType kind) => rewards.TryGetValue(kind, out int v) ? v : 0;
        string Text(int v) => v.ToString(CultureInfo.InvariantCulture);
        MySdkTool.MyTGAEventTrigger(75, new[]
        {
            Text(Of(RewardType.Coin)), Text(Of(RewardType.Hint)), Text(Of(RewardType.Shuffle)), Text(Of(RewardType.Back)),
            Text(Of(RewardType.Atlas) / 100), Text(Of(RewardType.ThemeItem) / 100),
        });
        GiftClaims.Record(giftId);
        ApplicationFacade.Notify(ApplicationFacade.GiftcodeRecieved);
    }

    private void Show()
    {
        // Counts the rewards other than the picture, which has its own slot and does not widen the
        // item row.
        int n = 0;
        foreach (var kind in rewards.Keys)
        {
            if (kind == RewardType.Atlas) { hasAtlas = true; continue; }
            hasItems = true;
            n++;
            if (kind == RewardType.Coin) hasCoin = true;
            if (kind == RewardType.ThemeItem) hasTheme = true;
        }
        // A theme takes over the whole panel: the parent of the slots is hidden and the method
        // returns, so coins or boosters in the same gift are granted but not listed.
        if (hasTheme)
        {
            RewardList.ElementAtOrDefault(0)?.Parent?.SetActive(false);
            ThemeImage?.SetActive(true);
            int v = rewards[RewardType.ThemeItem];
            if (ThemeImage?.GetComponent<Image>() is { } image && RewardPopUp.ThemeIcon(v % 100, v / 100) is { } sprite)
            {
                image.Sprite = sprite;
                image.SetNativeSize();
            }
            return;
        }
        ThemeImage?.SetActive(false);
        if (hasAtlas && RewardList.Count > 0)
        {
            _atlasValue = rewards[RewardType.Atlas];
            // Taken out so that the loop below does not give the picture a second, item slot.
            rewards.Remove(RewardType.Atlas);
            var slot = RewardList[0];
            slot.SetActive(true);
            if (SceneHelper.FindTheChildNode(slot, "Atlas")?.GetComponent<Image>() is { } atlas
                && RewardPopUp.PictureIcon(_atlasValue / 100, _atlasValue % 100) is { } icon)
                atlas.Sprite = icon;
        }
        int index = 1;
        foreach (var (kind, value) in rewards)
        {
            // Rewards beyond the slots at hand are granted but not drawn.
            if (index >= RewardList.Count) break;
            FillSlot(RewardList[index++], kind, value);
        }
        Layout(n);
    }

    private void FillSlot(Node slot, RewardType kind, int value)
    {
        slot.SetActive(true);
        // Amounts of four digits or more get the smaller font.
        if (DialogPopUp.SetText(slot, "Count", value.ToString(CultureInfo.InvariantCulture)) is { } count) count.FontSize = value < 1000 ? 52 : 47;
        var bg = SceneHelper.FindTheChildNode(slot, "Bg1");
        var item = SceneHelper.FindTheChildNode(slot, "Item");
        if (kind == RewardType.Coin)
        {
            SetSprite(bg, "MainTex_1", "mall_gold_2", 0.6f);
            item?.SetActive(false);
            coinStartPoint = bg;
            return;
        }
        // Anything that is neither a hint nor a back booster falls to the shuffle icon; coins have
        // returned above.
        string icon = kind switch { RewardType.Hint => "GamePlay_button_prompt", RewardType.Back => "GamePlay_button_withdraw", _ => "GamePlay_button_shuffle" };
        SetSprite(bg, "MainTex_2", "GamePlay_button_", 0.87f);
        SetSprite(item, "MainTex_2", icon, 0.87f);
    }

    private static void SetSprite(Node? node, string atlas, string sprite, float scale)
    {
        // A missing node or image is passed over, while a sprite that is not found hides the node,
        // so the template's own picture does not show in its place.
        if (node?.GetComponent<Image>() is not { } image) return;
        var found = AssetManager.GetInstance().LoadSpriteFromArchiveSpriteAtlas(GameDef.UILAYER_PATH_SPRITE, GameDef.UILAYER_PATH_SPRITE, atlas, sprite, false);
        if (found == null)
        {
            node.SetActive(false);
            return;
        }
        image.Sprite = found;
        image.SetNativeSize();
        node.LocalScale = new Vector2(scale);
    }

    public const float SlotWidth = 208;

    /// <summary>The panel's height for what is shown, and the item row centred in it: one slot at x -104, two keep the template's -220 and 12.</summary>
    private void Layout(int n)
    {
        // Items alone need 740 and a picture alone 740, a picture over one or two items 840, over
        // three or more 980. With neither, the template's height stays.
        float? height = (hasAtlas, n) switch
        {
            (true, 1 or 2) => 840,
            (true, >= 3) => 980,
            (true, 0) => 740,
            (false, > 0) => 740,
            _ => null,
        };
        if (height is { } h && SceneHelper.FindTheChildNode(Node, DialogPopUp.PanelName)?.GetComponent<RectTransform>() is { } panel)
            panel.SizeDelta = new Vector2(panel.SizeDelta.X, h);
        // Four or more items sit closer together. Two give left = -(2 * 208 + 24) / 2 = -220 and
        // the next at -220 + 232 = 12; four give -(4 * 208 + 36) / 2 = -434, then steps of 220.
        float gap = n >= 4 ? 12 : 24;
        float left = -(n * SlotWidth + (n - 1) * gap) / 2;
        for (int i = 1; i <= n && i < RewardList.Count; i++)
        {
            if (RewardList[i].GetComponent<RectTransform>() is not { } rt) continue;
            // Without a picture above it the row moves up by 70.
            rt.AnchoredPosition = new Vector2(left + (i - 1) * (SlotWidth + gap), hasAtlas ? 0 : 70);
        }
    }

    /// <summary>Where item slot <paramref name="index"/> (1 to 4) sits; for tests and previews.</summary>
    public Vector2 SlotPlace(int index) => RewardList.ElementAtOrDefault(index)?.GetComponent<RectTransform>()?.AnchoredPosition ?? Vector2.Zero;

    /// <summary>
    /// The back key does nothing here: the form closes through its button, which also plays the
    /// flight.
    /// </summary>
    public override void BackMsg() { }

    /// <summary>The button: the panel shrinks away, the picture, theme or coins fly off, then the form goes.</summary>
    public void CloseFunc()
    {
        // A second press would start the flight again and run Finish twice, releasing two queue
        // entries.
        if (_closing) return;
        _closing = true;
        RewardPopUp.ShrinkPanel(Node, fadeBackground: true);
        // A gift with both a theme and a picture flies the theme, since Show returned before
        // filling the picture slot.
        var flying = hasTheme ? ThemeImage : hasAtlas ? RewardList.ElementAtOrDefault(0) : null;
        if (flying != null) FlyAway(flying, hasTheme ? 1.1f : 1.3f);
        if (hasCoin)
        {
            var from = coinStartPoint ?? ThemeImage ?? Node;
            if (SceneHelper.FindTheChildNode(Node, "Coin") is { } coin)
                AnimatorHelper.GetInstance().GetCoinsAnim(from.Position, 20, coin, Node, coin, 0);
            // The refresh waits for the coins' flight and must come before Finish at 2.5 seconds,
            // as the tween is bound to this form.
            Tween.DelayedCall(1.9f, () => ApplicationFacade.Notify(ApplicationFacade.CoinRefresh)).SetTarget(this);
        }
        // The longest animation decides: 2.5 with coins, 1.3 for the flight (0.3 swelling plus
        // FlyTime), else 0.2 for the shrinking panel.
        float stay = hasCoin ? 2.5f : flying != null ? 1.3f : 0.2f;
        Tween.DelayedCall(stay, Finish).SetTarget(this);
    }

    private void FlyAway(Node node, float swell)
    {
        // Moved up to the form's root, so that the target counts in the root's coordinates and the
        // node leaves the shrinking panel.
        node.SetParent(Node, keepWorldPlacement: true);
        var group = node.GetOrAddComponent<FadeGroup>();
        var target = FlyTarget + new Vector2(0, GameDef.GetInstance().IsFullScreen ? 15 : 0);
        Tween.Kill(node);
        // Swells for 0.3 seconds, then moves and shrinks together for FlyTime. The fade is
        // inserted at 0.3 + 1 - 0.3 = 1.0 and so ends with the move at 1.3.
        Tween.Sequence().SetTarget(node)
            .Append(Tween.Scale(node, swell, 0.3f))
            .Append(Tween.MoveLocal(node, target, FlyTime))
            .Join(Tween.Scale(node, 0.3f, FlyTime))
            .Insert(0.3f + FlyTime - 0.3f, Tween.Fade(group, 0, 0.3f));
    }

    private void Finish()
    {
        if (IsDestroyed) return;
        // Gone from the form cache first: the queue's next entry may be another gift, which needs a fresh form.
        RemoveUIForm();
        // Only a form opened from the main page's queue reports back; one shown over a level has
        // no entry to release.
        if (mainPopList) ApplicationFacade.Notify(ApplicationFacade.MainPopCheckLayerClose);
    }
}
