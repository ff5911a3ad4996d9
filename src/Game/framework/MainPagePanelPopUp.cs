using System.Numerics;
using Pondrel.Engine;

namespace Pondrel.Game.Framework;

/// <summary>
/// A pop-up that borrows one of the main page's panels: it moves the panel under its "Root", shows it over the
/// current screen with a back bar, and hands it back to the main page, hidden, when the player goes back.
/// </summary>
public abstract class MainPagePanelPopUp : BaseUIForm
{
    public const string BackMsgLine = "+++++++++++BackMsg++++++++++++";
    public const float FullScreenBarHeight = 250, BarHeight = 235;

    /// <summary>The opener of the shop pop-up that is the revive form, which waits for it.</summary>
    public const int FromRevive = 10;

    /// <summary>The opener of the collection pop-up that is an event's claimed picture.</summary>
    public const int FromEventClaim = 15;

    /// <summary>Who opened it; set by the opener right after opening.</summary>
    public int ShowIndex;

    private Node? _panel;
    private bool _back;

    /// <summary>The panel's index for <see cref="GameLayerHelper.ResetMainLayerRoot"/>.</summary>
    protected abstract int PanelIndex { get; }

    /// <summary>The lent panel while the form shows it.</summary>
    public Node? Panel => _panel;

    /// <summary>Opens the shop pop-up with the opener's index; false when it cannot open.</summary>
    public static bool OpenShop(int showIndex)
    {
        var shop = OpenPanel(GameDef.UILAYER_GAMEMAINPAGESHOWSHOPLAYER, "shop", showIndex);
        if (shop == null) return false;
        shop.ShowIndex = showIndex;
        return true;
    }

    /// <summary>Opens the collection pop-up with the opener's index; null when it cannot open.</summary>
    public static MainPagePanelPopUp? OpenCollection(int showIndex)
    {
        var collection = OpenPanel(GameDef.UILAYER_GAMEMAINPAGESHOWTHEMELAYER, "collection", showIndex);
        if (collection != null) collection.ShowIndex = showIndex;
        return collection;
    }

    private static MainPagePanelPopUp? OpenPanel(string name, string what, int showIndex)
    {
        var panel = UIManager.GetInstance().ShowUIForms(name, GameDef.UILAYER_PATH_LAYER_1)?.GetComponent<MainPagePanelPopUp>();
        if (panel == null) Log.Warn($"the {what} pop-up did not open (index {showIndex}).");
        return panel;
    }

    /// <summary>The bar's height on this screen.</summary>
    public static float BottomHeight => GameDef.GetInstance().IsFullScreen ? FullScreenBarHeight : BarHeight;

    protected override void Awake()
    {
        CurrentUIType.UIForms_Type = UIFormType.PopUp;
        CurrentUIType.UIForms_ShowMode = UIFormShowMode.ReverseChange;
        CurrentUIType.UIForm_LucencyType = UIFormLucenyType.Translucence;
        CurrentUIType.UI_IsCanBack = true;
    }

    protected override void Start()
    {
        BeforeLending();
        var helper = GameLayerHelper.GetInstance();
        _panel = helper.PanelOf(PanelIndex);
        var root = SceneHelper.FindTheChildNode(Node, "Root") ?? Node;
        if (_panel == null || _panel.IsDestroyed)
        {
            _panel = null;
            Log.Warn($"{FormName}: the main page has no panel {PanelIndex} to lend; only the back bar shows.");
        }
        else
        {
            _panel.SetParent(root);
            if (_panel.GetComponent<RectTransform>() is { } rt) rt.AnchoredPosition = Vector2.Zero;
            _panel.SetActive(true);
        }
        RigisterButtonObjectEvent(SceneHelper.FindTheChildNode(Node, "BackBt"), _ => GoBack(), true, true, Vector2.One);
        if (SceneHelper.FindTheChildNode(Node, "BottomBg")?.GetComponent<RectTransform>() is { } bar)
            bar.SizeDelta = new Vector2(GameDef.VisibleWidth, BottomHeight);
        if (SceneHelper.FindTheChildNode(Node, "BackStr")?.GetComponent<Text>() is { } label) label.Value = GetText("otherback");
        AfterLending(_panel);
    }

    /// <summary>Before the panel moves (the banner goes first).</summary>
    protected virtual void BeforeLending() { }

    /// <summary>Once the panel shows under the form (it may be missing).</summary>
    protected virtual void AfterLending(Node? panel) { }

    /// <summary>The back action; runs once.</summary>
    protected abstract void OnBack();

    public override void BackMsg()
    {
        Log.Info(BackMsgLine + Node.Name);
        GoBack();
    }

    /// <summary>The "BackBt" button and the back key.</summary>
    public void GoBack()
    {
        if (_back) return;
        _back = true;
        OnBack();
    }

    /// <summary>Gives the panel back to the main page, hidden.</summary>
    protected void HandBack()
    {
        if (_panel == null) return;
        GameLayerHelper.GetInstance().ResetMainLayerRoot(PanelIndex);
        _panel = null;
    }

    // However the form is closed, the panel must not be destroyed with it: the main page would lose its tab.
    public override void Remove()
    {
        if (_panel != null && !_panel.IsDestroyed && _panel.IsChildOf(Node)) HandBack();
        base.Remove();
    }

    protected static void ShowLevelBanner() => SdkHooks.ShowLevelBanner();
    protected static void HideBanner() => SdkHooks.HideBanner();
}
