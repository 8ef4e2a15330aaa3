/*
 * Drives the on-screen gallery picker and settings dialog through clicks, drags and key presses,
 * then checks the answer, the journal and the objects left on screen. Make builds a host with a
 * picture folder and installs both dialogs in the Gallery; Open requests a picture and waits for
 * the thumbnails; Tap then clicks whatever Find returns. Answers and removals are checked after a
 * further frame has run. An answer of null means none has come yet, while an empty string means
 * the player cancelled.
 */
using System.Numerics;
using Jigsaw.Platform.Device;
using Jigsaw.Platform.Tests.UI;

namespace Jigsaw.Platform.Tests.Device;

/// <summary>The in-game image picker and settings dialog, driven by clicks on the headless host.</summary>
public class DeviceDialogTests
{
    /// <summary>
    /// Holds the host, its gallery and the latest answer of one test. Disposing it disposes the
    /// host, so tests keep it in a using declaration.
    /// </summary>
    sealed class Setup : IDisposable
    {
        public HeadlessHost Host = null!;
        public Gallery Gallery = null!;
        public string? Answer;
        public void Dispose() => Host.Dispose();
        public Engine E => Host.Engine;

        /// <summary>
        /// Throws with the name when nothing is found, so a missing object fails here and not later
        /// as a null reference.
        /// </summary>
        public GameObject Find(string name) => E.FindByName(name) ?? throw new InvalidOperationException(name + " not shown");

        /// <summary>
        /// Takes the centre of the object's world rectangle, converts it to the host's top-left
        /// based coordinates and clicks there. The click goes to a screen position and not to the
        /// object, so whatever covers that spot can take it.
        /// </summary>
        public void Tap(GameObject go)
        {
            var (x, y) = UiFixture.TopLeft(Host, go.GetComponent<RectTransform>()!.WorldRect.Center);
            Host.Click(x, y);
        }

        internal PickerView Picker => Find(GalleryImagePicker.ObjectName).GetComponent<PickerView>()!;

        /// <summary>
        /// Clears the old answer, asks for a picture and runs a frame so that the picker exists
        /// before it is looked up. It then pumps until thumbnails shown plus failed equal the file
        /// count; counting failures lets the wait end when a file cannot be decoded.
        /// </summary>
        public void Open()
        {
            Answer = null;
            Gallery.PickImage("Choose a picture", "image/*", p => Answer = p);
            Host.RunFrame();
            var view = Picker;
            Assert.True(Host.PumpUntil(() => view.ThumbnailsShown + view.ThumbnailsFailed == view.Files.Count), "thumbnails did not arrive");
        }
    }

    /// <summary>A host at half the reference size with a gallery folder holding the given pictures (name, width, height; 0 for bytes that are no picture).</summary>
    static Setup Make(params (string Name, int W, int H)[] pictures)
    {
        var s = new Setup { Host = TestHosts.Create() };
        s.Host.Resize(540, 960);
        s.Gallery = Gallery.Of(s.E);
        s.Gallery.Folder = Path.Combine(s.Host.DataDir, "pictures");
        Directory.CreateDirectory(s.Gallery.Folder);
        foreach (var (name, w, h) in pictures)
        {
            string path = Path.Combine(s.Gallery.Folder, name);
            // The file keeps its picture name but holds text, so the picker lists it and then
            // fails to load it.
            if (w == 0) { File.WriteAllText(path, "not a picture"); continue; }
            using var t = new Texture2D(w, h);
            t.Pixels.Fill(new Color32(200, 60, 40, 255));
            File.WriteAllBytes(path, t.EncodeToPng());
        }
        // Present in each test's folder but not to be listed, so the picker must filter by file
        // type; even the test of an empty folder has this file in it.
        File.WriteAllText(Path.Combine(s.Gallery.Folder, "notes.txt"), "ignored");
        s.Gallery.Picker = new GalleryImagePicker(s.E);
        s.Gallery.SettingsDialog = new GallerySettingsDialog(s.E);
        return s;
    }

