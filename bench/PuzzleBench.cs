/*
 * Measures two costs of the puzzle board and prints a row of medians per piece count. Bake runs
 * BakeRow over BakeCounts twice, on a hidden window's engine and on a headless host; Frame runs
 * FrameRow over FrameCounts in the window only. Both row methods build a board on the engine they
 * are given, step frames themselves until a callback sets a flag, drop the warm-up rounds and
 * destroy the board at the end. Rows share that engine and one decoded picture, so the reseeding
 * at a row's start and the clean-up at its end both matter.
 */
using System.Diagnostics;
using System.Numerics;
using Jigsaw.Platform;
using Jigsaw.Platform.Raylib;
using Jigsaw.Puzzle;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RTexture = Raylib_cs.Texture2D;
using Texture2D = Jigsaw.Platform.Texture2D;

namespace Jigsaw.Bench;

/// <summary>
/// The puzzle board in a hidden window: the bake (request to callback, frames stepped back to back)
/// against one copy of the atlas's pixels, and one frame of baked, mixed pieces against the same
/// number of quads drawn by plain raylib calls.
/// </summary>
public static class PuzzleBench
{
    const int ScreenW = 1200, ScreenH = 900;
    /// <summary>
    /// Every frame advances the engine by this fixed time, however long the frame really took, so a
    /// slow machine goes through the same steps.
    /// </summary>
    const float Step = 1f / 60f;
    static readonly int[] BakeCounts = { 24, 150, 216, 600 };
    static readonly int[] FrameCounts = { 216, 600 };

    // ---- bake ----

    public static int Bake(string[] args)
    {
        // args[0] is the command word, so the count comes from args[1]; a missing or non-numeric
        // one gives 5.
        int reps = args.Length > 1 && int.TryParse(args[1], out int n) ? n : 5;
        var picture = LoadPicture();
        Console.WriteLine($"bake of a {picture.Width}x{picture.Height} picture (decoded once, outside the timing); medians of {reps} bakes after one warm-up");
        Console.WriteLine("  path      pieces  frames  atlas        bake ms   floor ms (one atlas copy)   ratio   atlas memory (x picture bytes)");

        if (OpenWindow(out var why))
        {
            // The using ends before CloseWindow, so whatever the engine releases on the GPU still
            // has its context.
            using (var w = NewWindowEngine())
                foreach (int count in BakeCounts) BakeRow("gpu", w.Engine, () => w.Engine.Frame(Step), glFinish, w.Renderer.GpuBytes, picture, count, reps);
            Raylib_cs.Raylib.CloseWindow();
        }
        else Console.WriteLine($"  gpu: skipped, needs a display ({why}): run under xvfb-run -a");

        // This half needs no display and runs even when the window could not open. Its finish
        // delegate is empty because no GPU work is waited for, and its device bytes are the render
        // target's pixels at 4 bytes each, or 0 without a target.
        using (var host = new HeadlessHost(width: ScreenW, height: ScreenH))
        {
            host.Engine.LogSettings.MinLevel = LogLevel.Warning;
            foreach (int count in BakeCounts)
                BakeRow("cpu", host.Engine, host.RunFrame, () => { }, t => (t.Target?.CpuPixels?.Length ?? 0) * 4L, picture, count, reps);
        }
        return 0;
    }

    // The GPU works behind the calls: a bake is only over when its renders are.
    [System.Runtime.InteropServices.DllImport("libGL.so.1")] static extern void glFinish();

    /// <summary>Bytes the baker's atlases hold, on the CPU and on the device, over the picture's own bytes.</summary>
    static double AtlasMemory(CreateMeshes baker, Func<Texture2D, long> deviceBytes, Texture2D picture)
    {
        // Textures the baker does not hold are null and add nothing. For a 1000x1000 picture,
        // 4,000,000 bytes, atlases holding 24,000,000 bytes in all give 6.0.
        long bytes = 0;
        foreach (var t in new[] { baker._texture, baker._normalMap, baker._secondTexture })
            if (t != null) bytes += t.CpuBytes + deviceBytes(t);
        return bytes / (picture.Width * picture.Height * 4.0);
    }

