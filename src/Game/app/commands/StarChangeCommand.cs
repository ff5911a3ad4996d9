namespace Pondrel.Game;

/// <summary>Adds won stars to the shown total and to the mission track.</summary>
public sealed class StarChangeCommand : SimpleCommand
{
    public override void Execute(INotification notification)
    {
        int n = notification.BodyAsInt();
        var store = UserFileData.GetInstance();
        int total = store.GetIntForKey(GameDef.MISSION_STAR_COUNT, 0) + n;
        store.SetIntForKey(GameDef.MISSION_STAR_COUNT, total);
        MissionDataModel.GetInstance().ChangeMyStar(n);
        MySdkTool.MyTGAEventTrigger(40, total);
    }
}
