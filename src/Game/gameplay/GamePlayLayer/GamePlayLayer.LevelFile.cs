using System.Globalization;
using System.Numerics;
using System.Text;
using Pondrel.Engine;
using Pondrel.Game.Content;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.Gameplay;

/// <summary>
/// The in-progress level file: written after each change of the level in play, read when the screen starts. A change
/// takes a snapshot on the main thread; the text is made and written behind it (<see cref="WriteBehind"/>), newest
/// first, and flushed at the level's end, on quitting and pausing, and before the file is read.
/// </summary>
public partial class GamePlayLayer
{
    /// <summary>Levels that never write the file (the first levels and the tutorial's level 8).</summary>
    public static bool LevelWritesPlayData(int level) => level >= 5 && level != 8;

    public string GamePlayDataFilePath => _gamePlayDataFilePath;

    public void SavePlayData(bool ifCheckScore)
    {
        if (_ifSuccess || _ifFail) { DeletePlayDataFile(); return; }
        // Picks waiting for the next step are taken off the board but not in the bar yet: that step writes.
        if (_curClickCellInfo.Count > 0) return;
        int level = _gameGlobalDataModel.GetCurLevel();
        if (!LevelWritesPlayData(level)) return;
        // A flying tile is written at its slot: the file holds where each pick ends, never a place mid-flight.
        var f = new GamePlayLevelFile
        {
            Level = level,
            Mode = _gameGlobalDataModel.GetGameModelInfo().CurGamePlayState,
            Shape = _gameGlobalDataModel.GetCurShapeIndex(),
            ImageAsset = _gameGlobalDataModel.GetCurImageAsset(),
            Kinds = _gameGlobalDataModel.GetImageTypeCount(),
            Score = _gameGlobalDataModel.GetSore(),
            ExtraSeats = _gameGlobalDataModel.ExtraSeatNum,
        };
        var bar = new List<CellInfo>(_curSelectCell);
        foreach (var (_, group) in SlotBarOrder.GroupByKind(_curSelectCell))
        {
            if (group.Count < 3) continue;
            for (int k = 0; k < 3; k++)
            {
                bar.Remove(group[k]);
                if (ifCheckScore) f.Score += CheckTmpCombo(_combo.Index);
            }
        }
        int seats = Bar.Capacity;
        if (_backTipSelectCell.Count == seats) { DeletePlayDataFile(); return; }
        if (_backTipSelectCell.Count == bar.Count) f.Undo.AddRange(_backTipSelectCell);
        else if (_backTipSelectCell.Count > 0) foreach (var c in bar) f.Undo.Add((c.layerIndex, c.index));
        if (bar.Count == seats) { DeletePlayDataFile(); return; }
        foreach (var c in bar) f.Bar.Add(new GamePlayLevelFile.BarEntry(c.layerIndex, c.index, c.imageType, c.cellType));
        var board = Board;
        for (int l = 0; l < board.Count; l++)
        {
            var tiles = new Dictionary<int, GamePlayLevelFile.BoardEntry>();
            foreach (var c in board[l].mapData)
                if (c.state != CellState.No_Fill)
                    tiles[c.index] = new GamePlayLevelFile.BoardEntry(c.index, c.imageType, GamePlayLevelFile.SavedState(c.state), c.cellType, c.specialState);
            f.Board[l] = tiles;
        }
        f.SpecialUndo = GetGamePlayStateBackTipStr();
        if (ChekeThemeMode()) f.ThemeScore = _gameGlobalDataModel.ThemeScore;

        var store = UserFileData.GetInstance();
        if (GamePlayImageHelper.HasInstance) store.SetIntForKey(GameDef.LAST_USE_IMAGE_AB, GamePlayImageHelper.GetInstance().GetCurUseAbId());
        QueuePlayDataFile(f.Compose);
        store.SetFloatForKey(ONCE_GAME_TIME, gameTime);
    }

