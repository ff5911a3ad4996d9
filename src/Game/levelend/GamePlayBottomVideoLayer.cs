using System.Numerics;
using Pondrel.Engine;

namespace Pondrel.Game;

/// <summary>The coin-video offer of the play screen's bottom button.</summary>
[TemplateComponent]
public class GamePlayBottomVideoLayer : LevelEndForm
{
    /// <summary>Where the form shrinks to when it closes (the coin-video button), in the play screen's space.</summary>
    public Vector3 TargetPos;
    public GamePlayLayer? mGamePlayLayer;

    protected override void Start() => Bind("CloseBt", CloseUIForm);
}
