/*
 * Finds a program on the PATH and runs it to its end against a given X display, turning a missing
 * program, a run over 20 seconds or a non-zero exit code into an exception.
 */
using System.Diagnostics;

public static class Tools
{
    /// <summary>
    /// The first match in PATH order wins; null when no directory holds the file.
    /// </summary>
    public static string Find(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin").Split(':'))
        {
            var path = Path.Combine(dir, name);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    /// <summary>Runs a short helper program (xdotool) on a display and returns its output.</summary>
    public static string Run(string display, string program, params string[] args)
    {
        var path = Find(program) ?? throw new InvalidOperationException(
            $"{program} is not installed; the window tests need it. ./test installs it (scripts/setup.sh), or run: apt-get install {program}");
        var info = new ProcessStartInfo(path) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = display;
        using var p = Process.Start(info)!;
        // Both pipes are read while the program runs: a full pipe that nobody empties would block
        // its writes, and the wait below would then run out.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(20000))
        {
            p.Kill();
            throw new TimeoutException($"{program} {string.Join(' ', args)} did not finish within 20 s");
        }
        if (p.ExitCode != 0) throw new InvalidOperationException($"{program} {string.Join(' ', args)} failed ({p.ExitCode}): {error.Result}");
        return output.Result;
    }
}
