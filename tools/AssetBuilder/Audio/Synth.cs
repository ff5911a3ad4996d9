/*
 * Turns notes into sound in two steps: Render mixes them into a float buffer, and Wav wraps that
 * buffer as a mono 16-bit file. Both steps need the same rate, or pitch and length come out wrong.
 * Nothing is kept between calls, so clips can be rendered in parallel.
 */
namespace Pondrel.AssetBuilder;

public enum Wave { Sine, Triangle, Square, Noise }

/// <summary>One note: pitch in Hz (with an optional glide to <see cref="ToHz"/>), start and length in seconds.</summary>
public readonly record struct Note(float Hz, float Start, float Length, float Volume = 0.5f, Wave Wave = Wave.Sine, float ToHz = 0);

/// <summary>A small additive synthesizer: notes with a soft attack and decay, mixed to 16-bit mono WAV.</summary>
public static class Synth
{
    public static float[] Render(IEnumerable<Note> notes, float seconds, int rate)
    {
        var buf = new float[(int)(seconds * rate)];
        // The fixed seed makes noise notes repeat from run to run, and a generator local to the
        // call keeps parallel renders apart.
        var rng = new Random(7);
        foreach (var n in notes)
        {
            int start = (int)(n.Start * rate), len = (int)(n.Length * rate);
            double phase = 0;
            // Capping both by the note's length keeps them from overlapping: a 0.1 s note rises
            // for 0.012 s and starts its release at 0.05 s.
            float attack = Math.Min(0.012f, n.Length / 4), release = Math.Min(0.25f, n.Length / 2);
            for (int i = 0; i < len && start + i < buf.Length; i++)
            {
                float t = i / (float)rate;
                float hz = n.ToHz > 0 ? n.Hz + (n.ToHz - n.Hz) * (t / n.Length) : n.Hz;
                // Phase is summed sample by sample, so a glide bends the pitch without a jump in
                // the waveform.
                phase += 2 * Math.PI * hz / rate;
                float env = t < attack ? t / attack : t > n.Length - release ? Math.Max(0, (n.Length - t) / release) : 1f;
                env *= MathF.Exp(-1.8f * t / Math.Max(n.Length, 0.05f));
                float s = n.Wave switch
                {
                    Wave.Sine => (float)Math.Sin(phase),
                    Wave.Triangle => (float)(2 / Math.PI * Math.Asin(Math.Sin(phase))),
                    Wave.Square => Math.Sin(phase) >= 0 ? 0.6f : -0.6f,
                    _ => (float)(rng.NextDouble() * 2 - 1),
                };
                // A quiet octave above keeps sine tones from sounding hollow.
                if (n.Wave == Wave.Sine) s = s * 0.85f + 0.15f * (float)Math.Sin(phase * 2);
                buf[start + i] += s * env * n.Volume;
            }
        }
        float peak = buf.Length == 0 ? 0 : buf.Max(Math.Abs);
        // Overlapping notes can add up past full scale, so a loud mix is scaled down as a whole,
        // which keeps its balance.
        if (peak > 0.95f) for (int i = 0; i < buf.Length; i++) buf[i] *= 0.95f / peak;
        return buf;
    }

    public static byte[] Wav(float[] samples, int rate)
    {
        var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms))
        {
            int dataLen = samples.Length * 2;
            // The RIFF size leaves out its first 8 bytes: 44 header bytes less 8 is 36.
            w.Write("RIFF"u8); w.Write(36 + dataLen); w.Write("WAVE"u8);
            w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
            w.Write("data"u8); w.Write(dataLen);
            foreach (var s in samples) w.Write((short)Math.Clamp(s * 32767f, -32768f, 32767f));
        }
        return ms.ToArray();
    }

    /// <summary>Equal-tempered pitch of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float Midi(int note) => 440f * MathF.Pow(2, (note - 69) / 12f);
}
