using System.CommandLine;
using Siegeline.Content;
using Siegeline.Content.Levels;
using Siegeline.Desktop.Host;

namespace Siegeline.Desktop.Campaign;

/// <summary>
/// --tour DIR: one picture of every scene (splash, menus, shop, each level in battle, the end
/// of the campaign) saved to DIR. Needs the window. --tour-layout adds the interface's positions,
/// --tour-levels keeps to some levels.
/// </summary>
public sealed class TourExtension : IHostExtension
{
    private static readonly Option<string?> TourOption = new("--tour")
    {
        Description = "Save one picture of every scene (splash, main menu, shop, each level in battle) to DIR, then quit.",
        HelpName = "DIR",
    };

    private static readonly Option<bool> LayoutOption = new("--tour-layout")
    {
        Description = "With --tour: beside each picture, save the positions of the interface as NAME.layout.json.",
    };

    private static readonly Option<int[]?> LevelsOption = new("--tour-levels")
    {
        Description = "With --tour: play and picture only these levels, e.g. 1,2,5 (default: all).",
        HelpName = "N,N...",
        Arity = ArgumentArity.ExactlyOne,
        CustomParser = ParseLevels,
    };

    public IEnumerable<Option> Options => new Option[] { TourOption, LayoutOption, LevelsOption };

    private static int[]? ParseLevels(System.CommandLine.Parsing.ArgumentResult result)
    {
        if (result.Tokens.Count == 0) return null;
        var text = result.Tokens[0].Value;
        var levels = new List<int>();
        foreach (var part in text.Split(',', StringSplitOptions.TrimEntries))
        {
            if (!int.TryParse(part, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) || n < 1 || n > LevelScene.Levels.Count)
            {
                result.AddError($"--tour-levels {text}: expected level numbers from 1 to {LevelScene.Levels.Count}, separated by commas, such as 1,5.");
                return null;
            }
            if (!levels.Contains(n)) levels.Add(n);
        }
        return levels.ToArray();
    }

    public string? Validate(ParseResult result)
    {
        var dir = result.GetValue(TourOption);
        if (dir == null)
        {
            if (result.GetValue(LayoutOption)) return "--tour-layout goes with --tour DIR";
            // A collection option reads as empty, not null, when it is not given.
            return result.GetValue(LevelsOption) is { Length: > 0 } ? "--tour-levels goes with --tour DIR" : null;
        }
        if (result.GetValue<bool>("--headless")) return "--tour takes pictures of the window, so it cannot run --headless";
        if (dir.Trim().Length == 0) return "--tour needs a directory";
        return null;
    }

    public void Attach(ParseResult result, IGameHost host)
    {
        var dir = result.GetValue(TourOption);
        if (dir == null) return;
        var tour = new Tour(host.World, Path.GetFullPath(dir), host.RequestScreenshot, line => Console.WriteLine(line), result.GetValue(LayoutOption),
            result.GetValue(LevelsOption) is { Length: > 0 } levels ? levels : null, host.MeasureText);
        var done = -1;
        host.AddFrameHook(h =>
        {
            tour.BeforeFrame();
            // Quit a frame after the last request, once that picture has been drawn and saved.
            if (tour.Finished && done < 0) done = h.Frame;
            else if (done >= 0 && h.Frame > done) h.Quit(tour.ExitCode);
        });
    }
}
