/*
 * Runs four carousels one after another, two built here from plain cells and two opened inside the
 * booted game, and prints one row of timings for each. Run encodes a single preview JPEG and hands
 * it to the list methods; each sets up its own engine, ties a BandTiming to the cells' band events
 * and passes both to Scroll. Scroll plays scripted drags and wheel notches, timing each frame
 * beside one of an empty engine, and Report condenses the returned Result. Scroll keeps two
 * engines alive at once, so the right one has to be made current before its frame runs.
 */
using System.Diagnostics;
using System.Numerics;
using Jigsaw.Browser;
using Jigsaw.Content;
using Jigsaw.Platform;
using Jigsaw.Platform.Bundles;
using Jigsaw.Platform.Raylib;
using LoadCellImage;
using PreviewManipulation;
using Texture2D = Jigsaw.Platform.Texture2D;

namespace Jigsaw.Bench;

/// <summary>
/// The browser's carousel in a hidden window while it scrolls: 200 pack-sized cells whose previews
/// are read from their files as they enter the band (and destroyed as they leave it), and 100
/// picture cells whose previews come out of a loaded bundle. Each frame is timed against an empty
/// scene's frame (a second engine with a camera and an empty canvas) drawn right after it in the same
/// window. Also the time from a cell entering the band to the end of the first frame that draws its
/// picture. The cells are plain stand-ins of the lists' cells, of their sizes and layers.
/// </summary>
public static class BrowserBench
{
    const int ScreenW = 600, ScreenH = 1000;
    const float Step = 1f / 60f;

    /// <summary>
    /// The exit code is 2 when no window can be opened and 0 after a full run. The frame count is
    /// read only from args[1]; if that does not parse, as when --plain stands there, 600 frames are
    /// used.
    /// </summary>
    public static int Run(string[] args)
    {
        int frames = args.Length > 1 && int.TryParse(args[1], out int n) ? n : 600;
        Console.WriteLine("(scroll frames: drags of about two items that fling and snap, and wheel notches, back and forth across the list)");
        if (!WindowEngine.OpenHiddenWindow(ScreenW, ScreenH, "browser bench", out var why))
        {
            Console.Error.WriteLine("needs a display (" + why + "): run under xvfb-run -a");
            return 2;
        }
        // Encoded once, before any list starts, so this work is in no timing and all the cells
        // decode the same bytes.
        var preview = MakePreviewJpeg();
        Console.WriteLine($"carousel scrolling in a {ScreenW}x{ScreenH} window, {frames} frames each, medians (p95); plain cells of pack size (760 x 1100, previews from files) and picture size (820 x 820, previews from a bundle)");
        Console.WriteLine("  list            scrolling ms (p95)  of it drawing  empty scene ms (p95)  ratio   still ms   band -> picture ms (p95) / frames (p95)  pictures");
        // --plain: only the carousel with plain cells, without the game's scenes.
        bool plain = args.Contains("--plain");
        Report("200 plain cells", PackList(200, preview, frames));
        if (!plain) Report("pack list, 200", RealPackList(200, preview, frames));
        Report("100 plain cells", PictureList(100, preview, frames));
        if (!plain) Report("picture list, 100", RealPictureList(100, preview, frames));
        Raylib_cs.Raylib.CloseWindow();
        return 0;
    }

    /// <summary>
    /// Frames and Empty match index by index, one pair per scrolled frame. BandMs and BandFrames
    /// also pair up, one entry per picture. They are BandTiming's own lists, so pictures that
    /// arrive during the standing frames count too.
    /// </summary>
    sealed record Result(List<double> Frames, List<double> Empty, List<double> Still, List<double> BandMs, List<int> BandFrames, List<double> Drawing);

    static void Report(string name, Result r)
    {
        // The ratio printed is one median over the other, not a median of per-frame ratios: 3.0 ms
        // against 0.5 ms gives 6.0x.
        double f = Median(r.Frames), e = Median(r.Empty);
        Console.WriteLine($"  {name,-14} {f,8:F2} ({P95(r.Frames),5:F2})  {Median(r.Drawing),9:F2}     {e,8:F2} ({P95(r.Empty),5:F2})    {f / e,5:F1}x  {Median(r.Still),7:F2}    {Median(r.BandMs),8:F1} ({P95(r.BandMs),5:F1}) / {MedianI(r.BandFrames)} ({P95I(r.BandFrames)})  {r.BandMs.Count,10}");
    }

