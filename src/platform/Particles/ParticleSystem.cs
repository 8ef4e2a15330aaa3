using System.Numerics;

namespace Jigsaw.Platform;

public enum ParticleSpace { Local, World }
public enum EmitterShape { Cone, Circle }

/// <summary>At <see cref="Time"/> seconds into each cycle, emit <see cref="Count"/> particles at once.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>
/// A 2D particle emitter drawn as quads. Emits by rate and bursts over <see cref="Duration"/>
/// (repeating when <see cref="Looping"/>), in game time, with the engine's random source so a
/// seeded run is reproducible.
/// </summary>
public sealed class ParticleSystem : Renderer2D
{
    struct Particle
    {
        public Vector2 Position, Velocity;
        public float Age, Life, Size, Rotation, Spin;
        public Color Color;
    }

    Particle[] _particles = new Particle[16];
    int _count;
    float _rateCarry;
    bool _emitting;

    // ---- main ----
    public float Duration { get; set; } = 5f;
    public bool Looping { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;
    public MinMax StartLifetime { get; set; } = 5f;
    public MinMax StartSpeed { get; set; } = 5f;
    public MinMax StartSize { get; set; } = 1f;
    /// <summary>Degrees counter-clockwise.</summary>
    public MinMax StartRotation { get; set; } = 0f;
    public Color StartColor { get; set; } = Color.White;
    /// <summary>When set, each particle takes one of these colours at random (times <see cref="StartColor"/>).</summary>
    public Color[]? StartColors { get; set; }
    /// <summary>Degrees per second counter-clockwise, sampled per particle.</summary>
    public MinMax AngularVelocity { get; set; } = 0f;
    /// <summary>Share of its speed a particle loses per second (0 keeps it): paper in the air.</summary>
    public float Drag { get; set; }
    /// <summary>Multiple of 9.81 world units per second squared, downwards in the world.</summary>
    public float GravityModifier { get; set; }
    public int MaxParticles { get; set; } = 1000;
    public ParticleSpace SimulationSpace { get; set; } = ParticleSpace.Local;

    // ---- emission ----
    public float RateOverTime { get; set; } = 10f;
    public List<ParticleBurst> Bursts { get; } = new();

    // ---- shape: cone along local up with its base across local x, or a circle emitting outwards ----
    public EmitterShape Shape { get; set; } = EmitterShape.Cone;
    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ConeAngle { get; set; } = 25f;
    public float Radius { get; set; } = 1f;
    public Vector3 ShapeScale { get; set; } = Vector3.One;

    // ---- over lifetime ----
    public Gradient? ColorOverLifetime { get; set; }
    public Curve? SizeOverLifetime { get; set; }

    /// <summary>Drawn on each particle; a white square when null.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Seconds into the current cycle.</summary>
    public float Time { get; private set; }
    public bool IsPlaying { get; private set; }
    public bool IsEmitting => IsPlaying && _emitting;
    public int ParticleCount => _count;

    /// <summary>Still emitting or still showing particles.</summary>
    public bool IsAlive() => IsEmitting || _count > 0;

    public void Play()
    {
        if (!IsPlaying) { Time = 0; _rateCarry = 0; }
        IsPlaying = true;
        _emitting = true;
    }

    /// <summary>Stops emitting; live particles finish unless cleared.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        _emitting = false;
        Time = 0;
        if (clear) Clear();
    }

    public void Clear() => _count = 0;

    // A copy moves its own particles, not the original's.
    protected override void OnCloned(Component original) => _particles = (Particle[])_particles.Clone();

    protected override void OnStart()
    {
        if (PlayOnAwake) Play();
    }

    protected override void OnUpdate() => Simulate(Engine.Time.Delta);

