/*
 * Fills the recycled cells of the mission track: ShowItemFunc takes an entry's index and a cell,
 * and Set_Mission_Item finds or instantiates the matching template copy in that cell. From there
 * the entry goes to FillHeader, FillSafeBox or FillItem, and FillItem passes the reward's own
 * parts on to a method for pictures, coins and boosters, or gifts. A copy outlives the entry it
 * shows, so a fill must also undo what an earlier entry left, and the button handlers look up the
 * current entry in _shown when tapped. After the fill, ShowItemFunc starts the claim pulse and the
 * pop-in, whose tweens are held in claimAction and tabAnim so that a later fill can stop them.
 */
using System.Globalization;
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Content;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.Collection;

/// <summary>Filling the cells: each cell holds one copy of its kind's template, kept while the kind stays the same.</summary>
public sealed partial class MissionScrollViewInreegular
{
    /// <summary>
    /// Set_Mission_Item finds a cell's copy by this prefix, so each non-empty name from
    /// TemplateName has to start with it.
    /// </summary>
    private const string ItemPrefix = "Mission_Item";
    private const string Atlas1 = "MainTex_1", Atlas2 = "MainTex_2";
    /// <summary>The star mark inside texts.</summary>
    internal const string StarMark = "<color=#FFC53D>★</color>";
    /// <summary>
    /// Horizontal offset of the icon and claim button from the middle; FillItem flips its sign with
    /// the item's index, so neighbouring items mirror each other.
    /// </summary>
    private const float Side = 252;

    /// <summary>Which entry each cell's template copy shows, for its buttons.</summary>
    private readonly Dictionary<Node, NewMissItemInfo> _shown = new();

