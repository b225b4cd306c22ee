using System.Numerics;
using Siegeline.Engine;

public class RenderingTests : EngineTest
{
    [Fact]
    public void The_host_finds_exactly_the_enabled_renderers_lines_and_lights_of_active_objects()
    {
        var a = World.CreateObject("a");
        var mesh = a.AddComponent<MeshRenderer>(m => { m.Shape = MeshShape.Cylinder; m.Color = Color.FromHex("#ff8000"); });
        var line = a.AddComponent<LineRenderer>();
        var light = a.AddComponent<PointLight>(l => l.Range = 5f);
        var hidden = World.CreateObject("hidden");
        hidden.AddComponent<MeshRenderer>();
        hidden.SetActive(false);

        Assert.Equal(new[] { mesh }, World.Registry<MeshRenderer>().Items);
        Assert.Single(World.Registry<LineRenderer>().Items);
        Assert.Single(World.Registry<PointLight>().Items);

        mesh.Enabled = false;
        line.Enabled = false;
        Assert.Empty(World.Registry<MeshRenderer>().Items);
        Assert.Empty(World.Registry<LineRenderer>().Items);
        hidden.SetActive(true);
        a.SetActive(false);
        Assert.Single(World.Registry<MeshRenderer>().Items);
        Assert.Empty(World.Registry<PointLight>().Items);
        Assert.Equal(5f, light.Range);
    }

    [Fact]
    public void A_line_keeps_its_two_points_and_a_renderer_its_opacity()
    {
        var obj = World.CreateObject("beam");
        var line = obj.AddComponent<LineRenderer>();
        line.SetPosition(0, new Vector3(1, 2, 3));
        line.SetPosition(1, new Vector3(4, 5, 6));
        Assert.Equal(new Vector3(1, 2, 3), line.GetPosition(0));
        Assert.Equal(new Vector3(4, 5, 6), line.GetPosition(1));

        var mesh = obj.AddComponent<MeshRenderer>(m => m.Color = Color.Red);
        mesh.Opacity = 0.4f;
        Assert.Equal(new Color(1, 0, 0, 0.4f), mesh.Color);
        Assert.True(mesh.IsTranslucent);
    }

    [Theory]
    [InlineData("#ff8000", 1f, 128 / 255f, 0f, 1f)]
    [InlineData("00ff0080", 0f, 1f, 0f, 128 / 255f)]
    [InlineData("#000000", 0f, 0f, 0f, 1f)]
    public void Colours_are_read_from_hex(string hex, float r, float g, float b, float a)
        => Assert.Equal(new Color(r, g, b, a), Color.FromHex(hex));

    [Theory]
    [InlineData("#fff")]
    [InlineData("#gg0000")]
    public void A_malformed_hex_colour_is_refused(string hex)
        => Assert.Throws<FormatException>(() => Color.FromHex(hex));

    [Fact]
    public void A_particle_effect_plays_its_burst_stops_emitting_and_finishes_its_particles_on_game_time()
    {
        var obj = World.CreateObject("impact");
        var fx = obj.AddComponent<ParticleEffect>(p => { p.Burst = 10; p.Rate = 0; p.Lifetime = 0.5f; p.Duration = 0.1f; });
        Assert.False(fx.IsPlaying);
        fx.Play();
        Assert.Equal(10, fx.ParticleCount);
        Assert.True(fx.IsPlaying);

        World.TimeScale = 0f;
        Step(100);
        Assert.Equal(10, fx.ParticleCount); // a pause freezes it

        World.TimeScale = 1f;
        Step(64);
        Assert.False(fx.IsPlaying);
        Assert.Equal(0, fx.ParticleCount);
    }

    [Fact]
    public void A_looping_effect_emits_until_it_is_stopped()
    {
        var fx = World.CreateObject("smoke").AddComponent<ParticleEffect>(p => { p.Rate = 32; p.Loop = true; p.Duration = 0.25f; p.Lifetime = 0.25f; });
        fx.Play();
        Step(128);
        Assert.True(fx.IsEmitting);
        Assert.InRange(fx.ParticleCount, 4, 12);
        fx.Stop();
        Assert.True(fx.IsPlaying); // live particles finish their lives
        Step(32);
        Assert.False(fx.IsPlaying);
    }

