using System.Collections;
using System.Globalization;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.MyLeaderboard;

namespace Pondrel.Game.Online;

/// <summary>
/// The tournament's game side: once the first season list is in and the main page is up it loads the
/// tournament archive and texts and adds the home entrance and the events tab; it turns won levels into
/// joins and score uploads, grants the claimed reward, shows the tournament pop-up on the main page once a
/// day, and closes the tournament when the service says so.
/// </summary>
public sealed class LeaderboardRun
{
    public const string TextAssetName = "ActivityLanguage";
    public const string AtlasName = "mainTex";
    public const string LastRunDayKey = "leaderboardlastrunday";
    public const string LockTipTemplate = "Events_LockTip";

    private static readonly ServiceSlot<LeaderboardRun> InstanceSlot = new();
    private static LeaderboardRun? _instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

#pragma warning disable IDE1006
    /// <summary>Set by the loading screen when it shows the main page; the archive is not loaded before.</summary>
    public bool mCanInitLeaderboard;
    public ITournamentHome? mGameHomeLayer;
    public ITournamentEventsTab? mGameEventsLayer;
    /// <summary>The archive and texts are in; cleared again when the service closes the tournament.</summary>
    public bool mIsInitConfig;
    /// <summary>The text language is set.</summary>
    public bool mIsInitUI;
    /// <summary>The automatic pop-up was shown since the app started.</summary>
    public bool haveAutoShowed;
#pragma warning restore IDE1006

    private LeaderboardRun() { }

    public static LeaderboardRun GetInstance() => _instance ??= new LeaderboardRun();

    public bool IsInitAll => mIsInitConfig && mIsInitUI;

    private static TournamentDataModel Model => TournamentDataModel.GetInstance();
    private static string Archive => TournamentDataModel.FileName;

    public int GetRank() => Model.MyRank;

    public int GetCurLevel() => GameGlobalDataModel.GetInstance().CurLevel;

    /// <summary>Passed the unlock level: the current level is above it.</summary>
    public bool IsUnlocked => TournamentDataModel.UnlockLevel < GetCurLevel();

    public void SetHomeLayer(ITournamentHome layer) => mGameHomeLayer = layer;

    public void SetHEventLayer(ITournamentEventsTab layer) => mGameEventsLayer = layer;

    // ---------- start-up ----------

    /// <summary>Waits for the main page, then loads the tournament archive.</summary>
    public IEnumerator InitConfig()
    {
        while (!mCanInitLeaderboard) yield return new WaitForSeconds(0.5f);
        AssetManager.GetInstance().LoadArchive(Archive, Archive, OnABLoad);
    }

    /// <summary>The archive is in: its texts, then the entrance routine.</summary>
    public void OnABLoad(string name)
    {
        Log.Info("LoadAssetBundleLocal: OnABLoad: " + name);
        // Dependencies report here too; only the tournament's own archive goes on.
        if (name != Archive + "/" + Archive + AssetManager.ArchiveSuffix) return;
        var text = GetTextAsset(TextAssetName);
        if (text == null)
        {
            Log.Error($"LeaderboardRun: the archive '{name}' has no text asset '{TextAssetName}'; the tournament stays off.");
            return;
        }
        TournamentLanguageControl.Init(text.Text);
        var queue = LeaderboardSDK.Instance;
        if (queue != null) queue.StartCoroutine(AddEntryPoints());
        else Log.Warn("LeaderboardRun: no tournament queue in the scene; the entrance is not added.");
        mIsInitConfig = true;
    }

    private IEnumerator AddEntryPoints()
    {
        yield return new WaitForSeconds(0.2f);
        while (!IsInitAll) yield return new WaitForSeconds(0.2f);
        while (!Alive(mGameHomeLayer)) yield return new WaitForSeconds(0.05f);
        mGameHomeLayer!.InitTournament();
        while (!Alive(mGameEventsLayer)) yield return new WaitForSeconds(0.05f);
        mGameEventsLayer!.InitTournament();
    }

    private static bool Alive(ITournamentTab? tab) => tab != null && !tab.IsDestroyed;

    public TextAsset? GetTextAsset(string name) =>
        AssetManager.GetInstance().LoadObjectFromArchive<TextAsset>(Archive, Archive, name, false);

    public Sprite? GetSprite(string name) =>
        AssetConversions.Convert<Sprite>(AssetManager.GetInstance().LoadSpriteFromArchiveSpriteAtlas(Archive, Archive, AtlasName, name, true));

