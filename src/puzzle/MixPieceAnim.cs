using System.Collections;
using System.Numerics;
using Jigsaw.Platform;
using Jigsaw.Puzzle;
using Jigsaw.Services;

namespace GameScene;

/// <summary>
/// Moves many pieces at once: scatters a fresh board over the view, and moves pieces to given places
/// in a set time. While an operation runs the input blocker holds "Mix". The flights into and out of
/// the tray are in MixPieceAnim.Tray.cs.
/// </summary>
public sealed partial class MixPieceAnim : Component
{
    public const string Hold = "Mix";
    public const float MixMoveSeconds = 0.7f;

    public BlockPane? _blockPane;
    public BlockZonesController? _blockZone;
    bool _playMix;

    public bool PlayMixAnim => _playMix;
    public event Action? OnStartMix;
    public event Action? OnEndMix;

    /// <summary>Scatters a fresh board over the view (the picture size is not used).</summary>
    public IEnumerator MixItems(Vector2 pictureSize, IReadOnlyList<PuzzlePieceInfo> pieces, float delayBeforeMix, bool rotate)
    {
        _blockPane?.Set(Hold, true);
        OnStartMix?.Invoke();
        if (delayBeforeMix > 0) yield return Wait.Seconds(delayBeforeMix);
        var (targets, rotations) = ScatterTargets(pieces, rotate, Engine.Random);
        yield return Move(pieces, targets, rotations, MixMoveSeconds);
        OnEndMix?.Invoke();
        _blockPane?.Set(Hold, false);
    }

    /// <summary>Where the pieces of a fresh board land and how they turn (null: unchanged).</summary>
    (Vector2[] Targets, float[]? Rotations) ScatterTargets(IReadOnlyList<PuzzlePieceInfo> pieces, bool rotate, RandomSource random)
    {
        int n = pieces.Count;
        var targets = new Vector2[n];
        float[]? rotations = rotate ? new float[n] : null;
        if (n == 0 || Camera.Main is not { } cam) return (targets, rotations);
        var std = PuzzlePieceInfo.StandatrSize;
        var hole = pieces[0].ScaleHole;
        float s = MathF.Max(std.X * hole.X / 100, std.Y * hole.Y / 100) / 2;
        float h = 2 * cam.OrthographicSize, w = h * cam.Aspect;
        // The grid is laid out around the view's centre; the button corners are taken relative to it.
        var centre = new Vector2(cam.Transform.Position.X, cam.Transform.Position.Y);
        var (a, b) = ButtonCorners(centre, w, h);
        var grid = GetRandRountPos(w, h, w - w / 3, h - h / 2 + 4 * s, s, n, a, b, random);
        // The jitter may push a piece past the window edge; its tabs reach beyond the body half size s.
        float reach = s * MathF.Max(1, PuzzlePieceInfo.MaxStandartWidth / MathF.Max(1, std.X));
        float limX = MathF.Max(0, w / 2 - reach), limY = MathF.Max(0, h / 2 - reach);
        var keys = new float[grid.Count];
        for (int i = 0; i < keys.Length; i++) keys[i] = random.Range(0f, 2f);
        var order = Enumerable.Range(0, grid.Count).OrderBy(i => keys[i]).ToArray();
        for (int i = 0; i < n; i++)
        {
            var p = grid[order[i]];
            var j = new Vector2(random.Range(p.X - s, p.X + s), random.Range(p.Y - s, p.Y + s));
            targets[i] = centre + new Vector2(Math.Clamp(j.X, -limX, limX), Math.Clamp(j.Y, -limY, limY));
        }
        if (rotations != null)
            for (int i = 0; i < n; i++) rotations[i] = random.Range(1, 5) * 90;
        return (targets, rotations);
    }

    /// <summary>Moves the pieces to their targets (and rotations) in the given time.</summary>
    public IEnumerator Move(IReadOnlyList<PuzzlePieceInfo> pieces, Vector2[] targets, float[]? rotations, float seconds)
    {
        int n = Math.Min(pieces.Count, targets.Length);
        bool allThere = true;
        for (int i = 0; i < n && allThere; i++)
            if (pieces[i] == null || Vector2.DistanceSquared(Pos(pieces[i]), targets[i]) >= 1e-10f) allThere = false;
        if (allThere) yield break;
        _blockPane?.Set(Hold, true);
        var start = new Vector2[n];
        var startRot = new float[n];
        for (int i = 0; i < n; i++)
        {
            if (pieces[i] == null) { Report("MoveToPane2. ", i, n, true); break; }
            start[i] = Pos(pieces[i]);
            startRot[i] = pieces[i].Transform.Rotation;
            pieces[i].ActivateSideParts(false);
        }
        float elapsed = 0;
        while (elapsed < seconds)
        {
            float u = Math.Clamp(elapsed / seconds, 0, 1);
            for (int i = 0; i < n; i++)
            {
                if (pieces[i] == null) continue;
                var t = pieces[i].Transform;
                t.Position = new Vector3(Vector2.Lerp(start[i], targets[i], u), t.Position.Z);
                if (rotations != null) t.Rotation = startRot[i] + ShortestTurn(startRot[i], rotations[i]) * u;
            }
            yield return null;
            elapsed += Engine.Time.Delta;
        }
        for (int i = 0; i < n; i++)
        {
            if (pieces[i] == null) { Report("MoveToPane3. ", i, n, true); break; }
            var t = pieces[i].Transform;
            pieces[i].ActivateSideParts(true);
            t.Position = new Vector3(targets[i], t.Position.Z);
            if (rotations != null) t.Rotation = rotations[i];
        }
        _blockPane?.Set(Hold, false);
    }

