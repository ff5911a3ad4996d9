/*
 * Renders the generated pictures and turns them into archives through the shared ArchiveOutput.
 * The Pack methods take a writer from Begin, fill it and return what Finish opens. AddAtlas is the
 * common step for sheets of pictures: it owns the bitmaps passed to it and disposes them even when
 * packing throws, so a bitmap must not be used after it. Theme backgrounds go in as single
 * textures instead, and their small previews are held back until the icon archive at the end.
 */
using System.Diagnostics;
using System.Numerics;
using Pondrel.Engine;
using SkiaSharp;

namespace Pondrel.AssetBuilder;

/// <summary>Renders the generated art and packs it: the sprite atlases, the tile picture sets and the theme backgrounds.</summary>
public sealed class ArtPacker(ArchiveOutput output, EmojiFont emoji)
{
    public AssetArchive PackSprites()
    {
        var timer = Stopwatch.StartNew();
        var w = output.Begin("sprite", "sprite");
        // ToList draws the whole recipe at once, since the packer goes through its pictures
        // several times and must meet the same bitmaps each time.
        foreach (var (name, recipe) in SpriteAtlases.All) AddAtlas(w, name, recipe(emoji).ToList());
        return output.Finish(w, timer);
    }

    public List<AssetArchive> PackTileSets()
    {
        var list = new List<AssetArchive>();
        foreach (var (id, _, pictures) in TilePictureSets.All)
        {
            // A wrong count stops the build before any picture of the set is drawn.
            if (pictures.Length != TilePictureSets.KindCount)
                throw new BuildException($"tile picture set {id} has {pictures.Length} pictures; it needs {TilePictureSets.KindCount}.");
            PictureLikeness.Check(emoji, id, pictures);
            var timer = Stopwatch.StartNew();
            var w = output.Begin("image", "image_" + id);
            var sprites = new List<SpritePicture> { SpritePicture.Centred($"t{id}_bg", Painter.TileFace(TilePictureSets.CellSize)) };
            // Sprite names count from 1 while k counts from 0: in a set with id 3, the first
            // picture is "t3_1".
            for (int k = 0; k < pictures.Length; k++)
                sprites.Add(SpritePicture.Centred($"t{id}_{k + 1}", emoji.Render(pictures[k], TilePictureSets.PictureSize)));
            AddAtlas(w, "image_" + id, sprites);
            list.Add(output.Finish(w, timer));
        }
        return list;
    }

    /// <param name="missionTable">The shipped mission table: its themes and picture packs get their track icons.</param>
    public List<AssetArchive> PackBackgrounds(string missionTable)
    {
        var list = new List<AssetArchive>();
        var previews = new List<SpritePicture>();
        foreach (var (id, top, bottom, hills, decor) in ThemeBackgrounds.All)
        {
            var timer = Stopwatch.StartNew();
            var w = output.Begin("background", "b" + id);
            using (var bmp = ThemeBackgrounds.Render(emoji, top, bottom, hills, decor))
            {
                // The picture fills its own texture, so it needs no atlas gap and its sprite
                // covers the full bitmap. AddAtlas is not involved, so the using block releases
                // the bitmap.
                w.AddTexture("b" + id, AtlasPacker.Png(bmp));
                w.AddSprite("b" + id, new SpriteRecord("b" + id, new RectF(0, 0, bmp.Width, bmp.Height), new Vector2(0.5f, 0.5f), Vector4.Zero));
            }
            list.Add(output.Finish(w, timer));
            previews.Add(SpritePicture.Centred("i" + id, ThemeBackgrounds.Preview(emoji, top, bottom, hills, decor)));
        }
        var homeTimer = Stopwatch.StartNew();
        var home = output.Begin("background", HomePicture.Bundle);
        AddAtlas(home, HomePicture.Bundle, new List<SpritePicture> { SpritePicture.Centred(HomePicture.SpriteName, HomePicture.Render(emoji)) });
        list.Add(output.Finish(home, homeTimer));
        var iconTimer = Stopwatch.StartNew();
        var icons = output.Begin("background", "themeicon");
        // Holds preview names, not ids, because the previews carry only their "i" names by now.
        var secondSheet = ThemeBackgrounds.All.Where(t => t.Id >= ThemeBackgrounds.SecondSheetFrom).Select(t => "i" + t.Id).ToHashSet();
        // AtlasPacker throws on an empty list, so each of these sheets needs at least one picture,
        // and SecondSheetFrom must leave themes on both sides.
        AddAtlas(icons, "themeIcon1", previews.Where(p => !secondSheet.Contains(p.Name)).ToList());
        AddAtlas(icons, "themeIcon2", previews.Where(p => secondSheet.Contains(p.Name)).ToList());
        AddAtlas(icons, "themeMissionIcon1", MissionIcons.ForTable(missionTable, emoji));
        list.Add(output.Finish(icons, iconTimer));
        return list;
    }

    /// <summary>Packs the pictures into one atlas of the archive and releases them.</summary>
    public static void AddAtlas(ArchiveWriter w, string name, List<SpritePicture> pictures)
    {
        try
        {
            var (png, records) = AtlasPacker.Pack(pictures);
            w.AddAtlas(name, png, records);
        }
        finally { foreach (var p in pictures) p.Bitmap.Dispose(); }
    }
}
