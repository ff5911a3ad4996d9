using System.Globalization;

namespace Pondrel.Game;

/// <summary>The tournament's clock and remaining time.</summary>
public sealed class TournamentDataModel : FrameSingleton<TournamentDataModel>
{
    private TournamentDataModel() { }

    /// <summary>The tournament is switched off in the game; ticks do nothing.</summary>
    public bool IsClosedInGame = true;
    /// <summary>The model's copy of the network time, in seconds.</summary>
    public long TimeForNow;
    /// <summary>When the running tournament ends (network seconds); 0 when none runs.</summary>
    public long CurEndTime;
    /// <summary>The day format of the tournament texts (days, hours); empty until the texts are loaded.</summary>
    public string timeFormatStr = "";
    /// <summary>Receives the remaining time as text each second.</summary>
    public Action<string>? TimeTickAction;

    public void TickTime()
    {
        if (IsClosedInGame) return;
        long left = CurEndTime - TimeForNow;
        TimeTickAction?.Invoke(CurEndTime == 0 || left <= 0 ? "" : FormatRemaining(left));
    }

    public void UpdateSecond() => TimeForNow++;

    internal string FormatRemaining(long seconds)
    {
        if (seconds < 86400)
            return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", seconds / 3600, seconds % 3600 / 60, seconds % 60);
        return timeFormatStr.Length == 0 ? "" : string.Format(CultureInfo.InvariantCulture, timeFormatStr, seconds / 86400, seconds % 86400 / 3600);
    }
}
