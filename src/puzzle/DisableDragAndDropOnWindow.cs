/*
 * Subscribes to the window controller's static open and close events from creation to destruction,
 * and turns those whose window type is in the list into Active calls on the drag controller.
 */
using Jigsaw.Platform;
using Jigsaw.Shell;

namespace Jigsaw.Puzzle;

/// <summary>Switches the piece drag off while one of the listed windows is open.</summary>
public sealed class DisableDragAndDropOnWindow : Component
{
    public SingleDradAndDropController? _dragAndDrop;
    public List<WindowController.typeWindow> _waitWindows = new();

    /// <summary>
    /// The clone gets its own list, so changing one component's windows leaves the other's alone.
    /// </summary>
    protected override void OnCloned(Component original) => _waitWindows = new List<WindowController.typeWindow>(_waitWindows);

    protected override void OnCreate()
    {
        WindowController.OnOpen += Opened;
        WindowController.OnClose += Closed;
    }

    protected override void OnDestroyed()
    {
        WindowController.OnOpen -= Opened;
        WindowController.OnClose -= Closed;
    }

    void Opened(WindowController.typeWindow type, CloseWindow? _) { if (_waitWindows.Contains(type)) _dragAndDrop?.Active(false); }
    void Closed(WindowController.typeWindow type, CloseWindow? _) { if (_waitWindows.Contains(type)) _dragAndDrop?.Active(true); }
}
