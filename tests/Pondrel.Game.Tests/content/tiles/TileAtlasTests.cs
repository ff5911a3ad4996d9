/*
 * Checks the texture atlas that the picture helper builds for a loaded set of tile pictures: that
 * sprites keep their look, that a missing picture is reported, when the atlas is built, and that
 * it is disposed along with its set. Helper chooses the sets and waits until they sit in the
 * slots; ChangeLoad then switches boards. Most loading happens over frames, so the tests advance
 * them by hand between a request and its check. BuiltBoardAtlasOf is used to look without causing
 * a build, which asking for a sprite does.
 */
using Pondrel.Engine;
using Pondrel.Game.Content;
using Pondrel.Game.Gameplay;
using Pondrel.Game.Model;
using Pondrel.Game.Tests.App;
using Pondrel.Game.Tests.Gameplay;

namespace Pondrel.Game.Tests.Content;

/// <summary>The board atlas each loaded picture set gets: what it holds, what it lacks, and when it goes.</summary>
[Collection(BoardCollection.Name)]
public sealed class TileAtlasTests : IDisposable
{
    private readonly GameStateSandbox _state = new();
    private readonly ShippedArchives _archives = new();
    private readonly GameHost _host = new(new HeadlessBackend());
    /// <summary>
    /// The helper's source hands out a copy of this list at each call, so the helper cannot change
    /// the test's selection.
    /// </summary>
    private readonly List<string> _selection = new();

    public void Dispose()
    {
        // Reverse order of creation: the host goes first and the player state last, so nothing is
        // taken away while a later object may still use it.
        _host.Dispose();
        _archives.Dispose();
        _state.Dispose();
    }

    private GamePlayImageHelper Helper(params string[] selection)
    {
        _selection.AddRange(selection);
        var helper = GamePlayImageHelper.GetInstance();
        helper.SelectionSource = () => new List<string>(_selection);
        _archives.Frames(2);
        // With one id there is nothing to fill slot 2, so waiting for it would not end; two or
        // more ids wait for both slots.
        _archives.Until(() => helper.IsSlotLoaded(1) && (selection.Length < 2 || helper.IsSlotLoaded(2)));
        return helper;
    }

    private static Node DressedTile(GamePlayImageHelper helper, int kind)
    {
        var cell = new Node("cell");
        // The three parts must exist under these names before the cell is dressed, as ImageOf
        // later looks them up as direct children.
        foreach (var n in new[] { "bg", "icon", "mask" }) new Node(n).SetParent(cell);
        CellTemplates.DressCopy(cell);
        helper.SetCellSprite(cell, kind);
        return cell;
    }

    private static Image ImageOf(Node cell, string part) => cell.FindDirect(part)!.GetComponent<Image>()!;

    [Fact]
    public void EveryPictureOfTheSetDrawsFromTheAtlasAsItDrewFromTheArchive()
    {
        var records = PictureSetArchive.WriteSpread(_archives, 5);
        var helper = Helper("5");
        helper.ChangeLoad();
        var atlas = helper.BoardAtlasOf(1)!;

        foreach (var r in records)
        {
            // The key is the part after the first underscore: t5_9 gives 9 and t5_bg gives bg.
            string key = r.Name[(r.Name.IndexOf('_') + 1)..];
            var sprite = helper.GetSprite(key)!;
            Assert.Same(atlas.Texture, sprite.Texture);
            Assert.Equal(r.Name, sprite.Name);
            // Size and pivot must survive the copy. The position is left out on purpose of the
            // comparison, since a sprite gets a new place in the atlas.
            Assert.Equal((r.Rect.Width, r.Rect.Height), (sprite.Rect.Width, sprite.Rect.Height));
            Assert.Equal(r.Pivot, sprite.Pivot);
        }
        // Two kinds never share a place.
        var places = records.Select(r => helper.GetSprite(r.Name[(r.Name.IndexOf('_') + 1)..])!.Rect).ToList();
        // The product of the overlap's width and height is zero when two places merely touch along
        // an edge, so neighbours are allowed and shared pixels are not. Comparing from i + 1 looks
        // at each pair once.
        for (int i = 0; i < places.Count; i++)
            for (int j = i + 1; j < places.Count; j++)
                Assert.True(places[i].Intersect(places[j]).Width * places[i].Intersect(places[j]).Height == 0, $"{records[i].Name} overlaps {records[j].Name}");

        // A dressed tile's face, picture and shade come from the one texture, at the sprites' own sizes.
        var tile = DressedTile(helper, 9);
        foreach (var part in new[] { "bg", "icon", "mask" }) Assert.Same(atlas.Texture, ImageOf(tile, part).Sprite!.Texture);
        Assert.Equal(helper.GetSprite("9")!.NativeSize, RectTransform.Of(tile.FindDirect("icon")!).SizeDelta);

        // The set's own sheet was given back once copied; whatever still draws from it reads it again.
        var sheet = helper.SlotLoader(1)!.LoadResource<TextureAsset>("image_5", true)!;
        // The order matters: reading Texture loads the sheet again, so HoldsTexture has to be
        // asked before that read and once more after it.
        Assert.False(sheet.HoldsTexture);
        Assert.NotNull(sheet.Texture);
        Assert.True(sheet.HoldsTexture);
    }

