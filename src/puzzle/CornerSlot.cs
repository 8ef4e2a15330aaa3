using System.Numerics;
using Jigsaw.Platform;

namespace Jigsaw.Puzzle;

/// <summary>
/// Keeps a corner button in its slot of the top row as the window changes; on screens too narrow for
/// the row at its full edge margin the margin gives way, so the two corners' buttons never meet.
/// </summary>
internal sealed class CornerSlot : Component
{
    public int _slot;
    public bool _left;

    protected override void OnEnabled() => Fit();
    protected override void OnLateUpdate() => Fit();

    void Fit()
    {
        if (Transform.Parent?.GameObject.GetComponent<RectTransform>() is not { } parent || GetComponent<RectTransform>() is not { } rt) return;
        float x = GameSceneLayout.SlotX(parent.Size.X, _slot);
        rt.AnchoredPosition = new Vector2(_left ? x : -x, rt.AnchoredPosition.Y);
    }
}
