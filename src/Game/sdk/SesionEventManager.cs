using System.Collections;
using System.Globalization;
using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Sdk;

/// <summary>
/// Session statistics: how long the player stays and how the player comes back. It sends the play-stretch
/// length when the app leaves the foreground, the 10- and 30-minute session events, and a batched report of
/// every return to the game. The ad and purchase wrappers tell it why the next pause happens, so a pause
/// caused by an ad or a purchase does not end the stretch.
/// </summary>
public sealed partial class SesionEventManager : ComponentSingleton<SesionEventManager>
{
    public enum ToPauseReason { None = 0, Normal = 1, Interstitial = 2, Reward = 3, Buy = 4 }
    public enum WuxSessionReturnGameKind { resume = 1, restart = 2, ads = 3, purchase = 4 }
    public enum WuxSession10MinKind { resume = 1, restart = 2 }
    public enum WuxSession30MinKind { resume = 1, restart = 2 }

    public const double wuxSesionReturnGameLimitTimeSec = 300.0;
    public const double wuxSesion10MinLimitTimeSec = 600.0;
    public const double wuxSesion30MinLimitTimeSec = 1800.0;
    public const char FIR_SPLIT_SYMBOL = '^';
    public const char SEC_SPLIT_SYMBOL = '*';
    public static bool OpenLog = true;

    // Longest time away that still counts as play, by what took the player away.
    public const double InterstitialAwayCapSec = 45.0;
    public const double RewardAwayCapSec = 75.0;
    public const double PurchaseAwayCapSec = 60.0;

    public const string LAST_SESSION_DAY = "LAST_SESSION_DAY";
    public const string WUX_SESSION_RETURN_GAME = "WUX_SESSION_RETURN_GAME";
    public const string WUX_SESSION_10_MIN_DAYTIME = "WUX_SESSION_10_MIN_DAYTIME";
    public const string WUX_SESSION_30_MIN_DAYTIME = "WUX_SESSION_30_MIN_DAYTIME";
    public const string WUX_SESSION_10_MIN_LENSEC = "WUX_SESSION_10_MIN_LENSEC";
    public const string WUX_SESSION_30_MIN_LENSEC = "WUX_SESSION_30_MIN_LENSEC";

    /// <summary>The clocks; tests move them.</summary>

    public bool startIgnorePause;
    public DateTime wuxSesionReturnGameLastSendTime;
    public DateTime wuxSesionMinToBackTime;
    public float wuxSesionLengthSec;
    public float wuxSesionLengthNoAdsSec;
    public float wuxSesion10MinLengthSec;
    public float wuxSesion10MinLengthNoAdsSec;
    public float wuxSesion30MinLengthSec;
    public float wuxSesion30MinLengthNoAdsSec;
    public DateTime wuxSesionLengthToBackTime;
    /// <summary>Raised while an ad is up; kept for the ad code, the lengths do not read it (no frames run behind an ad).</summary>
    public bool stopSesionLengthNoAdsCount;
    public DateTime todayDay;
    public ToPauseReason pauseReason;

    private Routine? _dayCheckRoutine;
    /// <summary>Between a pause notice and its resume; time away is counted at the resume, capped, and not here.</summary>
    private bool _away;

    private static UserFileData Store => UserFileData.GetInstance();

    public override void Init()
    {
        CheckIsNewDay();
        InitAll();
        SendStartUpEvents();
        _dayCheckRoutine = StartCoroutine(DayCheckRoutine());
    }

    protected override void Update()
    {
        // The desktop keeps running frames behind an ad's screen, where a phone runs none.
        if (_away) return;
        float dt = Time.unscaledDeltaTime;
        wuxSesionLengthSec += dt;
        wuxSesionLengthNoAdsSec += dt;
        wuxSesion10MinLengthSec += dt;
        wuxSesion10MinLengthNoAdsSec += dt;
        wuxSesion30MinLengthSec += dt;
        wuxSesion30MinLengthNoAdsSec += dt;
    }

    protected override void OnApplicationPause(bool pause)
    {
        if (pause) OnPause();
        else OnResume();
    }

    public void PauseIOSSesionNoAdsLength(bool pause) => stopSesionLengthNoAdsCount = pause;

    // ---------- creation ----------

