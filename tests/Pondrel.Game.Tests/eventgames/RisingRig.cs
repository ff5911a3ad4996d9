using Pondrel.Engine;
using Pondrel.Game.EventGames;
using Pondrel.Game.Framework;
using Pondrel.Game.Gameplay;
using Pondrel.Game.Model;
using Pondrel.Game.Tests.App;
using Pondrel.Game.Tests.Events;
using Pondrel.Game.Tests.Framework;

namespace Pondrel.Game.Tests.EventGames;

/// <summary>
/// The shipped "RisingGame" view on a headless scene, for event 7 (or a theme-mode event), its forms opened by
/// name only noted, its notifications recorded; <see cref="Load"/> starts a level as the host does.
/// </summary>
internal sealed class RisingRig : IDisposable
{
    public const int EventId = 7;

    public readonly FormsRig Forms;
    public RisingGamePlayView View { get; private set; }
    public readonly RecordingMediator Watch;
    public readonly List<string> Opened = new();
    public readonly List<int> Draws = new();

    public static readonly string[] Watched =
    {
        ApplicationFacade.CMD_EVENTGAME_SUC, ApplicationFacade.CMD_LEVEL_ACCOMPLISHED, ApplicationFacade.CMD_EVENTGAME_FAIL,
        ApplicationFacade.CMD_EVENTGAME_FAIL_REVIVE, ApplicationFacade.CMD_EVENTGAME_PAUSE,
    };

    public RisingRig(bool theme = false, string group = "", Action? before = null)
    {
        Forms = new FormsRig();
        var model = GameGlobalDataModel.GetInstance();
        before?.Invoke();
        model.ThemeModeType = theme ? 1 : 0;
        model.CurGameIndex = 2;
        model.CurGameBottomCoinVideotTest = group;
        CellPoolManager.Instance = null;
        CellPoolManager.GetInstance().InitPool();
        EventFixture.Put(EventFixture.Row(EventId));
        var game = EventGameDataModel.GetInstance();
        game.CurconfigID = EventId;
        game.currentGameMode = EventGameMode.RisingGame;
        Watch = new RecordingMediator("RisingWatch", null, Watched);
        GameStateSandbox.Facade.RegisterMediator(Watch);
        View = MakeView();
    }

    private RisingGamePlayView MakeView()
    {
        var node = AssetManager.GetInstance().LoadObjectFromArchive<Node>(GameDef.UILAYER_PATH_LAYER_1, GameDef.UILAYER_PATH_LAYER_1, RisingGamePlayView.TemplateName, false)!
            .Instantiate(null);
        var view = node.GetComponent<RisingGamePlayView>()!;
        view.FormOpener = name => { Opened.Add(name); return OpenForm?.Invoke(name); };
        view.InitGame();
        Forms.Frames(1);
        return view;
    }

    /// <summary>What the view's form opener answers after noting the name (nothing unless set).</summary>
    public Func<string, Node?>? OpenForm;

    public RisingGameData Data => View.GameData;

    /// <summary>The event's play file as the writer has put it on the disk ("" when there is none).</summary>
    public string SavedFile()
    {
        WriteBehind.Flush(Data.dataSavePath);
        return File.Exists(Data.dataSavePath) ? File.ReadAllText(Data.dataSavePath) : "";
    }

    /// <summary>Leaves the level as the host does when it is destroyed, and sets <paramref name="level"/> up on a new view.</summary>
    public void Reenter(int level, string target = "100*200")
    {
        View.QuitGame();
        View.Node.DestroyImmediate();
        View = MakeView();
        View.LoadLevelInfo(new LevelConfigInfo { EventID = EventId, Level = level, Target = target });
    }

    /// <summary>Starts a level of target range <paramref name="target"/> and runs until play begins (the help seen already).</summary>
    public void Load(int level = 3, string target = "100*200", bool play = true)
    {
        UserFileData.GetInstance().SetBoolForKey(GameDef.KEY_IF_RISING_FIRSTENTER, false);
        View.LoadLevelInfo(new LevelConfigInfo { EventID = EventId, Level = level, Target = target });
        if (!play) return;
        Forms.Seconds(4f);
        Assert.True(Data.hasStarted, "play did not begin");
        Assert.False(Data.isPause);
    }

    /// <summary>Fixes the data's draws: each call answers the next value, clamped into its range.</summary>
    public void FixDraws(params int[] values)
    {
        var queue = new Queue<int>(values);
        Data.RandomRange = (min, max) => queue.Count > 0 ? Math.Clamp(queue.Dequeue(), min, max - 1) : min;
    }

    /// <summary>Puts a tile of <paramref name="kind"/> on the board at (x, y).</summary>
    public NewCellInfo Put(int x, int y, int kind)
    {
        var cell = EventGameDataModel.GetInstance().GetOneCellFromPool();
        cell.x = x;
        cell.y = y;
        View.AddCellClickEvent(cell);
        View.InitCellInfo(cell, kind);
        Data.mapInfo[x, y] = cell;
        return cell;
    }

    public void ClearBoard()
    {
        foreach (var c in Data.Tiles.ToList()) { Data.mapInfo[c.x, c.y] = null; EventGameDataModel.GetInstance().ResetCellToPool(c); }
    }

    public void MapPause(bool pause) => View.MapPause(pause);

    public int Count(string name) => Watch.Received.Count(n => n.Name == name);

    public void Dispose()
    {
        GameStateSandbox.Facade.RemoveMediator("RisingWatch");
        if (!View.IsDestroyed) View.QuitGame();
        CellPoolManager.Instance = null;
        Forms.Dispose();
    }
}
