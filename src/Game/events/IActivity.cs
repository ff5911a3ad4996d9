using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;

namespace Pondrel.Game.Events;

/// <summary>The tutorial hand of an event: its two pictures, the looping sequence, and what runs when the tutorial closes.</summary>
public record struct TOACTIVE(Sprite? sprite_1, Sprite? sprite_2, Sequence? sequence, Action? action);

/// <summary>
/// The controller of one live event, made when the event's archive has loaded and dropped when the event
/// is retired. It owns the event's item on the events tab and its entrance on the home tab; the runtime, the
/// pop-up queue, the tabs, the map and the pop-ups reach an event only through it. Every operation does
/// nothing for an entrance that is not built (a controller can be ticked before <see cref="Init"/>).
/// </summary>
public class IActivity
{
#pragma warning disable IDE1006
    public int mEventId;
    /// <summary>The time state changed since the player last entered the events tab.</summary>
    public bool mChangeState;
    public Node? mHomeItem;
    public Node? mEventItem;
    public Text? mEventTimeText;
    public Text? mHomeTimeText;
    public TOACTIVE mToActive;
    public float mItemSpace;
    public float mItemHeight;
#pragma warning restore IDE1006

    public const string HintForm = "EventsHintLayer";
    public const string ClaimRewardForm = "EventsClaimRewardLayer";
    public const string MapForm = "EventsSelectLevelLayer";
    public const string SpotlightForm = "Focusing";

    public IActivity(int eventId)
    {
        mEventId = eventId;
        mItemSpace = 30;
        mItemHeight = 486;
    }

    /// <summary>Builds both entrances once.</summary>
    public virtual void Init(Node? eventObj, Node? homeObj, int index)
    {
        InitEventEventUi(eventObj, index);
        InitHomeEventUi(homeObj);
    }

    public virtual void InitHomeEventUi(Node? rootObj) { }
    public virtual void InitEventEventUi(Node? rootObj, int index) { }
    /// <summary>The one-second tick: time state, texts, and what a change of state brings.</summary>
    public virtual void RefreshEventTiem() { }
    public virtual void RefreshHomeEventState() { }
    public virtual void RefreshEventItemState() { }
    /// <summary>The player entered the events tab.</summary>
    public virtual void SetEventLookState() { }
    public virtual void RefreshEventLanguage() { }
    /// <summary>Whether the hint pop-up is due; with <paramref name="ifOverEn"/> false it is also queued on the main page.</summary>
    public virtual bool CheckAutoPopEventHint(bool ifOverEn) => false;

    /// <summary>Opens the event's hint pop-up from its own archive and hands it the event and the callback.</summary>
    public virtual void ShowEventHint(bool ifRunCloseAct, Action? callBack)
    {
        var hint = UIManager.GetInstance().ShowUIForms(mEventId, HintForm, null)?.GetComponent<EventHintBase>();
        if (hint == null) return;
        hint.GoEndCallBack = callBack;
        hint.mIsRunCloseAct = ifRunCloseAct;
        hint.mEventsId = mEventId;
    }

    public virtual void RefreshCloudData() { }
    public virtual void RefreshEventProgress() { }
    public virtual void ImageDownLoadComplete() { }
    public virtual void EventUnlock() { }
    public virtual void LevelClick(int level) { }
    /// <summary>Opens the event's own screen; <paramref name="overBack"/> on the way back from a won event level.</summary>
    public virtual void ClickEventEntrance(bool overBack) { }

    /// <summary>Opens the event's reward pop-up from its own archive for one reward.</summary>
    public virtual void ShowClaimRewardLayer(RewardData rewardData) =>
        UIManager.GetInstance().ShowUIForms(mEventId, ClaimRewardForm, null)?.GetComponent<EventRewardBase>()?.SetRewardData(mEventId, rewardData);

    /// <summary>The events tab's settings panel closes (true) or opens (false).</summary>
    public virtual void EventPageEnterSetPage(bool ifOut) { }
    /// <summary>The home tab's settings panel closes (true) or opens (false).</summary>
    public virtual void HomePageEnterSetPage(bool ifOut) { }
    /// <summary>Destroys the entrances: the controller is being removed.</summary>
    public virtual void ClearEvent() { }
    public virtual void OpenTutorial() { }
    /// <summary>The points won in the last level fly back onto the home entrance.</summary>
    public virtual void ReturnHomeAnima(int count) { }

