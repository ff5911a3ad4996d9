using System.Globalization;
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Content;
using Pondrel.Game.Framework;
using Pondrel.Game.Gameplay;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;

namespace Pondrel.Game.EventGames;

/// <summary>
/// The rising-rows mini-game: the board creeps upward, a new row enters at the bottom once per rise period, a
/// tapped tile flies into the tray and the tiles above it fall one row; triples score toward the target. Game
/// time runs 0.017 s per frame, so a level plays the same from a saved state whatever the frame rate.
/// </summary>
[TemplateComponent]
public partial class RisingGamePlayView : EventGamePlayBaseView
{
    public const string TemplateName = "RisingGame";
    public const float HoverOffset = 6f;
    public const string OnceGameBlocksKey = "once_game_blocks";

    private RisingGameData? _gameData;
    private NewCellInfo? pointerCell;
    private NewCellInfo? curCell;
    private Text? _score, _level;
    private string scoreLan = "SCORE", goalLan = "Goal";
    private Text? _targetText, _scoreTargetText;
    public Node? TouchMask;
    private FadeGroup? thisCanvasGroup;
    private Image? Theme_Image;
    private Text? Theme_Score;
    private Node? TopUIRoot, SuccessView, TargetView;
    private Node? ClearEffect;
    public SelectedCellView? SelectedView;
    public HelpItemView? HelpItemView;
    private Node? clearEffect;
    private readonly Queue<Node> cellClearEffObjPool = new();
    private readonly List<Vector2> UIOriginalPosition = new();
    private bool hasClick;
    private RisingGameMediator? _mediator;
    private Node? _selectTemp;
    private Sprite? _themeIcon;
    private bool _winStarted;

    public RisingGameData GameData
    {
        get
        {
            if (_gameData == null)
            {
                _gameData = new RisingGameData();
                _data = _gameData;
            }
            return _gameData;
        }
    }

    /// <summary>The board root, "MapRoot".</summary>
    public Node? MapRoot => _gamePlayRoot;
    public NewCellInfo? HoverTile => pointerCell;
    public string ScoreText => _level?.Value ?? "";
    public string TargetText => _score?.Value ?? "";

    private static EventGameDataModel Game => EventGameDataModel.GetInstance();
    private static GameGlobalDataModel Model => GameGlobalDataModel.GetInstance();

    // ---------- the frame step ----------

    protected override void Update()
    {
        var d = _gameData;
        // Nothing moves before a level is loaded into the view.
        if (d?.LevelInfo == null || _gamePlayRoot == null) return;
        if (d.gameOver || d.gameWin || d.isPause) return;
        float rise = d.risingSpeend * d.unitTime;
        foreach (var cell in d.Tiles)
            if (cell.state == CellState.CanClick && cell.cellObject != null)
                cell.cellObject.LocalPosition += new Vector2(0, rise);
        if (pointerCell?.cellObject is { ActiveSelf: true } hover && curCell?.cellObject != null)
            hover.LocalPosition = curCell.cellObject.LocalPosition + new Vector2(-HoverOffset, HoverOffset);
        d.risingCDTimer -= d.unitTime;
        d.newTypeCDTimer -= d.unitTime;
        if (d.newTypeCDTimer <= 0)
        {
            d.CurrentImageTypeCount = d.CurrentImageTypeCount + 1;
            d.newTypeCDTimer = d.newTypeCD;
        }
        if (d.risingCDTimer <= 0)
        {
            if (TopLineExistsCell())
            {
                Log.Info("游戏结束");
                d.gameOver = true;
                ApplicationFacade.Notify(ApplicationFacade.SelectviewGamefailReachtop);
                return;
            }
            d.tempCellLine1 = PreGenerateNewLine(d.sizeH);
            AutoInsertLine();
            d.risingCDTimer = d.RisingCD;
        }
        if (GamePlayLayer.tStart && Node.ActiveInHierarchy) GamePlayLayer.gameTime += Time.deltaTime;
    }

    public bool TopLineExistsCell()
    {
        var d = GameData;
        for (int x = 0; x < d.sizeW; x++)
            if (d.mapInfo[x, 0] != null) return true;
        return false;
    }

    // ---------- geometry ----------