    /// <summary>
    /// A key without a text gives an empty string, so callers can chain Replace or ToUpperInvariant
    /// without a null check.
    /// </summary>
    private static string Text(string key) => LauguageMgr.GetInstance().ShowText(key) ?? "";
    private static string Inv(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Kinds that share a template also share copies: a cell going from Coin to Shuffle keeps its
    /// node and is only refilled. The empty string means "no template". ShowSafeBox looks its item
    /// up by this name too.
    /// </summary>
    public static string TemplateName(MisionItemType kind) => kind switch
    {
        MisionItemType.Theme or MisionItemType.Atlas => "Mission_Item_1",
        MisionItemType.Coin or MisionItemType.Shuffle or MisionItemType.Hit or MisionItemType.Back => "Mission_Item_2",
        MisionItemType.Gift => "Mission_Item_3",
        MisionItemType.SeasonTab => "Mission_Item_4",
        MisionItemType.SafeBox => "Mission_Item_5",
        _ => "",
    };

    /// <summary>
    /// Gives the template itself, not a copy. Set_Mission_Item instantiates it, while FillHeader
    /// only reads default colours and pictures from it; writing to it would change what later
    /// copies start from.
    /// </summary>
    private static Node? Template(string name) =>
        AssetManager.GetInstance().LoadObjectFromArchive<Node>(GameDef.UILAYER_PATH_LAYER_1, GameDef.UILAYER_PATH_LAYER_1, name, true);

    /// <summary>The fill delegate: the cell's name and template, its contents, then the claim pulse and the pop-in.</summary>
    public void ShowItemFunc(int index, Node cell)
    {
        // RefillCell gets its index from IndexOf, which is -1 for an entry not in the list; such
        // an index must not reach the lookup below.
        if (index < 0 || index >= AllMissionInfo.Count) return;
        var info = AllMissionInfo[index];
        // Entry 3 of kind Coin names the cell "3_Coin".
        cell.Name = index.ToString(CultureInfo.InvariantCulture) + "_" + info.misionItemType;
        var child = Set_Mission_Item(cell, info);
        // Null means a spacer, a kind without a template or a template that failed to load; there
        // is nothing to animate.
        if (child == null) return;

        // A reused copy may still pulse for the entry it showed before, so its tweens stop
        // whatever the new state is.
        var claim = child.Find("Claim");
        if (claim != null) Tween.Kill(claim);
        if (info.state == MissionItemClaimState.WillClaim && claim != null && !info.IsSpeciaTab)
        {
            // One field holds the pulse, so starting one ends the last, even on another cell. The
            // scale is reset first because the old pulse may have stopped midway; each loop then
            // takes 0.5 s up to 1.2 and 0.5 s back.
            claimAction?.Kill();
            claim.LocalScale = Vector2.One;
            claimAction = Tween.Sequence().SetTarget(claim)
                .Append(Tween.Scale(claim, 1.2f, 0.5f).SetEase(Ease.Linear))
                .Append(Tween.Scale(claim, 1f, 0.5f).SetEase(Ease.Linear))
                .SetLoops(-1);
        }
        // nowScaleIndex is a high-water mark. With the mark at 5, filling entry 7 pops it in and
        // raises the mark to 7; filling 6 or 7 afterwards shows them without the animation.
        if (index > nowScaleIndex && !info.IsSpeciaTab) PopIn(index, child);
    }

    /// <summary>Entries above the claim position grow into place the first time they scroll into view.</summary>
    private void PopIn(int index, Node child)
    {
        // Raised before the Root check, so an entry without a Root still counts as shown.
        nowScaleIndex = index;
        var root = child.FindDirect("Root");
        if (root == null) return;
        // Killing the old sequence runs its Settle, which sets Root to full size. That has to come
        // before the start scale is written below, or the new pop-in would lose its small start.
        if (tabAnim.Remove(child, out var running)) running.Kill();
        float s = Scale;
        root.LocalScale = new Vector2(0.8f * s, 0.8f * s);
        void Settle()
        {
            // Runs on a kill, perhaps midway, and leaves Root at its resting size and place. The
            // cell may have been torn down by then, hence the check.
            if (root.IsDestroyed) return;
            root.LocalScale = Vector2.One;
            root.LocalPosition = Vector2.Zero;
        }
        // With a Scale of 1, Root goes from 0.8 to 1.07, then 0.97, then 1, with steps of 1.5, 0.9
        // and 0.9 s, 3.3 s in all.
        var seq = Tween.Sequence().SetTarget(root)
            .Append(Tween.Scale(root, 1.07f, 1.5f))
            .Append(Tween.Scale(root, 0.97f, 0.9f))
            .Append(Tween.Scale(root, 1f, 0.9f))
            .SetEase(Ease.OutQuart)
            .OnKill(Settle);
        // Kept by copy, so that Forget and the next PopIn on the same copy can find and stop it.
        tabAnim[child] = seq;
    }

    /// <summary>Builds or keeps the cell's template copy and fills it; null for a spacer.</summary>
    public Node? Set_Mission_Item(Node cell, NewMissItemInfo info)
    {
        Node? child = null;
        foreach (var c in cell.Children)
            if (c.Name.StartsWith(ItemPrefix, StringComparison.Ordinal)) { child = c; break; }
        // A spacer shows nothing, so a copy left from the cell's previous entry is removed.
        if (info.misionItemType == MisionItemType.Empty)
        {
            if (child != null) Forget(child);
            return null;
        }
        string name = TemplateName(info.misionItemType);
        if (name.Length == 0)
        {
            Log.Error($"MissionScrollViewInreegular: an entry of kind {(int)info.misionItemType} has no cell; it stays empty.");
            return null;
        }
        // The test compares template names, not kinds. The old copy goes before the new template
        // is loaded, so a failed load leaves no copy of the previous entry behind.
        if (child == null || child.Name != name)
        {
            if (child != null) Forget(child);
            var template = Template(name);
            if (template == null)
            {
                Log.Error($"MissionScrollViewInreegular: the template '{name}' is not in layer_1; the entry stays empty.");
                return null;
            }
            child = template.Instantiate(cell);
            // The reuse test above and the lookup in ShowSafeBox both compare this name with the
            // template's, so it must match exactly.
            child.Name = name;
            var rt = RectTransform.Of(child);
            rt.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
            // Special tabs sit in the middle of the cell, reward items 100 to the right. Placement
            // and scale are set only when the copy is made; a refill leaves them alone.
            rt.AnchoredPosition = info.IsSpeciaTab ? Vector2.Zero : new Vector2(100, 0);
            child.LocalScale = new Vector2(Scale, Scale);
            BindButtons(child);
        }
        // Renewed on each fill, since the handlers bound at creation read the entry from here.
        _shown[child] = info;
        switch (info.misionItemType)
        {
            case MisionItemType.SeasonTab: FillHeader(child, info); break;
            case MisionItemType.SafeBox: FillSafeBox(child); break;
            default: FillItem(child, info); break;
        }
        return child;
    }

    /// <summary>
    /// The pop-in is killed while Root still exists, because its kill handler writes to Root. The
    /// node is destroyed at once so that the prefix search cannot find it beside its replacement.
    /// </summary>
    private void Forget(Node child)
    {
        _shown.Remove(child);
        if (tabAnim.Remove(child, out var running)) running.Kill();
        child.DestroyImmediate();
    }

    /// <summary>
    /// Called once for each new copy. The card and the claim button do the same thing: both hand
    /// the entry to ClaimClick, which decides between a claim and a tip.
    /// </summary>
    private void BindButtons(Node child)
    {
        foreach (var name in new[] { "Claim", "Click" })
        {
            var bt = child.Find(name);
            if (bt == null) continue;
            // The handler captures the copy, not the entry. Had it captured the entry, a tap on a
            // reused copy would claim the item it showed first.
            EventTriggerListener.Get(bt).onClick = _ =>
            {
                if (_shown.TryGetValue(child, out var item) && !item.IsSpeciaTab) ClaimClick(item);
            };
        }
    }

    // ---------- reward items ----------

    private void FillItem(Node child, NewMissItemInfo info)
    {
        var root = child.FindDirect("Root") ?? child;
        var typeBg = root.Find("TypeBg")?.GetComponent<Image>();
        string panel = "Mission_mianban" + Inv(info.BgBoard);
        // Board 2 asks for "Mission_mianban2". The lookup is skipped when that picture is already
        // on, and a picture not found leaves the present one.
        if (typeBg != null && typeBg.Sprite?.Name != panel && AtlasSprite(Atlas1, panel, quiet: info.BgBoard == 0) is { } face) typeBg.Sprite = face;

        var label = root.Find("RewardStr")?.GetComponent<Text>();
        if (label != null)
        {
            label.Color = info.BgBoard switch
            {
                1 => Color.FromHex("#BCCFFF"),
                2 => Color.FromHex("#8DD2B5"),
                3 => Color.FromHex("#9FE4C6"),
                _ => Color.White,
            };
            // info.index is the item's place within its stage, not in AllMissionInfo. An even item
            // has its label at -150 and its icon at +252; an odd one has them at 150 and -252.
            label.RectTransform.AnchoredPosition = new Vector2(info.index % 2 == 0 ? -150 : 150, -11);
        }
        float side = info.index % 2 == 0 ? Side : -Side;
        var icon = root.Find("IconRoot");
        if (icon != null) icon.LocalScale = Vector2.One;
        var claim = root.Find("Claim");
        if (claim != null) RectTransform.Of(claim).AnchoredPosition = new Vector2(side, -157);
        if (root.Find("ClaimStr")?.GetComponent<Text>() is { } claimStr) claimStr.Value = Text("mission_claim").ToUpperInvariant();
        if (child.Find("RewardTarget")?.GetComponent<Text>() is { } target) target.Value = Inv(info.Target);
        if (child.Find("TargetRoot")?.GetComponent<Image>() is { } medal)
        {
            // Reaching the target exactly is enough: for a target of 30, 29 stars give the "off"
            // medal and 30 the lit one.
            string name = Model.StarCount >= info.Target ? "Mission_target" : "Mission_target_off";
            if (medal.Sprite?.Name != name && AtlasSprite(Atlas1, name) is { } m) medal.Sprite = m;
        }

        var state = info.state;
        // Unlock means enough stars but an earlier item still to claim; WillClaim means next in
        // line. Both light the glow, while locked and claimed items stay dark.
        bool reached = state is MissionItemClaimState.Unlock or MissionItemClaimState.WillClaim;
        if (icon != null) RectTransform.Of(icon).AnchoredPosition = new Vector2(side, state == MissionItemClaimState.WillClaim ? 29 : -20);
        // Lock and Unlock show the mask, WillClaim the claim button, Claim the tip. Click stays on
        // until the item is claimed, so that a tap on a masked card still reaches CheckTip and
        // floats its tip.
        root.Find("Claim")?.SetActive(state == MissionItemClaimState.WillClaim);
        root.Find("Tip")?.SetActive(state == MissionItemClaimState.Claim);
        root.Find("Mask")?.SetActive(state is MissionItemClaimState.Lock or MissionItemClaimState.Unlock);
        root.Find("Click")?.SetActive(state != MissionItemClaimState.Claim);

        // Empty entries and the two tabs were dealt with in Set_Mission_Item, so the default arm
        // gets only coins and the three boosters.
        switch (info.misionItemType)
        {
            case MisionItemType.Theme or MisionItemType.Atlas: FillPictureReward(root, info, label, reached); break;
            case MisionItemType.Gift: FillGift(root, info, label, reached); break;
            default: FillCoinOrBooster(root, info, label, reached); break;
        }
    }

    private static void FillPictureReward(Node root, NewMissItemInfo info, Text? label, bool reached)
    {
        bool theme = info.misionItemType == MisionItemType.Theme;
        bool claimed = info.state == MissionItemClaimState.Claim;
        if (root.Find("IconRootBg")?.GetComponent<Image>() is { } plate) plate.Color = theme ? new Color(1, 1, 1, 0) : Color.White;
        var icon = root.Find("RewardIcon");
        if (icon != null)
        {
            icon.LocalScale = new Vector2(claimed ? 0.7729439f : theme ? 1f : 0.8f);
            RectTransform.Of(icon).AnchoredPosition = theme ? Vector2.Zero : new Vector2(0, 20);
        }
        string name = "";
        Sprite? sprite = null;
        // The pair is assigned only if the call returns. After an exception the name is still
        // empty and the sprite null, so the card falls back to the general title below and the
        // rest of the fill goes on.
        try
        {
            (name, sprite) = PictureReward(info, theme);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"MissionScrollViewInreegular: the name or icon of {info} failed: {e.Message}");
        }
        if (name.Length == 0) name = Text(theme ? "mission_reward_theme" : "mission_reward_pictures");
        if (label != null) label.Value = name;
        if (icon?.GetComponent<Image>() is { } image && sprite != null) image.Sprite = sprite;
        else if (sprite == null) Log.Warn($"MissionScrollViewInreegular: no icon for {info}.");
        Spin(root.Find("Guang"), reached);
    }

