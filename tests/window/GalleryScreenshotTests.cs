using System.Diagnostics;
using System.Numerics;
using Jigsaw.Platform;
using Jigsaw.Platform.Raylib;
using Color = Jigsaw.Platform.Color;
using Texture2D = Jigsaw.Platform.Texture2D;

namespace Jigsaw.Window.Tests;

/// <summary>The widget gallery through the real renderer, checked on broad facts of the screenshot.</summary>
[Collection("window")]
public class GalleryScreenshotTests
{
    readonly WindowHost _host;
    public GalleryScreenshotTests(WindowHost host) { _host = host; }

    static Texture2D Shot(Engine e, RaylibRenderer renderer, string name) => WindowHost.Shot(e, renderer, name);

    static Rect ScreenRect(Engine e, string name) => e.FindByName(name)!.GetComponent<RectTransform>()!.WorldRect;

    /// <summary>Pixels of a screen rectangle (origin bottom-left), clipped to the shot.</summary>
    static IEnumerable<Color32> Pixels(Texture2D shot, Rect r, int step = 1)
    {
        int x0 = Math.Max(0, (int)MathF.Ceiling(r.X)), x1 = Math.Min(shot.Width, (int)MathF.Floor(r.XMax));
        int y0 = Math.Max(0, (int)MathF.Ceiling(r.Y)), y1 = Math.Min(shot.Height, (int)MathF.Floor(r.YMax));
        for (int y = y0; y < y1; y += step)
            for (int x = x0; x < x1; x += step) yield return shot.GetPixel(x, y);
    }

    static bool Near(Color32 a, Color32 b, int tol = 3) =>
        Math.Abs(a.R - b.R) <= tol && Math.Abs(a.G - b.G) <= tol && Math.Abs(a.B - b.B) <= tol;

