/*
 * Checks the text file that keeps an unfinished level: its format, when it is written, and what a
 * restart makes of it. The parsing tests work on plain strings through Parse, Misfit and Compose.
 * The others drive a PlayRig: tap tiles, let the board settle, read or damage the file, then call
 * Restart and compare the bar and the board. Some replace the static WriteBehind.StepHook to act
 * in the middle of a write, and must set it back to null before they end.
 */
using Pondrel.Engine;
using Pondrel.Game.Content;
using Pondrel.Game.Gameplay;
using Pondrel.Game.Model;
using Pondrel.Game.Tests.App;

namespace Pondrel.Game.Tests.Gameplay;

/// <summary>
/// The tests change static state such as the save store, the picture helper and the write hook, so
/// they share a collection and xUnit runs them one after another.
/// </summary>
[Collection("GameState")]
public class LevelFileTests
{
    /// <summary>
    /// Split at ^ and counted from 0, the sections are level*mode, shape, picture set*kinds, score,
    /// extra slots, undo steps, bar, board, then x and an empty one. A bar entry reads
    /// layer_index_kind_type. A board layer reads layer*, then index_kind_state_type_special_ for
    /// each tile, and ends with #.
    /// </summary>
    private const string Example = "12*0^12^3*7^45^0^2_5*^2_5_14_0*^0*0_3_3_0_0_1_9_3_0_0_#1*0_7_2_0_0_#2*5_14_4_0_0_#^x^";

    [Fact]
    public void LogoWarmUpWritesAFileThatReadsBackWhole() => Assert.True(GamePlayWarmUp.RunTapPaths());

    [Fact]
    public void TheExampleRoundTrips()
    {
        var f = GamePlayLevelFile.Parse(Example, themeMode: false, out var error);
        Assert.Null(error);
        Assert.NotNull(f);
        Assert.Equal((12, GamePlayState.GameNormal, 12, "3", 7, 45), (f!.Level, f.Mode, f.Shape, f.ImageAsset, f.Kinds, f.Score));
        Assert.Equal(new[] { (2, 5) }, f.Undo);
        Assert.Equal(new GamePlayLevelFile.BarEntry(2, 5, 14, CellType.Normal), Assert.Single(f.Bar));
        Assert.Equal(3, f.Board[0][1].SavedState);
        // Tile 5 of layer 2 is the one in the bar. It stays listed on the board with state 4, and
        // that is how the two sections agree about it.
        Assert.Equal(4, f.Board[2][5].SavedState);
        // Composing must give back the same text character for character, so a field that is
        // parsed but not written again shows up here.
        Assert.Equal(Example, f.Compose());
    }

    [Theory]
    [InlineData("12*0^12^3*7^45^0^2_5*^2_5_14_0*^0*0_3_3_0_0_#", "too few sections")]
    [InlineData("12*0^12^3*7^45^0^2_5_1*^2_5_14_0*^0*0_3_3_0_0_#^x^", "undo entry of three fields")]
    [InlineData("12*0^12^3*7^45^0^2_5*^2_5_14*^0*0_3_3_0_0_#^x^", "bar entry of three fields")]
    [InlineData("12*0^12^3*7^45^0^2_5*^2_5_14_0*^0*0_3_3_0_#^x^", "board tile of four fields")]
    [InlineData("12*0^12^3*7^4x5^0^2_5*^2_5_14_0*^0*0_3_3_0_0_#^x^", "score not a number")]
    public void DamagedTextsAreRejected(string text, string why)
    {
        // Assert.True is used instead of Assert.Null because it takes a message, so a failing row
        // names the damage it was about.
        Assert.True(GamePlayLevelFile.Parse(text, false, out _) == null, why);
    }

