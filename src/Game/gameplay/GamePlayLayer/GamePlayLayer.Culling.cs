namespace Pondrel.Game.Gameplay;

/// <summary>Board tiles hidden wholly under higher ones are left out of drawing.</summary>
public partial class GamePlayLayer
{
    private readonly BoardTileCulling _culling = new();

    internal BoardTileCulling Culling => _culling;

    /// <summary>After every update and tween of the frame, just before it is drawn.</summary>
    protected override void LateUpdate()
    {
        if (!IfInit) return;
        var board = Board;
        _culling.Update(board, _gameGlobalDataModel.Data.ShapeLayerRoot, _mapGenerator?.OverlapFor(board));
    }

    protected override void OnDisable() => _culling.Release();
}
