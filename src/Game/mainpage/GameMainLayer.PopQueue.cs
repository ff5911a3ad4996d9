using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Events;
using Pondrel.Game.Framework;
using Pondrel.Game.GameDefiner;
using Pondrel.Game.Model;
using Pondrel.Game.Online;
using Pondrel.Game.Sdk;
using Pondrel.Game.Shop;
using static Pondrel.Game.MainPage.GameMainPopIds;

namespace Pondrel.Game.MainPage;

/// <summary>
/// The queue of home pop-ups: requests are filed under fixed ids and shown one at a time, smallest id first, only
/// while the home tab is on screen and no pop-up is up. Each pop-up reports its close, which lets the next one show;
/// an entry that has nothing to show releases the queue at once, so no request can hold it for the rest of the run.
/// </summary>
public sealed partial class GameMainLayer
{
    public const string UpdatePromptTitleKey = "version_update_title";
    public const string UpdatePromptTextKey = "version_uptate";
    /// <summary>The width the update prompt's message needs in Spanish.</summary>
    public const float UpdatePromptSpanishWidth = 710;

    private bool HomeShown => _curIndex == HomeTab && (_layerRoot[HomeTab]?.ActiveSelf ?? true);

    /// <summary>Files a home pop-up under its id when its condition holds; an id already queued keeps its entry unless overridden.</summary>
    public void MainPopLayerTrigger(int id, int data = 0, bool overRide = false)
    {
        var queue = Model.MainPopLayerCheckDir;
        if (queue.ContainsKey(id))
        {
            if (!overRide) return;
            queue.Remove(id);
        }
        if (EntryData(id, data) is int entry) queue[id] = entry;
    }

    /// <summary>The data an entry is queued with, or none when its id is unknown or its condition does not hold.</summary>
    internal static int? EntryData(int id, int data)
    {
        var model = Model;
        switch (id)
        {
            case SubscribeOffer:
                var offer = GameSubscribeDataModel.GetInstance();
                bool offerDue = model.SubscribeGroupTest == 2 && offer.GetVipState() == -2 && offer.GameEnterTime == 3
                    && offer.OpenTime < GameSubscribeDataModel.GetDateStr(GameClock.LocalNow);
                return offerDue ? 0 : null;
            case Turntable:
                return TurntableDue() ? data : null;
            case ShopPack:
                int pack = model.CheckShopPackState();
                if (pack <= 0 || !model.ShopPackStateInfoDic.TryGetValue(pack, out var info)) return null;
                return info.IfAutoPop == -1 || !UserFileData.GetInstance().GetBoolForKey(GameDef.SHOPPACK_FIRST_SHOW, false) ? pack : null;
            case PiggyBank:
                return model.PigPackStateInfoDic.TryGetValue(11, out var bank) && bank.State == 2 && bank.IfAutoPop == 0 ? 2 : null;
            case DailyTask:
                var daily = GameDailyTaskLayerDataModel.GetInstance();
                return daily.RewardClaimedCount < daily.RewardAchiveCount ? 0 : null;
            case SubscribeCoin:
                return model.SubscribeGroupTest == 2 && model.IsSubcribe && GameSubscribeDataModel.GetInstance().IsNewDay ? 0 : null;
            case LevelEventHint or CollectEventHint or EventImageClaim or GiftBag:
                return data;
            case >= First and <= Last:
                return 0;
            default:
                return null;
        }
    }

    /// <summary>The wheel is open and a spin can be had: a rewarded video of its group, or today's free spin.</summary>
    private static bool TurntableDue()
    {
        var wheel = GameTurntableLayerDataModel.GetInstance();
        if (wheel.CheckTurntableStates() != 0) return false;
        return MySdkTool.GetInstance()?.MyIsCanShowRewardVideo(nameof(MySdkTool.VIDEO_INDEX.Spin)) == 1 || wheel.MyTableCount == 0;
    }

    public void MainPopLayerTriggerCancel(int id) => Model.MainPopLayerCheckDir.Remove(id);