    /// <summary>
    /// Stores the text. It goes to a temporary file first and is then moved over the old one, so a crash or a full
    /// disk mid-write leaves the previous state rather than a cut-off file. The write happens behind the caller:
    /// <see cref="FlushPlayDataFile"/> waits for it.
    /// </summary>
    public void SavePlayDataFile(string dataStr) => QueuePlayDataFile(() => dataStr);

    private void QueuePlayDataFile(Func<string> compose)
    {
        // The player's data was deleted: nothing of it is written again.
        if (UserFileData.GetInstance().DataDeleted) return;
        WriteBehind.Write(_gamePlayDataFilePath, () =>
        {
            var text = compose();
            return string.IsNullOrEmpty(text) || text.Length < GamePlayLevelFile.MinStoredLength ? null : text;
        });
    }

    /// <summary>Waits until the file holds the last change of the level (or its deletion).</summary>
    public void FlushPlayDataFile() => WriteBehind.Flush(_gamePlayDataFilePath);

    /// <summary>The file's text, or "null" when it is missing or too short to hold a level.</summary>
    public string GetPlayData()
    {
        FlushPlayDataFile();
        try
        {
            var info = new FileInfo(_gamePlayDataFilePath);
            if (!info.Exists) return "null";
            if (info.Length > GamePlayLevelFile.MaxStoredLength)
            {
                Log.Warn($"GetPlayData: the in-progress file holds {info.Length} bytes, more than any level writes; it is not read");
                return "null";
            }
            var text = File.ReadAllText(_gamePlayDataFilePath, Encoding.UTF8);
            return text.Length <= GamePlayLevelFile.MinStoredLength ? "null" : text;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"GetPlayData: {e.Message}");
            return "null";
        }
    }

    public void DeletePlayDataFile() => WriteBehind.Delete(_gamePlayDataFilePath);

    /// <summary>Restores the level from the file; false when nothing was restored (the caller builds it afresh).</summary>
    public bool LoadLastPlay()
    {
        string text = GetPlayData();
        if (text == "null") return false;
        bool theme = ChekeThemeMode();
        var f = GamePlayLevelFile.Parse(text, theme, out var error);
        if (f == null) { Log.Warn($"LoadLastPlay: the in-progress file is damaged ({error}); the level starts afresh"); return false; }
        if (f.Level != _gameGlobalDataModel.GetCurLevel() || f.Mode != _gameGlobalDataModel.GetGameModelInfo().CurGamePlayState) return false;
        if (f.Shape < 1 || f.Shape > 216) return false;
        // Checked whole before anything is touched: a file that does not fit leaves the pool and the board as they are.
        var misfit = f.Misfit(_gameGlobalDataModel.ShapeLayers(f.Shape), BarCapacity + (f.ExtraSeats == 1 ? 1 : 0), theme);
        if (misfit != null)
        {
            Log.Warn($"LoadLastPlay: the in-progress file does not fit level {f.Level} ({misfit}); the level starts afresh");
            return false;
        }
        if (theme && f.ThemeScore is int ts) _gameGlobalDataModel.ThemeScore = ts;

        var store = UserFileData.GetInstance();
        var images = GamePlayImageHelper.HasInstance ? GamePlayImageHelper.GetInstance() : null;
        string set = store.GetStringForKey(GameDef.LAST_USE_IMAGE, "");
        // After a restart the set in use is loaded into the first slot, whatever slot it had before: the board
        // takes the slot that holds its set, so it comes back with the pictures it was left with.
        int slot = images?.SlotOf(set) ?? 0;
        images?.SetCurUse(slot != 0 ? slot : store.GetIntForKey(GameDef.LAST_USE_IMAGE_AB, 0));
        _gameGlobalDataModel.SetCurImageAsset(set);
        if (f.ExtraSeats == 1) GamePlayAddExtraSeat();

        SetLevelTexts(f.Level);
        _gameGlobalDataModel.SetImageTypeCount(f.Kinds);
        _gameGlobalDataModel.SetCurShapeIndex(f.Shape);
        LoadGameShape(f.Shape);
        var board = _gameGlobalDataModel.RefreshCurPlayShape();

        _backTipSelectCell.Clear();
        foreach (var (l, i) in f.Undo) PushBackTipCell(l, i);

        bool pictureMissing = false;
        // The places the restored bar needs, before its tiles take them.
        UpdateSlots(force: true, atLeast: f.Bar.Count);
        for (int i = 0; i < f.Bar.Count; i++)
        {
            if (_selectCellPool.Count == 0) { Log.Error("LoadLastPlay: more bar tiles than the bar holds"); return false; }
            var e = f.Bar[i];
            var tile = _selectCellPool.Dequeue();
            tile.layerIndex = e.Layer;
            tile.index = e.Index;
            tile.imageType = e.Kind;
            tile.state = CellState.ActionEnd;
            tile.cellType = e.Type;
            var node = tile.cellObject!;
            node.SetActive(true);
            node.LocalScale = new Vector2(_barTileScale, _barTileScale);
            var p = SlotPos(i);
            node.LocalPosition = new Vector2(p.X, p.Y);
            pictureMissing |= !SetCellPicture(node, e.Kind);
            CheckGamePlayStateSelectCellType(tile);
            node.SetSiblingIndexSafe(i);
            _curSelectCell.Add(tile);
        }

        for (int l = 0; l < board.Count; l++)
        {
            f.Board.TryGetValue(l, out var listed);
            foreach (var c in board[l].mapData)
            {
                if (c.state != CellState.Fill) continue;
                var node = c.cellObject;
                if (listed != null && listed.TryGetValue(c.index, out var e))
                {
                    node?.SetActive(true);
                    c.imageType = e.Kind;
                    if (node != null) pictureMissing |= !SetCellPicture(node, e.Kind);
                    switch (e.SavedState)
                    {
                        case 2:
                            c.state = CellState.CanClick;
                            CellViewDressing.SetMaskShown(c, false);
                            break;
                        case 4:
                            c.state = CellState.Clear;
                            node?.SetActive(false);
                            CellViewDressing.SetMaskShown(c, false);
                            if (node != null && _selectEnter != null) node.SetParent(_selectEnter);
                            break;
                        default:
                            c.state = CellState.CanNotClick;
                            ShowCoveredMask(c);
                            break;
                    }
                    c.cellType = e.Type;
                    c.specialState = e.Special;
                    CheckGamePlayStateLoadData(c);
                }
                else
                {
                    c.state = CellState.Clear;
                    node?.SetActive(false);
                }
            }
        }
        ParseGetGamePlayStateBackTipStr(f.SpecialUndo);

        SetTargetScore();
        for (int i = 0; i < 3; i++)
            if (f.Score > _stars.Targets[i]) ShowStar(i, sound: false);
        SetScoreProgress(f.Score);
        if (pictureMissing) ApplicationFacade.Notify(ApplicationFacade.GameplayPauseReplay);
        gameTime = store.GetFloatForKey(ONCE_GAME_TIME, 0f);
        return true;
    }

    private static void ShowCoveredMask(CellInfo c)
    {
        var mask = c.cellObject?.FindDirect("mask");
        if (mask == null) return;
        mask.SetActive(true);
        if (mask.GetComponent<Image>() is { } image) image.Color = CellTemplates.MaskColor;
    }

    /// <summary>Sets a tile's picture; false when its set is loaded but has no picture for the kind.</summary>
    protected static bool SetCellPicture(Node node, int kind)
    {
        if (!GamePlayImageHelper.HasInstance) return true;
        var images = GamePlayImageHelper.GetInstance();
        images.SetCellSprite(node, kind);
        if (!images.IsSlotLoaded(1) && !images.IsSlotLoaded(2)) return true;
        return node.FindDirect("icon")?.GetComponent<Image>()?.Sprite != null;
    }
}
