using System.Runtime.CompilerServices;
using Siegeline.Content.Levels;
using Siegeline.Engine;

namespace Siegeline.Content.Editor;

/// <summary>
/// What the editor keeps while the player tests a level or opens another scene: the level
/// with its undo history, where it was last saved, and the level to play. One per world, so
/// a test gets its own and the game's class-level state is not touched.
/// </summary>
public sealed class EditorSession
{
    public const string EditorSceneName = "Level Editor";
    public const string PlayerLevelSceneName = "Player Level";

    private static readonly ConditionalWeakTable<World, EditorSession> s_sessions = new();

    public static EditorSession Of(World world) => s_sessions.GetValue(world, _ => new EditorSession());

    /// <summary>The level being edited; a new empty one until the player opens another.</summary>
    public LevelEditor Editor { get; set; } = new(LevelDocument.New());

    /// <summary>The file the level was last saved to or opened from in the player's folder, or null.</summary>
    public string? SavedPath { get; set; }

    /// <summary>The text last written, to tell the player whether there are unsaved edits.</summary>
    public string? SavedText { get; set; }

    public bool HasUnsavedEdits => SavedText != Editor.Document.ToJson();

    /// <summary>The level the player level scene plays, and the file it came from (for its best trophy).</summary>
    public LevelDefinition? PlayLevel { get; set; }
    public string? PlayFile { get; set; }

    /// <summary>Whether the player level scene is a test from the editor (it then returns there).</summary>
    public bool Testing { get; set; }

    /// <summary>A message for the editor to show once (saved, could not save, the test ended).</summary>
    public string? Notice { get; set; }

    public static int EditorIndex(World world) => world.Scenes.ExtraIndexOf(EditorSceneName);
    public static int PlayerLevelIndex(World world) => world.Scenes.ExtraIndexOf(PlayerLevelSceneName);

    /// <summary>Opens the editor on a level file: a shipped level as a copy, a player's own to save back in place.</summary>
    public string? Open(string path, string? dataDirectory)
    {
        var (editor, error) = PlayerLevels.Open(path);
        if (editor == null) return error;
        Editor = editor;
        var own = dataDirectory != null && Path.GetFullPath(Path.GetDirectoryName(path)!) == Path.GetFullPath(PlayerLevels.FolderOf(dataDirectory));
        SavedPath = own ? path : null;
        SavedText = own ? editor.Document.ToJson() : null;
        return null;
    }

    /// <summary>Plays a level of the player's in the player level scene.</summary>
    public void Play(World world, LevelDefinition level, string? file, bool testing)
    {
        PlayLevel = level;
        PlayFile = file;
        Testing = testing;
        world.LoadScene(PlayerLevelIndex(world));
    }
}
