/*
 * Runs small text scripts against a headless host and checks what they do to touches, window size,
 * pause state and the dumped object tree. Most tests write a script to a temporary folder, pass
 * its path in LaunchOptions, attach a recording component and run enough frames for the steps to
 * play out. Scripts and dumps measure pixels from the top left, while touches are reported from
 * the bottom left, so the expected y values are flipped. The remaining tests cover parsing of
 * script lines and command-line options without a host.
 */
using Jigsaw.Platform;

namespace Jigsaw.Platform.Tests.Core;

public class ScriptTests
{
    /// <summary>
    /// Adds one entry per touch per update, so the number of entries is touches times the frames
    /// they lasted. Values are copied into tuples, so later frames cannot change what was recorded.
    /// </summary>
    sealed class TouchLog : Component
    {
        public List<(TouchPhase Phase, float X, float Y)> Seen = new();
        protected override void OnUpdate()
        {
            foreach (var t in Engine.Input.Touches) Seen.Add((t.Phase, t.Position.X, t.Position.Y));
        }
    }

    [Fact]
    public void A_script_drives_touches_in_top_left_pixels_and_dumps_the_tree()
    {
        string dir = Directory.CreateTempSubdirectory("jigsaw-script-").FullName;
        string script = Path.Combine(dir, "s.txt"), dump = Path.Combine(dir, "tree.json");
        // The drag runs at y 100 from the top; in a window 300 high that is 200 from the bottom.
        // The dump comes last, so reading the file below also proves that the script reached its
        // end.
        File.WriteAllLines(script, new[] { "# a drag", "wait 2", "drag 100 100 200 100 4", "wait 1", $"dump {dump}" });
        using var host = new HeadlessHost(options: new LaunchOptions { Script = script, DataDir = dir }, width: 400, height: 300);
        var log = new GameObject("log").AddComponent<TouchLog>();
        // The component must be attached before the frames run, or it would miss the start of the
        // drag. Twelve frames have to cover both waits, the drag and the dump.
        host.RunFrames(12);

        Assert.Equal(TouchPhase.Began, log.Seen[0].Phase);
        Assert.Equal((100f, 200f), (log.Seen[0].X, log.Seen[0].Y)); // y flipped to bottom-left origin
        Assert.Equal(TouchPhase.Ended, log.Seen[^1].Phase);
        Assert.Equal(200f, log.Seen[^1].X);
        Assert.Contains(log.Seen, s => s.Phase == TouchPhase.Moved);
        var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Contains(doc.RootElement.GetProperty("objects").EnumerateArray(),
            o => o.GetProperty("name").GetString() == "log" &&
                 o.GetProperty("components").EnumerateArray().Any(c => c.GetString() == "TouchLog"));
    }

