using System.Numerics;
using Jigsaw.Platform;

namespace Orvessa.DebugTools;

/// <summary>
/// The curve gizmo: samples the curve of its control points by repeated linear interpolation
/// (de Casteljau) and draws the control polygon in white and the curve in red.
/// </summary>
public sealed class DrawTestBizePiece : GuiComponent
{
    public bool _calc;
    public float _step = 0.1f;
    public Vector2 _offset;
    public List<Vector2> _pos = new();
    public readonly List<Vector2> _finalLine = new();

    protected override void OnUpdate()
    {
        if (!_calc) return;
        _calc = false;
        _finalLine.Clear();
        if (_pos.Count == 0 || _step <= 0) return;
        var work = new Vector2[_pos.Count];
        for (int k = 0; ; k++)
        {
            float t = k * _step;
            if (t >= 1) break;
            _finalLine.Add(Point(t, work));
        }
    }

    Vector2 Point(float t, Vector2[] work)
    {
        _pos.CopyTo(work);
        for (int n = work.Length - 1; n > 0; n--)
            for (int i = 0; i < n; i++) work[i] = Vector2.Lerp(work[i], work[i + 1], t);
        return work[0];
    }

    // Our stand-in for the editor's gizmos: lines in the immediate pass, in world units.
    public override void OnGui(GuiPass gui)
    {
        if (Camera.Main is not { } cam) return;
        Polyline(gui, cam, _pos, Color.White);
        Polyline(gui, cam, _finalLine, Color.Red);
    }

    void Polyline(GuiPass gui, Camera cam, List<Vector2> points, Color colour)
    {
        var origin = new Vector2(Transform.Position.X, Transform.Position.Y) + _offset;
        for (int i = 1; i < points.Count; i++)
        {
            var a = cam.WorldToScreenPoint(origin + points[i - 1]);
            var b = cam.WorldToScreenPoint(origin + points[i]);
            gui.Line(new Vector2(a.X, gui.ScreenHeight - a.Y), new Vector2(b.X, gui.ScreenHeight - b.Y), 3, colour);
        }
    }
}
