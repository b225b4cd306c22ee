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
