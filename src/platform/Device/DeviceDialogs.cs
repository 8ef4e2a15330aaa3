/*
 * Builds three modal in-game dialogs in code: a picture picker, a settings page with a permission
 * switch, and a yes/no permission question. DialogKit supplies the canvas, backdrop, rounded
 * sprite, texts and buttons, and a component on each canvas (PickerView or DialogLife) watches the
 * back key and owns the textures. Closing means destroying the canvas object, and OnDestroyed
 * frees those textures. The caller's callback is also reached from there when the canvas is
 * destroyed from outside, so a waiting caller still hears back. Each callback field is cleared
 * before it is invoked, which keeps the answer to one.
 */
using System.Numerics;

namespace Jigsaw.Platform.Device;

/// <summary>
/// Pieces shared by the in-game device dialogs: a canvas above every other one that lives across
/// scene loads, a dimmed backdrop that takes every press, a rounded panel, texts and buttons.
/// </summary>
internal static class DialogKit
{
    /// <summary>Above the game's windows.</summary>
    public const int SortingOrder = 30000;
    /// <summary>
    /// Serves as both the corner radius and the nine-slice border, and sets the texture size; the
    /// three must agree or the curve would be stretched.
    /// </summary>
    public const int CornerPixels = 28;
    public static readonly Color Panel = new(0.97f, 0.97f, 0.98f);
    public static readonly Color Ink = new(0.13f, 0.14f, 0.17f);
    public static readonly Color Muted = new(0.42f, 0.44f, 0.5f);
    public static readonly Color Accent = new(0.2f, 0.48f, 0.9f);
    public static readonly Color Well = new(0.9f, 0.91f, 0.93f);

    /// <summary>A white rounded square for nine-slicing, one per dialog (freed with it).</summary>
    public static Sprite Rounded(out Texture2D texture)
    {
        // Two corners of 28 and a middle of 8 make a texture of 64 x 64.
        const int size = 2 * CornerPixels + 8;
        texture = new Texture2D(size, size) { Name = "dialog corner" };
        float r = CornerPixels;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Distance outside the rounded square, for a one-pixel soft edge.
                float dx = MathF.Max(0, MathF.Abs(x + 0.5f - size / 2f) - (size / 2f - r));
                // Same as dx for the vertical axis. With size 64 and radius 28, both are 0 within
                // 4 pixels of the centre and grow towards the edges.
                float dy = MathF.Max(0, MathF.Abs(y + 0.5f - size / 2f) - (size / 2f - r));
                // Opacity falls from 1 to 0 across the pixel on the curve. At the middle of the
                // left edge dx is 27.5 and dy 0, giving 28 - 27.5 + 0.5 = 1, opaque. In the corner
                // pixel both are 27.5, the distance is about 38.9, and the result clamps to 0.
                float a = Math.Clamp(r - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0, 1);
                texture.SetPixel(x, y, new Color32(255, 255, 255, (byte)(a * 255)));
            }
        texture.Apply();
        // The sprite draws from the texture handed out above, so the caller must keep that texture
        // until the whole dialog goes: panel, buttons and cells share it.
        return new Sprite(texture, new Rect(0, 0, size, size), new Vector2(0.5f)) { Border = new Vector4(CornerPixels), Name = "rounded" };
    }

    /// <summary>The dialog's canvas with its backdrop.</summary>
    public static Canvas Open(Engine e, string name)
    {
        var go = new GameObject(name, e);
        GameObject.KeepAcrossLoads(go);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder;
        var shade = UiKit.Rect(canvas.Transform, "Backdrop", Vector2.Zero);
        shade.Stretch();
        shade.GameObject.AddComponent<Image>().Color = new Color(0, 0, 0, 0.55f);
        return canvas;
    }

    public static Image RoundedImage(RectTransform rt, Sprite rounded, Color colour)
    {
        var img = rt.GameObject.AddComponent<Image>();
        // The sprite is white, so the colour given here becomes the colour of the shape. Sliced
        // mode keeps the corners unstretched at any size.
        img.Sprite = rounded; img.Type = ImageType.Sliced; img.Color = colour;
        return img;
    }

    public static Label Text(Transform parent, string name, string text, float size, Color colour, TextAlign align, bool bold = false)
    {
        var l = UiKit.Text(parent, name, text, size, colour, align, bold);
        // The label fills its parent, so callers place and size the parent rectangle rather than
        // the label.
        l.RectTransform.Stretch();
        // Names and titles come from outside: no tags in them.
        l.RichText = false;
        return l;
    }

    public static Button Button(Transform parent, string name, string text, Sprite rounded, Vector2 size, Vector2 anchor, Vector2 pos, bool primary)
    {
        // The button is held by its bottom centre: with anchor (0.5, 0) and a y of 40, its lower
        // edge sits 40 units above the panel's bottom.
        var rt = UiKit.Rect(parent, name, size, anchor, new Vector2(0.5f, 0), pos);
        RoundedImage(rt, rounded, primary ? Accent : Well);
        var b = rt.GameObject.AddComponent<Button>();
        Text(rt.Transform, "Label", text, 44, primary ? Color.White : Ink, TextAlign.MiddleCenter);
        return b;
    }
}

