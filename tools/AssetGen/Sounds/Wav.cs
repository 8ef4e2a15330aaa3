/*
 * Scales sample arrays to a chosen peak and packs them into a complete WAV file in memory.
 */
using System.Text;

namespace AssetGen.Sounds;

/// <summary>16-bit PCM mono WAV files.</summary>
public static class Wav
{
    /// <summary>
    /// The synthesiser takes its rate from here too, so pitch and timing follow a change.
    /// </summary>
    public const int SampleRate = 22050;

    /// <summary>Scales the signal so its largest sample sits at <paramref name="peakDb"/> dBFS.</summary>
    public static void Normalise(double[] samples, double peakDb)
    {
        var peak = samples.Max(Math.Abs);
        if (peak == 0)
        {
            // Silence has no peak to scale from and would divide by zero.
            return;
        }
        var gain = Math.Pow(10, peakDb / 20) / peak;
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] *= gain;
        }
    }

    public static byte[] Encode(double[] samples)
    {
        var dataBytes = samples.Length * 2;
        using var ms = new MemoryStream(44 + dataBytes);
        using var w = new BinaryWriter(ms, Encoding.ASCII);
        w.Write("RIFF"u8);
        // Counts what follows the first 8 bytes: the other 36 of the 44-byte header, plus the
        // data.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1); // PCM
        w.Write((short)1); // mono
        w.Write(SampleRate);
        w.Write(SampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (var s in samples)
        {
            // Clamping stops samples beyond full scale from wrapping to the opposite sign: 1.2
            // gives 39320, stored as 32767.
            w.Write((short)Math.Clamp(Math.Round(s * 32767), -32768, 32767));
        }
        w.Flush();
        return ms.ToArray();
    }
}
