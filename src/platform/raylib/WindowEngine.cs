using Raylib_cs;

namespace Jigsaw.Platform.Raylib;

/// <summary>
/// An engine drawing through the Raylib renderer into the window open on this thread. The desktop
/// host plugs the renderer into its own engine with <see cref="Attach"/>; tests and benchmarks make
/// a whole one over a fresh data folder.
/// </summary>
internal sealed class WindowEngine : IDisposable
{
    public Engine Engine { get; }
    public RaylibRenderer Renderer { get; }

    public WindowEngine(int width, int height, bool fixedStep = false)
    {
        var dir = Directory.CreateTempSubdirectory("jigsaw-window-").FullName;
        Engine = new Engine(AppPaths.From(new LaunchOptions { DataDir = dir, FixedStep = fixedStep }));
        Engine.BindToCurrentThread();
        Engine.Screen.Set(width, height);
        Renderer = Attach(Engine);
    }

    /// <summary>The renderer draws the engine's frames and is its graphics device and window backend.</summary>
    public static RaylibRenderer Attach(Engine engine)
    {
        var renderer = new RaylibRenderer(engine);
        engine.Renderer = renderer;
        engine.Services.Set<IWindowBackend>(renderer);
        engine.Services.Set<IGraphicsDevice>(renderer);
        return renderer;
    }

    /// <summary>Frees the renderer's GPU objects while the window still exists.</summary>
    public static void Detach(Engine engine, RaylibRenderer renderer)
    {
        renderer.Dispose();
        engine.Renderer = null;
    }

    /// <summary>
    /// A hidden window for drawing off screen, frames unpaced. Holds the display open while the window
    /// opens (see <see cref="DesktopHost.DisplayProbe"/>); false with the reason when there is none.
    /// </summary>
    public static bool OpenHiddenWindow(int width, int height, string title, out string why)
    {
        using var probe = DesktopHost.DisplayProbe.Open(out why);
        if (probe == null) return false;
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib_cs.Raylib.InitWindow(width, height, title);
        // A window that did not open would crash the first draw.
        if (!Raylib_cs.Raylib.IsWindowReady()) { why = "the window did not open on " + Environment.GetEnvironmentVariable("DISPLAY"); return false; }
        Raylib_cs.Raylib.SetTargetFPS(0);
        return true;
    }

    public void Dispose()
    {
        Detach(Engine, Renderer);
        Engine.Dispose();
    }
}
