Console.WriteLine("Siegeline: the desktop host is not built yet.");
