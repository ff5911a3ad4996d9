using Pondrel.Engine;

namespace Pondrel.Game.Content;

/// <summary>
/// The time the download manager waits by: the HEAD retries and the retry schedule.
/// The game uses engine time; tests put in a clock they move by hand.
/// </summary>
public class DownloadClock
{
    /// <summary>Seconds on this clock.</summary>
    public virtual float Now => Time.time;
}
