using Pondrel.Engine;

namespace Pondrel.Game.Events;

/// <summary>The home tab as the live events see it: the column their entrances sit in, and its tips.</summary>
public interface IEventsHome
{
    Node Node { get; }
    bool IsDestroyed { get; }

    /// <summary>The column of entrances on the left.</summary>
    Node? GetLeftConent();

    /// <summary>Shows or hides the column as its entrances ask.</summary>
    void CheckIfShowLeftContentAll();

    /// <summary>Tells the player why an event cannot be entered yet.</summary>
    void ShowEventNotUnlockTip(int condition);
}
