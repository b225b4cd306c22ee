using Siegeline.Content.Levels;
using Siegeline.Engine;

namespace Siegeline.Content.Editor;

/// <summary>
/// A level of the player's own (or one being tested from the editor), built exactly as a
/// campaign level is. It stands outside the campaign: its gold is not banked into the
/// lasting total, it unlocks no campaign level, and its best trophy is kept under its file's
/// name. A test returns to the editor when it ends.
/// </summary>
public static class PlayerLevelScene
{
    public static void Build(World world)
    {
        var session = EditorSession.Of(world);
        if (session.PlayLevel is not { } level)
        {
            world.Logger.Error("The player level scene was opened with no level to play; back to the main menu.");
            world.LoadScene(BuildSettings.MainMenuIndex);
            return;
        }
        var parts = LevelBuilder.Build(world, level, new LevelBuilder.PlayerLevelOptions(
            BestTrophyKey: session.Testing || session.PlayFile == null ? null : BestTrophies.PlayerKey(session.PlayFile),
            ReturnSceneIndex: session.Testing ? EditorSession.EditorIndex(world) : BuildSettings.MainMenuIndex));
        _ = parts;
    }
}
