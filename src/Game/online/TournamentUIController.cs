using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Content;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.MyLeaderboard;

namespace Pondrel.Game.Online;

/// <summary>
/// The tournament's two entry points on the main page: the entrance on the home tab (countdown and rank) and the
/// tab on the events page (title, text, countdown, rank, go button), built from the tournament archive's templates
/// and kept up to date by the tournament countdown. They open the screen the state calls for. Without a template
/// that entry point is absent; the other still works.
/// </summary>
public sealed class TournamentUIController
{
    public const string EntranceTemplate = "EntranceTitle";
    public const string EventTabTemplate = "TournamenItem";
    /// <summary>The go button's picture of an unlocked tab, among the shared pieces.</summary>
    public const string GoSprite = "com_btn_tou";
    public const string LockedGoSprite = "tour_btbg";
    /// <summary>The round badge drawn under the entrance's rank number.</summary>
    public const string RankBadge = "Root/countBg";

    private static readonly ServiceSlot<TournamentUIController> InstanceSlot = new();
    private static TournamentUIController? _instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

#pragma warning disable IDE1006
    /// <summary>The home entrance (spelled so).</summary>
    public Node? tranceTitle;
    public Text? timeTxt;
    public Text? countTxt;
    public Node? eventTabItem;
    public TimeState lastTimeState;
    public Text? tabTimeText;
    public Text? goTxt;
#pragma warning restore IDE1006

    private TournamentUIController() { }

    public static TournamentUIController GetInstance() => _instance ??= new TournamentUIController();