    [Fact]
    public void TheThemeModeNeedsItsTenthSection()
    {
        Assert.Null(GamePlayLevelFile.Parse(Example, themeMode: true, out _));
        // The example already ends in ^, so adding ^7 leaves section 9 empty and puts the 7 at
        // index 10, counted from 0. Outside theme mode the extra section is accepted but gives no
        // score.
        Assert.Equal(7, GamePlayLevelFile.Parse(Example + "^7", themeMode: true, out _)!.ThemeScore);
        Assert.Null(GamePlayLevelFile.Parse(Example + "^7", themeMode: false, out _)!.ThemeScore);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(4, false)]
    [InlineData(5, true)]
    [InlineData(8, false)]
    [InlineData(9, true)]
    public void OnlyLaterLevelsWriteTheFile(int level, bool writes)
    {
        TestLog.ExpectErrors("CreateHelpLevel: the level-", "GamePlayLayer: the level-");
        Assert.Equal(writes, GamePlayLayer.LevelWritesPlayData(level));
        using var rig = new PlayRig(level, BoardFixtures.Rect(9, 1));
        string path = rig.WrittenPlayFile();
        // Planting a foreign text makes both outcomes visible: a level that writes replaces it
        // with text starting with its own number, and a level that does not write leaves it as it
        // is.
        File.WriteAllText(path, "an older file of another level");
        rig.Tap(rig.Free.First());
        rig.Settle();
        // A level that writes nothing leaves what is there alone.
        string text = File.ReadAllText(rig.WrittenPlayFile());
        Assert.Equal(writes, text.StartsWith(level + "*0^"));
        Assert.Empty(AtomicFile.LeftoverTemporaries(path));
    }

    [Fact]
    public void ATwentyCharacterTextIsWrittenButReadAsNone()
    {
        using var rig = new PlayRig(12, BoardFixtures.Rect(9, 1));
        // Twenty characters is the edge on both sides. A text of 20 is written but read back as
        // "null", while one of 19 is not written at all, so the file below still has its 20
        // characters.
        rig.Layer.SavePlayDataFile(new string('a', 20));
        Assert.True(File.Exists(rig.WrittenPlayFile()));
        Assert.Equal("null", rig.Layer.GetPlayData());
        rig.Layer.SavePlayDataFile(new string('a', 19));
        Assert.Equal(20, File.ReadAllText(rig.WrittenPlayFile()).Length);
    }

    [Fact]
    public void AnInterruptedLevelIsRestoredAfterARestart()
    {
        using var rig = new PlayRig(12, BoardFixtures.Pyramid(9, 4, 2));
        // Two picks of different kinds: they stay in the bar.
        var first = rig.Free.First();
        rig.Tap(first);
        // With two different kinds in the bar no triple can form, so both tiles are still there
        // when the state is recorded.
        var second = rig.Free.First(c => c.imageType != first.imageType);
        rig.Tap(second);
        rig.Settle();
        var board = rig.Tiles.Select(c => (c.layerIndex, c.index, c.imageType, c.state)).ToList();
        var bar = rig.BarKinds;
        rig.Restart();
        Assert.Equal(bar, rig.BarKinds);
        Assert.Equal(board, rig.Tiles.Select(c => (c.layerIndex, c.index, c.imageType, c.state)).ToList());
        Assert.Equal(2, rig.Layer.BackTipSelectCell.Count);
        Assert.All(rig.Layer.CurSelectCell, c => Assert.Equal(CellState.ActionEnd, c.state));
        // Play goes on from there.
        rig.Tap(rig.Free.First());
        rig.Settle();
        // The sum counts tiles in the bar and tiles cleared, so it comes to 3 after the third pick
        // wherever that tile ends up.
        Assert.Equal(3, rig.Layer.CurSelectCell.Count + rig.Layer.ClearCellCount);
    }

