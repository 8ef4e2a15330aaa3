using System.Numerics;
using Jigsaw.Platform;
using Color = Jigsaw.Platform.Color;
using Texture2D = Jigsaw.Platform.Texture2D;

namespace Jigsaw.Window.Tests;

/// <summary>The glow shader on the GPU against its CPU version, which the headless host draws with.</summary>
[Collection("window")]
public class GlowShaderTests
{
    readonly WindowHost _host;
    public GlowShaderTests(WindowHost host) { _host = host; }

    const int S = 64, Radius = 20;

    /// <summary>A disc in the left square of a wider texture, and a solid neighbour beside it, as on an atlas.</summary>
    static (Texture2D Atlas, Sprite Disc) Atlas()
    {
        var t = new Texture2D(S + 32, S) { Name = "glow atlas", Wrap = WrapMode.Clamp };
        for (int y = 0; y < S; y++)
        for (int x = 0; x < S + 32; x++)
        {
            float d = new Vector2(x + 0.5f - S / 2f, y + 0.5f - S / 2f).Length();
            byte a = x >= S ? (byte)255 : (byte)(Math.Clamp(Radius + 0.5f - d, 0, 1) * 255);
            t.SetPixel(x, y, new Color32(90, 160, 220, a));
        }
        t.Apply();
        return (t, new Sprite(t, new Rect(0, 0, S, S), new Vector2(0.5f, 0.5f), 100) { Name = "disc" });
    }

    // One texel per target pixel, on a clear target.
    static Color32[] Render(Engine e, float turn)
    {
        var (_, disc) = Atlas();
        var rt = new RenderTexture(S, S, 0);
        var cam = new GameObject("glow camera", e).AddComponent<Camera>();
        cam.OrthographicSize = S / 200f;
        cam.BackgroundColor = Color.Clear;
        cam.TargetTexture = rt;
        cam.Enabled = false;
        var view = new GameObject("glow", e).AddComponent<SpriteView>();
        view.Sprite = disc;
        view.Transform.Rotation = turn;
        view.Color = new Color(1, 0.9f, 0.55f, 1);
        view.SharedMaterial = GlowShader.For(disc, 8, 0.2f);
        cam.Render();
        using var back = Texture2D.FromRenderTexture(rt);
        var px = back.GetPixels32();
        rt.Release();
        return px;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(90)]
    [InlineData(37)]
    public void The_shader_draws_what_its_cpu_version_draws(float turn)
    {
        Color32[] gpu = Array.Empty<Color32>();
        _host.WithEngine((e, _) => gpu = Render(e, turn));
        Color32[] cpu;
        using (var host = new HeadlessHost()) cpu = Render(host.Engine, turn);

        int worst = 0, lit = 0;
        for (int i = 0; i < gpu.Length; i++)
        {
            worst = Math.Max(worst, Math.Abs(gpu[i].A - cpu[i].A));
            if (gpu[i].A > 8) lit++;
        }
        Assert.True(worst <= 8, $"alpha differs by up to {worst}");
        Assert.True(lit > 1000, "almost nothing drawn");

        Color32 At(Color32[] px, int x, int y) => px[y * S + x];
        foreach (var px in new[] { gpu, cpu })
        {
            // A faint face in the middle, a bright rim just inside the edge, a halo just outside it.
            Assert.InRange(At(px, S / 2, S / 2).A, 40, 62);
            Assert.True(At(px, S / 2 + Radius - 2, S / 2).A > 150);
            Assert.InRange(At(px, S / 2 + Radius + 3, S / 2).A, 60, 230);
            // The neighbour beside the sprite on the atlas never glows into it.
            if (turn == 0) Assert.Equal(0, At(px, S - 1, S / 2).A);
        }
    }
}
