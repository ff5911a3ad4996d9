/*
 * Plays the motion that brings a level's board and bars on screen and takes the bars away after a
 * win. MapEnterAction picks one of two board entries, which hand back their running time, and
 * times the return of the tile masks and the release of taps from it. That same time is what a
 * caller passes to GameEnterMapScale when coming from the home page. Board tweens and delayed
 * calls share one id so that a new entry can end the previous one; the bars go through SlideTo,
 * which clears tweens per node instead.
 */
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.Gameplay;

/// <summary>The board flying or popping in, the bars sliding in when a level starts and out when it is won.</summary>
public partial class GamePlayLayer
{
    public const string EnterTweenId = "GamePlayLayer.Enter";
    public const float LayerFlySeconds = 0.7f;
    public const float LayerFlyStagger = 0.1f;
    /// <summary>Taps stay swallowed this long after the board has arrived.</summary>
    public const float TouchMaskTail = 0.5f;

    /// <summary>
    /// The numbers matter: MapEnterAction casts a random 0 or 1 straight to this type.
    /// </summary>
    private enum BoardEntry { FlyIn = 0, PopIn = 1 }
    private enum FlyFrom { Above, Right, Left }

    /// <summary>The last entry was a fly-in (for tests and the developer view).</summary>
    public bool LastEntryFlewIn { get; private set; }

    /// <summary>Brings the board in and returns how long that takes.</summary>
    public virtual float MapEnterAction()
    {
        // Ends a previous entry at its final values, so a quick replay does not start from
        // half-moved layers or half-grown tiles.
        Tween.KillById(EnterTweenId, complete: true);
        _selectRoot?.SetAsFirstSibling();
        var board = Board;
        int layers = board.Count;
        // Nine or more layers fly in; with fewer, the draw from 0 up to but not including 2 gives
        // either entry.
        var entry = layers >= 9 ? BoardEntry.FlyIn : (BoardEntry)GameRandom.Range(0, 2);
        LastEntryFlewIn = entry == BoardEntry.FlyIn;
        // Masks stay off while the board moves and come back at time t, with a value that grows by
        // layer: layer 5 passes 0.35.
        foreach (var cell in CoveredTiles()) CellViewDressing.SetMaskShown(cell, false);

        float t = entry == BoardEntry.PopIn ? PopIn(board) : FlyIn(layers);

        _touchMask?.SetActive(true);
        Tween.DelayedCall(t, () =>
        {
            foreach (var cell in CoveredTiles()) cell.DoMaskShow(cell.layerIndex * 0.07f);
        }).SetId(EnterTweenId);
        Tween.DelayedCall(t + TouchMaskTail, () =>
        {
            _touchMask?.SetActive(false);
            _selectRoot?.SetAsLastSibling();
            KeepTipCardOverTheBar();
        }).SetId(EnterTweenId);
        return t;
    }

    private float PopIn(List<ShapeLayerInfo> board)
    {
        float scale = BoardCellMetrics.CellScale, longest = 0;
        foreach (var layer in board)
            foreach (var cell in layer.mapData)
            {
                var node = cell.cellObject;
                if (node == null || cell.state == CellState.No_Fill || cell.state == CellState.Clear) continue;
                // Delays run from 0 to 0.99 in hundredths; the longest one plus the 0.2 second
                // growth is the returned time, so at most 1.19.
                float delay = GameRandom.Range(0, 100) / 100f;
                longest = Math.Max(longest, delay);
                node.LocalScale = Vector2.Zero;
                Tween.Scale(node, scale, 0.2f).SetEase(Ease.OutBack).SetDelay(delay).SetId(EnterTweenId);
            }
        return longest + 0.2f;
    }