    /// <summary>
    /// Shows the smallest queued entry, when no pop-up is up, no guided step runs, no cloud-save form waits for the
    /// player nor a sign-in the player started is still on, no system sheet (sign-in, purchase, ad) covers the game and the home tab of the main page is on
    /// screen: a pop-up opened beside a tutorial would cover its hand with a veil, and one opened beside another
    /// pop-up would take the pointer and the back key from it.
    /// </summary>
    public void MainPopLayerCheck()
    {
        var model = Model;
        var queue = model.MainPopLayerCheckDir;
        _waitingForScreen = false;
        if (model.mHomeIfHavePop || model.GuideRunning || queue.Count == 0 || !model.IfInMainLayer || !HomeShown) return;
        _waitingForScreen = CloudSavePopUp.AnyShowing || CloudSyncManager.PlayerSyncRunning || UIManager.GetInstance().AnyPopUpShowing(this)
            || SheetCoversGame;
        if (_waitingForScreen) return;
        model.mHomeIfHavePop = true;
        var (id, data) = queue.First();
        queue.Remove(id);
        Log.Info($"GameMainLayer: home pop-up {id} ({data})");
        ShowEntry(id, data);
    }

    private void ShowEntry(int id, int data)
    {
        switch (id)
        {
            case UpdatePrompt: Opened(id, OpenUpdatePrompt(), GameDef.UILAYER_GAMETIPWINDOWLAYER); break;
            case DeepLink: Notify(id, ApplicationFacade.DeeplinkPop); break;
            case LowMemory: Opened(id, OpenForm(GameDef.UILAYER_GAMEOUTOFMEMLAYER), GameDef.UILAYER_GAMEOUTOFMEMLAYER); break;
            case StorageFull: Opened(id, OpenForm(GameDef.UILAYER_GAMEDELETEUNUSELAYER), GameDef.UILAYER_GAMEDELETEUNUSELAYER); break;
            case NewSeason: Notify(id, ApplicationFacade.HomePopNewseason); break;
            case Consent: Notify(id, ApplicationFacade.HomePopGdpr); break;
            case TrackingGift: Notify(id, ApplicationFacade.HomePopIdfasuc); break;
            case SubscribeOffer: Notify(id, ApplicationFacade.HomePopBuyvip); break;
            case Turntable: Notify(id, ApplicationFacade.HomePopTurntable, data); break;
            case CloudSync: Notify(id, ApplicationFacade.HomePopCloudsync); break;
            case ImageUpdate: Notify(id, ApplicationFacade.ImageDownloadFinishCheckTip); break;
            case ShopPack:
                // The pack's own pop-up is offered once; it stays owed while nothing can show it.
                if (Notify(id, ApplicationFacade.HomePopShoppack)) Model.ShopPackAutoPopSet(data, -2);
                break;
            case PiggyBank:
                // The level-won screen takes this entry itself: here it is only dropped.
                Model.mHomeIfHavePop = false;
                break;
            case DailyTask: Notify(id, ApplicationFacade.HomePopDailytask); break;
            case SubscribeCoin: Notify(id, ApplicationFacade.HomePopSubscribecoin); break;
            case Tournament: LeaderboardRun.GetInstance().AutoShowTournamentInMain(); break;
            case LevelEventHint or CollectEventHint or EventImageClaim:
                if (data == 0) Model.mHomeIfHavePop = false;
                else ShowEvent(id, data);
                break;
            case GiftBag:
                if (data == 0) MainPopLayerClose();
                else ShowGiftBag(id, data);
                break;
        }
    }

    private static bool OpenForm(string name) => UIManager.GetInstance().ShowUIForms(name, GameDef.UILAYER_PATH_LAYER_1) != null;

    private void Opened(int id, bool opened, string form)
    {
        if (!opened) Release(id, $"'{form}' did not open");
    }

