namespace Pondrel.Game.Framework;

/// <summary>The slots of <see cref="IrregularScrollView"/>'s four critical indices.</summary>
public static class CriticalItemType
{
    /// <summary>The first visible item.</summary>
    public const int UpToHide = 0;
    /// <summary>The last visible item.</summary>
    public const int DownToHide = 1;
    /// <summary>The item before the first visible one.</summary>
    public const int UpToShow = 2;
    /// <summary>The item after the last visible one.</summary>
    public const int DownToShow = 3;
}
