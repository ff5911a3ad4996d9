using Pondrel.Game.Framework;

namespace Pondrel.Game.Model;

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

    /// <summary>True while an event level is running: the dialogs send the event variants of their notifications.</summary>
    public bool InEventLevel => CurGameIndex == 2;
}
