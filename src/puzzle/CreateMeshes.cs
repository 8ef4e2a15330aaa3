using System.Collections;
using System.Numerics;
using Jigsaw.Platform;

namespace Jigsaw.Puzzle;

/// <summary>
/// The baker: lays the piece images out side by side, renders them with an off-screen camera into
/// a picture atlas (and a second one in two-picture mode) and a relief atlas, corrects the relief
/// of turned and mirrored pieces, and gives every piece a sprite of the one atlas with one shared
/// lit material. The board starts it; it owns the atlases of the last bake.
/// </summary>
public sealed class CreateMeshes : Component
{
    public const string ShareLayer = "ShareObjects";
    public const float U = 100f;

    public Camera? _cam;
    public Material? _normalMapMaterial;
    public Texture2D? _texture, _normalMap, _secondTexture;

    /// <summary>Frames the last bake spanned (layout frame included), for checks.</summary>
    public int LastBakeFrames { get; private set; }
    /// <summary>Atlas origin (world) of the last bake.</summary>
    public Vector2 AtlasOrigin { get; private set; }
    public int LastColumns { get; private set; }

    static bool Headless(Engine e) => GraphicsDevice.Of(e).Name == "headless";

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

    public IEnumerator CreateParts(IReadOnlyList<SpriteView> images, Vector2 slot, Texture2D? second)
    {
        // Counted from the frame of the first render (the next one when started between frames).
        int startFrame = Engine.Time.FrameCount + (Engine.InFrame ? 0 : 1);
        int n = images.Count;
        int b = Math.Max(1, PerColumn(n));
        LastColumns = n == 0 ? 0 : (n + b - 1) / b;
        var pieces = images.Select(i => i.GetComponentInParent<PuzzlePieceInfo>()!).ToArray();
        var home = new Vector3[n];
        var slots = new Bounds[n];
        float maxX = 0, minX = 0, maxY = 0, minY = 0;
        int share = Layers.NameToLayer(ShareLayer);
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
            img.GameObject.Layer = share;
        }
        float width = maxX - minX, height = maxY - minY;
        int pw = Math.Max(1, (int)MathF.Ceiling(width * U)), ph = Math.Max(1, (int)MathF.Ceiling(height * U));
        var rt = RenderTexture.GetTemporary(pw, ph, 16, RenderTextureFormat.ARGB32);
        var cam = _cam!;
        cam.OrthographicSize = height / 2;
        cam.Transform.Position = new Vector3(minX + width / 2, minY + height / 2, 0);
        AtlasOrigin = new Vector2(minX, minY);
        var spriteDefault = new Material(Shaders.DefaultName);
        cam.TargetTexture = rt;
        bool cpu = Headless(Engine);
        var previous = RenderTexture.Active;

        // The atlases of an earlier bake go once the new ones are in place: until then its pieces may still be drawn.
        _earlier.AddRange(new[] { _texture, _normalMap, _secondTexture }.OfType<Texture2D>());
        _texture = _normalMap = _secondTexture = null;

        cam.Enabled = true;
        yield return Wait.EndOfFrame;
        yield return null;
        var picture = ReadAtlas(rt, cpu, images, pieces, AtlasPass.Picture, pw, ph);
        _texture = picture;
        Texture2D? secondAtlas = null;
        if (second != null)
        {
            foreach (var p in pieces) p.Settexture(second);
            yield return Wait.EndOfFrame;
            yield return null;
            secondAtlas = ReadAtlas(rt, cpu, images, pieces, AtlasPass.Picture, pw, ph);
            _secondTexture = secondAtlas;
        }
        foreach (var img in images) img.SharedMaterial = spriteDefault;
        yield return Wait.EndOfFrame;
        yield return null;
        _normalMap = ReadAtlas(rt, cpu, images, pieces, AtlasPass.Relief, pw, ph);
        cam.Enabled = false;
        cam.TargetTexture = null;
        RenderTexture.Active = previous;
        RenderTexture.ReleaseTemporary(rt);

