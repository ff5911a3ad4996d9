namespace Pondrel.Game.Events;

/// <summary>What the shared updater needs of a row of an events or gift-bag table: whose archive, which version.</summary>
public interface IActivityArchiveRow
{
    int Id { get; }
    int Version { get; }
    /// <summary>The archive's file in the table's folder, checked plain when the row was read.</summary>
    string FileName { get; }
}
