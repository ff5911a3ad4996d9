using System.Globalization;
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Online;
using Pondrel.Game.Sdk;

namespace Pondrel.Game.Events;

/// <summary>
/// The events tab of the main page: a list of one card per live event (built by the event controllers under
/// <see cref="mEventTrance"/>), then the tournament tab, the social-page card and the tracking gift card, under
/// a top bar with the settings button and the coins. Until the first layout it shows a loading hint, or a
/// network hint when the device is offline.
/// </summary>
[TemplateComponent]
public sealed class GameEventsLayer : BaseUIForm, ITournamentEventsTab
{
    /// <summary>The fixed items' keys, in list order (spelled so).</summary>
    public enum ITEM_TYPE { NOLL = 0, TOURNMAENT = 1, FACE_BOOK = 2, ATT_GIFT = 3 }

    public const string SocialItem = "FaceBackItem";
    public const string GiftItem = "AttGiftItem";
    public const string LoadingHint = "EventLoadingMask";
    public const string NetworkHint = "NetWorkError";
    public const string NetworkHintTemplate = "ErrorText";
    public const string TournamentTabName = "TournamenItem";

#pragma warning disable IDE1006
    public readonly Dictionary<int, Node> NormalItemDic = new();
    public Text? mCoinStr;
    public float mTopUIPosY;
    public float mUpSpace = 125;
    public float mDownSpace = 300;
    public float mItemSpace = 30;
    public float mItemHeight = 486;
    /// <summary>The list root, under which every item of the list is placed.</summary>
    public Node? mEventTrance;
#pragma warning restore IDE1006

    private Node? _top, _setBt, _coinRoot, _content;
    private Text? _title;
    private static GameGlobalDataModel Model => GameGlobalDataModel.GetInstance();

    protected override void Awake()
    {
        CurrentUIType.UIForms_Type = UIFormType.Normal;
        CurrentUIType.UIForms_ShowMode = UIFormShowMode.Normal;
        var facade = ApplicationFacade.Current;
        facade.RemoveMediator(GameEventsLayerMediator.NAME);
        facade.RegisterMediator(new GameEventsLayerMediator(this));
    }

    private void BindNodes()
    {
        _top = Required("Top");
        _setBt = Required("SetBt");
        _coinRoot = Required("CoinRoot");
        mCoinStr = Required<Text>("CoinNum");
        _title = Required<Text>("EventsTitle");
        _content = Required("Content");
        mEventTrance = Required("TmpContentRoot");
    }

    protected override void OnDestroy() => ApplicationFacade.Current.RemoveMediator(GameEventsLayerMediator.NAME);

    protected override void Start()
    {
        BindNodes();
        RigisterButtonObjectEvent(_setBt, _ => SetFunc(), true, true, Vector2.Zero);

        var def = GameDef.GetInstance();
        float scale = def.FullScreenScale <= 0 ? 1 : def.FullScreenScale;
        if (def.IsFullScreen)
        {
            if (_top != null)
            {
                _top.LocalScale = new Vector2(scale);
                var rt = RectTransform.Of(_top);
                rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X * scale, rt.AnchoredPosition.Y - 70);
            }
            mUpSpace = 195;
            mDownSpace = 50;
        }
        if (mEventTrance != null)
        {
            mEventTrance.LocalScale = new Vector2(scale);
            var rt = RectTransform.Of(mEventTrance);
            rt.AnchoredPosition = rt.AnchoredPosition with { Y = -mUpSpace };
        }
        if (_top != null) mTopUIPosY = _top.LocalPosition.Y;
        SetCoin(Model.MyCoins);
        SetTitle();

        if (Model.GetAttGiftState() == 1) InitAttGift();
        else if (MySdkTool.IsNetwork() == 1) AddHint(LoadingHint, LoadingHint, "LoadText", "wait_loading");
        else AddHint(NetworkHintTemplate, NetworkHint, null, "network_error");

