if (args.Length > 0 && args[0] == "sounds")
{
    SoundBench.Run(args.Length > 1 ? args[1] : null);
    return;
}
Console.WriteLine("Siegeline benchmarks: none yet.");