    /// <summary>A theme's or picture pack's name and icon: stage 1 from the shipped tables, later stages from their packs.</summary>
    private static (string Name, Sprite? Icon) PictureReward(NewMissItemInfo info, bool theme)
    {
        // Either tool may be null; the name then comes back empty, and the caller puts the general
        // title in its place.
        var backgrounds = BackgroundUpdateTool.GetInstance();
        var images = ImagesUpdateTool.GetInstance();
        int id = info.Reward1;
        // Stage 1 takes theme and picture icons alike from one sheet, by "m" and the id: id 12 is
        // "m12".
        if (info.Stage <= 1)
        {
            string name = theme ? backgrounds?.GetBackgroundName(-1, id) ?? "" : images?.GetImageName(id, 0) ?? "";
            var frame = AssetManager.GetInstance().LoadObjectFromArchiveSubAssets<SpriteFrame>(GameDef.UILAYER_PATH_BACKGROUND, "themeicon", "themeMissionIcon1", "m" + Inv(id), true);
            return (name, frame);
        }
        // A later theme uses two different keys: its name is looked up by BackABIndex, its icon by
        // AssetbundleID. A picture pack uses AssetbundleID for both.
        if (theme) return (backgrounds?.GetBackgroundName(info.BackABIndex, id) ?? "", backgrounds?.GetMissionIconPre(info.AssetbundleID, id));
        return (images?.GetImageName(id, info.AssetbundleID) ?? "", images?.GetImageIconPre(id, info.AssetbundleID));
    }