/// <summary>
/// The in-game picker over the gallery folder: a scrolling grid of thumbnails in a rounded panel.
/// A tap on a picture answers with its file; Cancel or the back key answers "". Thumbnails are
/// decoded off the main thread and freed when the picker closes.
/// </summary>
public sealed class GalleryImagePicker : IImagePicker
{
    public const string ObjectName = "ImagePicker";
    readonly Engine _engine;
    PickerView? _open;

    public GalleryImagePicker(Engine engine) { _engine = engine; }

    public string CancelText { get; set; } = "Cancel";
    public string EmptyText { get; set; } = "No pictures in {0}";
    /// <summary>Thumbnails are scaled to fit this many pixels.</summary>
    public int ThumbnailPixels { get; set; } = 256;

    /// <summary>
    /// Also tests IsDestroyed, because the canvas can be taken away without going through Close.
    /// </summary>
    public bool IsOpen => _open is { IsDestroyed: false };

    public void Pick(Gallery gallery, string title, string mimeType, Action<string> done)
    {
        // One picker at a time: an older request is answered as cancelled.
        _open?.Close("");
        // Opened after the older request was answered, so that request's callback has already run
        // when the new canvas appears.
        var canvas = DialogKit.Open(_engine, ObjectName);
        var view = canvas.GameObject.AddComponent<PickerView>();
        _open = view;
        // The reference is dropped before the caller's callback runs, so the callback sees IsOpen
        // as false and may call Pick again. The comparison stops a late answer from an older view
        // from clearing a newer one.
        view.Build(this, gallery.ImageFiles(), gallery.Folder, title, path => { if (_open == view) _open = null; done(path); });
    }
}

/// <summary>The picker's live canvas: builds the grid, fills thumbnails as they arrive, answers once.</summary>
internal sealed class PickerView : Component
{
    /// <summary>
    /// In a panel 960 wide the viewport is 900, and three cells need 3 * 270 + 2 * 20 between them
    /// + 2 * 20 of padding = 890, so three fit in a row.
    /// </summary>
    const float CellSize = 270, Gap = 20;
    /// <summary>
    /// Textures to dispose with the picker: the rounded corner and each thumbnail that was shown. A
    /// thumbnail joins in Show, on the main thread, and until then belongs to the loader.
    /// </summary>
    readonly List<Texture2D> _owned = new();
    /// <summary>
    /// Cancelled in OnDestroyed to stop the background loader between two files.
    /// </summary>
    readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Null once the answer has been given. Show reads that as "closed" and drops thumbnails that
    /// arrive afterwards.
    /// </summary>
    Action<string>? _done;
    RectTransform _panel = null!;
    Canvas _canvas = null!;

    internal IReadOnlyList<string> Files { get; private set; } = Array.Empty<string>();
    /// <summary>
    /// Together with ThumbnailsFailed, counts the files handled so far; results that arrive after
    /// closing are in neither.
    /// </summary>
    internal int ThumbnailsShown { get; private set; }
    internal int ThumbnailsFailed { get; private set; }