    /// <summary>Takes away the cover the item wears while the prize picture is not on the device.</summary>
    public virtual void HidingEventLoading()
    {
        if (mEventItem == null || mEventItem.IsDestroyed) return;
        var mask = SceneHelper.FindTheChildNode(mEventItem, "EventThemeLoadingMask");
        if (mask == null) return;
        mask.Destroy();
        var go = SceneHelper.FindTheChildNode(mEventItem, "BtnGo")?.GetComponent<Button>();
        if (go != null) go.Enabled = true;
    }

    /// <summary>Developer hook.</summary>
    public virtual void TestEvent() { }

    // ---------- shared by the controllers ----------

    public const string LoadingCover = "EventThemeLoadingMask";
    public const string HostForm = "EventGameLayer";
    /// <summary><c>ThemeModeType</c> of a level event's and of a collected event's levels.</summary>
    public const int LevelThemeMode = 0, CollectedThemeMode = 1;

    protected string ArchiveName => EventsDataManager.GetInstance().GetEventIdToAbName(mEventId);

    /// <summary>A copy of the event archive's template under <paramref name="root"/>; none (logged) when the archive lacks it.</summary>
    protected Node? BuildFromArchive(string template, Node root, string what)
    {
        var source = AssetManager.GetInstance().LoadResourceFromSubAsset<Node>(ArchiveName, template, template, true);
        if (source != null) return source.Instantiate(root);
        Log.Error($"{GetType().Name}: event {mEventId}'s archive '{ArchiveName}' has no '{template}'; the event has no {what}.");
        return null;
    }

    protected static void Bind(Button? button, Action tap)
    {
        if (button == null) return;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(tap);
    }

    /// <summary>The prize picture is not on the device yet: the card wears the loading cover and its go button rests.</summary>
    public void ShowEventLoading()
    {
        var item = mEventItem;
        if (item == null || item.IsDestroyed || SceneHelper.FindTheChildNode(item, LoadingCover) != null) return;
        var template = AssetManager.GetInstance().LoadObjectFromArchive<Node>(GameDef.UILAYER_PATH_LAYER_1, GameDef.UILAYER_PATH_LAYER_1, LoadingCover, true);
        if (template != null) template.Instantiate(item).Name = LoadingCover;
        if (SceneHelper.FindTheChildNode(item, "BtnGo")?.GetComponent<Button>() is { } go) go.Enabled = false;
    }

    /// <summary>The event interstitial, then <paramref name="enter"/> at the fade curtain's full cover (at once without the curtain).</summary>
    protected void EnterBehindCurtain(int level, Action enter)
    {
        MySdkTool.GetInstance()?.MyShowInterstitial(MySdkTool.INTERSTITIAL_INDEX.MainEvent);
        var curtain = UIManager.GetInstance().ShowUIForms(GameDef.UILAYER_GAMECHANGE, GameDef.UILAYER_PATH_LAYER_1)?.GetComponent<GameChangeLayer>();
        if (curtain != null) curtain.FadeFunc = enter;
        else
        {
            Log.Error($"{GetType().Name}: the curtain did not open; level {level} starts without it.");
            enter();
        }
    }

    /// <summary>The map goes and the event level host opens on the level; without the host the player stays where he is.</summary>
    protected void EnterEventLevel(int level, int themeMode)
    {
        var model = GameGlobalDataModel.GetInstance();
        model.ThemeModeType = themeMode;
        UIManager.GetInstance().CloseUIFormsAndClearCatch(MapForm);
        var game = EventGameDataModel.GetInstance();
        game.EventLevelConfig = EventsDataManager.GetInstance().GetEventsLevelConfig(mEventId);
        game.CurconfigID = mEventId;
        if (UIManager.GetInstance().ShowUIForms(HostForm, GameDef.UILAYER_PATH_LAYER_1) == null)
        {
            Log.Error($"{GetType().Name}: the event level host '{HostForm}' did not open; level {level} of event {mEventId} is not started.");
            return;
        }
        model.CurGameIndex = 2;
        ApplicationFacade.Notify(ApplicationFacade.EventgameMainEntergame, level);
        AudioHelper.GetInstance().PlayEffectFromArchive(AudioHelper.AudioFile, AudioHelper.ClipArchive, AudioHelper.StartClip, true, false);
    }
}
