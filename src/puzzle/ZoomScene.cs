using System.Numerics;
using Jigsaw.Platform;

namespace Jigsaw.Puzzle;

/// <summary>
/// The board camera's zoom size and its limits: out to half the play area's height, in to
/// <see cref="maxSize"/>. The pinch applies deltas here; the pan, the pick radius and the button
/// zones follow its change event.
/// </summary>
public sealed class ZoomScene : Component
{
#pragma warning disable CS8981 // the name the rest of the game uses
    public enum state { below = 0, higher = 1 }
#pragma warning restore CS8981

    public Camera? _mainCamera;
    public float normalSize = 5f;
    /// <summary>The smallest size: the deepest zoom-in.</summary>
    public float maxSize = 2f;
    /// <summary>The largest size: the widest zoom-out.</summary>
    public float minSize = 10f;
    public Rect _gameZoneSize;
    public Vector3 posCameraBefore;

    static PuzzleStatics S => PuzzleStatics.Current;
    public static event Action<ZoomScene, state>? OnChangeSize { add => S.OnChangeSize += value; remove => S.OnChangeSize -= value; }

    protected override void OnCreate() => _mainCamera ??= Camera.Main;
    protected override void OnDestroyed() => S.OnChangeSize = null;

    public float NormalSize => normalSize;
    public float MaxSize => maxSize;
    public float MinSize => minSize;
    public float ZoomVal => OrthographicSize;

    public float OrthographicSize
    {
        get => _mainCamera?.OrthographicSize ?? normalSize;
        set { if (_mainCamera != null) _mainCamera.OrthographicSize = float.IsNaN(value) ? normalSize : value; }
    }

    public void SetGameZoneSize(Rect zone) { _gameZoneSize = zone; minSize = zone.Height / 2; }

    public void AddZoomVal(float delta)
    {
        float s = OrthographicSize + delta;
        state st;
        if (s > normalSize) { s = MathF.Min(s, minSize); st = state.below; }
        else if (s < normalSize) { s = MathF.Max(s, maxSize); st = state.higher; }
        else st = state.below;
        OrthographicSize = s;
        S.OnChangeSize?.Invoke(this, st);
    }

    public void SetZoom(float size)
    {
        float old = OrthographicSize;
        OrthographicSize = size;
        S.OnChangeSize?.Invoke(this, size > old ? state.higher : state.below);
    }

    public void SetNormalZoom()
    {
        OrthographicSize = normalSize;
        if (_mainCamera != null) _mainCamera.Transform.Position = posCameraBefore;
        S.OnChangeSize?.Invoke(this, state.higher);
    }

    public void SetMinZoom()
    {
        if (_mainCamera == null) return;
        posCameraBefore = _mainCamera.Transform.Position;
        OrthographicSize = minSize;
        _mainCamera.Transform.Position = new Vector3(0, 0, posCameraBefore.Z);
        S.OnChangeSize?.Invoke(this, state.below);
    }
}
