using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Events;

/// <summary>
/// The form classes an event's archive may bring for each form name and event type. A downloaded template
/// chooses its own component, so a template whose class is not listed here is refused rather than shown:
/// an event archive cannot open any other screen of the game under an event form's name.
/// </summary>
public static class EventFormClasses
{
    private static readonly Dictionary<(string Form, EVENT_TYPE Type), HashSet<string>> Allowed = new()
    {
        [("EventsHintLayer", EVENT_TYPE.LEVEL)] = new() { "EventsHintLayer" },
        [("EventsHintLayer", EVENT_TYPE.COLLECTED)] = new() { "CollectedEventHintLayer" },
        [("EventsClaimRewardLayer", EVENT_TYPE.LEVEL)] = new() { "EventsClaimRewardLayer" },
        [("EventsClaimRewardLayer", EVENT_TYPE.COLLECTED)] = new() { "CollectedRewardClaimLayer" },
        [("EventClaimImageLayer", EVENT_TYPE.LEVEL)] = new() { "EventClaimImageLayer" },
        [("EventClaimImageLayer", EVENT_TYPE.COLLECTED)] = new() { "EventClaimImageLayer" },
        [("EventsSelectLevelLayer", EVENT_TYPE.LEVEL)] = new() { "EventsSelectLevelLayer" },
        [("Focusing", EVENT_TYPE.LEVEL)] = new() { "RectGuidanceController" },
        [("Focusing", EVENT_TYPE.COLLECTED)] = new() { "RectGuidanceController" },
    };

    /// <summary>Whether <paramref name="form"/> is a class listed for the form name and the event's type.</summary>
    public static bool IsAllowed(string formName, EVENT_TYPE type, BaseUIForm form)
    {
        string className = ComponentTypes.NameOf(form.GetType()) ?? form.GetType().Name;
        return Allowed.TryGetValue((formName, type), out var names) && names.Contains(className);
    }

    /// <summary>Lists a further class (test forms).</summary>
    internal static void Allow(string formName, EVENT_TYPE type, string className)
    {
        if (!Allowed.TryGetValue((formName, type), out var names)) Allowed[(formName, type)] = names = new();
        names.Add(className);
    }
}
