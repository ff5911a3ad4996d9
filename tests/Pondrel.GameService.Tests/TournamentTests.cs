/*
 * Runs the tournament calls of the game service (season list, join, score upload, claim, property
 * change) against both stores and checks the JSON they answer. Each test takes a service and
 * registered devices from TestStores, sends bodies, most of them built by Join, and moves time by
 * setting the Now that the service's clock reads. Replies go through Board where success is
 * expected and through Code where a refusal is, so both helpers assert the outcome before giving
 * back the content, and Row then picks one player's line. The season constants fit the clock
 * TestStores starts with, so a test that moves Now into another week must work out anew which
 * season is running.
 */
using System.Text.Json;
using Npgsql;

namespace Pondrel.GameService.Tests;

/// <summary>
/// xUnit makes a new instance for each test case, so no case sees the stores, log or clock of
/// another.
/// </summary>
public sealed class TournamentTests : IDisposable
{
    // Wednesday in the season that runs from Monday 9 March to Monday 16 March.
    private const string Previous = "stars_20260302", Current = "stars_20260309", Next = "stars_20260316";
    private readonly TestStores _s = new();

    /// <summary>
    /// Runs after a failed assertion too; TestStores closes the tracked services and databases
    /// before it drops the schemas and files they use.
    /// </summary>
    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Clone copies the element out of its JsonDocument, so the result does not depend on the
    /// document's lifetime.
    /// </summary>
    private static JsonElement Read(string text) => JsonDocument.Parse(text).RootElement.Clone();

    /// <summary>
    /// A null name or avatar is left out of the body altogether, not sent as null, which lets a
    /// test see what the service fills in by itself.
    /// </summary>
    private static string Join(string mode, int stars, string? name = null, string? avatar = null)
    {
        var body = new Dictionary<string, object> { ["AR_FT"] = mode, ["AR_SC"] = stars };
        if (avatar != null) body["AR_HD"] = avatar;
        if (name != null) body["AR_NM"] = name;
        return JsonSerializer.Serialize(body);
    }

    /// <summary>
    /// Assert.Single fails on zero or several texts, so a refusal has to carry exactly one JSON
    /// object with its code.
    /// </summary>
    private static int Code(TournamentReply reply)
    {
        Assert.False(reply.Success);
        return Assert.Single(reply.Texts) is var t ? Read(t).GetProperty("code").GetInt32() : -1;
    }

    /// <summary>
    /// The reply's texts go into the assertion message, so an unexpected refusal shows its code in
    /// the test output.
    /// </summary>
    private static JsonElement Board(TournamentReply reply)
    {
        Assert.True(reply.Success, string.Join(" ", reply.Texts));
        return Read(Assert.Single(reply.Texts));
    }

    /// <summary>
    /// Single throws when the id is missing or listed twice, so the lookup itself checks that the
    /// player has exactly one row.
    /// </summary>
    private static JsonElement Row(JsonElement answer, string uid) =>
        answer.GetProperty("rank").EnumerateArray().Single(r => r.GetProperty("AR_UID").GetString() == uid);

