using Pondrel.Engine;

namespace Pondrel.Game;

/// <summary>
/// The tile picture sets: two archive slots (the set on the board and the next one) and the rotation
/// through the player's selected sets, one set per board.
/// </summary>
public sealed class GamePlayImageHelper : Component
{
    private static GamePlayImageHelper? _instance;

    public static GamePlayImageHelper GetInstance()
    {
        if (_instance == null || _instance.IsDestroyed)
        {
            var node = new Node("_GamePlayImageHelper");
            node.SetParent(Scene.Current.PersistentRoot);
            _instance = node.AddComponent<GamePlayImageHelper>();
        }
        return _instance;
    }

    public string ChangeLoad() => "1";

    public void SetCellSprite(Node cellView, int kind) { }
}
