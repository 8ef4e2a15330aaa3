using System.Numerics;

namespace Jigsaw.Platform;

/// <summary>
/// The root of a UI tree drawn over the world in screen pixels. Its rectangle covers the screen at a
/// scale that fits <see cref="ReferenceResolution"/> (by default matching the height), so children
/// lay out in reference units. Each canvas has its own <see cref="SortingOrder"/>: higher draws on
/// top and is hit first. A canvas under another canvas draws on its own with its own order.
/// A canvas given a <see cref="TargetCamera"/> that renders into a texture is laid out to that
/// texture and drawn in the camera's pass, over its sprites; it takes no input.
/// </summary>
public sealed class Canvas : Component, IScreenDrawSource
{
    int _sortingOrder;
    static long _serials;
    internal long Serial;

    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);
    /// <summary>0 fits the width, 1 the height; in between blends them logarithmically.</summary>
    public float MatchWidthOrHeight { get; set; } = 1f;

    public int SortingOrder
    {
        get => _sortingOrder;
        set => _sortingOrder = value;
    }

    public bool Visible => IsActiveAndEnabled;

    Camera? _targetCamera;

    /// <summary>A camera with a render texture to draw into instead of the screen (null: the screen).</summary>
    public Camera? TargetCamera
    {
        get => _targetCamera;
        set
        {
            if (ReferenceEquals(_targetCamera, value)) return;
            bool on = IsActiveAndEnabled;
            if (on) Unregister();
            _targetCamera = value;
            if (on) Register();
        }
    }

    bool OffScreen => _targetCamera is { TargetTexture: not null };

    /// <summary>The pixels the canvas covers: the screen's, or its camera's texture's.</summary>
    public Vector2 PixelSize => OffScreen ? new Vector2(_targetCamera!.PixelWidth, _targetCamera.PixelHeight) : new Vector2(Engine.Screen.Width, Engine.Screen.Height);

    public RectTransform RectTransform { get; private set; } = null!;

    /// <summary>Screen pixels per reference unit.</summary>
    public float ScaleFactor
    {
        get
        {
            if (!IsRoot) return Transform.LossyScale.Y;
            var size = PixelSize;
            float w = MathF.Log2(size.X / ReferenceResolution.X), h = MathF.Log2(size.Y / ReferenceResolution.Y);
            return MathF.Pow(2, w + (h - w) * Math.Clamp(MatchWidthOrHeight, 0, 1));
        }
    }

    /// <summary>A canvas with no canvas above it covers the screen.</summary>
    public bool IsRoot => Transform.Parent?.GameObject.GetComponentInParent<Canvas>() == null;

    /// <summary>The outermost canvas this one sits in (itself when root).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is { } above) c = above;
            return c;
        }
    }

    protected override void OnCreate()
    {
        RectTransform = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
        if (GameObject.Layer == 0) GameObject.LayerName = "UI";
    }

    protected override void OnEnabled()
    {
        Serial = Interlocked.Increment(ref _serials);
        Register();
        EventSystem.Of(Engine);
        UpdateLayout();
    }

    protected override void OnDisabled() => Unregister();
    protected override void OnDestroyed() => Unregister();

    void Register()
    {
        if (_targetCamera != null) { _targetCamera.AddCanvas(this); return; }
        ScreenLayers.Of(Engine).Add(this);
        UICanvases.Of(Engine).Add(this);
    }

    void Unregister()
    {
        _targetCamera?.RemoveCanvas(this);
        ScreenLayers.Of(Engine).Remove(this);
        UICanvases.Of(Engine).Remove(this);
    }

    protected override void OnLateUpdate() => UpdateLayout();

    /// <summary>Fits the root to the screen and runs the layout groups and size fitters, top-down.</summary>
    public void UpdateLayout()
    {
        if (IsRoot)
        {
            RectTransform.DrivenByCanvas = true;
            var size = PixelSize;
            float k = ScaleFactor;
            // Under a plain parent the canvas assumes that parent sits at the origin unscaled.
            RectTransform.SetRootRect(size / k, size / 2f, k);
        }
        LayoutPass.Run(RectTransform);
    }

    public void BuildDrawList(DrawList list, ScreenInfo screen)
    {
        UpdateLayout();
        Visit(Transform, list, 1f, root: true);
    }

    void Visit(Transform t, DrawList list, float alpha, bool root)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        if (!root && go.GetComponent<Canvas>() is { IsActiveAndEnabled: true }) return;
        if (go.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } group) alpha *= group.Alpha;
        if (alpha <= 0) return;
        foreach (var c in go.Components)
            if (c is Graphic g && g.IsActiveAndEnabled) g.Populate(list, alpha);
        var mask = go.GetComponent<RectMask>();
        bool clip = mask is { IsActiveAndEnabled: true } && go.GetComponent<RectTransform>() != null;
        if (clip) list.PushClip(go.GetComponent<RectTransform>()!.WorldRect);
        for (int i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i), list, alpha, false);
        if (clip) list.PopClip();
    }

    /// <summary>Raycast targets under a screen point, topmost first.</summary>
    internal void Raycast(Vector2 screen, List<UIHit> hits)
    {
        var local = new List<UIHit>();
        Collect(Transform, screen, local, true, true);
        local.Reverse();
        hits.AddRange(local);
    }

    void Collect(Transform t, Vector2 p, List<UIHit> hits, bool root, bool inClip)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        if (!root && go.GetComponent<Canvas>() is { IsActiveAndEnabled: true }) return;
        if (go.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true, BlocksRaycasts: false }) return;
        if (inClip)
            foreach (var c in go.Components)
                if (c is Graphic { RaycastTarget: true } g && g.IsActiveAndEnabled && g.RectTransform.ContainsWorldPoint(p))
                    hits.Add(new UIHit(g, this));
        if (go.GetComponent<RectMask>() is { IsActiveAndEnabled: true } && go.GetComponent<RectTransform>() is { } rt && !rt.ContainsWorldPoint(p))
            inClip = false;
        if (!inClip) return;
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), p, hits, false, inClip);
    }
}

