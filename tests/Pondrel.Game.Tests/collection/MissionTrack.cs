using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Tests.App;

namespace Pondrel.Game.Tests.Collection;

/// <summary>
/// A fresh game state with a small mission track: stage 1 from <see cref="Stage1"/> (ending at 2400 stars) and,
/// when given, downloaded stages. Notifications the model sends are recorded.
/// </summary>
internal sealed class MissionTrack : IDisposable
{
    public const string Header = "ID,Stage,Type,Target,Reward,ABIndex,BackABIndex,Color\nint,int,int,int,string,int,int,string\n";

    /// <summary>Theme 4, coins, a hint, a gift, picture pack 9, theme 7, coins at the end (2400).</summary>
    public const string Stage1 = Header +
        "1,1,1,10,4#,,,\n2,1,2,30,100,,,\n3,1,5,60,2,,,\n4,1,3,100,,,,\n5,1,7,150,9,,,\n6,1,1,300,7,,,\n7,1,2,2400,500,,,\n";

    /// <summary>Stage 2 (2400 to 3000: theme 5001, coins with the trophy and glows, pack 5001) and stage 3 (to 3500).</summary>
    public const string Stages2And3 = Header +
        "1,2,1,2600,5001,1,1,\n2,2,2,2800,300,1,,255_0_0_255#0_255_0_128#0_0_255_255\n3,2,7,3000,5001,1,,\n" +
        "4,3,2,3200,200,2,,\n5,3,4,3500,3,2,,\n";

    public readonly GameStateSandbox State = new();
    public readonly RecordingMediator Notes;
    private string? _downloaded;

    public MissionTrack(string stage1 = Stage1, string? downloaded = null)
    {
        _downloaded = downloaded;
        GameGlobalDataModel.GetInstance().MissionConfig = CSVTable.CreateTable("MissionConfig", stage1);
        MissionDataModel.DownloadedTable = () => _downloaded == null ? null : CSVTable.CreateTable("MissionConfig", _downloaded);
        Notes = new RecordingMediator("MissionNotes", null, ApplicationFacade.CMD_COIN_CHANGE, ApplicationFacade.CMD_STAR_REFRESH,
            ApplicationFacade.CMD_WAIT_NEW_SEASON_ANIM, ApplicationFacade.CMD_MAIN_POP_CHECK_TRIGGER);
        GameStateSandbox.Facade.RegisterMediator(Notes);
    }

    public static UserFileData Store => UserFileData.GetInstance();

    /// <summary>Puts a value in the save store before the model is built.</summary>
    public MissionTrack With(string key, int value)
    {
        Store.SetIntForKey(key, value);
        return this;
    }

    /// <summary>The downloaded table arrives (or goes): the next reload reads it.</summary>
    public void Download(string? table) => _downloaded = table;

    /// <summary>A new model, built from the stored values as at a start of the game.</summary>
    public MissionDataModel Build()
    {
        MissionDataModel.Instance = null;
        return MissionDataModel.GetInstance();
    }

    public object? Body(string name) => Notes.Received.LastOrDefault(n => n.Name == name)?.Body;

    public void Dispose()
    {
        GameStateSandbox.Facade.RemoveMediator(Notes.MediatorName);
        State.Dispose();
    }
}
