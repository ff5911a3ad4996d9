using Pondrel.Engine;

namespace Pondrel.Game;

/// <summary>The missions tab of the main page: the season's star total over the mission track list.</summary>
[TemplateComponent]
public sealed class GameMissionLayer : BaseUIForm
{
    protected override void Awake()
    {
        CurrentUIType.UIForms_Type = UIFormType.Normal;
        CurrentUIType.UIForms_ShowMode = UIFormShowMode.Normal;
    }

    protected override void OnEnable()
    {
        SetLabel("MissionTitle", "main_mission");
        SetLabel("MissionEmptyStr", "tab_empty_mission");
        var label = SceneHelper.FindTheChildNode(Node, "CurStarStr")?.GetComponent<Text>();
        if (label != null) label.Value = GameGlobalDataModel.GetInstance().StarCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private void SetLabel(string node, string key)
    {
        var label = SceneHelper.FindTheChildNode(Node, node)?.GetComponent<Text>();
        if (label != null) label.Value = GetText(key);
    }
}
