using System.CommandLine;
using Siegeline.Content;
using Siegeline.Desktop.Host;

namespace Siegeline.Desktop.Campaign;

/// <summary>Logs, once the world exists, every level file that was rejected at start-up and why; its level stays locked.</summary>
public sealed class LevelCheckExtension : IHostExtension
{
    public IEnumerable<Option> Options => Array.Empty<Option>();

    public void Attach(ParseResult result, IGameHost host) => LevelScene.ReportRejections(host.World);
}
