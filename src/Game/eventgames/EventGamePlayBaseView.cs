using System.Text;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Gameplay;
using Pondrel.Game.Model;

namespace Pondrel.Game.EventGames;

/// <summary>
/// The base of the event play views, on the root of each mode's template: the operations the event level host
/// calls, and the event play file into which the mini-games save a level in progress ("@" between records,
/// "#" between fields, a record named by its first two fields).
/// </summary>
public abstract class EventGamePlayBaseView : Component, IEventGameView
{
    /// <summary>Below this many characters a write is ignored.</summary>
    public const int MinRecordLength = 4;
    /// <summary>A file of this many characters or fewer holds no level.</summary>
    public const int MinFileLength = 20;
    public const string NoSavedLevel = "null";

    protected IGamePlayData _data = new();
    /// <summary>The node the board lies under (the mini-games set it).</summary>
    protected Node? _gamePlayRoot;
    protected LevelConfigInfo _levelInfo = new();

    public IGamePlayData Data => _data;
    public LevelConfigInfo LevelInfo => _levelInfo;

    public virtual void InitGame() { }
    public virtual void RestartGame() { }
    public virtual void QuitGame() { }
    public virtual void GamePause(bool isPause) { }
    public virtual void NextLevel() { }
    public virtual void SkipLevel() { }
    public virtual void ReviveLevel() { }
    public virtual void MainToGame() { }

    public virtual void LoadLevelInfo(LevelConfigInfo info)
    {
        _levelInfo = info;
        _data.CurLevel = info.Level;
    }

    public virtual void ClearLevelInfo() { }
    public virtual void GameFail() { }
    public virtual void FailRestartGame() { }
    public virtual void FailSkip() { }
    public virtual void Skipped() { }
    public virtual void ThemeCellClearAnim(List<CellInfoBase> threeCells) { }
    public virtual void BottomVideoStateRefresh() { }
    public virtual void OnBottomVideoSuc() { }

    // ---------- board tiles ----------

    /// <summary>
    /// Every tile starts at scale 0 under its mask and pops in after its own delay of up to 0.99 s; the masks fade
    /// 0.2 s after the last. Answers the longest delay.
    /// </summary>
    protected float PopTilesIn(IReadOnlyList<NewCellInfo> tiles, Func<int, int, int> randomRange)
    {
        float last = 0;
        foreach (var t in tiles)
        {
            if (t.cellObject is not { } node) continue;
            float delay = randomRange(0, 100) / 100f;
            last = Math.Max(last, delay);
            node.LocalScale = System.Numerics.Vector2.Zero;
            if (t.maskImage != null)
            {
                t.maskImage.Node.SetActive(true);
                t.maskImage.Alpha = NewCellInfo.FlightMaskAlpha;
            }
            Tween.Scale(node, 1f, 0.2f).SetEase(Ease.OutBack).SetDelay(delay).SetTarget(node);
        }
        Tween.DelayedCall(last + 0.2f, () => { foreach (var t in tiles) t.DoMaskHide(0.1f); }).SetTarget(this);
        return last;
    }

    /// <summary>A board tile's pointer: entering, leaving and tapping it.</summary>
    protected static void BindTileInput(NewCellInfo info, Action<NewCellInfo> enter, Action exit, Action<NewCellInfo> tap)
    {
        var listener = info.listener ?? (info.cellObject != null ? EventTriggerListener.Get(info.cellObject) : null);
        if (listener == null) return;
        info.listener = listener;
        listener.onEnter = _ => enter(info);
        listener.onExit = _ => exit();
        listener.onClick = _ => tap(info);
    }

    // ---------- the event play file ----------

    // Records handed in for each file and not yet merged into it, oldest first.
    private static readonly Dictionary<string, List<string>> Unmerged = new(StringComparer.Ordinal);

    /// <summary>
    /// Writes a record: it replaces the record of the same first two fields (three fields or fewer delete it) or
    /// goes at the end. The file is written behind the frame (a tap's frame does not wait for the disk), whole,
    /// through a temporary copy; the writer merges every record handed in since its last write, in order.
    /// </summary>
    public void SavePlayDataFile(string dataStr, string dataPath)
    {
        if (string.IsNullOrEmpty(dataStr) || dataStr.Length < MinRecordLength) return;
        lock (Unmerged)
        {
            if (!Unmerged.TryGetValue(dataPath, out var records)) Unmerged[dataPath] = records = new List<string>();
            records.Add(dataStr);
        }
        WriteBehind.Write(dataPath, () => MergeUnmerged(dataPath));
    }

    // On the writer: the file's text with the records waiting for it; null (the file stays) when none waits.
    private static string? MergeUnmerged(string dataPath)
    {
        List<string>? records;
        lock (Unmerged) Unmerged.Remove(dataPath, out records);
        if (records == null) return null;
        string text = File.Exists(dataPath) ? File.ReadAllText(dataPath, Encoding.UTF8) : "";
        foreach (var record in records) text = MergeRecord(text, record);
        return text;
    }

    /// <summary>The file's text after writing <paramref name="dataStr"/> into <paramref name="old"/>.</summary>
    public static string MergeRecord(string old, string dataStr)
    {
        if (old.Length == 0) return dataStr;
        var records = old.Split('@').ToList();
        var fields = dataStr.Split('#');
        int at = fields.Length < 2 ? -1 : records.FindIndex(r =>
        {
            if (r.Length == 0) return false;
            var f = r.Split('#');
            return f.Length >= 2 && f[0] == fields[0] && f[1] == fields[1];
        });
        if (at < 0) return old + "@" + dataStr;
        if (fields.Length <= 3) records.RemoveAt(at);
        else records[at] = dataStr;
        return string.Join("@", records.Where(r => r.Length > 0));
    }

    /// <summary>The whole file, or "null" when it is missing or too short to hold a level.</summary>
    public string LoadPlayData(string dataPath)
    {
        WriteBehind.Flush(dataPath);
        try
        {
            if (!File.Exists(dataPath)) return NoSavedLevel;
            var text = File.ReadAllText(dataPath, Encoding.UTF8);
            return text.Length > MinFileLength ? text : NoSavedLevel;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"LoadPlayData: {dataPath}: {e.Message}");
            return NoSavedLevel;
        }
    }

    /// <summary>A tip that rises from <paramref name="parent"/> to <paramref name="upDistance"/> over <paramref name="duration"/> and goes.</summary>
    public void ShowGameTip(string content, Node parent, float duration, float upDistance, Action<Text>? textOpration = null)
    {
        var tip = FloatingTip.Show(FloatingTip.PopTip, parent, content, rise: upDistance, seconds: duration);
        var label = tip == null ? null : SceneHelper.FindTheChildNode(tip, "TipStr");
        if (label == null) return;
        label.LocalPosition = new System.Numerics.Vector2(0, -6);
        if (label.GetComponent<Text>() is { } text) textOpration?.Invoke(text);
    }
}
