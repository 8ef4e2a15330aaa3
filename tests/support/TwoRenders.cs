using Jigsaw.Platform;

namespace Jigsaw.TestSupport;

/// <summary>
/// One sprite, turned and mirrored, rendered one pixel per texel into a square target with two
/// materials in turn; the two read-backs let a shader be checked against a CPU reference.
/// </summary>
public static class TwoRenders
{
    public static (Color32[] First, Color32[] Second) Of(Engine e, Texture2D texture, int size, float rotation, bool flipX, bool flipY, Material first, Material second)
    {
        var rt = new RenderTexture(size, size, 0);
        var cam = new GameObject("bake camera", e).AddComponent<Camera>();
        cam.OrthographicSize = size / 200f;
        cam.BackgroundColor = Color.Clear;
        cam.TargetTexture = rt;
        cam.Enabled = false;
        var view = new GameObject("piece", e).AddComponent<SpriteView>();
        view.Sprite = Sprite.Create(texture);
        view.FlipX = flipX; view.FlipY = flipY;
        view.Transform.Rotation = rotation;
        Color32[] Render(Material m)
        {
            view.SharedMaterial = m;
            cam.Render();
            using var back = Texture2D.FromRenderTexture(rt);
            return back.GetPixels32();
        }
        var a = Render(first);
        var b = Render(second);
        GameObject.Destroy(view.GameObject);
        GameObject.Destroy(cam.GameObject);
        rt.Release();
        return (a, b);
    }
}