        var relief = _normalMap.Pixels;
        for (int i = 0; i < n; i++)
        {
            var img = images[i]; var piece = pieces[i];
            var s = slots[i];
            var rect = new Rect(MathF.Round(U * (s.Center.X - s.Size.X / 2 - AtlasOrigin.X)), MathF.Round(U * (s.Center.Y - s.Size.Y / 2 - AtlasOrigin.Y)),
                                MathF.Round(s.Size.X * U), MathF.Round(s.Size.Y * U));
            var main = new Sprite(_texture, rect, new Vector2(0.5f, 0.5f), U) { Name = "piece" + piece.NumberPart };
            piece.GetComponent<CustomCollider>()?.Create(img.FlipX, img.FlipY);
            if (img.FlipX || img.FlipY || piece.setRotateon != 0)
                FilpMaterial(relief, _normalMap.Width, _normalMap.Height, -(int)piece.setRotateon, rect, img.FlipX, img.FlipY);
            piece._mainImage = main;
            piece._secondImage = secondAtlas != null ? new Sprite(secondAtlas, rect, new Vector2(0.5f, 0.5f), U) : null;
            piece.SetMainTexture(true);
            float m = (float)(SidePart.Wrap360(piece.Transform.Rotation) % 180);
            img.SharedMaterial = _normalMapMaterial;
            img.FlipX = false; img.FlipY = false;
            img.Transform.Rotation = 0;
            var ls = piece.Transform.LocalScale;
            img.Transform.LocalScale = m != 0 ? new Vector3(1 / ls.Y, 1 / ls.X, 1) : new Vector3(1 / ls.X, 1 / ls.Y, 1);
            img.Transform.Position = home[i];
        }
        _normalMap.Apply();
        _normalMapMaterial!.SetTexture("_BumpMap", _normalMap);
        ReleaseEarlier();
        LastBakeFrames = Engine.Time.FrameCount - startFrame + 1;
    }

    enum AtlasPass { Picture, Relief }

    Texture2D ReadAtlas(RenderTexture rt, bool cpu, IReadOnlyList<SpriteView> images, PuzzlePieceInfo[] pieces, AtlasPass pass, int w, int h)
    {
        _cam!.Enabled = false;
        Texture2D atlas;
        if (cpu)
        {
            // No GPU shaders headless: paint what the piece shader and the default sprite shader would.
            atlas = new Texture2D(w, h, TextureFormat.ARGB32);
            for (int i = 0; i < images.Count; i++)
                PieceRaster.Paint(atlas, AtlasOrigin, U, images[i], pieces[i], pass == AtlasPass.Relief);
        }
        else
        {
            RenderTexture.Active = rt;
            atlas = new Texture2D(w, h, TextureFormat.ARGB32);
            atlas.ReadPixels(new Rect(0, 0, w, h), 0, 0);
        }
        atlas.Wrap = WrapMode.Clamp;
        atlas.Name = pass == AtlasPass.Relief ? "piece relief atlas" : "piece atlas";
        atlas.Apply();
        _cam.Enabled = true;
        return atlas;
    }

    /// <summary>The relief of one turned or mirrored piece, rotated into the way the atlas shows it.</summary>
    public static void FilpMaterial(Span<Color32> pixels, int width, int height, int angle, Rect rect, bool flipX, bool flipY)
    {
        int k = ((angle % 360 + 360) % 360) / 90;
        int x0 = Math.Max(0, (int)rect.X), y0 = Math.Max(0, (int)rect.Y);
        int x1 = Math.Min(width, (int)(rect.X + rect.Width)), y1 = Math.Min(height, (int)(rect.Y + rect.Height));
        for (int y = y0; y < y1; y++)
        for (int x = x0; x < x1; x++)
        {
            int idx = x + width * y;
            var c = pixels[idx];
            if (c.A == 0) continue;
            int r = flipX ? 255 - c.R : c.R, g = flipY ? 255 - c.G : c.G;
            if (angle != 0)
                for (int s = 0; s < k; s++) (r, g) = ((256 - g) % 256, r);
            pixels[idx] = new Color32((byte)r, (byte)g, c.B, c.A);
        }
    }
}
