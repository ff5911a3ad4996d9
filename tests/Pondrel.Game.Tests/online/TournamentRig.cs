/*
 * Sets up and tears down the process-wide state that tournament tests share, and writes the
 * service's JSON answers for them. The constructor renews the scene, installs the recording
 * platform, registers the listeners, sets the model's clock and, unless told otherwise, places the
 * queue; Dispose undoes this. Tests then move time with Frames or Seconds and read Sent, Requests
 * and Analytics for what happened. The static members need no rig of their own, so other test
 * classes import them directly.
 */
using System.Globalization;
using Pondrel.Engine;
using Pondrel.Game.App;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.MyLeaderboard;
using Pondrel.Game.Online;
using Pondrel.Game.Sdk;
using Pondrel.Game.Tests.App;
using Pondrel.Game.Tests.LevelEnd;

namespace Pondrel.Game.Tests.Online;

/// <summary>
/// A player's tournament on a fresh scene: the remote configuration as shipped (unlock level 30), a recording
/// SDK whose network clock and distinct id the test sets, the queue in the scene, and a note of what was sent.
/// </summary>
public sealed class TournamentRig : IDisposable
{
    public const string Me = "me-0001";
    public static readonly DateTime Now0 = new(2026, 3, 10, 12, 0, 0, DateTimeKind.Utc);

    private readonly GameStateSandbox _state = new();
    private readonly IDisposable _platform;
    public RecordingNativePlatform Native { get; } = new();
    public readonly RecordingMediator Notes;
    public readonly List<(int Id, object? Value)> Analytics = new();
    public DateTime NetNow = Now0;
    /// <summary>
    /// Stays null when the rig is built without a queue, so AnswerTimeAndRank needs PlaceQueue
    /// first.
    /// </summary>
    public LeaderboardSDK Queue = null!;

    public static readonly string[] Watched =
    {
        ApplicationFacade.CMD_RANK_REFRESH, ApplicationFacade.CMD_LEADERBOARD_TIMESTATECHANGE, ApplicationFacade.CMD_COIN_CHANGE,
        ApplicationFacade.CMD_GAMEPROPS_HIT_CHANCE_CHANGE, ApplicationFacade.CMD_GAMEPROPS_BACK_CHANCE_CHANGE,
        ApplicationFacade.CMD_GAMEPROPS_SHUFFLE_CHANCE_CHANGE, ApplicationFacade.CMD_MAIN_POP_CHECK_LAYER_CLOSE,
        ApplicationFacade.CMD_MAIN_POP_CHECK_TRIGGER,
    };

    public TournamentRig(bool placeQueue = true)
    {
        GameRoot.Renew();
        // The platform has to be in place before the queue, whose first frame already runs inside
        // this constructor.
        _platform = QVSDK.UseScopedPlatform(Native);
        // The time is answered by a function, so a test that moves NetNow changes the answers from
        // then on. Fractions of a second are cut.
        Native.Answer("getRNtUTS", _ => (long)(NetNow - DateTime.UnixEpoch).TotalSeconds).Answer("gtTGDID", Me);
        LevelWonRig.UseStarCoins(10);
        Notes = new RecordingMediator("TournamentNotes", null, Watched);
        GameStateSandbox.Facade.RegisterMediator(Notes);
        // Keeps events of the TGA stream only; the probe is static and is taken off again in
        // Dispose.
        MySdkTool.AnalyticsProbe = (stream, id, value) => { if (stream == "TGA") Analytics.Add((id, value)); };
        Tournament.TimeForNow = Now0;
        if (placeQueue) PlaceQueue();
    }

    public void PlaceQueue()
    {
        Queue = new Node("LeaderboardSDK").AddComponent<LeaderboardSDK>();
        Frames(1);
    }

    /// <summary>
    /// Looked up on every use, so tests that drop the player's state in the middle go on with the
    /// current model.
    /// </summary>
    public static TournamentDataModel Tournament => TournamentDataModel.GetInstance();
    public static LeaderboardRun Run => LeaderboardRun.GetInstance();
    public static UserFileData Store => GameStateSandbox.Store;

    /// <summary>The runtime as it stands once the archive and the language are in.</summary>
    public static void InitAll(int level = 40)
    {
        // Marks configuration and UI as ready. The default level 40 lies above the unlock level
        // 30; tests of the locked state set a lower level afterwards.
        Run.mIsInitConfig = Run.mIsInitUI = true;
        TournamentDataModel.UnlockLevel = 30;
        GameStateSandbox.Model.CurLevel = level;
    }

