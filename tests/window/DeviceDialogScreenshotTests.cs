/*
 * Opens the picture picker and then the settings dialog in a 360 by 640 window and judges both by
 * screenshot pixels. Layout rectangles found by object name tell where to look, and their
 * coordinates match the shot's, with y counting upward. Both dialogs contain an object named
 * "Panel", so the picker is destroyed before the second one opens.
 */
using System.Numerics;
using Jigsaw.Platform;
using Jigsaw.Platform.Device;
using Jigsaw.Platform.Raylib;
using Color = Jigsaw.Platform.Color;
using Texture2D = Jigsaw.Platform.Texture2D;

namespace Jigsaw.Window.Tests;

/// <summary>The device dialogs through the real renderer: rounded panels over a dimmed game, readable text.</summary>
[Collection("window")]
public class DeviceDialogScreenshotTests
{
    readonly WindowHost _host;
    public DeviceDialogScreenshotTests(WindowHost host) { _host = host; }

    static Texture2D Shot(Engine e, RaylibRenderer renderer, string name) => WindowHost.Shot(e, renderer, name);

    /// <summary>
    /// Compares red, green and blue separately, each within the tolerance, and ignores alpha.
    /// </summary>
    static bool Near(Color32 a, Color c, int tol = 3)
    {
        var b = (Color32)c;
        return Math.Abs(a.R - b.R) <= tol && Math.Abs(a.G - b.G) <= tol && Math.Abs(a.B - b.B) <= tol;
    }

    /// <summary>The panel's corner pixel shows the dimmed backdrop, a point inside its corner arc the panel.</summary>
    static void AssertRoundedPanel(Texture2D shot, Rect panel, Color fill)
    {
        // Probes the top left corner, since YMax is the upper edge. The outer pixel must differ
        // from the fill by more than 40 in at least one channel, which a square corner would not;
        // 12 pixels in, the fill itself must show.
        var corner = shot.GetPixel((int)panel.X + 1, (int)panel.YMax - 2);
        Assert.False(Near(corner, fill, 40), $"square corner: {corner}");
        var inside = shot.GetPixel((int)panel.X + 12, (int)panel.YMax - 12);
        Assert.True(Near(inside, fill), $"panel colour missing: {inside}");
    }

    /// <summary>
    /// Counts the pixels in the rectangle that satisfy the test. The right and upper bounds are
    /// exclusive, and the rectangle is not clipped to the shot.
    /// </summary>
    static int Ink(Texture2D shot, Rect r, Func<Color32, bool> isInk)
    {
        int n = 0;
        for (int y = (int)r.Y; y < (int)r.YMax; y++)
            for (int x = (int)r.X; x < (int)r.XMax; x++)
                if (isInk(shot.GetPixel(x, y))) n++;
        return n;
    }

    [Fact]
    public void The_picker_and_the_settings_dialog_draw_rounded_panels_with_their_thumbnails_and_text()
    {
        _host.WithEngine(360, 640, (e, renderer) =>
        {
            var cam = new GameObject("cam", e) { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            // A mostly green background, so the dimmed game can be recognised behind the panel by
            // its hue.
            cam.BackgroundColor = new Color(0.2f, 0.6f, 0.3f);
            var gallery = Gallery.Of(e);
            gallery.Folder = Path.Combine(e.Paths.DataDir, "pictures");
            Directory.CreateDirectory(gallery.Folder);
            for (int i = 0; i < 8; i++)
            {
                // Widths cycle through 64, 104 and 144, so the thumbnails come from pictures of
                // different proportions.
                using var t = new Texture2D(64 + 40 * (i % 3), 64);
                // Red alone identifies the picture: it runs from 40 for the first to 40 + 25 * 7 =
                // 215 for the last, which still fits a byte.
                t.Pixels.Fill(new Color32((byte)(40 + 25 * i), 90, 200, 255));
                File.WriteAllBytes(Path.Combine(gallery.Folder, $"p{i}.png"), t.EncodeToPng());
            }
            gallery.Picker = new GalleryImagePicker(e);
            gallery.SettingsDialog = new GallerySettingsDialog(e);

            // Null means no answer yet, which keeps it distinct from the empty string expected
            // after the picker is closed.
            string? answer = null;
            gallery.PickImage("Choose a picture", "image/*", p => answer = p);
            var deadline = DateTime.UtcNow.AddSeconds(10);
            PickerView View() => e.FindByName(GalleryImagePicker.ObjectName)!.GetComponent<PickerView>()!;
            e.Frame(1f / 60f);
            // Thumbnails appear over several frames, so frames are run until all eight are shown;
            // the deadline keeps a stalled load from hanging the test.
            while (View().ThumbnailsShown < 8 && DateTime.UtcNow < deadline) { e.Frame(1f / 60f); Thread.Sleep(1); }
            using (var shot = Shot(e, renderer, "picker"))
            {
                var panel = e.FindByName("Panel")!.GetComponent<RectTransform>()!.WorldRect;
                AssertRoundedPanel(shot, panel, new Color(0.97f, 0.97f, 0.98f));
                // Each thumbnail shows its own colour.
                for (int i = 0; i < 8; i++)
                {
                    var thumb = e.FindByName("Cell" + i)!.GetComponentInChildren<RawImage>()!.RectTransform.WorldRect;
                    // A cell reaching below the bottom of the window may have its centre off the
                    // screen, so it is skipped.
                    if (thumb.Y < 0) continue;
                    var c = shot.GetPixel((int)thumb.Center.X, (int)thumb.Center.Y);
                    Assert.InRange(c.R, 40 + 25 * i - 3, 40 + 25 * i + 3);
                }
                var title = e.FindByName("Title")!.GetComponent<RectTransform>()!.WorldRect;
                Assert.True(Ink(shot, title, p => p.R < 80 && p.G < 80 && p.B < 80) > 50, "no title text");
                // The game behind is dimmed, not hidden.
                var behind = shot.GetPixel(2, 2);
                // Undimmed green would be 0.6 * 255 = 153; it must fall below 133 yet still exceed
                // red, so the backdrop is darker but keeps its hue.
                Assert.True(behind.G > behind.R && behind.G < 0.6f * 255 - 20, $"backdrop: {behind}");
            }
            // Destroying the picker without a choice counts as cancelling, which answers with an
            // empty string.
            GameObject.Destroy(e.FindByName(GalleryImagePicker.ObjectName));
            e.Frame(1f / 60f);
            e.Frame(1f / 60f); // the answer comes through the main-thread queue
            Assert.Equal("", answer);

            // Sets the refused state first, the situation in which the settings dialog is then
            // opened.
            gallery.Permission = GalleryPermission.Denied;
            gallery.OpenAppSettings();
            e.Frame(1f / 60f);
            using (var shot = Shot(e, renderer, "settings"))
            {
                var panel = e.FindByName("Panel")!.GetComponent<RectTransform>()!.WorldRect;
                AssertRoundedPanel(shot, panel, new Color(0.97f, 0.97f, 0.98f));
                var done = e.FindByName("Done")!.GetComponent<RectTransform>()!.WorldRect;
                // The blue face must fill more than half of the button, which leaves room for
                // rounded corners and the white label counted next.
                Assert.True(Ink(shot, done, p => Near(p, new Color(0.2f, 0.48f, 0.9f))) > done.Width * done.Height / 2);
                Assert.True(Ink(shot, done, p => p.R > 240 && p.G > 240 && p.B > 240) > 20, "no button text");
            }
        });
    }
}
