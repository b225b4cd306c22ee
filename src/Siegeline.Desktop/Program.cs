/*
 * Registers the extensions before the host runs the command line, whose result becomes the exit
 * code.
 */
using Siegeline.Desktop.Campaign;
using Siegeline.Desktop.Host;

HostCommandLine.Extensions.Add(new LevelCheckExtension());
HostCommandLine.Extensions.Add(new AutoplayExtension());
HostCommandLine.Extensions.Add(new TourExtension());
HostCommandLine.Extensions.Add(new EditorExtension());
return HostCommandLine.Run(args);
