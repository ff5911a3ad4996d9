using Pondrel.Game.Framework;
using Pondrel.Game.Gameplay;

namespace Pondrel.Game.App;

public sealed partial class GameGlobalDataModel
{
    /// <summary>The board mode of the current main level, stored as its byte value.</summary>
    public GamePlayState CurGamePlayState
    {
        get
        {
            int v = Store.GetIntForKey(GameDef.GAMEPLAY_STATE_NORMAL, 0);
            return v is >= 0 and <= (int)GamePlayState.End ? (GamePlayState)v : GamePlayState.GameNormal;
        }
        set => Store.SetIntForKey(GameDef.GAMEPLAY_STATE_NORMAL, (int)value);
    }
}
