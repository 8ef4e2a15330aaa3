/*
 * Renders the clips in table order into WAV files, then writes the JSON index that names them.
 */
using System.Text;

namespace AssetGen.Sounds;

/// <summary>Writes every clip and sounds.json, which maps a clip's name to its file and kind.</summary>
public static class SoundLibrary
{
    /// <summary>
    /// Shared by effects and music, so all clips peak at the same level, about 0.708 of full scale.
    /// </summary>
    public const double PeakDb = -3;

    /// <summary>
    /// Holds functions, so nothing is synthesised until Write calls them. Names go unescaped into
    /// both the file name and the JSON, so keep them plain.
    /// </summary>
    public static IReadOnlyList<(string Name, string Kind, Func<double[]> Make)> Clips { get; } =
    [
        ("click1", "effect", () => Effects.Click(1)),
        ("click2", "effect", () => Effects.Click(2)),
        ("drop", "effect", Effects.Drop),
        ("join", "effect", Effects.Join),
        ("finish", "effect", Effects.Fanfare),
        ("music1", "music", Music.Meadow),
        ("music2", "music", Music.Lullaby),
        ("music3", "music", Music.Drift),
    ];

    public static void Write(string outDir)
    {
        Directory.CreateDirectory(outDir);
        var json = new StringBuilder("{\n");
        for (var i = 0; i < Clips.Count; i++)
        {
            var (name, kind, make) = Clips[i];
            File.WriteAllBytes(Path.Combine(outDir, name + ".wav"), Wav.Encode(make()));
            json.Append($"  \"{name}\": {{ \"file\": \"{name}.wav\", \"kind\": \"{kind}\" }}");
            json.Append(i + 1 < Clips.Count ? ",\n" : "\n");
        }
        json.Append("}\n");
        // Written last, so a clip that throws leaves any earlier index unchanged.
        File.WriteAllText(Path.Combine(outDir, "sounds.json"), json.ToString());
    }
}