    [Fact]
    public void AQuitRightAfterATapKeepsThePickOnASlowDisk()
    {
        using var rig = new PlayRig(12, BoardFixtures.Pyramid(9, 4, 2));
        try
        {
            // Holds the write for 300 ms between the temporary file and the final one. If quitting
            // did not wait for the write, the read below would come too early and miss the pick.
            WriteBehind.StepHook = (_, step) => { if (step == WriteBehindStep.TemporaryWritten) Thread.Sleep(300); };
            var pick = rig.Free.First();
            rig.Tap(pick);
            rig.Frames(1);
            // Closing the window: the next start reads what is on the disk now.
            rig.Host.Scene.SendApplicationQuit();
            // Reads the path directly rather than through WrittenPlayFile, so nothing but the quit
            // itself can have brought the pick to the disk.
            var f = GamePlayLevelFile.Parse(File.ReadAllText(rig.Layer.GamePlayDataFilePath), false, out _);
            Assert.Equal((pick.layerIndex, pick.index), (Assert.Single(f!.Bar).Layer, f.Bar[0].Index));
        }
        finally { WriteBehind.StepHook = null; }
        rig.Restart();
        Assert.Single(rig.Layer.CurSelectCell);
    }

    [Fact]
    public void AKillWhileATapIsWrittenLeavesTheFileOfTheTapBefore()
    {
        TestLog.ExpectErrors("WriteBehind: ");
        using var rig = new PlayRig(12, BoardFixtures.Pyramid(9, 4, 2));
        var first = rig.Free.First();
        rig.Tap(first);
        rig.Settle();
        rig.WrittenPlayFile();
        string? seen = null;
        try
        {
            // What a start after a kill at this moment reads; the throw stands for the kill.
            WriteBehind.StepHook = (path, step) =>
            {
                // At this step the new text is only in the temporary file, so reading the real
                // path gives the version before it. The exception then keeps the new text from
                // taking its place.
                if (step != WriteBehindStep.TemporaryWritten) return;
                seen = File.ReadAllText(path);
                throw new IOException("killed");
            };
            rig.Tap(rig.Free.First(c => c.imageType != first.imageType));
            rig.Settle();
            rig.WrittenPlayFile();
        }
        finally { WriteBehind.StepHook = null; }
        // The file seen at the moment of the kill holds one bar tile, the first pick. The restart
        // must therefore bring back that tile and not the second one.
        Assert.Single(GamePlayLevelFile.Parse(seen!, false, out _)!.Bar);
        rig.Restart();
        Assert.Equal(new[] { first.imageType }, rig.BarKinds);
    }

    [Fact]
    public void AfterThePlayersDataWasDeletedAPickWritesNoLevelFile()
    {
        using var rig = new PlayRig(12, BoardFixtures.Pyramid(9, 4, 2));
        GameStateSandbox.Store.DeleteFile();
        rig.Layer.DeletePlayDataFile(); // where the screen keeps it here, beside the store or not
        rig.Tap(rig.Free.First());
        rig.Settle();
        // The pick itself still works and lands in the bar; only the writing has stopped.
        Assert.Single(rig.Layer.CurSelectCell);
        Assert.False(File.Exists(rig.WrittenPlayFile()));
    }

