namespace Pondrel.Game.Framework;

/// <summary>Which canvas layer a form lives under; pop-ups also get the modal mask.</summary>
public enum UIFormType
{
    Normal = 0,
    Fixed = 1,
    PopUp = 2,
}
