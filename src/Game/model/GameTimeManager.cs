/*
 * Runs one-second coroutines that are held by id in one table, through which callers start,
 * restart and stop them. The pack, piggy bank and coin video countdowns read their remaining
 * seconds once from GameGlobalDataModel and then count down on their own. The daily and wheel
 * countdowns measure the time to local midnight and measure it again after 60 ticks, while the
 * tournament clock only passes its ticks on. Results leave as label texts, events or
 * ApplicationFacade notices. A routine that ends by itself leaves its entry in the table, which
 * matters to the starts that skip an id already present.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Model;

/// <summary>
/// Every one-second countdown of the game, keyed by countdown id: the shop packs (8, 9, 10), the piggy bank
/// (11), the lucky wheel (12), the daily task (2222), the bottom coin video (5000) and the tournament clock (9001).
/// </summary>
public sealed class GameTimeManager : Component
{
    public const int TurntableId = 12;
    public const int DailyTaskId = 2222;
    public const int BottomCoinVideoId = 5000;
    public const int TournamentId = 9001;
    private const int ResyncTicks = 60;

    private static readonly ServiceSlot<GameTimeManager> InstanceSlot = new();
    private static GameTimeManager? _mInstance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }
    /// <summary>
    /// An entry means the id was started and not removed since, not that its routine is still
    /// running.
    /// </summary>
    public readonly Dictionary<int, Routine> _allRoutine = new();

    public Text? HomeCountdownTipStr;
    /// <summary>
    /// Shared by the shop packs: with several running, it holds the text of whichever ticked last.
    /// </summary>
    public string CurCountdownTipStr = "";
    public Text? HomePigPackCountdownTipStr;
    public string CurHomePigPackCountdownTipStr = "";
    public Text? GamePlayBottomCoinVideoTip;
    public string GamePlayBottomCoinVideoTipStr = "";
    public event Action<string>? DailyCountDownTicking;
    public event Action<string>? TurntableCountDownTicking;
    public double totalTimer_Daily;
    public double totalTimer_Turntable;
    /// <summary>
    /// Reused for each text; 8 characters fit "00:00:00".
    /// </summary>
    private readonly StringBuilder timerStr = new(8);

    /// <summary>The local clock; tests move it.</summary>

    public static GameTimeManager? GetInstance() => _mInstance;

    protected override void Awake()
    {
        // GetInstance returns null until this has run, and again after OnDestroy has emptied the
        // slot.
        _mInstance = this;
        ApplicationFacade.Current.RegisterMediator(new GameTimeManagerMediator(this));
    }

    protected override void OnDestroy()
    {
        if (_mInstance == this) _mInstance = null;
        ApplicationFacade.Current.RemoveMediator(GameTimeManagerMediator.NAME);
    }

    // ---------- start, restart, stop ----------
    private void StartIfIdle(int id, IEnumerator body)
    {
        // The iterator passed in has not run any of its body yet, so dropping it here has no
        // effect. A finished countdown can start again only after PackPurchase or StopAllCountdown
        // has removed its id.
        if (_allRoutine.ContainsKey(id)) return;
        _allRoutine[id] = StartCoroutine(body);
    }

    private void Restart(int id, IEnumerator body)
    {
        // The old routine is stopped first; otherwise two would tick together and both take
        // seconds off the same total.
        if (_allRoutine.Remove(id, out var old)) StopCoroutine(old);
        _allRoutine[id] = StartCoroutine(body);
    }

    public void PackCountDownFunc(int id) => StartIfIdle(id, PackCountdown(id, ApplicationFacade.ShopPackCountdownOver));
    /// <summary>
    /// Shares the table with PackCountDownFunc, so a pack id runs under only one of the two, and
    /// the first one started decides which notice is sent at the end.
    /// </summary>
    public void PackCountDownPermanentFunc(int id) => StartIfIdle(id, PackCountdown(id, ApplicationFacade.ShopPackCountdownPermanentOver));
    public void PigPackCountDownFunc(int id) => StartIfIdle(id, PigPackCountdown(id));
    public void TournamentCountDownFunc(int id) => StartIfIdle(id, TournamentClock());
    public void DailyCountDownFunc(int id) => Restart(id, DailyCountdown());
    public void TurntableCountDownFunc(int id) => Restart(id, TurntableCountdown());
    public void GamePlayBottomCoinVideoFunc(int id) => Restart(id, BottomCoinVideoCountdown(id));

    public void PackPurchase(int id)
    {
        // Stops the countdown without sending its end notice and frees the id for a new start. An
        // id with no entry is ignored.
        if (_allRoutine.Remove(id, out var r)) StopCoroutine(r);
    }

    public void StopAllCountdown()
    {
        foreach (var r in _allRoutine.Values) StopCoroutine(r);
        // Without this, StartIfIdle would still take the stopped ids for started ones.
        _allRoutine.Clear();
    }

    // ---------- texts ----------
    public static string FormatTime(long seconds, bool ifShowHour)
    {
        // 3725 seconds gives 01:02:05, or 02:05 without hours, where the whole hour is dropped.
        // Hours do not wrap at 24: 90000 seconds gives 25:00:00.
        long h = seconds / 3600, m = seconds % 3600 / 60, s = seconds % 60;
        var inv = CultureInfo.InvariantCulture;
        return ifShowHour ? $"{h.ToString("00", inv)}:{m.ToString("00", inv)}:{s.ToString("00", inv)}" : $"{m.ToString("00", inv)}:{s.ToString("00", inv)}";
    }

    public string TodaysRestTimeCalculate(double totalSecond)
    {
        // Fractions are rounded down, so 59.9 shows as 00:00:59. A negative total would put a
        // minus sign in the text.
        long whole = (long)Math.Floor(totalSecond);
        timerStr.Clear();
        timerStr.AppendFormat(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", whole / 3600, whole % 3600 / 60, whole % 60);
        return timerStr.ToString();
    }

    private static double SecondsToMidnight()
    {
        var now = GameClock.LocalNow;
        // At 23:59:00 this gives 60; exactly at midnight it gives a full 86400, not 0.
        return (now.Date.AddDays(1) - now).TotalSeconds;
    }


    // ---------- the routines ----------
    private IEnumerator PackCountdown(int id, Notice<int> overNotification)
    {
        var model = GameGlobalDataModel.GetInstance();
        // An unknown id ends the routine with no notice and no text.
        if (!model.ShopPackStateInfoDic.TryGetValue(id, out var pack)) yield break;
        long t = pack.RemainingTime;
        while (true)
        {
            if (t <= 0) { ApplicationFacade.Notify(overNotification, id); yield break; }
            // The second is taken off before the text is shown: with 2 left, the labels read
            // 00:00:01, then 00:00:00, and the notice follows one second later.
            t -= 1;
            CurCountdownTipStr = FormatTime(t, true);
            // The label is looked up on each tick, so one attached during the countdown is filled
            // from the next tick on.
            if (pack.ShowText != null) pack.ShowText.Value = CurCountdownTipStr;
            if (HomeCountdownTipStr != null) HomeCountdownTipStr.Value = CurCountdownTipStr;
            yield return new WaitForSeconds(1);
        }
    }

    private IEnumerator PigPackCountdown(int id)
    {
        var model = GameGlobalDataModel.GetInstance();
        if (!model.PigPackStateInfoDic.TryGetValue(id, out var bank)) yield break;
        long t = bank.RemainingTime;
        while (true)
        {
            if (t <= 0) { ApplicationFacade.Notify(ApplicationFacade.PigPackCountdownOver, id); yield break; }
            t -= 1;
            CurHomePigPackCountdownTipStr = FormatTime(t, true);
            if (bank.ShowText != null) bank.ShowText.Value = CurHomePigPackCountdownTipStr;
            if (HomePigPackCountdownTipStr != null) HomePigPackCountdownTipStr.Value = CurHomePigPackCountdownTipStr;
            yield return new WaitForSeconds(1);
        }
    }

    private IEnumerator BottomCoinVideoCountdown(int id)
    {
        var model = GameGlobalDataModel.GetInstance();
        // Missing info counts as 0 seconds, which leads straight to the end branch.
        long t = model.GamePlayBottomCoinVideoInfo?.RemainingTime ?? 0;
        while (true)
        {
            if (t <= 0)
            {
                // The model is called before the notice goes out, so listeners run after that
                // call.
                model.SetGamePlayBottomCoinVideoTriggerTime(true);
                ApplicationFacade.Notify(ApplicationFacade.GameplayBottomCoinvideoCountdownOver, id);
                yield break;
            }
            t -= 1;
            GamePlayBottomCoinVideoTipStr = FormatTime(t, false);
            if (GamePlayBottomCoinVideoTip != null) GamePlayBottomCoinVideoTip.Value = GamePlayBottomCoinVideoTipStr;
            yield return new WaitForSeconds(1);
        }
    }

    private bool ResyncDaily()
    {
        int taskDay = UserFileData.GetInstance().GetIntForKey(GameDef.DAILY_TIME, -1);
        int today = int.Parse(GameClock.LocalNow.ToString("yyyyMMdd", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        // The total is left alone when the saved task day is not today; a missing day reads as -1
        // and never matches.
        if (taskDay != today) return false;
        totalTimer_Daily = SecondsToMidnight();
        return true;
    }

    private IEnumerator DailyCountdown()
    {
        totalTimer_Daily = 0;
        int counter = ResyncTicks;
        // If the saved day is not today, the total stays 0: the text 00:00:00 goes out, the total
        // drops to -1, the resync below fails and the end notice is sent before any wait.
        ResyncDaily();
        DailyCountDownTicking?.Invoke(TodaysRestTimeCalculate(totalTimer_Daily));
        while (true)
        {
            if (totalTimer_Daily < 0) yield break;
            DailyCountDownTicking?.Invoke(TodaysRestTimeCalculate(totalTimer_Daily));
            totalTimer_Daily -= 1;
            counter -= 1;
            if (totalTimer_Daily < 0 || counter <= 0)
            {
                counter = ResyncTicks;
                // At zero this tells a real change of day from a count that ran ahead of the
                // clock. If the saved day is still today, the countdown goes on with the newly
                // measured time.
                if (!ResyncDaily())
                {
                    ApplicationFacade.Notify(ApplicationFacade.DailytaskDountdownOver);
                    yield break;
                }
            }
            yield return new WaitForSeconds(1);
        }
    }

    private IEnumerator TurntableCountdown()
    {
        totalTimer_Turntable = SecondsToMidnight();
        int counter = ResyncTicks;
        TurntableCountDownTicking?.Invoke(TodaysRestTimeCalculate(totalTimer_Turntable));
        while (true)
        {
            TurntableCountDownTicking?.Invoke(TodaysRestTimeCalculate(Math.Max(0, totalTimer_Turntable)));
            totalTimer_Turntable -= 1;
            counter -= 1;
            if (totalTimer_Turntable < 0 || counter <= 0)
            {
                counter = ResyncTicks;
                // Past midnight this measures to the next one, so the wheel countdown rolls over
                // without a notice and runs until it is stopped.
                totalTimer_Turntable = SecondsToMidnight();
            }
            yield return new WaitForSeconds(1);
        }
    }

    // Each tick waits at least a second, so counting ticks falls behind a slow or stalled game: the network clock is
    // taken again once a minute (the SDK answers it from its own offset, asking the service only now and then).
    private static IEnumerator TournamentClock()
    {
        int counter = ResyncTicks;
        while (true)
        {
            // Ticks 1 to 59 pass false and tick 60 passes true, after which the count starts over.
            bool resync = --counter <= 0;
            if (resync) counter = ResyncTicks;
            ModelHooks.TournamentSecond(resync);
            yield return new WaitForSeconds(1);
        }
    }
}
