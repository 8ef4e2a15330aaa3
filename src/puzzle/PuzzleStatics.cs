using Jigsaw.Platform;
using PuzzlePart;

namespace Jigsaw.Puzzle;

/// <summary>
/// Backing store of the puzzle scene's static flags and events. The game sees them as statics;
/// they live per engine so parallel test engines do not share them, and the input blocks are
/// cleared whenever the active scene changes, so a scene left mid-drag or mid-pinch does not
/// hand a blocked board to the next one.
/// </summary>
internal sealed class PuzzleStatics
{
    public static PuzzleStatics Current
    {
        get
        {
            var engine = Engine.Current;
            // Looked up without a closure: every drag event and join reads this.
            return engine.Services.Get<PuzzleStatics>() ?? Create(engine);
        }
    }

    static PuzzleStatics Create(Engine engine) =>
        engine.Services.GetOrAdd(() =>
        {
            var s = new PuzzleStatics();
            engine.Scenes.ActiveSceneChanged += (_, _) => s.ResetInputBlocks();
            return s;
        });

    // Input blocks of the puzzle scene.
    public bool BlockDrag, DragNow, BlockRotateAll, BlockMove, ZoomBlockAll, StartZooming;

    // Static events of the drag component.
    public Action<DragAndDrop>? OnPointerDownObj, OnBeginDragObj, OnDragObj, OnEndDragObj, OnPointerUpObj;
    public Action<ConnectItem>? OnBeforeAddConnect, OnAddConnect;
    public Action<Rotate, float, System.Numerics.Vector2>? OnRotate;
    public Action<DragAndDrop?, System.Numerics.Vector2>? OnPointDown, OnPointUp;
    public Action<MoveCamera, MoveCamera.State>? OnCameraState;
    public Action<ZoomScene, ZoomScene.state>? OnChangeSize;
    public Action<bool>? OnNeedChange;
    public bool? CanRotateOverride;

    public void ResetInputBlocks()
    {
        BlockDrag = DragNow = BlockRotateAll = BlockMove = ZoomBlockAll = StartZooming = false;
    }
}
