using System.Runtime.InteropServices;
using Raylib_cs;

namespace Pondrel.Engine;

/// <summary>Sound through raylib; silent (but still answering) when the machine has no audio device.</summary>
internal sealed class RaylibAudio : IAudioDevice, IDisposable
{
    private readonly List<RaylibMusic> _music = new();
    private readonly bool _ready;

    public RaylibAudio()
    {
        // A machine without a sound card is told once, in our own words: the audio library's and the sound
        // system's own complaints about it stay off the console.
        QuietSoundSystem.Install();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        _ready = Raylib.IsAudioDeviceReady();
        if (!_ready) Log.Warn("No audio device: the game runs silent.");
    }

    public ISound? LoadSound(byte[] wav)
    {
        float length = HeadlessAudio.WavSeconds(wav);
        if (!_ready) return new HeadlessSound { Length = length };
        var wave = Raylib.LoadWaveFromMemory(".wav", wav);
        if (wave.SampleCount == 0) { Log.Warn("Sound: bytes are not a WAV clip."); return null; }
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        return new RaylibSound(sound, length);
    }

    public unsafe IMusic? LoadMusic(byte[] data, string extension)
    {
        float length = HeadlessAudio.WavSeconds(data);
        if (!_ready) return new HeadlessMusic { Length = length };
        // The stream reads from this memory while it plays, so it must not move or be freed.
        var mem = Marshal.AllocHGlobal(data.Length);
        Marshal.Copy(data, 0, mem, data.Length);
        var ext = "." + extension.TrimStart('.');
        var extBytes = new sbyte[ext.Length + 1];
        for (int i = 0; i < ext.Length; i++) extBytes[i] = (sbyte)ext[i];
        Music music;
        fixed (sbyte* e = extBytes) music = Raylib.LoadMusicStreamFromMemory(e, (byte*)mem, data.Length);
        if (music.FrameCount == 0) { Marshal.FreeHGlobal(mem); Log.Warn("Music: the bytes are not a clip it can stream."); return null; }
        var m = new RaylibMusic(music, mem, length);
        _music.Add(m);
        return m;
    }

    public void PlaySound(ISound sound, float volume, float pitch)
    {
        if (sound is not RaylibSound s) return;
        Raylib.SetSoundVolume(s.Handle, volume);
        Raylib.SetSoundPitch(s.Handle, pitch);
        Raylib.PlaySound(s.Handle);
    }

    public void PlayMusic(IMusic music, float volume, bool loop)
    {
        if (music is HeadlessMusic hm) { hm.Playing = true; return; }
        if (music is not RaylibMusic m) return;
        m.Handle.Looping = loop;
        Raylib.SetMusicVolume(m.Handle, volume);
        Raylib.PlayMusicStream(m.Handle);
        m.Playing = true;
    }

    public void StopMusic(IMusic music)
    {
        if (music is HeadlessMusic hm) { hm.Playing = false; return; }
        if (music is not RaylibMusic m) return;
        Raylib.StopMusicStream(m.Handle);
        m.Playing = false;
    }

    public void SetMusicVolume(IMusic music, float volume)
    {
        if (music is RaylibMusic m) Raylib.SetMusicVolume(m.Handle, volume);
    }

    public bool IsMusicPlaying(IMusic music) => music switch
    {
        HeadlessMusic hm => hm.Playing,
        RaylibMusic m => m.Playing && Raylib.IsMusicStreamPlaying(m.Handle),
        _ => false,
    };

    public void Update()
    {
        if (!_ready) return;
        _music.RemoveAll(m => m.Handle.Stream.Buffer == IntPtr.Zero);
        foreach (var m in _music) if (m.Playing) Raylib.UpdateMusicStream(m.Handle);
    }

    public void Dispose()
    {
        if (_ready) Raylib.CloseAudioDevice();
    }
}

/// <summary>
/// Linux's sound library prints every failed device probe to the console by itself; an empty error handler
/// keeps those lines out. Elsewhere, or without the library, nothing changes.
/// </summary>
internal static unsafe class QuietSoundSystem
{
    private const string Library = "libasound.so.2";
    private static bool _installed;

    [DllImport(Library)]
    private static extern int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void> handler);

    // The library's handler is variadic; the trailing arguments are never read, so a fixed signature is safe.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    private static void Ignore(byte* file, int line, byte* function, int err, byte* fmt) { }

    public static void Install()
    {
        if (_installed || !OperatingSystem.IsLinux()) return;
        _installed = true;
        try { snd_lib_error_set_handler(&Ignore); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
