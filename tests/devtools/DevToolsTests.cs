/*
 * Runs the developer tools in a headless host and checks what they show or change. Whole tools
 * start through Tool, which passes --test-scene and a name as a command line would; smaller
 * components are attached to a GameObject in a bare host. Find, All and Infos walk the transform
 * tree, and Press clicks at a control's centre, so those buttons are tested through input and not
 * by direct calls. The console's state is static on TestWindow, so tests read it there as well as
 * on the instance.
 */
using System.Globalization;
using System.Numerics;
using Jigsaw.Game.Tests.Shell;
using Jigsaw.Platform;
using Jigsaw.Puzzle;
using Jigsaw.Shell;
using Jigsaw.TestSupport;
using Orvessa.DebugTools;

namespace Jigsaw.Game.Tests.DevTools;

/// <summary>The developer tools: opened only by their option, the log console, the board replay and the small tools.</summary>
public class DevToolsTests
{
    /// <summary>
    /// The name goes through the same option parsing as a launch, with further options such as
    /// --dev-pieces appended. Three frames pass before the caller looks at the scene. The caller
    /// owns the returned host and has to dispose it.
    /// </summary>
    static HeadlessHost Tool(string name, params string[] more)
    {
        var host = ShellHost.Start(options: LaunchOptions.Parse(new[] { "--test-scene", name }.Concat(more).ToArray()));
        host.RunFrames(3);
        return host;
    }

    /// <summary>
    /// Takes the rect's centre to world space and flips y, because clicks are measured from the
    /// other vertical edge: on a screen 1000 high, a world y of 200 becomes 800. No camera takes
    /// part, so this fits only controls whose world units are screen pixels.
    /// </summary>
    static void Press(HeadlessHost host, GameObject go)
    {
        var rt = go.GetComponent<RectTransform>()!;
        var world = Vector2.Transform(rt.Rect.Center, rt.Transform.LocalToWorld);
        host.Click(world.X, host.Engine.Screen.Height - world.Y);
    }

    /// <summary>
    /// Searches the active scene before the persistent objects, parents before children. First
    /// returns the earliest match when names repeat and throws when there is none.
    /// </summary>
    static GameObject Find(HeadlessHost host, string name) =>
        host.Engine.Scenes.ActiveScene.Roots.Concat(host.Engine.Scenes.Persistent.Roots)
            .SelectMany(r => All(r.Transform)).First(t => t.GameObject.Name == name).GameObject;

    /// <summary>
    /// OfType drops the nulls from transforms without a label, so the array's length is the number
    /// of labels.
    /// </summary>
    static ShowPartInfo[] Infos(HeadlessHost host) =>
        host.Engine.Scenes.ActiveScene.Roots.SelectMany(r => All(r.Transform)).Select(t => t.GameObject.GetComponent<ShowPartInfo>()).OfType<ShowPartInfo>().ToArray();

    static IEnumerable<Transform> All(Transform t) => new[] { t }.Concat(t.Children.ToArray().SelectMany(All));

    [Fact]
    public void A_normal_run_builds_no_tool_and_each_tool_takes_the_first_scenes_place_with_the_frame_time_display()
    {
        // The normal run has its own scope, so its host is disposed before the loop starts others.
        using (var normal = ShellHost.Start())
        {
            normal.RunFrames(3);
            Assert.Null(TestWindow.Instance);
            Assert.Equal("LoadScene", ShellHost.Scenes(normal)[0]);
        }
        foreach (var name in Orvessa.DebugTools.DevTools.Names)
        {
            using var host = Tool(name);
            // The consent tool follows an empty first scene, so that its check sees a scene after the loader.
            Assert.Equal(name == Orvessa.DebugTools.DevTools.Consent ? new[] { "DevTools loader", "DevTools consent" } : new[] { "DevTools " + name },
                ShellHost.Scenes(host));
            Assert.NotNull(TestWindow.Instance);
            Assert.Contains(host.Engine.Scenes.ActiveScene.Roots, r => r.GetComponent<FPSDisplay>() != null);
            // The console tool is the one that opens with its window visible; under the other
            // names the window exists but stays hidden.
            Assert.Equal(name == Orvessa.DebugTools.DevTools.Console, !TestWindow.IsHide);
        }
    }

