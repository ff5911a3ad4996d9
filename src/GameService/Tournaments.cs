using System.Collections.Concurrent;
using System.Data.Common;
using System.Globalization;
using System.Text.Json;
using static Pondrel.GameService.ServiceDatabase;

namespace Pondrel.GameService;

/// <summary>
/// Seasonal star tournaments. Seasons follow each other back to back from the settings; a player who joins
/// is placed in the first group of the season with a free place, and bots fill the rest of its places. A
/// season list always holds three seasons (the last one, the current one, the next one), rank rows only on
/// those the player is in, and the season the player's screens show comes last. Scores only ever rise; the
/// reward of a season can be claimed once, for a while after it ends.
/// </summary>
internal sealed class Tournaments
{
    public const int MaxNameLength = 24;
    public const int MaxNameBytes = 96;
    private const int ClaimWindowSeasons = 4;

    private readonly ServiceDatabase _db;
    private readonly Accounts _accounts;
    private readonly GameServiceSettings _settings;
    private readonly TournamentSettings _t;
    // Seasons never change once made, so any host may keep what it read.
    private readonly ConcurrentDictionary<string, Season> _seasons = new();

    public Tournaments(ServiceDatabase db, Accounts accounts, GameServiceSettings settings)
    {
        _db = db;
        _accounts = accounts;
        _settings = settings;
        _t = settings.Tournaments;
        if (_t.SeasonLength < TimeSpan.FromMinutes(1)) throw new ArgumentException("A season lasts at least a minute.");
        if (_t.GroupSize < 1) throw new ArgumentException("A group has at least one place.");
    }

    private long Now => _settings.Clock().ToUnixTimeSeconds();

    // ---------- answers ----------

    public TournamentReply TimeAndRank(Caller caller)
    {
        if (!_t.Open) return TournamentReply.Failure(TournamentCodes.Closed);
        long now = Now;
        long index = IndexAt(now);
        var seasons = new[] { SeasonAt(index - 1), SeasonAt(index), SeasonAt(index + 1) };
        return _db.Read(conn =>
        {
            var player = PlayerOf(conn, null, caller);
            var entries = Rows(conn, null,
                "SELECT mode_key, group_no, claimed FROM entries WHERE player_id = @p AND mode_key IN (@a, @b, @c)",
                r => (mode: r.GetString(0), group: r.GetInt32(1), claimed: r.GetInt32(2) != 0),
                ("@p", player), ("@a", seasons[0].ModeKey), ("@b", seasons[1].ModeKey), ("@c", seasons[2].ModeKey));
            var answers = new List<(Season season, IReadOnlyList<RankRow>? rows)>();
            foreach (var s in seasons)
            {
                var e = entries.FirstOrDefault(x => x.mode == s.ModeKey);
                // A claimed season is over for the player: showing its rows again would make it due once more.
                bool shown = e.mode != null && !(s.HasEndedAt(now) && e.claimed);
                answers.Add((s, shown ? GroupRows(conn, null, s, e.group, now) : null));
            }
            int focus = answers.FindLastIndex(a => a.rows != null && a.season == seasons[1]);
            if (focus < 0) focus = answers.FindIndex(a => a.rows != null);
            if (focus < 0) focus = 1;
            var ordered = answers.Where((_, i) => i != focus).Append(answers[focus]);
            return new TournamentReply(true, ordered.Select(a => TournamentJson.SeasonAnswer(a.season, a.rows)).ToArray());
        });
    }

