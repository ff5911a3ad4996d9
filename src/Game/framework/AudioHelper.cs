/*
 * Plays one music track at a time through a single looping source and any number of effects
 * through short-lived sources kept in a list. Callers reach it through GetInstance, which creates
 * the component on demand; Awake must have run before the music source can be used. Effects go
 * from the player's switch through the clip cache to a new source, which Update drops once it has
 * finished. Music requests first silence the current track, then either play an event clip
 * directly or load one in a coroutine. Volume changes and fades write to the same music source, so
 * starting one cancels a running fade where the two would compete.
 */
using System.Collections;
using Pondrel.Engine;

namespace Pondrel.Game.Framework;

/// <summary>
/// The game's music and sound effects, from the "audio" archives, under the player's music ("id_18")
/// and effects ("id_19") switches.
/// </summary>
public sealed partial class AudioHelper : Component
{
    public const string NodeName = "_AudioHelper";
    public const string AudioFile = "audio";
    public const string MusicArchive = "music";
    public const string ClipArchive = "clip";
    /// <summary>The clip of a level starting.</summary>
    public const string StartClip = "clip_start";
    public const string HomeMusic = "clip_bgse";
    public const string LevelMusic = "Music_bgm";
    public const string ButtonClick = "clip_btn";
    public const string EventMusic = "event_bgm";

    private static readonly ServiceSlot<AudioHelper> InstanceSlot = new();
    private static AudioHelper? _instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    /// <summary>
    /// Filled when a caller asks for caching and the load succeeds; a failed load is not
    /// remembered, so the next request tries again.
    /// </summary>
    private readonly Dictionary<string, SoundClip> _audioCache = new(StringComparer.Ordinal);
    private readonly List<SoundSource> _effectAudio = new();
    private Routine? _fade;
    private Routine? _bgmLoad;

    /// <summary>
    /// Base level that factors multiply. The music source copies it in Awake, so a later change is
    /// heard only after one of the volume methods applies it.
    /// </summary>
    public float BGMVolume = 0.3f;
    public float EffectVolume = 1f;
    /// <summary>
    /// Index of the last PlayBgm request after any event override, or -1 before the first; stopping
    /// the music leaves it unchanged.
    /// </summary>
    public int mCurAudioId = -1;

    /// <summary>The music source: it loops and plays whenever a clip is set and played.</summary>
    public SoundSource BgAudio { get; private set; } = null!;
    /// <summary>The effect sources now alive, in the order they were started.</summary>
    public IReadOnlyList<SoundSource> EffectSources => _effectAudio;
    internal IReadOnlyDictionary<string, SoundClip> Cache => _audioCache;

    public static AudioHelper GetInstance()
    {
        // A helper left in a scene that was replaced counts as gone.
        if (_instance == null || _instance.IsDestroyed || _instance.Node.Scene != Scene.Current)
        {
            var node = new Node(NodeName);
            node.SetParent(Scene.Current.PersistentRoot);
            _instance = node.AddComponent<AudioHelper>();
        }
        return _instance;
    }

    protected override void Awake()
    {
        // A second helper does not displace one that is still alive in the current scene.
        if (_instance == null || _instance.IsDestroyed || _instance.Node.Scene != Scene.Current) _instance = this;
        BgAudio = new SoundSource(loop: true, BGMVolume);
    }

    protected override void OnDestroy()
    {
        BgAudio.Destroy();
        foreach (var source in _effectAudio) source.Destroy();
        _effectAudio.Clear();
        // Clears the slot only if it still holds this helper, so a late destruction cannot drop
        // its successor.
        if (_instance == this) _instance = null;
    }

    private static bool MusicOn => UserFileData.GetInstance().GetBoolForKey(GameDef.MUSIC_STATE, false);
    private static bool EffectsOn => UserFileData.GetInstance().GetBoolForKey(GameDef.SOUND_STATE, false);

    private static string CacheKey(string fileName, string archiveName, string clipName) => fileName + archiveName + clipName;

    /// <summary>
    /// A cached clip is returned even when cache is false; that flag only decides whether a fresh
    /// load is stored.
    /// </summary>
    private SoundClip? LoadClip(string fileName, string archiveName, string clipName, bool cache)
    {
        string key = CacheKey(fileName, archiveName, clipName);
        if (_audioCache.TryGetValue(key, out var cached)) return cached;
        if (!SoundArchiveLoaded(fileName, archiveName)) return null;
        var clip = AssetManager.GetInstance().LoadObjectFromArchive<SoundClip>(fileName, archiveName, clipName, false);
        if (clip != null && cache) _audioCache[key] = clip;
        return clip;
    }

    // Before the sound archives are loaded (and where they never are: tools, tests) sounds are silent.
    private static bool SoundArchiveLoaded(string fileName, string archiveName) =>
        ArchiveMgr.GetInstance().HasArchive(fileName, archiveName + AssetManager.ArchiveSuffix);

    // ---------- effects ----------
    /// <summary>Plays an effect; none when effects are off or the name is empty.</summary>
    public SoundSource? PlayEffectFromArchive(string fileName, string archiveName, string clipName, bool ifCache, bool loop)
    {
        if (!EffectsOn || string.IsNullOrEmpty(clipName)) return null;
        var source = new SoundSource(loop, EffectVolume) { Clip = LoadClip(fileName, archiveName, clipName, ifCache) };
        source.Play();
        // The source is listed even if its clip was null. It then never counts as playing, so the
        // next Update removes it.
        _effectAudio.Add(source);
        return source;
    }

