namespace Pondrel.Game.Model;

/// <summary>The kinds of collection badge.</summary>
public enum RedTipIndex : byte
{
    /// <summary>A new picture is available.</summary>
    ImageNewTip = 0,
    /// <summary>A new theme (or picture pack) was won.</summary>
    ThemeNewTip = 1,
    /// <summary>Device storage is full while downloaded pictures exist.</summary>
    MemoryTip = 2,
}