    // ---- the two lists ----

    static Result PackList(int count, byte[] preview, int frames)
    {
        using var w = new WindowEngine(ScreenW, ScreenH, fixedStep: true);
        var e = w.Engine;
        e.LogSettings.MinLevel = LogLevel.Warning;
        SaveAndLoadPreview.Ini();
        // Pack ids start at 1 while cell indexes start at 0, hence the Index + 1 below.
        for (int id = 1; id <= count; id++) SaveAndLoadPreview.SavePreviewPack(id, preview);
        var list = Build(e, count, new Vector2(760, 1100), 600);
        var timing = new BandTiming(e);
        foreach (var cell in list.Cells)
        {
            int id = cell.Index + 1;
            cell.Band.OnEnable += shown =>
            {
                if (!shown)
                {
                    // The pack cell drops its preview when it leaves the band.
                    cell.Picture.Texture?.Dispose();
                    // Cleared as well as disposed, because the null is what lets the next entry
                    // into the band load the preview again.
                    cell.Picture.Texture = null;
                    return;
                }
                // A cell that leaves and comes back while its file is still being read starts no
                // second load, and its time keeps running from the first entry.
                if (cell.Picture.Texture != null || cell.Loading) return;
                cell.Loading = true;
                timing.Begin(cell);
                // The routine is started on the band, which sits on the outer cell object and not
                // on the inner content that is hidden.
                cell.Band.StartRoutine(SaveAndLoadPacks.LoadPreviewPackEnum(id, t =>
                {
                    cell.Loading = false;
                    // The cell may have left the band during the load. The late texture then has
                    // no owner and is disposed here; since Loading is already false, the next
                    // entry loads afresh and its Begin overwrites the old start time.
                    if (!cell.Band.IsShow) { t?.Dispose(); return; }
                    cell.Picture.Texture = t;
                    timing.Arrived(cell);
                }));
            };
        }
        return Scroll(w, list, timing, frames);
    }

    /// <summary>The game's own pack list over the seeded catalogue: downloadable packs whose previews lie on the disk, offline.</summary>
    static Result RealPackList(int count, byte[] preview, int frames)
    {
        using var w = new WindowEngine(ScreenW, ScreenH, fixedStep: true);
        var e = w.Engine;
        e.LogSettings.MinLevel = LogLevel.Error;
        new Jigsaw.Shell.GameApp().Configure(e);
        Orvessa.DebugTools.SeededCatalogue.Use(e, count, previewSize: 512);
        BootToPackList(e);
        var scene = e.FindComponent<PackSceneController>() ?? throw new InvalidOperationException("the pack list did not open");
        // Sixty steps of 1/60 s let the list settle for one second of engine time before the bands
        // are watched.
        for (int i = 0; i < 60; i++) e.Frame(Step);
        var timing = TimeBands(e, scene.Packs, c => c.DisableImage, c => c.ExistMainImage);
        Console.WriteLine($"  (the pack list holds {scene.Packs.Count} cells)");
        return Scroll(w, scene._scroll!._scrollRect!, timing, frames);
    }

