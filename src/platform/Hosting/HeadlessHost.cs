using System.Numerics;

namespace Jigsaw.Platform;

/// <summary>Builds the same frame as the window renderer and rasterises render-texture passes on the CPU; no GL.</summary>
public sealed class RecordingRenderer : IFrameRenderer
{
    readonly FrameBuilder _builder = new();
    public int FramesRendered { get; private set; }
    /// <summary>The last frame's passes, quads and batches.</summary>
    public FrameCommands? LastFrame { get; private set; }
    public event Action<Engine>? Rendering;
    public void Render(Engine engine)
    {
        FramesRendered++;
        LastFrame = _builder.Build(engine);
        SoftwareRaster.RenderTargets(LastFrame, ShaderLibrary.Of(engine));
        Rendering?.Invoke(engine);
    }
    public void Dispose() { }
}

/// <summary>
/// A host without a window: a fixed 1/60 s frame, frames stepped by the caller and pointer input
/// injected by the caller. Game logic is tested on it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float FrameTime = 1f / 60f;
    readonly ScriptDriver? _script;
    readonly string? _ownedDataDir;

    public HeadlessHost(IGame? game = null, LaunchOptions? options = null, int width = 600, int height = 1000, bool boot = true, bool tempDataDir = true)
    {
        options ??= new LaunchOptions();
        if (options.DataDir == null && tempDataDir)
        {
            _ownedDataDir = Path.Combine(Path.GetTempPath(), "jigsaw-test-" + Guid.NewGuid().ToString("N")[..12]);
            options.DataDir = _ownedDataDir;
        }
        Engine = new Engine(AppPaths.From(options), options);
        Engine.BindToCurrentThread();
        Engine.Screen.Set(width, height);
        Renderer = new RecordingRenderer();
        Engine.Renderer = Renderer;
        Engine.QuitRequested += () => QuitRequested = true;
        if (options.Script != null) _script = ScriptDriver.Load(options.Script);
        game?.Configure(Engine);
        if (boot && game != null) Engine.Boot();
    }

    public Engine Engine { get; }
    public RecordingRenderer Renderer { get; }
    public bool QuitRequested { get; private set; }
    public string DataDir => Engine.Paths.DataDir;

    public void RunFrame()
    {
        Engine.MakeCurrent();
        _script?.Apply(this);
        Engine.Frame(FrameTime);
    }

    public void RunFrames(int n)
    {
        for (int i = 0; i < n && !Engine.HasQuit; i++) RunFrame();
    }

    /// <summary>Steps until the condition holds; false when it still fails after maxFrames.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            RunFrame();
        }
        return condition();
    }

    /// <summary>Runs frames with --frames / --script, then quits as the window would.</summary>
    public int RunToEnd()
    {
        int frames = Engine.Options.Frames ?? 120;
        using var signals = QuitSignals.Register();
        for (int i = 0; i < frames && !QuitRequested && !signals.Requested; i++) RunFrame();
        signals.RecordIn(Engine);
        if (Engine.Options.Dump is { } dump) SceneDump.Write(Engine, dump);
        Engine.Shutdown();
        return 0;
    }

    // ---- injected input, screen pixels with the origin at the top left as a person would give them ----
    Vector2 ToEngine(float x, float y) => new(x, Engine.Screen.Height - y);

    public void PointerMove(float x, float y) => Engine.RawInput.Pointer = ToEngine(x, y);
    public void PointerDown(float x, float y) { PointerMove(x, y); Engine.RawInput.LeftDown = true; }
    public void PointerUp(float x, float y) { PointerMove(x, y); Engine.RawInput.LeftDown = false; }
    public void RightDown(float x, float y) { PointerMove(x, y); Engine.RawInput.RightDown = true; }
    public void RightUp(float x, float y) { PointerMove(x, y); Engine.RawInput.RightDown = false; }
    public void Wheel(float x, float y, float delta) { PointerMove(x, y); Engine.RawInput.Wheel += delta; }
    public void PressKey(Key k) { Engine.RawInput.Pressed.Add(k); Engine.RawInput.Released.Add(k); }
    public void Type(string text) => Engine.RawInput.Typed += text;

    /// <summary>Press, move in steps, release: one frame per step.</summary>
    public void Drag(float x1, float y1, float x2, float y2, int steps = 10)
    {
        PointerDown(x1, y1); RunFrame();
        for (int i = 1; i <= steps; i++)
        {
            float t = i / (float)steps;
            PointerMove(x1 + (x2 - x1) * t, y1 + (y2 - y1) * t);
            RunFrame();
        }
        PointerUp(x2, y2); RunFrame();
    }

    public void Click(float x, float y)
    {
        PointerDown(x, y); RunFrame();
        PointerUp(x, y); RunFrame();
    }

    public void Resize(int width, int height) => Engine.Screen.Set(width, height);

    public void Dispose()
    {
        Engine.MakeCurrent();
        Engine.Dispose();
        if (_ownedDataDir != null)
            try { Directory.Delete(_ownedDataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
