/*
 * Starts the real game and lays a debug panel over it that reads the tournament's live state.
 * Build sets the level, builds the game scene and attaches this component. Update then polls until
 * the tournament run is ready, builds the panel once and afterwards redraws it about twice a
 * second. Refresh only copies values out of TournamentDataModel, while the win and language
 * buttons change the game itself. _panel doubles as the "already built" flag: BuildPanel fills it
 * together with the text fields, so code that has checked it may use them.
 */
using System.Globalization;
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.App;
using Pondrel.Game.Framework;
using Pondrel.Game.Gameplay;
using Pondrel.Game.Model;
using Pondrel.Game.MyLeaderboard;
using Pondrel.Game.Online;

namespace Pondrel.Game.DevTools;

/// <summary>
/// Developer view of the tournament runtime: the game starts as usual (the player's level raised past the
/// unlock level when below it) and, once the tournament is up, a panel over the main page shows the model
/// (state, clock, countdown, stars, rank), the rank list with the archive's portraits, medals and gift boxes,
/// and the texts in the tournament language. Buttons win a level, switch the language and hide the panel.
/// "leaderboard:win" wins one level by itself once the tournament is up. Debug builds only.
/// </summary>
public sealed class LeaderboardPreview : Component
{
    private static readonly Color Plum = Color.FromHex("#3B2454");
    private static readonly Color Cream = Color.FromHex("#FFF6E5");
    private static readonly Color Green = Color.FromHex("#46C26B");
    private static readonly Color Orange = Color.FromHex("#FF9F3F");
    private static readonly Color SkyDeep = Color.FromHex("#4A90D9");
    private static readonly Color Brown = new(155 / 255f, 105 / 255f, 0, 1);
    /// <summary>
    /// The order in which the Language button cycles. _language is an index into this array and
    /// starts at 0, so the first press selects DE, whatever language the game is in.
    /// </summary>
    private static readonly GameLauguage[] Languages =
        { GameLauguage.EN, GameLauguage.DE, GameLauguage.ES, GameLauguage.FR, GameLauguage.JP, GameLauguage.KR, GameLauguage.PT, GameLauguage.ZH };
    /// <summary>
    /// Eight rows fill the room above the buttons: the last one is centred at 480 - 7 * 132 = -444,
    /// and a ninth would reach down over them.
    /// </summary>
    private const int ShownRows = 8;

    private bool _autoWin;
    private Node? _panel, _rows;
    private Text? _title, _about, _facts, _countdown;
    private int _language;
    /// <summary>
    /// Seconds left until the next redraw; it starts at 0, so the panel is filled in the same frame
    /// it is built.
    /// </summary>
    private float _refresh;

    public static void Build(Scene scene, string arg)
    {
        var model = GameGlobalDataModel.GetInstance();
        // Raised before the scene is built, so the game already starts with the new level: 12
        // becomes 31, while 40 stays as it is.
        if (model.CurLevel <= 31) model.CurLevel = 31;
        GameScene.Build(scene);
        var preview = new Node("LeaderboardPreview").AddComponent<LeaderboardPreview>();
        preview._autoWin = arg.Trim().Equals("win", StringComparison.OrdinalIgnoreCase);
        if (arg.Length > 0 && !preview._autoWin) Log.Error($"LeaderboardPreview: unknown mode '{arg}'; use 'win' or nothing.");
    }

    protected override void Update()
    {
        var run = LeaderboardRun.GetInstance();
        if (_panel == null)
        {
            // Tested again each frame. Until both hold there is no panel, no countdown
            // subscription and no automatic win.
            if (!run.IsInitAll || run.mGameHomeLayer == null) return;
            BuildPanel();
            // Runs once, since _panel is set by now. The countdown is pushed by the model's tick
            // instead of being read in Refresh; an empty text is shown as a dash.
            TournamentDataModel.GetInstance().TimeTickAction += t => { if (_countdown != null) _countdown.Value = "Countdown: " + (t.Length == 0 ? "—" : t); };
            if (_autoWin) Invoke(WinLevel, 1f);
        }
        // Unscaled time keeps the panel refreshing even when the game's time scale is 0.
        _refresh -= Time.unscaledDeltaTime;
        if (_refresh > 0) return;
        _refresh = 0.5f;
        Refresh();
    }

