using Siegeline.Desktop.Campaign;
using Siegeline.Desktop.Host;

HostCommandLine.Extensions.Add(new LevelCheckExtension());
HostCommandLine.Extensions.Add(new AutoplayExtension());
HostCommandLine.Extensions.Add(new TourExtension());
return HostCommandLine.Run(args);