    public Node? GetTemplate(string name, bool isCache) =>
        AssetManager.GetInstance().LoadObjectFromArchive<Node>(Archive, Archive, name, isCache);

    /// <summary>Whether the loaded tournament archive holds the object; asks without logging.</summary>
    public static bool HasTemplate(string name) =>
        AssetArchive.FindLoaded(Archive + "/" + Archive + AssetManager.ArchiveSuffix)?.Contains(name) == true;

    // ---------- language ----------

    /// <summary>The loading screen's call: the texts follow the game's language from now on.</summary>
    public void InitUIRoot()
    {
        TournamentLanguageControl.SetLanguageType(TournamentLanguageControl.TransformType(GameGlobalDataModel.GetInstance().CurLanguage));
        mIsInitUI = true;
    }

    public void OnInitLangeuageType(int languageType) =>
        TournamentLanguageControl.SetLanguageType(TournamentLanguageControl.TransformType((GameLauguage)languageType));

    public void OnChangeLanguage(int languageType)
    {
        if (!IsInitAll) return;
        OnInitLangeuageType(languageType);
        ApplicationFacade.Notify(ApplicationFacade.RankRefresh);
    }

    // ---------- score, join, grant ----------

    /// <summary>A won level's stars, after the level advanced: eligible players join, joined ones upload.</summary>
    public void OnLevelComplete(int starCount)
    {
        if (!IsInitAll || !IsUnlocked) return;
        var model = Model;
        switch (model.CurTimeState)
        {
            case TimeState.NotStart:
                var season = model.GetCurTimeJsonTimeAndRank();
                if (season == null)
                {
                    LeaderboardSDK.Instance?.RequestSeasonsBetweenSeasons(ok =>
                    {
                        if (ok && model.GetCurTimeJsonTimeAndRank() != null) OnLevelComplete(starCount);
                    });
                }
                else if (GetCurLevel() == TournamentDataModel.UnlockLevel + 1) model.JoinNew = true;
                else
                {
                    JoinNewActivity(season, starCount);
                    LeaderboardHead.Instance?.DeleteLastActivityHeadImg();
                }
                break;
            case TimeState.IsRunning:
                if (model.TimeForNow > model.CurEndTime)
                {
                    model.CurTimeState = TimeState.End;
                    break;
                }
                model.CurStar += starCount;
                model.SortItem(true);
                LeaderboardSDK.Instance?.LeaderboardUploadScore(model.CurMode, model.CurStar, ok =>
                {
                    if (ok) ApplicationFacade.Notify(ApplicationFacade.RankRefresh);
                });
                if (model.MyRankItem != null) model.MyRankItem.AR_LU = TournamentTime.Write(model.TimeForNow);
                break;
        }
        ApplicationFacade.Notify(ApplicationFacade.RankRefresh);
    }

