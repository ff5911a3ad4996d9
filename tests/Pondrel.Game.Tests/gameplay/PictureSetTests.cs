/*
 * Checks which picture set each board shows and how the helper's two slots are loaded ahead and
 * reused. Sets writes four packaged sets to disk, hands the helper a selection, and drives the
 * frames on which loading depends. Tests settle first so the opening loads are done, then call
 * Boards, which asks for a set per board and settles again after each one. The helper is a
 * singleton, so the tests share one collection and do not run side by side.
 */
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Content;
using Pondrel.Game.Framework;
using Pondrel.Game.Gameplay;
using Pondrel.Game.Tests.App;
using Pondrel.Game.Tests.Content;

namespace Pondrel.Game.Tests.Gameplay;

[Collection(BoardCollection.Name)]
public class PictureSetTests
{
    /// <summary>Packaged picture sets 1 to 4 on disk, a fresh save store, and a helper selecting <paramref name="selection"/>.</summary>
    private sealed class Sets : IDisposable
    {
        /// <summary>
        /// Created before the archives and disposed after them, so the sandboxed state lasts as
        /// long as the loads.
        /// </summary>
        private readonly GameStateSandbox _state = new();
        private readonly ShippedArchives _archives = new();
        public readonly List<string> Selection;
        public readonly GamePlayImageHelper Helper;

        public Sets(params string[] selection)
        {
            Selection = selection.ToList();
            for (int id = 1; id <= 4; id++) PictureSetArchive.Write(_archives, id);
            Helper = GamePlayImageHelper.GetInstance();
            // The helper gets a fresh copy on each call: it sees sets a test adds later but cannot
            // alter the test's own list.
            Helper.SelectionSource = () => new List<string>(Selection);
        }

        public void Save(string id) => UserFileData.GetInstance().SetStringForKey(GameDef.LAST_USE_IMAGE, id);

        /// <summary>Runs frames until every load under way has finished.</summary>
        public void Settle()
        {
            _archives.Frames(2);
            // A slot is settled when its loaded flag agrees with its id: a named slot must be
            // loaded, and one with an empty id must not be.
            _archives.Until(() => Loaded(1) == (Helper.SlotIds.First != "") && Loaded(2) == (Helper.SlotIds.Second != ""));
        }

        private bool Loaded(int slot) => Helper.IsSlotLoaded(slot);

        /// <summary>Boards in a row, letting the preloads finish between them.</summary>
        public List<string> Boards(int count)
        {
            var shown = new List<string>();
            for (int i = 0; i < count; i++) { shown.Add(Helper.ChangeLoad()); Settle(); }
            return shown;
        }

        public void Dispose()
        {
            _archives.Dispose();
            _state.Dispose();
        }
    }

    [Fact]
    public void OneSetStaysOnEveryBoard()
    {
        using var sets = new Sets("2");
        sets.Settle();
        Assert.Equal(new[] { "2", "2", "2", "2" }, sets.Boards(4));
        Assert.Equal("", sets.Helper.SlotIds.Second);
    }

    [Fact]
    public void TwoSetsAlternateWithoutReloading()
    {
        using var sets = new Sets("1", "2");
        sets.Settle();
        Assert.Equal(new[] { "1", "2", "1", "2", "1" }, sets.Boards(5));
        // Both slots still hold their first sets after five boards, so alternating only switches
        // between them.
        Assert.Equal(("1", "2"), sets.Helper.SlotIds);
    }

    [Fact]
    public void ThreeSetsShowTheOtherSlotWhileTheLeftOneReloads()
    {
        using var sets = new Sets("1", "2", "3");
        sets.Settle();
        var shown = sets.Boards(7);
        // The order of the first three boards is left open; what must hold is that neighbouring
        // boards differ and that each set appears once among the first three.
        for (int i = 1; i < shown.Count; i++) Assert.NotEqual(shown[i - 1], shown[i]);
        Assert.Equal(new[] { "1", "2", "3" }, shown.Take(3).Order());
        Assert.Equal(shown[^1], UserFileData.GetInstance().GetStringForKey(GameDef.LAST_USE_IMAGE, ""));
    }

    [Fact]
    public void SavedSetThatIsNoLongerSelectedStillOpensTheFirstBoard()
    {
        using var sets = new Sets("1", "2");
        // Saved before the first frames run, so the choice is in the store when the first board
        // asks for a set.
        sets.Save("3");
        sets.Settle();
        Assert.Equal("3", sets.Boards(1)[0]);
    }

    [Fact]
    public void NewlyUnlockedSetShowsOnTheNextBoard()
    {
        using var sets = new Sets("1", "2");
        sets.Settle();
        sets.Boards(1);
        sets.Selection.Add("4");
        // The set joins the selection first, then is marked as new, and only then is the selection
        // reset; settling afterwards lets its pictures load before the board asks for them.
        sets.Helper.SetCurNewUnlockImage(4);
        sets.Helper.ReSetSelectImage();
        sets.Settle();
        Assert.Equal("4", sets.Boards(1)[0]);
    }

    [Fact]
    public void SpritesComeFromTheSetInUse()
    {
        using var sets = new Sets("3");
        sets.Settle();
        sets.Boards(1);
        Assert.Equal("t3_1", sets.Helper.GetSprite("1")!.Name);
        // Kinds wrap round after the 25 pictures, so 26 gives the same sprite object as 1.
        Assert.Same(sets.Helper.GetSprite("1"), sets.Helper.GetSprite("26"));
        Assert.Equal("t3_bg", sets.Helper.GetSprite("bg")!.Name);

        var cell = new Node("cell");
        // The icon child receives the kind's picture and the mask child the tile background, both
        // looked up by these names.
        foreach (var n in new[] { "bg", "icon", "mask" }) new Node(n).SetParent(cell);
        CellTemplates.DressCopy(cell);
        sets.Helper.SetCellSprite(cell, 7);
        Assert.Equal("t3_7", cell.FindDirect("icon")!.GetComponent<Image>()!.Sprite!.Name);
        Assert.Equal("t3_bg", cell.FindDirect("mask")!.GetComponent<Image>()!.Sprite!.Name);
    }
}