    [Fact]
    public void APictureTheSetLacksIsLoggedAndItsTileStillShowsItsFace()
    {
        var warnings = new List<string>();
        void OnLog(LogLevel level, string m) { if (level == LogLevel.Warning) lock (warnings) warnings.Add(m); }
        // Log.Written is static, so the handler must come off in the finally block or it would go
        // on collecting from later tests.
        Log.Written += OnLog;
        try
        {
            TestLog.ExpectErrors("LoadResourceFromSubAsset null 2");
            // Set 6 is written without t6_7, so kind 7 has no picture while kind 8 does. The tile
            // of kind 7 keeps its face and has an empty icon, and kind 8 still draws from the
            // atlas.
            PictureSetArchive.WriteSpread(_archives, 6, without: "t6_7");
            var helper = Helper("6");
            helper.ChangeLoad();

            var tile = DressedTile(helper, 7);
            Assert.Contains(warnings, w => w.Contains("picture set 6 lacks t6_7"));
            Assert.Null(ImageOf(tile, "icon").Sprite);
            Assert.Same(helper.BoardAtlasOf(1)!.Texture, ImageOf(tile, "bg").Sprite!.Texture);
            Assert.True(tile.FindDirect("bg")!.ActiveSelf);
            Assert.Same(helper.BoardAtlasOf(1)!.Texture, helper.GetSprite("8")!.Texture);
        }
        finally { Log.Written -= OnLog; }
    }

    [Fact]
    public void ASetArrivingWhileTheGameLoadsGetsItsAtlasOnceLoadingHasEndedOrWhenABoardAsksSooner()
    {
        PictureSetArchive.Write(_archives, 1);
        PictureSetArchive.Write(_archives, 2);
        var helper = Helper("1", "2");
        _archives.Frames(3);
        // Both sets are loaded and frames have passed, but loading has not been declared finished,
        // so neither atlas exists yet.
        Assert.Null(helper.BuiltBoardAtlasOf(1));
        Assert.Null(helper.BuiltBoardAtlasOf(2));

        // A board before the end of loading (a tool, a test) does not wait for it.
        var asked = helper.GetSprite("3")!;
        // Which slot is on show is not assumed but read from the atlas that now exists. 3 - shown
        // is the other slot: 1 gives 2 and 2 gives 1.
        int shown = helper.BuiltBoardAtlasOf(1) != null ? 1 : 2;
        Assert.Same(helper.BuiltBoardAtlasOf(shown)!.Texture, asked.Texture);
        Assert.Null(helper.BuiltBoardAtlasOf(3 - shown));

        // Once the flag is set, one frame is enough to build the atlas that nobody asked for.
        GameGlobalDataModel.GetInstance().IfLoadAllSuc = true;
        _archives.Frames(1);
        Assert.NotNull(helper.BuiltBoardAtlasOf(3 - shown));
    }

    [Fact]
    public void TheAtlasGoesWithItsSetAndTheNextSetBringsItsOwn()
    {
        for (int id = 1; id <= 3; id++) PictureSetArchive.Write(_archives, id);
        var helper = Helper("1", "2", "3");
        var first = helper.BoardAtlasOf(1)!;
        var second = helper.BoardAtlasOf(2)!;
        Assert.NotSame(first.Texture, second.Texture);

        // Three sets rotate: each board's switch releases the slot it leaves and loads the next set into it.
        var released = new List<RuntimeAtlas> { first, second };
        // Three sets share two slots, so four switches are enough to bring in sets that were not
        // there at the start. The list collects each atlas seen, including those still in use at
        // the end.
        for (int board = 0; board < 4; board++)
        {
            helper.ChangeLoad();
            _archives.Frames(2);
            _archives.Until(() => helper.IsSlotLoaded(1) && helper.IsSlotLoaded(2));
            foreach (var slot in new[] { 1, 2 })
                if (helper.BoardAtlasOf(slot) is { } atlas && !released.Contains(atlas)) released.Add(atlas);
        }
        var live = new[] { helper.BoardAtlasOf(1), helper.BoardAtlasOf(2) };
        // Guards the check below: with just the first two atlases on the list, no slot would have
        // been refilled and the disposal rule would go untested.
        Assert.True(released.Count > 2, "no set was swapped");
        // An atlas must be disposed exactly when it is no longer in a slot; one kept too long and
        // one disposed too early both fail.
        foreach (var atlas in released) Assert.Equal(!live.Contains(atlas), atlas.IsDisposed);
        Assert.All(live, a => Assert.False(a!.IsDisposed));
    }
}