    [Fact]
    public void The_dump_gives_world_and_ui_objects_in_script_pixels()
    {
        string dir = Directory.CreateTempSubdirectory("jigsaw-script-").FullName;
        string dump = Path.Combine(dir, "tree.json");
        using var host = new HeadlessHost(width: 400, height: 300);
        var cam = new GameObject("cam", host.Engine) { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        // A half-height of 5 units spreads 10 units over 300 pixels, which gives the scale used
        // below.
        cam.OrthographicSize = 5;
        // 2.5 units are 75 pixels, so the piece lands at 200 + 75 = 275 across and 150 - 75 = 75
        // down.
        new GameObject("piece", host.Engine).Transform.Position = new System.Numerics.Vector3(2.5f, 2.5f, 0);
        var canvas = new GameObject("canvas", host.Engine).AddComponent<Canvas>();
        // Pivot at the top-right corner: the dump still names the middle, where a press lands.
        UiKit.Rect(canvas.Transform, "button", new System.Numerics.Vector2(100, 100), pivot: System.Numerics.Vector2.One);
        host.RunFrames(2);
        SceneDump.Write(host.Engine, dump);
        var objects = System.Text.Json.JsonDocument.Parse(File.ReadAllText(dump)).RootElement.GetProperty("objects").EnumerateArray().ToList();
        (double, double) Screen(System.Text.Json.JsonElement o) => (o.GetProperty("screen")[0].GetDouble(), o.GetProperty("screen")[1].GetDouble());
        // 30 pixels a unit: a quarter of the height up and a quarter of the height right of the centre.
        Assert.Equal((275.0, 75.0), Screen(objects.First(o => o.GetProperty("name").GetString() == "piece")));
        // The button is looked up through its parent, because the dump nests children inside their
        // parent's object.
        var button = objects.First(o => o.GetProperty("name").GetString() == "canvas").GetProperty("children")[0];
        // The pivot sits at the window's centre (200, 150), so the middle of the button is half a
        // scaled side to the left and below, and below means a larger y here. The values are
        // compared exactly, hence the rounding to four places.
        double half = Math.Round(100 * canvas.ScaleFactor / 2, 4);
        Assert.Equal((200.0 - half, 150.0 + half), Screen(button));
    }

    [Fact]
    public void A_script_resizes_the_window_between_frames()
    {
        string dir = Directory.CreateTempSubdirectory("jigsaw-script-").FullName;
        string script = Path.Combine(dir, "s.txt");
        File.WriteAllLines(script, new[] { "wait 2", "resize 800 450", "wait 2" });
        using var host = new HeadlessHost(options: new LaunchOptions { Script = script, DataDir = dir }, width: 400, height: 300);
        int resized = 0;
        // Subscribed after the host exists, so the count covers the script's resize and not the
        // starting size of 400 x 300.
        host.Engine.Screen.Resized += () => resized++;
        host.RunFrames(6);
        Assert.Equal((800, 450, 1), (host.Engine.Screen.Width, host.Engine.Screen.Height, resized));
    }

    /// <summary>
    /// Keeps the arguments of OnPause in order, so a repeated or missing notification would show up
    /// in the list.
    /// </summary>
    sealed class PauseLog : Component
    {
        public List<bool> Seen = new();
        protected override void OnPause(bool paused) => Seen.Add(paused);
    }

    [Fact]
    public void A_script_pauses_and_resumes_the_app()
    {
        string dir = Directory.CreateTempSubdirectory("jigsaw-script-").FullName;
        string script = Path.Combine(dir, "s.txt");
        File.WriteAllLines(script, new[] { "wait 2", "pause 1", "wait 2", "pause 0", "wait 2" });
        using var host = new HeadlessHost(options: new LaunchOptions { Script = script, DataDir = dir }, width: 400, height: 300);
        var log = new GameObject("log").AddComponent<PauseLog>();
        host.RunFrames(8);
        Assert.Equal(new[] { true, false }, log.Seen);
    }

    [Fact]
    public void Right_button_steps_drive_the_two_finger_stand_in()
    {
        string dir = Directory.CreateTempSubdirectory("jigsaw-script-").FullName;
        string script = Path.Combine(dir, "s.txt");
        // The press is at the window's centre and the move ends 200 - 140 = 60 pixels to its left.
        File.WriteAllLines(script, new[] { "rdown 200 150", "move 140 150", "rup 140 150", "wait 2" });
        using var host = new HeadlessHost(options: new LaunchOptions { Script = script, DataDir = dir }, width: 400, height: 300);
        var log = new GameObject("log").AddComponent<TouchLog>();
        // Three button steps and a wait of two make five frames. Two touches in each of the first
        // three give the six entries, and the waiting frames add none.
        host.RunFrames(5);
        // Two fingers each frame from the press to the release; 60 px leftwards turns them 30 degrees.
        Assert.Equal(6, log.Seen.Count);
        Assert.Equal(TouchPhase.Began, log.Seen[0].Phase);
        Assert.Equal(TouchPhase.Ended, log.Seen[^1].Phase);
        // Entries 2 and 3 are the two fingers in the second frame, the one with the move. The
        // angle of the line from one to the other is 30 degrees, or half a degree per pixel.
        float turn = MathF.Atan2(log.Seen[3].Y - log.Seen[2].Y, log.Seen[3].X - log.Seen[2].X) * 180 / MathF.PI;
        Assert.Equal(30, turn, 2);
    }

    [Theory]
    [InlineData("rdown 5")]
    [InlineData("pause")]
    [InlineData("resize 800")]
    [InlineData("jump 1 2")]
    [InlineData("down 1")]
    [InlineData("wait")]
    public void Malformed_script_lines_are_refused_with_the_line_number(string line)
    {
        // A valid first line puts the malformed one second, which shows that line numbers start at
        // 1.
        var ex = Assert.Throws<FormatException>(() => ScriptDriver.Parse(new[] { "wait 1", line }));
        Assert.Contains("line 2", ex.Message);
    }

    /// <summary>
    /// Null stands for an option that was not given, so a missing seed stays distinct from a seed
    /// of 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames", "120", "--fixed-step", "--seed", "7" }, 120, true, 7)]
    [InlineData(new[] { "--data-dir", "/tmp/x" }, null, false, null)]
    public void Options_parse(string[] args, int? frames, bool fixedStep, int? seed)
    {
        var o = LaunchOptions.Parse(args);
        Assert.Equal(frames, o.Frames);
        Assert.Equal(fixedStep, o.FixedStep);
        Assert.Equal(seed, o.Seed);
    }

    [Fact]
    public void Options_without_values_or_with_bad_numbers_are_refused()
    {
        // A missing value and an unreadable number raise the same exception type, so a caller
        // needs one handler.
        Assert.Throws<ArgumentException>(() => LaunchOptions.Parse(new[] { "--frames" }));
        Assert.Throws<ArgumentException>(() => LaunchOptions.Parse(new[] { "--seed", "x" }));
    }
}
