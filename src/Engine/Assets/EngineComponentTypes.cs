namespace Pondrel.Engine;

/// <summary>The engine's own components that templates may use: the UI toolkit's widgets and layout helpers.</summary>
internal static class EngineComponentTypes
{
    public static void RegisterAll()
    {
        // Layout and canvas.
        ComponentTypes.Register<RectTransform>();
        ComponentTypes.Register<Canvas>();
        ComponentTypes.Register<CanvasScaler>();
        ComponentTypes.Register<Camera>();
        ComponentTypes.Register<FadeGroup>();
        ComponentTypes.Register<RectMask>();
        ComponentTypes.Register<LayoutElement>();
        ComponentTypes.Register<HorizontalLayoutGroup>();
        ComponentTypes.Register<VerticalLayoutGroup>();
        ComponentTypes.Register<GridLayoutGroup>();
        ComponentTypes.Register<ContentSizeFitter>();
        // Graphics and their mesh effects.
        ComponentTypes.Register<Image>();
        ComponentTypes.Register<RawImage>();
        ComponentTypes.Register<Text>();
        ComponentTypes.Register<RichLabel>();
        ComponentTypes.Register<ShadowEffect>();
        ComponentTypes.Register<OutlineEffect>();
        ComponentTypes.Register<GradientEffect>();
        // Controls.
        ComponentTypes.Register<Button>();
        ComponentTypes.Register<Toggle>();
        ComponentTypes.Register<ToggleGroup>();
        ComponentTypes.Register<InputField>();
        ComponentTypes.Register<ScrollArea>();
        ComponentTypes.Register<PointerListener>();
        // Anything else the engine marks for templates.
        ComponentTypes.RegisterAssembly(typeof(EngineComponentTypes).Assembly);
    }
}