    static Rect Local(Transform t, Rect r)
    {
        var m = t.LocalToWorld;
        var a = Vector2.Transform(r.Min, m); var b = Vector2.Transform(r.Max, m);
        return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    [Fact]
    public void The_gallery_draws_latin_and_cyrillic_text_widgets_a_clipped_list_sprites_and_a_burst_under_the_ui()
    {
        _host.WithEngine(360, 640, (e, renderer) =>
        {
            WidgetGallery.Build(e);
            var list = e.FindByName("List")!.GetComponent<ScrollRect>()!;
            for (int i = 0; i < 20; i++) e.Frame(1f / 60f); // the burst is in the air
            list.VerticalNormalizedPosition = 0.5f; // items cut at both edges of the viewport
            e.Frame(1f / 60f);
            using var shot = Shot(e, renderer, "gallery");
            Assert.Equal((360, 640), (shot.Width, shot.Height));

            // Title: white Latin and green Cyrillic glyphs, each character inked where its cell is.
            var title = e.FindByName("Title")!.GetComponent<Label>()!;
            Assert.False(title.Font.IsFallback);
            var green = new Color32(0x8A, 0xD4, 0x02, 255);
            string plain = title.PlainText;
            foreach (var cell in title.CharacterRects)
            {
                char ch = plain[cell.Index];
                if (!char.IsLetter(ch)) continue;
                var px = Pixels(shot, Local(title.Transform, cell.Rect)).ToList();
                bool cyrillic = ch >= 'А' && ch <= 'я';
                Assert.True(px.Any(p => cyrillic ? Near(p, green, 12) : Near(p, new Color32(255, 255, 255, 255), 12)),
                    $"no {(cyrillic ? "green" : "white")} ink in the cell of '{ch}'");
            }
            // Anti-aliased edges: many shades in the title, not just two.
            Assert.True(Pixels(shot, ScreenRect(e, "Title")).Distinct().Count() > 20);

            // The button: its blue face, its white label and its dark frame.
            var buttonPx = Pixels(shot, ScreenRect(e, "Button")).ToList();
            var blue = (Color32)new Color(0.25f, 0.55f, 0.95f);
            Assert.True(buttonPx.Count(p => Near(p, blue)) > buttonPx.Count / 2, "the button face is not blue");
            Assert.Contains(buttonPx, p => p.R > 240 && p.G > 240 && p.B > 240);
            Assert.Contains(buttonPx, p => Near(p, (Color32)(new Color(40 / 255f, 40 / 255f, 60 / 255f) * new Color(0.25f, 0.55f, 0.95f))));
            // Slider: fill and track; the others: face, frame or mark, and anti-aliased text.
            foreach (var (name, least) in new[] { ("Slider", 2), ("Toggle", 3), ("Input", 8), ("Wrapped", 8) })
                Assert.True(Pixels(shot, ScreenRect(e, name)).Distinct().Count() >= least, $"{name} shows fewer than {least} colours");

            // The list: items inside the viewport, none in the free bands just above and below it.
            var view = ScreenRect(e, "List");
            var items = new[] { (Color32)new Color(0.3f, 0.35f, 0.45f), (Color32)new Color(0.25f, 0.3f, 0.4f) };
            bool IsItem(Color32 p) => items.Any(c => Near(p, c, 1));
            Assert.True(Pixels(shot, view).Count(IsItem) > view.Width * view.Height / 3, "items do not fill the viewport");
            var below = new Rect(view.X, 0, view.Width, view.Y - 1);
            var above = new Rect(view.X, view.YMax + 1, view.Width, ScreenRect(e, "Wrapped").Y - view.YMax - 2);
            Assert.True(above.Height > 10 && below.Height > 5);
            Assert.DoesNotContain(Pixels(shot, below), IsItem);
            Assert.DoesNotContain(Pixels(shot, above), IsItem);

            // The sprite field fills the world with many colours.
            Assert.True(Pixels(shot, above, 2).Concat(Pixels(shot, below, 2)).Distinct().Count() > 30);

            // The burst: taking the particles away changes pixels in the world, never on the UI.
            var burst = e.FindComponent<ParticleSystem>()!;
            Assert.True(burst.ParticleCount > 20);
            burst.Clear();
            using var bare = Shot(e, renderer, "bare");
            int changed = 0;
            for (int y = 0; y < shot.Height; y++)
                for (int x = 0; x < shot.Width; x++)
                    if (shot.GetPixel(x, y) != bare.GetPixel(x, y)) changed++;
            Assert.True(changed > 200, $"only {changed} pixels belong to the burst");
            foreach (var name in new[] { "Button", "Input", "Toggle", "Slider" })
                Assert.Equal(Pixels(bare, ScreenRect(e, name)), Pixels(shot, ScreenRect(e, name)));
        });
    }

    [Fact]
    public async Task The_program_opens_the_gallery_by_its_debug_option_and_writes_its_screenshot()
    {
        Assert.NotNull(_host); // brings up the display for the child
        string dir = Directory.CreateTempSubdirectory("jigsaw-gallery-").FullName;
        string shot = Path.Combine(dir, "g.png"), dump = Path.Combine(dir, "tree.json");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "jigsaw.dll"), "--test-scene", "gallery", "--frames", "20",
                                  "--fixed-step", "--screenshot", shot, "--dump", dump, "--data-dir", dir })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        // Only a guard against a hung child; nothing is timed.
        using var guard = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try { await p.WaitForExitAsync(guard.Token); }
        catch (OperationCanceledException) { p.Kill(true); throw new TimeoutException("the program did not quit"); }
        await output;
        Assert.True(p.ExitCode == 0, "exit " + p.ExitCode + ": " + await err);

        string tree = File.ReadAllText(dump);
        Assert.Contains("\"GalleryCanvas\"", tree);
        Assert.Contains("Item 50", tree);
        using var tex = Texture2D.Decode(File.ReadAllBytes(shot));
        var colours = new HashSet<Color32>();
        for (int y = 0; y < tex.Height; y += 5)
            for (int x = 0; x < tex.Width; x += 5) colours.Add(tex.GetPixel(x, y));
        Assert.True(colours.Count > 50, $"only {colours.Count} colours");
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(900, 480)]
    public void After_a_resize_the_ui_scales_with_the_height_and_fills_the_new_window(int width, int height)
    {
        _host.WithEngine(360, 640, (e, renderer) =>
        {
            WidgetGallery.Build(e);
            e.Frame(1f / 60f);
            WindowHost.Resize(width, height);
            e.Screen.Set(width, height);
            e.Frame(1f / 60f);
            using var shot = Shot(e, renderer, "resized");
            Assert.Equal((width, height), (shot.Width, shot.Height));

            // The button is 420 x 110 reference units; the canvas matches 1920 units to the height.
            float k = height / 1920f;
            var button = ScreenRect(e, "Button");
            Assert.Equal(420 * k, button.Width, 0.5f);
            var blue = (Color32)new Color(0.25f, 0.55f, 0.95f);
            int y = (int)(button.Y + button.Height * 0.2f); // below the label
            int run = 0;
            for (int x = 0; x < shot.Width; x++) if (Near(shot.GetPixel(x, y), blue)) run++;
            Assert.InRange(run, 414 * k - 4, 420 * k + 1); // the face inside its 3-unit frame
            Assert.InRange(button.Center.X, width / 2f - 1, width / 2f + 1);

            // The camera still fills the window: its clear colour in the far corners.
            var bg = (Color32)new Color(0.12f, 0.14f, 0.18f);
            Assert.True(Near(shot.GetPixel(width - 2, height - 2), bg) || Near(shot.GetPixel(1, height - 2), bg));
        });
    }
}