    private float FlyIn(int layers)
    {
        var order = new List<FlyFrom> { FlyFrom.Above, FlyFrom.Right, FlyFrom.Left };
        var dirs = new FlyFrom[3];
        // Draws without putting back, so the three directions are shuffled and neighbouring layers
        // never share one; layer 3 repeats layer 0's.
        for (int k = 0; k < 3; k++)
        {
            int pick = GameRandom.Range(0, order.Count);
            dirs[k] = order[pick];
            order.RemoveAt(pick);
        }
        var roots = _gameGlobalDataModel.Data.ShapeLayerRoot;
        float w = GameDef.VisibleWidth;
        for (int i = 0; i < layers && i < roots.Length; i++)
        {
            var root = roots[i];
            if (root == null) continue;
            Tweener move;
            switch (dirs[i % 3])
            {
                case FlyFrom.Above:
                    // Only one axis is tweened, so the other must already hold its resting value
                    // here: x 0 from above, y _bannerMapDis from the sides.
                    root.LocalPosition = new Vector2(0, 1920);
                    move = Tween.MoveLocalY(root, _bannerMapDis, LayerFlySeconds);
                    break;
                case FlyFrom.Right:
                    root.LocalPosition = new Vector2(w + 300, _bannerMapDis);
                    move = Tween.MoveLocalX(root, 0, LayerFlySeconds);
                    break;
                default:
                    root.LocalPosition = new Vector2(-300 - w, _bannerMapDis);
                    move = Tween.MoveLocalX(root, 0, LayerFlySeconds);
                    break;
            }
            move.SetEase(Ease.OutQuint).SetDelay(i * LayerFlyStagger).SetId(EnterTweenId);
        }
        // The last layer starts latest: nine layers take 8 * 0.1 + 0.7 = 1.5 seconds. Math.Max
        // keeps an empty board at 0.7.
        return Math.Max(0, layers - 1) * LayerFlyStagger + LayerFlySeconds;
    }

    /// <summary>
    /// Evaluated afresh on each loop, so the delayed mask call sees the tiles covered at that
    /// moment, not those at the start.
    /// </summary>
    private IEnumerable<CellInfo> CoveredTiles()
    {
        foreach (var layer in Board)
            foreach (var cell in layer.mapData)
                if (cell.state == CellState.CanNotClick) yield return cell;
    }

    /// <summary>The bars slide in from above and below.</summary>
    public virtual void GameUIEnterAction()
    {
        SlideTo(_topUI, _topUIPos + new Vector2(0, 500), _topUIPos, 1.2f, 0.1f, Ease.OutQuint);
        SlideTo(_bottomUI, _bottomUIPos - new Vector2(0, 500), _bottomUIPos, 1.2f, 0f, Ease.OutQuint);
        SlideTo(_selectRoot, _selectRootPos - new Vector2(0, 500), _selectRootPos, 1.2f, 0.1f, Ease.OutQuint);
    }

    /// <summary>Coming from the home page the board also grows from 0.95, and the background with it.</summary>
    public virtual void GameEnterMapScale(float duration)
    {
        // Must follow MapEnterAction, which would otherwise finish this growth at once through the
        // shared id.
        foreach (var root in LayerRoots())
        {
            root.LocalScale = new Vector2(0.95f, 0.95f);
            Tween.Scale(root, 1f, duration).SetEase(Ease.OutQuad).SetId(EnterTweenId);
        }
        ApplicationFacade.Notify(ApplicationFacade.HomePlayBgscale, duration + 0.3f);
    }

    /// <summary>After a win the bars leave, past the banner.</summary>
    public virtual void GamePlayLayerOut()
    {
        float away = BannerHeight() + 600;
        SlideTo(_topUI, _topUIPos, _topUIPos + new Vector2(0, away), 0.8f, 0f, Ease.InQuint);
        SlideTo(_bottomUI, _bottomUIPos, _bottomUIPos - new Vector2(0, away), 0.8f, 0f, Ease.InQuint);
        SlideTo(_selectRoot, _selectRootPos, _selectRootPos - new Vector2(0, away), 0.8f, 0.1f, Ease.InQuint);
    }

    private static void SlideTo(Node? node, Vector2 from, Vector2 to, float seconds, float delay, Ease ease)
    {
        if (node == null) return;
        // Drops a slide still running on this bar, so an entry and an exit do not pull it two
        // ways.
        Tween.Kill(node);
        node.LocalPosition = from;
        Tween.MoveLocal(node, to, seconds).SetEase(ease).SetDelay(delay);
    }
}