    public void Build(GalleryImagePicker owner, IReadOnlyList<string> files, string folder, string title, Action<string> done)
    {
        _done = done;
        Files = files;
        _canvas = GetComponent<Canvas>()!;
        var rounded = DialogKit.Rounded(out var roundTex);
        // Registered right after creation, so the texture is freed even if the picker closes
        // before any thumbnail arrives.
        _owned.Add(roundTex);

        _panel = UiKit.Rect(Transform, "Panel", new Vector2(960, 1600));
        DialogKit.RoundedImage(_panel, rounded, DialogKit.Panel);
        var head = UiKit.Rect(_panel.Transform, "Title", new Vector2(-80, 100), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -40));
        // With the anchors spread across the full width, the -80 above is relative to the panel:
        // 880 wide in a panel of 960.
        head.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        DialogKit.Text(head.Transform, "Text", title, 56, DialogKit.Ink, TextAlign.MiddleCenter, bold: true);

        var viewport = UiKit.Rect(_panel.Transform, "Viewport", Vector2.Zero);
        viewport.Stretch(left: 30, bottom: 180, right: 30, top: 160);
        DialogKit.RoundedImage(viewport, rounded, DialogKit.Well);
        viewport.GameObject.AddComponent<RectMask>();
        var content = UiKit.Rect(viewport.Transform, "Content", new Vector2(0, 0), new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        content.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        var grid = content.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(CellSize); grid.Spacing = new Vector2(Gap);
        grid.Padding = new Padding(Gap); grid.ChildAlignment = TextAlign.UpperCenter;
        // The content starts with height 0; the fitter grows it to the height the grid asks for,
        // which gives the scroll view its range.
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var scroll = viewport.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content; scroll.Horizontal = false;

        // EmptyText is a format string: {0} becomes the folder, and a literal brace in it must be
        // doubled.
        if (files.Count == 0)
            DialogKit.Text(viewport.Transform, "Empty", string.Format(owner.EmptyText, folder), 40, DialogKit.Muted, TextAlign.MiddleCenter);
        var thumbs = new RawImage[files.Count];
        for (int i = 0; i < files.Count; i++)
        {
            var cell = UiKit.Rect(content.Transform, "Cell" + i, new Vector2(CellSize));
            DialogKit.RoundedImage(cell, rounded, Color.White);
            // A fresh variable per turn for the click handler. The loop variable i is shared by
            // all turns, so a handler using files[i] would look past the end of the list after the
            // loop.
            string path = files[i];
            cell.GameObject.AddComponent<Button>().Click.AddListener(() => Close(path));
            var pic = UiKit.Rect(cell.Transform, "Thumb", new Vector2(CellSize - 28));
            thumbs[i] = pic.GameObject.AddComponent<RawImage>();
            // Keeps the picture from catching the tap meant for the cell's button beneath it.
            thumbs[i].RaycastTarget = false;
            thumbs[i].Enabled = false; // until its pixels arrive
        }

        DialogKit.Button(_panel.Transform, "Cancel", owner.CancelText, rounded, new Vector2(420, 110), new Vector2(0.5f, 0), new Vector2(0, 40), primary: false)
            .Click.AddListener(() => Close(""));

        Engine.Journal.Record("picker-open", ("files", files.Count));
        // Comes last, when each index of thumbs holds its image; the loader matches files to
        // images by index.
        LoadThumbnails(files, thumbs, owner.ThumbnailPixels);
    }

