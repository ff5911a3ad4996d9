using Pondrel.Game.Framework;

namespace Pondrel.Game.Model;

/// <summary>Adds won stars to the shown total and to the mission track.</summary>
public sealed class StarChangeCommand : SimpleCommand
{
    public override void Execute(INotification notification)
    {
        int n = notification.BodyAsInt();
        // Built before the shown count moves: a first build would take the moved count as a legacy total and count the stars twice.
        var missions = MissionDataModel.GetInstance();
        var store = UserFileData.GetInstance();
        int total = Totals.Add(store.GetIntForKey(GameDef.MISSION_STAR_COUNT, 0), n);
        store.SetIntForKey(GameDef.MISSION_STAR_COUNT, total);
        missions.ChangeMyStar(n);
        SdkHooks.AnalyticsEvent(40, total, null);
    }
}