    /// <summary>The game's own picture list on a downloaded pack of many pictures, opened from the pack list as a tap does.</summary>
    static Result RealPictureList(int count, byte[] preview, int frames)
    {
        using var w = new WindowEngine(ScreenW, ScreenH, fixedStep: true);
        var e = w.Engine;
        e.LogSettings.MinLevel = LogLevel.Error;
        new Jigsaw.Shell.GameApp().Configure(e);
        const int pack = 500;
        var record = PictureListFixture.WritePack(e, pack, count, preview);
        VedurivStore.UseForRun(e, new VedurivStore { _packs = new[] { record } });
        e.Prefs.SetString(DownloadAllPackInfoFromServer.LAST_CHECK, "26.12.27.00.00.00");
        BootToPackList(e);
        PictureListFixture.Open(pack);
        MainMenuSceneController? list = null;
        // Ready is asked after each frame until it gives a controller, which is then kept. The
        // loop goes on until no load pane is up either, for at most 3,000 frames, or 50 seconds of
        // engine time.
        for (int i = 0; i < 3000 && (list == null || Jigsaw.Shell.LoadPane.AnyUp() != null); i++) { e.Frame(Step); list ??= PictureListFixture.Ready(e); }
        if (list == null) throw new InvalidOperationException("the picture list did not open");
        for (int i = 0; i < 60; i++) e.Frame(Step);
        // The list asks for a picture just before the band shows the cell, and keeps it after: often it is there at once.
        var timing = TimeBands(e, list.allObjs, c => c.DisableImages, c => c.Main?.Texture != null);
        Console.WriteLine($"  (the picture list holds {list.allObjs.Count} cells)");
        return Scroll(w, list._slotsMenu!._scrollRect!, timing, frames);
    }

    /// <summary>Boots the configured game offline into its pack list, curtain gone.</summary>
    static void BootToPackList(Engine e)
    {
        // Set before Boot, so the game counts as offline from its first frame. The wait below ends
        // after 2,000 frames at the latest without raising an error; RealPackList notices a
        // missing list by finding no controller.
        Jigsaw.Platform.Net.Reachability.Of(e).Override = false;
        e.Boot();
        for (int i = 0; i < 2000 && !(e.Scenes.ActiveScene.Name == "PackScene" && Jigsaw.Shell.LoadPane.AnyUp() == null); i++) e.Frame(Step);
    }

    /// <summary>Times each cell from its band showing it to the first drawn frame in which it has its picture.</summary>
    static BandTiming TimeBands<T>(Engine e, IEnumerable<T> cells, Func<T, DisableImage?> band, Func<T, bool> hasPicture) where T : class
    {
        // These cells load their own pictures and never call Arrived, so BandTiming is given a
        // test to ask instead. The cast holds because the handlers below pass only cells of type T
        // to Begin.
        var timing = new BandTiming(e, c => hasPicture((T)c));
        foreach (var cell in cells)
            if (band(cell) is { } b) b.OnEnable += shown => { if (shown) timing.Begin(cell); };
        return timing;
    }

    static Result PictureList(int count, byte[] preview, int frames)
    {
        using var w = new WindowEngine(ScreenW, ScreenH, fixedStep: true);
        var e = w.Engine;
        e.LogSettings.MinLevel = LogLevel.Warning;
        const int pack = 7;
        // Each picture gets two entries with the same bytes, such as "1" and "1V", so 100 pictures
        // make 200 entries. The file has to exist before the loader is first asked for the pack.
        File.WriteAllBytes(e.Paths.Data(CacheAssets.FileName(pack)), BundleWriter.ToBytes(Enumerable.Range(1, count).SelectMany(i => new[]
        {
            new KeyValuePair<string, byte[]>(i.ToString(System.Globalization.CultureInfo.InvariantCulture), preview),
            new KeyValuePair<string, byte[]>(i + "V", preview),
        })));
        var loader = new LoadCellImageFromMem();
        loader.LoadImage(pack, 1, _ => { }); // the list loads its bundle before any cell asks
        var list = Build(e, count, new Vector2(820, 820), 700);
        var timing = new BandTiming(e);
        foreach (var cell in list.Cells)
        {
            cell.Band.OnEnable += shown =>
            {
                // Unlike the pack cells, these keep their picture when they leave the band, so a
                // cell that has one is neither loaded nor timed again.
                if (!shown || cell.Picture.Texture != null) return;
                // Begin must come before the load: Arrived ignores a cell that is not waiting, so
                // a callback that ran at once would otherwise go uncounted.
                timing.Begin(cell);
                loader.LoadImage(pack, cell.Index + 1, t => { cell.Picture.Texture = t; timing.Arrived(cell); });
            };
        }
        return Scroll(w, list, timing, frames);
    }

    // ---- scrolling ----