    /// <summary>The rest position of column <paramref name="x"/>, row <paramref name="y"/>: (122x − 436, 496 − 122y) on the 8 × 9 board.</summary>
    public Vector2 GetCellLocalPosition(int x, int y)
    {
        var d = GameData;
        float px = -d.sizeW * RisingGameData.CellPitch / 2 + RisingGameData.CellPitch * x + RisingGameData.CellPitch / 2 + d.offsetX;
        float py = d.sizeH * RisingGameData.CellPitch / 2 - RisingGameData.CellPitch * y + RisingGameData.CellPitch / 2 + d.offsetY;
        return new Vector2(px, py);
    }

    /// <summary>Where the drawing rule puts a tile of row <paramref name="y"/> now: its rest position lowered by the time left in the period.</summary>
    private Vector2 DrawnPosition(int x, int y) => GetCellLocalPosition(x, y) - new Vector2(0, Lag);

    private float Lag => GameData.risingCDTimer * GameData.risingSpeend;

    // ---------- dealing ----------

    /// <summary>A tile set up on the board with kind <paramref name="imageType"/>, or a random one (maybe a theme tile) for 0.</summary>
    public void InitCellInfo(NewCellInfo info, int imageType)
    {
        var d = GameData;
        info.imageType = imageType;
        info.state = CellState.CanClick;
        info.GUID = ++d.GUID;
        var node = info.cellObject;
        if (node != null && _gamePlayRoot != null)
        {
            node.SetParent(_gamePlayRoot, false);
            node.SetActive(true);
            node.LocalPosition = GetCellLocalPosition(info.x, info.y);
            node.LocalScale = Vector2.One;
        }
        if (imageType == 0)
        {
            if (d.isThemeMode && d.IsRandomThemeCell() && d.HasCreateMaxThemeCell())
            {
                info.imageType = RisingGameData.ThemeKind;
                info.cellType = CellType.Special_Theme;
            }
            else info.imageType = d.RandomRange(1, d.CurrentImageTypeCount + 1);
        }
        if (node == null) return;
        var images = GamePlayImageHelper.HasInstance ? GamePlayImageHelper.GetInstance() : null;
        if (info.cellType == CellType.Special_Theme) info.SetThemeCell();
        else if (node.FindDirect("bg")?.GetComponent<Image>() is { } bg)
        {
            bg.Sprite = images?.GetSprite("bg");
            if (bg.Sprite != null) bg.SetNativeSize();
        }
        node.Name = CellName(info);
        info.SetRaycastTarget(true);
        node.FindDirect("mask")?.SetActive(false);
        ShowKind(node, info.imageType, images);
    }

    private static void ShowKind(Node node, int kind, GamePlayImageHelper? images)
    {
        if (node.FindDirect("icon")?.GetComponent<Image>() is not { } icon) return;
        icon.RectTransform.SetSize(new Vector2(RisingGameData.CellPitch, RisingGameData.CellPitch));
        icon.Sprite = images?.GetSprite(kind);
        if (icon.Sprite != null) icon.SetNativeSize();
    }