    public TournamentReply Join(Caller caller, string requestJson)
    {
        if (!_t.Open) return TournamentReply.Failure(TournamentCodes.Closed);
        var request = ReadRequest(requestJson);
        if (request?.Mode is not { } mode)
        {
            _settings.Log(ServiceLogLevel.Warning, "GameService: a join without a mode key was refused.");
            return TournamentReply.Failure(TournamentCodes.UnknownMode);
        }
        long now = Now;
        var season = OpenSeason(mode, now);
        if (season == null) return TournamentReply.Failure(TournamentCodes.UnknownMode);
        // A join carries the stars of the one level just won.
        if (request.Stars is < 0 || request.Stars > _t.MaxStarsPerLevel) return Refused($"a join with {request.Stars} stars");
        var (failure, joined) = _db.Write<(TournamentReply?, int)>((conn, tx) =>
        {
            var device = DeviceOf(conn, tx, caller);
            var player = device.PlayerId;
            if (SavedLevel(conn, tx, device) is { } level && level <= season.UnlockLevel)
            {
                _settings.Log(ServiceLogLevel.Warning, $"GameService: player {player} at level {level} asked to join {season.ModeKey}, which opens after level {season.UnlockLevel}; refused.");
                return (TournamentReply.Failure(TournamentCodes.Locked), 0);
            }
            var due = DueSeason(conn, tx, player, now);
            if (due != null && due.ModeKey != season.ModeKey) return (TournamentReply.Failure(TournamentCodes.ClaimDue), 0);
            SaveProfile(conn, tx, player, request.Name, request.Avatar);
            int stars = request.Stars;
            var group = Scalar(conn, tx, "SELECT group_no FROM entries WHERE mode_key = @m AND player_id = @p", ("@m", season.ModeKey), ("@p", player));
            int groupNo;
            if (group != null) groupNo = Convert.ToInt32(group, CultureInfo.InvariantCulture);
            else
            {
                var (g, slot) = TakePlace(conn, tx, season.ModeKey);
                groupNo = g;
                Execute(conn, tx, """
                    INSERT INTO entries (mode_key, player_id, group_no, slot, stars, updated_at, claimed, joined_at) VALUES (@m, @p, @g, @sl, @s, @t, 0, @t)
                    """, ("@m", season.ModeKey), ("@p", player), ("@g", g), ("@sl", slot), ("@s", stars), ("@t", now));
                _settings.Log(ServiceLogLevel.Info, $"GameService: player {player} joined {season.ModeKey} in group {g}.");
            }
            return (null, groupNo);
        });
        return failure ?? Board(season, joined, now);
    }

    /// <summary>
    /// Takes the player's new star total when the rules of play can give it: every won level gives at most
    /// <see cref="TournamentSettings.MaxStarsPerLevel"/> and takes at least <see cref="TournamentSettings.MinSecondsPerLevel"/>,
    /// since the last rise and since the join. A total that rises faster, and submits beyond the count per
    /// minute, are refused with their codes.
    /// </summary>
    public TournamentReply UploadScore(Caller caller, string mode, int score)
    {
        if (!_t.Open) return TournamentReply.Failure(TournamentCodes.Closed);
        long now = Now;
        var season = OpenSeason(mode, now);
        if (season == null) return TournamentReply.Failure(TournamentCodes.UnknownMode);
        if (score < 0) return Refused($"a total of {score} stars");
        var (failure, group) = _db.Write<(TournamentReply?, int)>((conn, tx) =>
        {
            var player = PlayerOf(conn, tx, caller);
            var entry = Rows(conn, tx, "SELECT group_no, stars, updated_at, joined_at, submit_window, submits FROM entries WHERE mode_key = @m AND player_id = @p",
                r => (group: r.GetInt32(0), stars: r.GetInt32(1), updated: r.GetInt64(2), joined: r.IsDBNull(3) ? season.StartsAt : r.GetInt64(3),
                    window: r.IsDBNull(4) ? -1 : r.GetInt64(4), submits: r.IsDBNull(5) ? 0 : r.GetInt32(5)),
                ("@m", season.ModeKey), ("@p", player)).Select(e => ((int group, int stars, long updated, long joined, long window, int submits)?)e).FirstOrDefault();
            if (entry is not { } e) return (TournamentReply.Failure(TournamentCodes.UnknownMode), 0);
            long window = now / 60;
            int submits = e.window == window ? e.submits + 1 : 1;
            if (submits > _t.MaxSubmitsPerMinute)
            {
                _settings.Log(ServiceLogLevel.Warning, $"GameService: player {player} sent more than {_t.MaxSubmitsPerMinute} scores in a minute; refused.");
                return (TournamentReply.Failure(TournamentCodes.TooOften), 0);
            }
            Execute(conn, tx, "UPDATE entries SET submit_window = @w, submits = @n WHERE mode_key = @m AND player_id = @p",
                ("@w", window), ("@n", submits), ("@m", season.ModeKey), ("@p", player));
            if (score > e.stars + Earnable(now - e.updated) || score > Earnable(now - e.joined))
            {
                _settings.Log(ServiceLogLevel.Warning, $"GameService: player {player} claimed {score} stars in {season.ModeKey}, up from {e.stars}, more than play can give; refused.");
                return (TournamentReply.Failure(TournamentCodes.Refused), 0);
            }
            Execute(conn, tx, "UPDATE entries SET stars = @s, updated_at = @t WHERE mode_key = @m AND player_id = @p AND stars < @s",
                ("@s", score), ("@t", now), ("@m", season.ModeKey), ("@p", player));
            return (null, e.group);
        });
        return failure ?? Board(season, group, now);
    }

