/*
 * Runs the events runtime against a local folder and a test host: loading stored events at
 * start-up, taking over a newer table, fetching archives and ticking controllers. A test usually
 * stores a table and archives through EventsRig, calls Start, publishes what the host should
 * serve, and then lets Update pump until a condition holds. The results are read from the
 * controllers in mIActivityDic, the rows in EventsDataManager, the files on disk, the paths
 * fetched and the messages sent. Whatever the host is to serve has to be published before the
 * update that should find it.
 */
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Content;
using Pondrel.Game.Events;
using Pondrel.Game.Model;
using Pondrel.Game.Tests.App;
using Pondrel.Game.Tests.Content;

namespace Pondrel.Game.Tests.Events;

/// <summary>
/// xUnit makes a new instance for each test, so each starts with its own rig, and Dispose tears
/// that rig down before the next begins.
/// </summary>
[Collection(DownloadCollection.Name)]
public sealed class GameEventsRunTests : IDisposable
{
    private readonly EventsRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Read from the rig at each use and not kept in a field, so that after a Restart the
    /// assertions look at the run the rig holds then.
    /// </summary>
    private GameEventsRun Run => _rig.Run;
    private static EventsDataManager Events => EventsDataManager.GetInstance();
    /// <summary>
    /// Shared by the tests as the plain case; a test that needs another version takes a copy with a
    /// "with" expression and leaves this row unchanged.
    /// </summary>
    private static readonly CONFIGITEM Level7 = EventFixture.Row(7, en: "Spring Pond");
    private static readonly CONFIGITEM Collect12 = EventFixture.Row(12, EVENT_TYPE.COLLECTED, en: "Lily Pads");

    /// <summary>
    /// Stands in for a controller and counts its initialisations and ticks, so the timing can be
    /// tested without any nodes.
    /// </summary>
    private sealed class CountingEvent(int id) : IActivity(id)
    {
        public int Ticks, Inits;
        public override void RefreshEventTiem() => Ticks++;
        public override void Init(Node? eventObj, Node? homeObj, int index) => Inits++;
    }

    [Fact]
    public void Without_a_stored_table_the_runtime_reports_at_once()
    {
        int calls = 0;
        Run.InitLocalAsset(_ => calls++);
        Assert.Equal(1, calls);
        Assert.Empty(Run.mIActivityDic);
        Assert.Equal(0, Run.mLoadLocalAbCount);
    }

    [Fact]
    public void Stored_events_report_once_their_archives_are_open_and_get_a_controller_of_their_kind()
    {
        var odd = EventFixture.Row(30, (EVENT_TYPE)3);
        var missing = EventFixture.Row(8);
        // Event 8 gets no archive, and the last three rows name files outside the folder or with a
        // blank in the name. Event 30 has an archive but a kind for which no controller exists.
        _rig.StoreTable(1, Level7, Collect12, odd, missing,
            EventFixture.Row(40, file: "../x"), EventFixture.Row(41, file: "/etc/x"), EventFixture.Row(42, file: "a b"));
        foreach (var row in new[] { Level7, Collect12, odd }) _rig.StoreArchive(row);

        _rig.Start();
        _rig.Downloads.Settle(100);

        Assert.Equal(1, _rig.Reported);
        // Sorted first, so the check does not depend on which archive opened first.
        Assert.Equal(new[] { 7, 12 }, Run.mIActivityDic.Keys.Order());
        Assert.IsType<LevelEventRun>(Run.mIActivityDic[7]);
        Assert.IsType<CollectedEventRun>(Run.mIActivityDic[12]);
        Assert.Equal(new[] { 7, 12 }, Events.mConfigDataDic.Keys);
        Assert.Equal(0, Run.mLoadLocalAbCount);
        // One archive is waiting, that of event 8: the rows with unusable file names are not
        // queued for download.
        Assert.Equal(1, Run.mUpdataEvent!.PendingLocalCount);
        Assert.Equal(50, Events.GetRewardDatas(7)![0].Coin);
        Assert.Equal("Spring Pond", EventsLanguageMgr.GetEventsText(7, "1"));
    }

