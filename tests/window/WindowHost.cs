using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Jigsaw.Platform;
using Jigsaw.Platform.Raylib;
using Raylib_cs;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Jigsaw.Window.Tests;

/// <summary>
/// One hidden window for the whole run, on its own thread (GL calls must stay on the thread that
/// made the context). Starts a private Xvfb when there is no display.
/// </summary>
public sealed class WindowHost : IDisposable
{
    [DllImport("libc", SetLastError = true)] static extern int setenv(string name, string value, int overwrite);

    readonly BlockingCollection<Action> _work = new();
    readonly Thread _thread;
    readonly Process? _xvfb;
    Exception? _startError;

    public WindowHost()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) _xvfb = StartXvfb();
        var ready = new ManualResetEventSlim();
        _thread = new Thread(() =>
        {
            try
            {
                if (!WindowEngine.OpenHiddenWindow(Width, Height, "window tests", out var why))
                    throw new InvalidOperationException("window tests need a display: " + why);
            }
            catch (Exception ex) { _startError = ex; }
            ready.Set();
            if (_startError != null) return;
            foreach (var job in _work.GetConsumingEnumerable()) job();
            Raylib_cs.Raylib.CloseWindow();
        }) { IsBackground = true, Name = "gl" };
        _thread.Start();
        ready.Wait();
    }

    public const int Width = 320, Height = 240;

    static Process StartXvfb()
    {
        const string xvfb = "/usr/bin/Xvfb";
        if (!File.Exists(xvfb))
            throw new InvalidOperationException("DISPLAY is not set and Xvfb is not installed at /usr/bin/Xvfb: apt-get install xvfb, or run under xvfb-run");
        // Under timeout, so a crashed test run cannot leave the server behind for long.
        var psi = new ProcessStartInfo(File.Exists("/usr/bin/timeout") ? "/usr/bin/timeout" : xvfb)
        { RedirectStandardOutput = true, RedirectStandardError = true };
        if (psi.FileName != xvfb) { psi.ArgumentList.Add("900"); psi.ArgumentList.Add(xvfb); }
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x800x24", "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        // The server's warnings must be read: a full pipe would stall it and every client with it.
        var errors = new System.Text.StringBuilder();
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) if (errors.Length < 4000) errors.AppendLine(e.Data); };
        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadLine();
        if (line == null || !int.TryParse(line.Trim(), out int display))
        {
            p.WaitForExit(2000);
            lock (errors) throw new InvalidOperationException("Xvfb did not start: " + errors);
        }
        _ = p.StandardOutput.ReadToEndAsync();
        // GLFW reads the native environment, which Environment.SetEnvironmentVariable does not change.
        setenv("DISPLAY", ":" + display, 1);
        Environment.SetEnvironmentVariable("DISPLAY", ":" + display);
        return p;
    }

    /// <summary>Runs on the window's thread and waits; exceptions come back to the caller.</summary>
    public T Run<T>(Func<T> f)
    {
        if (_startError != null) throw new InvalidOperationException("the test window did not open: " + _startError.Message, _startError);
        var tcs = new TaskCompletionSource<T>();
        _work.Add(() => { try { tcs.SetResult(f()); } catch (Exception ex) { tcs.SetException(ex); } });
        return tcs.Task.GetAwaiter().GetResult();
    }

    public void Run(Action a) => Run(() => { a(); return 0; });

    /// <summary>A fresh engine drawn by the real renderer, on the window thread; disposed after.</summary>
    internal void WithEngine(Action<Engine, RaylibRenderer> body)
    {
        Run(() =>
        {
            using var w = new WindowEngine(Width, Height);
            body(w.Engine, w.Renderer);
        });
    }

    /// <summary>Like <see cref="WithEngine"/> in a window of another size; the usual size comes back after.</summary>
    internal void WithEngine(int width, int height, Action<Engine, RaylibRenderer> body)
    {
        WithEngine((e, r) =>
        {
            try
            {
                Resize(width, height);
                e.Screen.Set(width, height);
                body(e, r);
            }
            finally { Resize(Width, Height); }
        });
    }

    /// <summary>Resizes the window and waits for the size to arrive (it comes with the window events).</summary>
    internal static void Resize(int width, int height)
    {
        Raylib_cs.Raylib.SetWindowSize(width, height);
        for (int i = 0; i < 200 && (Raylib_cs.Raylib.GetScreenWidth() != width || Raylib_cs.Raylib.GetScreenHeight() != height); i++)
        {
            Raylib_cs.Raylib.PollInputEvents();
            Thread.Sleep(5);
        }
        if (Raylib_cs.Raylib.GetScreenWidth() != width || Raylib_cs.Raylib.GetScreenHeight() != height)
            throw new InvalidOperationException($"the window did not take the size {width}x{height}");
    }

    /// <summary>Draws one frame into a PNG and reads it back; JIGSAW_KEEP_SHOTS=DIR keeps a copy to look at.</summary>
    internal static Jigsaw.Platform.Texture2D Shot(Engine e, RaylibRenderer renderer, string name)
    {
        string png = Path.Combine(e.Paths.DataDir, name + ".png");
        renderer.CaptureNextFrame(png);
        e.Frame(1f / 60f);
        if (Environment.GetEnvironmentVariable("JIGSAW_KEEP_SHOTS") is { Length: > 0 } keep) File.Copy(png, Path.Combine(keep, name + ".png"), true);
        return Jigsaw.Platform.Texture2D.Decode(File.ReadAllBytes(png));
    }

    public void Dispose()
    {
        _work.CompleteAdding();
        _thread.Join(5000);
        if (_xvfb != null)
        {
            try { _xvfb.Kill(entireProcessTree: true); _xvfb.WaitForExit(2000); } catch (InvalidOperationException) { }
            _xvfb.Dispose();
        }
    }
}

[CollectionDefinition("window")]
public sealed class WindowCollection : ICollectionFixture<WindowHost> { }
