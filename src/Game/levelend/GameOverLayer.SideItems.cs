using System.Globalization;
using Pondrel.Engine;

namespace Pondrel.Game;

// The side items beside the panel: the piggy bank or the daily task, never both.
public partial class GameOverLayer
{
    public const int PigBankId = 11;
    public const int PigBankFull = 6000;
    /// <summary>At this level or below the piggy item stays hidden, yet still keeps the daily item away.</summary>
    public const int PigItemFromLevel = 6;
    public const float ItemPopSeconds = 0.4f;

    private Node? _item2Root, _item3Root;
    private Text? _pigPackCountdownStr, dailyCountDownText;
    private GameTimeManager? _dailyTicker;
    /// <summary>0 for the player's tap on the daily item, 1 when the chain opens the daily form; it goes to the form as its open type.</summary>
    private int dailyClickType;
    // The daily form the chain opened sends "CMD_OVER_MISSION_CLOSE" itself; its close must not send a second.
    private bool _dailyFormMovesChain;

    public Node? PigItem => _item2Root;
    public Node? DailyItem => _item3Root;

    partial void BuildSideItems()
    {
        _item2Root = Node.Find("Item2");
        _item3Root = Node.Find("Item3");
        if (InitPig()) _item3Root?.SetActive(false);
        else InitDaily();
    }

    private static PigPackStateInfo? PigBank => Model.PigPackStateInfoDic.GetValueOrDefault(PigBankId);

    private bool InitPig()
    {
        var item = _item2Root;
        var bank = PigBank;
        if (item == null) return false;
        if (bank is not { State: 1 or 2 })
        {
            item.SetActive(false);
            return false;
        }
        item.SetActive(true);
        bool filling = bank.State == 1;
        var bar = item.Find("ProgressBack");
        bar?.SetActive(filling);
        if (filling)
        {
            if (bar?.Find("Progress")?.GetComponent<Image>() is { } fill) fill.FillAmount = Math.Clamp(bank.Progress / (float)PigBankFull, 0, 1);
            if (SceneHelper.FindTheChildNode(item, "ProgressStr")?.GetComponent<Text>() is { } count)
                count.Value = bank.Progress.ToString(CultureInfo.InvariantCulture) + "/" + PigBankFull.ToString(CultureInfo.InvariantCulture);
        }
        _pigPackCountdownStr = item.Find("CountdownStr")?.GetComponent<Text>();
        _pigPackCountdownStr?.Node.SetActive(!filling);
        if (item.Find("Cunqianguang") is { } pig)
        {
            var skeleton = PiggyBankArt.Attach(pig);
            skeleton.SetToSetupPose();
            skeleton.SetAnimation(0, filling ? PiggyBankArt.IdleFilling : PiggyBankArt.IdleFull, true);
        }
        RigisterButtonObjectEvent(item, _ => PigPackClick(), true, false, System.Numerics.Vector2.Zero);
        // After a main-level win the current level is already the next one.
        if (Model.CurLevel < PigItemFromLevel) item.SetActive(false);
        return true;
    }

    private void ShowPigCountdown()
    {
        if (_pigPackCountdownStr == null || _pigPackCountdownStr.IsDestroyed || !_pigPackCountdownStr.Node.ActiveInHierarchy) return;
        if (GameTimeManager.GetInstance() is { } timer) _pigPackCountdownStr.Value = timer.CurHomePigPackCountdownTipStr;
    }

    private static GameDailyTaskLayerDataModel Daily => GameDailyTaskLayerDataModel.GetInstance();

    private bool InitDaily()
    {
        var item = _item3Root;
        if (item == null) return false;
        var daily = Daily;
        if (daily.HasAllFinished())
        {
            item.SetActive(false);
            return false;
        }
        RigisterButtonObjectEvent(item, _ => DailyTaskClick(), true, false, System.Numerics.Vector2.Zero);

        dailyCountDownText = item.Find("CountdownStr")?.GetComponent<Text>();
        var timer = GameTimeManager.GetInstance();
        if (dailyCountDownText != null)
            dailyCountDownText.Value = timer != null
                ? timer.TodaysRestTimeCalculate(timer.totalTimer_Daily)
                : GameTimeManager.FormatTime((long)(GameClock.LocalNow.Date.AddDays(1) - GameClock.LocalNow).TotalSeconds, true);
        DropDailyCountdown();
        if (timer != null)
        {
            timer.DailyCountDownTicking += DailyOnTick;
            _dailyTicker = timer;
        }
        ApplicationFacade.Notify(ApplicationFacade.CMD_DAILYTASK_COUNTDOWN, GameTimeManager.DailyTaskId);

        if (DailyBar is { } bar) bar.FillAmount = DailyFill(daily);
        // Before the home page has set today's task up there is no task type to show.
        if (item.Find("Icon") is { } icon && daily.TodaysType is >= DailyTaskType.StarCollector and <= DailyTaskType.TreasureHunter)
        {
            var skeleton = DailyTaskArt.Attach(icon);
            skeleton.SetToSetupPose();
            skeleton.SetAnimation(0, DailyTaskArt.IdleOf((int)daily.TodaysType), true);
            if (icon.Find("IconPic") is { } pictureNode)
            {
                // The skeleton's ring is added under the icon: the picture stays in front of it.
                pictureNode.SetAsLastSibling();
                if (pictureNode.GetComponent<Image>() is { } picture && DailyPicture(daily.TodaysType) is { } sprite) picture.Sprite = sprite;
            }
        }
        item.SetActive(true);
        return true;
    }