/// <summary>One UI element under a point.</summary>
public readonly record struct UIHit(Graphic Graphic, Canvas Canvas)
{
    public GameObject GameObject => Graphic.GameObject;
}

/// <summary>The enabled canvases of one engine.</summary>
internal sealed class UICanvases
{
    readonly List<Canvas> _list = new();
    public static UICanvases Of(Engine e) => e.Services.GetOrAdd(() => new UICanvases());
    public void Add(Canvas c) { if (!_list.Contains(c)) _list.Add(c); }
    public void Remove(Canvas c) => _list.Remove(c);

    /// <summary>Canvases hit-first: higher sorting order, then the later enabled.</summary>
    public List<Canvas> TopFirst()
    {
        var l = _list.Where(c => c.IsActiveAndEnabled).ToList();
        l.Sort(static (a, b) => a.SortingOrder != b.SortingOrder ? b.SortingOrder.CompareTo(a.SortingOrder) : b.Serial.CompareTo(a.Serial));
        return l;
    }
}

/// <summary>Fades a UI subtree and decides whether it takes input.</summary>
public sealed class CanvasGroup : Component
{
    float _alpha = 1;
    public float Alpha { get => _alpha; set => _alpha = Math.Clamp(value, 0, 1); }
    /// <summary>False lets presses pass through the subtree to whatever lies below.</summary>
    public bool BlocksRaycasts { get; set; } = true;
    /// <summary>False makes the controls of the subtree ignore input.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Whether every group above an object lets its controls work.</summary>
    internal static bool AllowsInteraction(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true, Interactable: false }) return false;
        return true;
    }
}

/// <summary>Clips the subtree's drawing and hits to this object's rectangle (a scroll view's viewport).</summary>
public sealed class RectMask : Component { }