    private static string CellName(NewCellInfo c) => string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2}", c.x, c.y, c.siblingIndex);

    /// <summary>A row of new tiles at row <paramref name="lineIndex"/> (the board's row 9 lies just below it).</summary>
    public NewCellInfo?[] PreGenerateNewLine(int lineIndex)
    {
        var d = GameData;
        var line = new NewCellInfo?[d.sizeW];
        for (int i = 0; i < d.sizeW; i++)
        {
            var cell = Game.GetOneCellFromPool();
            AddCellClickEvent(cell);
            cell.x = i;
            cell.y = lineIndex;
            InitCellInfo(cell, 0);
            if (cell.cellObject != null) cell.cellObject.LocalPosition = GetCellLocalPosition(i, lineIndex);
            line[i] = cell;
        }
        return line;
    }

    /// <summary>The dealt row becomes the bottom row and every column moves up one; under the drawing rule nothing needs to slide.</summary>
    public void AutoInsertLine()
    {
        var d = GameData;
        d.hasStarted = true;
        InsertLine(d.sizeH - 1, d.tempCellLine1);
        if (SelectedView != null)
            foreach (var t in SelectedView.selectedCellList) d.UpdateGUIDHeight(t.x, -1, t.GUID, true);
        d.tempCellLine1 = null;
        ResetSibling();
        SaveGame();
    }

    private void InsertLine(int bottom, NewCellInfo?[]? line)
    {
        var d = GameData;
        for (int i = 1; i <= bottom; i++)
            for (int j = 0; j < d.sizeW; j++)
            {
                var cell = d.mapInfo[j, i];
                d.mapInfo[j, i - 1] = cell;
                if (cell != null) { cell.x = j; cell.y = i - 1; }
            }
        for (int j = 0; j < d.sizeW; j++)
        {
            var cell = line != null && j < line.Length ? line[j] : null;
            d.mapInfo[j, bottom] = cell;
            if (cell != null) { cell.x = j; cell.y = bottom; }
        }
    }

    /// <summary>A new level's board: rows 6 to 8 and the row below the board; the first insertion lifts them into rows 5 to 8.</summary>
    public void GenerateTheMap()
    {
        var d = GameData;
        MySdkTool.MyYAMEventTrigger(20);
        d.tempCellLine1 = new NewCellInfo?[d.sizeW];
        int dealt = 0;
        for (int y = d.sizeH - d.firstShowLine; y <= d.sizeH; y++)
            for (int x = 0; x < d.sizeW; x++)
            {
                var cell = Game.GetOneCellFromPool();
                AddCellClickEvent(cell);
                cell.x = x;
                cell.y = y;
                InitCellInfo(cell, 0);
                cell.siblingIndex = dealt++;
                if (y < d.sizeH)
                {
                    d.mapInfo[x, y] = cell;
                    // The opening rows draw from the first ten kinds, whatever the level's count.
                    if (cell.cellType != CellType.Special_Theme)
                    {
                        cell.imageType = d.RandomRange(1, 11);
                        if (cell.cellObject != null) ShowKind(cell.cellObject, cell.imageType, GamePlayImageHelper.HasInstance ? GamePlayImageHelper.GetInstance() : null);
                    }
                }
                else d.tempCellLine1[x] = cell;
            }
    }

    /// <summary>Draw order: row by row from the top, each row from the left, later tiles above earlier ones.</summary>
    public void ResetSibling()
    {
        int i = 0;
        foreach (var cell in GameData.Tiles)
        {
            cell.siblingIndex = i;
            if (cell.cellObject != null)
            {
                cell.cellObject.Name = CellName(cell);
                cell.cellObject.SetSiblingIndexSafe(i);
            }
            i++;
        }
    }

    // ---------- input ----------

    public void AddCellClickEvent(NewCellInfo info) => BindTileInput(info, PointerEnter, PointerExit, Tap);

    private void PointerEnter(NewCellInfo info)
    {
        var hover = pointerCell;
        if (hover?.cellObject == null || info.cellObject == null) return;
        hover.CopyCellData(info);
        hover.cellObject.SetActive(true);
        if (info.cellType == CellType.Special_Theme) hover.SetThemeCell();
        else hover.ResetThemeCell();
        ShowKind(hover.cellObject, info.imageType, GamePlayImageHelper.HasInstance ? GamePlayImageHelper.GetInstance() : null);
        hover.cellObject.LocalPosition = GetCellLocalPosition(info.x, info.y);
        hover.DoCellEnter(hover.cellObject);
        curCell = info;
    }

    private void PointerExit()
    {
        var hover = pointerCell;
        curCell = null;
        if (hover?.cellObject == null) return;
        hover.DoCellExit(hover.cellObject, h =>
        {
            if (h.cellType == CellType.Special_Theme) h.ResetThemeCell();
            h.cellObject?.SetActive(false);
        });
    }

    private void Tap(NewCellInfo info)
    {
        if (info.state == CellState.CanNotClick) return;
        var hover = pointerCell;
        if (hover?.cellObject != null)
        {
            hover.cellObject.SetActive(false);
            hover.DoCellExit(hover.cellObject, null);
        }
        curCell = null;
        SelectMapCell(info, true);
    }

    /// <summary>Takes a board tile into the tray; the tiles above it fall before the tray checks whether it is full.</summary>
    public void SelectMapCell(NewCellInfo info, bool chackFail)
    {
        if (info.state == CellState.CanNotClick) return;
        info.state = CellState.CanNotClick;
        // Off the board before the tray takes its copy: the copy makes the column above fall into this cell before
        // the call returns, and a tile looked for afterwards would no longer be found, nor its node go back.
        bool onBoard = TakeOffBoard(info);
        if (SelectedView != null) SelectedView.AddCellToSelection(info, chackFail);
        if (onBoard) ReturnToPool(info);
        else Log.Warn("移除错误？请检查索引");
    }

    private void RemoveInfoInMap(NewCellInfo info)
    {
        if (!TakeOffBoard(info)) { Log.Warn("移除错误？请检查索引"); return; }
        ReturnToPool(info);
    }

    private bool TakeOffBoard(NewCellInfo info)
    {
        var d = GameData;
        for (int x = 0; x < d.sizeW; x++)
            for (int y = 0; y < d.sizeH; y++)
                if (ReferenceEquals(d.mapInfo[x, y], info)) { d.mapInfo[x, y] = null; return true; }
        return false;
    }

    private void ReturnToPool(NewCellInfo info)
    {
        Tween.Kill(info.cellObject ?? (object)info);
        Game.ResetCellToPool(info);
    }

    // ---------- falling, clearing, score ----------

    /// <summary>The tray took <paramref name="copy"/>: the tiles above its cell fall one row.</summary>
    public void Falling(NewCellInfo copy)
    {
        var d = GameData;
        int cx = copy.x, cy = copy.y;
        if (cx < 0 || cx >= d.sizeW || cy < 0 || cy >= d.sizeH) return;
        for (int i = cy; i >= 1; i--)
        {
            var above = d.mapInfo[cx, i - 1];
            d.mapInfo[cx, i] = above;
            if (above != null)
            {
                above.y += 1;
                FallAndUpAnim(above);
            }
        }
        d.mapInfo[cx, 0] = null;
        d.UpdateGUIDHeight(cx, cy, copy.GUID, false);
        if (d.GUIDToHeight.TryGetValue(cx, out var column))
            foreach (var id in column.Keys.ToList())
                if (id != copy.GUID && column[id] < cy) column[id] += 1;
        ResetSibling();
        SaveGame();
    }

    /// <summary>A fallen tile slides to where its new row will be drawn 0.2 s from now.</summary>
    private void FallAndUpAnim(NewCellInfo cell)
    {
        var node = cell.cellObject;
        if (node == null) return;
        var d = GameData;
        cell.cellMoveEnd?.Kill();
        Tween.Kill(node);
        cell.state = CellState.ActionInsertMove;
        float y = GetCellLocalPosition(cell.x, cell.y + 1).Y + d.risingSpeend * (d.RisingCD - d.risingCDTimer + 0.2f);
        var slide = Tween.Sequence().SetTarget(node).Append(Tween.MoveLocalY(node, y, 0.2f).SetEase(Ease.Linear));
        slide.AppendCallback(() =>
        {
            if (cell.cellMoveEnd == slide) cell.cellMoveEnd = null;
            cell.state = CellState.CanClick;
        });
        cell.cellMoveEnd = slide;
    }

    public void AddScore(int combo) => GameData.score += combo;

    /// <summary>Three tray tiles cleared: their return rows go, theme tiles are collected, and the score is tested.</summary>
    public void OnClear(List<NewCellInfo> cleared)
    {
        var d = GameData;
        foreach (var t in cleared)
        {
            if (!d.GUIDToHeight.TryGetValue(t.x, out var column)) continue;
            column.Remove(t.GUID);
            if (column.Count == 0) d.GUIDToHeight.Remove(t.x);
        }
        if (d.isThemeMode && cleared.Any(c => c.cellType == CellType.Special_Theme))
            ThemeCellClearAnim(cleared.Cast<CellInfoBase>().ToList());
        UpdatePogress();
        RefreshTargetUI();
    }

    private void UpdatePogress()
    {
        var d = GameData;
        if (d.score * 10 < d.targetScore || _winStarted) return;
        StartWin();
    }

    /// <summary>The score stops at the target, the board stands, the banner and the fall play, then the win is sent.</summary>
    private void StartWin()
    {
        _winStarted = true;
        GameData.score = GameData.targetScore / 10;
        MapPause(true);
        SuccessPanelAnim();
        Tween.DelayedCall(1.5f, () =>
        {
            if (IsDestroyed) return;
            StartCoroutine(SuccessAnim(() => Tween.DelayedCall(0.2f, () => { if (!IsDestroyed) WinSteps(); }).SetTarget(this)));
        }).SetTarget(this);
    }

    /// <summary>What a won level sends and records, after its animations.</summary>
    private void WinSteps()
    {
        ApplicationFacade.Notify(ApplicationFacade.EventgameSuc);
        ApplicationFacade.Notify(ApplicationFacade.LevelAccomplished, GameData.targetScore);
        OnSuccess();
    }

    private void OnSuccess()
    {
        var d = GameData;
        Log.Info("blocks:====================" + d.CurrentImageTypeCount.ToString(CultureInfo.InvariantCulture));
        UserFileData.GetInstance().SetIntForKey(OnceGameBlocksKey, 0);
        d.gameWin = true;
        d.AutoChangeDifficulty();
        SaveEmptyGame();
        Tween.DelayedCall(0.5f, () =>
        {
            if (IsDestroyed) return;
            GamePlayLayerOut();
            Tween.DelayedCall(0.5f, () => TouchMask?.SetActive(false)).SetTarget(this);
        }).SetTarget(this);
    }

    public void RefreshTargetUI()
    {
        var d = GameData;
        if (_score != null) _score.Value = d.targetScore.ToString(CultureInfo.InvariantCulture);
        if (_level != null) _level.Value = scoreLan + "\n" + (d.score * 10).ToString(CultureInfo.InvariantCulture);
    }

    public void RefeshThemeUI()
    {
        if (GameData.isThemeMode && Theme_Score != null) Theme_Score.Value = GameData.ThemeScore_Show.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Each cleared theme tile flies to the theme counter; the counter rises as they land.</summary>
    public override void ThemeCellClearAnim(List<CellInfoBase> cellInfoBases)
    {
        var d = GameData;
        foreach (var c in cellInfoBases.OfType<NewCellInfo>())
        {
            var icon = c.cellObject?.FindDirect("icon") ?? c.cellObject;
            d.ThemeScore = Math.Min(d.ThemeScore + 1, d.MaxThemeCellCount);
            if (icon == null || Theme_Image == null) { d.ThemeScore_Show = Math.Min(d.ThemeScore_Show + 1, d.ThemeScore); continue; }
            var fly = MakeThemeFlight();
            fly.Position = icon.Position;
            fly.LocalRotation = icon.LocalRotation;
            var at = fly.Parent!.InverseTransformPoint(Theme_Image.Node.Position);
            AnimatorHelper.CellCollectAnim(fly, at, () =>
            {
                d.ThemeScore_Show = Math.Min(d.ThemeScore_Show + 1, d.ThemeScore);
                if (!IsDestroyed) RefeshThemeUI();
            });
        }
    }

    private Node MakeThemeFlight()
    {
        if (clearEffect != null)
        {
            var copy = clearEffect.Instantiate(Node);
            if (copy.Find("Icon")?.GetComponent<Image>() is { } icon && _themeIcon != null) icon.Sprite = _themeIcon;
            return copy;
        }
        var n = new Node(GamePlayEventLayer.ThemeEffect);
        n.SetParent(Node);
        RectTransform.Of(n).SizeDelta = new Vector2(90, 90);
        n.AddComponent<Image>().Sprite = _themeIcon;
        return n;
    }

    // ---------- pause ----------

    public override void GamePause(bool isPause) => MapPause(isPause);

    public override void OnBottomVideoSuc() => MapPause(true);

    /// <summary>Stops the board (the tray too) and blocks input exactly while paused.</summary>
    public void MapPause(bool isPause)
    {
        GameData.isPause = isPause;
        if (SelectedView != null) SelectedView.isPause = isPause;
        TouchMask?.SetActive(isPause);
        foreach (var cell in GameData.Tiles)
        {
            if (cell.cellMoveEnd == null) continue;
            if (isPause) cell.cellMoveEnd.Pause();
            else cell.cellMoveEnd.Play();
        }
    }
}
