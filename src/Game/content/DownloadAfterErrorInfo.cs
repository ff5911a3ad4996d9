namespace Pondrel.Game.Content;

/// <summary>The retry state of one failed unit.</summary>
public sealed class DownloadAfterErrorInfo
{
    /// <summary>Retries started so far.</summary>
    public int CheckNum;
    /// <summary>Seconds counted since the last reported failure.</summary>
    public float CheckTime;
    /// <summary>Counting; idle while a retry runs.</summary>
    public bool CheckTrigger = true;
}