    private static void FillCoinOrBooster(Node root, NewMissItemInfo info, Text? label, bool reached)
    {
        bool claimed = info.state == MissionItemClaimState.Claim;
        bool coin = info.misionItemType == MisionItemType.Coin;
        var icon = root.Find("RewardIcon");
        if (icon != null) RectTransform.Of(icon).AnchoredPosition = new Vector2(0, 18);
        var picture = coin ? AtlasSprite(Atlas1, "mall_gold_2") : AtlasSprite(Atlas2, info.misionItemType switch
        {
            MisionItemType.Shuffle => "GamePlay_button_shuffle",
            MisionItemType.Hit => "GamePlay_button_prompt",
            _ => "GamePlay_button_withdraw",
        });
        if (icon?.GetComponent<Image>() is { } image && picture != null)
        {
            image.Sprite = picture;
            image.SetNativeSize();
        }
        if (label != null)
        {
            // The "×" and count belong to the booster branch alone: 500 coins read "500", three
            // shuffles read the booster's name followed by "×3".
            label.Value = coin ? Inv(info.Reward1) : Text(info.misionItemType switch
            {
                MisionItemType.Shuffle => "game_shuffle",
                MisionItemType.Hit => "game_hint",
                _ => "game_undo",
            }) + "×" + Inv(info.Reward1);
            if (label.Node.ChildCount > 0)
            {
                var mark = label.Node.GetChild(0);
                // The mark's place depends on the measured width of the text, so the label's value
                // must be set first. An amount 100 wide puts the mark at -50 - 42 = -92.
                mark.SetActive(coin);
                // The coin stands just before the amount.
                if (coin) RectTransform.Of(mark).AnchoredPosition = new Vector2(-label.PreferredSize.X / 2 - 42, 0);
            }
        }
        root.Find("RewardIconBG")?.SetActive(!coin);
        SetPlate(root.Find("IconRoot"), claimed ? "Mission_coin2" : "Mission_coin1");
        if (icon != null) icon.LocalScale = new Vector2(claimed ? 0.8f : 1f);
        root.Find("liheguangmang")?.SetActive(reached);
    }

