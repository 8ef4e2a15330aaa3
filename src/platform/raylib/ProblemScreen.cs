using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Jigsaw.Platform.Raylib;

/// <summary>
/// A start that cannot go on, said in the window with raylib's built-in font (nothing of the game's
/// assets is needed) until the player closes it.
/// </summary>
public static class ProblemScreen
{
    const int TitleSize = 30, TextSize = 20, Margin = 30;

    /// <summary>Shows the message; returns <paramref name="exitCode"/> once the window is closed (or after --frames).</summary>
    public static int Show(string message, LaunchOptions options, int exitCode)
    {
        using (var probe = DesktopHost.DisplayProbe.Open(out var why))
        {
            if (probe == null) return exitCode; // the message is on stderr already
            Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib_cs.Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
            Raylib_cs.Raylib.InitWindow(600, 1000, DesktopHost.Title);
        }
        Raylib_cs.Raylib.SetTargetFPS(30);
        for (int frame = 0; !Raylib_cs.Raylib.WindowShouldClose(); frame++)
        {
            bool last = options.Frames is int n && frame + 1 >= n;
            Raylib_cs.Raylib.BeginDrawing();
            Draw(message, Raylib_cs.Raylib.GetScreenWidth());
            if (last && options.Screenshot is { } shot)
            {
                Rlgl.DrawRenderBatchActive(); // the text is still batched
                var img = Raylib_cs.Raylib.LoadImageFromScreen();
                var full = Path.GetFullPath(shot);
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                Raylib_cs.Raylib.ExportImage(img, full);
                Raylib_cs.Raylib.UnloadImage(img);
            }
            Raylib_cs.Raylib.EndDrawing();
            if (last) break;
        }
        Raylib_cs.Raylib.CloseWindow();
        return exitCode;
    }

    static void Draw(string message, int width)
    {
        Raylib_cs.Raylib.ClearBackground(new RColor(38, 42, 52, 255));
        int y = 120;
        Raylib_cs.Raylib.DrawText("Jigsaw Packs cannot start", Margin, y, TitleSize, new RColor(255, 214, 120, 255));
        y += TitleSize + 24;
        foreach (var line in Wrap(message, width - 2 * Margin))
        {
            Raylib_cs.Raylib.DrawText(line, Margin, y, TextSize, RColor.RayWhite);
            y += TextSize + 8;
        }
    }

    /// <summary>Breaks at spaces and slashes, and inside a word too long for a line.</summary>
    static IEnumerable<string> Wrap(string text, int width)
    {
        foreach (var paragraph in text.Split('\n'))
        {
            string line = "";
            int i = 0;
            while (i < paragraph.Length)
            {
                int end = i;
                while (end < paragraph.Length && paragraph[end] != ' ' && paragraph[end] != '/') end++;
                if (end < paragraph.Length) end++; // keep the breaking character on this line
                string piece = paragraph[i..end];
                if (line.Length > 0 && Raylib_cs.Raylib.MeasureText(line + piece, TextSize) > width) { yield return line.TrimEnd(); line = ""; }
                while (Raylib_cs.Raylib.MeasureText(piece, TextSize) > width && piece.Length > 1)
                {
                    int fit = piece.Length - 1;
                    while (fit > 1 && Raylib_cs.Raylib.MeasureText(piece[..fit], TextSize) > width) fit--;
                    yield return piece[..fit];
                    piece = piece[fit..];
                }
                line += piece;
                i = end;
            }
            yield return line.TrimEnd();
        }
    }
}
