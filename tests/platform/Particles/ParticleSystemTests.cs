/*
 * Checks the particle system by simulated time, counting particles, measuring their bounds and
 * reading the quads drawn. Emitter builds a host with a fixed seed and one particle system, and
 * Seconds moves the simulation on at 60 frames a second. Tests that look at drawn quads also add a
 * camera, and the others read the system directly. Setup runs before the first frame, so bursts at
 * time zero are seen by it.
 */
using System.Numerics;
using Jigsaw.Platform;

namespace Jigsaw.Platform.Tests.Particles;

public class ParticleSystemTests
{
    /// <summary>
    /// The caller owns the returned host and has to dispose it, which the tests do with a using
    /// block.
    /// </summary>
    static (HeadlessHost, ParticleSystem) Emitter(Action<ParticleSystem> setup, int seed = 7)
    {
        var h = new HeadlessHost(options: new LaunchOptions { Seed = seed });
        var ps = new GameObject("fx", h.Engine).AddComponent<ParticleSystem>();
        // Set to zero before setup runs, so a test gets only the particles it asks for and can
        // still choose a rate itself.
        ps.RateOverTime = 0;
        setup(ps);
        return (h, ps);
    }

    /// <summary>
    /// Rounds to whole frames: 0.5 s is 30 frames and 0.6 s is 36.
    /// </summary>
    static void Seconds(HeadlessHost h, float s) => h.RunFrames((int)MathF.Round(s * 60));

    [Fact]
    public void A_burst_emits_its_count_at_once_and_the_particles_die_after_their_lifetime()
    {
        var (h, ps) = Emitter(p => { p.Bursts.Add(new ParticleBurst(0, 30)); p.StartLifetime = 0.5f; p.Looping = false; p.Duration = 1; });
        using (h)
        {
            h.RunFrame();
            Assert.Equal(30, ps.ParticleCount);
            // 36 frames outlast the lifetime of 0.5 s but end at about 0.62 s, inside the duration
            // of 1 s. The next 30 frames pass that too.
            Seconds(h, 0.6f);
            Assert.Equal(0, ps.ParticleCount);
            Assert.True(ps.IsAlive()); // still within its duration
            Seconds(h, 0.5f);
            Assert.False(ps.IsAlive());
        }
    }

    [Fact]
    public void Rate_emission_spreads_particles_over_time_and_bursts_repeat_each_loop()
    {
        var (h, ps) = Emitter(p => { p.RateOverTime = 20; p.StartLifetime = 100; p.Duration = 1; p.Bursts.Add(new ParticleBurst(0.5f, 5)); });
        using (h)
        {
            Seconds(h, 1f);
            // A rate of 20 gives 20 particles in the first second, give or take one for frame
            // timing, plus the burst of 5. The lifetime of 100 s means that none has died, so the
            // second loop doubles the range.
            Assert.InRange(ps.ParticleCount, 19 + 5, 21 + 5);
            Seconds(h, 1f);
            Assert.InRange(ps.ParticleCount, 2 * 24, 2 * 26);
        }
    }