    /// <summary>Reads effects into the cache ahead of their first play, which then reads nothing from the archive.</summary>
    public void PreloadEffects(params string[] clipNames)
    {
        if (!EffectsOn) return;
        foreach (var clip in clipNames) LoadClip(AudioFile, ClipArchive, clip, true);
    }

    public void NormalBtClickClip() => PlayEffectFromArchive(AudioFile, ClipArchive, ButtonClick, true, false);

    public void StopEff(SoundSource? source)
    {
        if (source == null) return;
        source.Destroy();
        _effectAudio.Remove(source);
    }

    protected override void Update()
    {
        // Walks backwards because RemoveAt shifts the later entries down. Paused sources count as
        // playing and so stay listed until resumed or stopped.
        for (int i = _effectAudio.Count - 1; i >= 0; i--)
        {
            if (_effectAudio[i].IsPlaying) continue;
            _effectAudio[i].Destroy();
            _effectAudio.RemoveAt(i);
        }
    }

    // ---------- music ----------
    /// <summary>Stops the music and starts a track: 0 home, 1 level, 2 the running live event's own.</summary>
    public void PlayBgm(int index)
    {
        int eventMusic = FrameworkHooks.EventMusicId();
        StopBgm();
        // A track still loading from an earlier request must not start over this one.
        StopCoroutine(_bgmLoad);
        _bgmLoad = null;
        // On the main page a running event's track replaces whatever index was asked for.
        if (FrameworkHooks.InMainPage() && eventMusic != -1) index = 2;
        if (index == 2)
        {
            string archive = FrameworkHooks.EventArchive(eventMusic);
            SoundClip? clip = string.IsNullOrEmpty(archive)
                ? null
                : AssetManager.GetInstance().LoadResourceFromSubAsset<SoundClip>(archive, EventMusic, EventMusic, false);
            PlayBgmByAudioClip(clip);
        }
        else
        {
            // Any other index gives an empty name, which ends the coroutine at once, so the call
            // just leaves the music stopped.
            string clipName = index switch { 0 => HomeMusic, 1 => LevelMusic, _ => "" };
            _bgmLoad = StartCoroutine(PlayBgmFromArchive(AudioFile, MusicArchive, clipName, true));
        }
        mCurAudioId = index;
    }

    /// <summary>
    /// A null clip still stops the current track, because Play stops the source before it checks
    /// the clip.
    /// </summary>
    public void PlayBgmByAudioClip(SoundClip? clip)
    {
        if (!MusicOn) return;
        BgAudio.Clip = clip;
        BgAudio.Play();
    }

    public IEnumerator PlayBgmFromArchive(string fileName, string archiveName, string clipName, bool ifCache)
    {
        if (!MusicOn || string.IsNullOrEmpty(clipName)) yield break;
        string key = CacheKey(fileName, archiveName, clipName);
        if (!_audioCache.TryGetValue(key, out var clip) && SoundArchiveLoaded(fileName, archiveName))
        {
            clip = AssetManager.GetInstance().LoadObjectFromArchive<SoundClip>(fileName, archiveName, clipName, false);
            // The one-frame gap lets PlayBgm cancel this request before it touches the cache or
            // the source. A cached clip skips the wait.
            yield return null;
            if (clip != null && ifCache) _audioCache[key] = clip;
        }
        BgAudio.Clip = clip;
        BgAudio.Play();
    }

    public void StopBgm() => BgAudio.Stop();
    public void PauseBgm() => BgAudio.Pause();

    public void ResumeBgm()
    {
        // With music switched off the source stays paused, keeping its clip for a later resume.
        if (MusicOn) BgAudio.UnPause();
    }

    public void PauseEff()
    {
        // For a one-shot this only marks the source as paused; the sound already handed to the
        // device runs on.
        foreach (var source in _effectAudio) source.Pause();
    }

    public void ResumeEff()
    {
        if (!EffectsOn) return;
        foreach (var source in _effectAudio) source.UnPause();
    }

    public void PauseAll()
    {
        PauseBgm();
        PauseEff();
    }

    public void ReusmeAll()
    {
        ResumeBgm();
        ResumeEff();
    }

    public void Set0Volume()
    {
        // Only streams change while they sound; a one-shot keeps the volume it started with.
        foreach (var source in _effectAudio) source.Volume = 0;
        BgAudio.Volume = 0;
    }

    public void ResetVolume()
    {
        foreach (var source in _effectAudio) source.Volume = EffectVolume;
        BgAudio.Volume = BGMVolume;
    }

    public void SetBgmVolume(float factor)
    {
        // A fade left running would overwrite this volume on its next frame.
        StopCoroutine(_fade);
        _fade = null;
        BgAudio.Volume = BGMVolume * factor;
    }

    /// <summary>Fades the music from its present volume to the base volume times <paramref name="factor"/>.</summary>
    public void SetBgmVolumeByTime(float factor, float seconds)
    {
        // Starting from the present volume avoids a jump when one fade interrupts another.
        StopCoroutine(_fade);
        _fade = StartCoroutine(FadeBgm(BgAudio.Volume, BGMVolume * factor, seconds));
    }

    private IEnumerator FadeBgm(float from, float to, float seconds)
    {
        // Linear in unscaled time, so a changed time scale does not affect it. From 0.3 to 0 over
        // 2 seconds, t = 0.5 gives 0.3 - 0.3 * 0.25 = 0.225. With zero seconds the loop is skipped
        // and the target is set directly.
        for (float t = 0; t < seconds; t += Time.unscaledDeltaTime)
        {
            BgAudio.Volume = from + (to - from) * (t / seconds);
            yield return null;
        }
        // The loop ends before t / seconds reaches 1, so the exact target is set here.
        BgAudio.Volume = to;
        _fade = null;
    }
}
