using static Pondrel.AssetBuilder.Synth;

namespace Pondrel.AssetBuilder;

/// <summary>
/// The generated clips. Effects go to "audio/clip.ab", music loops to "audio/music.ab", each under its clip name.
/// To add a clip: add a line with its notes and length.
/// </summary>
public static class SoundSet
{
    public const int EffectRate = 44100, MusicRate = 22050;

    private static Note[] Arp(int[] notes, float step, float len, float vol = 0.45f, Wave wave = Wave.Sine) =>
        notes.Select((n, i) => new Note(Midi(n), i * step, len, vol, wave)).ToArray();

    public static readonly (string Name, float Seconds, Note[] Notes)[] Effects =
    {
        ("clip_btn", 0.12f, new[] { new Note(Midi(84), 0, 0.1f, 0.4f, Wave.Triangle) }),
        ("clip_clickcell", 0.18f, new[] { new Note(Midi(76), 0, 0.16f, 0.45f, Wave.Sine, Midi(79)) }),
        ("clip_clear", 0.45f, Arp(new[] { 72, 76, 79 }, 0.07f, 0.3f)),
        ("clip_clear_merge", 0.6f, Arp(new[] { 72, 76, 79, 84 }, 0.05f, 0.5f, 0.35f)),
        ("clip_win", 1.4f, Arp(new[] { 72, 76, 79, 84, 88 }, 0.12f, 0.9f, 0.35f).Concat(new[] { new Note(Midi(60), 0.6f, 0.8f, 0.3f, Wave.Triangle) }).ToArray()),
        ("clip_fail", 1.0f, new[] { new Note(Midi(62), 0, 0.45f, 0.45f, Wave.Triangle, Midi(57)), new Note(Midi(57), 0.4f, 0.55f, 0.45f, Wave.Triangle, Midi(50)) }),
        ("clip_start", 0.6f, Arp(new[] { 67, 72, 76 }, 0.09f, 0.35f)),
        ("clip_coin_in", 0.35f, new[] { new Note(Midi(88), 0, 0.1f, 0.35f, Wave.Square), new Note(Midi(95), 0.08f, 0.25f, 0.35f, Wave.Square) }),
        ("clip_coin_out", 0.35f, new[] { new Note(Midi(95), 0, 0.1f, 0.3f, Wave.Square), new Note(Midi(88), 0.08f, 0.25f, 0.3f, Wave.Square) }),
        ("clip_gift", 0.8f, Arp(new[] { 79, 83, 86, 91 }, 0.08f, 0.5f, 0.35f, Wave.Triangle)),
        ("clip_collect", 0.5f, Arp(new[] { 76, 81, 88 }, 0.06f, 0.35f, 0.4f)),
        ("clip_lock", 0.3f, new[] { new Note(Midi(50), 0, 0.2f, 0.5f, Wave.Triangle), new Note(0, 0, 0.06f, 0.2f, Wave.Noise) }),
        ("clip_unlock", 0.5f, Arp(new[] { 69, 76, 81 }, 0.07f, 0.35f, 0.4f, Wave.Triangle)),
        ("clip_overstar", 0.4f, Arp(new[] { 84, 91 }, 0.08f, 0.3f, 0.35f)),
        // The level-won stars, one rising step each, and the safe box taking its coins.
        ("clip_overstar1", 0.45f, Arp(new[] { 76, 83 }, 0.06f, 0.32f, 0.35f)),
        ("clip_overstar2", 0.45f, Arp(new[] { 79, 86 }, 0.06f, 0.32f, 0.35f)),
        ("clip_overstar3", 0.6f, Arp(new[] { 84, 88, 91 }, 0.06f, 0.4f, 0.35f)),
        ("clip_coffer_finish", 0.9f, Arp(new[] { 88, 91, 95, 91, 95, 100 }, 0.07f, 0.25f, 0.25f, Wave.Square).Concat(new[] { new Note(Midi(55), 0.5f, 0.35f, 0.35f, Wave.Triangle) }).ToArray()),
        // The safe box landing on the track, and the fanfare of a new season.
        ("clip_get_coffer", 0.7f, new[] { new Note(Midi(67), 0, 0.12f, 0.35f, Wave.Triangle, Midi(79)) }.Concat(Arp(new[] { 88, 91, 96 }, 0.06f, 0.3f, 0.28f, Wave.Square).Select(n => n with { Start = n.Start + 0.15f })).ToArray()),
        ("clip_new_season", 1.8f, Arp(new[] { 67, 72, 76, 79, 84 }, 0.14f, 0.7f, 0.32f, Wave.Triangle).Concat(Arp(new[] { 60, 64, 67 }, 0f, 1.2f, 0.22f)).Concat(new[] { new Note(Midi(88), 0.7f, 1f, 0.25f) }).ToArray()),
        ("clip_showstar1", 0.4f, Arp(new[] { 79, 84 }, 0.07f, 0.3f)),
        ("clip_showstar2", 0.4f, Arp(new[] { 81, 86 }, 0.07f, 0.3f)),
        ("clip_showstar3", 0.5f, Arp(new[] { 84, 88, 91 }, 0.07f, 0.35f)),
        ("clip_numAdd", 0.1f, new[] { new Note(Midi(91), 0, 0.07f, 0.25f, Wave.Triangle) }),
        // Coins clinking into the pig: three quick bright taps and a soft thump.
        ("clip_piggybank", 0.7f, Arp(new[] { 91, 88, 95 }, 0.08f, 0.18f, 0.3f, Wave.Square).Concat(new[] { new Note(Midi(55), 0.28f, 0.3f, 0.4f, Wave.Sine, Midi(48)) }).ToArray()),
        // An event's coin reward and a completed picture (a finished event's fireworks share the wheel's).
        ("clip_giftcoins", 0.7f, Arp(new[] { 91, 95, 98, 103 }, 0.06f, 0.3f, 0.3f, Wave.Square)),
        ("clip_home_show", 0.6f, Arp(new[] { 79, 84, 88, 91 }, 0.05f, 0.3f, 0.3f, Wave.Triangle)),
        ("clip_album_unlock", 1.2f, Arp(new[] { 72, 76, 79, 84, 88 }, 0.1f, 0.7f, 0.32f, Wave.Triangle).Concat(new[] { new Note(Midi(96), 0.5f, 0.6f, 0.2f) }).ToArray()),
        ("clip_btnboom", 0.4f, new[] { new Note(Midi(45), 0, 0.3f, 0.5f, Wave.Sine, Midi(33)), new Note(0, 0, 0.2f, 0.3f, Wave.Noise) }),
        // The lucky wheel: the pointer ticking over the slots as the spin slows, a sparkle for a won slot, the paid wheel's fireworks.
        ("clip_wheel_all", WheelForms.SpinSeconds + 0.6f, WheelTicks()),
        ("clip_wheel_collect_item", 0.7f, Arp(new[] { 84, 88, 91, 96 }, 0.05f, 0.35f, 0.3f, Wave.Triangle)),
        ("clip_wheel_fireworks", 1.6f, new[] { 0f, 0.3f, 0.55f, 0.9f }.SelectMany((t, i) => new[]
        {
            new Note(0, t, 0.22f, 0.35f, Wave.Noise),
            new Note(Midi(91 + i * 2), t + 0.05f, 0.45f, 0.2f, Wave.Sine, Midi(84 + i * 2)),
        }).ToArray()),
    };

