/*
 * Runs the main page's tab bar and decides which of five panels is active, using one tab index to
 * address the parallel arrays of panels, buttons, icons, labels and highlight positions. Awake
 * registers the mediator that turns notifications into calls here; Start then binds the nodes,
 * lays out the bar and enters the home tab, in that order, because the animations read what the
 * layout computed. Button presses, notifications and the back key all end in LayerChange, which
 * animates the old tab out and the new one in, swaps the panels and tells the rest of the game.
 * Badges, star progress, texts and page fades update separately and leave the tab alone.
 */
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Collection;
using Pondrel.Game.Content;
using Pondrel.Game.Events;
using Pondrel.Game.Framework;
using Pondrel.Game.LevelEnd;
using Pondrel.Game.Model;
using Pondrel.Game.Online;
using Pondrel.Game.Sdk;

namespace Pondrel.Game.MainPage;

/// <summary>
/// The main page: five tab panels (shop, events, home, missions, themes and pictures) over a bottom bar of five
/// buttons with their badges and the mission star progress. Shown once by the loading screen and never closed:
/// levels hide it and show it again.
/// </summary>
[TemplateComponent]
public sealed partial class GameMainLayer : BaseUIForm
{
    public const int _btCount = MainTabs.Count;
    public const int ShopTab = MainTabs.Shop, EventsTab = MainTabs.Events, HomeTab = MainTabs.Home, MissionTab = MainTabs.Mission, ThemeTab = MainTabs.Theme;
    public const float BarHeight = 235f;
    public const float _lineDis = 7f;
    public const float mIconScale = 0.82f;
    /// <summary>How far the chosen tab's icon rises as it grows, so its lower edge stays clear of its label.</summary>
    public const float ChosenIconLift = 14f;
    /// <summary>The labels' heights under their icons: the chosen one a little higher than the others.</summary>
    public const float LabelDrop = 90f, ChosenLabelDrop = 84f;

    /// <summary>The labels' colours, set by the template: each reads clearly on what lies behind it (the bar, the highlight).</summary>
    public Color TabLabelIdle = Color.White;
    public Color TabLabelChosen = Color.FromHex("#3B2454");

    /// <summary>
    /// This array and the next three are read with the tab index, so their entries must stay in the
    /// order of the tab constants: a name moved in one of them alone would pair a button with
    /// another tab's panel or label.
    /// </summary>
    public static readonly string[] PanelNames = { "GameShopLayer", "GameEventsLayer", "GameHomeLayer", "GameMissionLayer", "GameThemeAndImageLayer" };
    public static readonly string[] ButtonNames = { "ShopBt", "EventsBt", "HomeBt", "MissionBt", "ThemeBt" };
    public static readonly string[] LabelNames = { "ShopText", "EventsText", "HomeText", "MissionText", "ThemeText" };
    public static readonly string[] LabelKeys = { "main_shop", "main_events", "main_home", "main_mission", "main_theme" };

    /// <summary>Tab label font size by language (DE, EN, ES, FR, JP, KR, PT, ZH).</summary>
    // German and Japanese at 30, not 24: their words fit a tab at that size, and 24 left the chosen tab's plum label tiny.
    public static readonly int[] mBtTextSize = { 30, 36, 36, 30, 30, 36, 36, 42 };

    /// <summary>How many picture packs are stored on the device; the storage check only warns when there is one. Tests replace it.</summary>
    internal static Func<int> LocalPicturePackCount = () => ImagesUpdateTool.GetInstance()?.mLocalPreInfo.Count ?? 0;

