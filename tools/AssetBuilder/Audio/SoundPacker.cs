/*
 * Renders the clips of both sound lists and packs each list into a bundle of its own, first the
 * effects, then the music, each at its own sample rate.
 */
using System.Diagnostics;
using Pondrel.Engine;

namespace Pondrel.AssetBuilder;

/// <summary>Synthesizes the clips of <see cref="SoundSet"/> and packs them as WAV into "audio/clip.ab" and "audio/music.ab".</summary>
public static class SoundPacker
{
    public static AssetArchive[] Pack(ArchiveOutput output)
    {
        return new[]
        {
            PackSet(output, "clip", SoundSet.Effects, SoundSet.EffectRate),
            PackSet(output, "music", SoundSet.Music, SoundSet.MusicRate),
        };
    }

    private static AssetArchive PackSet(ArchiveOutput output, string bundle, (string Name, float Seconds, Note[] Notes)[] clips, int rate)
    {
        var timer = Stopwatch.StartNew();
        var w = output.Begin("audio", bundle);
        var rendered = new (string, byte[], float)[clips.Length];
        // Clips render in parallel, and each writes only its own slot, so the loop below adds them
        // on one thread and in list order, whichever finishes first.
        Parallel.For(0, clips.Length, i =>
        {
            var (name, seconds, notes) = clips[i];
            rendered[i] = (name, Synth.Wav(Synth.Render(notes, seconds, rate), rate), seconds);
        });
        foreach (var (name, wav, seconds) in rendered) w.AddSound(name, "wav", wav, seconds);
        return output.Finish(w, timer);
    }
}
