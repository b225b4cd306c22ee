using System.Diagnostics;
using System.Text;
using Siegeline.Content.Sounds;

/// <summary>
/// How long every clip takes to render, and (with a directory) the clips as WAV files to
/// listen to: `dotnet run --project bench/Siegeline.Bench -c Release -- sounds [DIR]`.
/// </summary>
public static class SoundBench
{
    public static void Run(string wavDirectory)
    {
        // What the splash pays: touching the library starts every render on worker threads.
        var first = Stopwatch.StartNew();
        var clips = SoundLibrary.EffectNames.Concat(SoundLibrary.ThemeNames).Select(SoundLibrary.Clip).ToList();
        var handedOut = first.Elapsed.TotalMilliseconds;
        var effectsReady = 0.0;
        while (!clips.All(c => c.IsReady))
        {
            if (effectsReady == 0 && clips.Where(c => !SoundLibrary.ThemeNames.Contains(c.Name)).All(c => c.IsReady)) effectsReady = first.Elapsed.TotalMilliseconds;
            Thread.Sleep(1);
        }
        Console.WriteLine($"cold start: clips handed out in {handedOut:0.0} ms; effects ready after {effectsReady:0} ms, themes after {first.Elapsed.TotalMilliseconds:0} ms ({Environment.ProcessorCount} cores)");

        // One warm-up pass, so the first recipe does not pay for the JIT of the synthesizer.
        foreach (var name in SoundLibrary.EffectNames) SoundLibrary.RenderEffect(name);

        var total = 0.0;
        Console.WriteLine($"{"clip",-24} {"seconds",8} {"render ms",10} {"peak",6} {"rms",6}");
        foreach (var name in SoundLibrary.EffectNames.Concat(SoundLibrary.ThemeNames))
        {
            var theme = SoundLibrary.ThemeNames.Contains(name);
            var best = double.MaxValue;
            short[] pcm = null;
            for (var run = 0; run < (theme ? 3 : 10); run++)
            {
                var sw = Stopwatch.StartNew();
                pcm = theme ? SoundLibrary.RenderTheme(name) : SoundLibrary.RenderEffect(name);
                best = Math.Min(best, sw.Elapsed.TotalMilliseconds);
            }
            total += best;
            var peak = pcm.Max(s => Math.Abs((int)s)) / 32767.0;
            var rms = Math.Sqrt(pcm.Average(s => (double)s * s)) / 32767.0;
            Console.WriteLine($"{name,-24} {pcm.Length / 44100.0,8:0.000} {best,10:0.00} {peak,6:0.00} {rms,6:0.000}");
            if (wavDirectory != null) WriteWav(Path.Combine(wavDirectory, name + ".wav"), pcm);
        }
        Console.WriteLine($"total render time, one thread: {total:0.0} ms");
    }

    private static void WriteWav(string path, short[] pcm)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var w = new BinaryWriter(File.Create(path), Encoding.ASCII);
        w.Write("RIFF"u8); w.Write(36 + pcm.Length * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(44100); w.Write(44100 * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(pcm.Length * 2);
        foreach (var s in pcm) w.Write(s);
    }
}