    void Report(string prefix, int i, int count, bool missing) => Report(prefix, i, count, missing, _piecePane?.CountItemsAtPane ?? 0);

    static void Report(string prefix, int i, int count, bool missing, int place)
    {
        if (!FirebaseIni.Isini) return;
        CrashReport.SetCustomKey("i", i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        CrashReport.LogException(new InvalidOperationException(
            prefix + string.Format(System.Globalization.CultureInfo.InvariantCulture, " i: {0}  partL:{1} is NUll:{2}, indexAtPane:{3} place", i, count, missing, place),
            new Exception(Environment.StackTrace)));
    }

    // The short way round, so a piece never spins more than half a turn.
    static float ShortestTurn(float from, float to) => ((to - from) % 360 + 540) % 360 - 180;

    static Vector2 Pos(Component c) => new(c.Transform.Position.X, c.Transform.Position.Y);

    /// <summary>A point around the origin in the band near the edges of a W × H area, for a piece of half size s.</summary>
    public static Vector2 GetRandRountPos(float width, float height, float sizeSideHaf) =>
        GetRandRountPos(width, height, sizeSideHaf, Engine.Current.Random);

    public static Vector2 GetRandRountPos(float width, float height, float s, RandomSource random)
    {
        bool sideBand = random.Range(-1, 1) == -1;
        float e = random.Range(-1, 1) == -1 ? -1 : 1;
        if (sideBand)
            return new Vector2(e * random.Range(width / 3, width / 2 - s), random.Range(s - height / 2, height / 2 - s));
        return new Vector2(random.Range(s - width / 2, width / 2 - s), e * random.Range(height / 3, height / 2 - s));
    }

    /// <summary>
    /// The scatter grid around the origin: positions for countPieces pieces of half size s over a W × H
    /// area, pushed out of the free middle region (minWidth × minHeight) and from under the corner
    /// buttons (left: bottom-right corner of the left button, right: bottom-left corner of the right
    /// one, both relative to the area's centre). When the grid runs out, positions repeat; the list
    /// can be longer than the count.
    /// </summary>
    public List<Vector2> GetRandRountPos(float width, float height, float minWidth, float minHeight, float sizeSideHaf, int countPieces)
    {
        var cam = Camera.Main;
        var centre = cam == null ? Vector2.Zero : new Vector2(cam.Transform.Position.X, cam.Transform.Position.Y);
        var (a, b) = ButtonCorners(centre, width, height);
        return GetRandRountPos(width, height, minWidth, minHeight, sizeSideHaf, countPieces, a, b, Engine.Random);
    }

    // The two button corners relative to the view's centre; without a zone controller, the view's top corners.
    (Vector2 Left, Vector2 Right) ButtonCorners(Vector2 centre, float w, float h)
    {
        if (_blockZone == null) return (new Vector2(-w / 2, h / 2), new Vector2(w / 2, h / 2));
        var (a, b) = _blockZone.GetIgnoreZone();
        return (a - centre, b - centre);
    }

    public static List<Vector2> GetRandRountPos(float width, float height, float minWidth, float minHeight, float s, int countPieces,
        Vector2 leftBtn, Vector2 rightBtn, RandomSource random)
    {
        var result = new List<Vector2>(Math.Max(countPieces, 1));
        // An area smaller than two pieces still gets one column and one row rather than a division by zero.
        int cols = Math.Max(1, (int)((width - 2 * s) / (2 * s)));
        int rows = Math.Max(1, (int)((height - 2 * s) / (2 * s)));
        float stepX = (width - 2 * s) / cols, stepY = (height - 2 * s) / rows;
        if (!(stepX > 0) || !(stepY > 0))
        {
            while (result.Count < countPieces) result.Add(Vector2.Zero);
            return result;
        }
        float x0 = stepX / 2 - width / 2, y0 = s - height / 2;
        float xLast = width / 2 - stepX / 2, yTop = height / 2 - s;
        // Rows are reached by adding steps, so the top row may land a hair above its exact height.
        float eps = stepY * 1e-3f;
        var pos = new Vector2(x0, y0);
        result.Add(pos);
        int repeatFrom = -1;
        while (repeatFrom < 0)
        {
            pos.X += stepX;
            if (pos.X > xLast + stepX * 1e-3f) { pos.X = x0; pos.Y += stepY; }
            if (-minHeight / 2 < pos.Y && pos.Y < minHeight / 2 && -minWidth / 2 < pos.X && pos.X < minWidth / 2)
            {
                bool firstInside = pos.X - stepX < -minWidth / 2;
                if (!firstInside || random.Range(0, 2) == 1)
                    pos.X = minWidth / 2 + random.Range(-stepX / 2, stepX / 2);
            }
            if (pos.Y - s > leftBtn.Y)
            {
                if (pos.X < leftBtn.X) pos.X = leftBtn.X + s;
                if (pos.X > rightBtn.X) { pos.X = leftBtn.X + s; pos.Y += stepY; }
            }
            if (pos.Y > yTop + eps)
            {
                pos = result[random.Range(0, result.Count)];
                repeatFrom = result.Count;
            }
            result.Add(pos);
        }
        while (result.Count < countPieces) result.Add(result[random.Range(0, repeatFrom)]);
        return result;
    }
}
