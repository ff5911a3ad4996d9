using System.Globalization;
using System.Text;
using Pondrel.Engine;
using Pondrel.Game.EventGames;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Model;

/// <summary>
/// The running event game: the event and level being played, its level table, the view now shown, and per event
/// the last level whose mode was drawn ("id_75"), so leaving and re-entering a level keeps its mode. Its tiles come
/// from the board's pool (<see cref="EventGameCellPool"/>, beside the mini-games).
/// </summary>
[PlayerState]
public sealed class EventGameDataModel : FrameSingleton<EventGameDataModel>
{
    /// <summary>A remembered mode choice: the level it was drawn for, the mode, 1 when Normal replaced the drawn mode.</summary>
    public readonly record struct LevelMode(float Level, float Mode, float Changed);

    /// <summary>What <see cref="GetCurLevelMode"/> answers when nothing is remembered for the level.</summary>
    public static readonly LevelMode NoLevelMode = new(-1, 1, 1);

    private readonly Dictionary<int, LevelMode> _eventLevelMode = new();
    private bool _gamePlayCanTouch = true;

    private EventGameDataModel()
    {
        LoadLevelModes(UserFileData.GetInstance().GetStringForKey(GameDef.EVENT_LEVEL_MODE, ""));
    }

    /// <summary>The level being played; -1 until a level is entered.</summary>
    public int CurEventGameLevel = -1;
    /// <summary>The level table of the event whose level is played, handed over by the event as the level starts.</summary>
    public CSVTable? EventLevelConfig;
    /// <summary>The id of the event whose level is played.</summary>
    public int CurconfigID;
    /// <summary>The mode of the view now shown; None while no view is shown.</summary>
    public EventGameMode currentGameMode = EventGameMode.None;
    /// <summary>The view now shown.</summary>
    public IEventGameView? EventGamePlay;
    public bool isGameOver;
    public Action<bool>? OnTouchableChange;

    public bool gamePlayCanTouch
    {
        get => _gamePlayCanTouch;
        set
        {
            if (value != _gamePlayCanTouch) OnTouchableChange?.Invoke(value);
            _gamePlayCanTouch = value;
        }
    }

    /// <summary>0 in the main game, else the running event's id: the key of the per-mode revive and booster marks.</summary>
    public int PlayContextId => currentGameMode == EventGameMode.None ? 0 : CurconfigID;

    // ---------- remembered modes ----------

    /// <summary>The event's remembered choice when it was made for <paramref name="level"/>; else (-1, 1, 1).</summary>
    public LevelMode GetCurLevelMode(int eventID, int level) =>
        _eventLevelMode.TryGetValue(eventID, out var m) && (int)m.Level == level ? m : NoLevelMode;

    /// <summary>Replaces the event's record and writes every record back.</summary>
    public void SetLevelMode(int eventID, int level, int mode, int change)
    {
        _eventLevelMode[eventID] = new LevelMode(level, mode, change);
        UserFileData.GetInstance().SetStringForKey(GameDef.EVENT_LEVEL_MODE, ComposeLevelModes());
    }

    private string ComposeLevelModes()
    {
        var text = new StringBuilder();
        foreach (var (id, m) in _eventLevelMode)
            text.Append(CultureInfo.InvariantCulture, $"{id}*{(int)m.Level}*{(int)m.Mode}*{(int)m.Changed}^");
        return text.ToString();
    }

    private void LoadLevelModes(string text)
    {
        foreach (var record in text.Split('^', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = record.Split('*', StringSplitOptions.RemoveEmptyEntries);
            var numbers = new int[4];
            bool ok = parts.Length == 4;
            for (int i = 0; ok && i < 4; i++) ok = int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out numbers[i]);
            if (!ok)
            {
                Log.Warn($"EventGameDataModel: the mode record '{record}' is not four numbers; it is dropped.");
                continue;
            }
            // An event written twice keeps its first record.
            _eventLevelMode.TryAdd(numbers[0], new LevelMode(numbers[1], numbers[2], numbers[3]));
        }
    }
}
