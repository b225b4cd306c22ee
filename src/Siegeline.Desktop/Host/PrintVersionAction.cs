using System.CommandLine;
using System.CommandLine.Invocation;

namespace Siegeline.Desktop.Host;

/// <summary>--version: the game's name and version on one line, as players and packagers expect.</summary>
internal sealed class PrintVersionAction : SynchronousCommandLineAction
{
    public override int Invoke(ParseResult parseResult)
    {
        parseResult.InvocationConfiguration.Output.WriteLine(AppVersion.Banner);
        return 0;
    }
}