    public void Frames(int n, float dt = 0.1f)
    {
        // Time moves before the scene steps, so components see the new time within the same frame.
        for (int i = 0; i < n; i++) { Time.Advance(dt); Scene.Current.Step(new InputState()); }
    }

    /// <summary>
    /// Rounds up to whole frames of 0.1 s: 19.5 s are 195 frames and 0.25 s would be 3.
    /// </summary>
    public void Seconds(float s) => Frames((int)Math.Ceiling(s / 0.1f));

    /// <summary>The notifications sent, as "name" or "name body".</summary>
    public List<string> Sent => Notes.Received.Select(n => n.Body == null ? n.Name : n.Name + " " + Convert.ToString(n.Body, CultureInfo.InvariantCulture)).ToList();

    /// <summary>The tournament operations that reached the SDK, in order.</summary>
    public List<string> Requests => Native.Calls.Where(c => c.Code is "CmRd" or "GATAR" or "JAc" or "AUdSc").Select(c => c.Code).ToList();

    public void Dispose()
    {
        // The probe and the mediator go before the scene, the platform and the sandbox are
        // released, so nothing from the teardown is noted.
        MySdkTool.AnalyticsProbe = null;
        GameStateSandbox.Facade.RemoveMediator("TournamentNotes");
        GameRoot.Renew();
        _platform.Dispose();
        _state.Dispose();
    }

    // ---------- answers as the service writes them ----------

    public static string SeasonTime(DateTime t) => t.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    /// <summary>
    /// The rank is written as 0 so that a rank seen in a test must have been worked out by the
    /// model. Update times are month first, unlike the season dates.
    /// </summary>
    public static string Row(string uid, int stars, string updated = "03/10/2026 08:00:00", string name = "ann", string head = "3") =>
        $"{{\"rank\":0,\"AR_SC\":{stars},\"AR_LU\":\"{updated}\",\"AR_UID\":\"{uid}\",\"AR_NM\":\"{name}\",\"AR_HD\":\"{head}\"}}";

    public static string Reward(int min, int max, int hint = 0, int coin = 0) =>
        $"{{\"reward\":{{\"Hint\":{hint},\"Back\":0,\"Shuffle\":0,\"Coin\":{coin}}},\"min\":{min},\"max\":{max}}}";

    /// <summary>
    /// Without rows the rank key is missing altogether, which marks a season the player has not
    /// joined; an empty array would still write the key.
    /// </summary>
    public static string Season(string mode, DateTime start, DateTime end, string[]? rows = null, string[]? rewards = null, int unlock = 30) =>
        "{\"gametype\":\"" + mode + "\",\"start\":\"" + SeasonTime(start) + "\",\"end\":\"" + SeasonTime(end) + "\"" +
        (rows == null ? "" : ",\"rank\":[" + string.Join(',', rows) + "]") +
        ",\"reward\":[" + string.Join(',', rewards ?? new[] { Reward(1, 3, coin: 500), Reward(4, 50, coin: 100) }) + "]" +
        $",\"UnlockLevel\":{unlock},\"AssetsVersion\":1,\"AssetsUrlAndroid\":\"\",\"AssetsUrlIOS\":\"\"}}";

    /// <summary>The service's usual list: last week, this week and next week, the player's rows where given.</summary>
    public static string[] Seasons(string[]? current = null, string[]? last = null) => new[]
    {
        Season("s_last", Now0.AddDays(-8), Now0.AddDays(-1), last),
        Season("s_next", Now0.AddDays(6), Now0.AddDays(13)),
        Season("s_now", Now0.AddDays(-1), Now0.AddDays(6), current),
    };

    public static string Board(string mode, params string[] rows) =>
        "{\"gametype\":\"" + mode + "\",\"rank\":[" + string.Join(',', rows) + "],\"reward\":[" + Reward(1, 3, coin: 500) + "," + Reward(4, 50, coin: 100) + "]}";

    public static string Failure(int code) => "{\"code\":" + code + ",\"msg\":\"test\"}";

    /// <summary>Answers the request in flight with the texts, then lets the queue handle them.</summary>
    public void AnswerTimeAndRank(params string[] texts)
    {
        // The queue handles a season list at its third message, so pass three texts for one
        // complete answer.
        foreach (var t in texts) Queue.GetActiveTimeAndRankCallback(1, t);
        Frames(1);
    }

    public TimeState State => Tournament.CurTimeState;
}