    /// <summary>
    /// Bakes one board reps + 1 times. The frame, finish and deviceBytes delegates carry what
    /// differs between the window and headless paths, so both are timed by the same code.
    /// </summary>
    static void BakeRow(string path, Engine engine, Action frame, Action finish, Func<Texture2D, long> deviceBytes, Texture2D picture, int count, int reps)
    {
        engine.MakeCurrent();
        // Reseeding per row keeps its random draws independent of the rows that ran before it on
        // this engine.
        engine.Random.Reseed(1);
        GameStateAccessHook.SetRotate(true);
        var b = PuzzleBoardBuilder.Create(engine, picture, input: false) ?? throw new InvalidOperationException("no shape library");
        b.Board.OnFinishGame += () => { };
        var bakes = new List<double>();
        var floors = new List<double>();
        var clock = new Stopwatch();
        Color32[]? from = null, to = null;
        for (int r = 0; r <= reps; r++)
        {
            if (!b.Build(count, out var error)) throw new InvalidOperationException(error);
            frame();
            bool done = false;
            double bake = 0;
            // Asked inside a frame, as the game asks: timed to the callback and the GPU's finish, not the frame's own drawing.
            engine.MainThread.Post(() =>
            {
                // Work already queued on the GPU is drained before the clock starts, or it would
                // count as part of the bake. The callback drains again before it reads the clock,
                // so the bake's own renders are included.
                finish();
                clock.Restart();
                b.Board.ReplaceToOneTexture(() => { finish(); bake = clock.Elapsed.TotalMilliseconds; done = true; });
            });
            while (!done) frame();
            int frames = b.Baker.LastBakeFrames;

            var atlas = b.Baker._texture!;
            // The atlas size is known only after a bake. The buffers are replaced only when the
            // pixel count changes, which keeps allocation and filling outside the timed copy.
            if (from == null || from.Length != atlas.Width * atlas.Height)
            {
                from = new Color32[atlas.Width * atlas.Height];
                Array.Fill(from, new Color32(90, 120, 200, 255));
                to = new Color32[from.Length];
            }
            // The best of three copies: a lone copy right after a bake sometimes waits on the machine.
            double floor = double.MaxValue;
            for (int c = 0; c < 3; c++)
            {
                clock.Restart();
                Array.Copy(from, to!, from.Length);
                floor = Math.Min(floor, clock.Elapsed.TotalMilliseconds);
            }
            // Round 0 only warms up: with reps at 5, six bakes run and five are kept.
            if (r > 0) { bakes.Add(bake); floors.Add(floor); }
            if (r == reps)
            {
                // Each median is taken on its own, so the two may come from different rounds. A 30
                // ms bake over a 1.5 ms copy prints as 20.0x. Frames and atlas size are those of
                // the last round.
                double mb = Median(bakes), mf = Median(floors);
                Console.WriteLine($"  {path,-8}  {count,6}  {frames,6}  {atlas.Width,5}x{atlas.Height,-5}  {mb,8:F1}   {mf,8:F2}                    {mb / mf,6:F1}x   {AtlasMemory(b.Baker, deviceBytes, picture),5:F1}x");
            }
        }
        // The next row builds on the same engine, so this board and its camera are destroyed and a
        // frame is run before returning.
        GameObject.Destroy(b.Board.GameObject);
        GameObject.Destroy(b.Camera.GameObject);
        frame();
    }

    // ---- one frame of baked pieces ----

    public static int Frame(string[] args)
    {
        int frames = args.Length > 1 && int.TryParse(args[1], out int n) ? n : 300;
        // Unlike Bake, there is no headless half to fall back on, so a missing display ends the
        // run with exit code 2.
        if (!OpenWindow(out var why)) { Console.Error.WriteLine("needs a display (" + why + "): run under xvfb-run -a"); return 2; }
        var picture = LoadPicture();
        Console.WriteLine($"one frame of baked, mixed pieces, {ScreenW}x{ScreenH}, {frames} frames each, medians:");
        using (var w = NewWindowEngine())
            foreach (int count in FrameCounts) FrameRow(w, picture, count, frames);
        Raylib_cs.Raylib.CloseWindow();
        return 0;
    }

