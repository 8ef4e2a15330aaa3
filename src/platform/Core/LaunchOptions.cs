/*
 * Parse walks the arguments once, left to right, filling the typed properties together with the
 * raw All table and the Positional list. A nullable property left null means the option was
 * absent, which is how AppPaths.From knows to use its own defaults. A missing or malformed value
 * throws ArgumentException, so the caller gets no half-filled object.
 */
using System.Globalization;

namespace Jigsaw.Platform;

/// <summary>Command-line debug options shared by both hosts. Unknown options are kept for the game.</summary>
public sealed class LaunchOptions
{
    public string? DataDir { get; set; }
    public string? AssetsDir { get; set; }
    public int? Frames { get; set; }
    public bool FixedStep { get; set; }
    public int? Seed { get; set; }
    public string? Screenshot { get; set; }
    public string? Script { get; set; }
    public string? Dump { get; set; }
    public bool Headless { get; set; }
    public bool Offline { get; set; }
    public string? TestScene { get; set; }

    /// <summary>Every option as given, with its value ("" for a flag), for the game's own options.</summary>
    public Dictionary<string, string> All { get; } = new(StringComparer.Ordinal);
    public List<string> Positional { get; } = new();

    /// <summary>
    /// An option not listed here consumes the next argument, so a new valueless option must be
    /// added here as well as to the switch.
    /// </summary>
    static readonly HashSet<string> Flags = new(StringComparer.Ordinal) { "--fixed-step", "--headless", "--offline" };

    /// <summary>
    /// The name includes its dashes; null means not given, while "" can mean a flag.
    /// </summary>
    public string? Get(string name) => All.TryGetValue(name, out var v) ? v : null;

    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // A single dash does not make an option: "-x" lands in Positional.
            if (!a.StartsWith("--", StringComparison.Ordinal)) { o.Positional.Add(a); continue; }
            string value = "";
            if (!Flags.Contains(a))
            {
                if (i + 1 >= args.Count) throw new ArgumentException($"option {a} needs a value");
                // Advancing i keeps the value from being read again as an argument; it may start
                // with a dash, so "--seed -5" gives Seed -5.
                value = args[++i];
            }
            // When an option is repeated, the last value wins, here and in its property.
            o.All[a] = value;
            switch (a)
            {
                case "--data-dir": o.DataDir = value; break;
                case "--assets": o.AssetsDir = value; break;
                case "--frames": o.Frames = ParseInt(a, value); break;
                case "--fixed-step": o.FixedStep = true; break;
                case "--seed": o.Seed = ParseInt(a, value); break;
                case "--screenshot": o.Screenshot = value; break;
                case "--script": o.Script = value; break;
                case "--dump": o.Dump = value; break;
                case "--headless": o.Headless = true; break;
                case "--offline": o.Offline = true; break;
                case "--test-scene": o.TestScene = value; break;
            }
        }
        return o;
    }

    /// <summary>
    /// The invariant culture keeps parsing the same on every machine; "1.5", "1,000" and numbers
    /// beyond int's range throw.
    /// </summary>
    static int ParseInt(string name, string value) =>
        int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)
            ? n : throw new ArgumentException($"option {name} needs a whole number, got '{value}'");
}