    private void CheckIsNewDay()
    {
        todayDay = GameClock.LocalNow.Date;
        try
        {
            if (Store.GetLongForKey(LAST_SESSION_DAY, 0) == todayDay.Ticks) return;
        }
        catch (Exception e)
        {
            Log.Error("SessionEventManager Error In CheckIsNewDay " + e.Message);
        }
        Store.SetLongForKey(LAST_SESSION_DAY, todayDay.Ticks);
        ResetDailyData();
    }

    private void InitAll()
    {
        var now = GameClock.UtcNow;
        wuxSesionReturnGameLastSendTime = now;
        wuxSesionMinToBackTime = now;
        wuxSesionLengthToBackTime = now;
        wuxSesionLengthSec = 0;
        wuxSesionLengthNoAdsSec = 0;
        (wuxSesion10MinLengthSec, wuxSesion10MinLengthNoAdsSec) = ReadCarriedLengths(WUX_SESSION_10_MIN_LENSEC, "InitAll Parse wuxSesion10Min Fail ");
        (wuxSesion30MinLengthSec, wuxSesion30MinLengthNoAdsSec) = ReadCarriedLengths(WUX_SESSION_30_MIN_LENSEC, "InitAll Parse wuxSesion30Min Fail ");
        stopSesionLengthNoAdsCount = false;
        pauseReason = ToPauseReason.None;
        startIgnorePause = true;
    }

    private static (float withAds, float noAds) ReadCarriedLengths(string key, string failText)
    {
        var text = Store.GetStringForKey(key, "");
        if (text.Length == 0) return (0, 0);
        try
        {
            var parts = text.Split(SEC_SPLIT_SYMBOL);
            if (parts.Length < 2) throw new FormatException($"'{text}' has no '{SEC_SPLIT_SYMBOL}'");
            return (ParseLength(parts[0]), ParseLength(parts[1]));
        }
        catch (Exception e)
        {
            Log.Error(failText + e.Message);
            Store.SetStringForKey(key, "");
            return (0, 0);
        }
    }

