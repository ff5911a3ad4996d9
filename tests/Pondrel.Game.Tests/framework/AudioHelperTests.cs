/*
 * Checks AudioHelper against sound archives that are written and loaded for each test. The
 * constructor packs silent WAV clips into scrambled archives, lists them in a manifest and loads
 * them through AssetManager. The tests then play effects and music on a headless device that
 * counts the sounds started. Sources end and volumes fade only as the host runs frames, so tests
 * call RunFrame before they look at such results.
 */
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Tests.App;
using Pondrel.Game.Tests.Content;

namespace Pondrel.Game.Tests.Framework;

[Collection("GameState")]
public class AudioHelperTests : IDisposable
{
    /// <summary>
    /// Used for the samples written, for the length stated in the archive and for the wait in the
    /// test of ending effects, so the three must agree.
    /// </summary>
    private const float ClipSeconds = 0.1f;
    private readonly GameStateSandbox _state = new();
    private readonly ShippedArchives _archives = new();
    private readonly HeadlessBackend _backend = new();
    private readonly GameHost _host;

    public AudioHelperTests()
    {
        _host = new GameHost(_backend, Scene.Current);
        // WriteSounds also adds its archive to the manifest, so both calls must come before
        // WriteManifest, and the manifest before the loads.
        WriteSounds("audio/clip.ab", "clip_btn", "clip_clear", "clip_win");
        WriteSounds("audio/music.ab", "clip_bgse", "Music_bgm");
        _archives.WriteManifest();
        int loaded = 0;
        AssetManager.GetInstance().LoadArchive("audio", "clip", _ => loaded++);
        AssetManager.GetInstance().LoadArchive("audio", "music", _ => loaded++);
        // The loads report through callbacks, so the wait runs until both have come in. The
        // assertion after it stops a test from going on with only one archive.
        _archives.Until(() => loaded == 2);
        Assert.Equal(2, loaded);
        _ = GameStateSandbox.Model; // first run: music and effects on
    }

    public void Dispose()
    {
        // Torn down in reverse order of creation: first the host that plays the sounds, then the
        // archives, and the game state last.
        _host.Dispose();
        _archives.Dispose();
        _state.Dispose();
    }

