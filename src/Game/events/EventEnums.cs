namespace Pondrel.Game.Events;

/// <summary>Whether the player's level has passed an event's unlock level.</summary>
public enum UNLOCK_STATE { NULL = 0, UNLOCK = 1, NO_UNLOCK = 2 }

/// <summary>The two kinds of live event: levels on a map, or points collected for boxes.</summary>
public enum EVENT_TYPE { NULL = 0, LEVEL = 1, COLLECTED = 2 }

/// <summary>Whether the player has seen an event in its present phase (coming or running, then ended).</summary>
public enum LOOK_STATE { NULL = 0, LOOK = 1, NOT_LOOK = 2 }

/// <summary>Whether a level event's levels are all won, or a collected event's picture is whole.</summary>
public enum EVENT_COMPLETE { NULL = 0, COMPLETE = 1, NO_COMPLETE = 2 }

/// <summary>The languages of event texts; the numbers are the player's language setting.</summary>
public enum LanguageType { NULL = 0, DE = 1, EN = 2, ES = 3, FR = 4, JP = 5, KO = 6, PO = 7, CN = 8 }
