using System.Numerics;

namespace Jigsaw.Platform;

public enum FramePassKind { Camera, Screen, Gui }

/// <summary>One target's worth of drawing: an optional clear, then quads in target pixels (origin bottom-left).</summary>
public sealed class FramePass
{
    public FramePassKind Kind { get; internal set; }
    public Camera? Camera { get; internal set; }
    /// <summary>Null draws to the screen.</summary>
    public RenderTexture? Target { get; internal set; }
    public int Width { get; internal set; }
    public int Height { get; internal set; }
    public bool Clear { get; internal set; }
    public Color ClearColor { get; internal set; }
    public DrawList List { get; } = new();
    /// <summary>Runs of consecutive quads sharing texture, material and clip; one draw call each.</summary>
    public List<QuadBatch> Batches { get; } = new();
}

public readonly record struct QuadBatch(int Start, int Count, Texture2D? Texture, Material? Material, int Clip, QuadDepth Depth = QuadDepth.None);

public struct FrameStats
{
    public int Passes, Quads, Batches, Culled;
    /// <summary>How many times the world renderers have been sorted so far.</summary>
    public int Sorts;
}

/// <summary>A frame's passes, read only; enumerated without allocating.</summary>
public readonly struct FramePasses : IReadOnlyList<FramePass>
{
    readonly List<FramePass> _list;
    internal FramePasses(List<FramePass> list) { _list = list; }
    public FramePass this[int index] => _list[index];
    public int Count => _list.Count;
    public List<FramePass>.Enumerator GetEnumerator() => _list.GetEnumerator();
    IEnumerator<FramePass> IEnumerable<FramePass>.GetEnumerator() => _list.GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => _list.GetEnumerator();
}

/// <summary>What one frame draws, in order. Built by <see cref="FrameBuilder"/>, run by a backend.</summary>
public sealed class FrameCommands
{
    internal readonly List<FramePass> PassList = new();
    public FramePasses Passes => new(PassList);
    public FrameStats Stats;
    /// <summary>Cleared to first when no camera covers the screen.</summary>
    public static readonly Color NeutralColor = new(0.15f, 0.15f, 0.17f, 1f);
}

/// <summary>
/// Collects a frame without touching a GPU: render-texture cameras, then screen cameras (each by
/// depth; inside a camera by sorting layer, order, creation), then screen sources by sorting order,
/// then the immediate-mode pass. Shared by the window renderer and the headless one.
/// </summary>
public sealed class FrameBuilder
{
    readonly FrameCommands _frame = new();
    readonly List<FramePass> _pool = new();
    readonly List<IScreenDrawSource> _screen = new();

    public FrameCommands Build(Engine engine)
    {
        var f = _frame;
        f.PassList.Clear();
        f.Stats = default;
        int used = 0;
        var drawables = DrawableRegistry.Of(engine);
        var sorted = drawables.Sorted();
        bool screenCleared = false;

        var cameras = CameraRegistry.Of(engine).Sorted();
        for (int ci = 0; ci < cameras.Count; ci++)
        {
            var cam = cameras[ci];
            var pass = Take(ref used);
            FillCameraPass(pass, cam, sorted, ref f.Stats);
            if (pass.Target == null && pass.Clear) screenCleared = true;
            f.PassList.Add(pass);
        }
        if (!screenCleared)
        {
            // Nothing clears the screen: start from a neutral colour rather than last frame's pixels.
            var clear = Take(ref used);
            clear.Kind = FramePassKind.Screen;
            clear.Width = engine.Screen.Width; clear.Height = engine.Screen.Height;
            clear.Clear = true; clear.ClearColor = FrameCommands.NeutralColor;
            int firstScreen = f.PassList.FindIndex(p => p.Target == null);
            f.PassList.Insert(firstScreen < 0 ? f.PassList.Count : firstScreen, clear);
        }

        _screen.Clear();
        var sources = ScreenLayers.Of(engine).Sources;
        for (int i = 0; i < sources.Count; i++) _screen.Add(sources[i]);
        // Stable: equal orders keep registration order (an insertion sort; there are a handful of sources).
        for (int i = 1; i < _screen.Count; i++)
        {
            var s = _screen[i];
            int j = i - 1;
            while (j >= 0 && _screen[j].SortingOrder > s.SortingOrder) { _screen[j + 1] = _screen[j]; j--; }
            _screen[j + 1] = s;
        }
        AddScreenPasses(engine, f, ref used, above: false);

        var gui = ImmediateGui.Of(engine);
        if (gui.Count > 0)
        {
            var pass = Take(ref used);
            pass.Kind = FramePassKind.Gui;
            pass.Width = engine.Screen.Width; pass.Height = engine.Screen.Height;
            gui.Run(engine, pass.List);
            f.PassList.Add(pass);
        }
        // Outside services' screens lie over the immediate-mode pass too.
        AddScreenPasses(engine, f, ref used, above: true);

        var shaders = ShaderLibrary.Of(engine);
        foreach (var p in f.PassList)
        {
            SplitBatches(p.List, p.Batches);
            foreach (var b in p.Batches) if (b.Material != null) shaders.Resolve(b.Material.ShaderName);
            f.Stats.Quads += p.List.Count;
            f.Stats.Batches += p.Batches.Count;
        }
        f.Stats.Passes = f.PassList.Count;
        f.Stats.Sorts = drawables.SortCount;
        return f;
    }

