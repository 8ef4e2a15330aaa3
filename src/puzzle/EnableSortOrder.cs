/*
 * Keeps a flag that decides how a released piece changes the drawing order. Ini subscribes to the
 * progress, replay and pointer-up events, and until it runs nothing here reacts. Progress events
 * set the flag through Test, PointerUp reads it to pick Sort or MoveDownOther, and Recreate clears
 * it.
 */
using Jigsaw.Platform;
using Jigsaw.Puzzle;

namespace PuzzlePart;

/// <summary>
/// Picks the drawing-order rule for a released piece: consecutive orders early, sorting by group
/// size once the progress reaches 0.7, back to early after a replay.
/// </summary>
public sealed class EnableSortOrder : Component
{
    public PuzzleController? _puzzleController;
    public MonitoringProgress? _progress;
    public GameSceneController? _gameSceneContr;
    public float _enableOrderOnProgress = 0.7f;
    public bool _enableSortPiece;
    bool _listening;

    public bool SortEnabled => _enableSortPiece;

    /// <summary>Wires the listeners; call once the editor fields are set.</summary>
    public void Ini(PuzzleController board, MonitoringProgress progress, GameSceneController? scene)
    {
        _puzzleController = board; _progress = progress; _gameSceneContr = scene;
        _progress.OnIniProgress += Test;
        Listen(true);
        if (_gameSceneContr != null) _gameSceneContr.OnRecreateLvl += Recreate;
        DragAndDrop.OnPointerUpObj += PointerUp;
    }

    void Listen(bool on)
    {
        // A request for the state already held does nothing, so Changed is attached at most once.
        if (_progress == null || on == _listening) return;
        _listening = on;
        if (on) _progress.OnChangeProgress += Changed; else _progress.OnChangeProgress -= Changed;
    }

    void Changed(float _) => Test();

    void Test()
    {
        // Once set, the flag outlasts a fall in progress: with the default threshold 0.69 leaves
        // it off, 0.7 sets it, and Recreate clears it.
        if (_enableSortPiece || _progress == null) return;
        if (_progress.Progress >= _enableOrderOnProgress) { _enableSortPiece = true; Listen(false); }
    }

    void Recreate() { Listen(true); _enableSortPiece = false; }

    void PointerUp(DragAndDrop obj)
    {
        // The event is shared by all DragAndDrop objects, so the tag check keeps out those that
        // are not pieces.
        if (obj.GameObject.Tag != PuzzleController.PieceTag || _puzzleController == null) return;
        var order = _puzzleController.OrederIndexController;
        if (_enableSortPiece) order.Sort(obj.GetComponent<OrderIndex>());
        else order.MoveDownOther();
    }

    protected override void OnDestroyed()
    {
        DragAndDrop.OnPointerUpObj -= PointerUp;
        if (_progress != null) { _progress.OnIniProgress -= Test; Listen(false); }
        if (_gameSceneContr != null) _gameSceneContr.OnRecreateLvl -= Recreate;
    }
}