    [SkippableTheory]
    [MemberData(nameof(TestStores.Both), MemberType = typeof(TestStores))]
    public void A_season_list_holds_three_seasons_with_rows_only_where_the_player_is_in(string store)
    {
        var service = _s.Service(store);
        var a = TestStores.NewDevice(service, out var playerA);

        var before = service.TimeAndRank(a);
        Assert.True(before.Success);
        // The order counts: the running season comes last, so index 2 below is the one the player
        // joins.
        Assert.Equal(new[] { Previous, Next, Current }, before.Texts.Select(t => Read(t).GetProperty("gametype").GetString()));
        // Before joining, the rank property is missing altogether; an empty array would fail here.
        Assert.All(before.Texts, t => Assert.False(Read(t).TryGetProperty("rank", out _)));
        var season = Read(before.Texts[2]);
        // A season lasts seven days from Monday midnight, and its end is the very moment the next
        // one starts.
        Assert.Equal("2026-03-09 00:00:00", season.GetProperty("start").GetString());
        Assert.Equal("2026-03-16 00:00:00", season.GetProperty("end").GetString());
        Assert.Equal(30, season.GetProperty("UnlockLevel").GetInt32());
        Assert.Equal(5, season.GetProperty("reward").GetArrayLength());
        Assert.Equal(500, season.GetProperty("reward")[0].GetProperty("reward").GetProperty("Coin").GetInt32());

        // The '#' in the name is there for a check further down: the join answer must give it back
        // unchanged, while no text of the season list may contain that character.
        var joined = Board(service.Join(a, Join(Current, 3, "a#b", "3")));
        Assert.Equal(Current, joined.GetProperty("gametype").GetString());
        Assert.Equal(50, joined.GetProperty("rank").GetArrayLength());
        var own = Row(joined, playerA);
        Assert.Equal(("a#b", "3", 3), (own.GetProperty("AR_NM").GetString(), own.GetProperty("AR_HD").GetString(), own.GetProperty("AR_SC").GetInt32()));
        Assert.Equal("03/11/2026 12:00:00", own.GetProperty("AR_LU").GetString());
        // One player in a group of 50 leaves 49 places, and bots fill them all.
        Assert.Equal(49, joined.GetProperty("rank").EnumerateArray().Count(r => r.GetProperty("AR_UID").GetString()!.StartsWith("bot-")));
        // Compared in array order, so the rows must come sorted, with ranks 1 to 50 and neither
        // ties nor gaps.
        Assert.Equal(Enumerable.Range(1, 50), joined.GetProperty("rank").EnumerateArray().Select(r => r.GetProperty("rank").GetInt32()));

        var after = service.TimeAndRank(a);
        Assert.Equal(3, after.Texts.Count);
        Assert.All(after.Texts, t => Assert.DoesNotContain('#', t));
        Assert.Equal(Current, Read(after.Texts[2]).GetProperty("gametype").GetString());
        Assert.Equal(50, Read(after.Texts[2]).GetProperty("rank").GetArrayLength());
        Assert.False(Read(after.Texts[0]).TryGetProperty("rank", out _));
        Assert.False(Read(after.Texts[1]).TryGetProperty("rank", out _));
    }