    [Fact]
    public void The_console_shows_lines_logged_after_start_up_past_the_exceptions_only_filter_and_leaves_warnings_out()
    {
        using var host = Tool("console");
        var console = TestWindow.Instance!;
        // The start-up filter lets only errors and exceptions through to the log itself.
        Assert.False(host.Engine.LogSettings.Filter!(LogLevel.Info));
        Log.Info("plain line");
        Log.Warning("a warning");
        Log.Error("an error");
        Log.Exception(new InvalidOperationException("boom"));
        var worker = new Thread(() => Log.Info("from a worker"));
        worker.Start();
        // Joining before the frame makes sure the worker's line has been logged by the time the
        // text is read.
        worker.Join();
        host.RunFrame();
        string text = console.Text;
        // The colour tells the kind: black for plain lines, teal for errors, red for exceptions,
        // which also get a dashed line after them.
        Assert.Contains("\n<color=#000000ff>plain line\n</color>", text);
        Assert.Contains("\n<color=#008080ff>an error\n</color>", text);
        Assert.Contains("<color=#ff0000ff>System.InvalidOperationException: boom\n-----\n", text);
        Assert.Contains("<color=#000000ff>from a worker\n</color>", text);
        Assert.DoesNotContain("a warning", text);
        // The push listener put the device's token into the input field.
        Assert.True(host.RunUntil(() => console.FieldText.Length > 0, 120));
    }

    [Fact]
    public void Lines_before_any_console_change_nothing_and_the_line_past_the_limit_empties_the_console()
    {
        using var host = new HeadlessHost();
        // AddLine is static and can be called before Create, so it has to cope with there being no
        // console and must leave the count at 0.
        TestWindow.AddLine("nobody hears this", LogType.Log);
        Assert.Equal(0, TestWindow.CurrCount);
        var console = TestWindow.Create(host.Engine);
        for (int i = 1; i <= TestWindow._max; i++) TestWindow.AddLine("line " + i.ToString(CultureInfo.InvariantCulture), LogType.Log);
        // Reaching the limit exactly clears nothing; the next line does.
        Assert.Equal(TestWindow._max, TestWindow.CurrCount);
        Assert.Contains("line 200", console.Text);
        TestWindow.AddLine("line 201", LogType.Error);
        Assert.Equal("\n<color=#008080ff>line 201</color>", console.Text);
        // The line that passes the limit is kept as the sole text but is not counted, so the count
        // restarts at 0 and not at 1.
        Assert.Equal(0, TestWindow.CurrCount);
    }

    [Fact]
    public void The_console_starts_hidden_and_its_buttons_show_it_clear_it_and_print_the_stored_value()
    {
        using var host = new HeadlessHost();
        host.Engine.Prefs.SetString("val", "stored 42");
        var console = TestWindow.Create(host.Engine);
        host.RunFrame();
        Assert.True(TestWindow.IsHide);
        Assert.False(console._scroll!.GameObject.ActiveSelf);
        // The label names the present state and not what a press will do: "hide" while the window
        // is hidden, "show" while it is visible.
        Assert.Equal("hide", console._hideLabel!.Text);
        Press(host, console._hide!.GameObject);
        Assert.False(TestWindow.IsHide);
        Assert.True(console._scroll.GameObject.ActiveSelf);
        Assert.Equal("show", console._hideLabel.Text);
        Press(host, console._preintBtn!.GameObject);
        Assert.Contains("stored 42", console.Text);
        Press(host, console._clear!.GameObject);
        Assert.Equal("", console.Text);
    }

    [Fact]
    public void The_frame_time_display_settles_on_a_steady_frame_time()
    {
        using var host = new HeadlessHost();
        var fps = new GameObject("fps", host.Engine).AddComponent<FPSDisplay>();
        // A frame of 0.02 s is 20.0 ms, and 1 / 0.02 gives 50 fps. The 250 frames, five seconds in
        // all, let the shown value settle.
        for (int i = 0; i < 250; i++) host.Engine.Frame(0.02f);
        Assert.Equal("20.0 ms (50 fps)", fps.Text);
        var label = host.Renderer.LastFrame!.Passes.Single(p => p.Kind == FramePassKind.Gui).List;
        // Spaces draw no quad: the text has 16 characters, three of them spaces, which leaves 13.
        Assert.Equal("20.0ms(50fps)".Length, label.Quads.Count);
    }

