/*
 * Tests the particle system of the UI by running it in a small scene. Each test builds a Setup,
 * creates a system under its canvas, plays it or emits by hand, advances frames, and then checks
 * particle counts or the draw commands built from the scene. Time moves only through Frames, so
 * expected numbers follow from the frame length, the emission rate and the lifetime. Setup also
 * reseeds the shared GameRandom, which makes the random settings repeatable.
 */
using System.Numerics;

namespace Reef.Tests;

public class ParticleTests
{
    sealed class Setup
    {
        public readonly Scene Scene = new();
        public readonly SceneObject Canvas;
        public readonly DrawList Draw = new();

        public Setup()
        {
            Scene.MakeCurrent();
            GameRandom.Seed(1234);
            Canvas = new SceneObject(Scene, "Canvas", rect: true);
            Canvas.AddComponent<Canvas>();
        }

        /// <summary>
        /// The settings go in through AddComponent's own callback, not onto the returned component;
        /// the PlayOnAwake test relies on that, as it never calls Play. Without a parent the system
        /// hangs directly under the canvas.
        /// </summary>
        public ParticleSystem System(string name = "fx", Transform? parent = null, Action<ParticleSystem>? setup = null)
        {
            var o = new SceneObject(Scene, name, rect: true);
            o.Transform.SetParent(parent ?? Canvas.Transform, worldPositionStays: false);
            return o.AddComponent<ParticleSystem>(ps => setup?.Invoke(ps));
        }

        /// <summary>
        /// The default of 0.25 is exact in binary, so four frames add up to exactly 1 second and
        /// cycle boundaries don't drift.
        /// </summary>
        public void Frames(int n, float dt = 0.25f)
        {
            for (int i = 0; i < n; i++) Scene.Frame(dt);
        }

        /// <summary>
        /// Rebuilds the one shared DrawList and returns a span over its items, so finish with one
        /// result before calling this again.
        /// </summary>
        public ReadOnlySpan<DrawCommand> Commands()
        {
            Scene.Ui.BuildDrawList(Draw);
            return Draw.Items;
        }
    }

    [Fact]
    public void Bursts_fire_at_the_start_of_each_cycle_and_the_rate_adds_particles_over_time()
    {
        // Particles live 10 seconds and the test runs for 1.25 seconds of play, so none dies and
        // the count equals the total emitted.
        var w = new Setup();
        var ps = w.System(setup: p =>
        {
            p.EmissionRate = 4;           // one per 0.25 s frame
            p.Duration = 1f;
            p.Lifetime = new MinMax(10f);
            p.Bursts.Add(new ParticleBurst(5));
            p.Bursts.Add(new ParticleBurst(2, Time: 0.5f));
        });
        w.Frames(1);
        Assert.Equal(0, ps.ParticleCount);  // nothing until it plays
        Assert.False(ps.IsPlaying);

        ps.Play();
        w.Frames(1);                         // 0.25 s in: the first burst and one from the rate
        Assert.Equal(6, ps.ParticleCount);
        w.Frames(1);                         // 0.5 s: the second burst
        Assert.Equal(9, ps.ParticleCount);
        // Two more from the rate, 9 + 2 = 11. The bursts of the new cycle are not in the count yet
        // at exactly 1.0 s.
        w.Frames(2);                         // 1.0 s: a new cycle begins
        Assert.Equal(11, ps.ParticleCount);
        // 1.25 s: one from the rate and the five of the first burst, 11 + 1 + 5 = 17. The burst of
        // two is due again at 1.5 s.
        w.Frames(1);
        Assert.Equal(17, ps.ParticleCount);  // bursts again
        Assert.True(ps.IsPlaying);
    }