    [SkippableTheory]
    [MemberData(nameof(TestStores.Both), MemberType = typeof(TestStores))]
    public void Uploads_keep_the_maximum_bots_grow_and_a_season_is_claimed_once(string store)
    {
        var service = _s.Service(store);
        var a = TestStores.NewDevice(service, out var playerA);
        var b = TestStores.NewDevice(service, out var playerB);
        Board(service.Join(a, Join(Current, 3)));
        Board(service.Join(b, Join(Current, 2)));

        // Each upload gets an hour of its own, so AR_LU tells which one counted: 30 stars at 13:00
        // stay, and 20 stars at 14:00 change neither the score nor the time.
        _s.Now = _s.Now.AddHours(1);
        Assert.Equal(30, Row(Board(service.UploadScore(a, Current, 30)), playerA).GetProperty("AR_SC").GetInt32());
        _s.Now = _s.Now.AddHours(1);
        var kept = Board(service.UploadScore(a, Current, 20));
        Assert.Equal(30, Row(kept, playerA).GetProperty("AR_SC").GetInt32());
        Assert.Equal("03/11/2026 13:00:00", Row(kept, playerA).GetProperty("AR_LU").GetString());
        // One install's token moves only its own row.
        Assert.Equal(2, Row(kept, playerB).GetProperty("AR_SC").GetInt32());
        // Joining a season again succeeds, but its 1 star does not lower the 30 either.
        Assert.Equal(30, Row(Board(service.Join(a, Join(Current, 1))), playerA).GetProperty("AR_SC").GetInt32());

        // Growth is checked on the sum of the group's bots, so a single bot that gains nothing
        // does not fail the test.
        static int BotStars(JsonElement board) => board.GetProperty("rank").EnumerateArray()
            .Where(r => r.GetProperty("AR_UID").GetString()!.StartsWith("bot-")).Sum(r => r.GetProperty("AR_SC").GetInt32());
        int early = BotStars(kept);
        // This is Friday 13 March at 14:00, still inside the season, so the upload of 31 is
        // accepted.
        _s.Now = _s.Now.AddDays(2);
        int later = BotStars(Board(service.UploadScore(a, Current, 31)));
        Assert.True(later > early, $"bots had {early} stars, two days later {later}");

        // Past the end the season is the last one, still shown to its players until claimed.
        _s.Now = new DateTimeOffset(2026, 3, 17, 9, 0, 0, TimeSpan.Zero);
        // On 17 March the season of the 16th is running, the 23rd is next and the 9th is the last
        // one. Both sides are sorted because only the set matters here; the place of the ended
        // season is checked below.
        var ended = service.TimeAndRank(a);
        Assert.Equal(new[] { "stars_20260309", "stars_20260323", "stars_20260316" }.OrderBy(x => x), ended.Texts.Select(t => Read(t).GetProperty("gametype").GetString()).OrderBy(x => x));
        var last = Read(ended.Texts[2]);
        Assert.Equal(Current, last.GetProperty("gametype").GetString());
        int finalBots = BotStars(last);
        // A day later the total must be the same, as bots stop growing when their season ends.
        _s.Now = _s.Now.AddDays(1);
        Assert.Equal(finalBots, BotStars(Read(service.TimeAndRank(a).Texts[2])));

        var claim = Board(service.Claim(a));
        Assert.Equal(Current, claim.GetProperty("gametype").GetString());
        Assert.Equal(31, Row(claim, playerA).GetProperty("AR_SC").GetInt32());
        Assert.Equal(5, claim.GetProperty("reward").GetArrayLength());
        // The first claim used up the entry, so a second one finds nothing and the list no longer
        // shows rows.
        Assert.Equal(TournamentCodes.NothingToClaim, Code(service.Claim(a)));
        Assert.All(service.TimeAndRank(a).Texts, t => Assert.False(Read(t).TryGetProperty("rank", out _)));
        // Player b shares the group with a, and a's claim must not use up b's.
        Board(service.Claim(b));
    }

    [SkippableTheory]
    [MemberData(nameof(TestStores.Both), MemberType = typeof(TestStores))]
    public void Each_failure_answers_with_the_code_the_queue_reads(string store)
    {
        // The place is kept in a variable because more services and a rival connection open the
        // same store below.
        var where = _s.NewStore(store);
        var service = _s.Service(store, where);
        var a = TestStores.NewDevice(service, out _);

        Assert.Equal(TournamentCodes.NothingToClaim, Code(service.Claim(a)));
        // An unknown season, one that has ended, a body without AR_FT and text that is not JSON
        // all give the same code. So does an upload to the running season by a player who has not
        // joined it.
        Assert.Equal(TournamentCodes.UnknownMode, Code(service.Join(a, Join("stars_19990101", 3))));
        Assert.Equal(TournamentCodes.UnknownMode, Code(service.Join(a, Join(Previous, 3))));
        Assert.Equal(TournamentCodes.UnknownMode, Code(service.Join(a, "{\"AR_SC\":3}")));
        Assert.Equal(TournamentCodes.UnknownMode, Code(service.Join(a, "not json")));
        Assert.Equal(TournamentCodes.UnknownMode, Code(service.UploadScore(a, Current, 9)));

        // An ended season not yet claimed blocks the next join until it is.
        var b = TestStores.NewDevice(service, out _);
        // 4 March lies in the week of the previous season, so this join is allowed; moving the
        // clock back to 11 March then leaves b with an ended, unclaimed entry.
        _s.Now = new DateTimeOffset(2026, 3, 4, 10, 0, 0, TimeSpan.Zero);
        Board(service.Join(b, Join(Previous, 3)));
        _s.Now = new DateTimeOffset(2026, 3, 11, 12, 0, 0, TimeSpan.Zero);
        Assert.Equal(TournamentCodes.ClaimDue, Code(service.Join(b, Join(Current, 3))));
        Board(service.Claim(b));
        Board(service.Join(b, Join(Current, 3)));

        // PostgreSQL by default waits for a lock without limit, so that case needs a service whose
        // connections give up.
        var busy = store == "sqlite" ? service : _s.Service(store, WithLockTimeout(where));
        using (HoldLock(store, where))
        {
            Assert.Equal(TournamentCodes.Busy, Code(busy.Join(a, Join(Current, 3))));
        }
        // The log belongs to TestStores and is shared by its services, so the warning is found
        // whichever of them wrote it.
        Assert.Contains(_s.Log, l => l.level == ServiceLogLevel.Warning && l.text.Contains("busy"));
        // The lock ended with the using block, and the busy refusal must leave nothing behind that
        // stops the same player from joining.
        Board(service.Join(a, Join(Current, 3)));

        // Runs on the same data, where a has a valid entry, so the refusals can only come from the
        // setting.
        var closed = _s.Service(store, where, new TournamentSettings { Open = false });
        Assert.Equal(TournamentCodes.Closed, Code(closed.TimeAndRank(a)));
        Assert.Equal(TournamentCodes.Closed, Code(closed.Join(a, Join(Current, 3))));
        Assert.Equal(TournamentCodes.Closed, Code(closed.UploadScore(a, Current, 3)));
        Assert.Equal(TournamentCodes.Closed, Code(closed.Claim(a)));
    }

