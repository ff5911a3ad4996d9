using System.Runtime.CompilerServices;
using Pondrel.Engine;

namespace Pondrel.Game.Framework;

/// <summary>Makes the game's form scripts (classes marked <see cref="TemplateComponentAttribute"/>) known to templates before any is read.</summary>
internal static class GameTemplateComponents
{
#pragma warning disable CA2255 // The game's own assembly: its templates need the types before the first archive opens.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => ComponentTypes.RegisterAssemblyBehind(typeof(GameTemplateComponents).Assembly);
}
