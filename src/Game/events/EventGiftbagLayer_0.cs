/*
 * Builds and animates the rows of the gift-bag pop-up on top of the base class's claim flow.
 * CreateReward fills mRewardObjs in step order, so a row's index is its step's index throughout,
 * and PlaceWindow picks the rows in view. On a claim the base class calls RefreshRewardItem for
 * the taken row and the next one, then ClaimRewardAndRunAction, which grants the items and may
 * start MoveWindow. The delayed animations run side by side from the claim, and mCanClick blocks
 * clicks until the next step opens.
 */
using System.Globalization;
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Content;
using Pondrel.Game.EventGiftbag;
using Pondrel.Game.Framework;
using Pondrel.Game.Sdk;
using GiftItemType = Pondrel.Game.EventGiftbag.RewardType;
using GiftKind = Pondrel.Game.EventGiftbag.GiftType;
using GiftLanguage = Pondrel.Game.EventGiftbag.LanguageType;

namespace Pondrel.Game.Events;

/// <summary>
/// The gift-bag pop-up's rows: one "GiftbagItem" per step, three in view, each with its free, buy or video button,
/// its lock that opens once the step before is taken, and up to four items; taking a step grants every item it has.
/// </summary>
public sealed class EventGiftbagLayer_0 : EventGiftbagLayer
{
    public const string RowTemplate = "GiftbagItem";
    public const int ShownItems = 4, RowsInView = 3;
    /// <summary>
    /// Seconds, with both delays to the lock and the window counted from the claim: the lock opens
    /// at 1.5, its label slides at 1.5 + 0.8 = 2.3, and the window moves from 2.25 to 2.75.
    /// </summary>
    public const float UnlockDelay = 1.5f, TextMoveDelay = 0.8f, TextMoveSeconds = 0.5f, WindowMoveDelay = 2.25f, WindowMoveSeconds = 0.5f;

    private string AbName => Bags.GetEventIdToAbName(mEventGiftId);

    private Node? Template(string name) => AssetManager.GetInstance().LoadResourceFromSubAsset<Node>(AbName, name, name, false);

    /// <summary>
    /// Null after a warning when the picture is missing; callers then keep what the template shows.
    /// </summary>
    private Sprite? BagSprite(string name)
    {
        var texture = AssetManager.GetInstance().LoadResource<Sprite>(AbName, name, false);
        if (texture == null) Log.Warn($"EventGiftbagLayer: bag {mEventGiftId}'s archive has no picture '{name}'.");
        return texture;
    }

    private static Node? In(Node? node, string name) => node == null ? null : SceneHelper.FindTheChildNode(node, name);

    public override void CreateReward()
    {
        var root = Find("itemRoot");
        var template = Template(RowTemplate);
        if (root == null || template == null)
        {
            Log.Error($"EventGiftbagLayer: bag {mEventGiftId}'s pop-up lacks 'itemRoot' or '{RowTemplate}'; it shows no steps.");
            return;
        }
        mRewardObjs.Clear();
        for (int i = 0; i < mRewardData.Count; i++)
        {
            var row = template.Instantiate(root);
            row.Name = RowTemplate + i.ToString(CultureInfo.InvariantCulture);
            // Three backgrounds take turns: rows 0 to 4 get gf_diban1, 2, 3, 1 and 2.
            if (row.GetComponent<Image>() is { } back && BagSprite("gf_diban" + (i % 3 + 1).ToString(CultureInfo.InvariantCulture)) is { } bg) back.Sprite = bg;
            row.LocalPosition = new Vector2(row.LocalPosition.X, i * mOnePosY);
            // Added before the refresh, which finds the row by index in this list and would
            // otherwise return at once.
            mRewardObjs.Add(row);
            RefreshRewardItem(i, true);
        }
        PlaceWindow();
    }

    /// <summary>The rows in view: claimed rows leave the window while more than three rows would remain; three are placed.</summary>
    public void PlaceWindow()
    {
        // With six rows and the first two claimed, first is 2: rows 2, 3 and 4 show at 0, -480 and
        // -960. Hidden rows keep the place CreateReward gave them.
        int first = FirstInView(mRewardObjs.Count, i => IsClaimReward(i));
        for (int i = 0; i < mRewardObjs.Count; i++)
        {
            var row = mRewardObjs[i];
            bool shown = mRewardObjs.Count < RowsInView + 1 || (i >= first && i < first + RowsInView);
            row.SetActive(shown);
            if (shown) row.LocalPosition = new Vector2(row.LocalPosition.X, (mRewardObjs.Count < RowsInView + 1 ? i : i - first) * mOnePosY);
        }
    }

