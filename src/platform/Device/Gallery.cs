using Jigsaw.Platform.IO;

namespace Jigsaw.Platform.Device;

public enum GalleryPermission { Granted, Denied, ShouldAsk }

/// <summary>Shows the gallery's pictures and answers with the chosen file's path, or "" when cancelled.</summary>
public interface IImagePicker
{
    void Pick(Gallery gallery, string title, string mimeType, Action<string> done);
}

/// <summary>A save into the gallery: the permission's answer, whether the file was written, and where.</summary>
public readonly record struct GallerySave(GalleryPermission Permission, bool Saved, string Path);

/// <summary>The system's permission question; answers true when the player allows it.</summary>
public interface IPermissionPrompt
{
    void Ask(Gallery gallery, Action<bool> answer);
}

/// <summary>The app's settings page: lets the player change the gallery permission.</summary>
public interface IAppSettingsDialog
{
    void Show(Gallery gallery);
}

/// <summary>
/// The photo gallery as a folder (the user's pictures folder unless set): a permission that tests set,
/// a picker that the UI provides (headless: answers queued by tests, else cancelled), and saving into an album.
/// </summary>
public sealed class Gallery
{
    static readonly string[] ImageExtensions = { ".png", ".jpg", ".jpeg" };
    readonly Engine _engine;

    Gallery(Engine engine)
    {
        _engine = engine;
        Folder = DefaultFolder();
        Picker = new QueuedImagePicker();
        Prompt = new QueuedPermissionPrompt();
    }

    public static Gallery Of(Engine engine) => engine.Services.GetOrAdd(() => new Gallery(engine));
    public static Gallery Current => Of(Engine.Current);

    public string Folder { get; set; }
    public GalleryPermission Permission { get; set; } = GalleryPermission.Granted;
    public IImagePicker Picker { get; set; }
    /// <summary>Asks the player when the permission should be asked (headless: answers queued by tests, else refused).</summary>
    public IPermissionPrompt Prompt { get; set; }
    /// <summary>The settings page; without one, opening it is only journaled.</summary>
    public IAppSettingsDialog? SettingsDialog { get; set; }

    public bool CanRead => Permission == GalleryPermission.Granted;

    /// <summary>Image files of the folder and its albums, for the picker.</summary>
    public IReadOnlyList<string> ImageFiles()
    {
        try
        {
            if (!Directory.Exists(Folder)) return Array.Empty<string>();
            return Directory.EnumerateFiles(Folder, "*", new EnumerationOptions { RecurseSubdirectories = true, MaxRecursionDepth = 2, IgnoreInaccessible = true })
                .Where(f => ImageExtensions.Contains(Path.GetExtension(f).ToLowerInvariant()))
                .Order(StringComparer.Ordinal).ToArray();
        }
        catch (Exception ex) when (FileArea.IsIo(ex)) { return Array.Empty<string>(); }
    }

    /// <summary>Opens the picker; "" when the permission is missing or the player cancels. Answers on the main thread.</summary>
    public void PickImage(string title, string mimeType, Action<string> done)
    {
        _engine.Journal.Record("gallery-pick", ("title", title), ("permission", Permission.ToString()));
        if (!CanRead) { _engine.MainThread.Post(() => done("")); return; }
        Picker.Pick(this, title, mimeType, path => _engine.MainThread.Post(() =>
        {
            _engine.Journal.Record("gallery-picked", ("path", path));
            done(path ?? "");
        }));
    }

    /// <summary>The largest picture file read from the gallery.</summary>
    public const long MaxPickedBytes = 64L * 1024 * 1024;

