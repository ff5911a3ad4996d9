namespace Pondrel.Game.Framework;

/// <summary>How showing and closing a form treats the other forms.</summary>
public enum UIFormShowMode
{
    Normal = 0,
    /// <summary>Stacked: the newest is visible, the ones under it frozen until it closes.</summary>
    ReverseChange = 1,
    /// <summary>Hides every other form while it is up.</summary>
    HideOther = 2,
}
