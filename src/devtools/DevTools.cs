/*
 * Turns the requested tool name into a scene and assembles that tool in code. RegisterIfAsked
 * registers a scene that calls Build, which adds the frame-time display and console and then picks
 * the builder for the name. The builders create the component under test, assign its fields and
 * mostly place its controls on a DevKit screen. A component that reads its fields in OnCreate is
 * kept inactive until they are set, because activation is what lets it start. DevBoard supplies
 * the puzzle boards and signals through Ready, while Follow polls values that change into a label.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Jigsaw.Platform;
using Jigsaw.Puzzle;
using Jigsaw.Shell;

namespace Orvessa.DebugTools;

/// <summary>
/// The developer tools, each a scene of its own opened with `--test-scene NAME` in place of the first
/// scene (the consent tool just after an empty first one); a normal run never builds them. `--dev-pieces N` sets the board of "partinfo" and "replay",
/// `--dev-url URL` the test address of the download experiment. Every tool carries the frame-time
/// display and the log console (the "console" tool opens it).
/// </summary>
public static class DevTools
{
    public const string Console = "console", PartInfo = "partinfo", Replay = "replay", Bezier = "bezier",
        Experiments = "experiments", Timing = "timing", Push = "push", DebugKey = "debugcanvas", Consent = "consent";

    /// <summary>
    /// RegisterIfAsked accepts the names in this list, and Build needs a case for each. A name
    /// added here without a case would open a scene with just the frame-time display and the
    /// console.
    /// </summary>
    public static readonly string[] Names = { Console, PartInfo, Replay, Bezier, Experiments, Timing, Push, DebugKey, Consent };

    public static void RegisterIfAsked(Engine engine)
    {
        string? name = engine.Options.TestScene;
        // With no name or an unknown one the scenes stay as they are. The comparison is exact, so
        // "Replay" does not match "replay".
        if (name == null || Array.IndexOf(Names, name) < 0) return;
        if (name != Consent)
        {
            engine.Scenes.Register(0, "DevTools " + name, scene => Build(scene.Engine, name));
            return;
        }
        // The consent check waits for the first scene after the loader before it shows the explanatory
        // window: this tool comes in a scene of its own after an empty first one, as the game's do.
        int index = 1;
        while (engine.Scenes.IsRegistered(index)) index++;
        // The loop has stopped at the lowest free index from 1 up: with 1 and 2 taken, the tool
        // gets 3. Index 0 is left for the loader below.
        engine.Scenes.Register(index, "DevTools " + name, scene => Build(scene.Engine, name));
        engine.Scenes.Register(0, "DevTools loader", scene => new GameObject("Loader", scene.Engine).AddComponent<LoadOnStart>()._index = index);
    }

    /// <summary>
    /// The index is assigned after AddComponent has returned, so the load waits for OnStart; in
    /// OnCreate the field could still be 0, the loader's own scene.
    /// </summary>
    sealed class LoadOnStart : Component
    {
        public int _index;
        protected override void OnStart() => Engine.Scenes.LoadScene(_index);
    }

    static void Build(Engine e, string name)
    {
        new GameObject("FPSDisplay", e).AddComponent<FPSDisplay>();
        // The window is reached through a static Instance, so one that already exists is used
        // again instead of adding a second.
        if (TestWindow.Instance == null) TestWindow.Create(e);
        switch (name)
        {
            case Console: BuildConsole(e); break;
            // The pieces come into being when DevBoard builds in its OnStart, so the labels are
            // attached from the ready callback and not right here.
            case PartInfo: BuildBoard(e, "Piece labels", board => { foreach (var p in board.Board.AllPieces()) p.GameObject.AddComponent<ShowPartInfo>(); }); break;
            case Replay: BuildReplay(e); break;
            case Bezier: BuildBezier(e); break;
            case Experiments: BuildExperiments(e); break;
            case Timing: BuildTiming(e); break;
            case Push: BuildPush(e); break;
            case DebugKey: BuildDebugCanvas(e); break;
            case Consent: ConsentTool.Build(e); break;
        }
    }

    /// <summary>
    /// Accepts a whole number above zero: "48" gives 48, while "0", "-5", "many" or a missing
    /// option give 24.
    /// </summary>
    static int Pieces(Engine e) =>
        e.Options.Get("--dev-pieces") is { } v && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 24;

    // ---- the console ----

    static void BuildConsole(Engine e)
    {
        var screen = DevKit.Open(e, "", backdrop: true);
        // Parented to the canvas and not to the column, so that it can be anchored to the bottom
        // edge.
        var row = DevKit.Row(screen.Canvas.Transform, "Lines", 100);
        row.SetAnchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        row.Pivot = new Vector2(0.5f, 0);
        // The status text covers 150 to 410 units above the bottom edge, so a row starting at 440
        // clears it by 30.
        row.AnchoredPosition = new Vector2(0, 440);
        // The frame number tells lines from separate presses apart.
        DevKit.Button(row.Transform, "Info", "line", () => Log.Info("a plain line at frame " + e.Time.FrameCount.ToString(CultureInfo.InvariantCulture)), 230);
        DevKit.Button(row.Transform, "Warning", "warning", () => Log.Warning("a warning (left out)"), 230);
        DevKit.Button(row.Transform, "Error", "error", () => Log.Error("an error"), 230);
        DevKit.Button(row.Transform, "Exception", "exception", ThrowAndLog, 230);
        screen.Status.Text = "The console hears every line, also those the log filter drops.";
        TestWindow.Instance?.Hide(false);
    }

    // A thrown exception, so that its stack comes with it.
    static void ThrowAndLog()
    {
        try { throw new InvalidOperationException("a test exception"); }
        catch (InvalidOperationException ex) { Log.Exception(ex); }
    }

    // ---- boards ----

    /// <summary>A baked and mixed board of the run's piece count; <paramref name="ready"/> runs once it is mixed.</summary>
    static DevBoard BuildBoard(Engine e, string title, Action<PuzzleBoardBuilder> ready)
    {
        var go = new GameObject("DevBoard", e);
        var board = go.AddComponent<DevBoard>();
        // These fields must be filled before DevBoard's OnStart, which reads Count and starts the
        // routine that calls Ready. The returned component has its Screen at once, but its Board
        // is still null.
        board.Count = Pieces(e);
        board.Ready = ready;
        board.Screen = DevKit.Open(e, title, backdrop: false);
        return board;
    }

    static void BuildReplay(Engine e)
    {
        ReadGameStateCall? call = null;
        // The lambda captures call while it is still null. That works because it runs after the
        // bake and the mix, long after call has been assigned below.
        var board = BuildBoard(e, "Board replay", b => call!._board = b.Board);
        var go = new GameObject("ReadGameStateCall", e);
        // ReadGameStateCall adds its button listener in OnCreate. Were the object active, that
        // would run inside AddComponent, while _button is still null, and the button would do
        // nothing.
        go.SetActive(false);
        call = go.AddComponent<ReadGameStateCall>();
        call._button = DevKit.Button(board.Screen!.Column.Transform, "Read", "Replay " + ReadGameStateCall.DefaultPath, static () => { });
        go.SetActive(true);
        // LastResult is empty until the first read, so the hint shows until then; afterwards the
        // label gives the outcome, failures included.
        Follow(board.Screen.Status, () => call.LastResult.Length > 0 ? call.LastResult : "Put a board report in the data folder as " + ReadGameStateCall.DefaultPath + ".");
    }

    // ---- curve gizmo ----

    static void BuildBezier(Engine e)
    {
        WorldCamera(e, 5);
        var go = new GameObject("DrawTestBizePiece", e);
        var gizmo = go.AddComponent<DrawTestBizePiece>();
        gizmo._pos = new List<Vector2> { new(-2.2f, -1.5f), new(-1.2f, 2.5f), new(1.2f, -3), new(2.2f, 1.5f) };
        gizmo._offset = new Vector2(0, -0.5f);
        // Asks for one sampling in the next update, which clears the flag again. A change to the
        // points or the step shows up in the curve only after the flag is set once more.
        gizmo._calc = true;
        var screen = DevKit.Open(e, "Curve gizmo", backdrop: false);
        var row = DevKit.Row(screen.Column.Transform, "Steps");
        // Sampling runs while k × step is below 1, so step 0.02 gives 50 points and step 0.1 gives
        // 10, from t = 0 to 0.9.
        DevKit.Button(row.Transform, "Fine", "step 0.02", () => { gizmo._step = 0.02f; gizmo._calc = true; }, 300);
        DevKit.Button(row.Transform, "Coarse", "step 0.1", () => { gizmo._step = 0.1f; gizmo._calc = true; }, 300);
        Follow(screen.Status, () => gizmo._finalLine.Count.ToString(CultureInfo.InvariantCulture) + " points sampled at step " + gizmo._step.ToString(CultureInfo.InvariantCulture));
    }

    static Camera WorldCamera(Engine e, float size)
    {
        // The tag lets Camera.Main find this camera; the curve gizmo draws nothing without one.
        var camGo = new GameObject("Main Camera", e) { Tag = Camera.MainCameraTag };
        camGo.Transform.Position = new Vector3(0, 0, -10);
        var cam = camGo.AddComponent<Camera>();
        cam.OrthographicSize = size;
        cam.BackgroundColor = new Color(0.2f, 0.22f, 0.27f);
        return cam;
    }

    // ---- experiments ----

    static void BuildExperiments(Engine e)
    {
        WorldCamera(e, 5);
        var normals = NormalTexture(128);
        var spriteGo = new GameObject("Relief", e);
        spriteGo.Transform.Position = new Vector3(0, -2.2f, 0);
        var view = spriteGo.AddComponent<SpriteView>();
        view.Sprite = new Sprite(normals, new Rect(0, 0, normals.Width, normals.Height), new Vector2(0.5f), 50);
        var go = new GameObject("TestFtp", e);
        var ftp = go.AddComponent<TestFtp>();
        // The same texture is the sprite's picture and the source that ApplyFlip reads; the
        // flipped copy goes to the material and leaves this one unchanged.
        ftp._texture = normals;
        ftp._sprite = view;
        // With this angle ApplyFlip turns the normals by a quarter even when both flips are off.
        ftp.angleNormalizeRotation = 90;
        // The option wins over the configured content server. Trailing slashes are trimmed so that
        // the joined path has a single one.
        ftp._url = e.Options.Get("--dev-url") ?? ServerConfig.Load().contentServer.TrimEnd('/') + "/PaintedLands/Asset";

        var screen = DevKit.Open(e, "Experiments", backdrop: false);
        // TestFtp writes its results to this label itself, so no Follow is attached; one would
        // overwrite them in each late update.
        ftp._text = screen.Status;
        var rows = new[]
        {
            new (string, Action)[] { ("DL", ftp.DL), ("Disk", ftp.Disk), ("freeSize", ftp.freeSize) },
            new (string, Action)[] { ("FreeSize2", ftp.FreeSize2), ("ApplyFlip", ftp.ApplyFlip), ("RotateLight", ftp.RotateLight) },
            new (string, Action)[] { ("SetFlopx", ftp.SetFlopx), ("SetFlipY", ftp.SetFlipY), ("add90", ftp.add90) },
        };
        for (int r = 0; r < rows.Length; r++)
        {
            // Three buttons of 300 with two gaps of 16 take 932 of the row's 980.
            var row = DevKit.Row(screen.Column.Transform, "Row" + r);
            foreach (var (caption, act) in rows[r]) DevKit.Button(row.Transform, caption, caption, act, 300);
        }
    }

    // A relief's normal map: a dome, red and green carrying the slope.
    static Texture2D NormalTexture(int size)
    {
        var t = new Texture2D(size, size) { Name = "dome normals" };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Pixel centres mapped to -1..1: at size 128 the first column gives about -0.992
                // and the last 0.992.
                float u = (x + 0.5f) / size * 2 - 1, v = (y + 0.5f) / size * 2 - 1;
                // Capped at 1, so the corners outside the circle get no slope.
                float d = MathF.Min(1, MathF.Sqrt(u * u + v * v));
                // The slope is zero at the centre and the rim and steepest halfway. At u = 0.5, v
                // = 0 it is 0.25, which is stored as red 159, while flat ground is stored as 127.
                t.Pixels[y * size + x] = new Color32((byte)((u * (1 - d) + 1) / 2 * 255), (byte)((v * (1 - d) + 1) / 2 * 255), 255, 255);
            }
        t.Apply();
        return t;
    }

    // ---- timing ----

    static void BuildTiming(Engine e)
    {
        var screen = DevKit.Open(e, "Timing tests", backdrop: true);
        var field = UiKit.Rect(screen.Canvas.Transform, "Field", new Vector2(900, 400), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -100));
        var objects = new List<GameObject>();
        for (int i = 0; i < 200; i++)
        {
            var img = UiKit.Image(field.Transform, "Item" + i.ToString(CultureInfo.InvariantCulture), new Vector2(40, 40),
                new Vector2(0, 1), new Vector2(0, 1), new Vector2(i % 20 * 45, -(i / 20) * 40));
            img.Color = new Color(0.3f + i % 7 * 0.1f, 0.5f, 0.8f);
            objects.Add(img.GameObject);
        }
        var go = new GameObject("TestFpsForTest", e);
        // OnCreate hooks the four buttons and copies _go into its prepared lists, so the object
        // stays inactive until all of these are assigned.
        go.SetActive(false);
        var t = go.AddComponent<TestFpsForTest>();
        t._go = objects;
        var row1 = DevKit.Row(screen.Column.Transform, "Widths");
        t._btn1 = DevKit.Button(row1.Transform, "Begin", "Begin", static () => { }, 460);
        t._btn2 = DevKit.Button(row1.Transform, "Begin2", "Begin2", static () => { }, 460);
        var row2 = DevKit.Row(screen.Column.Transform, "Moves");
        t._btn3 = DevKit.Button(row2.Transform, "linq", "linq", static () => { }, 460);
        t._btn4 = DevKit.Button(row2.Transform, "Othertest", "Othertest", static () => { }, 460);
        go.SetActive(true);
        Follow(screen.Status, () => t.LastLine);
    }

    // ---- push, stored key ----

    static void BuildPush(Engine e)
    {
        var screen = DevKit.Open(e, "Fake push message", backdrop: true);
        var field = DevKit.Field(screen.Column.Transform, "PackId", "7");
        DevKit.Button(screen.Column.Transform, "Send", "Announce the pack", () =>
        {
            // Text that is no whole number is logged and creates nothing. A 0 gets through here,
            // but the component ignores it.
            if (!int.TryParse(field.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id)) { Log.Error("not a pack id: " + field.Text); return; }
            var go = new GameObject("TestFirebaseMessage", e);
            // The id is read in OnCreate, so it has to be in place before the object becomes
            // active. Each press makes a new object, since OnCreate runs once per component.
            go.SetActive(false);
            go.AddComponent<TestFirebaseMessage>()._idPack = id;
            go.SetActive(true);
        });
        // Polled, so the line shows the new id after a press without the button touching the
        // label.
        Follow(screen.Status, () => "pending announced pack: " + ExtraPackAlertInfo.GetId().ToString(CultureInfo.InvariantCulture));
    }

    static void BuildDebugCanvas(Engine e)
    {
        var screen = DevKit.Open(e, "Stored " + DebugCanvas.Key, backdrop: true);
        var go = new GameObject("DebugCanvas", e);
        go.SetActive(false);
        var dc = go.AddComponent<DebugCanvas>();
        // The status label doubles as the display of the stored value, which OnStart writes into
        // it.
        dc._text = screen.Status;
        dc._clear = DevKit.Button(screen.Column.Transform, "Clear", "Clear", static () => { });
        go.SetActive(true);
    }

    /// <summary>Keeps a label showing a value that changes.</summary>
    internal static void Follow(Label label, Func<string> text) => label.GameObject.AddComponent<FollowText>().Text = text;

    /// <summary>
    /// Asks for the text again in each late update, after the ordinary updates, so it shows that
    /// frame's values. Text is assigned after AddComponent, hence the null check.
    /// </summary>
    sealed class FollowText : Component
    {
        public Func<string>? Text;
        protected override void OnLateUpdate()
        {
            if (Text != null && GetComponent<Label>() is { } l) l.Text = Text();
        }
    }
}

/// <summary>A board of the tools: built, baked and mixed as the puzzle test scene does.</summary>
internal sealed class DevBoard : Component
{
    public int Count = 24;
    public Action<PuzzleBoardBuilder>? Ready;
    public DevKit.Screen? Screen;
    /// <summary>
    /// Null until OnStart has built the board, and still null if that fails. It is set before the
    /// bake and the mix, so code that needs the mixed pieces must wait for Ready.
    /// </summary>
    public PuzzleBoardBuilder? Board { get; private set; }

    protected override void OnStart()
    {
        GameStateAccessHook.SetRotate(false);
        var board = PuzzleBoardBuilder.Create(Engine, PuzzleTestScene.Picture(Engine));
        // On failure the routine is not started and Ready is not called. The tool's screen stays
        // up, and the replay button then reports that it has no board.
        if (board == null || !board.Build(Count, out var error)) { Log.Error("developer board not built"); return; }
        Board = board;
        // Has to be set before Mix runs in the routine started below.
        board.Board.delayBeforeMix = 0;
        var cam = board.Camera.Transform.Position;
        // Fits the layout around the point the board's camera looks at, leaving out its depth.
        GameSceneLayout.Fit(board, new Vector2(cam.X, cam.Y));
        StartRoutine(BakeAndMix(board));
    }

    /// <summary>
    /// Each yield waits for its step to end, so the order is bake, mix, reorder, then Ready.
    /// Calling Ready earlier would let the mix move pieces that a callback had already placed.
    /// </summary>
    IEnumerator BakeAndMix(PuzzleBoardBuilder board)
    {
        yield return board.Bake();
        yield return board.Mix();
        board.Board.OrederIndexController.MoveDownOther();
        Ready?.Invoke(board);
    }
}
