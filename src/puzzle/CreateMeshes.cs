using System.Collections;
using System.Numerics;
using Jigsaw.Platform;

namespace Jigsaw.Puzzle;

/// <summary>
/// The baker: lays the piece images out side by side, renders them with an off-screen camera into
/// a picture atlas (and a second one in two-picture mode) and a relief atlas whose shader corrects
/// the relief of turned and mirrored pieces, and gives every piece a sprite of the one atlas with
/// one shared lit material. The render targets are the atlases: nothing is read back. The board
/// starts it; it owns the atlases of the last bake.
/// </summary>
public sealed class CreateMeshes : Component
{
    public const string ShareLayer = "ShareObjects";
    /// <summary>The layer of the images while they are rendered: other pieces on the shared layer (a board being replaced) stay out of the atlas.</summary>
    public const string BakeLayer = "Baking";
    public const string ReliefShader = "Puzzle/Relief";
    public const float U = 100f;
    /// <summary>Atlas pixels of picture drawn around every piece's rectangle, where its grown outline reaches.</summary>
    public const float Bleed = 1f;
    /// <summary>How many more pixels (a fraction) than the layout needs a reused atlas target may have.</summary>
    public const float SpareArea = 0.04f;

    public Camera? _cam;
    public Material? _normalMapMaterial;
    public Texture2D? _texture, _normalMap, _secondTexture;

    /// <summary>Frames the last bake spanned, for checks.</summary>
    public int LastBakeFrames { get; private set; }
    /// <summary>Atlas origin (world) of the last bake.</summary>
    public Vector2 AtlasOrigin { get; private set; }
    public int LastColumns { get; private set; }

    readonly Dictionary<(int, bool, bool), Material> _relief = new();

    protected override void OnCreate()
    {
        if (_cam == null)
        {
            var go = new GameObject("BakeCamera", Engine, Transform);
            _cam = go.AddComponent<Camera>();
            _cam.ClearFlags = CameraClearFlags.SolidColor;
            _cam.BackgroundColor = new Color(0, 0, 0, 0);
            _cam.CullingMask = Layers.Mask(ShareLayer);
            _cam.Enabled = false;
        }
        _normalMapMaterial ??= new Material(PuzzlePieceInfo.LitShader) { Name = "piece lit" };
        PieceRaster.Register(ShaderLibrary.Of(Engine));
    }

    readonly List<Texture2D> _earlier = new();

    protected override void OnDestroyed()
    {
        ReleaseEarlier();
        _texture?.Dispose(); _normalMap?.Dispose(); _secondTexture?.Dispose();
        _texture = _normalMap = _secondTexture = null;
    }

    void ReleaseEarlier()
    {
        foreach (var t in _earlier) t.Dispose();
        _earlier.Clear();
    }

    /// <summary>Pixel grid of the layout: b = ceil(sqrt(n)) images per column.</summary>
    public static int PerColumn(int n) => (int)Math.Ceiling(Math.Sqrt(n));

    /// <summary>The relief pass's material for a piece turned by the angle (whole degrees) and flipped.</summary>
    public static Material ReliefMaterial(int angle, bool flipX, bool flipY)
    {
        var m = new Material(ReliefShader) { Name = $"piece relief {angle} {flipX} {flipY}" };
        m.SetFloat("_Angle", angle);
        m.SetFloat("_FlipX", flipX ? 1 : 0);
        m.SetFloat("_FlipY", flipY ? 1 : 0);
        return m;
    }

    Material Relief(int angle, bool flipX, bool flipY)
    {
        if (!_relief.TryGetValue((angle, flipX, flipY), out var m)) _relief[(angle, flipX, flipY)] = m = ReliefMaterial(angle, flipX, flipY);
        return m;
    }

