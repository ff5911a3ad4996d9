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
/// The shipped "DownGame" view on a headless scene for event 7, its forms only noted and its notifications
/// recorded; <see cref="Load"/> starts a level as the host does, <see cref="Reenter"/> leaves and comes back.
/// </summary>
internal sealed class DownRig : IDisposable
{
    public const int EventId = 7;

    public readonly FormsRig Forms;
    public DownGamePlayView View { get; private set; }
    public readonly RecordingMediator Watch;
    public readonly List<string> Opened = new();

    public static readonly string[] Watched =
    {
        ApplicationFacade.CMD_EVENTGAME_SUC, ApplicationFacade.CMD_LEVEL_ACCOMPLISHED, ApplicationFacade.CMD_EVENTGAME_FAIL,
        ApplicationFacade.CMD_EVENTGAME_RISINGGAME_GAMEFAIL_TIMEUP, ApplicationFacade.CMD_EVENTGAME_PAUSE,
    };

    public DownRig()
    {
        Forms = new FormsRig();
        GameGlobalDataModel.GetInstance().CurGameIndex = 2;
        CellPoolManager.Instance = null;
        CellPoolManager.GetInstance().InitPool();
        EventFixture.Put(EventFixture.Row(EventId));
        var game = EventGameDataModel.GetInstance();
        game.CurconfigID = EventId;
        game.currentGameMode = EventGameMode.DownGame;
        View = MakeView();
        Watch = new RecordingMediator("DownWatch", null, Watched);
        GameStateSandbox.Facade.RegisterMediator(Watch);
    }

    private DownGamePlayView MakeView()
    {
        var node = AssetManager.GetInstance().LoadObjectFromArchive<Node>(GameDef.UILAYER_PATH_LAYER_1, GameDef.UILAYER_PATH_LAYER_1, DownGamePlayView.TemplateName, false)!
            .Instantiate(null);
        var view = node.GetComponent<DownGamePlayView>()!;
        view.FormOpener = name => { Opened.Add(name); return null; };
        view.InitGame();
        Forms.Frames(1);
        return view;
    }

    public DownGameData Data => View.GameData;

    /// <summary>The event's play file as the writer has put it on the disk ("" when there is none).</summary>
    public string SavedFile()
    {
        WriteBehind.Flush(Data.dataSavePath);
        return File.Exists(Data.dataSavePath) ? File.ReadAllText(Data.dataSavePath) : "";
    }

    /// <summary>Starts <paramref name="level"/> with the time limit <paramref name="limit"/> and runs until the clock starts.</summary>
    public void Load(int level = 3, string limit = "0*60", bool play = true)
    {
        View.LoadLevelInfo(new LevelConfigInfo { EventID = EventId, Level = level, Limit = limit });
        if (!play) return;
        Forms.Seconds(2f);
        Assert.False(Data.isPause, "the clock did not start");
        Assert.False(View.TouchMask!.ActiveSelf);
    }

    /// <summary>Leaves the level as the host does when it is destroyed, and enters <paramref name="level"/> on a new view.</summary>
    public void Reenter(int level, string limit = "0*60", bool play = true)
    {
        View.QuitGame();
        View.Node.DestroyImmediate();
        View = MakeView();
        Load(level, limit, play);
    }

    /// <summary>Fixes the data's draws: each call answers the next value, clamped into its range; then the lowest.</summary>
    public void FixDraws(params int[] values)
    {
        var queue = new Queue<int>(values);
        Data.RandomRange = (min, max) => queue.Count > 0 ? Math.Clamp(queue.Dequeue(), min, max - 1) : min;
    }

    public NewCellInfo At(int x, int y) => Data.mapInfo[x, y]!;
    public int[] Kinds => Data.Select(c => c?.imageType ?? 0).ToArray();
    public int Count(string name) => Watch.Received.Count(n => n.Name == name);

    /// <summary>The tray clears a triple of <paramref name="kind"/>.</summary>
    public void ClearTriple(int kind) =>
        GameStateSandbox.Facade.SendNotification(ApplicationFacade.CMD_SELECTVIEW_CELLCLEAR,
            Enumerable.Range(0, 3).Select(_ => new NewCellInfo(0, 0, 0, null, CellState.CanNotClick) { imageType = kind }).ToList());

    public void Dispose()
    {
        GameStateSandbox.Facade.RemoveMediator("DownWatch");
        if (!View.IsDestroyed) View.QuitGame();
        CellPoolManager.Instance = null;
        Forms.Dispose();
    }
}