    [Fact]
    public void A_damaged_archive_neither_stalls_loading_nor_stays_and_is_fetched_again()
    {
        var failed = TestLog.ExpectErrors("AssetArchive: not an archive", "the archive is not readable", "does not open");
        var damaged = EventFixture.Row(9, en: "Broken");
        _rig.StoreTable(1, Level7, damaged);
        _rig.StoreArchive(Level7);
        // Three bytes cannot form an archive, so opening the file fails although it exists, a
        // different path from a missing file.
        File.WriteAllBytes(Path.Combine(_rig.Folder, damaged.FileName), new byte[] { 1, 2, 3 });

        _rig.Start();
        _rig.Downloads.Settle(100);

        // The failed event loses its row as well as its controller, while event 7 loads as if
        // nothing had happened.
        Assert.Equal(new[] { 7 }, Run.mIActivityDic.Keys);
        Assert.Equal(new[] { 7 }, Events.mConfigDataDic.Keys);
        // Deleting the bad file matters, since a file left in place would fail in the same way at
        // the next start.
        Assert.False(File.Exists(Path.Combine(_rig.Folder, damaged.FileName)));
        Assert.Contains(failed.Lines, e => e.Contains("event 9") && e.Contains("does not open"));

        // The same table on the host: only the queued fetch runs, and the event is back.
        _rig.PublishTable(1, EventsRig.RemoteFolder, Level7, damaged);
        _rig.PublishArchive(damaged);
        _rig.Update(() => Run.mIActivityDic.ContainsKey(9), "the fetched archive");
        // The table is asked for first, then the one archive. The requested path ends in the
        // version, here 1, which the name of the stored file does not carry.
        Assert.Equal(new[] { "/" + EventsRig.RemoteTable, "/ev/event_9_1" }, _rig.Fetched());
    }

    /// <summary>A stored table of event 7 and a second row whose cell of <paramref name="column"/> is <paramref name="cell"/> (or without that column).</summary>
    private void StoreTableWithOddRow(string column, string? cell)
    {
        var text = EventFixture.Table(1, EventsRig.RemoteFolder, Level7, EventFixture.Row(9, file: "event_9"));
        // The last line feed is cut off before splitting and put back when writing; otherwise an
        // empty line would be left over with no cell to remove.
        var lines = text.TrimEnd('\n').Split('\n');
        // A misspelt column gives -1, and the removal or the assignment below then throws, so a
        // wrong test case cannot pass unnoticed.
        int at = Array.IndexOf(lines[0].Split(','), column);
        lines = lines.Select((line, k) =>
        {
            var cells = line.Split(',').ToList();
            // A null cell takes the column out of all lines, headings included, so the remaining
            // cells still match their headings.
            if (cell == null) cells.RemoveAt(at);
            else if (k == 4) cells[at] = cell;
            return string.Join(',', cells);
        }).ToArray();
        // A stored table is scrambled on disk, so the edited text has to go through the same step
        // before the runtime can read it.
        File.WriteAllBytes(Path.Combine(_rig.Folder, GameEventsRun.LocalTableName), EventFixture.Scramble(string.Join('\n', lines) + "\n"));
    }

    /// <summary>
    /// Dates fail by their form (too short, month 13, a trailing letter) or by their value, such as
    /// a start in the year 3000. The other cases are an unknown kind, a negative or empty id, and a
    /// level count that is no number.
    /// </summary>
    [Theory]
    [InlineData("StartTime", "30000101")]
    [InlineData("EndTime", "19000101")]
    [InlineData("StartTime", "301")]
    [InlineData("StartTime", "20241301")]
    [InlineData("EndTime", "99991231")]
    [InlineData("EndTime", "20240229x")]
    [InlineData("EndTime", "20240201")]
    [InlineData("EventType", "7")]
    [InlineData("EventId", "-9")]
    [InlineData("EventId", "")]
    [InlineData("LevelCount", "ten")]
    public void An_event_the_game_cannot_run_is_switched_off_with_one_warning_naming_the_field(string column, string cell)
    {
        StoreTableWithOddRow(column, cell);
        _rig.StoreArchive(Level7);
        // With the archive of event 9 in place too, its row is the one thing left that can keep
        // the event out.
        _rig.StoreArchive(EventFixture.Row(9, file: "event_9"));
        _rig.Start();
        _rig.Downloads.Settle(100);

        // Key 3 is that of the second event, since key 1 holds the version and key 2 event 7.
        // Searching by key works even where the event id is the damaged cell.
        var warned = _rig.Downloads.Warnings.Where(w => w.Contains("event row '3'", StringComparison.Ordinal)).ToList();
        Assert.Single(warned);
        Assert.Contains(column, warned[0]);
        Assert.Equal(new[] { 7 }, Run.mIActivityDic.Keys);
    }