    /// <summary>
    /// Adds to the given connection string, so the schema's search path is kept. A lock_timeout
    /// without a unit is in milliseconds, so a blocked statement fails after 0.3 seconds.
    /// </summary>
    private static string WithLockTimeout(string connection) =>
        new NpgsqlConnectionStringBuilder(connection) { Options = "-c lock_timeout=300" }.ConnectionString;

    /// <summary>Another client holding the store's write lock, as a long transaction would.</summary>
    private static IDisposable HoldLock(string store, string where)
    {
        if (store == "sqlite")
        {
            // Without pooling, disposing the connection really closes the file, which ends the
            // transaction and lets the file be deleted later.
            var conn = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + where + ";Pooling=False");
            conn.Open();
            using var cmd = conn.CreateCommand();
            cmd.CommandText = "BEGIN EXCLUSIVE";
            cmd.ExecuteNonQuery();
            return conn;
        }
        var pg = new NpgsqlConnection(where);
        pg.Open();
        // This mode conflicts with every other table lock, even that of a plain SELECT. The
        // transaction is left open on purpose and is rolled back when the caller disposes the
        // connection.
        using (var cmd = new NpgsqlCommand("BEGIN; LOCK TABLE entries IN ACCESS EXCLUSIVE MODE", pg)) cmd.ExecuteNonQuery();
        return pg;
    }

    [SkippableTheory]
    [MemberData(nameof(TestStores.Both), MemberType = typeof(TestStores))]
    public void Players_fill_groups_in_turn_and_see_each_other(string store)
    {
        var service = _s.Service(store, new TournamentSettings { GroupSize = 3 });
        var players = new List<(Caller caller, string id)>();
        for (int i = 0; i < 4; i++) players.Add((TestStores.NewDevice(service, out var id), id));
        // ToList makes the joins happen now, once each and in order; a lazy Select would join
        // again at each use of boards.
        var boards = players.Select((p, i) => Board(service.Join(p.caller, Join(Current, i, "p" + i)))).ToList();
        var firstGroup = players.Take(3).Select(p => p.id).OrderBy(x => x).ToArray();
        // The first player's own join answer dates from before the others came, so an upload
        // fetches the board anew. Three players fill a group of three, which leaves no row for a
        // bot.
        Assert.Equal(firstGroup, Board(service.UploadScore(players[0].caller, Current, 3)).GetProperty("rank").EnumerateArray()
            .Select(r => r.GetProperty("AR_UID").GetString()).OrderBy(x => x));
        // The fourth player opens a second group, alone with two bots.
        var fourth = boards[3].GetProperty("rank").EnumerateArray().ToList();
        Assert.Equal(3, fourth.Count);
        Assert.Equal(2, fourth.Count(r => r.GetProperty("AR_UID").GetString()!.StartsWith("bot-")));
        Assert.Equal("p3", Row(boards[3], players[3].id).GetProperty("AR_NM").GetString());
    }

    [SkippableTheory]
    [MemberData(nameof(TestStores.Both), MemberType = typeof(TestStores))]
    public void Joins_at_the_same_time_never_share_a_place_or_overfill_a_group(string store)
    {
        var service = _s.Service(store, new TournamentSettings { GroupSize = 10 });
        // ToArray registers all the devices one after another first, so only the joins compete.
        var callers = Enumerable.Range(0, 45).Select(i => TestStores.NewDevice(service, out _)).ToArray();
        Parallel.ForEach(callers, new ParallelOptions { MaxDegreeOfParallelism = 8 }, c =>
        {
            // A busy answer asks the caller to come again; a loaded machine can keep it busy a while.
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (true)
            {
                var reply = service.Join(c, Join(Current, 1));
                // Leaves only this caller's delegate; the other callers go on.
                if (reply.Success) return;
                Assert.Equal(TournamentCodes.Busy, Code(reply));
                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), "still busy after a minute of real time");
                Thread.Sleep(Random.Shared.Next(1, 10));
            }
        });
        // Places are read straight from the table, because the boards do not show slots.
        var places = ((ServiceDatabase)service.Database).Read(conn =>
            ServiceDatabase.Rows(conn, null, "SELECT group_no, slot FROM entries", r => (g: r.GetInt32(0), s: r.GetInt32(1))));
        // 45 different pairs of group and slot mean that no two players share a place. The counts
        // then show groups filled in turn: four of ten and one of five.
        Assert.Equal(45, places.Distinct().Count());
        Assert.Equal(new[] { 10, 10, 10, 10, 5 }, places.GroupBy(p => p.g).OrderBy(g => g.Key).Select(g => g.Count()));
        Assert.All(places, p => Assert.InRange(p.s, 0, 9));
    }

    [SkippableTheory]
    [MemberData(nameof(TestStores.Both), MemberType = typeof(TestStores))]
    public void Names_lose_control_characters_and_are_cut_to_24_and_may_change_later(string store)
    {
        var service = _s.Service(store);
        var a = TestStores.NewDevice(service, out var playerA);
        // Dropping U+0001 and the tab leaves "TileMaster of the Lily Pond Kingdom", whose 24th
        // character is the P of Pond. The avatar "x7" is not taken, and the first digit from 1 to
        // 9 in the player's id stands in for it.
        var joined = Board(service.Join(a, Join(Current, 1, "\u0001Tile\tMaster of the Lily Pond Kingdom", "x7")));
        var own = Row(joined, playerA);
        Assert.Equal("TileMaster of the Lily P", own.GetProperty("AR_NM").GetString());
        Assert.Equal(playerA.First(c => c is >= '1' and <= '9').ToString(), own.GetProperty("AR_HD").GetString());

        // Each call changes one property, and the check below wants both, so the second call must
        // not reset what the first one set.
        service.ModifyProperty(a, "{\"AR_HD\":\"1234567890123456\"}");
        service.ModifyProperty(a, "{\"AR_NM\":\"🐸🐸 Frog\"}");
        // One star changes nothing in the score; the upload serves to fetch the board.
        own = Row(Board(service.UploadScore(a, Current, 1)), playerA);
        Assert.Equal(("🐸🐸 Frog", "1234567890123456"), (own.GetProperty("AR_NM").GetString(), own.GetProperty("AR_HD").GetString()));

        var unnamed = TestStores.NewDevice(service, out var playerB);
        // A player without a name gets one from the first eight digits of the id, the part before
        // its first dash.
        Assert.Equal("player " + playerB.Split('-')[0], Row(Board(service.Join(unnamed, Join(Current, 1))), playerB).GetProperty("AR_NM").GetString());
    }
}
