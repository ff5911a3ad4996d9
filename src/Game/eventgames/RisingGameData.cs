using System.Collections;
using System.Globalization;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.EventGames;

/// <summary>
/// The rising-rows game's level: an 8 × 9 board (column x from the left, row y from the top), the row dealt below
/// it, the score toward the target, the timers counted in game time, the return rows of the tray's tiles, and
/// the difficulty that outlives levels ("RG_1" rise period, "RG_2" starting kinds, "RG_5" targets per event).
/// </summary>
public sealed class RisingGameData : IGamePlayData, IEnumerable<NewCellInfo?>
{
    public const float CellPitch = 122f;
    public const float MinRisePeriod = 4f, MaxRisePeriod = 8f, DefaultRisePeriod = 6f;
    public const int MinStartKinds = 12, MaxStartKinds = 20, DefaultStartKinds = 12, MaxKinds = 25;
    public const int ThemeKind = 26;

    public bool hasUseRevie;
    public bool gameWin;
    public bool gameOver;
    public bool isPause;
    public bool hasStarted;
    public int minScore;
    public int maxScore;
    /// <summary>Score units; the shown score is ten times this.</summary>
    public int score;
    /// <summary>The target in shown points, a multiple of 10.</summary>
    public int targetScore = 200;
    public bool isThemeMode;
    /// <summary>Units per second of game time: always one cell per rise period.</summary>
    public float risingSpeend;
    private float risingCD;
    /// <summary>Game time per frame, whatever the real frame time: the rules are frame-counted and repeatable.</summary>
    public float unitTime = 0.017f;
    public float risingCDTimer;
    public float newTypeCD = 27f;
    public float newTypeCDTimer;
    public int firstShowLine = 3;
    private int enterGameType;
    private int currentImageTypeCount;
    public int GUID = -1;
    public int sizeW = 8;
    public int sizeH = 9;
    public float offsetY = -114f;
    public float offsetX = -9f;
    public new string levelDataFileName = "GameEventData.dat";
    public string dataSavePath = "";
    public LevelConfigInfo? LevelInfo;
    public NewCellInfo?[,] mapInfo = new NewCellInfo?[8, 9];
    /// <summary>Per column, the row each tray tile taken from it would return to.</summary>
    public readonly Dictionary<int, Dictionary<int, int>> GUIDToHeight = new();
    public NewCellInfo?[]? tempCellLine1;
    public bool isReachTop;
    public int ThemeScore_Show;
    public int MaxThemeCellCount = 15;

    /// <summary>Draws a whole number in [min, max); tests replace it to fix the draws.</summary>
    internal Func<int, int, int> RandomRange = GameRandom.Range;

    private static UserFileData Store => UserFileData.GetInstance();

    public RisingGameData()
    {
        levelDataFileName = "GameEventData.dat";
        base.levelDataFileName = levelDataFileName;
    }

    /// <summary>Seconds of game time per row. The stored value is used as it stands; every write keeps it in 4 … 8.</summary>
    public float RisingCD
    {
        get
        {
            if (risingCD <= 0)
            {
                risingCD = Store.GetFloatForKey(GameDef.KEY_RISE_SPEED, DefaultRisePeriod);
                if (risingCD <= 0)
                {
                    Log.Warn($"RisingGameData: the stored rise period {risingCD} is not positive; {DefaultRisePeriod} s is used.");
                    risingCD = DefaultRisePeriod;
                }
                risingSpeend = CellPitch / risingCD;
            }
            return risingCD;
        }
        set
        {
            risingCD = Math.Clamp(value, MinRisePeriod, MaxRisePeriod);
            Store.SetFloatForKey(GameDef.KEY_RISE_SPEED, risingCD);
            risingSpeend = CellPitch / risingCD;
        }
    }

