using System.Numerics;

namespace Siegeline.Content;

/// <summary>What a level tells <see cref="LevelScreens.AddTo"/>: its camera's view and its tutorial.</summary>
public sealed class LevelScreenOptions
{
    /// <summary>The ground point the camera looks at when the level starts.</summary>
    public Vector3 Focus { get; set; } = Vector3.Zero;

    /// <summary>The rectangle of the ground the camera's focus may pan over.</summary>
    public float FocusMinX { get; set; } = -20f;
    public float FocusMaxX { get; set; } = 20f;
    public float FocusMinZ { get; set; } = -20f;
    public float FocusMaxZ { get; set; } = 20f;

    /// <summary>Panning speed in world units per second.</summary>
    public float MovementSpeed { get; set; } = 15f;

    /// <summary>Rate at which the camera glides to its zoom target.</summary>
    public float MovementTime { get; set; } = 5f;

    /// <summary>The camera's height over the rig at the start, between <see cref="MinZoom"/> and <see cref="MaxZoom"/>.</summary>
    public float StartHeight { get; set; } = 18f;

    /// <summary>Limits of the camera's height (and of its distance ahead of the rig).</summary>
    public float MinZoom { get; set; } = 6f;
    public float MaxZoom { get; set; } = 24f;

    /// <summary>How far the zoom target moves per frame while a zoom button is held.</summary>
    public float ZoomStep { get; set; } = 0.25f;

    /// <summary>The level's tutorial prompts, one per window; null or empty for a level without prompts.</summary>
    public IReadOnlyList<string>? TutorialTexts { get; set; }

    /// <summary>A message shown once the level is won (the first level's farewell to the tutorial); null for none.</summary>
    public string? TutorialWinMessage { get; set; }

    /// <summary>
    /// A level of the player's own: its won gold is not banked into the lasting total (a level
    /// anyone can write could otherwise print gold), it is never the campaign's last level, and
    /// its best trophy is kept under <see cref="BestTrophyKey"/> (none when null).
    /// </summary>
    public bool OutsideCampaign { get; set; }
    public string? BestTrophyKey { get; set; }

    /// <summary>Where the end screens' and the pause menu's way out leads: the main menu, or the editor after a test.</summary>
    public int ReturnSceneIndex { get; set; } = BuildSettings.MainMenuIndex;

    /// <summary>The gold a level keeps after its gold has been converted into the total.</summary>
    public int GoldAfterConversion { get; set; }
}