    [Fact]
    public void Stop_ends_emission_and_the_live_particles_finish_their_lives()
    {
        var w = new Setup();
        var ps = w.System(setup: p =>
        {
            p.EmissionRate = 4;
            p.Lifetime = new MinMax(0.9f);
        });
        ps.Play();
        // The rate gives one particle per frame, at 0.25, 0.5 and 0.75 s, so their ages are
        // staggered by one frame and they later die one at a time.
        w.Frames(3);
        Assert.Equal(3, ps.ParticleCount);
        ps.Stop();
        // An explicit Stop clears IsPlaying at once, though three particles still live. A system
        // that runs out by itself keeps it set until the last one dies.
        Assert.False(ps.IsPlaying);
        Assert.False(ps.IsEmitting);
        w.Frames(1);
        Assert.Equal(3, ps.ParticleCount);
        w.Frames(1);
        Assert.Equal(2, ps.ParticleCount);  // the oldest reached 1.0 s > 0.9 s
        // The other two pass 0.9 s one frame apart, so two frames empty the system.
        w.Frames(2);
        Assert.Equal(0, ps.ParticleCount);

        // Play alone adds nothing before a frame runs, so the count is exactly the seven emitted
        // by hand.
        ps.Play();
        ps.Emit(7);                          // at once, on top of what plays
        Assert.Equal(7, ps.ParticleCount);
        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
    }

