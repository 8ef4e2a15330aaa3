using System.Globalization;
using Jigsaw.Platform;
using PuzzlePart;

namespace Orvessa.DebugTools;

/// <summary>On a puzzle piece: its drawing order, the highest ordinary order and its depth, over the piece.</summary>
public sealed class ShowPartInfo : GuiComponent
{
    public const float FontSize = 35;
    OrderIndex? _orderIndex;

    public string Text => _orderIndex == null ? "" :
        "curr :" + _orderIndex.CurrIndexOrder.ToString(CultureInfo.InvariantCulture) + " max:" + _orderIndex.MaxIndex.ToString(CultureInfo.InvariantCulture)
        + " z:" + Transform.Position.Z.ToString(CultureInfo.InvariantCulture);

    protected override void OnStart() => _orderIndex = GetComponent<OrderIndex>();

    public override void OnGui(GuiPass gui)
    {
        if (_orderIndex == null || Camera.Main is not { } cam) return;
        var p = cam.WorldToScreenPoint(new System.Numerics.Vector2(Transform.Position.X, Transform.Position.Y));
        // The box is small for the text: it runs on past it rather than being cut.
        gui.Label(new Rect(p.X, gui.ScreenHeight - p.Y, 100, 60), Text, FontSize, Color.Black, clip: false);
    }
}