    void LoadThumbnails(IReadOnlyList<string> files, RawImage[] thumbs, int max)
    {
        // Engine and token are read here on the calling thread, so the background task works from
        // locals and touches the component again only through posted calls.
        var engine = Engine;
        var token = _stop.Token;
        Task.Run(() =>
        {
            // One task walks the files in order, so one full-size picture is in memory at a time.
            // Cancelling takes effect between files; a thumbnail already in work is finished,
            // posted and then disposed by Show.
            for (int i = 0; i < files.Count && !token.IsCancellationRequested; i++)
            {
                Texture2D? thumb = null;
                try
                {
                    var bytes = File.ReadAllBytes(files[i]);
                    if (Texture2D.TryDecode(bytes, out var full, out _))
                    {
                        using (full)
                        {
                            // Shrinks to fit and never enlarges. With a limit of 256, 1024 x 512
                            // gives k = 0.25 and a thumbnail of 256 x 128.
                            float k = MathF.Min(1, max / (float)Math.Max(full!.Width, full.Height));
                            // The lower bound of 1 matters for thin strips: 4096 x 4 gives k =
                            // 0.0625 and a height of 0.25, which would be cut to 0. A small
                            // picture is copied because the using block disposes the full one.
                            thumb = k < 1 ? full.Scaled(Math.Max(1, (int)(full.Width * k)), Math.Max(1, (int)(full.Height * k))) : full.Copy();
                        }
                        thumb.Name = "thumb " + Path.GetFileName(files[i]);
                    }
                }
                catch (Exception ex) when (IO.FileArea.IsIo(ex)) { }
                // The posted call runs later, when i may have moved on, so it needs its own copy
                // of the index.
                int index = i;
                // Posted for failures too: a null thumb after a read or decode error tells Show to
                // mark the cell.
                engine.MainThread.Post(() => Show(thumbs[index], thumb, files[index]));
            }
        }, token);
    }

    void Show(RawImage target, Texture2D? thumb, string path)
    {
        // After closing, nothing else owns this thumbnail, so it is freed here instead of joining
        // _owned.
        if (IsDestroyed || _done == null) { thumb?.Dispose(); return; }
        if (thumb == null)
        {
            // Not a picture after all: the cell stays, greyed and not tappable.
            ThumbnailsFailed++;
            Log.Warning("picker: not an image: " + path);
            // The image sits directly inside its cell, and the cell carries the button.
            var cell = target.Transform.Parent!.GameObject;
            cell.GetComponent<Button>()!.Interactable = false;
            DialogKit.Text(cell.Transform, "Unreadable", "?", 96, DialogKit.Muted, TextAlign.MiddleCenter);
            return;
        }
        _owned.Add(thumb);
        target.Texture = thumb;
        // Fit the picture inside the cell, keeping its shape.
        float box = CellSize - 28, aspect = thumb.Width / (float)thumb.Height;
        // The longer side fills the box of 242: aspect 2 gives 242 x 121, aspect 0.5 gives 121 x
        // 242.
        target.RectTransform.SizeDelta = aspect >= 1 ? new Vector2(box, box / aspect) : new Vector2(box * aspect, box);
        target.Enabled = true;
        ThumbnailsShown++;
    }

    protected override void OnUpdate()
    {
        if (Engine.Input.BackPressed) Close("");
    }

    protected override void OnLateUpdate()
    {
        // The panel keeps a margin on narrow or short windows.
        var canvasSize = _canvas.RectTransform.Rect.Size;
        // A canvas of 800 x 1200 gives a panel of 740 x 1080; from 1020 x 1720 upwards the panel
        // has its full 960 x 1600.
        var size = new Vector2(MathF.Min(960, canvasSize.X - 60), MathF.Min(1600, canvasSize.Y - 120));
        if (_panel.SizeDelta != size) _panel.SizeDelta = size;
    }

    /// <summary>Answers (once) and takes the picker away.</summary>
    internal void Close(string path)
    {
        // The callback is taken out and cleared before the object is destroyed, so OnDestroyed
        // finds null and does not answer a second time with "". A repeated Close returns early for
        // the same reason.
        var done = _done;
        _done = null;
        if (done == null) return;
        Engine.Journal.Record("picker-close", ("path", path));
        GameObject.Destroy(GameObject);
        // Called last, so the callback may open another dialog without meeting this one half
        // closed.
        done(path);
    }

    protected override void OnDestroyed()
    {
        // Stops the loader before the textures go; thumbnails still on their way are disposed by
        // Show, which sees the destroyed state.
        _stop.Cancel();
        foreach (var t in _owned) t.Dispose();
        _owned.Clear();
        // Taken away from outside: still an answer.
        var done = _done;
        _done = null;
        done?.Invoke("");
    }
}

/// <summary>
/// The app's settings page as a small in-game dialog: one switch for the gallery permission and a
/// Done button (the back key closes it too). Every change is journaled.
/// </summary>
public sealed class GallerySettingsDialog : IAppSettingsDialog
{
    public const string ObjectName = "AppSettings";
    readonly Engine _engine;
    GameObject? _open;

    public GallerySettingsDialog(Engine engine) { _engine = engine; }

