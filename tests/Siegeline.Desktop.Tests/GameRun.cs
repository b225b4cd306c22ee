using System.Diagnostics;
using System.Text;

/// <summary>The real program (the built Siegeline.dll) started through dotnet, its output kept for failure messages.</summary>
public sealed class GameRun : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _output = new();

    private GameRun(Process process)
    {
        _process = process;
    }

    /// <summary>The program's build output, copied beside the tests by their project reference.</summary>
    public static string ProgramPath => Path.Combine(AppContext.BaseDirectory, "Siegeline.dll");

    public static GameRun Start(string display, params string[] args) => StartIn(null, display, args);

    /// <summary>Starts the program with <paramref name="workingDirectory"/> as its current directory (null: the tests' own).</summary>
    public static GameRun StartIn(string workingDirectory, string display, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (workingDirectory != null) info.WorkingDirectory = workingDirectory;
        info.ArgumentList.Add(ProgramPath);
        foreach (var a in args) info.ArgumentList.Add(a);
        if (display != null) info.Environment["DISPLAY"] = display;
        else info.Environment.Remove("DISPLAY");
        info.Environment.Remove("WAYLAND_DISPLAY");
        info.Environment.Remove("SIEGELINE_DATA_DIR");
        var run = new GameRun(Process.Start(info)!);
        run._process.OutputDataReceived += (_, e) => run.Append(e.Data);
        run._process.ErrorDataReceived += (_, e) => run.Append(e.Data);
        run._process.BeginOutputReadLine();
        run._process.BeginErrorReadLine();
        return run;
    }

    private void Append(string line)
    {
        if (line == null) return;
        lock (_output) _output.AppendLine(line);
    }

    public string Output
    {
        get { lock (_output) return _output.ToString(); }
    }

    public bool HasExited => _process.HasExited;

    /// <summary>Waits for the program to end on its own; returns its exit code.</summary>
    public int WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit((int)timeout.TotalMilliseconds))
            throw new TimeoutException($"the program did not end within {timeout.TotalSeconds} s. Its output:\n{Output}");
        _process.WaitForExit();
        return _process.ExitCode;
    }

    /// <summary>Runs the program to its end and returns the exit code.</summary>
    public static (int ExitCode, string Output) Complete(string display, TimeSpan timeout, params string[] args)
    {
        using var run = Start(display, args);
        var code = run.WaitForExit(timeout);
        return (code, run.Output);
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill();
                _process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }
        _process.Dispose();
    }
}
