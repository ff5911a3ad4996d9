namespace Pondrel.Game.Framework;

/// <summary>The kind of modal mask behind a pop-up.</summary>
public enum UIFormLucenyType
{
    /// <summary>Clear, but blocks touches.</summary>
    Lucency = 0,
    Translucence = 1,
    ImPenetrable = 2,
    /// <summary>No mask: touches reach what lies under the pop-up.</summary>
    Pentrate = 3,
}