    /// <summary>
    /// Six lines bound five tabs, one on each side of every tab. The node fields below stay null
    /// until BindNodes runs in Start, while the mediator is already registered in Awake, so methods
    /// reached by notifications test a node before using it.
    /// </summary>
    private readonly Node?[] _lineArr = new Node?[6];
    private Node? _curSelectBg;
    private readonly Vector2[] _curSelectBgPosArr = new Vector2[_btCount];
    private readonly Node?[] _btArr = new Node?[_btCount];
    private readonly Node?[] _btIconArr = new Node?[_btCount];
    /// <summary>
    /// Resting height of the icons, from which the labels, the star progress and the animated badge
    /// heights are offset. At 19 an idle label sits at 19 - 90 = -71 and a chosen one at 19 - 84 =
    /// -65, while a chosen icon rises to 19 + 14 = 33. LayoutBottom raises it to 34 on full
    /// screens, before anything is placed from it.
    /// </summary>
    private float _bottomIconDisH = 19f;
    private readonly Text?[] _btStr = new Text?[_btCount];
    /// <summary>
    /// -1 means no tab has been entered: the first LayerChange then passes the same-tab test and
    /// skips the leave animation.
    /// </summary>
    private int _curIndex = -1;
    private Node? _claimTip;
    private Text? _claimTipStr;
    private Image? _starProgress;
    private Node? _themeTipSkeleton;
    private Node? _memoryTip;
    private readonly Node?[] _layerRoot = new Node?[_btCount];
    /// <summary>
    /// Null only until a panel has been entered, which is how LayerChange recognises the first
    /// switch.
    /// </summary>
    private Node? _curMainLayer;
    private Node? mEventsTip;
    private Text? mEventsTipStr;
    private FadeGroup? _canvasGroup;
    private Node? _bottom, _bottomBgRoot, _bottomBg, _mainPop;
    private Text? _themeNewStr;
    /// <summary>
    /// The bar's height at rest, which both slides measure from.
    /// </summary>
    private float _BottomUIPosY;
    /// <summary>
    /// Bounce sequences of the chosen tab's badges. Two are enough, since BadgesOf returns at most
    /// two nodes.
    /// </summary>
    private Sequence? tempSeq1, tempSeq2;
    private bool _started;

    /// <summary>The node that lends the main page's panels to other screens.</summary>
    public Node? MainLayerRoot { get; private set; }
    public int CurIndex => _curIndex;
    public Node? Panel(int index) => index is >= 0 and < _btCount ? _layerRoot[index] : null;

    private static GameGlobalDataModel Model => GameGlobalDataModel.GetInstance();

    protected override void Awake()
    {
        CurrentUIType.UIForms_Type = UIFormType.Normal;
        CurrentUIType.UIForms_ShowMode = UIFormShowMode.Normal;
        CurrentUIType.UI_IsCanBack = true;
        // The mediator is registered under a fixed name, so one left from an earlier page is
        // removed first. Its handlers hold on to the page they were made for, which is also why
        // OnDestroy takes it out again.
        var facade = ApplicationFacade.Current;
        facade.RemoveMediator(GameMainLayerMediator.NAME);
        facade.RegisterMediator(new GameMainLayerMediator(this));
    }

    protected override void OnDestroy() => ApplicationFacade.Current.RemoveMediator(GameMainLayerMediator.NAME);

    protected override void Start()
    {
        Bind("ShopBt", ShopFunc);
        Bind("HomeBt", HomeFunc);
        Bind("MissionBt", MissionFunc);
        Bind("ThemeBt", ThemeFunc);
        Bind("EventsBt", ActivityFunc);

        _canvasGroup = Node.GetOrAddComponent<FadeGroup>();
        // Must come before the badge registration and LayoutBottom, both of which skip nodes that
        // are still null.
        BindNodes();

        var tips = GameRedTipHelper.GetInstance();
        if (_memoryTip != null) tips.AddTip(RedTipIndex.MemoryTip, _memoryTip, true);
        // One node serves two tips: a new picture and a new theme are both announced by the same
        // badge on the theme tab.
        if (_themeTipSkeleton != null)
        {
            tips.AddTip(RedTipIndex.ImageNewTip, _themeTipSkeleton, true);
            tips.AddTip(RedTipIndex.ThemeNewTip, _themeTipSkeleton, true);
        }

        // Has to precede LayerChange, which starts its tweens from the icon height and the
        // highlight positions computed here.
        LayoutBottom();
        _started = true;
        LayerChange(HomeTab);
        CheckMemory();
        MainLayerRoot = _mainPop;
        GameLayerHelper.GetInstance().MainLayerRoot = MainLayerRoot;
        RefreshLauguage();
        // Read after LayoutBottom, which moves the bar up on full screens; a value taken earlier
        // would make the bar return to the wrong height after a slide.
        if (_bottom != null) _BottomUIPosY = _bottom.LocalPosition.Y;

        // The cloud-save prompt needs all three conditions: a new day, no login, and level 5 or
        // later, so a player on level 4 is not asked. The shop pack request below has no condition
        // of its own.
        var model = Model;
        if (model.IfNewDay && CloudSyncManager.GetCurLoginType() == CSLoginType.None && model.CurLevel >= 5)
            MainPopLayerTrigger(GameMainPopIds.CloudSync);
        MainPopLayerTrigger(GameMainPopIds.ShopPack);
    }

