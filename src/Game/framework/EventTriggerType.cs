namespace Pondrel.Game.Framework;

/// <summary>The pointer event a registered button handler answers.</summary>
public enum EventTriggerType : byte
{
    ONCLICK = 1,
    ONDOWN = 2,
    ONENTER = 3,
    ONEXIT = 4,
    ONUP = 5,
    ONSELECT = 6,
    ONUPDATESELECT = 7,
}
