using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.Gameplay;

/// <summary>The play screen's coin counter: shows the player's coins, and follows them when they change.</summary>
[TemplateComponent]
public sealed class PlayCoinCounter : Component
{
    private Text? _count;
    private int _shown = -1;

    protected override void Start() => _count = SceneHelper.FindTheChildNode(Node, "Count")?.GetComponent<Text>();

    protected override void LateUpdate()
    {
        if (_count == null) return;
        int coins = GameGlobalDataModel.GetInstance().MyCoins;
        if (coins == _shown) return;
        _shown = coins;
        _count.Value = coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
