namespace Quadrelle.Tools.SoundGen;

/// <summary>
/// The game's music: one calm piece of eight sections, about three and a half minutes, so a player
/// hears it through before anything comes round again. Pads carry the harmony; a sine melody, a bell
/// arpeggio and a soft bass come and go from section to section. Melodies are drawn from a fixed seed
/// on the C major pentatonic, so the piece is the same on every run of the tool and never clashes with
/// the effects (all in C major). It swells in and out at its ends, and its pads run across the seam, so
/// it loops without one.
/// </summary>
public static class Music
{
    public const float Tempo = 72f;
    public const float Beat = 60f / Tempo;
    public const float Bar = 4 * Beat;
    public const int BarsPerSection = 8;

    // chords as MIDI notes, low to high
    private static readonly int[] C = { 48, 55, 64 }, Am = { 45, 52, 60 }, F = { 41, 48, 57 }, G = { 43, 50, 59 },
        Em = { 40, 47, 55 }, Dm = { 38, 45, 53 }, Csus = { 48, 55, 62 };

    /// <summary>What plays in one section: its chords (one a bar, repeated to fill it) and its voices.</summary>
    private sealed record Section(int[][] Chords, int MelodySeed, bool Arpeggio, bool Bass, int Register, float PadGain);

    private static readonly Section[] Sections =
    {
        new(new[] { C, Am, F, G }, 0, false, false, 0, 0.2f),          // the pads alone
        new(new[] { C, Am, F, G }, 11, false, false, 0, 0.2f),         // the tune enters
        new(new[] { Am, F, C, G }, 0, true, true, 0, 0.18f),           // bells instead of the tune
        new(new[] { C, Am, F, G }, 23, false, true, 0, 0.2f),          // the tune again, changed, with bass
        new(new[] { F, G, Em, Am, F, G, C, C }, 37, true, false, -5, 0.16f), // lower, a turn to the minor
        new(new[] { Dm, G, C, Am }, 41, true, true, 5, 0.18f),         // higher, everything
        new(new[] { C, Am, F, G }, 53, false, true, 0, 0.2f),          // home
        new(new[] { F, G, Csus, C }, 0, true, false, 0, 0.2f),         // settling into silence
    };

    private static readonly int[] Pentatonic = { 0, 2, 4, 7, 9 }; // C D E G A

    public static float LengthSeconds => Sections.Length * BarsPerSection * Bar;

    public static float[] Render()
    {
        var s = new Synth(LengthSeconds);
        for (var i = 0; i < Sections.Length; i++)
        {
            var section = Sections[i];
            var start = i * BarsPerSection * Bar;
            for (var bar = 0; bar < BarsPerSection; bar++)
            {
                var chord = section.Chords[bar % section.Chords.Length];
                var t = start + bar * Bar;
                // the first bar of all fades in from nothing; the rest overlap their neighbours
                var gain = section.PadGain * Envelope(i, bar);
                foreach (var n in chord) s.Pad(t - Bar * 0.25f, Synth.Midi(n), Bar * 1.5f, gain);
                if (section.Bass) s.Pad(t, Synth.Midi(chord[0] - 12), Bar, 0.16f * Envelope(i, bar));
                if (section.Arpeggio) Arpeggio(s, chord, t, 0.05f * Envelope(i, bar));
            }
            if (section.MelodySeed != 0) Melody(s, section, start);
        }
        return s.Normalised(0.35f);
    }

    // the piece swells in over its first two bars and out over its last two
    private static float Envelope(int section, int bar)
    {
        if (section == 0 && bar < 2) return (bar + 0.5f) / 2.5f;
        if (section == Sections.Length - 1 && bar >= BarsPerSection - 2) return (BarsPerSection - bar - 0.5f) / 2.5f;
        return 1f;
    }

    // the chord's tones climbing in eighths, an octave up, as soft bells
    private static void Arpeggio(Synth s, int[] chord, float start, float gain)
    {
        int[] order = { 0, 1, 2, 1, 0, 2, 1, 2 };
        for (var i = 0; i < order.Length; i++)
            s.Note(start + i * Beat * 0.5f, Synth.Midi(chord[order[i]] + 24), Beat * 1.5f, gain, Wave.Triangle,
                   attack: 0.01f, halfLife: 0.25f);
    }

    // a walk on the pentatonic: each bar one of a few rhythms, steps of at most two scale degrees,
    // the first note of a bar on a tone of its chord
    private static void Melody(Synth s, Section section, float start)
    {
        var random = new Random(section.MelodySeed);
        int[][] rhythms = { new[] { 1, 1, 2 }, new[] { 2, 2 }, new[] { 1, 1, 1, 1 }, new[] { 3, 1 }, new[] { 2, 1, 1 }, new[] { 4 } };
        var degree = 7; // index into the pentatonic ladder below; 7 is E5
        for (var bar = 0; bar < BarsPerSection; bar++)
        {
            var chord = section.Chords[bar % section.Chords.Length];
            // the last bar of a section rests on one long note
            var rhythm = bar == BarsPerSection - 1 ? rhythms[^1] : rhythms[random.Next(rhythms.Length - 1)];
            var t = start + bar * Bar;
            for (var n = 0; n < rhythm.Length; n++)
            {
                degree = Math.Clamp(degree + random.Next(-2, 3), 3, 12);
                var note = Ladder(degree) + section.Register;
                if (n == 0) note = NearestChordTone(note, chord);
                // now and then a beat is left out, so the tune breathes
                if (n > 0 && random.NextDouble() < 0.15) { t += rhythm[n] * Beat; continue; }
                var length = rhythm[n] * Beat;
                s.Note(t, Synth.Midi(note), length + 0.6f, 0.13f, attack: 0.06f, halfLife: 0.25f + 0.15f * rhythm[n]);
                t += length;
            }
        }
    }

    private static int Ladder(int degree) => 60 + 12 * (degree / Pentatonic.Length) + Pentatonic[degree % Pentatonic.Length];

    private static int NearestChordTone(int note, int[] chord)
    {
        var best = note;
        var bestDistance = int.MaxValue;
        foreach (var tone in chord)
            for (var octave = -2; octave <= 3; octave++)
            {
                var candidate = tone % 12 + 12 * (note / 12 + octave - 1);
                var d = Math.Abs(candidate - note);
                if (d < bestDistance) { bestDistance = d; best = candidate; }
            }
        return best;
    }
}