    private static void FillGift(Node root, NewMissItemInfo info, Text? label, bool reached)
    {
        bool claimed = info.state == MissionItemClaimState.Claim;
        var icon = root.Find("RewardIcon");
        if (icon != null)
        {
            RectTransform.Of(icon).AnchoredPosition = claimed ? new Vector2(0, 23) : Vector2.Zero;
            icon.LocalScale = new Vector2(claimed ? 0.37f : 0.52f);
            // On returns the skeleton already on the icon when there is one, so refills do not
            // build a second.
            var box = MissionGiftBox.On(icon);
            string clip = info.state switch
            {
                MissionItemClaimState.WillClaim => MissionGiftBox.Idle,
                MissionItemClaimState.Claim => MissionGiftBox.Open,
                _ => MissionGiftBox.Still,
            };
            // A refill keeps a clip that is playing already, so scrolling does not restart it.
            if (box.GetCurrent(0)?.AnimationName != clip) box.SetAnimation(0, clip, clip == MissionGiftBox.Idle);
        }
        SetPlate(root.Find("IconRoot"), claimed ? "Mission_lihe2" : "Mission_lihe1");
        if (label != null) label.Value = Text("mission_gift");
        root.Find("liheguangmang")?.SetActive(reached);
        Spin(root.Find("Guang"), reached);
    }

