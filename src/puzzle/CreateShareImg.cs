using System.Collections;
using System.Globalization;
using Jigsaw.Platform;
using Jigsaw.Services;

namespace Jigsaw.Puzzle;

/// <summary>
/// Renders the promotional share image (the configured picture with the app's name under it) through
/// its own camera into a texture, at the end of a frame, then hands it over and removes itself.
/// </summary>
public sealed class CreateShareImg : Component
{
    public const string TemplatePath = "Prefabs/Finish/ShareImage";

    public Camera? cam;
    public Image? _img;
    public Label? _text;
    public RenderTexture? _renderTexture;
    Routine? _corout;

    public bool Rendering => _corout is { IsRunning: true };

    /// <summary>Shows the sprite at its own size with the text, renders once, calls back with the camera's target.</summary>
    public void CrateImg(string text, Sprite sprite, Action<RenderTexture> callback)
    {
        if (_img != null)
        {
            _img.Sprite = sprite;
            _img.SetNativeSize();
        }
        if (_text != null) _text.Text = text;
        if (FirebaseIni.Isini) CrashReport.SetCustomKey("Corout", "8|" + Engine.Time.RealTime.ToString(CultureInfo.InvariantCulture));
        _corout = StartRoutine(Render(callback));
    }

    IEnumerator Render(Action<RenderTexture> callback)
    {
        if (cam == null || _renderTexture == null) yield break;
        cam.TargetTexture = _renderTexture;
        cam.Enabled = true;
        yield return Wait.EndOfFrame;
        cam.Enabled = false;
        Log.Debug("Create share texture callack");
        try { callback(cam.TargetTexture); }
        finally { GameObject.Destroy(GameObject); }
    }

    /// <summary>A readable copy of a render texture: RGB, no mip maps, its size.</summary>
    public static Texture2D ToTexture2D(RenderTexture rt)
    {
        var tex = new Texture2D(rt.Width, rt.Height, TextureFormat.RGB24, false) { Name = "share image" };
        var before = RenderTexture.Active;
        RenderTexture.Active = rt;
        tex.ReadPixels(new Rect(0, 0, rt.Width, rt.Height), 0, 0);
        tex.Apply();
        RenderTexture.Active = before;
        return tex;
    }

    protected override void OnDestroyed() => _renderTexture?.Release();
}