        GameEventsRun.mInstance?.SetEventLayer(this);
        LeaderboardRun.GetInstance().SetHEventLayer(this);
        Model.GameMainPageLoadSuc[1] = true;
    }

    /// <summary>The loading or network hint under the top bar, until the first layout.</summary>
    private void AddHint(string template, string name, string? labelName, string key)
    {
        var hint = Layer1Template(template)?.Instantiate(_top ?? Node);
        if (hint == null) return;
        hint.Name = name;
        RectTransform.Of(hint).AnchoredPosition = new Vector2(0, GameDef.GetInstance().IsFullScreen ? -910 : -810);
        var label = labelName == null ? hint.GetComponentInChildren<Text>(true) : SceneHelper.FindTheChildNode(hint, labelName)?.GetComponent<Text>();
        if (label != null) label.Value = Upper(key);
    }

    private void SetTitle()
    {
        if (_title is { } title) title.Value = GetText("main_events");
    }

    private static Node? Layer1Template(string name) =>
        AssetManager.GetInstance().LoadObjectFromArchive<Node>(GameDef.UILAYER_PATH_LAYER_1, GameDef.UILAYER_PATH_LAYER_1, name, true);

    private string Upper(string key) => GetText(key).ToUpper(CultureInfo.CurrentCulture);

    private int EventCount => GameEventsRun.mInstance?.GetEventCount() ?? 0;

    // ---------- layout ----------

    /// <summary>
    /// Places the fixed items after the events' cards: the tournament tab, the social card, the gift card. The
    /// first layout builds the social card, which sets the list's height and takes the hints away.
    /// </summary>
    public void OrderItem()
    {
        if (!NormalItemDic.ContainsKey((int)ITEM_TYPE.FACE_BOOK)) InitFaceBook();
        int n = EventCount, j = 0;
        foreach (var key in NormalItemDic.Keys.Order())
        {
            var item = NormalItemDic[key];
            if (item.IsDestroyed) continue;
            var rt = RectTransform.Of(item);
            rt.SetSize(new Vector2(rt.Size.X, mItemHeight));
            item.LocalPosition = new Vector2(item.LocalPosition.X, -(mItemSpace + mItemHeight) * (n + j++));
        }
    }

    /// <summary>The tournament is up: its tab joins the list as item 1.</summary>
    public void InitTournament()
    {
        if (mEventTrance == null || NormalItemDic.ContainsKey((int)ITEM_TYPE.TOURNMAENT)) return;
        var tab = LeaderboardRun.GetInstance().CreateEventTab(mEventTrance);
        if (tab == null) return;
        NormalItemDic[(int)ITEM_TYPE.TOURNMAENT] = tab;
        OrderItem();
    }

    /// <summary>The tournament closed: its tab leaves the list (spelled so).</summary>
    public void DeleteLeaderborad()
    {
        if (!NormalItemDic.Remove((int)ITEM_TYPE.TOURNMAENT, out var tab)) return;
        if (!tab.IsDestroyed) tab.Destroy();
        OrderItem();
    }

    /// <summary>The tournament's tab in the list (item 1), once added.</summary>
    internal Node? TournamentTab
    {
        get => NormalItemDic.GetValueOrDefault((int)ITEM_TYPE.TOURNMAENT);
        set
        {
            if (value == null) NormalItemDic.Remove((int)ITEM_TYPE.TOURNMAENT);
            else NormalItemDic[(int)ITEM_TYPE.TOURNMAENT] = value;
        }
    }

    public Node? GetEventTrance() => mEventTrance;

    public void SetCoin(int num)
    {
        if (mCoinStr != null) mCoinStr.Value = num.ToString(CultureInfo.InvariantCulture);
    }

    // ---------- fixed items ----------

    private Node? AddItem(string template, ITEM_TYPE key)
    {
        if (mEventTrance == null) return null;
        var item = Layer1Template(template)?.Instantiate(mEventTrance);
        if (item == null) return null;
        item.Name = template;
        NormalItemDic[(int)key] = item;
        return item;
    }

    /// <summary>The social card, built once; the list's height is counted now and kept.</summary>
    private void InitFaceBook()
    {
        var item = AddItem(SocialItem, ITEM_TYPE.FACE_BOOK);
        if (item != null)
        {
            BindGo(item, FaceBookClick);
            TurnRays(item);
            SetFaceBookTexts(item);
        }
        if (_content is { } content)
        {
            var rt = RectTransform.Of(content);
            float height = mDownSpace + mUpSpace + (mItemHeight + mItemSpace) * (NormalItemDic.Count + EventCount) + 50;
            rt.SizeDelta = rt.SizeDelta with { Y = height };
        }
        foreach (var hint in new[] { NetworkHint, LoadingHint })
            if (_top != null && SceneHelper.FindTheChildNode(_top, hint) is { } n) n.Destroy();
    }

    private void SetFaceBookTexts(Node item)
    {
        SetLabel(item, "titleTxt", Upper("facebook_tiptitle"));
        SetLabel(item, "ContentTxt", GetText("facebook_tip"));
        SetLabel(item, "GoText", Upper("facebook_tipok"));
    }

    /// <summary>The tracking gift card, only while its state is 1.</summary>
    private void InitAttGift()
    {
        if (Model.GetAttGiftState() != 1) return;
        var item = AddItem(GiftItem, ITEM_TYPE.ATT_GIFT);
        if (item == null) return;
        SetAttGiftTexts(item);
        BindGo(item, AttClick);
        TurnRays(item);
        OrderItem();
    }

    private static void SetAttGiftTexts(Node item)
    {
        var text = LauguageMgr.GetInstance();
        SetLabel(item, "titleTxt", text.ShowText("att_gift") ?? "");
        SetLabel(item, "GoText", text.ShowText("sign_reward_claim") ?? "");
        SetLabel(item, "ContentTxt", text.ShowText("att_tracking") ?? "");
    }

    private static void BindGo(Node item, Action click)
    {
        var go = SceneHelper.FindTheChildNode(item, "BtnGo")?.GetComponent<Button>();
        if (go == null) return;
        go.OnClick.RemoveAllListeners();
        go.OnClick.AddListener(click);
    }

    private static void TurnRays(Node item)
    {
        var icon = SceneHelper.FindTheChildNode(item, "icon");
        var first = SceneHelper.FindTheChildNode(icon, "guang1");
        var second = SceneHelper.FindTheChildNode(icon, "guang2");
        foreach (var ray in new[] { first, second })
        {
            if (ray == null) continue;
            ray.SetActive(true);
            Tween.Kill(ray);
        }
        AnimatorHelper.GetInstance().LightRotateAnima(first, second);
    }

    private static void SetLabel(Node root, string name, string text)
    {
        var label = SceneHelper.FindTheChildNode(root, name)?.GetComponent<Text>();
        if (label != null) label.Value = text;
    }

    // ---------- buttons ----------

    /// <summary>
    /// Opens the settings over the fading page. A settings page that cannot open (logged by the form manager)
    /// leaves the tab as it was, in the player's hands.
    /// </summary>
    public void SetFunc()
    {
        if (ISettingsForm.Open(ISettingsForm.FromEvents)) ApplicationFacade.Notify(ApplicationFacade.ActiveMain, false);
    }

    public void FaceBookClick() => MySdkTool.MyFacebook();

    public void AttClick() => UIManager.GetInstance().ShowUIForms(GameDef.UILAYER_GAMEATTHELPLAYER, GameDef.UILAYER_PATH_LAYER_1);

    /// <summary>The floating tip of a locked event: the level to pass, rising over the tab.</summary>
    public void ShowEventNotUnlockTip(int condition) => UIManager.GetInstance().ShowEventErrorHint(EventUnlockTip.Text(condition), Node);

    // ---------- notifications ----------

    /// <summary>Texts again: the social card and the tournament tab, then the hint that is up, or else the gift card and the events' cards.</summary>
    public void RefreshLanguage()
    {
        SetTitle();
        if (Item(ITEM_TYPE.FACE_BOOK) is { } social) SetFaceBookTexts(social);
        if (Item(ITEM_TYPE.TOURNMAENT) is { } tournament)
        {
            SetLabel(tournament, "titleTxt", TournamentLanguageControl.GetText("7"));
            SetLabel(tournament, "GoText", TournamentLanguageControl.GetText("14"));
            SetLabel(tournament, "ContentTxt", TournamentLanguageControl.GetText("8"));
        }
        var loading = _top == null ? null : SceneHelper.FindTheChildNode(_top, LoadingHint);
        var offline = _top == null ? null : SceneHelper.FindTheChildNode(_top, NetworkHint);
        if (loading != null && !loading.IsDestroyed) SetLabel(loading, "LoadText", Upper("wait_loading"));
        else if (offline != null && !offline.IsDestroyed)
        {
            if (offline.GetComponentInChildren<Text>(true) is { } text) text.Value = Upper("network_error");
        }
        else
        {
            RefreshATTGift();
            GameEventsRun.mInstance?.RefreshLanguage();
        }
    }

    /// <summary>The gift card follows the tracking gift state: built or refreshed while it is 1, else taken away.</summary>
    public void RefreshATTGift()
    {
        if (Model.GetAttGiftState() == 1)
        {
            if (NormalItemDic.TryGetValue((int)ITEM_TYPE.ATT_GIFT, out var item)) SetAttGiftTexts(item);
            else InitAttGift();
            return;
        }
        if (!NormalItemDic.Remove((int)ITEM_TYPE.ATT_GIFT, out var gift)) return;
        if (!gift.IsDestroyed) gift.Destroy();
        OrderItem();
    }

    public void RefreshCloudData()
    {
        GameEventsRun.mInstance?.CheckEventUnlock(null, true);
        GameEventsRun.mInstance?.RefreshEventCloudData();
    }

    /// <summary>The settings slide in: the top bar leaves, the cards' close marks and the gift's animation hide.</summary>
    public void OnOpenSetMoveUI()
    {
        if (_top != null)
        {
            Tween.Kill(_top);
            Tween.MoveLocalY(_top, mTopUIPosY + 400, 0.5f).SetEase(Ease.InQuart);
        }
        foreach (var key in new[] { ITEM_TYPE.TOURNMAENT, ITEM_TYPE.FACE_BOOK, ITEM_TYPE.ATT_GIFT })
            ItemChild(key, "xx")?.SetActive(false);
        FadeGiftIcon(0, 0.1f);
        GameEventsRun.mInstance?.EventPageEnterSetPage(false);
    }

    public void OnCloseSetMoveUI()
    {
        if (_top != null)
        {
            Tween.Kill(_top);
            Tween.MoveLocalY(_top, mTopUIPosY, 0.5f).SetEase(Ease.OutQuad);
        }
        foreach (var key in new[] { ITEM_TYPE.FACE_BOOK, ITEM_TYPE.ATT_GIFT })
            ItemChild(key, "xx")?.SetActive(true);
        FadeGiftIcon(1, 0.2f);
        GameEventsRun.mInstance?.EventPageEnterSetPage(true);
    }

    private Node? Item(ITEM_TYPE key) => NormalItemDic.TryGetValue((int)key, out var item) && !item.IsDestroyed ? item : null;

    private Node? ItemChild(ITEM_TYPE key, string name) => SceneHelper.FindTheChildNode(Item(key), name);

    private void FadeGiftIcon(float alpha, float seconds)
    {
        var icon = ItemChild(ITEM_TYPE.ATT_GIFT, "iconImg");
        if (icon == null) return;
        var group = icon.GetOrAddComponent<FadeGroup>();
        Tween.Kill(group);
        Tween.Fade(group, alpha, seconds);
    }

    /// <summary>The settings button and the coins drop in from above (the page does not call it itself).</summary>
    public void EnterAction()
    {
        var set = _setBt;
        float y = set?.LocalPosition.Y ?? 0;
        foreach (var n in new[] { set, _coinRoot })
        {
            if (n == null) continue;
            n.LocalPosition = n.LocalPosition with { Y = y + 400 };
            Tween.MoveLocalY(n, y, 0.5f).SetEase(Ease.OutQuad).SetDelay(0.2f);
        }
    }
}
