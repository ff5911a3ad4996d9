using Pondrel.Engine;
using Pondrel.Game.MainPage;
using Pondrel.Game.Tests.Framework;

namespace Pondrel.Game.Tests.Road;

/// <summary>The event descriptions a Chinese, Japanese or Korean player reads on the events tab, as the window lays them out.</summary>
[Collection("GameState")]
public sealed class WideTextRoadTests
{
    // The marks a line of Chinese or Japanese never begins with.
    private const string ClosingMarks = "！？。，、：；）」』】!?.,:;)";

    [Theory]
    [InlineData("zh-CN")]
    [InlineData("ja-JP")]
    [InlineData("ko-KR")]
    public void The_event_cards_break_their_lines_where_the_language_allows(string culture)
    {
        using var road = new PlayerRoad(new RoadVariant("small-banner-" + culture, Banner: true, 540, 960, culture), s => s with { PlayerLevel = 30 });
        ShippedFaces.MeasureWith(road.Game.Backend);
        var main = road.ToMainPage();
        GameLanguageLayer.SwitchGameLanguage(road.Variant.Language);
        road.Tab(GameMainLayer.EventsTab);
        road.Game.DismissPopUps();
        var panel = main.Panel(GameMainLayer.EventsTab)!;
        road.Game.Until(() => Descriptions(panel).Any(), "the event cards' descriptions", 20);

        foreach (var text in Descriptions(panel))
        {
            var lines = Lines(text);
            string drawn = $"[{culture}] {text.Node.Path} is drawn as \"{string.Join(" | ", lines)}\"";
            Assert.True(lines.Skip(1).All(l => !ClosingMarks.Contains(l[0])), drawn + ": a line begins with a closing mark.");
            // Korean is written in words, as Latin text is: a line ends with a word.
            if (culture.StartsWith("ko", StringComparison.Ordinal)) Assert.True(EndsOnWords(text.Value, lines), drawn + ": a word is cut in two.");
        }
        road.Settled();
    }

    private static IEnumerable<Text> Descriptions(Node panel) =>
        panel.GetComponentsInChildren<Text>().Where(t => t.Node.ActiveInHierarchy && t.Node.Name == "ContentTxt" && t.Value.Length > 0);

    private static bool EndsOnWords(string value, List<string> lines)
    {
        var ends = new HashSet<int>();
        int at = 0;
        foreach (var word in value.Split(' ', '\n'))
            ends.Add(at += word.Length);
        at = 0;
        return lines.All(l => ends.Contains(at += l.Length));
    }

    /// <summary>The label's drawn characters, line by line.</summary>
    private static List<string> Lines(Text text)
    {
        var glyphs = text.Value.Replace(" ", "", StringComparison.Ordinal).Replace("\n", "", StringComparison.Ordinal);
        return text.GlyphQuads().Where(q => q.V1.X > q.V0.X).Select((q, i) => (q.V0.Y, Glyph: glyphs[i]))
            .GroupBy(g => g.Y).Select(g => string.Concat(g.Select(c => c.Glyph))).ToList();
    }
}