    private void Bind(string child, Action handler) => RigisterButtonObjectEvent(Required(child), _ => handler(), true, true, Vector2.Zero);

    /// <summary>Every node of the layout the page keeps, found once.</summary>
    private void BindNodes()
    {
        for (int i = 0; i < _btCount; i++)
        {
            _layerRoot[i] = Required(PanelNames[i]);
            _btArr[i] = Required(ButtonNames[i]);
            _btIconArr[i] = _btArr[i] == null ? null : SceneHelper.FindTheChildNode(_btArr[i], "Icon");
            _btStr[i] = Required<Text>(LabelNames[i]);
        }
        // The nodes are named from 1, the array counts from 0: "line1" lands in slot 0 and "line6"
        // in slot 5.
        for (int k = 0; k < _lineArr.Length; k++) _lineArr[k] = Required("line" + (k + 1));
        _curSelectBg = Required("CurSelectBg");
        _claimTip = Required("MissionClaimTip");
        _claimTipStr = Required<Text>("MissionClaimTipNum");
        _starProgress = Required<Image>("MissionProgressIcon");
        _themeTipSkeleton = Required("ThemeTip");
        _themeNewStr = Required<Text>("themeNewstr");
        _memoryTip = Required("ThemeTip1");
        mEventsTip = Required("EventsClaimTip");
        mEventsTipStr = Required<Text>("EventsClaimTipNum");
        _bottom = Required("Bottom");
        _bottomBgRoot = Required("BottomBgRoot");
        _bottomBg = Required("BottomBg");
        _mainPop = Required("MainPop");
    }