    [Fact]
    public void An_effect_set_to_play_when_shown_does_so_and_hiding_it_clears_it()
    {
        var obj = World.CreateObject("muzzle");
        obj.SetActive(false);
        var fx = obj.AddComponent<ParticleEffect>(p => { p.PlayOnEnable = true; p.Burst = 5; });
        obj.SetActive(true);
        Assert.Equal(5, fx.ParticleCount);
        obj.SetActive(false);
        Assert.False(fx.IsPlaying);
    }

    /// <summary>
    /// Two worlds run the same turns on the same effects: plain ones played, stopped, cleared,
    /// switched off and on, hidden and shown, turrets' flashes played again, and pooled bursts
    /// made, destroyed and reused within a frame's steps as a game's shots make them. One world
    /// simulates its effects as the frame does; the other
    /// simulates every enabled effect in the registry's order, waiting ones included. Every
    /// particle of every effect is the same in both, frame after frame, so the frame skips only
    /// effects for which simulating does nothing, and draws from the generator in the same order.
    /// </summary>
    [Fact]
    public void Simulating_only_the_playing_effects_gives_every_particle_a_walk_of_all_enabled_effects_gives()
    {
        var framed = Scenario(out var framedWorld);
        var walked = Scenario(out var walkedWorld);
        var turns = new Random(4);
        var framedMaker = framedWorld.CreateObject("maker").AddComponent<BurstMaker>(m => m.Made = framed);
        var walkedMaker = walkedWorld.CreateObject("maker").AddComponent<BurstMaker>(m => m.Made = walked);
        for (var frame = 0; frame < 400; frame++)
        {
            var roll = turns.Next(1000);
            if (frame % 10 == 5)
            {
                // Only this in the frame: one playing effect switched off and on and played
                // again goes to the end of the order, with nothing else out of order.
                foreach (var e in new[] { framed[roll % 40], walked[roll % 40] })
                {
                    e.Enabled = false;
                    e.Enabled = true;
                    e.Play();
                }
            }
            else
            {
                Turn(framed, framedMaker, new Random(roll));
                Turn(walked, walkedMaker, new Random(roll));
            }
            // Bursts are made in the frame's steps, and destroyed at its end, in a frame of no
            // game time, which moves no particle; then each world simulates one frame its way.
            framedWorld.TimeScale = walkedWorld.TimeScale = 0f;
            framedWorld.Step(Frame);
            walkedWorld.Step(Frame);
            framedWorld.PlayingEffects.Simulate(Frame, framedWorld.Random);
            foreach (var p in walkedWorld.Registry<ParticleEffect>()) p.Simulate(Frame, walkedWorld.Random);
            Assert.Equal(framed.Count, walked.Count);
            for (var i = 0; i < framed.Count; i++)
            {
                Assert.Equal(walked[i].IsPlaying, framed[i].IsPlaying);
                Assert.True(walked[i].Particles.SequenceEqual(framed[i].Particles), $"frame {frame}: effect {i} differs");
            }
        }
        Assert.Contains(framed, e => e.ParticleCount > 0);
        Assert.Contains(framed, e => !e.IsPlaying && e.IsActiveAndEnabled);
    }

    /// <summary>Makes the bursts it is asked for in its own per-frame step, as a bullet makes its impact.</summary>
    private sealed class BurstMaker : Behaviour
    {
        public List<ParticleEffect> Made;
        public List<float> Asked = new();
        protected override void Update()
        {
            foreach (var x in Asked) Made.Add(Instantiate(s_burst, new Vector3(x, 0, 0), Quaternion.Identity).GetComponent<ParticleEffect>());
            Asked.Clear();
        }
    }

    private static readonly Template s_burst = new("burst", root =>
        root.AddComponent<ParticleEffect>(p => { p.PlayOnEnable = true; p.Burst = 6; p.Rate = 0; p.Duration = 0.05f; p.Lifetime = 0.2f; p.Gravity = new Vector3(0, -2, 0); }))
    { Pooled = true, ReuseAfterSeconds = 0f };

    private List<ParticleEffect> Scenario(out World world)
    {
        world = NewWorld();
        var effects = new List<ParticleEffect>();
        var rng = new Random(2);
        for (var i = 0; i < 40; i++)
        {
            var obj = world.CreateObject("fx" + i);
            obj.Transform.Position = new Vector3(i, 0, 0);
            var loop = i % 3 == 0;
            effects.Add(obj.AddComponent<ParticleEffect>(p =>
            {
                p.Burst = rng.Next(4); p.Rate = rng.Next(3) * 20; p.Loop = loop; p.Duration = 0.1f + rng.NextSingle() * 0.3f;
                p.Lifetime = 0.05f + rng.NextSingle() * 0.3f; p.ConeAngle = i % 2 == 0 ? 0 : 30; p.MaxParticles = 8 + rng.Next(20);
                p.Gravity = i % 4 == 0 ? new Vector3(0, -3, 0) : Vector3.Zero; p.PlayOnEnable = i % 5 == 0;
            }));
        }
        return effects;
    }