    /// <summary>
    /// The board is not there as soon as the scene is, so this pumps until the call object holds
    /// it. The host comes back undisposed; callers put it in a using variable of its own, as a
    /// deconstruction cannot declare one.
    /// </summary>
    static (HeadlessHost Host, ReadGameStateCall Call, PuzzleController Board) ReplayTool(int pieces)
    {
        var host = Tool("replay", "--dev-pieces", pieces.ToString(CultureInfo.InvariantCulture));
        var call = host.Engine.Scenes.ActiveScene.Roots.Select(r => r.GetComponent<ReadGameStateCall>()).First(c => c != null)!;
        Assert.True(RealTimePump.PumpUntil(host, () => call._board != null, 30), "the board was not made");
        return (host, call, call._board!);
    }

    /// <summary>
    /// Writes a board report as JSON. Positions become whole hundredths, cut toward zero by the
    /// cast, so 1.256 is stored as 125 and each axis can lose almost 0.01. The camera's scale and
    /// position go in unscaled.
    /// </summary>
    static string Report(IEnumerable<Vector3> positions, float camScale, Vector3 cam)
    {
        var data = positions.Select(p => string.Format(CultureInfo.InvariantCulture, "{{\"x\":{0},\"y\":{1},\"z\":{2}}}", (int)(p.X * 100), (int)(p.Y * 100), (int)(p.Z * 100))).ToArray();
        return string.Format(CultureInfo.InvariantCulture, "{{\"_data\":[{0}],\"_camScale\":{1},\"_sizeScreen\":\"600x1000\",\"_camPos\":{{\"x\":{2},\"y\":{3},\"z\":{4}}},\"_count\":{5}}}",
            string.Join(",", data), camScale, cam.X, cam.Y, cam.Z, data.Length);
    }

    [Fact]
    public void The_replay_rebuilds_a_reported_board_and_its_camera()
    {
        var (host, call, board) = ReplayTool(6);
        using var _h = host;
        // Every piece at its own place in row-major order, the camera elsewhere.
        var want = new Vector3[board.Rows * board.Columns];
        // With three columns, piece [1,2] would be record 2 + 3 * 1 = 5. No two pieces share a
        // position, so mixing up rows and columns cannot go unnoticed.
        for (int i = 0; i < board.Rows; i++)
            for (int j = 0; j < board.Columns; j++)
                want[j + board.Columns * i] = new Vector3(i * 1.5f - 2, j * 0.75f + 1, -0.01f * (i + j));
        File.WriteAllText(host.Engine.Paths.Data(ReadGameStateCall.DefaultPath), Report(want, 7.25f, new Vector3(0.5f, -1.25f, -10)));
        Press(host, Find(host, "Read"));
        for (int i = 0; i < board.Rows; i++)
            for (int j = 0; j < board.Columns; j++)
            {
                var got = board.Parts[i, j].Transform.Position;
                var exp = want[j + board.Columns * i];
                // The tolerance allows for one lost hundredth: x and y are exact in hundredths
                // here, but a z such as -0.01 may be cut to 0 if its product falls just short of
                // -1.
                Assert.True(Vector3.Distance(got, exp) < 0.011f, $"piece [{i},{j}] at {got}, reported {exp}");
            }
        var cam = Camera.Main!;
        // The camera's numbers travel unscaled and are exact in binary, so they are compared
        // without a tolerance.
        Assert.Equal(7.25f, cam.OrthographicSize);
        Assert.Equal(new Vector3(0.5f, -1.25f, -10), cam.Transform.Position);
        Assert.StartsWith("replayed 6 pieces", call.LastResult);
    }

    /// <summary>
    /// The records value also selects the case: 24 writes a sound report for the wrong grid, -1
    /// writes no file, and -2 writes JSON that breaks off.
    /// </summary>
    [Theory]
    [InlineData(24, "holds 24 pieces, the board has 6")]
    [InlineData(-1, "not read")]
    [InlineData(-2, "board report board-report.json: ")]
    public void A_report_of_another_grid_a_missing_file_or_a_broken_one_is_refused_and_the_board_is_left(int records, string why)
    {
        var (host, call, board) = ReplayTool(6);
        using var _h = host;
        // ToArray takes the positions now; a lazy query would read them after the call and compare
        // the board with itself.
        var before = board.AllPieces().Select(p => p.Transform.Position).ToArray();
        string file = host.Engine.Paths.Data(ReadGameStateCall.DefaultPath);
        if (records == -2) File.WriteAllText(file, "{\"_data\": 5");
        else if (records > 0) File.WriteAllText(file, Report(Enumerable.Repeat(Vector3.One, records), 5, Vector3.Zero));
        Assert.False(call.Read());
        Assert.Contains(why, call.LastResult);
        Assert.Equal(before, board.AllPieces().Select(p => p.Transform.Position));
    }