    [Fact]
    public void A_table_without_a_column_switches_off_each_event_naming_the_column()
    {
        // Here event 7 is hit as well, as its row loses the same column: two events, two warnings,
        // no controller.
        StoreTableWithOddRow("EventType", null);
        _rig.StoreArchive(Level7);
        _rig.Start();

        var warned = _rig.Downloads.Warnings.Where(w => w.Contains("is switched off", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, warned.Count);
        Assert.All(warned, w => Assert.Contains("'EventType'", w));
        Assert.Empty(Run.mIActivityDic);
    }

    [Fact]
    public void Two_events_naming_one_archive_open_it_for_the_first_only()
    {
        // Both rows name the file of event 7. The earlier row keeps it, and the later one is
        // switched off with a warning about FileName.
        _rig.StoreTable(1, Level7, EventFixture.Row(9, file: Level7.FileName));
        _rig.StoreArchive(Level7);
        _rig.Start();
        _rig.Downloads.Settle(100);

        Assert.Single(_rig.Downloads.Warnings, w => w.Contains("event row '3'", StringComparison.Ordinal) && w.Contains("FileName", StringComparison.Ordinal));
        Assert.Equal(new[] { 7 }, Run.mIActivityDic.Keys);
    }

    /// <summary>
    /// Ids count up from 100 and the rows share one file name, so one stored archive is enough for
    /// whatever number of rows.
    /// </summary>
    private static CONFIGITEM[] ManyRows(int count) =>
        Enumerable.Range(100, count).Select(id => EventFixture.Row(id, file: "event_same")).ToArray();

    [Fact]
    public void A_downloaded_table_over_its_cap_is_refused_whole_and_set_aside_and_the_stored_one_stays()
    {
        TestLog.ExpectErrors("is refused whole");
        _rig.StoreTable(1, Level7);
        _rig.StoreArchive(Level7);
        _rig.Start();
        // Kept to compare the whole text later: a refusal must leave the stored table as it was,
        // not merge part of the new one into it.
        string stored = _rig.StoredTableText();
        _rig.PublishTable(2, EventsRig.RemoteFolder, ManyRows(100_000));

        _rig.Update(() => File.Exists(Path.Combine(_rig.Folder, GameEventsRun.CloudTableName + CatalogueFiles.RefusedSuffix)), "the refused table set aside");

        Assert.Equal(stored, _rig.StoredTableText());
        // No archive is asked for, which shows that no row of the refused table was acted on.
        Assert.Equal(new[] { "/" + EventsRig.RemoteTable }, _rig.Fetched());
        Assert.Equal(new[] { 7 }, Run.mIActivityDic.Keys);
        // The 100,000 rows and the three lines before the first event make 100,003. One error is
        // logged for the whole table, not one for each row.
        Assert.Single(TestLog.Errors, e => e.Contains("100003 lines where at most 67", StringComparison.Ordinal));
    }

    [Fact]
    public void A_stored_table_over_its_cap_is_set_aside_at_start_up_and_the_hosts_table_takes_its_place()
    {
        TestLog.ExpectErrors("is refused whole");
        // One row more than allowed, the smallest table that must be refused.
        _rig.StoreTable(1, ManyRows(HostedTableLimits.MaxEventRows + 1));
        // The archive these rows name is there, so the empty event list below comes from the
        // refusal and not from a missing file.
        _rig.StoreArchive(EventFixture.Row(100, file: "event_same"));
        _rig.Start();

        Assert.Empty(Events.mConfigDataDic);
        Assert.True(File.Exists(Path.Combine(_rig.Folder, GameEventsRun.LocalTableName + CatalogueFiles.RefusedSuffix)));
        // The same version as the refused table: once set aside, that table no longer counts, and
        // the host's is taken although its number is not higher.
        _rig.PublishTable(1, EventsRig.RemoteFolder, Level7);
        _rig.PublishArchive(Level7);
        _rig.Update(() => Run.mIActivityDic.ContainsKey(7), "the host's event");
    }

    [Fact]
    public void Controllers_are_initialised_once_loading_is_over_and_then_ticked_once_a_second()
    {
        _rig.StoreTable(1, Level7, Collect12);
        _rig.StoreArchive(Level7);
        _rig.StoreArchive(Collect12);
        _rig.Start();
        _rig.Downloads.Settle(100);
        var counting = new CountingEvent(7);
        // Put in place of the real controller after loading has settled but before initialisation,
        // so its count starts at zero.
        Run.mIActivityDic[7] = counting;

        // Loading the events is not enough: until IfLoadAllSuc is set, nothing is initialised or
        // ticked and no tip is sent, however many frames pass.
        _rig.Downloads.Frames(60);
        Assert.Equal((0, 0), (counting.Inits, counting.Ticks));
        Assert.Empty(_rig.Bodies(ApplicationFacade.CMD_MAIN_SHOW_EVENT_TIP));

        GameStateSandbox.Model.IfLoadAllSuc = true;
        _rig.Downloads.PumpUntil(() => counting.Inits > 0, "the initialisation");
        Assert.Equal(new object?[] { 2 }, _rig.Bodies(ApplicationFacade.CMD_MAIN_SHOW_EVENT_TIP));
        // The first tick comes 0.1 s later, then one a second.
        _rig.Downloads.Frames(4);
        Assert.Equal(0, counting.Ticks);
        // At 60 frames a second, 4 frames are 0.07 s and 8 are 0.13 s, so the first tick falls
        // between the two checks. The next is due at 1.1 s, between frame 63 (1.05 s) and frame 73
        // (1.22 s).
        _rig.Downloads.Frames(4);
        Assert.Equal(1, counting.Ticks);
        _rig.Downloads.Frames(55);
        Assert.Equal(1, counting.Ticks);
        _rig.Downloads.Frames(10);
        Assert.Equal(2, counting.Ticks);
        Assert.Equal(1, counting.Inits);
    }

    [Fact]
    public void Equal_table_versions_replace_nothing_and_run_the_queued_downloads()
    {
        var missing = EventFixture.Row(8, en: "Late Lotus");
        _rig.StoreTable(5, Level7, missing);
        _rig.StoreArchive(Level7);
        _rig.Start();
        string stored = _rig.StoredTableText();
        // The host raises event 7 to version 2 but leaves the table at 5. The table version
        // decides, so the new row is ignored and no archive is fetched for event 7.
        _rig.PublishTable(5, EventsRig.RemoteFolder, Level7 with { Version = 2 }, missing);
        _rig.PublishArchive(missing);

        _rig.Update(() => Run.mIActivityDic.ContainsKey(8), "the missing archive");

        Assert.Equal(new[] { "/" + EventsRig.RemoteTable, "/ev/event_8_1" }, _rig.Fetched());
        Assert.Equal(stored, _rig.StoredTableText());
        // The ready message names the event by its English text, with the blank turned into an
        // underscore.
        Assert.Equal(new[] { "Late_Lotus" }, _rig.ReadyEvents());
        Assert.Empty(_rig.Bodies(ApplicationFacade.CMD_ACTIVITY_LAYER_SUC));
        Assert.Null(Run.mUpdataEvent);
    }

    [Fact]
    public void A_raised_archive_version_replaces_the_file_and_the_controller_once_the_downloads_are_in()
    {
        // Event 5 is in the stored table and missing from the new one, so this update both
        // replaces an event and retires one.
        var dropped = EventFixture.Row(5);
        _rig.StoreTable(1, Level7, Collect12, dropped);
        foreach (var row in new[] { Level7, Collect12, dropped }) _rig.StoreArchive(row);
        _rig.Start();
        _rig.Downloads.Settle(100);
        // Both controllers are remembered so that they can be compared by identity: event 7 must
        // get a new object, event 12 must keep its own.
        var oldLevel = Run.mIActivityDic[7];
        var collected = Run.mIActivityDic[12];
        var raised = Level7 with { Version = 2 };
        _rig.PublishTable(2, EventsRig.RemoteFolder, raised, Collect12);

        // The new archive is not on the host yet: its fetch waits to ask again.
        _rig.Update(() => _rig.Downloads.Server.Served.Any(r => r.Path == "/ev/event_7_2"), "the first ask for the new archive");
        // By the time the new archive is asked for, the old file is gone, yet the old controller
        // runs on and no retirement has been announced.
        Assert.False(File.Exists(Path.Combine(_rig.Folder, Level7.FileName)));
        Assert.Same(oldLevel, Run.mIActivityDic[7]);
        Assert.Empty(_rig.Bodies(ApplicationFacade.CMD_ACTIVITY_LAYER_SUC));

        // A reward of 75 coins tells the new archive from the stored one, so the check further
        // down proves that its content was read.
        _rig.PublishArchive(raised, rewards: "1,5,75,0,0,0,0,,0,0,0,0\n");
        // Moves the clock past the wait before the next attempt; the archive is published first so
        // that this attempt finds it.
        _rig.Downloads.Clock.Advance(5f);
        bool replacedAtOnce = false;
        _rig.Downloads.PumpUntil(() =>
        {
            // The comparison is made inside the condition, in the step that shows the first
            // message. After Settle, a controller replaced some steps late would look just the
            // same.
            if (!_rig.Bodies(ApplicationFacade.CMD_ACTIVITY_LAYER_SUC).Any()) return false;
            // The replaced event is opened at once, in the same step that retired it.
            replacedAtOnce = Run.mIActivityDic.TryGetValue(7, out var c) && c != oldLevel;
            return true;
        }, "the retirement");
        _rig.Downloads.Settle(100);

        Assert.True(replacedAtOnce);
        // Two messages, as two events were retired: 7, which was replaced, and 5, which was
        // dropped.
        Assert.Equal(new object?[] { -1, -1 }, _rig.Bodies(ApplicationFacade.CMD_ACTIVITY_LAYER_SUC));
        Assert.Equal(new[] { "/" + EventsRig.RemoteTable, "/ev/event_7_2" }, _rig.Fetched());
        Assert.Equal(new[] { 7, 12 }, Run.mIActivityDic.Keys.Order());
        Assert.Same(collected, Run.mIActivityDic[12]);
        Assert.Equal(75, Events.GetRewardDatas(7)![0].Coin);
        Assert.Equal(new[] { "Spring_Pond" }, _rig.ReadyEvents());
        // A retired event that had a controller keeps its file.
        Assert.True(File.Exists(Path.Combine(_rig.Folder, dropped.FileName)));
        Assert.Contains(",2,", _rig.StoredTableText().Split('\n')[2]);
    }

    [Fact]
    public void An_event_dropped_by_an_update_without_downloads_runs_until_the_next_start()
    {
        var dropped = EventFixture.Row(5);
        _rig.StoreTable(1, Level7, dropped);
        _rig.StoreArchive(Level7);
        _rig.StoreArchive(dropped);
        _rig.Start();
        // The new table lacks event 5 and raises no archive, so there is no download whose end
        // would trigger the retirement.
        _rig.PublishTable(2, EventsRig.RemoteFolder, Level7);

        _rig.Update(() => !_rig.StoredTableText().Contains("event_5"), "the new table");

        Assert.Equal(new[] { 5, 7 }, Run.mIActivityDic.Keys.Order());
        Assert.Empty(_rig.Bodies(ApplicationFacade.CMD_ACTIVITY_LAYER_SUC));
        // The next start reads the table stored by the update, and event 5 is no longer in it.
        _rig.Restart();
        _rig.Start();
        _rig.Downloads.Settle(100);
        Assert.Equal(new[] { 7 }, Run.mIActivityDic.Keys);
    }

    [Fact]
    public void An_archive_missing_at_start_up_and_raised_by_the_update_keeps_the_fresh_download()
    {
        var missing = EventFixture.Row(8);
        _rig.StoreTable(1, Level7, missing);
        _rig.StoreArchive(Level7);
        _rig.Start();
        // Only the version changes, the file name stays. The old file's name is therefore also
        // that of the fresh download, which the replacement must not delete.
        var raised = missing with { Version = 2 };
        _rig.PublishTable(2, EventsRig.RemoteFolder, Level7, raised);
        _rig.PublishArchive(raised);

        _rig.Update(() => Run.mIActivityDic.ContainsKey(8), "the raised archive");

        // The download of version 1 queued at start-up gives way to version 2; event_8_1 is not
        // asked for.
        Assert.Equal(new[] { "/" + EventsRig.RemoteTable, "/ev/event_8_2" }, _rig.Fetched());
        Assert.True(File.Exists(Path.Combine(_rig.Folder, missing.FileName)));
    }

    [Fact]
    public void A_new_table_without_a_base_address_is_stored_but_fetches_nothing()
    {
        var missing = EventFixture.Row(8);
        _rig.StoreTable(1, Level7, missing);
        _rig.StoreArchive(Level7);
        _rig.Start();
        // Event 8 still lacks its archive, but with an empty base address there is nowhere to
        // fetch it from. The table is stored all the same.
        _rig.PublishTable(2, "", Level7, missing);

        _rig.Update(() => _rig.StoredTableText().Contains(",2,"), "the new table");

        Assert.Equal(new[] { "/" + EventsRig.RemoteTable }, _rig.Fetched());
        Assert.Equal(new[] { 7 }, Run.mIActivityDic.Keys);
    }

    [Fact]
    public void Events_count_as_running_while_some_controllers_event_has_not_ended()
    {
        Assert.False(Run.EventIfInRun());
        EventFixture.Put(EventFixture.Row(3, start: 20240201, end: 20240210));
        // Controllers are put in by hand and nothing is started. An ended event, here one up to 10
        // February, does not count as running even though it has a controller.
        Run.mIActivityDic[3] = new LevelEventRun(3);
        Assert.False(Run.EventIfInRun());
        EventFixture.Put(EventFixture.Row(4, EVENT_TYPE.COLLECTED, start: 20240301, end: 20240310));
        Run.mIActivityDic[4] = new CollectedEventRun(4);
        Assert.True(Run.EventIfInRun());
        Assert.True(Run.mCurEventRunCount);
        Assert.Equal(4, Run.GetCurCollectEventId());
        // An id without a controller answers false and does not throw.
        Assert.False(Run.OnUnlockNowClick(4242));
    }

    [Fact]
    public void A_characters_position_is_the_centre_of_its_glyph_counting_back_the_blanks_before_it()
    {
        var node = new Node("Label");
        RectTransform.Of(node).SizeDelta = new Vector2(600, 200);
        var label = node.AddComponent<Text>();
        // The mean of the four corners, with z at 0, computed here independently of the method
        // under test.
        Vector3 Centre(GlyphQuad q) { var c = (q.V0 + q.V1 + q.V2 + q.V3) / 4; return new Vector3(c, 0); }

        label.Value = "ab cd";
        var quads = label.GlyphQuads();
        Assert.Equal(4, quads.Count);
        // Blanks have no glyph, so character 4 less the one blank before it gives glyph 3.
        Assert.Equal(Centre(quads[3]), Run.GetCharAtTextPos(label, 4));
        Assert.True(quads[3].V0.X > quads[2].V1.X - 0.01f);
        Assert.Equal(Centre(quads[0]), Run.GetCharAtTextPos(label, 0));
        Assert.Equal(Vector3.Zero, Run.GetCharAtTextPos(label, 2)); // the blank
        // An index past the end of the text gives zero, like a blank.
        Assert.Equal(Vector3.Zero, Run.GetCharAtTextPos(label, 9));

        label.Value = "a b c";
        // Two blanks come before character 4, hence glyph 2.
        Assert.Equal(Centre(label.GlyphQuads()[2]), Run.GetCharAtTextPos(label, 4));

        // No blank before it (Japanese, Chinese): the icon goes on the at sign, not on the character before.
        label.Value = "レベルで@を集めて";
        Assert.Equal(Centre(label.GlyphQuads()[4]), Run.GetCharAtTextPos(label, label.Value.IndexOf('@')));

        // A line feed has a glyph of its own.
        label.Value = "ab\ncd";
        quads = label.GlyphQuads();
        Assert.Equal(5, quads.Count);
        // The line feed takes up glyph 2, so nothing is subtracted and character 3 is glyph 3, on
        // the lower line.
        Assert.Equal(Centre(quads[3]), Run.GetCharAtTextPos(label, 3));
        Assert.True(quads[3].V0.Y < quads[0].V0.Y);
        label.Value = "a b\ncd";
        // Only the blank is counted back, not the line feed: 4 less 1 is 3.
        Assert.Equal(Centre(label.GlyphQuads()[3]), Run.GetCharAtTextPos(label, 4));
    }
}
