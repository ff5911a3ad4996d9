using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.GameDefiner;
using Pondrel.Game.Model;

namespace Pondrel.Game.Events;

/// <summary>
/// A collected event's hint: running, it shows where the event's item goes and invites to play; coming, the
/// time to the start; ended, whether the player completed it. Only on the home tab does it fly away (towards
/// the home entrance); anywhere else it closes at once.
/// </summary>
[TemplateComponent]
public class CollectedEventHintLayer : EventHintBase
{
    public const int HintQueueId = 8;
    protected override int QueueId => HintQueueId;
    protected override string TutorialKey => "key9_";
    public const string ItemPicture = "cl_ActivityProp";

    protected override void Start()
    {
        var model = Model;
        if (!(model.IfInMainLayer && model.mCurMainIndex == MainTabs.Home)) mIsRunCloseAct = false;
        base.Start();
    }

    public override void RefreshData()
    {
        var clock = BeginRefresh();
        switch (State.curTimeState)
        {
            case TimeState.End:
                EventEntranceArt.Play(clock, running: false);
                SetText("GoText", Text("11", true));
                RefreshEndData();
                break;
            case TimeState.NotStart:
                EventEntranceArt.Play(clock, running: true);
                SetGoText("11", upper: true);
                RefreshNotStartData();
                break;
            case TimeState.IsRunning:
                EventEntranceArt.Play(clock, running: true);
                SetGoText("8", upper: true);
                RefreshRunData();
                break;
        }
    }

    public void RefreshRunData()
    {
        var content = SetText("ContentTxt", Text("7"));
        if (content != null && SceneHelper.FindTheChildNode(content.Node, "Image") is { } icon)
        {
            icon.SetActive(true);
            // The event's collectible, as its tiles show it.
            if (icon.GetComponent<Image>() is { Sprite: null } picture
                && AssetManager.GetInstance().LoadResource<SpriteFrame>(Events.GetEventIdToAbName(mEventsId), ItemPicture, true) is { } frame)
                picture.Sprite = frame;
            int at = content.Value.IndexOf('@', StringComparison.Ordinal);
            if (at >= 0 && GameEventsRun.mInstance is { } run)
            {
                var place = run.GetCharAtTextPos(content, at);
                icon.LocalPosition = new Vector2(place.X, place.Y);
            }
            icon.LocalScale = new Vector2(GameEventsRun.DrawnSize(content) / 40f);
        }
        Find("light")?.SetActive(true);
        BindGo(GoFunc);
        if (!Locked && Events.GetEventStateInfo(mEventsId, TutorialKey)) OpenTutorial();
    }

    public void RefreshNotStartData()
    {
        HideItemPicture(SetText("ContentTxt", Text("14")));
        BindGo(GoFunc);
    }

    public void RefreshEndData()
    {
        HideItemPicture(SetText("ContentTxt", Text(State.curCompleteState == EVENT_COMPLETE.COMPLETE ? "9" : "10")));
        BindGo(() => CloseFunc(null));
    }

    private static void HideItemPicture(Text? content)
    {
        if (content != null) SceneHelper.FindTheChildNode(content.Node, "Image")?.SetActive(false);
    }

    /// <summary>Shrinks away towards the home entrance.</summary>
    public override void CloseAction() => FlyAway(new Vector2(0, -384 * GameDef.GetInstance().FullScreenScale));

    public override void GoFunc()
    {
        if (Locked)
        {
            NoUnlockHint();
            return;
        }
        if (State.curTimeState != TimeState.IsRunning)
        {
            CloseFunc(null);
            return;
        }
        if (mToActive != null)
        {
            var model = Model;
            ApplicationFacade.Notify(ApplicationFacade.PageToMain);
            GoEndCallBack?.Invoke();
            if (model.CurGameIndex != 0) ApplicationFacade.Notify(ApplicationFacade.EventHitNormalGameToMain);
            // The entrance's tutorial starts before this hint lets the queue go on, so that no pop-up opens over it.
            GameEventsRun.mInstance?.OpenEventGride(mEventsId);
            CloseFunc(null);
            return;
        }
        GoToEvent(0.7f, toEventsTab: false);
    }
}