    /// <summary>Joins the season with a won level's stars; a failed join leaves the player out until the next win.</summary>
    public void JoinNewActivity(JsonTimeAndRank season, int starCount)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "+++MySdkTool+++ JoinNewActivity {0} --- {1}", season.gametype, season.end));
        LeaderboardSDK.Instance?.LeaderboardJoinActive(season.gametype ?? "", starCount, LeaderboardHead.Head, LeaderboardHead.Name, ok =>
        {
            if (!ok) return;
            var model = Model;
            model.CurStar = starCount;
            model.CurMode = season.gametype ?? "";
            model.CurEndTime = season.endTime;
            model.CurTimeState = TimeState.IsRunning;
            model.JoinNew = true;
            ApplicationFacade.Notify(ApplicationFacade.RankRefresh);
        });
    }

    /// <summary>The own rank's reward, as kinds and counts: hints, undos, shuffles, coins, each only when given.</summary>
    public static List<(RewardType Type, int Count)> RewardsOf(RewardItem? row)
    {
        var list = new List<(RewardType, int)>();
        if (row?.reward is not { } r) return list;
        if (r.Hint > 0) list.Add((RewardType.Hint, r.Hint));
        if (r.Back > 0) list.Add((RewardType.Back, r.Back));
        if (r.Shuffle > 0) list.Add((RewardType.Shuffle, r.Shuffle));
        if (r.Coin > 0) list.Add((RewardType.Coin, r.Coin));
        return list;
    }

    /// <summary>Grants the reward of the own rank (spelled so).</summary>
    public void CliamReward() => CliamReward(RewardsOf(Model.GetMyReward(out _)));

    /// <summary>Grants the rewards, reports them and ends the season for the player; nothing before the tournament is up.</summary>
    public void CliamReward(IReadOnlyList<(RewardType Type, int Count)> rewards)
    {
        if (!IsInitAll) return;
        foreach (var (type, count) in rewards)
        {
            if (ApplicationFacade.GrantOf(type) is { } grant) ApplicationFacade.Notify(grant, count);
        }
        var model = Model;
        var inv = CultureInfo.InvariantCulture;
        SdkHooks.AnalyticsEvent(68, new[]
        {
            model.MyRank.ToString(inv), GameGlobalDataModel.GetInstance().MyCoins.ToString(inv), (model.MyRankItem?.AR_SC ?? 0).ToString(inv),
        }, null);
        model.CanClaimReward = false;
        model.ResetParam();
    }

    // ---------- main page ----------

    /// <summary>The main page's tournament pop-up: the result while a claim is pending, else the start pop-up once a day.</summary>
    public void AutoShowTournamentInMain()
    {
        var form = DueAutoPopup();
        if (form != null)
        {
            haveAutoShowed = true;
            var template = GetTemplate(form, false);
            if (template != null && UIManager.GetInstance().ShowUIForms(form, Archive, false, template) != null) return;
            Log.Error($"LeaderboardRun: the tournament pop-up '{form}' did not open.");
        }
        ApplicationFacade.Notify(ApplicationFacade.MainPopCheckLayerClose);
    }

    /// <summary>The pop-up the main page should show now, if any; notes today's start pop-up as seen.</summary>
    internal string? DueAutoPopup()
    {
        if (!IsInitAll || !IsUnlocked) return null;
        var model = Model;
        bool show = model.CurTimeState == TimeState.End && model.CanClaimReward;
        if (!show && !haveAutoShowed)
        {
            var now = model.TimeForNow;
            var today = string.Format(CultureInfo.InvariantCulture, "{0:D4}{1:D2}{2:D2}", now.Year, now.Month, now.Day);
            var store = UserFileData.GetInstance();
            var last = store.GetStringForKey(LastRunDayKey, "");
            store.SetStringForKey(LastRunDayKey, today);
            show = last != today;
        }
        if (!show) return null;
        return model.CurTimeState == TimeState.End ? GameDef.UILAYER_TOURNAMENTRESULTLAYER : GameDef.UILAYER_STARTTOURNAMENTLAYER;
    }

    public void OnCloudSync()
    {
        if (IsInitAll) LeaderboardSDK.Instance?.OnCloudSync();
    }

    /// <summary>The home entrance, and the tournament countdown once per run.</summary>
    public void CreateEntrance(Node? root)
    {
        if (!IsInitAll) return;
        var ui = TournamentUIController.GetInstance();
        ui.CreateMainEntrance(root);
        ui.RefreshTrance();
        var clock = GameTimeManager.GetInstance();
        if (clock != null) clock.TournamentCountDownFunc(TournamentDataModel.Id);
        else Log.Warn("LeaderboardRun: no countdown runner; the tournament clock does not tick.");
    }

    public Node? CreateEventTab(Node? parent) => IsInitAll ? TournamentUIController.GetInstance().CreateEventTab(parent) : null;

    public void TranceTitleDoShow()
    {
        if (IsInitAll) TournamentUIController.GetInstance().TranceTitleDoShow();
    }

    public void TranceTitleDoHide()
    {
        if (IsInitAll) TournamentUIController.GetInstance().TranceTitleDoHide();
    }

    /// <summary>A tip that rises 300 units over 2 s and goes; then <paramref name="end"/>, also when the tip cannot show.</summary>
    /// <param name="over">The locked control the tip belongs to, when it is not the parent's centre.</param>
    public void LockTip(string content, Node parent, Action? end = null, Node? over = null)
    {
        if (FloatingTip.Show(LockTipTemplate, parent, content, done: end, over: over) == null) end?.Invoke();
    }

    /// <summary>The service closed the tournament for this run.</summary>
    public void CloseLeaderboard()
    {
        mIsInitConfig = false;
        TournamentUIController.GetInstance().CloseLeaderboard();
    }

    /// <summary>Removes the events tab.</summary>
    public void CloseLeaderBoard() => mGameEventsLayer?.DeleteLeaderborad();

}