    void AddScreenPasses(Engine engine, FrameCommands f, ref int used, bool above)
    {
        for (int i = 0; i < _screen.Count; i++)
        {
            var src = _screen[i];
            if (!src.Visible || ModalOverlay.IsAbove(src) != above) continue;
            var pass = Take(ref used);
            pass.Kind = FramePassKind.Screen;
            pass.Width = engine.Screen.Width; pass.Height = engine.Screen.Height;
            try { src.BuildDrawList(pass.List, engine.Screen); }
            catch (Exception ex) { Log.Exception(ex, $"drawing {src}"); }
            f.PassList.Add(pass);
        }
    }

    static void FillCameraPass(FramePass pass, Camera cam, IReadOnlyList<Renderer2D> sorted, ref FrameStats stats)
    {
        pass.Kind = FramePassKind.Camera;
        pass.Camera = cam;
        pass.Target = cam.TargetTexture;
        pass.Width = cam.PixelWidth; pass.Height = cam.PixelHeight;
        pass.Clear = cam.ClearFlags == CameraClearFlags.SolidColor;
        pass.ClearColor = cam.BackgroundColor;
        var m = cam.WorldToPixel;
        var view = new Rect(0, 0, pass.Width, pass.Height);
        int mask = cam.CullingMask;
        pass.List.ShadowsAllowed = cam.DrawShadows;
        int level = 0, layer = int.MinValue, order = int.MinValue;
        for (int i = 0; i < sorted.Count; i++)
        {
            var r = sorted[i];
            if (!r.IsActiveAndEnabled || (mask & (1 << r.GameObject.Layer)) == 0) continue;
            // Renderers at one sorting layer and order lie at one level: their shadows never fall on each other.
            if (r.LayerOrderCache != layer || r.SortingOrder != order) { level++; layer = r.LayerOrderCache; order = r.SortingOrder; }
            pass.List.Level = level;
            try { r.Emit(pass.List, m, view, ref stats); }
            catch (Exception ex) { Log.Exception(ex, $"drawing {r}"); }
        }
        pass.List.FlushShadows();
        // Canvases drawn into this camera's texture lie over its sprites.
        var canvases = cam.Canvases;
        if (canvases.Count == 0 || pass.Target == null) return;
        pass.List.Level = ++level;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.Visible) continue;
            try { c.BuildDrawList(pass.List, c.GameObject.Engine.Screen); }
            catch (Exception ex) { Log.Exception(ex, $"drawing {c}"); }
        }
    }

    /// <summary>One camera's pass on its own, as a frame would draw it (for <see cref="Camera.Render"/>).</summary>
    public FramePass BuildCamera(Engine engine, Camera cam)
    {
        int used = 0;
        var pass = Take(ref used);
        var stats = default(FrameStats);
        FillCameraPass(pass, cam, DrawableRegistry.Of(engine).Sorted(), ref stats);
        SplitBatches(pass.List, pass.Batches);
        var shaders = ShaderLibrary.Of(engine);
        foreach (var b in pass.Batches) if (b.Material != null) shaders.Resolve(b.Material.ShaderName);
        return pass;
    }

    FramePass Take(ref int used)
    {
        if (used == _pool.Count) _pool.Add(new FramePass());
        var p = _pool[used++];
        p.List.Clear(); p.Batches.Clear();
        p.Camera = null; p.Target = null; p.Clear = false; p.ClearColor = default;
        return p;
    }

    /// <summary>Splits a list into runs of quads that share texture, material, clip and depth role.</summary>
    public static void SplitBatches(DrawList list, List<QuadBatch> batches)
    {
        batches.Clear();
        var q = list.Quads;
        int start = 0;
        for (int i = 1; i <= q.Count; i++)
        {
            if (i < q.Count && ReferenceEquals(q[i].Texture, q[start].Texture) && ReferenceEquals(q[i].Material, q[start].Material) && q[i].Clip == q[start].Clip
                && q[i].Depth == q[start].Depth)
                continue;
            if (i > start) batches.Add(new QuadBatch(start, i - start, q[start].Texture, q[start].Material, q[start].Clip, q[start].Depth));
            start = i;
        }
    }
}
