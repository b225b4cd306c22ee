using System.Numerics;
using Siegeline.Content.Levels;
using Siegeline.Engine;
using Siegeline.TestSupport;

/// <summary>
/// A level at the busiest moment of its battle, held still. The automatic player plays the
/// shipped level headless at 1/60 s as the game does; one pass finds the frame with the most
/// on the screen (enemies, bullets, live particles, lights), a second pass from the same start
/// plays to that frame and stops. The world is then only drawn, never stepped, so every
/// measurement of it draws exactly the same work.
/// </summary>
sealed class PeakBattle : IDisposable
{
    private readonly ShippedGame _game;

    private PeakBattle(ShippedGame game, int frame, Count count)
    {
        _game = game;
        Frame = frame;
        OnScreen = count;
    }

    public World World => _game.World;
    /// <summary>Frames of play (1/60 s each) before the picture was frozen.</summary>
    public int Frame { get; }
    public Count OnScreen { get; }

    public readonly record struct Count(int Enemies, int Bullets, int Particles, int Lights, int Meshes)
    {
        public int Busy => Enemies + Bullets + Particles + Lights;

        public override string ToString() => $"{Enemies} enemies, {Bullets} bullets, {Particles} particles, {Lights} lights, {Meshes} meshes on the screen";
    }

    /// <summary>Plays level <paramref name="number"/> to its peak (or to <paramref name="atFrame"/> when given) and freezes it there.</summary>
    public static PeakBattle Capture(int number, Vector2 screen, int? atFrame = null)
    {
        var frame = atFrame ?? FindPeak(number, screen);
        var game = Play(number, screen, frame, null, out var reached);
        var count = CountOnScreen(game.World, screen);
        if (reached != frame) Console.Error.WriteLine($"warning: level {number} ended after {reached} frames, before frame {frame}");
        return new PeakBattle(game, reached, count);
    }

    private static int FindPeak(int number, Vector2 screen)
    {
        var best = -1;
        var bestFrame = 0;
        using var game = Play(number, screen, int.MaxValue, (world, frame) =>
        {
            // Counted every few frames: the search pass is the slow part of the benchmark's start.
            if (frame % 6 != 0) return;
            var busy = CountOnScreen(world, screen).Busy;
            if (busy > best)
            {
                best = busy;
                bestFrame = frame;
            }
        }, out _);
        return bestFrame;
    }

    private static ShippedGame Play(int number, Vector2 screen, int frames, Action<World, int> afterStep, out int reached)
    {
        GameSpeed.Reset();
        var game = new ShippedGame();
        game.World.Input.ScreenSize = screen;
        World.Current = game.World;
        game.LoadLevel(number);
        var index = game.World.ActiveSceneIndex;
        var player = new Autoplay(game.World, new AutoplayOptions { StopAfterLevel = index, FastForward = false, VisitShop = false, Output = _ => { } });
        reached = 0;
        // Long enough for the level's clock and its end screen; the player stops at the end.
        var limit = Math.Min(frames, 60 * 60 * 10);
        while (reached < limit)
        {
            player.BeforeFrame();
            if (player.Finished || GamePlay_Manager.gameOver || GamePlay_Manager.gameWon) break;
            game.World.Step(ShippedGame.Frame);
            reached++;
            afterStep?.Invoke(game.World, reached);
        }
        return game;
    }

    private static Count CountOnScreen(World world, Vector2 screen)
    {
        var cam = Camera.Main;
        if (cam == null) return default;
        bool Shown(Vector3 p)
        {
            var s = cam.WorldToScreen(p, screen);
            return s.Z > 0 && s.X >= 0 && s.Y >= 0 && s.X < screen.X && s.Y < screen.Y;
        }
        int enemies = 0, bullets = 0, particles = 0, lights = 0, meshes = 0;
        foreach (var e in world.FindAll<Enemy>())
            if (Shown(e.Transform.Position)) enemies++;
        foreach (var b in world.FindAll<Bullet>())
            if (Shown(b.Transform.Position)) bullets++;
        foreach (var fx in world.Registry<ParticleEffect>().Items)
        {
            if (!fx.SceneObject.ActiveInHierarchy) continue;
            foreach (ref readonly var p in fx.Particles)
                if (Shown(p.Position)) particles++;
        }
        foreach (var l in world.Registry<PointLight>().Items)
            if (l.SceneObject.ActiveInHierarchy && l.Intensity > 0f && Shown(l.Transform.Position)) lights++;
        foreach (var m in world.Registry<MeshRenderer>().Items)
            if (m.SceneObject.ActiveInHierarchy && m.Color.A > 0.002f && Shown(m.Transform.Position)) meshes++;
        return new Count(enemies, bullets, particles, lights, meshes);
    }

    public void Dispose() => _game.Dispose();
}
