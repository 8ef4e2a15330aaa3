using System.Globalization;
using System.Numerics;

namespace Jigsaw.Platform;

/// <summary>
/// Plays a plain-text input script, one step a line: wait N, down X Y, move X Y, up X Y,
/// drag X1 Y1 X2 Y2 N, wheel X Y D, key NAME, screenshot PATH, dump PATH, pause 1|0. Coordinates are screen
/// pixels with the origin at the top left. Each host calls <see cref="Apply"/> once per frame.
/// </summary>
public sealed class ScriptDriver
{
    readonly Queue<string[]> _steps;
    int _waitFrames;
    (Vector2 From, Vector2 To, int Steps, int Done)? _drag;

    ScriptDriver(IEnumerable<string[]> steps) { _steps = new Queue<string[]>(steps); }

    public bool Finished => _steps.Count == 0 && _waitFrames == 0 && _drag == null;

    /// <summary>Where a screenshot step wants the next frame written; the host consumes it.</summary>
    public string? PendingScreenshot { get; set; }

    public static ScriptDriver Load(string path) => Parse(File.ReadAllLines(path));

    public static ScriptDriver Parse(IEnumerable<string> lines)
    {
        var steps = new List<string[]>();
        int n = 0;
        foreach (var raw in lines)
        {
            n++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            int need = parts[0] switch
            {
                "wait" => 2, "down" or "move" or "up" or "rdown" or "rup" or "resize" => 3, "drag" => 6, "wheel" => 4,
                "key" or "screenshot" or "dump" or "pause" => 2,
                _ => throw new FormatException($"script line {n}: unknown step '{parts[0]}'"),
            };
            if (parts.Length != need) throw new FormatException($"script line {n}: '{parts[0]}' takes {need - 1} values");
            steps.Add(parts);
        }
        return new ScriptDriver(steps);
    }

    static float F(string s) => float.Parse(s, CultureInfo.InvariantCulture);

    /// <summary>Feeds this frame's input into the engine; runs steps until one takes frames.</summary>
    public void Apply(HeadlessHost host) => Apply(host.Engine, (k, p) =>
    {
        if (k == "dump") SceneDump.Write(host.Engine, p);
        else if (k == "resize" && ParseSize(p) is var (w, h)) host.Resize(w, h);
    });

    /// <summary>The "W H" of a resize step.</summary>
    public static (int W, int H) ParseSize(string value)
    {
        var s = value.Split(' ');
        return (Math.Max(1, int.Parse(s[0], CultureInfo.InvariantCulture)), Math.Max(1, int.Parse(s[1], CultureInfo.InvariantCulture)));
    }

    public void Apply(Engine engine, Action<string, string> fileStep)
    {
        var raw = engine.RawInput;
        float h = engine.Screen.Height;
        Vector2 P(float x, float y) => new(x, h - y);

        if (_drag is { } d)
        {
            int done = d.Done + 1;
            float t = done / (float)d.Steps;
            raw.Pointer = P(d.From.X + (d.To.X - d.From.X) * t, d.From.Y + (d.To.Y - d.From.Y) * t);
            if (done >= d.Steps) { raw.LeftDown = false; _drag = null; }
            else _drag = d with { Done = done };
            return;
        }
        if (_waitFrames > 0) { _waitFrames--; return; }

        while (_steps.Count > 0)
        {
            var s = _steps.Dequeue();
            switch (s[0])
            {
                case "wait": _waitFrames = Math.Max(0, int.Parse(s[1], CultureInfo.InvariantCulture) - 1); return;
                case "down": raw.Pointer = P(F(s[1]), F(s[2])); raw.LeftDown = true; return;
                case "move": raw.Pointer = P(F(s[1]), F(s[2])); return;
                case "up": raw.Pointer = P(F(s[1]), F(s[2])); raw.LeftDown = false; return;
                // The right button: on the desktop its drag is the two-finger pinch and turn.
                case "rdown": raw.Pointer = P(F(s[1]), F(s[2])); raw.RightDown = true; return;
                case "rup": raw.Pointer = P(F(s[1]), F(s[2])); raw.RightDown = false; return;
                case "drag":
                    raw.Pointer = P(F(s[1]), F(s[2])); raw.LeftDown = true;
                    _drag = (new Vector2(F(s[1]), F(s[2])), new Vector2(F(s[3]), F(s[4])), Math.Max(1, int.Parse(s[5], CultureInfo.InvariantCulture)), 0);
                    return;
                case "wheel": raw.Pointer = P(F(s[1]), F(s[2])); raw.Wheel += F(s[3]); return;
                case "key":
                    if (!Enum.TryParse<Key>(s[1], ignoreCase: true, out var key)) { Log.Error($"script: unknown key {s[1]}"); continue; }
                    raw.Pressed.Add(key); raw.Released.Add(key);
                    return;
                case "screenshot": PendingScreenshot = s[1]; fileStep("screenshot", s[1]); continue;
                case "dump": fileStep("dump", s[1]); continue;
                // The app is paused (1) or resumed (0), as when the window is minimised and restored.
                case "pause": engine.SetPaused(s[1] != "0"); return;
                // The window takes its new size between frames.
                case "resize": fileStep("resize", s[1] + " " + s[2]); return;
            }
        }
    }
}
