using System.Numerics;
using Jigsaw.Platform;

namespace Jigsaw.Puzzle;

/// <summary>
/// The outlines of the shape library's templates at a quarter of their size, blurred ahead of time
/// so a shadow costs one texture read: red is the outline blurred for a piece at rest, green for a
/// held one, blue the plain outline. One small atlas for all templates keeps the pieces in one batch.
/// </summary>
public sealed class PieceShadowMasks
{
    /// <summary>Template pixels per mask pixel.</summary>
    public const int Step = 4;

    public Texture2D Atlas { get; }
    readonly Dictionary<Texture2D, Vector2> _centres;

    PieceShadowMasks(Texture2D atlas, Dictionary<Texture2D, Vector2> centres) { Atlas = atlas; _centres = centres; }

    /// <summary>Blur radii in template pixels (about two deviations of the bell).</summary>
    public static PieceShadowMasks Build(IEnumerable<PuzzleController.PuzzlePart> parts, float restBlur, float heldBlur)
    {
        var templates = parts.Select(p => p._sprite).OfType<Sprite>().DistinctBy(s => s.Texture).ToList();
        float sigmaRest = restBlur / 2 / Step, sigmaHeld = heldBlur / 2 / Step;
        int pad = (int)MathF.Ceiling(sigmaHeld * 3) + 2;
        int cell = templates.Count == 0 ? 1 : templates.Max(s => (int)MathF.Ceiling(MathF.Max(s.Rect.Width, s.Rect.Height) / Step)) + 2 * pad;
        int perRow = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(templates.Count)));
        int rows = Math.Max(1, (templates.Count + perRow - 1) / perRow);
        var atlas = new Texture2D(perRow * cell, rows * cell) { Name = "piece shadow masks", Wrap = WrapMode.Clamp };
        var px = atlas.Pixels;
        var centres = new Dictionary<Texture2D, Vector2>();
        for (int t = 0; t < templates.Count; t++)
        {
            var s = templates[t];
            int ox = t % perRow * cell, oy = t / perRow * cell;
            int w = (int)MathF.Ceiling(s.Rect.Width / Step), h = (int)MathF.Ceiling(s.Rect.Height / Step);
            var sharp = new float[cell * cell];
            var src = s.Texture.Pixels;
            int tw = s.Texture.Width;
            for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Mean alpha of the Step x Step block.
                float a = 0; int n = 0;
                for (int dy = 0; dy < Step; dy++)
                for (int dx = 0; dx < Step; dx++)
                {
                    int sx = (int)s.Rect.X + x * Step + dx, sy = (int)s.Rect.Y + y * Step + dy;
                    if (sx >= s.Rect.XMax || sy >= s.Rect.YMax) continue;
                    a += src[sy * tw + sx].A; n++;
                }
                sharp[(y + pad) * cell + x + pad] = n == 0 ? 0 : a / n / 255f;
            }
            var rest = Blur(sharp, cell, sigmaRest);
            var held = Blur(sharp, cell, sigmaHeld);
            for (int y = 0; y < cell; y++)
            for (int x = 0; x < cell; x++)
            {
                int i = y * cell + x;
                px[(oy + y) * atlas.Width + ox + x] = new Color32(Byte(rest[i]), Byte(held[i]), Byte(sharp[i]), 255);
            }
            // The template rectangle's centre, in mask pixels of the atlas.
            centres[s.Texture] = new Vector2(ox + pad + s.Rect.Width / Step / 2, oy + pad + s.Rect.Height / Step / 2);
        }
        atlas.Apply();
        return new PieceShadowMasks(atlas, centres);
    }

    static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255), 0, 255);

    /// <summary>A separable bell blur of a square field.</summary>
    static float[] Blur(float[] field, int size, float sigma)
    {
        int r = Math.Max(1, (int)MathF.Ceiling(sigma * 3));
        var k = new float[2 * r + 1];
        float sum = 0;
        for (int i = -r; i <= r; i++) sum += k[i + r] = MathF.Exp(-i * i / (2 * sigma * sigma));
        for (int i = 0; i < k.Length; i++) k[i] /= sum;
        var tmp = new float[field.Length];
        var outp = new float[field.Length];
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float a = 0;
            for (int i = -r; i <= r; i++) { int xx = x + i; if (xx >= 0 && xx < size) a += field[y * size + xx] * k[i + r]; }
            tmp[y * size + x] = a;
        }
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float a = 0;
            for (int i = -r; i <= r; i++) { int yy = y + i; if (yy >= 0 && yy < size) a += tmp[yy * size + x] * k[i + r]; }
            outp[y * size + x] = a;
        }
        return outp;
    }

    /// <summary>
    /// From a baked piece's sprite frame (world units at the bake, from the centre of its atlas
    /// window) to texture coordinates of its template's masks: the bake drew the template turned
    /// clockwise by the piece's default turn, scaled to its cell and mirrored by its flips.
    /// </summary>
    public bool TryMap(PuzzlePieceInfo piece, out Matrix3x2 map)
    {
        map = default;
        if (piece._puzzlePart?._sprite is not { } template || !_centres.TryGetValue(template.Texture, out var centre)) return false;
        var scale = piece.Transform.LossyScale;
        if (scale.X == 0 || scale.Y == 0) return false;
        float turn = piece.setRotateon * MathF.PI / 180f;
        map = Matrix3x2.CreateRotation(turn)
            * Matrix3x2.CreateScale(1 / MathF.Abs(scale.X), 1 / MathF.Abs(scale.Y))
            * Matrix3x2.CreateScale(piece.flipX ? -1 : 1, piece.flipY ? -1 : 1)
            * Matrix3x2.CreateScale(template.PixelsPerUnit / Step)
            * Matrix3x2.CreateTranslation(centre)
            * Matrix3x2.CreateScale(1f / Atlas.Width, 1f / Atlas.Height);
        return true;
    }
}