    /// <summary>Times the drawing apart from the rest of the frame.</summary>
    sealed class TimedRenderer(IFrameRenderer inner) : IFrameRenderer
    {
        public readonly List<double> Ms = new();
        public void Render(Engine engine) { long t = Stopwatch.GetTimestamp(); inner.Render(engine); Ms.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds); }
        /// <summary>
        /// Left empty because the wrapped renderer is only borrowed: Scroll puts the window's own
        /// renderer back and goes on drawing with it.
        /// </summary>
        public void Dispose() { }
    }

    static Result Scroll(WindowEngine w, Carousel list, BandTiming timing, int frames)
    {
        w.Engine.MakeCurrent();
        // Elsewhere the bands are refreshed only when the slots report a change, so without this
        // pass the cells in view at the start could stay hidden until the first movement.
        foreach (var c in list.Cells) c.Band.Refresh();
        return Scroll(w, list.Scroll, timing, frames);
    }

    static Result Scroll(WindowEngine w, Jigsaw.Platform.ScrollRect scroll, BandTiming timing, int frames)
    {
        using var empty = new WindowEngine(ScreenW, ScreenH, fixedStep: true);
        new GameObject("camera", empty.Engine) { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        new GameObject("canvas", empty.Engine).AddComponent<Canvas>();
        var e = w.Engine;
        e.MakeCurrent();
        // Thirty warm-up frames on both engines. The Reset after them also forgets cells still
        // waiting, so a load begun during the warm-up adds no sample when it ends.
        for (int i = 0; i < 30; i++) { e.Frame(Step); empty.Engine.MakeCurrent(); empty.Engine.Frame(Step); e.MakeCurrent(); }
        timing.Reset();
        // Wrapped only after the warm-up, so the drawing times start with the first scrolled
        // frame.
        var drawn = new TimedRenderer(e.Renderer!);
        e.Renderer = drawn;

        var ours = new List<double>(frames);
        var floor = new List<double>(frames);
        var clock = new Stopwatch();
        var raw = e.RawInput;
        var centre = new Vector2(ScreenW / 2f, ScreenH / 2f);
        int dir = -1, frame = 0;
        while (frame < frames)
        {
            // A drag of about two items, a release that flings, the glide and the snap; every third time two wheel notches instead.
            int phase = frame / 90 % 3;
            // A cycle is 270 frames: two drags of 90 frames, then 90 frames with wheel notches.
            // Frame 100 is in phase 1 with t = 10, in the middle of a drag; frame 200 is in phase
            // 2 with t = 20, between the two notches.
            int t = frame % 90;
            if (phase < 2)
            {
                // The pointer moves 35 pixels a frame and is 665 from the centre at t = 19. The
                // button goes up at t = 20, which leaves 69 frames for the glide and the snap.
                if (t == 0) { raw.Pointer = centre; raw.LeftDown = true; }
                else if (t < 20) raw.Pointer = centre + new Vector2(dir * 35 * t, 0);
                else if (t == 20) raw.LeftDown = false;
            }
            else if (t == 0 || t == 30) raw.Wheel = dir > 0 ? 1 : -1;
            clock.Restart();
            e.Frame(Step);
            ours.Add(clock.Elapsed.TotalMilliseconds);
            // Both switches of engine fall outside the two timed spans, so neither figure includes
            // their cost.
            empty.Engine.MakeCurrent();
            clock.Restart();
            empty.Engine.Frame(Step);
            floor.Add(clock.Elapsed.TotalMilliseconds);
            e.MakeCurrent();
            frame++;
            // The direction turns only near an end of the list and is kept in between, so a long
            // run sweeps back and forth over the cells.
            float p = scroll.HorizontalNormalizedPosition;
            if (p > 0.97f) dir = 1;
            else if (p < 0.03f) dir = -1;
        }
        // A run can stop in the middle of a drag; 100 frames end at t = 9 with the button down.
        // The release and the extra frame keep a held pointer out of the standing measurement.
        raw.LeftDown = false;
        e.Frame(Step);
        // With the wrapper taken off, the standing frames add nothing to the drawing times.
        e.Renderer = w.Renderer;
        // The same list standing still: what the scrolling itself adds.
        var still = new List<double>(120);
        for (int i = 0; i < 120; i++) { clock.Restart(); e.Frame(Step); still.Add(clock.Elapsed.TotalMilliseconds); }
        return new Result(ours, floor, still, timing.Ms, timing.Frames, drawn.Ms);
    }

    /// <summary>From the band reporting a cell shown to the end of the first frame that drew its picture.</summary>
    sealed class BandTiming
    {
        readonly Dictionary<object, (long Start, int Frame)> _waiting = new();
        /// <summary>
        /// Always a subset of the keys of _waiting, which Drawn relies on when it looks up each
        /// start.
        /// </summary>
        readonly HashSet<object> _arrived = new();
        readonly List<object> _ready = new();
        readonly Engine _engine;
        readonly Func<object, bool>? _hasPicture;
        public readonly List<double> Ms = new();
        public readonly List<int> Frames = new();

        /// <param name="hasPicture">For cells that set their picture themselves: asked after each frame of the waiting ones.</param>
        public BandTiming(Engine engine, Func<object, bool>? hasPicture = null)
        {
            _engine = engine;
            _hasPicture = hasPicture;
            engine.FrameDrawn += Drawn;
        }

        public void Reset() { _waiting.Clear(); _arrived.Clear(); Ms.Clear(); Frames.Clear(); }
        /// <summary>
        /// Calling this again for a cell that is still waiting restarts its time.
        /// </summary>
        public void Begin(object c) => _waiting[c] = (Stopwatch.GetTimestamp(), _engine.Time.FrameCount);
        public void Arrived(object c) { if (_waiting.ContainsKey(c)) _arrived.Add(c); }

        void Drawn()
        {
            // Cells found ready are first gathered in _arrived and removed from _waiting in the
            // second loop, so neither collection changes while it is being walked.
            if (_hasPicture != null)
                foreach (var c in _waiting.Keys) if (_hasPicture(c)) _arrived.Add(c);
            if (_arrived.Count == 0) return;
            // One time stamp serves all pictures that were first drawn in this frame.
            long now = Stopwatch.GetTimestamp();
            foreach (var c in _arrived)
            {
                var (start, frame) = _waiting[c];
                _waiting.Remove(c);
                Ms.Add(Stopwatch.GetElapsedTime(start, now).TotalMilliseconds);
                // Both end frames are counted: begun in frame 10 and drawn in frame 12 gives 3,
                // and begun and drawn in the same frame gives 1.
                Frames.Add(_engine.Time.FrameCount - frame + 1);
            }
            _arrived.Clear();
        }
    }

    // ---- the carousel and its cells ----

    sealed class Cell
    {
        public int Index;
        public DisableImage Band = null!;
        public RawImage Picture = null!;
        /// <summary>
        /// True while PackList's routine is reading the preview; the picture list does not use it.
        /// </summary>
        public bool Loading;
    }

    sealed record Carousel(UI.CustomUI.ScrollRect Scroll, SlotsmenuController Slots, List<Cell> Cells);

    /// <summary>
    /// Builds the scene from the outside in: camera, canvas, clipped view, row, cells. The scroll
    /// components come after the cells, and the bands are set up last, once the layout has given
    /// the cells their places.
    /// </summary>
    static Carousel Build(Engine e, int count, Vector2 cellSize, float pictureSize)
    {
        new GameObject("camera", e) { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var canvas = new GameObject("canvas", e).AddComponent<Canvas>();
        var bg = UiKit.Image(canvas.Transform, "bg", null, new Color(0.93f, 0.9f, 0.86f));
        bg.RectTransform.Stretch();
        var view = UiKit.Image(canvas.Transform, "view", null, new Color(0, 0, 0, 0));
        view.RectTransform.SetAnchors(new Vector2(0, 0.5f), new Vector2(1, 0.5f));
        view.RectTransform.SizeDelta = new Vector2(0, cellSize.Y + 40);
        view.GameObject.AddComponent<RectMask>();
        // The starting width of 100 does not last: the fitter takes the width from the row's
        // preferred size. With the pivot at the left edge the row grows to the right.
        var content = UiKit.Rect(view.Transform, "content", new Vector2(100, cellSize.Y), anchor: new Vector2(0, 0.5f), pivot: new Vector2(0, 0.5f), pos: Vector2.Zero);
        var row = content.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.ChildAlignment = TextAlign.MiddleLeft;
        content.GameObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        var cells = new List<Cell>();
        for (int i = 0; i < count; i++)
        {
            var rt = UiKit.Rect(content.Transform, "cell" + i, cellSize);
            // The outer object keeps the cell's place in the row, while this inner one carries all
            // that is drawn and is what the band is given to hide. Hiding it therefore does not
            // shift the other cells.
            var hide = UiKit.Rect(rt.Transform, "content", cellSize);
            var card = UiKit.Image(hide.Transform, "card", null, Color.White);
            card.RectTransform.Stretch(20, 20, 20, 20);
            var picture = UiKit.Rect(hide.Transform, "picture", new Vector2(pictureSize, pictureSize), pos: new Vector2(0, 60)).GameObject.AddComponent<RawImage>();
            // Placed up from the lower edge: a cell 1,100 high puts the name at -440, one 820 high
            // at -300.
            UiKit.Text(hide.Transform, "name", "Pack " + (i + 1), 56, new Color(0.2f, 0.2f, 0.25f), TextAlign.MiddleCenter, bold: true)
                .RectTransform.AnchoredPosition = new Vector2(0, -cellSize.Y / 2 + 110);
            UiKit.Text(hide.Transform, "count", (i % 40 + 10).ToString(System.Globalization.CultureInfo.InvariantCulture), 44, new Color(0.4f, 0.4f, 0.45f), TextAlign.MiddleCenter)
                .RectTransform.AnchoredPosition = new Vector2(0, -cellSize.Y / 2 + 50);
            var band = (DisableImage)rt.GameObject.AddComponent(new DisableImage { _containerHide = hide.GameObject });
            hide.GameObject.SetActive(false);
            cells.Add(new Cell { Index = i, Band = band, Picture = picture });
        }
        var scroll = (UI.CustomUI.ScrollRect)view.GameObject.AddComponent(new UI.CustomUI.ScrollRect { Content = content, Vertical = false });
        var slots = (SlotsmenuController)view.GameObject.AddComponent(new SlotsmenuController { _scrollRect = scroll, speedScroll1 = 3 });
        slots._widthScroll = cellSize.X;
        slots.Updatelayout();
        slots.SetCountObj(count, allActive: true);
        SlotsmenuController.OnFocused += _ => { };
        canvas.UpdateLayout();
        foreach (var c in cells) c.Band.Ini(canvas);
        // Each change of the scroll value refreshes all the bands, so this work grows with the
        // list and is part of the scrolling frames' time.
        slots.OnChangeValue += _ => { foreach (var c in cells) c.Band.Refresh(); };
        return new Carousel(scroll, slots, cells);
    }

    static byte[] MakePreviewJpeg()
    {
        var t = new Texture2D(512, 512);
        // Red rises with x, green with y, and blue is a fine pattern from their bits. Pixel (300,
        // 100) becomes 150, 50, 72.
        for (int y = 0; y < 512; y++)
            for (int x = 0; x < 512; x++)
                t.SetPixel(x, y, new Color32((byte)(x / 2), (byte)(y / 2), (byte)((x ^ y) & 255), 255));
        return t.EncodeToJpg(85);
    }

    /// <summary>
    /// Takes the upper middle value of an even count: the third of four. An empty list gives NaN,
    /// which prints instead of throwing.
    /// </summary>
    static double Median(List<double> xs) { var s = xs.OrderBy(x => x).ToList(); return s.Count == 0 ? double.NaN : s[s.Count / 2]; }
    /// <summary>
    /// For 600 samples this is index 570 of the sorted list; the index stays below the count for
    /// any list that is not empty.
    /// </summary>
    static double P95(List<double> xs) { var s = xs.OrderBy(x => x).ToList(); return s.Count == 0 ? double.NaN : s[(int)(s.Count * 0.95)]; }
    static int MedianI(List<int> xs) { var s = xs.OrderBy(x => x).ToList(); return s.Count == 0 ? 0 : s[s.Count / 2]; }
    static int P95I(List<int> xs) { var s = xs.OrderBy(x => x).ToList(); return s.Count == 0 ? 0 : s[(int)(s.Count * 0.95)]; }
}
