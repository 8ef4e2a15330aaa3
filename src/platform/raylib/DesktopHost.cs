using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Jigsaw.Platform.Raylib;

/// <summary>The desktop host: a resizable Raylib window, portrait by default, the mouse as touch 0.</summary>
public static class DesktopHost
{
    public const string Title = "Jigsaw Packs";

    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] static extern int XDefaultScreen(IntPtr display);
    [DllImport("libX11.so.6")] static extern int XDisplayWidth(IntPtr display, int screen);
    [DllImport("libX11.so.6")] static extern int XDisplayHeight(IntPtr display, int screen);

    /// <summary>Raylib kills the process when there is no display, so ask X first.</summary>
    public static bool DisplayAvailable(out string why)
    {
        using var probe = DisplayProbe.Open(out why);
        return probe != null;
    }

    /// <summary>
    /// A connection to the X server held while the window opens: a server with no other client
    /// resets when the last one leaves, and a window opened during that reset fails hard.
    /// </summary>
    public sealed class DisplayProbe : IDisposable
    {
        IntPtr _display;
        DisplayProbe(IntPtr d) { _display = d; }

        public static DisplayProbe? Open(out string why)
        {
            why = "";
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
                string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            { why = "DISPLAY is not set"; return null; }
            try
            {
                var d = XOpenDisplay(IntPtr.Zero);
                if (d == IntPtr.Zero) { why = $"cannot open display '{Environment.GetEnvironmentVariable("DISPLAY")}'"; return null; }
                return new DisplayProbe(d);
            }
            catch (DllNotFoundException) { why = "libX11 is not installed"; return null; }
        }

        /// <summary>The size of the X screen in pixels.</summary>
        public (int Width, int Height) ScreenSize()
        {
            int screen = XDefaultScreen(_display);
            return (XDisplayWidth(_display, screen), XDisplayHeight(_display, screen));
        }

        public void Dispose()
        {
            if (_display != IntPtr.Zero) XCloseDisplay(_display);
            _display = IntPtr.Zero;
        }
    }

    public static int Run(IGame game, LaunchOptions options)
    {
        // Refused before a window opens; the engine's own lock settles a start at the same moment.
        string dataDir = options.DataDir ?? AppPaths.DefaultDataDir();
        if (DataFolder.IsInUse(Path.GetFullPath(dataDir)))
        {
            Console.Error.WriteLine("jigsaw: " + new DataFolderInUseException(Path.GetFullPath(dataDir)).Message);
            return 2;
        }
        using var signals = QuitSignals.Register();
        var probe = DisplayProbe.Open(out var why);
        if (probe == null)
        {
            Console.Error.WriteLine($"jigsaw: no display to open a window on ({why}); run it in a desktop session or under xvfb-run, or pass --headless");
            return 2;
        }

        new Thread(() =>
        {
            try { game.WarmUp(options); }
            catch (Exception ex) { Log.Exception(ex, "warming up"); }
        }) { IsBackground = true, Name = "warm" }.Start();
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Finding and loading the system font is slow (fontconfig); do it beside everything else.
        new Thread(() => { _ = Font.Default.Bold; }) { IsBackground = true, Name = "font" }.Start();

        // Opening the window takes most of a start-up; meanwhile open the sound device, build the
        // engine, start the first scene and lay out its first frame. Nothing there touches GL:
        // textures upload on first draw.
        Engine? built = null;
        RaylibAudioDevice? audio = null;
        // The first scene is laid out at the size the window will have.
        var (screenW, screenH) = probe.ScreenSize();
        var (width, height) = WindowSize(screenW, screenH);
        // The game's components start before the renderer exists: from the first moment the engine
        // knows it draws in a window.
        var device = new WindowDevice();
        Exception? bootError = null;
        var boot = new Thread(() =>
        {
            try
            {
                audio = RaylibAudioDevice.TryOpen(out var noAudio);
                var e = new Engine(AppPaths.From(options), options, global: true);
                built = e;
                e.Services.Set<IGraphicsDevice>(device);
                SynchronizationContext.SetSynchronizationContext(e.SyncContext);
                if (audio != null) e.Services.Set<IAudioDevice>(audio);
                else Log.Info($"sounds are silent: {noAudio}");
                // Only an interactive window may start the browser or mail client; scripted runs just journal.
                Jigsaw.Platform.Device.SystemOpener.Of(e).LaunchEnabled = options.Script == null && options.Frames == null;
                // The gallery's picker and the settings page are in-game dialogs on the desktop.
                var gallery = Jigsaw.Platform.Device.Gallery.Of(e);
                gallery.Picker = new Jigsaw.Platform.Device.GalleryImagePicker(e);
                gallery.SettingsDialog = new Jigsaw.Platform.Device.GallerySettingsDialog(e);
                gallery.Prompt = new Jigsaw.Platform.Device.GalleryPermissionDialog(e);
                e.Screen.Set(width, height);
                game.Configure(e);
                e.Boot();
                e.StartBeforeFirstFrame();
                // Once the window is open this work would only hold up the first frame, which does it anyway.
                if (!device.IsOpen)
                {
                    game.Warm(e);
                    FirstFrame.Prepare(e);
                }
            }
            catch (Exception ex) { bootError = ex; }
        }) { Name = "boot" };
        boot.Start();

        Raylib_cs.Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        try { Raylib_cs.Raylib.InitWindow(width, height, Title); }
        finally { device.Opened(RaylibRenderer.QueryMaxTextureSize()); }
        probe.Dispose();
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null); // Escape is the back key, not quit
        FitToScreen();
        int fps = 60;
        Raylib_cs.Raylib.SetTargetFPS(options.FixedStep && options.Frames != null ? 0 : fps);
        boot.Join();
        if (bootError != null || built == null)
        {
            Console.Error.WriteLine(bootError is DataFolderInUseException inUse ? "jigsaw: " + inUse.Message : "jigsaw: the game did not start: " + bootError);
            built?.Dispose();
            audio?.Dispose();
            Raylib_cs.Raylib.CloseWindow();
            return 1;
        }

        using var engine = built;
        engine.BindToCurrentThread();
        var renderer = WindowEngine.Attach(engine);
        device.Attach(renderer);
        var lifecycle = new WindowLifecycle(engine);
        bool quit = false;
        engine.QuitRequested += () => quit = true;
        ScriptDriver? script = options.Script != null ? ScriptDriver.Load(options.Script) : null;
        UpdateScreen(engine);

        int frame = 0;
        var clock = Stopwatch.StartNew();
        double last = 0;
        while (!quit && !signals.Requested)
        {
            if (Raylib_cs.Raylib.WindowShouldClose()) break;
            UpdateScreen(engine);
            lifecycle.Observe(Raylib_cs.Raylib.IsWindowFocused(), Raylib_cs.Raylib.IsWindowMinimized());
            // A scripted run owns the pointer: the real mouse would end its presses after one frame.
            ReadInput(engine, pointer: script == null);
            script?.Apply(engine, (kind, path) =>
            {
                if (kind == "dump") SceneDump.Write(engine, path);
                else if (kind == "resize") { var (w, h) = ScriptDriver.ParseSize(path); Raylib_cs.Raylib.SetWindowSize(w, h); }
                else renderer.CaptureNextFrame(path);
            });
            bool lastFrame = options.Frames is int n && frame + 1 >= n;
            if (lastFrame && options.Screenshot != null) renderer.CaptureNextFrame(options.Screenshot);
            double now = clock.Elapsed.TotalSeconds;
            float dt = options.FixedStep ? 1f / fps : (float)(now - last);
            last = now;
            engine.Frame(dt);
            audio?.Pump();
            frame++;
            if (lastFrame) break;
        }
        signals.RecordIn(engine);
        if (options.Dump != null) SceneDump.Write(engine, options.Dump);
        lifecycle.Close();
        WindowEngine.Detach(engine, renderer);
        audio?.Dispose();
        Raylib_cs.Raylib.CloseWindow();
        return 0;
    }

    static void FitToScreen()
    {
        int mon = Raylib_cs.Raylib.GetCurrentMonitor();
        int mh = Raylib_cs.Raylib.GetMonitorHeight(mon), mw = Raylib_cs.Raylib.GetMonitorWidth(mon);
        if (mh <= 0 || mw <= 0) return;
        var (w, h) = WindowSize(mw, mh);
        if (w != Raylib_cs.Raylib.GetScreenWidth() || h != Raylib_cs.Raylib.GetScreenHeight()) Raylib_cs.Raylib.SetWindowSize(w, h);
        if (h != 1000 || w != 600) Raylib_cs.Raylib.SetWindowPosition((mw - w) / 2, Math.Max(0, (mh - h) / 2));
    }

    /// <summary>Portrait 600 x 1000, smaller on a screen that cannot hold it.</summary>
    static (int Width, int Height) WindowSize(int screenW, int screenH)
    {
        if (screenW <= 0 || screenH <= 0) return (600, 1000);
        int h = Math.Min(1000, screenH - 80), w = Math.Min(600, (int)(h * 0.6f));
        if (w > screenW) { w = screenW; h = (int)(w / 0.6f); }
        return (w, h);
    }

    static void UpdateScreen(Engine engine)
    {
        int w = Raylib_cs.Raylib.GetScreenWidth(), h = Raylib_cs.Raylib.GetScreenHeight();
        engine.Screen.Set(w, h);
        var dpi = Raylib_cs.Raylib.GetWindowScaleDPI();
        engine.Screen.Dpi = 96 * MathF.Max(1f, dpi.X);
    }

    static readonly (KeyboardKey Ray, Key Ours)[] KeyMap = BuildKeyMap();

    static (KeyboardKey, Key)[] BuildKeyMap()
    {
        var list = new List<(KeyboardKey, Key)>
        {
            (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.Backspace, Key.Backspace),
            (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Space, Key.Space), (KeyboardKey.Delete, Key.Delete),
            (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
            (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End),
            (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
            (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
            (KeyboardKey.Equal, Key.Plus), (KeyboardKey.KpAdd, Key.Plus), (KeyboardKey.Minus, Key.Minus), (KeyboardKey.KpSubtract, Key.Minus),
        };
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, Key.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, Key.D0 + i));
        for (int i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, Key.F1 + i));
        return list.ToArray();
    }

    static void ReadInput(Engine engine, bool pointer = true)
    {
        var raw = engine.RawInput;
        if (pointer)
        {
            var m = Raylib_cs.Raylib.GetMousePosition();
            int h = Raylib_cs.Raylib.GetScreenHeight();
            raw.Pointer = new Vector2(m.X, h - m.Y);
            raw.LeftDown = Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left);
            raw.RightDown = Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Right);
            raw.Wheel += Raylib_cs.Raylib.GetMouseWheelMove();
        }
        foreach (var (ray, ours) in KeyMap)
        {
            if (Raylib_cs.Raylib.IsKeyPressed(ray)) raw.Pressed.Add(ours);
            if (Raylib_cs.Raylib.IsKeyReleased(ray)) raw.Released.Add(ours);
        }
        int ch;
        var typed = new System.Text.StringBuilder();
        while ((ch = Raylib_cs.Raylib.GetCharPressed()) != 0) typed.Append(char.ConvertFromUtf32(ch));
        if (typed.Length > 0) raw.Typed += typed.ToString();
    }
}

/// <summary>What the window backend offers beyond drawing.</summary>
public interface IWindowBackend
{
    void CaptureNextFrame(string path);
}

/// <summary>
/// The window's graphics device from the engine's first moment, before the window is open and the
/// renderer exists: its name at once, its limits once the window is open, drawing and read-back
/// once the renderer draws.
/// </summary>
internal sealed class WindowDevice : IGraphicsDevice
{
    readonly ManualResetEventSlim _open = new();
    volatile IGraphicsDevice? _renderer;
    int _maxTextureSize;

    public string Name => RaylibRenderer.DeviceName;

    public int MaxTextureSize
    {
        get { _open.Wait(); return _maxTextureSize; }
    }

    public bool IsOpen => _open.IsSet;

    public void Opened(int maxTextureSize)
    {
        _maxTextureSize = maxTextureSize;
        _open.Set();
    }

    public void Attach(IGraphicsDevice renderer) => _renderer = renderer;

    IGraphicsDevice Drawing => _renderer ?? throw new InvalidOperationException("render textures are drawn and read back only once frames are drawn");

    public Color32[] ReadPixels(RenderTexture source) => Drawing.ReadPixels(source);

    public void Render(Engine engine, FramePass pass) => Drawing.Render(engine, pass);
}
