using System.Runtime.CompilerServices;
using Pondrel.Game.Events;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.App;

/// <summary>Hands the framework what it needs from the layers above it, once, as the game's code loads.</summary>
internal static class FrameworkHookup
{
    [ModuleInitializer]
    internal static void Hook()
    {
        FrameworkHooks.EventMusicId = () => GameGlobalDataModel.GetInstance().mCurEventBgmId;
        FrameworkHooks.InMainPage = () => GameGlobalDataModel.GetInstance().IfInMainLayer;
        FrameworkHooks.EventArchive = id => EventsDataManager.GetInstance().GetEventIdToAbName(id);
        FrameworkHooks.IsListedEventForm = (id, formName, form) =>
            EventFormClasses.IsAllowed(formName, EventsDataManager.GetInstance().GetCurEventState(id).curEventType, form);
    }
}
