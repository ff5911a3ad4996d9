namespace Pondrel.Game.Content;

public delegate void DownloadCompleteCallBack(DownloadUnit downUnit);
public delegate void DownloadErrorCallBack(DownloadUnit downUnit, string error);
public delegate void DownloadProgressCallBack(DownloadUnit downUnit, long curSize, long allSize);

/// <summary>One download request. The manager compares units by identity, never by value.</summary>
public sealed class DownloadUnit
{
#pragma warning disable IDE1006
    /// <summary>The caller's number; the manager does not read it.</summary>
    public int downloadID;
    /// <summary>The caller's name for the download (the master table's row name).</summary>
    public string name = "";
    /// <summary>The caller's version number; the manager does not read it.</summary>
    public int version;
    /// <summary>The caller's token, handed back with the unit.</summary>
    public object? info;
    public string downUrl = "";
    public string savePath = "";
    /// <summary>The file's length, set by the manager from the server's answer.</summary>
    public long size;
    /// <summary>Expected MD5 in hex; empty means no check.</summary>
    public string md5 = "";
    /// <summary>Take the MD5 from the server's header on the length request.</summary>
    public bool isS3md5;
    /// <summary>Kept for callers; no step of a download reads it.</summary>
    public bool isStop;
    public bool isUnzip;
    /// <summary>Folder to unzip into; empty means no unzip.</summary>
    public string unzipPath = "";
    public bool isDeleAfterUnzip;
    /// <summary>Delete an existing temporary file first (no resume).</summary>
    public bool clearTempFile;
    public bool autoDownloadAfterError;
    /// <summary>0 before the first start, 2 once the manager has started it.</summary>
    public int downLoadType;
    public DownloadErrorCallBack? errorFunc;
    public DownloadProgressCallBack? progressFunc;
    public DownloadCompleteCallBack? completeFunc;
    /// <summary>Seconds each HTTP request may take.</summary>
    public int timeOut = 60;
    /// <summary>Kept for callers; no step of a download reads it.</summary>
    public int readWriteTimeOut = 300;
#pragma warning restore IDE1006

    public override string ToString() => $"DownloadUnit '{name}' {downUrl} -> {savePath}";
}