    [Fact]
    public void AResumedLevelComesBackWithThePicturesItWasLeftWith()
    {
        using var archives = new Content.ShippedArchives();
        for (int id = 1; id <= 3; id++) PictureSetArchive.Write(archives, id);
        archives.WriteManifest();
        static GamePlayImageHelper Pictures()
        {
            var helper = GamePlayImageHelper.GetInstance();
            // Offers three sets for two slots, so a restart that chose again could come back with
            // a different set from the one the level was left with.
            helper.SelectionSource = () => new List<string> { "1", "2", "3" };
            return helper;
        }
        // The picture helper is there before the screen, as the loading screen makes it.
        using var rig = new PlayRig(12, BoardFixtures.Pyramid(9, 4, 2), _ => Pictures());
        GamePlayImageHelper StartPictures()
        {
            var helper = Pictures();
            // Waits for both slots, so that no board is built while a set is still loading.
            Waiting.Until(() => helper.IsSlotLoaded(1) && helper.IsSlotLoaded(2), () => rig.Frames(1), "both picture sets");
            return helper;
        }
        // Takes the set from the part of each sprite name before the underscore. Single throws if
        // the tiles show more than one set, so a mixed board fails here as well.
        string SetOnTheBoard() => rig.Tiles.Select(c => c.cellObject!.FindDirect("icon")!.GetComponent<Image>()!.Sprite!.Name.Split('_')[0]).Distinct().Single();

        var pictures = StartPictures();
        // A second board: it takes the other slot, as every board after the first does.
        rig.Layer.LoadLevel(12);
        rig.Frames(1);
        Assert.Equal(2, pictures.GetCurUseAbId());
        string left = SetOnTheBoard();
        rig.Tap(rig.Free.First());
        rig.Settle();

        // Three restarts in a row check that resuming does not itself move the level to another
        // slot or set, which a single restart could miss.
        for (int restart = 0; restart < 3; restart++)
        {
            rig.Restart(() =>
            {
                // A new process: the picture helper starts again from the save store.
                GamePlayImageHelper.GetInstance().Node.DestroyImmediate();
                AssetArchive.UnloadAll(true);
                StartPictures();
            });
            Assert.Single(rig.Layer.CurSelectCell);
            Assert.Equal(left, SetOnTheBoard());
        }
    }

    public static IEnumerable<object[]> Rejections()
    {
        yield return new object[] { "another level", (Func<string, string>)(t => t.Replace("12*0^", "13*0^")) };
        yield return new object[] { "another mode", (Func<string, string>)(t => t.Replace("12*0^", "12*1^")) };
        yield return new object[] { "a shape out of range", (Func<string, string>)(t => t.Replace("^12^", "^217^")) };
        // The nested searches find the sixth ^, after which the bar section begins. Putting 9_
        // there turns the first entry, such as 0_0_5_0, into 9_0_0_5_0, which has five fields
        // instead of four.
        yield return new object[] { "a damaged bar", (Func<string, string>)(t => t.Insert(t.IndexOf('^', t.IndexOf('^', t.IndexOf('^', t.IndexOf('^', t.IndexOf('^', t.IndexOf('^') + 1) + 1) + 1) + 1) + 1) + 1, "9_")) };
        yield return new object[] { "a cut-off file", (Func<string, string>)(t => t.Substring(0, t.Length / 2)) };
    }

    [Theory]
    [MemberData(nameof(Rejections))]
    public void ARejectedFileStartsTheLevelFresh(string why, Func<string, string> damage)
    {
        using var rig = new PlayRig(12, BoardFixtures.Rect(9, 1));
        var t = rig.Free.ToList();
        rig.Tap(t[0]);
        rig.Settle();
        string path = rig.WrittenPlayFile();
        File.WriteAllText(path, damage(File.ReadAllText(path)));
        rig.Restart();
        Assert.True(rig.Layer.CurSelectCell.Count == 0, why);
        // All nine tiles are free again, including the one picked before the restart, so nothing
        // of the rejected file was used. The file itself must be gone too.
        Assert.Equal(9, rig.Free.Count());
        Assert.False(File.Exists(rig.WrittenPlayFile()), why);
    }

    private static string[] Sections(PlayRig rig) => File.ReadAllText(rig.WrittenPlayFile()).Split('^');

