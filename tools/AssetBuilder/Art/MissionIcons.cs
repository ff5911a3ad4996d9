using SkiaSharp;
using static Pondrel.AssetBuilder.ArtPalette;

namespace Pondrel.AssetBuilder;

/// <summary>
/// The mission track's reward icons "m&lt;id&gt;" (atlas "themeMissionIcon1" of "background/themeicon.ab"): one for
/// every theme and picture pack the shipped mission table grants, a theme as a framed view of its background,
/// a pack as its collection icon. The track looks them up by id alone, so a theme and a pack may not share one.
/// </summary>
public static class MissionIcons
{
    public const int Size = 200;
    private const int ThemeKind = 1, PackKind = 7;

    public static List<SpritePicture> ForTable(string missionTable, EmojiFont emoji)
    {
        if (!File.Exists(missionTable)) throw new BuildException($"the mission table '{missionTable}' is missing.");
        var icons = new List<SpritePicture>();
        var seen = new Dictionary<int, string>();
        foreach (var (kind, id, row) in Rewards(File.ReadAllLines(missionTable)))
        {
            string what = kind == ThemeKind ? "theme" : "picture pack";
            if (seen.TryGetValue(id, out var earlier))
            {
                if (earlier == what) continue;
                throw new BuildException($"mission table row {row}: {what} {id} shares the icon 'm{id}' with {earlier} {id}.");
            }
            seen[id] = what;
            SKBitmap bmp;
            if (kind == ThemeKind)
            {
                var theme = ThemeBackgrounds.All.FirstOrDefault(t => t.Id == id);
                if (theme.Id != id) throw new BuildException($"mission table row {row} grants theme {id}, which ThemeBackgrounds does not paint.");
                bmp = ThemeCard(emoji, theme.Top, theme.Bottom, theme.Hills, theme.Decor);
            }
            else
            {
                var set = TilePictureSets.All.FirstOrDefault(s => s.Id == id);
                if (set.Id != id) throw new BuildException($"mission table row {row} grants picture pack {id}, which TilePictureSets does not hold.");
                bmp = TilePictureIcons.Icon(emoji, set.Pictures);
            }
            icons.Add(SpritePicture.Centred("m" + id, bmp));
        }
        if (icons.Count == 0) throw new BuildException($"the mission table '{missionTable}' grants no theme or picture pack.");
        return icons;
    }

    /// <summary>(kind, id, row) of the theme and picture-pack rows; the id is the first "#"-separated part of "Reward".</summary>
    private static IEnumerable<(int Kind, int Id, string Row)> Rewards(string[] lines)
    {
        if (lines.Length < 2) yield break;
        var header = lines[0].Split(',').Select(h => h.Trim()).ToList();
        int type = header.IndexOf("Type"), reward = header.IndexOf("Reward");
        if (type < 0 || reward < 0) throw new BuildException("the mission table has no 'Type' or 'Reward' column.");
        foreach (var line in lines.Skip(2).Where(l => l.Trim().Length > 0))
        {
            var cells = line.Split(',');
            if (cells.Length <= Math.Max(type, reward) || !int.TryParse(cells[type], out int kind) || kind is not (ThemeKind or PackKind)) continue;
            var first = cells[reward].Split('#', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            if (!int.TryParse(first, out int id)) throw new BuildException($"mission table row {cells[0]} has no id in 'Reward'.");
            yield return (kind, id, cells[0]);
        }
    }

    /// <summary>A theme's background seen through a rounded gold frame.</summary>
    public static SKBitmap ThemeCard(EmojiFont emoji, SKColor top, SKColor bottom, SKColor hills, string decor) => Painter.Draw(Size, Size, c =>
    {
        Painter.Block(c, new SKRect(6, 6, Size - 6, Size - 8), 30, Gold, GoldDark, 8);
        var inner = new SKRect(18, 16, Size - 18, Size - 26);
        using var view = ThemeBackgrounds.Render(emoji, top, bottom, hills, decor, (int)inner.Width, (int)inner.Height);
        c.Save();
        using (var clip = new SKPath()) { clip.AddRoundRect(inner, 20, 20); c.ClipPath(clip, antialias: true); }
        c.DrawBitmap(view, inner.Left, inner.Top);
        c.Restore();
        using var rim = Painter.Stroke(SKColors.White.WithAlpha(150), 4);
        c.DrawRoundRect(inner, 20, 20, rim);
    });
}