    /// <summary>
    /// Does nothing when the plate already wears the picture or the atlas lacks it. A new picture
    /// is followed by SetNativeSize, as the plate would otherwise keep the old one's size.
    /// </summary>
    private static void SetPlate(Node? iconRoot, string sprite)
    {
        if (iconRoot?.GetComponent<Image>() is not { } plate || plate.Sprite?.Name == sprite) return;
        if (AtlasSprite(Atlas1, sprite) is not { } s) return;
        plate.Sprite = s;
        plate.SetNativeSize();
    }

    /// <summary>A glow that turns once every 40 s while shown.</summary>
    private static void Spin(Node? glow, bool on)
    {
        if (glow == null) return;
        glow.SetActive(on);
        // Refills call this again and again; without the check each would stack another rotation
        // on the glow. SetTarget ties the tween to the node so that IsTweening can find it.
        // Switching off only hides the glow and does not stop the rotation here.
        if (on && !Tween.IsTweening(glow))
            Tween.Rotate(glow, glow.LocalRotation - 360, 40f).SetEase(Ease.Linear).SetLoops(-1).SetTarget(glow);
    }

    /// <summary>
    /// Null when the picture is not found; callers then keep the picture they have. The quiet path
    /// asks the loaded atlas directly instead of going through the asset manager's sprite helper.
    /// </summary>
    private static Sprite? AtlasSprite(string atlas, string name, bool quiet = false)
    {
        var assets = AssetManager.GetInstance();
        if (quiet)
        {
            var sheet = assets.LoadObjectFromArchive<SpriteAtlas>(GameDef.UILAYER_PATH_SPRITE, GameDef.UILAYER_PATH_SPRITE, atlas, true);
            return sheet?.GetSprite(name);
        }
        return assets.LoadSpriteFromArchiveSpriteAtlas(GameDef.UILAYER_PATH_SPRITE, GameDef.UILAYER_PATH_SPRITE, atlas, name, true);
    }

    // ---------- the season header and the safe box ----------