    /// <summary>
    /// The bytes of a file the picker answered with. Only plain files inside the gallery folder are
    /// read (links resolved), and at most <see cref="MaxPickedBytes"/>.
    /// </summary>
    public IoResult<byte[]> ReadPicked(string path)
    {
        if (string.IsNullOrEmpty(path)) return IoResult<byte[]>.Fail("no file");
        string full, root;
        try { full = System.IO.Path.GetFullPath(path); root = System.IO.Path.GetFullPath(Folder); }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException) { return IoResult<byte[]>.Fail(ex.Message); }
        var r = new FileArea(root, writable: false, journal: null).ReadConfined(System.IO.Path.GetRelativePath(root, full), MaxPickedBytes);
        _engine.Journal.Record("gallery-read", ("ok", r.Ok), ("bytes", r.Value?.Length ?? 0));
        return r;
    }

    /// <summary>
    /// Saves a picture into an album folder. Without permission nothing is written and the answer says
    /// why; with it, a name that would leave the gallery or a write that fails is no save.
    /// </summary>
    public GallerySave SaveImage(byte[] image, string album, string fileName)
    {
        if (Permission != GalleryPermission.Granted)
        {
            _engine.Journal.Record("gallery-save", ("album", album), ("file", fileName), ("answer", Permission.ToString()), ("ok", false));
            return new GallerySave(Permission, false, "");
        }
        if (!SafePath.TryJoin(out var relative, out var error, album, fileName))
        {
            Log.Error("gallery save refused: " + error);
            _engine.Journal.Record("gallery-save", ("album", album), ("file", fileName), ("answer", "Granted"), ("ok", false), ("error", error));
            return new GallerySave(GalleryPermission.Granted, false, "");
        }
        var area = new FileArea(Folder, writable: true, journal: null);
        var r = area.WriteAllBytes(relative, image);
        if (!r.Ok) Log.Error("gallery save failed: " + r.Error);
        string path = r.Ok ? System.IO.Path.Combine(Folder, relative) : "";
        _engine.Journal.Record("gallery-save", ("album", album), ("file", fileName), ("answer", "Granted"), ("ok", r.Ok), ("bytes", image.Length));
        return new GallerySave(GalleryPermission.Granted, r.Ok, path);
    }

    /// <summary>
    /// The write permission for pictures: granted answers yes and denied no at once; should-ask puts the
    /// question to the player, whose answer becomes the permission. Answers on the main thread.
    /// </summary>
    public void RequestWritePermission(Action<bool> done)
    {
        _engine.Journal.Record("gallery-permission-request", ("permission", Permission.ToString()));
        if (Permission != GalleryPermission.ShouldAsk)
        {
            bool now = Permission == GalleryPermission.Granted;
            _engine.MainThread.Post(() => done(now));
            return;
        }
        Prompt.Ask(this, yes => _engine.MainThread.Post(() =>
        {
            Permission = yes ? GalleryPermission.Granted : GalleryPermission.Denied;
            _engine.Journal.Record("gallery-permission", ("permission", Permission.ToString()));
            done(yes);
        }));
    }

    /// <summary>The app's settings page, where the player can grant the permission by hand.</summary>
    public void OpenAppSettings()
    {
        _engine.Journal.Record("open-settings", ("permission", Permission.ToString()));
        SettingsDialog?.Show(this);
    }

    static string DefaultFolder()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
        if (!string.IsNullOrEmpty(xdg)) return xdg;
        string mine = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        return string.IsNullOrEmpty(mine) ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Pictures") : mine;
    }
}

/// <summary>The headless permission question: answers queued by a test, else refused.</summary>
public sealed class QueuedPermissionPrompt : IPermissionPrompt
{
    readonly Queue<bool> _answers = new();
    public void Enqueue(bool allow) { lock (_answers) _answers.Enqueue(allow); }
    public void Ask(Gallery gallery, Action<bool> answer)
    {
        bool allow;
        lock (_answers) allow = _answers.Count > 0 && _answers.Dequeue();
        answer(allow);
    }
}

/// <summary>The headless picker: answers with paths queued by a test, else as cancelled.</summary>
public sealed class QueuedImagePicker : IImagePicker
{
    readonly Queue<string> _answers = new();
    public void Enqueue(string path) { lock (_answers) _answers.Enqueue(path); }
    public void Pick(Gallery gallery, string title, string mimeType, Action<string> done)
    {
        string answer;
        lock (_answers) answer = _answers.Count > 0 ? _answers.Dequeue() : "";
        done(answer);
    }
}