    /// <summary>
    /// Samples lie at k * step and stop before 1: a step of 0.25 gives 0, 0.25, 0.5 and 0.75, and
    /// 0.3 gives 0, 0.3, 0.6 and 0.9, so both count four.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 10)]
    [InlineData(0.25f, 4)]
    [InlineData(0.3f, 4)]
    public void The_curve_gizmo_samples_the_curve_of_its_control_points_below_one(float step, int count)
    {
        using var host = new HeadlessHost();
        var g = new GameObject("gizmo", host.Engine).AddComponent<DrawTestBizePiece>();
        var p = new[] { new Vector2(0, 0), new Vector2(1, 3), new Vector2(3, 3), new Vector2(4, 0) };
        g._pos = p.ToList(); g._step = step; g._calc = true;
        host.RunFrame();
        // The flag is a one-time request: the frame that computes the line also clears it.
        Assert.False(g._calc);
        Assert.Equal(count, g._finalLine.Count);
        for (int k = 0; k < count; k++)
        {
            float t = k * step, u = 1 - t;
            // The expected point is worked out separately from the Bernstein weights. At t = 0.5
            // they are 1/8, 3/8, 3/8 and 1/8, which gives (2, 2.25) for these control points.
            var cubic = u * u * u * p[0] + 3 * u * u * t * p[1] + 3 * u * t * t * p[2] + t * t * t * p[3];
            Assert.True(Vector2.Distance(cubic, g._finalLine[k]) < 1e-4f, $"t={t}: {g._finalLine[k]} vs {cubic}");
        }
    }

    [Fact]
    public void The_piece_labels_tell_each_pieces_order_the_highest_order_and_its_depth()
    {
        using var host = Tool("partinfo", "--dev-pieces", "6");
        Assert.True(RealTimePump.PumpUntil(host, () => host.Engine.Scenes.ActiveScene.Roots.Any(r => r.Name == "DevBoard")
            && Infos(host).Length == 6, 30), "no labels");
        host.RunFrames(2);
        foreach (var info in Infos(host))
        {
            var order = info.GetComponent<PuzzlePart.OrderIndex>()!;
            // The highest order is 5 because six pieces are numbered from 0.
            Assert.Equal("curr :" + order.CurrIndexOrder.ToString(CultureInfo.InvariantCulture) + " max:5 z:" + info.Transform.Position.Z.ToString(CultureInfo.InvariantCulture), info.Text);
        }
    }

    [Theory]
    [InlineData(7, 7)]
    [InlineData(0, 3)]
    public void The_fake_push_makes_its_pack_the_announced_one(int id, int pending)
    {
        using var host = new HeadlessHost();
        ExtraPackAlertInfo.SetWaitPack(3);
        var go = new GameObject("push", host.Engine);
        // The object is inactive while the component is added, so that _idPack is set before
        // activation puts it to use. An id of 0 announces nothing and leaves the waiting pack 3 in
        // place.
        go.SetActive(false);
        var push = go.AddComponent<TestFirebaseMessage>();
        push._idPack = id;
        go.SetActive(true);
        Assert.Equal(pending, ExtraPackAlertInfo.GetId());
        // The id is back at 0 after use, so the same push is not announced again.
        Assert.Equal(0, push._idPack);
    }

    [Fact]
    public void The_debug_canvas_shows_the_stored_key_and_its_button_deletes_it()
    {
        // The key is stored in the set-up callback so that it exists before the canvas comes up
        // and shows it.
        var host = ShellHost.Start(e => e.Prefs.SetString(DebugCanvas.Key, "crash at 12"), LaunchOptions.Parse(new[] { "--test-scene", "debugcanvas" }));
        using var _h = host;
        host.RunFrames(3);
        var canvas = host.Engine.Scenes.ActiveScene.Roots.Select(r => r.GetComponent<DebugCanvas>()).First(c => c != null)!;
        Assert.Equal("crash at 12", canvas._text!.Text);
        Press(host, canvas._clear!.GameObject);
        Assert.False(host.Engine.Prefs.HasKey(DebugCanvas.Key));
    }

