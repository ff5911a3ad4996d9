using System.Globalization;
using Pondrel.Engine;
using Pondrel.Game.Events;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.DevTools;

/// <summary>
/// Developer entry points over the hosted events (the player past the level event's unlock): <c>eventmap:LEVEL</c>
/// opens event 7's map at that current level, its earned rewards waiting to be claimed in turn;
/// <c>eventpop:reward|collect|hint|picture|spotlight</c> opens one of the event pop-ups over the events tab.
/// </summary>
public static class EventPopUpPreview
{
    public const int LevelEvent = 7, CollectedEvent = 12;
    private const int PlayerLevel = 12;

    public static void BuildMap(Scene scene, string arg)
    {
        int level = int.TryParse(arg, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? Math.Max(1, n) : 1;
        EventHomePreview.Build(scene, MainTabs.Events, PlayerLevel, null, () =>
        {
            var events = EventsDataManager.GetInstance();
            events.SetCurLevel(LevelEvent, level);
            // Later openings start at the current level, as a returning player sees the map.
            UserFileData.GetInstance().SetBoolForKey(EventsSelectLevelLayer.FirstOpenKey + LevelEvent.ToString(CultureInfo.InvariantCulture), false);
            GameEventsRun.mInstance?.ClickEventEntrance(LevelEvent, false);
        });
    }

    public static void BuildPopUp(Scene scene, string arg)
    {
        EventHomePreview.Build(scene, MainTabs.Events, PlayerLevel, null, () => Open(arg));
    }

    private static void Open(string kind)
    {
        var run = GameEventsRun.mInstance;
        if (run == null) return;
        var events = EventsDataManager.GetInstance();
        switch (kind)
        {
            case "collect":
                // Two of the same new fragment: the second turns into coins.
                run.ShowEventRewordLayer(CollectedEvent, new RewardData(1, 60, 1, 0, 1, 0, new[] { 7, 7 }, 0, 0, 0, 0));
                break;
            case "hint":
                run.ShowEventHint(LevelEvent, true, null);
                break;
            case "picture":
                run.ShowEventClaimImageLayer(LevelEvent);
                break;
            case "spotlight":
                // The events' cards are built on the frames after the events come in.
                Tween.DelayedCall(0.5f, OpenSpotlight);
                break;
            default:
                var rewards = events.GetRewardDatas(LevelEvent);
                if (rewards is { Count: > 1 }) run.ShowEventRewordLayer(LevelEvent, rewards[1]);
                break;
        }
    }

    private static void OpenSpotlight()
    {
        var run = GameEventsRun.mInstance;
        var spotlight = run == null ? null : UIManager.GetInstance().ShowUIForms(LevelEvent, IActivity.SpotlightForm, null)?.GetComponent<RectGuidanceController>();
        if (spotlight == null) return;
        // The level event's Play button on the events tab, as its tutorial aims it.
        spotlight.mTarget = run!.mIActivityDic.GetValueOrDefault(LevelEvent)?.mEventItem?.Find("BtnGo")?.GetComponent<Image>();
        spotlight.mOffScale += new System.Numerics.Vector2(-0.07f, -0.25f);
        spotlight.mRadius = 0.5f;
        spotlight.Init();
    }
}

/// <summary>
/// Developer entry point <c>collect:POINTS[:fly]</c>: the home tab with collected event 12 holding that many
/// points; ":fly" then plays the fly-in of 130 points won in a level.
/// </summary>
public static class CollectedEventPreview
{
    public const int EventId = 12, FlyPoints = 130;

    public static void Build(Scene scene, string arg)
    {
        var parts = arg.Split(':');
        int points = int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? Math.Max(0, n) : 100;
        bool fly = parts.Contains("fly");
        // The events' hints wait: the view is about the box.
        GameGlobalDataModel.GetInstance().mHomeIfHavePop = true;
        EventHomePreview.Build(scene, MainTabs.Home, 12, null, () =>
        {
            GameGlobalDataModel.GetInstance().mHomeIfHavePop = true;
            var events = EventsDataManager.GetInstance();
            events.SetCurLotteryCount(EventId, points - events.GetCurLotteryCount(EventId));
            if (GameEventsRun.mInstance?.mIActivityDic.GetValueOrDefault(EventId) is not CollectedEventRun controller) return;
            // The controllers are built on the frames after the events come in.
            Tween.DelayedCall(0.5f, () =>
            {
                controller.RefreshEventProgress();
                if (!fly) return;
                events.SetCurLotteryCount(EventId, FlyPoints);
                controller.ReturnHomeAnima(FlyPoints);
            });
        });
    }
}
