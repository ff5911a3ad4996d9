using Pondrel.Engine;

namespace Pondrel.Game.Gameplay;

/// <summary>The enter, click and exit handlers of a board tile's node.</summary>
internal static class CellPointerBinding
{
    // Kept beside the node until the shared pointer listener lands; then the handlers go on it.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Node, Handlers> Table = new();

    internal sealed class Handlers
    {
        public Action<Node>? Enter, Click, Exit;
    }

    public static void Bind(Node node, Action<Node>? enter, Action<Node>? click, Action<Node>? exit)
    {
        var h = Table.GetOrCreateValue(node);
        h.Enter = enter; h.Click = click; h.Exit = exit;
    }

    public static void Unbind(Node node) => Table.Remove(node);

    public static Handlers? Get(Node node) => Table.TryGetValue(node, out var h) ? h : null;
}
