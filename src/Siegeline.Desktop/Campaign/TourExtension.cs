using System.CommandLine;
using Siegeline.Content.Levels;
using Siegeline.Desktop.Host;

namespace Siegeline.Desktop.Campaign;

/// <summary>
/// --tour DIR: one picture of every scene (splash, menus, shop, each level in battle, the end
/// of the campaign) saved to DIR. Needs the window. --tour-layout adds the interface's positions.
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

    public IEnumerable<Option> Options => new Option[] { TourOption, LayoutOption };

    public string? Validate(ParseResult result)
    {
        var dir = result.GetValue(TourOption);
        if (dir == null) return result.GetValue(LayoutOption) ? "--tour-layout goes with --tour DIR" : null;
        if (result.GetValue<bool>("--headless")) return "--tour takes pictures of the window, so it cannot run --headless";
        if (dir.Trim().Length == 0) return "--tour needs a directory";
        return null;
    }

    public void Attach(ParseResult result, IGameHost host)
    {
        var dir = result.GetValue(TourOption);
        if (dir == null) return;
        var tour = new Tour(host.World, Path.GetFullPath(dir), host.RequestScreenshot, line => Console.WriteLine(line), result.GetValue(LayoutOption));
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