    // ---------- layout ----------
    private void LayoutBottom()
    {
        // Meant to run once per page: the bar background and the badges are shifted relative to
        // where they stand, so a second run on a full screen would shift them again.
        var def = GameDef.GetInstance();
        float visible = GameDef.VisibleWidth;
        // On a tablet the tabs share the design width and stay centred, while the bar's background
        // below still spans the whole visible width.
        float W = def.DeviceScreen == GameDef.ScreenType.PAD ? GameDef.ResolutionWidth : visible;
        float w = W / _btCount;
        bool full = def.DeviceScreen == GameDef.ScreenType.FullScreen;

        var bg = _bottomBg;
        if (bg != null)
        {
            var rt = RectTransform.Of(bg);
            rt.SizeDelta = new Vector2(visible, 300);
            rt.AnchoredPosition = new Vector2(0, BarHeight);
        }
        float h = BarHeight;
        if (full)
        {
            _bottomIconDisH = 34;
            if (_bottom != null) RectTransform.Of(_bottom).AnchoredPosition = new Vector2(0, 34);
            h = 300;
            var bgRoot = _bottomBgRoot;
            if (bgRoot != null) bgRoot.LocalPosition -= new Vector2(0, 15);
        }
        // Lines stand on the tab borders and the tabs between them. With W = 1000 and w = 200, the
        // six lines go to x = -500, -300, -100, 100, 300, 500, and the five tab centres computed
        // below to -400, -200, 0, 200, 400.
        for (int k = 0; k < _lineArr.Length; k++)
            if (_lineArr[k] != null) RectTransform.Of(_lineArr[k]!).AnchoredPosition = new Vector2(w * k - W / 2, BarHeight - _lineDis);
        if (_curSelectBg != null) RectTransform.Of(_curSelectBg).SizeDelta = new Vector2(w - 2, 300);

        for (int i = 0; i < _btCount; i++)
        {
            float x = w / 2 - W / 2 + w * i;
            // AnimateEnter takes only X from here and sets the highlight's height itself.
            _curSelectBgPosArr[i] = new Vector2(x, BarHeight);
            var bt = _btArr[i];
            if (bt == null) continue;
            var rt = RectTransform.Of(bt);
            rt.SizeDelta = new Vector2(w, h);
            // Keeps the button's upper edge at BarHeight while a taller button grows downwards.
            // With h = 235, y is 117.5 and 117.5 + 117.5 = 235; with h = 300, y is 150 - 65 = 85
            // and 85 + 150 = 235.
            rt.AnchoredPosition = new Vector2(x, h / 2 - (h - BarHeight));
            var icon = _btIconArr[i];
            if (icon != null)
            {
                RectTransform.Of(icon).AnchoredPosition = new Vector2(0, _bottomIconDisH);
                icon.LocalScale = new Vector2(mIconScale);
            }
            if (_btStr[i] != null) SetLocalY(_btStr[i]!.Node, _bottomIconDisH - LabelDrop);
        }
        foreach (var badge in new[] { _claimTip, _themeTipSkeleton, _memoryTip, mEventsTip })
        {
            if (badge == null) continue;
            badge.LocalScale = new Vector2(mIconScale);
            // Only full screens need the shift, because the template's own positions serve the
            // other layouts. Once a tab has been entered or left, its badges take the absolute
            // heights set by the animations.
            if (full) badge.LocalPosition += new Vector2(0, _bottomIconDisH);
        }
        mEventsTip?.SetActive(false);
        // The progress image is moved through its parent, so whatever else stands under that
        // parent travels with it. This is the idle height, 48 under the icon height; the missions
        // tab lifts it to 10 under.
        var progressRoot = _starProgress?.Node.Parent;
        if (progressRoot != null) RectTransform.Of(progressRoot).AnchoredPosition = new Vector2(0, _bottomIconDisH - 48);
    }

    private static void SetLocalY(Node n, float y) => n.LocalPosition = new Vector2(n.LocalPosition.X, y);

    // ---------- tabs ----------
    private void ShopFunc() { if (_curIndex != ShopTab) LayerChange(ShopTab); }
    private void ActivityFunc() { if (_curIndex != EventsTab) LayerChange(EventsTab); }
    private void HomeFunc() { if (_curIndex != HomeTab) LayerChange(HomeTab); }
    private void MissionFunc() { if (_curIndex != MissionTab) LayerChange(MissionTab); }
    /// <summary>
    /// The button handlers test the current tab themselves, so pressing the chosen tab again does
    /// not send the entry notification that a direct LayerChange call would. The theme
    /// notifications come through here too and behave the same way.
    /// </summary>
    public void ThemeFunc() { if (_curIndex != ThemeTab) LayerChange(ThemeTab); }

