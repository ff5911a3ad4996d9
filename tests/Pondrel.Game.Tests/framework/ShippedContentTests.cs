/*
 * Loads the archives that lie next to the test binaries and checks that texts and sounds can
 * really be read from them. The constructor points the streaming path at that folder and drops
 * whatever earlier tests had loaded, and Dispose undoes this so later tests start clean. Load
 * turns the callback-based archive loading into a blocking step by running frames until every
 * archive has answered.
 */
using Pondrel.Engine;
using Pondrel.Game.App;
using Pondrel.Game.Framework;
using Pondrel.Game.Tests.App;

namespace Pondrel.Game.Tests.Framework;

/// <summary>The archives the build ships hold every language table and every clip the game plays.</summary>
[Collection("GameState")]
public class ShippedContentTests : IDisposable
{
    private static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
    private readonly GameStateSandbox _state = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the path from before it is
    /// redirected.
    /// </summary>
    private readonly string _oldStreaming = Application.StreamingPath;

    public static readonly string[] Effects =
    {
        "clip_btn", "clip_clickcell", "clip_clear", "clip_clear_merge", "clip_coin_in", "clip_coin_out",
        "clip_collect", "clip_fail", "clip_win", "clip_showstar1", "clip_showstar2", "clip_showstar3",
    };

    public ShippedContentTests()
    {
        Application.StreamingPath = Shipped;
        GameRoot.Renew();
        AssetArchive.UnloadAll(true);
        ABManifestLoader.Reset();
        GameServices.Current.Forget(typeof(LauguageMgr));
    }

    public void Dispose()
    {
        GameServices.Current.Forget(typeof(LauguageMgr));
        AssetArchive.UnloadAll(true);
        ABManifestLoader.Reset();
        GameRoot.Renew();
        Application.StreamingPath = _oldStreaming;
        _state.Dispose();
    }

    private static void Load(params (string File, string Bundle)[] archives)
    {
        int loaded = 0;
        foreach (var (file, bundle) in archives) AssetManager.GetInstance().LoadArchive(file, bundle, _ => loaded++);
        // Loading needs frames to finish, so time and scene are advanced by hand at 60 steps a
        // second. The equality check afterwards also catches a callback that fired more than once.
        Waiting.Until(() => loaded >= archives.Length, () => { Time.Advance(1f / 60f); Scene.Current.Step(new InputState()); }, "the shipped archives");
        Assert.Equal(archives.Length, loaded);
    }

    [Fact]
    public void Every_language_table_and_every_clip_is_in_the_shipped_archives()
    {
        Assert.True(Directory.Exists(Path.Combine(Shipped, "ab_def")), $"No shipped archives at {Shipped}: the game build did not run the asset builder.");
        Load(("jsonconfig", "jsonconfig"), ("audio", "clip"), ("audio", "music"));

        for (int index = 1; index <= 8; index++)
        {
            // Each pass loads another table before reading, so the two keys are looked up once per
            // language index from 1 to 8.
            LauguageMgr.GetInstance().LoadLauguageCache(index);
            Assert.False(string.IsNullOrEmpty(LauguageMgr.GetInstance().ShowText("bt_ok")), $"language {index}");
            Assert.False(string.IsNullOrEmpty(LauguageMgr.GetInstance().ShowText("loadingemail")), $"language {index}");
        }
        // A missing clip gives null, and null > 0 is false, so it fails just as an empty clip
        // does.
        foreach (var name in Effects)
            Assert.True(AssetManager.GetInstance().LoadObjectFromArchive<SoundClip>("audio", "clip", name, false)?.Length > 0, name);
        foreach (var name in new[] { AudioHelper.HomeMusic, AudioHelper.LevelMusic })
            Assert.True(AssetManager.GetInstance().LoadObjectFromArchive<SoundClip>("audio", "music", name, false)?.Length > 1, name);
    }
}
