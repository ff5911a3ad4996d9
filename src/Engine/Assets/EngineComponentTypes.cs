namespace Pondrel.Engine;

/// <summary>The engine's own components that templates may use.</summary>
internal static class EngineComponentTypes
{
    public static void RegisterAll()
    {
        ComponentTypes.RegisterAssembly(typeof(EngineComponentTypes).Assembly);
    }
}
