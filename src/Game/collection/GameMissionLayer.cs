/*
 * Runs the missions tab: it binds the template's nodes, places them for tall screens, keeps the
 * texts in the current language and toggles the help bubble. Awake registers the mediator and
 * finds the nodes, and Start then wires the taps and passes FullNotClick to the track list. Most
 * public methods only forward to that list and do nothing when it is missing. Whether the bubble
 * is open is not held in a field; it is read from whether _helpRoot has a child named
 * HelpTipTemplate.
 */
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.Collection;

/// <summary>
/// The missions tab of the main page: the season track list with its help bubble, linked to the game through its
/// mediator, and lent whole to the level-won screen.
/// </summary>
[TemplateComponent]
public sealed class GameMissionLayer : BaseUIForm
{
    public const string HelpTipTemplate = "MissionHelpTip";
    public static readonly Vector2 HelpTipAt = new(19, -53);

    private Node? _pRoot;
    private MissionScrollViewInreegular? _missionScroll;
    private Node? _help, _helpRoot, _fullClick, _fullNotClick;
    private Text? _title, _emptyText;

    public MissionScrollViewInreegular? MissionScroll => _missionScroll;
    public Node? Parent => _pRoot;

    private static float Scale => GameDef.GetInstance().FullScreenScale;

    /// <summary>
    /// The mediator is registered under a fixed name, so any earlier one is removed first and
    /// notifications reach this layer.
    /// </summary>
    protected override void Awake()
    {
        CurrentUIType.UIForms_Type = UIFormType.Normal;
        CurrentUIType.UIForms_ShowMode = UIFormShowMode.Normal;
        var facade = ApplicationFacade.Current;
        facade.RemoveMediator(GameMissionLayerMediator.NAME);
        facade.RegisterMediator(new GameMissionLayerMediator(this));
        // Read once, so Parent keeps returning this node even if the tab is later moved under
        // another.
        _pRoot = Node.Parent;
        BindNodes();
    }

    // Found when the tab is made: its labels are set each time it shows, from the first time on.
    private void BindNodes()
    {
        _missionScroll = Required<MissionScrollViewInreegular>("MissionScrollViewInregular");
        _help = Required("MissionHelp");
        _helpRoot = Required("MissionHelpRoot");
        _fullClick = Required("FullClick");
        _fullNotClick = Required("FullNotClick");
        _title = Required<Text>("MissionTitle");
        _emptyText = Required<Text>("MissionEmptyStr");
    }

    protected override void Start()
    {
        var help = _help;
        if (GameDef.GetInstance().DeviceScreen == GameDef.ScreenType.FullScreen && help != null)
        {
            float s = Scale;
            // Computed before the loop, so moving the help button does not scale X twice. Only X
            // is scaled, while Y drops by 50: at scale 1.2, (100, 0) becomes (120, -50). Both
            // nodes get this same position.
            var at = new Vector2(help.LocalPosition.X * s, help.LocalPosition.Y - 50);
            foreach (var n in new[] { help, _helpRoot })
            {
                if (n == null) continue;
                n.LocalScale = new Vector2(s, s);
                n.LocalPosition = at;
            }
        }
        if (_missionScroll != null) _missionScroll.FullNotClick = _fullNotClick;
        RigisterButtonObjectEvent(help, MissionHelpFunc, true, true, Vector2.One);
        // The full-screen catcher shares the button's handler, which finds the open bubble and
        // closes it.
        RigisterButtonObjectEvent(_fullClick, MissionHelpFunc, false, true, Vector2.One);
        _missionScroll?.RefreshLanguage();
        GameLayerHelper.GetInstance().MissionLayer = Node;
    }

    protected override void OnDestroy() => ApplicationFacade.Current.RemoveMediator(GameMissionLayerMediator.NAME);

    protected override void OnEnable()
    {
        SetLabel(_title, "main_mission");
        SetLabel(_emptyText, "tab_empty_mission");
    }

    private void SetLabel(Text? label, string key)
    {
        if (label != null) label.Value = GetText(key);
    }

    public void UpdateProgress() => _missionScroll?.RefreshScroll(false);
    public void EnterScrollView() => _missionScroll?.MissionScrollEnter();
    /// <summary>
    /// Calls OnEnable directly to set the labels again. A bubble that is already closing has
    /// another name, so it is not found and keeps its old text.
    /// </summary>
    public void ReFreshLanguage()
    {
        OnEnable();
        _missionScroll?.RefreshLanguage();
        if (_helpRoot?.FindDirect(HelpTipTemplate) is { } tip) SetHelpText(tip);
    }
    public void RefreshCloudData() => _missionScroll?.CloudSync();
    public void ResetScrollView() => _missionScroll?.DoloadSucRefresh();
    public void NewSeasonAnim() => _missionScroll?.NewSeasonAnim();

    /// <summary>The help button opens the bubble; the next tap anywhere closes it.</summary>
    public void MissionHelpFunc(Node? tapped)
    {
        if (_helpRoot == null) return;
        var open = _helpRoot.FindDirect(HelpTipTemplate);
        if (open == null)
        {
            var template = AssetManager.GetInstance().LoadObjectFromArchive<Node>(GameDef.UILAYER_PATH_LAYER_1, GameDef.UILAYER_PATH_LAYER_1, HelpTipTemplate, true);
            // Returns before FullClick is switched on, so no catcher covers the screen without a
            // bubble to close.
            if (template == null)
            {
                Log.Error($"GameMissionLayer: the template '{HelpTipTemplate}' is not in layer_1; no help shows.");
                return;
            }
            var tip = template.Instantiate(_helpRoot);
            tip.Name = HelpTipTemplate;
            // At scale 1.2, (19, -53) becomes (22.8, -63.6).
            tip.LocalPosition = HelpTipAt * Scale;
            tip.LocalScale = Vector2.Zero;
            // Grows to 1, not to Scale, because the parent _helpRoot already carries the
            // tall-screen scale.
            Tween.Scale(tip, 1f, 0.5f).SetEase(Ease.OutBack);
            _fullClick?.SetActive(true);
            SetHelpText(tip);
            return;
        }
        _fullClick?.SetActive(false);
        // Renamed while it shrinks, so the next tap opens a new bubble instead of finding this one.
        open.Name = HelpTipTemplate + "Closing";
        // A tap within the first 0.5 s would otherwise leave the growing tween working against the
        // shrinking one.
        Tween.Kill(open);
        // The bubble may be destroyed along with the tab during these 0.3 s, hence the check.
        Tween.Scale(open, 0f, 0.3f).SetEase(Ease.InCubic).OnComplete(() => { if (!open.IsDestroyed) open.Destroy(); });
    }

    private void SetHelpText(Node tip)
    {
        if (SceneHelper.FindTheChildNode(tip, "MissionHelpTipStr")?.GetComponent<Text>() is { } text) text.Value = GetText("mission_help");
    }
}
