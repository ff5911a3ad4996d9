namespace Pondrel.Game.Events;

/// <summary>
/// One event row of the events table. The titles other than "CN" are unescaped when the row is read;
/// archive addresses are made from the table's meta row, not from <see cref="AssetsUrl"/>.
/// </summary>
public readonly record struct CONFIGITEM(
    int Id, int Version, int Unlock, int LevelCount, int StartTime, int EndTime, int ThemeIndex, int EventType,
    string AssetsUrl, string FileName,
    string EN, string CN, string JP, string KO, string DE, string FR, string ES, string PO) : IActivityArchiveRow;
