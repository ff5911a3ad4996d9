namespace Pondrel.Game.Content;

/// <summary>Where one download job stands.</summary>
public enum DownloadMacState
{
    None = 0,
    /// <summary>Asking the server for the file's length.</summary>
    ResetSize = 1,
    Download = 2,
    /// <summary>Checking the file's MD5.</summary>
    Md5 = 3,
    Complete = 4,
    Error = 5,
}
