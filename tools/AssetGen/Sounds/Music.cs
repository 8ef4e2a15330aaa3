/*
 * Renders three background loops as sample arrays, layering pad chords, bass and a melody over a
 * fixed number of bars. Each track method walks its bars, looks up the current chord and adds
 * notes to a Song, whose one buffer is as long as the loop itself. The bar counts are whole
 * multiples of the chord cycle, so the last chord hands over to the first. Mix has to come after
 * all the notes, because it filters that buffer in place.
 */
using AssetGen.Common;

namespace AssetGen.Sounds;

/// <summary>
/// Calm background loops. Every note that runs past the end carries on at the start, and the
/// reverb runs through the loop twice, so the last sample leads straight into the first.
/// </summary>
public static class Music
{
    /// <summary>A bar's harmony: a bass root and the pad's voicing, as MIDI notes.</summary>
    record Chord(int Bass, int[] Pad);

    /// <summary>
    /// Infinite decay keeps the partials at full level until the release, since a pad may hold for
    /// two bars (about 5.7 s at 84 bpm).
    /// </summary>
    static readonly Partial[] PadVoice =
    [
        new(1, 1, double.PositiveInfinity), new(2, 0.28, double.PositiveInfinity),
        new(3, 0.1, double.PositiveInfinity), new(4, 0.04, double.PositiveInfinity),
    ];

    static readonly Partial[] BassVoice = [new(1, 1, 2.5), new(2, 0.2, 1.2)];

    static readonly Partial[] PluckVoice = [new(1, 1, 0.7), new(2, 0.25, 0.3), new(3, 0.08, 0.15)];

    static readonly Partial[] MusicBox = [new(1, 1, 0.9), new(3, 0.18, 0.3), new(4.2, 0.08, 0.12), new(2, 0.12, 0.5)];

    /// <summary>C major, I-V-vi-IV with a rising and falling arpeggio; 72 bpm, 16 bars.</summary>
    public static double[] Meadow()
    {
        Chord[] prog =
        [
            new(36, [60, 64, 67]), new(43, [59, 62, 67]), new(45, [60, 64, 69]), new(41, [60, 65, 69]),
        ];
        var song = new Song(72, 16);
        var rng = new Rng(101);
        for (var bar = 0; bar < song.Bars; bar++)
        {
            var c = prog[bar % prog.Length];
            song.Pad(bar, c, 0.11);
            song.Bass(bar, c.Bass, 0.3);
            int[] tones = [c.Pad[0] + 12, c.Pad[1] + 12, c.Pad[2] + 12, c.Pad[0] + 24];
            // Indexes into tones, the triad an octave up plus its root two octaves up: the first
            // chord plays 72 76 79 84 79 76 79 76.
            int[] order = [0, 1, 2, 3, 2, 1, 2, 1];
            for (var e = 0; e < 8; e++)
            {
                var level = (e % 2 == 0 ? 0.34 : 0.24) * rng.Range(0.85, 1.0);
                song.Note(bar, e * 0.5, tones[order[e]], 0.45, PluckVoice, level, release: 0.4);
            }
        }
        return song.Mix(reverb: 0.45);
    }

    /// <summary>G major pentatonic music box over G-Em-C-D pads; 60 bpm, 12 bars.</summary>
    public static double[] Lullaby()
    {
        Chord[] prog =
        [
            new(43, [59, 62, 67]), new(40, [59, 64, 67]), new(36, [60, 64, 67]), new(38, [57, 62, 66]),
        ];
        int[] scale = [67, 69, 71, 74, 76, 79, 81, 83, 86, 88];
        var song = new Song(60, 12);
        var rng = new Rng(202);
        var step = 4;
        for (var bar = 0; bar < song.Bars; bar++)
        {
            var c = prog[bar % prog.Length];
            song.Pad(bar, c, 0.12);
            song.Bass(bar, c.Bass, 0.28);
            for (var e = 0; e < 8; e++)
            {
                // Sparse, wandering melody: mostly steps, the odd leap, some rests.
                if (e % 2 == 1 && rng.Next() < 0.45)
                {
                    // Leaves step untouched, so the melody resumes from the last note played. Even
                    // values of e skip the random test and always sound.
                    continue;
                }
                // The position carries over from bar to bar instead of restarting with each chord;
                // the clamp keeps it a valid index, so a move past either end stays on the end
                // note.
                step = Math.Clamp(step + rng.Int(5) - 2, 0, scale.Length - 1);
                var level = (e % 4 == 0 ? 0.36 : 0.26) * rng.Range(0.85, 1.0);
                song.Note(bar, e * 0.5, scale[step], 0.6, MusicBox, level, release: 0.6);
            }
        }
        return song.Mix(reverb: 0.5);
    }

