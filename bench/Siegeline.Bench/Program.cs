Console.WriteLine("Siegeline benchmarks: none yet.");