    // ---------- actions ----------

    private static void WinLevel()
    {
        // No level is played: the level counter goes up first, so whoever handles the star
        // notification already sees the new level.
        GameGlobalDataModel.GetInstance().CurLevel++;
        ApplicationFacade.Notify(ApplicationFacade.StarChange, 3);
    }

    private void NextLanguage()
    {
        // Wraps round: from index 7, (7 + 1) % 8 gives 0, which is EN again. The run is passed the
        // enum's value, not this index, and the direct Refresh spares the wait for the next half
        // second.
        _language = (_language + 1) % Languages.Length;
        LeaderboardRun.GetInstance().OnChangeLanguage((int)Languages[_language]);
        Refresh();
    }

    // ---------- the panel ----------

    private void BuildPanel()
    {
        _panel = new Node("LeaderboardPreviewPanel");
        var canvas = _panel.AddComponent<Canvas>();
        canvas.SortingOrder = 30000;
        canvas.OverrideSorting = true;
        Box("Dim", _panel, new Vector2(540, 960), new Vector2(1080, 1920), Plum.WithAlpha(0.55f));
        var card = Box("Card", _panel, new Vector2(540, 980), new Vector2(1000, 1780), Cream, 36);
        _title = Label(card, "", new Vector2(0, 820), new Vector2(940, 80), 64, Plum, TextAnchor.MiddleCenter);
        _about = Label(card, "", new Vector2(0, 720), new Vector2(920, 110), 32, Plum.WithAlpha(0.8f), TextAnchor.MiddleCenter);
        _about.Wrap = true;
        _facts = Label(card, "", new Vector2(0, 560), new Vector2(920, 190), 32, Plum, TextAnchor.UpperLeft);
        _facts.Wrap = true;
        _countdown = Label(card, "Countdown: —", new Vector2(0, 430), new Vector2(920, 50), 36, SkyDeep, TextAnchor.MiddleLeft);
        // The rows get a container of their own because Refresh destroys all its children; the
        // card's labels and buttons must stay outside it.
        _rows = new Node("Rows");
        _rows.SetParent(card);
        RectTransform.Of(_rows).SizeDelta = new Vector2(940, 1100);
        RectTransform.Of(_rows).AnchoredPosition = new Vector2(0, -170);
        Button(card, "Win a level (+3)", new Vector2(-320, -740), Green, WinLevel);
        Button(card, "Language", new Vector2(0, -740), SkyDeep, NextLanguage);
        // Hiding keeps _panel set, so Update does not build a second panel and Refresh returns
        // early. Nothing in this class shows it again.
        Button(card, "Hide", new Vector2(320, -740), Orange, () => _panel!.SetActive(false));
    }

    private void Refresh()
    {
        if (_panel == null || !_panel.ActiveSelf) return;
        var model = TournamentDataModel.GetInstance();
        // Both texts are looked up on each redraw, so a language switch shows without rebuilding
        // the panel.
        _title!.Value = TournamentLanguageControl.GetText("7");
        _about!.Value = TournamentLanguageControl.GetText("8");
        var inv = CultureInfo.InvariantCulture;
        var season = model.GetCurTimeJsonTimeAndRank();
        _facts!.Value = string.Join("\n",
            $"State {model.CurTimeState} · mode {Or(model.CurMode)} · stars {model.CurStar} · rank {model.MyRank}",
            $"Clock {model.TimeForNow.ToString("yyyy-MM-dd HH:mm:ss", inv)} · end {model.CurEndTime.ToString("yyyy-MM-dd HH:mm", inv)}",
            $"Season now {Or(season?.gametype)} · unlock level {TournamentDataModel.UnlockLevel} · level {GameGlobalDataModel.GetInstance().CurLevel}",
            $"Language {TournamentLanguageControl.GetLanguageType()} · claim waiting {model.CanClaimReward} · {model.jsonTimeAndRanks.Count} seasons");
        // Loops over a copy, because destroying a child can change the collection being walked.
        foreach (var child in _rows!.Children.ToArray()) child.Destroy();
        var list = model.rankItems;
        var shown = list.Take(ShownRows).ToList();
        // Keeps the player's own row in view. If it stands 25th in the list, the panel shows the
        // first seven entries and then the 25th. An own item missing from the list is not shown;
        // one that is in the list but not in shown means more than eight entries, so shown[^1]
        // exists.
        if (model.MyRankItem is { } own && !shown.Contains(own) && list.Contains(own)) shown[^1] = own;
        for (int i = 0; i < shown.Count; i++) AddRow(shown[i], i, shown[i] == model.MyRankItem, model);
    }

