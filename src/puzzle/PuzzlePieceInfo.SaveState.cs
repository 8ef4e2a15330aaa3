using System.Numerics;
using Jigsaw.Platform;

namespace Jigsaw.Puzzle;

public sealed partial class PuzzlePieceInfo
{
    /// <summary>One saved piece: its cell state, where it lay and how it was turned, and its tray place.</summary>
    public sealed class SaveState
    {
        public PuzzleController.VedurivState _state = new();
        public Vector2 _position;
        /// <summary>For a piece in the tray, the board position the tray remembers for it.</summary>
        public Vector2 _posAtSene;
        public Quaternion _rotation = Quaternion.Identity;
        /// <summary>Place among the tray's pieces + 1; 0 for a piece on the board.</summary>
        public ushort _indAtPane;

        /// <summary>The saved angle about the depth axis in degrees, counter-clockwise.</summary>
        public float AngleZ => 2 * MathF.Atan2(_rotation.Z, _rotation.W) * 180 / MathF.PI;

        public static SaveState Save(PuzzlePieceInfo piece, bool inPane, Vector2 posAtScene)
        {
            var t = piece.Transform;
            return Save(piece, inPane ? t.GetSiblingIndex() : -1, posAtScene, new Vector2(t.Position.X, t.Position.Y));
        }

        /// <summary>One saved piece at a tray place from 0 (-1: on the board, at position).</summary>
        public static SaveState Save(PuzzlePieceInfo piece, int trayPlace, Vector2 posAtScene, Vector2 position)
        {
            bool inPane = trayPlace >= 0;
            return new SaveState
            {
                _state = piece._state.Clone(),
                _position = position,
                _posAtSene = inPane ? posAtScene : Vector2.Zero,
                _rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, piece.Transform.Rotation * MathF.PI / 180),
                _indAtPane = inPane ? (ushort)(trayPlace + 1) : (ushort)0,
            };
        }
    }
}