    [Fact]
    public void Max_particles_caps_emission()
    {
        var (h, ps) = Emitter(p => { p.Bursts.Add(new ParticleBurst(0, 500)); p.MaxParticles = 40; });
        using (h) { h.RunFrame(); Assert.Equal(40, ps.ParticleCount); }
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        Bounds Run()
        {
            var (h, ps) = Emitter(p => { p.Bursts.Add(new ParticleBurst(0, 20)); p.StartSpeed = new MinMax(1, 4); p.ConeAngle = 60; });
            // The bounds are read before the host is disposed, and both runs use the default seed.
            // They are compared without tolerance.
            using (h) { Seconds(h, 0.5f); return ps.Bounds; }
        }
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void Gravity_pulls_particles_down_the_world()
    {
        // Zero speed, radius and size leave gravity as the only influence, and the bounds shrink
        // to the particle's own position.
        var (h, ps) = Emitter(p => { p.Bursts.Add(new ParticleBurst(0, 1)); p.StartSpeed = 0; p.GravityModifier = 1; p.Radius = 0; p.StartSize = 0; });
        using (h)
        {
            Seconds(h, 1f);
            // Half of g t squared, give or take the frame stepping.
            Assert.InRange(ps.Bounds.Center.Y, -5.2f, -4.6f);
        }
    }

    [Theory]
    [InlineData(ParticleSpace.Local, 10f)]
    [InlineData(ParticleSpace.World, 0f)]
    public void Local_particles_follow_the_emitter_and_world_ones_stay(ParticleSpace space, float expectedX)
    {
        var (h, ps) = Emitter(p => { p.Bursts.Add(new ParticleBurst(0, 1)); p.StartSpeed = 0; p.Radius = 0; p.StartSize = 0; p.SimulationSpace = space; });
        using (h)
        {
            // The particle has to be born at the origin before the emitter moves, otherwise both
            // spaces would give 10.
            h.RunFrame();
            ps.Transform.Position = new Vector3(10, 0, 0);
            h.RunFrame();
            Assert.Equal(expectedX, ps.Bounds.Center.X, 3);
        }
    }

    [Fact]
    public void Shape_scale_widens_the_emission_area()
    {
        float Width(float scale)
        {
            // Without speed or size the bounds show just the places of birth. Both widths come
            // from the same seed, which keeps their ratio close to 3.
            var (h, ps) = Emitter(p => { p.Bursts.Add(new ParticleBurst(0, 200)); p.StartSpeed = 0; p.StartSize = 0; p.ShapeScale = new Vector3(scale, 1, 1); });
            using (h) { h.RunFrame(); return ps.Bounds.Size.X; }
        }
        Assert.InRange(Width(3) / Width(1), 2.8f, 3.2f);
    }

    [Fact]
    public void Colour_and_size_follow_their_curves_over_life()
    {
        var (h, ps) = Emitter(p =>
        {
            p.Bursts.Add(new ParticleBurst(0, 1)); p.StartSpeed = 0; p.Radius = 0; p.StartLifetime = 1; p.StartSize = 1;
            p.ColorOverLifetime = Gradient.FromTo(Color.White, Color.White.WithAlpha(0));
            p.SizeOverLifetime = Curve.Linear(1, 0);
        });
        using (h)
        {
            // Quads are taken from a rendered frame, and that needs a camera.
            new GameObject("cam", h.Engine).AddComponent<Camera>();
            Seconds(h, 0.5f);
            var q = h.Renderer.LastFrame!.Passes[0].List.Quads.Single();
            // Half of the life is over: alpha is near 255 / 2 = 127 and the size near 0.5.
            Assert.InRange(q.Color.A, 120, 135);
            Assert.InRange(ps.Bounds.Size.X, 0.45f, 0.55f);
        }
    }

    [Fact]
    public void Stop_ends_emission_and_clear_removes_live_particles()
    {
        var (h, ps) = Emitter(p => { p.RateOverTime = 60; p.StartLifetime = 10; });
        using (h)
        {
            Seconds(h, 0.5f);
            ps.Stop();
            // With a lifetime of 10 s no particle expires during the test, so an unchanged count
            // means that nothing new was emitted.
            int n = ps.ParticleCount;
            Seconds(h, 0.5f);
            Assert.Equal(n, ps.ParticleCount);
            Assert.True(ps.IsAlive());
            ps.Clear();
            Assert.False(ps.IsAlive());
        }
    }

    [Fact]
    public void Palette_particles_take_each_colour_spin_and_slow_down_under_drag()
    {
        var palette = new[] { new Color(1, 0, 0, 1), new Color(0, 1, 0, 1), new Color(0, 0, 1, 1) };
        var (h, ps) = Emitter(p =>
        {
            // The lifetime of 10 s keeps all 60 alive through the roughly two seconds measured,
            // and a radius of 0 starts them at one point.
            p.Bursts.Add(new ParticleBurst(0, 60)); p.Looping = false; p.Duration = 1; p.StartLifetime = 10;
            p.StartColors = palette; p.AngularVelocity = 90; p.StartSpeed = 10; p.Drag = 2;
            p.Shape = EmitterShape.Circle; p.Radius = 0; p.SimulationSpace = ParticleSpace.World;
        });
        using (h)
        {
            new GameObject("cam", h.Engine).AddComponent<Camera>().OrthographicSize = 5;
            h.RunFrames(2);
            var first = h.Renderer.LastFrame!.Passes.SelectMany(x => x.List.Quads).ToList();
            Assert.Equal(60, first.Count);
            // Comparing sets shows two things: each palette colour occurs, and no blend between
            // them does.
            Assert.Equal(palette.Select(c => (Color32)c).ToHashSet(), first.Select(q => q.Color).ToHashSet());
            // Distance of the farthest quad from the screen point (300, 500). The middle of two
            // opposite corners is the quad's centre, whatever its rotation.
            float Spread(IEnumerable<DrawQuad> qs) => qs.Max(q => Vector2.Distance((q.P0 + q.P2) / 2, new Vector2(300, 500)));
            // Direction of the edge from the first corner to the second, between -pi and pi.
            float Angle(DrawQuad q) => MathF.Atan2(q.P1.Y - q.P0.Y, q.P1.X - q.P0.X);
            float near = Spread(first), angle = Angle(first[0]);
            Seconds(h, 1);
            var later = h.Renderer.LastFrame!.Passes.SelectMany(x => x.List.Quads).ToList();
            float moved = Spread(later) - near;
            Seconds(h, 1);
            // Takes off the distance covered earlier, leaving the travel of the second second
            // alone.
            float movedAgain = Spread(h.Renderer.LastFrame!.Passes.SelectMany(x => x.List.Quads)) - near - moved;
            // Without drag the second second would move them as far as the first.
            Assert.InRange(movedAgain, 0, moved * 0.5f);
            // A quarter turn a second.
            float turned = (Angle(later[0]) - angle + 2 * MathF.Tau) % MathF.Tau;
            // The difference of two angles can be negative, and % keeps the sign, so two full
            // turns are added first. From 3/4 pi to -3/4 pi the difference is -3/2 pi; plus 4 pi
            // that is 5/2 pi, and the remainder is pi / 2. The same list index must mean the same
            // particle in both frames.
            Assert.Equal(MathF.PI / 2, turned, 2);
        }
    }
}
