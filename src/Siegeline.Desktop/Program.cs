using Siegeline.Desktop.Host;

return HostCommandLine.Run(args);