    // Read once the write has committed, so the store's writer (and a season's join lock) is not held for it.
    private TournamentReply Board(Season season, int group, long now) =>
        new(true, new[] { TournamentJson.BoardAnswer(season, _db.Read(conn => GroupRows(conn, null, season, group, now))) });

    /// <summary>The most stars play can give in that many seconds: one level at once, then one per shortest level.</summary>
    private long Earnable(long seconds) => _t.MaxStarsPerLevel * (1 + Math.Max(0, seconds) / Math.Max(1, _t.MinSecondsPerLevel));

    private TournamentReply Refused(string what)
    {
        _settings.Log(ServiceLogLevel.Warning, $"GameService: {what} was refused: play cannot give it.");
        return TournamentReply.Failure(TournamentCodes.Refused);
    }

    /// <summary>
    /// The player's level as the service knows it: the highest a cloud save of the install, or of an account
    /// signed in on it, says (the game writes its level into the save's metadata). Null when there is none.
    /// </summary>
    private static int? SavedLevel(DbConnection conn, DbTransaction tx, DeviceInfo device)
    {
        // Two lookups by key rather than one OR, which PostgreSQL answers by reading every cloud file.
        var saved = Rows(conn, tx, """
            SELECT metadata FROM cloud_files WHERE owner_id = @d
            UNION ALL
            SELECT c.metadata FROM sessions s JOIN cloud_files c ON c.owner_id = s.account_id WHERE s.device_id = @d
            """, r => r.GetString(0), ("@d", device.AccountId));
        int? best = null;
        foreach (var text in saved)
        {
            try
            {
                using var doc = JsonDocument.Parse(text);
                if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("level", out var l) && l.TryGetInt32(out var level))
                    best = Math.Max(best ?? level, level);
            }
            catch (JsonException) { }
        }
        return best;
    }

    public TournamentReply Claim(Caller caller)
    {
        if (!_t.Open) return TournamentReply.Failure(TournamentCodes.Closed);
        long now = Now;
        return _db.Write((conn, tx) =>
        {
            var player = PlayerOf(conn, tx, caller);
            var due = DueSeason(conn, tx, player, now);
            if (due == null) return TournamentReply.Failure(TournamentCodes.NothingToClaim);
            // Only the request that flips the flag wins, so a season pays out once however many ask.
            if (Execute(conn, tx, "UPDATE entries SET claimed = 1 WHERE mode_key = @m AND player_id = @p AND claimed = 0",
                    ("@m", due.ModeKey), ("@p", player)) != 1)
                return TournamentReply.Failure(TournamentCodes.NothingToClaim);
            var group = Convert.ToInt32(Scalar(conn, tx, "SELECT group_no FROM entries WHERE mode_key = @m AND player_id = @p",
                ("@m", due.ModeKey), ("@p", player)), CultureInfo.InvariantCulture);
            _settings.Log(ServiceLogLevel.Info, $"GameService: player {player} claimed the reward of {due.ModeKey}.");
            return new TournamentReply(true, new[] { TournamentJson.BoardAnswer(due, GroupRows(conn, tx, due, group, now)) });
        });
    }

    public void ModifyProperty(Caller caller, string requestJson)
    {
        var request = ReadRequest(requestJson);
        if (request == null)
        {
            _settings.Log(ServiceLogLevel.Warning, "GameService: a property change that is no JSON object was ignored.");
            return;
        }
        _db.Write((conn, tx) =>
        {
            SaveProfile(conn, tx, PlayerOf(conn, tx, caller), request.Name, request.Avatar);
            return 0;
        });
    }

    // ---------- seasons ----------

    private long IndexAt(long now)
    {
        long first = _t.FirstSeasonStart.ToUnixTimeSeconds(), length = (long)_t.SeasonLength.TotalSeconds;
        return (long)Math.Floor((now - first) / (double)length);
    }

    /// <summary>The season of that place in the schedule, made and stored the first time any host asks.</summary>
    private Season SeasonAt(long index)
    {
        long length = (long)_t.SeasonLength.TotalSeconds;
        long start = _t.FirstSeasonStart.ToUnixTimeSeconds() + index * length;
        var startTime = DateTimeOffset.FromUnixTimeSeconds(start).UtcDateTime;
        string mode = "stars_" + startTime.ToString(length % 86_400 == 0 && start % 86_400 == 0 ? "yyyyMMdd" : "yyyyMMdd_HHmm", CultureInfo.InvariantCulture);
        if (_seasons.TryGetValue(mode, out var cached)) return cached;
        var made = new Season(mode, start, start + length, _t.UnlockLevel, _t.AssetsVersion, _t.AssetsUrl, TournamentJson.Rewards(_t.Rewards));
        _db.Read(conn => Execute(conn, null, """
            INSERT INTO seasons (mode_key, starts_at, ends_at, unlock_level, assets_version, assets_url, rewards)
            VALUES (@m, @s, @e, @u, @v, @a, @r) ON CONFLICT DO NOTHING
            """, ("@m", made.ModeKey), ("@s", made.StartsAt), ("@e", made.EndsAt), ("@u", made.UnlockLevel), ("@v", made.AssetsVersion),
            ("@a", made.AssetsUrl), ("@r", made.RewardsJson)));
        return FindSeason(mode) ?? made;
    }

    /// <summary>The season of that mode key when it is the one running now.</summary>
    private Season? OpenSeason(string mode, long now)
    {
        var current = SeasonAt(IndexAt(now));
        return current.ModeKey == mode && current.IsOpenAt(now) ? current : null;
    }

    private Season? FindSeason(string mode)
    {
        if (_seasons.TryGetValue(mode, out var cached)) return cached;
        var found = _db.Read(conn => Rows(conn, null,
            "SELECT mode_key, starts_at, ends_at, unlock_level, assets_version, assets_url, rewards FROM seasons WHERE mode_key = @m",
            r => new Season(r.GetString(0), r.GetInt64(1), r.GetInt64(2), r.GetInt32(3), r.GetInt32(4), r.GetString(5), r.GetString(6)),
            ("@m", mode)).FirstOrDefault());
        if (found != null) _seasons[mode] = found;
        return found;
    }

    /// <summary>The latest season the player joined that has ended within the claim window and is not claimed yet.</summary>
    private Season? DueSeason(DbConnection conn, DbTransaction tx, string player, long now)
    {
        long window = ClaimWindowSeasons * (long)_t.SeasonLength.TotalSeconds;
        var mode = Scalar(conn, tx, """
            SELECT e.mode_key FROM entries e JOIN seasons s ON s.mode_key = e.mode_key
            WHERE e.player_id = @p AND e.claimed = 0 AND s.ends_at <= @now AND s.ends_at > @since ORDER BY s.ends_at DESC LIMIT 1
            """, ("@p", player), ("@now", now), ("@since", now - window)) as string;
        return mode == null ? null : FindSeason(mode);
    }

    // ---------- groups ----------

    /// <summary>A place in the first group of the season that has one; a new group when all are full.</summary>
    private (int group, int slot) TakePlace(DbConnection conn, DbTransaction tx, string mode)
    {
        // One join at a time per season picks a place, so no host opens a new group while another has room.
        _db.Serialize(conn, tx, "season:" + mode);
        for (int attempt = 0; ; attempt++)
        {
            var taken = Rows(conn, tx, """
                UPDATE season_groups SET members = members + 1
                WHERE mode_key = @m AND members < @n
                  AND group_no = (SELECT MIN(group_no) FROM season_groups WHERE mode_key = @m AND members < @n)
                RETURNING group_no, members
                """, r => (group: r.GetInt32(0), members: r.GetInt32(1)), ("@m", mode), ("@n", _t.GroupSize));
            if (taken.Count == 1) return (taken[0].group, taken[0].members - 1);
            int next = Convert.ToInt32(Scalar(conn, tx, "SELECT COALESCE(MAX(group_no), 0) + 1 FROM season_groups WHERE mode_key = @m", ("@m", mode)),
                CultureInfo.InvariantCulture);
            if (Execute(conn, tx, "INSERT INTO season_groups (mode_key, group_no, members) VALUES (@m, @g, 1) ON CONFLICT DO NOTHING",
                    ("@m", mode), ("@g", next)) == 1)
                return (next, 0);
            if (attempt > 100) throw new GameServiceException(GameServiceError.Busy, "No free place could be taken in " + mode + ".");
        }
    }

    /// <summary>The group's board: its players, bots in every free place, best first.</summary>
    private List<RankRow> GroupRows(DbConnection conn, DbTransaction? tx, Season season, int group, long now)
    {
        var rows = Rows(conn, tx, """
            SELECT e.player_id, e.slot, e.stars, e.updated_at, p.name, p.avatar
            FROM entries e LEFT JOIN players p ON p.player_id = e.player_id WHERE e.mode_key = @m AND e.group_no = @g
            """, r => new RankRow(r.GetString(0), r.IsDBNull(4) ? DefaultName(r.GetString(0)) : r.GetString(4),
                r.IsDBNull(5) ? DefaultAvatar(r.GetString(0)) : r.GetString(5), r.GetInt32(2), r.GetInt64(3), r.GetInt32(1)),
            ("@m", season.ModeKey), ("@g", group));
        var used = rows.Select(r => r.Slot).ToHashSet();
        for (int slot = 0; slot < _t.GroupSize && rows.Count < _t.GroupSize; slot++)
            if (!used.Contains(slot)) rows.Add(BotRoster.Bot(season, group, slot, now));
        rows.Sort((a, b) => a.Stars != b.Stars ? b.Stars.CompareTo(a.Stars)
            : a.UpdatedAt != b.UpdatedAt ? a.UpdatedAt.CompareTo(b.UpdatedAt)
            : string.CompareOrdinal(a.Uid, b.Uid));
        return rows;
    }

    // ---------- players ----------

    private string PlayerOf(DbConnection conn, DbTransaction? tx, Caller caller) => DeviceOf(conn, tx, caller).PlayerId;

    private DeviceInfo DeviceOf(DbConnection conn, DbTransaction? tx, Caller caller) =>
        _accounts.Resolve(conn, tx, caller with { SessionToken = null }).device;

    private static void SaveProfile(DbConnection conn, DbTransaction tx, string player, string? name, string? avatar)
    {
        Execute(conn, tx, "INSERT INTO players (player_id, name, avatar) VALUES (@p, @n, @a) ON CONFLICT DO NOTHING",
            ("@p", player), ("@n", name ?? DefaultName(player)), ("@a", avatar ?? DefaultAvatar(player)));
        if (name != null) Execute(conn, tx, "UPDATE players SET name = @n WHERE player_id = @p", ("@n", name), ("@p", player));
        if (avatar != null) Execute(conn, tx, "UPDATE players SET avatar = @a WHERE player_id = @p", ("@a", avatar), ("@p", player));
    }

    /// <summary>What the game itself would call a player who never chose a name.</summary>
    private static string DefaultName(string player) => "player " + player.Split('-')[0];

    private static string DefaultAvatar(string player) => player.FirstOrDefault(c => c is >= '1' and <= '9') is var c and not '\0' ? c.ToString() : "1";

    private sealed record Request(string? Mode, int Stars, string? Name, string? Avatar);

    /// <summary>A join or property request: names lose control characters and are cut to 24; an avatar is a portrait number or a user id.</summary>
    private static Request? ReadRequest(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(string.IsNullOrWhiteSpace(json) ? "{}" : json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            string? Text(string key) => root.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
            // A number beyond 32 bits, or with a fraction, is no count of stars either.
            int stars = !root.TryGetProperty("AR_SC", out var sc) || sc.ValueKind != JsonValueKind.Number ? 0 : sc.TryGetInt32(out var n) ? n : -1;
            var mode = Text("AR_FT");
            return new Request(string.IsNullOrEmpty(mode) ? null : mode, stars, CleanName(Text("AR_NM")), CleanAvatar(Text("AR_HD")));
        }
        catch (JsonException)
        {
            return null;
        }
    }

    internal static string? CleanName(string? name)
    {
        if (name == null) return null;
        var kept = new string(name.Where(c => !char.IsControl(c)).ToArray()).Trim();
        var cut = TextLimits.Cut(kept, MaxNameLength, MaxNameBytes);
        return cut.Length == 0 ? null : cut;
    }

    private static string? CleanAvatar(string? avatar) =>
        avatar is { Length: > 0 and <= 32 } && avatar.All(char.IsAsciiDigit) ? avatar : null;
}
