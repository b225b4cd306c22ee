using System.CommandLine;

namespace Siegeline.Desktop.Host;

/// <summary>
/// A feature that brings its own command-line options and joins the frame loop, such as
/// an automatic player or a tour that photographs every screen. Register one in
/// <see cref="HostCommandLine.Extensions"/>.
/// </summary>
public interface IHostExtension
{
    /// <summary>The options this feature adds to the command line.</summary>
    IEnumerable<Option> Options { get; }

    /// <summary>Checks the parsed options together; a message makes the run stop with exit code 2.</summary>
    string? Validate(ParseResult result) => null;

    /// <summary>Called once the world and its first scene exist, before the first frame; may add frame hooks to the host.</summary>
    void Attach(ParseResult result, IGameHost host);
}

/// <summary>What an extension may ask of the running host.</summary>
public interface IGameHost
{
    Siegeline.Engine.World World { get; }
    HostOptions Options { get; }
    bool Headless { get; }
    /// <summary>Frames drawn (or, headless, stepped) so far.</summary>
    int Frame { get; }
    /// <summary>Runs before each frame's steps, after the window's input has been handed to the world.</summary>
    void AddFrameHook(Action<IGameHost> hook);
    /// <summary>Saves the frame being drawn as a PNG once it is complete; false without a window.</summary>
    bool RequestScreenshot(string path);
    /// <summary>The widest line and the height of a label's text as the window draws it; zero without a window.</summary>
    System.Numerics.Vector2 MeasureText(Siegeline.Engine.Label label, float pixelSize, float boxWidth);
    /// <summary>Ends the run after the current frame.</summary>
    void Quit(int exitCode = 0);
}