    /// <summary>
    /// The bake. Its renders (first picture, second picture, relief) run one after another as soon
    /// as the layout is done, so it ends in the frame it starts in; asked between frames (as the
    /// scene starts, maybe before the window is open), it waits for the next.
    /// </summary>
    public IEnumerator CreateParts(IReadOnlyList<SpriteView> images, Vector2 slot, Texture2D? second)
    {
        // Renders need the thread that draws, in a frame.
        if (!Engine.InFrame) yield return null;
        int startFrame = Engine.Time.FrameCount;
        int n = images.Count;
        int b = Math.Max(1, PerColumn(n));
        LastColumns = n == 0 ? 0 : (n + b - 1) / b;
        var pieces = images.Select(i => i.GetComponentInParent<PuzzlePieceInfo>()!).ToArray();
        var home = new Vector3[n];
        var slots = new Bounds[n];
        float maxX = 0, minX = 0, maxY = 0, minY = 0;
        int share = Layers.NameToLayer(ShareLayer), baking = Layers.NameToLayer(BakeLayer);
        for (int i = 0; i < n; i++)
        {
            var img = images[i];
            var bounds = img.Bounds;
            home[i] = bounds.Center;
            var target = new Vector3(slot.X * (i / b) / U, slot.Y * (i % b) / U, bounds.Center.Z);
            img.Transform.Position += target - bounds.Center;
            slots[i] = img.Bounds;
            maxX = MathF.Max(maxX, slots[i].Max.X); minX = MathF.Min(minX, slots[i].Min.X);
            maxY = MathF.Max(maxY, slots[i].Max.Y); minY = MathF.Min(minY, slots[i].Min.Y);
            img.GameObject.Layer = baking;
        }
        // The bleed of the outermost pieces belongs in the atlas too.
        float bleed = Bleed / U;
        minX -= bleed; minY -= bleed; maxX += bleed; maxY += bleed;
        float width = maxX - minX, height = maxY - minY;
        int pw = Math.Max(1, (int)MathF.Ceiling(width * U)), ph = Math.Max(1, (int)MathF.Ceiling(height * U));
        var cam = _cam!;
        int mask = cam.CullingMask;
        cam.CullingMask = 1 << baking;
        // A pooled target a little larger than the layout spares making one (the layout's size varies
        // from board to board); the layout takes its bottom-left corner.
        var first = RenderTexture.GetTemporaryAtLeast(pw, ph, SpareArea);
        int tw = first.Width, th = first.Height;
        // Exactly U pixels per unit from the origin: the target's whole pixels, not the area's size, set the view.
        cam.OrthographicSize = th / (2 * U);
        cam.Transform.Position = new Vector3(minX + tw / (2 * U), minY + th / (2 * U), 0);
        AtlasOrigin = new Vector2(minX, minY);

        // The atlases of an earlier bake go once the new ones are in place: until then its pieces may still be drawn.
        _earlier.AddRange(new[] { _texture, _normalMap, _secondTexture }.OfType<Texture2D>());
        _texture = _normalMap = _secondTexture = null;

        // Each image draws its template with a margin, so that its outline can grow past the template's edge.
        var templates = new Sprite?[n];
        for (int i = 0; i < n; i++)
        {
            templates[i] = images[i].Sprite;
            if (templates[i] is { } t) images[i].Sprite = WithMargin(t, images[i].Transform.LossyScale);
        }
        _texture = Render(cam, first, "piece atlas");
        if (second != null)
        {
            foreach (var p in pieces) p.Settexture(second);
            _secondTexture = Render(cam, RenderTexture.GetTemporary(tw, th), "second piece atlas");
        }
        for (int i = 0; i < n; i++) images[i].SharedMaterial = Relief(-(int)pieces[i].setRotateon, images[i].FlipX, images[i].FlipY);
        _normalMap = Render(cam, RenderTexture.GetTemporary(tw, th), "piece relief atlas");
        cam.TargetTexture = null;
        cam.CullingMask = mask;

        for (int i = 0; i < n; i++)
        {
            var img = images[i]; var piece = pieces[i];
            img.Sprite = templates[i];
            img.GameObject.Layer = share;
            var s = slots[i];
            var rect = new Rect(U * (s.Min.X - AtlasOrigin.X) - Bleed, U * (s.Min.Y - AtlasOrigin.Y) - Bleed, s.Size.X * U + 2 * Bleed, s.Size.Y * U + 2 * Bleed);
            var main = new Sprite(_texture, rect, new Vector2(0.5f, 0.5f), U) { Name = "piece" + piece.NumberPart };
            piece.GetComponent<CustomCollider>()?.Create(img.FlipX, img.FlipY);
            piece._mainImage = main;
            piece._secondImage = _secondTexture != null ? new Sprite(_secondTexture, rect, new Vector2(0.5f, 0.5f), U) : null;
            piece.SetMainTexture(true);
            float m = (float)(SidePart.Wrap360(piece.Transform.Rotation) % 180);
            img.SharedMaterial = _normalMapMaterial;
            img.FlipX = false; img.FlipY = false;
            img.Transform.Rotation = 0;
            var ls = piece.Transform.LocalScale;
            img.Transform.LocalScale = m != 0 ? new Vector3(1 / ls.Y, 1 / ls.X, 1) : new Vector3(1 / ls.X, 1 / ls.Y, 1);
            img.Transform.Position = home[i];
        }
        _normalMapMaterial!.SetTexture("_BumpMap", _normalMap);
        ReleaseEarlier();
        LastBakeFrames = Engine.Time.FrameCount - startFrame + 1;
    }