    private static string Or(string? text) => string.IsNullOrEmpty(text) ? "—" : text;

    private void AddRow(RankItem item, int slot, bool own, TournamentDataModel model)
    {
        var run = LeaderboardRun.GetInstance();
        var row = Box("Row" + slot, _rows!, new Vector2(0, 480 - slot * 132), new Vector2(own ? 920 : 940, 122), Color.White);
        var bg = row.GetComponent<Image>()!;
        bg.Sprite = run.GetSprite(own ? "tour_bg3" : "tour_bg1");
        bg.Type = ImageType.Sliced;
        if (item.rank is >= 1 and <= 3)
        {
            var medal = Box("RankBg", row, new Vector2(-400, 0), new Vector2(96, 96), Color.White);
            medal.GetComponent<Image>()!.Sprite = run.GetSprite("tour_rank" + item.rank);
        }
        Label(row, item.rank.ToString(CultureInfo.InvariantCulture), new Vector2(-400, 0), new Vector2(96, 60), 40,
            item.rank <= 3 ? Color.White : Brown, TextAnchor.MiddleCenter);
        var head = Box("Head", row, new Vector2(-290, 0), new Vector2(100, 100), Color.White);
        head.GetComponent<Image>()!.Sprite = DataTool.GetHead(item.AR_HD);
        Label(row, item.AR_NM ?? "", new Vector2(-20, 0), new Vector2(420, 60), 38, Plum, TextAnchor.MiddleLeft);
        Label(row, item.AR_SC.ToString(CultureInfo.InvariantCulture) + " ★", new Vector2(250, 0), new Vector2(160, 60), 38, Plum, TextAnchor.MiddleRight);
        // Both ends of a reward range count, and the first match wins. The gift picture follows
        // the start of the range, not the rank: rank 7 in a range 4 to 10 gets tour_gift4. A range
        // starting at 5 or later, or no range, gives no gift.
        var range = model.rewardItems.FirstOrDefault(r => r.min <= item.rank && item.rank <= r.max);
        if (range is { min: >= 1 and <= 4 })
        {
            var gift = Box("Gift", row, new Vector2(395, 0), new Vector2(96, 96), Color.White);
            gift.GetComponent<Image>()!.Sprite = run.GetSprite("tour_gift" + range.min);
        }
    }

    // ---------- pieces ----------

    private static Node Box(string name, Node parent, Vector2 at, Vector2 size, Color colour, float radius = 0) =>
        DevUi.Box(name, parent, at, size, colour, radius);

    private static Text Label(Node parent, string value, Vector2 at, Vector2 size, float fontSize, Color colour, TextAnchor alignment) =>
        DevUi.Label("Label", parent, value, at, size, fontSize, colour, alignment);

    private static void Button(Node parent, string caption, Vector2 at, Color colour, Action press)
    {
        var n = Box(caption, parent, at, new Vector2(300, 110), colour, 28);
        n.AddComponent<Button>().OnClick.AddListener(press);
        Label(n, caption, Vector2.Zero, new Vector2(290, 100), 38, Color.White, TextAnchor.MiddleCenter);
    }
}
