/*
 * Checks reading archives ahead of the set that will need them, and what a game reset does to such
 * work. ArchiveReadAhead.Start takes the paths and a preparation callback, and its task ends with
 * the callback's result. A later LoadArchive takes over the files already read, while
 * GameRoot.Renew closes those nobody took. The tests steer the timing through the static hook
 * SingleABLoader.BeforeRead and through events, so their order of calls is part of what they
 * check.
 */
using Pondrel.Engine;
using Pondrel.Game.App;
using Pondrel.Game.Framework;
using Pondrel.Game.Tests.Content;

namespace Pondrel.Game.Tests.Framework;

[Collection("GameState")]
public class ArchiveReadAheadTests
{
    // The fixture's own files only: tests of other collections read archives meanwhile.
    private static List<string> CountReads(ShippedArchives f)
    {
        var reads = new List<string>();
        SingleABLoader.BeforeRead = path =>
        {
            if (path.StartsWith(f.Root, StringComparison.Ordinal)) lock (reads) reads.Add(Path.GetFileName(path));
            return Task.CompletedTask;
        };
        return reads;
    }

    /// <summary>
    /// Builds a chain of three: layer_1 needs themeicon, which needs common. Asking for layer_1
    /// therefore has to bring in all three, common first.
    /// </summary>
    private static ShippedArchives Layer()
    {
        var f = new ShippedArchives();
        f.Add("common/common.ab");
        f.Add("background/themeicon.ab", "common/common.ab");
        f.Add("layer_1/layer_1.ab", "background/themeicon.ab");
        f.WriteManifest();
        return f;
    }

    [Fact]
    public void Files_read_ahead_are_taken_by_the_set_once_each_and_reported_in_order_without_waiting_frames()
    {
        using var f = Layer();
        var reads = CountReads(f);
        var ready = ArchiveReadAhead.Start(new[] { "layer_1/layer_1.ab" }, read => read("layer_1/layer_1.ab") != null);
        // No frames are run here, so the read ahead has to finish without help from the main loop.
        Waiting.Until(() => ready.IsCompleted, () => { }, "the read ahead");
        Assert.True(ready.FinishedResult());

        var layer = new List<string>();
        AssetManager.GetInstance().LoadArchive("layer_1", "layer_1", layer.Add);
        int frames = 0;
        Waiting.Until(() => layer.Count == 3, () => { frames++; f.Frames(1); }, "the layer set");
        // The manifest's own frame; then the whole chain in one.
        Assert.InRange(frames, 1, 2);
        Assert.Equal(new[] { "common/common.ab", "background/themeicon.ab", "layer_1/layer_1.ab" }, layer);
        // Reads may start in any order, so the names are sorted first. Three names without a
        // repeat mean that the set did not read again what had been read ahead.
        lock (reads) Assert.Equal(new[] { "common.ab", "layer_1.ab", "themeicon.ab" }, reads.Order());
        Assert.Equal("text of layer_1/layer_1.ab", AssetManager.GetInstance().LoadObjectFromArchive<TextAsset>("layer_1", "layer_1", "layer_1", false)!.Text);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void A_file_already_asked_for_is_not_read_again_and_what_nobody_took_is_closed_at_a_reset()
    {
        using var f = Layer();
        f.Add("audio/music.ab");
        f.WriteManifest();
        var common = new List<string>();
        AssetManager.GetInstance().LoadArchive("common", "common", common.Add);
        f.Until(() => common.Count == 1);
        // The hook is installed after common has loaded, so a read of common.ab in the list could
        // come just from the read ahead.
        var reads = CountReads(f);

        AssetArchive? music = null;
        var ready = ArchiveReadAhead.Start(new[] { "common/common.ab", "audio/music.ab" }, read => music = read("audio/music.ab"));
        Waiting.Until(() => ready.IsCompleted, () => { }, "the read ahead");
        lock (reads) Assert.Equal(new[] { "music.ab" }, reads);
        Assert.NotNull(music);
        Assert.False(music!.IsUnloaded);

        // The preparation fetched music but no set ever asked for it, so the reset is what has to
        // close it.
        GameRoot.Renew();
        Waiting.Until(() => music.IsUnloaded, () => { }, "the unused read to be closed");
    }

    [Fact]
    public void A_reset_lets_a_preparation_under_way_end_before_it_closes_the_open_archives()
    {
        using var f = Layer();
        var common = new List<string>();
        AssetManager.GetInstance().LoadArchive("common", "common", common.Add);
        f.Until(() => common.Count == 1);
        var building = new ManualResetEventSlim();
        var release = new ManualResetEventSlim();
        // With no paths to read, the preparation starts at once and then blocks, which holds it in
        // progress across the reset below.
        var ready = ArchiveReadAhead.Start(Array.Empty<string>(), _ =>
        {
            building.Set();
            release.Wait(TimeSpan.FromSeconds(5));
            // As a template built ahead resolves its pictures in the sprite archive the start-up opened.
            return AssetArchive.FindLoaded("common/common.ab")?.LoadAsset<TextAsset>("common")?.Text;
        });
        Assert.True(building.Wait(TimeSpan.FromSeconds(5)));
        // Renew blocks this thread until the preparation ends, so the release has to come from
        // another thread. The delay lets Renew begin first; if it closed the archives without
        // waiting, FindLoaded would find nothing and the result would be null.
        _ = Task.Delay(200).ContinueWith(_ => release.Set(), TaskScheduler.Default);

        GameRoot.Renew();
        Waiting.Until(() => ready.IsCompleted, () => { }, "the preparation");
        Assert.Equal("text of common/common.ab", ready.FinishedResult());
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void A_preparation_whose_reads_end_after_a_reset_does_not_run()
    {
        using var f = Layer();
        var reading = new ManualResetEventSlim();
        // The option keeps SetResult from running the rest of the held read on the test's own
        // thread.
        var held = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        SingleABLoader.BeforeRead = _ => { reading.Set(); return held.Task; };
        bool ran = false;
        var ready = ArchiveReadAhead.Start(new[] { "common/common.ab" }, _ => ran = true);
        Assert.True(reading.Wait(TimeSpan.FromSeconds(5)));

        // The read is released just after Renew returns, so a reset does not wait for reads under
        // way, unlike for a running preparation. The late read still completes the task, but the
        // callback must stay uncalled.
        GameRoot.Renew();
        held.SetResult();
        Waiting.Until(() => ready.IsCompleted, () => { }, "the read ahead");
        Assert.False(ran);
    }
}