    /// <summary>Switches to tab <paramref name="index"/>; the entry notifications of tabs 3 and 4 go out even when already there.</summary>
    public void LayerChange(int index, bool froceSet = false)
    {
        if (index is < 0 or >= _btCount) return;
        if (index == ThemeTab) ApplicationFacade.Notify(ApplicationFacade.CheckThemeandimageTip);
        else if (index == MissionTab) ApplicationFacade.Notify(ApplicationFacade.MissionEnter);
        if (index == _curIndex) return;

        // What the old tab has to finish goes first, while _curIndex still names it: leaving the
        // theme tab clears its "new" marks and withdraws the queued picture-update pop-up, leaving
        // events clears its marks, and leaving the shop may bring up the coin offer.
        int old = _curIndex;
        if (old == ThemeTab)
        {
            ApplicationFacade.Notify(ApplicationFacade.ClearImageTipNew);
            MainPopLayerTriggerCancel(GameMainPopIds.ImageUpdate);
        }
        else if (old == EventsTab) GameEventsRun.mInstance?.ClearEventNewTip();
        if (old == ShopTab) GameNoMoreCoinLayer.OfferOnLeavingShop(GameNoMoreCoinLayer.FromMainPage);

        if (old >= 0) AnimateLeave(old);

        _curIndex = index;
        AnimateEnter(index);

        var panel = _layerRoot[index];
        // The first switch, while loading, leaves every panel up so that each builds its list; only the chosen one
        // draws, so the loading stage does not draw (and upload the pictures of) four screens nobody sees.
        if (_curMainLayer == null)
            foreach (var other in _layerRoot)
                if (other != null && other != panel) other.DrawHidden = true;
        // On the first switch nothing is deactivated: the other panels stay active but undrawn
        // until GameLoadMainLayerSuc turns them off. From the second switch on, only the panel
        // being left is turned off here.
        if (_curMainLayer != null && _curMainLayer != panel) _curMainLayer.SetActive(false);
        if (panel != null)
        {
            panel.DrawHidden = false;
            panel.SetActive(true);
        }
        _curMainLayer = panel;
        ApplicationFacade.Notify(ApplicationFacade.MainNodeActive, index);

        var label = _btStr[index];
        if (label != null)
        {
            Tween.Fade(label, TabLabelChosen.A, 0.08f).SetEase(Ease.Linear);
            Tween.MoveLocalY(label.Node, _bottomIconDisH - ChosenLabelDrop, 0.4f).SetEase(Ease.OutCubic);
        }
        if (index == MissionTab && _starProgress?.Node.Parent is { } progress)
            Tween.MoveLocalY(progress, _bottomIconDisH - 10, 0.4f).SetEase(Ease.OutCubic);

        // Pop-ups are looked for only when the home tab is entered, so a request queued while
        // another tab is open is not picked up by a switch between the other tabs.
        if (index == HomeTab)
        {
            ApplicationFacade.Notify(ApplicationFacade.SetGrabpassblurmodel, "false#0");
            MainPopLayerCheck();
        }
        else ApplicationFacade.Notify(ApplicationFacade.SetGrabpassblurmodel, "true#0");

        // Entering the page counts as having seen the badge. Hiding it also lets RefeshEventTip
        // show a new number later, since that method ignores new counts while the badge is up.
        if (index == EventsTab)
        {
            GameEventsRun.mInstance?.EnterEventPage();
            RefeshEventTip(0);
        }
        // Stored last: the pop-up check above still runs with the previous value in the model,
        // although CurIndex is already the new one.
        Model.mCurMainIndex = index;
    }

    private void AnimateLeave(int old)
    {
        var label = _btStr[old];
        if (label != null)
        {
            // The label has two tween targets, the text for its fade and the node for its
            // movement, and both are stopped. Otherwise a fade still running from a quick switch
            // could overwrite the idle colour set next.
            Tween.Kill(label);
            Tween.Kill(label.Node);
            label.Color = TabLabelIdle;
            Tween.MoveLocalY(label.Node, _bottomIconDisH - LabelDrop, 0.4f).SetEase(Ease.OutCubic);
        }
        if (old == MissionTab && _starProgress?.Node.Parent is { } progress)
            Tween.MoveLocalY(progress, _bottomIconDisH - 48, 0.4f).SetEase(Ease.OutCubic);
        // The order matters here and in AnimateEnter: PlayIconAnimation begins by killing the
        // icon's tweens, so a height tween started before it would be lost.
        PlayIconAnimation(_btIconArr[old], "animation2");
        if (_btIconArr[old] is { } oldIcon) Tween.MoveLocalY(oldIcon, _bottomIconDisH, 0.15f).SetEase(Ease.OutQuad);
        foreach (var badge in BadgesOf(old))
        {
            Tween.Kill(badge);
            Tween.Scale(badge, mIconScale, 0.2f).SetEase(Ease.Linear).SetDelay(0.03f);
            Tween.MoveLocalY(badge, _bottomIconDisH + 45, 0.2f).SetEase(Ease.OutCubic).SetDelay(0.03f);
        }
    }

