using System.Runtime.CompilerServices;
using Pondrel.Game.Content;
using Pondrel.Game.EventGames;
using Pondrel.Game.Events;
using Pondrel.Game.Framework;
using Pondrel.Game.Gameplay;
using Pondrel.Game.Model;
using Pondrel.Game.Online;
using Pondrel.Game.Sdk;
using Pondrel.Game.Shop;

namespace Pondrel.Game.App;

/// <summary>Hands the framework, the content, the player model and the SDK's tool what they need from the layers above them, once, as the game's code loads.</summary>
internal static class LayerHookup
{
    [ModuleInitializer]
    internal static void Hook()
    {
        FrameworkHooks.EventMusicId = () => GameGlobalDataModel.GetInstance().mCurEventBgmId;
        FrameworkHooks.InMainPage = () => GameGlobalDataModel.GetInstance().IfInMainLayer;
        FrameworkHooks.EventArchive = id => EventsDataManager.GetInstance().GetEventIdToAbName(id);
        FrameworkHooks.IsListedEventForm = (id, formName, form) =>
            EventFormClasses.IsAllowed(formName, EventsDataManager.GetInstance().GetCurEventState(id).curEventType, form);

        SdkHooks.AnalyticsEvent = MySdkTool.MyTGAEventTrigger;
        SdkHooks.AbTestEvent = MySdkTool.MyTGAEventTriggerABTest;
        SdkHooks.UserProfile = MySdkTool.MyYAMSetUserProfileTrigger;
        SdkHooks.NamedEvent = MySdkTool.MyFireBaseEvent;
        SdkHooks.InterstitialRules = MySdkTool.ChangeInterCd;
        SdkHooks.RateApp = MySdkTool.MyRate;

        ContentPlayer.Current = GameGlobalDataModel.GetInstance;
        DownloadConfig.RemoteRules = RemoteCsVEventManager.GetInstance;

        FeatureHooks.EventMode = () => EventGameDataModel.GetInstance().currentGameMode;
        FeatureHooks.EventBoardState = () => EventGameDataModel.GetInstance().EventGamePlay is GamePlayEvent board ? board.GetGamePlayNormalState() : null;
        FeatureHooks.SpinsToday = () => GameTurntableLayerDataModel.GetInstance().MyTableCount;
        FeatureHooks.GiftBagPurchased = row =>
        {
            if (GameGiftbagRun.mInstance is not { } giftbags) return false;
            giftbags.GiftBagPurchaseSuc(row);
            return true;
        };

        ModelHooks.UploadCloudCopy = CloudSyncManager.UploadData;
        ModelHooks.SignedInWith = CloudSyncManager.GetCurLoginType;
        ModelHooks.SignOut = CloudSyncManager.Logout;
        ModelHooks.EventLanguage = language =>
        {
            EventsLanguageMgr.SetLanguageType((LanguageType)(int)language);
            EventsGiftLanguageMgr.SetLanguageType(language);
        };
        ModelHooks.TournamentLanguage = language => LeaderboardRun.GetInstance().OnInitLangeuageType((int)language);
        ModelHooks.BuildTilePool = () => CellPoolManager.GetInstance().InitPool();
        ModelHooks.TournamentSecond = resync =>
        {
            var tournament = TournamentDataModel.GetInstance();
            if (resync) tournament.SyncTimeFromSDK();
            tournament.TickTime();
            tournament.UpdateSecond();
        };
        ModelHooks.PlayContextId = () => EventGameDataModel.GetInstance().PlayContextId;
    }
}