    public string Title { get; set; } = "Settings";
    public string PermissionText { get; set; } = "Access to photos";
    public string AllowedText { get; set; } = "Allowed";
    public string NotAllowedText { get; set; } = "Not allowed";
    public string DoneText { get; set; } = "Done";

    public bool IsOpen => _open is { IsDestroyed: false };

    /// <summary>Raised when the dialog closes.</summary>
    public event Action? Closed;

    public void Show(Gallery gallery)
    {
        // A second Show while the dialog is open does nothing: the switch stays tied to the
        // gallery of the first call.
        if (IsOpen) return;
        var canvas = DialogKit.Open(_engine, ObjectName);
        _open = canvas.GameObject;
        var life = canvas.GameObject.AddComponent<DialogLife>();
        var rounded = DialogKit.Rounded(out var roundTex);
        life.Owned.Add(roundTex);
        // The reference is cleared before the event, so a Closed handler sees IsOpen as false and
        // can show the dialog again.
        life.OnClose = () => { _open = null; Closed?.Invoke(); };

        var panel = UiKit.Rect(canvas.Transform, "Panel", new Vector2(900, 560));
        DialogKit.RoundedImage(panel, rounded, DialogKit.Panel);
        var head = UiKit.Rect(panel.Transform, "Title", new Vector2(-80, 100), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -36));
        head.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        DialogKit.Text(head.Transform, "Text", Title, 56, DialogKit.Ink, TextAlign.MiddleCenter, bold: true);

        var row = UiKit.Rect(panel.Transform, "Row", new Vector2(-100, 150), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -170));
        row.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        var name = UiKit.Rect(row.Transform, "Name", new Vector2(-200, 80), new Vector2(0, 1), new Vector2(0, 1));
        name.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        name.AnchoredPosition = new Vector2(0, -10);
        DialogKit.Text(name.Transform, "Text", PermissionText, 44, DialogKit.Ink, TextAlign.MiddleLeft);
        var state = UiKit.Rect(row.Transform, "State", new Vector2(-200, 60), new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, -90));
        state.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        var stateText = DialogKit.Text(state.Transform, "Text", "", 36, DialogKit.Muted, TextAlign.MiddleLeft);

        // A switch: a rounded track that turns blue, with a white knob that slides across.
        var track = UiKit.Rect(row.Transform, "Switch", new Vector2(160, 88), new Vector2(1, 0.5f), new Vector2(1, 0.5f));
        var trackImage = DialogKit.RoundedImage(track, rounded, DialogKit.Well);
        var knob = UiKit.Rect(track.Transform, "Knob", new Vector2(72, 72), new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        DialogKit.RoundedImage(knob, rounded, Color.White).RaycastTarget = false;
        var toggle = track.GameObject.AddComponent<Toggle>();
        // Draws one state of the switch and changes no setting, so it serves both the first
        // display and later changes.
        void Paint(bool on)
        {
            trackImage.Color = on ? DialogKit.Accent : new Color(0.78f, 0.79f, 0.82f);
            knob.SetAnchors(new Vector2(on ? 1 : 0, 0.5f), new Vector2(on ? 1 : 0, 0.5f));
            knob.Pivot = new Vector2(on ? 1 : 0, 0.5f);
            // Anchor, pivot and offset flip together to keep 8 units to the nearer end. In the
            // track of 160 the knob of 72 covers 8 to 80 when off and 80 to 152 when on.
            knob.AnchoredPosition = new Vector2(on ? -8 : 8, 0);
            stateText.Text = on ? AllowedText : NotAllowedText;
        }
        // Set without notifying, because the change handler writes the permission and journals it,
        // which merely opening the dialog must not do. Any permission other than Granted shows as
        // off.
        toggle.SetIsOnWithoutNotify(gallery.Permission == GalleryPermission.Granted);
        // No event was raised above, so the first state has to be painted by hand.
        Paint(toggle.IsOn);
        toggle.ValueChanged.AddListener(on =>
        {
            gallery.Permission = on ? GalleryPermission.Granted : GalleryPermission.Denied;
            // Journals the permission as read back from the gallery after the assignment, not the
            // switch position.
            _engine.Journal.Record("gallery-permission", ("permission", gallery.Permission.ToString()));
            Paint(on);
        });

        DialogKit.Button(panel.Transform, "Done", DoneText, rounded, new Vector2(420, 110), new Vector2(0.5f, 0), new Vector2(0, 40), primary: true)
            .Click.AddListener(life.Close);
    }
}

