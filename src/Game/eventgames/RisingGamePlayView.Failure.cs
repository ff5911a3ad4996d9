using Pondrel.Engine;
using Pondrel.Game.Model;

namespace Pondrel.Game.EventGames;

// The two ways a level fails (a row due while the top row is taken, a full tray), the triple search that decides
// whether a full tray may be revived, the two revives and the final loss.
public partial class RisingGamePlayView
{
    public const float FailReportDelay = 1f;
    public const int ReachTopClearedRows = 3;

    /// <summary>The frame step found the top row taken as a row fell due: the host is asked for a revive.</summary>
    public void OnReachTop()
    {
        SetReviveType(true);
        TouchMask?.SetActive(true);
        ReportFailure(ApplicationFacade.EventgameFailRevive);
    }

    /// <summary>The tray filled up: a revive is asked for only when the board can complete a tray kind.</summary>
    public void OnTrayFull()
    {
        if (CheckRevive(false) != null)
        {
            SetReviveType(false);
            TouchMask?.SetActive(true);
            ReportFailure(ApplicationFacade.EventgameFailRevive);
            return;
        }
        TouchMask?.SetActive(true);
        ReportFailure(ApplicationFacade.EventgameFail);
    }

    // The board keeps rising behind the mask for that second.
    private void ReportFailure(Notice notification) => Tween.DelayedCall(FailReportDelay, () =>
    {
        if (IsDestroyed) return;
        ApplicationFacade.Notify(notification);
        MapPause(true);
    }).SetTarget(this);

    public void SetReviveType(bool isReachTopRevive)
    {
        GameData.isReachTop = isReachTopRevive;
        SaveEmptyGame();
    }

    /// <summary>
    /// The board tiles that complete a tray kind (kinds in tray order; with <paramref name="fullCheck"/> only
    /// those that fit), or when the tray has room and no kind completes, the first kind with three tiles on the
    /// board; null when there is none.
    /// </summary>
    public List<NewCellInfo>? CheckRevive(bool fullCheck)
    {
        var d = GameData;
        var tray = SelectedView;
        var showing = tray?.showingCellList ?? new List<NewCellInfo>();
        int seats = SelectedCellView.Seats + (tray?.extraSeatNum ?? 0);
        var counts = new List<(int Kind, int Count)>();
        foreach (var t in showing)
        {
            int at = counts.FindIndex(c => c.Kind == t.imageType);
            if (at < 0) counts.Add((t.imageType, 1));
            else counts[at] = (t.imageType, counts[at].Count + 1);
        }
        foreach (var (kind, count) in counts)
        {
            var found = new List<NewCellInfo>();
            foreach (var cell in d.Tiles)
            {
                if (cell.imageType != kind) continue;
                found.Add(cell);
                if (fullCheck && seats < showing.Count - count + 3) break;
                if (count + found.Count == 3) return found;
            }
        }
        if (showing.Count >= seats) return null;
        var groups = new List<(int Kind, List<NewCellInfo> Tiles)>();
        foreach (var cell in d.Tiles)
        {
            int at = groups.FindIndex(g => g.Kind == cell.imageType);
            if (at < 0) groups.Add((cell.imageType, new List<NewCellInfo> { cell }));
            else groups[at].Tiles.Add(cell);
        }
        foreach (var g in groups)
            if (g.Tiles.Count >= 3) return g.Tiles;
        return null;
    }

    public override void ReviveLevel()
    {
        if (GameData.isReachTop) ReviveWhenReachTop();
        else ReviveWhenCellFull();
    }

    /// <summary>The bottom three rows go, the rest move down three; play resumes a second later with a new row at once.</summary>
    public void ReviveWhenReachTop()
    {
        var d = GameData;
        for (int y = d.sizeH - ReachTopClearedRows; y < d.sizeH; y++)
            for (int x = 0; x < d.sizeW; x++)
            {
                var cell = d.mapInfo[x, y];
                if (cell == null) continue;
                ShowRowClearEffect(cell);
                RemoveInfoInMap(cell);
            }
        for (int y = d.sizeH - ReachTopClearedRows - 1; y >= 0; y--)
            for (int x = 0; x < d.sizeW; x++)
            {
                var cell = d.mapInfo[x, y];
                if (cell == null) continue;
                d.mapInfo[x, y] = null;
                cell.y += ReachTopClearedRows;
                d.mapInfo[x, cell.y] = cell;
                if (cell.cellObject != null)
                {
                    cell.cellMoveEnd?.Kill();
                    Tween.MoveLocalY(cell.cellObject, GetCellLocalPosition(cell.x, cell.y).Y, 0.3f).SetTarget(cell.cellObject);
                }
            }
        if (SelectedView != null)
            foreach (var t in SelectedView.selectedCellList) d.UpdateGUIDHeight(t.x, ReachTopClearedRows, t.GUID, true);
        ResetSibling();
        Tween.DelayedCall(1f, () =>
        {
            if (IsDestroyed) return;
            GameData.gameOver = false;
            MapPause(false);
        }).SetTarget(this);
    }

    private void ShowRowClearEffect(NewCellInfo cell)
    {
        if (cellClearEffObjPool.Count == 0 || cell.cellObject == null) return;
        var eff = cellClearEffObjPool.Dequeue();
        eff.Position = cell.cellObject.Position;
        eff.Name = "Showing_" + cell.imageType.ToString(System.Globalization.CultureInfo.InvariantCulture);
        eff.SetActive(true);
        Tween.Sequence().SetTarget(eff).AppendInterval(0.3f).AppendInterval(2f).AppendCallback(() =>
        {
            eff.SetActive(false);
            eff.Name = "EndShow";
            cellClearEffObjPool.Enqueue(eff);
        });
    }

    /// <summary>The tray works on while the board stands: up to three triples complete, and the board resumes once they have cleared.</summary>
    public void ReviveWhenCellFull()
    {
        var tray = SelectedView;
        if (tray != null) tray.isPause = false;
        GameData.gameOver = false;
        MapPause(true);
        if (tray != null)
        {
            tray.isPause = false;
            tray.OnAllCleard = () => Tween.DelayedCall(tray.moveLeftInterval, () => { if (!IsDestroyed) MapPause(false); }).SetTarget(this);
        }
        foreach (float at in new[] { 0.2f, 0.4f, 0.6f })
            Tween.DelayedCall(at, () => { if (!IsDestroyed) HitCheck(); }).SetTarget(this);
    }

    public void HitCheck()
    {
        var tiles = CheckRevive(false);
        if (tiles == null) { Log.Info("找不到提示，不能复活与提示"); return; }
        foreach (var t in tiles.Take(3).ToList()) SelectMapCell(t, false);
    }

    public override void GameFail()
    {
        GameData.gameOver = true;
        MapPause(true);
        FailHide();
        SaveEmptyGame();
        GameData.AutoChangeDifficulty();
    }
}
