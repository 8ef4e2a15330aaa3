using System.Numerics;

namespace Jigsaw.Platform;

/// <summary>
/// Something a canvas draws in its object's rectangle. It is also a raycast target for pointer
/// events unless <see cref="RaycastTarget"/> is off.
/// </summary>
public abstract class Graphic : Component
{
    RectTransform? _rt;

    public Color Color { get; set; } = Color.White;
    public bool RaycastTarget { get; set; } = true;
    public Material? Material { get; set; }
    /// <summary>A control's press or disabled tint, on top of <see cref="Color"/>.</summary>
    public Color StateTint { get; internal set; } = Color.White;

    public RectTransform RectTransform => _rt ??= GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    protected override void OnCreate() => _ = RectTransform;
    protected override void OnCloned(Component original) => _rt = null;

    /// <summary>Adds this graphic's quads (screen pixels) to the canvas's list.</summary>
    internal abstract void Populate(DrawList list, float alpha);

    /// <summary>The preferred size for layout; null when the graphic has none of its own.</summary>
    internal virtual Vector2? PreferredSize => null;

    protected Color32 Tint(float alpha) { var c = Color * StateTint; return (Color32)(c with { A = c.A * alpha }); }

    /// <summary>A rectangle of local space with its texture coordinates, through the world transform.</summary>
    protected void AddLocalRect(DrawList list, Texture2D? tex, Rect r, Vector2 uvMin, Vector2 uvMax, Color32 c)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        var m = Transform.LocalToWorld;
        list.AddQuad(tex, Vector2.Transform(r.Min, m), Vector2.Transform(new Vector2(r.XMax, r.Y), m),
                     Vector2.Transform(r.Max, m), Vector2.Transform(new Vector2(r.X, r.YMax), m), uvMin, uvMax, c, Material);
    }
}

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A sprite in the rectangle: stretched, nine-sliced by the sprite's border, or partly filled.</summary>
public sealed class Image : Graphic
{
    float _fill = 1;

    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; }
    public FillMethod FillMethod { get; set; }
    /// <summary>0 fills from the left (bottom; top for radial, clockwise), 1 from the right (top; counter-clockwise for radial).</summary>
    public int FillOrigin { get; set; }
    public float FillAmount { get => _fill; set => _fill = Math.Clamp(value, 0, 1); }
    /// <summary>Keeps the sprite's aspect inside the rectangle (simple and filled).</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Reference units per sprite pixel: a sprite at 100 pixels per unit shows pixel for unit.</summary>
    float PixelScale => Sprite == null ? 1 : 100f / Sprite.PixelsPerUnit;

    /// <summary>Sizes the rectangle to the sprite's own size.</summary>
    public void SetNativeSize()
    {
        if (Sprite == null) return;
        RectTransform.SetSize(Sprite.Rect.Size * PixelScale);
    }

    internal override Vector2? PreferredSize => Sprite == null ? null : Sprite.Rect.Size * PixelScale;

    internal override void Populate(DrawList list, float alpha)
    {
        var r = RectTransform.Rect;
        var c = Tint(alpha);
        // A clear image (a tap area) still takes presses but costs no drawing.
        if (c.A == 0) return;
        var tex = Sprite?.Texture;
        var (uvMin, uvMax) = Sprite?.Uv ?? (Vector2.Zero, Vector2.One);
        if (PreserveAspect && Sprite != null && Type != ImageType.Sliced) r = FitAspect(r, Sprite.Rect.Width / Sprite.Rect.Height);
        switch (Type)
        {
            case ImageType.Sliced when Sprite != null && Sprite.Border != Vector4.Zero: Sliced(list, r, c); break;
            case ImageType.Filled when FillMethod == FillMethod.Radial360: Radial(list, r, uvMin, uvMax, c); break;
            case ImageType.Filled: Linear(list, r, uvMin, uvMax, c); break;
            default: AddLocalRect(list, tex, r, uvMin, uvMax, c); break;
        }
    }

    static Rect FitAspect(Rect r, float aspect)
    {
        if (r.Width / r.Height > aspect) { float w = r.Height * aspect; return new Rect(r.Center.X - w / 2, r.Y, w, r.Height); }
        float h = r.Width / aspect;
        return new Rect(r.X, r.Center.Y - h / 2, r.Width, h);
    }

    void Linear(DrawList list, Rect r, Vector2 uvMin, Vector2 uvMax, Color32 c)
    {
        float f = _fill;
        if (f <= 0) return;
        bool horizontal = FillMethod == FillMethod.Horizontal;
        bool fromEnd = FillOrigin == 1;
        float t0 = fromEnd ? 1 - f : 0, t1 = fromEnd ? 1 : f;
        Rect part; Vector2 a, b;
        if (horizontal)
        {
            part = new Rect(r.X + r.Width * t0, r.Y, r.Width * (t1 - t0), r.Height);
            a = new(Lerp(uvMin.X, uvMax.X, t0), uvMin.Y); b = new(Lerp(uvMin.X, uvMax.X, t1), uvMax.Y);
        }
        else
        {
            part = new Rect(r.X, r.Y + r.Height * t0, r.Width, r.Height * (t1 - t0));
            a = new(uvMin.X, Lerp(uvMin.Y, uvMax.Y, t0)); b = new(uvMax.X, Lerp(uvMin.Y, uvMax.Y, t1));
        }
        AddLocalRect(list, Sprite?.Texture, part, a, b, c);
    }

    void Radial(DrawList list, Rect r, Vector2 uvMin, Vector2 uvMax, Color32 c)
    {
        // Wedges are cut in the unit square, where the corners sit at 45 degrees, then mapped to the rectangle.
        float total = _fill * 360f;
        if (total <= 0) return;
        var m = Transform.LocalToWorld;
        Vector2 ToLocal(Vector2 s) => new(r.X + s.X * r.Width, r.Y + s.Y * r.Height);
        Vector2 Uv(Vector2 s) => uvMin + (uvMax - uvMin) * s;
        float dir = FillOrigin == 1 ? 1 : -1; // clockwise by default
        var centre = new Vector2(0.5f);
        for (float a0 = 0; a0 < total - 1e-4f; a0 += 45f)
        {
            float a1 = MathF.Min(a0 + 45f, total);
            var s0 = Edge(90 + dir * a0); var s1 = Edge(90 + dir * a1);
            Vector2 w(Vector2 s) => Vector2.Transform(ToLocal(s), m);
            list.Add(new DrawQuad
            {
                Texture = Sprite?.Texture, Material = Material, Color = c,
                P0 = w(centre), P1 = w(s0), P2 = w(s1), P3 = w(s1),
                Uv0 = Uv(centre), Uv1 = Uv(s0), Uv2 = Uv(s1), Uv3 = Uv(s1),
            });
        }
    }

    /// <summary>Where a ray from the square's centre at an angle (degrees, CCW from +x) leaves the unit square.</summary>
    static Vector2 Edge(float deg)
    {
        float rad = deg * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        float k = 0.5f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return new Vector2(0.5f) + d * k;
    }

    void Sliced(DrawList list, Rect r, Color32 c)
    {
        var s = Sprite!;
        var tex = s.Texture;
        var b = s.Border; // left, bottom, right, top in pixels
        float k = PixelScale;
        float l = b.X * k, bo = b.Y * k, ri = b.Z * k, t = b.W * k;
        // Borders shrink together when the rectangle is smaller than they are.
        float sx = l + ri > r.Width && l + ri > 0 ? r.Width / (l + ri) : 1, sy = bo + t > r.Height && bo + t > 0 ? r.Height / (bo + t) : 1;
        l *= sx; ri *= sx; bo *= sy; t *= sy;
        float[] xs = { r.X, r.X + l, r.XMax - ri, r.XMax };
        float[] ys = { r.Y, r.Y + bo, r.YMax - t, r.YMax };
        var sr = s.Rect;
        float[] us = { sr.X / tex.Width, (sr.X + b.X) / tex.Width, (sr.XMax - b.Z) / tex.Width, sr.XMax / tex.Width };
        float[] vs = { sr.Y / tex.Height, (sr.Y + b.Y) / tex.Height, (sr.YMax - b.W) / tex.Height, sr.YMax / tex.Height };
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 3; x++)
                AddLocalRect(list, tex, new Rect(xs[x], ys[y], xs[x + 1] - xs[x], ys[y + 1] - ys[y]),
                             new Vector2(us[x], vs[y]), new Vector2(us[x + 1], vs[y + 1]), c);
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;
}

/// <summary>A whole texture (or a part of it by <see cref="UvRect"/>) in the rectangle.</summary>
public sealed class RawImage : Graphic
{
    public Texture2D? Texture { get; set; }
    /// <summary>The part of the texture shown, in texture coordinates.</summary>
    public Rect UvRect { get; set; } = new(0, 0, 1, 1);

    internal override Vector2? PreferredSize => Texture == null ? null : new Vector2(Texture.Width * UvRect.Width, Texture.Height * UvRect.Height);

    public void SetNativeSize() { if (PreferredSize is { } s) RectTransform.SetSize(s); }

    internal override void Populate(DrawList list, float alpha) =>
        AddLocalRect(list, Texture, RectTransform.Rect, UvRect.Min, UvRect.Max, Tint(alpha));
}
