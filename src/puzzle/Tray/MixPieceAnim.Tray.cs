/*
 * Animates puzzle pieces between the board and the tray as coroutines that move transforms frame
 * by frame. MixPane and the public MoveToPane only prepare a Legs set of per-piece targets, times
 * and rotations; the private MoveToPane then plays it and hands the pieces to the tray.
 * MoveFromPane goes the other way and gives the pieces back to the board before flying them there.
 * The three public routines hold _blockPane while they run. The tray's list is empty from the
 * start of an inward flight until Reorder at its end, and a piece must be measured for the tray
 * before its target is computed.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Jigsaw.Platform;
using Jigsaw.Puzzle;
using Jigsaw.Services;

namespace GameScene;

// The flights between the board and the tray: pouring a fresh board in, flying loose pieces in, flying tray pieces out.
public sealed partial class MixPieceAnim
{
    public PiecePaneController? _piecePane;

    /// <summary>
    /// Seconds of the first leg, drawn separately for each flying piece so that they do not land
    /// together.
    /// </summary>
    public float _secMoveMin = 2, _secMoveMax = 3;
    public float _secWaitMin = 0, _secWaitMax = 0.5f;
    /// <summary>
    /// Used as the z of the local scale during the first leg, not as a time; the tray sets z to 1
    /// when it takes the piece.
    /// </summary>
    public float sceMoveToPane = 1;
    /// <summary>
    /// Fraction of the first leg that passes before shrinking starts, and also the fraction that
    /// the shrinking lasts: with 0.5 and a 2 s leg it runs from 1 s to 2 s.
    /// </summary>
    public float _startScalePieceSecAtPercent = 0.5f;
    public float _startRotatePieceSecAtPercent = 0.5f;
    /// <summary>
    /// Range in degrees of one wobble; with both ends at 0 the wobble time is 0 and Turn leaves the
    /// rotation alone.
    /// </summary>
    public float _smallRotateMin = 0, _smallRotateMax = 0;
    public float _noSmallRotateSecMinPercent = 0, _noSmallRotateSecMaxPercent = 1;
    public float _smallRotateAnglePerSec = 30;

    /// <summary>Pours a fresh board into the tray; pane is the tray's viewport, read once the pause is over.</summary>
    public IEnumerator MixPane(IReadOnlyList<PuzzlePieceInfo> pieces, float delayBeforeMix, bool needRotate, RectTransform pane)
    {
        _blockPane?.Set(Hold, true);
        _playMix = true;
        OnStartMix?.Invoke();
        if (delayBeforeMix > 0) yield return Wait.Seconds(delayBeforeMix);
        var tray = _piecePane;
        if (tray != null)
        {
            float line = PiecePaneController.WorldRect(pane).Center.Y, w = PiecePaneController.WorldToCanvas;
            var legs = new Legs(pieces.Count);
            var random = Engine.Random;
            for (int i = 0; i < pieces.Count; i++)
            {
                var p = pieces[i];
                var rec = p.GetComponent<PieceAtPaneInfo>()!;
                // Measuring comes first: it fills in the tray and board scales that FirstTarget
                // reads, and it stores the image's present layer as the board layer, which
                // ChangeState then replaces with the tray's.
                tray.RecalculateScale(p);
                if (rec.atScene) rec.ChangeState(false, false);
                legs.NoWobble[i] = random.Range(_noSmallRotateSecMinPercent, _noSmallRotateSecMaxPercent);
                legs.First[i] = FirstTarget(p, rec, line, w, rec._scaleAtScene.Y);
                legs.Durations[i] = random.Range(_secMoveMin, _secMoveMax);
                legs.Waits[i] = random.Range(_secWaitMin, _secWaitMax);
                legs.Rotations[i] = needRotate ? random.Range(1, 5) * 90 : p.Transform.Rotation;
            }
            yield return MoveToPane(pieces, legs, 1, false, null);
        }
        _playMix = false;
        OnEndMix?.Invoke();
        _blockPane?.Set(Hold, false);
    }

    // The point on the tray line where the piece's image centre lies once it has its tray size.
    static Vector2 FirstTarget(PuzzlePieceInfo p, PieceAtPaneInfo rec, float line, float w, float scaleNowY)
    {
        var pos = p.Transform.Position;
        // The image offset is measured at the present scale, so it is multiplied by the ratio of
        // tray scale to present scale. With a tray scale of 96, w of 192 and a present scale of 1,
        // k is 0.5, and an offset of 0.2 puts the transform 0.1 below the line. X is kept, so the
        // first leg is vertical.
        float k = MathF.Abs(scaleNowY) > 1e-9f ? rec._scaleAtPane.Y / w / scaleNowY : 0;
        return new Vector2(pos.X, line - p.ImageOffsetGlobal.Y * k);
    }

    /// <summary>Flies loose pieces into the tray (pane: its content rectangle); pieces already in it only slide.</summary>
    public IEnumerator MoveToPane(IReadOnlyList<PuzzlePieceInfo> pieces, RectTransform pane, bool fixOrder, Action? callback)
    {
        _blockPane?.Set(Hold, true);
        float line = PiecePaneController.WorldRect(pane).Center.Y, w = PiecePaneController.WorldToCanvas;
        int n = pieces.Count;
        var legs = new Legs(n);
        int prepared = n;
        for (int i = 0; i < n; i++)
        {
            var p = pieces[i];
            if (p == null || p.GetComponent<PieceAtPaneInfo>() is not { } rec)
            {
                // The first unusable piece cuts the list: the pieces before it still fly, and the
                // callback still runs.
                ReportMoveToPane(i, n, p == null);
                prepared = i;
                break;
            }
            legs.First[i] = FirstTarget(p, rec, line, w, p.Transform.LossyScale.Y);
            // A piece already in the tray gets a zero first leg and starts sliding at once. This
            // relies on pieces from the board still having atScene set here, although their layer
            // has already been switched.
            legs.Durations[i] = rec.atScene ? Engine.Random.Range(_secMoveMin, _secMoveMax) : 0;
            // A value of 1 delays the wobble to the end of the leg, and the finish rotation below
            // is the present one, so these pieces fly without turning.
            legs.NoWobble[i] = 1;
            legs.Rotations[i] = p.Transform.Rotation;
        }
        var list = prepared == n ? pieces : pieces.Take(prepared).ToList();
        yield return MoveToPane(list, legs, 1, fixOrder, callback);
        _blockPane?.Set(Hold, false);
    }

    void ReportMoveToPane(int i, int count, bool missing)
    {
        if (!FirebaseIni.Isini) return;
        var c = CultureInfo.InvariantCulture;
        int atPane = _piecePane?.CountItemsAtPane ?? 0;
        CrashReport.SetCustomKey("i", i.ToString(c));
        CrashReport.SetCustomKey("partL", count.ToString(c));
        CrashReport.SetCustomKey("isNUll", missing.ToString());
        CrashReport.SetCustomKey("countAtPane", atPane.ToString(c));
        // An exception that is not thrown has no stack trace of its own, so the current one
        // travels as the text of the inner exception.
        CrashReport.LogException(new InvalidOperationException(
            "MoveToPane null item. " + string.Format(c, " i: {0}  partL:{1} isNUll: {2} countAtPane:{3}", i, count, missing, atPane),
            new Exception(Environment.StackTrace)));
    }

    /// <summary>
    /// The two-leg flight: each piece flies to the tray line (accelerating from rest, shrinking in the second
    /// part of the leg, wobbling and then turning to its finish rotation), then slides along the line to its
    /// slot. When nothing moved in the last frame the tray takes the pieces in order.
    /// </summary>
    IEnumerator MoveToPane(IReadOnlyList<PuzzlePieceInfo> pieces, Legs legs, float secToPanePos, bool fixOrder, Action? callback)
    {
        // These are the caller's arrays, not copies: the flight overwrites waits and noWobble as
        // it runs, so a Legs object serves one flight only.
        float[] waits = legs.Waits, durations = legs.Durations, noWobble = legs.NoWobble;
        float[]? finishRotations = legs.Rotations;
        var firstTargets = legs.First;
        var tray = _piecePane;
        // The callback runs even without a tray, because callers use it to lift their drag and
        // zoom locks.
        if (tray == null) { callback?.Invoke(); yield break; }
        tray.ClearItemList();
        tray.SyncWorldContent();
        float zTray = tray._worldContent?.Position.Z ?? 0;
        var view = tray.ViewportWorld;
        float w = PiecePaneController.WorldToCanvas;
        int n = pieces.Count;
        var recs = new PieceAtPaneInfo[n];
        var velocity = new Vector2[n];
        var start = new Vector2[n];
        var target = new Vector2[n];
        var startScale = new Vector2[n];
        var finishScale = new Vector2[n];
        var startRot = new float[n];
        var turnedFrom = new float[n];
        var wobbleTarget = new float[n];
        var wobbleTime = new float[n];
        // Seconds of the leg the piece is on now; replaced when the slide begins.
        var leg = new float[n];
        // 0 is the first leg, a positive number the slide, -1 landed; beyond that, only the sign
        // is used.
        var stage = new int[n];
        var turning = new bool[n];
        var arrival = new PieceAtPaneInfo[n];
        int arrived = 0, slot = 0;
        var random = Engine.Random;
        int ready = n;
        for (int i = 0; i < n; i++)
        {
            var p = pieces[i];
            var rec = p == null ? null : p.GetComponent<PieceAtPaneInfo>();
            if (p == null || rec == null)
            {
                Report("MoveToPane1. ", i, n, p == null, slot);
                ready = i;
                break;
            }
            recs[i] = rec;
            var t = p.Transform;
            float a = random.Range(_smallRotateMin, _smallRotateMax);
            // Time follows from the angle at constant speed: 15 degrees at 30 per second takes 0.5
            // s.
            wobbleTime[i] = MathF.Abs(a / _smallRotateAnglePerSec);
            startRot[i] = turnedFrom[i] = t.Rotation;
            wobbleTarget[i] = startRot[i] + a;
            var pos = new Vector2(t.Position.X, t.Position.Y);
            float d = durations[i];
            // Holds an acceleration when d is positive: position is start + 0.5 * a * t * t, which
            // reaches the target exactly at t = d. For a distance of 6 in 2 s, a is 3, and the
            // piece has covered 1.5 after 1 s and 6 after 2 s.
            velocity[i] = d > 0 ? 2 * (firstTargets[i] - pos) / (d * d) : firstTargets[i] - pos;
            p.ActivateSideParts(false);
            start[i] = pos;
            var ls = t.LocalScale;
            var lossy = t.LossyScale;
            startScale[i] = new Vector2(ls.X, ls.Y);
            // Ratio undoes the parent's scale, so the piece ends at the tray's world size under
            // whatever parent it flies. With local 1 and lossy 0.5 the ratio is 2, and a wanted
            // world scale of 0.25 becomes a local 0.5.
            finishScale[i] = new Vector2(Ratio(ls.X, lossy.X), Ratio(ls.Y, lossy.Y)) * (rec._scaleAtPane / w);
            leg[i] = d;
        }
        // With a fixed order every slot is known from the widths before it.
        var offsets = new float[n];
        if (fixOrder)
        {
            float sum = 0;
            for (int i = 0; i < ready; i++)
            {
                float wi = recs[i]._sizeAtCanvas.X;
                // Widths of 100 and 80 give offsets 50 and 140. The gaps are left out here because
                // GetPosXAtWorldSpaceByIndex adds them: with a space of 30 the centres lie at 80
                // and 200.
                offsets[i] = sum + wi / 2;
                sum += wi;
            }
        }
        // NaN means nothing has arrived yet, so the first free slot is counted from the viewport's
        // left edge.
        float lastEdge = float.NaN;
        float ps = _startScalePieceSecAtPercent, pr = _startRotatePieceSecAtPercent;
        float elapsed = 0;
        bool active = true;
        while (active)
        {
            active = false;
            elapsed += Engine.Time.Delta;
            for (int i = 0; i < ready; i++)
            {
                if (stage[i] < 0) continue;
                if (waits[i] > elapsed) { active = true; continue; }
                var t = pieces[i].Transform;
                float time = elapsed - waits[i], T = leg[i];
                // A zero-length leg counts as finished at once, which also avoids dividing by
                // zero.
                float u01 = T > 0 ? time / T : 1;
                if (stage[i] == 0)
                {
                    float tc = Math.Clamp(time, 0, MathF.Max(T, 0));
                    var p = start[i] + 0.5f * velocity[i] * tc * tc;
                    if (T <= 0) p = firstTargets[i];
                    t.Position = new Vector3(p, zTray);
                    float us = T > 0 && ps > 0 ? Math.Clamp((time - T * ps) / T / ps, 0, 1) : 1;
                    var sc = Vector2.Lerp(startScale[i], finishScale[i], us);
                    t.LocalScale = new Vector3(sc, sceMoveToPane);
                    if (finishRotations != null) t.Rotation = Turn(i, t.Rotation, time, T, pr, noWobble, finishRotations, startRot, wobbleTarget, wobbleTime, turning, random);
                }
                else
                {
                    var p = Vector2.Lerp(start[i], target[i], Math.Clamp(u01, 0, 1));
                    t.Position = new Vector3(p, zTray);
                }
                if (u01 < 1) { active = true; continue; }
                if (stage[i] != 0) { stage[i] = -1; continue; }
                // End of the first leg: the slide to the slot.
                active = true;
                var rec = recs[i];
                // Without a fixed order, slots go to pieces in the order they finish the first
                // leg, and arrival records that order for the tray.
                stage[i] = fixOrder ? i + 1 : ++slot;
                if (!fixOrder) arrival[arrived++] = rec;
                start[i] = firstTargets[i];
                // Restarts the piece's clock, so that time counts from 0 again for the slide.
                waits[i] = elapsed;
                // A piece that turned on the way is measured again with its turned size.
                float oy = rec._offsetImageAtCanvas.Y;
                // Compared with turnedFrom because Turn overwrites startRot. The new measurement
                // changes the width and offset read below, so it must come before the slot is
                // computed.
                if (MathF.Abs(ShortestTurn(turnedFrom[i], t.Rotation)) > 0.5f) tray.Remeasure(pieces[i]);
                // The first target was the line minus the old offset; adding the old and taking
                // away the new keeps the image centred on the line. Offsets of 20 before and -10
                // after, with w of 100, raise the piece by 0.3.
                float lineY = firstTargets[i].Y + (oy - rec._offsetImageAtCanvas.Y) / w;
                float wPiece = rec._sizeAtCanvas.X;
                float x = fixOrder ? tray.GetPosXAtWorldSpaceByIndex(offsets[i], w, i) : tray.GetFreePosXAtWorlSpace(rec, w, ref lastEdge);
                if (MathF.Abs(x - start[i].X) < 0.001f) leg[i] = 0;
                else
                {
                    leg[i] = secToPanePos;
                    // A slot far beyond the right edge is replaced by a point one piece width past
                    // it, so the piece just leaves view instead of racing along the row. With an
                    // edge at 5 and a width of 1, a slot at 20 becomes 6; Reorder later sets the
                    // true place.
                    if (x - wPiece / w > view.XMax) x = view.XMax + wPiece / w;
                }
                // x is the image centre, while the target is a transform position, hence the
                // subtracted offset.
                target[i] = new Vector2(x - rec._offsetImageAtCanvas.X / w, lineY);
            }
            if (active) yield return null;
        }
        if (fixOrder)
        {
            var order = new PieceAtPaneInfo[ready];
            Array.Copy(recs, order, ready);
            tray.Reorder(order);
        }
        else
        {
            var order = new PieceAtPaneInfo[arrived];
            Array.Copy(arrival, order, arrived);
            tray.Reorder(order);
        }
        // Must follow Reorder, because the width is read from the last child of the tray's
        // content.
        tray.UpdatePaneWidth();
        callback?.Invoke();
    }

    /// <summary>Each piece's start delay, first target, finish rotation, first-leg time and no-wobble fraction.</summary>
    sealed class Legs(int n)
    {
        /// <summary>
        /// Parallel arrays indexed like the piece list; Waits stays zero unless the caller fills
        /// it.
        /// </summary>
        public readonly float[] Waits = new float[n], Rotations = new float[n], Durations = new float[n], NoWobble = new float[n];
        public readonly Vector2[] First = new Vector2[n];
    }

    /// <summary>
    /// Local scale per unit of world scale; a vanishing world scale gives 1 instead of a division
    /// by zero.
    /// </summary>
    static float Ratio(float local, float lossy) => MathF.Abs(lossy) > 1e-9f ? local / lossy : 1;

    // Rotation during the first leg: small wobbles until the turn begins, then the turn to the finish rotation.
    float Turn(int i, float current, float time, float T, float pr, float[] noWobble, float[] finish, float[] startRot, float[] wobbleTarget, float[] wobbleTime,
        bool[] turning, RandomSource random)
    {
        // Negative before the turn starts, then 0 to 1 during it. A zero leg or fraction gives 1,
        // so the finish rotation is set at once; below, v < 0 therefore guarantees that T is not
        // zero.
        float v = T > 0 && pr > 0 ? (time - T * pr) / T / pr : 1;
        if (v < 0)
        {
            // A zero wobble time (no wobble range) keeps the rotation rather than dividing by it.
            if (wobbleTime[i] <= 0) return current;
            // noWobble is the fraction of the leg at which the current wobble starts; before that
            // q is negative and the clamp holds the start rotation.
            float q = (time - T * noWobble[i]) / wobbleTime[i];
            float r = startRot[i] + ShortestTurn(startRot[i], wobbleTarget[i]) * Math.Clamp(q, 0, 1);
            if (q >= 1)
            {
                float a = random.Range(_smallRotateMin, _smallRotateMax);
                wobbleTime[i] = MathF.Abs(a / _smallRotateAnglePerSec);
                startRot[i] = r;
                // Makes the next wobble start now: in a 2 s leg, one ending at 0.7 s stores 0.35.
                noWobble[i] = time / T;
                wobbleTarget[i] = r + a;
            }
            return r;
        }
        if (!turning[i])
        {
            // The start rotation is caught once; taking it anew each frame would make the turn run
            // ahead of its fraction.
            turning[i] = true;
            wobbleTime[i] = 0;
            startRot[i] = current;
        }
        return startRot[i] + ShortestTurn(startRot[i], finish[i]) * Math.Clamp(v, 0, 1);
    }

    /// <summary>
    /// Flies pieces from the tray to their board targets: first those outside pane slide into it in secAtPane,
    /// then all fly to the board in 0.7 s, growing back to their board size.
    /// </summary>
    public IEnumerator MoveFromPane(IReadOnlyList<PuzzlePieceInfo> pieces, Vector2[] targets, float secAtPane, RectTransform pane)
    {
        _blockPane?.Set(Hold, true);
        int n = Math.Min(pieces.Count, targets.Length);
        var paneRect = PiecePaneController.WorldRect(pane);
        float left = paneRect.XMin, right = paneRect.XMax;
        var recs = new PieceAtPaneInfo?[n];
        var start = new Vector2[n];
        var inView = new Vector2[n];
        var finishScale = new Vector2[n];
        var startScale = new Vector2[n];
        bool outside = false;
        var random = Engine.Random;
        for (int i = 0; i < n; i++)
        {
            var p = pieces[i];
            var rec = recs[i] = p.GetComponent<PieceAtPaneInfo>();
            var pos = new Vector2(p.Transform.Position.X, p.Transform.Position.Y);
            start[i] = pos;
            if (pos.X >= left && pos.X <= right) inView[i] = pos;
            else { inView[i] = new Vector2(random.Range(left, right), pos.Y); outside = true; }
            var ls = p.Transform.LocalScale;
            // Read before SetAtSceneParent, which marks the piece as a board piece; afterwards
            // this test would keep the tray scale as the final one.
            finishScale[i] = rec == null || rec.atScene ? new Vector2(ls.X, ls.Y) : rec._scaleAtScene;
        }
        float elapsed = 0;
        if (outside)
        {
            // Runs at least one frame, so with secAtPane of 0 the pieces jump straight into view.
            while (elapsed <= secAtPane)
            {
                elapsed += Engine.Time.Delta;
                float u = secAtPane > 0 ? Math.Clamp(elapsed / secAtPane, 0, 1) : 1;
                for (int i = 0; i < n; i++) SetPos(pieces[i].Transform, Vector2.Lerp(start[i], inView[i], u));
                yield return null;
            }
        }
        for (int i = 0; i < n; i++)
        {
            start[i] = inView[i];
            if (recs[i] is { } rec) _piecePane?.SetAtSceneParent(rec);
            // Read after the change of parent, since the local scale under the tray's content is
            // in different units from that on the board.
            var ls = pieces[i].Transform.LocalScale;
            startScale[i] = new Vector2(ls.X, ls.Y);
        }
        elapsed = 0;
        while (elapsed <= MixMoveSeconds)
        {
            elapsed += Engine.Time.Delta;
            float u = Math.Clamp(elapsed / MixMoveSeconds, 0, 1);
            for (int i = 0; i < n; i++)
            {
                var t = pieces[i].Transform;
                SetPos(t, Vector2.Lerp(start[i], targets[i], u));
                t.LocalScale = new Vector3(Vector2.Lerp(startScale[i], finishScale[i], u), 1);
            }
            if (u >= 1) break;
            yield return null;
        }
        _piecePane?.UpdatePaneWidth();
        _blockPane?.Set(Hold, false);
    }

    /// <summary>
    /// Depth comes from the parent, so a piece stays in the tray's plane while sliding there and in
    /// the board's plane afterwards.
    /// </summary>
    static void SetPos(Transform t, Vector2 p) => t.Position = new Vector3(p, t.Parent?.Position.Z ?? 0);
}
