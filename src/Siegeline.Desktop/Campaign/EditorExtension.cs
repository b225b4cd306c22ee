using System.CommandLine;
using Siegeline.Content.Editor;
using Siegeline.Desktop.Host;

namespace Siegeline.Desktop.Campaign;

/// <summary>
/// --editor [FILE]: starts in the level editor, on a new level or on a level file (a shipped
/// level opens as a copy that saves into the player's own folder).
/// </summary>
public sealed class EditorExtension : IHostExtension
{
    private static readonly Option<string?> EditorOption = new("--editor")
    {
        Description = "Start in the level editor, on a new level or on the level file FILE.",
        HelpName = "FILE",
        Arity = ArgumentArity.ZeroOrOne,
    };

    public IEnumerable<Option> Options => new Option[] { EditorOption };

    public string? Validate(ParseResult result)
    {
        if (result.GetResult(EditorOption) == null) return null;
        if (result.GetValue(EditorOption) is { } file && !File.Exists(file)) return $"--editor: {file} does not exist";
        if (result.GetValue<bool>("--autoplay") || result.GetValue<string?>("--tour") != null) return "--editor cannot be used with --autoplay or --tour";
        return null;
    }

    public void Attach(ParseResult result, IGameHost host)
    {
        if (result.GetResult(EditorOption) == null) return;
        var world = host.World;
        var session = EditorSession.Of(world);
        if (result.GetValue(EditorOption) is { } file)
        {
            var error = session.Open(file, world.DataDirectory);
            if (error != null)
            {
                Console.Error.WriteLine($"siegeline: --editor: {error}");
                host.Quit(2);
                return;
            }
        }
        world.LoadScene(EditorSession.EditorIndex(world));
    }
}