    /// <summary>
    /// One tick each time the pointer passes a slot of a typical spin (four slots beyond its nine turns less one),
    /// timed by the wheel's own ease, so the ticks slow down with it.
    /// </summary>
    private static Note[] WheelTicks()
    {
        var curve = WheelForms.SpinCurve();
        const float Turn = 3240 - 4 * 45;
        var ticks = new List<Note>();
        for (int k = 1; k * 45 < Turn; k++)
        {
            float share = k * 45 / Turn, lo = 0, hi = 1;
            for (int i = 0; i < 30; i++)
            {
                float mid = (lo + hi) / 2;
                if (curve.Evaluate(mid) < share) lo = mid; else hi = mid;
            }
            float at = lo * WheelForms.SpinSeconds;
            ticks.Add(new Note(Midi(93), at, 0.045f, 0.32f, Wave.Triangle));
            ticks.Add(new Note(0, at, 0.02f, 0.12f, Wave.Noise));
        }
        ticks.Add(new Note(Midi(88), WheelForms.SpinSeconds, 0.5f, 0.3f));
        return ticks.ToArray();
    }

    /// <summary>Calm loops: a chord pad and a gentle melody over four bars, so the end meets the start.</summary>
    public static readonly (string Name, float Seconds, Note[] Notes)[] Music =
    {
        ("clip_bgse", 12f, Loop(bpm: 80, root: 60, melody: new[] { 76, 74, 72, 74, 76, 76, 76, -1, 74, 74, 74, -1, 76, 79, 79, -1 })),
        ("Music_bgm", 12f, Loop(bpm: 80, root: 57, melody: new[] { 72, 71, 69, 71, 72, 74, 76, -1, 74, 72, 71, -1, 69, 71, 72, -1 })),
    };

    internal static Note[] Loop(int bpm, int root, int[] melody)
    {
        float beat = 60f / bpm;
        var notes = new List<Note>();
        int[][] chords = { new[] { 0, 4, 7 }, new[] { 5, 9, 12 }, new[] { 7, 11, 14 }, new[] { 0, 4, 7 } };
        for (int bar = 0; bar < 4; bar++)
            foreach (var off in chords[bar])
                notes.Add(new Note(Midi(root - 12 + off), bar * 4 * beat, 4 * beat, 0.18f, Wave.Triangle));
        for (int i = 0; i < melody.Length; i++)
            if (melody[i] > 0) notes.Add(new Note(Midi(melody[i]), i * beat, beat * 0.95f, 0.28f));
        return notes.ToArray();
    }
}