    [Fact]
    public void A_tap_on_a_thumbnail_answers_with_its_file_and_the_picker_goes_away_freeing_its_thumbnails()
    {
        using var s = Make(("a.png", 400, 100), ("b.png", 60, 300), ("c.png", 2000, 2000));
        s.Open();
        var view = s.Picker;
        Assert.Equal(3, view.ThumbnailsShown);
        // The images are collected while the picker is open, because they can no longer be found
        // by name once it has gone and their textures still have to be checked.
        var thumbs = Enumerable.Range(0, 3).Select(i => s.Find("Cell" + i).GetComponentInChildren<RawImage>()!).ToArray();
        // Shapes kept; big pictures shrunk to thumbnails.
        Assert.True(thumbs[0].RectTransform.Size.X > 3 * thumbs[0].RectTransform.Size.Y);
        // The source is 60 by 300, a ratio of 5, and the bound is 4; the 400 by 100 picture above
        // has ratio 4 against a bound of 3. The slack leaves room for rounding.
        Assert.True(thumbs[1].RectTransform.Size.Y > 4 * thumbs[1].RectTransform.Size.X);
        Assert.True(thumbs[2].Texture!.Width <= 256);

        // Cells are numbered from zero in name order, so Cell1 is b.png.
        s.Tap(s.Find("Cell1"));
        s.Host.RunFrame();
        Assert.Equal(Path.Combine(s.Gallery.Folder, "b.png"), s.Answer);
        Assert.Null(s.E.FindByName(GalleryImagePicker.ObjectName));
        Assert.All(thumbs, t => Assert.True(t.Texture!.IsReleased));
        Assert.Equal(s.Answer, s.E.Journal.OfKind("gallery-picked").Single().Text("path"));
    }

    [Theory]
    [InlineData("cancel")]
    [InlineData("back key")]
    public void Cancel_or_the_back_key_answers_with_no_file(string how)
    {
        using var s = Make(("a.png", 50, 50));
        s.Open();
        if (how == "cancel") s.Tap(s.Find("Cancel"));
        else { s.Host.PressKey(Key.Escape); s.Host.RunFrame(); }
        s.Host.RunFrame();
        // Cancelling still calls back, with an empty string; null would mean that the caller was
        // left waiting.
        Assert.Equal("", s.Answer);
        Assert.Null(s.E.FindByName(GalleryImagePicker.ObjectName));
    }

    [Fact]
    public void A_file_that_is_no_picture_shows_as_a_cell_that_cannot_be_picked()
    {
        using var s = Make(("a.png", 50, 50), ("broken.png", 0, 0));
        s.Open();
        Assert.Equal(1, s.Picker.ThumbnailsFailed);
        var broken = s.Find("Cell1");
        Assert.False(broken.GetComponent<Button>()!.Interactable);
        s.Tap(broken);
        s.Host.RunFrame();
        // Still null and not empty: tapping the broken cell neither picks nor cancels, and the
        // picker stays open.
        Assert.Null(s.Answer);
        Assert.NotNull(s.E.FindByName(GalleryImagePicker.ObjectName));
    }

    [Fact]
    public void The_grid_scrolls_under_a_drag_without_picking_and_hidden_cells_cannot_be_hit()
    {
        // The two-digit numbers make name order equal number order, so Cell29 is p29.png.
        var pictures = Enumerable.Range(0, 30).Select(i => ($"p{i:00}.png", 20, 20)).ToArray();
        using var s = Make(pictures);
        s.Open();
        var scroll = s.Find("Viewport").GetComponent<ScrollRect>()!;
        var viewRect = s.Find("Viewport").GetComponent<RectTransform>()!.WorldRect;
        var last = s.Find("Cell29");
        // Aims straight at the centre of a cell scrolled out of view. It still has a rectangle
        // there, but clipping by the viewport must keep the raycast from finding it.
        Assert.DoesNotContain(EventSystem.Of(s.E).RaycastAll(last.GetComponent<RectTransform>()!.WorldRect.Center), h => h.GameObject == last);
        // A position of 1 is the top of the list and 0 the end.
        Assert.Equal(1, scroll.VerticalNormalizedPosition, 3);

        var (x, y) = UiFixture.TopLeft(s.Host, viewRect.Center);
        // Starts 200 pixels below the centre and ends 200 above it, as y grows downwards here. The
        // content follows the pointer up, so the position falls from 1, and the release must not
        // count as a tap.
        s.Host.Drag(x, y + 200, x, y - 200, steps: 10);
        s.Host.RunFrames(60);
        Assert.Null(s.Answer);
        Assert.True(scroll.VerticalNormalizedPosition < 0.9f);

        // Flung to the end, the last cell comes into view and takes a tap.
        scroll.VerticalNormalizedPosition = 0;
        s.Host.RunFrame();
        Assert.True(viewRect.Contains(last.GetComponent<RectTransform>()!.WorldRect.Center));
        s.Tap(last);
        s.Host.RunFrame();
        Assert.Equal(Path.Combine(s.Gallery.Folder, "p29.png"), s.Answer);
    }

