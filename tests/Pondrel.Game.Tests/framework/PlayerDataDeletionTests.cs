/*
 * Checks that deleting the player's data clears the save folder and that the running game does not
 * write it back. The test first fills the folder with real saves and hand-made copies, then
 * deletes, tries the ways a save could happen, and restarts. Time is stepped by a fake clock, so
 * periodic saves can be provoked without waiting.
 */
using Microsoft.Extensions.Time.Testing;
using Pondrel.Engine;
using Pondrel.Game.App;
using Pondrel.Game.Framework;
using Pondrel.Game.Gameplay;
using Pondrel.Game.Tests.App;

namespace Pondrel.Game.Tests.Framework;

[Collection("GameState")]
public sealed class PlayerDataDeletionTests : IDisposable
{
    private readonly GameStateSandbox _sandbox = new();

    public void Dispose() => _sandbox.Dispose();

    private string PathOf(string name) => Path.Combine(_sandbox.Dir, name);

    /// <summary>
    /// Searches subfolders as well but lists files only, so an empty folder left behind does not
    /// count.
    /// </summary>
    private string[] FilesLeft() =>
        Directory.GetFiles(_sandbox.Dir, "*", SearchOption.AllDirectories).Select(p => Path.GetRelativePath(_sandbox.Dir, p)).ToArray();

    [Fact]
    public void Deleting_the_players_data_deletes_every_copy_and_nothing_is_written_again()
    {
        var store = GameStateSandbox.Store;
        store.SetIntForKey("coins", 900);
        Preferences.SetInt("flag", 1);
        Preferences.Save();
        Preferences.SetInt("flag", 2);
        Preferences.Save(); // the first write is now the backup
        store.OnAppQuitUserFileData();
        // The store made now saves on a clock the test steps.
        var clock = new FakeTimeProvider(GameClock.Provider.GetUtcNow());
        // Must come before the restart, because the store has to be created with this clock for
        // Advance to drive its saves.
        GameClock.Provider = clock;
        _sandbox.Restart();
        store = GameStateSandbox.Store;
        foreach (var copy in new[] { UserFileData.cloudBackupName, UserFileData.cloudDownloadName, GamePlayLevelFile.NormalFileName, GameLoadingLayer.ProgressFileName })
            File.WriteAllText(PathOf(copy), "the player's " + copy);
        Directory.CreateDirectory(PathOf(GameDef.EventDataPath));
        File.WriteAllText(Path.Combine(PathOf(GameDef.EventDataPath), "gamePlayEvent7.dat"), "an event board");
        // Confirms that the backup exists, so the empty folder below also proves its deletion.
        Assert.Contains(Preferences.FileName + ".bak", FilesLeft());

        store.DeleteFile();
        Assert.Empty(FilesLeft());
        Assert.True(store.DataDeleted);

        // The game goes on in memory; its later changes, and the quit, write nothing.
        store.SetIntForKey("coins", 50);
        Preferences.SetInt("flag", 3);
        Preferences.Save();
        // Three save periods pass with a changed value waiting, so a periodic save that was still
        // active would leave a file.
        clock.Advance(UserFileData.SavePeriod * 3);
        store.OnAppQuitUserFileData();
        Assert.Empty(FilesLeft());
        Assert.Equal(50, store.GetIntForKey("coins", 0));

        // The next start is a first run.
        _sandbox.Restart();
        // Zero is the default passed in; 900 would mean an old save survived, and 50 that the
        // later change was written.
        Assert.Equal(0, GameStateSandbox.Store.GetIntForKey("coins", 0));
        Assert.False(Preferences.HasKey("flag"));
    }
}
