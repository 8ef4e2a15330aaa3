using System.Numerics;
using Jigsaw.Platform;

namespace Jigsaw.Puzzle;

/// <summary>Fits the hint's sparkles to the piece they sit on: the emitter's shape takes that piece's world scale every frame.</summary>
public sealed class ScaleParticleStars : Component
{
    public ParticleSystem? _particle;
    public Transform? _lookAtScale;
    bool _started;

    public void Ini(Transform target) => _lookAtScale = target;

    protected override void OnStart()
    {
        _particle ??= GetComponent<ParticleSystem>();
        _lookAtScale ??= Transform.Parent?.Parent;
        _started = true;
    }

    protected override void OnUpdate()
    {
        if (!_started || _particle == null || _lookAtScale == null || _lookAtScale.GameObject.IsDestroyed) return;
        var s = _lookAtScale.LossyScale;
        _particle.ShapeScale = new Vector3(s.X, s.Y, 1);
    }
}
