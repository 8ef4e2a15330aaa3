/*
 * Times the engine's sprite drawing against direct raylib calls and prints both medians and their
 * ratio. Run fills one random atlas, places the sprites once as engine objects and once as plain
 * tuples, then draws both sets in turn on the same window. The engine has to draw a frame before
 * the timed loop, because the raylib side borrows the texture id its renderer holds.
 */
using System.Diagnostics;
using System.Numerics;
using Jigsaw.Platform;
using Jigsaw.Platform.Raylib;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RTexture = Raylib_cs.Texture2D;
using Texture2D = Jigsaw.Platform.Texture2D;

namespace Jigsaw.Bench;

/// <summary>
/// One frame of 1,000 rotated 64 px sprites from one 512 px atlas, drawn by our engine and renderer
/// and by plain raylib calls (the floor), alternating frame by frame in one hidden window.
/// </summary>
public static class SpriteBench
{
    /// <summary>
    /// The atlas is 8 cells of 64 pixels each way, 512 in all.
    /// </summary>
    const int Count = 1000, Cell = 64, Cells = 8, ScreenW = 800, ScreenH = 600;

    public static int Run(string[] args)
    {
        int frames = args.Length > 1 && int.TryParse(args[1], out int n) ? n : 300;
        if (!WindowEngine.OpenHiddenWindow(ScreenW, ScreenH, "sprite bench", out var why)) { Console.Error.WriteLine("needs a display (" + why + "): run under xvfb-run -a"); return 2; }

        var atlas = new Texture2D(Cell * Cells, Cell * Cells) { Name = "atlas" };
        // A fixed seed gives the same pixels and placements on every run.
        var rng = new Random(1);
        for (int i = 0; i < atlas.Pixels.Length; i++)
            atlas.Pixels[i] = new Color32((byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256), 255);
        atlas.Apply();

        var w = new WindowEngine(ScreenW, ScreenH);
        var engine = w.Engine;
        var renderer = w.Renderer;
        engine.LogSettings.MinLevel = LogLevel.Warning;
        var cam = new GameObject("camera", engine) { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        // Half the visible height in world units: 600 / 200 = 3, so 6 units fill 600 pixels, or
        // 100 pixels per unit. The positions below divide by 100 to match.
        cam.OrthographicSize = ScreenH / 200f;

        var placed = new (Vector2 Pos, float Angle, int Cell)[Count];
        for (int i = 0; i < Count; i++)
        {
            // Cells are reused in order, 64 in all. Sprite 75 gets cell 11, which is column 3, row
            // 1, with its corner at (192, 64).
            placed[i] = (new Vector2(rng.Next(ScreenW), rng.Next(ScreenH)), rng.Next(360), i % (Cells * Cells));
            var s = new Sprite(atlas, new Rect(placed[i].Cell % Cells * Cell, placed[i].Cell / Cells * Cell, Cell, Cell), new Vector2(0.5f, 0.5f));
            var go = new GameObject("s" + i, engine);
            // Moves the origin from the window's corner to its centre, where the camera looks:
            // (500, 200) becomes (1, -1).
            go.Transform.Position = new Vector3((placed[i].Pos.X - ScreenW / 2f) / 100f, (placed[i].Pos.Y - ScreenH / 2f) / 100f, 0);
            go.Transform.LocalRotation = placed[i].Angle;
            go.AddComponent<SpriteView>().Sprite = s;
        }

        engine.Frame(1f / 60f); // uploads the atlas
        // Wraps the renderer's texture without owning it, so it must not be unloaded here.
        var rayAtlas = new RTexture { Id = renderer.TextureId(atlas), Width = atlas.Width, Height = atlas.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

        var ours = new List<double>(frames);
        var floor = new List<double>(frames);
        var clock = new Stopwatch();
        // The first 20 rounds warm up and are not recorded, so 300 frames take 320 rounds.
        for (int f = 0; f < frames + 20; f++)
        {
            clock.Restart();
            engine.Frame(1f / 60f);
            double a = clock.Elapsed.TotalMilliseconds;

            clock.Restart();
            Raylib_cs.Raylib.BeginDrawing();
            Raylib_cs.Raylib.ClearBackground(new RColor(48, 76, 120, 255));
            foreach (var (pos, angle, c) in placed)
            {
                // Same picture: raylib's y runs down and its angles clockwise, and its texture rows are the other way up.
                var src = new Rectangle(c % Cells * Cell, (c / Cells + 1) * Cell, Cell, -Cell);
                // The origin passed below is half a cell, so this point is the sprite's centre. A
                // y of 200 becomes 600 - 200 = 400, which is where the engine shows world y -1.
                var dst = new Rectangle(pos.X, ScreenH - pos.Y, Cell, Cell);
                Raylib_cs.Raylib.DrawTexturePro(rayAtlas, src, dst, new Vector2(Cell / 2f, Cell / 2f), -angle, RColor.White);
            }
            Raylib_cs.Raylib.EndDrawing();
            double b = clock.Elapsed.TotalMilliseconds;
            if (f >= 20) { ours.Add(a); floor.Add(b); }
        }

        // These counts describe the last engine frame alone, while the times are medians.
        var stats = renderer.LastFrame!.Stats;
        double o = Median(ours), fl = Median(floor);
        Console.WriteLine($"{Count} rotated sprites, one atlas, {ScreenW}x{ScreenH}, {frames} frames each, medians:");
        Console.WriteLine($"  plain raylib (floor): {fl:F2} ms/frame");
        Console.WriteLine($"  our engine frame:     {o:F2} ms/frame ({stats.Quads} quads, {stats.Batches} draw call(s), {stats.Culled} culled)");
        Console.WriteLine($"  ratio: {o / fl:F2}x (goal 1.3x)");
        // The engine goes before the window, while the graphics context still exists.
        w.Dispose();
        Raylib_cs.Raylib.CloseWindow();
        return 0;
    }

    /// <summary>
    /// Reorders the given list and needs at least one value; 300 values give index 150, the upper
    /// of the two middle ones.
    /// </summary>
    static double Median(List<double> xs) { xs.Sort(); return xs[xs.Count / 2]; }
}