    /// <summary>The first row in view among <paramref name="count"/>: claimed rows are passed while more than three would remain.</summary>
    public static int FirstInView(int count, Func<int, bool> claimed)
    {
        if (count <= RowsInView) return 0;
        // Stops at the first unclaimed row or when three rows are left: with five rows and four
        // claimed it goes to 1, then 2, and stops there since 5 - 3 is below three. Rows 2 to 4
        // stay in view.
        int first = 0;
        while (first < count && claimed(first) && count - (first + 1) >= RowsInView) first++;
        return first;
    }

    public override void RefreshRewardItem(int i, bool firstEnter)
    {
        // Also covers a pop-up whose rows could not be built: a claim then still grants its items,
        // without redrawing.
        if (i < 0 || i >= mRewardObjs.Count) return;
        var row = mRewardObjs[i];
        var step = mRewardData[i];
        var free = In(row, "freeBtn");
        var buy = In(row, "buyBtn");
        var video = In(row, "videlBtn");
        var claimed = In(row, "claimed");
        if (IsClaimReward(i))
        {
            free?.SetActive(false);
            buy?.SetActive(false);
            video?.SetActive(false);
            if (claimed != null)
            {
                claimed.SetActive(true);
                // A step claimed earlier shows its mark at full size; one just taken pops it up
                // from nothing after 0.75 s.
                if (firstEnter) claimed.LocalScale = Vector2.One;
                else
                {
                    claimed.LocalScale = Vector2.Zero;
                    Tween.Scale(claimed, 1, 0.4f).SetEase(Ease.OutBack).SetDelay(0.75f);
                }
            }
        }
        else
        {
            claimed?.SetActive(false);
            // Any kind other than buy and Free falls to the video button, and the label and click
            // below follow the same split.
            Node? shown = step.type switch { GiftPagType.buy => buy, GiftPagType.Free => free, _ => video };
            foreach (var b in new[] { free, buy, video }) b?.SetActive(b == shown);
            if (shown != null)
            {
                var text = In(shown, "Text")?.GetComponent<Text>();
                if (text != null)
                {
                    text.Value = step.type switch
                    {
                        GiftPagType.buy => step.price,
                        GiftPagType.Free => LauguageMgr.GetInstance().GetUpperText("mission_claim") ?? "",
                        _ => Text("3").ToUpper(CultureInfo.CurrentCulture),
                    };
                    // The language names all belong to the one pattern after "is", so the smaller
                    // test on the step's kind applies to each of them: a buy or free label keeps
                    // its size in any language.
                    if (step.type is not (GiftPagType.buy or GiftPagType.Free)
                        && EventsGiftLanguageMgr.GetCurLanguageType() is GiftLanguage.FR or GiftLanguage.PO or GiftLanguage.ES or GiftLanguage.DE)
                        text.FontSize = 50;
                }
                // Decides both the button's face and its click, so a step that looks locked
                // answers with the shake and the hint.
                bool can = CanClaimReward(i);
                if (In(shown, "Image")?.GetComponent<Image>() is { } face && BagSprite(can ? "gf_anniu" : "gf_anniu1") is { } sprite) face.Sprite = sprite;
                var button = shown.GetComponent<Button>();
                if (button != null)
                {
                    // A row is drawn again when the step before it is taken; without this the old
                    // locked response would run along with the new one.
                    button.OnClick.RemoveAllListeners();
                    int index = i;
                    var node = shown;
                    if (!can) button.OnClick.AddListener(() => NotClickEvent(node));
                    else if (step.type == GiftPagType.Free) button.OnClick.AddListener(() => FreeClickEvent(index));
                    else if (step.type == GiftPagType.buy) button.OnClick.AddListener(() => BuyClickEvent(index));
                    else button.OnClick.AddListener(() => VideoClickEvent(index));
                }
                RefreshUnlockAnima(In(shown, "suo"), In(shown, "star"), i, firstEnter);
            }
        }
        // The rest belongs to the first drawing: RefreshSingleReward instantiates item nodes, and
        // a second run would add them twice.
        if (!firstEnter) return;
        if (step.type == GiftPagType.video) MySdkTool.GetInstance()?.ReachPlacementRewardVideo(nameof(MySdkTool.VIDEO_INDEX.GiftPag));
        RefreshSingleReward(row, step);
    }