    private static LeaderboardRun Run => LeaderboardRun.GetInstance();
    private static TournamentDataModel Model => TournamentDataModel.GetInstance();
    private static string Text(string key) => TournamentLanguageControl.GetText(key);
    private static string Text(string key, int value) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, Text(key), value);

    private static bool Alive(Node? node) => node != null && !node.IsDestroyed;

    // ---------- the home entrance ----------

    /// <summary>Places the entrance as the first child of the home tab's column.</summary>
    public void CreateMainEntrance(Node? parent)
    {
        if (parent == null || !LeaderboardRun.HasTemplate(EntranceTemplate)) return;
        var template = Run.GetTemplate(EntranceTemplate, false);
        if (template == null) return;
        tranceTitle = template.Instantiate(parent);
        tranceTitle.SetAsFirstSibling();
        Bind(tranceTitle.Find("Root")?.GetComponent<Button>(), EntranceTitleClickEvent);
        timeTxt = At(tranceTitle, "Root/timetxt")?.GetComponent<Text>();
        countTxt = At(tranceTitle, "Root/count")?.GetComponent<Text>();
        Model.TimeTickAction += SetEntranceText;
    }

    /// <summary>Shows the entrance when unlocked or when the remote switch shows it anyway; the lock while locked.</summary>
    public void RefreshTrance()
    {
        // Only an entrance shows the state; without one a refresh would only send requests.
        if (!Alive(tranceTitle)) return;
        Model.RefreshState();
        bool unlocked = Run.IsUnlocked;
        bool homeShow = FirebaseConfigHelper.GetInstance().GetLeaderboard()?.mIfHomeShow == true;
        tranceTitle!.SetActive(unlocked || homeShow);
        if (timeTxt != null && Model.RemainTime.TotalDays >= 1)
            timeTxt.FontSize = GameGlobalDataModel.GetInstance().CurLanguage == GameLauguage.KR ? 30 : 35;
        At(tranceTitle, "Root/icon")?.SetActive(unlocked);
        At(tranceTitle, "Root/lock")?.SetActive(!unlocked);
        ShowRank();
    }

    /// <summary>The rank badge belongs to a season the player is in: never over the lock, nor before the start.</summary>
    private void ShowRank()
    {
        if (countTxt == null) return;
        var state = Model.CurTimeState;
        bool shown = Run.IsUnlocked && state != TimeState.NotStart;
        countTxt.Node.SetActive(shown);
        if (Alive(tranceTitle)) At(tranceTitle!, RankBadge)?.SetActive(shown);
        if (shown) countTxt.Value = Run.GetRank().ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The countdown's tick on the entrance.</summary>
    public void SetEntranceText(string text)
    {
        if (!Alive(tranceTitle)) return;
        if (!Run.IsUnlocked) SetLabel(timeTxt, Text("17"));
        else SetLabel(timeTxt, Model.CurTimeState == TimeState.End ? Text("12") : text);
        ShowRank();
    }

    public void EntranceTitleClickEvent()
    {
        if (!Run.IsInitAll) return;
        if (Run.IsUnlocked) OpenByState();
        else UIManager.GetInstance().ShowEventErrorHint(Text("6", TournamentDataModel.UnlockLevel));
    }

    /// <summary>The screen the state calls for: the result once ended, the leaderboard while running, else the start pop-up.</summary>
    private void OpenByState()
    {
        // The clock may have fallen behind while the game ran slowly or slept: a season that ended opens its result.
        Model.SyncTimeFromSDK();
        Model.RefreshState();
        switch (Model.CurTimeState)
        {
            case TimeState.End: OpenForm(GameDef.UILAYER_TOURNAMENTRESULTLAYER); break;
            case TimeState.IsRunning: OpenForm(GameDef.UILAYER_GAMETOURNAMENTLAYER); break;
            default: ShowStartLayer(0, null, null); break;
        }
    }

    /// <summary>Opens a tournament form with its template from the tournament archive; null (logged) when it does not open.</summary>
    public static Node? OpenForm(string name)
    {
        // The screen counts down from the clock it finds.
        Model.SyncTimeFromSDK();
        var template = Run.GetTemplate(name, false);
        var form = template == null ? null : UIManager.GetInstance().ShowUIForms(name, TournamentDataModel.FileName, false, template);
        if (form == null) Log.Error($"TournamentUIController: the tournament form '{name}' did not open.");
        return form;
    }

    // ---------- the events tab ----------

    /// <summary>Places the tab under the events page's list and shows its texts at once; null without its template.</summary>
    public Node? CreateEventTab(Node? parent)
    {
        if (parent != null && LeaderboardRun.HasTemplate(EventTabTemplate) && Run.GetTemplate(EventTabTemplate, false) is { } template)
        {
            eventTabItem = template.Instantiate(parent);
            tabTimeText = At(eventTabItem, "titleEnd/titleRightTxt")?.GetComponent<Text>();
            goTxt = At(eventTabItem, "BtnGo/GoText")?.GetComponent<Text>();
            Bind(eventTabItem.Find("BtnGo")?.GetComponent<Button>(), EventTabClick);
        }
        lastTimeState = Model.CurTimeState;
        RefreshEventTab();
        Model.TimeTickAction += UpdateMainItemTime;
        Model.TickTime();
        return Alive(eventTabItem) ? eventTabItem : null;
    }

    private void EventTabClick()
    {
        if (!Run.IsInitAll || !Alive(eventTabItem)) return;
        if (Run.IsUnlocked)
        {
            OpenByState();
            return;
        }
        var place = eventTabItem!.Parent?.Parent?.Parent ?? eventTabItem.Parent ?? eventTabItem;
        Run.LockTip(Text("6", TournamentDataModel.UnlockLevel), place);
    }

    public void RefreshEventTab()
    {
        if (!Alive(eventTabItem)) return;
        var tab = eventTabItem!;
        SetLabel(At(tab, "ContentTxt")?.GetComponent<Text>(), Text("8"));
        SetLabel(At(tab, "titleTxt")?.GetComponent<Text>(), Text("7"));
        AnimatorHelper.GetInstance().LightRotateAnima(At(tab, "icon/guang1"), At(tab, "icon/guang2"));
        var rank = At(tab, "icon/rank");
        var goImage = At(tab, "BtnGo/Image")?.GetComponent<Image>();
        if (Run.IsUnlocked)
        {
            At(tab, "titleEnd")?.SetActive(true);
            if (goImage != null && LoadCommonSprite(GoSprite) is { } go) goImage.Sprite = go;
            var state = Model.CurTimeState;
            rank?.SetActive(state != TimeState.NotStart);
            if (rank?.GetComponentInChildren<Text>() is { } rankText)
                rankText.Value = Run.GetRank().ToString(System.Globalization.CultureInfo.InvariantCulture);
            SetLabel(goTxt, Text(state == TimeState.End ? "12" : "3"));
        }
        else
        {
            At(tab, "titleEnd")?.SetActive(false);
            rank?.SetActive(false);
            if (goImage != null && Run.GetSprite(LockedGoSprite) is { } locked) goImage.Sprite = locked;
            SetLabel(goTxt, Text("6", TournamentDataModel.UnlockLevel));
        }
    }

    /// <summary>The countdown's tick on the tab; a change of state redraws the whole tab once.</summary>
    public void UpdateMainItemTime(string timeStr)
    {
        if (!Run.IsInitAll || !Alive(eventTabItem) || !eventTabItem!.ActiveInHierarchy || !Run.IsUnlocked) return;
        var previous = lastTimeState;
        var state = Model.CurTimeState;
        lastTimeState = state;
        SetLabel(tabTimeText, state == TimeState.End ? Text("12") : timeStr);
        if (state != previous) RefreshEventTab();
    }

    // ---------- show, hide, pop-ups ----------

    /// <summary>The entrance comes back as the settings panel closes.</summary>
    public void TranceTitleDoShow()
    {
        if (!Alive(tranceTitle)) return;
        if (countTxt != null) Tween.Fade(countTxt, 1, 0.4f).SetDelay(0.2f);
        if (At(tranceTitle, "Root/icon") is { } icon)
        {
            Tween.Kill(icon);
            if (icon.GetComponent<Graphic>() is { } g) Tween.Colour(g, Color.White, 0.4f).SetEase(Ease.Linear).SetDelay(0.1f).SetTarget(icon);
        }
    }

    /// <summary>The entrance fades as the settings panel opens.</summary>
    public void TranceTitleDoHide()
    {
        if (!Alive(tranceTitle)) return;
        if (countTxt != null) Tween.Fade(countTxt, 0, 0.1f);
        if (At(tranceTitle, "Root/icon") is { } icon)
        {
            Tween.Kill(icon);
            if (icon.GetComponent<Graphic>() is { } g) Tween.Colour(g, new Color(1, 1, 1, 0), 0.1f).SetEase(Ease.Linear).SetTarget(icon);
        }
    }

    /// <summary>
    /// Opens the start pop-up. From the entrance or the daily pop-up (type 0) it shrinks back into the entrance,
    /// which hides meanwhile and pops back when the pop-up closes.
    /// </summary>
    public GameStartTournamentLayer? ShowStartLayer(int openType, Action? closeFunc, Action? okFunk)
    {
        var form = OpenForm(GameDef.UILAYER_STARTTOURNAMENTLAYER)?.GetComponent<GameStartTournamentLayer>();
        if (form == null) return null;
        form.openType = openType;
        if (openType != 0)
        {
            if (closeFunc != null) form.CloseBackFunc = closeFunc;
            if (okFunk != null) form.OkFunc = okFunk;
            return form;
        }
        if (Alive(tranceTitle) && tranceTitle!.ActiveInHierarchy)
        {
            var entrance = tranceTitle;
            form.TargetPos = entrance.Position;
            entrance.SetActive(false);
            form.CloseBackFunc = () =>
            {
                if (!Alive(entrance)) return;
                entrance.SetActive(true);
                entrance.LocalScale = Vector2.Zero;
                Tween.Scale(entrance, 1f, 0.4f).SetEase(Ease.OutBack);
            };
        }
        return form;
    }

    /// <summary>Opens the gift box of a reward of several kinds.</summary>
    public GameTournamentGiftLayer? ShowRewardLayer() =>
        OpenForm(GameDef.UILAYER_GAMETOURNAMENTGIFTLAYER)?.GetComponent<GameTournamentGiftLayer>();

    /// <summary>The service closed the tournament: the entrance hides and the tab leaves the events page.</summary>
    public void CloseLeaderboard()
    {
        if (Alive(tranceTitle)) tranceTitle!.SetActive(false);
        if (eventTabItem != null) Run.CloseLeaderBoard();
    }

    // ---------- pieces ----------

    private static void Bind(Button? button, Action tap)
    {
        if (button == null) return;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() =>
        {
            AudioHelper.GetInstance().NormalBtClickClip();
            tap();
        });
    }

    /// <summary>A node by path below <paramref name="root"/>: the first name anywhere below it, the rest as direct children.</summary>
    public static Node? At(Node? root, string path)
    {
        var parts = path.Split('/', 2);
        var first = SceneHelper.FindTheChildNode(root, parts[0]);
        return parts.Length == 1 ? first : first?.Find(parts[1]);
    }

    private static void SetLabel(Text? label, string value)
    {
        if (label != null && !label.IsDestroyed) label.Value = value;
    }

    private static Sprite? LoadCommonSprite(string name) =>
        AssetManager.GetInstance().LoadSpriteFromArchiveSpriteAtlas(GameDef.UILAYER_PATH_SPRITE, GameDef.UILAYER_PATH_SPRITE, "Common", name, true);
}