    /// <summary>
    /// Lengths are written in the invariant format; older saves wrote them in the device's format
    /// (a decimal comma on many phones), so that is accepted too.
    /// </summary>
    internal static float ParseLength(string text)
    {
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) return v;
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.CurrentCulture, out v)) return v;
        throw new FormatException($"'{text}' is not a number");
    }

    internal static string FormatLengths(float withAds, float noAds) =>
        withAds.ToString(CultureInfo.InvariantCulture) + SEC_SPLIT_SYMBOL + noAds.ToString(CultureInfo.InvariantCulture);

    private void SendStartUpEvents()
    {
        var (reported, waiting) = GetSessionReturnGameInfoList();
        waiting.Add(MakeRecord(WuxSessionReturnGameKind.restart, todayDay.Ticks));
        SaveSessionReturnGameInfoList(reported, waiting);

        if (waiting.Count > 5)
        {
            SendGgaSessionReturnGameEvent();
            wuxSesionReturnGameLastSendTime = GameClock.UtcNow;
        }
        SendSession10MinEvent(0, WuxSession10MinKind.restart, wuxSesion10MinLengthSec, wuxSesion10MinLengthNoAdsSec);
        SendSession30MinEvent(0, WuxSession30MinKind.restart, wuxSesion30MinLengthSec, wuxSesion30MinLengthNoAdsSec);
    }

    private IEnumerator DayCheckRoutine()
    {
        while (true)
        {
            yield return new WaitForSecondsRealtime(1f);
            InRunDayCheck();
        }
    }

    /// <summary>A new local day resets the daily data; the carried lengths are stored in every case.</summary>
    internal void InRunDayCheck()
    {
        var today = GameClock.LocalNow.Date;
        if (today != todayDay)
        {
            todayDay = today;
            Store.SetLongForKey(LAST_SESSION_DAY, todayDay.Ticks);
            ResetDailyData();
        }
        Store.SetStringForKey(WUX_SESSION_10_MIN_LENSEC, FormatLengths(wuxSesion10MinLengthSec, wuxSesion10MinLengthNoAdsSec));
        Store.SetStringForKey(WUX_SESSION_30_MIN_LENSEC, FormatLengths(wuxSesion30MinLengthSec, wuxSesion30MinLengthNoAdsSec));
    }

    // ---------- pause and resume ----------

    private void OnPause()
    {
        _away = true;
        // A phone's engine sends one resume notice at start, which is ignored; the desktop sends none, so a
        // pause that comes first means the next resume is a real return.
        startIgnorePause = false;
        var now = GameClock.UtcNow;
        wuxSesionMinToBackTime = now;
        if (pauseReason == ToPauseReason.None)
        {
            pauseReason = ToPauseReason.Normal;
            TGAEventWithAmazonFirebase("wux_session_length",
                new[] { "session_length", "session_length_noads" },
                new object[] { wuxSesionLengthSec, wuxSesionLengthNoAdsSec });
            wuxSesionLengthSec = 0;
            wuxSesionLengthNoAdsSec = 0;
        }
        wuxSesionLengthToBackTime = now;
    }

    private void OnResume()
    {
        _away = false;
        if (startIgnorePause)
        {
            startIgnorePause = false;
            return;
        }
        InRunDayCheck();

        var now = GameClock.UtcNow;
        double away = (now - wuxSesionLengthToBackTime).TotalSeconds;
        var (kind, cap) = pauseReason switch
        {
            ToPauseReason.Interstitial => (WuxSessionReturnGameKind.ads, InterstitialAwayCapSec),
            ToPauseReason.Reward => (WuxSessionReturnGameKind.ads, RewardAwayCapSec),
            ToPauseReason.Buy => (WuxSessionReturnGameKind.purchase, PurchaseAwayCapSec),
            _ => (WuxSessionReturnGameKind.resume, 0.0),
        };
        if (cap > 0)
        {
            float counted = (float)Math.Clamp(away, 0, cap);
            wuxSesionLengthSec += counted;
            wuxSesion10MinLengthSec += counted;
            wuxSesion30MinLengthSec += counted;
        }
        var (reported, waiting) = GetSessionReturnGameInfoList();
        waiting.Add(MakeRecord(kind, todayDay.Ticks));
        SaveSessionReturnGameInfoList(reported, waiting);

        double sinceReturnSend = (now - wuxSesionReturnGameLastSendTime).TotalSeconds;
        if (sinceReturnSend > wuxSesionReturnGameLimitTimeSec)
        {
            SendGgaSessionReturnGameEvent();
            wuxSesionReturnGameLastSendTime = now;
        }

        double sincePause = (now - wuxSesionMinToBackTime).TotalSeconds;
        if (sincePause > wuxSesion10MinLimitTimeSec)
            SendSession10MinEvent(sincePause, WuxSession10MinKind.resume, wuxSesion10MinLengthSec, wuxSesion10MinLengthNoAdsSec);
        if (sincePause > wuxSesion30MinLimitTimeSec)
            SendSession30MinEvent(sincePause, WuxSession30MinKind.resume, wuxSesion30MinLengthSec, wuxSesion30MinLengthNoAdsSec);

        pauseReason = ToPauseReason.None;
        if (OpenLog)
        {
            Log.Info("SesionEvent: wuxSesionReturnGameTimeSpanSec is " + sinceReturnSend.ToString(CultureInfo.InvariantCulture));
            Log.Info("SesionEvent: wuxSesion10MinTimeSpanSec is " + sincePause.ToString(CultureInfo.InvariantCulture));
        }
    }

    // ---------- the 10- and 30-minute events ----------

    private void SendSession10MinEvent(double interval, WuxSession10MinKind kind, float length, float lengthNoAds)
    {
        SendSessionMinEvent("wux_session_10_min", WUX_SESSION_10_MIN_DAYTIME, interval, kind.ToString(), length, lengthNoAds);
        wuxSesion10MinLengthSec = 0;
        wuxSesion10MinLengthNoAdsSec = 0;
        Store.SetStringForKey(WUX_SESSION_10_MIN_LENSEC, "");
    }

    private void SendSession30MinEvent(double interval, WuxSession30MinKind kind, float length, float lengthNoAds)
    {
        SendSessionMinEvent("wux_session_30_min", WUX_SESSION_30_MIN_DAYTIME, interval, kind.ToString(), length, lengthNoAds);
        wuxSesion30MinLengthSec = 0;
        wuxSesion30MinLengthNoAdsSec = 0;
        Store.SetStringForKey(WUX_SESSION_30_MIN_LENSEC, "");
    }

    private void SendSessionMinEvent(string eventName, string dayCounterKey, double interval, string kind, float length, float lengthNoAds)
    {
        int dayTimes = Store.GetIntForKey(dayCounterKey, 0) + 1;
        Store.SetIntForKey(dayCounterKey, dayTimes);
        TGAEventWithAmazonFirebase(eventName,
            new[] { "interval", "kind", "day_times", "session_length", "session_length_noads" },
            new object[] { interval, kind, dayTimes, length, lengthNoAds });
    }
}
