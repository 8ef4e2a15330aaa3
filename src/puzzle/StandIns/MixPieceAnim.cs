using System.Collections;
using System.Numerics;
using Jigsaw.Platform;
using Jigsaw.Puzzle;

namespace GameScene;

// Stand-in for the mixing animations until they are built: a fresh board is spread near the edges
// of the view (there is no tray yet, so the tray pour spreads too), and the timed move brings
// pieces to given places. It holds "Mix" and raises the start and end events as the full one does.
public sealed class MixPieceAnim : Component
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
    public IEnumerator MixItems(Vector2 pictureSize, IReadOnlyList<PuzzlePieceInfo> pieces, float delayBeforeMix, bool rotate) =>
        Mix(pieces, delayBeforeMix, rotate, tray: false);

    /// <summary>Would pour a fresh board into the tray; without a tray it scatters like <see cref="MixItems"/>.</summary>
    public IEnumerator MixPane(IReadOnlyList<PuzzlePieceInfo> pieces, float delayBeforeMix, bool needRotate, Rect pane) =>
        Mix(pieces, delayBeforeMix, needRotate, tray: true);

    IEnumerator Mix(IReadOnlyList<PuzzlePieceInfo> pieces, float delay, bool rotate, bool tray)
    {
        _blockPane?.Set(Hold, true);
        if (tray) _playMix = true;
        OnStartMix?.Invoke();
        if (delay > 0) yield return Wait.Seconds(delay);
        var targets = new Vector2[pieces.Count];
        float[]? rotations = rotate ? new float[pieces.Count] : null;
        if (pieces.Count > 0 && Camera.Main is { } cam)
        {
            var std = PuzzlePieceInfo.StandatrSize;
            var scale = pieces[0].ScaleHole;
            float s = MathF.Max(std.X * scale.X, std.Y * scale.Y) / 100 / 2;
            float h = 2 * cam.OrthographicSize, w = h * cam.Aspect;
            var centre = new Vector2(cam.Transform.Position.X, cam.Transform.Position.Y);
            for (int i = 0; i < pieces.Count; i++)
            {
                targets[i] = centre + GetRandRountPos(w, h, s, Engine.Random);
                if (rotations != null) rotations[i] = Engine.Random.Range(1, 5) * 90;
            }
        }
        yield return Move(pieces, targets, rotations, MixMoveSeconds);
        _playMix = false;
        OnEndMix?.Invoke();
        _blockPane?.Set(Hold, false);
    }

    /// <summary>Would fly tray pieces back; without a tray it is the timed move.</summary>
    public IEnumerator MoveFromPane(IReadOnlyList<PuzzlePieceInfo> pieces, Vector2[] targets, float secAtPane, Rect pane) =>
        Move(pieces, targets, null, MixMoveSeconds);

    /// <summary>Moves the pieces to their targets (and rotations) in the given time.</summary>
    public IEnumerator Move(IReadOnlyList<PuzzlePieceInfo> pieces, Vector2[] targets, float[]? rotations, float seconds)
    {
        int n = Math.Min(pieces.Count, targets.Length);
        bool allThere = true;
        for (int i = 0; i < n; i++) if (Vector2.DistanceSquared(Pos(pieces[i]), targets[i]) >= 1e-10f) allThere = false;
        if (allThere) yield break;
        _blockPane?.Set(Hold, true);
        var start = new Vector2[n];
        var startRot = new float[n];
        for (int i = 0; i < n; i++)
        {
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
                var t = pieces[i].Transform;
                t.Position = new Vector3(Vector2.Lerp(start[i], targets[i], u), t.Position.Z);
                if (rotations != null) t.Rotation = startRot[i] + ShortestTurn(startRot[i], rotations[i]) * u;
            }
            yield return null;
            elapsed += Engine.Time.Delta;
        }
        for (int i = 0; i < n; i++)
        {
            var t = pieces[i].Transform;
            pieces[i].ActivateSideParts(true);
            t.Position = new Vector3(targets[i], t.Position.Z);
            if (rotations != null) t.Rotation = rotations[i];
        }
        _blockPane?.Set(Hold, false);
    }

    static float ShortestTurn(float from, float to)
    {
        float d = ((to - from) % 360 + 540) % 360 - 180;
        return d;
    }

    static Vector2 Pos(Component c) => new(c.Transform.Position.X, c.Transform.Position.Y);

    /// <summary>A point around the origin in the band near the edges of a W × H area, for a piece of half size s.</summary>
    public static Vector2 GetRandRountPos(float width, float height, float s, RandomSource random)
    {
        bool sideBand = random.Range(-1, 1) == -1;
        float e = random.Range(-1, 1) == -1 ? -1 : 1;
        if (sideBand)
            return new Vector2(e * random.Range(width / 3, MathF.Max(width / 3, width / 2 - s)),
                               random.Range(s - height / 2, MathF.Max(s - height / 2, height / 2 - s)));
        return new Vector2(random.Range(s - width / 2, MathF.Max(s - width / 2, width / 2 - s)),
                           e * random.Range(height / 3, MathF.Max(height / 3, height / 2 - s)));
    }
}
