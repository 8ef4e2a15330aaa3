using System.Globalization;
using System.Numerics;
using Jigsaw.Platform;
using PuzzlePart;

namespace Jigsaw.Puzzle;

// Saving the board of the current game, deleting it, and rebuilding a board from a saved one.
public sealed partial class PuzzleController
{
    /// <summary>The reference-picture window, whose scale and place are saved with the board.</summary>
    public BigImageWndContr? _bigImage;

    /// <summary>Stores the board of the current game with the camera values given.</summary>
    public bool SaveState(string mark, float camX, float camY, float camSize)
    {
        var pieces = Rows == 0 ? null : new PuzzlePieceInfo.SaveState[Rows, Columns];
        if (pieces != null)
            for (int i = 0; i < Rows; i++)
            for (int j = 0; j < Columns; j++)
            {
                var p = _parts[i, j];
                var rec = p.GetComponent<PieceAtPaneInfo>();
                var at = new Vector2(p.Transform.Position.X, p.Transform.Position.Y);
                int place = _piecePane != null && rec != null ? _piecePane.SavePlace(p, ref at) : -1;
                pieces[i, j] = PuzzlePieceInfo.SaveState.Save(p, place, rec?._posAtScene ?? Vector2.Zero, at);
            }
        bool help = _bigImage != null && _bigImage.GameObject.ActiveInHierarchy;
        (int X, int Y) pos = help ? _bigImage!.WndPos : (0, 0);
        return SaveGameState.Save(mark, GameStateAccess.PackId, GameStateAccess.ImageIndex, countItems, GameStateAccess.CanRotate,
            GameStateAccess.TwoImages, TrayInUse, camX, camY, camSize, TrayInUse && _piecePane!.IsHidePane, pieces,
            help ? _bigImage!.ScaleVal : 0, new Vector2Int(pos.X, pos.Y));
    }

    /// <summary>Deletes the current picture's saved board and its custom background colour.</summary>
    public void RemoveState()
    {
        int pack = GameStateAccess.PackId, picture = GameStateAccess.ImageIndex;
        SaveGameState.RemoveSave(pack, picture);
        ColorPicker.ColorPickerWnd.RemoveColor(pack, picture);
    }

    /// <summary>
    /// Builds the board from the saved pieces' states; false when it cannot, and the saved board is then
    /// removed so the picture can be played again.
    /// </summary>
    public bool CreateFromSave(PuzzlePieceInfo.SaveState[,] saved, int pack, int picture)
    {
        int rows = saved.GetLength(0), columns = saved.GetLength(1);
        var states = new VedurivState[rows, columns];
        for (int i = 0; i < rows; i++)
        for (int j = 0; j < columns; j++)
            states[i, j] = saved[i, j]._state;
        countItems = rows * columns;
        var grid = rows == 0 ? Fail("the saved board holds no pieces") : CreatePuzzl(states);
        if (grid.Length > 0) return true;
        SaveGameState.Discard(pack, picture, LastError);
        return false;
    }

    /// <summary>
    /// Lays a rebuilt (and baked) board out as saved: turns snapped to quarter turns, pieces at their
    /// places, joins found again and the counter set up from the stored progress (written when missing).
    /// With the tray in use, the pieces saved in it go back into it in their saved order.
    /// </summary>
    public void PlaceSaved(PuzzlePieceInfo.SaveState[,] saved, MonitoringProgress progress, int pack, int picture, bool atPane = false, bool paneHide = false)
    {
        var tray = new List<(int Slot, PuzzlePieceInfo Piece)>();
        for (int i = 0; i < Rows; i++)
        for (int j = 0; j < Columns; j++)
        {
            var s = saved[i, j];
            var p = _parts[i, j];
            var t = p.Transform;
            t.Rotation = SnapQuarter(s.AngleZ);
            if (atPane && s._indAtPane != 0 && p.GetComponent<PieceAtPaneInfo>() is { } rec)
            {
                tray.Add((s._indAtPane - 1, p));
                rec.PosAtScene = new Vector3(s._posAtSene, 0);
            }
            else t.Position = new Vector3(s._position.X, s._position.Y, t.Position.Z);
        }
        if (atPane && _piecePane != null)
            _piecePane.FillPane(tray.OrderBy(e => e.Slot).Select(e => e.Piece).ToList(), paneHide);
        if (atPane && _piecePane == null) Log.Error("the board was saved with the tray in use, but this scene has no tray");
        CheckAllCollisions(_parts, out int found);
        int joins = found;
        if (MonitoringProgress.LoadState(pack, picture, out _, out int stored))
        {
            if (stored != found) Log.Error("Diff count connection: save=" + stored + " find=" + found);
            joins = stored;
            progress.Ini(pack, picture, Rows, Columns, joins);
        }
        else
        {
            progress.Ini(pack, picture, Rows, Columns, joins);
            progress.SaveSatate(pack, picture);
        }
        OrederIndexController.Sort(null);
    }

    /// <summary>An angle snapped to a multiple of 90: the remainder is dropped, and 90 added when it exceeds 45.</summary>
    public static float SnapQuarter(float degrees)
    {
        float a = ((degrees % 360) + 360) % 360;
        float rest = a % 90;
        float snapped = a - rest + (rest > 45 ? 90 : 0);
        return snapped % 360;
    }
}
