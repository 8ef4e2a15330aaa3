/*
 * Implements the drag receiver interfaces explicitly and passes each PointerEvent on through a
 * matching C# event, keeping no drag state.
 */
using Jigsaw.Platform;

namespace Jigsaw.Puzzle;

/// <summary>Relays the pointer drag events of its object.</summary>
public sealed class CatchDrag : Component, IBeginDragReceiver, IDragReceiver, IEndDragReceiver
{
    public event Action<PointerEvent>? OnBegind;
    public event Action<PointerEvent>? OnDrag;
    public event Action<PointerEvent>? OnEnd;

    /// <summary>
    /// Handlers run synchronously in subscription order; one that throws stops the rest.
    /// </summary>
    void IBeginDragReceiver.OnBeginDrag(PointerEvent e) => OnBegind?.Invoke(e);
    void IDragReceiver.OnDrag(PointerEvent e) => OnDrag?.Invoke(e);
    void IEndDragReceiver.OnEndDrag(PointerEvent e) => OnEnd?.Invoke(e);
}