    /// <summary>Kinds in play when a level starts. The stored value is used as it stands; every write keeps it in 12 … 20.</summary>
    public int EnterGameType
    {
        get
        {
            if (enterGameType <= 0) enterGameType = Store.GetIntForKey(GameDef.KEY_RISE_TYPE, DefaultStartKinds);
            return enterGameType;
        }
        set
        {
            enterGameType = value >= MaxStartKinds + 1 ? MaxStartKinds : value <= MinStartKinds - 1 ? MinStartKinds : value;
            Store.SetIntForKey(GameDef.KEY_RISE_TYPE, enterGameType);
        }
    }

    public int CurrentImageTypeCount
    {
        get => currentImageTypeCount;
        set => currentImageTypeCount = Math.Min(value, MaxKinds);
    }

    // ---------- a level ----------

    /// <summary>The target range a level row that cannot say gets.</summary>
    public const int FallbackTarget = 200;

    /// <summary>Sets the data up for <see cref="LevelInfo"/>; a row without a readable target range plays for 200.</summary>
    public override void Init()
    {
        mapInfo = new NewCellInfo?[sizeW, sizeH];
        newTypeCDTimer = newTypeCD;
        risingCDTimer = RisingCD;
        gameOver = false;
        isPause = false;
        score = 0;
        var range = (LevelInfo?.Target ?? "").Split('*');
        if (range.Length >= 2 && TryWhole(range[0], out minScore) && TryWhole(range[1], out maxScore)) { }
        else
        {
            Log.Error($"RisingGameData: the level's target '{LevelInfo?.Target}' is not two whole numbers joined by '*'; it plays for {FallbackTarget}.");
            minScore = maxScore = FallbackTarget;
        }
        currentImageTypeCount = Math.Min(EnterGameType, MaxKinds);
        int eventId = EventGameDataModel.GetInstance().CurconfigID;
        dataSavePath = Path.Combine(GameGlobalDataModel.GetInstance().EventDataRootPath,
            levelDataFileName + "_" + eventId.ToString(CultureInfo.InvariantCulture));
        SetTargetScore();
    }