    private Image? DailyBar => _item3Root?.Find("ProgressBack/Progress")?.GetComponent<Image>();

    private static Sprite? DailyPicture(DailyTaskType type) =>
        AssetManager.GetInstance().LoadSpriteFromArchiveSpriteAtlas(GameDef.UILAYER_PATH_SPRITE, GameDef.UILAYER_PATH_SPRITE,
            GameDailyTaskLayer.Atlas, GameDailyTaskLayer.TaskSprite + ((int)type).ToString(CultureInfo.InvariantCulture), true);

    /// <summary>The daily item's fill as last shown: the share of the step that <c>LastProgress</c> is in; full with every step reached.</summary>
    public static float DailyFill(GameDailyTaskLayerDataModel daily)
    {
        if (daily.RewardAchiveCount >= GameDailyTaskLayerDataModel.StepCount) return 1;
        int p = daily.LastProgress, from = 0;
        foreach (int t in daily.TodaysData)
        {
            if (t > p) return t == from ? 0 : (p - from) / (float)(t - from);
            from = t;
        }
        return 0;
    }

    private void DailyOnTick(string time)
    {
        if (dailyCountDownText != null && !dailyCountDownText.IsDestroyed) dailyCountDownText.Value = time;
    }

    partial void DropDailyCountdown()
    {
        if (_dailyTicker != null) _dailyTicker.DailyCountDownTicking -= DailyOnTick;
        _dailyTicker = null;
    }

    // ---------- the pop-ups behind the items ----------

    /// <summary>Opens the piggy bank's offer from its item; false when it could not open.</summary>
    private bool PigPackClick()
    {
        var item = _item2Root;
        item?.SetActive(false);
        var layer = GamePigPackLayer.Open(item?.Position, PigPackClsoe);
        if (layer != null) return true;
        PigPackClsoe();
        return false;
    }

    private void PigPackClsoe()
    {
        if (IsDestroyed || _item2Root is not { } item || PigBank is not { State: 1 or 2 } || Model.CurLevel < PigItemFromLevel) return;
        PopItemBack(item);
    }

    /// <summary>Opens the daily task form from its item; false when it could not open.</summary>
    private bool DailyTaskClick()
    {
        var item = _item3Root;
        int openType = dailyClickType;
        dailyClickType = 0;
        item?.SetActive(false);
        var form = UIManager.GetInstance().ShowUIForms(GameDef.UILAYER_GAMEDAILYTASKLAYER, GameDef.UILAYER_PATH_LAYER_1)?.GetComponent<GameDailyTaskLayer>();
        item?.Find("AniRoot")?.SetActive(false);
        if (form == null)
        {
            Log.Warn($"{FormName_}: the daily task pop-up did not open.");
            if (item != null && !Daily.HasAllFinished()) item.SetActive(true);
            return false;
        }
        form.TargetPos = item?.Position;
        form.CloseBackFunc = DailyTaskClose;
        form.OpenType = openType;
        _dailyFormMovesChain = openType == 1;
        return true;
    }

    private void DailyTaskClose()
    {
        bool formMovesChain = _dailyFormMovesChain;
        _dailyFormMovesChain = false;
        if (IsDestroyed) return;
        if (Daily.RewardClaimedCount >= GameDailyTaskLayerDataModel.StepCount)
        {
            DropDailyCountdown();
            _item3Root?.SetActive(false);
            return;
        }
        if (!formMovesChain) ApplicationFacade.Notify(ApplicationFacade.CMD_OVER_MISSION_CLOSE);
        // The piggy bank may have taken the place meanwhile.
        if (_item3Root is { } item && !(_item2Root?.ActiveSelf ?? false)) PopItemBack(item);
    }

    private static void PopItemBack(Node item)
    {
        Tween.Kill(item);
        item.SetActive(true);
        item.LocalScale = System.Numerics.Vector2.Zero;
        Tween.Scale(item, 1f, ItemPopSeconds).SetEase(Ease.OutBack).SetTarget(item);
    }
}
