using Pondrel.Game.Model;

namespace Pondrel.Game.Sdk;

public sealed partial class MySdkTool
{
    /// <summary>The board variant of the event level in play (the level analytics report it).</summary>
    static partial void ReadEventBoardPlayState(ref GamePlayState state)
    {
        if (FeatureHooks.EventBoardState() is { } board) state = board;
    }
}