    private void AnimateEnter(int index)
    {
        var label = _btStr[index];
        if (label != null) label.Color = TabLabelChosen;
        if (_curSelectBg != null)
        {
            var rt = RectTransform.Of(_curSelectBg);
            Tween.Kill(_curSelectBg);
            // The highlight jumps to the new tab a little low and then rises into place: it starts
            // at 215 - 7 = 208 and climbs 235 - 215 = 20 to 228, the height of the separator
            // lines.
            rt.AnchoredPosition = new Vector2(_curSelectBgPosArr[index].X, 215 - _lineDis);
            Tween.MoveLocalY(_curSelectBg, _curSelectBg.LocalPosition.Y + (BarHeight - 215), 0.2f);
        }
        PlayIconAnimation(_btIconArr[index], "animation1");
        if (_btIconArr[index] is { } chosenIcon) Tween.MoveLocalY(chosenIcon, _bottomIconDisH + ChosenIconLift, 0.24f).SetEase(Ease.OutQuad);
        // Stops the bounces of the previously chosen tab before new ones take their place in the
        // two fields.
        tempSeq1?.Kill();
        tempSeq2?.Kill();
        tempSeq1 = tempSeq2 = null;
        var badges = BadgesOf(index);
        for (int b = 0; b < badges.Count; b++)
        {
            var badge = badges[b];
            Tween.Kill(badge);
            Tween.MoveLocalY(badge, _bottomIconDisH + 90, 0.4f).SetEase(Ease.OutCubic).SetDelay(0.03f);
            // The badge swells to full size, dips to 0.85 and settles at 0.9, about 0.58 seconds
            // in all with the delay. It stays larger than the idle 0.82, to which AnimateLeave
            // returns it.
            var seq = Tween.Sequence().SetTarget(badge);
            seq.AppendInterval(0.03f);
            seq.Append(Tween.Scale(badge, 1f, 0.25f).SetEase(Ease.Linear));
            seq.Append(Tween.Scale(badge, 0.85f, 0.15f).SetEase(Ease.Linear));
            seq.Append(Tween.Scale(badge, 0.9f, 0.15f).SetEase(Ease.Linear));
            if (b == 0) tempSeq1 = seq; else tempSeq2 = seq;
        }
    }

    /// <summary>
    /// Gives the badges that move with a tab, leaving out nodes that were not found. Shop and home
    /// have none, so both animations simply skip their badge loops.
    /// </summary>
    private List<Node> BadgesOf(int tab)
    {
        var list = new List<Node>(2);
        switch (tab)
        {
            case EventsTab: if (mEventsTip != null) list.Add(mEventsTip); break;
            case MissionTab: if (_claimTip != null) list.Add(_claimTip); break;
            case ThemeTab:
                if (_themeTipSkeleton != null) list.Add(_themeTipSkeleton);
                if (_memoryTip != null) list.Add(_memoryTip);
                break;
        }
        return list;
    }

    /// <summary>"animation1" lifts the icon of the chosen tab; "animation2" settles it back.</summary>
    private static void PlayIconAnimation(Node? icon, string name)
    {
        if (icon == null) return;
        Tween.Kill(icon);
        // The chosen icon overshoots to 1.12 and ends at full size; any other name shrinks it to
        // the idle scale of 0.82.
        if (name == "animation1")
        {
            var seq = Tween.Sequence().SetTarget(icon);
            seq.Append(Tween.Scale(icon, 1.12f, 0.12f).SetEase(Ease.OutQuad));
            seq.Append(Tween.Scale(icon, 1f, 0.12f).SetEase(Ease.InOutQuad));
        }
        else Tween.Scale(icon, mIconScale, 0.15f).SetEase(Ease.OutQuad);
    }

    // ---------- badges and star progress ----------
    /// <summary>The badge number's font: 50 up to 9, 40 up to 99, 30 from 100.</summary>
    public static int NumberFontSize(int n) => n <= 9 ? 50 : n <= 99 ? 40 : 30;

