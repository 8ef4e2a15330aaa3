/*
 * Checks the services that reach outside the game: opening links, composing mail, saving and
 * picking gallery pictures, and sharing. Each host test gets its service through Of(host.Engine),
 * acts on it and then checks the returned result, the files under the host's data folder or the
 * entries in the engine's journal. Queued prompts and pickers supply the player's answers, so
 * nothing waits for a real dialog. Permission and picker answers arrive through callbacks that
 * need a further frame to run.
 */
using Jigsaw.Platform.Device;

namespace Jigsaw.Platform.Tests.Device;

public class DeviceServicesTests
{
    /// <summary>
    /// The spaces around the mail address show that surrounding blanks do not cause a refusal. A
    /// plain file path and an empty string have no scheme and are refused.
    /// </summary>
    [Theory]
    [InlineData("https://play.example/app?id=1", true)]
    [InlineData("http://example.com", true)]
    [InlineData(" mailto:help@example.com?subject=About%20Game ", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.com/x", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("", false)]
    public void Only_web_and_mail_addresses_are_opened_and_tests_never_launch(string url, bool allowed)
    {
        using var host = TestHosts.Create();
        var opener = SystemOpener.Of(host.Engine);
        // With launching off, Open still returns whether the address is acceptable, so its result
        // does not mean that something was started.
        Assert.False(opener.LaunchEnabled);
        Assert.Equal(allowed, opener.Open(url));
        // Single also requires that one call leaves exactly one journal entry, whether opened or
        // refused.
        var entry = host.Engine.Journal.Entries.Single();
        Assert.Equal(allowed ? "open-url" : "open-url-refused", entry.Kind);
        if (allowed) Assert.Equal(false, entry["launched"]);
    }

    [Fact]
    public void Mail_links_escape_subject_and_body()
    {
        // The body contains & and =, which would otherwise split it into extra query fields. They
        // become %26 and %3D, the line break %0A, and a space %20 rather than a plus sign.
        string link = MailClient.BuildLink("help@example.com", "About Game", "a&b=c\nname:Game  pl:Linux");
        Assert.Equal("mailto:help@example.com?subject=About%20Game&body=a%26b%3Dc%0Aname%3AGame%20%20pl%3ALinux", link);
        Assert.True(SystemOpener.IsAllowed(link));
    }

    /// <summary>
    /// ShouldAsk counts as not allowed here: SaveImage reports the permission as it stands and does
    /// not prompt. A caller has to request permission first.
    /// </summary>
    [Theory]
    [InlineData(GalleryPermission.Granted, true)]
    [InlineData(GalleryPermission.Denied, false)]
    [InlineData(GalleryPermission.ShouldAsk, false)]
    public void Gallery_saves_into_the_album_only_when_allowed(GalleryPermission permission, bool written)
    {
        using var host = TestHosts.Create();
        var gallery = Gallery.Of(host.Engine);
        gallery.Folder = Path.Combine(host.DataDir, "pictures");
        gallery.Permission = permission;

        var save = gallery.SaveImage(new byte[] { 1, 2, 3 }, "Puzzle", "finished.png");

        Assert.Equal(permission, save.Permission);
        Assert.Equal(written, save.Saved);
        string file = Path.Combine(gallery.Folder, "Puzzle", "finished.png");
        Assert.Equal(written, File.Exists(file));
        // A refused save returns an empty path, not the path it would have used.
        Assert.Equal(written ? file : "", save.Path);
        var entry = host.Engine.Journal.OfKind("gallery-save").Single();
        Assert.Equal(permission.ToString(), entry.Text("answer"));
        Assert.Equal(written, entry["ok"]);
    }

    [Fact]
    public void A_gallery_write_that_fails_is_no_save()
    {
        using var host = TestHosts.Create();
        var gallery = Gallery.Of(host.Engine);
        // The album's place is taken by a file, so the picture cannot be written.
        gallery.Folder = Path.Combine(host.DataDir, "pictures");
        Directory.CreateDirectory(gallery.Folder);
        File.WriteAllText(Path.Combine(gallery.Folder, "Puzzle"), "not a folder");

        // Permission is left at the host's starting value, which the check below shows to be
        // Granted. The failure therefore comes from the disk and must be returned as a result, not
        // thrown.
        var save = gallery.SaveImage(new byte[] { 1, 2, 3 }, "Puzzle", "finished.png");

        Assert.Equal(GalleryPermission.Granted, save.Permission);
        // Granted permission together with Saved false is a valid outcome, so callers must test
        // Saved.
        Assert.False(save.Saved);
        Assert.Equal(false, host.Engine.Journal.OfKind("gallery-save").Single()["ok"]);
    }

    [Theory]
    [InlineData("pictures/a.png", true)]
    [InlineData("pictures/album/b.jpg", true)]
    [InlineData("outside.png", false)]         // beside the gallery, not in it
    [InlineData("pictures/../outside.png", false)]
    [InlineData("pictures/link.png", false)]   // a link that leads out
    [InlineData("pictures/album", false)]      // a folder
    [InlineData("", false)]
    public void A_picked_file_is_read_only_from_inside_the_gallery(string file, bool read)
    {
        using var host = TestHosts.Create();
        var gallery = Gallery.Of(host.Engine);
        gallery.Folder = Path.Combine(host.DataDir, "pictures");
        Directory.CreateDirectory(Path.Combine(gallery.Folder, "album"));
        File.WriteAllBytes(Path.Combine(gallery.Folder, "a.png"), new byte[] { 1, 2, 3 });
        File.WriteAllBytes(Path.Combine(gallery.Folder, "album", "b.jpg"), new byte[] { 1, 2, 3 });
        File.WriteAllBytes(Path.Combine(host.DataDir, "outside.png"), new byte[] { 1, 2, 3 });
        // The link itself lies in the gallery but its target does not, so comparing the path text
        // alone would let it through.
        File.CreateSymbolicLink(Path.Combine(gallery.Folder, "link.png"), Path.Combine(host.DataDir, "outside.png"));

        // Path.Combine leaves ".." in place, so the row with pictures/../outside.png reaches
        // ReadPicked unresolved.
        var r = gallery.ReadPicked(file.Length == 0 ? "" : Path.Combine(host.DataDir, file));
        Assert.Equal(read, r.Ok);
        if (read) Assert.Equal(new byte[] { 1, 2, 3 }, r.Value);
    }

    [Fact]
    public void Gallery_refuses_album_and_file_names_that_leave_it()
    {
        using var host = TestHosts.Create();
        var gallery = Gallery.Of(host.Engine);
        gallery.Folder = Path.Combine(host.DataDir, "pictures");
        Assert.False(gallery.SaveImage(new byte[1], "..", "x.png").Saved);
        Assert.False(gallery.SaveImage(new byte[1], "Puzzle", "../../x.png").Saved);
        // Both attempts would land on this same path: pictures/../x.png for the album name and
        // pictures/Puzzle/../../x.png for the file name. One check therefore covers both.
        Assert.False(File.Exists(Path.Combine(host.DataDir, "x.png")));
    }

    /// <summary>
    /// The player column is null where no question is expected. After a question the answer is
    /// stored, turning ShouldAsk into Granted or Denied.
    /// </summary>
    [Theory]
    [InlineData(GalleryPermission.Granted, null, true, GalleryPermission.Granted)]
    [InlineData(GalleryPermission.Denied, null, false, GalleryPermission.Denied)]
    [InlineData(GalleryPermission.ShouldAsk, true, true, GalleryPermission.Granted)]
    [InlineData(GalleryPermission.ShouldAsk, false, false, GalleryPermission.Denied)]
    public void The_write_permission_is_asked_only_when_it_should_be(GalleryPermission start, bool? player, bool answer, GalleryPermission after)
    {
        using var host = TestHosts.Create();
        var gallery = Gallery.Of(host.Engine);
        gallery.Permission = start;
        var prompt = (QueuedPermissionPrompt)gallery.Prompt;
        // A queued answer that is not taken shows the player was not asked.
        prompt.Enqueue(player ?? true);
        bool? got = null;

        gallery.RequestWritePermission(a => got = a);
        // The callback must not run inside the request, even when the answer is already known, so
        // callers can rely on one order of events.
        Assert.Null(got);
        host.RunFrame();

        Assert.Equal(answer, got);
        Assert.Equal(after, gallery.Permission);
        // A journal entry is written when the player was asked, which tells the Granted row apart
        // from a question answered with yes.
        Assert.Equal(player != null, host.Engine.Journal.OfKind("gallery-permission").Any());
    }

    /// <summary>
    /// Plays a player who turns the permission on in the system settings, by setting it straight on
    /// the gallery.
    /// </summary>
    sealed class GrantingDialog : IAppSettingsDialog
    {
        public void Show(Gallery gallery) => gallery.Permission = GalleryPermission.Granted;
    }

    [Fact]
    public void Picking_asks_the_picker_only_with_permission_and_answers_on_the_main_thread()
    {
        using var host = TestHosts.Create();
        var gallery = Gallery.Of(host.Engine);
        ((QueuedImagePicker)gallery.Picker).Enqueue("/pictures/cat.jpg");
        gallery.Permission = GalleryPermission.Denied;
        string? answer = null;

        gallery.PickImage("Choose", "image/*", p => answer = p);
        host.RunFrame();
        // An empty string means that no picture was chosen, both for a refusal and for an empty
        // queue.
        Assert.Equal("", answer);

        gallery.SettingsDialog = new GrantingDialog();
        gallery.OpenAppSettings();
        // Cleared so that the next check proves the callback has not run yet, instead of seeing
        // the earlier empty answer.
        answer = null;
        gallery.PickImage("Choose", "image/*", p => answer = p);
        Assert.Null(answer);
        host.RunFrame();
        Assert.Equal("/pictures/cat.jpg", answer);

        gallery.PickImage("Choose", "image/*", p => answer = p);
        host.RunFrame();
        Assert.Equal("", answer);
        // The first pick has no "gallery-picked" after it, because the picker was not reached
        // without permission.
        Assert.Equal(new[] { "gallery-pick", "open-settings", "gallery-pick", "gallery-picked", "gallery-pick", "gallery-picked" },
            host.Engine.Journal.Entries.Select(e => e.Kind));
    }

    [Fact]
    public void Sharing_writes_text_and_picture_and_reports_it()
    {
        using var host = TestHosts.Create();
        Assert.True(ShareSheet.Of(host.Engine).Share("Look at my puzzle", new byte[] { 9 }));
        Assert.Equal("Look at my puzzle", File.ReadAllText(Path.Combine(host.DataDir, "share", "text.txt")));
        Assert.Equal(new byte[] { 9 }, File.ReadAllBytes(Path.Combine(host.DataDir, "share", "Image.png")));
        var share = host.Engine.Journal.OfKind("share").Single();
        // The journal holds a path relative to the data folder, with a forward slash.
        Assert.Equal("share/Image.png", share.Text("image"));
        // The third argument names the picture file, Image.png by default, and a name that climbs
        // out of the share folder is refused.
        Assert.False(ShareSheet.Of(host.Engine).Share("x", new byte[1], "../Image.png"));
    }
}
