using Pondrel.Engine;

namespace Pondrel.AssetBuilder;

/// <summary>
/// The builder cannot reference the game, so a form's script is written under the name of the game's class
/// (which the game registers for templates) through a stand-in type here. A stand-in stores no members:
/// each form sets its own state when it is created.
/// </summary>
public static class GameFormScripts
{
    public sealed class DemoFormLayer : Component { }
    public sealed class DemoPopLayer : Component { }

    private static bool _registered;

    public static void Register()
    {
        if (_registered) return;
        _registered = true;
        ComponentTypes.Register<DemoFormLayer>(nameof(DemoFormLayer));
        ComponentTypes.Register<DemoPopLayer>(nameof(DemoPopLayer));
    }
}
