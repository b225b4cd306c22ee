/*
 * Looks up the first command-line argument in a table of benchmarks and passes the remaining
 * arguments to the match, whose return value becomes the process's exit code. The usage text is
 * printed from the same table, so a new row is runnable and listed at once. Main sets the culture
 * before it dispatches, because the benchmarks format their figures with the current one.
 */
using System.Globalization;

namespace Siegeline.Bench;

/// <summary>
/// Runs one benchmark by name: <c>dotnet run -c Release --project bench/Siegeline.Bench -- engine</c>.
/// A new benchmark is a class with a Run(string[] args) method and one line in the table below.
/// </summary>
public static class Program
{
    private static readonly (string Name, string Summary, Func<string[], int> Run)[] Benchmarks =
    {
        ("engine", "headless stress scene: colliders, per-frame steps, moving trigger volumes, overlap queries", EngineStress.Run),
        ("campaign", "a real battle of the game's own templates: 1,000 enemies, 150 units, 500 more bullets, the dead replaced (--counts 250,500,1000 --units N --bullets N --scaled; --large: 1,000 to 4,000 enemies, units and bullets alike)", CampaignStress.Run),
        ("battle", "a shipped level won by the automatic player: its load time, and the bytes a frame of its battle allocates from the load and from a later second (--level N --from SECONDS --loads N)", LevelBattle.Run),
        ("balance", "win rate and lives per level for random and fixed build plans, and a chart (--plans N --level K --out DIR --seed S --jobs J)", BalanceSweep.Run),
        ("sounds", "render time of every clip; with a directory, the clips as WAV files ([DIR])", Sounds),
    };

    /// <summary>
    /// Fits SoundBench.Run, which returns nothing, to the table's delegate; without an argument it
    /// passes null, and no WAV files are written.
    /// </summary>
    private static int Sounds(string[] args)
    {
        SoundBench.Run(args.Length > 0 ? args[0] : null);
        return 0;
    }

    public static int Main(string[] args)
    {
        // Covers threads started later, while the next line covers this one; a locale with decimal
        // commas would otherwise print 0,11 for 0.11.
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        if (args.Length == 0 || args[0] is "-h" or "--help")
        {
            Usage(Console.Out);
            return 0;
        }
        // The first match wins, ignoring case; "Engine --frames 300" reaches EngineStress.Run as
        // "--frames", "300".
        foreach (var b in Benchmarks)
            if (string.Equals(b.Name, args[0], StringComparison.OrdinalIgnoreCase))
                return b.Run(args[1..]);
        Console.Error.WriteLine($"No benchmark is called '{args[0]}'.");
        Usage(Console.Error);
        return 2;
    }

    private static void Usage(TextWriter to)
    {
        to.WriteLine("usage: Siegeline.Bench NAME [options]   (build with -c Release for meaningful figures)");
        foreach (var b in Benchmarks) to.WriteLine($"  {b.Name,-10} {b.Summary}");
    }
}