    /// <summary>
    /// Bakes and mixes one board, records where its pieces lie, then times three ways of drawing
    /// them in turn. The quads are computed once, so the pieces must be at rest before that point.
    /// </summary>
    static void FrameRow(WindowEngine w, Texture2D picture, int count, int frames)
    {
        var engine = w.Engine;
        engine.Random.Reseed(1);
        GameStateAccessHook.SetRotate(true);
        var b = PuzzleBoardBuilder.Create(engine, picture, input: false) ?? throw new InvalidOperationException("no shape library");
        b.Board.OnFinishGame += () => { };
        if (!b.Build(count, out var error)) throw new InvalidOperationException(error);
        // The debug scene's view: the picture with room around it for the mixed pieces.
        var size = b.Board.TargetSize;
        var cam = b.Camera;
        // The orthographic size is half the visible height. Dividing the width by the aspect gives
        // the height needed to fit it, and the larger need wins: an 8x6 board at aspect 4:3 gives
        // 6 / 2 * 1.6 = 4.8.
        cam.OrthographicSize = MathF.Max(size.Y, size.X / cam.Aspect) / 2 * 1.6f;
        // Set before MixDelay is called, so the loop below does not step frames through a pause.
        b.Board.delayBeforeMix = 0;
        bool baked = false, mixed = false;
        b.Board.ReplaceToOneTexture(() => baked = true);
        while (!baked) engine.Frame(Step);
        b.Board.MixDelay(() => mixed = true);
        while (!mixed) engine.Frame(Step);
        b.Board.OrederIndexController.MoveDownOther();
        for (int i = 0; i < 10; i++) engine.Frame(Step);

        // The floor draws every piece's atlas rectangle where our frame puts it, with the default shader.
        var atlas = b.Baker._texture!;
        // Only wraps the texture id the engine's renderer already holds, so both sides draw from
        // the same upload. The renderer keeps ownership, and nothing is unloaded through this
        // struct.
        var rayAtlas = new RTexture { Id = w.Renderer.TextureId(atlas), Width = atlas.Width, Height = atlas.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        // Screen pixels per world unit: a camera 900 pixels high with size 5 shows 10 units, so 90
        // pixels each.
        float ppu = cam.PixelHeight / (2 * cam.OrthographicSize);
        var quads = b.Board.AllPieces().Select(p =>
        {
            var img = p.Image;
            var s = img.Sprite!;
            var c = cam.WorldToScreenPoint(new Vector2(img.Transform.Position.X, img.Transform.Position.Y));
            var ls = img.Transform.LossyScale;
            // Atlas pixels become world units, then screen pixels: 120 pixels at 100 per unit,
            // scale 1 and 90 pixels per unit give 108. Abs keeps the size positive for a mirrored
            // piece.
            float dw = s.Rect.Width / s.PixelsPerUnit * MathF.Abs(ls.X) * ppu, dh = s.Rect.Height / s.PixelsPerUnit * MathF.Abs(ls.Y) * ppu;
            // raylib's y runs down, its angles clockwise and its texture rows the other way up.
            return (Src: new Rectangle(s.Rect.X, s.Rect.Y + s.Rect.Height, s.Rect.Width, -s.Rect.Height),
                    Dst: new Rectangle(c.X, ScreenH - c.Y, dw, dh), Origin: new Vector2(dw / 2, dh / 2), Angle: -img.Transform.Rotation);
        }).ToArray();

        // The fair floor: the same quads through the same lit shader and relief atlas, the target picture under them.
        var lit = ShaderLibrary.Of(engine).Resolve(PuzzlePieceInfo.LitShader);
        // A second copy of the shader, loaded by raylib from the paths the engine resolves; this
        // method owns it and unloads it after the loop.
        var litShader = Raylib_cs.Raylib.LoadShader(lit.VertexPath, lit.FragmentPath);
        int bumpLoc = Raylib_cs.Raylib.GetShaderLocation(litShader, "_BumpMap");
        var relief = b.Baker._normalMap!;
        var rayRelief = new RTexture { Id = w.Renderer.TextureId(relief), Width = relief.Width, Height = relief.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var targetView = b.Board._mainImage!;
        var targetTex = targetView.Sprite!.Texture;
        var rayTarget = new RTexture { Id = w.Renderer.TextureId(targetTex), Width = targetTex.Width, Height = targetTex.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var tb = targetView.Bounds;
        // World y runs up, so the top left corner is the smallest x with the largest y. With t0.Y
        // at 700 and t1.Y at 200, the rectangle starts at 900 - 700 = 200 and is 500 high.
        var t0 = cam.WorldToScreenPoint(new Vector2(tb.Min.X, tb.Max.Y));
        var t1 = cam.WorldToScreenPoint(new Vector2(tb.Max.X, tb.Min.Y));
        var targetDst = new Rectangle(t0.X, ScreenH - t0.Y, t1.X - t0.X, t0.Y - t1.Y);
        var targetSrc = new Rectangle(0, targetTex.Height, targetTex.Width, -targetTex.Height);

        // Sized in advance so that adding results does not grow the lists while allocations are
        // being counted.
        var ours = new List<double>(frames);
        var floor = new List<double>(frames);
        var fair = new List<double>(frames);
        var clock = new Stopwatch();
        int sortsBefore = 0;
        long bytes = 0;
        for (int f = 0; f < frames + 20; f++)
        {
            // The first 20 rounds warm up. Baselines are taken as round 20 starts, so the later
            // differences cover just the recorded rounds.
            if (f == 20) { sortsBefore = w.Renderer.LastFrame!.Stats.Sorts; bytes = GC.GetAllocatedBytesForCurrentThread(); }
            // The three ways take turns within each round, so a slow spell of the machine tends to
            // touch them alike.
            clock.Restart();
            engine.Frame(Step);
            double a = clock.Elapsed.TotalMilliseconds;

            clock.Restart();
            Raylib_cs.Raylib.BeginDrawing();
            Raylib_cs.Raylib.ClearBackground(new RColor(48, 76, 120, 255));
            foreach (var q in quads) Raylib_cs.Raylib.DrawTexturePro(rayAtlas, q.Src, q.Dst, q.Origin, q.Angle, RColor.White);
            Raylib_cs.Raylib.EndDrawing();
            double c = clock.Elapsed.TotalMilliseconds;

            clock.Restart();
            Raylib_cs.Raylib.BeginDrawing();
            Raylib_cs.Raylib.ClearBackground(new RColor(48, 76, 120, 255));
            // Drawn before the shader mode begins, so it uses the default shader and lies under
            // the pieces; alpha 64 of 255 is about a quarter.
            Raylib_cs.Raylib.DrawTexturePro(rayTarget, targetSrc, targetDst, Vector2.Zero, 0, new RColor(255, 255, 255, 64));
            Raylib_cs.Raylib.BeginShaderMode(litShader);
            // Must follow BeginShaderMode and be repeated each frame: raylib forgets an extra
            // sampler texture once the batch is drawn.
            Raylib_cs.Raylib.SetShaderValueTexture(litShader, bumpLoc, rayRelief);
            foreach (var q in quads) Raylib_cs.Raylib.DrawTexturePro(rayAtlas, q.Src, q.Dst, q.Origin, q.Angle, RColor.White);
            Raylib_cs.Raylib.EndShaderMode();
            Raylib_cs.Raylib.EndDrawing();
            double d = clock.Elapsed.TotalMilliseconds;
            if (f >= 20) { ours.Add(a); floor.Add(c); fair.Add(d); }
        }
        // Turns the baseline into the bytes this thread allocated over the recorded rounds; the
        // printout divides it by frames.
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        var stats = w.Renderer.LastFrame!.Stats;
        Raylib_cs.Raylib.UnloadShader(litShader);
        double o = Median(ours), fl = Median(floor), fa = Median(fair);
        Console.WriteLine($"  {count} pieces (atlas {atlas.Width}x{atlas.Height}):");
        Console.WriteLine($"    plain raylib, {quads.Length} DrawTexturePro (floor): {fl:F2} ms/frame");
        Console.WriteLine($"    plain raylib, target + {quads.Length} DrawTexturePro with the lit shader (fair floor): {fa:F2} ms/frame");
        Console.WriteLine($"    our engine frame:                   {o:F2} ms/frame ({stats.Quads} quads, {stats.Batches} draw call(s), {stats.Passes} pass(es), {stats.Culled} culled, " +
                          $"{stats.Sorts - sortsBefore} sort(s) in {frames} frames, {bytes / frames} B allocated/frame)");
        Console.WriteLine($"    ratio: {o / fl:F2}x against the floor, {o / fa:F2}x against the fair floor");
        GameObject.Destroy(b.Board.GameObject);
        GameObject.Destroy(b.Camera.GameObject);
        engine.Frame(Step);
    }

    // ---- shared ----

    static Texture2D LoadPicture()
    {
        string path = Path.Combine(AppPaths.FindAssetsDir(), "pictures", "1.jpg");
        var t = Texture2D.Decode(File.ReadAllBytes(path));
        t.Name = "picture 1";
        return t;
    }

    static bool OpenWindow(out string why) => WindowEngine.OpenHiddenWindow(ScreenW, ScreenH, "puzzle bench", out why);

    static WindowEngine NewWindowEngine()
    {
        var w = new WindowEngine(ScreenW, ScreenH, fixedStep: true);
        w.Engine.LogSettings.MinLevel = LogLevel.Warning;
        return w;
    }

    /// <summary>
    /// Sorts the caller's list in place and takes the upper middle for an even count: of 300
    /// values, index 150. The list must not be empty.
    /// </summary>
    static double Median(List<double> xs) { xs.Sort(); return xs[xs.Count / 2]; }
}
