using Pondrel.Engine;

namespace Pondrel.Game.DevTools;

/// <summary>A screen showing every widget of the UI toolkit, opened with --gallery.</summary>
public static class WidgetGallery
{
    public static void Build(Scene scene) { }
}