    [Fact]
    public void A_system_that_does_not_loop_stops_after_its_duration_and_stops_playing_when_empty()
    {
        var w = new Setup();
        var ps = w.System(setup: p =>
        {
            p.Loop = false;
            p.Duration = 0.5f;
            p.EmissionRate = 0;
            p.Lifetime = new MinMax(0.4f);
            p.Bursts.Add(new ParticleBurst(4));
            p.PlayOnAwake = true;
        });
        w.Frames(1);
        Assert.Equal(4, ps.ParticleCount);
        // 0.5 s: the duration is over, but the burst counted after the first frame is only 0.25 s
        // old and lives 0.4 s. The next frame takes it to 0.5 s and it dies.
        w.Frames(1);
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsPlaying);           // its particles are still alive
        w.Frames(1);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        // Two more seconds, four times the duration, would show a cycle that wrongly began again.
        w.Frames(8);
        Assert.Equal(0, ps.ParticleCount);   // no second burst
    }

    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 1)]
    public void Play_and_stop_reach_the_child_systems_when_asked(bool withChildren, int playing)
    {
        var w = new Setup();
        static void OneBurst(ParticleSystem p)
        {
            // With no rate and a single burst, a playing system holds one particle after a frame,
            // so the particle sum equals the number of systems playing.
            p.EmissionRate = 0;
            p.Bursts.Add(new ParticleBurst(1));
        }
        var root = w.System("root", setup: OneBurst);
        var child = w.System("child", root.Transform, OneBurst);
        var grandchild = w.System("grandchild", child.Transform, OneBurst);
        var all = new[] { root, child, grandchild };

        root.Play(withChildren);
        Assert.Equal(playing, all.Count(p => p.IsPlaying));
        w.Frames(1);
        Assert.Equal(playing, all.Sum(p => p.ParticleCount));

        // Starts the three one by one, so that Stop alone decides who is left: 3 - 3 = 0 with
        // children, 3 - 1 = 2 without.
        foreach (var p in all) p.Play(false);
        root.Stop(withChildren);
        Assert.Equal(3 - playing, all.Count(p => p.IsPlaying));
    }

    [Fact]
    public void Each_particle_is_one_draw_command_that_fades_and_resizes_over_its_life()
    {
        var w = new Setup();
        var ps = w.System(setup: p =>
        {
            p.EmissionRate = 0;
            p.StartColor = new Color(1, 0.5f, 0, 1);
            p.EndColor = new Color(0, 0.5f, 1, 0);
            p.StartSize = new MinMax(40);
            p.EndSizeFactor = 0.5f;
            p.Lifetime = new MinMax(1f);
            p.Speed = new MinMax(0);
        });
        // Emit works without Play, and the particles still age as frames pass.
        ps.Emit(3);
        Assert.Equal(3, w.Commands().Length);
        Assert.True(w.Commands()[0].Kind == DrawKind.Fill); // no sprite: a plain quad

        // Halfway, red and alpha have gone from 1 to 0.5 and blue from 0 to 0.5. The size goes
        // from 40 to 40 * 0.5 = 20, so it is 30 here.
        w.Frames(2); // half their lives
        var cmds = w.Commands();
        Assert.Equal(3, cmds.Length);
        foreach (var d in cmds)
        {
            Assert.Equal(0.5f, d.Color.R, 3);
            Assert.Equal(0.5f, d.Color.B, 3);
            Assert.Equal(0.5f, d.Color.A, 3);
            Assert.Equal(30f, d.Size.X, 3);
        }
        // The age now equals the lifetime of 1 s, which is already enough to remove a particle.
        w.Frames(2);
        Assert.Equal(0, w.Commands().Length);
    }

    [Theory]
    [InlineData(false, 100f)] // local: they ride along with the emitter
    [InlineData(true, 0f)]    // world: they stay where they were born
    public void Particles_move_with_the_emitter_only_when_simulated_locally(bool inWorld, float expectedX)
    {
        var w = new Setup();
        var ps = w.System(setup: p =>
        {
            p.SimulateInWorld = inWorld;
            p.Speed = new MinMax(0);
            p.Lifetime = new MinMax(5);
            p.EmissionRate = 0;
        });
        // The particle must be born before the emitter moves. Its speed is 0, so any shift in x
        // comes from the emitter alone.
        ps.Emit(1);
        ps.Transform.LocalPosition = new Vector3(100, 0, 0);
        w.Frames(1);
        var m = w.Commands()[0].World;
        Assert.Equal(expectedX, m.Translation.X, 3);
    }

    [Fact]
    public void Particles_fly_along_local_up_and_fall_towards_the_bottom_of_the_canvas()
    {
        var w = new Setup();
        var ps = w.System(setup: p =>
        {
            p.Spread = 0;
            p.Speed = new MinMax(100);
            p.Lifetime = new MinMax(5);
            p.EmissionRate = 0;
            p.Gravity = 400;
        });
        ps.Transform.LocalEulerAngles = new Vector3(0, 0, 90); // local +y points to the canvas's -x
        ps.Emit(1);
        w.Frames(1, 0.1f);
        var first = w.Commands()[0].World.Translation;
        // One frame of 0.1 s at 100 units/s is 10 units to the left; the limit of -9 leaves room
        // for rounding.
        Assert.True(first.X < -9f, $"it should fly left, was at {first}");
        Assert.True(first.Y < 0f, $"it should fall down the canvas, not along the emitter's -y; was at {first}");
        w.Frames(4, 0.1f);
        var later = w.Commands()[0].World.Translation;
        Assert.Equal(-50f, later.X, 1);                        // 100 units/s for 0.5 s, sideways untouched
        // Falling at a constant speed would reach five times the first drop after five frames, so
        // being lower than that proves acceleration.
        Assert.True(later.Y < first.Y * 5, $"gravity accelerates it: {first} then {later}");
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        Vector2[] Shoot()
        {
            var w = new Setup(); // seeds GameRandom
            var ps = w.System(setup: p =>
            {
                p.Spread = 360;
                p.Speed = new MinMax(50, 200);
                p.StartSize = new MinMax(5, 30);
                p.EmitRadius = 20;
                p.Lifetime = new MinMax(1, 3);
                p.EmissionRate = 40;
            });
            ps.Play();
            // 40 per second for 0.6 s is about 24 particles, and the shortest life is 1 s, so none
            // is gone yet. The check for at least 20 leaves some slack.
            w.Frames(6, 0.1f);
            var cmds = w.Commands();
            var r = new Vector2[cmds.Length];
            // Folds position and width into one vector, so comparing the arrays checks both.
            for (int i = 0; i < r.Length; i++) r[i] = cmds[i].World.Translation + new Vector2(cmds[i].Size.X, 0) * 1000;
            return r;
        }
        var a = Shoot();
        var b = Shoot();
        Assert.True(a.Length >= 20);
        Assert.Equal(a, b);
        // Without this, a system that gave identical particles would also pass the comparison
        // above.
        Assert.True(a.Distinct().Count() == a.Length, "the particles should differ from each other");
    }

    [Fact]
    public void No_more_than_MaxParticles_live_at_once()
    {
        var w = new Setup();
        var ps = w.System(setup: p => p.MaxParticles = 50);
        // The 950 above the cap are dropped, and the call doesn't fail.
        ps.Emit(1000);
        Assert.Equal(50, ps.ParticleCount);
        Assert.Equal(50, w.Commands().Length);
        Assert.False(ps.RaycastTarget);
    }
}