    /// <summary>
    /// Builds a silent mono WAV with 16-bit samples. For 0.1 seconds at 8000 samples a second that
    /// is 800 samples, 1600 bytes of data and 1644 bytes in all.
    /// </summary>
    private static byte[] Wav(float seconds, int rate = 8000)
    {
        int dataLen = (int)(seconds * rate) * 2;
        var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms))
        {
            // The RIFF size leaves out its own first 8 bytes: 4 for "WAVE", 24 for the format
            // chunk and 8 for the data header make 36, plus the data.
            w.Write("RIFF"u8); w.Write(36 + dataLen); w.Write("WAVE"u8);
            // In order: chunk size 16, format 1 for PCM, one channel, sample rate, bytes per
            // second, bytes per sample frame and bits per sample. A different sample size would
            // change the last three and dataLen together.
            w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
            w.Write("data"u8); w.Write(dataLen); w.Write(new byte[dataLen]);
        }
        // ToArray still works after the writer has closed the stream, and by then all bytes are
        // flushed.
        return ms.ToArray();
    }

    private void WriteSounds(string archiveName, params string[] names)
    {
        var w = new ArchiveWriter(archiveName);
        foreach (var n in names) w.AddSound(n, "wav", Wav(ClipSeconds), ClipSeconds);
        var bytes = w.ToArray();
        // Scrambles the array in place, so it belongs between building the bytes and writing them
        // to disk.
        ArchiveScrambler.Apply(bytes, "pinetar!!!"u8);
        var path = _archives.PathOf(archiveName);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        _archives.Manifest.Add(archiveName, Array.Empty<string>());
    }

    private static AudioHelper Audio => AudioHelper.GetInstance();
    private HeadlessAudio Device => (HeadlessAudio)_backend.Audio;

    [Fact]
    public void With_effects_off_no_source_is_made()
    {
        // The stored flag "id_19" switches effects. While it is off the result is null, for a real
        // clip and for an empty name alike.
        GameStateSandbox.Store.SetBoolForKey("id_19", false);
        Assert.Null(Audio.PlayEffectFromArchive("audio", "clip", "clip_win", false, false));
        Assert.Null(Audio.PlayEffectFromArchive("audio", "clip", "", false, false));
        Assert.Empty(Audio.EffectSources);
        Assert.Equal(0, Device.SoundsPlayed);
    }

    [Fact]
    public void Two_effects_of_one_frame_both_play_and_go_in_the_first_frame_after_they_end()
    {
        var a = Audio.PlayEffectFromArchive("audio", "clip", "clip_clear", false, false)!;
        var b = Audio.PlayEffectFromArchive("audio", "clip", "clip_win", false, false)!;
        Assert.Equal(2, Device.SoundsPlayed);
        Assert.Equal(new[] { a, b }, Audio.EffectSources);
        float started = Time.unscaledTime;
        // Both sources must still be there before each frame that starts within the clip's length.
        // The frame that reaches the end must already have removed them, as no further frame runs
        // before the check.
        while (Time.unscaledTime - started < ClipSeconds)
        {
            Assert.Equal(2, Audio.EffectSources.Count);
            _host.RunFrame();
        }
        Assert.Empty(Audio.EffectSources);
        Assert.True(a.IsDestroyed && b.IsDestroyed);
    }

    [Fact]
    public void The_button_click_is_cached_and_a_missing_clip_plays_nothing()
    {
        TestLog.ExpectErrors("Pondrel.Game.Framework.AssetLoader/LoadResource<T>");
        Audio.NormalBtClickClip();
        Audio.NormalBtClickClip();
        Assert.Equal(2, Device.SoundsPlayed);
        // Two clicks play two sounds but leave one cache entry. Its key joins "audio", "clip" and
        // "clip_btn" without a separator.
        Assert.Equal(new[] { "audioclipclip_btn" }, Audio.Cache.Keys);

        // A missing clip still returns a source, one with no clip. It starts no sound and is
        // cleared away by the next frame.
        var silent = Audio.PlayEffectFromArchive("audio", "clip", "clip_none", true, false)!;
        Assert.Null(silent.Clip);
        Assert.Equal(2, Device.SoundsPlayed);
        _host.RunFrame();
        Assert.DoesNotContain(silent, Audio.EffectSources);
    }

    [Fact]
    public void A_looped_effect_stays_until_it_is_stopped()
    {
        var loop = Audio.PlayEffectFromArchive("audio", "clip", "clip_win", false, true)!;
        for (int i = 0; i < 30; i++) _host.RunFrame();
        Assert.Contains(loop, Audio.EffectSources);
        Assert.True(loop.IsPlaying);
        Audio.StopEff(loop);
        // Stopping null must be accepted without an exception.
        Audio.StopEff(null);
        Assert.Empty(Audio.EffectSources);
        Assert.False(loop.IsPlaying);
    }

    [Fact]
    public void Music_plays_its_track_only_while_music_is_on()
    {
        Audio.PlayBgm(0);
        // The track is checked after two frames, not straight after PlayBgm.
        _host.RunFrame();
        _host.RunFrame();
        Assert.Equal("clip_bgse", Audio.BgAudio.Clip?.Name);
        Assert.True(Audio.BgAudio.IsPlaying);
        Assert.Equal(0, Audio.mCurAudioId);

        // The stored flag "id_18" switches music. A track asked for while it is off is only
        // remembered: the id becomes 1, but the old clip stays in place and ResumeBgm starts
        // nothing.
        GameStateSandbox.Store.SetBoolForKey("id_18", false);
        Audio.PlayBgm(1);
        _host.RunFrame();
        _host.RunFrame();
        Assert.False(Audio.BgAudio.IsPlaying);
        Assert.Equal("clip_bgse", Audio.BgAudio.Clip?.Name);
        Audio.ResumeBgm();
        Assert.False(Audio.BgAudio.IsPlaying);
        Assert.Equal(1, Audio.mCurAudioId);
    }

    [Fact]
    public void On_the_main_page_a_running_events_music_replaces_the_home_track()
    {
        var w = new ArchiveWriter("event_7");
        w.AddSound("event_bgm", "wav", Wav(1f), 1f);
        var bytes = w.ToArray();
        ArchiveScrambler.Apply(bytes, "pinetar!!!"u8);
        var path = Path.Combine(_state.Dir, "event_7.ab");
        File.WriteAllBytes(path, bytes);
        // The event's archive lies in the sandbox folder and is loaded from its path, outside the
        // manifest. It must be loaded before PlayBgm looks for the event's music.
        AssetManager.GetInstance().SingleABLoaderSync("event_7", path, null, null);
        Events.EventFixture.Register(Events.EventFixture.Row(7, file: "event_7"));
        var model = GameStateSandbox.Model;
        // The event's music takes over with the main layer showing and event 7 as the current one.
        // PlayBgm(0) then ends with id 2 in place of 0.
        model.IfInMainLayer = true;
        model.mCurEventBgmId = 7;
        try
        {
            Audio.PlayBgm(0);
            Assert.Equal(2, Audio.mCurAudioId);
            Assert.Equal("event_bgm", Audio.BgAudio.Clip?.Name);
            Assert.True(Audio.BgAudio.IsPlaying);
        }
        finally
        {
            // The registered event and the loaded archive are held by shared objects, so both are
            // removed even if an assertion fails.
            Events.EventFixture.Reset();
            AssetManager.GetInstance().DisposeSingleAb("event_7");
        }
    }

    [Fact]
    public void Volumes_fade_and_reset()
    {
        Audio.PlayBgm(1);
        _host.RunFrame();
        _host.RunFrame();
        Audio.SetBgmVolume(0.7f);
        // Music volume is scaled by 0.3: 0.7 gives 0.21, and the reset below ends at 0.3 while
        // effects return to 1.
        Assert.Equal(0.21f, Audio.BgAudio.Volume, 3);
        Audio.SetBgmVolumeByTime(0, 1f);
        // Seventy frames are enough to outlast the fade of one second.
        for (int i = 0; i < 70; i++) _host.RunFrame();
        Assert.Equal(0f, Audio.BgAudio.Volume, 3);
        var loop = Audio.PlayEffectFromArchive("audio", "clip", "clip_clear", false, true)!;
        Audio.Set0Volume();
        Assert.Equal(0f, loop.Volume);
        Audio.ResetVolume();
        Assert.Equal((1f, 0.3f), (loop.Volume, Audio.BgAudio.Volume));
    }
}
