/*
 * Drives one pass through the game service and paints its state by hand each frame. Build makes
 * the node and stores the mode; Start subscribes to the bridge's callbacks and then asks for the
 * seasons. The answers come back through OnSeason, which picks the running season, and OnBoard,
 * which takes the board; both write the status, season and row fields that Render reads. Taps
 * reach the same Join that the join mode calls by itself. In that mode failure, refusal, success
 * and timeout end in Finish, which quits the application.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.DevTools;

/// <summary>
/// Developer view of the game service through the game's own bridge: the player's id and level, who is
/// signed in, and the board of the current season. "service" waits for taps (sign in with Facebook or
/// Google, sign out, join); "service:signin" opens the Facebook sign-in at once; "service:join" joins the
/// current season when the player's level is past its unlock level, writes each row of the board to the log
/// and quits (headless runs on one host use it). It works on the player's data folder and the service
/// the game is given. Debug builds only.
/// </summary>
public sealed class GameServicePreview : Component, IDrawRoot
{
    /// <summary>
    /// Build compares against these after trimming and lower-casing, so entries must be lower case
    /// to match. The strings are also tested literally in Start, Update and the callbacks.
    /// </summary>
    public static readonly string[] Modes = { "panel", "signin", "join" };
    /// <summary>
    /// Applies to the join mode alone, and is counted from the component's construction, not from
    /// the request.
    /// </summary>
    private static readonly TimeSpan JoinRunLimit = TimeSpan.FromSeconds(30);

    private static readonly Color Plum = Color.FromHex("#3B2454");
    private static readonly Color Cream = Color.FromHex("#FFF6E5");
    private static readonly Color Sky = Color.FromHex("#7EC8F2");
    private static readonly Color SkyDeep = Color.FromHex("#4A90D9");
    private static readonly Color Green = Color.FromHex("#46C26B");
    private static readonly Color Coral = Color.FromHex("#FF6B6B");
    private static readonly Color Orange = Color.FromHex("#FF9F3F");
    private static readonly Color Gold = Color.FromHex("#FFC53D");

    /// <summary>
    /// One table serves both drawing and hit testing, so a moved button stays tappable. The
    /// rectangles must not overlap, because Update presses each one that contains the pointer. The
    /// names are the case labels in Press, which ignores a name it does not know.
    /// </summary>
    private static readonly (string name, RectF rect, Color color)[] Buttons =
    {
        ("Facebook", new RectF(70, 1540, 300, 110), SkyDeep),
        ("Google", new RectF(390, 1540, 300, 110), Green),
        ("Sign out", new RectF(710, 1540, 300, 110), Coral),
        ("Join", new RectF(70, 1410, 940, 110), Orange),
    };

    private string _mode = "panel";
    /// <summary>
    /// Season answers held until a full set of three has arrived, then cleared for the next
    /// request.
    /// </summary>
    private readonly List<string> _seasonTexts = new();
    private readonly Stopwatch _running = Stopwatch.StartNew();
    /// <summary>
    /// Null until a running season is found; Join does nothing while it is null.
    /// </summary>
    private (string mode, DateTime start, DateTime end, int unlock)? _current;
    private List<(int rank, string uid, string name, int stars)> _rows = new();
    private string _status = "Asking the game service…";
    private string _player = "";
    private int _level;
    /// <summary>
    /// _joinAsked keeps a second season set from joining again by itself; _done stops the time
    /// limit from finishing a run that has already finished.
    /// </summary>
    private bool _joinAsked, _done;

    public long SortKey => long.MaxValue - 30;

    public static Node Build(Scene scene, string arg)
    {
        var node = new Node("GameServicePreview");
        var preview = node.AddComponent<GameServicePreview>();
        // A null or blank argument means the panel, and " JOIN " becomes "join". An unknown word
        // is logged and also falls back to the panel.
        var mode = string.IsNullOrWhiteSpace(arg) ? "panel" : arg.Trim().ToLowerInvariant();
        if (Array.IndexOf(Modes, mode) < 0)
        {
            Log.Error($"GameServicePreview: unknown mode '{mode}'; use {string.Join(", ", Modes)}. Showing the panel.");
            mode = "panel";
        }
        // Start reads the mode to decide on the sign-in, so it has to be set before Start runs.
        preview._mode = mode;
        return node;
    }

    protected override void Start()
    {
        var helper = QVSDKCallBackHelper.GetInstance();
        // Handlers go on before the request below, so that an answer cannot arrive with nobody
        // listening.
        helper.delRankGetActiveTime += OnSeason;
        helper.delRankJoin += OnBoard;
        helper.delRankUploadScore += OnBoard;
        helper.delFacebookLoginSuccess += () => _status = "Signed in with Facebook.";
        helper.delFacebookLoginFailed += () => _status = "The Facebook sign-in failed.";
        helper.delGoogleLoginSuccess += () => _status = "Signed in with Google.";
        helper.delGoogleLoginFailed += () => _status = "The Google sign-in failed.";
        _player = QVSDK.getTGADistinctID();
        // Read once: a level gained while the page is open changes neither the label nor the
        // unlock check.
        _level = GameGlobalDataModel.GetInstance().CurLevel;
        QVSDK.GetActiveTimeAndRank();
        if (_mode == "signin") QVSDK.loginFacebook();
    }

    protected override void Update()
    {
        if (_mode == "join" && !_done && _running.Elapsed > JoinRunLimit)
        {
            Log.Error("GameServicePreview: the game service did not answer in time.");
            Finish();
        }
        if (!Input.GetPointerDown()) return;
        foreach (var (name, rect, _) in Buttons)
            if (rect.Contains(Input.PointerPosition)) Press(name);
    }

    private void Press(string name)
    {
        switch (name)
        {
            case "Facebook": QVSDK.loginFacebook(); break;
            case "Google": QVSDK.loginGoogle(); break;
            case "Sign out":
                QVSDK.logoutFacebook();
                QVSDK.logoutGoogle();
                _status = "Signed out.";
                break;
            case "Join": Join(); break;
        }
    }

    /// <summary>
    /// Called once per season, not once per list: the first two successes are only stored, and the
    /// third has all three parsed together.
    /// </summary>
    private void OnSeason(int success, string json)
    {
        if (success != 1)
        {
            _status = "The season list failed: " + json;
            if (_mode == "join") Finish();
            return;
        }
        _seasonTexts.Add(json);
        if (_seasonTexts.Count < 3) return;
        var now = DateTimeOffset.FromUnixTimeSeconds(QVSDK.getRealNetUTCTimeSec()).UtcDateTime;
        foreach (var text in _seasonTexts)
        {
            var s = JsonDocument.Parse(text).RootElement;
            var start = DateTime.Parse(s.GetProperty("start").GetString()!, CultureInfo.InvariantCulture);
            var end = DateTime.Parse(s.GetProperty("end").GetString()!, CultureInfo.InvariantCulture);
            // The start is inclusive and the end exclusive, so with back-to-back seasons the
            // shared instant belongs to the later one.
            if (start <= now && now < end)
            {
                _current = (s.GetProperty("gametype").GetString()!, start, end, s.GetProperty("UnlockLevel").GetInt32());
                // The board is optional in a season's answer; without it the rows already held
                // stay.
                if (s.TryGetProperty("rank", out var rank)) _rows = ReadRows(rank);
            }
        }
        _seasonTexts.Clear();
        _status = _current == null ? "No season is running." : $"Season {_current.Value.mode} until {_current.Value.end:d MMM HH:mm}.";
        if (_mode == "join" && !_joinAsked) Join();
    }

    private void Join()
    {
        // With no season nothing is asked and _joinAsked stays false, so a join run then ends by
        // the time limit in Update.
        if (_current is not { } season) return;
        _joinAsked = true;
        // The level must be strictly past the unlock: with unlock 10, level 10 is refused and
        // level 11 joins.
        if (_level <= season.unlock)
        {
            _status = $"Level {_level} is not past the unlock level {season.unlock}.";
            Log.Info("GameServicePreview: " + _status);
            if (_mode == "join") Finish();
            return;
        }
        QVSDK.JoinActive(JsonSerializer.Serialize(new Dictionary<string, object> { ["AR_FT"] = season.mode, ["AR_SC"] = 3 }));
    }

    /// <summary>
    /// Answers both a join and a score upload, since either may bring a fresh board.
    /// </summary>
    private void OnBoard(int success, string json)
    {
        if (success != 1)
        {
            _status = "The join failed: " + json;
            if (_mode == "join") Finish();
            return;
        }
        var board = JsonDocument.Parse(json).RootElement;
        if (board.TryGetProperty("rank", out var rank)) _rows = ReadRows(rank);
        _status = $"In season {board.GetProperty("gametype").GetString()} with {_rows.Count} rows.";
        if (_mode != "join") return;
        foreach (var r in _rows) Log.Info($"GameServicePreview: row {r.rank} {r.uid} '{r.name}' {r.stars}");
        Finish();
    }

    private void Finish()
    {
        _done = true;
        Log.Info("GameServicePreview: done.");
        Application.Quit();
    }

    /// <summary>
    /// ToList copies the values out at once, so the rows do not depend on the parsed document. A
    /// null id or name becomes empty text, while a missing property throws.
    /// </summary>
    private static List<(int, string, string, int)> ReadRows(JsonElement rank) =>
        rank.EnumerateArray().Select(r => (r.GetProperty("rank").GetInt32(), r.GetProperty("AR_UID").GetString() ?? "",
            r.GetProperty("AR_NM").GetString() ?? "", r.GetProperty("AR_SC").GetInt32())).ToList();

    // ---------- drawing ----------

    public void Render(IRenderer r)
    {
        r.DrawRect(new RectF(0, 0, Screen.DesignWidth, Screen.DesignHeight), Sky);
        var card = new RectF(40, 80, 1000, 1790);
        // Y grows upwards here, so subtracting 8 drops the shadow below the card.
        r.DrawRoundedRect(new RectF(card.X, card.Y - 8, card.Width, card.Height), 36, Plum.WithAlpha(0.25f));
        r.DrawRoundedRect(card, 36, Cream);
        var f = r.DefaultFont;
        r.DrawText(f, "Game service", new Vector2(80, 1790), 60, 1, Plum);
        r.DrawText(f, $"Player {ShortId(_player)} · level {_level}", new Vector2(80, 1725), 36, 1, Plum.WithAlpha(0.8f));
        var who = QVSDK.isFacebookAlreadyLogin() ? "Facebook: " + QVSDK.getFacebookUserName()
            : QVSDK.isGoogleAlreadyLogin() ? "Google: " + QVSDK.getGoogleUserName() : "Nobody signed in";
        r.DrawText(f, who, new Vector2(80, 1675), 36, 1, Plum.WithAlpha(0.8f));
        foreach (var (name, rect, color) in Buttons)
        {
            r.DrawRoundedRect(new RectF(rect.X, rect.Y - 8, rect.Width, rect.Height), 28, Plum.WithAlpha(0.25f));
            r.DrawRoundedRect(rect, 28, color);
            var m = r.MeasureText(f, name, 44, 1);
            r.DrawText(f, name, new Vector2(rect.Center.X - m.X / 2, rect.Center.Y - m.Y / 2), 44, 1, Color.White);
        }
        r.DrawText(f, _status, new Vector2(80, 1340), 32, 1, Plum);
        float y = 1260;
        // The first 14 rows, plus the player's own when ranked lower. From 1260 in steps of 80 the
        // fourteenth sits at 220; a player ranked 20 is added at 140, still inside the card, whose
        // bottom edge is 80.
        foreach (var row in _rows.Take(14).Concat(_rows.Where(x => x.uid == _player && x.rank > 14)))
        {
            bool own = row.uid == _player;
            var band = new RectF(70, y - 14, 940, 72);
            r.DrawRoundedRect(band, 18, own ? Gold : Color.White);
            r.DrawText(f, row.rank.ToString(CultureInfo.InvariantCulture), new Vector2(100, y), 36, 1, Plum);
            r.DrawText(f, row.name, new Vector2(200, y), 36, 1, Plum);
            var stars = row.stars.ToString(CultureInfo.InvariantCulture) + " ★";
            var m = r.MeasureText(f, stars, 36, 1);
            // Right-aligned at 980: a text 100 wide starts at 880.
            r.DrawText(f, stars, new Vector2(980 - m.X, y), 36, 1, Plum);
            y -= 80;
        }
    }

    /// <summary>
    /// Keeps the part before the first hyphen, so "ab12-cd34" shows as "ab12"; an id without one is
    /// shown whole.
    /// </summary>
    private static string ShortId(string id) => id.Split('-')[0];

    protected override void OnDestroy()
    {
        // At teardown the helper may not exist, and then there is nothing to unsubscribe from.
        if (!QVSDKCallBackHelper.HasInstance()) return;
        var helper = QVSDKCallBackHelper.Instance;
        helper.delRankGetActiveTime -= OnSeason;
        helper.delRankJoin -= OnBoard;
        helper.delRankUploadScore -= OnBoard;
    }
}