    // An empty text reads 0, as the level tables write it.
    private static bool TryWhole(string text, out int value)
    {
        text = text.Trim();
        if (text.Length == 0) { value = 0; return true; }
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>Clears the board and the run; the target and the play file stay, so a restart replays the same level.</summary>
    public override void Reset()
    {
        var pool = EventGameDataModel.GetInstance();
        for (int x = 0; x < mapInfo.GetLength(0); x++)
            for (int y = 0; y < mapInfo.GetLength(1); y++)
            {
                var cell = mapInfo[x, y];
                if (cell?.cellObject != null)
                {
                    Tween.Kill(cell.cellObject);
                    pool.ResetCellToPool(cell);
                }
                mapInfo[x, y] = null;
            }
        if (tempCellLine1 != null)
            foreach (var cell in tempCellLine1) pool.ResetCellToPool(cell);
        tempCellLine1 = null;
        hasStarted = false;
        newTypeCDTimer = newTypeCD;
        risingCDTimer = RisingCD;
        score = 0;
        GUID = -1;
        hasUseRevie = gameWin = gameOver = isPause = false;
        currentImageTypeCount = Math.Min(EnterGameType, MaxKinds);
        GUIDToHeight.Clear();
        ThemeScore = 0;
        ThemeScore_Show = 0;
    }

    public override void Release()
    {
        var pool = EventGameDataModel.GetInstance();
        foreach (var cell in this) pool.ResetCellToPool(cell);
        if (tempCellLine1 != null)
            foreach (var cell in tempCellLine1) pool.ResetCellToPool(cell);
        mapInfo = new NewCellInfo?[sizeW, sizeH];
        tempCellLine1 = null;
    }

    /// <summary>The board's cells row by row from the top, each row from the left; an empty cell is null.</summary>
    public IEnumerator<NewCellInfo?> GetEnumerator()
    {
        for (int y = 0; y < mapInfo.GetLength(1); y++)
            for (int x = 0; x < mapInfo.GetLength(0); x++)
                yield return mapInfo[x, y];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>The board's tiles, in the same order.</summary>
    public IEnumerable<NewCellInfo> Tiles => this.Where(c => c != null)!;

    // ---------- difficulty and target ----------

    /// <summary>One step after a finished level: easier after a loss, harder after a win.</summary>
    public void AutoChangeDifficulty()
    {
        if (gameOver)
        {
            Log.Info("减少游戏难度");
            EnterGameType -= 1;
            RisingCD += 1;
        }
        else if (gameWin && !hasUseRevie)
        {
            Log.Info("增加游戏难度");
            EnterGameType += 1;
            RisingCD -= 1;
        }
    }

    /// <summary>
    /// The level's target: kept in "RG_5" per event, so a replayed level keeps its target and the first play of
    /// another level draws a new one. A damaged entry of this event is replaced by a fresh draw; other events'
    /// entries stay as they are.
    /// </summary>
    public void SetTargetScore()
    {
        var store = Store;
        string id = EventGameDataModel.GetInstance().CurconfigID.ToString(CultureInfo.InvariantCulture);
        string level = (LevelInfo?.Level ?? CurLevel).ToString(CultureInfo.InvariantCulture);
        string stored = store.GetStringForKey(GameDef.KEY_RISINGGAME_LEVELSCORE, "");
        if (string.IsNullOrEmpty(stored))
        {
            targetScore = DrawTarget();
            store.SetStringForKey(GameDef.KEY_RISINGGAME_LEVELSCORE, Entry(id, level, targetScore));
            return;
        }
        var entries = stored.Split('|').ToList();
        for (int i = 0; i < entries.Count; i++)
        {
            var parts = entries[i].Split('_');
            if (parts[0] != id) continue;
            if (parts.Length >= 3 && parts[1] == level && int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int kept))
            {
                targetScore = kept;
                return;
            }
            if (parts.Length < 3 || parts[1] == level)
                Log.Warn($"RisingGameData: the stored target '{entries[i]}' of event {id} is damaged; a new one is drawn.");
            targetScore = DrawTarget();
            entries[i] = Entry(id, level, targetScore);
            store.SetStringForKey(GameDef.KEY_RISINGGAME_LEVELSCORE, string.Join("|", entries));
            return;
        }
        targetScore = DrawTarget();
        entries.Add(Entry(id, level, targetScore));
        store.SetStringForKey(GameDef.KEY_RISINGGAME_LEVELSCORE, string.Join("|", entries));
    }

    private static string Entry(string id, string level, int target) =>
        id + "_" + level + "_" + target.ToString(CultureInfo.InvariantCulture);

    /// <summary>A multiple of 10 from the range: r in [min, max + 9], truncated to tens.</summary>
    public int DrawTarget() => RandomRange(minScore, maxScore + 10) / 10 * 10;

    // ---------- return rows ----------

    /// <summary>Records (<paramref name="isUpdate"/> false) or shifts by <paramref name="Y"/> the row tray tile <paramref name="key"/> of column <paramref name="X"/> returns to.</summary>
    public void UpdateGUIDHeight(int X, int Y, int key, bool isUpdate)
    {
        if (!isUpdate)
        {
            if (!GUIDToHeight.TryGetValue(X, out var column)) GUIDToHeight[X] = column = new Dictionary<int, int>();
            column[key] = Y;
            return;
        }
        if (!GUIDToHeight.TryGetValue(X, out var col) || !col.ContainsKey(key))
        {
            Log.Error("撤回道具数据处理错误");
            return;
        }
        col[key] = Math.Min(col[key] + Y, sizeH - 1);
    }

    /// <summary>One in twenty.</summary>
    public bool IsRandomThemeCell() => RandomRange(0, 2000) < 100;

    /// <summary>True while theme tiles may still be dealt.</summary>
    public bool HasCreateMaxThemeCell() => ThemeScore < MaxThemeCellCount;
}