    /// <summary>One render of the laid-out images into a pooled target, which becomes the atlas.</summary>
    static Texture2D Render(Camera cam, RenderTexture rt, string name)
    {
        rt.Name = name;
        cam.TargetTexture = rt;
        cam.Render();
        return Texture2D.OnGpu(rt);
    }

    /// <summary>The sprite grown by <see cref="Bleed"/> atlas pixels on every side, drawn where it was.</summary>
    static Sprite WithMargin(Sprite t, Vector3 worldScale)
    {
        float mx = Bleed / MathF.Max(1e-4f, MathF.Abs(worldScale.X)), my = Bleed / MathF.Max(1e-4f, MathF.Abs(worldScale.Y));
        var r = t.Rect;
        var pivot = new Vector2((t.Pivot.X * r.Width + mx) / (r.Width + 2 * mx), (t.Pivot.Y * r.Height + my) / (r.Height + 2 * my));
        return new Sprite(t.Texture, new Rect(r.X - mx, r.Y - my, r.Width + 2 * mx, r.Height + 2 * my), pivot, t.PixelsPerUnit) { Name = t.Name };
    }

    /// <summary>
    /// The relief of one turned or mirrored piece, rotated into the way the atlas shows it. The
    /// relief pass's shader does the same per pixel; this is the reference it is checked against.
    /// </summary>
    public static void FilpMaterial(Span<Color32> pixels, int width, int height, int angle, Rect rect, bool flipX, bool flipY)
    {
        int x0 = Math.Max(0, (int)rect.X), y0 = Math.Max(0, (int)rect.Y);
        int x1 = Math.Min(width, (int)(rect.X + rect.Width)), y1 = Math.Min(height, (int)(rect.Y + rect.Height));
        for (int y = y0; y < y1; y++)
        for (int x = x0; x < x1; x++)
        {
            int idx = x + width * y;
            if (pixels[idx].A != 0) pixels[idx] = Corrected(pixels[idx], angle, flipX, flipY);
        }
    }

    /// <summary>One relief colour of a piece turned by the angle and flipped, as the atlas shows it.</summary>
    public static Color32 Corrected(Color32 c, int angle, bool flipX, bool flipY)
    {
        int k = ((angle % 360 + 360) % 360) / 90;
        int r = flipX ? 255 - c.R : c.R, g = flipY ? 255 - c.G : c.G;
        if (angle != 0)
            for (int s = 0; s < k; s++) (r, g) = ((256 - g) % 256, r);
        return new Color32((byte)r, (byte)g, c.B, c.A);
    }
}
