/*
 * Measures the emoji pictures of each tile set against one another, so that no two in a set look
 * alike. One theory covers the built-in and hosted sets; the other puts known look-alikes through
 * the same measure and through the check that stops the build.
 */
namespace Pondrel.AssetBuilder.Tests;

public class PictureLikenessTests
{
    private static EmojiFont Font() => new(Path.Combine(BuiltContent.RepoRoot(), "assets", "fonts", ContentBuild.EmojiFontFile));

    public static TheoryData<int> SetIds()
    {
        var ids = new TheoryData<int>();
        foreach (var set in TilePictureSets.All) ids.Add(set.Id);
        foreach (var set in HostedContent.PictureSets) ids.Add(set.Id);
        return ids;
    }

    [Theory]
    [MemberData(nameof(SetIds))]
    public void Every_picture_set_can_be_told_apart_at_a_glance(int id)
    {
        // Single also demands that an id occurs exactly once across both lists.
        var pictures = TilePictureSets.All.Where(s => s.Id == id).Select(s => s.Pictures)
            .Concat(HostedContent.PictureSets.Where(s => s.Id == id).Select(s => s.Pictures)).Single();
        using var emoji = Font();
        var alike = PictureLikeness.Pairs(emoji, pictures).Where(p => PictureLikeness.LookAlike((p.Colour, p.Shape))).Select(p => p.A + p.B);
        Assert.Empty(alike);
    }

    [Theory]
    [InlineData("🔥", "🍁")]
    [InlineData("🐯", "🦊")]
    [InlineData("🐹", "🐶")]
    [InlineData("🐦", "🐟")]
    public void Pairs_players_mixed_up_measure_as_look_alikes_and_stop_the_build(string a, string b)
    {
        using var emoji = Font();
        Assert.True(PictureLikeness.LookAlike(PictureLikeness.Difference(PictureLikeness.Take(emoji, a), PictureLikeness.Take(emoji, b))));
        // ToArray makes a copy, so planting the pair leaves the shared set as it was for other
        // tests.
        var pictures = TilePictureSets.All[0].Pictures.ToArray();
        pictures[1] = a;
        pictures[2] = b;
        var e = Assert.Throws<BuildException>(() => PictureLikeness.Check(emoji, 99, pictures));
        Assert.Contains($"{a} {b}", e.Message);
    }
}
