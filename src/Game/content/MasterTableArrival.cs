using Pondrel.Game.Framework;

namespace Pondrel.Game.Content;

/// <summary>
/// The master download table's arrival. The player model announces it; the content updaters and the live-event
/// runtimes answer, each in its fixed place whatever the order they were made in: the mission table and the themes,
/// the pictures, the events, the gift bags. One that the current scene does not hold is passed over.
/// </summary>
public static class MasterTableArrival
{
    public const int Backgrounds = 0, Images = 1, Events = 2, GiftBags = 3;

    private static readonly PlacedAnswerers<CSVTable> Answerers = new();

    /// <summary>Makes <paramref name="answerer"/> the look-up of the place; a type says so once, from its static constructor.</summary>
    public static void Answer(int place, Func<Action<CSVTable>?> answerer) => Answerers.Answer(place, answerer);

    /// <summary>Hands the table to each answerer the scene holds, in place order.</summary>
    public static void Announce(CSVTable table) => Answerers.Announce(table);
}
