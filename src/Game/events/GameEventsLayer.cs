using Pondrel.Engine;

namespace Pondrel.Game;

/// <summary>The events tab of the main page: the running live events, or a note that none runs.</summary>
[TemplateComponent]
public sealed class GameEventsLayer : BaseUIForm
{
    protected override void Awake()
    {
        CurrentUIType.UIForms_Type = UIFormType.Normal;
        CurrentUIType.UIForms_ShowMode = UIFormShowMode.Normal;
    }

    protected override void OnEnable()
    {
        SetLabel("EventsTitle", "main_events");
        SetLabel("EventsEmptyStr", "tab_empty_events");
    }

    private void SetLabel(string node, string key)
    {
        var label = SceneHelper.FindTheChildNode(Node, node)?.GetComponent<Text>();
        if (label != null) label.Value = GetText(key);
    }

    protected override void Start()
    {
        SceneHelper.FindTheChildNode(Node, "EventsEmpty")?.SetActive(GameEventsRun.mInstance == null || !GameEventsRun.mInstance.mEventRunDic.Any());
        GameGlobalDataModel.GetInstance().GameMainPageLoadSuc[1] = true;
    }
}
