/*
 * Smooths the unscaled frame time in each update and draws it as one line in the immediate pass.
 */
using System.Globalization;
using Jigsaw.Platform;

namespace Orvessa.DebugTools;

/// <summary>The smoothed frame time and rate at the top left of the screen.</summary>
public sealed class FPSDisplay : GuiComponent
{
    static readonly Color Ink = new(0, 0, 0.5f, 1);
    float _deltaTime;

    public string Text => string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", _deltaTime * 1000, _deltaTime > 0 ? 1 / _deltaTime : 0);

    /// <summary>
    /// Closes a tenth of the gap per frame: from 0, steady 20 ms frames give 2, then 3.8 ms.
    /// </summary>
    protected override void OnUpdate() => _deltaTime += (Engine.Time.UnscaledDelta - _deltaTime) * 0.1f;

    public override void OnGui(GuiPass gui)
    {
        int h = gui.ScreenHeight * 4 / 100;
        gui.Label(new Rect(0, 0, gui.ScreenWidth, h), Text, h, Ink);
    }
}