    [Fact]
    public void An_empty_folder_says_so()
    {
        using var s = Make();
        s.Open();
        Assert.Contains(s.Gallery.Folder, s.Find("Empty").GetComponent<Label>()!.Text);
        s.Tap(s.Find("Cancel"));
        s.Host.RunFrame();
        Assert.Equal("", s.Answer);
    }

    [Fact]
    public void A_second_request_answers_the_first_as_cancelled()
    {
        using var s = Make(("a.png", 50, 50));
        string? first = null;
        s.Gallery.PickImage("One", "image/*", p => first = p);
        s.Host.RunFrame();
        // Open replaces the first request while its picker is still showing. The first callback
        // must then get its empty answer, and one picker must remain.
        s.Open();
        Assert.Equal("", first);
        Assert.Single(s.E.FindComponents<PickerView>());
    }

    /// <summary>
    /// Granted alone shows as allowed. The switch turns Granted into Denied, and both other states
    /// into Granted, so ShouldAsk is not restored by tapping.
    /// </summary>
    [Theory]
    [InlineData(GalleryPermission.Denied, GalleryPermission.Granted, "Allowed")]
    [InlineData(GalleryPermission.ShouldAsk, GalleryPermission.Granted, "Allowed")]
    [InlineData(GalleryPermission.Granted, GalleryPermission.Denied, "Not allowed")]
    public void The_settings_switch_changes_the_gallery_permission_and_done_closes(GalleryPermission start, GalleryPermission after, string shown)
    {
        using var s = Make(("a.png", 50, 50));
        s.Gallery.Permission = start;
        var dialog = (GallerySettingsDialog)s.Gallery.SettingsDialog!;
        int closed = 0;
        dialog.Closed += () => closed++;
        s.Gallery.OpenAppSettings();
        s.Host.RunFrame();
        Assert.True(dialog.IsOpen);
        // The label is fetched once and read again after the tap, so the dialog must update it in
        // place and not build a new one.
        var state = s.Find("State").GetComponentInChildren<Label>()!;
        Assert.Equal(start == GalleryPermission.Granted ? "Allowed" : "Not allowed", state.Text);

        s.Tap(s.Find("Switch"));
        Assert.Equal(after, s.Gallery.Permission);
        Assert.Equal(shown, state.Text);
        // Single also shows that setting Permission directly during setup writes no entry; the one
        // found comes from the switch.
        Assert.Equal(after.ToString(), s.E.Journal.OfKind("gallery-permission").Single().Text("permission"));

        s.Tap(s.Find("Done"));
        s.Host.RunFrame();
        Assert.False(dialog.IsOpen);
        Assert.Null(s.E.FindByName(GallerySettingsDialog.ObjectName));
        Assert.Equal(1, closed);
    }

    [Fact]
    public void The_settings_dialog_blocks_presses_below_it_and_the_back_key_closes_it()
    {
        using var s = Make();
        var canvas = UiFixture.Canvas(s.Host);
        // A button the size of the whole reference screen, so a click that gets past the dialog
        // lands on it.
        var below = UiKit.Image(canvas.Transform, "below", new Vector2(1080, 1920));
        int clicks = 0;
        below.GameObject.AddComponent<Button>().Click.AddListener(() => clicks++);
        s.Gallery.OpenAppSettings();
        s.Host.RunFrame();
        s.Host.Click(20, 20); // on the backdrop
        Assert.Equal(0, clicks);
        s.Host.PressKey(Key.Escape);
        s.Host.RunFrames(2);
        Assert.Null(s.E.FindByName(GallerySettingsDialog.ObjectName));
        // Repeats the earlier click once the dialog has gone. Its success shows that the zero
        // count before was due to blocking and not to a missed button.
        s.Host.Click(20, 20);
        Assert.Equal(1, clicks);
    }
}