    /// <summary>The events badge: 0 hides it; a badge already up keeps its number until the tab is entered.</summary>
    public void RefeshEventTip(int eventNum)
    {
        if (mEventsTip == null) return;
        if (eventNum == 0)
        {
            if (mEventsTip.ActiveSelf) mEventsTip.SetActive(false);
            return;
        }
        if (mEventsTip.ActiveSelf) return;
        mEventsTip.SetActive(true);
        var tip1 = SceneHelper.FindTheChildNode(mEventsTip, "Tip1");
        var tip2 = SceneHelper.FindTheChildNode(mEventsTip, "Tip2");
        // A count of exactly 1 is shown as the word "New" rather than as a digit; 2 or more
        // switches to the numbered node. The choice is made once, when the badge appears.
        tip2?.SetActive(eventNum == 1);
        tip1?.SetActive(eventNum != 1);
        if (eventNum == 1)
        {
            var newStr = tip2 == null ? null : SceneHelper.FindTheChildNode(tip2, "newstr")?.GetComponent<Text>();
            if (newStr != null) newStr.Value = GetText("main_New");
        }
        else WriteNumber(mEventsTipStr, eventNum);
    }

    /// <summary>The missions badge: the number of items reached and not claimed.</summary>
    public void SetClaimTip(int count)
    {
        if (_claimTip == null) return;
        if (count == 0)
        {
            _claimTip.SetActive(false);
            return;
        }
        _claimTip.SetActive(true);
        // Unlike the events badge, this one follows every new count, even while it is up. The
        // number label is written for a count of 1 as well, though the other child is the one
        // switched on.
        SceneHelper.FindTheChildNode(_claimTip, "Tip2")?.SetActive(count == 1);
        SceneHelper.FindTheChildNode(_claimTip, "Tip1")?.SetActive(count != 1);
        WriteNumber(_claimTipStr, count);
    }

    private static void WriteNumber(Text? label, int n)
    {
        if (label == null) return;
        label.Value = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        label.FontSize = NumberFontSize(n);
    }

    public void SetProgress(float pr, bool ifShow)
    {
        if (_starProgress == null) return;
        // Only the image's own node is switched; the parent that the tab animations move stays as
        // it is.
        _starProgress.FillAmount = pr;
        _starProgress.Node.SetActive(ifShow);
    }

    /// <summary>The fill of the star progress and whether it shows, from the stars and the current item's targets.</summary>
    public static (float Fill, bool Show) StarProgress(int stars, int target, int last, int safeBox)
    {
        // Stars earned since the last target. With last = 40, target = 60 and a safe box up to
        // 9999, 50 stars give 10 / 20 = 0.5. Beyond 30 the bar counts in rounds of 30 whatever the
        // target: 75 stars give 35 % 30 = 5, a fill of 5 / 30. Exactly 30 still uses the target
        // and clamps to 1, a negative difference clamps to 0, and a target not above last gives 0.
        // A safe box over 9999 hides the fill.
        int s = stars - last;
        if (s > 30 && safeBox <= 9999) return (s % 30 / 30f, true);
        if (safeBox > 9999) return (0, false);
        return (target > last ? Math.Clamp(s / (float)(target - last), 0, 1) : 0, true);
    }

    public void RefreshStarProgress()
    {
        // Fill and claim badge are refreshed together, since a change in stars can alter both.
        var mission = MissionDataModel.GetInstance();
        mission.GetCurStageMissionTarget(out int target, out int last);
        var (fill, show) = StarProgress(Model.StarCount, target, last, mission.MySafeBoxCoin);
        SetProgress(fill, show);
        SetClaimTip(mission.GetClaimCount());
    }

    // ---------- storage ----------
    /// <summary>Raises the storage-full badge when storage is full and a picture pack is stored; its advice is due once a day.</summary>
    public void CheckMemory()
    {
        // The pack count falls back to 0 while the picture tool has no instance, so no warning is
        // given then. Start calls this once, and the mediator calls it again when the picture
        // icons have finished.
        if (!MySdkTool.IsDiskFull() || LocalPicturePackCount() <= 0) return;
        GameRedTipHelper.GetInstance().CheckTip(RedTipIndex.MemoryTip, true);
        if (GameDeleteUnuseLayer.DueToday())
        {
            MainPopLayerTrigger(GameMainPopIds.StorageFull);
            // Needed because the home tab's own check may already have run: in Start, LayerChange
            // comes before this method.
            MainPopLayerCheck();
        }
    }