    [Fact]
    public void APickThatCompletesATripleIsSavedWithoutItAndWithItsPointsAhead()
    {
        using var rig = new PlayRig(12, BoardFixtures.Rect(9, 1));
        var t = rig.Board[0].mapData;
        // Tiles 0 to 2 are of kind 1 and the rest of kind 2. Tile 3 is picked first so that one
        // tile of another kind remains in the bar when the triple goes.
        for (int i = 0; i < t.Count; i++) t[i].imageType = i < 3 ? 1 : 2;
        rig.Tap(t[3]);
        rig.Frames(1);
        rig.Tap(t[0]); rig.Tap(t[1]); rig.Tap(t[2]);
        rig.Frames(1);
        // Written at the pick: the triple is left out and scored ahead at 1 point a tile (no combo running).
        var s = Sections(rig);
        // Layer 0, tile 3, kind 2, type 0: the only tile left once the triple is taken out.
        Assert.Equal("0_3_2_0*", s[6]);
        Assert.Equal("3", s[3]);
        rig.Settle();
        // Written at the clear: the bar without the triple, the score the clear gave.
        s = Sections(rig);
        Assert.Equal("0_3_2_0*", s[6]);
        Assert.Equal("1", s[3]);
    }

    /// <summary>
    /// The pick has to come back in all four cases, so 9 and 10 count as no extra slot and not as
    /// damage. The value 99, in contrast, gets the whole file rejected in the tests further down.
    /// </summary>
    [Theory]
    [InlineData("1", 1)]
    [InlineData("0", 0)]
    [InlineData("9", 0)]
    [InlineData("10", 0)]
    public void OnlyASavedOneRestoresTheExtraSlot(string saved, int seats)
    {
        using var rig = new PlayRig(12, BoardFixtures.Pyramid(9, 4, 2));
        rig.Tap(rig.Free.First());
        rig.Settle();
        var s = Sections(rig);
        s[4] = saved;
        File.WriteAllText(rig.WrittenPlayFile(), string.Join("^", s));
        rig.Restart();
        Assert.Single(rig.Layer.CurSelectCell);
        Assert.Equal(seats, rig.Layer.Proxy.ExtraSeatNum);
    }

    [Fact]
    public void RestoredTilesShowTheirShadeAndMissingOnesStayCleared()
    {
        using var rig = new PlayRig(12, BoardFixtures.Pyramid(9, 4, 2));
        rig.Tap(rig.Free.First());
        rig.Settle();
        // Drop tile 0 of layer 0 from the file.
        var s = Sections(rig);
        // The pattern is anchored at the start of the board section and removes the five fields of
        // tile 0, leaving 0* in front of the next tile. A tile of the shape that the file does not
        // list must come back as cleared, not as a fresh one.
        s[7] = System.Text.RegularExpressions.Regex.Replace(s[7], @"^0\*0_\d+_\d_\d_\d_", "0*");
        File.WriteAllText(rig.WrittenPlayFile(), string.Join("^", s));
        rig.Restart();
        // The shades fade in once the board has come in.
        rig.Seconds(2f);
        Assert.Equal(CellState.Clear, rig.Tile(0, 0).state);
        Assert.False(rig.Tile(0, 0).cellObject!.ActiveSelf);
        Assert.All(rig.Tiles.Where(c => c.state == CellState.CanNotClick), c => Assert.True(c.cellObject!.FindDirect("mask")!.ActiveSelf));
        Assert.All(rig.Free, c => Assert.False(c.cellObject!.FindDirect("mask")!.ActiveSelf));
    }

    [Fact]
    public void ASaveAskedForWhileAPickWaitsIsWrittenWithThePickInTheBar()
    {
        using var rig = new PlayRig(12, BoardFixtures.Rect(9, 1));
        var t = rig.Board[0].mapData;
        rig.Tap(t[4]);
        // As a booster would: the tile is off the board, not yet in the bar.
        rig.Layer.SavePlayData(true);
        // The save is put off until the pick has reached the bar. A file written now would have
        // the tile neither free on the board nor in the bar.
        Assert.False(File.Exists(rig.WrittenPlayFile()));
        rig.Frames(1);
        var s = Sections(rig);
        Assert.Equal($"0_4_{t[4].imageType}_0*", s[6]);
        // State 4 on the board goes with the bar entry checked above, as in the example text.
        Assert.Contains($"4_{t[4].imageType}_4_0_0_", s[7]);
    }

