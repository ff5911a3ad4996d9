using Pondrel.Engine;

namespace Pondrel.Game;

/// <summary>The missions tab of the main page: the season track list, linked to the game through its mediator.</summary>
[TemplateComponent]
public sealed class GameMissionLayer : BaseUIForm
{
    private MissionScrollViewInreegular? _missionScroll;

    public MissionScrollViewInreegular? MissionScroll => _missionScroll;

    protected override void Awake()
    {
        CurrentUIType.UIForms_Type = UIFormType.Normal;
        CurrentUIType.UIForms_ShowMode = UIFormShowMode.Normal;
        var facade = ApplicationFacade.Current;
        facade.RemoveMediator(GameMissionLayerMediator.NAME);
        facade.RegisterMediator(new GameMissionLayerMediator(this));
        _missionScroll = SceneHelper.FindTheChildNode(Node, "MissionScrollViewInregular")?.GetComponent<MissionScrollViewInreegular>();
        if (_missionScroll == null) Log.Error("GameMissionLayer: the template has no track list 'MissionScrollViewInregular'.");
    }

    protected override void OnDestroy() => ApplicationFacade.Current.RemoveMediator(GameMissionLayerMediator.NAME);

    protected override void OnEnable()
    {
        SetLabel("MissionTitle", "main_mission");
        SetLabel("MissionEmptyStr", "tab_empty_mission");
    }

    private void SetLabel(string node, string key)
    {
        var label = SceneHelper.FindTheChildNode(Node, node)?.GetComponent<Text>();
        if (label != null) label.Value = GetText(key);
    }

    public void UpdateProgress() => _missionScroll?.RefreshScroll(false);
    public void EnterScrollView() => _missionScroll?.MissionScrollEnter();
    public void ReFreshLanguage()
    {
        OnEnable();
        _missionScroll?.RefreshLanguage();
    }
    public void ResetScrollView() => _missionScroll?.DoloadSucRefresh();
}
