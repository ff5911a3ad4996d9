using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.Tests.Road;

/// <summary>One way a player meets the game: the ad banner up or not, the window's shape, the device's language.</summary>
public sealed record RoadVariant(string Name, bool Banner, int Width, int Height, string Culture)
{
    /// <summary>
    /// Every pair of two settings (banner on and off, a tall and a wide window, English and German) meets in one row:
    /// four rows in place of eight keep the whole road within a few minutes. The two tall rows differ in size too.
    /// </summary>
    public static readonly RoadVariant[] Table =
    {
        new("tall-banner-en", Banner: true, 1080, 1920, "en-US"),
        new("wide-plain-en", Banner: false, 1920, 1080, "en-US"),
        new("wide-banner-de", Banner: true, 1920, 1080, "de-DE"),
        new("small-plain-de", Banner: false, 540, 960, "de-DE"),
    };

    /// <summary>The rows by name, for a theory (a run of one row filters on its name).</summary>
    public static TheoryData<string> Names() => new(Table.Select(v => v.Name));

    public static RoadVariant Named(string name) =>
        Table.FirstOrDefault(v => v.Name == name) ?? throw new ArgumentException($"No road variant named '{name}'.", nameof(name));

    public bool Wide => Width > Height;

    public GameLauguage Language => GameGlobalDataModel.LanguageOfCulture(System.Globalization.CultureInfo.GetCultureInfo(Culture));

    public override string ToString() => Name;
}
