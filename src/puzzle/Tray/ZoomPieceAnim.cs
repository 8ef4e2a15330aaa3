using System.Collections;
using System.Numerics;
using Jigsaw.Platform;
using PuzzlePart;

namespace Jigsaw.Puzzle;

/// <summary>Grows or shrinks a dragged piece between its board and tray scales, keeping the drag offset in step.</summary>
public static class ZoomPieceAnim
{
    /// <summary>Runs on the piece; disposing the handle before the end stops it and calls <paramref name="onStop"/>.</summary>
    public static IDisposable DoAnim(Vector2 fromScale, Vector2 toScale, float seconds, PieceAtPaneInfo piece, Action? onStop, Action? onDone)
    {
        var handle = new Handle(onStop);
        handle.Routine = piece.StartRoutine(Run(handle, fromScale, toScale, seconds, piece, onDone));
        return handle;
    }

    static IEnumerator Run(Handle h, Vector2 from, Vector2 to, float seconds, PieceAtPaneInfo piece, Action? onDone)
    {
        var drag = piece.GetComponent<DragAndDrop>();
        float elapsed = 0;
        while (elapsed < seconds)
        {
            elapsed += piece.GameObject.Engine.Time.Delta;
            var s = Vector2.Lerp(from, to, Math.Clamp(seconds > 0 ? elapsed / seconds : 1, 0, 1));
            piece.Transform.LocalScale = new Vector3(s, 1);
            drag?.ScaleOffset();
            yield return null;
        }
        h.Finished = true;
        onDone?.Invoke();
    }

    sealed class Handle(Action? onStop) : IDisposable
    {
        public Routine? Routine;
        public bool Finished;

        public void Dispose()
        {
            if (Finished) return;
            Finished = true;
            Routine?.Stop();
            onStop?.Invoke();
        }
    }
}