    [Fact]
    public void The_experiments_flip_and_turn_the_relief_toggle_the_material_and_report_the_disk()
    {
        using var host = new HeadlessHost();
        var tex = new Texture2D(1, 1);
        tex.Pixels[0] = new Color32(255, 128, 10, 255);   // the normal pointing right
        var view = new GameObject("sprite", host.Engine).AddComponent<SpriteView>();
        var label = UiKit.Text(new GameObject("c", host.Engine).AddComponent<Canvas>().Transform, "t", "", 30, Color.Black, TextAlign.UpperLeft);
        var t = new GameObject("ftp", host.Engine).AddComponent<TestFtp>();
        t._texture = tex; t._sprite = view; t._text = label;

        // Red inverted, then the pair turned a quarter: right becomes left, then down.
        t.FlipX = true; t.angleNormalizeRotation = 90;
        t.ApplyFlip();
        var px = view.Material.GetTexture("_BumpMap")!.Pixels[0];
        // In numbers: red 255 inverts to 0, which stands for x = -1 with y near 0; the quarter
        // turn makes that (0, -1), stored as red about 128 and green 0. Blue is outside the pair
        // and keeps its 10.
        Assert.InRange((int)px.R, 126, 130);
        Assert.InRange((int)px.G, 0, 1);
        Assert.Equal(10, px.B);

        t.SetFlopx();
        Assert.Equal(("x:1", 1f), (t.Shown, view.Material.GetFloat("_ScaleX")));
        t.SetFlopx();
        Assert.Equal(("x:0", 0f), (t.Shown, view.Material.GetFloat("_ScaleX")));
        // Four steps of 90 wrap round to 0 and do not show 360.
        for (int i = 0; i < 4; i++) t.add90();
        Assert.Equal("rot:0", t.Shown);
        t.RotateLight();
        Assert.Equal(new Vector4(1, 0, 0, 0), view.Material.GetVector("_Light"), new Vector4Comparer());

        t.Disk();
        // Disk figures differ between machines, so only the shape of the report is checked.
        Assert.Matches(@"  true:\d+  false:\d+\ntotal true:\d+\ntotal false:\d+$", t.Shown);
        t.FreeSize2();
        Assert.Matches(@"\nfree:\d+$", t.Shown);
    }

    /// <summary>
    /// Treats vectors closer than 1e-5 as equal, to forgive float remainders. The hash is constant
    /// because nearly equal vectors must not get different ones; such an equality suits an
    /// assertion, not a large hashed collection.
    /// </summary>
    sealed class Vector4Comparer : IEqualityComparer<Vector4>
    {
        public bool Equals(Vector4 a, Vector4 b) => Vector4.Distance(a, b) < 1e-5f;
        public int GetHashCode(Vector4 v) => 0;
    }

    [Fact]
    public async Task The_download_experiment_fetches_from_the_local_content_server_with_its_progress()
    {
        await using var ftp = await FakeFtpServer.StartAsync();
        ftp.AddFile("veduriv/Test/Asset", new byte[250_000]);
        using var host = RealTimePump.ForRealIo(new HeadlessHost());
        var lines = new List<string>();
        // Log lines may arrive on another thread while the pump's condition reads the list, so
        // each access takes the lock.
        host.Engine.LogSettings.Received += (_, m) => { lock (lines) lines.Add(m); };
        var t = new GameObject("ftp", host.Engine).AddComponent<TestFtp>();
        t._url = ftp.Url("veduriv/Test/Asset");
        t.DL();
        Assert.True(RealTimePump.PumpUntil(host, () => { lock (lines) return lines.Contains("download success"); }, 20), "no download");
        // A KB is 1000 bytes here: 250,000 bytes give 250, where dividing by 1024 would give 244.
        lock (lines) Assert.Contains("250KB", lines);
    }

    [Fact]
    public void The_timing_tests_log_their_set_up_and_each_test_reports_its_time()
    {
        using var host = Tool("timing");
        var t = host.Engine.Scenes.ActiveScene.Roots.Select(r => r.GetComponent<TestFpsForTest>()).First(c => c != null)!;
        Assert.Contains("<color=#000000ff>i:4\n</color>", TestWindow.Instance!.Text);
        // Read before the presses, because the timed work moves the objects.
        var x = t._go[0].Transform.LocalPosition.X;
        foreach (var b in new[] { t._btn1!, t._btn2!, t._btn3!, t._btn4! })
        {
            Press(host, b.GameObject);
            Assert.StartsWith("time:", t.LastLine);
        }
        // Over the four presses the first object must end 2 * _count further along x, which shows
        // that the timed loops really ran. The comparison is to three decimals.
        Assert.Equal(x + 2 * t._count, t._go[0].Transform.LocalPosition.X, 3);
    }
}