    private static void Turn(List<ParticleEffect> effects, BurstMaker maker, Random rng)
    {
        for (var k = 0; k < 6; k++)
        {
            var e = effects[rng.Next(effects.Count)];
            switch (rng.Next(11))
            {
                case 0: case 1: e.Play(); break;
                case 2: e.Stop(); break;
                case 3: e.Clear(); break;
                case 4: e.Enabled = !e.Enabled; break;
                case 5: e.SceneObject.SetActive(!e.SceneObject.ActiveSelf); break;
                case 6:
                    // A burst from the pool, kept in the list so both worlds compare it.
                    maker.Asked.Add(rng.NextSingle());
                    break;
                case 7:
                    // Switched off and on again before the next frame: it goes to the end of the order.
                    e.Enabled = false;
                    e.Enabled = true;
                    e.Play();
                    break;
                case 8:
                    e.SceneObject.SetActive(false);
                    e.SceneObject.SetActive(true);
                    break;
                default:
                    if (e.SceneObject.Name == "burst" && !e.SceneObject.DestroyRequested) e.SceneObject.World!.Destroy(e.SceneObject);
                    break;
            }
        }
    }

    [Fact]
    public void An_effect_made_smaller_while_it_plays_keeps_the_particles_that_fit()
    {
        var fx = World.CreateObject("impact").AddComponent<ParticleEffect>(p => { p.Burst = 10; p.Rate = 0; p.Lifetime = 1f; p.Duration = 0.1f; p.MaxParticles = 16; });
        fx.Play();
        var kept = fx.Particles[..4].ToArray();

        fx.MaxParticles = 4;
        Step(2);

        Assert.Equal(4, fx.ParticleCount);
        Assert.Equal(kept.Select(p => p.Velocity), fx.Particles.ToArray().Select(p => p.Velocity));
        fx.MaxParticles = 32;
        fx.Play();
        Assert.Equal(14, fx.ParticleCount);
    }

    [Fact]
    public void Particles_come_from_the_worlds_seeded_generator()
    {
        Vector3 FirstVelocity()
        {
            NewWorld();
            var fx = World.CreateObject("fx").AddComponent<ParticleEffect>(p => p.Burst = 1);
            fx.Play();
            return fx.Particles[0].Velocity;
        }
        Assert.Equal(FirstVelocity(), FirstVelocity());
    }

    [Fact]
    public void The_main_camera_is_the_first_enabled_one()
    {
        Assert.Null(Camera.Main);
        var first = World.CreateObject("first").AddComponent<Camera>();
        var second = World.CreateObject("second").AddComponent<Camera>();
        Assert.Same(first, Camera.Main);
        first.Enabled = false;
        Assert.Same(second, Camera.Main);
    }

    [Fact]
    public void A_point_in_front_of_the_camera_projects_to_the_pixel_whose_ray_passes_through_it()
    {
        var cam = World.CreateObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 10, -10);
        cam.Transform.LookAt(Vector3.Zero);
        var screen = new Vector2(1280, 720);

        var centre = cam.WorldToScreen(Vector3.Zero, screen);
        Assert.Equal(640f, centre.X, 2);
        Assert.Equal(360f, centre.Y, 2);
        Assert.True(centre.Z > 0);

        var right = cam.WorldToScreen(new Vector3(3, 0, 0), screen);
        Assert.True(right.X > 640f); // +X is to the right of the picture
        var far = cam.WorldToScreen(new Vector3(0, 0, 5), screen);
        Assert.True(far.Y < 360f);   // further away is higher up the picture

        var point = new Vector3(2, 1, 3);
        var p = cam.WorldToScreen(point, screen);
        var (origin, dir) = cam.ScreenPointToRay(new Vector2(p.X, p.Y), screen);
        var along = Vector3.Dot(point - origin, dir);
        Assert.True(Vector3.Distance(origin + dir * along, point) < 1e-3f);

        Assert.True(cam.WorldToScreen(new Vector3(0, 20, -20), screen).Z < 0); // behind the camera
    }
}