    // The example's board: layer 0 has tiles at 0 and 1, layer 1 at 0, layer 2 at 5 (each 3 x 3).
    private static readonly List<ShapeLayerText> ExampleShape = ShapeDataText.Parse("3^3#110000000#3^3#100000000#3^3#000001000");

    /// <summary>
    /// Replaces one section of the example, counted from 0 at each ^, and leaves the others as they
    /// are. The result may contradict itself, which is what the cases below need.
    /// </summary>
    private static string WithSection(int section, string text)
    {
        var s = Example.Split('^');
        s[section] = text;
        return string.Join("^", s);
    }

    private static string Repeat(string entry, int n) => string.Concat(Enumerable.Repeat(entry, n));

    /// <summary>
    /// Each row breaks one rule and gives a part of the expected reason. A full bar already counts
    /// as impossible: 7 tiles in 7 places, or 8 in 8 with the extra slot. The rows that repeat 2_5
    /// seven times or more expect the count as the reason, so the count has to be checked before
    /// duplicates.
    /// </summary>
    public static TheoryData<string, string> ImpossibleFiles() => new()
    {
        { WithSection(6, Repeat("2_5_14_0*", 7)), "7 tiles in a bar of 7 places" },
        { WithSection(6, Repeat("2_5_14_0*", 12)), "12 tiles in a bar of 7 places" },
        { WithSection(4, "1").Replace("^2_5_14_0*^", "^" + Repeat("2_5_14_0*", 8) + "^"), "8 tiles in a bar of 8 places" },
        { WithSection(6, "999_5_14_0*"), "a bar tile at 999_5, where the shape has no tile" },
        { WithSection(6, "2_9_14_0*"), "a bar tile at 2_9, where the shape has no tile" },
        { WithSection(6, "2_4_14_0*"), "a bar tile at 2_4, where the shape has no tile" },
        { WithSection(6, "2_5_0_0*"), "a bar tile of kind 0" },
        { WithSection(6, "2_5_26_0*"), "a bar tile of kind 26" },
        { WithSection(6, "2_5_14_9*"), "type 9" },
        { WithSection(6, "2_5_14_0*2_5_14_0*"), "the tile 2_5 twice in the bar" },
        { WithSection(5, "999_1*"), "an undo step at 999_1" },
        { WithSection(5, "2_5*2_5*0_0*"), "3 undo steps for 1 tiles in the bar" },
        { WithSection(7, "0*0_3_3_0_0_#999*0_3_3_0_0_#2*5_14_4_0_0_#"), "layer 999 of a shape of 3" },
        { WithSection(7, "0*50_3_3_0_0_#2*5_14_4_0_0_#"), "a board tile at 0_50" },
        { WithSection(7, "0*2_3_3_0_0_#2*5_14_4_0_0_#"), "a board tile at 0_2" },
        { WithSection(7, "0*0_0_3_0_0_#2*5_14_4_0_0_#"), "of kind 0" },
        { WithSection(7, "0*0_3_7_0_0_#2*5_14_4_0_0_#"), "state 7" },
        { WithSection(7, "0*0_3_3_200_0_#2*5_14_4_0_0_#"), "type 200" },
        { WithSection(7, "0*0_3_3_0_5_#2*5_14_4_0_0_#"), "special 5" },
        { WithSection(7, "0*0_3_3_0_0_0_3_3_0_0_#"), "tile 0_0 listed twice" },
        { WithSection(7, "0*0_3_3_0_0_#0*1_9_3_0_0_#"), "layer 0 listed twice" },
        { WithSection(7, "2*5_14_2_0_0_#"), "the tile 2_5 both on the board and in the bar" },
        { WithSection(2, "3*0"), "0 tile kinds" },
        { WithSection(2, "3*99"), "99 tile kinds" },
        { WithSection(3, "-5"), "the score -5" },
        { WithSection(2, "../../etc*6"), "the picture set '../../etc'" },
        { WithSection(4, "99"), "99 extra slots" },
        { WithSection(4, "-1"), "-1 extra slots" },
        { WithSection(7, "0*#1*0_7_2_0_0_#2*5_14_4_0_0_#"), "layer 0 without any of its tiles" },
        { WithSection(7, "1*0_7_2_0_0_#2*5_14_4_0_0_#"), "layer 0 without any of its tiles" },
    };