    /// <summary>Advances by dt seconds: emission first, then motion and ageing.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        if (IsPlaying && _emitting) Advance(dt);
        var g = new Vector2(0, -9.81f * GravityModifier);
        if (SimulationSpace == ParticleSpace.Local && g != Vector2.Zero) g = Transform.InverseTransformVector(g);
        float keep = Drag > 0 ? MathF.Max(0, 1 - Drag * dt) : 1;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life) { _particles[i--] = _particles[--_count]; continue; }
            p.Velocity = (p.Velocity + g * dt) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
        }
    }

    void Advance(float dt)
    {
        float t0 = Time, t1 = Time + dt;
        float end = MathF.Min(t1, Duration);
        foreach (var b in Bursts)
            if (b.Time >= t0 && b.Time < end) Emit(b.Count);
        _rateCarry += RateOverTime * (end - t0);
        int n = (int)_rateCarry;
        if (n > 0) { _rateCarry -= n; Emit(n); }
        if (t1 >= Duration)
        {
            if (Looping) { Time = 0; Advance(t1 - Duration); Time = Math.Min(Time, Duration); }
            else { Time = Duration; _emitting = false; }
        }
        else Time = t1;
    }

    /// <summary>Emits particles now, whether playing or not (up to <see cref="MaxParticles"/>).</summary>
    public void Emit(int count)
    {
        var rng = Engine.Random;
        var world = Transform.LocalToWorld;
        for (int k = 0; k < count && _count < MaxParticles; k++)
        {
            Vector2 pos, dir;
            if (Shape == EmitterShape.Circle)
            {
                float a = rng.Range(0f, MathF.Tau), r = Radius * MathF.Sqrt(rng.Value);
                dir = new(MathF.Cos(a), MathF.Sin(a));
                pos = dir * r;
            }
            else
            {
                float a = rng.Range(-ConeAngle, ConeAngle) * MathF.PI / 180f;
                dir = new(-MathF.Sin(a), MathF.Cos(a));
                pos = new(rng.Range(-Radius, Radius), 0);
            }
            var scale = new Vector2(ShapeScale.X, ShapeScale.Y);
            pos *= scale;
            dir *= scale;
            if (dir != Vector2.Zero) dir = Vector2.Normalize(dir);
            var vel = dir * StartSpeed.Sample(rng);
            if (SimulationSpace == ParticleSpace.World)
            {
                pos = Vector2.Transform(pos, world);
                vel = Vector2.TransformNormal(vel, world);
            }
            if (_count == _particles.Length) Array.Resize(ref _particles, _particles.Length * 2);
            _particles[_count++] = new Particle
            {
                Position = pos, Velocity = vel, Age = 0,
                Life = MathF.Max(1e-3f, StartLifetime.Sample(rng)),
                Size = StartSize.Sample(rng), Rotation = StartRotation.Sample(rng), Spin = AngularVelocity.Sample(rng),
                Color = StartColors is { Length: > 0 } palette ? palette[rng.Range(0, palette.Length)] * StartColor : StartColor,
            };
        }
    }

    (Vector2 Pos, float Half) Placed(in Particle p, in Matrix3x2 toWorld, float worldScale)
    {
        float t = p.Age / p.Life;
        float size = p.Size * (SizeOverLifetime?.Evaluate(t) ?? 1f);
        var pos = SimulationSpace == ParticleSpace.Local ? Vector2.Transform(p.Position, toWorld) : p.Position;
        return (pos, size * 0.5f * (SimulationSpace == ParticleSpace.Local ? worldScale : 1f));
    }

    public override Bounds Bounds
    {
        get
        {
            var z = Transform.Position.Z;
            if (_count == 0) return new Bounds(Transform.Position, Vector3.Zero);
            var m = Transform.LocalToWorld;
            float ws = WorldScale();
            Vector2 min = new(float.MaxValue), max = new(float.MinValue);
            for (int i = 0; i < _count; i++)
            {
                var (pos, half) = Placed(_particles[i], m, ws);
                min = Vector2.Min(min, pos - new Vector2(half)); max = Vector2.Max(max, pos + new Vector2(half));
            }
            return Bounds.FromMinMax(new Vector3(min, z), new Vector3(max, z));
        }
    }

    float WorldScale()
    {
        var s = Transform.LossyScale;
        return MathF.Sqrt(MathF.Abs(s.X * s.Y));
    }

    internal override void Emit(DrawList list, in Matrix3x2 worldToTarget, Rect view, ref FrameStats stats)
    {
        if (_count == 0) return;
        var tex = Sprite?.Texture;
        if (tex != null && tex.IsReleased) return;
        var (uvMin, uvMax) = Sprite != null ? Sprite.Uv : (Vector2.Zero, Vector2.One);
        var toWorld = Transform.LocalToWorld;
        float ws = WorldScale();
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            var (pos, half) = Placed(p, toWorld, ws);
            float t = p.Age / p.Life;
            var color = p.Color * (ColorOverLifetime?.Evaluate(t) ?? Color.White);
            float rad = p.Rotation * MathF.PI / 180f;
            var ax = new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * half;
            var ay = new Vector2(-ax.Y, ax.X);
            EmitQuad(list, tex, SharedMaterial, worldToTarget, view,
                pos - ax - ay, pos + ax - ay, pos + ax + ay, pos - ax + ay, uvMin, uvMax, (Color32)color, ref stats);
        }
    }
}
