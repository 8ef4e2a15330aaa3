using System.Numerics;

namespace Jigsaw.Platform;

/// <summary>
/// "Sprites/Glow": a glow made from a sprite's alpha in the tint's colour — a soft halo just outside
/// the shape, a bright rim just inside it and a faint face. Only texels inside the sprite's own
/// rectangle count, so atlas neighbours never bleed in. The CPU version here does the sums of
/// assets/shaders/Sprites/Glow.fs, so the headless host draws it too.
/// </summary>
public static class GlowShader
{
    public const string Name = "Sprites/Glow";
    public const string RectProperty = "_Rect", ReachProperty = "_Reach", FaceProperty = "_Face";
    const int Directions = 12;

    /// <summary>A material of this shader for a sprite: its rectangle, the reach in texels, the face's opacity.</summary>
    public static Material For(Sprite sprite, float reachTexels, float face)
    {
        var m = new Material(Name) { Name = "glow " + sprite.Name };
        SetSprite(m, sprite);
        m.SetFloat(ReachProperty, reachTexels);
        m.SetFloat(FaceProperty, face);
        return m;
    }

    public static void SetSprite(Material m, Sprite sprite)
    {
        var (min, max) = sprite.Uv;
        m.SetVector(RectProperty, new Vector4(min.X, min.Y, max.X, max.Y));
    }

    internal static CpuFragment Cpu(Material? m, Texture2D? texture, Vector2 perPixelX, Vector2 perPixelY)
    {
        if (texture == null || texture.IsReleased || m == null) return static (_, _) => default;
        var rect = m.GetVector(RectProperty);
        float face = m.GetFloat(FaceProperty);
        var reach = new Vector2(m.GetFloat(ReachProperty) / texture.Width, m.GetFloat(ReachProperty) / texture.Height);
        var offsets = new Vector2[Directions];
        for (int i = 0; i < Directions; i++)
        {
            float a = i * 0.52359878f;
            offsets[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * reach;
        }
        float AlphaAt(Vector2 uv) =>
            uv.X < rect.X || uv.Y < rect.Y || uv.X > rect.Z || uv.Y > rect.W ? 0 : texture.GetPixelBilinear(uv.X, uv.Y).A;
        return (uv, tint) =>
        {
            float a0 = AlphaAt(uv);
            float nearHi = a0, nearLo = a0, farHi = a0;
            foreach (var d in offsets)
            {
                float near = AlphaAt(uv + d * 0.5f), far = AlphaAt(uv + d);
                nearHi = MathF.Max(nearHi, near);
                nearLo = MathF.Min(nearLo, near);
                farHi = MathF.Max(farHi, far);
            }
            float halo = (1 - a0) * MathF.Max(nearHi * 0.8f, farHi * 0.35f);
            float rim = a0 * (1 - nearLo);
            float glow = MathF.Max(MathF.Max(halo, rim), a0 * face);
            return new Color32(tint.R, tint.G, tint.B, (byte)MathF.Round(Math.Clamp(tint.A * glow, 0, 255)));
        };
    }
}
