using Pondrel.Engine;

namespace Pondrel.Game;

/// <summary>The events tab of the main page: the running live events, or a note that none runs.</summary>
[TemplateComponent]
public sealed class GameEventsLayer : BaseUIForm
{
#pragma warning disable IDE1006
    /// <summary>The root under which the event controllers put their items.</summary>
    public Node? mEventTrance;
#pragma warning restore IDE1006

    protected override void Awake()
    {
        CurrentUIType.UIForms_Type = UIFormType.Normal;
        CurrentUIType.UIForms_ShowMode = UIFormShowMode.Normal;
        mEventTrance = SceneHelper.FindTheChildNode(Node, "TmpContentRoot");
        GameEventsRun.mInstance?.SetEventLayer(this);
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
        OrderItem();
        GameGlobalDataModel.GetInstance().GameMainPageLoadSuc[1] = true;
        LeaderboardRun.GetInstance().SetHEventLayer(this);
    }

    /// <summary>The tournament's tab in the list, once added.</summary>
    internal Node? TournamentTab;

    /// <summary>The tournament is up: its tab joins the list.</summary>
    public void InitTournament()
    {
        TournamentTab = LeaderboardRun.GetInstance().CreateEventTab(mEventTrance);
        OrderItem();
    }

    /// <summary>The tournament closed: its tab leaves the list (spelled so).</summary>
    public void DeleteLeaderborad()
    {
        if (TournamentTab == null) return;
        if (!TournamentTab.IsDestroyed) TournamentTab.Destroy();
        TournamentTab = null;
        OrderItem();
    }

    /// <summary>Lays the tab out again after events came or went: the note shows while no event runs.</summary>
    public void OrderItem() =>
        SceneHelper.FindTheChildNode(Node, "EventsEmpty")?.SetActive(GameEventsRun.mInstance == null || GameEventsRun.mInstance.GetEventCount() == 0);

    /// <summary>The floating tip of a locked event, over the tab: the level to pass to unlock it.</summary>
    public void ShowEventNotUnlockTip(int level) => UIManager.GetInstance().ShowEventErrorHint(EventUnlockTip.Text(level), Node);
}