    /// <summary>A step is locked until the one before it is taken; a lock opened by a claim just made plays its opening first.</summary>
    public void RefreshUnlockAnima(Node? unlock, Node? star, int i, bool firstEnter)
    {
        // Without both nodes there is no animation, and mCanClick is left as it was.
        if (unlock == null || star == null) return;
        var lockAnim = GiftbagArt.LockOn(unlock);
        // The first step has none before it and is open from the start.
        bool locked = i > 0 && !IsClaimReward(i - 1);
        var text = In(unlock.Parent, "Text");
        float textX = mRewardData[i].type == GiftPagType.video ? 60 : 0;
        // The star shows what the open lock revealed, so a step opened before the pop-up came looks as one just opened.
        if (locked)
        {
            unlock.SetActive(true);
            star.SetActive(false);
            return;
        }
        // Open before the pop-up came: the final look is set at once, without delays or blocked
        // clicks.
        if (firstEnter)
        {
            unlock.SetActive(false);
            star.SetActive(true);
            ResetTextPosition(text, textX);
            return;
        }
        // Blocks clicks and the player's closing from the claim until the second delayed call, 2.3
        // s later, sets it back.
        mCanClick = false;
        Tween.DelayedCall(UnlockDelay, () =>
        {
            lockAnim.SetAnimation(0, GiftbagArt.LockOpen, false);
            AudioHelper.GetInstance().PlayEffectFromArchive(AudioHelper.AudioFile, AudioHelper.ClipArchive, "clip_unlock", true, false);
            star.SetActive(true);
        }).SetTarget(this);
        // The step can be taken as its label starts to slide into place, 2.3 s after the claim.
        Tween.DelayedCall(UnlockDelay + TextMoveDelay, () =>
        {
            if (text != null) Tween.MoveLocalX(text, textX, TextMoveSeconds).SetTarget(this);
            mCanClick = true;
        }).SetTarget(this);
    }

    private static void ResetTextPosition(Node? text, float x)
    {
        if (text != null) text.LocalPosition = text.LocalPosition with { X = x };
    }

    /// <summary>The first four items of a step, each from its kind's template; a fifth or more is granted but not shown.</summary>
    public void RefreshSingleReward(Node row, GiftRewardData step)
    {
        var holder = In(row, "reward");
        if (holder == null) return;
        for (int k = 0; k < step.reardItem.Count && k < ShownItems; k++)
        {
            var item = step.reardItem[k];
            string templateName = item.type switch { GiftItemType.atlas => "Theme", GiftItemType.BackGround => "Backg", _ => "Prop" };
            var template = Template(templateName);
            // An item without a template is not drawn but still granted, since granting walks the
            // step's data and not the nodes.
            if (template == null) continue;
            var node = template.Instantiate(holder);
            // The item's index as a name is how ClaimRewardAndRunAction finds the node again for
            // the fly-out.
            node.Name = k.ToString(CultureInfo.InvariantCulture);
            if (In(node, "Image")?.GetComponent<Image>() is { } image && BagSprite(ItemSprite(item.type)) is { } sprite)
            {
                image.Sprite = sprite;
                image.SetNativeSize();
            }
            if (In(node, "Text")?.GetComponent<Text>() is { } label) label.Value = ItemLabel(item);
            AnimatorHelper.GetInstance().LightRotateAnima(In(node, "guang1"), In(node, "guang2"));
            // When the picture has no icon, that of picture 1 stands in; backgrounds below have a
            // fallback of the same sort.
            if (item.type == GiftItemType.atlas && In(node, "Icon")?.GetComponent<Image>() is { } icon
                && ImagesUpdateTool.GetInstance() is { } pictures && (pictures.GetImageIconPre(item.value, 0) ?? pictures.GetImageIconPre(1, 0)) is { } pic)
                icon.Sprite = pic;
            if (item.type == GiftItemType.BackGround && In(node, "Icon")?.GetComponent<Image>() is { } bgIcon
                && BackgroundUpdateTool.GetInstance() is { } themes && (themes.GetMissionIconPre(0, item.value) ?? themes.GetMissionIconPre(1, 1)) is { } bgPic)
                bgIcon.Sprite = bgPic;
        }
        if (step.reardItem.Count > ShownItems)
            Log.Warn($"EventGiftbagLayer: a step of bag {mEventGiftId} has {step.reardItem.Count} items; {ShownItems} show, all are granted.");
    }

