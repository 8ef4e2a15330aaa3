namespace AssetGen.Sounds;

/// <summary>One partial of a tone: frequency ratio, level and decay time (seconds; infinite holds).</summary>
public readonly record struct Partial(double Ratio, double Level, double Decay);

/// <summary>Additive tones, filters and a small reverb, all on plain sample arrays.</summary>
public static class Synth
{
    public const int Rate = Wav.SampleRate;

    public static double Midi(double note) => 440 * Math.Pow(2, (note - 69) / 12);

    public static int Samples(double seconds) => (int)Math.Round(seconds * Rate);

    /// <summary>
    /// Adds a tone that starts at <paramref name="start"/> (samples), holds for <paramref name="hold"/>
    /// seconds and then fades over <paramref name="release"/>. With <paramref name="wrap"/> the tail
    /// continues from the buffer's start, which is what makes a loop seamless.
    /// </summary>
    public static void AddTone(double[] buffer, int start, double freq, double hold, IReadOnlyList<Partial> partials,
        double gain, double attack = 0.005, double release = 0.05, bool wrap = false, double detuneCents = 0,
        double tremoloHz = 0, double tremoloDepth = 0, double phase = 0)
    {
        var length = Samples(hold + release);
        var attackN = Math.Max(1, Samples(attack));
        var holdN = Samples(hold);
        var releaseN = Math.Max(1, length - holdN);
        var f = freq * Math.Pow(2, detuneCents / 1200);

        // Each partial is a rotating phasor with a per-sample decay factor: no sin or exp per sample.
        var live = partials.Where(p => f * p.Ratio < Rate / 2.0).ToArray();
        var re = new double[live.Length];
        var im = new double[live.Length];
        var stepRe = new double[live.Length];
        var stepIm = new double[live.Length];
        for (var k = 0; k < live.Length; k++)
        {
            var w = 2 * Math.PI * f * live[k].Ratio / Rate;
            var fall = double.IsInfinity(live[k].Decay) ? 1 : Math.Exp(-1 / (live[k].Decay * Rate));
            re[k] = live[k].Level * Math.Cos(phase * live[k].Ratio);
            im[k] = live[k].Level * Math.Sin(phase * live[k].Ratio);
            stepRe[k] = fall * Math.Cos(w);
            stepIm[k] = fall * Math.Sin(w);
        }
        var tremoloStep = 2 * Math.PI * tremoloHz / Rate;

        for (var n = 0; n < length; n++)
        {
            var idx = start + n;
            if (wrap)
            {
                idx %= buffer.Length;
            }
            else if (idx >= buffer.Length)
            {
                break;
            }
            var env = n < attackN ? Smooth(n / (double)attackN) : 1.0;
            if (n >= holdN)
            {
                env *= 1 - Smooth((n - holdN) / (double)releaseN);
            }
            if (tremoloDepth > 0)
            {
                env *= 1 - (tremoloDepth * 0.5 * (1 - Math.Cos(tremoloStep * n)));
            }
            var s = 0.0;
            for (var k = 0; k < live.Length; k++)
            {
                s += im[k];
                var r = (re[k] * stepRe[k]) - (im[k] * stepIm[k]);
                im[k] = (re[k] * stepIm[k]) + (im[k] * stepRe[k]);
                re[k] = r;
            }
            buffer[idx] += gain * env * s;
        }
    }

    /// <summary>Raised-cosine 0..1 ramp.</summary>
    public static double Smooth(double x) => 0.5 - (0.5 * Math.Cos(Math.PI * Math.Clamp(x, 0, 1)));

    /// <summary>Fades the first and last few milliseconds so a one-shot never starts or stops with a click.</summary>
    public static void FadeEdges(double[] s, double fadeIn, double fadeOut)
    {
        var a = Math.Max(1, Samples(fadeIn));
        var b = Math.Max(1, Samples(fadeOut));
        for (var i = 0; i < a && i < s.Length; i++)
        {
            s[i] *= Smooth(i / (double)a);
        }
        for (var i = 0; i < b && i < s.Length; i++)
        {
            s[s.Length - 1 - i] *= Smooth(i / (double)b);
        }
    }

    /// <summary>One-pole low-pass, in place; a loop first runs through once so its state wraps around.</summary>
    public static void LowPass(double[] s, double cutoff, bool loop = false)
    {
        var k = 1 - Math.Exp(-2 * Math.PI * cutoff / Rate);
        var y = 0.0;
        for (var i = 0; loop && i < s.Length; i++)
        {
            y += k * (s[i] - y);
        }
        for (var i = 0; i < s.Length; i++)
        {
            y += k * (s[i] - y);
            s[i] = y;
        }
    }

    /// <summary>One-pole high-pass, in place; removes rumble and any offset.</summary>
    public static void HighPass(double[] s, double cutoff)
    {
        var k = 1 - Math.Exp(-2 * Math.PI * cutoff / Rate);
        var low = 0.0;
        for (var i = 0; i < s.Length; i++)
        {
            low += k * (s[i] - low);
            s[i] -= low;
        }
    }

    /// <summary>
    /// A small room: four damped combs into two all-passes, mixed with the dry signal.
    /// With <paramref name="loop"/> the signal runs through twice and the second pass is kept,
    /// so the tail of the end rings on into the start.
    /// </summary>
    public static double[] Reverb(double[] dry, double wet, double feedback = 0.8, double damping = 0.3, bool loop = false)
    {
        int[] combLengths = [557, 593, 641, 677];
        int[] allPassLengths = [277, 211];
        var combs = combLengths.Select(n => new double[n]).ToArray();
        var combPos = new int[combs.Length];
        var combLow = new double[combs.Length];
        var passes = allPassLengths.Select(n => new double[n]).ToArray();
        var passPos = new int[passes.Length];

        var output = new double[dry.Length];
        var rounds = loop ? 2 : 1;
        for (var round = 0; round < rounds; round++)
        {
            for (var i = 0; i < dry.Length; i++)
            {
                var input = dry[i] * 0.25;
                var sum = 0.0;
                for (var c = 0; c < combs.Length; c++)
                {
                    var buf = combs[c];
                    var y = buf[combPos[c]];
                    combLow[c] = (y * (1 - damping)) + (combLow[c] * damping);
                    buf[combPos[c]] = input + (combLow[c] * feedback);
                    combPos[c] = (combPos[c] + 1) % buf.Length;
                    sum += y;
                }
                for (var p = 0; p < passes.Length; p++)
                {
                    var buf = passes[p];
                    var b = buf[passPos[p]];
                    buf[passPos[p]] = sum + (b * 0.5);
                    sum = b - sum;
                    passPos[p] = (passPos[p] + 1) % buf.Length;
                }
                output[i] = dry[i] + (wet * sum);
            }
        }
        return output;
    }
}
