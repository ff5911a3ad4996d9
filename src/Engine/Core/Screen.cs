namespace Pondrel.Engine;

/// <summary>The screen in pixels and the game's design space (a screen 1920 units high).</summary>
public static class Screen
{
    public const float DesignHeight = 1920f;
    public const float DesignWidth = 1080f;

    public static int Width { get; internal set; } = 540;
    public static int Height { get; internal set; } = 960;
    /// <summary>The resolution the game asked for; the window keeps its own size.</summary>
    public static (int Width, int Height) RequestedResolution { get; private set; } = (540, 960);

    /// <summary>The design-space width visible when the height fills 1920 units.</summary>
    public static float DesignVisibleWidth => Width / (Height / DesignHeight);

    public static void SetResolution(int width, int height)
    {
        RequestedResolution = (width, height);
        ResolutionRequested?.Invoke(width, height);
    }

    public static event Action<int, int>? ResolutionRequested;

    public static void SetSize(int width, int height) { Width = width; Height = height; }
}
