using System.CommandLine;
using Siegeline.Content.Levels;
using Siegeline.Desktop.Host;

namespace Siegeline.Desktop.Campaign;

/// <summary>
/// --autoplay: the automatic player plays the campaign through the interface, from wherever
/// the run starts to the last level, headless or in the window. One line per level; the run
/// ends with 0 once the last level is won, 1 as soon as a level is lost, 3 when it is stuck.
/// </summary>
public sealed class AutoplayExtension : IHostExtension
{
    private static readonly Option<bool> AutoplayOption = new("--autoplay")
    {
        Description = "Let the automatic player play the campaign (one line per level; exit 0 when the last level is won, 1 when a level is lost).",
    };

    private static readonly Option<string?> LevelOption = new("--level")
    {
        Description = "With --autoplay: play this level file of your own instead of the campaign (with NAME.plan.json beside it when there is one).",
        HelpName = "FILE",
    };

    public IEnumerable<Option> Options => new Option[] { AutoplayOption, LevelOption };

    public string? Validate(ParseResult result)
    {
        if (result.GetValue(AutoplayOption) && result.GetValue<string?>("--tour") != null) return "--autoplay and --tour cannot be used together";
        if (result.GetValue(LevelOption) is { } level)
        {
            if (!result.GetValue(AutoplayOption)) return "--level needs --autoplay";
            if (!File.Exists(level)) return $"--level: {level} does not exist";
        }
        return null;
    }

    public void Attach(ParseResult result, IGameHost host)
    {
        if (!result.GetValue(AutoplayOption)) return;
        var player = new Autoplay(host.World, new AutoplayOptions { Output = line => Console.WriteLine(line), LevelFile = result.GetValue(LevelOption) });
        host.AddFrameHook(h =>
        {
            player.BeforeFrame();
            if (player.Finished) h.Quit(player.ExitCode);
        });
    }
}
