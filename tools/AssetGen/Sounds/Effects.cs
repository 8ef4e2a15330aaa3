using AssetGen.Common;

namespace AssetGen.Sounds;

/// <summary>The one-shot sounds: UI clicks, the piece drop, the join chime and the finish fanfare.</summary>
public static class Effects
{
    static readonly Partial[] Bell =
    [
        new(1, 1, 0.9), new(2, 0.32, 0.45), new(3, 0.12, 0.25), new(4.17, 0.06, 0.12),
    ];

    static readonly Partial[] Pluck =
    [
        new(1, 1, 0.5), new(2, 0.3, 0.22), new(3, 0.1, 0.12),
    ];

    /// <summary>A soft, short tick: a quickly damped tone over a breath of filtered noise.</summary>
    public static double[] Click(int variant)
    {
        var freq = variant == 1 ? 1650.0 : 1150.0;
        var decay = variant == 1 ? 0.007 : 0.011;
        var s = new double[Synth.Samples(0.07)];
        Synth.AddTone(s, 0, freq, 0.06, [new(1, 1, decay), new(1.5, 0.3, decay * 0.6)], 1, attack: 0.0008, release: 0.01);
        var noise = Noise(s.Length, 11UL + (ulong)variant);
        Synth.LowPass(noise, 4000);
        for (var i = 0; i < s.Length; i++)
        {
            s[i] += 0.5 * noise[i] * Math.Exp(-i / (0.003 * Synth.Rate));
        }
        Synth.LowPass(s, 6000);
        return Finish(s, fadeOut: 0.015);
    }

    /// <summary>A wooden "tock": inharmonic modes that die fast, a low body thump and a tap of noise.</summary>
    public static double[] Drop()
    {
        var s = new double[Synth.Samples(0.3)];
        Synth.AddTone(s, 0, 440, 0.25,
            [new(1, 1, 0.05), new(2.32, 0.45, 0.028), new(3.7, 0.22, 0.016), new(5.3, 0.1, 0.01)],
            1, attack: 0.001, release: 0.04);
        Synth.AddTone(s, 0, 150, 0.2, [new(1, 1, 0.035)], 0.7, attack: 0.002, release: 0.05);
        var noise = Noise(s.Length, 23);
        Synth.LowPass(noise, 2500);
        for (var i = 0; i < s.Length; i++)
        {
            s[i] += 0.8 * noise[i] * Math.Exp(-i / (0.004 * Synth.Rate));
        }
        Synth.HighPass(s, 60);
        return Finish(s, fadeOut: 0.04);
    }

    /// <summary>Two bell notes a fourth apart, rising.</summary>
    public static double[] Join()
    {
        var s = new double[Synth.Samples(1.1)];
        Synth.AddTone(s, 0, Synth.Midi(79), 0.8, Bell, 0.8, release: 0.2); // G5
        Synth.AddTone(s, Synth.Samples(0.11), Synth.Midi(84), 0.8, Bell, 0.9, release: 0.18); // C6
        return Finish(Synth.Reverb(s, 0.25), fadeOut: 0.12);
    }

    /// <summary>A rising C major arpeggio that lands on a warm held chord with a little sparkle.</summary>
    public static double[] Fanfare()
    {
        var s = new double[Synth.Samples(2.3)];
        int[] arpeggio = [72, 76, 79, 84, 88];
        for (var i = 0; i < arpeggio.Length; i++)
        {
            Synth.AddTone(s, Synth.Samples(0.11 * i), Synth.Midi(arpeggio[i]), 1.2, Pluck, 0.6 + (0.05 * i), release: 0.4);
        }
        Partial[] warm = [new(1, 1, 2.5), new(2, 0.35, 1.2), new(3, 0.15, 0.8), new(4, 0.06, 0.5)];
        foreach (var note in new[] { 48, 55, 60, 64, 67, 72 })
        {
            Synth.AddTone(s, Synth.Samples(0.55), Synth.Midi(note), 1.2, warm, 0.28, attack: 0.04, release: 0.5);
        }
        var rng = new Rng(31);
        int[] sparkle = [96, 91, 100, 93, 98, 103];
        for (var i = 0; i < sparkle.Length; i++)
        {
            Synth.AddTone(s, Synth.Samples(0.6 + (0.13 * i) + rng.Range(0, 0.03)), Synth.Midi(sparkle[i]), 0.3,
                [new(1, 1, 0.18)], 0.12, release: 0.15);
        }
        return Finish(Synth.Reverb(s, 0.35), fadeOut: 0.3);
    }

    static double[] Finish(double[] s, double fadeOut)
    {
        Synth.FadeEdges(s, 0.0005, fadeOut);
        Wav.Normalise(s, SoundLibrary.PeakDb);
        return s;
    }

    static double[] Noise(int n, ulong seed)
    {
        var rng = new Rng(seed);
        var s = new double[n];
        for (var i = 0; i < n; i++)
        {
            s[i] = rng.Range(-1, 1);
        }
        return s;
    }
}