    private void FillHeader(Node child, NewMissItemInfo info)
    {
        var m = Model;
        int current = m.MyStage;
        var root = child.FindDirect("Root") ?? child;
        // A reused header may still carry another stage's colours and trophy, so the defaults are
        // read from the template, not from the copy.
        var template = Template("Mission_Item_4");
        var language = GameGlobalDataModel.GetInstance().CurLanguage;
        string numeral = language == GameLauguage.ZH ? Extensions.IntToChanese(info.Stage) : Extensions.IntToRoman(info.Stage);
        if (root.Find("RewardStr")?.GetComponent<Text>() is { } title)
            title.Value = Text("main_mission") + "\n<size=60><color=#FFFAAD>" + Text("main_mission_stage").Replace("xx", numeral) + "</color></size>";
        Spin(root.Find("Light1"), true);

        var colours = info.Stage >= 2 ? m.JBLightColor.GetValueOrDefault(info.Stage) : null;
        // The order matters: the model's colour 0 goes to Light2, 1 to Light1 and 2 to Light3.
        string[] lights = { "Light2", "Light1", "Light3" };
        for (int i = 0; i < lights.Length; i++)
        {
            if (root.Find(lights[i])?.GetComponent<Image>() is not { } light) continue;
            // The template's colour is the base and the model's list overrides it. Only when the
            // stage has no list do stages 2 and 3 get a fixed colour, on Light3 alone; a list that
            // is too short leaves the remaining lights at the template's colour.
            Color colour = TemplateColour(template, lights[i]) ?? light.Color;
            if (colours != null && colours.Count > i) colour = colours[i];
            else if (colours == null && i == 2 && info.Stage == 3) colour = new Color(0, 140 / 255f, 233 / 255f, 178 / 255f);
            else if (colours == null && i == 2 && info.Stage == 2) colour = new Color(4 / 255f, 247 / 255f, 1, 178 / 255f);
            light.Color = colour;
        }

        var open = root.Find("OpenStr");
        if (open != null)
        {
            // With stage 2 current, the header of stage 3 shows the opening condition, that of
            // stage 1 shows the mark set further down, and that of stage 2 shows neither.
            open.SetActive(info.Stage > current);
            if (open.GetComponent<Text>() is { } openText)
                openText.Value = Text("main_mission_open_star").Replace("xx", Inv(m.CurRange.maxStar) + StarMark);
        }

        // Later stages wear their trophy; a picture not found (and stage 1) keeps the template's.
        var trophies = BackgroundUpdateTool.GetInstance();
        SetTrophy(root, template, "TypeBg", info.Stage >= 2 ? trophies?.GetTrophyPreIcon(info.AssetbundleID, "stone_bj" + Inv(info.Stage)) : null);
        // The two names differ only in their letter order: "stone_bj" is for TypeBg, "stone_jb"
        // for IconRoot.
        SetTrophy(root, template, "IconRoot", info.Stage >= 2 ? trophies?.GetTrophyPreIcon(info.AssetbundleID, "stone_jb" + Inv(info.Stage)) : null);
        root.Find("Mark")?.SetActive(info.Stage < current);
    }

    private static void SetTrophy(Node root, Node? template, string part, Sprite? picture)
    {
        if (root.Find(part)?.GetComponent<Image>() is not { } image) return;
        // Falling back to the template's picture, rather than leaving the image as it is, clears
        // the trophy of a stage this copy showed before.
        var sprite = picture ?? template?.Find(part)?.GetComponent<Image>()?.Sprite;
        if (sprite != null && image.Sprite != sprite) image.Sprite = sprite;
    }

    private static Color? TemplateColour(Node? template, string part) => template?.Find(part)?.GetComponent<Image>()?.Color;

    /// <summary>
    /// Takes no entry, because the texts and the progress come from the model's current range and
    /// coin count.
    /// </summary>
    private void FillSafeBox(Node child)
    {
        var m = Model;
        var root = child.FindDirect("Root") ?? child;
        string max = Inv(m.CurRange.maxStar);
        if (root.Find("RewardStr")?.GetComponent<Text>() is { } text)
            text.Value = Text("main_mission_After").Replace("xx", max + StarMark) + "\n" + Text("main_mission_Claim").Replace("xx", max);
        if (root.Find("TitleStr")?.GetComponent<Text>() is { } title) title.Value = Text("main_mission_Bonus");
        Spin(root.Find("Light1"), true);
        // ShowSafeBox hides this icon for its reveal, so a refill has to switch it on again.
        root.Find("IconRoot")?.SetActive(true);
        // A box the reveal left behind goes.
        root.Find("Reward")?.FindDirect("SafeboxAni")?.DestroyImmediate();
        int coins = m.MySafeBoxCoin;
        // The cast keeps the fraction: a half-full box gives 0.5, where a whole-number division
        // would give 0 until the box is full.
        if (root.Find("Progress")?.GetComponent<Image>() is { } bar) bar.FillAmount = coins / (float)MissionDataModel.MAX_SAFEBOX_COIN;
        if (root.Find("ProgressStr")?.GetComponent<Text>() is { } count)
            count.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", coins, MissionDataModel.MAX_SAFEBOX_COIN);
    }
}
