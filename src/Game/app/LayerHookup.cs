/*
 * Fills the static delegate slots of lower layers, so those layers can reach singletons, forms and
 * SDK calls without referring to them. The module initializer runs Hook once, before other code of
 * this assembly, and it only stores delegates: no singleton is fetched until a slot is called.
 * Calls then flow from a lower layer through its slot to the instance current at that moment.
 * Where the target may not exist yet, the delegate answers null or false, or does nothing.
 */
using System.Runtime.CompilerServices;
using Pondrel.Game.Collection;
using Pondrel.Game.Content;
using Pondrel.Game.EventGames;
using Pondrel.Game.Events;
using Pondrel.Game.Framework;
using Pondrel.Game.Gameplay;
using Pondrel.Game.LevelEnd;
using Pondrel.Game.Model;
using Pondrel.Game.Online;
using Pondrel.Game.Sdk;
using Pondrel.Game.Shop;

namespace Pondrel.Game.App;

/// <summary>Hands the framework, the content, the player model and the SDK's tool what they need from the layers above them, once, as the game's code loads.</summary>
internal static class LayerHookup
{
    /// <summary>
    /// The runtime calls this itself, so it must stay static, parameterless and accessible within
    /// the assembly. Fetching a singleton directly here would create it ahead of the scene's
    /// start-up order.
    /// </summary>
    [ModuleInitializer]
    internal static void Hook()
    {
        FrameworkHooks.EventMusicId = () => GameGlobalDataModel.GetInstance().mCurEventBgmId;
        FrameworkHooks.InMainPage = () => GameGlobalDataModel.GetInstance().IfInMainLayer;
        FrameworkHooks.CurrentLanguage = () => GameGlobalDataModel.GetInstance().CurLanguage;
        FrameworkHooks.CanTouch = () => GameGlobalDataModel.GetInstance().CanTouch;
        FrameworkHooks.SetCanTouch = open => GameGlobalDataModel.GetInstance().CanTouch = open;
        // Null when no ImagesUpdateTool exists yet, so callers must cope without an icon; the
        // theme icon below behaves alike.
        FrameworkHooks.PictureIcon = (id, abIndex) => ImagesUpdateTool.GetInstance()?.GetImageIconPre(id, abIndex);
        FrameworkHooks.ThemeIcon = (abIndex, id) => BackgroundUpdateTool.GetInstance()?.GetBackgroundIconPre(abIndex, id);
        FrameworkHooks.EventArchive = id => EventsDataManager.GetInstance().GetEventIdToAbName(id);
        // The event's type is looked up on each call, so the answer follows the event's current
        // state.
        FrameworkHooks.IsListedEventForm = (id, formName, form) =>
            EventFormClasses.IsAllowed(formName, EventsDataManager.GetInstance().GetCurEventState(id).curEventType, form);

        SdkHooks.AnalyticsEvent = MySdkTool.MyTGAEventTrigger;
        SdkHooks.AbTestEvent = MySdkTool.MyTGAEventTriggerABTest;
        SdkHooks.UserProfile = MySdkTool.MyYAMSetUserProfileTrigger;
        SdkHooks.NamedEvent = MySdkTool.MyFireBaseEvent;
        SdkHooks.InterstitialRules = MySdkTool.ChangeInterCd;
        SdkHooks.RateApp = MySdkTool.MyRate;
        // An instance method needs a lambda that finds the tool at call time; without a tool,
        // nothing is shown.
        SdkHooks.ShowLevelBanner = () => MySdkTool.GetInstance()?.MyShowBanner(MySdkTool.BANNER_INDEX.Level);
        SdkHooks.HideBanner = () => MySdkTool.GetInstance()?.MyHideBanner();

        ContentPlayer.Current = GameGlobalDataModel.GetInstance;
        DownloadConfig.RemoteRules = RemoteCsVEventManager.GetInstance;

        FeatureHooks.EventMode = () => EventGameDataModel.GetInstance().currentGameMode;
        // Null unless the running event game is a GamePlayEvent, the one kind asked for a board
        // state here.
        FeatureHooks.EventBoardState = () => EventGameDataModel.GetInstance().EventGamePlay is GamePlayEvent board ? board.GetGamePlayNormalState() : null;
        FeatureHooks.SpinsToday = () => GameTurntableLayerDataModel.GetInstance().MyTableCount;
        FeatureHooks.GiftBagPurchased = row =>
        {
            // False tells the caller that no gift bag object took the purchase.
            if (GameGiftbagRun.mInstance is not { } giftbags) return false;
            giftbags.GiftBagPurchaseSuc(row);
            return true;
        };

        // Comparing with true turns the null of a missing instance into false.
        ImageScrollView.EventRunning = () => GameEventsRun.mInstance?.EventIfInRun() == true;
        ImageScrollView.EventUnlockClick = id => GameEventsRun.mInstance?.OnUnlockNowClick(id) == true;
        PicturePopUps.OpenSubscription = hide => GameSubscribeLayer.Open(hide);

        LiveEventHooks.SetLotteryCount = (eventId, points) => EventsDataManager.GetInstance().SetCurLotteryCount(eventId, points);
        LiveEventHooks.ShowEventUnlock = then =>
        {
            // On false, "then" has not been passed on, so continuing is left to the caller; on
            // true, CheckEventUnlock has received it.
            if (GameEventsRun.GetInstance() is not { } events || !events.EventIfInRun()) return false;
            events.CheckEventUnlock(then, false);
            return true;
        };
        LiveEventHooks.OpenEventEntrance = (eventId, overBack) => GameEventsRun.GetInstance()?.ClickEventEntrance(eventId, overBack);
        LiveEventHooks.SetEventLevel = (eventId, level) => EventsDataManager.GetInstance().SetCurLevel(eventId, level);
        LiveEventHooks.EventLevelCount = eventId => EventsDataManager.GetInstance().GetEventLevelCount(eventId);

        ShopHooks.OpenPiggyBank = (target, closed) => GamePigPackLayer.Open(target, closed) != null;
        ShopHooks.OpenDailyTasks = (target, closed, openType) =>
        {
            // The fields are set after the form is shown, so its Awake cannot read them. On false,
            // "closed" was never stored.
            var form = UIManager.GetInstance().ShowUIForms(GameDef.UILAYER_GAMEDAILYTASKLAYER, GameDef.UILAYER_PATH_LAYER_1)?.GetComponent<GameDailyTaskLayer>();
            if (form == null) return false;
            form.TargetPos = target;
            form.CloseBackFunc = closed;
            form.OpenType = openType;
            return true;
        };

        ModelHooks.UploadCloudCopy = CloudSyncManager.UploadData;
        ModelHooks.SignedInWith = CloudSyncManager.GetCurLoginType;
        ModelHooks.SignOut = CloudSyncManager.Logout;
        ModelHooks.CloudSaveOffered = GameCloudDataSyncTool.IfOpenCloudSyn;
        ModelHooks.EventLanguage = language =>
        {
            // Cast by number: a language of value 3 becomes the LanguageType of value 3, so both
            // enums must keep matching values.
            EventsLanguageMgr.SetLanguageType((LanguageType)(int)language);
            EventsGiftLanguageMgr.SetLanguageType(language);
        };
        ModelHooks.TournamentLanguage = language => LeaderboardRun.GetInstance().OnInitLangeuageType((int)language);
        ModelHooks.BuildTilePool = () => CellPoolManager.GetInstance().InitPool();
        ModelHooks.TournamentSecond = resync =>
        {
            // Order matters: a resync takes the SDK's time before the tick and the per-second
            // update; without one, only those two run.
            var tournament = TournamentDataModel.GetInstance();
            if (resync) tournament.SyncTimeFromSDK();
            tournament.TickTime();
            tournament.UpdateSecond();
        };
        ModelHooks.PlayContextId = () => EventGameDataModel.GetInstance().PlayContextId;
    }
}
