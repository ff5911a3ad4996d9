using Pondrel.Engine;
using Pondrel.Game.Content;
using Pondrel.Game.Framework;
using Pondrel.Game.LevelEnd;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;
using Pondrel.Game.Tests.App;
using Pondrel.Game.Tests.Framework;

namespace Pondrel.Game.Tests.LevelEnd;

/// <summary>
/// The shipped forms on a headless scene with a recording native SDK, and a mediator that writes down the
/// notifications the level-end forms send, in order.
/// </summary>
public sealed class LevelWonRig : IDisposable
{
    public static readonly string[] Watched =
    {
        ApplicationFacade.CMD_STAR_CHANGE, ApplicationFacade.CMD_DAILYTASK_THREESTARWIN, ApplicationFacade.CMD_COIN_CHANGE,
        ApplicationFacade.CMD_STAR_REFRESH, ApplicationFacade.CMD_DAILYTASK_COINPROGRESS, ApplicationFacade.CMD_COIN_REFRESH,
        ApplicationFacade.CMD_GAMEOVER_NEXTLEVEL, ApplicationFacade.CMD_PLAY_MAIN, ApplicationFacade.CMD_OVER_MISSION_CLOSE,
        ApplicationFacade.CMD_GAME_REVIVE_VIDEO_FAIL, ApplicationFacade.CMD_GAME_FAIL_SKIP_VIDEO_FAIL,
    };

    private readonly IDisposable _platform;
    public readonly FormsRig Forms;
    public readonly RecordingMediator Notes;
    public RecordingNativePlatform Native { get; } = new();

    public LevelWonRig()
    {
        TestLog.ExpectErrors(KnownErrors.NoRemoteConfigTable);
        _platform = QVSDK.UseScopedPlatform(Native);
        Forms = new FormsRig();
        Notes = new RecordingMediator("LevelWonNotes", null, Watched);
        ApplicationFacade.GetInstance()!.RegisterMediator(Notes);
    }

    /// <summary>The remote configuration as the game ships it, but for the main levels' coins per star.</summary>
    public static void UseStarCoins(int coins) => UseRemoteConfig(coins);

    /// <summary>
    /// The remote configuration as the game ships it, but for the main levels' coins per star and the free gift's
    /// cool-down seconds (group "B"), daily videos (group "C") and the event levels' coins per star.
    /// </summary>
    public static void UseRemoteConfig(int coins = 10, long coolDown = 180, long dailyLimit = 5, int eventCoins = 10)
    {
        var table = CSVTable.CreateTable("FirebaseConfig",
            "ID,FirebaseKey,FirebaseValue,State\nrow,remote key,local default value,1 = read remotely\n" +
            "1,LevelTest,1^0+2^6^2*0^0^0*1+2^6^2*0^0^0*1+2^5^3*0^0^0*1+2^4^4*0^0^0*1+2+3+1+5^5+10,1\n" +
            $"2,GamePlayBottomVideo,1^0+R+0^0+0^{coolDown}+0^{dailyLimit},1\n" +
            "3,LevelTest2,1^0+5+1^1^50*2^6^2*0^0^0^1*2^1^2^3^5+2^51^216*2^6^2*0^0^0^1*2^2^2^3^5+3^217^432*2^6^2*0^0^0^1*2^2^2^3^5" +
            "+4^433^648*2^5^3*0^0^0^1*2^2^2^3^5+5^649^-1*2^4^4*0^0^0^1*2^2^2^3^5+" + coins + ",1\n" +
            "4,EventGameLevel,1^0+2+1^1^30*2^6^2*0^0^0^1*2^2^2^3^5+2^31^-1*2^5^3*0^0^0^1*2^2^2^3^5+" + eventCoins + ",1\n" +
            "5,Leaderboard_1,8#1#1#30#1,0\n");
        FirebaseConfigHelper.GetInstance().LocalConfig(table);
        Assert.Equal(coins, FirebaseConfigHelper.GetInstance().GetGetDiff()!.StarCoins);
        Assert.Equal(eventCoins, FirebaseConfigHelper.GetInstance().GetEventGamGetDiff()!.StarCoins);
        Assert.Equal(dailyLimit, FirebaseConfigHelper.GetInstance().GetGamePlayBottomCoinVideoConfig()!.GroupInfo["C"]);
    }

    public static GameGlobalDataModel Model => GameStateSandbox.Model;
    public static UserFileData Store => GameStateSandbox.Store;
    public UIManager UI => Forms.UI;

    /// <summary>What was sent, as "name body" texts.</summary>
    public List<string> Sent => Notes.Received.Select(n => n.Body == null ? n.Name : n.Name + " " + n.Body).ToList();

    public GameOverLayer OpenWin(int stars, int level = 12)
    {
        var node = UI.ShowUIForms(GameOverLayer.FormName_, GameDef.UILAYER_PATH_LAYER_1);
        Assert.NotNull(node);
        var form = node!.GetComponent<GameOverLayer>()!;
        form.StarCount = stars;
        form.Level = level;
        return form;
    }

    public MySdkTool StartSdk()
    {
        SesionEventManager.GetInstance();
        var tool = new Node("MySdkTool").AddComponent<MySdkTool>();
        Forms.Frames(1);
        return tool;
    }

    public string TextOf(Node root, string path) => root.Find(path)?.GetComponent<Text>()?.Value ?? "<none>";

    public void Seconds(float s) => Forms.Seconds(s);
    public void Frames(int n) => Forms.Frames(n);
    public void Tap(Node node) => Forms.Host.Tap(node);

    public void Back()
    {
        Forms.Backend.PressBack();
        Forms.Frames(2);
    }

    public void Dispose()
    {
        ApplicationFacade.GetInstance()?.RemoveMediator("LevelWonNotes");
        Forms.Dispose();
        _platform.Dispose();
    }
}
