namespace Pondrel.Game.Framework;

/// <summary>Told the archive name (file, "/", bundle, ".ab") of an archive that has loaded.</summary>
public delegate void DelLoadComplete(string abName);

/// <summary>Told the loader's name and the caller's own object when a single archive has loaded.</summary>
public delegate void DelLoadCompleteCallBack(string abName, object? info);
