/*
 * Offers one public method per experiment, meant to be called from buttons and reporting through
 * Show to an optional label. The relief methods work on the sprite's material and leave it out
 * when there is none. DL chooses between FTP and a web request by the address, and its outcome
 * arrives later in a callback. _download keeps the latest FTP transfer, so that the next one or
 * the end of the component can dispose of it.
 */
using System.Globalization;
using System.Numerics;
using Jigsaw.Platform;
using Jigsaw.Platform.IO;
using Jigsaw.Platform.Net;

namespace Orvessa.DebugTools;

/// <summary>
/// Experiments behind buttons: a download from a test address, the relief shader's flips, light and
/// turn, and the disk-space figures of the data folder.
/// </summary>
public sealed class TestFtp : Component
{
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    // Editor values.
    public string _url = "";
    public Texture2D? _texture;
    public SpriteView? _sprite;
    public bool FlipX, FlipY;
    public float angleNormalizeRotation;
    public Vector2 shadow = new(0, 1);
    public Label? _text;

    FtpDownload? _download;

    /// <summary>The last line shown.</summary>
    public string Shown => _text?.Text ?? "";

    void Show(string s)
    {
        if (_text != null) _text.Text = s;
    }

    Material? Mat => _sprite?.Material;

    public void DL()
    {
        if (string.IsNullOrEmpty(_url)) { Log.Error("no test address"); return; }
        if (_url.StartsWith("ftp://", StringComparison.OrdinalIgnoreCase))
        {
            // An earlier transfer is disposed of before its reference is replaced, so at most one
            // is held.
            _download?.Dispose();
            var dl = _download = new FtpDownload(_url, Engine);
            dl.Progress += (got, _) => Log.Info((got / 1000).ToString(Inv) + "KB");
            dl.Completed += r =>
            {
                // Whole thousands: 1999 bytes are logged as 1KB.
                if (r.Ok) Log.Info((r.Data!.Length / 1000).ToString(Inv) + "KB");
                Log.Info(r.Ok ? "download success" : r.Error);
                Show(r.Ok ? "download success" : r.Error);
            };
            dl.Start();
            return;
        }
        WebRequests.Of(Engine).Get(_url, r =>
        {
            if (r.Ok) Log.Info((r.Bytes.Length / 1000).ToString(Inv) + "KB");
            Log.Info(r.Ok ? "download success" : r.Error);
            Show(r.Ok ? "download success" : r.Error);
        });
    }

    protected override void OnDestroyed() => _download?.Dispose();

    /// <summary>The normal map: red inverted for FlipX, green for FlipY, then the pair turned by the angle.</summary>
    public void ApplyFlip()
    {
        if (_texture == null) return;
        // The result goes into a new texture and _texture stays as it was, so repeated presses
        // start from the same normals instead of adding up.
        var result = new Texture2D(_texture.Width, _texture.Height) { Name = "flipped normals" };
        float a = angleNormalizeRotation * MathF.PI / 180, cos = MathF.Cos(a), sin = MathF.Sin(a);
        var src = _texture.Pixels;
        var dst = result.Pixels;
        for (int i = 0; i < src.Length; i++)
        {
            var c = src[i];
            // Maps 0..255 to -1..1 after the flip, which turns 200 into 55.
            float r = (FlipX ? 255 - c.R : c.R) / 255f * 2 - 1, g = (FlipY ? 255 - c.G : c.G) / 255f * 2 - 1;
            // A plain turn of the pair: at 90 degrees (1, 0) becomes (0, 1).
            float rr = r * cos - g * sin, gg = r * sin + g * cos;
            dst[i] = new Color32(ToByte(rr), ToByte(gg), c.B, c.A);
        }
        result.Apply();
        Mat?.SetTexture("_BumpMap", result);
        Show("flipX:" + FlipX + " flipY:" + FlipY + " angle:" + angleNormalizeRotation.ToString(Inv));
    }

    /// <summary>
    /// The way back from -1..1 to a byte: 0 gives 128. The clamp is needed because a turn can leave
    /// the range: (1, 1) turned by 45 degrees has a part of 1.41, which would give 308.
    /// </summary>
    static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round((v + 1) / 2 * 255), 0, 255);

    public void RotateLight()
    {
        float a = -90 * MathF.PI / 180;
        // A quarter turn clockwise, added to the last one: (0, 1) becomes (1, 0), and four presses
        // lead back to the start. It goes on even without a material.
        shadow = new Vector2(shadow.X * MathF.Cos(a) - shadow.Y * MathF.Sin(a), shadow.X * MathF.Sin(a) + shadow.Y * MathF.Cos(a));
        Mat?.SetVector("_Light", new Vector4(shadow.X, shadow.Y, 0, 0));
        Show("light:" + shadow.X.ToString("0.##", Inv) + "," + shadow.Y.ToString("0.##", Inv));
    }

    public void SetFlopx() => Toggle("_ScaleX", "x:");

    public void SetFlipY() => Toggle("_ScaleY", "Y:");

    void Toggle(string name, string caption)
    {
        var m = Mat;
        if (m == null) return;
        // A value of 1 becomes 0 and anything else becomes 1.
        float next = m.GetFloat(name) != 1 ? 1 : 0;
        m.SetFloat(name, next);
        Show(caption + next.ToString(Inv));
    }

    public void add90()
    {
        var m = Mat;
        if (m == null) return;
        float rot = m.GetFloat("_TexRatation") + 90;
        // Steps through 0, 90, 180 and 270; the next sum, 360, goes back to 0.
        if (rot > 270) rot = 0;
        m.SetFloat("_TexRatation", rot);
        // The engine keeps no shader globals: the material's own values stand for them.
        Log.Info("_CalcvalCos1:" + m.GetFloat("_CalcvalCos1").ToString(Inv) + " _CalcvalSin1:" + m.GetFloat("_CalcvalSin1").ToString(Inv));
        Show("rot:" + rot.ToString(Inv));
    }

    // The platform's disk-space service has an internal (true) and an external (false) storage; here both are the data folder's drive.
    public void Disk()
    {
        var data = Files.Of(Engine).Data;
        Show(data.Root + "  true:" + data.FreeSpaceMb().ToString(Inv) + "  false:" + data.FreeSpaceMb().ToString(Inv)
            + "\ntotal true:" + data.TotalSpaceMb().ToString(Inv) + "\ntotal false:" + data.TotalSpaceMb().ToString(Inv));
    }

    public void freeSize()
    {
        var data = Files.Of(Engine).Data;
        Log.Info(data.Root + "  true:" + data.FreeSpaceMb().ToString(Inv) + "  false:" + data.FreeSpaceMb().ToString(Inv));
        // The line above goes to the log alone; this call puts the figures, with the totals, on
        // the label.
        Disk();
    }

    public void FreeSize2()
    {
        var data = Files.Of(Engine).Data;
        // Counted in bytes, where Disk and freeSize give megabytes.
        string line = "free:" + data.FreeBytes().ToString(Inv);
        Log.Info(line);
        Show(data.Root + "\n" + line);
    }
}