    /// <summary>F major, Fmaj7-Dm7-Bbmaj7-Csus, slow arpeggio with a soft echo; 84 bpm, 16 bars.</summary>
    public static double[] Drift()
    {
        Chord[] prog =
        [
            new(41, [57, 64, 65, 72]), new(38, [57, 60, 65, 69]), new(34, [57, 62, 65, 69]), new(36, [55, 60, 65, 67]),
        ];
        var song = new Song(84, 16);
        var rng = new Rng(303);
        for (var bar = 0; bar < song.Bars; bar++)
        {
            // Integer division gives each chord two bars, so bars 0 and 1 share the first; pad and
            // bass are therefore added on even bars only and held across both.
            var c = prog[(bar / 2) % prog.Length];
            if (bar % 2 == 0)
            {
                song.Pad(bar, c, 0.09, bars: 2);
                song.Bass(bar, c.Bass, 0.3, bars: 2);
            }
            int[] order = bar % 2 == 0 ? [0, 1, 2, 3, 1, 2] : [3, 2, 1, 2, 0, 1];
            for (var e = 0; e < order.Length; e++)
            {
                var beat = e * (4.0 / 6.0);
                var note = c.Pad[order[e]] + 12;
                var level = 0.3 * rng.Range(0.85, 1.0);
                song.Note(bar, beat, note, 0.5, PluckVoice, level, release: 0.5);
                // The last echo of a bar falls at beat 3.33 + 0.75 = 4.08, inside the next bar; in
                // the final bar it wraps to just after the loop's start.
                song.Note(bar, beat + 0.75, note, 0.5, PluckVoice, level * 0.35, release: 0.5); // echo
            }
        }
        return song.Mix(reverb: 0.5);
    }

    sealed class Song(double bpm, int bars)
    {
        readonly double _beat = 60 / bpm;
        readonly double[] _buffer = new double[Synth.Samples(bars * 4 * 60 / bpm)];
        int _voice;

        public int Bars => bars;

        /// <summary>
        /// Positions are computed from the start of the song, not added up note by note, so
        /// rounding to whole samples never accumulates. At 72 bpm, bar 2 starts at 8 beats, 6.67 s,
        /// sample 147000.
        /// </summary>
        int At(int bar, double beat) => Synth.Samples(((bar * 4) + beat) * _beat);

        public void Note(int bar, double beat, int midi, double hold, Partial[] voice, double level, double release)
            => Synth.AddTone(_buffer, At(bar, beat), Synth.Midi(midi), hold, voice, level, attack: 0.006, release: release, wrap: true);

        /// <summary>Slow-swelling chord, two slightly detuned voices per note for width.</summary>
        public void Pad(int bar, Chord chord, double level, int bars = 1)
        {
            // Here bars is the chord's own length and hides the song's bar count. The 1.6 s
            // release begins where the next chord's 1.2 s attack does, so the chords cross-fade.
            var hold = bars * 4 * _beat;
            foreach (var note in chord.Pad)
            {
                foreach (var cents in new[] { -6.0, 6.0 })
                {
                    // The running count gives successive voices different start phases and tremolo
                    // rates (0.23 to 0.35 Hz), so they don't swell in step.
                    _voice++;
                    Synth.AddTone(_buffer, At(bar, 0), Synth.Midi(note), hold, PadVoice, level, attack: 1.2, release: 1.6,
                        wrap: true, detuneCents: cents, tremoloHz: 0.23 + (0.03 * (_voice % 5)), tremoloDepth: 0.25, phase: _voice);
                }
            }
        }

        public void Bass(int bar, int midi, double level, int bars = 1) =>
            Synth.AddTone(_buffer, At(bar, 0), Synth.Midi(midi), bars * 4 * _beat * 0.9, BassVoice, level,
                attack: 0.02, release: 0.6, wrap: true);

        public double[] Mix(double reverb)
        {
            // Both filters run in loop mode so their state carries across the seam; scaling comes
            // last because the reverb changes the peak.
            Synth.LowPass(_buffer, 5000, loop: true);
            var wet = Synth.Reverb(_buffer, reverb, feedback: 0.84, damping: 0.4, loop: true);
            Wav.Normalise(wet, SoundLibrary.PeakDb);
            return wet;
        }
    }
}