    // ---------- texts ----------
    public void RefreshLauguage()
    {
        var language = Model.CurLanguage;
        // The table starts at the language whose value is 1, hence the - 1. A language outside the
        // range takes the second entry, 36.
        int size = language is >= GameLauguage.DE and <= GameLauguage.ZH ? mBtTextSize[(int)language - 1] : mBtTextSize[1];
        for (int i = 0; i < _btCount; i++)
        {
            if (_btStr[i] == null) continue;
            _btStr[i]!.Value = GetText(LabelKeys[i]);
            _btStr[i]!.FontSize = size;
        }
        int newSize = language switch { GameLauguage.FR => 18, GameLauguage.KR or GameLauguage.ES => 25, _ => 30 };
        foreach (var parent in new[] { _claimTip, mEventsTip })
        {
            var label = parent == null ? null : SceneHelper.FindTheChildNode(parent, "newstr")?.GetComponent<Text>();
            if (label == null) continue;
            label.Value = GetText("main_New");
            label.FontSize = newSize;
        }
        var themeNew = _themeNewStr;
        if (themeNew != null)
        {
            themeNew.Value = GetText("main_New");
            themeNew.FontSize = newSize;
        }
    }

    // ---------- page ----------
    public override void BackMsg()
    {
        Log.Info("+++++++++++BackMsg++++++++++++" + Node.Name);
        // From any other tab the first press leads home, and only a press on the home tab sends
        // the app to the background.
        if (_curIndex == HomeTab) MySdkToolExtra.GetInstance().MoveTaskToBack();
        else LayerChange(HomeTab);
    }

    /// <summary>Loading has finished: only the home panel stays up.</summary>
    public void GameLoadMainLayerSuc()
    {
        // Ends the state left by the first switch. The panels go inactive before their DrawHidden
        // is cleared, so none of them is drawn in between, and each can be shown normally later.
        // It expects the home tab to be the current one.
        foreach (int i in new[] { ShopTab, EventsTab, MissionTab, ThemeTab })
        {
            if (_layerRoot[i] is not { } panel) continue;
            panel.SetActive(false);
            panel.DrawHidden = false;
        }
    }

    public void OnOpenSetMoveUI()
    {
        if (_bottom == null) return;
        Tween.Kill(_bottom);
        // The target is measured from the stored rest height, not from where the bar is now, so
        // reversing a slide halfway does not make the bar drift.
        Tween.MoveLocalY(_bottom, _BottomUIPosY - 400, 0.5f).SetEase(Ease.InQuart);
    }

    public void OnCloseSetMoveUI()
    {
        if (_bottom == null) return;
        Tween.Kill(_bottom);
        Tween.MoveLocalY(_bottom, _BottomUIPosY, 0.5f).SetEase(Ease.OutQuad);
    }

    public void DoHide(Action? action) => FadePage(0, action);

    public void DoShow(Action? action) => FadePage(1, action);

    private void FadePage(float to, Action? action)
    {
        if (_canvasGroup == null) _canvasGroup = Node.GetOrAddComponent<FadeGroup>();
        var group = _canvasGroup;
        Tween.Kill(group);
        // The fade restarts from the opposite end whatever the alpha was: DoShow begins at 0,
        // DoHide at 1. The icons' images are faded alongside the group in the same 0.2 seconds,
        // and the action runs when the group's fade completes.
        group.Alpha = 1 - to;
        Tween.Fade(group, to, 0.2f).SetEase(Ease.Linear).OnComplete(() => action?.Invoke());
        foreach (var icon in _btIconArr)
        {
            var img = icon?.GetComponent<Image>();
            if (img == null) continue;
            img.Alpha = 1 - to;
            Tween.Fade(img, to, 0.2f).SetEase(Ease.Linear);
        }
    }

    /// <summary>The page while a level runs (hidden) and after it (shown).</summary>
    public void SetPageShown(bool shown) => Node.SetActive(shown);

    public bool Started => _started;
}