    /// <summary>Hands the entry to its opener; false (and the queue released) when nothing listens for it.</summary>
    private bool Notify(int id, Notice notice)
    {
        if (!Listened(id, notice.Name)) return false;
        ApplicationFacade.Notify(notice);
        return true;
    }

    private bool Notify<T>(int id, Notice<T> notice, T body)
    {
        if (!Listened(id, notice.Name)) return false;
        ApplicationFacade.Notify(notice, body);
        return true;
    }

    private bool Listened(int id, string name)
    {
        if (ApplicationFacade.Current.HasInterest(name)) return true;
        Release(id, $"nothing opens {name}");
        return false;
    }

    /// <summary>An event's hint or picture claim; an event that has ended, or whose pop-up does not open, releases the queue.</summary>
    private void ShowEvent(int id, int eventId)
    {
        var run = GameEventsRun.mInstance;
        if (run == null || !run.mIActivityDic.ContainsKey(eventId)
            || EventsDataManager.GetInstance().GetCurEventState(eventId).curTimeState == TimeState.End)
        {
            Release(id, $"event {eventId} is not running");
            return;
        }
        string form = id == EventImageClaim ? GameEventsRun.ClaimImageForm : IActivity.HintForm;
        if (id == EventImageClaim) run.ShowEventClaimImageLayer(eventId);
        else run.ShowEventHint(eventId, true, null);
        if (!UIManager.GetInstance().IsShowing(form)) Release(id, $"'{form}' of event {eventId} did not open");
    }

    /// <summary>A gift bag's pop-up; a bag that is no longer running, or whose pop-up does not open, releases the queue.</summary>
    private void ShowGiftBag(int id, int bagId)
    {
        var bags = GameGiftbagRun.mInstance;
        if (bags == null || !bags.mGiftbagRunDic.ContainsKey(bagId))
        {
            Release(id, $"gift bag {bagId} is not running");
            return;
        }
        bags.ShowEventGiftLayer(bagId);
        if (!UIManager.GetInstance().IsShowing(GameGiftbagRun.GiftForm)) Release(id, $"the pop-up of gift bag {bagId} did not open");
    }

    private void Release(int id, string why)
    {
        Log.Warn($"GameMainLayer: home pop-up {id} shows nothing ({why}); the queue goes on.");
        MainPopLayerClose();
    }

    /// <summary>The update prompt: it has no close button and its OK leaves it up, so the queue stays held.</summary>
    private static bool OpenUpdatePrompt()
    {
        var window = UIManager.GetInstance().ShowUIForms(GameDef.UILAYER_GAMETIPWINDOWLAYER, GameDef.UILAYER_PATH_LAYER_1)?.GetComponent<GameTipWindowLayer>();
        if (window == null) return false;
        window.titleStr = UpdatePromptTitleKey;
        window.buttonStr = UpdatePromptTitleKey;
        window.contentStr = UpdatePromptTextKey;
        window.ifOkClose = false;
        window.OkButtonAction = MySdkTool.MyRate;
        window.TextComponentFix = tips =>
        {
            if (Model.CurLanguage != GameLauguage.ES) return;
            var rt = RectTransform.Of(tips.Node);
            rt.SizeDelta = new Vector2(UpdatePromptSpanishWidth, rt.SizeDelta.Y);
        };
        return true;
    }

    private static bool SheetCoversGame => Scene.Current.SheetOverScene;

    private bool _waitingForScreen;

    // What holds the queue back here (another pop-up, the curtain, a system sheet) tells the queue nothing when it
    // goes, so the queue looks again each frame until the screen is free.
    protected override void Update()
    {
        if (_waitingForScreen) MainPopLayerCheck();
    }

    /// <summary>A queued pop-up closed: the next one may show.</summary>
    public void MainPopLayerClose()
    {
        Model.mHomeIfHavePop = false;
        MainPopLayerCheck();
    }

    /// <summary>A pop-up opened from a home entrance: the queue waits for its close.</summary>
    public void MainPopLayerOpen() => Model.mHomeIfHavePop = true;
}