    /// <summary>A hosted picture (id above 5000) and a background show their names, the rest their amounts.</summary>
    private static string ItemLabel(GiftRewardItem item)
    {
        // Coins of 200 show "200", and so does picture 200; picture 5001 shows its name, or "5001"
        // when the name is null or empty. The limit 5000 itself still shows as a number.
        string amount = item.value.ToString(CultureInfo.InvariantCulture);
        string? name = item.type switch
        {
            GiftItemType.atlas when item.value > 5000 => ImagesUpdateTool.GetInstance()?.GetImageName(item.value, 0),
            GiftItemType.BackGround => BackgroundUpdateTool.GetInstance()?.GetBackgroundName(-1, item.value),
            _ => null,
        };
        return string.IsNullOrEmpty(name) ? amount : name;
    }

    public static string ItemSprite(GiftItemType type) => type switch
    {
        GiftItemType.coin => "gf_coin",
        GiftItemType.hint => "gf_hint",
        GiftItemType.back => "gf_back",
        GiftItemType.shuffle => "gf_shuffler",
        GiftItemType.atlas => "gf_theme",
        _ => "gf_bg",
    };

    /// <summary>
    /// Every item of the step is granted, the shown ones flying from their place; the last step marks the bag
    /// claimed; the window moves up a row when three or more rows follow.
    /// </summary>
    public override void ClaimRewardAndRunAction(int i)
    {
        // Marked before the items are granted, so a close that follows an unlocked picture or
        // background already finds the bag fully claimed.
        if (i == mRewardData.Count - 1) Bags.SetClaimAllReward(mEventGiftId, true);
        var row = i < mRewardObjs.Count ? mRewardObjs[i] : null;
        var holder = In(row, "reward");
        var items = mRewardData[i].reardItem;
        for (int k = 0; k < items.Count; k++)
        {
            var shown = holder == null ? null : holder.FindDirect(k.ToString(CultureInfo.InvariantCulture));
            // The fly-out starts from the item's node, else from the row, else from the pop-up
            // itself: a fifth item, never drawn, starts from its row.
            ClaimRewardAndAction(items[k].type, items[k].value, (shown ?? row ?? Node).Position);
        }
        // The same limit as in FirstInView: of six rows, taking row 2 leaves three and moves the
        // window, while taking row 3 leaves two and it stays.
        if (row != null && mRewardObjs.Count - (i + 1) >= RowsInView) MoveWindow(i);
        MySdkTool.MyTGAEventTrigger(82, i);
    }

    private void MoveWindow(int i)
    {
        Tween.DelayedCall(WindowMoveDelay, () =>
        {
            var gone = mRewardObjs[i];
            // The taken row slides up to +480 and is destroyed there. Its entry stays in
            // mRewardObjs, because removing it would shift every later row away from its step.
            Tween.MoveLocalY(gone, -mOnePosY, WindowMoveSeconds).SetTarget(this).OnComplete(() => { if (!gone.IsDestroyed) gone.Destroy(); });
            for (int k = 1; k <= RowsInView; k++)
            {
                // Stays within the list because the caller made sure that at least three rows
                // follow row i.
                var next = mRewardObjs[i + k];
                next.SetActive(true);
                // The row coming into view grows from nothing while it slides: after step 0, row 3
                // goes from -1440 to -960, and rows 1 and 2 go to 0 and -480.
                if (k == RowsInView)
                {
                    next.LocalScale = Vector2.Zero;
                    Tween.Scale(next, 1, WindowMoveSeconds).SetTarget(this);
                }
                Tween.MoveLocalY(next, (k - 1) * mOnePosY, WindowMoveSeconds).SetTarget(this);
            }
        }).SetTarget(this);
    }
}
