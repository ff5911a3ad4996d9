using System.Collections;
using Pondrel.Engine;
using Pondrel.Game.Model;

namespace Pondrel.Game.EventGames;

/// <summary>
/// The falling board's level: an 8 × 9 board that is always full (column x from the left, row y from the top),
/// the clear targets, the clock and the kind count that grows while the clock runs.
/// </summary>
public sealed class DownGameData : IGamePlayData, IEnumerable<NewCellInfo?>
{
    public const float CellPitch = 122f;
    public const int StartKinds = 10, MaxKinds = 25, MaxTargets = 4;
    /// <summary>The limit a level row that cannot say gets.</summary>
    public const float FallbackLimit = 90f;

    public bool gameOver;
    public bool isPause;
    public int score;
    public readonly List<ClearTarget> targets = new();
    public float newTypeCD = 27f;
    public float newTypeCDTimer;
    public float totalTime = 2000f;
    public float curTime;
    public int GUID = -1;
    public int sizeW = 8;
    public int sizeH = 9;
    public NewCellInfo?[,] mapInfo = new NewCellInfo?[8, 9];
    public new string levelDataFileName = "GameEventData.dat";
    public string dataSavePath = "";
    private int currentImageTypeCount = StartKinds;
    public LevelConfigInfo? LevelInfo;

    /// <summary>Draws a whole number in [min, max); tests replace it to fix the draws.</summary>
    internal Func<int, int, int> RandomRange = GameRandom.Range;

    public DownGameData() => base.levelDataFileName = levelDataFileName;

    /// <summary>New tiles draw kinds 1 to this count − 1.</summary>
    public int CurrentImageTypeCount
    {
        get => currentImageTypeCount;
        set => currentImageTypeCount = Math.Min(value, MaxKinds);
    }

    /// <summary>A kind for a new tile.</summary>
    public int RandomKind() => RandomRange(1, CurrentImageTypeCount);

    public override void Init()
    {
        mapInfo = new NewCellInfo?[sizeW, sizeH];
        CurrentImageTypeCount = StartKinds;
        newTypeCDTimer = newTypeCD;
        gameOver = false;
        totalTime = curTime = LimitOf(LevelInfo);
        dataSavePath = Path.Combine(GameGlobalDataModel.GetInstance().EventDataRootPath, levelDataFileName);
        RandomTargets();
    }

    /// <summary>The time limit: the second "*" value of the row's "Limit", in whole seconds.</summary>
    public static float LimitOf(LevelConfigInfo? info)
    {
        var parts = LevelConfigInfo.Numbers(info?.Limit);
        if (parts.Count >= 2 && parts[1] > 0) return parts[1];
        Log.Error($"DownGameData: the level row's Limit '{info?.Limit}' has no time limit after '*'; {FallbackLimit} s is used.");
        return FallbackLimit;
    }

    /// <summary>One to four targets of distinct kinds, each 3, 6 or 9 tiles.</summary>
    public void RandomTargets()
    {
        targets.Clear();
        int count = RandomRange(1, MaxTargets + 1);
        for (int i = 0; i < count; i++)
        {
            int kind;
            do kind = RandomKind(); while (targets.Any(t => t.imageType == kind) && targets.Count < CurrentImageTypeCount - 1);
            targets.Add(new ClearTarget(kind, 3 * RandomRange(1, 4)));
        }
    }

    /// <summary>The tiles go back to the pool; the level starts over on the same limit with new targets.</summary>
    public override void Reset()
    {
        Release();
        gameOver = false;
        isPause = false;
        score = 0;
        CurrentImageTypeCount = StartKinds;
        newTypeCDTimer = newTypeCD;
        curTime = totalTime;
        GUID = -1;
        RandomTargets();
    }

    public override void Release()
    {
        var game = EventGameDataModel.GetInstance();
        for (int x = 0; x < sizeW; x++)
            for (int y = 0; y < sizeH; y++)
            {
                var cell = mapInfo[x, y];
                if (cell == null) continue;
                cell.cellMoveEnd?.Kill();
                if (cell.cellObject != null) Tween.Kill(cell.cellObject);
                game.ResetCellToPool(cell);
                mapInfo[x, y] = null;
            }
    }

    /// <summary>The board's tiles row by row from the top, each row from the left.</summary>
    public IEnumerable<NewCellInfo> Tiles
    {
        get
        {
            for (int y = 0; y < sizeH; y++)
                for (int x = 0; x < sizeW; x++)
                    if (mapInfo[x, y] is { } c) yield return c;
        }
    }

    /// <summary>Every cell in the same order, empty ones as null.</summary>
    public IEnumerator<NewCellInfo?> GetEnumerator()
    {
        for (int y = 0; y < sizeH; y++)
            for (int x = 0; x < sizeW; x++)
                yield return mapInfo[x, y];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
