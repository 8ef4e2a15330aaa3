using Jigsaw.Platform;

namespace Jigsaw.Puzzle;

// The grid and shape model of the board: sides, directions, cell states, the array transforms,
// the grid formula, the side filling of a new board and the template choice.
public sealed partial class PuzzleController
{
    public enum Side { recess = 0, flat = 1, convex = 2, any = 3 }

    /// <summary>A state with direction d shows its template turned clockwise by d quarter turns.</summary>
    public enum Direction { right = 0, down = 1, left = 2, up = 3 }

    /// <summary>One shape template: its sprite and its sides (0 top, 1 right, 2 bottom, 3 left) unturned.</summary>
    public sealed class PuzzlePart
    {
        public Sprite? _sprite;
        public Side[] id = new Side[4];
        public string Name = "";
    }

    /// <summary>The template, quarter turn and flips chosen for one cell; kept in the saved board.</summary>
    public sealed class VedurivState
    {
        public Side[]? id;
        public Direction _direction;
        public bool flipX;
        public bool flipY;

        public VedurivState() { }
        public VedurivState(Side[]? id, Direction direction, bool flipX, bool flipY)
        {
            this.id = id == null ? null : (Side[])id.Clone();
            _direction = direction; this.flipX = flipX; this.flipY = flipY;
        }

        public bool IsEmpty => id == null;

        /// <summary>The cell's sides in board orientation.</summary>
        public Side[] GetChangedSide => GetChangedArr(id ?? throw new InvalidOperationException("empty cell state"), this);

        public VedurivState Clone() => new(id, _direction, flipX, flipY);

        // One step moves every side one place clockwise: the top becomes the right.
        public static T[] Rotate<T>(IReadOnlyList<T> a, int d)
        {
            var r = new T[4];
            for (int i = 0; i < 4; i++) r[i] = a[(((i - d) % 4) + 4) % 4];
            return r;
        }

        public static T[] FlipX<T>(IReadOnlyList<T> a) => new[] { a[0], a[3], a[2], a[1] };
        public static T[] FlipY<T>(IReadOnlyList<T> a) => new[] { a[2], a[1], a[0], a[3] };

        public static T[] GetChangedArr<T>(IReadOnlyList<T> a, VedurivState state)
        {
            var r = Rotate(a, (int)state._direction);
            if (state.flipX) r = FlipX(r);
            if (state.flipY) r = FlipY(r);
            return r;
        }
    }

    /// <summary>Fit rule: equal sides fit, and an undecided side fits a tab or a hole.</summary>
    public static bool Equals(IReadOnlyList<Side> a, IReadOnlyList<Side> b)
    {
        for (int i = 0; i < 4; i++) if (!Fits(a[i], b[i])) return false;
        return true;
    }

    static bool Fits(Side a, Side b) =>
        a == b || (a == Side.any && b is Side.recess or Side.convex) || (b == Side.any && a is Side.recess or Side.convex);

    /// <summary>Rows and columns for a count; the longer side of the grid runs along x.</summary>
    public static (int Rows, int Columns) CalculateCountItem(int n)
    {
        float c = MathF.Round(MathF.Sqrt(n / 0.6666f), MidpointRounding.ToEven);
        int ci = (int)c;
        int m = ci == 0 ? 0 : n / ci;
        return (Math.Min(ci, m), Math.Max(ci, m));
    }

    /// <summary>Side shapes of a new board, cell by cell from the bottom left; null on a cell no template fits.</summary>
    public static VedurivState[,] FillStateArray(int rows, int columns, IReadOnlyList<PuzzlePart> library, RandomSource random)
    {
        var states = new VedurivState[rows, columns];
        for (int i = 0; i < rows; i++)
        for (int j = 0; j < columns; j++)
        {
            var need = new[] { Side.any, Side.any, Side.any, Side.any };
            if (i == 0) need[2] = Side.flat;
            if (i == rows - 1) need[0] = Side.flat;
            if (j == 0) need[3] = Side.flat;
            if (j == columns - 1) need[1] = Side.flat;
            if (j > 0 && !states[i, j - 1].IsEmpty)
                need[3] = Opposite(states[i, j - 1].GetChangedSide[1], need[3]);
            if (i > 0 && !states[i - 1, j].IsEmpty)
                need[2] = Opposite(states[i - 1, j].GetChangedSide[0], need[2]);
            states[i, j] = GetVedurivPart(need, library, random);
        }
        return states;
    }

    static Side Opposite(Side neighbour, Side current) => neighbour switch
    {
        Side.recess => Side.convex,
        Side.convex => Side.recess,
        _ => current,
    };

    /// <summary>A random template, turn and flips that fit the needed sides; an empty state when none does.</summary>
    public static VedurivState GetVedurivPart(IReadOnlyList<Side> need, IReadOnlyList<PuzzlePart> library, RandomSource random)
    {
        int count = library.Count;
        int a = random.Range(0, count), b = random.Range(0, 4), c = random.Range(0, 4);
        for (int ti = 0; ti < count; ti++)
        {
            var t = library[(a + ti) % count];
            for (int di = 0; di < 4; di++)
            {
                int d = (b + di) % 4;
                var turned = VedurivState.Rotate(t.id, d);
                for (int ki = 0; ki < 4; ki++)
                {
                    int k = (c + ki) % 4;
                    var cand = turned;
                    if (k == 1 || k == 3) cand = VedurivState.FlipX(cand);
                    if (k == 2 || k == 3) cand = VedurivState.FlipY(cand);
                    if (Equals(cand, need)) return new VedurivState(t.id, (Direction)d, k == 1 || k == 3, k == 2 || k == 3);
                }
            }
        }
        return new VedurivState();
    }

    /// <summary>The first library entry whose sides fit the state's sides (so of equal templates the first is drawn).</summary>
    public static PuzzlePart? FindTemplate(IReadOnlyList<PuzzlePart> library, IReadOnlyList<Side> id)
    {
        foreach (var p in library) if (Equals(p.id, id)) return p;
        return null;
    }
}
