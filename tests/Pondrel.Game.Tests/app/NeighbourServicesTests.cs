/*
 * Covers services beside the core game: event pictures, the cloud-save offer and gift bags kept on
 * disk. The first class calls its services directly, with a counting controller and scripted SDK
 * answers. The second writes a scrambled configuration and archive into the sandbox folder, lets
 * the gift bag runner read them, and checks which bags were accepted. Both renew the game root
 * before and after a test, so components and managers don't carry over.
 */
using Pondrel.Engine;
using Pondrel.Game.App;
using Pondrel.Game.Events;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Online;

namespace Pondrel.Game.Tests.App;

[Collection("GameState")]
public class NeighbourServicesTests : IDisposable
{
    private readonly GameStateSandbox _state = new();

    public NeighbourServicesTests() => GameRoot.Renew();

    public void Dispose()
    {
        Events.EventFixture.Reset();
        GameRoot.Renew();
        _state.Dispose();
    }

    /// <summary>
    /// Stands in for a real event controller and counts how often the picture call is passed on to
    /// it.
    /// </summary>
    private sealed class CountingEvent : IActivity
    {
        public int Downloads;
        public CountingEvent(int id) : base(id) { }
        public override void ImageDownLoadComplete() => Downloads++;
    }

    private static void Frames(int n, float dt = 0.1f)
    {
        for (int i = 0; i < n; i++) { Time.Advance(dt); Scene.Current.Step(new InputState()); }
    }

    [Fact]
    public void A_downloaded_event_picture_reaches_its_events_controller_only()
    {
        var run = new Node("GameEventsRun").AddComponent<GameEventsRun>();
        var controller = new CountingEvent(3);
        run.mIActivityDic[3] = controller;
        // Links event 3 to theme 41. The runner is told a theme number, not an event id, so it has
        // to go through this row to find the controller.
        Events.EventFixture.Put(Events.EventFixture.Row(3, theme: 41));
        var pops = new RecordingMediator("PopWatcher", null, ApplicationFacade.CMD_MAIN_POP_CHECK);
        GameStateSandbox.Facade.RegisterMediator(pops);
        try
        {
            // No event uses theme 40, so this call must reach no controller and ask for no pop-up
            // check; the next call accounts for the single one of each.
            run.ImageDownLoadComplete(40);
            run.ImageDownLoadComplete(41);
            Assert.Equal(1, controller.Downloads);
            Assert.Single(pops.Received);
        }
        finally { GameStateSandbox.Facade.RemoveMediator("PopWatcher"); }
    }

    [Fact]
    public void The_cloud_offer_needs_the_remote_switch_and_nobody_signed_in()
    {
        var native = new RecordingNativePlatform();
        using var platform = QVSDK.UseScopedPlatform(native);
        bool signedIn = false;
        long remote = 1;
        // The answers are lambdas over the local variables, so changing a variable changes what
        // the next check sees.
        native.Answer("getFiCL", _ => remote).Answer("iGgAlL", _ => signedIn ? 1 : 0);
        Assert.True(GameCloudDataSyncTool.IfOpenCloudSyn());
        signedIn = true;
        Assert.False(GameCloudDataSyncTool.IfOpenCloudSyn());
        (signedIn, remote) = (false, 2);
        // Nobody is signed in here, so the refusal comes from the remote value alone: 1 opens the
        // offer, 2 doesn't.
        Assert.False(GameCloudDataSyncTool.IfOpenCloudSyn());
        Assert.Equal("_GameCloudDataSyncTool", GameCloudDataSyncTool.GetInstance().Name);
    }
}

/// <summary>
/// Reads gift bags from real files in the sandbox folder, so the scrambling, the configuration
/// table and the archive reader all take part.
/// </summary>
[Collection("GameState")]
public class StoredGiftbagsTests : IDisposable
{
    private readonly GameStateSandbox _state = new();
    private readonly List<string> _errors = new();

    public StoredGiftbagsTests()
    {
        GameRoot.Renew();
        Log.Written += Capture;
    }

    private void Capture(LogLevel level, string message) { if (level != LogLevel.Info) _errors.Add(message); }

    public void Dispose()
    {
        Log.Written -= Capture;
        // Releases the loaded archive before the sandbox deletes the folder that holds its file.
        AssetManager.GetInstance().DisposeSingleAb("bag3.ab");
        GameRoot.Renew();
        _state.Dispose();
    }

    /// <summary>
    /// Scrambles the array in place and then writes it, so the caller's bytes are changed too. The
    /// flag picks the scheme the reader expects: true for the configuration table, false for an
    /// archive.
    /// </summary>
    private static void WriteScrambled(string path, byte[] bytes, bool whole)
    {
        if (whole) XorScrambler.Apply(bytes, ScrambleSettings.ContentKeyBytes);
        else ArchiveScrambler.Apply(bytes, ScrambleSettings.ContentKeyBytes);
        File.WriteAllBytes(path, bytes);
    }

    [Fact]
    public void Stored_gift_bags_of_the_kept_kind_get_a_controller()
    {
        string folder = Path.Combine(_state.Dir, "ActivityGift");
        Directory.CreateDirectory(folder);
        var archive = new ArchiveWriter("bag3.ab");
        archive.AddText("Language", "NAME,EN\n-,-\n");
        archive.AddText("RewardConfig", "ID,Price,Iap_android,Coin,Hint,Back,Shuffle,ThemeIndex,Type,BgIndex,UnlockToCoin\n-,-,-,-,-,-,-,-,-,-,-\n1,,,100,0,0,0,0,1,0,0\n");
        WriteScrambled(Path.Combine(folder, "bag3.ab"), archive.ToArray(), whole: false);
        // After the heading lines comes a general row, then four bags. Bag 3 is complete, bag 4
        // names an archive that was never written, bag 5 has gift type 2, and bag 6 starts in
        // 2099.
        WriteScrambled(Path.Combine(folder, "EventsGiftConfig.csv"), System.Text.Encoding.UTF8.GetBytes(
            "ID,EventGiftId,Version,Url_Android,FileName,GiftType,StartTime,EndTime\n-,-,-,-,-,-,-,-\n" +
            "1,,2,https://content.example/bags/,,,,\n" +
            "a,3,1,,bag3.ab,1,20000101,20991231\n" +
            "b,4,1,,bag4.ab,1,20000101,20991231\n" +
            "c,5,1,,bag3.ab,2,20000101,20991231\n" +
            "d,6,1,,bag3.ab,1,20990101,20991231\n"), whole: true);

        var run = new Node("GameGiftbagRun").AddComponent<GameGiftbagRun>();
        var calls = new List<string>();
        run.InitLocalAsset(calls.Add);
        // No frame is run, so this also shows that the callback came exactly once, before
        // InitLocalAsset returned.
        Assert.Equal(new[] { "" }, calls);
        // Bag 6 starts in the future: its archive is read and released, and it gets no controller.
        Assert.Equal(new[] { 3 }, run.mGiftbagRunDic.Keys);
        // The manager's configuration must agree with the runner: rejected bags leave no entry in
        // either.
        Assert.Equal(new[] { 3 }, EventGiftbagManager.GetInstance().mConfigDataDic.Keys);
    }
}
