using System.Diagnostics;
using Siegeline.Content;
using Siegeline.Content.Levels;
using Siegeline.Engine;
using Siegeline.TestSupport;

namespace Siegeline.Bench;

/// <summary>
/// A shipped level as the automatic player wins it, headless, with the interface laid out
/// each frame as the window does: how long the level takes to load, and what the battle's
/// frames allocate, from the first frame after the load and from a later second to the win.
/// The bytes are those of the world's step and the layout, not of the automatic player's
/// script. They are given for every frame, and for the frames away from the player's presses:
/// a press builds a unit, which is not pooled, and the unit's first second (its start, its
/// build clip) is its own. The pools as the battle left them show whether any grew in it.
/// </summary>
public static class LevelBattle
{
    private const float Frame = 1f / 60f;
    /// <summary>Frames after a press that belong to what it built (its start, its build clip).</summary>
    private const int AfterBuild = 90;

    public static int Run(string[] args)
    {
        var level = 5;
        var from = 10;
        var loads = 5;
        var list = false;
        const string known = "known: --level N (1 to 5) --from SECONDS --loads N --list";
        try
        {
            for (var i = 0; i < args.Length; i++)
            {
                switch (args[i])
                {
                    case "--level" when i + 1 < args.Length: level = EngineStress.Positive(args[++i]); break;
                    case "--from" when i + 1 < args.Length: from = EngineStress.Positive(args[++i]); break;
                    case "--loads" when i + 1 < args.Length: loads = EngineStress.Positive(args[++i]); break;
                    case "--list": list = true; break;
                    default:
                        Console.Error.WriteLine($"unknown option '{args[i]}' ({known})");
                        return 2;
                }
            }
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine($"{e.Message} ({known})");
            return 2;
        }
        if (level > LevelScene.Levels.Count)
        {
            Console.Error.WriteLine($"--level {level}: there are {LevelScene.Levels.Count} levels");
            return 2;
        }
        var index = BuildSettings.FirstLevelIndex + level - 1;

        using var game = new ShippedGame();
        var world = game.World;

        // The first load of the process pays for compiling the code it runs; the later ones
        // are what a player waits for when a level opens again.
        var clock = Stopwatch.StartNew();
        world.LoadSceneNow(index);
        var cold = clock.Elapsed.TotalMilliseconds;
        var warm = new double[loads];
        long loadBytes = 0;
        for (var i = 0; i < loads; i++)
        {
            world.LoadSceneNow(BuildSettings.MainMenuIndex);
            var before = GC.GetAllocatedBytesForCurrentThread();
            clock.Restart();
            world.LoadSceneNow(index);
            warm[i] = clock.Elapsed.TotalMilliseconds;
            loadBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Array.Sort(warm);

        var deaths = 0;
        Enemy.OnEnemy_Death_SFX += () => deaths++;
        var player = new Autoplay(world, new AutoplayOptions { StopAfterLevel = index, FastForward = false, VisitShop = false, Output = _ => { } });
        var manager = world.FindFirst<GamePlay_Manager>()!;
        var bytes = new long[60 * 60 * 10];
        var seconds = new float[bytes.Length];
        var acted = new bool[bytes.Length];
        var alive = new int[bytes.Length];
        var n = 0;
        while (n < bytes.Length && !player.Finished && !GamePlay_Manager.gameWon && !GamePlay_Manager.gameOver)
        {
            player.BeforeFrame();
            if (player.Finished) break;
            var input = world.Input;
            acted[n] = input.PointerPressed || input.PointerReleased || input.AnyKeyDown || input.PointerHeld;
            var before = GC.GetAllocatedBytesForCurrentThread();
            world.Step(Frame);
            world.Ui.Layout();
            bytes[n] = GC.GetAllocatedBytesForCurrentThread() - before;
            seconds[n] = manager.masterTimerThreshold - manager.masterTimer;
            alive[n] = SceneObject.FindAllWithTag("Attackers").Count;
            n++;
        }
        if (!GamePlay_Manager.gameWon)
        {
            Console.Error.WriteLine($"the automatic player did not win level {level} ({player.Problem ?? "lost"})");
            return 1;
        }

        Console.WriteLine($"Level {level} ({LevelScene.Levels[level - 1].Name}), headless, the automatic player's plan, the interface laid out each frame.");
        Console.WriteLine($"load: first {cold:0.0} ms (compiling included), again {warm[warm.Length / 2]:0.0} ms (median of {loads}, {warm[0]:0.0} to {warm[^1]:0.0}), {loadBytes / 1024.0:0} KiB allocated");
        Console.WriteLine();
        // A build allocates the unit, and its first second (its start, its build clip's events)
        // is the unit's own: the battle's share is what the frames away from the player's hand allocate.
        var own = new bool[n];
        for (var k = 0; k < n; k++)
            if (acted[k])
                for (var j = k; j < Math.Min(n, k + 1 + AfterBuild); j++) own[j] = true;
        var start = 0;
        while (start < n && seconds[start] < from) start++;
        Console.WriteLine("from       frames      bytes/frame  bytes total  frames allocating  largest frame");
        Line("the load", 0, false);
        Line($"second {from}", start, false);
        Console.WriteLine($"and without the frames of the player's presses and the {AfterBuild} after each:");
        Line("the load", 0, true);
        Line($"second {from}", start, true);
        // What the battle did, to compare runs: warming ahead must not change the game, and the
        // particles draw on the world's random numbers, so the next one tells whether anything
        // else drew from them.
        Console.WriteLine();
        Console.WriteLine($"outcome: {n} frames, {PlayerStats.Lives} lives, {PlayerStats.Gold} gold, {deaths} deaths, next random number {world.Random.Next()}");

        // Each pool's trees as the battle left them: built for it (at the load and since) and waiting.
        Console.WriteLine();
        Console.WriteLine("pools at the end: template  built  waiting");
        foreach (var (template, built, waiting) in world.PoolFigures().OrderBy(p => p.Template.Name, StringComparer.Ordinal))
            Console.WriteLine($"  {template.Name,-16} {built,5}  {waiting,5}");

        if (list)
        {
            Console.WriteLine();
            Console.WriteLine("frames that allocated: frame  second  bytes  the player's  enemies alive");
            for (var k = 0; k < n; k++)
                if (bytes[k] > 0) Console.WriteLine($"  {k,6}  {seconds[k],6:0.00}  {bytes[k],8}  {(acted[k] ? "pressed" : own[k] ? "after" : ""),7}  {alive[k],4}");
        }
        return 0;

        void Line(string name, int first, bool battleOnly)
        {
            long sum = 0, largest = 0;
            var allocating = 0;
            var frames = 0;
            for (var k = first; k < n; k++)
            {
                if (battleOnly && own[k]) continue;
                frames++;
                sum += bytes[k];
                largest = Math.Max(largest, bytes[k]);
                if (bytes[k] > 0) allocating++;
            }
            Console.WriteLine($"{name,-10} {frames,6}  {(frames > 0 ? (double)sum / frames : 0),15:0.00}  {sum,11}  {allocating,17}  {largest,13}");
        }
    }
}
