using System.Globalization;
using Pondrel.Engine;
using Pondrel.Game.Events;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Online;
using Pondrel.Game.Popups;
using Pondrel.Game.Sdk;

namespace Pondrel.Game.MainPage;

/// <summary>
/// What the home tab opens for the main page's pop-up queue (the entrances' taps aside), the entrances the
/// tournament and the gift bags add to the right column, and the tip of an event still locked.
/// </summary>
public sealed partial class GameHomeLayer
{
    public const string EventLockTip = "Events_LockTip";
    public const int EventLockTipFontSize = 42;
    public const string AttGiftSkin = GameGiftLayer.AttSkin;
    /// <summary>The tracking gift: 500 coins and three of each booster.</summary>
    public const int AttGiftCoins = 500, AttGiftBoosters = 3;

    /// <summary>Queue entry 0: the cloud invitation, as if the cloud button were tapped.</summary>
    public void PopCloudSync()
    {
        if (_cloudBt is not { } button || !CloudFunc(button)) NothingShown("the cloud invitation");
    }

    /// <summary>Queue entry 6: the subscriber's daily coins, with the coin counter hidden under them.</summary>
    public void PopSubscribeCoin()
    {
        var form = UIManager.GetInstance().ShowUIForms(GameGetVipCoinLayer.NAME, GameDef.UILAYER_PATH_LAYER_1)?.GetComponent<GameGetVipCoinLayer>();
        if (form == null)
        {
            NothingShown("the subscriber's daily coins");
            return;
        }
        form.HideTarget = CoinRoot;
    }

    public void PopDaily() => DailyTaskClick();
    public void PopTurntable(int id) => TurntableFunc(id);
    public void PopBuyVip() => VipClickFunc();

    public static OrderedDictionary<int, int> AttGiftRewards() => new()
    {
        [GameGiftLayer.CoinKey] = AttGiftCoins,
        [GameGiftLayer.UndoKey] = AttGiftBoosters,
        [GameGiftLayer.ShuffleKey] = AttGiftBoosters,
        [GameGiftLayer.HintKey] = AttGiftBoosters,
    };

    /// <summary>Queue entry -3: the gift for allowing tracking, in its own box; it is then received for good.</summary>
    public void PopIDFAGift()
    {
        var form = UIManager.GetInstance().ShowUIForms(GameGiftLayer.NAME, GameDef.UILAYER_PATH_LAYER_1)?.GetComponent<GameGiftLayer>();
        if (form != null)
        {
            form.RandomAlgorithm = AttGiftRewards;
            form.skinId = AttGiftSkin;
        }
        else NothingShown("the tracking gift");
        ApplicationFacade.Notify(ApplicationFacade.AttgiftRecieved);
        MySdkTool.MyTGAEventTrigger(65, 2);
        MarkAttGiftReceived();
    }

    /// <summary>"id_93" is "state|value": the state becomes 3 (received), the value is kept; any other text is left alone.</summary>
    public static void MarkAttGiftReceived()
    {
        var store = UserFileData.GetInstance();
        string record = store.GetStringForKey(GameDef.ATT_GIFT_STATE, "");
        var parts = record.Split('|');
        if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out _)
            || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int value))
        {
            Log.Warn($"GameHomeLayer: the tracking gift's record '{record}' is not two numbers; left as it is.");
            return;
        }
        store.SetStringForKey(GameDef.ATT_GIFT_STATE, "3|" + value.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Queue entry -4: the consent form.</summary>
    public static void PopGDPR()
    {
        if (UIManager.GetInstance().ShowUIForms(GameDef.UILAYER_GAMEGDPR, GameDef.UILAYER_PATH_SYS) == null) NothingShown("the consent form");
    }

    // ---------- entrances placed by others ----------
    /// <summary>The tournament is up: its entrance joins the right column and its pop-up the main page's queue.</summary>
    public void InitTournament()
    {
        LeaderboardRun.GetInstance().CreateEntrance(mRightConent);
        ApplicationFacade.Notify(ApplicationFacade.MainPopCheckTrigger, GameMainPopIds.Tournament);
        ApplicationFacade.Notify(ApplicationFacade.MainPopCheck);
        CheckIfShowRightContentAll();
    }

    /// <summary>Each running gift bag with steps left puts its entrance in the right column; the bags' tick then starts.</summary>
    public void ShowEventGiftEntrace()
    {
        var run = GameGiftbagRun.mInstance;
        var ids = run?.GetEventGiftPagAllId() ?? new List<int>();
        foreach (int id in ids)
        {
            if (EventGiftbagManager.GetInstance().IsClaimAllReward(id)) continue;
            if (run!.CreateMainItem(id) is not { } item || mRightConent == null) continue;
            mRightConent.AddChild(item);
            item.LocalScale = System.Numerics.Vector2.One;
        }
        if (ids.Count > 0) run!.SetBeginUpdataTime();
        CheckIfShowRightContentAll();
    }

    /// <summary>The tip of a locked event: the level to pass to unlock it rises over the tab.</summary>
    public void ShowEventNotUnlockTip(int condition) =>
        FloatingTip.Show(EventLockTip, Node, EventUnlockTip.Text(condition), EventLockTipFontSize);
}