    [Theory]
    [MemberData(nameof(ImpossibleFiles))]
    public void AFileThatCannotBeTheSavedBoardOfItsShapeIsCaughtWithItsReason(string text, string reason)
    {
        var f = GamePlayLevelFile.Parse(text, themeMode: false, out var error);
        // The reason comes from Misfit if the text parsed, otherwise from the parser's own error.
        // The bar gets one more place only if the file says exactly 1 extra slot, matching what a
        // restore grants.
        var why = f?.Misfit(ExampleShape, GamePlayLayer.BarCapacity + (f.ExtraSeats == 1 ? 1 : 0), themeMode: false) ?? error;
        Assert.NotNull(why);
        Assert.Contains(reason, why);
        // The example itself fits.
        Assert.Null(GamePlayLevelFile.Parse(Example, false, out _)!.Misfit(ExampleShape, GamePlayLayer.BarCapacity, false));
    }

    public static TheoryData<string> ImpossibleOnTheBoard() => new()
    {
        "12 tiles in the bar", "layer 999", "a tile past its layer", "a million tiles", "a picture set path", "99 extra slots", "an emptied layer 0",
    };

    /// <summary>
    /// Starts from a file the screen wrote itself after one pick and damages one section, so the
    /// rest is valid and the rejection can only come from that damage.
    /// </summary>
    [Theory]
    [MemberData(nameof(ImpossibleOnTheBoard))]
    public void AnImpossibleFileIsRejectedWholeAndTheLevelStartsOnAnUntouchedBoard(string damage)
    {
        using var rig = new PlayRig(12, BoardFixtures.Rect(9, 1));
        rig.Tap(rig.Free.First());
        rig.Settle();
        var s = Sections(rig);
        switch (damage)
        {
            // The board has only nine tiles, so the twelve entries use tiles 0 to 8 and then 0 to
            // 2 again.
            case "12 tiles in the bar": s[6] = string.Concat(Enumerable.Range(0, 9).Concat(Enumerable.Range(0, 3)).Select(i => $"0_{i}_1_0*")); break;
            case "layer 999": s[7] += "999*0_1_3_0_0_#"; break;
            // Adds a second list for layer 0 with tile 40, while the layer's places end at 8.
            case "a tile past its layer": s[7] += "0*40_1_3_0_0_#"; break;
            case "a million tiles": s[7] = "0*" + string.Concat(Enumerable.Range(0, 1_000_000).Select(i => $"{i}_1_3_0_0_")) + "#"; break;
            case "a picture set path": s[2] = "../../etc*6"; break;
            case "99 extra slots": s[4] = "99"; break;
            case "an emptied layer 0": s[7] = "0*#"; break;
        }
        File.WriteAllText(rig.WrittenPlayFile(), string.Join("^", s));

        rig.Restart();
        Assert.Empty(rig.Layer.CurSelectCell);
        Assert.Equal(0, rig.Layer.Proxy.ExtraSeatNum);
        Assert.Equal(9, rig.Free.Count());
        // A file applied in part before being refused would leave some tiles hidden, so each tile
        // object must be active.
        Assert.All(rig.Tiles, c => Assert.True(c.cellObject!.ActiveSelf));
        Assert.False(File.Exists(rig.WrittenPlayFile()));
        // The fresh board plays: a pick goes into the first place.
        rig.Tap(rig.Free.First());
        rig.Settle();
        Assert.Single(rig.Layer.CurSelectCell);
    }
}