/// <summary>
/// The system's permission question as a small in-game dialog: Allow or Don't allow (the back key
/// does not allow). The answer is given once, also when the dialog is taken away from outside.
/// </summary>
public sealed class GalleryPermissionDialog : IPermissionPrompt
{
    public const string ObjectName = "PermissionPrompt";
    readonly Engine _engine;
    GameObject? _open;

    public GalleryPermissionDialog(Engine engine) { _engine = engine; }

    public string QuestionText { get; set; } = "Allow the game to save pictures to your photos?";
    public string AllowText { get; set; } = "Allow";
    public string DenyText { get; set; } = "Don't allow";

    public bool IsOpen => _open is { IsDestroyed: false };

    public void Ask(Gallery gallery, Action<bool> answer)
    {
        // A question still open is destroyed first; its own OnDestroyed then answers its caller
        // with false.
        if (_open is { IsDestroyed: false } old) GameObject.Destroy(old);
        var canvas = DialogKit.Open(_engine, ObjectName);
        _open = canvas.GameObject;
        var life = canvas.GameObject.AddComponent<DialogLife>();
        var rounded = DialogKit.Rounded(out var roundTex);
        life.Owned.Add(roundTex);
        // Stays null until a button is pressed. The back key and removal from outside leave it
        // null, which counts as a refusal.
        bool? given = null;
        life.OnClose = () => { _open = null; answer(given ?? false); };

        var panel = UiKit.Rect(canvas.Transform, "Panel", new Vector2(900, 470));
        DialogKit.RoundedImage(panel, rounded, DialogKit.Panel);
        var text = UiKit.Rect(panel.Transform, "Question", new Vector2(-100, 220), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -40));
        text.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        DialogKit.Text(text.Transform, "Text", QuestionText, 46, DialogKit.Ink, TextAlign.MiddleCenter).Wrap = true;
        // The choice must be stored before Close, because OnClose reads it when the object is
        // destroyed.
        void Answer(bool yes) { given = yes; life.Close(); }
        // The two buttons of 380 are centred at -205 and 205, so they cover -395 to -15 and 15 to
        // 395, with a gap of 30 between them.
        DialogKit.Button(panel.Transform, "Deny", DenyText, rounded, new Vector2(380, 110), new Vector2(0.5f, 0), new Vector2(-205, 40), primary: false)
            .Click.AddListener(() => Answer(false));
        DialogKit.Button(panel.Transform, "Allow", AllowText, rounded, new Vector2(380, 110), new Vector2(0.5f, 0), new Vector2(205, 40), primary: true)
            .Click.AddListener(() => Answer(true));
    }
}

/// <summary>Closes a dialog on the back key and frees what it made.</summary>
internal sealed class DialogLife : Component
{
    /// <summary>
    /// Textures the dialog made for itself; whatever is added here is disposed with the canvas and
    /// must not be used elsewhere afterwards.
    /// </summary>
    public readonly List<Texture2D> Owned = new();
    /// <summary>
    /// Set by the dialog that adds this component. Runs once from OnDestroyed, whichever way the
    /// canvas goes.
    /// </summary>
    public Action? OnClose;

    protected override void OnUpdate()
    {
        if (Engine.Input.BackPressed) Close();
    }

    /// <summary>
    /// Only asks for destruction and leaves the callback to OnDestroyed, so buttons, back key and
    /// outside removal share one path. A call on an object already destroyed does nothing.
    /// </summary>
    public void Close()
    {
        if (GameObject.IsDestroyed) return;
        GameObject.Destroy(GameObject);
    }

    protected override void OnDestroyed()
    {
        foreach (var t in Owned) t.Dispose();
        Owned.Clear();
        // Cleared before the call, so the callback cannot run twice. The textures are already
        // freed by then, so it must not touch the dialog's visuals.
        var close = OnClose;
        OnClose = null;
        close?.Invoke();
    }
}
