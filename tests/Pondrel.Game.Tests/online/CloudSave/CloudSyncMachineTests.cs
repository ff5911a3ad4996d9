/*
 * Drives the cloud-sync steps on a CloudSaveRig: a test starts a sync through CloudSyncManager,
 * raises the SDK's answers on the rig's helper, lets frames pass and reads the slots that fired.
 * LoginIntState tells the phase: 0 at rest, 1 waiting for a sign-in, 2 from the network check to
 * the server query, 3 for the metadata, 4 for the download or for the check after a failed
 * summary. TakeSlots empties the record, so each expectation covers what happened since the last
 * take. Rig time moves by whole frames of 0.125 s, whereas UntilWritten waits in real time for the
 * save thread.
 */
using System.Text;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Online;

namespace Pondrel.Game.Tests.Online;

/// <summary>The cloud-save machine's roads through its steps, answered by the test in place of the SDK.</summary>
[Collection("GameState")]
public sealed class CloudSyncMachineTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so each theory row starts from a fresh scene, a
    /// fresh save and phase 0.
    /// </summary>
    private readonly CloudSaveRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private static CS_Mgr Mgr => CloudSaveRig.Mgr;

    /// <summary>An automatic start with Facebook signed in, run to the server query.</summary>
    private void StartToServerQuery()
    {
        _rig.Facebook = true;
        CloudSyncManager.StartCloudSync(CSLoginType.FaceBook);
        Assert.Equal(2, Mgr.LoginIntState);
        // Network, remote switch and Facebook id have good answers in the rig from the start, so
        // the sync gets as far as the query inside the call, without a frame.
        Assert.Contains("iNDlFiF", _rig.Calls());
        // Takes "loading" out of the record, so a caller's expected slots begin after it.
        Assert.Equal("loading", _rig.TakeSlots());
    }

    /// <summary>The player's own Facebook sign-in, answered, run to the metadata request.</summary>
    private void SignInToMetadata()
    {
        CloudSyncManager.LoginCloudSync(CSLoginType.FaceBook);
        Assert.Equal(1, Mgr.LoginIntState);
        Assert.Contains("QVLgFb", _rig.Calls());
        // Switched on before the callback is raised, so whatever is asked of the SDK during the
        // callback sees the account signed in.
        _rig.Facebook = true;
        _rig.Helper.delFacebookLoginSuccess!();
        // The player's own sign-in goes from phase 1 straight to the metadata; the newer-copy
        // query of phase 2 belongs to the automatic start.
        Assert.Equal(3, Mgr.LoginIntState);
        Assert.Contains("gtFiMD", _rig.Calls());
        Assert.Equal("loading", _rig.TakeSlots());
    }

    [Fact]
    public void An_automatic_start_with_nobody_signed_in_only_ends_and_a_start_during_a_sync_does_nothing()
    {
        CloudSyncManager.StartCloudSync(CSLoginType.FaceBook);
        // With nobody signed in the sync closes without showing the loading panel and without a
        // failure.
        Assert.Equal((0, "close, end"), (Mgr.LoginIntState, _rig.TakeSlots()));
        Assert.False(Mgr.canShowLoginHint);

        _rig.Google = true;
        // A missing network holds the sync in phase 2, which gives the two further starts below a
        // running sync to meet.
        _rig.Network = false;
        CloudSyncManager.StartCloudSync(CSLoginType.Google);
        Assert.Equal(2, Mgr.LoginIntState);
        // Starting over would ask for the network again, so an unchanged count shows that both
        // calls were dropped.
        int asks = _rig.Calls("iNCn").Count;
        CloudSyncManager.StartCloudSync(CSLoginType.Google);
        CloudSyncManager.LoginCloudSync(CSLoginType.FaceBook);
        Assert.Equal((2, asks), (Mgr.LoginIntState, _rig.Calls("iNCn").Count));
        Assert.Empty(_rig.Calls("QVLgFb"));

        Mgr.End();
        _rig.Network = true;
        _rig.TakeSlots();
        CloudSyncManager.StartCloudSync(CSLoginType.Google);
        Assert.Equal("loading", _rig.TakeSlots());
        // One query in total: it comes from the last start, and the sync ended by hand did not go
        // on to send its own.
        Assert.Single(_rig.Calls("iNDlFiF"));
    }

    [Theory]
    [InlineData(15, "loading")]
    [InlineData(16, "close, end, fail 3")]
    public void The_network_may_come_up_on_the_fifteenth_ask_but_not_later(int upOnAsk, string slots)
    {
        _rig.Facebook = true;
        _rig.Network = false;
        int asks = 0;
        _rig.Native.Answer("iNCn", _ => ++asks >= upOnAsk ? 1 : 0);
        CloudSyncManager.StartCloudSync(CSLoginType.FaceBook);
        // The rig rounds to whole frames: 13.8 s is 110 frames or 13.75 s, and the 1.5 s after it
        // are 12 frames, so the second look is at 15.25 s. The fifteenth ask falls between the two
        // looks.
        _rig.Seconds(13.8f);
        // The loading panel waits for the network, so nothing has been shown up to here.
        Assert.Equal("", _rig.TakeSlots());
        _rig.Seconds(1.5f);
        Assert.Equal(slots, _rig.TakeSlots());
        // When the network would come up on ask 16, the counter stops at 15: the sync gives up
        // without asking once more.
        Assert.Equal(Math.Min(upOnAsk, 15), asks);
    }

    /// <summary>
    /// A value of 0 means the switch has not arrived and is asked for again until the time-out.
    /// Another value than 1 is an answer, and it fails with 13 before any frame has run.
    /// </summary>
    [Theory]
    [InlineData(2L, 0f, "loading, close, end, fail 13")]
    [InlineData(-1L, 0f, "loading, close, end, fail 13")]
    [InlineData(0L, 5.2f, "loading, close, end, fail 6")]
    public void The_remote_switch_other_than_1_fails_at_once_and_one_that_never_comes_times_out(long value, float after, string slots)
    {
        _rig.Facebook = true;
        _rig.RemoteSwitch = value;
        CloudSyncManager.StartCloudSync(CSLoginType.FaceBook);
        if (after > 0)
        {
            // 4.8 s round to 38 frames or 4.75 s, and 0.4 s to 3 frames, which makes 5.125 s. The
            // 5 s limit lies between the two looks.
            _rig.Seconds(after - 0.4f);
            // Reads the record without emptying it, so the final check still sees "loading" at its
            // head.
            Assert.Equal("loading", string.Join(", ", _rig.Slots));
            _rig.Seconds(0.4f);
        }
        Assert.Equal(slots, _rig.TakeSlots());
        Assert.False(Mgr.cloudSyncFlag);
        // The server is not queried unless the switch has answered 1.
        Assert.Empty(_rig.Calls("iNDlFiF"));
    }

    [Fact]
    public void A_facebook_id_that_never_comes_times_out_and_google_or_nobody_fails_with_minus_1()
    {
        _rig.Facebook = true;
        _rig.FacebookId = "";
        CloudSyncManager.StartCloudSync(CSLoginType.FaceBook);
        // The looks come after 118 frames, at 14.75 s, and after 3 more, at 15.125 s, on either
        // side of the 15 s allowed for the id.
        _rig.Seconds(14.8f);
        Assert.Equal("loading", _rig.TakeSlots());
        _rig.Seconds(0.4f);
        Assert.Equal("close, end, fail 6", _rig.TakeSlots());

        // Signed in with Facebook, but the sync asks for a Google account.
        CloudSyncManager.StartCloudSync(CSLoginType.Google);
        // The failure comes within the call: an account that does not match is not waited for,
        // unlike an id that is late.
        Assert.Equal("loading, close, end, fail -1", _rig.TakeSlots());
        CloudSyncManager.StartCloudSync(CSLoginType.None);
        Assert.Equal("loading, close, end, fail -1", _rig.TakeSlots());
    }

    /// <summary>
    /// Answer 0 uploads the local save. The other rows, -1 included, still report success but send
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(2, false)]
    [InlineData(7, false)]
    [InlineData(-1, false)]
    public void The_server_query_ends_well_and_uploads_only_when_the_local_copy_is_newest(int answer, bool uploads)
    {
        StartToServerQuery();
        _rig.Helper.delFirebaseIsNeedDownloadFile!(answer);
        Assert.Equal("close, end, success", _rig.TakeSlots());
        Assert.Equal(uploads ? 1 : 0, _rig.Calls("ulFiF").Count);
        Assert.Equal(0, Mgr.LoginIntState);
        // Runs past the 15 s that the query is allowed, to show that its time-out ended with the
        // phase and raises no late failure.
        _rig.Seconds(16);
        Assert.Equal("", _rig.TakeSlots());
    }

    [Fact]
    public void A_newer_cloud_copy_hands_over_to_the_metadata_without_a_time_out_and_a_second_start_reuses_the_steps()
    {
        StartToServerQuery();
        // 14 of the 15 s are used up before the answer comes. The 2 s after it would trip the
        // time-out if it were still counting in phase 3.
        _rig.Seconds(14);
        _rig.Helper.delFirebaseIsNeedDownloadFile!(1);
        Assert.Equal((3, "gtFiMD"), (Mgr.LoginIntState, _rig.Calls().Last()));
        _rig.Seconds(2);
        Assert.Equal("", _rig.TakeSlots());
        // Level 1 and 300 coins are what a first start has, so the copies count as the same. This
        // road reports success before it closes, the reverse of the query's "close, end, success".
        _rig.Helper.delFirebaseGetMetaDataSuccess!(CloudSaveRig.Summary(level: 1, coins: 300));
        Assert.Equal("success, close, end", _rig.TakeSlots());

        var host = Mgr.Host!;
        // The steps are components on the host. The second start must find the ones already there,
        // since a duplicate set would show up in this count.
        int steps = host.GetComponents<CS_State>().Count;
        StartToServerQuery();
        Assert.Equal(steps, host.GetComponents<CS_State>().Count);
        // Put back to -1 by the new start, or the 1 from the last sync would be taken for this
        // sync's answer.
        Assert.Equal(-1, host.GetComponent<CS5_NewDataState>()!.NeedDownload);
        _rig.Helper.delFirebaseIsNeedDownloadFile!(7);
        Assert.Equal(7, host.GetComponent<CS5_NewDataState>()!.NeedDownload);
        Assert.Equal("close, end, success", _rig.TakeSlots());
        // An answer that comes late or twice finds the phase moved on.
        _rig.Helper.delFirebaseIsNeedDownloadFile!(1);
        _rig.Helper.delFirebaseGetMetaDataSuccess!("{}");
        Assert.Equal("", _rig.TakeSlots());
    }

    [Fact]
    public void No_server_answer_within_15_s_fails_with_6()
    {
        StartToServerQuery();
        // 14.75 s and then 15.125 s in whole frames, just before and just after the limit.
        _rig.Seconds(14.8f);
        Assert.Equal("", _rig.TakeSlots());
        _rig.Seconds(0.4f);
        Assert.Equal("close, end, fail 6", _rig.TakeSlots());
    }

    /// <summary>
    /// Unreadable text gives 8 and a save from game version 68 gives 9, since this game is 67. A
    /// copy from 66 is accepted and, with another level, offered as a choice. In the last row the
    /// level and coins match, so 44 stars make no difference.
    /// </summary>
    [Theory]
    [InlineData("", "close, end, fail 8")]
    [InlineData("{\"coins\":", "close, end, fail 8")]
    [InlineData("{\"GameVersion\":68,\"level\":80,\"coins\":5}", "close, end, fail 9")]
    [InlineData("{\"GameVersion\":66,\"level\":80,\"coins\":5}", "select 80, close, end")]
    [InlineData("{\"GameVersion\":67,\"level\":1,\"coins\":300,\"starCount\":44}", "success, close, end")]
    public void The_cloud_summary_decides_between_failure_choice_and_the_same_copy(string metadata, string slots)
    {
        SignInToMetadata();
        _rig.Helper.delFirebaseGetMetaDataSuccess!(metadata);
        Assert.Equal(slots, _rig.TakeSlots());
        Assert.Equal(slots.Contains("fail"), !Mgr.cloudSyncFlag);
        // The summary by itself moves no save in either direction; that waits for the player's
        // choice.
        Assert.Empty(_rig.Calls("ulFiF", "fUlFiF", "fDlFiF"));
        // Reading a valid summary stores its version, even when the copy is then refused with 9.
        // Text that cannot be read leaves the preference absent.
        Assert.Equal(metadata.Contains("GameVersion"), Preferences.HasKey(CS_MyData.VersionKey));
        // Preferences outlast the rig, so without this the next row would find the key already
        // there.
        Preferences.DeleteKey(CS_MyData.VersionKey);
    }

    [Fact]
    public void A_new_account_has_no_cloud_copy_so_a_failed_summary_that_is_confirmed_missing_uploads_this_save()
    {
        SignInToMetadata();
        // A failed summary does not tell a missing copy from one that could not be fetched, so the
        // server is asked a second time, in phase 4.
        _rig.Helper.delFirebaseGetMetaDataFailed!();
        Assert.Equal((4, "iNDlFiF"), (Mgr.LoginIntState, _rig.Calls().Last()));
        _rig.Helper.delFirebaseIsNeedDownloadFile!(CS5_NewDataState.NoCloudCopy);
        Assert.Equal("success, close, end", _rig.TakeSlots());
        // The sync has already reported success. The upload follows later, once the interval is
        // over and the save is on disk.
        _rig.Seconds(6);
        _rig.UntilWritten();
        _rig.Frames(1);
        Assert.Single(_rig.Calls("ulFiF"));
    }

    /// <summary>
    /// 0 and 1 mean that a copy exists, -1 leaves it open, and null stands for no answer, where
    /// 15.2 s round to 122 frames or 15.25 s. Each ends with 10, even the time-out that elsewhere
    /// gives 6, and nothing is uploaded over a copy that may exist.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-1)]
    [InlineData(null)]
    public void A_failed_summary_of_a_copy_that_exists_or_may_exist_fails_with_10(int? copy)
    {
        SignInToMetadata();
        _rig.Helper.delFirebaseGetMetaDataFailed!();
        if (copy is int n) _rig.Helper.delFirebaseIsNeedDownloadFile!(n);
        else _rig.Seconds(15.2f);
        Assert.Equal("close, end, fail 10", _rig.TakeSlots());
        Assert.Empty(_rig.Calls("ulFiF"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_change_waiting_out_the_upload_interval_goes_out_when_the_game_quits_or_goes_to_the_background(bool quits)
    {
        SignInToMetadata();
        _rig.Helper.delFirebaseGetMetaDataFailed!();
        _rig.Helper.delFirebaseIsNeedDownloadFile!(CS5_NewDataState.NoCloudCopy);
        RunPastTheUploadWait();
        Assert.Single(_rig.Calls("ulFiF"));

        // A reward counted right after that upload waits out the interval; the player leaves before it is over.
        Send(ApplicationFacade.CMD_COIN_CHANGE, 300);
        _rig.UntilWritten();
        _rig.Frames(1);
        // The change is written by now, yet no second upload has gone out, so it is the interval
        // that holds it back.
        Assert.Single(_rig.Calls("ulFiF"));
        // A quitting game has no later frame, so the store is written first and the upload then
        // goes out within the call. On the way to the background it may wait for the next frame.
        if (quits) CloudSaveRig.Store.OnAppQuitUserFileData();
        CloudSyncManager.SendWaitingUploadSoon(quitting: quits);
        if (!quits) _rig.Frames(1);
        Assert.Equal(2, _rig.Calls("ulFiF").Count);
        Assert.False(CloudSyncManager.UploadWaiting);
    }

    [Fact]
    public void Apple_sign_in_signs_the_others_out_and_waits_in_phase_1_through_upload_requests()
    {
        _rig.Facebook = _rig.Google = true;
        CloudSyncManager.LoginCloudSync(CSLoginType.AppID);
        Assert.Equal(new[] { "QVLtFb", "QVLtGg" }, _rig.Calls("QVLtFb", "QVLtGg"));
        // A request made during the sign-in is noted and not sent, which is why UploadWaiting is
        // still set at the end.
        CloudSyncManager.UploadData();
        // 20 s is longer than the 15 s of the later steps, and still no failure appears: waiting
        // for the sign-in has no such limit.
        _rig.Seconds(20);
        _rig.UntilWritten();
        _rig.Frames(1);
        Assert.Equal((1, ""), (Mgr.LoginIntState, _rig.TakeSlots()));
        Assert.True(CloudSyncManager.UploadWaiting);
    }

    [Fact]
    public void Uploads_wait_while_the_copies_are_compared_and_chosen_and_go_out_once_the_choice_is_made()
    {
        CloudSyncManager.LoginCloudSync(CSLoginType.FaceBook);
        Send(ApplicationFacade.CMD_COIN_CHANGE, 10);
        RunPastTheUploadWait();
        // Nobody is signed in yet, but a sync is running, so the coin change must not set off the
        // "close, end" that it causes at rest at the end of this test.
        Assert.Equal((1, ""), (Mgr.LoginIntState, _rig.TakeSlots()));
        _rig.Facebook = true;
        _rig.Helper.delFacebookLoginSuccess!();
        _rig.Helper.delFirebaseGetMetaDataSuccess!(CloudSaveRig.Summary(level: 80, coins: 5));
        // The phase is back at 0 while the choice is still open, so the phase alone does not tell
        // whether uploads may go out.
        Assert.Equal((0, "loading, select 80, close, end"), (Mgr.LoginIntState, _rig.TakeSlots()));
        Send(ApplicationFacade.CMD_COIN_CHANGE, 10);
        RunPastTheUploadWait();
        Assert.Empty(_rig.Calls("ulFiF"));
        Assert.True(CloudSyncManager.UploadWaiting);

        CloudSyncManager.SaveData(isSaveLocal: true);
        _rig.Frames(1);
        // The forced upload of the chosen copy goes first, and the waiting one follows on the next
        // frame.
        Assert.Equal(new[] { "fUlFiF", "ulFiF" }, _rig.Calls("ulFiF", "fUlFiF"));

        // Without a sync running, a coin change while nobody is signed in ends one's remains.
        _rig.Facebook = false;
        _rig.TakeSlots();
        Send(ApplicationFacade.CMD_COIN_CHANGE, 10);
        RunPastTheUploadWait();
        Assert.Equal("close, end", _rig.TakeSlots());
    }

    private static void Send(string name, object? body) => ApplicationFacade.GetInstance()!.SendNotification(name, body);

    /// <summary>
    /// Passes the 5 s interval in rig time, waits in real time for the save thread, then gives the
    /// manager one frame to see the written save. Without the write in between, the frame would
    /// find nothing ready to send.
    /// </summary>
    private void RunPastTheUploadWait()
    {
        _rig.Seconds(6);
        _rig.UntilWritten();
        _rig.Frames(1);
    }

    [Fact]
    public void A_refused_sign_in_fails_with_its_provider_code()
    {
        CloudSyncManager.LoginCloudSync(CSLoginType.Google);
        _rig.Helper.delGoogleLoginFailed!();
        // Refused sign-ins have codes of their own, 0 for Google and 1 for Facebook, which the
        // failure form words as sign-in failures.
        Assert.Equal("close, end, fail 0", _rig.TakeSlots());
        CloudSyncManager.LoginCloudSync(CSLoginType.FaceBook);
        _rig.Helper.delFacebookLoginFailed!();
        Assert.Equal("close, end, fail 1", _rig.TakeSlots());
        // The failure form's retry takes the same road again.
        CloudSyncManager.ReCloudSync();
        // Two Facebook sign-ins, the refused one and the retry: the retry repeats the last
        // request, not the earlier Google one.
        Assert.Equal(2, _rig.Calls("QVLgFb").Count);
        Assert.Equal(1, Mgr.LoginIntState);
    }

    [Fact]
    public void Skipping_ends_the_sync_and_its_polls_and_fails_with_14()
    {
        _rig.Facebook = true;
        // A switch that has not arrived keeps the sync asking, so there is a live poll for the
        // skip to stop.
        _rig.RemoteSwitch = 0;
        CloudSyncManager.StartCloudSync(CSLoginType.FaceBook);
        _rig.Seconds(2);
        CloudSyncManager.SkipCloudSync();
        Assert.Equal("loading, close, end, fail 14", _rig.TakeSlots());
        // A poll left running would reach its 5 s limit in this time and add a second failure, 6,
        // after the 14.
        _rig.Seconds(10);
        Assert.Equal("", _rig.TakeSlots());
    }

    [Fact]
    public void Two_coin_changes_inside_5_s_upload_once_in_that_time_and_the_second_goes_out_when_it_ends()
    {
        _rig.Facebook = true;
        var uploaded = new List<(float At, int Coins)>();
        // Looks into the file at the moment it is sent, since the save may be rewritten later. The
        // same Scramble call that scrambles a save gives the text back, and "id_5#310" cut after
        // its fifth character leaves 310.
        _rig.Native.Answer("ulFiF", a =>
        {
            var text = Encoding.UTF8.GetString(Framework.SaveFolder.Scramble(File.ReadAllBytes((string)a[1])));
            var coins = text.Split("\r\n").First(l => l.StartsWith("id_5#", StringComparison.Ordinal))[5..];
            uploaded.Add((_rig.Now, int.Parse(coins, System.Globalization.CultureInfo.InvariantCulture)));
            return null;
        });
        _rig.Seconds(6); // the first 5 s of a run send nothing either
        var facade = ApplicationFacade.GetInstance()!;
        float first = _rig.Now;
        facade.SendNotification(ApplicationFacade.CMD_COIN_CHANGE, 10);
        _rig.UntilWritten();
        _rig.Frames(1);
        _rig.Seconds(1);
        facade.SendNotification(ApplicationFacade.CMD_COIN_CHANGE, 10);
        _rig.UntilWritten();
        // Counted from the first change, one frame, 1 s and 3.5 s make 4.625 s, still inside the
        // interval. The next second reaches 5.625 s, by which time 320 must be out.
        _rig.Seconds(3.5f);
        Assert.Equal(new[] { 310 }, uploaded.Select(u => u.Coins));
        _rig.Seconds(1);
        Assert.Equal(new[] { 310, 320 }, uploaded.Select(u => u.Coins));
        // The interval runs from upload to upload; the 0.3 s on top leave room for the frame grid.
        Assert.InRange(uploaded[1].At - uploaded[0].At, 5f, 5.3f);
        Assert.InRange(uploaded[0].At - first, 0f, 0.2f);
    }

    [Fact]
    public void Keeping_the_local_copy_uploads_it_by_force_and_reports_local()
    {
        SignInToMetadata();
        _rig.Helper.delFirebaseGetMetaDataSuccess!(CloudSaveRig.Summary(level: 80, coins: 5));
        _rig.TakeSlots();
        CloudSyncManager.SaveData(isSaveLocal: true);
        Assert.Equal("close, end, success", _rig.TakeSlots());
        var upload = _rig.Native.Calls.Single(c => c.Code == "fUlFiF");
        // The offered summary had no version, so the upload carries 9999999 along with the id of
        // this save's player.
        Assert.EndsWith("\"version\":9999999,\"playerId\":\"player-a\"}", (string)upload.Args[2]);
        // Entry 70 records the decision, true for the local copy, and entry 72 follows it without
        // a value.
        Assert.Equal(new object?[] { true, null }, _rig.Analytics.Where(a => a.Id is 70 or 72).Select(a => a.Value));
    }

    [Fact]
    public void Taking_the_cloud_copy_installs_it_then_refreshes_a_second_later_and_ends_well_a_second_after_that()
    {
        Assert.Equal("player-a", CloudSaveRig.Store.GetStringForKey(Mgr.keyTGADistinctID, ""));
        _rig.UntilWritten();
        // The live save as it was before the hand-over, to be compared with the backup file at the
        // end.
        var live = File.ReadAllBytes(Path.Combine(_rig.Dir, "userdata.dat"));
        _rig.Facebook = true;
        // The third argument is the path that the SDK downloads to, so this answer puts the file
        // there before success is raised.
        _rig.Native.Answer("fDlFiF", a =>
        {
            File.WriteAllBytes((string)a[2], CloudSaveRig.SaveFile(("id_5", "4321"), ("id_cs_TGADistinctID", "player-b")));
            return null;
        });
        CloudSyncManager.SaveData(isSaveLocal: false);
        Assert.Equal((4, "loading"), (Mgr.LoginIntState, _rig.TakeSlots()));
        _rig.Helper.delFirebaseDownloadFileSuccess!();
        Assert.Equal((0, "close, end"), (Mgr.LoginIntState, _rig.TakeSlots()));
        // The phase is already 0, but the hand-over happens on the save thread. UntilWritten waits
        // for it in real time, so the rig's clock stands still meanwhile.
        _rig.UntilWritten();
        Assert.Equal(4321, CloudSaveRig.Store.GetIntForKey(GameDef.MYCOIN, 0));
        Assert.Contains("sFiRpDC", _rig.Calls());
        float handedOver = _rig.Now;

        // 0.9 s is 7 frames or 0.875 s, and 0.2 s is 2 more, 1.125 s in all: one look on each side
        // of the second between hand-over and refresh.
        _rig.Seconds(0.9f);
        Assert.Equal("", string.Join(", ", _rig.Slots));
        _rig.Seconds(0.2f);
        Assert.Equal("restored", string.Join(", ", _rig.Slots));
        // The id that came with the downloaded save has been passed on to the SDK, so later events
        // count for that player.
        Assert.Equal("player-b", _rig.DistinctId);
        Assert.Equal((70, (object?)false), _rig.Analytics.Last());
        _rig.Seconds(1);
        Assert.Equal("restored, success", string.Join(", ", _rig.Slots));
        Assert.InRange(_rig.SlotTimes[1] - _rig.SlotTimes[0], 0.95f, 1.15f);
        Assert.InRange(_rig.SlotTimes[0] - handedOver, 0.95f, 1.15f);
        Assert.Equal((45, (object?)1), _rig.Analytics.Last());
        Assert.Equal(new[] { "wux_transfer_before", "wux_transfer_success" }, _rig.Native.Calls.Where(c => c.Code == "TGE").Select(c => (string)c.Args[0]).Where(e => e.StartsWith("wux_transfer", StringComparison.Ordinal)));
        // The save that was replaced is kept byte for byte as the backup.
        Assert.Equal(live, File.ReadAllBytes(Path.Combine(_rig.Dir, "userdataBackUp.dat")));
    }

    [Fact]
    public void A_truncated_download_is_not_installed_the_live_save_stays_and_it_fails_with_12()
    {
        TestLog.ExpectErrors("UserFileData: cloud save hand-over failed, the local save stays: the downloaded save is not whole");
        _rig.Facebook = true;
        CloudSaveRig.Store.SetIntForKey(GameDef.MYCOIN, 777);
        _rig.UntilWritten();
        var live = File.ReadAllBytes(Path.Combine(_rig.Dir, "userdata.dat"));
        _rig.Native.Answer("fDlFiF", a =>
        {
            var whole = CloudSaveRig.SaveFile(("id_5", "4321"), ("id_2", "90"));
            // The last 9 bytes are missing, so the file arrives under a success callback and has
            // to be found incomplete by its content.
            File.WriteAllBytes((string)a[2], whole[..(whole.Length - 9)]);
            return null;
        });
        CloudSyncManager.SaveData(isSaveLocal: false);
        _rig.Helper.delFirebaseDownloadFileSuccess!();
        _rig.UntilWritten();
        _rig.Seconds(1.2f);
        // The first "close, end" comes with the reported download, the second with the failed
        // hand-over, which is discovered only afterwards.
        Assert.Equal("loading, close, end, close, end, fail 12", _rig.TakeSlots());
        Assert.Equal(777, CloudSaveRig.Store.GetIntForKey(GameDef.MYCOIN, 0));
        Assert.Equal(live, File.ReadAllBytes(Path.Combine(_rig.Dir, "userdata.dat")));
        // The refused temporary file is removed, so a later start does not find it.
        Assert.False(File.Exists(Path.Combine(_rig.Dir, "userdataSeverTmp.dat")));
        Assert.DoesNotContain("sFiRpDC", _rig.Calls());
    }

    [Fact]
    public void A_failed_or_silent_download_fails_and_a_choice_made_while_a_sync_runs_is_void()
    {
        _rig.Facebook = true;
        CloudSyncManager.SaveData(isSaveLocal: false);
        _rig.Helper.delFirebaseDownloadFileFailed!("-13010");
        Assert.Equal("loading, close, end, fail 11", _rig.TakeSlots());
        CloudSyncManager.SaveData(isSaveLocal: false);
        // 122 frames or 15.25 s without an answer, past the download's limit. Silence gives 6,
        // whereas a reported failure gives 11.
        _rig.Seconds(15.2f);
        Assert.Equal("loading, close, end, fail 6", _rig.TakeSlots());

        // Without a network the new sync stays in phase 2, and the choice made meanwhile must not
        // start a download.
        _rig.Network = false;
        CloudSyncManager.StartCloudSync(CSLoginType.FaceBook);
        int downloads = _rig.Calls("fDlFiF").Count;
        CloudSyncManager.SaveData(isSaveLocal: false);
        Assert.Equal(downloads, _rig.Calls("fDlFiF").Count);
    }

    // The summary offered names this save's player: a file of another player behind it is refused; one naming the
    // other player is the player's choice of that copy.
    [Theory]
    [InlineData("player-a", false)]
    [InlineData("player-b", true)]
    public void A_cloud_copy_of_another_player_installs_only_when_the_summary_chosen_names_that_player(string named, bool installs)
    {
        if (!installs) TestLog.ExpectErrors("UserFileData: cloud save hand-over failed, the local save stays: the downloaded save belongs to player 'player-b'");
        CloudSaveRig.Store.SetIntForKey(GameDef.MYCOIN, 777);
        SignInToMetadata();
        // The summary's closing brace is cut off, the player id added and the brace put back,
        // which gives valid JSON that names the player of this row.
        _rig.Helper.delFirebaseGetMetaDataSuccess!(CloudSaveRig.Summary(level: 80, coins: 5).TrimEnd('}') + $",\"playerId\":\"{named}\"}}");
        Assert.Equal("select 80, close, end", _rig.TakeSlots());
        _rig.UntilWritten();
        // The file belongs to player-b in both rows; what differs is whether the summary the
        // player chose said so.
        var download = CloudSaveRig.SaveFile(("id_5", "4321"), (UserFileData.playerIdKey, "player-b"));
        _rig.Native.Answer("fDlFiF", a =>
        {
            File.WriteAllBytes((string)a[2], download);
            return null;
        });
        CloudSyncManager.SaveData(isSaveLocal: false);
        _rig.Helper.delFirebaseDownloadFileSuccess!();
        _rig.UntilWritten();
        _rig.Seconds(1.2f);
        // With player-a in the summary the 777 coins stay, and with player-b the 4321 of the file
        // come in.
        Assert.Equal(installs ? 4321 : 777, CloudSaveRig.Store.GetIntForKey(GameDef.MYCOIN, 0));
        Assert.Equal(installs, !_rig.TakeSlots().Contains("fail 12"));
        var refused = Path.Combine(_rig.Dir, UserFileData.cloudRefusedName);
        Assert.Equal(installs, !File.Exists(refused));
        // The refused file is set aside unchanged under its own name and not lost with the
        // failure.
        if (!installs) Assert.Equal(download, File.ReadAllBytes(refused));
    }
}
