namespace Pondrel.Engine;

/// <summary>The engine's own components that templates may use.</summary>
internal static class EngineComponentTypes
{
    public static void RegisterAll()
    {
        ComponentTypes.RegisterAssembly(typeof(EngineComponentTypes).Assembly);
        // The UI toolkit's pieces that form templates are made of.
        foreach (var t in new[]
                 {
                     typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler), typeof(Camera), typeof(FadeGroup), typeof(RectMask),
                     typeof(Image), typeof(RawImage), typeof(Text), typeof(Button), typeof(Toggle), typeof(ToggleGroup),
                     typeof(LayoutElement), typeof(HorizontalLayoutGroup), typeof(VerticalLayoutGroup), typeof(GridLayoutGroup),
                     typeof(ContentSizeFitter), typeof(ShadowEffect), typeof(OutlineEffect), typeof(GradientEffect),
                 })
            if (!ComponentTypes.IsRegistered(t)) ComponentTypes.Register(t);
    }
}
